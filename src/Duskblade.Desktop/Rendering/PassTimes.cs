using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Duskblade.Desktop.Rendering;

internal static partial class PassTimes
{
    public static readonly bool On = Environment.GetEnvironmentVariable("DUSKBLADE_PASS_TIMES") == "1";
    private static readonly Dictionary<string, double> sums = new();
    private static readonly Dictionary<string, int> counts = new();
    private static readonly Stopwatch sw = Stopwatch.StartNew();
    private static int frames;
    public static bool Game;

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();

    public static void Mark(string name)
    {
        if (!On) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        glFinish();
        double t = sw.Elapsed.TotalMilliseconds;
        name = (Game ? "G." : "P.") + name;
        sums[name] = sums.GetValueOrDefault(name) + t;
        counts[name] = counts.GetValueOrDefault(name) + 1;
        sw.Restart();
    }

    public static void EndFrame()
    {
        if (!On) return;
        if (++frames % 480 != 0) return;
        foreach (var g in new[] { "G.", "P." })
            Console.WriteLine(g + " " + string.Join("  ", sums.Where(kv => kv.Key.StartsWith(g)).Select(kv => $"{kv.Key[2..]} {kv.Value / counts[kv.Key]:0.00}")) + $"  total {sums.Where(kv => kv.Key.StartsWith(g)).Sum(kv => kv.Value / counts[kv.Key]):0.00}");
        sums.Clear();
        counts.Clear();
    }
}
