/*
 * Turns the command line into an immutable settings record, or into a one-line error. Parse walks
 * the arguments once, left to right, replacing the record with a changed copy for each option it
 * accepts, and stops at the first mistake. Program.Main prints the error with Usage and exits with
 * 2; otherwise it acts on Help, then InspectSave, and only then builds the game host from the
 * record. Nothing here touches files or the window, so paths and scene names are passed on
 * unchecked.
 */
using System.Globalization;

namespace Duskblade.Desktop;

/// <summary>The command line of the game.</summary>
public sealed record HostOptions
{
    public bool Headless { get; init; }
    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? Scene { get; init; }
    public string? DataDir { get; init; }
    /// <summary>
    /// Null means no seed was given, which keeps an explicit 0 or a negative number distinct from
    /// it.
    /// </summary>
    public int? Seed { get; init; }
    public string? CloudDir { get; init; }
    /// <summary>
    /// Main handles this before it creates the host, so it wins when --export-save is given too.
    /// </summary>
    public string? InspectSave { get; init; }
    public string? ExportSave { get; init; }
    public bool Autoplay { get; init; }
    public bool Help { get; init; }
    /// <summary>How advertisements are served (--ads); null leaves it to the setting and the default.</summary>
    public Game.Platform.AdsMode? Ads { get; init; }
    /// <summary>How the stand-in store answers (--store).</summary>
    public Game.Platform.StoreMode Store { get; init; }

    /// <summary>
    /// Built at run time because the location count is formatted into it, so it cannot be a const.
    /// The option list is plain text: a new case in Parse must be added here by hand.
    /// </summary>
    public static readonly string Usage =
        "usage: Duskblade [--headless] [--frames N] [--screenshot FILE] [--scene NAME] [--data-dir DIR] [--seed N]\n" +
        "                 [--autoplay] [--cloud-dir DIR] [--inspect-save FILE] [--export-save FILE]\n" +
        "                 [--ads normal|instant|none] [--store accept|decline|unavailable] [--help]\n" +
        "  --headless         run without a window or sound, stepping frames of 1/60 s\n" +
        "  --frames N         run N frames, then exit\n" +
        "  --screenshot FILE  save the last frame as a PNG (needs the window)\n" +
        "  --scene NAME       start in the named scene instead of the main menu: MainMenu, a location by its number (1 to " +
        Game.Scenes.Locations.LocationBuilder.LocationCount.ToString(CultureInfo.InvariantCulture) + "),\n" +
        "                     or Sandbox, arena, economy-demo, death-window, sponsored-break, store,\n" +
        "                     settings, privacy, rating, credits, menu-main, menu-loading, pause-menu\n" +
        "  --autoplay         the heroine fights by herself (demos, headless runs)\n" +
        "  --data-dir DIR     keep settings and logs in DIR instead of the user's data folder\n" +
        "  --seed N           seed the game's random numbers\n" +
        "  --cloud-dir DIR    keep the cloud copy of the progress in DIR (a synced folder carries it between machines)\n" +
        "  --inspect-save FILE  print a cloud save file's contents as JSON and exit\n" +
        "  --export-save FILE   write this device's progress as a cloud save file and exit\n" +
        "  --ads MODE         advertisements: normal (a sponsored break with a countdown), instant\n" +
        "                     (every video watched at once; the default headless) or none (never a video)\n" +
        "  --store MODE       the stand-in store: accept (Buy pays), decline (the payment is declined)\n" +
        "                     or unavailable (the store cannot be reached)\n" +
        "  --help             show this text";

    /// <summary>Reads the arguments; on a mistake returns null and a one-line message in <paramref name="error"/>.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Stays null on success; each path that returns null sets it first, and Main relies on
        // that pairing.
        error = null;
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument as the option's value and moves the loop's own index past
            // it, so it is not read again as an option. At the end of the list, or before
            // something starting with "--", it returns null and leaves the index alone. A single
            // dash passes: "--seed -5" yields "-5".
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--frames":
                {
                    var v = Value();
                    // NumberStyles.None admits digits only, so "-5", "+5" and " 5" fail here, as
                    // do 0 and numbers too large for an int.
                    if (v == null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    {
                        error = $"--frames needs a whole number of frames of at least 1{(v == null ? "" : $", not '{v}'")}";
                        return null;
                    }
                    o = o with { Frames = n };
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (v == null || !int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                    {
                        error = $"--seed needs a whole number{(v == null ? "" : $", not '{v}'")}";
                        return null;
                    }
                    o = o with { Seed = n };
                    break;
                }
                case "--screenshot" or "--scene" or "--data-dir" or "--cloud-dir" or "--inspect-save" or "--export-save":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = $"{a} needs a value";
                        return null;
                    }
                    // The default arm stands for --data-dir. An option added to the case label
                    // above without an arm of its own would silently overwrite DataDir.
                    o = a switch
                    {
                        "--screenshot" => o with { Screenshot = v },
                        "--scene" => o with { Scene = v },
                        "--cloud-dir" => o with { CloudDir = v },
                        "--inspect-save" => o with { InspectSave = v },
                        "--export-save" => o with { ExportSave = v },
                        _ => o with { DataDir = v },
                    };
                    break;
                }
                case "--ads":
                {
                    var v = Value();
                    if (!Game.Platform.AdMediation.TryParseMode(v, out var mode))
                    {
                        error = $"--ads needs normal, instant or none{(v == null ? "" : $", not '{v}'")}";
                        return null;
                    }
                    o = o with { Ads = mode };
                    break;
                }
                case "--store":
                {
                    var v = Value();
                    if (!Game.Platform.DesktopStore.TryParseMode(v, out var mode))
                    {
                        error = $"--store needs accept, decline or unavailable{(v == null ? "" : $", not '{v}'")}";
                        return null;
                    }
                    o = o with { Store = mode };
                    break;
                }
                // Also reached by a stray value, as the 5 in "--headless 5", by "--frames=10",
                // since values must be separate arguments, and by other letter case, as in
                // "--Seed".
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        // Checked after the loop so that the two options conflict in either order.
        if (o.Headless && o.Screenshot != null)
        {
            error = "--screenshot needs the window; leave out --headless";
            return null;
        }
        return o;
    }
}
