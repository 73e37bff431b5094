/*
 * The tests drive the coin wallet and the crystal wallet through a small scene and check balances,
 * saved values, windows and events. Where a test needs a particular saved state, it writes that to
 * the fixture's store first; Build then creates the wallets with their shared windows and labels
 * and runs one frame. After that the test calls a wallet and reads the result from its balance,
 * from the store or from the labels. Fakes for the cloud, the advertisements and the analytics
 * must be in place before Build, because the wallets are created there.
 */
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Player;
using Duskblade.Game.Services;

namespace Duskblade.Tests.Game.Economy;

public class WalletTests
{
    /// <summary>
    /// Handles to the parts of the built scene that the tests read or press; the windows and labels
    /// are shared by both wallets.
    /// </summary>
    private sealed class Ui
    {
        public required CoinsGoldManager Coins;
        public required CrystalsManager Crystals;
        public required TestWindow Congrats, NotEnough;
        public required UILabel Received, Price;
        public required UIButton Ok, Hidden;
        /// <summary>The first label of the not-enough window's tree, which shows the advertisement reward.</summary>
        public UILabel First => NotEnough.Window.Owner.GetComponentInChildren<UILabel>(includeInactive: true)!;
    }

    /// <summary>The UI root with both wallets, a congratulations window and a not-enough window holding a reward label, a price label and two buttons.</summary>
    private static Ui Build(GameFixture game)
    {
        var w = game.World;
        var root = w.CreateObject("UI Root");
        // The root is tagged before the wallets are added to it.
        root.Tag = "UIManager";
        var congrats = game.Window("Congrats");
        var received = w.CreateObject("Received", congrats.Content).AddComponent<UILabel>();
        var notEnough = game.Window("NotEnough");
        var price = w.CreateObject("Price", notEnough.Content).AddComponent<UILabel>();
        var ok = notEnough.Built.Button("Ok");
        // This button is switched off so that a test can tell whether a listener is added to
        // active buttons only.
        var hidden = w.CreateObject("Hidden", notEnough.Content).AddComponent<UIButton>();
        hidden.Owner.SetActive(false);
        // The callback fills the references while the component is being added. Both wallets get
        // the same windows and labels, so a label shows whatever the last caller wrote.
        var coins = root.AddComponent<CoinsGoldManager>(c =>
        {
            c.windowCongrats = congrats.Window; c.windowNotEnough = notEnough.Window; c.labelReceived = received; c.labelNotEnough = price;
        });
        var crystals = root.AddComponent<CrystalsManager>(c =>
        {
            c.windowCongrats = congrats.Window; c.windowNotEnough = notEnough.Window; c.labelReceived = received; c.labelNotEnough = price;
        });
        // One frame passes before the handles are given out, so a test meets the wallets after
        // their first update.
        w.Step(1 / 60f);
        return new Ui { Coins = coins, Crystals = crystals, Congrats = congrats, NotEnough = notEnough, Received = received, Price = price, Ok = ok, Hidden = hidden };
    }

    [Fact]
    public void A_malformed_stored_balance_reads_as_0_with_one_warning_and_the_next_write_repairs_it()
    {
        using var game = new GameFixture();
        // The third character is the letter O, not a zero, so the text does not parse as a number.
        game.Store.SetString(SaveKeys.CoinsGold, "12O0");
        // Capturing starts before Build so that a warning given while the wallet is being created
        // is counted too.
        using var log = Log.Capture();
        var ui = Build(game);
        Assert.Equal(0L, ui.Coins.GetCoins());
        Assert.Single(log.Lines, l => l.Kind == LogKind.Warning && l.Text.Contains("CoinsGold"));
        // The gain is added to the 0 that was read, so 0 + 50 replaces the malformed text in the
        // store.
        ui.Coins.PlusCoins(50);
        Assert.Equal("50", game.Store.GetString(SaveKeys.CoinsGold));
    }

    [Fact]
    public void Gains_and_spending_are_stored_and_announced_and_a_price_equal_to_the_balance_is_paid()
    {
        using var game = new GameFixture();
        // Coins are stored as text, which lets a balance above 2,147,483,647 be kept.
        game.Store.SetString(SaveKeys.CoinsGold, "5000000000");
        var ui = Build(game);
        int changes = 0;
        ui.Coins.OnCoinsGoldChanged += () => changes++;
        Assert.Equal(5_000_000_000L, ui.Coins.GetCoins()); // more than 32 bits hold

        ui.Coins.PlusCoins(1234);
        // The label shows the amount gained, with grouped digits, and not the new balance of
        // 5,000,001,234.
        Assert.Equal((1, "1,234"), (ui.Congrats.Shown, ui.Received.Text));
        Assert.True(ui.Coins.EnoughCoins(5_000_001_234L));
        ui.Coins.MinusCoins(5_000_001_234L);
        Assert.Equal(0L, ui.Coins.GetCoins());
        Assert.Equal("0", game.Store.GetString(SaveKeys.CoinsGold));

        // The count of changes stays at 2, one for the gain and one for the spending: a refused
        // spending raises no event and opens no window.
        ui.Coins.MinusCoins(1); // refused silently
        Assert.Equal((0L, 2, 0), (ui.Coins.GetCoins(), changes, ui.NotEnough.Shown));

        // The window is closed at once so that the next gain has to open it again, which brings
        // its count to 2.
        ui.Congrats.Window.Hide(instant: true);
        ui.Coins.PlusCoins(0);
        Assert.Equal((2, ""), (ui.Congrats.Shown, ui.Received.Text)); // zero in grouped form is empty
        // The first gain takes the balance from 0 to the largest long; the second would overflow,
        // and the balance stays at that maximum instead of turning negative.
        ui.Coins.PlusCoins(long.MaxValue);
        ui.Coins.PlusCoins(long.MaxValue);
        Assert.Equal(long.MaxValue, ui.Coins.GetCoins());
    }

    [Fact]
    public void A_failed_check_shows_the_price_and_the_advertisement_reward_and_unfreezes_on_request()
    {
        using var game = new GameFixture();
        game.Store.SetInt(SaveKeys.Experience, 160); // level 2: reward 200·3² = 1800
        var ui = Build(game);
        Assert.Equal(1800L, ui.Coins.coins_ads);
        // With nothing in the purse, the check below must fail for a price of 12,500.
        SavedState.WriteCoins(game.Store, 0);

        Assert.False(ui.Coins.EnoughCoins(12_500));
        // The price is written with grouped digits, while the reward of 1800 is shortened to
        // thousands with a decimal comma, 1,8 K.
        Assert.Equal((1, "12,500", "+1,8 K"), (ui.NotEnough.Shown, ui.Price.Text, ui.First.Text));
        // Taken after the plain check, so the next comparison counts only the listener added by
        // the unfreezing one.
        int okListeners = ui.Ok.OnClick.ListenerCount;

        // Time is stopped first, so that a scale of 1 after the press can only come from the
        // button's new listener.
        game.World.Time.TimeScale = 0f;
        Assert.False(ui.Coins.EnoughCoinsUnfreeze(12_500));
        Assert.Equal((okListeners + 1, 0), (ui.Ok.OnClick.ListenerCount, ui.Hidden.OnClick.ListenerCount)); // only active buttons
        ui.Ok.Press();
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(-1, 0L)] // experience not loaded in the scene: the wallet loads it first
    [InlineData(0, 200L)]
    [InlineData(1, 800L)]
    [InlineData(4, 5000L)]
    public void The_advertisement_reward_grows_with_the_square_of_the_shown_level(int level, long reward)
    {
        using var game = new GameFixture();
        if (level >= 0)
        {
            // The level is turned into the experience it needs, stored, and loaded by the shared
            // manager before the wallet is built. The reward is 200 × (level + 1)², so level 1
            // gives 200 × 4 = 800 and level 4 gives 200 × 25 = 5000.
            game.Store.SetInt(SaveKeys.Experience, ExperienceManager.GetInstance().CalculateExp(level));
            ExperienceManager.GetInstance().Load();
        }
        var ui = Build(game);
        // When nothing was loaded beforehand the reward of level 0 is expected, whatever the row's
        // own reward says.
        Assert.Equal(level < 0 ? 200L : reward, ui.Coins.coins_ads);
    }

    [Theory]
    // rate, worth, coins added
    [InlineData(1.25f, 5L, 12L)]
    [InlineData(1.75f, 5L, 18L)]
    [InlineData(3f, 1L, 6L)]
    [InlineData(1e9f, 1_000_000L, 2147483647L)]       // scaled past the 32-bit range: clamped
    [InlineData(1e9f, long.MaxValue, 2147483647L)]
    [InlineData(-1e9f, 1_000_000L, -2147483648L)]
    public void Enemy_gold_is_scaled_by_the_location_and_clamped_never_wrapped(float rate, long worth, long added)
    {
        using var game = new GameFixture();
        game.AddLevel(rate);
        SavedState.WriteCoins(game.Store, 10);
        var ui = Build(game);
        ui.Coins.PlusCoinsMobs(worth);
        // The gain is worth × rate × 2, rounded: 5 × 1.25 × 2 = 12.5 gives 12 and 5 × 1.75 × 2 =
        // 17.5 gives 18. The 32-bit limit holds for the gain, not for the balance, so the clamped
        // rows end at 10 + 2,147,483,647 or 10 − 2,147,483,648.
        Assert.Equal(10 + added, ui.Coins.GetCoins());
        Assert.Equal("10", game.Store.GetString(SaveKeys.CoinsGold)); // waits for the UI manager's save
    }

    [Fact]
    public void Enemy_gold_without_a_level_adds_nothing_but_still_announces()
    {
        using var game = new GameFixture();
        var ui = Build(game);
        int changes = 0;
        ui.Coins.OnCoinsGoldChanged += () => changes++;
        ui.Coins.PlusCoinsMobs(100);
        // With no level to supply a rate the gain is 0, yet the change event is raised once.
        Assert.Equal((0L, 1), (ui.Coins.GetCoins(), changes));
    }

    [Fact]
    public void A_watched_advertisement_pays_at_the_end_of_the_frame_and_a_skipped_one_pays_nothing()
    {
        using var game = new GameFixture();
        game.AddCloud(); // unrelated to ads; the wallet must cope with both
        var adsObject = game.World.CreateObject("Ads");
        adsObject.Tag = "Ads";
        // The fake and its tag exist before Build, so the wallet can find them from its first
        // frame.
        var ads = adsObject.AddComponent<FakeAds>();
        var analytics = new RecordingAnalytics();
        game.Services.Analytics = analytics;
        var ui = Build(game);

        ui.Coins.PlusCoinsAds();
        ads.Finish(watched: false);
        // The wallet has dropped its subscription after a skipped advertisement as well; one left
        // behind would be called again by the next advertisement.
        Assert.Equal((0, 0L), (ads.Subscribers, ui.Coins.GetCoins()));

        ui.Coins.PlusCoinsAds();
        ads.Finish(watched: true);
        Assert.Equal((0, 0L), (ads.Subscribers, ui.Coins.GetCoins())); // not yet: end of frame
        // The payment waits for the end of a frame, so a whole frame has to run before the balance
        // moves.
        game.World.Step(1 / 60f);
        Assert.Equal(200L, ui.Coins.GetCoins());
        Assert.Equal("200", game.Store.GetString(SaveKeys.CoinsGold));
        Assert.Equal("200", ui.Received.Text);
        // One event for two shown advertisements: the skipped one is not reported.
        Assert.Equal(["earn_virtual_currency item_name=CoinsForAds value=1"], analytics.Events);

        ads.Loaded = false;
        ui.Coins.PlusCoinsAds();
        // The number of shows stays at 2 and no subscription is left behind when no advertisement
        // is loaded.
        Assert.Equal((2, 0), (ads.Shows, ads.Subscribers));
    }

    [Fact]
    public void A_cloud_load_replaces_both_balances_and_a_destroyed_wallet_stops_listening()
    {
        using var game = new GameFixture();
        var cloud = game.AddCloud();
        // Both balances start higher than the cloud's, which proves that the load overwrites them
        // and does not keep the larger value.
        SavedState.WriteCoins(game.Store, 99_999);
        game.Store.SetInt(SaveKeys.Crystals, 50);
        var ui = Build(game);
        cloud.Raise(new SaveData { coins = 10, crystals = 3 });
        Assert.Equal((10L, 3), (ui.Coins.GetCoins(), ui.Crystals.GetCrystals()));
        // The loaded values reach the store at once, coins as text and crystals as an integer.
        Assert.Equal(("10", 3), (game.Store.GetString(SaveKeys.CoinsGold), game.Store.GetInt(SaveKeys.Crystals)));

        Assert.Equal(3, cloud.ListenerCount); // both wallets and the experience
        // The owner is the UI root, which carries both wallets, so destroying it removes two
        // listeners of the three.
        game.World.DestroyImmediate(ui.Coins.Owner);
        Assert.Equal(1, cloud.ListenerCount); // only the process-wide experience stays
    }

    [Fact]
    public void Crystals_mirror_the_coin_rules_in_32_bits()
    {
        using var game = new GameFixture();
        var ui = Build(game);
        // The second gain would pass the 32-bit maximum; the balance stops there, as the coins do
        // at the 64-bit one.
        ui.Crystals.PlusCrystals(int.MaxValue);
        ui.Crystals.PlusCrystals(5);
        Assert.Equal(int.MaxValue, ui.Crystals.GetCrystals());
        // A price equal to the balance is paid in full, which leaves 0 in the store and makes the
        // next check fail.
        ui.Crystals.MinusCrystals(int.MaxValue);
        Assert.Equal(0, game.Store.GetInt(SaveKeys.Crystals));
        Assert.False(ui.Crystals.EnoughCrystals(2500));
        Assert.Equal((1, "2,500"), (ui.NotEnough.Shown, ui.Price.Text));
        Assert.DoesNotContain("+", ui.First.Text); // the coin reward line is the coin wallet's only
    }
}
