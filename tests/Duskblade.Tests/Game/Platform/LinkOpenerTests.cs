/*
 * Checks which links LinkOpener lets through and how it hands them to an IOpener. Most tests give
 * it a RecordingOpener, which notes each program with its arguments and starts nothing, so the
 * result is read from Open's return value, the recorded starts and the captured log. The last test
 * leaves LinkOpener out and runs ProcessOpener itself on Linux, to show that arguments reach a
 * program as plain text.
 */
using Duskblade.Engine.Logging;
using Duskblade.Game.Platform;

namespace Duskblade.Tests.Game.Platform;

public class LinkOpenerTests
{
    /// <summary>
    /// Each row breaks a rule: another scheme, a leading dash that a program could take for an
    /// option, plain http, a space or line break inside an https address, a mailto with no address,
    /// or no text at all.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("-https://duskblade.game")]
    [InlineData("--help")]
    [InlineData("market://details?id=com.duskblade.game")]
    [InlineData("http://duskblade.game/privacy")]
    [InlineData("https://duskblade.game/a b")]
    [InlineData("https://duskblade.game/\nrm")]
    [InlineData("mailto:")]
    [InlineData("")]
    [InlineData(null)]
    public void A_link_that_is_not_https_or_mailto_is_refused_with_a_log_line_and_opens_nothing(string? url)
    {
        var recorder = new RecordingOpener();
        using var log = Log.Capture();

        Assert.False(new LinkOpener(recorder).Open(url));

        Assert.Empty(recorder.Started);
        Assert.Contains(log.Lines, l => l.Kind == LogKind.Warning && l.Text.StartsWith("Refused to open the link", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("https://duskblade.game/privacy")]
    [InlineData("https://play.google.com/store/apps/details?id=com.duskblade.game")]
    [InlineData("mailto:support@duskblade.game?subject=Duskblade%200.1.0")]
    [InlineData("https://duskblade.game/x;$(touch%20pwned)&&echo")]
    public void An_allowed_link_is_one_argument_of_the_desktop_opener_never_a_shell_command(string url)
    {
        var recorder = new RecordingOpener();

        Assert.True(new LinkOpener(recorder).Open(url));

        var (program, arguments) = Assert.Single(recorder.Started);
        // Windows needs a fixed argument before the link; elsewhere the link is the whole list.
        if (OperatingSystem.IsWindows())
        {
            Assert.Equal("rundll32.exe", program);
            Assert.Equal(["url.dll,FileProtocolHandler", url], arguments);
        }
        else
        {
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", program);
            Assert.Equal([url], arguments);
        }
        string[] shells = ["sh", "bash", "cmd", "cmd.exe", "powershell", "pwsh", "/bin/sh"];
        Assert.DoesNotContain(program, shells);
    }

    [Fact]
    public void An_opener_that_cannot_start_reports_failure()
    {
        var recorder = new RecordingOpener { Succeeds = false };
        using var log = Log.Capture();
        Assert.False(new LinkOpener(recorder).Open("https://duskblade.game"));
        Assert.Contains(log.Lines, l => l.Text.Contains("could not be opened", StringComparison.Ordinal));
    }

    [Fact]
    public void The_real_opener_hands_arguments_to_the_program_without_a_shell()
    {
        // Without Linux and /bin/true the test ends here and passes.
        if (!OperatingSystem.IsLinux() || !File.Exists("/bin/true")) return;
        var marker = Path.Combine(Path.GetTempPath(), "duskblade-opener-" + Guid.NewGuid().ToString("N"));
        // Through a shell, this argument would run touch; started directly, it is just text.
        Assert.True(new ProcessOpener().Start("/bin/true", ["$(touch " + marker + ")", "; touch " + marker]));
        // A started command runs beside the test, so the marker's absence means something only
        // after a short wait.
        Thread.Sleep(200);
        Assert.False(File.Exists(marker));
    }
}
