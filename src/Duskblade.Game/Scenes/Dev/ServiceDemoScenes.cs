using System.Globalization;
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes.Locations;
using Duskblade.Game.Services;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes.Dev;

/// <summary>
/// Scenes that open the advertisement and store screens by themselves, to look at them in the
/// window (and take their screenshots): "death-window" (location 2, where the heroine falls at
/// once), "sponsored-break" (a video shown on its own as soon as one is loaded) and "store" (the
/// purchase dialog for 10 crystals, opened as soon as the store is ready).
/// </summary>
public static class ServiceDemoScenes
{
    public const string DeathWindow = "death-window";
    public const string SponsoredBreak = "sponsored-break";
    public const float DemoBreakSeconds = 30f;
    public const string Store = "store";

    /// <summary>Registers the three scenes; call after <see cref="LocationBuilder.RegisterAll"/> (the death window needs its templates).</summary>
    public static void Register(World world)
    {
        world.Scenes.Register(DeathWindow, BuildDeathWindow);
        world.Scenes.Register(SponsoredBreak, BuildSponsoredBreak);
        world.Scenes.Register(Store, BuildStore);
    }

    private static void BuildDeathWindow(World world)
    {
        LocationData data;
        try
        {
            data = LocationFile.Load(LocationFile.PathOf(world.DataDirectory, 2));
        }
        catch (DataFileException e)
        {
            Log.Error("The death window scene needs location 2: " + e.Message);
            return;
        }
        var scene = LocationBuilder.Build(world, data, GameServices.Current.Autoplay);
        scene.Heroine.AddComponent<FallsAtOnce>();
    }

    private static void BuildSponsoredBreak(World world)
    {
        var root = Backdrop(world, "A video shows by itself as soon as one is loaded.");
        // A longer break than the game's, so the countdown is still running whenever a slow
        // machine's frame shows it.
        if (world.GetSystem<Platform.SponsoredBreakAds>() is { } ads) ads.CountdownSeconds = DemoBreakSeconds;
        world.CreateObject("RunAd", root).AddComponent<RunAd>();
    }

    private static void BuildStore(World world)
    {
        var root = Backdrop(world, "The store's purchase dialog opens as soon as the store is ready.");
        root.Tag = UIManager.UiRootTag;
        var congrats = WindowBuilder.Build(world, root, new WindowOptions
        {
            Name = "Window Congrats", Title = "Congratulations!", Message = "", Fading = false,
            Buttons = [new WindowButton("Ok", "Ok")],
        });
        congrats.Button("Ok").OnClick.AddSceneListener(congrats.Window.HideAlternative);
        var crystals = root.AddComponent<CrystalsManager>(m =>
        {
            m.windowCongrats = congrats.Window;
            m.labelReceived = congrats.Message;
        });
        var counter = world.CreateObject("Crystals", root).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.TopRight);
            l.Position = new Vector2(-24, 24);
            l.Size = new Vector2(320, 48);
            l.FontSize = 30;
            l.Color = new Rgba(0.55f, 0.85f, 1f);
        });
        crystals.OnCrystalsChanged += () => counter.Text = "Crystals  " + crystals.GetCrystals().ToString(CultureInfo.InvariantCulture);
        root.AddComponent<OpensTheStore>();
    }

    private static SceneObject Backdrop(World world, string note)
    {
        var root = DemoStage.Build(world, new Rgba(0.3f, 0.34f, 0.3f));
        world.CreateObject("Note", root).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.Bottom);
            l.Position = new Vector2(0, -40);
            l.Size = new Vector2(1000, 40);
            l.FontSize = 26;
            l.Text = note;
        });
        return root;
    }

    /// <summary>The heroine falls a moment after the location starts.</summary>
    private sealed class FallsAtOnce : Component
    {
        private float wait = 0.3f;

        protected override void Update()
        {
            if (wait < 0f) return;
            wait -= World.Time.UnscaledDeltaTime;
            if (wait < 0f) GetComponent<PlayerController>()?.ApplayDamage(100_000);
        }
    }

    /// <summary>Starts the purchase of 10 crystals once, as soon as the store has answered.</summary>
    private sealed class OpensTheStore : Component
    {
        private bool done;

        protected override void Update()
        {
            if (done || TestIAP.instance is not { } iap || !iap.IsInitialized()) return;
            done = true;
            iap.BuyProductID(TestIAP.listIDs[2]);
        }
    }
}
