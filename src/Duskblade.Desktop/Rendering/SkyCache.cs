using System.Numerics;
using Raylib_cs;
using Duskblade.Engine.Math;
using Duskblade.Engine.Rendering;
using RlCamera = Raylib_cs.Camera3D;

namespace Duskblade.Desktop.Rendering;

/// <summary>
/// The sky as the camera last saw it, kept in a picture the size of the screen. The sky lies at
/// infinity, so while the camera only moves and does not turn it looks the same but for the
/// clouds' drift (a couple of pixels a second at most): the picture is drawn again a few times a
/// second, and each frame only copies it, pixel for pixel, where nothing covers the sky. A frame
/// in which the camera turns draws the sky itself, as does the first still frame after it.
/// </summary>
internal sealed class SkyCache : IDisposable
{
    /// <summary>Seconds a kept sky is shown before it is drawn again (the clouds move well under a pixel in it).</summary>
    public const float Lifetime = 0.2f;

    private readonly Shader copy;
    private readonly bool enabled;
    private RenderTexture2D target;
    private bool hasTarget, fresh;
    private Key last, kept;
    private float keptAt;

    public SkyCache()
    {
        copy = Raylib.LoadShaderFromMemory(LitShader.SkyCopyVertex, LitShader.SkyCopyFragment);
        enabled = SceneRenderer.IsValid(copy);
    }

    /// <summary>
    /// Before anything of the frame is drawn: whether the kept sky stands for this frame, drawing
    /// it again first (with <paramref name="scenery"/>'s sky pass, into the picture) when it is old.
    /// </summary>
    public bool Prepare(in RlCamera view, Vector2 screen, Atmosphere a, float time, Scenery scenery, Vector3 eye)
    {
        // The picture has the framebuffer's pixels, which a display that scales may make more than the screen's.
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var key = new Key(view.Target - view.Position, view.Up, view.FovY, screen, new Vector2(w, h), a.SkyZenith, a.SkyHorizon, a.FogColor, a.CloudColor, a.CloudCover);
        bool still = key == last;
        last = key;
        if (!enabled || !still) { fresh = false; return false; }
        if (fresh && key == kept && time - keptAt < Lifetime && time >= keptAt) return true;
        if (!hasTarget || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (hasTarget) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            hasTarget = target.Id != 0;
            if (!hasTarget) return false;
        }
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(RaylibSpace.Color(a.FogColor));
        Raylib.BeginMode3D(view);
        scenery.DrawSky(a, eye, time);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        kept = key;
        keptAt = time;
        fresh = true;
        return true;
    }

    /// <summary>Copies the kept sky onto every pixel nothing has been drawn on (depth still at the far plane).</summary>
    public void Draw()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(copy);
        Rlgl.SetTexture(target.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        hasTarget = false;
        if (enabled) Raylib.UnloadShader(copy);
    }

    private readonly record struct Key(Vector3 Forward, Vector3 Up, float Fov, Vector2 Screen, Vector2 Pixels, Rgba Zenith, Rgba Horizon, Rgba Fog, Rgba Clouds, float Cover);
}
