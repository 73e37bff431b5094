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

    public static Result Run(IEnumerable<string> args, bool withDisplay = true, int timeoutSeconds = 120, bool unprivileged = false)
    {
        using var p = Start(args, withDisplay, unprivileged);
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
    /// Starts the game and leaves it running; the caller reads its output and ends it.
    /// <paramref name="unprivileged"/>: as a user without special rights (nobody, when the tests run
    /// as root, whom file permissions do not stop), so a read-only folder is read-only to it.
    /// </summary>
    public static Process Start(IEnumerable<string> args, bool withDisplay = true, bool unprivileged = false)
    {
        bool drop = unprivileged && IsRoot;
        var psi = new ProcessStartInfo(drop ? "setpriv" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (drop)
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet" }) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(ExecutablePath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (!withDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        else if (drop && !OperatingSystem.IsWindows() && Environment.GetEnvironmentVariable("XAUTHORITY") is { Length: > 0 } cookie && File.Exists(cookie))
        {
            // The virtual screen's cookie is root's own file: the other user gets a copy it may read.
            string copy = Path.Combine(Path.GetTempPath(), $"duskblade-xauth-{Environment.ProcessId}");
            File.Copy(cookie, copy, overwrite: true);
            File.SetUnixFileMode(copy, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            psi.Environment["XAUTHORITY"] = copy;
        }
        return Process.Start(psi)!;
    }

    public static bool IsRoot => File.ReadLines("/proc/self/status").Any(l => l.StartsWith("Uid:", StringComparison.Ordinal) && l.Split('\t', StringSplitOptions.RemoveEmptyEntries)[1] == "0");
}
