/*
 * Builds the main menu scene: a 3D stage with the turning heroine and, over it, a UI tree of start
 * window, main page, shop, loading window and ads. Register ties Build to the scene name. Build
 * makes the stage first, then the UI root, which the windows hang from, then the page's widgets,
 * and wires buttons once the windows they open exist. Start swaps the start window for the main
 * one, while Play calls EnterWorld, which shares an object with the LoadScene that holds the
 * loading bar. The builder keeps nothing but its name and colours between calls; the parts made
 * are handed back in a BuiltMainMenu.
 */
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Animation;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Locations;
using Duskblade.Game.Scenes.Templates;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes.MainMenu;

/// <summary>The parts of the built main menu, for tests and for the screens that fill its places.</summary>
public sealed class BuiltMainMenu
{
    public required UIManager Manager { get; init; }
    public required UIWindow StartMenu { get; init; }
    public required UIButton StartButton { get; init; }
    public required UIWindow MainMenu { get; init; }
    public required UIButton PlayButton { get; init; }
    /// <summary>
    /// Carries no text when built; the handler Build puts on EnterWorld.OnTargetChanged writes it.
    /// </summary>
    public required UILabel PlayLocationLabel { get; init; }
    public required EnterWorld EnterWorld { get; init; }
    public required LoadScene Loader { get; init; }
    /// <summary>
    /// Found by walking up from the progress bar, since the loading window's builder hands back the
    /// bar and not the window.
    /// </summary>
    public required UIWindow LoadingWindow { get; init; }
    public required UIButton ShopButton { get; init; }
    public required UIWindow Shop { get; init; }
    /// <summary>The places of what comes later: disabled until their screens exist.</summary>
    public required UIButton MapButton { get; init; }
    public required UIButton SettingsButton { get; init; }
    public required UIButton RatingButton { get; init; }
    public required UIButton BuffsButton { get; init; }
    /// <summary>The area under the heroine kept for the buff panel.</summary>
    public required UiWidget BuffsPlace { get; init; }
    /// <summary>The heroine as the menu shows her (she turns slowly on her stand).</summary>
    public required SceneObject Character { get; init; }
    /// <summary>The frame of the character view, the middle of the screen.</summary>
    public required UiWidget CharacterView { get; init; }
}

/// <summary>
/// The main menu, scene "MainMenu", laid out for the 1280×720 screen:
/// <code>
///  Level/experience                                   gold  crystals
///  [ Shop      ]        ┌─────────────┐            Health   Damage …
///  [ Map       ]        │  the heroine│
///  [ Settings  ]        │   (turning) │
///  [ Rating    ]        └─────────────┘
///                    [  buffs place  ]              [   PLAY    ]
///                                                    Location N
/// </code>
/// It opens at the start menu (the title and Start); Start shows the main page. Play enters the
/// furthest location opened through the loading window.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// Taken from UIManager, so the registered scene name and the one used there cannot drift
    /// apart.
    /// </summary>
    public const string Name = UIManager.MainMenuScene;

    private static readonly Rgba Gold = new(1f, 0.8f, 0.25f);
    /// <summary>
    /// Also fills the experience bar, so a change here recolours more than the crystal counter.
    /// </summary>
    private static readonly Rgba Crystal = new(0.45f, 0.85f, 1f);
    private static readonly Rgba Panel = new(0.08f, 0.07f, 0.1f, 0.72f);
    private static readonly Rgba ButtonColour = new(0.55f, 0.38f, 0.16f);

    /// <summary>
    /// The autoplay flag is read inside the callback, when the scene is built, and not at
    /// registration; GameServices.Current must be set by then.
    /// </summary>
    public static void Register(World world) => world.Scenes.Register(Name, w => Build(w, GameServices.Current.Autoplay));

    /// <summary>
    /// Creates the whole menu in the given world and returns its parts. With autoplay true the only
    /// difference is one more component, MenuAutoPlayer, on the flow object.
    /// </summary>
    public static BuiltMainMenu Build(World world, bool autoplay = false)
    {
        // Stays open until the method returns, so the stage, the windows and the wiring all fall
        // within one build batch.
        using var batch = world.BeginBuild();
        var character = BuildStage(world);

        // The common parent of the windows and the home of the coin, crystal and potion managers.
        // It is made before any window because each window builder below takes it as parent.
        var uiRoot = world.CreateObject("UI Root");
        uiRoot.Layer = Layers.Ui;
        uiRoot.Tag = UIManager.UiRootTag;
        uiRoot.AddComponent<UiRoot>();
        var manager = uiRoot.AddComponent<UIManager>(m => { m.isMainMenu = true; m.isGame = false; });
        uiRoot.AddComponent<CoinsGoldManager>();
        uiRoot.AddComponent<CrystalsManager>();
        uiRoot.AddComponent<PotionsManager>();

        // A full-screen window with no message and a fully transparent frame: it serves as a
        // container, so the 3D stage shows through behind the page.
        var main = WindowBuilder.Build(world, uiRoot, new WindowOptions
        {
            Name = "Window Main Menu",
            Message = "",
            Size = new Vector2(1280, 720),
            Modal = false,
            FrameColor = new Rgba(0, 0, 0, 0),
        });
        // The invisible background covers the whole 1280×720 screen, so it is kept from catching
        // the pointer.
        main.Background.RaycastTarget = false;
        var start = BuildStartMenu(world, uiRoot);

        // The page's widgets are parented to the window's background object and so belong to the
        // main window, not to the root.
        var page = main.Background.Owner;
        Counters(world, page);
        LevelBar(world, page);
        Stats(world, page);
        // Only a frame with a size and a place; the heroine herself is a 3D object from
        // BuildStage, not a child of this widget.
        var view = world.CreateObject("CharacterView", page).AddComponent<UiWidget>(w =>
        {
            w.Size = new Vector2(420, 470);
            w.Position = new Vector2(0, -20);
        });
        world.CreateObject("Name", view.Owner).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.Top);
            l.Size = new Vector2(300, 40);
            l.FontSize = 30;
            l.Color = Gold;
            l.Text = "Lyra";
        });

        // Top of the next side button, moved on by each call of Side: Shop 150, Map 238, Settings
        // 326, Rating 414.
        float y = 150;
        // The order of the calls is the order on screen. The name goes into the object's name, the
        // key into the label, so the two may differ, as they do for Map.
        UIButton Side(string name, string key, bool enabled)
        {
            var b = MenuButton(world, page, name, key, UiAnchor.TopLeft, new Vector2(40, y), new Vector2(260, 70), 30);
            b.IsEnabled = enabled;
            // 70 for the button's height and 18 for the gap; change it together with the size
            // above.
            y += 88;
            return b;
        }
        var shopButton = Side("Shop", "Shop", true);
        // Places of the screens still to come; each one's change enables its button.
        var mapButton = Side("Map", "LocationMap", false);
        var settingsButton = Side("Settings", "Settings", false);
        var ratingButton = Side("Rating", "Rating", false);

        // The buff panel goes here, under the heroine, so the buffs are chosen on the way to Play.
        var buffsPlace = world.CreateObject("BuffsPlace", page).AddComponent<UiWidget>(w =>
        {
            w.SetAnchor(UiAnchor.Bottom);
            w.Position = new Vector2(0, -24);
            w.Size = new Vector2(520, 110);
        });
        var buffsButton = MenuButton(world, buffsPlace.Owner, "Buffs", "Buffs", UiAnchor.Center, Vector2.Zero, new Vector2(260, 70), 30);
        buffsButton.IsEnabled = false;

        // Raised 72 from the bottom edge to leave room for the location label, which is 40 tall
        // and starts at 28, so it ends at 68.
        var play = MenuButton(world, page, "Play", "Play", UiAnchor.BottomRight, new Vector2(-48, -72), new Vector2(320, 110), 48);
        play.NormalColor = new Rgba(0.75f, 0.3f, 0.18f);
        var playLocation = world.CreateObject("PlayLocation", page).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.BottomRight);
            l.Position = new Vector2(-48, -28);
            l.Size = new Vector2(320, 40);
            l.FontSize = 26;
            l.Color = Gold;
        });

        var shop = ShopBuilder.Build(uiRoot);
        shopButton.OnClick.AddSceneListener(shop.ShowAlternative);

        var bar = LoadingWindowBuilder.Build(world, uiRoot);
        // One object carries both the loader and EnterWorld; the loader gets its progress bar
        // here, before Play can be pressed.
        var enter = world.CreateObject("Enter World", uiRoot);
        var loader = enter.AddComponent<LoadScene>(l => l.progressBar = bar);
        var enterWorld = enter.AddComponent<EnterWorld>();
        play.OnClick.AddSceneListener(enterWorld.Enter);
        // The label changes only when this event fires. A target with lvl_num 3 gives "Location
        // 3", and no target clears the text; the invariant culture keeps the number's form the
        // same on every system.
        enterWorld.OnTargetChanged += () =>
            playLocation.Text = enterWorld.locationInfo is { } l ? "Location " + l.lvl_num.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        AdsBuilder.Build(world, uiRoot);

        // Has no UI parent: it holds the components that steer between the windows, and they get
        // their windows and buttons by reference.
        var flow = world.CreateObject("Menu Flow");
        flow.AddComponent<LoadMainMenu>(l => { l.startMenu = start.Window; l.mainMenu = main.Window; });
        // Looked up by the name BuildStartMenu gives its WindowButton, so the two strings must
        // stay equal.
        var startButton = start.Button("Start");
        flow.AddComponent<MenuKeys>(k =>
        {
            k.startMenu = start.Window;
            k.mainMenu = main.Window;
            k.startButton = startButton;
            k.playButton = play;
        });
        // Two listeners make the page change: the start window is hidden by the first, the main
        // window shown by the second.
        startButton.OnClick.AddSceneListener(start.Window.HideAlternative);
        startButton.OnClick.AddSceneListener(main.Window.ShowAlternative);
        // The automatic player gets the same windows and buttons as MenuKeys, so a change to one
        // set of references usually belongs in both.
        if (autoplay)
            flow.AddComponent<MenuAutoPlayer>(a =>
            {
                a.startMenu = start.Window;
                a.mainMenu = main.Window;
                a.startButton = startButton;
                a.playButton = play;
            });

        return new BuiltMainMenu
        {
            Manager = manager,
            StartMenu = start.Window,
            StartButton = startButton,
            MainMenu = main.Window,
            PlayButton = play,
            PlayLocationLabel = playLocation,
            EnterWorld = enterWorld,
            Loader = loader,
            LoadingWindow = bar.GetComponentInParent<UIWindow>(includeInactive: true)!,
            ShopButton = shopButton,
            Shop = shop,
            MapButton = mapButton,
            SettingsButton = settingsButton,
            RatingButton = ratingButton,
            BuffsButton = buffsButton,
            BuffsPlace = buffsPlace,
            Character = character,
            CharacterView = view,
        };
    }

    /// <summary>The title screen: the game's name over the scene and a Start button.</summary>
    private static BuiltWindow BuildStartMenu(World world, SceneObject uiRoot)
    {
        // The builder lays the window out first; the lines after it then override its sizes and
        // places for a title screen.
        var start = WindowBuilder.Build(world, uiRoot, new WindowOptions
        {
            Name = "Window Start Menu",
            Title = "DUSKBLADE",
            Message = "The dead walk in Ashford. Take up the sword.",
            Size = new Vector2(1280, 720),
            Modal = false,
            FrameColor = new Rgba(0.04f, 0.03f, 0.06f, 0.82f),
            Buttons = [new WindowButton("Start", "Start")],
        });
        start.Title.FontSize = 96;
        start.Title.Position = new Vector2(0, 120);
        start.Title.Size = new Vector2(1000, 120);
        // Margins of 200 at the sides and 260 and 300 in height leave the message 880×160 of the
        // 1280×720 window.
        start.Message.Stretch(200, 260, 200, 300);
        start.Message.Color = new Rgba(0.9f, 0.86f, 0.8f);
        var button = start.Button("Start").GetComponent<UISprite>()!;
        button.Size = new Vector2(320, 90);
        button.Position = new Vector2(0, -120);
        return start;
    }

    /// <summary>The 3D stage behind the menu: a lit floor and the heroine turning on it, framed by the camera.</summary>
    private static SceneObject BuildStage(World world)
    {
        // Stands 6.4 back on negative Z and slightly above the point it looks at, so it views the
        // heroine at the origin a little from above.
        var camera = world.CreateObject("Main Camera", new Vector3(0, 1.2f, -6.4f));
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>(c => { c.FieldOfView = 40f; c.BackgroundColor = new Rgba(0.12f, 0.1f, 0.16f); });
        camera.LookAt(new Vector3(0, 0.9f, 0));
        var sun = world.CreateObject("Sun", new Vector3(0, 10, 0));
        sun.LocalEulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>(l => { l.Color = new Rgba(1f, 0.92f, 0.82f); l.Intensity = 1.1f; });
        // Centred at -0.1 and 0.2 thick, so its top lies at height 0, where the heroine stands.
        // Changing the thickness means moving the centre by half as much.
        world.CreateObject("Stand", new Vector3(0, -0.1f, 0)).AddComponent<Renderer>(r =>
        {
            r.Size = new Vector3(2.2f, 0.2f, 2.2f);
            r.SharedMaterial = new Material(new Rgba(0.3f, 0.24f, 0.2f)) { Name = "Stand" };
        });

        var heroine = world.CreateObject("Character");
        // Turned half round to face the camera on negative Z; the same angle starts the tween
        // below, so she does not jump when it begins.
        heroine.LocalEulerAngles = new Vector3(0, 180, 0);
        heroine.AddComponent<AnimationController>(a => a.GraphPath = HeroineTemplate.GraphFile);
        heroine.AddComponent<FigureRenderer>(Art.FigureLooks.Heroine.Apply);
        // From 180 to 540 is exactly one full turn, so the loop restarts at the angle it ended on
        // without a visible jump. At 14 seconds a turn she moves about 26 degrees a second.
        heroine.AddComponent<TweenRotation>(t =>
        {
            t.From = new Vector3(0, 180, 0);
            t.To = new Vector3(0, 540, 0);
            t.Duration = 14f;
            t.Style = UiTweenStyle.Loop;
        });
        return heroine;
    }

    /// <summary>
    /// The second counter sits at 82: the first starts at 28 and is 46 high, which leaves a gap of
    /// 8. Each label gets the component that is handed it to fill.
    /// </summary>
    private static void Counters(World world, SceneObject page)
    {
        var coins = Counter(world, page, "Coins", new Vector2(-28, 28), Gold);
        coins.Owner.AddComponent<CoinsGoldVisibility>(c => c.label = coins);
        var crystals = Counter(world, page, "Crystals", new Vector2(-28, 82), Crystal);
        crystals.Owner.AddComponent<CrystalsVisibility>(c => c.label = crystals);
    }

    /// <summary>
    /// Builds panel, icon and label but returns the label, as that is what the caller's component
    /// writes to; the text is left unset here.
    /// </summary>
    private static UILabel Counter(World world, SceneObject parent, string name, Vector2 topRight, Rgba colour)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<UISprite>(s => { s.SetAnchor(UiAnchor.TopRight); s.Position = topRight; s.Size = new Vector2(230, 46); s.Color = Panel; });
        world.CreateObject("Icon", o).AddComponent<UISprite>(s =>
        {
            s.SetAnchor(UiAnchor.Right);
            s.Position = new Vector2(-8, 0);
            s.Size = new Vector2(32, 32);
            s.Color = colour;
            s.Depth = 1;
        });
        return world.CreateObject("Label", o).AddComponent<UILabel>(l =>
        {
            // The 50 kept free on the right clears the icon, which takes 32 plus its margin of 8,
            // and leaves 10 between them.
            l.Stretch(12, 0, 50, 0);
            l.Alignment = UiTextAlign.Right;
            l.FontSize = 28;
            l.Color = colour;
            l.Depth = 1;
        });
    }

    /// <summary>Her level (counted from 1) beside the experience bar, top left.</summary>
    private static void LevelBar(World world, SceneObject page)
    {
        var o = world.CreateObject("ExperienceBar", page);
        o.AddComponent<UISprite>(s => { s.SetAnchor(UiAnchor.TopLeft); s.Position = new Vector2(112, 48); s.Size = new Vector2(280, 18); s.Color = Panel; });
        var fill = world.CreateObject("Fill", o).AddComponent<UISprite>(s => { s.Stretch(3, 3, 3, 3); s.Color = Crystal; s.Depth = 1; });
        o.AddComponent<UIProgressBar>(b => b.Foreground = fill);
        world.CreateObject("LevelLabel", o).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.Left);
            // Measured from the bar's left end: 72 wide and shifted by 84, the label leaves a gap
            // of 12 before the bar and starts 28 from the screen's edge.
            l.Position = new Vector2(-84, 0);
            l.Size = new Vector2(72, 72);
            l.FontSize = 38;
            l.Color = Gold;
            l.Depth = 2;
            l.Text = "1";
        });
        // Gets no references here, unlike the counters' components, so check how it reaches the
        // bar and the label before renaming or moving them.
        o.AddComponent<ExperienceVisibility>();
    }

    /// <summary>Her stats, right of the heroine: health, damage, protection, attack speed, healing.</summary>
    private static void Stats(World world, SceneObject page)
    {
        var o = world.CreateObject("Stats", page);
        o.AddComponent<UISprite>(s => { s.SetAnchor(UiAnchor.TopRight); s.Position = new Vector2(-28, 150); s.Size = new Vector2(300, 230); s.Color = Panel; });
        // The order counts: the value labels are collected in this order and handed on as a plain
        // list, so a row's meaning rests on its index alone.
        string[] names = ["Health", "Damage", "Protection", "Attack speed", "Healing"];
        var values = new List<UILabel>();
        for (int i = 0; i < names.Length; i++)
        {
            // Rows start at 16, 58, 100, 142 and 184; the last is 36 high and ends at 220, inside
            // the panel's 230. A sixth row needs a taller panel.
            float top = 16 + i * 42;
            // The callback reads i, which the loop's rounds share, so it relies on AddComponent
            // running it before the loop moves on.
            world.CreateObject(names[i], o).AddComponent<UILabel>(l =>
            {
                l.SetAnchor(UiAnchor.TopLeft);
                l.Position = new Vector2(18, top);
                l.Size = new Vector2(170, 36);
                l.Alignment = UiTextAlign.Left;
                l.FontSize = 24;
                l.Color = new Rgba(0.85f, 0.82f, 0.78f);
                l.Depth = 1;
                l.Text = names[i];
            });
            values.Add(world.CreateObject("Value", o).AddComponent<UILabel>(l =>
            {
                l.SetAnchor(UiAnchor.TopRight);
                l.Position = new Vector2(-18, top);
                l.Size = new Vector2(110, 36);
                l.Alignment = UiTextAlign.Right;
                l.FontSize = 26;
                l.Depth = 1;
            }));
        }
        o.AddComponent<CharacteristicsVisibility>(c => c.labelValues = values);
    }

    /// <summary>
    /// Shared by the side buttons, Buffs and Play. The position is an offset from the anchor, with
    /// Y growing downward, so bottom-anchored buttons use negative values.
    /// </summary>
    private static UIButton MenuButton(World world, SceneObject parent, string name, string key, UiAnchor anchor, Vector2 at, Vector2 size, float fontSize)
    {
        var o = world.CreateObject("Button" + name, parent);
        o.AddComponent<UISprite>(s => { s.SetAnchor(anchor); s.Position = at; s.Size = size; s.Color = ButtonColour; s.Depth = 1; });
        var button = o.AddComponent<UIButton>();
        // Filled through a key and not a fixed text; depth 2 puts the label above the button's
        // sprite at 1.
        world.CreateObject("Label", o).AddComponent<UILabel>(l => { l.Stretch(); l.FontSize = fontSize; l.Depth = 2; l.Key = key; });
        return button;
    }
}
