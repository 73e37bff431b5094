using System.Diagnostics;
using System.Globalization;

namespace Duskblade.Bench;

/// <summary>
/// From process start to the main menu's first frame on screen: the built game is started
/// several times (each with a fresh data folder, one untimed run first to warm the file cache),
/// and each run prints its start-up marks (see Duskblade.Desktop.StartupClock). Needs a display
/// (run it under xvfb-run on a machine without one). Goal: under 1.5 s to the first frame.
/// </summary>
public sealed class StartupBench : IBenchmark
{
    public string Name => "startup";

    private const int Runs = 7;
    private static readonly string[] Stages = ["main", "host", "scene", "window", "first-frame"];

    public void Run(BenchOptions options)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("startup: no display (DISPLAY is not set); run the benchmark under xvfb-run");
            return;
        }
        string? exe = FindGame();
        if (exe == null)
        {
            Console.WriteLine("startup: the built game was not found (build src/Duskblade.Desktop first)");
            return;
        }
        Console.WriteLine("game: " + exe);
        RunOnce(exe);
        var runs = new List<Dictionary<string, double>>();
        for (int i = 0; i < Runs; i++)
        {
            var marks = RunOnce(exe);
            if (marks == null) return;
            runs.Add(marks);
        }
        Console.WriteLine($"{"stage (ms since process start)",-34} {"min",8} {"median",8} {"max",8}");
        foreach (var stage in Stages)
        {
            var values = runs.Select(r => r[stage]).OrderBy(v => v).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Describe(stage),-34} {values[0],8:0} {values[values.Count / 2],8:0} {values[^1],8:0}"));
        }
        var first = runs.Select(r => r["first-frame"]).OrderBy(v => v).ToList();
        Console.WriteLine(first[first.Count / 2] < 1500 ? "goal met: median under 1.5 s" : "goal missed: median 1.5 s or more");
    }

    private static string Describe(string stage) => stage switch
    {
        "main" => "runtime up, Main entered",
        "host" => "settings, log, scenes, catalogues",
        "scene" => "main menu built",
        "window" => "window open",
        _ => "main menu's first frame drawn",
    };

    private static Dictionary<string, double>? RunOnce(string exe)
    {
        var data = Directory.CreateTempSubdirectory("duskblade-startup-");
        try
        {
            var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "--frames", "1", "--data-dir", data.FullName }) info.ArgumentList.Add(a);
            info.Environment["DUSKBLADE_STARTUP_MARKS"] = "1";
            using var p = Process.Start(info)!;
            var errors = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var marks = new Dictionary<string, double>(StringComparer.Ordinal);
            foreach (var line in output.Split('\n'))
            {
                var parts = line.Trim().Split(' ');
                if (parts.Length == 3 && parts[0] == "startup" && double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double ms))
                    marks[parts[1]] = ms;
            }
            if (Stages.All(marks.ContainsKey)) return marks;
            Console.WriteLine($"startup: the game printed no start-up marks (exit {p.ExitCode}): {errors.Result}");
            return null;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>The game's executable built in the same configuration as this benchmark, found from the repository root.</summary>
    private static string? FindGame()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Duskblade.slnx"))) dir = dir.Parent;
        if (dir == null) return null;
#if DEBUG
        const string configuration = "Debug";
#else
        const string configuration = "Release";
#endif
        var name = OperatingSystem.IsWindows() ? "Duskblade.exe" : "Duskblade";
        var path = Path.Combine(dir.FullName, "src", "Duskblade.Desktop", "bin", configuration, "net10.0", name);
        return File.Exists(path) ? path : null;
    }
}
