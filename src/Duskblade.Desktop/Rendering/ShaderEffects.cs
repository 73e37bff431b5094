using Duskblade.Engine.Math;

namespace Duskblade.Desktop.Rendering;

/// <summary>
/// A flash or dissolve left at a trace (a fade that ended at 6e-7 rather than 0) is off: the
/// shader then skips its noise and mixing instead of running them for nothing on every pixel.
/// </summary>
internal static class ShaderEffects
{
    public const float Threshold = 1e-3f;

    public static bool Off(float amount) => !(amount > Threshold);

    /// <summary>The amount as the shader gets it: 0 when off, else clamped to 0..1.</summary>
    public static float Amount(float amount) => Off(amount) ? 0f : MathUtil.Clamp01(amount);
}
