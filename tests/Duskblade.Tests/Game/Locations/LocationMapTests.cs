/*
 * Exercises the location map from its grid of tiles to the confirmed journey: tiles and cards open
 * windows, and a scene loads once Ok is pressed. MapKit builds a small catalogue, registers a
 * "menu" scene holding the map, loads it and counts the loads that follow. Tests press buttons,
 * step a few frames, then read the windows, the store and the loaded scene's name. Some register a
 * "menu" of their own to use the full catalogue or other cards. The harder-round tests write
 * progress to the store and load the menu, so the map is built anew from it.
 */
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Levels;
using Duskblade.Game.Locations;
using Duskblade.Game.Services;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Locations;

public class LocationMapTests
{
    /// <summary>A menu-like scene "menu" holding the map, over a catalogue of <paramref name="farm"/> FarmZone locations and one gold mine.</summary>
    private sealed class MapKit : IDisposable
    {
        public readonly GameFixture Game = new();
        public readonly MyLocationDatabase Db;
        /// <summary>
        /// Set by Build at each load of "menu", so after a reload it refers to the new map; a
        /// reference taken earlier still points at the old one.
        /// </summary>
        public BuiltLocationMap Map = null!;
        /// <summary>
        /// Stays null unless the kit is made with withCloud.
        /// </summary>
        public FakeCloud? Cloud;
        /// <summary>
        /// Counts scene loads since the constructor finished, or since a test last set it to 0.
        /// </summary>
        public int Loads;
        public string? LoadedScene;

        public MapKit(int farm, bool withCloud = false)
        {
            // Ids count from 0 while level numbers and scene names count from 1: id 2 is level 3,
            // scene "3", price 210. Only id 0 starts open, with an upgrade of 1 against -1 for the
            // rest. The gold mine takes the next free id and gives the tests a location that must
            // not get a tile.
            Db = new MyLocationDatabase(Game.Services)
            {
                locations = Enumerable.Range(0, farm).Select(i => new MyLocationInfo
                {
                    id = i, lvl_num = i + 1, cost = 70 * (i + 1), current_upgrade = i == 0 ? 1 : -1,
                    locationType = LocationType.FarmZone, scene = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                }).Append(new MyLocationInfo { id = farm, lvl_num = 1, cost = 0, locationType = LocationType.GoldMine, scene = "mine" }).ToList(),
            };
            // The target scenes are empty, since the tests only need the load itself to succeed
            // and report its name.
            for (int i = 1; i <= farm; i++) World.Scenes.Register(i.ToString(System.Globalization.CultureInfo.InvariantCulture), _ => { });
            World.Scenes.Register("arena", _ => { });
            World.Scenes.Register("menu", Build);
            World.SceneLoaded += name => { Loads++; LoadedScene = name; };
            // The cloud object is made and kept before "menu" loads, so it is already there when
            // the map is built and is still there afterwards for the test to raise a copy on.
            if (withCloud)
            {
                var o = World.CreateObject("IAP");
                o.Tag = "IAPManager";
                World.Keep(o);
                Cloud = o.AddComponent<FakeCloud>();
            }
            Assert.True(World.LoadScene("menu"));
            World.StepFrames(2);
            // The load of "menu" above has been counted too, so both records are cleared and a
            // test begins at zero.
            Loads = 0;
            LoadedScene = null;
        }

        public World World => Game.World;

        private void Build(World world)
        {
            var root = world.CreateObject("UI Root");
            root.Tag = UIManager.UiRootTag;
            root.AddComponent<UiRoot>();
            root.AddComponent<UIManager>(m => m.isMainMenu = true);
            root.AddComponent<CoinsGoldManager>();
            root.AddComponent<CrystalsManager>();
            Map = LocationMapBuilder.Build(world, root, [new FixedSceneCard("Arena", "Arena", "", 200, "arena", "icon_zombie")]);
            // The window starts open, so tests can press tiles at once without going through a
            // menu button.
            Map.Window.startHidden = false;
        }

        /// <summary>
        /// Makes a new list from the current map at each call, so reading it again after a reload
        /// gives the new tiles.
        /// </summary>
        public List<LocationInTeleport> Tiles => Map.Tiles.ToList();

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Seven_locations_in_three_columns_make_rows_of_three_three_and_one_each_row_hanging_below_the_one_above()
    {
        using var game = new GameFixture();
        var db = new MyLocationDatabase(game.Services);
        db.FillLocations();
        db.locations.RemoveRange(7, db.locations.Count - 7);
        // A boss location placed among the first seven must be passed over: the tiles still have
        // to read 1 to 7, with no gap and no eighth tile.
        db.locations.Insert(3, new MyLocationInfo { id = 100, lvl_num = 1, locationType = LocationType.Bosses, scene = "boss" });
        var world = game.World;
        world.Templates.Register("Tile", w =>
        {
            var o = w.CreateObject("Tile");
            o.AddComponent<UISprite>(s =>
            {
                // The template is half the width, 80 high and 10 from the top. The manager has to
                // replace the half by a third for three columns, but keep the height, the gap and
                // the 10 taken off the width.
                s.AnchorMin = Vector2.Zero;
                s.AnchorMax = new Vector2(0.5f, 0f);
                s.Pivot = new Vector2(0.5f, 0f);
                s.Position = new Vector2(0, 10);
                s.Size = new Vector2(-10, 80);
            });
            o.AddComponent<LocationInTeleport>();
            return o;
        });
        var map = world.CreateObject("Map");
        map.AddComponent<UiWidget>(w => w.Stretch());
        var template = world.Spawn("Tile", parent: map)!;
        var teleport = map.AddComponent<TeleportManager>(t => { t.countColumns = 3; t.database = db; t.farmSceneTemplate = template; t.tileTemplate = "Tile"; });
        world.StepFrames(2);

        Assert.Equal(7, teleport.locations.Count);
        // The spawned template only lends its shape; it must be gone afterwards, or it would show
        // as an extra tile.
        Assert.True(template.IsDestroyed);
        var rects = teleport.locations.Select(l => l.GetComponent<UIRect>()!.Rect).ToList();
        var tiles = teleport.locations.Select(l => l.GetComponent<LocationInTeleport>()!).ToList();
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], tiles.Select(t => t.locationInfo!.lvl_num));
        // Columns of a third of the width each; rows of 3, 3 and 1.
        Assert.Equal([0, 1, 2, 0, 1, 2, 0], rects.Select(r => (int)MathF.Round(r.X / (1280f / 3f))));
        // A row takes 90, the height of 80 and the gap of 10, and the first starts at 10. Tops at
        // 10, 100 and 190 therefore give rows 0, 1 and 2.
        Assert.Equal([0, 0, 0, 1, 1, 1, 2], rects.Select(r => (int)MathF.Round((r.Y - 10f) / 90f)));
        // Tiles 3 to 6 hang below tiles 0 to 3, the template's gap kept.
        for (int i = 0; i < 7; i++)
        {
            // With three columns the tile above number i is number i - 3, so tile 6 hangs below
            // tile 3, and the first three have none.
            Assert.Same(i < 3 ? null : tiles[i - 3], tiles[i].tileAbove);
            if (i >= 3) Assert.Equal(rects[i - 3].Bottom + 10f, rects[i].Y, 3);
        }
        Assert.All(rects, r => Assert.Equal(1280f / 3f - 10f, r.Width, 3));
    }

    [Fact]
    public void A_closed_tile_shows_the_lock_and_an_open_one_travels_only_when_confirmed()
    {
        using var kit = new MapKit(10);
        var tiles = kit.Tiles;
        Assert.Equal(10, tiles.Count); // the gold mine has no tile
        Assert.True(tiles[0].IsAccessible());
        Assert.False(tiles[1].IsAccessible());
        Assert.True(tiles[0].labelLevelNum!.Owner.ActiveSelf);
        Assert.False(tiles[1].labelLevelNum!.Owner.ActiveSelf);

        tiles[1].GetComponent<UIButton>()!.Press();
        Assert.True(kit.Map.Locked.Window.IsOpen);
        Assert.False(kit.Map.Travel.Window.IsOpen);
        LocationChainKit.Press(kit.Map.Locked, "Ok");

        tiles[0].GetComponent<UIButton>()!.Press();
        Assert.True(kit.Map.Travel.Window.IsOpen);
        LocationChainKit.Press(kit.Map.Travel, "No");
        kit.World.StepFrames(2);
        Assert.Equal(0, kit.Loads);
        // Answering No must also drop the tile's Ok handler; one left behind would run together
        // with the handler of the next tile pressed.
        Assert.False(kit.Map.TravelConfirmation.HasOkSubscribers);

        tiles[0].GetComponent<UIButton>()!.Press();
        LocationChainKit.Press(kit.Map.Travel, "Ok");
        kit.World.StepFrames(2);
        Assert.Equal("1", kit.LoadedScene);
    }

    [Fact]
    public void A_newer_cloud_copy_reaching_location_id_5_opens_the_tiles_of_ids_0_to_5()
    {
        using var kit = new MapKit(10, withCloud: true);
        kit.Cloud!.Raise(new SaveData { lastLocatinID = 5 });
        var open = kit.Tiles.Select(t => t.IsAccessible()).ToList();
        // The id in the copy is included: 5 opens six tiles, levels 1 to 6. The store is checked
        // next, so the progress is saved as well as shown.
        Assert.Equal([true, true, true, true, true, true, false, false, false, false], open);
        for (int id = 0; id < 10; id++)
            Assert.Equal(id <= 5 ? 1 : 0, kit.Game.Store.GetInt(SaveKeys.LocationUpgrade(LocationType.FarmZone, id)));
        Assert.True(kit.Tiles[5].labelLevelNum!.Owner.ActiveSelf);
    }

    [Fact]
    public void Forty_tiles_take_two_pages_and_the_page_buttons_switch_between_them()
    {
        using var kit = new MapKit(40);
        Assert.Equal(2, kit.Map.Teleport.Pages.Count);
        Assert.Equal(2, kit.Map.PageButtons.Count);
        // A page holds 32 tiles, so 40 split into 32 and 8, and tile 32 is the first of the second
        // page.
        Assert.Equal(32, kit.Map.Teleport.Pages[0].Children.Count);
        Assert.Equal(8, kit.Map.Teleport.Pages[1].Children.Count);
        Assert.True(kit.Map.Teleport.Pages[0].ActiveSelf);
        Assert.False(kit.Map.Teleport.Pages[1].ActiveSelf);
        // Each page starts at the top again.
        Assert.Equal(kit.Tiles[0].GetComponent<UIRect>()!.Rect.Y, kit.Tiles[32].GetComponent<UIRect>()!.Rect.Y, 3);

        kit.Map.PageButtons[1].GetComponent<UIButton>()!.Press();
        Assert.False(kit.Map.Teleport.Pages[0].ActiveSelf);
        Assert.True(kit.Map.Teleport.Pages[1].ActiveSelf);
        kit.Map.PageButtons[0].GetComponent<UIButton>()!.Press();
        Assert.True(kit.Map.Teleport.Pages[0].ActiveSelf);

        // Twenty tiles fit on one page, and then no page buttons are made at all.
        using var small = new MapKit(20);
        Assert.Empty(small.Map.PageButtons);
        Assert.Single(small.Map.Teleport.Pages);
    }

    [Fact]
    public void A_priced_fixed_scene_card_charges_at_every_entry_and_a_short_purse_gets_the_not_enough_window()
    {
        using var kit = new MapKit(3);
        var card = kit.Map.Cards[0];
        var coins = kit.World.FindWithTag(UIManager.UiRootTag)!.GetComponent<CoinsGoldManager>()!;
        Assert.True(card.costBuyObject!.ActiveSelf);
        Assert.Equal("200", card.costBuyLabel!.Text);

        // With 150 coins against a price of 200 the purchase window stays shut and the coin
        // manager's own window opens instead.
        coins.PlusCoins(150);
        card.GetComponent<UIButton>()!.Press();
        Assert.False(kit.Map.Buy.Window.IsOpen);
        Assert.True(coins.windowNotEnough!.IsOpen);

        // The purse now holds 150 + 300 = 450. No leaves it at 450; Ok takes 200, and the 250 left
        // must be in the store once the arena has loaded.
        coins.PlusCoins(300);
        card.GetComponent<UIButton>()!.Press();
        Assert.True(kit.Map.Buy.Window.IsOpen);
        LocationChainKit.Press(kit.Map.Buy, "No");
        Assert.Equal(450, coins.GetCoins());
        card.GetComponent<UIButton>()!.Press();
        LocationChainKit.Press(kit.Map.Buy, "Ok");
        kit.World.StepFrames(2);
        Assert.Equal("arena", kit.LoadedScene);
        Assert.Equal("250", kit.Game.Store.GetString(SaveKeys.CoinsGold));
    }

    [Theory]
    [InlineData(7, null)]
    [InlineData(8, "Boss1")]
    [InlineData(20, "Boss2")]
    public void The_map_offers_the_boss_arena_of_the_furthest_chapter_reached_and_the_gold_mine(int furthestLevel, string? boss)
    {
        using var game = new GameFixture();
        var world = game.World;
        Duskblade.Game.Scenes.GameStartup.LoadCatalogues(world);
        Duskblade.Game.Scenes.Locations.LocationBuilder.RegisterAll(world);
        Duskblade.Game.Scenes.Special.SpecialScenes.Register(world);
        var db = MyLocationDatabase.Instance();
        // Opens every farm location up to the furthest level in the store, then refreshes the
        // catalogue so that it picks up the values just written.
        foreach (var l in db.GetListLocations(LocationType.FarmZone).Where(l => l.lvl_num <= furthestLevel))
            game.Store.SetInt(SaveKeys.LocationUpgrade(LocationType.FarmZone, l.id), 1);
        db.RefreshAll();
        world.Scenes.Register("menu", w =>
        {
            var root = w.CreateObject("UI Root");
            root.Tag = UIManager.UiRootTag;
            root.AddComponent<UiRoot>();
            root.AddComponent<CoinsGoldManager>();
            LocationMapBuilder.BuildWithSpecialScenes(w, root, "menu").Window.startHidden = false;
        });
        world.LoadScene("menu");
        world.StepFrames(2);
        var scenes = world.FindObjectsOfType<SelectScene>().Select(c => c.sceneName).ToList();
        // Only the boss of the furthest chapter is offered: at level 20 the list holds Boss2 and
        // no Boss1, and at level 7 the arena stands alone.
        Assert.Equal(boss == null ? ["arena"] : ["arena", boss], scenes);
        Assert.Single(world.FindObjectsOfType<MiningLocation>());
    }

    [Fact]
    public void A_free_card_travels_behind_the_confirmation()
    {
        using var game = new GameFixture();
        var world = game.World;
        new MyLocationDatabase(game.Services).FillLocations();
        world.Scenes.Register("arena", _ => { });
        string? loaded = null;
        // Each load overwrites the name, so it reads "menu" first and must end as "arena".
        world.SceneLoaded += n => loaded = n;
        world.Scenes.Register("menu", w =>
        {
            var root = w.CreateObject("UI Root");
            root.Tag = UIManager.UiRootTag;
            root.AddComponent<UiRoot>();
            root.AddComponent<CoinsGoldManager>();
            LocationMapBuilder.Build(w, root).Window.startHidden = false;
        });
        world.LoadScene("menu");
        world.StepFrames(2);
        var card = world.FindObjectsOfType<SelectScene>().Single();
        // Without a price the cost display is hidden, and the press leads to the travel window,
        // not the purchase window.
        Assert.False(card.costBuyObject!.ActiveSelf);
        card.GetComponent<UIButton>()!.Press();
        var travel = world.Find("Window Map Travel")!.GetComponent<WindowSelectLocation>()!;
        travel.OnClickOk();
        world.StepFrames(2);
        Assert.Equal("arena", loaded);
    }

    [Fact]
    public void The_harder_round_button_keeps_its_own_action_until_the_last_location_is_done()
    {
        using var kit = new MapKit(5);
        Assert.False(kit.Map.HardMode.IsOffering);
        // While no harder round is on offer, the same button opens the "not yet" window; the offer
        // itself must stay shut.
        kit.Map.HardModeButton.Press();
        Assert.True(kit.Map.HardModeNotYet.Window.IsOpen);
        Assert.False(kit.Map.HardModeOffer.Window.IsOpen);
    }

    [Fact]
    public void Declining_the_harder_round_changes_nothing_and_two_rounds_raise_the_number_from_1_to_3()
    {
        using var kit = new MapKit(5);
        var store = kit.Game.Store;
        // Marks all five locations and the whole chain as done, then loads the menu again, because
        // the button's offer is checked on a map built after the store was written.
        void FinishChain()
        {
            for (int id = 0; id < 5; id++) store.SetInt(SaveKeys.LocationUpgrade(LocationType.FarmZone, id), 1);
            store.SetInt(SaveKeys.AllLocationsCompleted, 1);
            Assert.True(kit.World.LoadScene("menu"));
            kit.World.StepFrames(2);
            Assert.True(kit.Map.HardMode.IsOffering);
        }
        FinishChain();
        // Copies every key with its integer value, so the comparison after No catches an added or
        // removed key as well as a changed number.
        var before = store.Keys.ToDictionary(k => k, k => store.GetInt(k));
        kit.Map.HardModeButton.Press();
        Assert.True(kit.Map.HardModeOffer.Window.IsOpen);
        LocationChainKit.Press(kit.Map.HardModeOffer, "No");
        kit.World.StepFrames(2);
        Assert.Equal(before, store.Keys.ToDictionary(k => k, k => store.GetInt(k)));
        Assert.True(kit.Map.HardMode.IsOffering);
        Assert.Equal(1, kit.Db.GetCurrentHardMode());

        // FinishChain loaded the menu too, so the count is cleared to show that accepting causes
        // exactly one load.
        kit.Loads = 0;
        kit.Map.HardModeButton.Press();
        LocationChainKit.Press(kit.Map.HardModeOffer, "Ok");
        kit.World.StepFrames(2);
        Assert.Equal(1, kit.Loads);
        Assert.Equal("menu", kit.LoadedScene);
        Assert.Equal(2, kit.Db.GetCurrentHardMode());
        Assert.Equal(0, store.GetInt(SaveKeys.AllLocationsCompleted));
        // Accepting closes the chain again except for its first location; the tiles are read from
        // the map that the reload built.
        Assert.Equal([true, false, false, false, false], kit.Tiles.Select(t => t.IsAccessible()));
        Assert.False(kit.Map.HardMode.IsOffering);
        Assert.Equal("Round 2", kit.Map.HardModeButton.Owner.Find("Round")!.GetComponent<UILabel>()!.Text);

        // The completed mark was reset to 0 by the new round, so the chain has to be finished
        // again before the button offers round 3.
        FinishChain();
        kit.Map.HardModeButton.Press();
        LocationChainKit.Press(kit.Map.HardModeOffer, "Ok");
        kit.World.StepFrames(2);
        Assert.Equal(3, kit.Db.GetCurrentHardMode());
        // Attack-level zombies of the third round: five times the attack and health of the first.
        Assert.Equal(5 * AttackLevelController.ScaledAttack(20, 3f, 1), AttackLevelController.ScaledAttack(20, 3f, kit.Db.GetCurrentHardMode()));
    }
}

public class LocationMapInMenuTests
{
    [Fact]
    public void In_a_menu_the_map_button_opens_the_map_and_the_automatic_player_begins_the_harder_round_there()
    {
        using var game = new GameFixture();
        var world = game.World;
        new MyLocationDatabase(game.Services).FillLocations();
        game.Store.SetInt(SaveKeys.AllLocationsCompleted, 1);
        // Filled in by the scene builders below, so these are null until "menu" has been loaded.
        BuiltLocationMap? map = null;
        UIButton? mapButton = null;
        world.Scenes.Register("menu", w =>
        {
            var root = w.CreateObject("UI Root");
            root.Tag = UIManager.UiRootTag;
            root.AddComponent<UiRoot>();
            root.AddComponent<UIManager>(m => m.isMainMenu = true);
            root.AddComponent<CoinsGoldManager>();
            var b = w.CreateObject("Map", root);
            b.AddComponent<UISprite>(s => s.RaycastTarget = true);
            // The button starts disabled, so finding it enabled after the load shows that
            // PlaceInMenu switched it on.
            mapButton = b.AddComponent<UIButton>(x => x.IsEnabled = false);
            map = LocationMapBuilder.PlaceInMenu(w, root, mapButton, "menu", autoplay: false);
        });
        world.LoadScene("menu");
        world.StepFrames(2);
        Assert.True(mapButton!.IsEnabled);
        Assert.False(map!.Window.IsOpen);
        mapButton.Press();
        Assert.True(map.Window.IsOpen);

        // Registers "menu" a second time under the same name; the next load uses this builder,
        // which turns the map's automatic player on.
        world.Scenes.Register("menu", w =>
        {
            var root = w.CreateObject("UI Root");
            root.Tag = UIManager.UiRootTag;
            root.AddComponent<UiRoot>();
            root.AddComponent<UIManager>(m => m.isMainMenu = true);
            root.AddComponent<CoinsGoldManager>();
            var b = w.CreateObject("Map", root);
            b.AddComponent<UISprite>(s => s.RaycastTarget = true);
            map = LocationMapBuilder.PlaceInMenu(w, root, b.AddComponent<UIButton>(), "menu", autoplay: true);
        });
        world.LoadScene("menu");
        // Two seconds give the automatic player time to open the map, accept the offer and let the
        // menu load again.
        world.StepSeconds(2f);
        var auto = world.FindObjectsOfType<Duskblade.Game.Scenes.MainMenu.MapAutoPlayer>().Single();
        // The completed mark set at the start makes the round available, and 2 shows that it was
        // begun once; a repeat would give 3.
        Assert.True(2 == MyLocationDatabase.Instance().GetCurrentHardMode(), $"rounds begun {auto.RoundsBegun}, offering {map!.HardMode.IsOffering}, scene {world.ActiveSceneName}");
        Assert.Equal(0, game.Store.GetInt(SaveKeys.AllLocationsCompleted));
        Assert.Equal("menu", world.ActiveSceneName);
        // The menu's own automatic player enters the world; the map's does not travel.
        Assert.Equal(0, world.FindObjectsOfType<Duskblade.Game.Scenes.MainMenu.MapAutoPlayer>().Single().Travels);
    }
}
