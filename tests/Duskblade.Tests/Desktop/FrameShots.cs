using Duskblade.Desktop;
using Duskblade.Engine;

namespace Duskblade.Tests.Desktop;

/// <summary>
/// Frames of a test window taken as pictures: the game's own frame, the plain one (every shape in
/// a call of its own, none of the game's merging, ordering or keeping) and how far two differ.
/// DUSKBLADE_SHOTS=DIR keeps the pictures there.
/// </summary>
internal static class FrameShots
{
    public static PngImage Plain(GameWindow window, World world, string prefix, string name)
    {
        window.Scene.Batching = false;
        try { return Shot(window, world, prefix, name); }
        finally { window.Scene.Batching = true; }
    }

    public static PngImage Shot(GameWindow window, World world, string prefix, string name)
    {
        var keep = Environment.GetEnvironmentVariable("DUSKBLADE_SHOTS");
        var path = Path.Combine(string.IsNullOrEmpty(keep) ? Path.GetTempPath() : keep, $"duskblade-{prefix}-{name}-{Environment.ProcessId}.png");
        try
        {
            window.Draw(world, path);
            return PngImage.Decode(File.ReadAllBytes(path));
        }
        finally
        {
            if (string.IsNullOrEmpty(keep)) File.Delete(path);
        }
    }

    /// <summary>Share of the pixels that differ visibly between two frames.</summary>
    public static double Difference(PngImage a, PngImage b)
    {
        int differ = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var (r1, g1, b1) = a[x, y];
                var (r2, g2, b2) = b[x, y];
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 24) differ++;
            }
        return (double)differ / (a.Width * a.Height);
    }
}
