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

    /// <summary>
    /// Runs the game with a throwaway home folder: a run that forgot its --data-dir would write to
    /// the player's real data folder, so every run is checked to have left that home untouched.
    /// </summary>
    public static Result Run(IEnumerable<string> args, bool withDisplay = true, int timeoutSeconds = 120, bool unprivileged = false)
    {
        var home = Directory.CreateTempSubdirectory("duskblade-home-");
        try
        {
            using var p = Process.Start(StartInfo(args, home.FullName, withDisplay, unprivileged))!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutSeconds * 1000))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail($"the game did not exit within {timeoutSeconds} s");
            }
            var result = new Result(p.ExitCode, stdout.Result, stderr.Result);
            AssertHomeUntouched(home);
            return result;
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Runs the game until <paramref name="done"/> holds (checked twice a second), then stops it;
    /// false when the game exited or <paramref name="timeoutSeconds"/> passed first.
    /// </summary>
    public static bool RunUntil(IEnumerable<string> args, Func<bool> done, int timeoutSeconds)
    {
        var home = Directory.CreateTempSubdirectory("duskblade-home-");
        try
        {
            using var p = Process.Start(StartInfo(args, home.FullName, withDisplay: true, unprivileged: false))!;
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
                AssertHomeUntouched(home);
            }
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }

    /// <summary>The game's log as it stands now, read beside the running game (empty before it exists).</summary>
    public static string ReadLog(string logFile)
    {
        if (!File.Exists(logFile)) return "";
        using var stream = new FileStream(logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    private static void AssertHomeUntouched(DirectoryInfo home)
    {
        var touched = Directory.GetFileSystemEntries(home.FullName, "*", SearchOption.AllDirectories);
        Assert.True(touched.Length == 0, "the game wrote into the home folder (a run without --data-dir?): " + string.Join(", ", touched));
    }

    /// <summary>
    /// Starts the game and leaves it running; the caller reads its output and ends it. Its home is
    /// a throwaway folder too.
    /// <paramref name="unprivileged"/>: as a user without special rights (nobody, when the tests run
    /// as root, whom file permissions do not stop), so a read-only folder is read-only to it.
    /// </summary>
    public static Process Start(IEnumerable<string> args, bool withDisplay = true, bool unprivileged = false) =>
        Process.Start(StartInfo(args, Directory.CreateTempSubdirectory("duskblade-home-").FullName, withDisplay, unprivileged))!;

    private static ProcessStartInfo StartInfo(IEnumerable<string> args, string home, bool withDisplay, bool unprivileged)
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
        psi.Environment["HOME"] = home;
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share");
        // The runtime keeps its own caches under the home folder: point them elsewhere.
        psi.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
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
        return psi;
    }

    public static bool IsRoot => File.ReadLines("/proc/self/status").Any(l => l.StartsWith("Uid:", StringComparison.Ordinal) && l.Split('\t', StringSplitOptions.RemoveEmptyEntries)[1] == "0");
}
