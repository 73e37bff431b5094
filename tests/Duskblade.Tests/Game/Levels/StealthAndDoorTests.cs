/*
 * Tests the stealth level and two kinds of sliding door in LevelKit scenes. StealthLevelController
 * prepares the heroine, slows the zombies in its list and starts its own steps; its RespawnLevel
 * stuns the listed zombies that are chasing her. DoorStealthController is a level step that opens
 * at its turn and completes after shutting behind the heroine, whereas DoorController counts
 * zombies in front of it and needs no level step. Bodies are moved by setting Position, and a few
 * frames must run before a door notices.
 */
using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Game.Enemies;
using Duskblade.Game.Levels;

namespace Duskblade.Tests.Game.Levels;

public class StealthLevelTests
{
    [Fact]
    public void The_heroine_crouches_and_walks_at_two_and_the_steps_begin_at_once()
    {
        using var kit = new LevelKit();
        HeldStep? step = null;
        SceneObject? pet = null;
        kit.Build<StealthLevelController>("4", more: (k, l) =>
        {
            pet = k.World.CreateObject("Pet");
            pet.Tag = "Pet";
            step = k.World.CreateObject("First Step").AddComponent<HeldStep>();
            l.scripts = [step];
        }, start: new Vector3(0, 0, -10));
        kit.Step();
        // The test never calls NextScript, so one Init after one frame shows that the level starts
        // its list itself.
        Assert.Equal(1, step!.inits);
        Assert.True(kit.Heroine.isSteathMode);
        Assert.Equal(2, kit.Stats.speed);
        // Gives the animator time to get into the crouch before its state is read.
        kit.Seconds(0.2f);
        Assert.StartsWith("Crouch", kit.Heroine.Animator!.GetCurrentStateName());
        Assert.False(kit.Heroine.Sword!.ActiveSelf);
        Assert.False(pet!.ActiveSelf);

        var from = kit.Heroine.Owner.Position;
        kit.World.Input.Stick = new Vector2(0, 1);
        kit.Seconds(1f);
        float walked = MathUtil.Flat(kit.Heroine.Owner.Position - from).Length();
        // Speed 2 for one second should cover 2 units; the range leaves a tenth either way for
        // starting up.
        Assert.InRange(walked, 1.8f, 2.2f);
    }

    [Fact]
    public void The_listed_zombies_start_with_the_stealth_radius_and_pace()
    {
        using var kit = new LevelKit();
        EnemyContext? listed = null, other = null;
        kit.Build<StealthLevelController>(setUp: l => { l.stealthZombieRadius = 1.5f; l.stealthZombieSpeed = 0.3f; }, more: (k, l) =>
        {
            listed = k.Zombie(new Vector3(10, 0, 10));
            other = k.Zombie(new Vector3(-10, 0, 10));
            // The list can be filled this late because the level wakes when Build returns, after
            // this callback has run.
            l.instaZombies = [listed.Owner];
        });
        kit.Step(2);
        Assert.Equal(1.5f, listed!.Detector!.Sphere!.Radius);
        Assert.Equal(0.3f, listed.Animator!.Speed);
        // The unlisted zombie keeps its radius of 3.2, so the level's settings reach no further
        // than its list.
        Assert.Equal(3.2f, other!.Detector!.Sphere!.Radius);
    }

    [Fact]
    public void After_the_revive_the_listed_zombies_chasing_her_are_stunned_and_the_rest_left_alone()
    {
        using var kit = new LevelKit();
        EnemyContext[] z = [];
        var level = kit.Build<StealthLevelController>(setUp: l => { l.stealthZombieRadius = 1f; l.stealthZombieSpeed = 0.6f; }, more: (k, l) =>
        {
            // One zombie for each case: listed and chasing, listed but idle, listed and chasing
            // but inactive, and chasing but unlisted. Just the first should be stunned.
            z = [k.Zombie(new Vector3(10, 0, 10)), k.Zombie(new Vector3(12, 0, 10)), k.Zombie(new Vector3(14, 0, 10)), k.Zombie(new Vector3(16, 0, 10))];
            l.instaZombies = [z[0].Owner, z[1].Owner, z[2].Owner];
        });
        kit.Step(2);
        z[0].SetGoalPlayer();      // chasing her
        z[2].SetGoalPlayer();      // chasing her, but switched off
        z[2].Owner.SetActive(false);
        z[3].SetGoalPlayer();      // chasing her, not one of the level's
        kit.Step();

        level.RespawnLevel();
        // No frame runs after RespawnLevel, so the state change, the cleared goal and the stun
        // object must all be in place when it returns.
        Assert.Same(z[0].respawn, z[0].State);
        Assert.Null(z[0].goal);
        Assert.True(z[0].stunObject!.ActiveSelf);
        Assert.NotSame(z[1].respawn, z[1].State);
        Assert.NotSame(z[2].respawn, z[2].State);
        Assert.True(z[3].IsPlayerGoal());

        // Long enough for the stun to run out, after which the zombie goes back to idle without a
        // goal.
        kit.Seconds(5.1f);
        Assert.Same(z[0].idle, z[0].State);
    }
}

public class DoorTests
{
    /// <summary>
    /// Makes the trigger whose contact tells a stealth door that she is through. It is 3 wide and 1
    /// deep, so at z = 8 it covers z 7.5 to 8.5.
    /// </summary>
    private static ReactCollider Box(LevelKit kit, Vector3 at)
    {
        var o = kit.World.CreateObject("Door Box", at);
        o.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(3, 2, 1); b.Center = new Vector3(0, 1, 0); });
        return o.AddComponent<ReactCollider>();
    }

    [Fact]
    public void The_stealth_door_opens_at_its_turn_and_is_done_once_it_has_shut_behind_the_heroine()
    {
        using var kit = new LevelKit();
        DoorStealthController? door = null;
        HeldStep? after = null;
        ReactCollider? box = null;
        var level = kit.Build<PlainLevel>(more: (k, l) =>
        {
            box = Box(k, new Vector3(0, 0, 8));
            door = k.World.CreateObject("Door", new Vector3(1, 0, 6)).AddComponent<DoorStealthController>(d =>
            {
                d.reactCollider = box;
                // The x is added to the shut position while z is not: from (1, 0, 6) the door goes
                // to x = 1 + 2 = 3 and stays at z = 6.
                d.toVectorPosition = new Vector3(2, 0, 6);
                d.duration = 1.5f;
            });
            after = k.World.CreateObject("After").AddComponent<HeldStep>();
            l.scripts = [door, after];
        });
        kit.Step();
        // In the box before the door's turn: nothing.
        kit.Heroine.Owner.Position = new Vector3(0, 0, 8);
        kit.Seconds(0.5f);
        Assert.Equal(new Vector3(1, 0, 6), door!.Owner.LocalPosition);
        // She has to leave again so that her next visit counts as a new entry once the door has
        // had its turn.
        kit.Heroine.Owner.Position = new Vector3(0, 0, 0);
        kit.Step(3);

        level.NextScript();
        Assert.Same(door, level.current);
        kit.Seconds(1.6f);
        Assert.Equal(new Vector3(3, 0, 6), door.Owner.LocalPosition); // its closed x plus 2
        var body = door.GetComponent<Rigidbody>()!;
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);

        kit.Heroine.Owner.Position = new Vector3(0, 0, 8);
        kit.Step(2);
        // The box goes at the first entry, so later visits cannot set the door off again.
        Assert.True(box!.Owner.IsDestroyed);
        // The slide back takes 1.5 seconds: two frames plus 1.3 is still short of it, and the next
        // 0.3 carries it past the end.
        kit.Seconds(1.3f);
        Assert.Equal(0, after!.inits);
        kit.Seconds(0.3f);
        Assert.Equal(1, after.inits);
        Assert.Equal(new Vector3(1, 0, 6), door.Owner.LocalPosition);
        kit.Heroine.Owner.Position = new Vector3(0, 0, 0);
        kit.Step(3);
        kit.Heroine.Owner.Position = new Vector3(0, 0, 8);
        kit.Seconds(2f);
        // Coming back must not complete the step twice, which would show as a second Init or a
        // moved-on list.
        Assert.Equal(1, after.inits);
    }

    /// <summary>A zombie door at (8, 0, 8) sliding 2 to the right; its box reaches 0.7 in front of it.</summary>
    private static (DoorController Door, EnemyContext[] Zombies) ZombieDoor(LevelKit kit, int zombies)
    {
        DoorController? door = null;
        EnemyContext[] z = [];
        kit.Build<PlainLevel>(more: (k, l) =>
        {
            // As with the stealth door, x is an offset and z is not: open, the door stands at (10,
            // 0, 8).
            door = k.World.CreateObject("Zombie Door", new Vector3(8, 0, 8)).AddComponent<DoorController>(d => d.toVectorPosition = new Vector3(2, 0, 8));
            z = Enumerable.Range(0, zombies).Select(i => k.Zombie(new Vector3(4 + i, 0, 2))).ToArray();
        }, start: new Vector3(-15, 0, -15));
        kit.Step();
        return (door!, z);
    }

    /// <summary>
    /// 0.4 in front of the door, on its negative z side.
    /// </summary>
    private static readonly Vector3 InFront = new(8, 0, 7.6f);

    [Fact]
    public void The_zombie_door_stays_open_while_any_zombie_stands_in_front_and_shuts_after_the_last()
    {
        using var kit = new LevelKit();
        var (door, z) = ZombieDoor(kit, 2);
        Assert.Equal(new Vector3(2.3f, 2f, 0.8f), door.Zone!.Size);
        // With a depth of 0.8 around -0.3, the zone runs from 0.7 in front of the door to 0.1
        // behind it, so InFront lies inside.
        Assert.Equal(-0.3f, door.Zone.Center.Z);

        z[0].Owner.Position = InFront;
        z[1].Owner.Position = InFront + new Vector3(0.6f, 0, 0);
        kit.Step(2);
        Assert.True(door.open);
        Assert.Equal(2, door.countZombies);
        kit.Seconds(1.1f);
        // `open` and the count change within two frames of contact, but the door itself needs the
        // extra 1.1 seconds to arrive.
        Assert.Equal(new Vector3(10, 0, 8), door.Owner.LocalPosition);

        z[0].Owner.Position = new Vector3(4, 0, 2);
        kit.Step(2);
        // One of two has left, so the count is 1 and the door must not start to shut.
        Assert.True(door.open);
        Assert.Equal(1, door.countZombies);

        z[1].Owner.Position = new Vector3(5, 0, 2);
        kit.Step(2);
        Assert.False(door.open);
        Assert.Equal(0, door.countZombies);
        kit.Seconds(1.1f);
        Assert.Equal(new Vector3(8, 0, 8), door.Owner.LocalPosition);
    }

    [Fact]
    public void A_zombie_dying_in_front_of_the_door_is_counted_out_once()
    {
        using var kit = new LevelKit();
        var (door, z) = ZombieDoor(kit, 2);
        z[0].Owner.Position = InFront;
        z[1].Owner.Position = InFront + new Vector3(0.6f, 0, 0);
        kit.Step(2);
        z[0].Die();                                  // its death and the end of its body's contact
        kit.Step(3);
        // If both events were counted, 2 would fall to 0 and the door would shut on the second
        // zombie.
        Assert.Equal(1, door.countZombies);
        Assert.True(door.open);
        kit.Seconds(7.5f);                           // the body is removed
        Assert.Equal(1, door.countZombies);

        // The remaining zombie's leaving must still bring the count to exactly 0, neither stuck at
        // 1 nor below zero.
        z[1].Owner.Position = new Vector3(5, 0, 2);
        kit.Step(2);
        Assert.Equal(0, door.countZombies);
        Assert.False(door.open);
    }

    [Fact]
    public void The_heroine_and_the_zombies_detection_spheres_do_not_open_the_zombie_door()
    {
        using var kit = new LevelKit();
        var (door, z) = ZombieDoor(kit, 1);
        kit.Heroine.Owner.Position = InFront;
        // With the detector radius of 3.2 seen above, the sphere reaches from z 5.5 to about 8.7,
        // well past the zone's front edge at 7.3.
        z[0].Owner.Position = new Vector3(8, 0, 5.5f);  // its sphere reaches the box, its body does not
        kit.Step(3);
        Assert.False(door.open);
        Assert.Equal(0, door.countZombies);
    }
}
