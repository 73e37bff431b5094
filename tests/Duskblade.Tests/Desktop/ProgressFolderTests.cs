/*
 * Runs the real executable against temporary data folders and checks what is stored after a normal
 * end, a kill, a polite stop, a second start or a read-only folder. Short runs go through
 * GameProcess.Run, which waits for the exit; tests that must act on a living game use Start and
 * end the process themselves. Afterwards the tests open the same settings store that the game
 * used, or decode an exported save, and compare the values with what the game printed or held
 * before. Listing, WriteRows and the two permission helpers prepare or compare the folders.
 */
using System.Text.RegularExpressions;
using Duskblade.Engine.Storage;
using Duskblade.Game.Core;
using Duskblade.Game.Services;
using Microsoft.Data.Sqlite;

namespace Duskblade.Tests.Desktop;

/// <summary>The game's data folder as the real executable leaves it (Linux: file modes and users).</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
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
            // The multiline option lets ^ match at the start of each line, so all experience
            // reports in the joined output are found.
            var gains = Regex.Matches(run.Output + run.Errors, @"^experience (\d+) ", RegexOptions.Multiline);
            Assert.NotEmpty(gains);
            // The last report is compared with the stored total; an earlier one would be too low
            // if more was earned later.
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

    /// <summary>
    /// Three runs share one folder: the first holds it, the second must be turned away, and the
    /// third must get in once the first has been killed.
    /// </summary>
    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_and_exits_without_writing_and_a_killed_first_one_frees_the_folder()
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-twice-");
        var first = GameProcess.Start(["--headless", "--scene", "Sandbox", "--data-dir", dir.FullName], withDisplay: false);
        try
        {
            string log = Path.Combine(dir.FullName, "duskblade.log");
            var until = DateTime.UtcNow.AddSeconds(60);
            // This log line serves as the sign that the first game is up. Starting the second one
            // sooner could let it take the folder first.
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("last modified timestamp is ")))
            {
                Assert.False(first.HasExited, "the first game ended early");
                Assert.True(DateTime.UtcNow < until, "the first game did not start");
                Thread.Sleep(50);
            }
            Thread.Sleep(800); // the first game has signed in and read its cloud copy: it is settled
            // Names, lengths and write times are recorded while the first game is idle, so a
            // difference later points to the second one.
            var before = Listing(dir);

            var second = GameProcess.Run(["--headless", "--frames", "30", "--scene", "Sandbox", "--data-dir", dir.FullName], withDisplay: false);

            Assert.Equal(1, second.ExitCode);
            Assert.Contains("already running on the data folder", second.Errors);
            Assert.Equal(before, Listing(dir));
            // Turning the second game away must not end the first one either.
            Assert.False(first.HasExited);

            first.Kill(); // SIGKILL: the system lets go of the lock
            first.WaitForExit();
            // The killed game had no chance to clean up, so this run shows that whatever it left
            // in the folder does not block a new start.
            var third = GameProcess.Run(["--headless", "--frames", "30", "--scene", "Sandbox", "--data-dir", dir.FullName], withDisplay: false);
            Assert.True(third.ExitCode == 0, third.Errors);
        }
        finally
        {
            // Needed when a check failed before the kill above; a game still running would go on
            // using the folder while it is deleted.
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

    /// <summary>Puts rows into the folder's settings.db as another program would: (key, type code, SQL literal).</summary>
    private static void WriteRows(string folder, params (string Key, int Code, string Literal)[] rows)
    {
        // Opening and closing the store once creates the database with its settings table, which
        // the INSERT below needs.
        using (SqliteSettingsStore.InFolder(folder)) { }
        // Without pooling, disposing the connection really closes the file, so no handle is left
        // when the game starts.
        using var c = new SqliteConnection($"Data Source={Path.Combine(folder, SqliteSettingsStore.DefaultFileName)};Pooling=False");
        c.Open();
        foreach (var (key, code, literal) in rows)
        {
            using var cmd = c.CreateCommand();
            // Code and literal go into the SQL text as they are, so a text value must bring its
            // own quotes, as in '5000'. Only the key is a parameter. This is for fixed test
            // values.
            cmd.CommandText = $"INSERT INTO settings (key, type, value) VALUES ($key, {code}, {literal})";
            cmd.Parameters.AddWithValue("$key", key);
            cmd.ExecuteNonQuery();
        }
    }

    [Fact]
    public void Coins_stored_as_an_integer_and_experience_as_text_are_the_player_s_and_a_value_that_is_no_number_is_kept()
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-types-");
        try
        {
            // Three cases: a whole number under code 1, a number written as text under code 3, and
            // a text that is no number.
            WriteRows(dir.FullName, ("CoinsGold", 1, "5000"), ("experience", 3, "'5000'"), ("Crystals", 3, "'many'"));
            string blob = Path.Combine(dir.FullName, "export.blob");
            var export = GameProcess.Run(["--export-save", blob, "--data-dir", dir.FullName], withDisplay: false);
            Assert.True(export.ExitCode == 0, export.Errors);
            Assert.True(HelpSerialize.TryDecode(File.ReadAllBytes(blob), out var save, out var problem), problem);
            // Both forms of 5000 arrive as numbers, while 'many' counts as 0 crystals.
            Assert.Equal((5000L, 5000, 0), (save!.coins, save.exp, save.crystals));
            var lines = (export.Output + export.Errors).Split('\n');
            // The unreadable value is reported on exactly one line, and the two values that could
            // be converted are not mentioned.
            Assert.Single(lines, l => l.Contains("\"Crystals\" holds the text 'many'"));
            Assert.DoesNotContain(lines, l => l.Contains("\"CoinsGold\"") || l.Contains("\"experience\""));

            using var store = SqliteSettingsStore.InFolder(dir.FullName);
            // The original text must survive under a separate key, so that replacing it by 0 loses
            // nothing.
            Assert.Equal("many", store.GetString(StoredValues.KeptKey("Crystals")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Takes write permission from the folder and everything in it (the game runs as a user these bind).</summary>
    private static void MakeReadOnly(DirectoryInfo dir)
    {
        foreach (var f in dir.EnumerateFiles("*", SearchOption.AllDirectories))
            File.SetUnixFileMode(f.FullName, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // Folders keep the execute right, without which their files could not be reached. The
        // folder itself is appended because the enumeration only returns what is below it.
        foreach (var d in dir.EnumerateDirectories("*", SearchOption.AllDirectories).Append(dir))
            File.SetUnixFileMode(d.FullName, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
    }

    /// <summary>
    /// Restores the folders only: on Linux, deleting a file needs write permission on its folder,
    /// not on the file.
    /// </summary>
    private static void MakeWritable(DirectoryInfo dir)
    {
        foreach (var d in dir.EnumerateDirectories("*", SearchOption.AllDirectories).Append(dir))
            File.SetUnixFileMode(d.FullName, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// Progress is earned first with normal rights, then the folder is locked and the game is run
    /// twice more, once to play and once to export. The export goes to a second folder, since the
    /// first one must stay as it was.
    /// </summary>
    [Fact]
    public void A_read_only_data_folder_plays_with_the_stored_progress_says_nothing_is_saved_and_writes_nothing()
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-readonly-");
        var exports = Directory.CreateTempSubdirectory("duskblade-readonly-out-");
        try
        {
            var earn = GameProcess.Run(["--headless", "--frames", "1700", "--scene", "1", "--autoplay", "--seed", "3", "--data-dir", dir.FullName], withDisplay: false);
            Assert.True(earn.ExitCode == 0, earn.Errors);
            int stored;
            // The store is closed at the end of this statement, before the permissions change and
            // the listing is taken.
            using (var store = SqliteSettingsStore.InFolder(dir.FullName)) stored = store.GetInt(SaveKeys.Experience);
            Assert.True(stored > 0);
            MakeReadOnly(dir);
            // Nine set bits give read, write and execute to owner, group and others, so the
            // unprivileged user can create the export here.
            File.SetUnixFileMode(exports.FullName, (UnixFileMode)0b111_111_111);
            var before = Listing(dir);

            // File permissions do not stop root, so without the unprivileged user this run could
            // write and the test would prove nothing when run as root.
            var play = GameProcess.Run(["--headless", "--frames", "600", "--scene", "1", "--autoplay", "--data-dir", dir.FullName], withDisplay: false, unprivileged: true);
            Assert.True(play.ExitCode == 0, play.Errors);
            Assert.Contains("Progress is not being saved: the data folder is read-only", play.Errors);
            string blob = Path.Combine(exports.FullName, "export.blob");
            var export = GameProcess.Run(["--export-save", blob, "--data-dir", dir.FullName], withDisplay: false, unprivileged: true);
            Assert.True(export.ExitCode == 0, export.Errors);

            // Compared before this test opens the store again, so that only the two game runs can
            // have caused a difference.
            Assert.Equal(before, Listing(dir));
            Assert.True(HelpSerialize.TryDecode(File.ReadAllBytes(blob), out var save, out var problem), problem);
            Assert.Equal(stored, save!.exp); // the player's progress, not a fresh game's
            Assert.Equal(SavedState.ReadCoins(SqliteSettingsStore.InFolder(dir.FullName)), save.coins);
        }
        finally
        {
            // Has to come before the deletion, which a user other than root could not do in a
            // read-only folder.
            MakeWritable(dir);
            dir.Delete(recursive: true);
            exports.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Four rounds play on in the same folder and are killed after a random time. What one round
    /// was seen to have stored is the minimum for the next.
    /// </summary>
    [Fact]
    public void A_game_killed_at_any_moment_keeps_every_stored_key_and_no_value_goes_back()
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-kill-");
        // A fixed seed gives the same waiting times in each test run, although the game may be at
        // a different point when they end.
        var random = new Random(11);
        try
        {
            // Keys found in the store after a round; from then on they must stay.
            var seen = new Dictionary<string, bool>();
            int experience = 0, furthest = 0;
            for (int round = 0; round < 4; round++)
            {
                using (var p = GameProcess.Start(["--headless", "--frames", "40000", "--scene", "1", "--autoplay", "--seed", round.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir.FullName], withDisplay: false))
                {
                    // The output is read and dropped, because a full pipe would block the game.
                    _ = p.StandardOutput.ReadToEndAsync();
                    _ = p.StandardError.ReadToEndAsync();
                    // Between 400 and 1,799 ms: the upper bound of Next is exclusive. The frame
                    // limit of 40,000 is only a backstop.
                    Thread.Sleep(random.Next(400, 1800));
                    p.Kill(); // SIGKILL, mid-frame
                    p.WaitForExit();
                }
                using var store = SqliteSettingsStore.InFolder(dir.FullName);
                Assert.Null(store.MovedAsidePath);
                foreach (var key in seen.Keys) Assert.True(store.HasKey(key), $"round {round}: '{key}' was lost");
                // A key counts only once it has been found, so a game killed before its first save
                // does not fail the test.
                foreach (var key in new[] { SaveKeys.Experience, SaveKeys.CoinsGold, SaveKeys.Potions, SaveKeys.Health, "FarmZone_1_current_upgrade" })
                    if (store.HasKey(key)) seen[key] = true;
                int nowExperience = store.GetInt(SaveKeys.Experience);
                // The highest location number with an upgrade above 0: with upgrades in 1 and 3 it
                // is 3. LastOrDefault gives 0 when there is none.
                int nowFurthest = Enumerable.Range(0, 40).LastOrDefault(id => store.GetInt($"FarmZone_{id}_current_upgrade") > 0);
                // Equal values are allowed, since a round may be killed before it stores anything
                // new.
                Assert.True(nowExperience >= experience, $"round {round}: experience went back from {experience} to {nowExperience}");
                Assert.True(nowFurthest >= furthest, $"round {round}: the furthest location went back from {furthest} to {nowFurthest}");
                (experience, furthest) = (nowExperience, nowFurthest);
            }
            // Guards against an empty success: if nothing had ever been stored, the comparisons
            // above would hold with zeros.
            Assert.True(experience > 0, "the runs stored some progress");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// No frame limit is given, so the game runs until it is told to stop. The signal must then
    /// lead to exit code 0 with the counters stored.
    /// </summary>
    [Fact]
    public async Task Stopping_a_headless_game_politely_is_a_normal_quit_that_stores_the_counters()
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-term-");
        try
        {
            using var game = GameProcess.Start(["--headless", "--scene", "1", "--data-dir", dir.FullName], withDisplay: false);
            // Both streams are read from the start, so that the game cannot block on a full pipe;
            // the tasks complete once the streams close.
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            string log = Path.Combine(dir.FullName, "duskblade.log");
            var until = DateTime.UtcNow.AddSeconds(60);
            // Signalling is held back until the game has logged its start, since a signal during
            // startup would not test a normal quit.
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("last modified timestamp is ")))
            {
                Assert.False(game.HasExited, "the game ended early");
                Assert.True(DateTime.UtcNow < until, "the game did not start");
                await Task.Delay(50);
            }
            // Process.Kill would end the game at once without a chance to save, so the system's
            // kill command sends SIGTERM instead.
            using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            Assert.True(game.WaitForExit(30_000), "the game did not stop");
            Assert.True(game.ExitCode == 0, await errors);

            using var store = SqliteSettingsStore.InFolder(dir.FullName);
            foreach (var key in new[] { SaveKeys.Experience, SaveKeys.CoinsGold, SaveKeys.Potions, SaveKeys.Health })
                Assert.True(store.HasKey(key), $"'{key}' was not stored at quit");
            // Awaited after the exit, so the text is complete and includes what the game printed
            // while quitting.
            Assert.Contains("I RUN SAVED", await output);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
