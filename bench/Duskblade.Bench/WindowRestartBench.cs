using System.Diagnostics;
using System.Runtime;
using Duskblade.Desktop;
using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Storage;
using Duskblade.Game.Core;
using Duskblade.Game.Scenes;
using Duskblade.Game.Scenes.Locations;

namespace Duskblade.Bench;

/// <summary>
/// Memory across scene changes in the window: location 1 played by the heroine for a few
/// seconds, then loaded again, ten times; the process's resident memory after each (after a full
/// collection), and what the scene drawing holds on the graphics card. Flat means every mesh,
/// texture and shader a scene made went with it. DUSKBLADE_LOCATIONS=9 picks another location,
/// DUSKBLADE_RESTARTS the number of restarts, DUSKBLADE_WARMUP=0 measures from the process's start.
/// </summary>
public sealed class WindowRestartBench : IBenchmark
{
    public string Name => "window-restarts";

    private const int FramesPerVisit = 120;

    public void Run(BenchOptions options)
    {
        int level = int.TryParse(Environment.GetEnvironmentVariable("DUSKBLADE_LOCATIONS"), out var l) ? l : 1;
        int restarts = int.TryParse(Environment.GetEnvironmentVariable("DUSKBLADE_RESTARTS"), out var n) ? n : 10;
        Console.WriteLine($"  {Alternation.Machine()}; location {level}, {FramesPerVisit} frames a visit");
        using var window = new GameWindow("Duskblade bench", 1280, 720, vsync: false, sound: false);
        window.Scene.Batching = Environment.GetEnvironmentVariable("DUSKBLADE_BATCHING") != "0";
        var world = new World(new MemorySettingsStore()) { Random = new Random(7) };
        GameServices.Install(new GameServices(world) { Autoplay = true });
        using var quiet = Log.Capture();
        GameStartup.LoadCatalogues(world);
        LocationBuilder.RegisterAll(world);
        world.Input.ScreenSize = window.Size;
        void Visit()
        {
            world.LoadScene(LocationBuilder.SceneName(level));
            for (int i = 0; i < FramesPerVisit; i++)
            {
                world.Step(1f / 60f);
                window.Draw(world);
            }
        }
        // The runtime's own code grows for a while whatever the scene does: the JIT compiles each
        // method when first called, then again instrumented, then optimised from what it measured,
        // at moments of its own. Without DUSKBLADE_WARMUP=0 the location is visited until the JIT
        // has compiled nothing new for ten seconds (at most three minutes), so what the restarts
        // below measure is what the scenes keep, not the runtime settling.
        if (Environment.GetEnvironmentVariable("DUSKBLADE_WARMUP") != "0")
        {
            var clock = Stopwatch.StartNew();
            long methods = JitInfo.GetCompiledMethodCount();
            double quietSince = 0;
            int visits = 0;
            while (clock.Elapsed.TotalSeconds - quietSince < 10 && clock.Elapsed.TotalSeconds < 180)
            {
                Visit();
                visits++;
                long now = JitInfo.GetCompiledMethodCount();
                if (now != methods) { methods = now; quietSince = clock.Elapsed.TotalSeconds; }
            }
            Console.WriteLine($"  warm-up: {visits} visits in {clock.Elapsed.TotalSeconds:0} s, the JIT quiet for the last {clock.Elapsed.TotalSeconds - quietSince:0.0} s ({methods} methods compiled)");
        }
        else
            Console.WriteLine("  no warm-up (DUSKBLADE_WARMUP=0): the first visit is the process's first");
        var rss = new List<double>();
        var native = new List<double>();
        for (int visit = 0; visit <= restarts; visit++)
        {
            Visit();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            using var self = Process.GetCurrentProcess();
            rss.Add(self.WorkingSet64 / 1048576.0);
            double committed = GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0;
            native.Add(rss[^1] - committed);
            Console.WriteLine($"  {(visit == 0 ? "first visit" : $"restart {visit,2}")}: RSS {rss[^1],7:0.0} MB, {window.Scene.MergedHeld} merged meshes held, managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB live, {committed:0.0} MB committed; RSS less the committed heap {rss[^1] - committed,7:0.0} MB; {JitInfo.GetCompiledMethodCount()} methods compiled");
        }
        Console.WriteLine($"  RSS after {restarts} restarts − after the first visit: {rss[^1] - rss[0]:+0.0;-0.0} MB, − after the first restart: {rss[^1] - rss[Math.Min(1, restarts)]:+0.0;-0.0} MB (goal: within 5 MB)");
        Console.WriteLine($"  RSS less the committed managed heap, after {restarts} restarts − after the first visit: {native[^1] - native[0]:+0.0;-0.0} MB, − after the first restart: {native[^1] - native[Math.Min(1, restarts)]:+0.0;-0.0} MB");
        var steps = rss.Zip(rss.Skip(1), (a, b) => b - a).ToList();
        Console.WriteLine($"  steps of RSS: {string.Join(", ", steps.Select(d => Math.Round(d, 1).ToString("+0.0;-0.0;0.0")))}");
        // A scene that left something behind grows every restart; the runtime's code for the
        // optimised tier arrives in a few large steps at moments of its own choosing.
        var sorted = steps.Skip(1).OrderBy(d => d).ToList();
        if (sorted.Count > 0)
            Console.WriteLine($"  median step from restart 2 on: {sorted[sorted.Count / 2]:+0.00;-0.00;0.00} MB; restarts that grew by more than 0.5 MB: {sorted.Count(d => d > 0.5)} of {sorted.Count}");

    }
}
