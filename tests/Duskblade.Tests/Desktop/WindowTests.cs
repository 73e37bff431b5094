/*
 * Starts the game through GameProcess and judges it by what it leaves behind: exit code, error
 * output, log file and screenshots decoded by PngImage. The tests that open a window carry
 * WindowFact, which skips them on Linux when DISPLAY is unset; the headless ones use a plain Fact
 * and take the display away themselves. Each test works in its own temporary directory, keeps the
 * game's data folder there through --data-dir, and deletes it in a finally block, so no saved
 * progress passes from one test to another.
 */
namespace Duskblade.Tests.Desktop;

public class WindowTests
{
    [WindowFact]
    public void The_game_window_shows_the_sandbox_in_a_1280_by_720_screenshot()
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, "frame.png");
            var result = GameProcess.Run(["--scene", "Sandbox", "--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(dir.FullName, "data")]);
            // The exit code is checked before the picture, so a crash is reported with the game's
            // error output and not as a missing file.
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
            Assert.True(File.Exists(shot), "no screenshot was written");

            var bytes = File.ReadAllBytes(shot);
            Assert.Equal((1280, 720), PngImage.ReadSize(bytes));

            var image = PngImage.Decode(bytes);
            // Every fourth pixel in both directions is sampled, 320 × 180 = 57,600 in all. The set
            // drops repeats, so a frame of one flat colour gives a count of 1.
            var colours = new HashSet<(byte, byte, byte)>();
            for (int y = 0; y < image.Height; y += 4)
                for (int x = 0; x < image.Width; x += 4)
                    colours.Add(image[x, y]);
            Assert.True(colours.Count > 50, $"only {colours.Count} distinct colours: the frame looks blank");

            // The sky fills the top of the frame and the floor the bottom: the camera looks down on the arena.
            Assert.NotEqual(image[640, 10], image[640, 700]);
            // The red pillar stands east (+X) of the heroine, the blue one west: east must be on the right.
            Assert.True(RednessOfHalf(image, right: true) > RednessOfHalf(image, right: false) + 1000,
                "the red pillar to the east should be drawn on the right of the screen");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void On_autoplay_the_window_game_fights_through_location_1_and_steps_into_its_portal()
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-window-autoplay-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            var logFile = Path.Combine(data, "duskblade.log");
            // Reads the log anew on each call, so the condition polled below sees lines written
            // since the last look.
            string Log() => GameProcess.ReadLog(logFile);
            // Through the portal the offer takes her on: straight to location 2, or, with gold
            // left for her sword, to the main menu to shop first.
            bool OnTheWay(string log) => log.Contains("Travelling on to location 2") || log.Contains("Bought the next location; to the main menu to shop first");
            bool travelled = GameProcess.RunUntil(["--scene", "1", "--autoplay", "--seed", "3", "--data-dir", data],
                () => OnTheWay(Log()), timeoutSeconds: 240);

            // Read once more after RunUntil has returned, so the count and the failure messages
            // use the same final text. The pattern wants two fields without spaces, then
            // "experience" and a digit; Multiline lets ^ match at each line instead of only at the
            // start of the log.
            var log = Log();
            // Each fallen zombie pays experience ("experience <total> <rate>").
            int kills = System.Text.RegularExpressions.Regex.Matches(log, @"^\S+ \S+\s+experience \d", System.Text.RegularExpressions.RegexOptions.Multiline).Count;
            Assert.True(kills >= 3, $"only {kills} zombies fell in the window:\n{log}");
            Assert.True(travelled, $"she never stepped into the portal:\n{log}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void A_read_only_data_folder_shows_the_notice_that_nothing_is_saved_in_the_window()
    {
        // Counts as a pass on Windows, not a skip; File.SetUnixFileMode is not supported there.
        if (OperatingSystem.IsWindows()) return; // file modes and users are the test's tools
        var dir = Directory.CreateTempSubdirectory("duskblade-window-ro-");
        var data = dir.CreateSubdirectory("data");
        try
        {
            // The store must be created and disposed while the folder is still writable: this
            // makes settings.db, whose mode is changed next.
            using (var store = Duskblade.Engine.Storage.SqliteSettingsStore.InFolder(data.FullName)) store.SetInt("experience", 600);
            // Mode 777 on the parent lets a game run under another user still write its screenshot
            // there while the data folder is locked.
            File.SetUnixFileMode(dir.FullName, (UnixFileMode)0b111_111_111);
            File.SetUnixFileMode(Path.Combine(data.FullName, "settings.db"), UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            // Mode 555 allows entering and reading the folder but not creating files in it, and
            // SQLite needs to create its journal beside the database to write.
            File.SetUnixFileMode(data.FullName, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
            var readOnly = Shot(dir, "readonly.png", data.FullName);
            // The second shot differs from the first only in these modes and its file name, so a
            // banner in just one of them comes from the lock.
            File.SetUnixFileMode(data.FullName, (UnixFileMode)0b111_111_111);
            File.SetUnixFileMode(Path.Combine(data.FullName, "settings.db"), (UnixFileMode)0b110_110_110);
            var writable = Shot(dir, "writable.png", data.FullName);

            // The banner's dark red band stands at the top between the health bars and the counters.
            Assert.True(BannerPixels(readOnly) > 2000, "no notice at the top of the read-only game's window");
            Assert.True(BannerPixels(writable) < 200, "the notice shows although the progress is saved");
        }
        finally
        {
            // Deleting entries needs write permission on their folder, so this must come before
            // the delete in case the test stopped while the folder was locked.
            File.SetUnixFileMode(data.FullName, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Asks for an unprivileged run because root ignores file modes, and the locked folder would
    /// then still be writable.
    /// </summary>
    private static PngImage Shot(DirectoryInfo dir, string name, string dataDir)
    {
        var shot = Path.Combine(dir.FullName, name);
        var result = GameProcess.Run(["--scene", "Sandbox", "--frames", "30", "--screenshot", shot, "--data-dir", dataDir], unprivileged: true);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        return PngImage.Decode(File.ReadAllBytes(shot));
    }

    /// <summary>
    /// Counts dark red pixels in a fixed band of 580 × 80 = 46,400, so it relies on the 1280 by 720
    /// frame. A pixel of (90, 20, 20) counts; (200, 20, 20) is too bright.
    /// </summary>
    private static int BannerPixels(PngImage image)
    {
        int count = 0;
        for (int y = 0; y < 80; y++)
            for (int x = 420; x < 1000; x++)
            {
                var (r, g, b) = image[x, y];
                if (r is > 50 and < 140 && g < 45 && b < 45) count++;
            }
        return count;
    }

    /// <summary>Pixels that are strongly red (more red than green and blue together) in one half of the frame.</summary>
    private static int RednessOfHalf(PngImage image, bool right)
    {
        // Counts samples, not all pixels: a step of 2 each way gives 320 × 360 = 115,200 for half
        // a frame.
        int count = 0;
        int from = right ? image.Width / 2 : 0;
        for (int y = 0; y < image.Height; y += 2)
            for (int x = from; x < from + image.Width / 2; x += 2)
            {
                var (r, g, b) = image[x, y];
                // With (200, 60, 60) the limit is 120 × 1.2 = 144, so it counts; with (200, 100,
                // 80) it is 216, so it does not.
                if (r > 150 && r > (g + b) * 1.2) count++;
            }
        return count;
    }
}

/// <summary>
/// Both tests pass withDisplay: false, so their result does not depend on whether the machine has a
/// display.
/// </summary>
public class HeadlessRunTests
{
    [Fact]
    public void Headless_frames_run_with_no_display_and_exit_cleanly()
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-headless-");
        try
        {
            var result = GameProcess.Run(["--headless", "--scene", "Sandbox", "--frames", "30", "--data-dir", dir.FullName, "--seed", "5"], withDisplay: false);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Without_a_display_and_without_headless_the_game_says_why_it_cannot_open_a_window()
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-nodisplay-");
        try
        {
            var result = GameProcess.Run(["--frames", "1", "--data-dir", dir.FullName], withDisplay: false);
            // The reason must reach both the error output and the log, so the log has to be
            // written even though no window ever opened.
            Assert.Equal(1, result.ExitCode);
            Assert.Contains("DISPLAY", result.Errors);
            Assert.Contains("DISPLAY", File.ReadAllText(Path.Combine(dir.FullName, "duskblade.log")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
