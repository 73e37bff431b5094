using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Services;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes.Dev;

/// <summary>
/// A stand-in menu with the windows the main menu and the pause menu open, to try them, test
/// them and take their screenshots before the menus exist: "settings" (the settings window
/// open), "privacy" (the privacy prompt, as at the first start: it shows until accepted),
/// "rating" (the rating prompt, shown whatever was answered before) and "credits". Every
/// scene has the buttons Settings, Credits, Rate, Share, Support and Privacy policy, the menu
/// music and the back key. With the automatic player the windows are answered by themselves.
/// </summary>
public static class MenuDemoScenes
{
    public const string Settings = "settings", Privacy = "privacy", Rating = "rating", Credits = "credits";

    public static void Register(World world)
    {
        world.Scenes.Register(Settings, w => Build(w, Settings));
        world.Scenes.Register(Privacy, w => Build(w, Privacy));
        world.Scenes.Register(Rating, w => Build(w, Rating));
        world.Scenes.Register(Credits, w => Build(w, Credits));
    }

    /// <summary>The menu's windows, as the scene built them.</summary>
    public sealed class MenuWindows
    {
        public required SettingsWindow Settings { get; init; }
        public required BuiltWindow Credits { get; init; }
        public required BuiltWindow Privacy { get; init; }
        public required BuiltWindow Rating { get; init; }
        public required RateGame Rate { get; init; }
        public required NativeTextShare Share { get; init; }
    }

    public static MenuWindows Build(World world, string open)
    {
        using var _ = world.BeginBuild();
        var camera = world.CreateObject("Main Camera", new Vector3(0, 2, -7));
        camera.AddComponent<Camera>(c => { c.IsMain = true; c.BackgroundColor = new Rgba(0.09f, 0.07f, 0.12f); });
        camera.LookAt(new Vector3(0, 1, 0));
        world.CreateObject("Floor", new Vector3(0, -0.5f, 0)).AddComponent<Renderer>(r =>
        {
            r.Size = new Vector3(30, 1, 30);
            r.SharedMaterial = new Material { Color = new Rgba(0.2f, 0.18f, 0.24f) };
        });

        var root = world.CreateObject("UI Root");
        root.Layer = Layers.Ui;
        root.AddComponent<UiRoot>();
        root.AddComponent<VesperUI_EscapeListener>();
        var music = world.CreateObject("Music", root);
        music.AddComponent<SoundPref>();
        music.AddComponent<MusicDirector>(m => m.menu = true);
        world.CreateObject("Sounds", root).AddComponent<GameSounds>();

        UiParts.Label(world, root, "Game Title", GameInfo.ProductName, new Vector2(0, -250), new Vector2(800, 90), 72, UiTextAlign.Center)
            .Color = new Rgba(1f, 0.82f, 0.45f);
        var menu = world.CreateObject("Menu", root).AddComponent<UiWidget>(w => { w.SetAnchor(UiAnchor.Left); w.Position = new Vector2(140, 0); w.Size = new Vector2(240, 480); });
        string[] names = ["Settings", "Credits", "Rate", "Share", "Support", "Privacy policy"];
        var buttons = new Dictionary<string, UIButton>();
        for (int i = 0; i < names.Length; i++)
            buttons[names[i]] = UiParts.Button(world, menu.Owner, "Button " + names[i], names[i], new Vector2(0, -175 + i * 70), new Vector2(220, 56)).Button;
        var note = UiParts.Label(world, root, "Share Note", "", new Vector2(0, 320), new Vector2(1100, 36), 24, UiTextAlign.Center);

        var settings = SettingsWindowBuilder.Build(root, startHidden: open != Settings);
        var credits = CreditsWindowBuilder.Build(root).Built;
        if (open == Credits) credits.Window.startHidden = false;
        var (rating, rate, _) = RatingWindowBuilder.Build(root);
        var (privacy, accept) = PrivacyWindowBuilder.Build(root);
        if (open == Rating)
        {
            // The prompt shown as it looks, whatever this device answered before.
            rate.Enabled = false;
            rating.Window.startHidden = false;
        }
        if (open != Privacy) accept.Enabled = false;

        var share = root.AddComponent<NativeTextShare>(s => s.note = note);
        var rateApp = root.AddComponent<RateApplication>();
        var mail = root.AddComponent<SendMail>();
        buttons["Settings"].OnClick.AddSceneListener(settings.Window.ShowAlternative);
        buttons["Credits"].OnClick.AddSceneListener(credits.Window.ShowAlternative);
        buttons["Rate"].OnClick.AddSceneListener(rateApp.RateApp);
        buttons["Share"].OnClick.AddSceneListener(share.ShareText);
        buttons["Support"].OnClick.AddSceneListener(mail.SendMailTo);
        buttons["Privacy policy"].OnClick.AddSceneListener(accept.GoToPrivacyPolicy);

        if (GameServices.Current.Autoplay) root.AddComponent<MenuAutoPlayer>();
        return new MenuWindows { Settings = settings, Credits = credits, Privacy = privacy, Rating = rating, Rate = rate, Share = share };
    }
}
