/*
 * Runs the cloud save from start to finish against real item and location catalogues, an in-memory
 * settings store and a temporary cloud folder. A test plants a cloud record and device values,
 * starts PlayServices, and lets the world deliver the answers. It then checks which side won: a
 * cloud copy with more experience is taken over into the store, while a device that is ahead
 * writes its own snapshot back. Other tests cover experience not yet saved, impossible cloud
 * values, and a snapshot that cannot be built.
 */
using Duskblade.Engine.Storage;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Locations;
using Duskblade.Game.Player;
using Duskblade.Game.Services;
using Duskblade.Tests.Platform;

namespace Duskblade.Tests.Services;

/// <summary>The cloud save over the game's real catalogues, experience and saved state.</summary>
public class CloudRestoreTests
{
    /// <summary>
    /// One game installation per test. Creating it installs the services, so device values have to
    /// be set after construction and before Start.
    /// </summary>
    private sealed class Game : IDisposable
    {
        public readonly CloudFolderFixture Folder = new(delay: 0.1f);
        public readonly MemorySettingsStore Store = new();
        private readonly IDisposable scope;
        public readonly MyItemDatabase Items;
        public readonly MyLocationDatabase Locations;

        public Game()
        {
            scope = GameServices.Use(new GameServices(Store, Folder.World));
            Items = MyItemDatabase.Load(Path.Combine(AppContext.BaseDirectory, "data", "items.json"));
            Locations = new MyLocationDatabase();
            Locations.FillLocations();
        }

        /// <summary>Starts the cloud save; <paramref name="withUiRoot"/> false is a scene whose UI root never loaded the experience.</summary>
        public PlayServices Start(bool withUiRoot = true)
        {
            var o = Folder.World.CreateObject("IAP");
            o.Tag = "IAPManager";
            var ps = o.AddComponent<PlayServices>();
            // The experience is loaded before any frame is stepped, so it is in place when the
            // sign-in answer arrives.
            if (withUiRoot) ExperienceManager.GetInstance().Load();
            // One second leaves room for several answers in a row at 0.1 seconds each. Tests that
            // expect a write back settle once more.
            Folder.Settle();
            return ps;
        }

        public void Dispose()
        {
            // The services refer to the folder's world, so they are released before the folder is
            // disposed.
            scope.Dispose();
            Folder.Dispose();
        }
    }

    private static SaveData CloudRecord(Game g, int exp, int last, int hard)
    {
        // Five billion coins do not fit in an Int32, so a narrowing anywhere on the way would
        // show.
        var s = new SaveData { exp = exp, coins = 5_000_000_000L, crystals = 12, potions = 3, lastLocatinID = last, currentHardMode = hard };
        // Ids divisible by three get upgrade 2 and the rest -1; item 3 gets 2 and item 4 gets -1.
        // The mixture makes a mismatched id visible.
        foreach (var item in g.Items.items) s.dictItems[item.id] = item.id % 3 == 0 ? 2 : -1;
        s.dictItemsSelectedByType[ItemType.Sword] = 0;
        s.dictItemsSelectedByType[ItemType.Suit] = 100;
        s.dictItemsSelectedByType[ItemType.Pet] = 307;
        s.dictItemsSelectedByType[ItemType.Hair] = 400;
        return s;
    }

    [Fact]
    public void A_new_device_takes_items_locations_hard_mode_and_experience_from_a_cloud_copy_with_more_experience()
    {
        using var g = new Game();
        // The store is empty, so the cloud's 800 experience is more than the device has and the
        // copy is adopted.
        var cloud = CloudRecord(g, exp: 800, last: 6, hard: 2);
        g.Folder.WriteVersion("save.txt", HelpSerialize.ObjectToByteArray(cloud), TimeSpan.FromHours(3));
        g.Start();

        Assert.Equal(800, g.Store.GetInt(SaveKeys.Experience));
        Assert.Equal(800, ExperienceManager.GetInstance().experience);
        foreach (var item in g.Items.items)
            Assert.Equal(cloud.dictItems[item.id], g.Store.GetInt(SaveKeys.ItemUpgrade(item.itemType, item.id)));
        Assert.Equal(6, g.Locations.GetLastLocationID());
        Assert.Equal(1, g.Store.GetInt("FarmZone_6_current_upgrade"));
        Assert.Equal(2, g.Locations.GetCurrentHardMode());
    }

    [Fact]
    public void The_snapshot_reads_the_stored_values_and_a_device_ahead_writes_it()
    {
        using var g = new Game();
        // The cloud has 100 experience against 900 on the device, so the device's snapshot must
        // replace it.
        g.Folder.WriteVersion("save.txt", HelpSerialize.ObjectToByteArray(CloudRecord(g, exp: 100, last: 0, hard: 1)), TimeSpan.FromHours(1));
        g.Store.SetInt(SaveKeys.Experience, 900);
        SavedState.WriteCoins(g.Store, 1234);
        g.Store.SetInt(SaveKeys.Crystals, 7);
        SavedState.WriteSelected(g.Store, ItemType.Pet, 307);
        // Upgrading location 3 makes it the furthest one, which is where the expected
        // lastLocatinID of 3 comes from.
        g.Locations.GetByID(3)!.current_upgrade = 1;
        g.Store.SetInt(SaveKeys.CurrentHard, 4);
        g.Start();
        g.Folder.Settle();

        var written = (SaveData)HelpSerialize.ByteArrayToObject(g.Folder.StoredBlob())!;
        // Potions were never stored and come out as 0, while a kind with nothing selected, such as
        // Hair below, comes out as -1.
        Assert.Equal((900, 1234L, 7, 0, 3, 4), (written.exp, written.coins, written.crystals, written.potions, written.lastLocatinID, written.currentHardMode));
        Assert.Equal([ItemType.Sword, ItemType.Suit, ItemType.Pet, ItemType.Hair], written.dictItemsSelectedByType.Keys);
        Assert.Equal(307, written.dictItemsSelectedByType[ItemType.Pet]);
        Assert.Equal(-1, written.dictItemsSelectedByType[ItemType.Hair]);
        Assert.Equal(g.Items.items.Select(i => i.id), written.dictItems.Keys);
        // GPGSave keeps its own snapshot apart from the copy it hands out.
        var kept = GPGSave.Instance().save;
        var copy = GPGSave.Instance().CreateSave();
        copy.dictItems.Clear();
        Assert.NotEmpty(GPGSave.Instance().save.dictItems);
        // The first snapshot was fetched before CreateSave, so this shows that the call put a new
        // object in its place.
        Assert.NotSame(kept, GPGSave.Instance().save);
    }

    [Fact]
    public void A_scene_that_never_loaded_the_experience_weighs_the_cloud_copy_against_the_stored_one()
    {
        using var g = new Game();
        g.Store.SetInt(SaveKeys.Experience, 900);
        g.Store.SetInt(SaveKeys.ItemUpgrade(ItemType.Sword, 3), 4);
        g.Store.SetInt("FarmZone_9_current_upgrade", 1);
        g.Folder.WriteVersion("save.txt", HelpSerialize.ObjectToByteArray(CloudRecord(g, exp: 500, last: 2, hard: 1)), TimeSpan.FromHours(3));
        g.Start(withUiRoot: false);
        g.Folder.Settle();

        // A level of -1 shows that the experience was never loaded, so the comparison had to use
        // the stored 900 and not an unloaded value.
        Assert.Equal(-1, ExperienceManager.GetInstance().level);
        Assert.Equal(900, g.Store.GetInt(SaveKeys.Experience));
        // The cloud record holds 2 for sword 3, so the 4 proves that nothing was taken from it.
        Assert.Equal(4, g.Store.GetInt(SaveKeys.ItemUpgrade(ItemType.Sword, 3)));
        // The device is ahead: the older copy is answered with this device's progress.
        var written = (SaveData)HelpSerialize.ByteArrayToObject(g.Folder.StoredBlob())!;
        Assert.Equal(900, written.exp);
    }

    [Fact]
    public void Experience_earned_since_the_last_save_counts_on_the_device_side()
    {
        using var g = new Game();
        // The cloud's 500 lies between the stored 100 and the live 700: weighing the stored value
        // would wrongly let the cloud win.
        g.Store.SetInt(SaveKeys.Experience, 100);
        g.Folder.WriteVersion("save.txt", HelpSerialize.ObjectToByteArray(CloudRecord(g, exp: 500, last: 2, hard: 1)), TimeSpan.FromHours(3));
        var exp = ExperienceManager.GetInstance();
        exp.Load();
        exp.experience = 700; // earned in this scene, not yet saved
        // The experience is already loaded, and leaving out the UI root keeps Start from calling
        // Load again after the 700 was set.
        g.Start(withUiRoot: false);

        Assert.Equal(700, exp.experience);
        // Weighing the live value does not save it; the store keeps its 100.
        Assert.Equal(100, g.Store.GetInt(SaveKeys.Experience));
    }

    [Fact]
    public void A_cloud_copy_with_values_no_player_can_have_is_mended_before_it_is_adopted()
    {
        using var g = new Game();
        // These are valid choices on the device, and they must survive because the cloud's sword
        // and suit selections are unusable.
        SavedState.WriteSelected(g.Store, ItemType.Sword, 2);
        SavedState.WriteSelected(g.Store, ItemType.Suit, 101);
        var cloud = CloudRecord(g, exp: 800, last: 500, hard: -2);
        // This is close to the lowest value a long can hold, so arithmetic on it could overflow if
        // it were not mended first.
        cloud.coins = -9_200_000_000_000_000_000L;
        cloud.crystals = -5;
        cloud.potions = -3;
        cloud.dictItems[3] = -7;
        cloud.dictItemsSelectedByType[ItemType.Sword] = 99999;
        cloud.dictItemsSelectedByType[ItemType.Suit] = 1; // a sword
        g.Folder.WriteVersion("save.txt", HelpSerialize.ObjectToByteArray(cloud), TimeSpan.FromHours(3));
        g.Folder.World.Settings = g.Store; // one store, as in the game
        var ui = g.Folder.World.CreateObject("UI Root");
        ui.Tag = "UIManager";
        ui.AddComponent<Duskblade.Game.Ui.UIManager>();
        // The managers exist before Start, so the test can check both their live amounts and the
        // stored ones.
        var coins = ui.AddComponent<CoinsGoldManager>();
        var crystals = ui.AddComponent<CrystalsManager>();
        var potions = ui.AddComponent<PotionsManager>();
        using var log = Duskblade.Engine.Logging.Log.Capture();
        g.Start();

        Assert.DoesNotContain(log.Lines, l => l.Kind == Duskblade.Engine.Logging.LogKind.Error);
        Assert.Equal(800, g.Store.GetInt(SaveKeys.Experience)); // the copy is adopted...
        Assert.Equal((0L, 0, 0), (coins.GetCoins(), crystals.GetCrystals(), potions.GetPotions())); // ...mended
        Assert.Equal((0L, 0, 0), (SavedState.ReadCoins(g.Store), g.Store.GetInt(SaveKeys.Crystals), g.Store.GetInt(SaveKeys.Potions)));
        Assert.Equal(-1, g.Store.GetInt(SaveKeys.ItemUpgrade(ItemType.Sword, 3)));
        // The bad sword and suit fall back to the device's 2 and 101, while the cloud's valid pet
        // 307 is still adopted: each kind is judged separately.
        Assert.Equal((2, 101, 307), (SavedState.ReadSelected(g.Store, ItemType.Sword), SavedState.ReadSelected(g.Store, ItemType.Suit), SavedState.ReadSelected(g.Store, ItemType.Pet)));
        // The impossible location 500 is brought down to 39, and the hard mode of -2 below becomes
        // 1.
        Assert.Equal(39, g.Locations.GetLastLocationID());
        Assert.Equal(1, g.Store.GetInt(SaveKeys.CurrentHard));
        // The closing semicolon and space matter: "worn Suit 1 " cannot match a line about suit
        // 101, and "ids 3;" cannot match id 30.
        foreach (var what in new[] { "coins -9200000000000000000", "crystals -5", "potions -3", "currentHardMode -2", "ids 3;", "worn Sword 99999", "worn Suit 1 ", "furthest location 500" })
            Assert.Contains(log.Lines, l => l.Kind == Duskblade.Engine.Logging.LogKind.Warning && l.Text.Contains(what));
    }

    [Theory]
    [InlineData("items", "MyItemInfo null!")]
    [InlineData("locations", "MyLocationInfo null!")]
    public void A_snapshot_that_cannot_be_taken_skips_the_write_with_an_error_line(string emptied, string reason)
    {
        using var g = new Game();
        if (emptied == "items") g.Items.items.Clear();
        else g.Locations.locations.Clear();
        var ps = g.Start();
        // The capture begins after Start, so only lines from the explicit SaveGame call are
        // examined.
        using var cap = Duskblade.Engine.Logging.Log.Capture();
        ps.SaveGame();
        g.Folder.Settle();
        Assert.Contains("The cloud snapshot could not be taken: " + reason, cap.Texts);
        // The missing line shows that the save stopped at the failed snapshot and did not go on to
        // write.
        Assert.DoesNotContain(cap.Texts, t => t.StartsWith("I RUN SAVED"));
    }
}
