/*
 * Checks that zombies, golden room monsters and death dust taken back from a pool behave like
 * newly built ones. The usual path is to spawn a copy, use it, let it be removed into its pool,
 * spawn again and prove by reference that the same object came back. A second spawn from the
 * emptied pool then gives a new copy, and AssertSame compares the two trees. Both spawns need the
 * same random seed and place, and time is stopped where frames run between them, or harmless
 * differences would fail the comparison.
 */
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Objects;
using Duskblade.Game.Art;
using Duskblade.Game.Enemies;
using Duskblade.Game.Levels;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes;
using Duskblade.Game.Scenes.Special;
using Duskblade.Tests.Engine.Pooling;

namespace Duskblade.Tests.Game.Enemies;

public class ZombiePoolTests
{
    // New for every copy by design: creation numbers, registration slots, the host's sound id.
    private static readonly string[] Identities =
    [
        "Component.serial", "Component.fixedAt", "Component.updateAt", "Component.lateAt", "SceneObject.pooled", "SceneObject.<Life>k__BackingField", "SceneObject.<Serial>k__BackingField",
        "Collider.id", "Collider.slot", "Rigidbody.slot", "AnimationController.systemIndex", "AudioSource.<Id>k__BackingField",
    ];

    /// <summary>A whole life on a zombie: a chase, swings on her, hits, a stun, listeners and a late destroy from outside; then its death and removal.</summary>
    private static EnemyContext LiveAndDie(FightKit kit, PlayerController heroine, Vector3 at)
    {
        var z = kit.AddZombie(at);
        // Nothing here takes these listeners off again, so they are still attached when the zombie
        // dies and goes to its pool.
        z.OnDied.AddListener(_ => { });
        z.OnHitTaken.AddListener(() => { });
        z.OnAnimationDamaged.AddListener(() => { });
        kit.Step(2);
        int start = heroine.health;
        kit.Seconds(6f);
        Assert.True(heroine.health < start, "the zombie reached her");
        Assert.NotNull(z.goal);
        PlayerCharacteristics.Instance().dmage = 10;
        // The blow takes its strength from the shared PlayerCharacteristics, not from an argument,
        // so the 10 set above has to come first.
        z.ApplayDamage();
        z.ApplayDamage();
        z.respawnState = true;
        kit.Step(2);
        Assert.True(z.stunObject!.ActiveSelf);
        // This destroy is still pending when the zombie dies and is removed, so the copy enters
        // the pool with an outside request outstanding.
        kit.World.Destroy(z.Owner, 60f);
        z.ChangeSpeed(2f);
        z.maxHealth = 500;
        // With 5 health left and blows of 10, the next hit kills, whatever the raised maximum.
        z.health = 5;
        z.ApplayDamage();
        Assert.True(z.IsDead);
        kit.Seconds(EnemyContext.RemoveAfterDeathSeconds + 0.5f);
        Assert.True(z.Owner.IsDestroyed);
        // Removal both marks the object as destroyed and leaves it waiting for reuse, so the two
        // checks belong together.
        Assert.Equal(1, kit.World.Pools.Waiting(FightTemplates.Zombie1));
        return z;
    }

    private static void AssertSame(SceneObject reused, SceneObject fresh)
    {
        var differences = TreeComparer.Differences(reused, fresh, Identities);
        Assert.True(differences.Count == 0, "reused / fresh differ:\n" + string.Join("\n", differences));
    }

    private static SceneObject SpawnSeeded(World world, Vector3 at)
    {
        // Seeding anew before each spawn gives both copies the same run of random numbers;
        // otherwise the second would continue where the first stopped and could differ by chance.
        world.Random = new Random(11);
        return world.Spawn(FightTemplates.Zombie1, at)!;
    }

    [Fact]
    public void A_zombie_back_from_its_pool_is_in_every_field_what_a_freshly_built_one_is_before_and_after_its_start()
    {
        using var kit = new FightKit();
        var world = kit.World;
        var heroine = kit.AddHeroine(new Vector3(0, 0, 1f));
        var dead = LiveAndDie(kit, heroine, new Vector3(0, 0, -2f));
        // Side by side where nothing reaches them, with time standing: the frames start them and move nothing.
        heroine.Owner.Position = new Vector3(15, 0, 15);
        world.Time.TimeScale = 0f;
        var at = new Vector3(-6, 0, -6);

        var reused = SpawnSeeded(world, at);
        // The pool held just the dead zombie, so this spawn must return it and the next one finds
        // the pool empty and builds.
        Assert.Same(dead.Owner, reused);
        world.StepFrames(1);
        var fresh = SpawnSeeded(world, at);
        Assert.NotSame(reused, fresh);
        world.StepFrames(1);
        AssertSame(reused, fresh);

        // Before the start: the state the reset leaves is the state a build and its Awake leave.
        world.DestroyImmediate(reused);
        world.DestroyImmediate(fresh);
        Assert.Equal(2, world.Pools.Waiting(FightTemplates.Zombie1));
        // The pool hands out the copy returned last. The reused zombie went in first and the fresh
        // one second, so this spawn takes the fresh one out of the way and leaves the old one for
        // the next call.
        _ = world.Spawn(FightTemplates.Zombie1, new Vector3(6, 0, 6));
        var reusedAgain = SpawnSeeded(world, at);
        Assert.Same(dead.Owner, reusedAgain);
        var freshAgain = SpawnSeeded(world, at);
        AssertSame(reusedAgain, freshAgain);
    }

    [Fact]
    public void Pooled_zombies_die_come_back_chase_strike_her_and_die_again_each_death_paid_and_heard_once()
    {
        using var kit = new FightKit();
        var world = kit.World;
        var heroine = kit.AddHeroine(new Vector3(0, 0, 1f));
        kit.Step(2);
        // One blow of 1000 is enough for the 100 health a zombie has at the start of each life.
        PlayerCharacteristics.Instance().dmage = 1000;
        var wallet = kit.Wallet!;
        SceneObject? first = null;
        var deathsPerLife = new List<int>();
        for (int life = 0; life < 3; life++)
        {
            var z = kit.AddZombie(new Vector3(0, 0, -2f));
            if (first == null) first = z.Owner;
            else Assert.Same(first, z.Owner);
            Assert.Equal((100, false, false), (z.health, z.IsDead, z.Owner.IsDestroyed));
            // Declared inside the loop, so each listener keeps its own index. Had the listener of
            // life 0 survived the pool, it would count the later deaths too and the first entry
            // would end at 3 instead of 1.
            int index = deathsPerLife.Count;
            deathsPerLife.Add(0);
            z.OnDied.AddListener(_ => deathsPerLife[index]++);

            int before = heroine.health;
            var states = new HashSet<string>();
            // Ends at the first blow, or after 600 frames (10 seconds), so a zombie that never
            // reaches her fails the check below instead of hanging the test.
            for (int i = 0; i < 600 && heroine.health == before; i++)
            {
                kit.Step();
                states.Add(z.State!.GetType().Name);
            }
            Assert.True(heroine.health < before, $"life {life}: no blow landed");
            Assert.Superset(new HashSet<string> { "EnemyRunState", "EnemyAttackState" }, states);

            // Read before the fatal blow, so the check covers the pay of this life alone.
            long coins = wallet.GetCoins();
            z.ApplayDamage();
            z.ApplayDamage(); // a blow on the dead changes nothing
            Assert.True(z.IsDead);
            Assert.Equal(coins + 1200, wallet.GetCoins());    // round(3 × 200 × 2), once
            kit.Seconds(EnemyContext.RemoveAfterDeathSeconds + 0.5f);
            Assert.True(z.Owner.IsDestroyed);
            Assert.DoesNotContain(z, EnemyShared.Of(world).enemies);
        }
        Assert.Equal([1, 1, 1], deathsPerLife);
        // One zombie and one burst of dust were built; the later lives and bursts came from the pools.
        Assert.Equal(2, world.Pools.CopiesBuilt);
        // Lives two and three each take one zombie and one burst from the pools: 2 × 2 = 4.
        Assert.Equal(4, world.Pools.CopiesReused);
    }

    [Fact]
    public void The_dust_of_a_death_goes_back_to_its_pool_once_settled_and_comes_back_as_a_fresh_burst_would()
    {
        using var kit = new FightKit();
        var world = kit.World;
        var at = new Vector3(1, 1, 1);
        var dust = world.Spawn(FightTemplates.DeathEffect, at)!;
        var burst = dust.GetComponent<Duskblade.Engine.Rendering.ParticleBurst>()!;
        kit.Step();
        Assert.Equal(60, burst.AliveCount);
        kit.Seconds(1.5f);
        // The burst removes itself; the test never destroys it.
        Assert.True(dust.IsDestroyed);
        Assert.Equal(1, world.Pools.Waiting(FightTemplates.DeathEffect));

        var again = world.Spawn(FightTemplates.DeathEffect, at)!;
        Assert.Same(dust, again);
        // The line above took the one waiting copy, so this spawn has to build a new one to
        // compare with.
        var fresh = world.Spawn(FightTemplates.DeathEffect, at)!;
        AssertSame(again, fresh);
        kit.Step();
        // burst belongs to the reused object, so a count of 60 shows that its particles were
        // emitted anew.
        Assert.Equal(60, burst.AliveCount);
        kit.Seconds(1.5f);
        // Both the reused and the newly built burst have settled by now, which makes two waiting.
        Assert.Equal(2, world.Pools.Waiting(FightTemplates.DeathEffect));
    }

    [Fact]
    public void A_zombie_back_from_its_pool_is_heard_when_hit_once_a_blow_as_in_its_first_life()
    {
        using var kit = new FightKit();
        var world = kit.World;
        var sounds = world.CreateObject("Sounds").AddComponent<Duskblade.Game.Ui.GameSounds>();
        PlayerCharacteristics.Instance().dmage = 10;
        int Hits() => sounds.Played.GetValueOrDefault(Duskblade.Game.Ui.GameSounds.Hit);
        SceneObject? first = null;
        for (int life = 0; life < 2; life++)
        {
            var z = kit.AddZombie(new Vector3(5, 0, 5));
            // In the first life this sets first and compares the zombie with itself; in the second
            // it proves that the pool returned the same object.
            Assert.Same(first ??= z.Owner, z.Owner);
            kit.Seconds(1.2f); // the sounds look for new enemies once a second
            int before = Hits();
            z.ApplayDamage();
            // Exactly one more: a subscription left from the first life beside a new one would
            // give two in the second.
            Assert.Equal(before + 1, Hits());
            z.health = 1;
            z.ApplayDamage();
            // Waits until the body is back in its pool, or the next life would get a newly built
            // zombie.
            kit.Seconds(EnemyContext.RemoveAfterDeathSeconds + 0.5f);
        }
    }

    [Fact]
    public void Prewarmed_zombies_wait_in_the_pool_leave_the_random_numbers_alone_and_come_out_as_fresh_ones()
    {
        using var kit = new FightKit();
        var world = kit.World;
        world.Random = new Random(3);
        world.Prewarm(FightTemplates.Zombie1, 2);
        // The number is a level to fill up to, not an amount to add: the count stays at 2 and does
        // not become 4.
        world.Prewarm(FightTemplates.Zombie1, 2); // already there: nothing more
        Assert.Equal(2, world.Pools.Waiting(FightTemplates.Zombie1));
        // Waiting copies must not be listed as enemies, or game code would count zombies that are
        // not in play.
        Assert.Empty(EnemyShared.Of(world).enemies);
        // An untouched generator with seed 3 gives the same next number, so prewarming drew none
        // from the world's generator.
        Assert.Equal(new Random(3).Next(), world.Random.Next());

        world.Time.TimeScale = 0f;
        var at = new Vector3(-6, 0, -6);
        var prewarmed = SpawnSeeded(world, at);
        // Takes the second prewarmed copy, so that the pool is empty and the next spawn is a true
        // build.
        var other = SpawnSeeded(world, new Vector3(6, 0, 6));
        Assert.Equal(0, world.Pools.Waiting(FightTemplates.Zombie1));
        var fresh = SpawnSeeded(world, at);
        Assert.Equal(2, world.Pools.CopiesReused);
        AssertSame(prewarmed, fresh);
        world.DestroyImmediate(other);
    }

    [Fact]
    public void A_golden_room_monster_slain_under_its_point_comes_back_from_the_pool_as_a_fresh_one_would()
    {
        using var kit = new FightKit();
        var world = kit.World;
        SpecialScenes.Register(world);
        string template = GoldenRoomController.MobFolder + SpecialScenes.PackedMobName(FigureLooks.PackedMobs[0]);
        var point = world.CreateObject("Point", new Vector3(-4, 0, -4));
        var mob = world.Spawn(template, parent: point)!.GetComponent<EnemyContext>()!;
        kit.Step(2);
        mob.health = 1;
        PlayerCharacteristics.Instance().dmage = 10;
        mob.ApplayDamage();
        Assert.True(mob.IsDead);
        kit.Seconds(EnemyContext.RemoveAfterDeathSeconds + 0.5f);
        Assert.Equal(1, world.Pools.Waiting(template));

        world.Time.TimeScale = 0f;
        world.Random = new Random(5);
        var reused = world.Spawn(template, parent: point)!;
        Assert.Same(mob.Owner, reused);
        // The reused monster must hang under the point again, since its place comes from this
        // parent and no position is passed.
        Assert.Same(point, reused.Parent);
        world.StepFrames(1);
        // The first spawn and its frame may have drawn numbers, so the seed is set back to 5 for
        // the second.
        world.Random = new Random(5);
        var fresh = world.Spawn(template, parent: point)!;
        world.StepFrames(1);
        AssertSame(reused, fresh);
    }
}
