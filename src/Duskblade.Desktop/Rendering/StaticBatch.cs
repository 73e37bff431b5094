using System.Numerics;
using Raylib_cs;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Rendering;

namespace Duskblade.Desktop.Rendering;

/// <summary>
/// The scenery that stands still (floors, walls, props), merged when a scene is first drawn into a
/// few meshes per look and patch of ground, each drawn in one call: a location's hundreds of boxes
/// and pillars cost a handful of draws. Every shape there at the first frame is taken in; one that
/// later moves, changes its look, fades out of the camera's way or goes is handed back to the
/// ordinary per-shape drawing for good, and its patch is merged again without it. The meshes go
/// with their scene (or world). The flat faces of a patch (boxes, floors, the caps of pillars)
/// go in one mesh and the rounded ones in another, so the flat ones can be lit at their corners.
/// </summary>
internal sealed unsafe class StaticBatch : IDisposable
{
    /// <summary>Side of the square patches of ground merged together, so the view still culls them.</summary>
    private const float Cell = 16f;
    /// <summary>Vertices in one merged mesh at most (raylib's meshes index with 16 bits).</summary>
    private const int MaxVertices = 60000;

    private readonly PrimitiveMeshes primitives;
    private readonly Action<Mesh, Engine.Rendering.Material, bool> drawMerged;
    private readonly Dictionary<Renderer, Member> members = new(ReferenceEqualityComparer.Instance);
    private readonly List<Chunk> chunks = new();
    private readonly List<RenderItem> scratch = new(8);
    /// <summary>The renderers the last <see cref="Refresh"/> left out of the merge.</summary>
    private readonly List<RendererBase> rest = new(256);
    private readonly Piece flatFaces = new(), roundFaces = new();
    private Vector3[] placedPoints = new Vector3[256], placedNormals = new Vector3[256];
    private int[] flatIndex = new int[256], roundIndex = new int[256];
    private long[] nearest = new long[64];
    private World? world;
    private bool built;
    private int frame;

    /// <param name="drawMerged">Draws a merged mesh (already in world space) lit with the given material's effects and texture, all its faces flat or not.</param>
    public StaticBatch(PrimitiveMeshes primitives, Action<Mesh, Engine.Rendering.Material, bool> drawMerged)
    {
        this.primitives = primitives;
        this.drawMerged = drawMerged;
    }

    /// <summary>Shapes merged right now.</summary>
    public int Merged => members.Count;

    /// <summary>Merged meshes drawn in the last frame.</summary>
    public int MeshesDrawn { get; private set; }

    /// <summary>Merged meshes held on the graphics card now.</summary>
    public int MeshesHeld
    {
        get
        {
            int n = 0;
            foreach (var c in chunks) n += (c.HasMesh ? 1 : 0) + (c.HasRound ? 1 : 0) + (c.HasOutline ? 1 : 0);
            return n;
        }
    }

    /// <summary>
    /// Brings the merge up to date with the scene (merging it at the first call of a scene): notes
    /// what left it and merges its patches again without them. Then <see cref="Draw"/> can go
    /// and <see cref="CollectRest"/> gives what is drawn on its own.
    /// </summary>
    public void Refresh(World w, RenderSystem system)
    {
        if (!ReferenceEquals(w, world))
        {
            if (world != null) world.SceneUnloading -= OnSceneUnloading;
            Release();
            world = w;
            w.SceneUnloading += OnSceneUnloading;
        }
        if (!built) Build(system);
        frame++;
        rest.Clear();
        var renderers = system.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is Renderer plain && members.TryGetValue(plain, out var m))
            {
                if (m.IsUnchanged())
                {
                    m.Seen = frame;
                    continue;
                }
                Evict(m);
            }
            rest.Add(r);
        }
        // Disabled or destroyed renderers are no longer listed: they leave the merge too.
        for (int c = 0; c < chunks.Count; c++)
        {
            var list = chunks[c].Members;
            for (int k = list.Count - 1; k >= 0; k--)
                if (list[k].Seen != frame) Evict(list[k]);
        }
        for (int c = 0; c < chunks.Count; c++)
            if (chunks[c].Dirty) Upload(chunks[c]);
    }

    /// <summary>Appends what <paramref name="camera"/> sees that is not merged, as the render system would (after <see cref="Refresh"/>).</summary>
    public void CollectRest(Camera camera, Vector2 screen, List<RenderItem> items)
    {
        for (int i = 0; i < rest.Count; i++) RenderSystem.CollectIfVisible(camera, rest[i], screen, items);
        rest.Clear();
    }

    /// <summary>Draws the merged meshes <paramref name="camera"/> sees, nearest first (by the nearest point of each one's bounds).</summary>
    public void Draw(Camera camera, Vector2 screen)
    {
        var eye = camera.Owner.Position;
        int visible = 0, drawn = 0;
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            float near = Vector3.Distance(eye, c.Centre) - c.Radius;
            c.Visible = (c.HasMesh || c.HasRound) && near <= camera.DrawDistance(c.Layer) && camera.IsVisible(c.Centre, c.Radius, screen);
            if (!c.Visible) continue;
            if (nearest.Length < chunks.Count) Array.Resize(ref nearest, chunks.Count * 2);
            nearest[visible++] = (long)((ulong)BitConverter.SingleToUInt32Bits(MathF.Max(near, 0f)) << 32 | (uint)i);
        }
        Array.Sort(nearest, 0, visible);
        for (int k = 0; k < visible; k++)
        {
            var c = chunks[(int)(nearest[k] & 0xFFFFFFFF)];
            if (c.HasMesh) { drawMerged(c.Mesh, c.Effects, true); drawn++; }
            if (c.HasRound) { drawMerged(c.RoundMesh, c.Effects, false); drawn++; }
        }
        MeshesDrawn = drawn;
    }

    /// <summary>The outlines of the merged shapes that want one (after <see cref="Draw"/>), with the outline pass's material.</summary>
    public void DrawOutlines(Raylib_cs.Material outline)
    {
        bool any = false;
        foreach (var c in chunks)
        {
            if (!c.Visible || !c.HasOutline) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(0);
                any = true;
            }
            outline.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(c.OutlineColour);
            Raylib.DrawMesh(c.OutlineMesh, outline, Matrix4x4.Identity);
        }
        if (any) Rlgl.SetCullFace(1);
    }

    private void OnSceneUnloading(string scene) => Release();

    private void Build(RenderSystem system)
    {
        built = true;
        var byKey = new Dictionary<ChunkKey, Chunk>();
        var renderers = system.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not Renderer r || !Member.CanMerge(r)) continue;
            var m = new Member(r);
            scratch.Clear();
            r.CollectItems(scratch);
            int vertices = 0;
            foreach (var item in scratch) vertices += MeshOf(item).VertexCount * (r.SharedMaterial.Outline > 0 ? 2 : 1);
            var p = r.Owner.Position;
            var key = new ChunkKey((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell), r.Owner.Layer, Look.Of(r.SharedMaterial));
            if (!byKey.TryGetValue(key, out var chunk) || chunk.Vertices + vertices > MaxVertices)
            {
                chunk = new Chunk(key);
                chunks.Add(chunk);
                byKey[key] = chunk;
            }
            chunk.Members.Add(m);
            chunk.Vertices += vertices;
            m.Chunk = chunk;
            m.Seen = frame;
            members.Add(r, m);
        }
        foreach (var c in chunks) Upload(c);
    }

    private void Evict(Member m)
    {
        members.Remove(m.Renderer);
        m.Chunk.Members.Remove(m);
        m.Chunk.Dirty = true;
    }

    private Mesh MeshOf(in RenderItem item) => primitives.At(PrimitiveMeshes.LevelForSize(item.World), item.Shape);

    /// <summary>(Re)builds a chunk's meshes from its members, in raylib's space.</summary>
    private void Upload(Chunk c)
    {
        c.Unload();
        c.Dirty = false;
        if (c.Members.Count == 0) return;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int pass = 0; pass < (c.Key.Look.Outline > 0 ? 2 : 1); pass++)
        {
            flatFaces.Clear();
            roundFaces.Clear();
            // The outline's shell is one mesh, whatever its faces.
            var round = pass == 0 ? roundFaces : flatFaces;
            foreach (var m in c.Members)
            {
                scratch.Clear();
                m.Renderer.CollectItems(scratch);
                var colour = MeshBuilder.Colour(m.Colour * m.Tint);
                foreach (var item in scratch)
                {
                    var world = item.World;
                    if (pass == 1) world = Grow(world, c.Key.Look.Outline) * world;
                    Append(MeshOf(item), RaylibSpace.MirroredRows(world), colour, flatFaces, round);
                }
            }
            if (pass == 1)
            {
                c.OutlineMesh = flatFaces.Make();
                c.HasOutline = true;
                continue;
            }
            foreach (var piece in new[] { flatFaces, roundFaces })
                foreach (var p in piece.Positions) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
            if (flatFaces.Positions.Count > 0) { c.Mesh = flatFaces.Make(); c.HasMesh = true; }
            if (roundFaces.Positions.Count > 0) { c.RoundMesh = roundFaces.Make(); c.HasRound = true; }
        }
        // Back in the game's space, for the camera's culling.
        var centre = (lo + hi) / 2;
        c.Centre = RaylibSpace.Point(centre);
        c.Radius = (hi - lo).Length() / 2;
        var first = c.Members[0].Renderer.SharedMaterial;
        var mc = first.Color * first.Tint;
        c.OutlineColour = new Rgba(mc.R * 0.25f, mc.G * 0.25f, mc.B * 0.25f);
    }

    /// <summary>The shell an outline is drawn with: the shape grown by the outline's width on every side.</summary>
    private static Matrix4x4 Grow(in Matrix4x4 world, float w)
    {
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        return Matrix4x4.CreateScale(1 + 2 * w / MathF.Max(sx, 0.01f), 1 + 2 * w / MathF.Max(sy, 0.01f), 1 + 2 * w / MathF.Max(sz, 0.01f));
    }

    /// <summary>
    /// Adds <paramref name="source"/> placed by <paramref name="place"/>: each triangle whose
    /// corners face the same way to <paramref name="flat"/>, each other one to <paramref name="round"/>.
    /// </summary>
    private void Append(Mesh source, in Matrix4x4 place, Color colour, Piece flat, Piece round)
    {
        int count = source.VertexCount;
        if (placedPoints.Length < count)
        {
            placedPoints = new Vector3[count];
            placedNormals = new Vector3[count];
            flatIndex = new int[count];
            roundIndex = new int[count];
        }
        var v = new ReadOnlySpan<Vector3>(source.Vertices, count);
        var n = new ReadOnlySpan<Vector3>(source.Normals, count);
        Matrix4x4.Invert(place, out var inverse);
        var normalPlace = Matrix4x4.Transpose(inverse);
        for (int i = 0; i < count; i++)
        {
            placedPoints[i] = Vector3.Transform(v[i], place);
            var wn = Vector3.TransformNormal(n[i], normalPlace);
            placedNormals[i] = wn.LengthSquared() > 1e-12f ? Vector3.Normalize(wn) : Vector3.UnitY;
        }
        Array.Fill(flatIndex, -1, 0, count);
        Array.Fill(roundIndex, -1, 0, count);
        var ix = source.Indices != null ? new ReadOnlySpan<ushort>(source.Indices, source.TriangleCount * 3) : default;
        int corners = source.Indices != null ? ix.Length : count;
        for (int t = 0; t + 2 < corners; t += 3)
        {
            int a = source.Indices != null ? ix[t] : t, b = source.Indices != null ? ix[t + 1] : t + 1, c = source.Indices != null ? ix[t + 2] : t + 2;
            bool isFlat = Vector3.Dot(placedNormals[a], placedNormals[b]) > 0.99999f && Vector3.Dot(placedNormals[a], placedNormals[c]) > 0.99999f;
            var piece = isFlat || ReferenceEquals(flat, round) ? flat : round;
            var map = ReferenceEquals(piece, flat) ? flatIndex : roundIndex;
            piece.Corner(map, a, placedPoints, placedNormals, colour);
            piece.Corner(map, b, placedPoints, placedNormals, colour);
            piece.Corner(map, c, placedPoints, placedNormals, colour);
        }
    }

    /// <summary>Gives back every merged mesh; the next frame merges the scene on screen again.</summary>
    public void Release()
    {
        foreach (var c in chunks) c.Unload();
        chunks.Clear();
        members.Clear();
        built = false;
    }

    public void Dispose()
    {
        if (world != null) world.SceneUnloading -= OnSceneUnloading;
        world = null;
        Release();
    }

    /// <summary>What a merged mesh is drawn with besides its vertex colours.</summary>
    private readonly record struct Look(TextureData? Texture, float TextureScale, Rgba Emission, float Outline)
    {
        public static Look Of(Engine.Rendering.Material m) =>
            new(m.Texture, m.Texture != null ? m.TextureScale : 0f, m.Emission, m.Outline > 0 ? m.Outline : 0f);
    }

    private readonly record struct ChunkKey(int X, int Z, int Layer, Look Look);

    private sealed class Chunk(ChunkKey key)
    {
        public readonly ChunkKey Key = key;
        public readonly List<Member> Members = new();
        public readonly Engine.Rendering.Material Effects = new()
        {
            Texture = key.Look.Texture,
            TextureScale = key.Look.TextureScale,
            Emission = key.Look.Emission,
        };
        /// <summary>The flat faces, the rounded ones and the outline's shell.</summary>
        public Mesh Mesh, RoundMesh, OutlineMesh;
        public bool HasMesh, HasRound, HasOutline, Dirty, Visible;
        public int Vertices;
        public int Layer => Key.Layer;
        public Vector3 Centre;
        public float Radius;
        public Rgba OutlineColour;

        public void Unload()
        {
            if (HasMesh) Raylib.UnloadMesh(Mesh);
            if (HasRound) Raylib.UnloadMesh(RoundMesh);
            if (HasOutline) Raylib.UnloadMesh(OutlineMesh);
            HasMesh = HasRound = HasOutline = Visible = false;
        }
    }

    /// <summary>One merged mesh as it is put together, in raylib's space.</summary>
    private sealed class Piece
    {
        public readonly List<Vector3> Positions = new(4096), Normals = new(4096);
        private readonly List<Color> colours = new(4096);
        private readonly List<int> indices = new(8192);

        public void Clear()
        {
            Positions.Clear(); Normals.Clear(); colours.Clear(); indices.Clear();
        }

        /// <summary>Adds a triangle's corner, the vertex <paramref name="i"/> of the shape being added, taken once (<paramref name="map"/> says where it went).</summary>
        public void Corner(int[] map, int i, Vector3[] points, Vector3[] normals, Color colour)
        {
            if (map[i] < 0)
            {
                map[i] = Positions.Count;
                Positions.Add(points[i]);
                Normals.Add(normals[i]);
                colours.Add(colour);
            }
            indices.Add(map[i]);
        }

        public Mesh Make()
        {
            var mesh = new Mesh(Positions.Count, indices.Count / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocColors();
            mesh.AllocIndices();
            Positions.CopyTo(mesh.VerticesAs<Vector3>());
            Normals.CopyTo(mesh.NormalsAs<Vector3>());
            colours.CopyTo(mesh.ColorsAs<Color>());
            var ix = mesh.IndicesAs<ushort>();
            for (int i = 0; i < indices.Count; i++) ix[i] = (ushort)indices[i];
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }
    }

    /// <summary>A merged renderer and everything about it that was baked into the mesh.</summary>
    private sealed class Member
    {
        public readonly Renderer Renderer;
        private readonly Engine.Rendering.Material material;
        private readonly Matrix4x4 placed;
        private readonly PrimitiveShape shape;
        private readonly Vector3 size, offset;
        private readonly Quaternion turn;
        public readonly Rgba Colour, Tint;
        private readonly Look look;
        public Chunk Chunk = null!;
        public int Seen;

        public Member(Renderer r)
        {
            Renderer = r;
            material = r.SharedMaterial;
            placed = r.Owner.LocalToWorld;
            shape = r.Shape;
            size = r.Size;
            offset = r.Offset;
            turn = r.LocalRotation;
            Colour = material.Color;
            Tint = material.Tint;
            look = Look.Of(material);
        }

        /// <summary>Drawn solid with no effect running: what the merge can stand for.</summary>
        public static bool CanMerge(Renderer r)
        {
            var m = r.SharedMaterial;
            return r.IsActiveAndEnabled && r.Opacity >= 1f && m.Color.A * m.Tint.A >= 0.999f
                && ShaderEffects.Off(m.Flash) && ShaderEffects.Off(m.Dissolve);
        }

        public bool IsUnchanged()
        {
            var r = Renderer;
            var m = material;
            return ReferenceEquals(r.SharedMaterial, m) && r.Opacity >= 1f && r.IsActiveAndEnabled
                && m.Color == Colour && m.Tint == Tint && ShaderEffects.Off(m.Flash) && ShaderEffects.Off(m.Dissolve)
                && Look.Of(m) == look
                && r.Shape == shape && r.Size == size && r.Offset == offset && r.LocalRotation == turn
                && r.Owner.LocalToWorld == placed;
        }
    }
}
