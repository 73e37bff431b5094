using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Duskblade.Desktop;
using Duskblade.Desktop.Rendering;
using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Storage;
using Duskblade.Game.Art;
using Duskblade.Game.Core;
using Duskblade.Game.Scenes;
using Duskblade.Game.Scenes.Locations;

namespace Duskblade.Bench;

/// <summary>
/// A location in the window at 1280×720, the heroine playing it by herself: the cost of the
/// scene load and of a whole frame (step, scenery, figures, HUD) as the player gets it, beside
/// the same frame drawn plainly (every shape at full detail in a call of its own, in the order
/// collected, with the whole lit shader and blending on, the same meshes, offsets, passes and
/// HUD), the two timed in alternating blocks (36 of ten frames a side; DUSKBLADE_BLOCKS and
/// DUSKBLADE_BLOCK_FRAMES set them), with the HUD items each side drew a frame to show both met the
/// same moments of play. The arena and each chapter's first location by default; pick others with
/// DUSKBLADE_LOCATIONS=arena,1,9.
/// DUSKBLADE_SHADOW_PROBE=1 adds, every frame, the pass a shadow map would need (the same
/// primitives drawn again from the sun into a 1024² target): a lower bound of what sun shadows
/// from a map would cost under this GL, before the lit shader's lookups into it.
/// DUSKBLADE_SHOTS=DIR saves, after the warm-up, the game's frame and the plain one of the same
/// moment there (NAME-game.png, NAME-plain.png), to set the two or two builds side by side.
/// </summary>
public sealed unsafe class LocationWindowBench : IBenchmark
{
    public string Name => "window-location";

    public void Run(BenchOptions options)
    {
        // 600 frames (10 s) of play before the frame is measured, as in the headless scenes: the
        // JIT's optimised code is in, and the location's first moments (a window's focus hooks
        // after a second, the first blows and deaths) are behind, so what a frame allocates is
        // the steady state's.
        options = new BenchOptions(Math.Min(options.Frames, 240), 600);
        var levels = Environment.GetEnvironmentVariable("DUSKBLADE_LOCATIONS") is { Length: > 0 } list
            ? list.Split(',').Select(l => l == ArenaScene.Name ? 0 : int.Parse(l)).ToArray()
            : new[] { 0, 1, 9, 17, 25, 33 };
        // Short blocks: what the HUD shows follows the play (a talk, the fall window, a sponsored
        // break), and in blocks of a second one side could draw a whole such moment the other
        // never does; in blocks of ten frames both sides see every moment alike.
        int blocks = int.TryParse(Environment.GetEnvironmentVariable("DUSKBLADE_BLOCKS"), out var b) ? b : 36;
        int perBlock = int.TryParse(Environment.GetEnvironmentVariable("DUSKBLADE_BLOCK_FRAMES"), out var f) ? f : 10;
        Console.WriteLine($"  {Alternation.Machine()}; {blocks} blocks of {perBlock} frames a side, alternating");
        using var window = new GameWindow("Duskblade bench", 1280, 720, vsync: false, sound: false, antialiasing: Environment.GetEnvironmentVariable("DUSKBLADE_MSAA") == "1");
        bool probe = Environment.GetEnvironmentVariable("DUSKBLADE_SHADOW_PROBE") == "1";
        var target = probe ? Raylib.LoadRenderTexture(1024, 1024) : default;
        var depthMaterial = Raylib.LoadMaterialDefault();
        var cube = Raylib.GenMeshCube(1, 1, 1);
        var probeItems = new List<RenderItem>(1024);
        // The surface pictures are made once per process, at the first location that needs them.
        var paint = Stopwatch.StartNew();
        foreach (var kind in Enum.GetValues<SurfaceKind>()) SurfaceTextures.Make(kind);
        Console.WriteLine($"  surface textures (4 × {SurfaceTextures.Size}², once per process): {paint.Elapsed.TotalMilliseconds:0.0} ms");
        foreach (int level in levels)
        {
            var world = new World(new MemorySettingsStore()) { Random = new Random(7) };
            GameServices.Install(new GameServices(world) { Autoplay = true });
            // The game's log goes to a file as the desktop game's does (not kept in memory like a
            // test's capture), so the bytes a frame counts are the game's own.
            using var log = new FileLogSink(Path.Combine(Path.GetTempPath(), $"duskblade-bench-{Environment.ProcessId}.log"));
            Log.AddSink(log);
            GameStartup.LoadCatalogues(world);
            LocationBuilder.RegisterAll(world);
            ArenaScene.Register(world);
            world.Input.ScreenSize = window.Size;
            var clock = Stopwatch.StartNew();
            world.LoadScene(level == 0 ? ArenaScene.Name : LocationBuilder.SceneName(level));
            world.Step(1f / 60f);
            double loadMs = clock.Elapsed.TotalMilliseconds;
            var dressing = LocationScene.Of(world)?.Owner.GetComponent<LocationDressing>();
            string look = dressing != null ? $" (props {dressing.Props.Count}: {dressing.BuildSeconds * 1000:0.0} ms of it)" : "";
            long drawBytes = 0;
            int drawFrames = 0;
            void Frame()
            {
                world.Step(1f / 60f);
                if (probe) SunPass(world, window, target, depthMaterial, cube, probeItems);
                long before = GC.GetAllocatedBytesForCurrentThread();
                window.Draw(world);
                drawBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                drawFrames++;
            }
            for (int i = 0; i < options.Warmup; i++) Frame();
            if (Environment.GetEnvironmentVariable("DUSKBLADE_SHOTS") is { Length: > 0 } shots) Shoot(window, world, shots, level);
            drawBytes = 0;
            drawFrames = 0;
            int looksBefore = window.Scene.FigureLooksGenerated;
            var frame = Harness.MeasureFrames(Frame, 0, options.Frames);
            int looksMade = window.Scene.FigureLooksGenerated - looksBefore;
            string name = level == 0 ? "arena      " : $"location {level,2}";
            Console.WriteLine($"  {name}{(probe ? " +sun pass" : "")}: load {loadMs,6:0.0} ms{look}, {window.Scene.ItemsDrawn} shapes + {window.Scene.MergedDrawn} merged meshes drawn; {1000 / frame.MeanMs,6:0.0} fps ({frame}; of it the drawing {(double)drawBytes / System.Math.Max(1, drawFrames):0.0} B/frame, {looksMade} figure looks first seen and made)");
            int oursDraws = window.Scene.ItemsDrawn + window.Scene.MergedDrawn - window.Scene.PartsPosed + window.Scene.FiguresPosed;
            int posedFigures = window.Scene.FiguresPosed, coarseFigures = window.Scene.CoarseFiguresPosed;
            int plainDraws = 0;
            long oursHud = 0, plainHud = 0, oursFrames = 0, plainFrames = 0;
            var (ours, plain) = Alternation.Run(() => window.Scene.Batching = true, () => window.Scene.Batching = false, () =>
            {
                Frame();
                if (!window.Scene.Batching) { plainDraws = window.Scene.ItemsDrawn; plainHud += window.Ui.ItemsDrawn; plainFrames++; }
                else { oursHud += window.Ui.ItemsDrawn; oursFrames++; }
            }, blocks, perBlock);
            Console.WriteLine($"    ours  ({oursDraws,4} draws, {posedFigures} figure bodies in one each, {coarseFigures} of them coarser): {ours}  (min / median / max of block means)");
            Console.WriteLine($"    plain ({plainDraws,4} draws): {plain}");
            // Both sides should have drawn the same HUD on the whole; a gap means a moment fell to one side.
            Console.WriteLine($"    HUD items a frame: ours {(double)oursHud / System.Math.Max(1, oursFrames):0.0}, plain {(double)plainHud / System.Math.Max(1, plainFrames):0.0}");
            Console.WriteLine($"    ours/plain (medians): {ours.Median / plain.Median:0.00}x (goal: at most 0.5x)");
            Log.RemoveSink(log);
            File.Delete(log.FilePath);
        }
        if (probe) Raylib.UnloadRenderTexture(target);
        Raylib.UnloadMesh(cube);
    }

    /// <summary>The same moment drawn both ways, into DIR/NAME-game.png and DIR/NAME-plain.png.</summary>
    private static void Shoot(GameWindow window, World world, string dir, int level)
    {
        Directory.CreateDirectory(dir);
        string name = level == 0 ? ArenaScene.Name : level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        window.Draw(world, Path.Combine(dir, name + "-game.png"));
        window.Scene.Batching = false;
        window.Draw(world, Path.Combine(dir, name + "-plain.png"));
        window.Scene.Batching = true;
    }

    /// <summary>What a shadow map's depth pass draws: what the camera sees, from the sun, orthographic, into the target.</summary>
    private static void SunPass(World world, GameWindow window, RenderTexture2D target, Raylib_cs.Material material, Mesh cube, List<RenderItem> list)
    {
        var system = world.GetSystem<RenderSystem>();
        var camera = system?.MainCamera;
        if (system?.MainLight is not { } sun || camera == null) return;
        list.Clear();
        system.Collect(camera, window.Size, list);
        var focus = camera.Owner.Position + camera.Owner.Forward * 12f;
        var view = new Camera3D(RaylibSpace.Point(focus - sun.Owner.Forward * 40f), RaylibSpace.Point(focus), new Vector3(0, 1, 0), 50f, CameraProjection.Orthographic);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.White);
        Raylib.BeginMode3D(view);
        foreach (var item in list) Raylib.DrawMesh(cube, material, RaylibSpace.Transform(item.World));
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }
}
