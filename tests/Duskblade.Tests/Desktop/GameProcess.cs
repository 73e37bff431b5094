using System.Diagnostics;

namespace Duskblade.Tests.Desktop;

/// <summary>Runs the built game executable (Duskblade.dll beside the tests) and collects what it said.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static string ExecutablePath
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Duskblade.dll");
            Assert.True(File.Exists(path), $"the game was not built next to the tests: {path}");
            return path;
        }
    }

    public static Result Run(IEnumerable<string> args, bool withDisplay = true, int timeoutSeconds = 120)
    {
        var psi = StartInfo(args, withDisplay);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit within {timeoutSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Runs the game until <paramref name="done"/> holds (checked twice a second), then stops it;
    /// false when the game exited or <paramref name="timeoutSeconds"/> passed first.
    /// </summary>
    public static bool RunUntil(IEnumerable<string> args, Func<bool> done, int timeoutSeconds)
    {
        using var p = Process.Start(StartInfo(args, withDisplay: true))!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        try
        {
            while (clock.Elapsed.TotalSeconds < timeoutSeconds)
            {
                if (done()) return true;
                if (p.WaitForExit(500)) return done();
            }
            return done();
        }
        finally
        {
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
        }
    }

    private static ProcessStartInfo StartInfo(IEnumerable<string> args, bool withDisplay)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(ExecutablePath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (!withDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        return psi;
    }
}
