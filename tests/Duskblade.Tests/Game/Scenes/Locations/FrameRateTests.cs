using Duskblade.Engine.Logging;
using Duskblade.Game.Economy;
using Duskblade.Game.Scenes;
using Duskblade.Game.Scenes.Locations;

namespace Duskblade.Tests.Game.Scenes.Locations;

/// <summary>The game plays the same at any frame rate: its simulation and the automatic player both run on the fixed steps.</summary>
public class FrameRateTests
{
    private static LocationRunResult PlayFirstLocation(float fps)
    {
        using var game = new GameFixture();
        using var quiet = Log.Capture();
        var world = game.World;
        world.Random = new Random(19);
        GameStartup.LoadCatalogues(world);
        var read = LocationBuilder.RegisterAll(world);
        PlayerKit.For(read, MyItemDatabase.Instance().items, 1).WriteTo(game.Store);
        game.Services.Autoplay = true;
        return LocationRun.Play(world, 1, maxFrames: (int)(fps * 600), dt: 1f / fps);
    }

    [Fact]
    public void Location_one_ends_the_same_at_30_60_and_144_frames_a_second()
    {
        var at30 = PlayFirstLocation(30);
        var at60 = PlayFirstLocation(60);
        var at144 = PlayFirstLocation(144);

        Assert.True(at30.Finished, at30.ToString());
        foreach (var other in new[] { at60, at144 })
        {
            Assert.True(other.Finished, other.ToString());
            Assert.Equal(at30.Killed, other.Killed);
            Assert.Equal(at30.ToKill, other.ToKill);
        }
        Assert.Equal(at30.ToKill, at30.Killed);
    }
}
