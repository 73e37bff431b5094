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
        Assert.Equal(expected, DataFolder.Default(k => env.GetValueOrDefault(k), usePlatformAppData: false));
    }

    [Fact]
    public void Resolving_creates_the_folder()
    {
        using var temp = new TempFolder();
        string wanted = Path.Combine(temp.Path, "nested", "data");
        Assert.Equal(wanted, DataFolder.Resolve(["--data-dir", wanted]));
        Assert.True(Directory.Exists(wanted));
    }
}

[Collection("Platform log")]
public class PlatformLogTests
{
    [Fact]
    public void The_desktop_log_writes_every_kind_of_line_to_the_log_file_of_the_data_folder()
    {
        using var temp = new TempFolder();
        string marker = Guid.NewGuid().ToString("N");
        using (PlatformLog.InstallDesktop(temp.Path))
        {
            Log.Info("plain " + marker);
            Log.Warning("warn " + marker);
            Log.Error("error " + marker);
        }
        Log.Info("after " + marker);
        var lines = File.ReadAllLines(temp.File("duskblade.log")).Where(l => l.Contains(marker)).ToList();
        Assert.Equal(3, lines.Count);
        Assert.EndsWith("      plain " + marker, lines[0]);
        Assert.Contains(" WARN  warn " + marker, lines[1]);
        Assert.Contains(" ERROR error " + marker, lines[2]);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_leaves_the_console_and_a_warning()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.File("duskblade.log")); // a folder in the way
        using var cap = Log.Capture();
        using (PlatformLog.InstallDesktop(temp.Path)) { }
        Assert.Contains(cap.Lines, l => l.Kind == LogKind.Warning && l.Text.Contains("logging to the console only"));
    }
}
