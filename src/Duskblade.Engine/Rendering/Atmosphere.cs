using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Rendering;

/// <summary>
/// The sky and the air of a scene: a gradient from the horizon up to the zenith with drifting
/// clouds, and fog that thins nothing nearer than <see cref="FogStart"/> and hides everything
/// beyond <see cref="FogEnd"/> in <see cref="FogColor"/>. A scene without one is drawn against
/// its camera's background colour, with no fog.
/// </summary>
public sealed class Atmosphere : Component
{
    public Rgba SkyZenith { get; set; } = new(0.44f, 0.66f, 0.86f);
    public Rgba SkyHorizon { get; set; } = new(0.85f, 0.92f, 0.96f);
    public Rgba CloudColor { get; set; } = new(1f, 1f, 1f);
    /// <summary>0 a clear sky … 1 overcast.</summary>
    public float CloudCover { get; set; } = 0.4f;
    public Rgba FogColor { get; set; } = new(0.81f, 0.88f, 0.9f);
    public float FogStart { get; set; } = 25f;
    public float FogEnd { get; set; } = 70f;
    /// <summary>The scene's ambient light in place of the render system's own; null keeps that.</summary>
    public Rgba? Ambient { get; set; }

    /// <summary>Colour of the soft shadows under figures and props; its alpha is their darkness.</summary>
    public Rgba ShadowColor { get; set; } = new(0.1f, 0.12f, 0.18f, 0.45f);

    protected internal override void OnEnable() => World.GetOrAddSystem<RenderSystem>().Register(this);
    protected internal override void OnDisable() => World.GetSystem<RenderSystem>()?.Unregister(this);
}
