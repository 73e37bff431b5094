namespace Duskblade.Engine.Rendering;

/// <summary>
/// A picture made by the game at load (RGBA, 8 bits a channel, rows from the top). The host
/// uploads it once, the first time a material that uses it is drawn, and keeps it for the
/// process; the pixels are never changed afterwards.
/// </summary>
public sealed class TextureData
{
    public TextureData(string name, int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs at least one pixel");
        if (pixels.Length != width * height * 4) throw new ArgumentException($"texture {name}: {pixels.Length} bytes for {width}×{height} RGBA pixels", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
}
