using System.Diagnostics;

namespace Duskblade.Bench;

/// <summary>One benchmark of the game: sets up a world, then steps it while we watch the clock and the allocator.</summary>
public interface IBenchmark
{
    /// <summary>Short name used on the command line, e.g. "frameloop".</summary>
    string Name { get; }

    /// <summary>Runs the benchmark and prints its figures.</summary>
    void Run(BenchOptions options);
}

public sealed record BenchOptions(int Frames = 600, int Warmup = 120);

public readonly record struct FrameFigures(double MeanMs, double P95Ms, double BytesPerFrame, long Bytes = 0)
{
    // The whole count beside the mean, so a few bytes over the timed frames do not read as 0.
    public override string ToString() => $"{MeanMs:0.000} ms/frame (p95 {P95Ms:0.000} ms), {BytesPerFrame:0.##} B allocated/frame ({Bytes} B in all)";
}

/// <summary>Min / median / max of one figure over several runs.</summary>
public readonly record struct Spread(double Min, double Median, double Max)
{
    public static Spread Of(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        double median = v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
        return new Spread(v[0], median, v[^1]);
    }

    public string Format(string number) => $"{Min.ToString(number)} / {Median.ToString(number)} / {Max.ToString(number)}";

    /// <summary>As milliseconds per frame (the window comparisons' block means).</summary>
    public override string ToString() => $"{Min:0.00} / {Median:0.00} / {Max:0.00} ms";
}

public static class Harness
{
    /// <summary>
    /// Steps <paramref name="frame"/> <paramref name="warmup"/> times untimed, then
    /// <paramref name="frames"/> times timed, on this thread. Allocation is measured on this thread.
    /// </summary>
    public static FrameFigures MeasureFrames(Action frame, int warmup, int frames)
    {
        for (int i = 0; i < warmup; i++) frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var times = new double[frames];
        var sw = new Stopwatch(); // made before the count starts: its 40 bytes are not the frame's
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(times);
        return new FrameFigures(times.Average(), times[(int)(frames * 0.95)], (double)bytes / frames, bytes);
    }
}

public static class Program
{
    public static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name)
            .ToList();
        var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name)).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine("unknown benchmark; known: " + string.Join(", ", all.Select(b => b.Name)));
            return 1;
        }
        Console.WriteLine($"Duskblade benchmarks on {Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}");
            b.Run(new BenchOptions());
        }
        return 0;
    }
}
