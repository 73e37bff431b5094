using System.Numerics;
using Raylib_cs;

namespace Duskblade.Desktop.Rendering;

/// <summary>
/// Collects smooth, vertex-coloured shapes (ellipsoids and tapered tubes) into one mesh, in the
/// game's space, and uploads it mirrored into raylib's. Triangles are wound from the normals, so
/// a shape never shows its inside by mistake; <c>doubleSided</c> shapes (skirts, hoods) get a
/// second, inward-facing skin.
/// </summary>
internal sealed unsafe class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colours = new();
    private readonly List<int> indices = new();

    public int VertexCount => positions.Count;

    /// <summary>Placement applied to every shape added from now on.</summary>
    public Matrix4x4 Frame { get; set; } = Matrix4x4.Identity;

    /// <summary>
    /// The share of their rings and segments round shapes are made with: 1 (full) for what is seen
    /// near, less for a far figure's simpler mesh. Shapes already as coarse as a stud stay as asked.
    /// </summary>
    public float Detail { get; init; } = 1f;

    private int Fewer(int n, int least) => Detail >= 1f ? n : Math.Max(Math.Min(n, least), (int)MathF.Round(n * Detail));

    /// <summary>As <see cref="Fewer"/>, kept even: a ragged rim alternates its corners, and an odd count would break it at the seam.</summary>
    private int FewerEven(int n, int least) => Detail >= 1f ? n : Math.Max(Math.Min(n, least), 2 * (int)MathF.Round(n * Detail / 2f, MidpointRounding.AwayFromZero));

    public static Color Colour(Duskblade.Engine.Math.Rgba c) => RaylibSpace.Color(c with { A = 1f });

    public static Color Shade(Color c, float k) =>
        new((byte)Math.Clamp(c.R * k, 0, 255), (byte)Math.Clamp(c.G * k, 0, 255), (byte)Math.Clamp(c.B * k, 0, 255), c.A);

    /// <summary>An ellipsoid of radii <paramref name="r"/> centred at <paramref name="centre"/>, turned by <paramref name="turn"/>;
    /// faces whose direction from the centre has a local z above <paramref name="cutFront"/> or a local y below
    /// <paramref name="cutBelow"/> are left out (a hood's opening, a helmet's rim).</summary>
    public void Ellipsoid(Vector3 centre, Vector3 r, Color colour, int rings = 7, int segments = 12,
        Matrix4x4? turn = null, float cutFront = 2f, float cutBelow = -2f, bool doubleSided = false)
    {
        rings = Fewer(rings, 3);
        segments = FewerEven(segments, 4);
        var m = (turn ?? Matrix4x4.Identity) * Matrix4x4.CreateTranslation(centre);
        int start = positions.Count;
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            for (int j = 0; j <= segments; j++)
            {
                float phi = MathF.Tau * j / segments;
                var u = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                var p = u * r;
                var n = Vector3.Normalize(new Vector3(u.X / r.X, u.Y / r.Y, u.Z / r.Z));
                Add(Vector3.Transform(p, m), Vector3.Normalize(Vector3.TransformNormal(n, m)), colour);
            }
        }
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                float theta = MathF.PI * (i + 0.5f) / rings, phi = MathF.Tau * (j + 0.5f) / segments;
                float z = MathF.Sin(theta) * MathF.Cos(phi), y = MathF.Cos(theta);
                if (z > cutFront || y < cutBelow) continue;
                int a = start + i * (segments + 1) + j, b = a + segments + 1;
                Quad(a, b, b + 1, a + 1, doubleSided);
            }
    }

    /// <summary>
    /// A tube along local +Y from height 0 (elliptic radii <paramref name="r0"/>) to
    /// <paramref name="length"/> (radii <paramref name="r1"/>), placed by <paramref name="place"/>.
    /// <paramref name="jag"/> makes the far rim ragged (a torn hem); the ends are capped unless open.
    /// </summary>
    public void Tube(Matrix4x4 place, Vector2 r0, Vector2 r1, float length, Color colour, int segments = 12,
        bool capStart = true, bool capEnd = true, float jag = 0f, bool doubleSided = false, Color? endColour = null)
    {
        segments = FewerEven(segments, 4);
        int start = positions.Count;
        var c1 = endColour ?? colour;
        float slope = (MathF.Max(r0.X, r0.Y) - MathF.Max(r1.X, r1.Y)) / MathF.Max(length, 1e-4f);
        for (int ring = 0; ring < 2; ring++)
            for (int j = 0; j <= segments; j++)
            {
                float phi = MathF.Tau * j / segments;
                var r = ring == 0 ? r0 : r1;
                float y = ring == 0 ? 0f : length + (jag != 0f ? (j % 2 == 0 ? jag : -jag * 0.3f) * (1f + 0.5f * MathF.Sin(j * 2.3f)) : 0f);
                var p = new Vector3(MathF.Sin(phi) * r.X, y, MathF.Cos(phi) * r.Y);
                var n = Vector3.Normalize(new Vector3(MathF.Sin(phi) / MathF.Max(r.X, 1e-4f), slope / MathF.Max(MathF.Max(r.X, r.Y), 1e-4f) * 0.5f, MathF.Cos(phi) / MathF.Max(r.Y, 1e-4f)));
                Add(Vector3.Transform(p, place), Vector3.Normalize(Vector3.TransformNormal(n, place)), ring == 0 ? colour : c1);
            }
        for (int j = 0; j < segments; j++)
        {
            int a = start + j, b = start + segments + 1 + j;
            Quad(a, b, b + 1, a + 1, doubleSided);
        }
        if (capStart) Cap(place, r0, 0f, -1f, colour, segments);
        if (capEnd) Cap(place, r1, length, 1f, c1, segments);
    }

    private void Cap(Matrix4x4 place, Vector2 r, float y, float facing, Color colour, int segments)
    {
        var n = Vector3.Normalize(Vector3.TransformNormal(new Vector3(0, facing, 0), place));
        int centre = positions.Count;
        Add(Vector3.Transform(new Vector3(0, y, 0), place), n, colour);
        for (int j = 0; j <= segments; j++)
        {
            float phi = MathF.Tau * j / segments;
            Add(Vector3.Transform(new Vector3(MathF.Sin(phi) * r.X, y, MathF.Cos(phi) * r.Y), place), n, colour);
        }
        for (int j = 0; j < segments; j++) Triangle(centre, centre + 1 + j, centre + 2 + j);
    }

    /// <summary>A tube from <paramref name="from"/> to <paramref name="to"/> (round, radii <paramref name="r0"/> → <paramref name="r1"/>).</summary>
    public void Limb(Vector3 from, Vector3 to, float r0, float r1, Color colour, int segments = 10, bool caps = true, float jag = 0f, Color? endColour = null)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 1e-5f) return;
        var up = Vector3.UnitY;
        var axis = d / length;
        Quaternion q;
        float dot = Vector3.Dot(up, axis);
        if (dot > 0.9999f) q = Quaternion.Identity;
        else if (dot < -0.9999f) q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        else q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(up, axis)), MathF.Acos(dot));
        Tube(Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(from), new Vector2(r0), new Vector2(r1), length, colour, segments, caps, caps, jag, endColour: endColour);
    }

    /// <summary>A box with flat faces, centred at <paramref name="centre"/>.</summary>
    public void Box(Vector3 centre, Vector3 size, Color colour, Matrix4x4? turn = null)
    {
        var m = (turn ?? Matrix4x4.Identity) * Matrix4x4.CreateTranslation(centre);
        var h = size / 2;
        ReadOnlySpan<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var t = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var b = Vector3.Cross(n, t);
            int s = positions.Count;
            var wn = Vector3.Normalize(Vector3.TransformNormal(n, m));
            for (int k = 0; k < 4; k++)
            {
                float su = k is 0 or 3 ? -1 : 1, sv = k < 2 ? -1 : 1;
                var p = (n + t * su + b * sv) * h;
                Add(Vector3.Transform(p, m), wn, colour);
            }
            Quad(s, s + 1, s + 2, s + 3, false);
        }
    }

    private void Add(Vector3 p, Vector3 n, Color c)
    {
        positions.Add(Vector3.Transform(p, Frame));
        normals.Add(Vector3.Normalize(Vector3.TransformNormal(n, Frame)));
        colours.Add(c);
    }

    private void Quad(int a, int b, int c, int d, bool doubleSided)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
        if (!doubleSided) return;
        int off = positions.Count;
        foreach (int v in (ReadOnlySpan<int>)[a, b, c, d])
        {
            // Already placed: copied as they are.
            positions.Add(positions[v]);
            normals.Add(-normals[v]);
            colours.Add(Shade(colours[v], 0.6f));
        }
        Triangle(off, off + 1, off + 2);
        Triangle(off, off + 2, off + 3);
    }

    /// <summary>Winds the triangle so it faces the way its vertices' normals point.</summary>
    private void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        var n = normals[a] + normals[b] + normals[c];
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Uploads the shapes as one mesh in raylib's space (X mirrored, so triangles are wound back).</summary>
    public Mesh Upload()
    {
        var mesh = ToMesh();
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>The shapes as one mesh in raylib's space, in memory only (to be joined with others, not drawn).</summary>
    public Mesh ToMesh()
    {
        if (positions.Count > ushort.MaxValue) throw new InvalidOperationException("a figure part has too many vertices for one mesh");
        var mesh = new Mesh(positions.Count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var c = mesh.ColorsAs<Color>();
        var ix = mesh.IndicesAs<ushort>();
        for (int i = 0; i < positions.Count; i++)
        {
            v[i] = RaylibSpace.Point(positions[i]);
            n[i] = RaylibSpace.Point(normals[i]);
            c[i] = colours[i];
        }
        // Mirroring turns every triangle over: wind them back so the outside stays the front.
        for (int t = 0; t < indices.Count; t += 3)
        {
            ix[t] = (ushort)indices[t];
            ix[t + 1] = (ushort)indices[t + 2];
            ix[t + 2] = (ushort)indices[t + 1];
        }
        return mesh;
    }
}
