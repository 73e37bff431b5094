using System.Numerics;
using Duskblade.Engine.Physics;

namespace Duskblade.Tests.Engine.Physics;

public class BroadPhaseTests
{
    /// <summary>
    /// The grid must find exactly the overlapping pairs that checking every pair finds, once each,
    /// for crowds of small volumes mixed with walls, floors and huge zones, anywhere in the world
    /// (negative and far coordinates, boxes straddling cell edges, many cells sharing a bucket).
    /// </summary>
    [Theory]
    [InlineData(1, 50, 10f)]
    [InlineData(2, 400, 30f)]
    [InlineData(3, 400, 3000f)]
    [InlineData(4, 1500, 60f)]
    public void Finds_the_same_pairs_as_checking_every_pair(int seed, int count, float spread)
    {
        var rnd = new Random(seed);
        var boxes = new Bounds[count];
        for (int i = 0; i < count; i++)
        {
            var c = new Vector3((float)(rnd.NextDouble() * 2 - 1) * spread, (float)rnd.NextDouble() * 4, (float)(rnd.NextDouble() * 2 - 1) * spread);
            double kind = rnd.NextDouble();
            Vector3 e = kind switch
            {
                < 0.70 => new Vector3(0.3f + (float)rnd.NextDouble() * 0.4f), // characters, swords
                < 0.85 => new Vector3(1f + (float)rnd.NextDouble() * 4f), // detection spheres, doors
                < 0.97 => new Vector3((float)rnd.NextDouble() * 20f, 2f, 0.25f), // walls
                _ => new Vector3(500f, 0.1f, 500f), // floors
            };
            if (i % 97 == 0) c = new Vector3(MathF.Round(c.X), c.Y, MathF.Round(c.Z)); // on cell edges
            boxes[i] = new Bounds(c, e);
        }
        AssertSameAsEveryPair(boxes);
    }

    /// <summary>
    /// Small volumes packed in a few cells (the grid keeps such a level cell by cell) with larger
    /// ones beside them, beyond the packed cells on one axis or both, or reaching into them.
    /// </summary>
    [Fact]
    public void Finds_the_pairs_of_volumes_beside_a_packed_crowd()
    {
        var boxes = new List<Bounds>();
        for (int x = 0; x < 6; x++)
            for (int z = 0; z < 6; z++)
                boxes.Add(new Bounds(new Vector3(x * 0.7f, 1f, z * 0.7f), new Vector3(0.45f)));
        boxes.Add(new Bounds(new Vector3(30f, 1f, 2f), new Vector3(1.5f))); // beside the rows
        boxes.Add(new Bounds(new Vector3(2f, 1f, -30f), new Vector3(1.5f))); // below the columns
        boxes.Add(new Bounds(new Vector3(-30f, 1f, 40f), new Vector3(1.5f))); // off both ways
        boxes.Add(new Bounds(new Vector3(5.2f, 1f, 1.5f), new Vector3(1.5f))); // reaching into the edge
        boxes.Add(new Bounds(new Vector3(-1.2f, 1f, 4.6f), new Vector3(0.45f))); // a small one at a corner
        AssertSameAsEveryPair(boxes.ToArray());
    }

    /// <summary>
    /// A level of like volumes is searched only as far as its widest one reaches: boxes that just
    /// touch across cell edges are still found, the one wider volume among them widens the search,
    /// and a box gone NaN (a broken placement) hides none of its neighbours.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Finds_touching_neighbours_in_a_level_of_like_volumes(bool oneWider, bool oneNaN)
    {
        var boxes = new List<Bounds>();
        for (int x = -6; x < 6; x++)
            for (int z = -3; z < 3; z++)
                boxes.Add(new Bounds(new Vector3(x * 0.5f, 1f, z * 0.5f), new Vector3(0.25f)));
        if (oneWider)
        {
            // Still of the finest level, but reaching twice as far as the rest: its centre lies a
            // cell beyond where the small one beside it would look for one of their size.
            boxes.Add(new Bounds(new Vector3(3.2f, 1f, 0f), new Vector3(0.25f)));
            boxes.Add(new Bounds(new Vector3(3.8f, 1f, 0.1f), new Vector3(0.5f)));
        }
        if (oneNaN) boxes.Insert(5, new Bounds(new Vector3(0f, 1f, 0f), new Vector3(float.NaN)));
        AssertSameAsEveryPair(boxes.ToArray());
    }

    private static void AssertSameAsEveryPair(Bounds[] boxes)
    {
        int count = boxes.Length;
        // Every fifth pair is refused by the filter, as layers and bodies refuse pairs in a scene.
        bool May(int a, int b) => (a * 31 + b) % 5 != 0;

        var expected = new List<(int, int)>();
        for (int a = 0; a < count; a++)
            for (int b = a + 1; b < count; b++)
                if (boxes[a].Intersects(boxes[b]) && May(a, b)) expected.Add((a, b));

        var grid = new BroadPhaseGrid();
        var found = new List<(int A, int B)>();
        grid.FindPairs(count, i => boxes[i], May, found);

        Assert.All(found, p => Assert.True(p.A < p.B));
        Assert.Equal(found.Count, found.Distinct().Count());
        Assert.Equal(expected.OrderBy(p => p).ToList(), found.Select(p => (p.A, p.B)).OrderBy(p => p).ToList());

        // The same volumes give the same pairs in the same order on a grid that was used before.
        var again = new List<(int A, int B)>();
        grid.FindPairs(count, i => boxes[i], May, again);
        Assert.Equal(found, again);
    }
}
