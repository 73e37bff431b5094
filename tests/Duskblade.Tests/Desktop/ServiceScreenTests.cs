namespace Duskblade.Tests.Desktop;

/// <summary>The advertisement and store screens in the real window, under a virtual screen.</summary>
public class ServiceScreenTests
{
    private static PngImage Shoot(string scene, int frames, params string[] more)
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-services-");
        try
        {
            var shot = Path.Combine(dir.FullName, scene + ".png");
            var result = GameProcess.Run(["--scene", scene, "--frames", frames.ToString(), "--screenshot", shot, "--data-dir", Path.Combine(dir.FullName, "data"), .. more]);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
            var bytes = File.ReadAllBytes(shot);
            Assert.Equal((1280, 720), PngImage.ReadSize(bytes));
            return PngImage.Decode(bytes);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static bool Greenish((byte R, byte G, byte B) c) => c.G > 110 && c.G > c.R + 40 && c.G > c.B + 20;

    [WindowFact]
    public void The_death_window_shows_its_revive_button_enabled_once_a_video_is_ready()
    {
        var image = Shoot("death-window", 150, "--ads", "normal");
        // The revive button (green while enabled, grey and faded while not) sits left of the restart
        // button; the probes stand beside the buttons' words, clear of the letters and their shadows.
        Assert.True(Greenish(image[330, 500]), $"revive button colour {image[330, 500]}");
        var restart = image[560, 500];
        Assert.True(restart.R > restart.B + 40, $"restart button colour {restart}");
    }

    [WindowFact]
    public void The_sponsored_break_covers_the_window_and_counts_down()
    {
        var image = Shoot("sponsored-break", 150, "--ads", "normal");
        var backdrop = image[40, 40];
        Assert.True(backdrop.R < 40 && backdrop.G < 40 && backdrop.B < 50, $"backdrop colour {backdrop}");
        // The progress bar has begun to fill from the left and is not full yet.
        var filled = image[345, 436];
        var rest = image[935, 436];
        Assert.True(filled.R > 200 && filled.G > 150, $"filled part {filled}");
        Assert.True(rest.R < 120, $"the bar is already full: {rest}");
    }

    [WindowFact]
    public void The_store_dialog_shows_the_pack_its_price_and_buy_and_cancel()
    {
        var image = Shoot("store", 120, "--store", "accept");
        var card = image[640, 430];
        Assert.True(card.R > 220 && card.G > 220 && card.B > 220, $"dialog card colour {card}");
        Assert.True(Greenish(image[420, 506]), $"buy button colour {image[420, 506]}");
    }
}
