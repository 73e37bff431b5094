using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;

namespace Duskblade.Game.Levels;

/// <summary>One of the two people in a talk: where they stand (feet) and how tall they are.</summary>
public readonly record struct TalkFigure(Vector3 Feet, float Height)
{
    public Vector3 Chest => Feet + new Vector3(0, Height * 0.7f, 0);
    public Vector3 Head => Feet + new Vector3(0, Height * 0.95f, 0);
}

/// <summary>
/// Where the talk camera stands so that it shows the heroine and the speaker together. A
/// speaker's own viewpoint is kept when it already does; otherwise the camera goes to one side
/// of the pair, a little behind her shoulder, so the speaker faces it past her. Scenery of the
/// camera's obstruction mask must not stand between the camera and either of them.
/// </summary>
public static class TalkFraming
{
    /// <summary>Share of the view's half-width and half-height a figure may use: they stay clear of the edges.</summary>
    private const float Margin = 0.8f;
    /// <summary>How far (flat) the line of sight to one figure must pass from the other figure's middle.</summary>
    private const float BodyClearance = 0.45f;

    /// <summary>
    /// True when a camera at <paramref name="position"/> turned as <paramref name="rotation"/> shows
    /// both figures whole, neither hiding the other and nothing of <paramref name="walls"/> in between.
    /// </summary>
    public static bool Shows(Vector3 position, Quaternion rotation, TalkFigure heroine, TalkFigure speaker,
        float verticalFov, float aspect, PhysicsSystem? physics = null, LayerMask walls = default)
    {
        foreach (var f in (ReadOnlySpan<TalkFigure>)[heroine, speaker])
        {
            if (!InView(position, rotation, f.Chest, verticalFov, aspect)) return false;
            if (!InView(position, rotation, f.Head, verticalFov, aspect)) return false;
            if (Blocked(position, f.Chest, physics, walls)) return false;
        }
        return !Hides(position, heroine, speaker) && !Hides(position, speaker, heroine);
    }

    /// <summary>
    /// A viewpoint that shows both figures: <paramref name="preferred"/> when it does, else the first
    /// framing around the pair that does, else the plain side view (the best there is in a tight spot).
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation) Frame(TalkFigure heroine, TalkFigure speaker,
        (Vector3 Position, Quaternion Rotation) preferred, float verticalFov, float aspect,
        PhysicsSystem? physics = null, LayerMask walls = default)
    {
        if (Shows(preferred.Position, preferred.Rotation, heroine, speaker, verticalFov, aspect, physics, walls)) return preferred;

        var across = MathUtil.Flat(speaker.Feet - heroine.Feet);
        float gap = across.Length();
        Vector3 along;
        if (gap > 0.05f) along = across / gap;
        else
        {
            // Two people on the same spot: look at them the way the viewpoint looked.
            var looked = MathUtil.Flat(Vector3.Transform(Vector3.UnitZ, preferred.Rotation));
            along = looked.LengthSquared() > 1e-6f ? Vector3.Normalize(looked) : Vector3.UnitZ;
        }
        var side = new Vector3(-along.Z, 0, along.X);
        // The side the viewpoint stands on comes first, so the glide does not swing round the pair.
        if (Vector3.Dot(preferred.Position - (heroine.Feet + speaker.Feet) * 0.5f, side) < 0f) side = -side;

        var middle = (heroine.Chest + speaker.Chest) * 0.5f;
        float eye = MathF.Max(heroine.Head.Y, speaker.Head.Y) + 0.2f;
        (Vector3, Quaternion) Candidate(float sideways, float behind, float sideSign)
        {
            float reach = MathF.Max(gap, 1.5f);
            var flat = heroine.Feet - along * (behind * reach) + side * (sideSign * sideways * reach);
            var at = new Vector3(flat.X, eye, flat.Z);
            return (at, MathUtil.LookRotation(middle - at, Vector3.UnitY));
        }

        // Over her shoulder, then further off, then straight from the side; this side, then the other.
        ReadOnlySpan<(float Sideways, float Behind)> shapes = [(0.7f, 0.6f), (1.0f, 0.9f), (1.3f, 0.3f), (1.6f, -0.5f), (2.2f, 1.2f)];
        foreach (float sign in (ReadOnlySpan<float>)[1f, -1f])
            foreach (var (sideways, behind) in shapes)
            {
                var c = Candidate(sideways, behind, sign);
                if (Shows(c.Item1, c.Item2, heroine, speaker, verticalFov, aspect, physics, walls)) return c;
            }
        return Candidate(1.6f, -0.5f, 1f);
    }

    private static bool InView(Vector3 position, Quaternion rotation, Vector3 point, float verticalFov, float aspect)
    {
        var local = Vector3.Transform(point - position, Quaternion.Inverse(rotation));
        if (local.Z < 0.3f) return false;
        float tanY = MathF.Tan(verticalFov * MathF.PI / 360f) * Margin;
        float tanX = tanY * aspect;
        return MathF.Abs(local.X) <= local.Z * tanX && MathF.Abs(local.Y) <= local.Z * tanY;
    }

    /// <summary>True when <paramref name="front"/> stands in the line of sight to <paramref name="back"/>.</summary>
    private static bool Hides(Vector3 camera, TalkFigure front, TalkFigure back)
    {
        var from = MathUtil.Flat(camera);
        var to = MathUtil.Flat(back.Feet);
        var body = MathUtil.Flat(front.Feet);
        var line = to - from;
        float lengthSq = line.LengthSquared();
        if (lengthSq < 1e-6f) return true;
        float t = Vector3.Dot(body - from, line) / lengthSq;
        // Only a body between the camera and the one behind can hide it.
        if (t <= 0f || t >= 1f) return false;
        return Vector3.Distance(from + line * t, body) < BodyClearance;
    }

    private static bool Blocked(Vector3 camera, Vector3 target, PhysicsSystem? physics, LayerMask walls)
    {
        if (physics == null || walls.Value == 0) return false;
        var d = target - camera;
        float length = d.Length();
        if (length < 1e-4f) return false;
        // Both ways: a ray that starts inside a wall does not see that wall.
        return physics.Raycast(camera, d / length, length, walls, out _) || physics.Raycast(target, -d / length, length, walls, out _);
    }
}
