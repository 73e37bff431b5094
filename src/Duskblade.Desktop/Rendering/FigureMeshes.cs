using System.Numerics;
using Raylib_cs;
using Duskblade.Engine.Math;
using Duskblade.Engine.Rendering;

namespace Duskblade.Desktop.Rendering;

/// <summary>What a figure's meshes are made from: its body and the colours of its material slots.</summary>
internal readonly record struct FigureKey(FigureBody Body, HairStyle Hair, Rgba Skin, Rgba Suit, Rgba Legs, Rgba HairColour,
    bool Helmet, Rgba HelmetColour, PrimitiveShape HelmetShape, Rgba Sword,
    SuitPattern Pattern = SuitPattern.Plain, Rgba SuitAccent = default, Rgba? HairAccent = null, bool HairCovered = false)
{
    public static FigureKey Of(FigureRenderer f) => new(f.Body!, f.Hair, f.SkinMaterial.Color, f.SuitMaterial.Color, f.LegsMaterial.Color,
        f.HairMaterial.Color, f.HasHelmet, f.HasHelmet ? f.HelmetMaterial.Color : default, f.HasHelmet ? f.HelmetShape : default,
        f.SwordShape == null ? f.SwordMaterial.Color : default,
        f.SuitPattern, f.SuitPattern == SuitPattern.Plain ? default : f.SuitAccent, f.HairAccent, f.WearsHelmet);
}

/// <summary>One mesh per posed part of a figure (see <see cref="FigurePart"/>), each modelled around its joint.</summary>
internal sealed class FigureMeshSet
{
    public readonly Mesh[] Parts = new Mesh[Enum.GetValues<FigurePart>().Length];
    public readonly bool[] Has = new bool[Enum.GetValues<FigurePart>().Length];
    public Vector4 EyeGlow;
    public int Vertices;
    /// <summary>The body's parts (hips to legs) in one mesh, each corner numbered with its part (see <see cref="PosedBody"/>).</summary>
    public Mesh Posed;
    public bool HasPosed;
    /// <summary>Which parts the posed mesh holds, one bit each (1 &lt;&lt; part).</summary>
    public int PosedMask;
    /// <summary>
    /// The posed body made with fewer rings and segments, one per <see cref="FigureMeshes.Coarser"/>
    /// level (for a figure ever smaller on screen); empty when the body has no posed mesh.
    /// </summary>
    public Mesh[] CoarserPosed = [];
}

/// <summary>
/// Joins a figure's body parts (the first <see cref="LitShader.PosedParts"/> after None: hips, torso,
/// head, arms, legs) into one mesh whose corners keep their part's own space and carry the part's
/// number in their second texture coordinate, for the lit shader's posed form to place.
/// </summary>
internal static class PosedBody
{
    public static bool IsBody(FigurePart p) => p >= FigurePart.Hips && (int)p <= LitShader.PosedParts;

    public static unsafe void Build(FigureMeshSet set)
    {
        int vertices = 0, triangles = 0;
        for (int p = 1; p <= LitShader.PosedParts; p++)
            if (set.Has[p])
            {
                if (set.Parts[p].Indices == null) return;
                vertices += set.Parts[p].VertexCount;
                triangles += set.Parts[p].TriangleCount;
            }
        if (vertices == 0 || vertices > ushort.MaxValue) return;
        var mesh = new Mesh(vertices, triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords2();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var c = mesh.ColorsAs<Color>();
        var t = mesh.TexCoords2As<Vector2>();
        var ix = mesh.IndicesAs<ushort>();
        int at = 0, it = 0, mask = 0;
        for (int p = 1; p <= LitShader.PosedParts; p++)
        {
            if (!set.Has[p]) continue;
            var part = set.Parts[p];
            part.VerticesAs<Vector3>().CopyTo(v[at..]);
            part.NormalsAs<Vector3>().CopyTo(n[at..]);
            part.ColorsAs<Color>().CopyTo(c[at..]);
            t.Slice(at, part.VertexCount).Fill(new Vector2(p - 1, 0));
            var source = part.IndicesAs<ushort>();
            for (int i = 0; i < part.TriangleCount * 3; i++) ix[it + i] = (ushort)(source[i] + at);
            at += part.VertexCount;
            it += part.TriangleCount * 3;
            mask |= 1 << p;
        }
        Raylib.UploadMesh(ref mesh, false);
        set.Posed = mesh;
        set.HasPosed = true;
        set.PosedMask = mask;
    }
}

/// <summary>
/// Generates and keeps the meshes of every figure look the scene shows: once per body and colour
/// set, the first time it is seen (or ahead of time through <see cref="Get"/>), never again.
/// </summary>
internal sealed class FigureMeshes : IDisposable
{
    private readonly Dictionary<FigureKey, FigureMeshSet> sets = new();
    private readonly System.Diagnostics.Stopwatch generating = new();

    public int Count => sets.Count;

    /// <summary>
    /// The shares of rings and segments a figure's body is made with at its coarser levels (two
    /// thirds, then half), for sizes on screen where the coarser outline stays within a pixel or
    /// two, as the round primitives' levels do.
    /// </summary>
    public static readonly float[] Coarser = [2f / 3f, 0.5f];

    /// <summary>Wall time spent generating meshes so far.</summary>
    public TimeSpan GenerationTime => generating.Elapsed;

    public FigureMeshSet Get(FigureRenderer figure) => Get(FigureKey.Of(figure));

    private readonly Dictionary<SwordShape, (Mesh Blade, Mesh Hilt, Mesh Glow)> swords = new();
    private readonly Dictionary<(HelmetLook, float), Mesh> helmets = new();
    private readonly Dictionary<PetShape, Mesh> pets = new();

    /// <summary>The meshes of a worn sword (blade, hilt) and of its glow shell, made the first time the sword is seen.</summary>
    public (Mesh Blade, Mesh Hilt, Mesh Glow) Sword(SwordShape shape)
    {
        if (!swords.TryGetValue(shape, out var m))
        {
            generating.Start();
            m = (EquipmentModels.Sword(shape).Upload(), EquipmentModels.SwordHilt(shape).Upload(), EquipmentModels.SwordGlow(shape).Upload());
            generating.Stop();
            swords.Add(shape, m);
        }
        return m;
    }

    public Mesh Helmet(HelmetLook look, float headSize)
    {
        if (!helmets.TryGetValue((look, headSize), out var m))
        {
            generating.Start();
            m = EquipmentModels.Helmet(look, headSize).Upload();
            generating.Stop();
            helmets.Add((look, headSize), m);
        }
        return m;
    }

    public Mesh Pet(PetShape shape)
    {
        if (!pets.TryGetValue(shape, out var m))
        {
            generating.Start();
            m = EquipmentModels.Pet(shape).Upload();
            generating.Stop();
            pets.Add(shape, m);
        }
        return m;
    }

    /// <summary>Equipment models made so far (swords, helmets, pets).</summary>
    public int EquipmentCount => swords.Count + helmets.Count + pets.Count;

    public FigureMeshSet Get(in FigureKey key)
    {
        if (!sets.TryGetValue(key, out var set))
        {
            generating.Start();
            set = Generate(key);
            generating.Stop();
            sets.Add(key, set);
        }
        return set;
    }

    private static FigureMeshSet Generate(in FigureKey k)
    {
        var set = new FigureMeshSet();
        void Put(FigurePart part, MeshBuilder b)
        {
            if (b.VertexCount == 0) return;
            set.Parts[(int)part] = b.Upload();
            set.Has[(int)part] = true;
            set.Vertices += b.VertexCount;
        }
        var body = k.Body;
        Put(FigurePart.Hips, FigureModel.Hips(k));
        Put(FigurePart.Torso, FigureModel.Torso(k));
        Put(FigurePart.LeftArm, FigureModel.Arm(k, left: true));
        Put(FigurePart.RightArm, FigureModel.Arm(k, left: false));
        Put(FigurePart.LeftLeg, FigureModel.Leg(k, left: true));
        Put(FigurePart.RightLeg, FigureModel.Leg(k, left: false));
        Put(FigurePart.Head, FigureModel.Head(k));
        if (k.Sword != default) Put(FigurePart.Sword, FigureModel.Sword(k));
        if (body.EyesGlow) Put(FigurePart.Eyes, FigureModel.GlowingEyes(k));
        set.EyeGlow = new Vector4(body.Eyes.R, body.Eyes.G, body.Eyes.B, 0.9f);
        PosedBody.Build(set);
        if (set.HasPosed)
        {
            var coarser = new List<Mesh>(Coarser.Length);
            foreach (float detail in Coarser)
            {
                if (Coarse(set, k, detail) is not { } mesh) break;
                coarser.Add(mesh);
            }
            set.CoarserPosed = coarser.ToArray();
        }
        return set;
    }

    /// <summary>The body's parts made again at <paramref name="detail"/> and joined as the posed mesh is; the parts themselves are not kept.</summary>
    private static Mesh? Coarse(FigureMeshSet set, in FigureKey k, float detail)
    {
        var far = new FigureMeshSet();
        void Put(FigurePart part, MeshBuilder b)
        {
            if (b.VertexCount == 0) return;
            far.Parts[(int)part] = b.ToMesh(); // joined below, never drawn on its own
            far.Has[(int)part] = true;
        }
        Put(FigurePart.Hips, FigureModel.Hips(k, detail));
        Put(FigurePart.Torso, FigureModel.Torso(k, detail));
        Put(FigurePart.LeftArm, FigureModel.Arm(k, left: true, detail));
        Put(FigurePart.RightArm, FigureModel.Arm(k, left: false, detail));
        Put(FigurePart.LeftLeg, FigureModel.Leg(k, left: true, detail));
        Put(FigurePart.RightLeg, FigureModel.Leg(k, left: false, detail));
        Put(FigurePart.Head, FigureModel.Head(k, detail));
        PosedBody.Build(far);
        for (int i = 0; i < far.Parts.Length; i++)
            if (far.Has[i]) Raylib.UnloadMesh(far.Parts[i]);
        // The same parts as the near body, or the coarser one could not stand in for it.
        if (!far.HasPosed) return null;
        if (far.PosedMask != set.PosedMask) { Raylib.UnloadMesh(far.Posed); return null; }
        return far.Posed;
    }

    public void Dispose()
    {
        foreach (var set in sets.Values)
        {
            for (int i = 0; i < set.Parts.Length; i++)
                if (set.Has[i]) Raylib.UnloadMesh(set.Parts[i]);
            if (set.HasPosed) Raylib.UnloadMesh(set.Posed);
            foreach (var m in set.CoarserPosed) Raylib.UnloadMesh(m);
        }
        sets.Clear();
        foreach (var (blade, hilt, glow) in swords.Values) { Raylib.UnloadMesh(blade); Raylib.UnloadMesh(hilt); Raylib.UnloadMesh(glow); }
        foreach (var m in helmets.Values) Raylib.UnloadMesh(m);
        foreach (var m in pets.Values) Raylib.UnloadMesh(m);
        swords.Clear();
        helmets.Clear();
        pets.Clear();
    }
}
