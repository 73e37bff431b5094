using System.Numerics;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;

namespace Duskblade.Tests.Engine.Physics;

public class TriggerTests
{
    private static (Duskblade.Engine.World World, SceneObject Walker, TriggerLog WalkerLog, TriggerLog ZoneLog) WalkThroughZone()
    {
        var world = PhysicsScene.NewWorld(Vector3.Zero);
        var zone = world.CreateObject("Zone", new Vector3(0, 1, 0));
        zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2, 2, 2); b.IsTrigger = true; });
        var zoneLog = zone.AddComponent<TriggerLog>();
        var walker = PhysicsScene.Character(world, new Vector3(-4, 0, 0), "Walker");
        var walkerLog = walker.AddComponent<TriggerLog>();
        walker.GetComponent<Rigidbody>()!.UseGravity = false;
        walker.AddComponent<Driver>(d => d.Velocity = new Vector3(2, 0, 0));
        return (world, walker, walkerLog, zoneLog);
    }

    /// <summary>
    /// A sensor on a child with a kinematic body of its own rides on a character that a wall
    /// pushes out of itself: the push carries the sensor into a zone, and the zone is entered in
    /// that same step, not the next.
    /// </summary>
    [Fact]
    public void A_sensor_carried_by_a_pushed_body_enters_where_the_push_took_it()
    {
        var world = PhysicsScene.NewWorld(Vector3.Zero);
        var wall = world.CreateObject("Wall", new Vector3(1f, 0.9f, 0));
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.6f, 3f, 3f));
        var zone = world.CreateObject("Zone", new Vector3(-0.2f, 0.9f, 0));
        zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(0.1f, 0.5f, 0.5f); b.IsTrigger = true; });
        var walker = PhysicsScene.Character(world, Vector3.Zero, "Walker"); // 0.2 deep in the wall
        var sensor = world.CreateObject("Sensor", new Vector3(0, 0.9f, 0), walker);
        sensor.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        sensor.AddComponent<SphereCollider>(c => { c.Radius = 0.02f; c.IsTrigger = true; });
        var log = sensor.AddComponent<TriggerLog>();

        world.StepFrames(4);

        Assert.InRange(walker.Position.X, -0.21f, -0.19f);
        Assert.Equal(("Enter", "Zone", 1), log.Calls[0]);
    }

    [Fact]
    public void A_body_walking_through_a_volume_enters_once_stays_while_inside_and_exits_once_on_both_objects()
    {
        var (world, walker, walkerLog, zoneLog) = WalkThroughZone();
        world.StepSeconds(4f); // from x = -4 to x = +4 at 2 units/s

        Assert.Equal("Enter Stay Exit", zoneLog.Pattern());
        Assert.Equal("Enter Stay Exit", walkerLog.Pattern());
        Assert.All(zoneLog.Calls, c => Assert.Equal("Walker", c.Other));
        Assert.All(walkerLog.Calls, c => Assert.Equal("Zone", c.Other));
        // Both objects hear the same calls in the same steps.
        Assert.Equal(zoneLog.Calls.Select(c => (c.Call, c.Step)), walkerLog.Calls.Select(c => (c.Call, c.Step)));

        // Enter when the capsule (radius 0.4) first reaches the box's face at x = -1, exit when it clears x = +1:
        // the capsule is inside while its centre is in -1.4 .. 1.4, 2.8 units at 0.04 units per step = 70 steps.
        int enter = zoneLog.Calls.First(c => c.Call == "Enter").Step;
        int exit = zoneLog.Calls.First(c => c.Call == "Exit").Step;
        Assert.InRange(exit - enter, 69, 71);
        Assert.Equal(exit - enter - 1, zoneLog.Calls.Count(c => c.Call == "Stay"));
        Assert.True(walker.Position.X > 1.4f);
    }

    public enum Departure { DisableCollider, DeactivateObject, DestroyObject }

    [Theory]
    [InlineData(Departure.DisableCollider)]
    [InlineData(Departure.DeactivateObject)]
    [InlineData(Departure.DestroyObject)]
    public void A_volume_leaving_the_world_while_inside_ends_the_contact_for_whoever_is_still_there(Departure how)
    {
        var (world, walker, walkerLog, zoneLog) = WalkThroughZone();
        world.StepSeconds(2f); // walker in the middle of the zone
        Assert.Equal("Enter Stay", zoneLog.Pattern());

        switch (how)
        {
            case Departure.DisableCollider: walker.GetComponent<CapsuleCollider>()!.Enabled = false; break;
            case Departure.DeactivateObject: walker.SetActive(false); break;
            case Departure.DestroyObject: world.DestroyImmediate(walker); break;
        }
        world.StepFrames(30);

        Assert.Equal("Enter Stay Exit", zoneLog.Pattern());
        Assert.Equal(1, zoneLog.Calls.Count(c => c.Call == "Exit"));
        // Only an object that is still there with its components active hears its own exit.
        Assert.Equal(how == Departure.DisableCollider ? "Enter Stay Exit" : "Enter Stay", walkerLog.Pattern());
    }

    [Fact]
    public void Triggers_without_bodies_report_each_other_but_not_the_scenery_they_stand_in()
    {
        var world = PhysicsScene.NewWorld(Vector3.Zero);
        PhysicsScene.Floor(world);
        var zone = world.CreateObject("Zone", new Vector3(0, 0, 0));
        zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2, 2, 2); b.IsTrigger = true; });
        var zoneLog = zone.AddComponent<TriggerLog>();
        var sword = world.CreateObject("Sword", new Vector3(5, 0.5f, 0));
        sword.AddComponent<SphereCollider>(s => { s.Radius = 0.3f; s.IsTrigger = true; });

        world.StepFrames(3);
        Assert.Empty(zoneLog.Calls); // the floor cuts through the zone but is scenery

        sword.Position = new Vector3(0.5f, 0.5f, 0);
        world.StepFrames(1);
        Assert.Equal(("Enter", "Sword"), (zoneLog.Calls[0].Call, zoneLog.Calls[0].Other));
    }

    [Fact]
    public void A_sphere_trigger_whose_radius_is_set_at_run_time_detects_with_that_radius()
    {
        var world = PhysicsScene.NewWorld(Vector3.Zero);
        var enemy = world.CreateObject("Enemy", Vector3.Zero);
        var detect = world.CreateObject("Detect", enemy);
        var sphere = detect.AddComponent<SphereCollider>(s => s.IsTrigger = true);
        var log = detect.AddComponent<TriggerLog>();
        PhysicsScene.Character(world, new Vector3(3, 0, 0), "Hero").GetComponent<Rigidbody>()!.UseGravity = false;

        world.StepFrames(2);
        Assert.Empty(log.Calls);
        sphere.Radius = 3f; // capsule surface is 2.6 away
        world.StepFrames(1);
        Assert.Equal("Enter", log.Pattern());
    }

    [Fact]
    public void Ignored_layer_pairs_neither_collide_nor_report()
    {
        var world = PhysicsScene.NewWorld(Vector3.Zero);
        world.GetOrAddSystem<PhysicsSystem>().IgnoreLayerCollision(Layers.Enemy, Layers.Player);
        var zone = world.CreateObject("Zone", Vector3.Zero);
        zone.Layer = Layers.Enemy;
        zone.AddComponent<SphereCollider>(s => { s.Radius = 2; s.IsTrigger = true; });
        var log = zone.AddComponent<TriggerLog>();
        var hero = PhysicsScene.Character(world, Vector3.Zero);
        hero.Layer = Layers.Player;
        world.StepFrames(3);
        Assert.Empty(log.Calls);

        hero.Layer = Layers.Default;
        world.StepFrames(1);
        Assert.Equal("Enter", log.Pattern());
    }
}
