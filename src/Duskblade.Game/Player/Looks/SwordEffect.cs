using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;

namespace Duskblade.Game.Player;

/// <summary>
/// The glow of a sword model. The figure holding the sword draws its blade with its own sword
/// material, so that material is the one tinted (the figure's per-object copy, never one shared
/// with another figure).
/// </summary>
public sealed class SwordEffect : Component
{
    public FigureRenderer? _renderer;

    /// <summary>The colour last set, as 0..1 values.</summary>
    public Engine.Math.Rgba Color { get; private set; }

    public void SetColor(int star)
    {
        var c = ColorPalette.CalculateColor(star);
        _renderer ??= Owner.GetComponentInParent<FigureRenderer>();
        Color = c.ToRgba();
        _renderer?.SwordMaterial.SetColor("_TintColor", Color);
    }
}
