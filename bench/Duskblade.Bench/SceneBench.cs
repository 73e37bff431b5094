using System.Diagnostics;
using Duskblade.Engine;
using Duskblade.Engine.Storage;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Scenes;
using Duskblade.Game.Scenes.Locations;

namespace Duskblade.Bench;

/// <summary>
/// The simulation of the game's own scenes as a player meets them, headless on the automatic
/// player: the arena as the game builds it (its twelve zombies, who die), and locations 1 and 5
/// with the kit a player brings there. Each is played several times from a fresh world; the
/// figures are min / median / max over the runs of the mean time and the bytes of a frame,
/// taken after the first 600 frames (long enough for the JIT's optimised code) over the next 600,
/// while the scene is still being played: location 1 is won in about 22 s of game time, and
/// its end (the offer window, the next scene) is not the steady state these figures are about.
/// </summary>
public sealed class SceneBench : IBenchmark
{
    public string Name => "scenes";

    private const int Runs = 3;
    private const int Warmup = 600;
    private const int Frames = 600;

    public void Run(BenchOptions options)
    {
        Report("arena, 12 zombies", () =>
        {
            var world = new World(new MemorySettingsStore());
            GameServices.Install(new GameServices(world) { Autoplay = true });
            world.Scenes.Register(ArenaScene.Name, w => ArenaScene.Build(w, new ArenaOptions { Autoplay = true }));
            world.LoadScene(ArenaScene.Name);
            return world;
        });
        foreach (int level in new[] { 1, 5 })
            Report($"location {level}", () => Location(level));
    }

    private static World Location(int level)
    {
        var world = new World(new MemorySettingsStore());
        GameServices.Install(new GameServices(world) { Autoplay = true });
        GameStartup.LoadCatalogues(world);
        var read = LocationBuilder.RegisterAll(world);
        PlayerKit.For(read, MyItemDatabase.Instance().items, level).WriteTo(world.Settings);
        world.LoadScene(LocationBuilder.SceneName(level));
        return world;
    }

    private static void Report(string what, Func<World> build)
    {
        var ms = new List<double>();
        var bytes = new List<double>();
        long reused = 0, builtInRun = 0;
        int changed = 0;
        for (int run = 0; run < Runs; run++)
        {
            var world = build();
            string scene = world.ActiveSceneName;
            for (int i = 0; i < Warmup; i++) world.Step(1f / 60f);
            long built = world.Pools.CopiesBuilt;
            reused = world.Pools.CopiesReused;
            var figures = Harness.MeasureFrames(() => world.Step(1f / 60f), 0, Frames);
            ms.Add(figures.MeanMs);
            bytes.Add(figures.BytesPerFrame);
            built = world.Pools.CopiesBuilt - built;
            reused = world.Pools.CopiesReused - reused;
            builtInRun = System.Math.Max(builtInRun, built);
            if (world.ActiveSceneName != scene) changed++;
        }
        Console.WriteLine($"{what,-18} {Spread.Of(ms).Format("0.000")} ms/frame, {Spread.Of(bytes).Format("0.##")} B allocated/frame (min / median / max of {Runs} runs; {Spread.Of(bytes.Select(b => b * Frames)).Format("0")} B in all)");
        Console.WriteLine($"  pooled copies in the measured frames: {reused} spawns from a pool, at most {builtInRun} built");
        if (changed > 0) Console.WriteLine($"  in {changed} of {Runs} runs the scene ended during the measured frames: those figures include the next scene's start");
    }
}

/// <summary>
/// Loading a location: from asking for its scene to the first frame it is running, with the
/// game's catalogues and location files already read (as after the main menu). Each location is
/// loaded several times into a fresh world; min / median / max of the load times.
/// </summary>
public sealed class LocationLoadBench : IBenchmark
{
    public string Name => "load";

    private const int Runs = 7;

    public void Run(BenchOptions options)
    {
        foreach (int level in new[] { 1, 5, 20, LocationBuilder.LocationCount })
        {
            var times = new List<double>();
            for (int run = 0; run <= Runs; run++)
            {
                var world = new World(new MemorySettingsStore());
                GameServices.Install(new GameServices(world) { Autoplay = true });
                GameStartup.LoadCatalogues(world);
                LocationBuilder.RegisterAll(world);
                var clock = Stopwatch.StartNew();
                world.LoadScene(LocationBuilder.SceneName(level));
                world.Step(1f / 60f);
                clock.Stop();
                if (LocationScene.Of(world) == null) throw new InvalidOperationException($"location {level} did not load");
                if (run > 0) times.Add(clock.Elapsed.TotalMilliseconds); // the first load warms the JIT
            }
            Console.WriteLine($"location {level,2}: {Spread.Of(times).Format("0.0")} ms to load and run its first frame (min / median / max of {Runs} loads)");
        }
    }
}
