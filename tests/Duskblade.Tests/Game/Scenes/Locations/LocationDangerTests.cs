using System.Numerics;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Game.Enemies;
using Duskblade.Game.Economy;
using Duskblade.Game.Levels;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes;
using Duskblade.Game.Scenes.Locations;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Scenes.Locations;

/// <summary>What the location files put in her way, played through the scenes the game builds.</summary>
public class LocationDangerTests
{
    private const float Dt = 1f / 30f;

    /// <summary>A registered chain and, written into the store, the kit a player brings to <paramref name="level"/>.</summary>
    private static GameFixture Arriving(int level)
    {
        var game = new GameFixture();
        GameStartup.LoadCatalogues(game.World);
        var read = LocationBuilder.RegisterAll(game.World);
        PlayerKit.For(read, MyItemDatabase.Instance().items, level).WriteTo(game.Store);
        return game;
    }

    public static TheoryData<int> StealthLevels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= LocationBuilder.LocationCount; level++)
            if (level % 4 == 3) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(StealthLevels))]
    public void A_stealth_guard_that_catches_her_fells_her_in_a_few_blows(int level)
    {
        using var game = Arriving(level);
        var world = game.World;
        Assert.True(world.LoadScene(level.ToString()));
        world.StepFrames(2, Dt);
        var scene = LocationScene.Of(world)!;
        Assert.IsType<StealthLevelController>(scene.Level);
        var heroine = scene.Heroine.GetComponent<PlayerController>()!;
        Assert.True(heroine.isSteathMode);
        int full = heroine.health;
        Assert.Equal(PlayerCharacteristics.Instance().maxHealth, full);

        // She walks into the sight of the first guard and stands there.
        var guard = scene.Zombies[0];
        heroine.Owner.Position = guard.Position + Vector3.Transform(Vector3.UnitZ, guard.Rotation) * 1.5f;
        int blows = 0, last = full;
        for (int frame = 0; frame < 30 / Dt && !heroine.isDeath; frame++)
        {
            world.Step(Dt);
            if (heroine.health < last) blows++;
            last = heroine.health;
        }

        Assert.True(heroine.isDeath, $"location {level}: caught, she still has {heroine.health} of {full} after {blows} blows");
        Assert.InRange(blows, 2, LocationChainGenerator.GuardBlowsToFell + 1);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    public void A_location_with_villagers_is_finished_on_the_automatic_player_though_zombies_go_for_them(int levelNumber)
    {
        using var game = Arriving(levelNumber);
        game.Services.Autoplay = true;
        int hunters = 0;
        game.World.SceneLoaded += _ => { if (LocationScene.Of(game.World)?.Level is AttackLevelController l) l.OnLevelComplited.AddListener(() => hunters = l.allyHunters); };

        var result = LocationRun.Play(game.World, levelNumber, maxFrames: 30 * 600);

        Assert.True(result.Finished, result.ToString());
        Assert.True(hunters > 0, "no zombie went for the villagers");
    }

    [Fact]
    public void Zombies_of_the_waves_go_for_the_allies_and_a_lost_ally_starts_the_location_again()
    {
        // Location 2: a villager waits in the start room. The heroine stays out of the fight: no
        // zombie's sphere notices her (only the heroine's layer and the allies' are seen).
        using var game = Arriving(2);
        var world = game.World;
        using var log = Log.Capture();
        Assert.True(world.LoadScene("2"));
        world.StepFrames(2, Dt);
        var scene = LocationScene.Of(world)!;
        var level = Assert.IsType<AttackLevelController>(scene.Level);
        scene.Heroine.Layer = Layers.Default;
        var ally = Assert.Single(scene.Allies);
        Assert.Equal(Layers.Ally, ally.Owner.Layer);
        int fails = 0;
        level.OnLevelFailed.AddListener(() => fails++);
        string? reloaded = null;
        world.SceneLoaded += name => reloaded ??= name;

        // The zombies that come for her (or stand about) fall at once, as if she fought them off;
        // the ones going for the ally are left to walk to it.
        var hunters = new HashSet<EnemyContext>();
        for (int frame = 0; frame < 180 / Dt && fails == 0; frame++)
        {
            world.Step(Dt);
            foreach (var e in EnemyShared.Of(world).enemies.ToList())
            {
                if (e.IsDead) continue;
                if (e.goal is { Layer: Layers.Ally }) hunters.Add(e);
                else if (!hunters.Contains(e)) e.Die();
            }
        }

        Assert.NotEmpty(hunters);
        Assert.All(hunters, h => Assert.False(h.IsPlayerGoal()));
        Assert.True(ally.IsDead, "no zombie reached the ally");
        Assert.Equal(Layers.Died, ally.Owner.Layer);
        Assert.Equal(1, fails);
        Assert.False(scene.Heroine.GetComponent<PlayerController>()!.isDeath);
        // The level is lost in play: the friends' death window stops the game, and its restart
        // plays the location again.
        world.StepFrames(1, Dt);
        var friends = world.FindObjectsOfType<Respawn>().Single(r => r.IsFriendsWindow);
        Assert.True(friends._windowDeath!.Owner.ActiveInHierarchy, "the lost ally opens the friends' death window");
        Assert.Equal(0f, world.Time.TimeScale);
        LevelExit.Restart(world);
        for (int frame = 0; frame < 5 / Dt && reloaded == null; frame++) world.Step(Dt);
        Assert.Equal("2", reloaded);
    }
}
