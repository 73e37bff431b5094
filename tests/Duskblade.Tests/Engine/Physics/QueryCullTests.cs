/*
 * Builds a random scene of 120 colliders, steps the world once, moves part of the scene, then runs
 * 400 rounds of queries against it. Each round checks a nearest cast, a list-all cast and two
 * sphere overlaps against answers worked out from freshly computed shapes. NearestByEveryVolume
 * gives the expected nearest hit, and filters inside the loop give the other expected sets. One
 * seeded generator feeds scene and queries alike, so adding or reordering a draw changes every
 * case after it.
 */
using System.Numerics;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;

namespace Duskblade.Tests.Engine.Physics;

/// <summary>
/// Queries pass over volumes that are out of reach without making their shapes; they must still
/// answer exactly what testing every volume's shape where its object is now answers.
/// </summary>
public class QueryCullTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Queries_answer_as_testing_every_volume_does(int seed)
    {
        var rnd = new Random(seed);
        float F(float lo, float hi) => lo + (float)rnd.NextDouble() * (hi - lo);
        Vector3 V(float lo, float hi) => new(F(lo, hi), F(lo, hi), F(lo, hi));
        Quaternion Turn() => Quaternion.Normalize(new Quaternion(F(-1, 1), F(-1, 1), F(-1, 1), F(-1, 1)));

        var world = PhysicsScene.NewWorld();
        var parent = world.CreateObject("Rack", new Vector3(1, 0, -2));
        // Uneven and mirrored on one axis, so the turned children under it get skewed and flipped
        // world transforms.
        parent.LocalScale = new Vector3(1.5f, 0.7f, -1.2f);
        parent.LocalRotation = Turn();
        var objects = new List<SceneObject>();
        for (int i = 0; i < 120; i++)
        {
            var o = world.CreateObject("Volume", V(-8, 8), i % 4 == 0 ? parent : null);
            o.LocalRotation = Turn();
            // The same remainder picks spheres below, so only they get a scale of their own; boxes
            // and capsules are scaled only through the rack.
            if (i % 3 == 0) o.LocalScale = V(-2, 2);
            switch (i % 3)
            {
                case 0: o.AddComponent<SphereCollider>(c => { c.Radius = F(-1, 1.5f); c.Center = V(-1, 1); }); break;
                case 1: o.AddComponent<BoxCollider>(c => { c.Size = V(-3, 3); c.Center = V(-1, 1); }); break;
                default: o.AddComponent<CapsuleCollider>(c => { c.Radius = F(0.1f, 1); c.Height = F(0, 4); c.Center = V(-1, 1); }); break;
            }
            objects.Add(o);
        }
        world.StepFrames(1);
        // Moved and turned since the last step: the queries must read them where they are now.
        foreach (var o in objects.Where((_, i) => i % 5 == 0))
        {
            o.LocalPosition += V(-2, 2);
            o.LocalRotation = Turn();
        }
        // Moves the 30 volumes under the rack without touching their own local transforms.
        parent.LocalRotation = Turn();

        var physics = world.GetOrAddSystem<PhysicsSystem>();
        var all = physics.Colliders.ToList();
        int hits = 0, misses = 0;
        for (int q = 0; q < 400; q++)
        {
            // Aim near a volume, so many rays graze or just miss one.
            var aim = objects[rnd.Next(objects.Count)].Position + V(-1.5f, 1.5f);
            var origin = V(-12, 12);
            var dir = aim - origin;
            float radius = q % 2 == 0 ? 0f : F(0, 0.8f);
            // Otherwise the cast covers 0.5 to 1.5 times the way to the aim point, so it may stop
            // short of it or run past.
            float length = q % 7 == 0 ? float.PositiveInfinity : dir.Length() * F(0.5f, 1.5f);

            bool found = physics.SphereCast(origin, radius, dir, length, LayerMask.Everything, out var hit);
            // The query gets the raw direction and this gets a unit one, so the exact distance
            // match below also requires the query to measure in world units.
            var (expected, distance) = NearestByEveryVolume(all, origin, Vector3.Normalize(dir), length, radius);
            Assert.Equal(expected, found ? hit.Collider : null);
            if (found) Assert.Equal(distance, hit.Distance);
            if (found) hits++; else misses++;

            var listed = new List<RaycastHit>();
            physics.RaycastAll(origin, dir, length, LayerMask.Everything, listed);
            var d = Vector3.Normalize(dir);
            var crossed = all.Where(c =>
            {
                var s = c.ComputeShape();
                return Geometry.RayHitsBounds(origin, d, length, s.Bounds) && Geometry.Cast(s, origin, d, 0f, out float t, out _, out _) && t <= length;
            }).ToHashSet();
            // Compared as sets, so the order of the listed hits is left open.
            Assert.Equal(crossed, listed.Select(h => h.Collider).ToHashSet());

            var ball = WorldShape.Sphere(aim, radius + 0.3f);
            // Sorted by id because the next assertion compares order as well as content.
            var touching = all.Where(c => Geometry.Overlaps(ball, c.ComputeShape())).OrderBy(c => c.id).ToList();
            Assert.Equal(touching, physics.OverlapSphere(aim, radius + 0.3f, LayerMask.Everything).ToList());
            Assert.Equal(touching.Count > 0, physics.CheckSphere(aim, radius + 0.3f, LayerMask.Everything));
        }
        // The cases meet volumes and miss them alike.
        Assert.True(hits > 40 && misses > 40, $"{hits} hits, {misses} misses");
    }

    private static (Collider?, float) NearestByEveryVolume(List<Collider> all, Vector3 origin, Vector3 d, float length, float radius)
    {
        Collider? best = null;
        // Shrinks with each hit; on a miss it is still the full length, which the caller ignores.
        float bestT = length;
        foreach (var c in all)
        {
            var s = c.ComputeShape();
            if (!Geometry.RayHitsBounds(origin, d, bestT, s.Bounds.Expanded(radius))) continue;
            // A hit exactly at the limit counts, and of two at equal distance, say both 3, the
            // later in the list wins.
            if (!Geometry.Cast(s, origin, d, radius, out float t, out _, out _) || t > bestT) continue;
            bestT = t;
            best = c;
        }
        return (best, bestT);
    }
}
