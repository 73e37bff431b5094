/*
 * Plays chosen locations with the automatic player and writes each result, with the kit used, to
 * the test output. It asserts nothing about the outcome, so balance is judged by reading what it
 * prints.
 */
using Duskblade.Engine.Logging;
using Duskblade.Game.Economy;
using Duskblade.Game.Scenes.Locations;
using Xunit.Abstractions;

namespace Duskblade.Tests.Game.Scenes.Locations;

public class LocationBalanceTests(ITestOutputHelper output)
{
    private static string DataDir => Path.Combine(AppContext.BaseDirectory, "data");

    [Fact]
    public void Probe()
    {
        // A comma-separated list such as 1,3 plays those locations in turn; when the variable is
        // not set, only location 1 is played.
        var levels = (Environment.GetEnvironmentVariable("DUSKBLADE_PROBE") ?? "1").Split(',').Select(int.Parse);
        foreach (int level in levels)
        {
            using var game = new GameFixture();
            using var log = Log.Capture();
            // A component's error does not end the run; the first five log lines that are not
            // plain are printed after the result.
            game.World.ThrowOnComponentError = false;
            Duskblade.Game.Scenes.GameStartup.LoadCatalogues(game.World);
            var read = LocationBuilder.RegisterAll(game.World);
            var kit = PlayerKit.For(read, ItemCatalogue.Load(Path.Combine(DataDir, ItemCatalogue.FileName)), level);
            kit.WriteTo(game.Store);
            game.Services.Autoplay = true;
            var r = LocationRun.Play(game.World, level);
            output.WriteLine(r + "   kit: " + kit);
            foreach (var l in log.Lines.Where(l => l.Kind != LogKind.Plain).Take(5)) output.WriteLine("  " + l.Kind + " " + l.Text);
        }
    }
}
