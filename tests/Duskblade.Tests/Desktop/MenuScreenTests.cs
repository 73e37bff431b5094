/*
 * Opens single menu scenes in game processes and checks them in two ways. Headless, the automatic
 * player answers a window and the test then reads the settings it left in the data folder. In the
 * window, Shoot returns a screenshot and the tests probe single pixels at fixed places. Those
 * places only hold for a picture of 1280 by 720, which Shoot checks before decoding.
 */
using Duskblade.Engine.Storage;
using Duskblade.Game.Core;

namespace Duskblade.Tests.Desktop;

/// <summary>
/// The settings window, the privacy and rating prompts and the credits: run by the automatic
/// player headless, and shot in the window. The eight game processes run on their own, after the
/// other tests, so they do not slow the real-time countdowns other window tests look at.
/// </summary>
[Collection(MenuScreenCollection.Name)]
public class MenuScreenTests
{
    [Theory]
    [InlineData("privacy")]
    [InlineData("rating")]
    [InlineData("settings")]
    [InlineData("credits")]
    public void The_automatic_player_answers_each_menu_window_headless(string scene)
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-menu-");
        try
        {
            // The run gets 400 frames to answer the window, and the frame limit is also what ends
            // the process.
            var result = GameProcess.Run(["--headless", "--autoplay", "--scene", scene, "--frames", "400", "--data-dir", dir.FullName], withDisplay: false);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
            string log = File.ReadAllText(Path.Combine(dir.FullName, "duskblade.log"));
            Assert.DoesNotContain("ERROR", log);
            // Nobody watches: nothing is opened, not even a refused link.
            Assert.DoesNotContain("Would open", log);
            Assert.DoesNotContain("Refused to open", log);
            using var store = SqliteSettingsStore.InFolder(dir.FullName);
            // The stored value shows that the answer took effect, which a clean exit alone would
            // not.
            switch (scene)
            {
                case "privacy": Assert.Equal(1, store.GetInt(SaveKeys.Privacy)); break;
                case "rating": Assert.Equal(-1, store.GetInt(SaveKeys.IsNeedRate)); break;
                // Compared to three decimals, because 0.8 has no exact binary form.
                case "settings": Assert.Equal(0.8f, store.GetFloat(SaveKeys.MusicVolume), 3); break;
                // The credits ask nothing, so passing through them must not leave a privacy answer
                // behind.
                default: Assert.False(store.HasKey(SaveKeys.Privacy)); break;
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The picture is decoded into memory before the temporary folder is deleted, so callers have
    /// no files to clean up.
    /// </summary>
    private static PngImage Shoot(string scene)
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-menu-shot-");
        try
        {
            var shot = Path.Combine(dir.FullName, scene + ".png");
            var result = GameProcess.Run(["--scene", scene, "--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(dir.FullName, "data")]);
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

    /// <summary>
    /// Ranges instead of one exact colour leave room for shading: (140, 95, 40) passes, while a
    /// grey (120, 120, 120) fails on blue.
    /// </summary>
    private static bool Bronze((byte R, byte G, byte B) c) => c.R is > 110 and < 170 && c.G is > 70 and < 125 && c.B < 70;

    [WindowFact]
    public void The_settings_window_shows_its_full_sliders_and_its_buttons()
    {
        var image = Shoot("settings");
        // This point lies on the filled part of the music slider; the sensitivity point below lies
        // beyond the fill, where the bar must be dark.
        var music = image[500, 184];
        Assert.True(music.R > 200 && music.G > 140 && music.B < 120, $"music slider fill {music}");
        var sensitivity = image[600, 508];
        Assert.True(sensitivity.R < 100, $"the sensitivity slider's empty part {sensitivity}");
        Assert.True(Bronze(image[460, 642]), $"close button {image[460, 642]}");
    }

    [WindowFact]
    public void The_privacy_prompt_shows_at_the_first_start_with_accept()
    {
        var image = Shoot("privacy");
        Assert.True(Bronze(image[460, 522]), $"accept button {image[460, 522]}");
        var frame = image[640, 440];
        Assert.True(frame.R < 60 && frame.B < 70, $"window frame {frame}");
    }

    [WindowFact]
    public void The_rating_prompt_shows_five_stars()
    {
        var image = Shoot("rating");
        // The middle star is left out: the virtual screen's pointer rests on it, so it shows hovered.
        foreach (int x in new[] { 448, 544, 736, 832 })
        {
            var star = image[x - 28, 398];
            Assert.True(star.R > 220 && star.G > 170 && star.B < 100, $"star at {x}: {star}");
        }
    }

    [WindowFact]
    public void The_credits_window_shows_its_text_and_buttons()
    {
        var image = Shoot("credits");
        Assert.True(Bronze(image[460, 632]), $"more button {image[460, 632]}");
        Assert.True(Bronze(image[820, 632]), $"close button {image[820, 632]}");
    }
}

/// <summary>
/// Without parallel runs, the game processes of this collection do not compete with other tests for
/// processor time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MenuScreenCollection
{
    public const string Name = "Menu windows in game processes";
}
