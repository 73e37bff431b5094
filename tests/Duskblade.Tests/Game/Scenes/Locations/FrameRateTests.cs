using Duskblade.Engine.Logging;
using Duskblade.Game.Economy;
using Duskblade.Game.Scenes;
using Duskblade.Game.Scenes.Locations;

namespace Duskblade.Tests.Game.Scenes.Locations;

/// <summary>
/// The game plays the same at any frame rate: the simulation, what decides the fight (animation
/// hit frames, the zombies' walking and waves, the attack key) and the automatic players all run
/// on the fixed steps, so the same seed finishes a location in the same fixed step.
/// </summary>
public class FrameRateTests
{
    private static LocationRunResult Play(int level, float fps)
    {
        using var game = new GameFixture();
        using var quiet = Log.Capture();
        var world = game.World;
        world.Random = new Random(19);
        GameStartup.LoadCatalogues(world);
        var read = LocationBuilder.RegisterAll(world);
        PlayerKit.For(read, MyItemDatabase.Instance().items, level).WriteTo(game.Store);
        game.Services.Autoplay = true;
        return LocationRun.Play(world, level, maxFrames: (int)(fps * 600), dt: 1f / fps);
    }

    // Each location's run at 60 frames a second, played once for the rows that compare with it.
    private static readonly Dictionary<int, LocationRunResult> At60 = new();

    private static LocationRunResult Reference(int level)
    {
        lock (At60)
        {
            if (!At60.TryGetValue(level, out var run)) At60[level] = run = Play(level, 60);
            return run;
        }
    }

    [Theory]
    [InlineData(1, 30)]   // the first attack level: waves, a talk, the portal
    [InlineData(1, 144)]
    [InlineData(3, 30)]   // the first stealth level: crouching past the zombies, doors that close behind her
    [InlineData(3, 144)]
    public void A_location_ends_in_the_same_fixed_step_with_the_same_kills_as_at_60_frames_a_second(int level, int fps)
    {
        var reference = Reference(level);
        Assert.True(reference.Finished, reference.ToString());
        Assert.Equal(reference.ToKill, reference.Killed);

        var run = Play(level, fps);

        Assert.True(run.Finished, run.ToString());
        Assert.Equal(reference.Killed, run.Killed);
        Assert.Equal(reference.Health, run.Health);
        Assert.Equal(reference.FinishStep, run.FinishStep);
    }
}
