using System.Diagnostics;

namespace Duskblade.Bench;

/// <summary>
/// Two ways of doing the same frame, timed in alternating blocks (A B A B …) so the machine's
/// drift (clock, caches, other load) falls on both alike. Before the first block both run
/// untimed, long enough for the JIT's optimised tier to replace the first quick code (it
/// recompiles what ran 30 times, after 100 ms of quiet, in the background): by default two
/// seconds each and at least 30 frames each.
/// </summary>
public static class Alternation
{
    public static (Spread A, Spread B) Run(Action setA, Action setB, Action frame, int blocks, int framesPerBlock, double warmupSeconds = 2.0)
    {
        foreach (var set in new[] { setA, setB })
        {
            set();
            var warm = Stopwatch.StartNew();
            for (int i = 0; i < 30 || warm.Elapsed.TotalSeconds < warmupSeconds; i++) frame();
        }
        var a = new List<double>();
        var b = new List<double>();
        var sw = new Stopwatch();
        for (int k = 0; k < blocks; k++)
        {
            // Which side goes first alternates too.
            bool aFirst = k % 2 == 0;
            for (int side = 0; side < 2; side++)
            {
                bool isA = (side == 0) == aFirst;
                (isA ? setA : setB)();
                frame(); // the first frame after a switch settles what the switch changed; untimed
                sw.Restart();
                for (int i = 0; i < framesPerBlock; i++) frame();
                sw.Stop();
                (isA ? a : b).Add(sw.Elapsed.TotalMilliseconds / framesPerBlock);
            }
        }
        setA();
        return (Spread.Of(a), Spread.Of(b));
    }

    /// <summary>The machine, for the figures' caption.</summary>
    public static string Machine()
    {
        string cpu = "unknown CPU";
        try
        {
            var line = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal));
            if (line != null) cpu = line[(line.IndexOf(':') + 1)..].Trim();
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return $"{cpu}, {Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}";
    }
}
