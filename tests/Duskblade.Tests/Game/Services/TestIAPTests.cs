/*
 * Follows crystal packs from the purchase dialog to the wallet, including runs that end halfway.
 * Start builds one run of the game over a settings store and the test's folder; starting again
 * with the same two plays a restart. A bought pack stays in the store's Pending list, and on disk,
 * until the game has credited the wallet and confirmed it. The purchase ledger lives in the
 * settings and lets a repeated report be recognised, so that each pack is paid exactly once
 * wherever a run breaks off.
 */
using Duskblade.Engine.Logging;
using Duskblade.Engine.Storage;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Platform;
using Duskblade.Game.Services;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Services;

/// <summary>Crystal packs through the desktop stand-in store and its purchase dialog.</summary>
public sealed class TestIAPTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Shared by all runs of one test, so a later Start finds the purchases an earlier one left
    /// pending. Each test gets its own folder.
    /// </summary>
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("duskblade-store-");

    public void Dispose() => folder.Delete(recursive: true);

    /// <summary>One run of the game: its world over <paramref name="store"/>, the stand-in store over the test's folder.</summary>
    private sealed class GameRun : IDisposable
    {
        public required GameFixture Game { get; init; }
        public required DesktopStore Store { get; init; }
        public required TestIAP Iap { get; init; }
        public CrystalsManager? Wallet { get; set; }
        public TestWindow? Congrats { get; set; }
        public void Dispose() => Game.Dispose();

        /// <summary>
        /// Separate from Start, so that a purchase can be reported before there is a wallet. The
        /// wallet sits on the congratulation window's parent, which is tagged as the UI root.
        /// </summary>
        public void AddWallet()
        {
            Congrats = Game.Window("Congrats");
            var root = Congrats.Window.Owner.Parent!;
            root.Tag = UIManager.UiRootTag;
            Wallet = root.AddComponent<CrystalsManager>(c => { c.windowCongrats = Congrats.Window; c.labelReceived = Congrats.Built.Message; });
        }

        public void Step(float seconds) => Game.World.StepSeconds(seconds, Dt);

        /// <summary>Buys pack <paramref name="index"/> through the dialog and waits for the store to report it.</summary>
        public void Buy(int index)
        {
            Iap.BuyProductID(TestIAP.listIDs[index]);
            Assert.True(Store.Dialog!.IsOpen);
            Store.Dialog.buyButton!.Press();
            // Longer than the 0.1 s answer delay set in Start, so the report has arrived and been
            // handled when Buy returns.
            Step(0.5f);
        }
    }

    private GameRun Start(MemorySettingsStore store, StoreMode mode = StoreMode.Accept, bool withWallet = true)
    {
        var game = new GameFixture(store);
        var sdk = DesktopStore.Install(game.World, folder.FullName, mode);
        // Shortened before the first step, so that the 0.3 s below is enough for the store to
        // answer the initialisation.
        sdk.AnswerDelaySeconds = 0.1f;
        var run = new GameRun { Game = game, Store = sdk, Iap = TestIAP.Create(game.World) };
        if (withWallet) run.AddWallet();
        run.Step(0.3f);
        return run;
    }

    [Fact]
    public void Buying_the_pack_at_index_2_adds_10_crystals_stores_them_and_shows_10_and_a_second_purchase_adds_again()
    {
        using var run = Start(new MemorySettingsStore());
        run.Buy(2);
        Assert.Equal(10, run.Wallet!.GetCrystals());
        Assert.Equal(10, run.Game.Store.GetInt(SaveKeys.Crystals));
        Assert.Equal((1, "10"), (run.Congrats!.Shown, run.Congrats.Built.Message.Text));
        Assert.Empty(run.Store.Pending);

        // The window is closed between purchases, so that each one has to open it anew to raise
        // Shown.
        run.Congrats.Window.HideAlternative();
        run.Buy(2);
        run.Congrats.Window.HideAlternative();
        run.Buy(4);
        // Pack 2 twice and pack 4 once: 10 + 10 + 100 = 120.
        Assert.Equal(120, run.Wallet.GetCrystals());
        Assert.Equal(3, run.Congrats.Shown);
    }

    [Fact]
    public void Prices_are_empty_until_the_store_answers_then_its_localised_texts()
    {
        using var game = new GameFixture();
        DesktopStore.Install(game.World, folder.FullName, StoreMode.Accept).AnswerDelaySeconds = 0.1f;
        var iap = TestIAP.Create(game.World);
        var shown = new List<string>();
        // Prices are read inside the event, which proves that they are available to a listener by
        // the time it fires.
        iap.Initialized += () => shown.AddRange(TestIAP.listIDs.Select(iap.GetPriceFromStore));
        // One step is about 0.017 s, well inside the 0.1 s delay, so the store hasn't answered
        // yet.
        game.World.Step(Dt);
        Assert.False(iap.IsInitialized());
        Assert.Equal("", iap.GetPriceFromStore(TestIAP.listIDs[0]));
        game.World.StepSeconds(0.2f, Dt);
        Assert.Equal(["$0.99", "$3.99", "$6.99", "$11.99", "$49.99"], shown);
        // An id outside the catalogue gives an empty text even after the store has answered.
        Assert.Equal("", iap.GetPriceFromStore("com.corvelworks.harrowdale.1000crystals"));
    }

    /// <summary>
    /// The rows are a cancelled dialog, a declined payment, a store that doesn't initialise and an
    /// id the store doesn't know. All must leave the balance, the saved key and the pending list
    /// untouched.
    /// </summary>
    [Theory]
    [InlineData(StoreMode.Accept, "cancel", "OnPurchaseFailed: FAIL. Product: 'com.corvelworks.harrowdale.10crystals', PurchaseFailureReason: UserCancelled")]
    [InlineData(StoreMode.Decline, "buy", "OnPurchaseFailed: FAIL. Product: 'com.corvelworks.harrowdale.10crystals', PurchaseFailureReason: PaymentDeclined")]
    [InlineData(StoreMode.Unavailable, "buy", "BuyProductID FAIL. Not initialized.")]
    [InlineData(StoreMode.Accept, "unknown", "BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase")]
    public void A_purchase_that_does_not_go_through_changes_nothing_but_the_log(StoreMode mode, string action, string line)
    {
        // Captured before Start, because the unavailable store logs its failure during start-up.
        using var log = Log.Capture();
        using var run = Start(new MemorySettingsStore(), mode);
        if (mode == StoreMode.Unavailable)
            Assert.Contains("OnInitializeFailed InitializationFailureReason:PurchasingUnavailable", log.Texts);
        run.Iap.BuyProductID(action == "unknown" ? "com.corvelworks.harrowdale.1000crystals" : TestIAP.listIDs[2]);
        var dialog = run.Store.Dialog;
        // Without an initialised store no dialog opens, so it may be null here; a cancel does need
        // an open one.
        if (action == "buy") dialog?.buyButton!.Press();
        if (action == "cancel") dialog!.cancelButton!.Press();
        run.Step(0.5f);
        Assert.Contains(line, log.Texts);
        Assert.Equal(0, run.Wallet!.GetCrystals());
        // The key must be missing altogether, not just hold 0: a failed purchase saves nothing.
        Assert.False(run.Game.Store.HasKey(SaveKeys.Crystals));
        Assert.Empty(run.Store.Pending);
        Assert.False(dialog?.IsOpen ?? false);
    }

    [Fact]
    public void A_second_TestIAP_removes_its_own_object_and_the_first_stays_the_instance_across_scene_loads()
    {
        using var run = Start(new MemorySettingsStore());
        var second = TestIAP.Create(run.Game.World);
        Assert.Same(run.Iap, TestIAP.instance);
        // The duplicate goes only with this step, but the first is already the instance before it,
        // so callers don't see the wrong one in between.
        run.Game.World.Step(Dt);
        Assert.True(second.IsDestroyed);
        Assert.False(run.Iap.IsDestroyed);
        Assert.Same(run.Iap, TestIAP.instance);
        // The kept mark is what carries the object across scene loads.
        Assert.True(run.Iap.Owner.IsKept);
    }

    [Fact]
    public void A_purchase_reported_while_the_scene_has_no_wallet_waits_at_the_store_until_a_wallet_is_there()
    {
        using var run = Start(new MemorySettingsStore(), withWallet: false);
        run.Buy(1);
        // The game has heard of the purchase but doesn't confirm it without a wallet, so the store
        // keeps it pending and a stop now would lose nothing.
        Assert.Equal(1, run.Iap.WaitingForWallet);
        Assert.Single(run.Store.Pending);
        // More time alone must not settle the purchase; only a wallet does.
        run.Step(1f);
        Assert.Single(run.Store.Pending);

        run.AddWallet();
        run.Step(0.1f);
        // Pack 1 brings 5 crystals, credited without a new purchase once the wallet is there.
        Assert.Equal(5, run.Wallet!.GetCrystals());
        Assert.Empty(run.Store.Pending);
        Assert.Equal(0, run.Iap.WaitingForWallet);
    }

    /// <summary>The "process" ends where the test says; nothing after it in that run happens.</summary>
    private sealed class ProcessKilled : Exception;

    [Fact]
    public void Killed_between_Buy_and_the_delivery_the_next_start_delivers_the_crystals_once_and_later_starts_never_again()
    {
        var disk = new MemorySettingsStore(); // outlives the runs, as settings.db does
        using (var first = Start(disk))
        {
            first.Iap.BuyProductID(TestIAP.listIDs[2]);
            first.Store.Dialog!.buyButton!.Press();
            // Killed now: the store has written the purchase down, the game has not heard of it.
            Assert.Single(first.Store.Pending);
            Assert.Equal(0, first.Wallet!.GetCrystals());
        }
        // The purchase is already on disk in the only JSON file under the folder, which is what
        // lets the next run find it.
        Assert.Contains("DESKTOP.", File.ReadAllText(Directory.GetFiles(folder.FullName, "*.json", SearchOption.AllDirectories).Single()));

        using (var second = Start(disk))
        {
            second.Step(0.3f);
            // The store reports its pending purchase again after the start, and this time it is
            // credited and confirmed.
            Assert.Equal(10, second.Wallet!.GetCrystals());
            Assert.Empty(second.Store.Pending);
        }
        using (var third = Start(disk))
        {
            // Nothing is pending any more; the 10 comes from the saved balance and must not grow
            // to 20.
            third.Step(0.5f);
            Assert.Equal(10, third.Wallet!.GetCrystals());
        }
        Assert.Equal(10, disk.GetInt(SaveKeys.Crystals));
    }

    [Fact]
    public void Killed_after_the_crystals_were_stored_but_before_the_delivery_was_recorded_the_next_start_adds_nothing_more()
    {
        var disk = new MemorySettingsStore();
        disk.SetInt(SaveKeys.Crystals, 7);
        using (var first = Start(disk))
        {
            // Throws right after the crystals are saved and before the purchase is confirmed. The
            // exception doesn't leave the step, so Buy returns and the state on disk can be
            // checked.
            first.Iap.Ledger.AfterCredit = () => throw new ProcessKilled();
            using var log = Log.Capture();
            first.Buy(2);
            // 7 + 10 = 17: the credit is saved although the purchase stays pending.
            Assert.Equal(17, disk.GetInt(SaveKeys.Crystals));
            Assert.Single(first.Store.Pending); // the game never answered
        }
        using (var second = Start(disk))
        {
            second.Step(0.3f);
            // The pending purchase is reported again, but its credit is recognised: 17, not 27,
            // and the store can now forget it.
            Assert.Equal(17, second.Wallet!.GetCrystals());
            Assert.Empty(second.Store.Pending);
        }
        using var third = Start(disk);
        third.Step(0.3f);
        Assert.Equal(17, third.Wallet!.GetCrystals());
    }

    [Fact]
    public void Killed_after_the_delivery_but_before_the_store_forgot_it_the_report_again_is_recognised()
    {
        var disk = new MemorySettingsStore();
        string pendingPath;
        byte[] beforeDelivery;
        using (var first = Start(disk))
        {
            first.Iap.BuyProductID(TestIAP.listIDs[0]);
            first.Store.Dialog!.buyButton!.Press();
            pendingPath = Directory.GetFiles(folder.FullName, "*.json", SearchOption.AllDirectories).Single();
            // Taken after the press and before the report, while the file still lists the purchase
            // as pending.
            beforeDelivery = File.ReadAllBytes(pendingPath);
            first.Step(0.5f);
            Assert.Equal(1, first.Wallet!.GetCrystals());
        }
        File.WriteAllBytes(pendingPath, beforeDelivery); // the store's own removal never reached the disk
        using var log = Log.Capture();
        using var second = Start(disk);
        second.Step(0.3f);
        // The ledger already knows this purchase, so the balance stays at 1 and the store is only
        // told to drop it.
        Assert.Equal(1, second.Wallet!.GetCrystals());
        Assert.Empty(second.Store.Pending);
        Assert.Contains(log.Texts, t => t.Contains("was delivered before", StringComparison.Ordinal));
    }

    [Fact]
    public void Unreadable_records_are_kept_aside_and_reported_and_the_game_goes_on()
    {
        var disk = new MemorySettingsStore();
        // Both records are broken before the start: the ledger text in the settings and the
        // store's pending file on disk.
        disk.SetString(PurchaseLedger.Key, "{not json");
        Directory.CreateDirectory(Path.Combine(folder.FullName, "store"));
        File.WriteAllText(Path.Combine(folder.FullName, "store", DesktopStore.PendingFileName), "[1,2");
        using var log = Log.Capture();
        using var run = Start(disk);
        run.Buy(0);
        Assert.Equal(1, run.Wallet!.GetCrystals());
        // The unreadable text is moved to its own key and the file to a .corrupt- name, so the
        // data isn't lost when new records are written.
        Assert.Equal("{not json", disk.GetString(PurchaseLedger.CorruptKey));
        Assert.Single(Directory.GetFiles(Path.Combine(folder.FullName, "store"), "*.corrupt-*"));
        // One error for each broken record; the purchase made afterwards adds none.
        Assert.Equal(2, log.Lines.Count(l => l.Kind == LogKind.Error));
    }
}
