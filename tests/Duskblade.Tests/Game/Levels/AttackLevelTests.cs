/*
 * Drives an attack level through its waves, its ally hunters, its failure and its revive. Build
 * sets the wave limits and places zombies, allies, two spawn points and one HeldStep, whose inits
 * count shows whether the level's steps have begun. The tests then advance time and fell zombies
 * by hand, reading the level's counters and EnemyShared's list of enemies. Much rests on the
 * timing of the spawn tick: the first comes 2 seconds after the start and the others 4 seconds
 * apart, so waits are chosen to end just before or just after one.
 */
using System.Numerics;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Navigation;
using Duskblade.Engine.Objects;
using Duskblade.Game.Enemies;
using Duskblade.Game.Levels;
using Duskblade.Game.Locations;

namespace Duskblade.Tests.Game.Levels;

public class AttackLevelTests
{
    /// <summary>An attack level with placed zombies, spawn points far from the heroine and one held step.</summary>
    private static (AttackLevelController Level, HeldStep Step) Build(LevelKit kit, int maxZombie, int onScene, int placed,
        string name = "1", SceneObject[]? allies = null)
    {
        HeldStep? step = null;
        var level = kit.Build<AttackLevelController>(name, setUp: l => { l.maxZombie = maxZombie; l.maxZombieOnScene = onScene; }, more: (k, l) =>
        {
            // Two points at different distances from the allies, so a test can tell which of them
            // the level chose.
            foreach (var at in new[] { new Vector3(12, 0, 12), new Vector3(14, 0, 10) })
            {
                var spawn = k.World.CreateObject("Spawn Point", at);
                spawn.Tag = "Spawn";
            }
            l.instaZombies = Enumerable.Range(0, placed).Select(i => k.Zombie(new Vector3(10 + i, 0, 14)).Owner).ToArray();
            l.instaAlly = allies ?? [];
            step = k.World.CreateObject("First Step").AddComponent<HeldStep>();
            l.scripts = [step];
        });
        // The callback above has run by the time kit.Build returns, so step is set here.
        return (level, step!);
    }

    /// <summary>
    /// Copies the list, so a zombie may die while a caller works on the result. New zombies stand
    /// at the end, which is why Last finds the one just spawned.
    /// </summary>
    private static List<EnemyContext> Living(LevelKit kit) => EnemyShared.Of(kit.World).enemies.ToList();

    [Fact]
    public void Waves_keep_at_most_the_wave_size_alive_and_the_steps_begin_at_the_tick_after_the_last_kill()
    {
        using var kit = new LevelKit();
        var (level, step) = Build(kit, maxZombie: 10, onScene: 3, placed: 2);
        kit.Step();
        Assert.Equal(7, kit.Stats.speed);
        Assert.Equal(2, level.currentZombies);

        // With the first step this makes about 1.92 seconds, just short of the first tick; the
        // next 0.2 pass it.
        kit.Seconds(1.9f);
        Assert.Equal(0, level.spawnedZombies);
        kit.Seconds(0.2f);
        Assert.Equal(1, level.spawnedZombies);     // first tick, 2 s after the start
        var spawned = Living(kit).Last();
        Assert.True(spawned.IsPlayerGoal());        // it runs for the heroine at once
        kit.Seconds(8f);
        Assert.Equal(1, level.spawnedZombies);     // three alive: the ticks do nothing

        int mostAlive = 0;
        // Each round kills one zombie and waits 4.2 seconds, long enough for a tick to refill the
        // wave. The guard of 40 rounds ends the test if the kills are not counted.
        for (int guard = 0; guard < 40 && level.killedZombies < 10; guard++)
        {
            Living(kit).First().Die();
            for (int f = 0; f < 4.2f / LevelKit.Dt; f++)
            {
                kit.Step();
                mostAlive = Math.Max(mostAlive, level.currentZombies);
                // Checked after each frame, so the level's own count may not drift from the real
                // list even briefly.
                Assert.Equal(Living(kit).Count, level.currentZombies);
            }
        }
        Assert.Equal(10, level.killedZombies);
        Assert.Equal(3, mostAlive);
        // Two placed and eight spawned make the ten of maxZombie: placed zombies count towards the
        // total.
        Assert.Equal(8, level.spawnedZombies);
        Assert.Equal(1, step.inits);               // the steps began at the first tick after the tenth kill
        Assert.False(level.IsSpawning);
        kit.Seconds(10f);
        // Two or more further ticks pass here, and none may start the steps again or spawn a
        // zombie.
        Assert.Equal((1, 8), (step.inits, level.spawnedZombies));
    }

    [Fact]
    public void A_tick_with_a_full_wave_waits_even_when_the_kill_goal_is_reached()
    {
        using var kit = new LevelKit();
        // Two are placed for a wave of one, so after the first death the goal of one kill is met
        // while the wave is still full.
        var (level, step) = Build(kit, maxZombie: 1, onScene: 1, placed: 2);
        kit.Step();
        Living(kit)[0].Die();
        kit.Seconds(6.5f);                          // two ticks with one alive, the goal already met
        Assert.Equal(0, step.inits);
        Assert.Equal(0, level.spawnedZombies);
        // Now nobody is alive, so the next tick gets past the full wave and begins the steps.
        Living(kit)[0].Die();
        kit.Seconds(4.1f);
        Assert.Equal(1, step.inits);
    }

    [Fact]
    public void More_placed_zombies_than_the_wave_size_hold_the_spawning_until_the_wave_has_room()
    {
        using var kit = new LevelKit();
        var (level, _) = Build(kit, maxZombie: 8, onScene: 2, placed: 4);
        // Covers the ticks at 2, 6 and 10 seconds, each finding four alive where two are allowed.
        kit.Seconds(10.1f);
        Assert.Equal(0, level.spawnedZombies);
        // The list is read anew for each call, so the three lines fell three different zombies and
        // leave one; the next tick then spawns one and fills the wave of two.
        Living(kit)[0].Die();
        Living(kit)[0].Die();
        Living(kit)[0].Die();
        kit.Seconds(4.1f);
        Assert.Equal(1, level.spawnedZombies);
        Assert.Equal(2, level.currentZombies);
    }

    [Fact]
    public void A_level_whose_wave_size_is_zero_never_spawns_and_never_starts()
    {
        using var kit = new LevelKit();
        var (level, step) = Build(kit, maxZombie: 0, onScene: 0, placed: 0);
        // With a wave size of zero, an empty scene already counts as a full wave. The ticks
        // therefore wait, although zero kills would meet the goal of zero.
        kit.Seconds(20f);
        Assert.Equal((0, 0), (level.spawnedZombies, step.inits));
    }

    /// <summary>
    /// Round 2 multiplies the rounded values of round 1 by 3: attack 84 becomes 252 and health 150
    /// becomes 450. Very large results stop at int.MaxValue instead of wrapping to a negative
    /// number.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 20, 100, 84, 150)]
    [InlineData(1, 2, 20, 100, 252, 450)]
    [InlineData(10, 1, 20, 100, 1745, 892)]
    [InlineData(1, 2, 20, 101, 252, 456)]      // 3 × round(151.5) = 456, not round(454.5) = 454
    [InlineData(1, 0, 20, 100, 84, 150)]       // a stored round of 0 plays as normal
    [InlineData(40, int.MaxValue, 20, 100, int.MaxValue, int.MaxValue)] // kept within the integers
    public void Zombies_are_scaled_by_the_rate_and_the_hard_round_after_rounding(int level, int hard, int attack, int health, int scaledAttack, int scaledHealth)
    {
        using var kit = new LevelKit();
        // Stored before the level is built, so the round is there when the level reads it.
        kit.Store.SetInt(MyLocationDatabase.CurrentHardKey, hard);
        EnemyContext? placed = null;
        // The level number travels as the level's name, so 10 is passed as "10".
        kit.Build<AttackLevelController>(level.ToString(), more: (k, l) =>
        {
            placed = k.Zombie(new Vector3(10, 0, 14));
            placed.pAttack = attack;
            placed.health = health;
            l.instaZombies = [placed.Owner];
        });
        kit.Step();
        Assert.Equal(scaledAttack, placed!.pAttack);
        Assert.Equal(scaledHealth, placed.health);
        // The maximum must rise with the health, or a scaled zombie would start above its own
        // limit.
        Assert.Equal(scaledHealth, placed.maxHealth);
    }

    private static AllyController Ally(LevelKit kit, Vector3 at)
    {
        var o = kit.Walker("Ally", at, Layers.Ally);
        return o.AddComponent<AllyController>();
    }

    [Fact]
    public void A_dead_ally_fails_the_level_two_seconds_of_game_time_later()
    {
        using var kit = new LevelKit();
        var ally = Ally(kit, new Vector3(-12, 0, 12));
        var (level, _) = Build(kit, maxZombie: 5, onScene: 2, placed: 0, allies: [ally.Owner]);
        int fails = 0;
        level.OnLevelFailed.AddListener(() => fails++);
        kit.Step();

        // A single point of damage is enough to fell an ally in these tests.
        ally.ApplayDamage(1);
        kit.World.Time.TimeScale = 0f;              // a paused game does not count the two seconds
        kit.Seconds(3f);
        Assert.Equal(0, fails);
        kit.World.Time.TimeScale = 1f;
        // Game time since the death is now 1.9 seconds, as the paused 3 did not count; the next
        // 0.2 cross the limit of two.
        kit.Seconds(1.9f);
        Assert.Equal(0, fails);
        kit.Seconds(0.2f);
        Assert.Equal(1, fails);
        kit.Seconds(3f);
        // Further time must not report the same loss again.
        Assert.Equal(1, fails);
    }

    [Fact]
    public void Every_third_zombie_of_the_waves_goes_for_an_ally_still_standing_from_the_spawn_point_farthest_from_her()
    {
        using var kit = new LevelKit();
        var near = Ally(kit, new Vector3(10, 0, 14));
        var far = Ally(kit, new Vector3(-12, 0, 12));
        var (level, _) = Build(kit, maxZombie: 20, onScene: 1, placed: 0, allies: [near.Owner, far.Owner]);
        kit.Step();

        // One wave at a time: each spawned zombie is seen, then felled to make room for the next.
        var goals = new List<SceneObject?>();
        var from = new List<Vector3>();
        bool detecting = true;
        for (int n = 0; n < 12; n++)
        {
            // The hunters at n = 2 and 5 went for near and far in turn. The one at n = 8 would be
            // near's again, but must now go for far.
            if (n == 6) near.ApplayDamage(1);   // one ally falls after two hunters
            // The first wait ends just after the tick at 2 seconds, and the 4-second waits keep
            // that distance from each later tick.
            kit.Seconds(n == 0 ? 2.05f : 4f);
            // Single also checks the wave size of one: it throws if no zombie or more than one is
            // alive.
            var spawned = Living(kit).Single();
            goals.Add(spawned.goal);
            // Read within a tenth of a second of the spawn, so the zombie has hardly left its
            // point; the check below allows 0.2 for that.
            from.Add(spawned.Owner.Position);
            // Counting from 0, these are the third, sixth and ninth zombies. The twelfth, n = 11,
            // would be next but goes for her, as three hunters are the limit.
            if (n is 2 or 5 or 8)
            {
                detecting &= spawned.Detector!.Owner.ActiveSelf;
                // It shambles: she can catch up with it.
                var chase = (EnemyRunState)spawned.run;
                Assert.Equal(chase.speed * level.allyHunterPace, spawned.GetComponent<NavMeshAgent>()!.Speed, 3);
            }
            spawned.Die();
        }

        var h = kit.Heroine.Owner;
        // In turn while both stand, then only the one left; no more than three in all.
        Assert.Equal([h, h, near.Owner, h, h, far.Owner, h, h, far.Owner, h, h, h], goals);
        Assert.Equal(3, level.allyHunters);
        Assert.True(detecting);                      // on the way to an ally it still sees her coming
        // A hunter comes from the spawn point farthest from its ally: (14, 10) from the one at (10, 14), (14, 10) from (-12, 12).
        Assert.All(new[] { 2, 5, 8 }, n => Assert.InRange(Vector3.Distance(new Vector3(14, 0, 10), new Vector3(from[n].X, 0, from[n].Z)), 0f, 0.2f));

    }

    [Fact]
    public void With_no_frightened_ally_standing_every_zombie_of_the_waves_goes_for_her()
    {
        using var kit = new LevelKit();
        var dead = Ally(kit, new Vector3(10, 0, 14));
        var atEase = Ally(kit, new Vector3(-12, 0, 12));
        atEase.needFear = false;                   // the senpai: not hunted
        var (level, _) = Build(kit, maxZombie: 20, onScene: 1, placed: 0, allies: [dead.Owner, atEase.Owner]);
        kit.Step();
        dead.ApplayDamage(1);
        // Six zombies include the third and the sixth, whose turn it would be to hunt an ally.
        for (int n = 0; n < 6; n++)
        {
            kit.Seconds(n == 0 ? 2.05f : 4f);
            var spawned = Living(kit).Single();
            Assert.True(spawned.IsPlayerGoal());
            spawned.Die();
        }
        Assert.Equal(0, level.allyHunters);
    }

    [Fact]
    public void After_the_revive_the_placed_zombies_come_for_her_again_and_the_allies_stand_up()
    {
        using var kit = new LevelKit();
        var ally = Ally(kit, new Vector3(-12, 0, 12));
        var (level, _) = Build(kit, maxZombie: 6, onScene: 3, placed: 2, allies: [ally.Owner]);
        int fails = 0;
        level.OnLevelFailed.AddListener(() => fails++);
        // Just past the first tick, so one spawned zombie stands beside the two placed ones.
        kit.Seconds(2.1f);
        var placed = level.instaZombies.Select(z => z!.GetComponent<EnemyContext>()!).ToArray();
        var spawned = Living(kit).Single(e => !placed.Contains(e));
        // With the goals cleared, a zombie that has her as its goal below can only have got it
        // from RespawnLevel.
        foreach (var e in placed.Append(spawned)) e.goal = null;
        placed[1].Die();
        ally.ApplayDamage(20);
        kit.Seconds(1f);

        level.RespawnLevel();
        Assert.True(placed[0].IsPlayerGoal());
        Assert.False(placed[1].IsPlayerGoal());    // the dead stay dead
        Assert.False(spawned.IsPlayerGoal());       // spawned zombies are not retargeted
        Assert.Equal(Layers.Ally, ally.Owner.Layer);
        // Four seconds have now passed since the ally fell, well beyond the two after which the
        // level would have failed.
        kit.Seconds(3f);
        Assert.Equal(0, fails);                     // revived within the two seconds: never lost
    }

    [Fact]
    public void Missing_placed_zombies_and_allies_are_reported_and_skipped()
    {
        using var kit = new LevelKit();
        using var log = Log.Capture();
        var level = kit.Build<AttackLevelController>(setUp: l => { l.maxZombie = 3; l.maxZombieOnScene = 2; }, more: (k, l) =>
        {
            // One empty entry in each array gives the two errors expected below, and the real
            // zombie after the null must still be counted.
            l.instaZombies = [null, k.Zombie(new Vector3(10, 0, 14)).Owner];
            l.instaAlly = [null];
        });
        kit.Step();
        Assert.Equal(1, level.currentZombies);
        Assert.Equal(2, log.Lines.Count(x => x.Kind == LogKind.Error));
        // The revive goes through placed zombies and allies again and must get past the empty
        // entries without throwing.
        level.RespawnLevel();
    }
}
