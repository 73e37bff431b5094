using System.Numerics;
using System.Runtime.CompilerServices;
using Duskblade.Engine.Navigation;
using Duskblade.Game.Art;

namespace Duskblade.Game.Scenes.Locations;

/// <summary>A prop to stand in a location: what, where, turned how far, how large.</summary>
public readonly record struct PropPlacement(PropKind Kind, Vector3 Position, float Yaw, float Scale);

/// <summary>
/// Where a location's props stand: along the rooms' outer walls, never in a corridor, never on
/// or beside the ways the heroine and the zombies walk (the navigation grid's own paths from the
/// start room to every place that matters, and from step to step), and clear of every spawn
/// point, zombie, ally, character and step. The same location always gets the same props.
/// </summary>
public static class SceneryPlanner
{
    /// <summary>Room kept between a prop's footprint and a path (her body and a little air).</summary>
    public const float PathClearance = 0.7f;

    /// <summary>Room kept between a prop's footprint and a place where someone stands or appears.</summary>
    public const float PlaceClearance = 1.8f;

    /// <summary>Gap kept between two props' footprints.</summary>
    public const float Spacing = 0.8f;

    /// <summary>Every place in the location someone stands on, walks to or appears at.</summary>
    public static List<Vector3> KeyPlaces(LocationData d)
    {
        var places = new List<Vector3>();
        foreach (var r in d.Rooms) places.Add(new Vector3(r.Center.X, 0, r.Center.Y));
        foreach (var p in d.SpawnPoints) places.Add(p.Position);
        foreach (var p in d.Zombies) places.Add(p.Position);
        foreach (var p in d.Allies) places.Add(p.Position);
        foreach (var p in d.Npcs) places.Add(p.Position);
        foreach (var p in d.ZombieDoors) places.Add(p.Position);
        foreach (var p in d.Steps) if (StepKinds.HasPlace(p.Kind)) places.Add(p.Position);
        return places;
    }

    /// <summary>
    /// The ways walked in the location as the navigation grid finds them: from the start room to
    /// every key place, from each step to the next and on to the finish room, from every spawn
    /// point to the start room. Segments on the floor plane.
    /// </summary>
    public static List<(Vector3 A, Vector3 B)> Paths(LocationData d, NavigationSystem nav)
    {
        var segments = new List<(Vector3, Vector3)>();
        var path = new NavPath();
        var start = new Vector3(d.Rooms[d.StartRoom].Center.X, 0, d.Rooms[d.StartRoom].Center.Y);
        var finish = new Vector3(d.Rooms[d.FinishRoom].Center.X, 0, d.Rooms[d.FinishRoom].Center.Y);
        void Walk(Vector3 from, Vector3 to, bool toStart = false)
        {
            segments.Add((Flat(from), Flat(to))); // the straight way too: a walker without a path heads straight at it
            // Every way to or from the start room is read off one search grown from it.
            if (!(toStart ? nav.CalculatePathTo(from, to, path) : nav.CalculatePath(from, to, path))) return;
            var corners = path.Corners;
            for (int i = 0; i + 1 < corners.Count; i++) segments.Add((Flat(corners[i]), Flat(corners[i + 1])));
            if (corners.Count > 0) segments.Add((Flat(from), Flat(corners[0])));
        }
        foreach (var p in KeyPlaces(d)) Walk(p, start, toStart: true);
        var steps = d.Steps.Where(s => StepKinds.HasPlace(s.Kind)).Select(s => s.Position).ToList();
        var previous = start;
        foreach (var s in steps) { Walk(previous, s); previous = s; }
        Walk(previous, finish);
        foreach (var s in d.SpawnPoints) Walk(s.Position, start, toStart: true);
        return segments;
    }

    /// <summary>The props of a location, given its navigation grid (built from its floors and walls).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static List<PropPlacement> Plan(LocationData d, LocationLayout layout, ChapterLook look, NavigationSystem nav)
    {
        var paths = Paths(d, nav);
        var places = KeyPlaces(d);
        var rng = new Random(d.Seed ^ (d.Level * 7919));
        var candidates = new List<(Vector3 Position, float Yaw)>();
        for (int z = 0; z < layout.Depth; z++)
            for (int x = 0; x < layout.Width; x++)
            {
                if (!layout.IsFloor(x, z)) continue;
                var centre = layout.Origin + new Vector2(x + 0.5f, z + 0.5f) * LocationLayout.Tile;
                if (d.Corridors.Any(c => c.Contains(centre, -0.5f))) continue;
                // Against a wall: push toward it a little, and face away from it.
                Vector2 toWall = Vector2.Zero;
                if (!layout.IsFloor(x - 1, z)) toWall += new Vector2(-1, 0);
                if (!layout.IsFloor(x + 1, z)) toWall += new Vector2(1, 0);
                if (!layout.IsFloor(x, z - 1)) toWall += new Vector2(0, -1);
                if (!layout.IsFloor(x, z + 1)) toWall += new Vector2(0, 1);
                if (toWall == Vector2.Zero) continue;
                var p = centre + Vector2.Normalize(toWall) * 0.15f;
                float yaw = MathF.Atan2(-toWall.X, -toWall.Y) * 180f / MathF.PI;
                candidates.Add((new Vector3(p.X, 0, p.Y), yaw));
            }
        // A fixed shuffle, so each location is dressed the same way every time.
        for (int i = candidates.Count - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (candidates[i], candidates[j]) = (candidates[j], candidates[i]);
        }

        int wanted = 4 + 3 * d.Rooms.Count;
        var placed = new List<PropPlacement>();
        foreach (var (position, yaw) in candidates)
        {
            if (placed.Count >= wanted) break;
            var kind = look.Props[rng.Next(look.Props.Length)];
            float scale = 0.85f + 0.3f * (float)rng.NextDouble();
            float reach = PropKit.Footprint(kind) * scale;
            if (!Fits(d, position, reach, paths, places, placed)) continue;
            // Fences run along the wall; the rest turn as they like.
            float turn = kind == PropKind.Fence ? yaw : yaw + (float)(rng.NextDouble() * 60 - 30);
            placed.Add(new PropPlacement(kind, position, turn, scale));
        }
        return placed;
    }

    /// <summary>Distance on the floor plane from a point to a segment.</summary>
    public static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.Distance(Flat(p), Flat(a + ab * t));
    }

    // Runs once per location load over hundreds of tiles and segments: compiled optimised from
    // the first call rather than working its way up from unoptimised code over many loads.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Fits(LocationData d, Vector3 p, float reach, List<(Vector3 A, Vector3 B)> paths, List<Vector3> places, List<PropPlacement> placed)
    {
        var flat = new Vector2(p.X, p.Z);
        foreach (var w in d.Walls)
            if (w.Contains(flat, -reach)) return false;
        foreach (var q in places)
            if (Vector3.Distance(Flat(q), p) < reach + PlaceClearance) return false;
        float keep = reach + PathClearance;
        foreach (var (a, b) in paths)
        {
            // Most segments are nowhere near: their box, grown by the gap kept, does not hold the prop.
            if (p.X < MathF.Min(a.X, b.X) - keep || p.X > MathF.Max(a.X, b.X) + keep
                || p.Z < MathF.Min(a.Z, b.Z) - keep || p.Z > MathF.Max(a.Z, b.Z) + keep) continue;
            if (DistanceToSegment(p, a, b) < keep) return false;
        }
        foreach (var o in placed)
            if (Vector3.Distance(o.Position, p) < reach + PropKit.Footprint(o.Kind) * o.Scale + Spacing) return false;
        return true;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
