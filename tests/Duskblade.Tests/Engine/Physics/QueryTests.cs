/*
 * Checks ray, sphere and overlap queries and collider bounds against scenes small enough to work
 * out by hand. Most tests call Lane, which builds a fresh world with four volumes along +Z, steps
 * it one frame and returns it with its physics system; the camera and bounds tests build their own
 * scenes. Expected distances come straight from the positions and radii in that setup, so moving a
 * volume in Lane means recomputing the numbers in the tests that use it.
 */
using System.Numerics;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;

namespace Duskblade.Tests.Engine.Physics;

public class QueryTests
{
    private static (Duskblade.Engine.World, PhysicsSystem) Lane()
    {
        // Along +Z from the origin: a trigger at 2, a Default crate at 4, an enemy at 6, another enemy at 9.
        var world = PhysicsScene.NewWorld();
        var trigger = world.CreateObject("Trigger", new Vector3(0, 1, 2));
        // Shares the enemies' layer, so an Enemy mask alone cannot exclude it; only the trigger
        // flag separates the second and third ray cases.
        trigger.Layer = Layers.Enemy;
        trigger.AddComponent<SphereCollider>(s => { s.Radius = 0.5f; s.IsTrigger = true; });
        world.CreateObject("Crate", new Vector3(0, 1, 4)).AddComponent<BoxCollider>();
        var enemy = world.CreateObject("Zombie", new Vector3(0, 0, 6));
        enemy.Layer = Layers.Enemy;
        // The centre offset lifts the capsule to y = 1, the height of the rays; its near face is
        // at 6 - 0.5 = 5.5.
        enemy.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0, 1, 0); c.Radius = 0.5f; });
        var far = world.CreateObject("FarZombie", new Vector3(0, 0, 9));
        far.Layer = Layers.Enemy;
        far.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0, 1, 0); c.Radius = 0.5f; });
        world.StepFrames(1);
        return (world, world.GetOrAddSystem<PhysicsSystem>());
    }

    /// <summary>
    /// A null name means a miss is expected, and the distance in that row is then not checked.
    /// </summary>
    public static TheoryData<string, bool, string?, float> RayCases => new()
    {
        // mask, include triggers, what is hit, at what distance
        { "Everything", false, "Crate", 3.5f },
        { "Enemy", false, "Zombie", 5.5f },
        { "Enemy", true, "Trigger", 1.5f },
        { "Player", false, null, 0f },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void A_ray_hits_the_nearest_volume_on_its_mask_and_skips_triggers_unless_asked(string mask, bool triggers, string? expected, float distance)
    {
        var (_, physics) = Lane();
        var m = mask == "Everything" ? LayerMask.Everything : LayerMask.GetMask(mask);
        bool hit = physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20f, m, out var h, triggers);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.Owner.Name);
        Assert.Equal(distance, h.Distance, 3);
        // The ray starts at z = 0 with a unit direction, so the hit's z equals the distance
        // travelled.
        Assert.Equal(new Vector3(0, 1, distance), h.Point);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, h.Normal) < 1e-4f);
    }

    [Fact]
    public void A_short_ray_misses_what_lies_beyond_it_and_ray_all_lists_hits_nearest_first()
    {
        var (_, physics) = Lane();
        var enemies = LayerMask.GetMask("Enemy");
        // 2.6 + 2.8 = 5.4 stops just short of the zombie, while the 3 unit ray below reaches 5.6.
        Assert.False(physics.Raycast(new Vector3(0, 1, 2.6f), Vector3.UnitZ, 2.8f, enemies, out _)); // zombie face at 5.5
        Assert.True(physics.Raycast(new Vector3(0, 1, 2.6f), Vector3.UnitZ, 3f, enemies, out _));

        var hits = new List<RaycastHit>();
        physics.RaycastAll(new Vector3(0, 1, 0), Vector3.UnitZ, 20f, LayerMask.Everything, hits);
        Assert.Equal(new[] { "Crate", "Zombie", "FarZombie" }, hits.Select(h => h.Collider.Owner.Name));

        // A ray that starts inside a volume does not report it.
        Assert.True(physics.Raycast(new Vector3(0, 1, 4), Vector3.UnitZ, 20f, LayerMask.Everything, out var h));
        // The crate spans z = 3.5 to 4.5 around the start point, so the next volume along the ray
        // is reported.
        Assert.Equal("Zombie", h.Collider.Owner.Name);
    }

    [Fact]
    public void Overlap_sphere_finds_the_volumes_it_touches()
    {
        var (_, physics) = Lane();
        var found = new List<Collider>();
        // The sphere covers z = 3.8 to 6.2 on the axis, which meets the crate (ends at 4.5) and
        // the zombie (begins at 5.5) but not FarZombie at 8.5.
        physics.OverlapSphere(new Vector3(0, 1, 5), 1.2f, LayerMask.Everything, found);
        Assert.Equal(new[] { "Crate", "Zombie" }, found.Select(c => c.Owner.Name));
        // The list still holds two colliders here; the result below requires the query to replace
        // them, not append.
        physics.OverlapSphere(new Vector3(0, 1, 5), 1.2f, LayerMask.GetMask("Enemy"), found);
        Assert.Equal(new[] { "Zombie" }, found.Select(c => c.Owner.Name));
        Assert.False(physics.CheckSphere(new Vector3(5, 1, 5), 1f, LayerMask.Everything));
    }

    [Fact]
    public void A_camera_sphere_cast_stops_at_a_wall_behind_the_heroine()
    {
        var world = PhysicsScene.NewWorld();
        PhysicsScene.Wall(world, new Vector3(0, 0, -1.25f), new Vector3(6, 3, 0.5f)); // near face at z = -1
        world.StepFrames(1);
        var physics = world.GetOrAddSystem<PhysicsSystem>();
        var start = new Vector3(0, 1.5f, 0);
        const float thickness = 0.2f;

        Assert.True(physics.SphereCast(start, thickness, -Vector3.UnitZ, 2f, LayerMask.Everything, out var hit));
        Assert.Equal(-1f, hit.Point.Z, 4);
        Assert.True(Vector3.Distance(Vector3.UnitZ, hit.Normal) < 1e-4f);
        // Distance is how far the ball's centre travels: it touches when 0.2 from the face, so 1 -
        // 0.2 = 0.8.
        Assert.Equal(0.8f, hit.Distance, 4);
        // Stepping off the contact point by the radius recovers the ball's centre, at z = -0.8.
        var camera = hit.Point + hit.Normal * thickness;
        Assert.Equal(0.8f, Vector3.Distance(start, camera), 4);

        // Nothing on the mask: no pull-in.
        Assert.False(physics.SphereCast(start, thickness, -Vector3.UnitZ, 2f, LayerMask.None, out _));
        // Passing just beside the wall's end: the ray misses, the ball grazes the edge.
        var beside = new Vector3(3.1f, 1.5f, 0);
        // The wall is 6 wide, so it ends at x = 3: 0.1 from this line, within the ball's 0.2
        // radius.
        Assert.False(physics.Raycast(beside, -Vector3.UnitZ, 2f, LayerMask.Everything, out _));
        Assert.True(physics.SphereCast(beside, thickness, -Vector3.UnitZ, 2f, LayerMask.Everything, out var edge));
        Assert.Equal(3f, edge.Point.X, 3);
        Assert.Equal(-1f, edge.Point.Z, 3);
        // With the edge 0.1 to the side, the centre stops sqrt(0.04 - 0.01), about 0.173, before z
        // = -1, giving roughly 0.827.
        Assert.True(edge.Distance > 0.8f && edge.Distance < 1f);
    }

    [Fact]
    public void Bounds_follow_the_object_and_its_scale()
    {
        var world = PhysicsScene.NewWorld();
        var o = world.CreateObject("Box", new Vector3(1, 2, 3));
        o.LocalScale = new Vector3(2, 1, 1);
        var box = o.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1, 2, -0.8f); b.Center = new Vector3(0, 0, -0.3f); });
        var sphere = o.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
        // The centre offset is added to the position: 3 - 0.3 = 2.7.
        Assert.Equal(new Vector3(1, 2, 2.7f), box.Bounds.Center);
        Assert.Equal(new Vector3(1, 1, 0.4f), box.Bounds.Extents); // negative size counts as its magnitude
        Assert.Equal(new Vector3(1), sphere.Bounds.Extents);       // largest scale axis
        Assert.True(box.Bounds.Contains(new Vector3(1.9f, 2, 2.7f)));
        Assert.True(box.Bounds.Intersects(sphere.Bounds));
        o.Position += new Vector3(10, 0, 0);
        // No frame is stepped after the move, so the bounds must reflect the current position when
        // read.
        Assert.Equal(11f, sphere.Bounds.Center.X);
    }
}
