using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Duskblade.Desktop.Rendering;

/// <summary>
/// With DUSKBLADE_PASS_TIMES=1 (Linux), what each pass of the frame costs: at every mark the GL
/// is made to finish what it was given, so a pass's time is its own pixels and not the next
/// one's. That stalls the pipeline, so frames run slower while it is on: compare passes with
/// each other, not frame times with those of a run without it. Every 480 frames it prints the
/// mean per pass, the game's frame (G.) and the plain one (P.) apart. Off, a mark costs a test.
/// </summary>
internal static partial class PassTimes
{
    private const int Report = 480;

    public static readonly bool On = Environment.GetEnvironmentVariable("DUSKBLADE_PASS_TIMES") == "1";

    /// <summary>The frame being timed is the game's own (not the plain one).</summary>
    public static bool Game;

    private static readonly Dictionary<string, (double Ms, int Count)> sums = new();
    private static readonly Stopwatch clock = Stopwatch.StartNew();
    private static int frames;

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();

    /// <summary>Ends the pass called <paramref name="name"/>: the time since the last mark is its.</summary>
    public static void Mark(string name)
    {
        if (!On) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        glFinish();
        string key = (Game ? "G. " : "P. ") + name;
        var (ms, count) = sums.GetValueOrDefault(key);
        sums[key] = (ms + clock.Elapsed.TotalMilliseconds, count + 1);
        clock.Restart();
    }

    public static void EndFrame()
    {
        if (!On || ++frames % Report != 0) return;
        foreach (var side in new[] { "G. ", "P. " })
        {
            var passes = sums.Where(kv => kv.Key.StartsWith(side, StringComparison.Ordinal)).ToList();
            if (passes.Count == 0) continue;
            Console.WriteLine(side + string.Join("  ", passes.Select(kv => $"{kv.Key[3..]} {kv.Value.Ms / kv.Value.Count:0.00}"))
                + $"  total {passes.Sum(kv => kv.Value.Ms / kv.Value.Count):0.00} ms");
        }
        sums.Clear();
    }
}
