using System.Diagnostics;
using System.Runtime.InteropServices;
using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Storage;
using Duskblade.Game.Core;
using Duskblade.Game.Platform;
using Duskblade.Game.Scenes;
using Duskblade.Game.Scenes.Locations;
using Duskblade.Game.Services;

namespace Duskblade.Desktop;

/// <summary>
/// Runs the game: builds the world and its scenes, then steps it — headless with a fixed
/// 1/60 s per frame, or in the window with the real frame time — and draws it.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const float HeadlessFrameSeconds = 1f / 60f;

    private readonly HostOptions options;
    private readonly IDisposable log;
    private readonly SqliteSettingsStore settings;
    private readonly DataFolderLock folderLock;

    public GameHost(HostOptions options)
    {
        this.options = options;
        try { DataFolder = Engine.Storage.DataFolder.Resolve(options.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new HostException($"the data folder '{options.DataDir ?? "(default)"}' cannot be used: {e.Message}");
        }
        // Before anything is written: a second game on the same folder would overwrite the first one's progress.
        try { folderLock = DataFolderLock.Acquire(DataFolder); }
        catch (DataFolderInUseException e) { throw new HostException(e.Message); }
        log = PlatformLog.InstallDesktop(DataFolder);
        settings = SqliteSettingsStore.InFolder(DataFolder);
        try { World = CreateWorld(options); }
        catch (DataFileException e) { throw new HostException(e.Message); }
        World.Settings = settings;
        try
        {
            GameStartup.InstallContext(World, new FileAnalyticsSdk(DataFolder)).Autoplay = options.Autoplay;
        }
        catch (DataFileException e)
        {
            throw new HostException(e.Message);
        }
        Cloud = GameStartup.AddCloud(World, DataFolder, options.CloudDir);
        AdMediation.Install(World, options.Ads, options.Headless);
        DesktopStore.Install(World, DataFolder, options.Store);
        // Runs nobody watches never start a browser or a mail program.
        DesktopOs.Install(World, options.Headless || options.Autoplay ? new LoggingOpener() : new ProcessOpener(), new MemoryClipboard());
        StartupClock.Mark("host");
        World.SceneLoaded += _ => StartupClock.Mark("scene");
    }

    /// <summary>The folder that plays the account's cloud.</summary>
    public FolderCloudSave Cloud { get; }

    /// <summary>Writes this device's progress as a cloud save file (the --export-save option).</summary>
    public int ExportSave(string file) => SaveTools.Export(file, () => GPGSave.Instance().CreateSave(), Console.Error);

    /// <summary>The game is closing: the cloud copy is written and the write waited for.</summary>
    private void Quit()
    {
        ApplicationEvents.Quit(World);
        Cloud.CompletePending();
    }

    public World World { get; }

    /// <summary>Where settings.db and duskblade.log live.</summary>
    public string DataFolder { get; }

    /// <summary>The scene to start in: the one asked for, else the main menu.</summary>
    public string SceneName => options.Scene ?? Game.Scenes.MainMenu.MainMenuScene.Name;

    /// <summary>A world with every scene of the game registered, seeded as the options say.</summary>
    public static World CreateWorld(HostOptions options)
    {
        var world = new World();
        if (options.Seed is int seed) world.Random = new Random(seed);
        Game.Scenes.MainMenu.MainMenuScene.Register(world);
        SandboxScene.Register(world);
        EconomyDemoScene.Register(world);
        ArenaScene.Register(world);
        LocationBuilder.RegisterAll(world);
        Game.Scenes.Dev.ServiceDemoScenes.Register(world);
        Game.Scenes.Dev.MenuDemoScenes.Register(world);
        Game.Scenes.Dev.MenuScreenScenes.Register(world);
        Game.Scenes.Dev.BuffScenes.Register(world);
        return world;
    }

    // Set from the signal thread; the frame loop reads it between frames.
    private volatile bool stopRequested;

    public int Run()
    {
        // Ctrl+C or a polite kill is a normal quit: the frame loop ends and the quit save runs.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestStop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestStop);
        if (!World.Scenes.Contains(SceneName))
            throw new HostException($"there is no scene named '{SceneName}' (known: {string.Join(", ", SceneOrder(World.Scenes.Names))})");
        GameStartup.CreateServiceObjects(World);
        TestIAP.Create(World);
        if (settings.CannotSaveReason is string why)
        {
            Log.Warning("Progress is not being saved: " + why);
            Game.Ui.SavingNotice.Show(World, why);
        }
        SceneChange.Load(World, SceneName);
        int code = options.Headless ? RunHeadless() : RunWindow();
        Quit();
        return code;
    }

    /// <summary>The locations by number, then the other scenes by name.</summary>
    internal static IEnumerable<string> SceneOrder(IEnumerable<string> names) =>
        names.OrderBy(n => int.TryParse(n, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int v) ? v : int.MaxValue)
            .ThenBy(n => n, StringComparer.Ordinal);
    private void RequestStop(PosixSignalContext context)
    {
        context.Cancel = true;
        stopRequested = true;
    }

    private int RunHeadless()
    {
        if (options.Frames is int frames)
        {
            World.StepFrames(frames, HeadlessFrameSeconds);
            return 0;
        }
        // No frame count: keep stepping at the real pace until the process is stopped.
        var clock = Stopwatch.StartNew();
        long frame = 0;
        while (!stopRequested)
        {
            World.Step(HeadlessFrameSeconds);
            frame++;
            var wait = TimeSpan.FromSeconds(frame * (double)HeadlessFrameSeconds) - clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        return 0;
    }

    private int RunWindow()
    {
        using var window = new GameWindow(Game.Platform.DesktopSettings.Instance()) { DevicesSteerHeroine = !options.Autoplay };
        DesktopOs.Install(World, options.Autoplay ? new LoggingOpener() : new ProcessOpener(), new Platform.WindowClipboard());
        window.PlaySounds(World); // the clips' lengths reach the engine before the first frame starts any
        StartupClock.Mark("window");
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frame = 0;
        bool focused = true;
        while (true)
        {
            if (window.Focused != focused)
            {
                focused = !focused;
                ApplicationEvents.Focus(World, focused);
                foreach (var share in World.FindObjectsOfType<NativeTextShare>()) share.OnApplicationFocus(focused);
            }
            if (window.CloseRequested || stopRequested)
            {
                // Closed by the player: the frame on screen is the last one.
                if (options.Screenshot != null) window.Draw(World, options.Screenshot);
                break;
            }
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;
            window.ReadInput(World);
            World.Step(frame == 0 ? HeadlessFrameSeconds : dt);
            window.PlaySounds(World);
            frame++;
            bool lastFrame = options.Frames is int n && frame >= n;
            window.Draw(World, lastFrame ? options.Screenshot : null);
            if (frame == 1) StartupClock.FirstFrameDrawn();
            if (lastFrame) break;
        }
        return 0;
    }

    public void Dispose()
    {
        settings.Dispose();
        log.Dispose();
        folderLock.Dispose();
    }
}
