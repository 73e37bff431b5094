/*
 * Starts the real executable and follows it from the main menu, with and without a window. The two
 * automatic-player tests look for the line in the log that marks the loading of location 1. The
 * headless one runs a fixed number of frames and then reads the files left behind, while the
 * windowed one polls the log of the running game and stops it on success. The last test takes a
 * screenshot of the main page and samples one pixel inside each of two buttons.
 */
namespace Duskblade.Tests.Desktop;

/// <summary>The game started without --scene: at the main menu.</summary>
public class MainMenuProcessTests
{
    /// <summary>
    /// Headless from a fresh data folder, the automatic player accepts the privacy prompt of the
    /// first start, goes through the start menu, presses Play and enters location 1; the loader
    /// writes the cloud copy on the way.
    /// </summary>
    [Fact]
    public void Started_plainly_the_automatic_player_enters_the_world_from_the_main_menu()
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-menu-");
        try
        {
            var result = GameProcess.Run(["--headless", "--autoplay", "--frames", "400", "--data-dir", dir.FullName], withDisplay: false);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
            var log = File.ReadAllText(Path.Combine(dir.FullName, "duskblade.log"));
            // IndexOf gives -1 when the line is missing, which the next check turns into a failure
            // showing the whole log.
            int loading = log.IndexOf("Loading scene 1", StringComparison.Ordinal);
            Assert.True(loading >= 0, "she never entered location 1:\n" + log);
            // The search starts at the loading line, so a save logged earlier does not count.
            Assert.True(log.IndexOf("I RUN SAVED", loading, StringComparison.Ordinal) > loading, "no cloud copy was written on the way in:\n" + log);
            Assert.True(File.Exists(Path.Combine(dir.FullName, "cloud", "save.txt")));
            // The settings are opened only after the game has exited, and 1 is the stored answer
            // of an accepted privacy prompt.
            using var store = new Duskblade.Engine.Storage.SqliteSettingsStore(Path.Combine(dir.FullName, "settings.db"));
            Assert.Equal(1, store.GetInt("privacy"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void In_the_window_the_automatic_player_enters_the_world_from_the_main_menu()
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-menu-autoplay-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            var logFile = Path.Combine(data, "duskblade.log");
            // The log is read afresh on each call, through a helper that returns an empty text
            // until the file exists, so polling may begin before the game has created it.
            string Log() => GameProcess.ReadLog(logFile);
            // RunUntil also ends when the game exits by itself, and then its result depends on one
            // last look at the log.
            bool entered = GameProcess.RunUntil(["--autoplay", "--data-dir", data], () => Log().Contains("Loading scene 1"), timeoutSeconds: 120);
            Assert.True(entered, "she never left the main menu for location 1:\n" + Log());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void The_main_page_shows_the_play_button_bottom_right_and_the_shop_button_top_left()
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-menu-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, "menu.png");
            var data = Directory.CreateDirectory(Path.Combine(dir.FullName, "data")).FullName;
            // A player who has answered the privacy prompt before: the page is seen without it.
            using (var store = Duskblade.Engine.Storage.SqliteSettingsStore.InFolder(data)) store.SetInt("privacy", 1);
            // The using block above has closed the settings store before the game opens the same
            // folder.
            var result = GameProcess.Run(["--scene", "menu-main", "--frames", "10", "--screenshot", shot, "--data-dir", data]);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
            var image = PngImage.Decode(File.ReadAllBytes(shot));
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var (r, g, b) = image[960, 560]; // inside Play
            // Comparing the channels with each other as well as with a limit tells a reddish
            // button from a bright grey or white background.
            Assert.True(r > 150 && r > g + 40 && r > b + 60, $"Play is not drawn at the bottom right: {(r, g, b)}");
            var (sr, sg, sb) = image[60, 160]; // inside Shop
            Assert.True(sr > 100 && sr > sb + 40, $"Shop is not drawn at the top left: {(sr, sg, sb)}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
