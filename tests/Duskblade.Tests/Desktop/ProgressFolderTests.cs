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
}
