/*
 * Checks how objects and components are found in the scene tree, then the transform maths between
 * parents and children. The lookup tests change activity, tags or existence and ask again straight
 * away, without stepping the world, so results must follow each change at once. The transform
 * tests set world or local values and read them back through the Near helpers, which allow for
 * float rounding. Two of them run over the shared Placements table, so a new row there must suit
 * both.
 */
using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;

namespace Duskblade.Tests.Engine;

public class FindTests
{
    [Fact]
    public void Find_by_tag_gives_active_objects_oldest_first()
    {
        var world = TestWorld.Create();
        var a = world.CreateObject("a");
        var b = world.CreateObject("b");
        var c = world.CreateObject("c", b);
        // Creation order is a, b, c, and c is a child of b; the later steps rely on both.
        foreach (var o in new[] { a, b, c }) o.Tag = "Enemy";
        Assert.Same(a, world.FindWithTag("Enemy"));
        Assert.Equal([a, b, c], world.FindAllWithTag("Enemy"));

        a.SetActive(false);
        b.SetActive(false); // c goes inactive with its parent
        Assert.Null(world.FindWithTag("Enemy"));
        Assert.Empty(world.FindAllWithTag("Enemy"));
        b.SetActive(true);
        Assert.Same(b, world.FindWithTag("Enemy"));

        // The new tag counts at once and applies to b alone: the child c keeps its own and is
        // still found as an Enemy.
        b.Tag = "Player";
        Assert.Equal([c], world.FindAllWithTag("Enemy"));
        Assert.Same(b, world.FindWithTag("Player"));
        // Takes the child c along with b. As a is still inactive, no Enemy is left to find.
        world.DestroyImmediate(b);
        Assert.Null(world.FindWithTag("Player"));
        Assert.Empty(world.FindAllWithTag("Enemy"));
        Assert.Null(world.FindWithTag("NoSuchTag"));
    }

    [Fact]
    public void Find_by_name_searches_active_objects_depth_first_and_child_paths_ignore_activity()
    {
        var world = TestWorld.Create();
        var ui = world.CreateObject("UI");
        var window = world.CreateObject("Window", ui);
        var label = world.CreateObject("Label", window);
        // A root with the same name as the nested label. Depth-first search goes through the whole
        // UI branch before this root; searching level by level would find this one first.
        var other = world.CreateObject("Label");
        Assert.Same(label, world.Find("Label"));
        // Hides the inner label from the world search, which moves on to the other root, while the
        // searches that start at ui still reach it.
        window.SetActive(false);
        Assert.Same(other, world.Find("Label"));
        Assert.Same(label, ui.Find("Window/Label"));
        Assert.Same(label, ui.FindDeep("Label"));
        Assert.Null(ui.Find("Window/Nope"));
        Assert.Null(world.Find("Nope"));
    }

    [Fact]
    public void Component_lookups_reach_ancestors_and_descendants()
    {
        var world = TestWorld.Create();
        var root = world.CreateObject("root");
        var mid = world.CreateObject("mid", root);
        var leaf = world.CreateObject("leaf", mid);
        var top = root.AddComponent<Runner>();
        var low = leaf.AddComponent<Runner>();
        var midProbe = mid.AddProbe(new Journal(), "mid");
        Assert.Same(low, leaf.GetComponentInParent<Runner>()); // itself first
        // mid has no Runner of its own, so the search climbs to root.
        Assert.Same(top, mid.GetComponentInParent<Runner>());
        Assert.Same(midProbe, leaf.GetComponentInParent<Probe>());
        Assert.Same(top, root.GetComponentInChildren<Runner>());
        Assert.Equal([top, low], root.GetComponentsInChildren<Runner>());
        // leaf goes inactive with mid, so low drops out unless inactive objects are asked for,
        // even when the search starts at mid itself.
        mid.SetActive(false);
        Assert.Equal([top], root.GetComponentsInChildren<Runner>());
        Assert.Equal([top, low], root.GetComponentsInChildren<Runner>(includeInactive: true));
        Assert.Null(mid.GetComponentInChildren<Runner>());
        Assert.Same(low, mid.GetComponentInChildren<Runner>(includeInactive: true));
    }
}

public class TransformTests
{
    private const float Eps = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// q and −q are the same rotation, so the sign of the dot product is ignored; for unit
    /// quaternions an absolute value near 1 means equal.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - Eps, $"expected {expected}, got {actual}");

    [Fact]
    public void A_child_follows_its_parents_position_rotation_and_scale()
    {
        var world = TestWorld.Create();
        var parent = world.CreateObject("parent");
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathUtil.Euler(0, 90, 0); // forward (+Z) turns to +X
        parent.LocalScale = new Vector3(2, 2, 2);
        // The vector is a local position: (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0)
        // and moved by 10 to (12, 0, 0).
        var child = world.CreateObject("child", new Vector3(0, 0, 1), parent);

        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        // Moves the parent after the child has been read, so a stale world position kept in the
        // child would show up here.
        parent.Position += new Vector3(0, 5, 0);
        Near(new Vector3(12, 5, 0), child.Position);
    }

    /// <summary>
    /// Parent position, Euler angles in degrees, and scale. The rows go from no rotation or scaling
    /// to rotation with uneven scale, which is the hard case for converting between world and
    /// local.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Placements => new()
    {
        { new Vector3(1, 2, 3), new Vector3(0, 0, 0), new Vector3(1, 1, 1) },
        { new Vector3(-4, 0.5f, 7), new Vector3(30, 45, 10), new Vector3(2, 2, 2) },
        { new Vector3(0, -3, 0), new Vector3(0, 180, 0), new Vector3(0.5f, 3, 1.5f) },
        { new Vector3(100, 0, -100), new Vector3(-80, 270, 5), new Vector3(1, 1, 4) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void World_and_local_values_round_trip_under_a_placed_parent(Vector3 parentPos, Vector3 parentEuler, Vector3 parentScale)
    {
        var world = TestWorld.Create();
        var grand = world.CreateObject("grand");
        // A moved and turned grandparent makes the parent's world values differ from its local
        // ones, so mixing up the two fails the test.
        grand.Position = new Vector3(3, 1, -2);
        grand.Rotation = MathUtil.Euler(0, 30, 0);
        var parent = world.CreateObject("parent", grand);
        parent.Position = parentPos;
        parent.EulerAngles = parentEuler;
        parent.LocalScale = parentScale;
        var child = world.CreateObject("child", parent);

        var wantPos = new Vector3(5, -1, 2.5f);
        var wantRot = MathUtil.Euler(10, 200, -20);
        // Position is set before rotation and both are read afterwards, so setting the rotation
        // must leave the world position alone.
        child.Position = wantPos;
        child.Rotation = wantRot;
        Near(wantPos, child.Position);
        Near(wantRot, child.Rotation);

        // Ties the stored local position to the parent's own conversions, in both directions; the
        // reads above could agree even if both accessors shared a mistake.
        Near(wantPos, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(wantPos));
        var dir = Vector3.Normalize(new Vector3(1, 2, 3));
        Near(dir, child.InverseTransformDirection(child.TransformDirection(dir)));
        // The local origin sent through the matrix leaves just its translation, which has to be
        // the world position.
        Near(Vector3.Transform(Vector3.Zero, child.LocalToWorld), child.Position);
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void Reparenting_keeps_world_values_or_keeps_local_values(Vector3 parentPos, Vector3 parentEuler, Vector3 parentScale)
    {
        var world = TestWorld.Create();
        var parent = world.CreateObject("parent");
        parent.Position = parentPos;
        parent.EulerAngles = parentEuler;
        parent.LocalScale = parentScale;

        var kept = world.CreateObject("kept");
        kept.Position = new Vector3(1, 2, 3);
        kept.Rotation = MathUtil.Euler(0, 45, 0);
        kept.LocalScale = new Vector3(2, 2, 2);
        var (pos, rot) = (kept.Position, kept.Rotation);
        kept.SetParent(parent, keepWorld: true);
        Near(pos, kept.Position);
        Near(rot, kept.Rotation);
        // Holds for the first two rows. The last two pair a rotated parent with uneven scale,
        // where a child turned differently would be skewed, and three scale factors cannot express
        // skew; there position and rotation alone are checked.
        if (parentEuler == Vector3.Zero || parentScale.X == parentScale.Y && parentScale.Y == parentScale.Z)
            Near(new Vector3(2, 2, 2), kept.LossyScale); // exact where no skew is involved
        // A null parent makes the object a root again, still without moving it in the world.
        kept.SetParent(null, keepWorld: true);
        Near(pos, kept.Position);
        Near(rot, kept.Rotation);
        Assert.Contains(kept, world.Roots);

        var moved = world.CreateObject("moved");
        moved.LocalPosition = new Vector3(0, 0, 1);
        moved.LocalRotation = MathUtil.Euler(0, 90, 0);
        // The opposite choice: local values stay as they are, so the object jumps to wherever the
        // parent's transform puts them.
        moved.SetParent(parent, keepWorld: false);
        Near(new Vector3(0, 0, 1), moved.LocalPosition);
        Near(MathUtil.Euler(0, 90, 0), moved.LocalRotation);
        Near(parent.TransformPoint(new Vector3(0, 0, 1)), moved.Position);
        Assert.Same(parent, moved.Parent);
        Assert.DoesNotContain(moved, world.Roots);
    }

    [Fact]
    public void Reparenting_refuses_cycles_and_follows_the_new_parents_activity()
    {
        var world = TestWorld.Create();
        var a = world.CreateObject("a");
        var b = world.CreateObject("b", a);
        // b is already under a, so this would close a loop that a walk up the parents could not
        // leave. The next line tries the shortest such loop, an object under itself.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));

        var hidden = world.CreateObject("hidden");
        hidden.SetActive(false);
        var j = new Journal();
        var c = world.CreateObject("c");
        c.AddProbe(j, "c");
        // Moving under an inactive parent switches c off in the hierarchy and its probe hears
        // OnDisable, but its own flag stays true.
        c.SetParent(hidden);
        Assert.False(c.ActiveInHierarchy);
        Assert.True(c.ActiveSelf);
        Assert.Equal("OnDisable", j.Of("c")[^1]);
    }

    [Fact]
    public void Euler_angles_round_trip_and_look_at_faces_the_point()
    {
        var world = TestWorld.Create();
        var o = world.CreateObject("o");
        // Near compares the plain numbers here, so 350 must not come back as −10, though the turn
        // is the same.
        o.EulerAngles = new Vector3(20, 135, 350);
        Near(new Vector3(20, 135, 350), o.EulerAngles);
        o.Position = new Vector3(1, 0, 1);
        // The target lies 10 units along +Z from the object, and the next one 10 units along −X.
        // Both are level with it, so up must remain +Y.
        o.LookAt(new Vector3(1, 0, 11));
        Near(Vector3.UnitZ, o.Forward);
        o.LookAt(new Vector3(-9, 0, 1));
        Near(-Vector3.UnitX, o.Forward);
        Near(Vector3.UnitY, o.Up);
    }
}
