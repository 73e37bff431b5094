using System.Diagnostics;
using Duskblade.Engine;
using Duskblade.Engine.Storage;
using Duskblade.Game.Core;
using Duskblade.Game.Scenes;
using Duskblade.Game.Scenes.Dev;
using Duskblade.Game.Scenes.Locations;

namespace Duskblade.Bench;

/// <summary>
/// A new player's whole game headless in one world: a fresh store, the way in through the
/// location map, the automatic player taking every end-of-location offer (buying when she can
/// pay, playing again for gold when she cannot), to the last location's congratulations and the
/// harder round begun. One line per location finished (game seconds, falls, plays, managed
/// memory); stops after DUSKBLADE_CAMPAIGN_HOURS of game time (default 6).
/// </summary>
public sealed class CampaignBench : IBenchmark
{
    public string Name => "campaign";

    public void Run(BenchOptions options)
    {
        float hours = Environment.GetEnvironmentVariable("DUSKBLADE_CAMPAIGN_HOURS") is { Length: > 0 } h ? float.Parse(h, System.Globalization.CultureInfo.InvariantCulture) : 6f;
        var world = new World(new MemorySettingsStore());
        var services = new GameServices(world) { Autoplay = true };
        GameServices.Install(services);
        // No log capture: the bench has no sink, so the game's lines go nowhere and hold no memory.
        GameStartup.LoadCatalogues(world);
        LocationBuilder.RegisterAll(world);
        MapScene.Register(world);
        var clock = Stopwatch.StartNew();
        var run = new CampaignRun
        {
            OnLine = l => Console.WriteLine($"{l}  [{clock.Elapsed.TotalSeconds:0} s wall]"),
        };
        bool reached = run.Play(world, MapScene.Name, maxFrames: (long)(hours * 3600f / run.dt));
        Console.WriteLine(reached
            ? $"campaign: the harder round begun after {run.Lines.Count} locations, {clock.Elapsed.TotalSeconds:0} s wall"
            : $"campaign: stopped after {hours} h of game time in {run.Where}, {run.Lines.Count} locations finished, {clock.Elapsed.TotalSeconds:0} s wall");
    }
}
