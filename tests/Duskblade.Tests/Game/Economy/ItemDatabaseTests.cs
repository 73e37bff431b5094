/*
 * Checks the item database: prices and values by level, the link between items in memory and the
 * settings store, selection, resets and cloud snapshots. Tests that touch the store first create a
 * GameFixture and then construct a database, which works against that fixture's store. Looking an
 * item up by id takes the stored level over the one in memory once a key exists.
 */
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Services;

namespace Duskblade.Tests.Game.Economy;

public class ItemDatabaseTests
{
    /// <summary>
    /// The numbers are picked so results can be told apart: 777 can only be the purchase price, and
    /// the value is 10 plus 4 for each full upgrade.
    /// </summary>
    private static MyItemInfo Item(int level, int step = 1, bool coins = true, int costUpgrade = 100) => new()
    {
        id = 5, itemType = ItemType.Sword, current_upgrade = level, step_upgrade = step, isForCoins = coins,
        cost_start = 777, cost_upgrade = costUpgrade, value_start = 10, value_upgrade = 4,
    };

    /// <summary>
    /// Coin prices here fit 100 * (level + 1) / step: level 4 with step 2 gives 500 / 2 = 250. The
    /// value counts whole steps only: level 3 with step 2 is one step, 10 + 4 = 14. The unowned
    /// level -1 shows the purchase price and a value one step below the start, 10 - 4 = 6.
    /// </summary>
    [Theory]
    // level, step, coins, price, value
    [InlineData(-1, 1, true, 777, 6)]
    [InlineData(0, 1, true, 100, 10)]
    [InlineData(1, 1, true, 200, 14)]
    [InlineData(2, 1, true, 300, 18)]
    [InlineData(1, 2, true, 100, 10)]   // bought at level 1 with step 2
    [InlineData(3, 2, true, 200, 14)]
    [InlineData(4, 2, true, 250, 18)]
    [InlineData(-1, 1, false, 777, 6)]
    [InlineData(0, 1, false, 100, 10)]  // crystals: the same price at every level
    [InlineData(9, 1, false, 100, 46)]
    public void Price_and_value_follow_the_level(int level, int step, bool coins, int price, int value)
    {
        var item = Item(level, step, coins);
        Assert.Equal(price, item.GetCostUpgrade());
        Assert.Equal(value, item.GetCurrentValue());
    }

    [Fact]
    public void A_huge_upgrade_price_is_held_at_the_32_bit_maximum_not_wrapped_negative()
    {
        // 5000 times about 100 million is roughly 5 * 10^11, far above the int limit of
        // 2,147,483,647.
        var item = Item(level: 100_000_000, costUpgrade: 5000);
        Assert.Equal(int.MaxValue, item.GetCostUpgrade());
    }

    [Fact]
    public void A_pet_adds_attack_speed_that_does_not_grow()
    {
        // The speed is the stored number in hundredths, 15 giving 0.15, even at level 7.
        var pet = new MyItemInfo { itemType = ItemType.Pet, value_start = 20, value_start_attk_spd = 15, current_upgrade = 7 };
        Assert.Equal(0.15f, pet.GetCurrentSpd());
    }

    [Fact]
    public void The_store_is_the_authority_once_a_key_exists()
    {
        using var game = new GameFixture();
        var db = new MyItemDatabase([new MyItemInfo { id = 3, itemType = ItemType.Helmet, current_upgrade = -1 }]);
        // No key is stored yet, so the level given at construction stands.
        Assert.Equal(-1, db.GetByID(3)!.current_upgrade);
        game.Store.SetInt("Helmet_3_current_upgrade", 4);
        Assert.Equal(4, db.GetByID(3)!.current_upgrade);
        db.Get(0).current_upgrade = 9; // in memory only
        Assert.Equal(4, db.GetByID(3)!.current_upgrade);
        Assert.Null(db.GetByID(99));
    }

    [Fact]
    public void Reset_owns_only_the_starting_sword_suit_and_hair_and_stores_nothing()
    {
        using var game = new GameFixture();
        var db = new MyItemDatabase(ItemCatalogue.Load(Path.Combine(AppContext.BaseDirectory, "data", "items.json")));
        // Raising every level first makes sure the reset itself produces the values checked below.
        foreach (var i in db.items) i.current_upgrade = 3;
        db.ClearAllUpgrades();
        Assert.All(db.items, i => Assert.Equal(i.id is 0 or 100 or 400 ? 0 : -1, i.current_upgrade));
        Assert.Empty(game.Store.Keys);
    }

    [Fact]
    public void Selected_kinds_scan_from_the_end_and_the_cloud_map_leaves_out_the_helmet()
    {
        using var game = new GameFixture();
        var db = new MyItemDatabase(
        [
            new MyItemInfo { id = 0, itemType = ItemType.Sword, current_upgrade = 0 },
            new MyItemInfo { id = 1, itemType = ItemType.Sword, current_upgrade = 2 },
            new MyItemInfo { id = 2, itemType = ItemType.Sword, current_upgrade = -1 },
        ]);
        // Id 2 comes last but is unowned at -1, so the scan passes over it and returns id 1,
        // although id 0 is owned as well. A kind without an owned item gives -1.
        Assert.Equal(1, db.GetByCanSelected(ItemType.Sword));
        Assert.Equal(-1, db.GetByCanSelected(ItemType.Pet));

        // The helmet selection is written on purpose: it must be missing from the map even though
        // the store holds one.
        SavedState.WriteSelected(game.Store, ItemType.Helmet, 200);
        SavedState.WriteSelected(game.Store, ItemType.Suit, 101);
        var map = db.SelectedToDictionary();
        Assert.Equal([ItemType.Sword, ItemType.Suit, ItemType.Pet, ItemType.Hair], map.Keys);
        Assert.Equal([-1, 101, -1, -1], map.Values);
        // The level map includes unowned items, with their -1.
        Assert.Equal(new Dictionary<int, int> { [0] = 0, [1] = 2, [2] = -1 }, db.ToDictionary());
    }

    [Fact]
    public void An_empty_catalogue_cannot_make_a_cloud_snapshot()
    {
        using var game = new GameFixture();
        var db = new MyItemDatabase();
        // An empty catalogue throws instead of yielding an empty map, so no snapshot without items
        // can come out of it.
        Assert.Equal("MyItemInfo null!", Assert.Throws<InvalidOperationException>(() => db.ToDictionary()).Message);
        Assert.Equal("MyItemInfo null!", Assert.Throws<InvalidOperationException>(() => db.SelectedToDictionary()).Message);
    }

    [Fact]
    public void A_cloud_load_sets_and_stores_every_item_and_a_record_without_a_map_changes_nothing()
    {
        using var game = new GameFixture();
        var db = new MyItemDatabase(
        [
            new MyItemInfo { id = 0, itemType = ItemType.Sword, current_upgrade = 0 },
            new MyItemInfo { id = 7, itemType = ItemType.Pet, current_upgrade = 3 },
        ]);
        // The map names only item 0. Item 7 is absent from it, so it drops from level 3 to -1, in
        // the store as well.
        db.LoadFromPlayServices(new SaveData { dictItems = new() { [0] = 5 } });
        Assert.Equal(5, game.Store.GetInt("Sword_0_current_upgrade"));
        Assert.Equal(-1, game.Store.GetInt("Pet_7_current_upgrade"));
        Assert.Equal(-1, db.GetByID(7)!.current_upgrade);

        // A null map is different from a map lacking an item: nothing is reset, and item 0 keeps
        // its 5.
        db.LoadFromPlayServices(new SaveData { dictItems = null! });
        Assert.Equal(5, db.GetByID(0)!.current_upgrade);
    }

    [Fact]
    public void Remove_and_AddTo_edit_the_catalogue_order()
    {
        using var game = new GameFixture();
        var db = new MyItemDatabase([new MyItemInfo { id = 1 }, new MyItemInfo { id = 2 }, new MyItemInfo { id = 3 }]);
        db.AddTo(1);
        Assert.Equal([1, 2, 2, 3], db.items.Select(i => i.id));
        // Of the two entries with id 2 one survives, and 42, which matches nothing, is ignored
        // without an exception.
        db.Remove([2, 3, 42]);
        Assert.Equal([1, 2], db.items.Select(i => i.id));
    }
}
