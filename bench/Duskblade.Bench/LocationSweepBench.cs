using System.Diagnostics;
using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Storage;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Scenes;
using Duskblade.Game.Scenes.Locations;

namespace Duskblade.Bench;

/// <summary>
/// The balance sweep: every location played headless on the automatic players by a heroine with
/// what a player would own by then (the experience and the items bought with the coins of every
/// earlier location, five potions, full health). Prints one line per location: finished, died,
/// failed (an ally lost) or timeout, with her figures. Pick locations with DUSKBLADE_SWEEP=1,5,9.
/// </summary>
public sealed class LocationSweepBench : IBenchmark
{
    public string Name => "sweep";

    public void Run(BenchOptions options)
    {
        var levels = Environment.GetEnvironmentVariable("DUSKBLADE_SWEEP") is { Length: > 0 } list
            ? list.Split(',').Select(int.Parse)
            : Enumerable.Range(1, LocationBuilder.LocationCount);
        int finished = 0, played = 0;
        foreach (int level in levels)
        {
            var world = new World(new MemorySettingsStore());
            var services = new GameServices(world) { Autoplay = true };
            GameServices.Install(services);
            using var quiet = Log.Capture();
            GameStartup.LoadCatalogues(world);
            var read = LocationBuilder.RegisterAll(world);
            var kit = PlayerKit.For(read, MyItemDatabase.Instance().items, level);
            kit.WriteTo(world.Settings);
            var clock = Stopwatch.StartNew();
            var result = LocationRun.Play(world, level, maxFrames: 30 * 900);
            played++;
            if (result.Finished) finished++;
            Console.WriteLine($"{result}  [{clock.Elapsed.TotalSeconds:0.0} s wall]  kit: {kit}");
        }
        Console.WriteLine($"sweep: {finished} of {played} locations finished");
    }
}
