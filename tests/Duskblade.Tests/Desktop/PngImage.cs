/*
 * Decodes a PNG file into RGBA bytes so that tests can look at single pixels. Decode reads the
 * header through ReadSize, joins the compressed chunks, inflates them and undoes the row filters
 * from top to bottom. Formats outside the supported ones fail an assertion instead of giving wrong
 * colours. Checksums are not compared.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Duskblade.Tests.Desktop;

/// <summary>Just enough of a PNG reader to look at the game's screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public int Width { get; }
    public int Height { get; }
    private readonly byte[] pixels; // RGBA rows

    private PngImage(int w, int h, byte[] rgba) { Width = w; Height = h; pixels = rgba; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Rows lie one after another with four bytes per pixel: at width 1280, pixel (2, 1)
            // starts at byte 5,128.
            int i = (y * Width + x) * 4;
            return (pixels[i], pixels[i + 1], pixels[i + 2]);
        }
    }

    /// <summary>Width and height from the IHDR chunk alone.</summary>
    public static (int Width, int Height) ReadSize(byte[] file)
    {
        Assert.True(file.AsSpan(0, 8).SequenceEqual(Signature), "not a PNG file");
        // The 8-byte signature and a 4-byte chunk length come first, so the type name is at 12,
        // the width at 16 and the height at 20.
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(file, 12, 4));
        return (BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(20)));
    }

    public static PngImage Decode(byte[] file)
    {
        var (w, h) = ReadSize(file);
        byte depth = file[24], colorType = file[25], interlace = file[28];
        Assert.Equal(8, depth);
        Assert.True(colorType is 2 or 6, $"colour type {colorType}");
        Assert.Equal(0, interlace);
        int channels = colorType == 6 ? 4 : 3;

        // The image data may be split over several IDAT chunks that form one zlib stream, so they
        // are joined before inflating.
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            if (type == "IDAT") idat.Write(file, pos + 8, len);
            if (type == "IEND") break;
            // Length, type and checksum take 12 bytes besides the data: from 8, a 13-byte IHDR
            // leads to 33.
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = w * channels;
        // One extra byte per row holds the number of its filter.
        var raw = new byte[(stride + 1) * h];
        int read = 0;
        // A decompressing stream may return less than asked for, so reading goes on until the
        // buffer is full.
        while (read < raw.Length)
        {
            int n = z.Read(raw, read, raw.Length - read);
            Assert.True(n > 0, "the image data ended early");
            read += n;
        }

        var rgba = new byte[w * h * 4];
        // The row above the first one counts as zeros, which a new array already holds.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            byte filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The left neighbour is a whole pixel back, not a byte, and is already restored
                // because cur is rewritten in place.
                int a = i >= channels ? cur[i - channels] : 0;
                int b = prev[i];
                int c = i >= channels ? prev[i - channels] : 0;
                // The casts keep the low eight bits, as the format needs: 250 + 10 gives 4.
                cur[i] = filter switch
                {
                    0 => cur[i],
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + b),
                    3 => (byte)(cur[i] + (a + b) / 2),
                    4 => (byte)(cur[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
            }
            for (int x = 0; x < w; x++)
            {
                rgba[(y * w + x) * 4 + 0] = cur[x * channels];
                rgba[(y * w + x) * 4 + 1] = cur[x * channels + 1];
                rgba[(y * w + x) * 4 + 2] = cur[x * channels + 2];
                rgba[(y * w + x) * 4 + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage(w, h, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c; ties go to a, then b. For 10, 20 and 12 the
    /// estimate is 18, so 20 wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
