/*
 * Checks how HostOptions.Parse turns a command line into options and how Program.Main turns a bad
 * one into an exit code. The first two tests call the parser alone: good input gives options and a
 * null error, bad input gives null and one message. The last test runs the entry point inside the
 * test process, which is why the class joins the collection that is not run in parallel. That test
 * gives the game a temporary data folder and reads the log from it afterwards.
 */
using Duskblade.Desktop;

namespace Duskblade.Tests.Desktop;

[Collection(InProcessGameCollection.Name)]
public class HostOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The folder with a space is one array element, so it must come back whole, and "-4" must
        // be taken as the value of --seed although it starts with a dash.
        var o = HostOptions.Parse(["--headless", "--frames", "12", "--scene", "Sandbox", "--data-dir", "/tmp/x y", "--seed", "-4"], out var error);
        Assert.Null(error);
        Assert.Equal(new HostOptions { Headless = true, Frames = 12, Scene = "Sandbox", DataDir = "/tmp/x y", Seed = -4 }, o);
        Assert.Equal("a.png", HostOptions.Parse(["--screenshot", "a.png"], out _)!.Screenshot);
        Assert.True(HostOptions.Parse(["--help"], out _)!.Help);
        // An empty command line is valid: it gives the default options, not null.
        Assert.Equal(new HostOptions(), HostOptions.Parse([], out _));
        Assert.Equal(new HostOptions { CloudDir = "c", InspectSave = "i.blob", ExportSave = "e.blob" },
            HostOptions.Parse(["--cloud-dir", "c", "--inspect-save", "i.blob", "--export-save", "e.blob"], out _));
    }

    /// <summary>
    /// The first value is the expected message and the rest become args. "--scene", "--headless"
    /// shows that a following option does not count as a value.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("--frames needs a whole number of frames of at least 1, not 'ten'", "--frames", "ten")]
    [InlineData("--frames needs a whole number of frames of at least 1, not '0'", "--frames", "0")]
    [InlineData("--frames needs a whole number of frames of at least 1, not '-3'", "--frames", "-3")]
    [InlineData("--frames needs a whole number of frames of at least 1", "--frames")]
    [InlineData("--seed needs a whole number, not '1.5'", "--seed", "1.5")]
    [InlineData("--scene needs a value", "--scene", "--headless")]
    [InlineData("--data-dir needs a value", "--data-dir")]
    [InlineData("--inspect-save needs a value", "--inspect-save")]
    [InlineData("--screenshot needs the window; leave out --headless", "--headless", "--screenshot", "a.png")]
    public void A_bad_command_line_gets_one_clear_line(string message, params string[] args)
    {
        Assert.Null(HostOptions.Parse(args, out var error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void A_bad_option_exits_with_code_2_and_an_unknown_scene_with_code_1()
    {
        Assert.Equal(2, Program.Main(["--frames", "many"]));
        var dir = Directory.CreateTempSubdirectory("duskblade-options-");
        try
        {
            // The options parse here, so the failure comes later, when the scene is looked up:
            // code 1 instead of 2.
            Assert.Equal(1, Program.Main(["--headless", "--frames", "1", "--scene", "Nowhere", "--data-dir", dir.FullName]));
            var log = File.ReadAllText(Path.Combine(dir.FullName, "duskblade.log"));
            Assert.Contains("no scene named 'Nowhere'", log);
            // The locations by number, then the other scenes.
            var locations = "(known: " + string.Join(", ", Enumerable.Range(1, 40)) + ", ";
            Assert.Contains(locations, log);
            // Searching only behind the numbers "1, 2, ... 40, " proves that the named scenes are
            // listed after them.
            var others = log[(log.IndexOf(locations, StringComparison.Ordinal) + locations.Length)..];
            foreach (var scene in new[] { "Sandbox", "arena", "economy-demo" }) Assert.Contains(scene, others);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
        Assert.Equal(0, Program.Main(["--help"]));
        Assert.Contains("a location by its number (1 to 40)", HostOptions.Usage);
    }
}
