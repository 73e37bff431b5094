/*
 * Runs the automatic player through the real location catalogue with the enemies and tasks taken
 * out, so that what is tested is the way between locations: finishing, paying for the next one and
 * moving on. The first test plays the whole chain from the map into the second round and checks
 * the money and the saved progress. The second starts at one location with too little gold and
 * waits for the log line that tells where she goes to earn more.
 */
using Duskblade.Engine.Logging;
using Duskblade.Game.Core;
using Duskblade.Game.Scenes;
using Duskblade.Game.Scenes.Dev;
using Duskblade.Game.Scenes.Locations;

namespace Duskblade.Tests.Game.Locations;

public class CampaignTests
{
    [Fact]
    public void The_automatic_player_goes_from_the_map_through_every_location_buying_each_to_the_harder_round()
    {
        using var game = new GameFixture();
        var world = game.World;
        using var log = Log.Capture();
        GameStartup.LoadCatalogues(world);
        var read = LocationBuilder.RegisterAll(world);
        // Every location emptied to its rooms, so the run is about the way through the chain:
        // the portal opens at once and she walks to it.
        foreach (var data in read.Values)
        {
            data.Zombies.Clear();
            data.SpawnPoints.Clear();
            data.Allies.Clear();
            data.Npcs.Clear();
            data.Steps.Clear();
            data.ZombieDoors.Clear();
            // Attack may be null, so it is checked first; a MaxZombie of 0 leaves an attack level
            // nothing to send.
            if (data.Attack != null) data.Attack.MaxZombie = 0;
            LocationBuilder.Register(world, data);
        }
        MapScene.Register(world);
        game.Services.Autoplay = true;
        // Enough gold for every location's price (4,480,000 for the last).
        game.Store.SetString(SaveKeys.CoinsGold, "60000000");

        // At 20 frames a second the limit of 144,000 frames is two hours of game time; a run that
        // gets stuck ends there with reached false.
        var run = new CampaignRun { dt = 1f / 20f };
        bool reached = run.Play(world, MapScene.Name, maxFrames: 20 * 60 * 60 * 2);

        Assert.True(reached, run.Where + "\n" + string.Join("\n", run.Lines));
        Assert.Equal(Enumerable.Range(1, 40), run.Lines.Select(l => l.Location));
        // Each location is played once, in round 1, without a fall; a retry anywhere in the chain
        // would raise Falls or Plays.
        Assert.All(run.Lines, l => Assert.Equal((1, 0, 1), (l.Round, l.Falls, l.Plays)));
        Assert.Equal(2, SavedState.ReadCurrentHard(game.Store));
        Assert.Equal("1", world.ActiveSceneName);
        Assert.Equal(1, game.Store.GetInt(SaveKeys.Crystals));
        Assert.Equal(0, game.Store.GetInt(SaveKeys.AllLocationsCompleted));
        // The new round starts with only the first location open, and 39 purchases were made.
        Assert.Equal(0, game.Store.GetInt(SaveKeys.LocationUpgrade(Duskblade.Game.Locations.LocationType.FarmZone, 1)));
        long spent = 60_000_000 - long.Parse(game.Store.GetString(SaveKeys.CoinsGold), System.Globalization.CultureInfo.InvariantCulture);
        // The first location is open from the start and costs nothing here, so it is skipped; the
        // sum is taken in long, as is the gold spent.
        long prices = Duskblade.Game.Locations.MyLocationDatabase.Instance().locations.Skip(1).Sum(l => (long)l.cost);
        Assert.Equal(prices, spent);
        Assert.DoesNotContain(log.Lines, l => l.Kind == LogKind.Error);
    }

    [Theory]
    [InlineData(1, "Restarting location 1")]
    [InlineData(3, "Short of gold: back to location 2 to earn it")]
    public void Short_of_gold_at_the_end_she_plays_for_more_the_same_attack_level_or_the_one_before_a_stealth_level(int level, string expected)
    {
        using var game = new GameFixture();
        var world = game.World;
        using var log = Log.Capture();
        GameStartup.LoadCatalogues(world);
        var read = LocationBuilder.RegisterAll(world);
        var data = read[level];
        Assert.Equal(level == 3, data.IsStealth);
        data.Zombies.Clear();
        data.SpawnPoints.Clear();
        data.Allies.Clear();
        data.Npcs.Clear();
        data.Steps.Clear();
        data.ZombieDoors.Clear();
        if (data.Attack != null) data.Attack.MaxZombie = 0;
        LocationBuilder.Register(world, data);
        game.Services.Autoplay = true;
        game.Store.SetString(SaveKeys.CoinsGold, "10");
        // Opens ids 0 to level - 1. Ids count from 0 and levels from 1, so for level 3 these are
        // locations 1 to 3, and id 3, the next to buy, stays without a key.
        for (int l = 0; l < level; l++) game.Store.SetInt(SaveKeys.LocationUpgrade(Duskblade.Game.Locations.LocationType.FarmZone, l), 1);
        Duskblade.Game.Locations.MyLocationDatabase.Instance().RefreshAll();

        Assert.True(world.LoadScene(level.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // Stops at the expected line, or after 6,000 frames, which is 300 seconds of game time.
        for (int frame = 0; frame < 20 * 300 && !log.Texts.Contains(expected); frame++) world.Step(1f / 20f);
        Assert.Equal(1f, world.Time.TimeScale);
        world.StepFrames(5, 1f / 20f);

        // Once: the offer's window still closing the next frame does not send her twice.
        Assert.Single(log.Texts, t => t == expected);
        Assert.Equal("10", game.Store.GetString(SaveKeys.CoinsGold));
        Assert.False(game.Store.HasKey(SaveKeys.LocationUpgrade(Duskblade.Game.Locations.LocationType.FarmZone, level)));
    }
}
