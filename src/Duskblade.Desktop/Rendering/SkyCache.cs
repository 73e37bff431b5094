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

    /// <summary>
    /// Copies the kept sky onto every pixel nothing has been drawn on (depth still at the far
    /// plane), from the horizon up: below it the picture holds only the frame's clear colour.
    /// </summary>
    public void Draw()
    {
        float lo = Horizon(kept);
        if (lo >= 1f) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(copy);
        Rlgl.SetTexture(target.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, lo, 0f);
        Rlgl.Vertex3f(1f, lo, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The lowest height on screen (-1 bottom … 1 top) the horizon reaches across the view, a
    /// couple of pixels lower for the rasteriser's sake; -1 when the view looks nearly straight
    /// up or down, where the sky's edge is no line across the screen.
    /// </summary>
    internal static float Horizon(Vector3 forward, Vector3 up, float fovY, Vector2 pixels)
    {
        var f = Vector3.Normalize(forward);
        var right = Vector3.Cross(f, up);
        if (right.LengthSquared() < 1e-8f || pixels.Y < 1f) return -1f;
        right = Vector3.Normalize(right);
        var u = Vector3.Cross(right, f);
        if (u.Y < 0.05f) return -1f;
        float t = MathF.Tan(fovY * 0.5f * MathF.PI / 180f), aspect = pixels.X / pixels.Y;
        // The ray through (x, y) on screen is f + x·t·aspect·right + y·t·u; it meets the horizon where its height is 0.
        float Y(float x) => -(f.Y + x * t * aspect * right.Y) / (t * u.Y);
        float lowest = MathF.Min(Y(-1f), Y(1f)) - 4f / pixels.Y;
        return Math.Clamp(lowest, -1f, 1f);
    }

    private static float Horizon(in Key k) => Horizon(k.Forward, k.Up, k.Fov, k.Pixels);

    public void Dispose()
    {
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        hasTarget = false;
        if (enabled) Raylib.UnloadShader(copy);
    }

    private readonly record struct Key(Vector3 Forward, Vector3 Up, float Fov, Vector2 Screen, Vector2 Pixels, Rgba Zenith, Rgba Horizon, Rgba Fog, Rgba Clouds, float Cover);
}
