using System.Globalization;
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Economy;
using Duskblade.Game.Levels;
using Duskblade.Game.Locations;

namespace Duskblade.Game.Ui;

/// <summary>The parts of a built location map.</summary>
public sealed class BuiltLocationMap
{
    public required UIWindow Window { get; init; }
    public required BuiltWindow Frame { get; init; }
    public required TeleportManager Teleport { get; init; }
    public required VesperUI_Pagination Pagination { get; init; }
    public required IReadOnlyList<SelectSlot> PageButtons { get; init; }
    public required IReadOnlyList<SelectScene> Cards { get; init; }
    public required HardMode HardMode { get; init; }
    public required UIButton HardModeButton { get; init; }
    public required BuiltWindow Travel { get; init; }
    public required WindowSelectLocation TravelConfirmation { get; init; }
    public required BuiltWindow Buy { get; init; }
    public required WindowBuyLocation BuyConfirmation { get; init; }
    public required BuiltWindow Locked { get; init; }
    public required BuiltWindow HardModeOffer { get; init; }
    public required WindowSelectLocation HardModeConfirmation { get; init; }
    public required BuiltWindow HardModeNotYet { get; init; }
    public required UIButton CloseButton { get; init; }

    /// <summary>The tiles, in catalogue order (made when the map starts).</summary>
    public IEnumerable<LocationInTeleport> Tiles =>
        Teleport.locations.Select(l => l.GetComponent<LocationInTeleport>()!).Where(t => t != null);
}

/// <summary>
/// Builds the location map under a UI root, a window of the whole screen (hidden until shown):
/// <code>
///  Locations                                                [Close]
///  [ 1 ][ 2 ][ 3 ][ 4 ][ 5 ][ 6 ][ 7 ][ 8 ]
///  [ 9 ][10 ] …                               (rows hang below the row above)
///  [ Arena card ]        [ 1 ][ 2 ] pages           [ Harder round ]
/// </code>
/// One tile per FarmZone location; open tiles travel behind the confirmation, closed ones show
/// the lock window. The fixed-scene cards go along the bottom; the golden room and the boss
/// arenas add theirs through <see cref="Build"/>'s <c>cards</c>. The main menu places it and
/// shows <see cref="BuiltLocationMap.Window"/> from its map button.
/// </summary>
public static class LocationMapBuilder
{
    public const string WindowName = "Window Location Map";
    public const string TileTemplate = "LocationTile";
    public const int Columns = 8;
    public const int RowsPerPage = 4;
    public static readonly Vector2 TileSize = new(130, 96);
    /// <summary>The gap between tiles, in both directions.</summary>
    public const float TileGap = 14f;

    private static readonly Rgba Gold = new(1f, 0.84f, 0.3f);
    private static readonly Rgba Open = new(0.52f, 0.34f, 0.14f);

    /// <summary>Where the <paramref name="index"/>th card of the bottom row goes (the gold mine's item takes a card's place too).</summary>
    public static Vector2 CardPlace(int index) => new(24 + index * (SelectSceneCardBuilder.CardSize.X + 12), -20);

    /// <summary>The cards of the fixed scenes the map offers when the caller names none: the arena.</summary>
    public static readonly IReadOnlyList<FixedSceneCard> DefaultCards =
    [
        new FixedSceneCard("Arena", "Arena", "A dozen zombies", 0, ArenaSceneName, "icon_zombie"),
    ];

    /// <summary>The scene the arena card leads to.</summary>
    public const string ArenaSceneName = "arena";

    /// <param name="reloadScene">The scene the harder round reloads; the running one when null.</param>
    public static BuiltLocationMap Build(World world, SceneObject uiRoot, IReadOnlyList<FixedSceneCard>? cards = null, string? reloadScene = null)
    {
        using var _ = world.BeginBuild();
        world.Templates.Register(TileTemplate, w => BuildTile(w, null));
        var frame = WindowBuilder.Build(world, uiRoot, new WindowOptions
        {
            Name = WindowName, Title = "Locations", Message = "", Size = new Vector2(1240, 690), Fading = false,
            FrameColor = new Rgba(0.1f, 0.08f, 0.13f, 0.97f),
        });
        var close = CornerButton(world, frame.Background.Owner, "Close", "Close");
        close.OnClick.AddSceneListener(frame.Window.HideAlternative);

        // The windows the tiles, cards and the round button open, above the map.
        var (travel, select) = WindowBuilder.BuildConfirmation<WindowSelectLocation>(world, uiRoot, new WindowOptions
        {
            Name = "Window Map Travel", TitleKey = "SelectLocationTitle", MessageKey = "SelectLocationText",
            Size = new Vector2(600, 320), Fading = false, IsDepth100 = true,
        });
        var (buy, buyConfirm) = WindowBuilder.BuildConfirmation<WindowBuyLocation>(world, uiRoot, new WindowOptions
        {
            Name = "Window Map Buy", Title = "Entry", Message = "Pay the entry in gold and go in?",
            Size = new Vector2(600, 320), Fading = false, IsDepth100 = true,
        });
        var locked = WindowBuilder.Build(world, uiRoot, new WindowOptions
        {
            Name = "Window Location Locked", Title = "Closed",
            Message = "This location is still closed. Finish the one before it and open it at its end.",
            Size = new Vector2(600, 320), Fading = false, IsDepth100 = true, Buttons = [new WindowButton("Ok", "Ok")],
        });
        locked.Button("Ok").OnClick.AddSceneListener(locked.Window.HideAlternative);
        var (hardOffer, hardConfirm) = WindowBuilder.BuildConfirmation<WindowSelectLocation>(world, uiRoot, new WindowOptions
        {
            Name = "Window Hard Mode", Title = "A harder round",
            Message = "Begin the chain again in a harder round? Every location closes again but the first, and the zombies of the attack levels hit harder and last longer.",
            Size = new Vector2(700, 380), Fading = false, IsDepth100 = true,
        });
        var notYet = WindowBuilder.Build(world, uiRoot, new WindowOptions
        {
            Name = "Window Hard Mode Not Yet", Title = "A harder round",
            Message = "The harder round opens once the last location is done.",
            Size = new Vector2(600, 300), Fading = false, IsDepth100 = true, Buttons = [new WindowButton("Ok", "Ok")],
        });
        notYet.Button("Ok").OnClick.AddSceneListener(notYet.Window.HideAlternative);
        var coins = uiRoot.GetComponent<CoinsGoldManager>() ?? uiRoot.AddComponent<CoinsGoldManager>();
        if (coins.windowNotEnough == null) LocationOfferBuilder.BuildNotEnoughCoins(world, uiRoot, coins);
        if (coins.windowCongrats == null)
            LocationOfferBuilder.BuildCongrats(world, uiRoot, coins, uiRoot.GetComponent<CrystalsManager>() ?? uiRoot.AddComponent<CrystalsManager>());

        // The tiles: the template laid out as the first tile, copied once per location.
        var tilesObject = world.CreateObject("Tiles", frame.Background.Owner);
        tilesObject.AddComponent<UiWidget>(w => w.Stretch(20, 80, 20, 150));
        var pagesObject = world.CreateObject("Pages", tilesObject);
        pagesObject.AddComponent<UiWidget>(w => w.Stretch());
        var template = BuildTile(world, tilesObject);
        template.Name = "Tile Template";
        template.SetActive(false);
        var teleport = tilesObject.AddComponent<TeleportManager>(t =>
        {
            t.countColumns = Columns;
            t.farmSceneTemplate = template;
            t.tileTemplate = TileTemplate;
            t.rowsPerPage = RowsPerPage;
            t.pagesRoot = pagesObject;
        });
        var pagination = tilesObject.AddComponent<VesperUI_Pagination>(p => p.container = pagesObject);

        // Page buttons, as many as the catalogue's tiles need pages.
        var db = MyLocationDatabase.Instance();
        int tiles = db.GetListLocations(LocationType.FarmZone).Count;
        int pages = Math.Max(1, (tiles + Columns * RowsPerPage - 1) / (Columns * RowsPerPage));
        var pageButtons = new List<SelectSlot>();
        if (pages > 1)
            for (int p = 0; p < pages; p++)
            {
                var b = world.CreateObject("Page Button " + (p + 1), frame.Background.Owner);
                b.AddComponent<UISprite>(s =>
                {
                    // Top left, beside the title: the bottom row is the fixed scenes' cards.
                    s.SetAnchor(UiAnchor.TopLeft);
                    s.Position = new Vector2(24 + p * 76f, 16);
                    s.Size = new Vector2(64, 48);
                    s.Color = new Rgba(0.3f, 0.24f, 0.36f);
                    s.RaycastTarget = true;
                    s.Depth = 1;
                });
                b.AddComponent<UIButton>();
                world.CreateObject("Label", b).AddComponent<UILabel>(l =>
                {
                    l.Stretch();
                    l.FontSize = 28;
                    l.Depth = 2;
                    l.Text = (p + 1).ToString(CultureInfo.InvariantCulture);
                });
                int page = p;
                pageButtons.Add(b.AddComponent<SelectSlot>(s => { s.idSlot = page; s.pagination = pagination; }));
            }
        teleport.OnTilesBuilt += () => pagination.ShowPage(0);

        // The fixed-scene cards, left to right along the bottom.
        var placed = new List<SelectScene>();
        var list = cards ?? DefaultCards;
        for (int i = 0; i < list.Count; i++)
            placed.Add(SelectSceneCardBuilder.Build(world, frame.Background.Owner, list[i],
                CardPlace(i), UiAnchor.BottomLeft, buyConfirm, select));

        // The harder round's button, bottom right, with the round under way.
        var hardObject = world.CreateObject("HardMode", frame.Background.Owner);
        var hardSprite = hardObject.AddComponent<UISprite>(s =>
        {
            s.SetAnchor(UiAnchor.BottomRight);
            s.Position = new Vector2(-24, -20);
            s.Size = new Vector2(300, 110);
            s.Color = new Rgba(0.62f, 0.2f, 0.16f);
            s.Sprite = "panel";
            s.RaycastTarget = true;
            s.Depth = 1;
        });
        var hardButton = hardObject.AddComponent<UIButton>(b => b.Target = hardSprite);
        var hardFade = hardObject.AddComponent<TweenAlpha>(t => { t.From = 1f; t.To = 0.45f; t.Duration = 0.3f; t.Enabled = false; });
        hardFade.Sample(1f);
        world.CreateObject("Icon", hardObject).AddComponent<UISprite>(s =>
        {
            s.SetAnchor(UiAnchor.Left);
            s.Position = new Vector2(14, 0);
            s.Size = new Vector2(64, 64);
            s.Sprite = "icon_star";
            s.Color = Gold;
            s.Depth = 2;
        });
        world.CreateObject("Caption", hardObject).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.TopLeft);
            l.Position = new Vector2(92, 12);
            l.Size = new Vector2(200, 40);
            l.FontSize = 28;
            l.Alignment = UiTextAlign.Left;
            l.Depth = 2;
            l.Text = "Harder round";
        });
        var roundLabel = world.CreateObject("Round", hardObject).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.BottomLeft);
            l.Position = new Vector2(92, -12);
            l.Size = new Vector2(200, 34);
            l.FontSize = 22;
            l.Alignment = UiTextAlign.Left;
            l.Color = Gold;
            l.Depth = 2;
        });
        hardObject.AddComponent<RoundLabel>(r => r.label = roundLabel);
        var hardMode = hardObject.AddComponent<HardMode>(h =>
        {
            h.button = hardButton;
            h.tween = hardFade;
            h.windowSelect = hardConfirm;
            h.eventDelegate = notYet.Window.ShowAlternative;
            h.sceneName = reloadScene ?? "";
        });

        return new BuiltLocationMap
        {
            Window = frame.Window, Frame = frame, Teleport = teleport, Pagination = pagination, PageButtons = pageButtons,
            Cards = placed, HardMode = hardMode, HardModeButton = hardButton, Travel = travel, TravelConfirmation = select,
            Buy = buy, BuyConfirmation = buyConfirm, Locked = locked, HardModeOffer = hardOffer,
            HardModeConfirmation = hardConfirm, HardModeNotYet = notYet, CloseButton = close,
        };
    }

    /// <summary>
    /// The map with the game's fixed scenes along its bottom: the arena, the boss arena of the
    /// furthest chapter whose last location is reached, and the gold mine's item.
    /// </summary>
    public static BuiltLocationMap BuildWithSpecialScenes(World world, SceneObject uiRoot, string reloadScene)
    {
        var cards = new List<FixedSceneCard>(DefaultCards);
        var db = MyLocationDatabase.Instance();
        for (int chapter = 5; chapter >= 1; chapter--)
        {
            if (!Scenes.Special.BossArenas.IsOpen(db, chapter)) continue;
            var scene = Scenes.Special.SpecialScenes.BossScene(chapter);
            if (world.Scenes.Contains(scene))
                cards.Add(new FixedSceneCard("Boss" + chapter.ToString(CultureInfo.InvariantCulture),
                    "Boss of chapter " + chapter.ToString(CultureInfo.InvariantCulture), "A foe far bigger than a zombie", 0, scene, "icon_attack"));
            break;
        }
        var map = Build(world, uiRoot, cards, reloadScene: reloadScene);
        if (world.Scenes.Contains(Scenes.Special.SpecialScenes.GoldMineScene))
            MiningLocationBuilder.Build(map.Frame.Background.Owner, SelectSceneCardBuilder.CardSize, CardPlace(cards.Count));
        return map;
    }

    /// <summary>
    /// Places the map in a menu: the menu's map button opens it, and on the automatic player the
    /// map begins the harder round once the last location is done (the menu's own player enters
    /// the world). Returns the map.
    /// </summary>
    public static BuiltLocationMap PlaceInMenu(World world, SceneObject uiRoot, UIButton mapButton, string menuScene, bool autoplay)
    {
        var map = BuildWithSpecialScenes(world, uiRoot, menuScene);
        mapButton.IsEnabled = true;
        mapButton.OnClick.AddSceneListener(map.Window.ShowAlternative);
        if (autoplay)
            world.CreateObject("Map Auto Player").AddComponent<Scenes.MainMenu.MapAutoPlayer>(a => a.map = map);
        return map;
    }

    /// <summary>
    /// One tile: a frame pressable as a button, the location's number (the tile's first label),
    /// a lock while it is closed, and the fade that brightens it when it opens. Its placement is
    /// the first column of the first row; the map moves each copy to its own.
    /// </summary>
    private static SceneObject BuildTile(World world, SceneObject? parent)
    {
        var o = world.CreateObject("Location Tile", parent);
        var frame = o.AddComponent<UISprite>(s =>
        {
            s.AnchorMin = new Vector2(0, 0);
            s.AnchorMax = new Vector2(1f / Columns, 0);
            s.Pivot = new Vector2(0.5f, 0f);
            s.Size = new Vector2(-TileGap, TileSize.Y);
            s.Position = new Vector2(0, TileGap);
            s.Color = Open;
            s.Sprite = "panel";
            s.RaycastTarget = true;
            s.Depth = 1;
        });
        var button = o.AddComponent<UIButton>(b => b.Target = frame);
        var number = world.CreateObject("Number", o).AddComponent<UILabel>(l =>
        {
            l.Stretch();
            l.FontSize = 44;
            l.Color = Gold;
            l.Depth = 3;
        });
        var lockIcon = world.CreateObject("Lock", o).AddComponent<UISprite>(s =>
        {
            s.Size = new Vector2(44, 44);
            s.Sprite = "icon_lock";
            s.Color = new Rgba(0.75f, 0.72f, 0.8f);
            s.Depth = 2;
        });
        var fade = o.AddComponent<TweenAlpha>(t => { t.From = 0.4f; t.To = 1f; t.Duration = 0.25f; t.Enabled = false; });
        fade.Sample(0f);
        var tile = o.AddComponent<LocationInTeleport>(t =>
        {
            t.labelLevelNum = number;
            t.tweenAlpha = fade;
        });
        o.AddComponent<TileLock>(l => { l.tile = tile; l.lockIcon = lockIcon.Owner; });
        button.OnClick.AddSceneListener(tile.OnClickItem);
        // The map's windows are found when the tile is made: the first of each kind under the UI root.
        o.AddComponent<TileWindows>(w => w.tile = tile);
        return o;
    }

    /// <summary>Shows the lock while the tile's location is closed.</summary>
    private sealed class TileLock : Component
    {
        public LocationInTeleport? tile;
        public SceneObject? lockIcon;

        protected override void Update()
        {
            bool open = tile?.IsAccessible() ?? false;
            if (lockIcon != null && lockIcon.ActiveSelf == open) lockIcon.SetActive(!open);
        }
    }

    /// <summary>Hands a spawned tile the map's travel confirmation and lock window.</summary>
    private sealed class TileWindows : Component
    {
        public LocationInTeleport? tile;

        protected override void Awake()
        {
            if (tile == null) return;
            tile.windowSelect ??= World.Find("Window Map Travel")?.GetComponent<WindowSelectLocation>();
            tile.windowLockLocation ??= World.Find("Window Location Locked")?.GetComponent<UIWindow>();
        }
    }

    private static UIButton CornerButton(World world, SceneObject parent, string name, string key)
    {
        var b = world.CreateObject("Button" + name, parent);
        b.AddComponent<UISprite>(s =>
        {
            s.SetAnchor(UiAnchor.TopRight);
            s.Position = new Vector2(-20, 18);
            s.Size = new Vector2(160, 52);
            s.Color = new Rgba(0.55f, 0.38f, 0.16f);
            s.RaycastTarget = true;
            s.Depth = 1;
        });
        var button = b.AddComponent<UIButton>();
        world.CreateObject("Label", b).AddComponent<UILabel>(l => { l.Stretch(); l.FontSize = 26; l.Depth = 2; l.Key = key; });
        return button;
    }
}

/// <summary>The round under way ("Round 2"), on the map's harder-round button and in the HUD.</summary>
public sealed class RoundLabel : Component
{
    public UILabel? label;
    /// <summary>Show nothing in the first round.</summary>
    public bool hideFirstRound;

    protected override void Start()
    {
        int round = MyLocationDatabase.Instance().GetCurrentHardMode();
        if (label == null) return;
        label.Text = hideFirstRound && round <= 1 ? "" : "Round " + round.ToString(CultureInfo.InvariantCulture);
    }
}
