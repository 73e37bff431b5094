using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Ui;

namespace Duskblade.Desktop.Rendering;

/// <summary>
/// Draws the UI on top of the scene: the UI system's draw list, scaled from the 1280×720
/// reference layout to the window, with a TrueType font from the system (DejaVu Sans or what
/// fontconfig offers) or raylib's own font when there is none. Sprites named after an icon in
/// data/icons are drawn from its texture tinted by their colour (<see cref="IconTextures"/>); the
/// HUD's shapes (<see cref="UiShapes"/>) are drawn as such; any other sprite as a rounded panel
/// in its colour. Radial fills are circle sectors; clipping uses the scissor.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly Font font;
    private readonly bool ownFont;
    private readonly List<UiDrawItem> items = new(256);
    private readonly Dictionary<(string Text, float Width, float Size), string[]> wrapped = new();
    private readonly List<string> lineBuffer = new();
    private IconTextures? icons;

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

    /// <summary>Items drawn in the last frame.</summary>
    public int ItemsDrawn { get; private set; }

    public void Draw(World world, Vector2 screen)
    {
        var ui = world.GetSystem<UiSystem>();
        ItemsDrawn = 0;
        if (ui == null) return;
        ui.CollectDrawList(items);
        float scale = ui.Scale;
        icons ??= new IconTextures(Path.Combine(world.DataDirectory, "icons"));
        icons.Prepare(scale);
        ClipRect? clip = null;
        bool scissor = false;
        foreach (var item in items)
        {
            if (item.Clip != clip)
            {
                if (scissor) Raylib.EndScissorMode();
                scissor = false;
                clip = item.Clip;
                if (clip is { } c)
                {
                    Raylib.BeginScissorMode((int)MathF.Floor(c.X * scale), (int)MathF.Floor(c.Y * scale),
                        (int)MathF.Ceiling(c.Width * scale), (int)MathF.Ceiling(c.Height * scale));
                    scissor = true;
                }
            }
            DrawItem(item, scale);
            ItemsDrawn++;
        }
        if (scissor) Raylib.EndScissorMode();
    }

    private void DrawItem(in UiDrawItem item, float scale)
    {
        var colour = RaylibSpace.Color(item.Color);
        if (colour.A == 0) return;
        float w = item.Width * scale, h = item.Height * scale;
        var centre = new Vector2((item.X + item.Width / 2) * scale, (item.Y + item.Height / 2) * scale);
        switch (item.Kind)
        {
            case UiDrawKind.Rect:
                Raylib.DrawRectanglePro(new Rectangle(centre.X, centre.Y, w, h), new Vector2(w / 2, h / 2), item.Rotation, colour);
                break;
            case UiDrawKind.Sprite when item.Rotation == 0f && item.Sprite != null && item.Sprite.StartsWith(PortraitPrefix, StringComparison.Ordinal):
                if (Portraits != null && Portraits(item.Sprite, out var picture))
                    // Render textures are stored bottom-up: read the source upside down.
                    Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height),
                        new Rectangle(centre.X - w / 2, centre.Y - h / 2, w, h), Vector2.Zero, 0f, new Color((byte)255, (byte)255, (byte)255, colour.A));
                else DrawPortrait(item.Sprite, new Rectangle(centre.X - w / 2, centre.Y - h / 2, w, h), colour.A);
                break;
            case UiDrawKind.Sprite when item.Sprite != null && icons != null && icons.TryGet(item.Sprite, out var icon):
            {
                var source = new Rectangle(0, 0, icon.Width, icon.Height);
                Raylib.DrawTexturePro(icon, source, new Rectangle(centre.X, centre.Y, w, h), new Vector2(w / 2, h / 2), item.Rotation, colour);
                break;
            }
            case UiDrawKind.Sprite when item.Sprite != null && UiShapes.Draw(item.Sprite, centre, w, h, item.Rotation, colour, scale):
                break;
            case UiDrawKind.Sprite:
                if (item.Rotation == 0f)
                    Raylib.DrawRectangleRounded(new Rectangle(centre.X - w / 2, centre.Y - h / 2, w, h), 0.25f, 6, colour);
                else
                    Raylib.DrawRectanglePro(new Rectangle(centre.X, centre.Y, w, h), new Vector2(w / 2, h / 2), item.Rotation, colour);
                break;
            case UiDrawKind.RadialFill:
            {
                float fill = Math.Clamp(item.Fill, 0f, 1f);
                if (fill <= 0f) break;
                // raylib's angles run clockwise on screen from 3 o'clock; the fill starts at 12.
                float start = -90f + item.Rotation;
                Raylib.DrawCircleSector(centre, MathF.Min(w, h) / 2, start, start + 360f * fill, Math.Max(8, (int)(48 * fill)), colour);
                break;
            }
            case UiDrawKind.Text:
                DrawText(item, scale, centre, colour);
                break;
        }
    }

    private const string PortraitPrefix = "Portrait_";

    /// <summary>Finds the picture of a portrait sprite ("Portrait_…"); false draws the stand-in face.</summary>
    public delegate bool PortraitLookup(string sprite, out Texture2D picture);

    /// <summary>Where portrait pictures come from (the figures' own portraits, drawn at start).</summary>
    public PortraitLookup? Portraits { get; set; }

    /// <summary>
    /// A speaker's or an enemy's portrait, until the game ships pictures: a face drawn from the
    /// name, the same face every time for the same name (zombies green-skinned).
    /// </summary>
    private static void DrawPortrait(string name, Rectangle r, byte alpha)
    {
        uint hash = 2166136261;
        foreach (char ch in name) hash = (hash ^ ch) * 16777619;
        bool zombie = name.Contains("Zombie", StringComparison.OrdinalIgnoreCase);
        Color Shade(int r8, int g8, int b8) => new((byte)r8, (byte)g8, (byte)b8, alpha);
        Color[] skins = [Shade(241, 204, 170), Shade(224, 172, 128), Shade(176, 122, 86), Shade(120, 82, 58)];
        Color[] hairs = [Shade(40, 28, 20), Shade(120, 72, 36), Shade(214, 180, 96), Shade(160, 160, 170), Shade(150, 40, 36)];
        Color[] backs = [Shade(58, 70, 96), Shade(84, 60, 92), Shade(54, 86, 74), Shade(96, 74, 52)];
        var skin = zombie ? Shade(132, 168, 112) : skins[hash % (uint)skins.Length];
        var hair = hairs[(hash >> 8) % (uint)hairs.Length];
        var back = zombie ? Shade(60, 44, 44) : backs[(hash >> 16) % (uint)backs.Length];

        Raylib.DrawRectangleRounded(r, 0.25f, 6, back);
        float size = MathF.Min(r.Width, r.Height);
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height * 0.52f);
        float head = size * 0.3f;
        // Shoulders, then the head with its hair, then the eyes.
        Raylib.DrawCircleSector(new Vector2(c.X, r.Y + r.Height), size * 0.42f, 180f, 360f, 24, zombie ? Shade(80, 70, 60) : hair);
        Raylib.DrawCircleV(c, head, skin);
        Raylib.DrawCircleSector(c with { Y = c.Y - head * 0.15f }, head * 1.08f, 180f, 360f, 24, hair);
        float eye = MathF.Max(1.5f, head * 0.12f);
        var eyeColour = zombie ? Shade(230, 60, 40) : Shade(30, 30, 36);
        Raylib.DrawCircleV(new Vector2(c.X - head * 0.38f, c.Y + head * 0.1f), eye, eyeColour);
        Raylib.DrawCircleV(new Vector2(c.X + head * 0.38f, c.Y + head * 0.1f), eye, eyeColour);
    }

    private void DrawText(in UiDrawItem item, float scale, Vector2 centre, Color colour)
    {
        if (item.Text.IsEmpty) return;
        float size = MathF.Max(1f, item.FontSize * scale);
        float spacing = ownFont ? 0f : size / 10f;
        float width = item.Width * scale;
        float lineHeight = size * 1.15f;
        if (item.Fill < 1f)
        {
            // One line, drawn straight from the label's characters: a counter that changes every
            // frame is drawn without a string of its own.
            DrawLine(item, item.Text.Span, centre, centre.Y - lineHeight / 2f, width, size, spacing, lineHeight, colour);
            return;
        }
        var lines = Wrap(item.Text.ToString(), width, size, spacing);
        float top = centre.Y - lines.Length * lineHeight / 2f;
        for (int i = 0; i < lines.Length; i++)
            DrawLine(item, lines[i], centre, top + i * lineHeight, width, size, spacing, lineHeight, colour);
    }

    private const int StackTextBytes = 512;

    private unsafe void DrawLine(in UiDrawItem item, ReadOnlySpan<char> line, Vector2 centre, float lineTop,
        float width, float size, float spacing, float lineHeight, Color colour)
    {
        int most = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        Span<byte> utf8 = most <= StackTextBytes ? stackalloc byte[StackTextBytes] : new byte[most];
        int length = Encoding.UTF8.GetBytes(line, utf8);
        utf8[length] = 0;
        fixed (byte* bytes = utf8)
        {
            var text = (sbyte*)bytes;
            float lineWidth = Raylib.MeasureTextEx(font, text, size, spacing).X;
            float x = item.Align switch
            {
                UiTextAlign.Left => centre.X - width / 2,
                UiTextAlign.Right => centre.X + width / 2 - lineWidth,
                _ => centre.X - lineWidth / 2,
            };
            float y = lineTop + (lineHeight - size) / 2;
            // Rotate about the rectangle's centre, as the layout does; a soft dark shadow keeps
            // light text readable over a bright scene.
            var origin = new Vector2(centre.X - x, centre.Y - y);
            float drop = MathF.Max(1f, size / 16f);
            Raylib.DrawTextPro(font, text, centre + new Vector2(drop, drop), origin, item.Rotation, size, spacing, new Color((byte)0, (byte)0, (byte)0, (byte)(colour.A * 0.55f)));
            Raylib.DrawTextPro(font, text, centre, origin, item.Rotation, size, spacing, colour);
        }
    }

    /// <summary>Breaks text into lines no wider than <paramref name="width"/>, at spaces where it can.</summary>
    private string[] Wrap(string text, float width, float size, float spacing)
    {
        var key = (text, width, size);
        if (wrapped.TryGetValue(key, out var cached)) return cached;
        if (wrapped.Count > 512) wrapped.Clear();
        lineBuffer.Clear();
        foreach (var paragraph in text.Split('\n'))
        {
            string line = "";
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, spacing).X > width)
                {
                    lineBuffer.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            lineBuffer.Add(line);
        }
        var result = lineBuffer.ToArray();
        wrapped[key] = result;
        return result;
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

    /// <summary>The icons in use (loaded at the first frame drawn), or null before it.</summary>
    public IconTextures? Icons => icons;

    public void Dispose()
    {
        icons?.Dispose();
        if (ownFont) Raylib.UnloadFont(font);
    }
}
