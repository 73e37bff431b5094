using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Duskblade.Engine.Physics;

/// <summary>
/// Finds the pairs of volumes whose boxes (grown by a margin) overlap, in time that grows with
/// the number of volumes and the pairs actually close, not with their square.
///
/// It is a hierarchical loose grid over the ground plane (X and Z; height is checked per pair):
/// each volume goes into the finest level whose cells are at least as wide as the volume, in the
/// one cell that holds its centre. A volume in a level reaches at most half a cell from its
/// centre (the level keeps how far its widest one does reach), so a box finds every neighbour of
/// that level by looking at the cells its own box covers grown by that reach. Cells are hashed
/// into buckets (a counting sort, rebuilt each step into arrays that are kept), so the world may
/// be any size. The last level takes everything larger
/// and is always searched whole: floors and the few other volumes that wide.
///
/// Pairs come out once each, lower slot first, in slot order of the first volume: the same
/// volumes in the same order give the same pairs in the same order.
/// </summary>
internal sealed class BroadPhaseGrid
{
    /// <summary>Width of the finest cells; each next level is <see cref="LevelFactor"/> times wider.</summary>
    public const float FinestCell = 1.25f;
    public const int LevelFactor = 4;
    public const int Levels = 6; // 1.25, 5, 20, 80, 320 m, and everything wider

    private readonly float[] cellSize = new float[Levels];

    // Per volume (by slot), rebuilt each step.
    private Bounds[] bounds = new Bounds[64];
    private int[] level = new int[64];
    private int[] cellX = new int[64];
    private int[] cellZ = new int[64];
    private int[] bucketOf = new int[64];

    // Per level: entries sorted by bucket, bucket starts (length buckets + 1).
    private readonly int[] levelCount = new int[Levels];
    private readonly int[] usedLevels = new int[Levels]; // the levels that hold a volume, finest first
    private int usedLevelCount;
    private readonly int[] bucketMask = new int[Levels];

    // A level whose volumes lie in few enough cells gets one bucket per cell, row by row, instead
    // of hashed buckets: the cells a box reaches in one row are then one run of entries, with no
    // other cell's volumes among them.
    private readonly bool[] dense = new bool[Levels];
    private readonly int[] minX = new int[Levels], maxX = new int[Levels], minZ = new int[Levels], maxZ = new int[Levels];
    private readonly int[] rowWidth = new int[Levels];

    // Per level, how far its widest volume reaches from its centre on the ground plane: at most
    // half a cell, and in a crowd of like volumes less, so a box needs to look at fewer cells.
    private readonly float[] reach = new float[Levels];
    private readonly int[][] bucketStart = new int[Levels][];
    private readonly Entry[][] entries = new Entry[Levels][];

    // A volume as its bucket holds it: scanning a bucket reads one run of memory. The box is kept
    // as two four-lane vectors (the fourth lane 0), so the overlap test is one compare of all
    // axes at once and one branch, not a branch per axis whose outcome no predictor can guess in
    // a crowd; its result is the one Bounds.Intersects gives. The cell, needed only where buckets
    // are hashed and may mix cells, lies apart.
    private struct Entry
    {
        public Vector128<float> Center, Extents;
        public int Slot;
    }

    private readonly (int X, int Z)[][] entryCell = new (int X, int Z)[Levels][];

    public BroadPhaseGrid()
    {
        float s = FinestCell;
        for (int l = 0; l < Levels; l++)
        {
            cellSize[l] = s;
            s *= LevelFactor;
            bucketStart[l] = new int[64]; // room for a location's spread, so play does not grow it
            entries[l] = new Entry[16];
            entryCell[l] = new (int X, int Z)[16];
        }
    }

    /// <summary>Decides whether two volumes, by slot, may pair at all (layers, bodies, triggers).</summary>
    public interface IPairFilter
    {
        bool MayPair(int a, int b);
    }

    private readonly struct DelegateFilter(Func<int, int, bool> mayPair) : IPairFilter
    {
        public bool MayPair(int a, int b) => mayPair(a, b);
    }

    /// <summary>
    /// Builds the grid over <paramref name="count"/> boxes (already grown by the pair margin) and
    /// adds to <paramref name="pairs"/> every pair (i, j), i &lt; j, whose boxes overlap and that
    /// <paramref name="mayPair"/> accepts.
    /// </summary>
    public void FindPairs(int count, Func<int, Bounds> boxOf, Func<int, int, bool> mayPair, List<(int A, int B)> pairs)
    {
        if (bounds.Length < count) Grow(count);
        for (int i = 0; i < count; i++) bounds[i] = boxOf(i);
        var filter = new DelegateFilter(mayPair);
        FindPairs(count, ref filter, pairs);
    }

    /// <summary>The boxes of the first <paramref name="count"/> slots, to fill before <see cref="FindPairs{TFilter}"/>.</summary>
    public Bounds[] Boxes(int count)
    {
        if (bounds.Length < count) Grow(count);
        return bounds;
    }

    /// <summary>As the other overload, over the boxes already written into <see cref="Boxes"/>; the filter is called without a delegate.</summary>
    public void FindPairs<TFilter>(int count, ref TFilter filter, List<(int A, int B)> pairs) where TFilter : struct, IPairFilter
    {
        Build(count);
        for (int a = 0; a < count; a++)
        {
            var ba = bounds[a];
            var ca = Vector128.Create(ba.Center.X, ba.Center.Y, ba.Center.Z, 0f);
            var ea = Vector128.Create(ba.Extents.X, ba.Extents.Y, ba.Extents.Z, 0f);
            for (int u = 0; u < usedLevelCount; u++)
            {
                int l = usedLevels[u];
                var list = entries[l];
                // A level of one volume (the hero's blade, a zone) is that volume, wherever the box lies.
                if (l == Levels - 1 || levelCount[l] == 1) { Scan(list, 0, levelCount[l], a, ca, ea, ref filter, pairs); continue; }
                // A volume of the level whose centre lies farther than this cannot meet the box.
                float r = reach[l];
                int x0 = Cell(ba.Center.X - ba.Extents.X - r, l), x1 = Cell(ba.Center.X + ba.Extents.X + r, l);
                int z0 = Cell(ba.Center.Z - ba.Extents.Z - r, l), z1 = Cell(ba.Center.Z + ba.Extents.Z + r, l);
                long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
                if (cells >= levelCount[l]) { Scan(list, 0, levelCount[l], a, ca, ea, ref filter, pairs); continue; }
                var start = bucketStart[l];
                if (dense[l])
                {
                    int xs = System.Math.Max(x0, minX[l]), xe = System.Math.Min(x1, maxX[l]);
                    int zs = System.Math.Max(z0, minZ[l]), ze = System.Math.Min(z1, maxZ[l]);
                    if (xs > xe) continue;
                    for (int cz = zs; cz <= ze; cz++)
                    {
                        int row = (cz - minZ[l]) * rowWidth[l] - minX[l];
                        Scan(list, start[row + xs], start[row + xe + 1], a, ca, ea, ref filter, pairs);
                    }
                    continue;
                }
                int mask = bucketMask[l];
                var cellOf = entryCell[l];
                for (int cx = x0; cx <= x1; cx++)
                {
                    for (int cz = z0; cz <= z1; cz++)
                    {
                        int bucket = Hash(cx, cz) & mask;
                        for (int k = start[bucket], end = start[bucket + 1]; k < end; k++)
                        {
                            ref var e = ref list[k];
                            // Another cell may share the bucket; each volume is met in its own cell only.
                            if (e.Slot <= a || cellOf[k].X != cx || cellOf[k].Z != cz) continue;
                            if (Meets(ca, ea, e) && filter.MayPair(a, e.Slot)) pairs.Add((a, e.Slot));
                        }
                    }
                }
            }
        }
    }

    /// <summary>The pairs of the box with the entries <paramref name="from"/> to <paramref name="to"/> of a level, in their order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Scan<TFilter>(Entry[] list, int from, int to, int a, Vector128<float> ca, Vector128<float> ea, ref TFilter filter, List<(int A, int B)> pairs) where TFilter : struct, IPairFilter
    {
        for (int k = from; k < to; k++)
        {
            ref var e = ref list[k];
            if ((Meets(ca, ea, e) & e.Slot > a) && filter.MayPair(a, e.Slot)) pairs.Add((a, e.Slot));
        }
    }

    /// <summary><see cref="Bounds.Intersects"/> of the box (centre, extents) with the entry's.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Meets(Vector128<float> center, Vector128<float> extents, in Entry e) =>
        Vector128.LessThanOrEqualAll(Vector128.Abs(center - e.Center), extents + e.Extents);

    private void Grow(int count)
    {
        int cap = System.Math.Max(count, bounds.Length * 2);
        Array.Resize(ref bounds, cap);
        level = new int[cap];
        cellX = new int[cap];
        cellZ = new int[cap];
        bucketOf = new int[cap];
    }

    private void Build(int count)
    {
        Array.Clear(levelCount);
        Array.Fill(minX, int.MaxValue);
        Array.Fill(minZ, int.MaxValue);
        Array.Fill(maxX, int.MinValue);
        Array.Fill(maxZ, int.MinValue);
        Array.Clear(reach);
        for (int i = 0; i < count; i++)
        {
            var b = bounds[i];
            float width = 2f * MathF.Max(b.Extents.X, b.Extents.Z);
            int l = 0;
            while (l < Levels - 1 && width > cellSize[l]) l++;
            level[i] = l;
            cellX[i] = Cell(b.Center.X, l);
            cellZ[i] = Cell(b.Center.Z, l);
            levelCount[l]++;
            // Compared, not MathF.Max: a box gone NaN must not blind its whole level.
            float ext = MathF.Max(b.Extents.X, b.Extents.Z);
            if (ext > reach[l]) reach[l] = ext;
            minX[l] = System.Math.Min(minX[l], cellX[i]);
            maxX[l] = System.Math.Max(maxX[l], cellX[i]);
            minZ[l] = System.Math.Min(minZ[l], cellZ[i]);
            maxZ[l] = System.Math.Max(maxZ[l], cellZ[i]);
        }
        usedLevelCount = 0;
        for (int l = 0; l < Levels; l++)
        {
            int n = levelCount[l];
            if (n > 0) usedLevels[usedLevelCount++] = l;
            int buckets = 1;
            while (buckets < 2 * n) buckets <<= 1;
            bucketMask[l] = buckets - 1;
            long area = n == 0 ? 0 : ((long)maxX[l] - minX[l] + 1) * ((long)maxZ[l] - minZ[l] + 1);
            dense[l] = n > 0 && area <= 2L * buckets;
            if (dense[l])
            {
                rowWidth[l] = maxX[l] - minX[l] + 1;
                buckets = (int)area;
            }
            if (bucketStart[l].Length < buckets + 1) bucketStart[l] = new int[System.Math.Max(buckets + 1, bucketStart[l].Length * 2)];
            else Array.Clear(bucketStart[l], 0, buckets + 1);
            if (entries[l].Length < n)
            {
                entries[l] = new Entry[System.Math.Max(n, entries[l].Length * 2)];
                entryCell[l] = new (int X, int Z)[entries[l].Length];
            }
        }
        // Counting sort by bucket, level by level; slots stay in ascending order within a bucket.
        for (int i = 0; i < count; i++)
        {
            int l = level[i];
            int bucket = dense[l]
                ? (cellZ[i] - minZ[l]) * rowWidth[l] + cellX[i] - minX[l]
                : Hash(cellX[i], cellZ[i]) & bucketMask[l];
            bucketOf[i] = bucket;
            bucketStart[l][bucket + 1]++;
        }
        for (int l = 0; l < Levels; l++)
        {
            var start = bucketStart[l];
            int buckets = BucketCount(l);
            for (int k = 0; k < buckets; k++) start[k + 1] += start[k];
        }
        for (int i = 0; i < count; i++)
        {
            int l = level[i];
            // start[bucket] is advanced while filling and moved back below.
            int k = bucketStart[l][bucketOf[i]]++;
            var b = bounds[i];
            entries[l][k] = new Entry
            {
                Center = Vector128.Create(b.Center.X, b.Center.Y, b.Center.Z, 0f),
                Extents = Vector128.Create(b.Extents.X, b.Extents.Y, b.Extents.Z, 0f),
                Slot = i,
            };
            entryCell[l][k] = (cellX[i], cellZ[i]);
        }
        for (int l = 0; l < Levels; l++)
        {
            var start = bucketStart[l];
            for (int k = BucketCount(l); k > 0; k--) start[k] = start[k - 1];
            start[0] = 0;
        }
    }

    private int BucketCount(int l) => dense[l] ? rowWidth[l] * (maxZ[l] - minZ[l] + 1) : bucketMask[l] + 1;

    private int Cell(float v, int l) => (int)MathF.Floor(System.Math.Clamp(v / cellSize[l], -1e9f, 1e9f));

    private static int Hash(int x, int z) => (x * 73856093) ^ (z * 19349663);
}
