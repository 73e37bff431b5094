using System.Text.RegularExpressions;
using Duskblade.Engine.Storage;
using Duskblade.Game.Core;

namespace Duskblade.Tests.Desktop;

/// <summary>The game's data folder as the real executable leaves it.</summary>
public class ProgressFolderTests
{
    [Fact]
    public void A_run_that_ends_before_the_periodic_save_has_stored_everything_it_earned()
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-progress-");
        try
        {
            // 1,700 frames are 28 s of play: the half-minute save never came.
            var run = GameProcess.Run(["--headless", "--frames", "1700", "--scene", "1", "--autoplay", "--seed", "3", "--data-dir", dir.FullName], withDisplay: false);
            Assert.True(run.ExitCode == 0, run.Errors);
            var gains = Regex.Matches(run.Output + run.Errors, @"^experience (\d+) ", RegexOptions.Multiline);
            Assert.NotEmpty(gains);
            int earned = int.Parse(gains[^1].Groups[1].Value);

            using var store = SqliteSettingsStore.InFolder(dir.FullName);
            Assert.Equal(earned, store.GetInt(SaveKeys.Experience));
            Assert.True(SavedState.ReadCoins(store) > 0);
            Assert.True(store.HasKey(SaveKeys.Health) && store.HasKey(SaveKeys.Potions));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_and_exits_without_writing_and_a_killed_first_one_frees_the_folder()
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-twice-");
        var first = GameProcess.Start(["--headless", "--scene", "Sandbox", "--data-dir", dir.FullName], withDisplay: false);
        try
        {
            string log = Path.Combine(dir.FullName, "duskblade.log");
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("last modified timestamp is ")))
            {
                Assert.False(first.HasExited, "the first game ended early");
                Assert.True(DateTime.UtcNow < until, "the first game did not start");
                Thread.Sleep(50);
            }
            Thread.Sleep(800); // the first game has signed in and read its cloud copy: it is settled
            var before = Listing(dir);

            var second = GameProcess.Run(["--headless", "--frames", "30", "--scene", "Sandbox", "--data-dir", dir.FullName], withDisplay: false);

            Assert.Equal(1, second.ExitCode);
            Assert.Contains("already running on the data folder", second.Errors);
            Assert.Equal(before, Listing(dir));
            Assert.False(first.HasExited);

            first.Kill(); // SIGKILL: the system lets go of the lock
            first.WaitForExit();
            var third = GameProcess.Run(["--headless", "--frames", "30", "--scene", "Sandbox", "--data-dir", dir.FullName], withDisplay: false);
            Assert.True(third.ExitCode == 0, third.Errors);
        }
        finally
        {
            if (!first.HasExited) first.Kill(entireProcessTree: true);
            first.Dispose();
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Every file under the folder with its length and last write time.</summary>
    private static string Listing(DirectoryInfo dir) => string.Join("\n",
        dir.EnumerateFileSystemInfos("*", SearchOption.AllDirectories)
            .OrderBy(f => f.FullName, StringComparer.Ordinal)
            .Select(f => $"{f.FullName} {(f as FileInfo)?.Length} {f.LastWriteTimeUtc:O}"));
}
