using System.Diagnostics;
using Duskblade.Engine.Storage;

namespace Duskblade.Bench;

/// <summary>
/// What one durable settings write costs on this machine's disk (every set is synced before it
/// returns), and a read, so the game knows what a save on the frame loop takes.
/// </summary>
public sealed class SettingsStoreBench : IBenchmark
{
    public string Name => "settings";

    public void Run(BenchOptions options)
    {
        string folder = Path.Combine(Path.GetTempPath(), "duskblade-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var store = SqliteSettingsStore.InFolder(folder);
            const int sets = 300;
            for (int i = 0; i < 20; i++) store.SetInt("warm" + i, i);
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < sets; i++) store.SetInt("CoinsGold", i);
            double setMs = sw.Elapsed.TotalMilliseconds / sets;
            sw.Restart();
            long sum = 0;
            for (int i = 0; i < sets * 10; i++) sum += store.GetInt("CoinsGold");
            double getMs = sw.Elapsed.TotalMilliseconds / (sets * 10);
            Console.WriteLine($"  SetInt (durable): {setMs:0.000} ms each; GetInt: {getMs:0.0000} ms each (in {folder}, checksum {sum})");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
