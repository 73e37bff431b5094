using System.Numerics;
using Raylib_cs;
using Duskblade.Engine.Math;
using Duskblade.Engine.Rendering;

namespace Duskblade.Desktop.Rendering;

/// <summary>What a figure's meshes are made from: its body and the colours of its material slots.</summary>
internal readonly record struct FigureKey(FigureBody Body, HairStyle Hair, Rgba Skin, Rgba Suit, Rgba Legs, Rgba HairColour,
    bool Helmet, Rgba HelmetColour, PrimitiveShape HelmetShape, Rgba Sword)
{
    public static FigureKey Of(FigureRenderer f) => new(f.Body!, f.Hair, f.SkinMaterial.Color, f.SuitMaterial.Color, f.LegsMaterial.Color,
        f.HairMaterial.Color, f.HasHelmet, f.HasHelmet ? f.HelmetMaterial.Color : default, f.HasHelmet ? f.HelmetShape : default, f.SwordMaterial.Color);
}

/// <summary>One mesh per posed part of a figure (see <see cref="FigurePart"/>), each modelled around its joint.</summary>
internal sealed class FigureMeshSet
{
    public readonly Mesh[] Parts = new Mesh[Enum.GetValues<FigurePart>().Length];
    public readonly bool[] Has = new bool[Enum.GetValues<FigurePart>().Length];
    public Vector4 EyeGlow;
    public int Vertices;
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

    /// <summary>Wall time spent generating meshes so far.</summary>
    public TimeSpan GenerationTime => generating.Elapsed;

    public FigureMeshSet Get(FigureRenderer figure) => Get(FigureKey.Of(figure));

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
        Put(FigurePart.Sword, FigureModel.Sword(k));
        if (body.EyesGlow) Put(FigurePart.Eyes, FigureModel.GlowingEyes(k));
        set.EyeGlow = new Vector4(body.Eyes.R, body.Eyes.G, body.Eyes.B, 0.9f);
        return set;
    }

    public void Dispose()
    {
        foreach (var set in sets.Values)
            for (int i = 0; i < set.Parts.Length; i++)
                if (set.Has[i]) Raylib.UnloadMesh(set.Parts[i]);
        sets.Clear();
    }
}
