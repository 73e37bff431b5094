using System.Numerics;
using Duskblade.Engine.Math;

namespace Duskblade.Engine.Rendering;

/// <summary>
/// Keeps track of the renderers, cameras, lights and particle bursts that are live, and hands
/// the host what a camera sees this frame: each visible renderer's primitives in world space,
/// leaving out what lies outside the view or beyond its layer's draw distance.
/// </summary>
public sealed class RenderSystem : WorldSystem
{
    private readonly List<RendererBase> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<ParticleBurst> bursts = new();
    private readonly List<Atmosphere> atmospheres = new();
    private readonly List<SwordTrail> trails = new();

    /// <summary>Light that reaches every surface from all sides.</summary>
    public Rgba AmbientColor { get; set; } = new(0.38f, 0.4f, 0.46f);

    public IReadOnlyList<RendererBase> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<ParticleBurst> ParticleBursts => bursts;
    public IReadOnlyList<SwordTrail> Trails => trails;

    /// <summary>The sky and fog of the scene: the first active one, or null.</summary>
    public Atmosphere? Atmosphere
    {
        get
        {
            foreach (var a in atmospheres)
                if (a.IsActiveAndEnabled) return a;
            return null;
        }
    }

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.IsMain && c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    /// <summary>The first directional light, which the host's shader lights with.</summary>
    public Light? MainLight
    {
        get
        {
            foreach (var l in lights)
                if (l.Kind == LightKind.Directional && l.IsActiveAndEnabled) return l;
            return null;
        }
    }

    internal void Register(RendererBase r) { if (!renderers.Contains(r)) renderers.Add(r); }
    internal void Unregister(RendererBase r) => renderers.Remove(r);
    internal void Register(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Unregister(Camera c) => cameras.Remove(c);
    internal void Register(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void Unregister(Light l) => lights.Remove(l);
    internal void Register(ParticleBurst b) { if (!bursts.Contains(b)) bursts.Add(b); }
    internal void Unregister(ParticleBurst b) => bursts.Remove(b);
    internal void Register(Atmosphere a) { if (!atmospheres.Contains(a)) atmospheres.Add(a); }
    internal void Unregister(Atmosphere a) => atmospheres.Remove(a);
    internal void Register(SwordTrail t) { if (!trails.Contains(t)) trails.Add(t); }
    internal void Unregister(SwordTrail t) => trails.Remove(t);

    /// <summary>True when <paramref name="renderer"/> would be drawn by <paramref name="camera"/>.</summary>
    public static bool IsVisible(Camera camera, RendererBase renderer, Vector2 screen)
    {
        if (!renderer.IsActiveAndEnabled) return false;
        var center = renderer.Owner.Position;
        float radius = renderer.BoundingRadius;
        float limit = camera.DrawDistance(renderer.Owner.Layer);
        if (Vector3.Distance(camera.Owner.Position, center) > limit) return false;
        return camera.IsVisible(center, radius, screen);
    }

    /// <summary>Appends the primitives <paramref name="camera"/> sees, in renderer order.</summary>
    public int Collect(Camera camera, Vector2 screen, List<RenderItem> items)
    {
        int drawn = 0;
        for (int i = 0; i < renderers.Count; i++)
            if (CollectIfVisible(camera, renderers[i], screen, items)) drawn++;
        return drawn;
    }

    /// <summary>Appends <paramref name="renderer"/>'s primitives when <paramref name="camera"/> sees it; false when it does not.</summary>
    public static bool CollectIfVisible(Camera camera, RendererBase renderer, Vector2 screen, List<RenderItem> items)
    {
        if (!IsVisible(camera, renderer, screen)) return false;
        int first = items.Count;
        renderer.CollectItems(items);
        // A renderer faded out of the way (between the camera and the heroine) hands out
        // its primitives at its opacity; the shared materials stay as they are.
        float opacity = MathUtil.Clamp01(renderer.Opacity);
        if (opacity < 1f)
            for (int k = first; k < items.Count; k++) items[k] = items[k] with { Opacity = opacity };
        return true;
    }

    public override void SceneUnloaded()
    {
        renderers.RemoveAll(r => r.IsDestroyed);
        cameras.RemoveAll(c => c.IsDestroyed);
        lights.RemoveAll(l => l.IsDestroyed);
        bursts.RemoveAll(b => b.IsDestroyed);
        atmospheres.RemoveAll(a => a.IsDestroyed);
        trails.RemoveAll(t => t.IsDestroyed);
    }
}
