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
        using var p = Start(args, withDisplay);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit within {timeoutSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the game and leaves it running; the caller reads its output and ends it.</summary>
    public static Process Start(IEnumerable<string> args, bool withDisplay = true)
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
        return Process.Start(psi)!;
    }
}
