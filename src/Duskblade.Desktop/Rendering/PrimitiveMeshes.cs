using System.Numerics;
using Raylib_cs;
using Duskblade.Engine.Rendering;

namespace Duskblade.Desktop.Rendering;

/// <summary>
/// The unit primitives in three levels of detail. Round shapes are our own indexed meshes
/// (a cylinder is one band and two caps, not raylib's eight stacked rings), so a far pillar or a
/// small stone costs a tenth of the triangles of a near one. The full-detail set is also what a
/// plain loop draws for comparison.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    public const int Levels = 3;

    /// <summary>Pixels of radius on screen from which a round shape is drawn at full and at medium detail.</summary>
    private const float FullFrom = 48f, MediumFrom = 14f;

    private static readonly int[] Segments = [18, 10, 6];
    private static readonly int[] Rings = [10, 6, 4];

    private readonly Mesh[,] meshes = new Mesh[Levels, 6];

    public PrimitiveMeshes(Mesh box, Mesh plane)
    {
        for (int l = 0; l < Levels; l++)
        {
            meshes[l, (int)PrimitiveShape.Box] = box;
            meshes[l, (int)PrimitiveShape.Plane] = plane;
            meshes[l, (int)PrimitiveShape.Sphere] = Sphere(Rings[l], Segments[l]);
            meshes[l, (int)PrimitiveShape.Cylinder] = Cylinder(Segments[l], 0.5f);
            meshes[l, (int)PrimitiveShape.Cone] = Cylinder(Segments[l], 0f);
            meshes[l, (int)PrimitiveShape.Capsule] = meshes[l, (int)PrimitiveShape.Cylinder];
        }
    }

    /// <summary>The full-detail mesh of a shape (centred, like the game's unit shapes).</summary>
    public Mesh Full(PrimitiveShape shape) => meshes[0, (int)shape];

    public Mesh At(int level, PrimitiveShape shape) => meshes[level, (int)shape];

    /// <summary>
    /// The level of detail for a shape placed by <paramref name="world"/> seen from
    /// <paramref name="eye"/>; <paramref name="pixelsPerUnit"/> is the screen's height over
    /// twice the tangent of half the field of view.
    /// </summary>
    public static int LevelFor(in Matrix4x4 world, Vector3 eye, float pixelsPerUnit)
    {
        float r = 0.5f * MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        float d = MathF.Max(Vector3.Distance(eye, world.Translation) - r, 0.1f);
        float px = r / d * pixelsPerUnit;
        return px >= FullFrom ? 0 : px >= MediumFrom ? 1 : 2;
    }

    /// <summary>A level for a shape's size alone (for what is merged once and seen from anywhere).</summary>
    public static int LevelForSize(in Matrix4x4 world)
    {
        float r = 0.5f * MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        return r >= 0.6f ? 0 : r >= 0.2f ? 1 : 2;
    }

    private static Mesh Sphere(int rings, int segments)
    {
        var b = new MeshBuilder();
        b.Ellipsoid(Vector3.Zero, new Vector3(0.5f), Color.White, rings, segments);
        return b.Upload();
    }

    /// <summary>A cylinder (or, with a top radius of 0, a cone) of height 1 centred on its origin.</summary>
    private static Mesh Cylinder(int segments, float top)
    {
        var b = new MeshBuilder();
        b.Tube(Matrix4x4.CreateTranslation(0, -0.5f, 0), new Vector2(0.5f), new Vector2(top), 1f, Color.White, segments, capStart: true, capEnd: top > 0f);
        return b.Upload();
    }

    public void Dispose()
    {
        for (int l = 0; l < Levels; l++)
            foreach (var s in new[] { PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Cone })
                Raylib.UnloadMesh(meshes[l, (int)s]);
    }
}
