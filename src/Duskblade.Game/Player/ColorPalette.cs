using Duskblade.Engine.Math;

namespace Duskblade.Game.Player;

/// <summary>An 8-bit colour with alpha.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a)
{
    public Rgba ToRgba() => new(r / 255f, g / 255f, b / 255f, a / 255f);
}

/// <summary>
/// The sword's glow by upgrade level: five bands of ten levels, each blending from a dark start
/// colour to a bright end colour (blue, purple, red, orange, teal); from level 51 on the last
/// band's end colour stays. The glow strengthens over the first ten levels and then holds.
/// </summary>
public static class ColorPalette
{
    public const int _bs = 0x284E63, _bf = 0x1600FF;
    public const int _ps = 0x45288A, _pf = 0xC700FF;
    public const int _rs = 0x7B154C, _rf = 0xFF2100;
    public const int _os = 0xBA4200, _of = 0xFFAE15;
    public const int _ts = 0x2372A4, _tf = 0x37B1CD;

    private static readonly (int Start, int End)[] Bands = [(_bs, _bf), (_ps, _pf), (_rs, _rf), (_os, _of), (_ts, _tf)];

    public static Color32 CalculateColor(int star)
    {
        if (star <= 0) return new Color32(0, 0, 0, 0);
        Rgba c;
        if (star > Bands.Length * 10) c = Channels(_tf);
        else
        {
            int band = (star - 1) / 10;
            float t = (star - band * 10) / 10f;
            c = Rgba.Lerp(Channels(Bands[band].Start), Channels(Bands[band].End), t);
        }
        return new Color32(Byte(c.R), Byte(c.G), Byte(c.B), Byte(CalculateAlfa(star)));
    }

    public static float CalculateAlfa(int star) => star < 10 ? 0.02f * star : 0.2f;

    /// <summary>An opaque colour from a 24-bit RGB value.</summary>
    public static Color32 ToColor(int value) =>
        new((byte)((value >> 16) & 0xff), (byte)((value >> 8) & 0xff), (byte)(value & 0xff), 255);

    private static Rgba Channels(int value) => ToColor(value).ToRgba();

    private static byte Byte(float v) => (byte)System.Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
