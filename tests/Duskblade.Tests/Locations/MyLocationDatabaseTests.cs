/*
 * Tests the location database (prices, unlock levels, lookups, hard mode, cloud records and
 * loading the catalogue) and the slots that hold one location record. Database tests start from
 * Fresh, which gives a filled database of 40 locations and the in-memory store behind it. An
 * unlock level lives both in the record and under the store key FarmZone_{id}_current_upgrade, and
 * several tests change one and check when the other follows. Ids count from 0 and levels from 1,
 * so level 5 has id 4. The slot tests put records into components of a small world.
 */
using System.Text;
using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Storage;
using Duskblade.Game.Core;
using Duskblade.Game.Locations;

namespace Duskblade.Tests.Locations;

public class MyLocationDatabaseTests
{
    /// <summary>
    /// The store is returned as well, so a test can write a level without going through the
    /// database, or see what the database saved.
    /// </summary>
    private static (MyLocationDatabase Db, MemorySettingsStore Store) Fresh()
    {
        var store = new MemorySettingsStore();
        var db = new MyLocationDatabase(new GameServices(store));
        db.FillLocations();
        return (db, store);
    }

    /// <summary>
    /// The price is 70 * lvl * lvl * lvl: level 3 costs 70 * 27 = 1890 and level 40 costs 70 *
    /// 64000 = 4480000.
    /// </summary>
    [Theory]
    [InlineData(1, 70)]
    [InlineData(2, 560)]
    [InlineData(3, 1890)]
    [InlineData(4, 4480)]
    [InlineData(5, 8750)]
    [InlineData(10, 70000)]
    [InlineData(20, 560000)]
    [InlineData(40, 4480000)]
    public void Reference_prices_grow_with_the_cube_of_the_level(int lvl, int cost)
    {
        var (db, _) = Fresh();
        Assert.Equal(cost, db.GetByLvl(lvl)!.cost);
    }

    [Fact]
    public void The_authored_catalogue_is_the_reference_content()
    {
        var (db, _) = Fresh();
        var loaded = LocationCatalogue.Load(Path.Combine(AppContext.BaseDirectory, "data", LocationCatalogue.FileName));
        Assert.Equal(40, loaded.Count);
        // Both lists are read at the same index, so the file must match the filled database in
        // order as well as in content.
        for (int i = 0; i < 40; i++)
        {
            var a = db.locations[i];
            var b = loaded[i];
            Assert.Equal((a.id, a.lvl_num, a.current_upgrade, a.cost, a.locationType, a.scene),
                (b.id, b.lvl_num, b.current_upgrade, b.cost, b.locationType, b.scene));
        }
        Assert.Equal("40", loaded[39].scene);
    }

    [Fact]
    public void The_furthest_unlocked_location_wins_and_gaps_do_not_matter()
    {
        var (db, _) = Fresh();
        Assert.Equal(1, db.GetLastLocation(LocationType.FarmZone)!.lvl_num);
        // Levels 3 and 4 stay locked here, so a search that stopped at the first gap would answer
        // 2 instead of 5.
        db.GetByLvl(2)!.current_upgrade = 1;
        db.GetByLvl(5)!.current_upgrade = 1;
        Assert.Equal(5, db.GetLastLocation(LocationType.FarmZone)!.lvl_num);
        Assert.Equal(4, db.GetLastLocationID());
        Assert.Null(db.GetLastLocation(LocationType.GoldMine));
    }

    [Fact]
    public void A_stored_level_overrides_the_record_on_the_next_refreshing_lookup_not_before()
    {
        var (db, store) = Fresh();
        // Id 3 is level 4. Only the store is written, so the record in memory stays locked until a
        // lookup refreshes it.
        store.SetInt("FarmZone_3_current_upgrade", 1);
        // Non-refreshing reads still see the asset's level.
        Assert.False(db.IsAccessibleLvl(LocationType.FarmZone, 4));
        Assert.Equal(4480, db.FindCostOfLvl(LocationType.FarmZone, 4));
        Assert.Equal(0, db.GetLastLocationID());

        // GetByID takes the stored level into the record. From then on the plain reads see it too:
        // level 4 is accessible, its price falls from 4480 to 0 and its id is the last one.
        Assert.Equal(1, db.GetByID(3)!.current_upgrade);
        Assert.True(db.IsAccessibleLvl(LocationType.FarmZone, 4));
        Assert.Equal(0, db.FindCostOfLvl(LocationType.FarmZone, 4));
        Assert.Equal(3, db.GetLastLocationID());

        store.SetInt("FarmZone_5_current_upgrade", 1);
        // A lookup by scene refreshes as well: scene "6" is level 6, and its record, id 5, now
        // holds the stored 1.
        Assert.Equal(6, db.GetByScene("6")!.lvl_num);
        Assert.Equal(1, db.locations[5].current_upgrade);
        // Scenes are matched as text, so "06" does not find "6".
        Assert.Null(db.GetByScene("06"));
        Assert.Null(db.GetByID(99));
        Assert.Null(db.GetByLvl(41));
    }

    [Fact]
    public void Price_and_access_queries_cover_missing_levels()
    {
        var (db, _) = Fresh();
        // -1 says that there is no such location, while 0 is the price of one that is already
        // unlocked.
        Assert.Equal(-1, db.FindCostOfLvl(LocationType.FarmZone, 41));
        Assert.Equal(-1, db.FindCostOfLvl(LocationType.Bosses, 1));
        Assert.False(db.IsAccessibleLvl(LocationType.Bosses, 1));
        Assert.Equal(0, db.FindCostOfLvl(LocationType.FarmZone, 1));
        Assert.Equal(40, db.GetListLocations(LocationType.FarmZone).Count);
        Assert.Empty(db.GetListLocations(LocationType.GoldMine));
    }

    [Fact]
    public void A_reset_locks_every_location_but_the_first_and_stores_it()
    {
        var (db, store) = Fresh();
        // Everything is unlocked in memory first, so the reset has something to undo in each
        // record.
        foreach (var l in db.locations) l.current_upgrade = 1;
        db.ClearAllUpgrades();
        Assert.Equal(1, store.GetInt("FarmZone_0_current_upgrade"));
        for (int id = 1; id < 40; id++)
        {
            // A reset writes 0, whereas a locked location in a fresh catalogue holds -1; both
            // count as locked.
            Assert.Equal(0, db.locations[id].current_upgrade);
            // HasKey tells a stored 0 from a missing key, so a reset that changed only the records
            // would fail here.
            Assert.True(store.HasKey($"FarmZone_{id}_current_upgrade"));
            Assert.Equal(0, store.GetInt($"FarmZone_{id}_current_upgrade"));
        }
        Assert.Equal(db.GetByLvl(7)!.cost, db.GetByLvl(7)!.EffectivePrice);
        Assert.Equal(0, db.GetLastLocationID());
    }

    [Theory]
    [InlineData(false, 0, 1)]
    [InlineData(true, 0, 1)]
    [InlineData(true, -3, 1)]
    [InlineData(true, 4, 4)]
    public void The_hard_mode_level_reads_as_one_unless_stored_above_zero(bool stored, int value, int expected)
    {
        var (db, store) = Fresh();
        if (stored) store.SetInt("CurrentHard", value);
        Assert.Equal(expected, db.GetCurrentHardMode());
        // The step up starts from the level as read, not as stored: with -3 in the store it reads
        // 1 and then stores 2, not -2.
        db.SetCurrentHardMode(db.GetCurrentHardMode() + 1);
        Assert.Equal(expected + 1, store.GetInt("CurrentHard"));
    }

    [Fact]
    public void A_cloud_record_unlocks_up_to_its_last_location_and_keeps_further_local_unlocks()
    {
        var (db, store) = Fresh();
        // Ids 0 and 7 are now unlocked. The cloud's last id, 4, differs from the local 7, so the
        // record is adopted even though it is behind: ids up to 4 open and are stored, 5 keeps its
        // -1 and gets no key, and 7 stays open.
        db.GetByID(7)!.current_upgrade = 1;
        db.AdoptFromCloud(lastLocatinID: 4, currentHardMode: 3);
        for (int id = 0; id <= 4; id++)
        {
            Assert.Equal(1, db.locations[id].current_upgrade);
            Assert.Equal(1, store.GetInt($"FarmZone_{id}_current_upgrade"));
        }
        Assert.Equal(-1, db.locations[5].current_upgrade);
        Assert.False(store.HasKey("FarmZone_5_current_upgrade"));
        Assert.Equal(1, db.locations[7].current_upgrade);
        Assert.Equal(3, db.GetCurrentHardMode());
    }

    [Fact]
    public void A_cloud_record_at_the_same_last_location_changes_nothing_not_even_the_hard_mode()
    {
        var (db, store) = Fresh();
        db.GetByID(2)!.current_upgrade = 1;
        // The last id is 2 on both sides, so the cloud's hard mode 5 is not taken over. The store
        // has no keys at all, because the level set above changed only the record in memory.
        db.AdoptFromCloud(lastLocatinID: 2, currentHardMode: 5);
        Assert.Equal(1, db.GetCurrentHardMode());
        Assert.Empty(store.Keys);
    }

    [Fact]
    public void ToDictionary_maps_ids_to_levels_and_an_empty_catalogue_fails()
    {
        var (db, _) = Fresh();
        var map = db.ToDictionary();
        // The keys are compared as a sequence, so they must also come in ascending order of id.
        Assert.Equal(Enumerable.Range(0, 40), map.Keys);
        Assert.Equal(1, map[0]);
        Assert.Equal(-1, map[39]);

        // FillLocations is not called, so this database has no locations to map.
        var empty = new MyLocationDatabase(new GameServices(new MemorySettingsStore()));
        Assert.Equal("MyLocationInfo null!", Assert.Throws<InvalidOperationException>(() => empty.ToDictionary()).Message);
    }

    [Fact]
    public void With_no_unlocked_location_the_last_id_falls_back_to_the_first_instead_of_failing()
    {
        var (db, _) = Fresh();
        // Id 0 was the only unlocked location. With it locked there is no last one, and the
        // fallback to 0 must be reported as a warning, since 0 is also a valid answer.
        db.locations[0].current_upgrade = 0;
        using var cap = Log.Capture();
        Assert.Equal(0, db.GetLastLocationID());
        Assert.Contains(cap.Lines, l => l.Kind == LogKind.Warning);
    }

    /// <summary>
    /// Each row pairs a file that breaks one rule with a part of the expected message. Rows with
    /// full records keep everything else valid, so the named problem is the one reported. The
    /// location type is matched by case, which is why "Farmzone" is unknown.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "[1,2", "is not valid JSON" },
        { "[]", "needs an object with a \"locations\" array" },
        { "{\"locations\": [ 5 ]}", "location #0 is not an object" },
        { "{\"locations\": [ {\"id\": 0, \"lvl_num\": 1, \"current_upgrade\": 1, \"cost\": 70, \"locationType\": \"FarmZone\"} ]}", "has no \"scene\"" },
        { "{\"locations\": [ {\"id\": 0, \"lvl_num\": 1, \"current_upgrade\": 1, \"cost\": 7.5, \"locationType\": \"FarmZone\", \"scene\": \"1\"} ]}", "\"cost\" must be a whole number" },
        { "{\"locations\": [ {\"id\": 0, \"lvl_num\": 1, \"current_upgrade\": 1, \"cost\": 70, \"locationType\": \"Farmzone\", \"scene\": \"1\"} ]}", "unknown \"locationType\" \"Farmzone\"" },
        { "{\"locations\": [ {\"id\": 0, \"lvl_num\": 1, \"current_upgrade\": 1, \"cost\": 70, \"locationType\": \"FarmZone\", \"scene\": \"1\", \"prize\": 1} ]}", "unknown field \"prize\"" },
        { "{\"locations\": [ {\"id\": 0, \"lvl_num\": 1, \"current_upgrade\": 1, \"cost\": 70, \"locationType\": \"FarmZone\", \"scene\": \"1\"}, {\"id\": 0, \"lvl_num\": 2, \"current_upgrade\": -1, \"cost\": 560, \"locationType\": \"FarmZone\", \"scene\": \"2\"} ]}", "id 0 appears twice" },
        { "{\"locations\": [ {\"id\": 0, \"lvl_num\": 1, \"current_upgrade\": -1, \"cost\": 70, \"locationType\": \"FarmZone\", \"scene\": \"1\"} ]}", "no FarmZone location is unlocked" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_catalogue_names_the_file_and_the_problem_and_loads_nothing(string json, string problem)
    {
        // The database is filled beforehand, so the count of 40 after the failure shows that the
        // earlier locations were kept.
        var (db, _) = Fresh();
        string path = Path.Combine(Path.GetTempPath(), $"locations-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        try
        {
            var e = Assert.Throws<DataFileException>(() => db.LoadCatalogue(path));
            Assert.Equal(path, e.FilePath);
            Assert.StartsWith(Path.GetFileName(path) + ": ", e.Message);
            Assert.Contains(problem, e.Message);
            Assert.Equal(40, db.locations.Count);
        }
        finally { File.Delete(path); }
        // The file is deleted by now, so the same path serves for the missing case. Assert.Throws
        // wants the exact type, so a bare file exception would fail.
        var missing = Assert.Throws<DataFileException>(() => db.LoadCatalogue(path));
        Assert.Contains("cannot be read", missing.Message);
    }
}

public class LocationSlotTests
{
    [Fact]
    public void Assign_LocationSlot_fills_its_slot_before_start_and_removes_itself()
    {
        var db = new MyLocationDatabase(new GameServices(new MemorySettingsStore()));
        db.FillLocations();
        var world = new World { ThrowOnComponentError = true };
        LocationSlot slot;
        Assign_LocationSlot assigner;
        // Both components are added within one build block. The slot must hold id 6 once the block
        // ends, before a frame has run; the assigner's removal is checked after the first frame.
        using (world.BeginBuild())
        {
            var o = world.CreateObject("tile");
            slot = o.AddComponent<LocationSlot>();
            assigner = o.AddComponent<Assign_LocationSlot>(a => { a.locationDatabase = db; a.assignItem = 6; });
        }
        Assert.Equal(6, slot.GetLocationInfo()!.id);
        world.StepFrames(1);
        Assert.True(assigner.IsDestroyed);
        Assert.Null(slot.Owner.GetComponent<Assign_LocationSlot>());

        // Without a database it still removes itself and assigns nothing.
        var other = world.CreateObject("tile2");
        var empty = other.AddComponent<LocationSlot>();
        var lone = other.AddComponent<Assign_LocationSlot>();
        world.StepFrames(1);
        Assert.False(empty.IsAssigned());
        Assert.True(lone.IsDestroyed);
    }

    [Fact]
    public void A_slot_refuses_nothing_and_copies_only_from_another_filled_slot()
    {
        var world = new World { ThrowOnComponentError = true };
        var a = world.CreateObject("a").AddComponent<LocationSlot>();
        var b = world.CreateObject("b").AddComponent<LocationSlot>();
        Assert.False(a.Assign((MyLocationInfo?)null));
        using var cap = Log.Capture();
        // The cast to object picks the overload that judges what it is given: an empty slot and a
        // string are refused, while a filled slot is copied below.
        Assert.False(a.Assign((object)b));
        Assert.False(a.Assign((object)"not a slot"));
        var info = new MyLocationInfo { id = 3 };
        Assert.True(b.Assign(info));
        Assert.True(a.Assign((object)b));
        // The record itself is passed on, not a copy, so a change to it shows through both slots.
        Assert.Same(info, a.GetLocationInfo());
        // The capture began after the null was refused, so that call is not part of this count.
        Assert.Equal(3, cap.Count("2"));
        a.Unassign();
        Assert.False(a.IsAssigned());
    }
}
