using System.Numerics;
using Raylib_cs;
using Duskblade.Desktop.Audio;
using Duskblade.Desktop.Input;
using Duskblade.Desktop.Rendering;
using Duskblade.Engine;

namespace Duskblade.Desktop;

/// <summary>
/// The game's window: opens it, reads the devices into a world's input, draws the world's
/// scene and UI, and saves screenshots. One per process.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private readonly InputMapper input;
    private readonly WindowSettings? display;

    /// <summary>A window as the player's display settings say (size, full screen, vertical sync, frame-rate cap).</summary>
    public GameWindow(Game.Platform.DesktopSettings settings)
        : this("Duskblade", settings.WindowSize.Width, settings.WindowSize.Height, settings.VSync, keys: Game.Platform.KeyBindings.Instance(),
            antialiasing: settings.Antialiasing)
    {
        display = new WindowSettings(settings);
        display.Apply();
    }

    /// <param name="vsync">false lets frames run as fast as the machine draws them (benchmarks).</param>
    /// <param name="antialiasing">4× multisampling (chosen once, as the window opens).</param>
    public GameWindow(string title = "Duskblade", int width = DefaultWidth, int height = DefaultHeight, bool vsync = true, bool sound = true,
        Game.Platform.KeyBindings? keys = null, bool antialiasing = false)
    {
        input = new InputMapper(keys);
        if (OperatingSystem.IsLinux() &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new HostException("no display to open a window on (DISPLAY is not set); use --headless to run without one");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (antialiasing) flags |= ConfigFlags.Msaa4xHint;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new HostException("the window could not be opened (no OpenGL 3.3 display?)");
        Raylib.SetExitKey(KeyboardKey.Null); // Esc is the game's back key
        Raylib.SetWindowMinSize(320, 180);
        if (vsync) Raylib.SetTargetFPS(60);

        Scene = new SceneRenderer();
        Ui = new UiRenderer();
        // Every character's meshes, in every colouring it can appear in, before the first frame.
        Scene.PrepareFigures(Duskblade.Game.Art.FigureLooks.All.SelectMany(l => l.Variants()));
        Portraits = new PortraitStudio(Scene);
        Ui.Portraits = Portraits.TryGet;
        Sounds = sound ? new SoundBank() : null;
    }

    /// <summary>False while the automatic player steers the heroine (see <see cref="InputMapper.SteersHeroine"/>).</summary>
    public bool DevicesSteerHeroine
    {
        get => input.SteersHeroine;
        set => input.SteersHeroine = value;
    }

    public SceneRenderer Scene { get; }
    public UiRenderer Ui { get; }
    public PortraitStudio Portraits { get; }
    public SoundBank? Sounds { get; }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>The window has the keyboard focus.</summary>
    public bool Focused => Raylib.IsWindowFocused();

    public Vector2 Size => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Feeds this frame's devices into the world's input and handles the window's own keys.</summary>
    public void ReadInput(World world)
    {
        if (InputMapper.FullscreenToggled())
        {
            if (display != null) display.ToggleFullscreen();
            else Raylib.ToggleBorderlessWindowed();
        }
        display?.Apply();
        input.Read(world.Input);
    }

    /// <summary>Plays the sounds the world asked for this frame.</summary>
    public void PlaySounds(World world) => Sounds?.Update(world.GetOrAddSystem<Engine.Audio.AudioSystem>());

    /// <summary>Draws one frame of the world; with <paramref name="screenshot"/> also saves it as a PNG.</summary>
    public void Draw(World world, string? screenshot = null)
    {
        Raylib.BeginDrawing();
        Scene.Draw(world, Size);
        Ui.Draw(world, Size);
        PassTimes.Mark("ui");
        if (screenshot != null) SaveScreenshot(screenshot);
        Raylib.EndDrawing();
        PassTimes.Mark("swap");
        PassTimes.EndFrame();
    }

    private static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(image, full)) throw new HostException($"the screenshot could not be written to '{full}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new HostException($"the screenshot could not be written to '{path}': {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        Sounds?.Dispose();
        Ui.Dispose();
        Portraits.Dispose();
        Scene.Dispose();
        Raylib.CloseWindow();
    }
}
