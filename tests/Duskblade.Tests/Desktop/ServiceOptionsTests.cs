/*
 * Checks how HostOptions parses the advertisement and store modes, then runs the real game
 * headless to see what those services do. The parsing tests need no process. The other tests start
 * the game on a temporary data folder and judge it by what it leaves there: its log, the store's
 * pending purchase file and the crystal count in the settings store. These are read only once the
 * game process has ended.
 */
using System.Diagnostics;
using Duskblade.Desktop;
using Duskblade.Engine.Storage;
using Duskblade.Game.Platform;

namespace Duskblade.Tests.Desktop;

/// <summary>The --ads and --store options, and the game process run and killed with them.</summary>
public class ServiceOptionsTests
{
    [Theory]
    [InlineData("--ads", "normal", AdsMode.Normal)]
    [InlineData("--ads", "instant", AdsMode.Instant)]
    [InlineData("--ads", "none", AdsMode.None)]
    public void The_ads_option_takes_its_three_modes(string option, string value, AdsMode mode) =>
        Assert.Equal(mode, HostOptions.Parse([option, value], out _)!.Ads);

    [Theory]
    [InlineData("accept", StoreMode.Accept)]
    [InlineData("decline", StoreMode.Decline)]
    [InlineData("unavailable", StoreMode.Unavailable)]
    public void The_store_option_takes_its_three_modes(string value, StoreMode mode) =>
        Assert.Equal(mode, HostOptions.Parse(["--store", value], out _)!.Store);

    /// <summary>
    /// A bad option makes Parse return null and put the message in its out parameter. The message
    /// quotes the value only when one was given, so a lone --ads gets the shorter text.
    /// </summary>
    [Theory]
    [InlineData("--ads needs normal, instant or none, not 'often'", "--ads", "often")]
    [InlineData("--ads needs normal, instant or none", "--ads")]
    [InlineData("--store needs accept, decline or unavailable, not 'free'", "--store", "free")]
    public void A_bad_mode_gets_one_clear_line(string message, params string[] args)
    {
        Assert.Null(HostOptions.Parse(args, out var error));
        Assert.Equal(message, error);
    }

    /// <summary>
    /// A null here means --ads is left off the command line, so that case tests the default mode.
    /// Each case is told apart by the line it must leave in the log.
    /// </summary>
    [Theory]
    [InlineData(null, "OnClickRespawn()")]
    [InlineData("none", "Leaving for the main menu")]
    public void Headless_the_automatic_player_revives_with_the_default_instant_videos_and_goes_to_the_menu_without_any(string? ads, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-ads-");
        try
        {
            List<string> args = ["--headless", "--autoplay", "--scene", "death-window", "--frames", "400", "--data-dir", dir.FullName];
            if (ads != null) args.AddRange(["--ads", ads]);
            var result = GameProcess.Run(args, withDisplay: false);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
            Assert.Contains(expected, File.ReadAllText(Path.Combine(dir.FullName, "duskblade.log")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_game_killed_between_Buy_and_delivery_gives_the_crystals_at_the_next_start_once()
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-kill-");
        try
        {
            string pending = Path.Combine(dir.FullName, "store", DesktopStore.PendingFileName);
            // Headless without a frame count runs at the real pace; the automatic player presses Buy in the dialog.
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { GameProcess.ExecutablePath, "--headless", "--autoplay", "--scene", "store", "--data-dir", dir.FullName })
                psi.ArgumentList.Add(a);
            using (var game = Process.Start(psi)!)
            {
                // Polling every 2 ms lets the kill follow closely after the pending file appears,
                // before the purchase is delivered. The loop also ends after 60 seconds or if the
                // game exits by itself, and the assertion after the kill then reports a missing
                // file.
                var clock = Stopwatch.StartNew();
                while (!File.Exists(pending) && clock.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited) Thread.Sleep(2);
                game.Kill(); // SIGKILL: nothing of the game runs after this
                game.WaitForExit();
            }
            Assert.True(File.Exists(pending), "the store never wrote the purchase down");
            Assert.Contains("DESKTOP.", File.ReadAllText(pending));
            // Zero crystals alongside a pending entry proves the kill landed between the two
            // steps; otherwise the restarts below would prove nothing.
            Assert.Equal(0, Crystals(dir.FullName));

            // The first start must deliver the 10 crystals and clear the entry; the second must
            // leave the count at 10, where a repeated delivery would make it 20. Without
            // --autoplay no new purchase is made by the automatic player.
            for (int start = 0; start < 2; start++)
            {
                var result = GameProcess.Run(["--headless", "--scene", "store", "--frames", "60", "--data-dir", dir.FullName], withDisplay: false);
                Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
                Assert.Equal(10, Crystals(dir.FullName));
                // The entry must go but the file itself must remain, since ReadAllText throws when
                // it is missing.
                Assert.DoesNotContain("DESKTOP.", File.ReadAllText(pending));
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static int Crystals(string dataFolder)
    {
        // Opened afresh for each reading and disposed at once, so the count comes from what the
        // game stored and the test holds no store open during the next start.
        using var store = SqliteSettingsStore.InFolder(dataFolder);
        return store.GetInt("Crystals");
    }
}
