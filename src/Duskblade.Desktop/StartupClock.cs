using System.Diagnostics;
using System.Globalization;

namespace Duskblade.Desktop;

/// <summary>
/// Marks of how long the game took to come up, counted from the start of the process (runtime
/// start-up included). With the environment variable DUSKBLADE_STARTUP_MARKS set, the marks are
/// printed once the first frame is on screen, one "startup NAME MS" line each (the start-up
/// benchmark reads them); otherwise nothing is printed.
/// </summary>
public static class StartupClock
{
    public const string EnvironmentVariable = "DUSKBLADE_STARTUP_MARKS";

    private static readonly List<(string Name, double Ms)> marks = new();
    private static bool printed;

    /// <summary>Notes the moment <paramref name="name"/> was reached, the first time only.</summary>
    public static void Mark(string name)
    {
        if (printed || marks.Exists(m => m.Name == name)) return;
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        marks.Add((name, since.TotalMilliseconds));
    }

    /// <summary>The first frame has been drawn: prints the marks when asked to.</summary>
    public static void FirstFrameDrawn()
    {
        if (printed) return;
        Mark("first-frame");
        printed = true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable))) return;
        foreach (var (name, ms) in marks)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup {name} {ms:0.0}"));
    }
}
