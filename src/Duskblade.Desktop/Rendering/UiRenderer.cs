using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Duskblade.Engine;
using Duskblade.Engine.Logging;

namespace Duskblade.Desktop.Rendering;

/// <summary>
/// Draws the UI on top of the scene with a TrueType font from the system (DejaVu Sans or what
/// fontconfig offers), or raylib's own font when there is none.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly Font font;
    private readonly bool ownFont;

    /// <summary>Latin letters with their accented forms and the punctuation the game's texts use.</summary>
    private static readonly int[] Codepoints = Enumerable.Range(32, 0x250 - 32)
        .Concat(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605 })
        .ToArray();

    public UiRenderer()
    {
        var path = FindFont();
        if (path != null)
        {
            font = Raylib.LoadFontEx(path, 48, Codepoints, Codepoints.Length);
            ownFont = font.Texture.Id != 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id;
            if (ownFont) Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            else Log.Warning($"The font '{path}' could not be loaded; using the built-in one");
        }
        if (!ownFont) font = Raylib.GetFontDefault();
        FontPath = ownFont ? path : null;
    }

    /// <summary>The TTF in use, or null for raylib's built-in font.</summary>
    public string? FontPath { get; }

    public Font Font => font;

    public void Draw(World world, Vector2 screen)
    {
    }

    /// <summary>DejaVu Sans where Debian puts it, else whatever fontconfig matches for "sans".</summary>
    internal static string? FindFont()
    {
        const string dejavu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        if (File.Exists(dejavu)) return dejavu;
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("--format=%{file}");
            psi.ArgumentList.Add("sans:fontformat=TrueType");
            using var p = Process.Start(psi);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            return file.Length > 0 && File.Exists(file) && file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (ownFont) Raylib.UnloadFont(font);
    }
}
