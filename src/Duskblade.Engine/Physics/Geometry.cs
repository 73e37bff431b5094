using System.Numerics;

namespace Duskblade.Engine.Physics;

internal enum ShapeKind : byte { Sphere, Capsule, Box }

/// <summary>
/// A collision volume placed in the world. Spheres are capsules whose segment has no length,
/// so sphere and capsule share every test.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public float Radius;          // sphere, capsule
    public Vector3 A, B;          // capsule segment (A == B == Center for a sphere)
    public Vector3 HalfExtents;   // box
    public Quaternion Rotation;   // box
    public Bounds Bounds;

    public void Translate(Vector3 d)
    {
        Center += d;
        A += d;
        B += d;
        Bounds = new Bounds(Bounds.Center + d, Bounds.Extents);
    }

    public static WorldShape Sphere(Vector3 c, float r) => new()
    {
        Kind = ShapeKind.Sphere, Center = c, Radius = r, A = c, B = c, Rotation = Quaternion.Identity,
        Bounds = new Bounds(c, new Vector3(r)),
    };

    public static WorldShape Capsule(Vector3 a, Vector3 b, float r)
    {
        var s = new WorldShape
        {
            Kind = ShapeKind.Capsule, Center = (a + b) * 0.5f, Radius = r, A = a, B = b, Rotation = Quaternion.Identity,
        };
        s.Bounds = Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
        return s;
    }

    public static WorldShape Box(Vector3 c, Vector3 half, Quaternion rot)
    {
        var s = new WorldShape { Kind = ShapeKind.Box, Center = c, HalfExtents = half, Rotation = rot };
        // World extents of an oriented box: |R| * half.
        var m = Matrix4x4.CreateFromQuaternion(rot);
        var ext = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        s.Bounds = new Bounds(c, ext);
        return s;
    }

    public readonly bool IsRound => Kind != ShapeKind.Box;
}

/// <summary>Intersection, penetration and cast tests between the volumes.</summary>
internal static class Geometry
{
    private const float Eps = 1e-6f;

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < Eps) return a;
        float t = System.Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1q1 and p2q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Eps && e <= Eps) { c1 = p1; c2 = p2; return; }
        if (a <= Eps)
        {
            s = 0f;
            t = System.Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps)
            {
                t = 0f;
                s = System.Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Eps ? System.Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = System.Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = System.Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    public static Vector3 ToBoxLocal(in WorldShape box, Vector3 p) =>
        Vector3.Transform(p - box.Center, Quaternion.Conjugate(box.Rotation));

    public static Vector3 FromBoxLocal(in WorldShape box, Vector3 p) =>
        box.Center + Vector3.Transform(p, box.Rotation);

    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 p)
    {
        var l = ToBoxLocal(box, p);
        return FromBoxLocal(box, Vector3.Clamp(l, -box.HalfExtents, box.HalfExtents));
    }

    /// <summary>
    /// Whether two volumes overlap; when they do, <paramref name="normal"/> is the direction to
    /// move <paramref name="a"/> by <paramref name="depth"/> to separate them.
    /// </summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        if (a.IsRound && b.IsRound) return RoundRound(a, b, out normal, out depth);
        if (a.IsRound) return RoundBox(a, b, out normal, out depth);
        if (b.IsRound)
        {
            bool hit = RoundBox(b, a, out normal, out depth);
            normal = -normal;
            return hit;
        }
        return BoxBox(a, b, out normal, out depth);
    }

    private static bool IsUpright(in WorldShape s) => s.A.X == s.B.X && s.A.Z == s.B.Z;

    /// <summary>A height both upright segments share (the middle of their common span), if any.</summary>
    private static bool UprightOverlap(in WorldShape a, in WorldShape b, out float y)
    {
        float lo = MathF.Max(MathF.Min(a.A.Y, a.B.Y), MathF.Min(b.A.Y, b.B.Y));
        float hi = MathF.Min(MathF.Max(a.A.Y, a.B.Y), MathF.Max(b.A.Y, b.B.Y));
        y = (lo + hi) * 0.5f;
        return lo <= hi;
    }

    public static bool Overlaps(in WorldShape a, in WorldShape b) =>
        a.Bounds.Intersects(b.Bounds) && Penetration(a, b, out _, out _);

    private static bool RoundRound(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        Vector3 ca, cb;
        if (IsUpright(a) && IsUpright(b) && UprightOverlap(a, b, out float y))
        {
            // Two standing characters side by side, the common case of a crowd: the nearest
            // points are level with each other, so no general segment search is needed.
            ca = new Vector3(a.A.X, y, a.A.Z);
            cb = new Vector3(b.A.X, y, b.A.Z);
        }
        else ClosestSegmentSegment(a.A, a.B, b.A, b.B, out ca, out cb);
        var d = ca - cb;
        float dist2 = d.LengthSquared();
        float r = a.Radius + b.Radius;
        if (dist2 >= r * r)
        {
            normal = default;
            depth = 0;
            return false;
        }
        float dist = MathF.Sqrt(dist2);
        if (dist > Eps) normal = d / dist;
        else
        {
            // Centres coincide: separate sideways, or upward when that is all there is.
            var h = new Vector3(a.Center.X - b.Center.X, 0, a.Center.Z - b.Center.Z);
            normal = h.LengthSquared() > Eps ? Vector3.Normalize(h) : Vector3.UnitX;
        }
        depth = r - dist;
        return true;
    }

    private static bool RoundBox(in WorldShape round, in WorldShape box, out Vector3 normal, out float depth)
    {
        // Alternate between the segment and the box to find the closest pair of points.
        var p = ClosestOnSegment(round.A, round.B, box.Center);
        var q = ClosestOnBox(box, p);
        for (int i = 0; i < 3; i++)
        {
            p = ClosestOnSegment(round.A, round.B, q);
            q = ClosestOnBox(box, p);
        }
        var d = p - q;
        float dist2 = d.LengthSquared();
        if (dist2 > Eps * Eps)
        {
            if (dist2 >= round.Radius * round.Radius)
            {
                normal = default;
                depth = 0;
                return false;
            }
            float dist = MathF.Sqrt(dist2);
            normal = d / dist;
            depth = round.Radius - dist;
            return true;
        }
        // The segment reaches inside the box: push out along the face nearest to the point.
        var l = ToBoxLocal(box, p);
        var e = box.HalfExtents;
        float bx = e.X - MathF.Abs(l.X), by = e.Y - MathF.Abs(l.Y), bz = e.Z - MathF.Abs(l.Z);
        Vector3 axis;
        float gap;
        if (by <= bx && by <= bz) { axis = new Vector3(0, l.Y >= 0 ? 1 : -1, 0); gap = by; }
        else if (bx <= bz) { axis = new Vector3(l.X >= 0 ? 1 : -1, 0, 0); gap = bx; }
        else { axis = new Vector3(0, 0, l.Z >= 0 ? 1 : -1); gap = bz; }
        normal = Vector3.Transform(axis, box.Rotation);
        depth = gap + round.Radius;
        return true;
    }

    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        // Separating axes: three face normals of each box and their nine cross products.
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = Vector3.Transform(Vector3.UnitX, a.Rotation);
        axes[1] = Vector3.Transform(Vector3.UnitY, a.Rotation);
        axes[2] = Vector3.Transform(Vector3.UnitZ, a.Rotation);
        axes[3] = Vector3.Transform(Vector3.UnitX, b.Rotation);
        axes[4] = Vector3.Transform(Vector3.UnitY, b.Rotation);
        axes[5] = Vector3.Transform(Vector3.UnitZ, b.Rotation);
        int n = 6;
        for (int i = 0; i < 3; i++)
            for (int j = 3; j < 6; j++)
            {
                var c = Vector3.Cross(axes[i], axes[j]);
                if (c.LengthSquared() > 1e-6f) axes[n++] = Vector3.Normalize(c);
            }
        var t = a.Center - b.Center;
        depth = float.MaxValue;
        normal = Vector3.UnitY;
        for (int k = 0; k < n; k++)
        {
            var ax = axes[k];
            float ra = a.HalfExtents.X * MathF.Abs(Vector3.Dot(axes[0], ax)) + a.HalfExtents.Y * MathF.Abs(Vector3.Dot(axes[1], ax)) + a.HalfExtents.Z * MathF.Abs(Vector3.Dot(axes[2], ax));
            float rb = b.HalfExtents.X * MathF.Abs(Vector3.Dot(axes[3], ax)) + b.HalfExtents.Y * MathF.Abs(Vector3.Dot(axes[4], ax)) + b.HalfExtents.Z * MathF.Abs(Vector3.Dot(axes[5], ax));
            float dist = Vector3.Dot(t, ax);
            float overlap = ra + rb - MathF.Abs(dist);
            if (overlap <= 0) return false;
            if (overlap < depth)
            {
                depth = overlap;
                normal = dist >= 0 ? ax : -ax;
            }
        }
        return true;
    }

    // ---------------------------------------------------------------- casts

    /// <summary>Distance along a unit ray to a sphere of radius r; false when missed or when the origin is inside.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        var oc = o - c;
        float b = Vector3.Dot(oc, d);
        float cc = oc.LengthSquared() - r * r;
        t = 0;
        if (cc < 0) return false; // starts inside
        float h = b * b - cc;
        if (h < 0 || b > 0) return false;
        t = -b - MathF.Sqrt(h);
        return t >= 0;
    }

    /// <summary>Distance along a unit ray to a capsule; false when missed or when the origin is inside.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        t = 0;
        if ((o - ClosestOnSegment(a, b, o)).LengthSquared() < r * r) return false;
        var ba = b - a;
        float baba = ba.LengthSquared();
        if (baba < Eps) return RaySphere(o, d, a, r, out t);
        var oa = o - a;
        float bard = Vector3.Dot(ba, d);
        float baoa = Vector3.Dot(ba, oa);
        float rdoa = Vector3.Dot(d, oa);
        float oaoa = oa.LengthSquared();
        float qa = baba - bard * bard;
        float best = float.PositiveInfinity;
        if (qa > Eps)
        {
            float qb = baba * rdoa - baoa * bard;
            float qc = baba * oaoa - baoa * baoa - r * r * baba;
            float h = qb * qb - qa * qc;
            if (h >= 0)
            {
                float tc = (-qb - MathF.Sqrt(h)) / qa;
                float y = baoa + tc * bard;
                if (tc >= 0 && y > 0 && y < baba) best = tc;
            }
        }
        if (RaySphere(o, d, a, r, out float ta) && ta < best) best = ta;
        if (RaySphere(o, d, b, r, out float tb) && tb < best) best = tb;
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        return true;
    }

    /// <summary>Slab test of a local-space ray against a box of half size e; entry distance and face.</summary>
    private static bool RaySlab(Vector3 o, Vector3 d, Vector3 e, out float tEnter, out int axis, out float sign)
    {
        tEnter = float.NegativeInfinity;
        float tExit = float.PositiveInfinity;
        axis = -1;
        sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float ei = i == 0 ? e.X : i == 1 ? e.Y : e.Z;
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -ei || oi > ei) return false;
                continue;
            }
            float t1 = (-ei - oi) / di, t2 = (ei - oi) / di;
            float s = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1; }
            if (t1 > tEnter) { tEnter = t1; axis = i; sign = s; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        return tExit >= 0;
    }

    private static Vector3 Axis(int i, float s) => i == 0 ? new Vector3(s, 0, 0) : i == 1 ? new Vector3(0, s, 0) : new Vector3(0, 0, s);

    /// <summary>
    /// A sphere of radius r (0 for a ray) swept along a unit direction against a volume. False when it
    /// misses, or when it already touches the volume where it starts.
    /// </summary>
    public static bool Cast(in WorldShape s, Vector3 o, Vector3 d, float r, out float t, out Vector3 point, out Vector3 normal)
    {
        point = normal = default;
        t = 0;
        if (s.IsRound)
        {
            float rr = s.Radius + r;
            if (!RayCapsule(o, d, s.A, s.B, rr, out t)) return false;
            var c = o + d * t;
            var onAxis = ClosestOnSegment(s.A, s.B, c);
            var n = c - onAxis;
            normal = n.LengthSquared() > Eps ? Vector3.Normalize(n) : -d;
            point = c - normal * r;
            return true;
        }
        var lo = ToBoxLocal(s, o);
        var ld = Vector3.Transform(d, Quaternion.Conjugate(s.Rotation));
        var e = s.HalfExtents;
        // Origin already touching the box: nothing to report.
        var inside = Vector3.Clamp(lo, -e, e) - lo;
        if (inside.LengthSquared() <= r * r) return false;
        if (!RaySlab(lo, ld, e + new Vector3(r), out float te, out int axis, out float sign) || axis < 0) return false;
        if (te < 0 && r <= 0) return false;
        var hp = lo + ld * te;
        int outside = (MathF.Abs(hp.X) > e.X + 1e-5f ? 1 : 0) + (MathF.Abs(hp.Y) > e.Y + 1e-5f ? 1 : 0) + (MathF.Abs(hp.Z) > e.Z + 1e-5f ? 1 : 0);
        Vector3 ln;
        if (te >= 0 && (outside <= 1 || r <= 0))
        {
            t = te;
            ln = Axis(axis, sign);
        }
        else
        {
            // Near an edge or corner of the rounded box: sweep against the twelve edges.
            float best = float.PositiveInfinity;
            for (int i = 0; i < 12; i++)
            {
                Edge(e, i, out var ea, out var eb);
                if (RayCapsule(lo, ld, ea, eb, r, out float tc) && tc < best) best = tc;
            }
            if (float.IsPositiveInfinity(best)) return false;
            t = best;
            var c = lo + ld * t;
            var n = c - Vector3.Clamp(c, -e, e);
            ln = n.LengthSquared() > Eps ? Vector3.Normalize(n) : Axis(axis, sign);
        }
        var lc = lo + ld * t;
        normal = Vector3.Transform(ln, s.Rotation);
        point = FromBoxLocal(s, lc - ln * r);
        return true;
    }

    private static void Edge(Vector3 e, int i, out Vector3 a, out Vector3 b)
    {
        // Four edges along each axis.
        int axis = i / 4;
        float s1 = (i & 1) == 0 ? -1 : 1;
        float s2 = (i & 2) == 0 ? -1 : 1;
        switch (axis)
        {
            case 0: a = new Vector3(-e.X, s1 * e.Y, s2 * e.Z); b = new Vector3(e.X, s1 * e.Y, s2 * e.Z); break;
            case 1: a = new Vector3(s1 * e.X, -e.Y, s2 * e.Z); b = new Vector3(s1 * e.X, e.Y, s2 * e.Z); break;
            default: a = new Vector3(s1 * e.X, s2 * e.Y, -e.Z); b = new Vector3(s1 * e.X, s2 * e.Y, e.Z); break;
        }
    }

    /// <summary>Whether a unit ray's slab crosses an axis-aligned box within maxDistance (a cheap first test).</summary>
    public static bool RayHitsBounds(Vector3 o, Vector3 d, float maxDistance, in Bounds b)
    {
        if (!RaySlab(o - b.Center, d, b.Extents, out float te, out _, out _)) return false;
        return te <= maxDistance;
    }
}
