/*
 * Checks where the game keeps its data and what it writes to the log there. DataFolderTests covers
 * the choice of folder: the command-line option first, otherwise a default taken from environment
 * values. PlatformLogTests installs the desktop log on a temporary folder, writes through the
 * static Log and reads duskblade.log back, mostly after the log has been disposed. It also covers
 * the line format, the fixed-size LineWriter and log files that cannot be written.
 */
using System.Globalization;
using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Storage;

namespace Duskblade.Tests.Engine.Storage;

public class DataFolderTests
{
    [Theory]
    [InlineData(new[] { "--headless", "--data-dir", "/tmp/a b", "--frames", "3" }, "/tmp/a b")]
    [InlineData(new[] { "--data-dir=/srv/saves" }, "/srv/saves")]
    [InlineData(new[] { "--headless" }, null)]
    [InlineData(new string[0], null)]
    public void The_data_dir_option_is_read_from_the_command_line(string[] args, string? expected)
    {
        Assert.Equal(expected, DataFolder.FromCommandLine(args));
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir --headless")]
    [InlineData("--frames 3 --data-dir=")]
    public void A_data_dir_option_without_a_folder_is_refused_with_a_message(string commandLine)
    {
        // Splitting gives three ways to lack a folder: nothing after the option, another option
        // where the folder should be, and an empty value after the equals sign. The next option
        // must not be taken as a folder name.
        var e = Assert.Throws<ArgumentException>(() => DataFolder.FromCommandLine(commandLine.Split(' ')));
        Assert.Contains("--data-dir needs a folder", e.Message);
    }

    [Theory]
    [InlineData("/home/ayla/.data", "/home/ayla", "/home/ayla/.data/duskblade")]
    [InlineData(null, "/home/ayla", "/home/ayla/.local/share/duskblade")]
    [InlineData("", "/home/ayla", "/home/ayla/.local/share/duskblade")]
    [InlineData("relative/data", "/home/ayla", "/home/ayla/.local/share/duskblade")]
    public void On_linux_the_default_follows_xdg_data_home_then_the_home_folder(string? xdg, string home, string expected)
    {
        if (OperatingSystem.IsWindows()) return; // path separators differ; the rule is the same
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // The lookup is passed in, so the test does not depend on the real environment. An
        // XDG_DATA_HOME that is null, empty or relative falls back to .local/share under the home
        // folder.
        Assert.Equal(expected, DataFolder.Default(k => env.GetValueOrDefault(k), usePlatformAppData: false));
    }

    [Fact]
    public void Resolving_creates_the_folder()
    {
        using var temp = new TempFolder();
        string wanted = Path.Combine(temp.Path, "nested", "data");
        // Neither "nested" nor "data" exists yet, so Resolve has to create the parent folder as
        // well.
        Assert.Equal(wanted, DataFolder.Resolve(["--data-dir", wanted]));
        Assert.True(Directory.Exists(wanted));
    }
}

/// <summary>
/// The log is installed for the whole process through the static Log. Tests of one xUnit collection
/// do not run side by side, which keeps these from writing into each other's files.
/// </summary>
[Collection("Platform log")]
public class PlatformLogTests
{
    [Fact]
    public void The_desktop_log_writes_every_kind_of_line_to_the_log_file_of_the_data_folder()
    {
        using var temp = new TempFolder();
        // A fresh marker picks out this test's lines from anything else that reaches the log
        // meanwhile.
        string marker = Guid.NewGuid().ToString("N");
        using (PlatformLog.InstallDesktop(temp.Path))
        {
            Log.Info("plain " + marker);
            Log.Warning("warn " + marker);
            Log.Error("error " + marker);
        }
        // Written after the log was disposed, so it must not reach the file: the count below stays
        // at 3.
        Log.Info("after " + marker);
        var lines = File.ReadAllLines(temp.File("duskblade.log")).Where(l => l.Contains(marker)).ToList();
        Assert.Equal(3, lines.Count);
        // Info lines have blanks where the other kinds have their word, so the texts of all three
        // kinds start in the same column.
        Assert.EndsWith("      plain " + marker, lines[0]);
        Assert.Contains(" WARN  warn " + marker, lines[1]);
        Assert.Contains(" ERROR error " + marker, lines[2]);
    }

    [Fact]
    public void A_line_written_from_characters_reads_in_the_file_as_the_same_line_from_a_string()
    {
        using var temp = new TempFolder();
        string marker = Guid.NewGuid().ToString("N");
        // The three texts try a plain line, one of more than 900 characters, and one with a line
        // break that has to be escaped.
        string[] texts = ["FOR MOB: 12.5 " + marker, "long " + marker + new string('y', 900), "broken\nline " + marker];
        using (PlatformLog.InstallDesktop(temp.Path))
            foreach (var text in texts)
            {
                Log.Info(text);
                Log.Info(text.AsSpan());
            }
        var lines = File.ReadAllLines(temp.File("duskblade.log")).Where(l => l.Contains(marker)).ToList();
        Assert.Equal(6, lines.Count);
        for (int i = 0; i < texts.Length; i++)
        {
            // The same after the time stamp (23 characters), and on one line each.
            Assert.Equal(lines[2 * i][23..], lines[2 * i + 1][23..]);
            Assert.EndsWith(LogText.OneLine(texts[i]), lines[2 * i + 1]);
        }
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}       FOR MOB", lines[1]);
    }

    [Theory]
    [InlineData(48, "MOB EXP: 123 1.5")]
    [InlineData(14, "MOB EXP: 123 ")] // the multiplier does not fit whole: the line ends before it
    [InlineData(11, "MOB EXP: ")]     // nor the count, and nothing after it is written either
    public void A_line_put_together_on_the_stack_reads_in_the_invariant_culture_and_stops_at_its_room(int room, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE"); // a decimal comma
        try
        {
            // "MOB EXP: " takes 9 characters, "123" brings it to 12 and the space to 13. With room
            // for 14, one is left, too few for "1.5". With room for 11, "123" does not fit, and
            // the space after it is dropped as well although 2 characters are free.
            var line = new LineWriter(stackalloc char[room]);
            line.Add("MOB EXP: ");
            line.Add(123);
            line.Add(" ");
            line.Add(1.5f);
            Assert.Equal(expected, line.Text.ToString());
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_leaves_the_console_and_a_warning()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.File("duskblade.log")); // a folder in the way
        // Capturing starts before the log is installed, because the warning is raised during the
        // installation itself.
        using var cap = Log.Capture();
        using (PlatformLog.InstallDesktop(temp.Path)) { }
        Assert.Contains(cap.Lines, l => l.Kind == LogKind.Warning && l.Text.Contains("logging to the console only"));
    }

    [Fact]
    public void A_log_file_on_a_full_disk_never_stops_the_game_while_running_or_at_exit()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/full")) return; // the full device is Linux's
        using var temp = new TempFolder();
        // Opening this device works but every write to it fails for lack of space, so the errors
        // come while logging or flushing and not at the start.
        File.CreateSymbolicLink(temp.File("duskblade.log"), "/dev/full");
        var log = PlatformLog.InstallDesktop(temp.Path);
        using var cap = Log.Capture();
        for (int i = 0; i < 50; i++) Log.Info("line " + i + " " + new string('x', 200));
        Log.Error("the last words");
        // Disposed by hand inside the test, so that an exception from the last flush would fail
        // it.
        log.Dispose();
        // 50 info lines and the final error. The failing file must neither swallow a line nor add
        // one of its own to the capture.
        Assert.Equal(51, cap.Lines.Count);
    }

    [Fact]
    public void A_text_with_line_breaks_and_control_characters_stays_on_its_own_line_in_the_log()
    {
        using var temp = new TempFolder();
        string marker = Guid.NewGuid().ToString("N");
        // The text imitates a complete log entry after a line break, and adds a carriage return,
        // an escape character, a tab and the Unicode line separator.
        string forged = "Heroine\n" + marker + "\n2026-01-01 00:00:00.000 ERROR forged\r\u001b[31m\t\u2028end";
        using (PlatformLog.InstallDesktop(temp.Path)) Log.Warning(forged);
        var lines = File.ReadAllLines(temp.File("duskblade.log"));
        var line = Assert.Single(lines, l => l.Contains(marker));
        // Every break and control character appears as a written-out escape, so the whole text
        // stays behind its own WARN stamp and no line of the file starts with the imitated date.
        Assert.EndsWith(" WARN  Heroine\\n" + marker + "\\n2026-01-01 00:00:00.000 ERROR forged\\r\\u001b[31m\\t\\u2028end", line);
        Assert.DoesNotContain(lines, l => l.StartsWith("2026-01-01"));
    }
}

