using System.Numerics;
using Raylib_cs;
using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Math;
using Duskblade.Engine.Rendering;
using RlCamera = Raylib_cs.Camera3D;

namespace Duskblade.Desktop.Rendering;

/// <summary>
/// Draws what the main camera of a world sees: each renderer's primitives lit by the scene's
/// directional light, then the particle bursts. Needs an open window.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly Mesh[] meshes = new Mesh[6];
    private readonly Matrix4x4[] meshBase = new Matrix4x4[6];
    private readonly List<RenderItem> items = new(4096);
    private readonly List<RenderItem> blended = new();
    private Raylib_cs.Material material;
    private readonly Shader shader;
    private readonly bool lit;
    private readonly int locLightDir, locLightColor, locAmbient, locEmission, locFlash, locDissolve;
    private Vector4 lastEmission = new(-1);
    private float lastFlash = -1, lastDissolve = -1;
    private readonly FigureMeshes figures = new();
    private FigureRenderer? lastFigure;
    private FigureMeshSet? lastFigureMeshes;

    public SceneRenderer()
    {
        Set(PrimitiveShape.Box, Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        Set(PrimitiveShape.Sphere, Raylib.GenMeshSphere(0.5f, 12, 18), Matrix4x4.Identity);
        // raylib's cylinder and cone stand on their base; ours are centred.
        Set(PrimitiveShape.Cylinder, Raylib.GenMeshCylinder(0.5f, 1f, 18), Matrix4x4.CreateTranslation(0, -0.5f, 0));
        Set(PrimitiveShape.Cone, Raylib.GenMeshCone(0.5f, 1f, 18), Matrix4x4.CreateTranslation(0, -0.5f, 0));
        Set(PrimitiveShape.Plane, Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.Identity);
        meshes[(int)PrimitiveShape.Capsule] = meshes[(int)PrimitiveShape.Cylinder];
        meshBase[(int)PrimitiveShape.Capsule] = meshBase[(int)PrimitiveShape.Cylinder];

        material = Raylib.LoadMaterialDefault();
        shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        lit = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() && Raylib.IsShaderValid(shader);
        if (lit)
        {
            material.Shader = shader;
            locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
            locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
            locAmbient = Raylib.GetShaderLocation(shader, "ambient");
            locEmission = Raylib.GetShaderLocation(shader, "emission");
            locFlash = Raylib.GetShaderLocation(shader, "flash");
            locDissolve = Raylib.GetShaderLocation(shader, "dissolve");
        }
        else Log.Warning("The lighting shader did not compile; drawing plain colours");
    }

    public bool IsLit => lit;

    /// <summary>Primitives drawn in the last frame.</summary>
    public int ItemsDrawn { get; private set; }

    /// <summary>Figure looks whose meshes have been generated so far.</summary>
    public int FigureLooksGenerated => figures.Count;

    /// <summary>Wall time spent generating figure meshes so far.</summary>
    public TimeSpan FigureGenerationTime => figures.GenerationTime;

    /// <summary>Generates the meshes of every colouring of <paramref name="looks"/> now, so no frame has to.</summary>
    public void PrepareFigures(IEnumerable<Duskblade.Game.Art.FigureLook> looks)
    {
        var figure = new FigureRenderer();
        foreach (var look in looks)
        {
            look.Apply(figure);
            figures.Get(figure);
        }
    }

    /// <summary>The mesh and raylib transform an item is drawn with (for a bare loop that draws the same).</summary>
    public (Mesh Mesh, Matrix4x4 Transform)? MeshOf(in RenderItem item)
    {
        if (item.Figure is { Body: not null } figure)
        {
            var set = figures.Get(figure);
            return set.Has[(int)item.Part] ? (set.Parts[(int)item.Part], RaylibSpace.Transform(item.World)) : null;
        }
        int s = (int)item.Shape;
        return (meshes[s], RaylibSpace.Transform(meshBase[s] * item.World));
    }

    private void Set(PrimitiveShape s, Mesh m, Matrix4x4 baseTransform)
    {
        meshes[(int)s] = m;
        meshBase[(int)s] = baseTransform;
    }

    /// <summary>Clears the frame and draws the scene of <paramref name="world"/> as its main camera sees it.</summary>
    public void Draw(World world, Vector2 screen)
    {
        var system = world.GetSystem<RenderSystem>();
        var camera = system?.MainCamera;
        if (system == null || camera == null)
        {
            Raylib.ClearBackground(new Color(20, 20, 28, 255));
            ItemsDrawn = 0;
            return;
        }
        Raylib.ClearBackground(RaylibSpace.Color(camera.BackgroundColor));

        items.Clear();
        system.Collect(camera, screen, items);

        var o = camera.Owner;
        var view = new RlCamera
        {
            Position = RaylibSpace.Point(o.Position),
            Target = RaylibSpace.Point(o.Position + o.Forward),
            Up = RaylibSpace.Point(o.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Raylib.BeginMode3D(view);
        if (lit) SetLight(system);

        blended.Clear();
        lastFigure = null;
        foreach (var item in items)
        {
            if (item.Material.Dissolve >= 0.999f) continue;
            if (item.Material.Color.A * item.Material.Tint.A < 0.999f) { blended.Add(item); continue; }
            DrawItem(item);
        }
        foreach (var item in blended) DrawItem(item);
        ItemsDrawn = items.Count;

        DrawParticles(system);
        Raylib.EndMode3D();
    }

    /// <summary>Draws <paramref name="items"/> as <paramref name="view"/> sees them in a soft front light, into whatever target is bound.</summary>
    public void DrawStill(List<RenderItem> items, in RlCamera view)
    {
        Rlgl.SetClipPlanes(0.05f, 50f);
        Raylib.BeginMode3D(view);
        if (lit)
        {
            Raylib.SetShaderValue(shader, locLightDir, RaylibSpace.Point(Vector3.Normalize(new Vector3(-0.4f, -0.5f, -1f))), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, locLightColor, new Vector3(0.85f, 0.82f, 0.78f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, locAmbient, new Vector3(0.42f, 0.42f, 0.48f), ShaderUniformDataType.Vec3);
        }
        lastFigure = null;
        foreach (var item in items) DrawItem(item);
        Raylib.EndMode3D();
    }

    private void SetLight(RenderSystem system)
    {
        var light = system.MainLight;
        var dir = light != null ? light.Owner.Forward : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var colour = light != null ? light.Color : Rgba.White;
        float k = light?.Intensity ?? 1f;
        var ambient = system.AmbientColor;
        Raylib.SetShaderValue(shader, locLightDir, RaylibSpace.Point(Vector3.Normalize(dir)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locLightColor, new Vector3(colour.R * k, colour.G * k, colour.B * k), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locAmbient, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
    }

    private void DrawItem(in RenderItem item)
    {
        if (item.Figure is { Body: not null }) { DrawFigurePart(item); return; }
        var m = item.Material;
        var colour = m.Color * m.Tint;
        if (lit)
        {
            var e = new Vector4(m.Emission.R, m.Emission.G, m.Emission.B, m.Emission.A);
            if (e != lastEmission) { Raylib.SetShaderValue(shader, locEmission, e, ShaderUniformDataType.Vec4); lastEmission = e; }
            float flash = MathUtil.Clamp01(m.Flash);
            if (flash != lastFlash) { Raylib.SetShaderValue(shader, locFlash, flash, ShaderUniformDataType.Float); lastFlash = flash; }
            float dissolve = MathUtil.Clamp01(m.Dissolve);
            if (dissolve != lastDissolve) { Raylib.SetShaderValue(shader, locDissolve, dissolve, ShaderUniformDataType.Float); lastDissolve = dissolve; }
        }
        else colour = m.EffectiveColor;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(colour);
        int s = (int)item.Shape;
        Raylib.DrawMesh(meshes[s], material, RaylibSpace.Transform(meshBase[s] * item.World));
    }

    /// <summary>
    /// One part of a figure with a body: its mesh carries its own colours, so the material gives
    /// only the tint, alpha and effects; glowing eyes shine with their own colour.
    /// </summary>
    private void DrawFigurePart(in RenderItem item)
    {
        var figure = item.Figure!;
        if (!ReferenceEquals(figure, lastFigure))
        {
            lastFigureMeshes = figures.Get(figure);
            lastFigure = figure;
        }
        var set = lastFigureMeshes!;
        int part = (int)item.Part;
        if (!set.Has[part]) return;
        var m = item.Material;
        var colour = m.Tint with { A = m.Color.A * m.Tint.A };
        if (lit)
        {
            var e = item.Part == FigurePart.Eyes ? set.EyeGlow : new Vector4(m.Emission.R, m.Emission.G, m.Emission.B, m.Emission.A);
            if (e != lastEmission) { Raylib.SetShaderValue(shader, locEmission, e, ShaderUniformDataType.Vec4); lastEmission = e; }
            float flash = MathUtil.Clamp01(m.Flash);
            if (flash != lastFlash) { Raylib.SetShaderValue(shader, locFlash, flash, ShaderUniformDataType.Float); lastFlash = flash; }
            float dissolve = MathUtil.Clamp01(m.Dissolve);
            if (dissolve != lastDissolve) { Raylib.SetShaderValue(shader, locDissolve, dissolve, ShaderUniformDataType.Float); lastDissolve = dissolve; }
        }
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(colour);
        Raylib.DrawMesh(set.Parts[part], material, RaylibSpace.Transform(item.World));
    }

    private static void DrawParticles(RenderSystem system)
    {
        foreach (var burst in system.ParticleBursts)
        {
            if (!burst.IsActiveAndEnabled) continue;
            var list = burst.Particles;
            for (int i = 0; i < list.Count; i++)
            {
                var p = list[i];
                Raylib.DrawCube(RaylibSpace.Point(p.Position), p.Size, p.Size, p.Size, RaylibSpace.Color(p.CurrentColor));
            }
        }
    }

    public void Dispose()
    {
        foreach (var s in new[] { PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Cone, PrimitiveShape.Plane })
            Raylib.UnloadMesh(meshes[(int)s]);
        figures.Dispose();
        if (lit) Raylib.UnloadShader(shader);
    }
}
