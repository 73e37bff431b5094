/*
 * An immutable colour value with per-component blending and tinting, and conversion to and from
 * hex text. Components are stored as given, even outside 0..1; only writing hex clamps them, so
 * such values don't survive ToHex followed by TryParseHex.
 */
using System.Globalization;

namespace Duskblade.Engine.Math;

/// <summary>A colour with components 0..1, as scene data and the UI write it.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
    public static readonly Rgba Red = new(1, 0, 0);
    public static readonly Rgba Green = new(0, 1, 0);
    public static readonly Rgba Blue = new(0, 0, 1);
    public static readonly Rgba Yellow = new(1, 0.92f, 0.016f);
    public static readonly Rgba Gray = new(0.5f, 0.5f, 0.5f);

    public Rgba WithAlpha(float a) => this with { A = a };

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = MathUtil.Clamp01(t);
        return new Rgba(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Rgba operator *(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; false for anything else.</summary>
    public static bool TryParseHex(string? text, out Rgba color)
    {
        // Callers get opaque white whenever parsing fails.
        color = White;
        if (text is null) return false;
        // The leading # is optional.
        var s = text.StartsWith('#') ? text[1..] : text;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits become the eight-digit layout with full alpha, so one set of shifts serves
        // both: FF8000 turns into FF8000FF.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Rgba(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public string ToHex() =>
        string.Create(CultureInfo.InvariantCulture, $"#{To8(R):X2}{To8(G):X2}{To8(B):X2}{To8(A):X2}");

    /// <summary>
    /// Clamping keeps each component to two hex digits; 0.5 gives 127.5, which rounds to 128,
    /// written 80.
    /// </summary>
    private static int To8(float c) => (int)MathF.Round(MathUtil.Clamp01(c) * 255f);
}
