using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Services;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes.MainMenu;

/// <summary>The main menu's windows and the services behind its small buttons.</summary>
public sealed class BuiltMenuWindows
{
    public required SettingsWindow Settings { get; init; }
    public required UIWindow Buffs { get; init; }
    public required BuiltBuffPanel BuffPanel { get; init; }
    public required BuiltWindow Credits { get; init; }
    public required UIButton ShareButton { get; init; }
    public required UIButton SupportButton { get; init; }
    public required UIButton CreditsButton { get; init; }
    public required NativeTextShare Share { get; init; }
    public required UILabel ShareNote { get; init; }
    public required RateApplication RateApp { get; init; }
    public required SendMail Mail { get; init; }
    /// <summary>Built last (<see cref="MainMenuWindows.BuildPrompts"/>), so they open over the page that starts with the menu.</summary>
    public BuiltWindow? Privacy { get; set; }
    public AcceptPrivacy? AcceptPrivacy { get; set; }
    public BuiltWindow? Rating { get; set; }
    public RateGame? Rate { get; set; }
}

/// <summary>
/// The main menu's windows: Settings opens the settings window, Buffs a window with the buff
/// panel (four slots are too tall for the room under the heroine), Rate us the store page, and a
/// small row bottom left has Share, Support and Credits. The privacy prompt (at the first start)
/// and the one-time rating prompt open by themselves over the menu.
/// </summary>
public static class MainMenuWindows
{
    public const string BuffsWindowName = "Window Buffs";
    public const int BuffsDepth = 50;

    public static BuiltMenuWindows Build(World world, SceneObject uiRoot, SceneObject page,
        UIButton settingsButton, UIButton ratingButton, UIButton buffsButton)
    {
        using var _ = world.BeginBuild();
        // The menu theme and the stored volumes, with or without the settings window open.
        var music = world.CreateObject("Music", uiRoot);
        music.AddComponent<SoundPref>();
        music.AddComponent<MusicDirector>(m => m.menu = true);
        world.CreateObject("Sounds", uiRoot).AddComponent<GameSounds>();

        var settings = SettingsWindowBuilder.Build(uiRoot);
        Default(settings.Built, "Close");
        settingsButton.IsEnabled = true;
        settingsButton.OnClick.AddSceneListener(settings.Window.ShowAlternative);

        var (buffs, panel) = BuildBuffsWindow(world, uiRoot);
        buffsButton.IsEnabled = true;
        buffsButton.OnClick.AddSceneListener(buffs.ShowAlternative);

        var credits = CreditsWindowBuilder.Build(uiRoot).Built;
        Default(credits, "More");

        var services = world.CreateObject("Menu Services", uiRoot);
        var note = UiParts.Label(world, page, "Share Note", "", new Vector2(0, 326), new Vector2(900, 32), 22, UiTextAlign.Center);
        note.Color = new Rgba(1f, 0.86f, 0.6f);
        var share = services.AddComponent<NativeTextShare>(s => s.note = note);
        var rateApp = services.AddComponent<RateApplication>();
        var mail = services.AddComponent<SendMail>();
        ratingButton.IsEnabled = true;
        ratingButton.OnClick.AddSceneListener(rateApp.RateApp);

        // Bottom left, out of the way of the heroine and Play: the things a player looks for once.
        var row = world.CreateObject("MoreRow", page).AddComponent<UiWidget>(w =>
        {
            w.SetAnchor(UiAnchor.BottomLeft);
            w.Position = new Vector2(40, -40);
            w.Size = new Vector2(324, 52);
        });
        UIButton Small(string name, string key, int i)
        {
            var o = world.CreateObject("Button" + name, row.Owner);
            o.AddComponent<UISprite>(s =>
            {
                s.SetAnchor(UiAnchor.Left);
                s.Position = new Vector2(i * 110, 0);
                s.Size = new Vector2(102, 52);
                s.Color = new Rgba(0.3f, 0.22f, 0.14f, 0.92f);
                s.Depth = 1;
            });
            world.CreateObject("Label", o).AddComponent<UILabel>(l => { l.Stretch(); l.FontSize = 21; l.Depth = 2; l.Key = key; });
            return o.AddComponent<UIButton>();
        }
        var shareButton = Small("Share", "Share", 0);
        var supportButton = Small("Support", "Support", 1);
        var creditsButton = Small("Credits", "Credits", 2);
        shareButton.OnClick.AddSceneListener(share.ShareText);
        supportButton.OnClick.AddSceneListener(mail.SendMailTo);
        creditsButton.OnClick.AddSceneListener(credits.Window.ShowAlternative);

        return new BuiltMenuWindows
        {
            Settings = settings, Buffs = buffs, BuffPanel = panel, Credits = credits,
            ShareButton = shareButton, SupportButton = supportButton, CreditsButton = creditsButton,
            Share = share, ShareNote = note, RateApp = rateApp, Mail = mail,
        };
    }

    /// <summary>
    /// The privacy prompt (until it is accepted) and the rating prompt (once, when the policy is
    /// accepted and location 3 is open). Built after the menu's pages, so they start after them
    /// and open in front.
    /// </summary>
    public static void BuildPrompts(World world, SceneObject uiRoot, BuiltMenuWindows windows, UIWindow startMenu, UIWindow mainMenu)
    {
        using var _ = world.BeginBuild();
        var (rating, rate, _) = RatingWindowBuilder.Build(uiRoot);
        Default(rating, "Rate");
        var (privacy, accept) = PrivacyWindowBuilder.Build(uiRoot);
        Default(privacy, "Accept");
        windows.Rating = rating;
        windows.Rate = rate;
        windows.Privacy = privacy;
        windows.AcceptPrivacy = accept;
        world.CreateObject("Prompts In Front", uiRoot).AddComponent<PromptsInFront>(p =>
        {
            p.prompts = [rating.Window, privacy.Window];
            p.pages = [startMenu, mainMenu];
        });
    }

    private static (UIWindow Window, BuiltBuffPanel Panel) BuildBuffsWindow(World world, SceneObject uiRoot)
    {
        var built = WindowBuilder.Build(world, uiRoot, new WindowOptions
        {
            Name = BuffsWindowName, Title = "", Message = "", Size = new Vector2(680, 380), Fading = false,
            Buttons = [new WindowButton("Close", "Close")],
        });
        built.Panel.Depth = BuffsDepth;
        built.Button("Close").OnClick.AddSceneListener(built.Window.HideAlternative);
        Default(built, "Close");
        var panel = BuffPanelBuilder.Build(built.Background.Owner);
        panel.Panel.GetComponent<UISprite>()!.Position = new Vector2(0, -34);
        // A running buff's bar is a small window of its own; it draws over the card it sits on.
        foreach (var p in panel.Panel.GetComponentsInChildren<UIPanel>(includeInactive: true))
            p.Depth = Math.Max(p.Depth, 0) + BuffsDepth + 1;
        return (built.Window, panel);
    }

    private static void Default(BuiltWindow built, string button) =>
        built.Object.AddComponent<WindowDefaultButton>(d => d.button = built.Button(button));
}

/// <summary>
/// Keeps an open prompt in front of the menu's pages: showing a page brings it forward, and a
/// question the player must answer may not end up behind the page it was asked over.
/// </summary>
public sealed class PromptsInFront : Component
{
    public UIWindow[] prompts = [];
    public UIWindow[] pages = [];

    protected override void LateUpdate()
    {
        foreach (var prompt in prompts)
        {
            if (!prompt.IsOpen || prompt.panel == null) continue;
            foreach (var page in pages)
                if (page.IsOpen && page.panel != null && page.panel.Depth >= prompt.panel.Depth)
                {
                    UiSystem.For(World).BringToFront(prompt.Owner);
                    break;
                }
        }
    }
}
