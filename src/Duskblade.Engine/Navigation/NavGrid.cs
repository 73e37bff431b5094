using System.Numerics;
using Duskblade.Engine.Physics;

namespace Duskblade.Engine.Navigation;

/// <summary>
/// The walkable grid of a scene: square cells over the XZ plane, each with the height of the
/// surface an agent stands on there and whether an agent of the grid's radius fits there.
/// Agents step between neighbouring cells (eight ways, never cutting a blocked corner) when
/// both are walkable and their heights differ by at most <see cref="StepHeight"/>.
/// </summary>
public sealed class NavGrid
{
    internal readonly float[] heights;
    internal readonly bool[] walkable;
    internal readonly int[] region;

    internal NavGrid(Vector2 origin, int width, int depth, float cellSize, float agentRadius, float agentHeight, float stepHeight)
    {
        Origin = origin;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        AgentRadius = agentRadius;
        AgentHeight = agentHeight;
        StepHeight = stepHeight;
        heights = new float[width * depth];
        walkable = new bool[width * depth];
        region = new int[width * depth];
    }

    /// <summary>World X and Z of the grid's lower corner.</summary>
    public Vector2 Origin { get; }
    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }
    public float AgentRadius { get; }
    public float AgentHeight { get; }
    public float StepHeight { get; }
    public int CellCount => heights.Length;

    /// <summary>Cells an agent can stand on.</summary>
    public int WalkableCount { get; internal set; }

    public bool IsWalkable(int cell) => (uint)cell < (uint)walkable.Length && walkable[cell];
    public bool IsWalkable(int x, int z) => InGrid(x, z) && walkable[z * Width + x];
    public float HeightAt(int cell) => heights[cell];

    public bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    /// <summary>The cell holding the point's X and Z, or -1 outside the grid.</summary>
    public int CellOf(Vector3 p)
    {
        int x = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        int z = (int)MathF.Floor((p.Z - Origin.Y) / CellSize);
        return InGrid(x, z) ? z * Width + x : -1;
    }

    /// <summary>The middle of a cell on its surface.</summary>
    public Vector3 CellCenter(int cell)
    {
        int x = cell % Width, z = cell / Width;
        return new Vector3(Origin.X + (x + 0.5f) * CellSize, heights[cell], Origin.Y + (z + 0.5f) * CellSize);
    }

    /// <summary>Two cells sharing an edge that an agent can step between.</summary>
    internal bool Step(int a, int b) =>
        walkable[a] && walkable[b] && MathF.Abs(heights[a] - heights[b]) <= StepHeight;

    /// <summary>Whether an agent can move from <paramref name="cell"/> by (dx, dz), each -1..1.</summary>
    internal bool CanMove(int cell, int dx, int dz)
    {
        int x = cell % Width + dx, z = cell / Width + dz;
        if (!InGrid(x, z)) return false;
        int to = z * Width + x;
        if (dx == 0 || dz == 0) return Step(cell, to);
        int side1 = cell + dx, side2 = cell + dz * Width;
        return Step(cell, side1) && Step(cell, side2) && Step(side1, to) && Step(side2, to);
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/> within <paramref name="maxDistance"/>
    /// (measured in 3D, on the cells' surfaces).
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 nearest, out int cell)
    {
        nearest = point;
        cell = -1;
        if (!(maxDistance >= 0)) return false;
        int cx = (int)MathF.Floor((point.X - Origin.X) / CellSize);
        int cz = (int)MathF.Floor((point.Z - Origin.Y) / CellSize);
        float best = maxDistance * maxDistance;
        int maxRing = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Cells of this ring are at least (ring - 1) cells away in X or Z.
            float ringGap = MathF.Max(0, ring - 1) * CellSize;
            if (ringGap * ringGap > best) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                int z = cz + dz;
                if ((uint)z >= (uint)Depth) continue;
                bool edgeRow = dz == -ring || dz == ring;
                int stepX = edgeRow ? 1 : 2 * ring;
                for (int dx = -ring; dx <= ring; dx += System.Math.Max(1, stepX))
                {
                    int x = cx + dx;
                    if ((uint)x >= (uint)Width) continue;
                    int c = z * Width + x;
                    if (!walkable[c]) continue;
                    float minX = Origin.X + x * CellSize, minZ = Origin.Y + z * CellSize;
                    // Stay a little inside the cell so the point maps back to it.
                    float inset = CellSize * 0.01f;
                    var q = new Vector3(
                        System.Math.Clamp(point.X, minX + inset, minX + CellSize - inset),
                        heights[c],
                        System.Math.Clamp(point.Z, minZ + inset, minZ + CellSize - inset));
                    float d2 = Vector3.DistanceSquared(q, point);
                    if (d2 <= best)
                    {
                        best = d2;
                        nearest = q;
                        cell = c;
                    }
                }
            }
        }
        return cell >= 0;
    }

    /// <summary>
    /// Whether an agent can walk straight from <paramref name="a"/> to <paramref name="b"/>: every
    /// cell the segment crosses is walkable and reachable from the one before it. A segment through
    /// a cell corner needs both cells beside the corner.
    /// </summary>
    public bool LineOfSight(Vector3 a, Vector3 b) => LineOfSight(a, b, out _);

    internal bool LineOfSight(Vector3 a, Vector3 b, out int cellsVisited)
    {
        cellsVisited = 0;
        float fx = (a.X - Origin.X) / CellSize, fz = (a.Z - Origin.Y) / CellSize;
        float tx = (b.X - Origin.X) / CellSize, tz = (b.Z - Origin.Y) / CellSize;
        int x = (int)MathF.Floor(fx), z = (int)MathF.Floor(fz);
        int ex = (int)MathF.Floor(tx), ez = (int)MathF.Floor(tz);
        if (!InGrid(x, z) || !InGrid(ex, ez)) return false;
        int cell = z * Width + x;
        if (!walkable[cell]) return false;
        float dx = tx - fx, dz = tz - fz;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tDeltaX = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = sx > 0 ? (x + 1 - fx) * tDeltaX : sx < 0 ? (fx - x) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (z + 1 - fz) * tDeltaZ : sz < 0 ? (fz - z) * tDeltaZ : float.PositiveInfinity;
        int guard = System.Math.Abs(ex - x) + System.Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            cellsVisited++;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a corner: both side cells must be open, then the diagonal one.
                if (!CanMove(cell, sx, sz)) return false;
                x += sx; z += sz;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                if (!CanMove(cell, sx, 0)) return false;
                x += sx;
                tMaxX += tDeltaX;
            }
            else
            {
                if (!CanMove(cell, 0, sz)) return false;
                z += sz;
                tMaxZ += tDeltaZ;
            }
            cell = z * Width + x;
        }
        return x == ex && z == ez;
    }

    /// <summary>Labels each walkable cell with its connected area, so reachability is one comparison.</summary>
    internal void LabelRegions()
    {
        nearestKnown = 0;
        Array.Fill(region, -1);
        var stack = new Stack<int>();
        int label = 0;
        int count = 0;
        for (int start = 0; start < region.Length; start++)
        {
            if (!walkable[start]) continue;
            count++;
            if (region[start] >= 0) continue;
            region[start] = label;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                for (int dz = -1; dz <= 1; dz++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        if (dx == 0 && dz == 0) continue;
                        if (!CanMove(c, dx, dz)) continue;
                        int n = c + dz * Width + dx;
                        if (region[n] >= 0) continue;
                        region[n] = label;
                        stack.Push(n);
                    }
            }
            label++;
        }
        WalkableCount = count;
    }

    public bool SameRegion(int a, int b) => a >= 0 && b >= 0 && region[a] >= 0 && region[a] == region[b];

    /// <summary>The walkable cell of <paramref name="regionOf"/>'s area nearest to <paramref name="target"/> (in XZ).</summary>
    internal int NearestInRegion(int regionOf, Vector3 target)
    {
        int label = region[regionOf];
        // A crowd cut off from its goal asks this again and again for the same goal: each answer
        // is a walk over the whole grid, so the last few are kept (for the exact same question).
        for (int i = 0; i < nearestKnown; i++)
            if (nearest[i].Label == label && nearest[i].Target == target) return nearest[i].Cell;
        int best = regionOf;
        float bestD = float.PositiveInfinity;
        for (int c = 0; c < region.Length; c++)
        {
            if (region[c] != label) continue;
            var p = CellCenter(c);
            float d = (p.X - target.X) * (p.X - target.X) + (p.Z - target.Z) * (p.Z - target.Z);
            if (d < bestD) { bestD = d; best = c; }
        }
        if (nearestKnown < nearest.Length) nearestKnown++;
        Array.Copy(nearest, 0, nearest, 1, nearest.Length - 1);
        nearest[0] = (label, target, best);
        return best;
    }

    private readonly (int Label, Vector3 Target, int Cell)[] nearest = new (int, Vector3, int)[4];
    private int nearestKnown;

    /// <summary>The surface height under a point: its cell's height, or the point's own height off the grid.</summary>
    public float SurfaceHeight(Vector3 p)
    {
        int c = CellOf(p);
        return c >= 0 && walkable[c] ? heights[c] : p.Y;
    }

    /// <summary>World box of the grid, from its lowest to its highest surface.</summary>
    public Bounds Area { get; internal set; }
}
