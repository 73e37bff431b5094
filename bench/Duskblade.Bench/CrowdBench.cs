using Duskblade.Engine.Logging;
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

    public void Run(BenchOptions options)
    {
        double? previous = null;
        int previousCount = 0;
        foreach (int n in new[] { 100, 300, 1000, 3000, 10000 })
        {
            using var quiet = Log.Capture();
            var (world, _) = FightBench.Build(n, halfSize: 30f);
            int frames = n >= 3000 ? 300 : 600;
            var figures = Harness.MeasureFrames(() => world.Step(1f / 60f), options.Warmup, frames);
            string growth = previous is double p
                ? $"; ×{figures.MeanMs / p:0.0} for ×{(double)n / previousCount:0.0} zombies"
                : "";
            Console.WriteLine($"{n,6} zombies in 60×60: {figures}{growth} ({EnemyShared.Of(world).enemies.Count} alive)");
            previous = figures.MeanMs;
            previousCount = n;
        }
    }
}
