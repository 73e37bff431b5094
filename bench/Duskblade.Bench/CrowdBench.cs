using System.Diagnostics;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Physics;
using Duskblade.Game.Enemies;

namespace Duskblade.Bench;

/// <summary>
/// The fight of <see cref="FightBench"/> in one 60×60 arena with ever more zombies (100 to
/// 10,000): how the simulation's cost grows as the crowd gets denser. A cost that grows with the
/// number of zombies, not its square, is what the broad phase is for.
/// </summary>
public sealed class CrowdBench : IBenchmark
{
    public string Name => "crowd";

    /// <summary>Fresh worlds per crowd size; the machine this runs on is shared, so each size is run several times.</summary>
    public const int Runs = 3;

    private const double WarmupSeconds = 4;

    public void Run(BenchOptions options)
    {
        double? previous = null;
        int previousCount = 0;
        // DUSKBLADE_CROWD=3000 (or "300,3000") measures only those sizes.
        var sizes = Environment.GetEnvironmentVariable("DUSKBLADE_CROWD") is { Length: > 0 } list
            ? list.Split(',').Select(int.Parse).ToArray()
            : new[] { 100, 300, 1000, 3000, 10000 };
        // The JIT compiles a method's optimised form only after it has run a while (and, with its
        // profile, a second time after that): an untimed crowd first, for a few seconds, so the
        // first size measured is the game's code and not the JIT's warm-up.
        var warm = Stopwatch.StartNew();
        using (Log.Capture())
        {
            var (untimed, _) = FightBench.Build(300, halfSize: 30f);
            while (warm.Elapsed.TotalSeconds < WarmupSeconds) untimed.Step(1f / 60f);
        }
        foreach (int n in sizes)
        {
            var means = new List<double>();
            var bytes = new List<double>();
            var pairs = new List<double>();
            int alive = 0;
            for (int run = 0; run < Runs; run++)
            {
                using var quiet = Log.Capture();
                var (world, _) = FightBench.Build(n, halfSize: 30f);
                int frames = int.TryParse(Environment.GetEnvironmentVariable("DUSKBLADE_CROWD_FRAMES"), out var f) ? f : n >= 3000 ? 300 : 600;
                var physics = world.GetSystem<PhysicsSystem>()!;
                long contacts = 0;
                int steps = 0;
                // The contacts each frame's last step took: how densely the crowd presses together.
                for (int w = 0; w < options.Warmup; w++) world.Step(1f / 60f);
                var figures = Harness.MeasureFrames(() =>
                {
                    world.Step(1f / 60f);
                    contacts += physics.ContactPairCount;
                    steps++;
                }, 0, frames);
                means.Add(figures.MeanMs);
                bytes.Add(figures.BytesPerFrame);
                pairs.Add((double)contacts / steps / n);
                alive = EnemyShared.Of(world).enemies.Count;
            }
            var ms = Spread.Of(means);
            string growth = previous is double p
                ? $"; median ×{ms.Median / p:0.0} for ×{(double)n / previousCount:0.0} zombies"
                : "";
            Console.WriteLine($"{n,6} zombies in 60×60: {ms.Format("0.00")} ms/frame (min / median / max of {Runs} runs), {Spread.Of(bytes).Median:0} B allocated/frame{growth} ({alive} alive, {Spread.Of(pairs).Median:0.00} contacts a zombie){LoadAverage()}");
            previous = ms.Median;
            previousCount = n;
        }
    }

    /// <summary>The machine's load over the last minute, where the system tells it: the figures mean little without it on a shared machine.</summary>
    private static string LoadAverage()
    {
        try
        {
            var text = File.ReadAllText("/proc/loadavg");
            return $", load average {text.Split(' ')[0]}";
        }
        catch (IOException) { return ""; }
        catch (UnauthorizedAccessException) { return ""; }
    }
}
