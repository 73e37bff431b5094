namespace Duskblade.Engine.Storage;

/// <summary>
/// The player's data folder, where settings.db and duskblade.log live:
/// <c>--data-dir DIR</c> when given; otherwise <c>$XDG_DATA_HOME/duskblade</c>, or
/// <c>~/.local/share/duskblade</c> when XDG_DATA_HOME is unset (or not an absolute path, which the
/// XDG rules say to ignore); on Windows and macOS the platform's local application data folder
/// plus "Duskblade".
/// </summary>
public static class DataFolder
{
    public const string Option = "--data-dir";

    /// <summary>
    /// The value of <c>--data-dir DIR</c> (or <c>--data-dir=DIR</c>) in the command line, or null
    /// when absent. Throws <see cref="ArgumentException"/> with a message for the player when the
    /// option has no folder after it.
    /// </summary>
    public static string? FromCommandLine(IReadOnlyList<string> args)
    {
        string? found = null;
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a == Option)
            {
                if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{Option} needs a folder, for example {Option} ~/duskblade-data");
                found = args[++i];
            }
            else if (a.StartsWith(Option + "=", StringComparison.Ordinal))
            {
                found = a[(Option.Length + 1)..];
                if (found.Length == 0) throw new ArgumentException($"{Option} needs a folder, for example {Option} ~/duskblade-data");
            }
        }
        return found;
    }

    /// <summary>
    /// Resolves the data folder (the given one, or the platform default), creates it and returns
    /// its full path. Creating it may throw <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/>; the host reports that to the player.
    /// </summary>
    public static string Resolve(string? explicitFolder = null)
    {
        string folder = string.IsNullOrEmpty(explicitFolder)
            ? Default(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            : ExpandHome(explicitFolder, Environment.GetEnvironmentVariable);
        folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Resolves the folder from a command line (see <see cref="FromCommandLine"/>) and creates it.</summary>
    public static string Resolve(IReadOnlyList<string> args) => Resolve(FromCommandLine(args));

    /// <summary>The default folder, from the environment; split out so tests can feed the environment.</summary>
    public static string Default(Func<string, string?> environment, bool usePlatformAppData)
    {
        if (usePlatformAppData)
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Duskblade");
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "duskblade");
        return Path.Combine(Home(environment), ".local", "share", "duskblade");
    }

    private static string Home(Func<string, string?> environment)
    {
        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return home;
    }

    /// <summary>A leading "~/" means the home folder, as a shell would have expanded it.</summary>
    private static string ExpandHome(string path, Func<string, string?> environment) =>
        path == "~" ? Home(environment)
        : path.StartsWith("~/", StringComparison.Ordinal) ? Path.Combine(Home(environment), path[2..])
        : path;
}
