using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Rendering;

public enum LightKind { Directional, Point }

/// <summary>A light of the scene. A directional light shines along its object's forward.</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Rgba Color { get; set; } = Rgba.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Reach of a point light in units.</summary>
    public float Range { get; set; } = 10f;

    protected internal override void OnEnable() => World.GetOrAddSystem<RenderSystem>().Register(this);
    protected internal override void OnDisable() => World.GetSystem<RenderSystem>()?.Unregister(this);
}
