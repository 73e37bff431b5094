using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Objects;
using Duskblade.Game.Enemies;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes;
using Duskblade.Tests.Engine.Pooling;

namespace Duskblade.Tests.Game.Enemies;

public class ZombiePoolTests
{
    // New for every copy by design: creation numbers, registration slots, the host's sound id.
    private static readonly string[] Identities =
    [
        "Component.serial", "SceneObject.pooled", "SceneObject.<Life>k__BackingField", "SceneObject.<Serial>k__BackingField",
        "Collider.id", "Collider.slot", "Rigidbody.slot", "AnimationController.systemIndex", "AudioSource.<Id>k__BackingField",
    ];

    /// <summary>A whole life on a zombie: a chase, swings on her, hits, a stun, listeners and a late destroy from outside; then its death and removal.</summary>
    private static EnemyContext LiveAndDie(FightKit kit, PlayerController heroine, Vector3 at)
    {
        var z = kit.AddZombie(at);
        z.OnDied.AddListener(_ => { });
        z.OnHitTaken.AddListener(() => { });
        z.OnAnimationDamaged.AddListener(() => { });
        kit.Step(2);
        int start = heroine.health;
        kit.Seconds(6f);
        Assert.True(heroine.health < start, "the zombie reached her");
        Assert.NotNull(z.goal);
        PlayerCharacteristics.Instance().dmage = 10;
        z.ApplayDamage();
        z.ApplayDamage();
        z.respawnState = true;
        kit.Step(2);
        Assert.True(z.stunObject!.ActiveSelf);
        kit.World.Destroy(z.Owner, 60f);
        z.ChangeSpeed(2f);
        z.maxHealth = 500;
        z.health = 5;
        z.ApplayDamage();
        Assert.True(z.IsDead);
        kit.Seconds(EnemyContext.RemoveAfterDeathSeconds + 0.5f);
        Assert.True(z.Owner.IsDestroyed);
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
        _ = world.Spawn(FightTemplates.Zombie1, new Vector3(6, 0, 6));
        var reusedAgain = SpawnSeeded(world, at);
        Assert.Same(dead.Owner, reusedAgain);
        var freshAgain = SpawnSeeded(world, at);
        AssertSame(reusedAgain, freshAgain);
    }
}
