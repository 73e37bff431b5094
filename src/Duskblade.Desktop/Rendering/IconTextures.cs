using Raylib_cs;
using SkiaSharp;
using Svg.Skia;
using Duskblade.Engine.Logging;

namespace Duskblade.Desktop.Rendering;

/// <summary>
/// The game's icons (data/icons/*.svg, white on transparent) drawn into textures, one per sprite
/// name (the file name without ".svg"). They are drawn at a size matching the window: when the
/// window grows or shrinks past a power of two, every icon is drawn again from its SVG, so icons
/// stay sharp at any size and nothing is drawn per frame otherwise. A file that cannot be read
/// is left out with a warning; its sprite falls back to a plain shape.
/// </summary>
public sealed class IconTextures : IDisposable
{
    /// <summary>The largest icon on the 1280×720 layout, in reference pixels.</summary>
    public const float LargestIcon = 160f;

    private const int MinPixels = 64, MaxPixels = 1024;

    private readonly Dictionary<string, SKPicture> pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    private readonly List<SKSvg> documents = new();

    public IconTextures(string folder)
    {
        if (!Directory.Exists(folder))
        {
            Log.Warning($"No icons: the folder '{folder}' does not exist");
            return;
        }
        foreach (var file in Directory.EnumerateFiles(folder, "*.svg").Order(StringComparer.Ordinal))
        {
            var svg = new SKSvg();
            try
            {
                var picture = svg.Load(file);
                if (picture == null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
                {
                    Log.Warning($"The icon '{file}' could not be read; its sprite is drawn plain");
                    svg.Dispose();
                    continue;
                }
                pictures[Path.GetFileNameWithoutExtension(file)] = picture;
                documents.Add(svg);
            }
            catch (Exception e)
            {
                // The SVG parser may fail in its own ways on a damaged file; none of them may stop the game.
                Log.Warning($"The icon '{file}' could not be read ({e.Message}); its sprite is drawn plain");
                svg.Dispose();
            }
        }
    }

    /// <summary>Pixels per side the icons are drawn at now.</summary>
    public int Pixels { get; private set; }

    public int Count => pictures.Count;

    public bool Contains(string name) => pictures.ContainsKey(name);

    /// <summary>Draws the icons again when the UI's scale calls for another size; cheap otherwise.</summary>
    public void Prepare(float uiScale)
    {
        int wanted = (int)Math.Clamp(System.Numerics.BitOperations.RoundUpToPowerOf2((uint)MathF.Ceiling(LargestIcon * uiScale)), MinPixels, MaxPixels);
        if (wanted == Pixels) return;
        Pixels = wanted;
        UnloadTextures();
        foreach (var (name, picture) in pictures) textures[name] = Rasterise(picture, wanted);
    }

    public bool TryGet(string name, out Texture2D texture) => textures.TryGetValue(name, out texture);

    private static unsafe Texture2D Rasterise(SKPicture picture, int size)
    {
        using var bitmap = Draw(picture, size);
        var image = new Image
        {
            Data = (void*)bitmap.GetPixels(),
            Width = size,
            Height = size,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>The picture drawn centred into a square of <paramref name="size"/> pixels, straight (not premultiplied) RGBA.</summary>
    internal static SKBitmap Draw(SKPicture picture, int size)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        var r = picture.CullRect;
        float s = MathF.Min(size / r.Width, size / r.Height);
        canvas.Translate((size - r.Width * s) / 2f, (size - r.Height * s) / 2f);
        canvas.Scale(s);
        canvas.Translate(-r.Left, -r.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>The loaded picture of a sprite, or null.</summary>
    internal SKPicture? Picture(string name) => pictures.GetValueOrDefault(name);

    private void UnloadTextures()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
    }

    public void Dispose()
    {
        UnloadTextures();
        foreach (var d in documents) d.Dispose();
        documents.Clear();
        pictures.Clear();
    }
}
