using System.Diagnostics;
using Duskblade.Engine.Logging;

namespace Duskblade.Game.Platform;

/// <summary>
/// Starts a program with a list of arguments. The real one starts the desktop's opener; tests
/// hand in a recorder and read back exactly what would have been started.
/// </summary>
public interface IOpener
{
    /// <summary>Starts <paramref name="program"/> with <paramref name="arguments"/>; false when it could not be started.</summary>
    bool Start(string program, IReadOnlyList<string> arguments);
}

/// <summary>
/// Opens web pages and mail links with the desktop's own handler: xdg-open on Linux, open on
/// macOS, the URL protocol handler of the Windows shell. The link is always one argument of an
/// argument list and no shell ever reads it, so nothing in a link can turn into a command.
/// </summary>
public sealed class LinkOpener
{
    private readonly IOpener opener;

    public LinkOpener(IOpener opener) => this.opener = opener;

    /// <summary>The program and the arguments that open <paramref name="url"/> on this operating system.</summary>
    public static (string Program, string[] Arguments) CommandFor(string url)
    {
        if (OperatingSystem.IsWindows()) return ("rundll32.exe", ["url.dll,FileProtocolHandler", url]);
        if (OperatingSystem.IsMacOS()) return ("open", [url]);
        return ("xdg-open", [url]);
    }

    /// <summary>
    /// Opens an https: or mailto: link; anything else is refused with a log line and opens
    /// nothing. False when refused or when the opener could not be started.
    /// </summary>
    public bool Open(string? url)
    {
        if (!LinkRules.IsAllowed(url, out string why))
        {
            Log.Warning($"Refused to open the link '{LinkRules.Printable(url)}': {why}");
            return false;
        }
        var (program, arguments) = CommandFor(url!);
        if (opener.Start(program, arguments)) return true;
        Log.Warning($"The link '{url}' could not be opened ({program} did not start)");
        return false;
    }
}

/// <summary>Which links the game hands to the desktop: web pages over https and mail links, nothing else.</summary>
public static class LinkRules
{
    public static bool IsAllowed(string? url, out string why)
    {
        if (string.IsNullOrWhiteSpace(url)) { why = "the link is empty"; return false; }
        // A leading '-' would reach the opener as one of its own options.
        if (url[0] == '-') { why = "a link may not start with '-'"; return false; }
        foreach (char c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) { why = "the link holds blanks or control characters"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { why = "not a link"; return false; }
        if (uri.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(uri.Host)) { why = ""; return true; }
        if (uri.Scheme == Uri.UriSchemeMailto && url.Length > "mailto:".Length) { why = ""; return true; }
        why = $"only https: and mailto: links are opened, not {uri.Scheme}:";
        return false;
    }

    /// <summary>The link as it may go into a log line (control characters shown as '?').</summary>
    public static string Printable(string? url) =>
        url == null ? "" : new string(url.Select(c => char.IsControl(c) ? '?' : c).ToArray());
}

/// <summary>The opener of a real desktop: starts the program directly, never through a shell.</summary>
public sealed class ProcessOpener : IOpener
{
    public bool Start(string program, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"{program} could not be started: {e.Message}");
            return false;
        }
    }
}

/// <summary>
/// The opener of runs nobody watches (headless, the automatic player): it logs what it would
/// have opened and opens nothing.
/// </summary>
public sealed class LoggingOpener : IOpener
{
    public bool Start(string program, IReadOnlyList<string> arguments)
    {
        Log.Info($"Would open: {program} {string.Join(' ', arguments)}");
        return true;
    }
}
