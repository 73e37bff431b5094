using Duskblade.Engine.Rendering;

namespace Duskblade.Game.Art;

/// <summary>
/// The surface pictures of floors, walls and props, drawn from code: stone blocks, wooden
/// planks, grass and dirt. Each is a tile that repeats without a seam, in two or three close
/// tones of grey that the material's colour tints (docs/ART.md: detail from a few tones, not
/// noise). Made once per process, the first time a location asks for them.
/// </summary>
public static class SurfaceTextures
{
    public const int Size = 128;

    private static readonly TextureData?[] made = new TextureData?[4];

    public static TextureData Of(SurfaceKind kind) => made[(int)kind] ??= Make(kind);

    /// <summary>Draws the picture of <paramref name="kind"/> (the same every time).</summary>
    public static TextureData Make(SurfaceKind kind)
    {
        var tone = new float[Size * Size];
        switch (kind)
        {
            case SurfaceKind.Stone: Stone(tone); break;
            case SurfaceKind.Wood: Wood(tone); break;
            case SurfaceKind.Grass: Grass(tone); break;
            case SurfaceKind.Dirt: Dirt(tone); break;
        }
        var pixels = new byte[Size * Size * 4];
        for (int i = 0; i < tone.Length; i++)
        {
            byte v = (byte)Math.Clamp((int)MathF.Round(tone[i] * 255f), 0, 255);
            pixels[i * 4] = v;
            pixels[i * 4 + 1] = v;
            pixels[i * 4 + 2] = v;
            pixels[i * 4 + 3] = 255;
        }
        return new TextureData(kind.ToString(), Size, Size, pixels);
    }

    /// <summary>Rows of blocks, every other row shifted by half a block, with dark joints; each block its own tone.</summary>
    private static void Stone(float[] t)
    {
        const int rows = 4, perRow = 2, joint = 3;
        int h = Size / rows, w = Size / perRow;
        // Joints lie inside the picture, not on its edges, so the tile wraps through a block.
        for (int y = 0; y < Size; y++)
        {
            int yy = (y + h / 2) % Size;
            int row = yy / h;
            int shift = row % 2 == 0 ? w / 2 : 0;
            for (int x = 0; x < Size; x++)
            {
                int sx = (x + shift + w / 4) % Size;
                int col = sx / w;
                bool inJoint = yy % h < joint || sx % w < joint;
                float block = 0.84f + 0.12f * Hash(col, row, 11);
                float chip = Noise(x, y, 16, 3) > 0.78f ? -0.07f : 0f;
                t[y * Size + x] = inJoint ? 0.58f : block + chip;
            }
        }
    }

    /// <summary>Planks running along the picture's height: seams between them, grain along each, knots here and there.</summary>
    private static void Wood(float[] t)
    {
        const int planks = 4, seam = 2;
        int w = Size / planks;
        for (int y = 0; y < Size; y++)
            for (int x0 = 0; x0 < Size; x0++)
            {
                int x = (x0 + w / 2) % Size;
                int plank = x / w;
                float basis = 0.82f + 0.1f * Hash(plank, 0, 5);
                float grain = MathF.Sin((x % w) * 0.9f + Noise(x, y, 32, plank + 7) * 6f) > 0.55f ? -0.07f : 0f;
                // Each plank ends somewhere along its length.
                int end = (int)(Hash(plank, 1, 9) * Size);
                bool cut = Math.Abs(y - end) < 1;
                t[y * Size + x0] = x % w < seam || cut ? 0.55f : basis + grain;
            }
    }

    /// <summary>A field of short blades in three tones.</summary>
    private static void Grass(float[] t)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float n = Noise(x, y, 32, 21) * 0.6f + Noise(x, y, 8, 22) * 0.4f;
                t[y * Size + x] = n < 0.42f ? 0.8f : n < 0.62f ? 0.9f : 0.97f;
            }
        // Blades: short strokes leaning a little, lighter and darker.
        var rng = new Random(41);
        for (int i = 0; i < 260; i++)
        {
            int x0 = rng.Next(Size), y0 = rng.Next(Size);
            int length = 3 + rng.Next(4);
            float v = rng.Next(2) == 0 ? 0.72f : 1f;
            for (int k = 0; k < length; k++)
            {
                int x = (x0 + k / 3 + Size) % Size, y = (y0 - k + Size) % Size;
                t[y * Size + x] = v;
            }
        }
    }

    /// <summary>Packed earth: broad patches in three tones, a few pebbles.</summary>
    private static void Dirt(float[] t)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float n = Noise(x, y, 32, 31) * 0.7f + Noise(x, y, 16, 32) * 0.3f;
                t[y * Size + x] = n < 0.38f ? 0.8f : n < 0.64f ? 0.88f : 0.95f;
            }
        var rng = new Random(43);
        for (int i = 0; i < 40; i++)
        {
            int cx = rng.Next(Size), cy = rng.Next(Size);
            float v = rng.Next(2) == 0 ? 0.7f : 1f;
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                    if (dx * dx + dy * dy <= 1) t[((cy + dy + Size) % Size) * Size + (cx + dx + Size) % Size] = v;
        }
    }

    /// <summary>A value 0..1 fixed for a cell.</summary>
    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>Smooth value noise with cells of <paramref name="cell"/> pixels that repeats across the picture's edges.</summary>
    private static float Noise(int x, int y, int cell, int seed)
    {
        int cells = Size / cell;
        float fx = (float)x / cell, fy = (float)y / cell;
        int x0 = (int)fx, y0 = (int)fy;
        float u = fx - x0, v = fy - y0;
        u = u * u * (3 - 2 * u);
        v = v * v * (3 - 2 * v);
        float H(int i, int j) => Hash(((i % cells) + cells) % cells, ((j % cells) + cells) % cells, seed);
        float a = H(x0, y0) + (H(x0 + 1, y0) - H(x0, y0)) * u;
        float b = H(x0, y0 + 1) + (H(x0 + 1, y0 + 1) - H(x0, y0 + 1)) * u;
        return a + (b - a) * v;
    }
}
