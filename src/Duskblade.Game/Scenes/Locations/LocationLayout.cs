using System.Numerics;
using Duskblade.Engine.Physics;

namespace Duskblade.Game.Scenes.Locations;

/// <summary>
/// The floor plan of a location worked out on a grid of one-metre tiles: a tile is floor when
/// its middle lies in a room or a corridor, and every tile beside the floor (corners too) is
/// outer wall. Wall tiles are merged into as few boxes as rows and columns allow, so a location
/// has tens of wall volumes rather than hundreds.
/// </summary>
public sealed class LocationLayout
{
    public const float Tile = 1f;

    private LocationLayout(Vector2 origin, int width, int depth, bool[] floor, List<(Vector2 Min, Vector2 Max)> walls)
    {
        Origin = origin;
        Width = width;
        Depth = depth;
        this.floor = floor;
        OuterWalls = walls;
    }

    private readonly bool[] floor;

    /// <summary>World x and z of the tile grid's lower corner.</summary>
    public Vector2 Origin { get; }
    public int Width { get; }
    public int Depth { get; }

    /// <summary>The outer walls as rectangles on the floor plane.</summary>
    public IReadOnlyList<(Vector2 Min, Vector2 Max)> OuterWalls { get; }

    public bool IsFloor(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && floor[z * Width + x];

    /// <summary>The area the navigation grid covers: the floor with its walls, up to <paramref name="height"/>.</summary>
    public Bounds Area(float height) => Bounds.FromMinMax(
        new Vector3(Origin.X, -0.5f, Origin.Y),
        new Vector3(Origin.X + Width * Tile, height + 0.5f, Origin.Y + Depth * Tile));

    public static LocationLayout Of(LocationData data)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var r in data.Rooms.Cast<RectData>().Concat(data.Corridors))
        {
            min = Vector2.Min(min, r.Min);
            max = Vector2.Max(max, r.Max);
        }
        // One tile of wall all round.
        var origin = new Vector2(MathF.Floor(min.X) - Tile, MathF.Floor(min.Y) - Tile);
        int width = (int)MathF.Ceiling(max.X - origin.X) + 1;
        int depth = (int)MathF.Ceiling(max.Y - origin.Y) + 1;
        var floor = new bool[width * depth];
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
                floor[z * width + x] = LocationFile.OnFloor(data, origin + new Vector2(x + 0.5f, z + 0.5f) * Tile);

        var wall = new bool[width * depth];
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                if (floor[z * width + x]) continue;
                for (int dz = -1; dz <= 1 && !wall[z * width + x]; dz++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, nz = z + dz;
                        if (nx >= 0 && nz >= 0 && nx < width && nz < depth && floor[nz * width + nx]) { wall[z * width + x] = true; break; }
                    }
            }
        return new LocationLayout(origin, width, depth, floor, MergeRuns(wall, width, depth, origin));
    }

    /// <summary>
    /// The floor as drawn: every room whole, and each corridor cut into the pieces that lie
    /// outside the rooms and the corridors before it. Room and corridor floors overlap where
    /// they meet; drawn as they stand, the two surfaces share a plane there and flicker.
    /// </summary>
    public static List<(Vector2 Min, Vector2 Max, bool Corridor)> DrawnFloors(LocationData data)
    {
        var drawn = new List<(Vector2 Min, Vector2 Max, bool Corridor)>();
        foreach (var r in data.Rooms)
        {
            var pieces = new List<(Vector2, Vector2)> { (r.Min, r.Max) };
            foreach (var d in drawn) pieces = Subtract(pieces, d.Min, d.Max);
            foreach (var (min, max) in pieces) drawn.Add((min, max, false));
        }
        foreach (var c in data.Corridors)
        {
            var pieces = new List<(Vector2, Vector2)> { (c.Min, c.Max) };
            foreach (var d in drawn) pieces = Subtract(pieces, d.Min, d.Max);
            foreach (var (min, max) in pieces) drawn.Add((min, max, true));
        }
        return drawn;
    }

    /// <summary>The parts of the rectangles outside [cutMin, cutMax]; slivers under a millimetre are dropped.</summary>
    private static List<(Vector2, Vector2)> Subtract(List<(Vector2 Min, Vector2 Max)> pieces, Vector2 cutMin, Vector2 cutMax)
    {
        const float Sliver = 1e-3f;
        var result = new List<(Vector2, Vector2)>();
        void Keep(Vector2 min, Vector2 max)
        {
            if (max.X - min.X > Sliver && max.Y - min.Y > Sliver) result.Add((min, max));
        }
        foreach (var (min, max) in pieces)
        {
            if (cutMin.X >= max.X || cutMax.X <= min.X || cutMin.Y >= max.Y || cutMax.Y <= min.Y) { result.Add((min, max)); continue; }
            float y0 = MathF.Max(min.Y, cutMin.Y), y1 = MathF.Min(max.Y, cutMax.Y);
            Keep(min, new Vector2(max.X, y0));
            Keep(new Vector2(min.X, y1), max);
            Keep(new Vector2(min.X, y0), new Vector2(MathF.Max(min.X, MathF.Min(max.X, cutMin.X)), y1));
            Keep(new Vector2(MathF.Min(max.X, MathF.Max(min.X, cutMax.X)), y0), new Vector2(max.X, y1));
        }
        return result;
    }

    /// <summary>Rows of wall tiles become runs; a run continues upward while the next row has the very same run.</summary>
    private static List<(Vector2, Vector2)> MergeRuns(bool[] wall, int width, int depth, Vector2 origin)
    {
        var open = new Dictionary<(int, int), int>(); // run (x0, x1) → first row
        var result = new List<(Vector2, Vector2)>();
        void Close((int X0, int X1) run, int z0, int z1) => result.Add((
            origin + new Vector2(run.X0, z0) * Tile,
            origin + new Vector2(run.X1 + 1, z1 + 1) * Tile));
        for (int z = 0; z <= depth; z++)
        {
            var runs = new HashSet<(int, int)>();
            if (z < depth)
                for (int x = 0; x < width; x++)
                {
                    if (!wall[z * width + x]) continue;
                    int x0 = x;
                    while (x + 1 < width && wall[z * width + x + 1]) x++;
                    runs.Add((x0, x));
                }
            foreach (var (run, z0) in open.ToList())
                if (!runs.Contains(run)) { Close(run, z0, z - 1); open.Remove(run); }
            foreach (var run in runs)
                open.TryAdd(run, z);
        }
        result.Sort((a, b) => a.Item1.Y != b.Item1.Y ? a.Item1.Y.CompareTo(b.Item1.Y) : a.Item1.X.CompareTo(b.Item1.X));
        return result;
    }
}
