using System.Diagnostics;
using Duskblade.Desktop;
using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Storage;
using Duskblade.Game.Core;
using Duskblade.Game.Scenes;
using Duskblade.Game.Scenes.Locations;

namespace Duskblade.Bench;

/// <summary>
/// A location in the window at 1280×720, the heroine playing it by herself: the cost of the
/// scene load and of a whole frame (step, scenery, figures, HUD) as the player gets it. Each
/// chapter's first location by default; pick others with DUSKBLADE_LOCATIONS=1,9.
/// </summary>
public sealed class LocationWindowBench : IBenchmark
{
    public string Name => "window-location";

    public void Run(BenchOptions options)
    {
        options = new BenchOptions(Math.Min(options.Frames, 240), Math.Min(options.Warmup, 60));
        var levels = Environment.GetEnvironmentVariable("DUSKBLADE_LOCATIONS") is { Length: > 0 } list
            ? list.Split(',').Select(int.Parse).ToArray()
            : new[] { 1, 9, 17, 25, 33 };
        using var window = new GameWindow("Duskblade bench", 1280, 720, vsync: false, sound: false);
        foreach (int level in levels)
        {
            var world = new World(new MemorySettingsStore()) { Random = new Random(7) };
            GameServices.Install(new GameServices(world) { Autoplay = true });
            using var quiet = Log.Capture();
            GameStartup.LoadCatalogues(world);
            LocationBuilder.RegisterAll(world);
            world.Input.ScreenSize = window.Size;
            var clock = Stopwatch.StartNew();
            world.LoadScene(LocationBuilder.SceneName(level));
            world.Step(1f / 60f);
            double loadMs = clock.Elapsed.TotalMilliseconds;
            var frame = Harness.MeasureFrames(() =>
            {
                world.Step(1f / 60f);
                window.Draw(world);
            }, options.Warmup, options.Frames);
            Console.WriteLine($"  location {level,2}: load {loadMs,6:0.0} ms, {window.Scene.ItemsDrawn} primitives; {1000 / frame.MeanMs,6:0.0} fps ({frame})");
        }
    }
}
