using System.Numerics;
using Raylib_cs;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Math;
using Duskblade.Engine.Rendering;

namespace Duskblade.Desktop.Rendering;

/// <summary>
/// The passes of the scene drawing that are about the place rather than its figures: outlines
/// (each shape's back faces drawn a little larger in a dark shade of its colour), the sky, the
/// soft round shadows on the floor, the sword trails, and the game's generated textures on the
/// graphics card (uploaded the first time they are drawn, kept for the process).
/// </summary>
internal sealed unsafe class Scenery : IDisposable
{
    private const int CullFront = 0, CullBack = 1;
    private const int GlTextureMagFilter = 0x2800, GlTextureMinFilter = 0x2801, GlLinear = 0x2601, GlLinearMipmapNearest = 0x2701;
    private const int CloudSize = 128;

    private readonly bool enabled;
    private readonly Mesh dome, plane;
    private Raylib_cs.Material outline, sky, blob;
    private readonly Shader outlineShader, skyShader, blobShader;
    private readonly int locZenith, locHorizon, locSkyFog, locClouds, locCover, locTime;
    private readonly Dictionary<TextureData, Texture2D> textures = new();
    private Texture2D clouds;

    public bool Enabled => enabled;

    /// <summary>The outline pass's material (its shader draws the colour alone).</summary>
    public Raylib_cs.Material OutlineMaterial => outline;

    public Scenery(bool enabled, Mesh plane)
    {
        this.plane = plane;
        // Only the upper half: below the horizon the frame's clear colour (the fog) shows, so
        // the sky never touches the half of the screen the floor covers anyway.
        dome = Raylib.GenMeshHemiSphere(1f, 8, 16);
        outline = Raylib.LoadMaterialDefault();
        sky = Raylib.LoadMaterialDefault();
        blob = Raylib.LoadMaterialDefault();
        if (!enabled) return;
        outlineShader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.OutlineFragment);
        skyShader = Raylib.LoadShaderFromMemory(LitShader.SkyVertex, LitShader.SkyFragment);
        blobShader = Raylib.LoadShaderFromMemory(LitShader.BlobVertex, LitShader.BlobFragment);
        this.enabled = SceneRenderer.IsValid(outlineShader) && SceneRenderer.IsValid(skyShader) && SceneRenderer.IsValid(blobShader);
        if (!this.enabled)
        {
            Log.Warning("The sky, outline or shadow shader did not compile; drawing the scene without them");
            return;
        }
        outline.Shader = outlineShader;
        sky.Shader = skyShader;
        blob.Shader = blobShader;
        clouds = TextureOf(CloudPicture());
        sky.Maps[(int)MaterialMapIndex.Albedo].Texture = clouds;
        locZenith = Raylib.GetShaderLocation(skyShader, "zenith");
        locHorizon = Raylib.GetShaderLocation(skyShader, "horizon");
        locSkyFog = Raylib.GetShaderLocation(skyShader, "fogColor");
        locClouds = Raylib.GetShaderLocation(skyShader, "cloudColor");
        locCover = Raylib.GetShaderLocation(skyShader, "cloudCover");
        locTime = Raylib.GetShaderLocation(skyShader, "time");
    }

    /// <summary>The card's copy of a generated texture: repeating, mipmapped, uploaded on first use.</summary>
    public Texture2D TextureOf(TextureData data)
    {
        if (textures.TryGetValue(data, out var t)) return t;
        fixed (byte* pixels = data.Pixels)
        {
            var image = new Image { Data = pixels, Width = data.Width, Height = data.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        // Linear within a mip level, the nearest level: half the fetches of trilinear, which
        // software GL feels on every floor pixel, and no shimmer in the distance.
        Rlgl.TextureParameters(t.Id, GlTextureMagFilter, GlLinear);
        Rlgl.TextureParameters(t.Id, GlTextureMinFilter, GlLinearMipmapNearest);
        textures[data] = t;
        return t;
    }

    /// <summary>
    /// The clouds' shapes, drawn once at start: three octaves of value noise that repeat across
    /// the picture's edges, so the sky shader reads one texel where it would compute them per pixel.
    /// </summary>
    private static TextureData CloudPicture()
    {
        var pixels = new byte[CloudSize * CloudSize * 4];
        for (int y = 0; y < CloudSize; y++)
            for (int x = 0; x < CloudSize; x++)
            {
                float v = Noise(x, y, 32) * 0.55f + Noise(x, y, 16) * 0.3f + Noise(x, y, 8) * 0.15f;
                byte b = (byte)System.Math.Clamp((int)(v * 255f), 0, 255);
                int i = (y * CloudSize + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = b;
                pixels[i + 3] = 255;
            }
        return new TextureData("Clouds", CloudSize, CloudSize, pixels);
    }

    private static float Noise(int x, int y, int cell)
    {
        int cells = CloudSize / cell;
        float fx = (float)x / cell, fy = (float)y / cell;
        int x0 = (int)fx, y0 = (int)fy;
        float u = fx - x0, v = fy - y0;
        u = u * u * (3 - 2 * u);
        v = v * v * (3 - 2 * v);
        float H(int i, int j)
        {
            uint h = (uint)((i % cells) * 374761393 + (j % cells) * 668265263 + cell * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
        float a = H(x0, y0) + (H(x0 + 1, y0) - H(x0, y0)) * u;
        float b = H(x0, y0 + 1) + (H(x0 + 1, y0 + 1) - H(x0, y0 + 1)) * u;
        return a + (b - a) * v;
    }

    /// <summary>Outlines of the opaque shapes that want one: back faces of a shell grown by the outline's width on every side.</summary>
    public void DrawOutlines(List<RenderItem> shapes, Mesh[] meshes, Matrix4x4[] meshBase)
    {
        if (!enabled || shapes.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullFront);
        for (int i = 0; i < shapes.Count; i++)
        {
            var item = shapes[i];
            var m = item.Material;
            float w = m.Outline;
            var world = item.World;
            float sx = new Vector3(world.M11, world.M12, world.M13).Length();
            float sy = new Vector3(world.M21, world.M22, world.M23).Length();
            float sz = new Vector3(world.M31, world.M32, world.M33).Length();
            var grow = Matrix4x4.CreateScale(1 + 2 * w / MathF.Max(sx, 0.01f), 1 + 2 * w / MathF.Max(sy, 0.01f), 1 + 2 * w / MathF.Max(sz, 0.01f));
            var c = m.Color * m.Tint;
            outline.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(new Rgba(c.R * 0.25f, c.G * 0.25f, c.B * 0.25f));
            int s = (int)item.Shape;
            Raylib.DrawMesh(meshes[s], outline, RaylibSpace.Transform(meshBase[s] * grow * world));
        }
        Rlgl.SetCullFace(CullBack);
    }

    /// <summary>The sky on a dome around the camera, pushed to the far plane: only where nothing has been drawn.</summary>
    public void DrawSky(Atmosphere a, Vector3 cameraPosition, float time)
    {
        if (!enabled) return;
        SetColour(locZenith, a.SkyZenith);
        SetColour(locHorizon, a.SkyHorizon);
        SetColour(locSkyFog, a.FogColor);
        SetColour(locClouds, a.CloudColor);
        Raylib.SetShaderValue(skyShader, locCover, MathUtil.Clamp01(a.CloudCover), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(skyShader, locTime, time, ShaderUniformDataType.Float);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var p = RaylibSpace.Point(cameraPosition);
        Raylib.DrawMesh(dome, sky, Matrix4x4.Transpose(Matrix4x4.CreateScale(10f) * Matrix4x4.CreateTranslation(p)));
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void SetColour(int loc, Rgba c) => Raylib.SetShaderValue(skyShader, loc, new Vector3(c.R, c.G, c.B), ShaderUniformDataType.Vec3);

    /// <summary>
    /// A soft dark disc on the floor under every visible figure and prop that casts one, pushed
    /// a little away from the sun. Figures cast one by their height; other renderers by their
    /// <see cref="RendererBase.ShadowRadius"/>.
    /// </summary>
    public void DrawBlobShadows(RenderSystem system, Engine.Rendering.Camera camera, Vector2 screen, Atmosphere? atmosphere)
    {
        if (!enabled) return;
        var shade = atmosphere?.ShadowColor ?? new Rgba(0.1f, 0.12f, 0.18f, 0.45f);
        var sun = system.MainLight?.Owner.Forward ?? new Vector3(0.3f, -1f, 0.4f);
        var away = new Vector3(sun.X, 0, sun.Z);
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.Zero;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var renderers = system.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            float radius = r.ShadowRadius > 0 ? r.ShadowRadius : r is FigureRenderer f ? f.Height * 0.22f : 0f;
            if (radius <= 0 || !RenderSystem.IsVisible(camera, r, screen)) continue;
            var s = r.Owner.LossyScale;
            radius *= MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
            float alpha = shade.A * MathUtil.Clamp01(r.Opacity) * (1f - MathUtil.Clamp01(r.SharedMaterial.Dissolve));
            if (alpha <= 0.01f) continue;
            var at = r.Owner.Position + away * radius * 0.25f;
            blob.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(shade.WithAlpha(alpha));
            var place = Matrix4x4.CreateScale(radius * 2f, 1f, radius * 2f) * Matrix4x4.CreateTranslation(at.X, 0.02f, at.Z);
            Raylib.DrawMesh(plane, blob, RaylibSpace.Transform(place));
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>Each sword trail as a ribbon from the blade's base to its tip through its samples, fading with their age.</summary>
    public static void DrawTrails(RenderSystem system)
    {
        var trails = system.Trails;
        bool any = false;
        for (int t = 0; t < trails.Count; t++)
        {
            var trail = trails[t];
            if (!trail.IsActiveAndEnabled || trail.Count < 2) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                any = true;
            }
            var c = trail.Color;
            Rlgl.Begin((int)DrawMode.Triangles);
            trail.Get(0, out var base0, out var tip0, out float age0);
            for (int i = 1; i < trail.Count; i++)
            {
                trail.Get(i, out var base1, out var tip1, out float age1);
                byte a0 = Alpha(c, age0), a1 = Alpha(c, age1);
                Vertex(c, a0, tip0); Vertex(c, a1, tip1); Vertex(c, a0, base0);
                Vertex(c, a0, base0); Vertex(c, a1, tip1); Vertex(c, a1, base1);
                base0 = base1; tip0 = tip1; age0 = age1;
            }
            Rlgl.End();
        }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static byte Alpha(Rgba c, float age) => (byte)(MathUtil.Clamp01(c.A * (1f - age) * (1f - age)) * 255f);

    private static void Vertex(Rgba c, byte alpha, Vector3 p)
    {
        Rlgl.Color4ub((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), alpha);
        var q = RaylibSpace.Point(p);
        Rlgl.Vertex3f(q.X, q.Y, q.Z);
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(dome);
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
        if (!enabled) return;
        Raylib.UnloadShader(outlineShader);
        Raylib.UnloadShader(skyShader);
        Raylib.UnloadShader(blobShader);
    }
}
