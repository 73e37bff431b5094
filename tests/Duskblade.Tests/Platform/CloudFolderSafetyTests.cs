/*
 * Tests the folder-based cloud save against interrupted writes, leftover temporary files, symbolic
 * links and oversized files. Most tests lay files straight into the fixture's cloud folder, sign
 * in, go through Open, Read and Commit, and then check the result on disk as well as the returned
 * status. The exp in a blob usually equals the played minutes saved with it, so data from two
 * different writes is easy to spot. Link tests point into an Outside folder, whose content must
 * stay as it was.
 */
using System.Text;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Storage;
using Duskblade.Game.Platform;
using Duskblade.Game.Services;

namespace Duskblade.Tests.Platform;

/// <summary>Writes cut short at any point, and cloud folders that were tampered with or damaged.</summary>
public class CloudFolderSafetyTests
{
    /// <summary>
    /// Tests compare stored bytes with a newly made blob, so the same exp has to serialise to the
    /// same bytes each time.
    /// </summary>
    private static byte[] Blob(int exp) => HelpSerialize.ObjectToByteArray(new SaveData { exp = exp });

    [Fact]
    public void A_commit_stopped_at_any_replace_leaves_the_old_bytes_with_the_old_played_time_or_the_new_with_the_new()
    {
        // The second commit is stopped at its first, second and third replace in turn. If a commit
        // makes fewer replaces than stopAt, nothing is thrown and the pair (6, 6) passes as well.
        for (int stopAt = 1; stopAt <= 3; stopAt++)
        {
            using var f = new CloudFolderFixture();
            f.SignIn();
            var (_, game) = f.Open("save.txt");
            f.Commit(game!, TimeSpan.FromMinutes(5), Blob(5));

            int replaces = 0;
            // The exception stands in for the process being killed at that replace. The result of
            // Commit is ignored, because only what a later Open finds on disk matters.
            f.Cloud.BeforeReplace = _ => { if (++replaces == stopAt) throw new IOException("killed"); };
            f.Commit(game!, TimeSpan.FromMinutes(6), Blob(6));
            f.Cloud.BeforeReplace = null;

            var (_, reopened) = f.Open("save.txt");
            var save = (SaveData)HelpSerialize.ByteArrayToObject(f.Read(reopened!).Item2)!;
            // Time and blob must come from the same commit. A pair such as (6, 5) would claim six
            // minutes of play for the data of five.
            var pair = (reopened!.PlayedTime.TotalMinutes, save.exp);
            Assert.True(pair == (5, 5) || pair == (6, 6), $"stopped at replace {stopAt}: played {pair.TotalMinutes} min with the blob of {pair.exp}");
        }
    }

    [Fact]
    public void A_folder_of_the_older_layout_is_read_and_its_next_write_leaves_one_file()
    {
        using var f = new CloudFolderFixture();
        f.WriteVersion("save.txt", Blob(40), TimeSpan.FromMinutes(40));
        f.SignIn();
        var (_, game) = f.Open("save.txt");
        Assert.Equal(TimeSpan.FromMinutes(40), game!.PlayedTime);
        Assert.Equal(Blob(40), f.Read(game).Item2);

        f.Commit(game, TimeSpan.FromMinutes(41), Blob(41));
        // This lists folders as well as files, so a leftover side file or a new subfolder would
        // fail the check.
        Assert.Equal(new[] { "save.txt" }, Directory.GetFileSystemEntries(f.Cloud.Folder).Select(p => Path.GetFileName(p)!).ToArray());
        var (_, again) = f.Open("save.txt");
        Assert.Equal(TimeSpan.FromMinutes(41), again!.PlayedTime);
        Assert.Equal(Blob(41), f.Read(again).Item2);
    }

    [Fact]
    public void Temporary_files_of_a_killed_write_are_removed_at_sign_in_and_a_fresh_one_is_left_alone()
    {
        using var f = new CloudFolderFixture();
        Directory.CreateDirectory(f.Cloud.Folder);
        string stale = f.CloudPath(".save.txt.0123456789abcdef.tmp");
        string fresh = f.CloudPath(".save.txt.fedcba9876543210.tmp");
        File.WriteAllBytes(stale, [1, 2, 3]);
        File.WriteAllBytes(fresh, [4, 5, 6]);
        // The two names follow the same pattern, so only age tells them apart: this one is dated
        // two hours back, the other keeps the time it was just written.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow - TimeSpan.FromHours(2));

        Assert.True(f.SignIn());
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(fresh)); // another writer may still be busy with it
    }

    /// <summary>A folder outside the cloud folder with a file the game must never read, copy or change.</summary>
    private sealed class Outside : IDisposable
    {
        public readonly string Dir = Directory.CreateTempSubdirectory("duskblade-outside-").FullName;
        /// <summary>
        /// Inside this class File means this method, so System.IO.File would need its full name
        /// here.
        /// </summary>
        public string File(string name) => Path.Combine(Dir, name);
        public void Dispose() => Directory.Delete(Dir, recursive: true);
    }

    /// <summary>
    /// Creating symbolic links on Windows can need extra rights. The link tests return early there
    /// and pass without checking anything.
    /// </summary>
    private static bool SymlinksWork => !OperatingSystem.IsWindows();

    /// <summary>
    /// Finds copies of the content at any depth. Links are dropped before their bytes are read,
    /// because ReadAllBytes follows a link and would report the outside file as a copy.
    /// </summary>
    private static IEnumerable<string> RegularFilesHolding(string folder, byte[] content) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(p => new FileInfo(p).LinkTarget == null && File.ReadAllBytes(p).AsSpan().SequenceEqual(content));

    [Fact]
    public void A_saved_game_that_is_a_link_is_neither_read_through_nor_copied_and_the_next_write_replaces_the_link()
    {
        if (!SymlinksWork) return;
        using var f = new CloudFolderFixture();
        using var outside = new Outside();
        var secret = Blob(999_999);
        File.WriteAllBytes(outside.File("secret"), secret);
        Directory.CreateDirectory(f.Cloud.Folder);
        File.CreateSymbolicLink(f.CloudPath("save.txt"), outside.File("secret"));
        f.SignIn();
        using var log = Log.Capture();

        var (status, game) = f.Open("save.txt");
        Assert.Equal(SavedGameStatus.Success, status);
        // Open succeeds for the entry, and the refusal comes at Read, with an error status and no
        // bytes.
        var (read, bytes) = f.Read(game!);
        Assert.Equal(SavedGameStatus.InternalError, read);
        Assert.Empty(bytes);
        Assert.Contains(log.Texts, t => t.Contains("is a link, which is not followed"));

        // The write has to replace the link itself. Writing through it would change the outside
        // file, so the entry's type, its new content and the secret's bytes are all checked.
        Assert.Equal(SavedGameStatus.Success, f.Commit(game!, TimeSpan.FromMinutes(1), Blob(1)).Item1);
        Assert.Null(new FileInfo(f.CloudPath("save.txt")).LinkTarget);
        Assert.Equal(Blob(1), f.StoredBlob());
        Assert.Equal(secret, File.ReadAllBytes(outside.File("secret")));
        Assert.Empty(RegularFilesHolding(f.Cloud.Folder, secret));
    }

    [Fact]
    public void A_conflict_version_that_links_outside_never_wins_and_is_never_copied()
    {
        if (!SymlinksWork) return;
        using var f = new CloudFolderFixture();
        using var outside = new Outside();
        var secret = Blob(999_999);
        File.WriteAllBytes(outside.File("secret"), secret);
        f.WriteVersion("save.txt", Blob(10), TimeSpan.FromMinutes(10));
        File.CreateSymbolicLink(f.CloudPath("save.txt.conflict-evil"), outside.File("secret"));
        // The meta file claims 999999999 ms, about 11.6 days, so by played time alone this version
        // would beat the real one with its 10 minutes.
        File.WriteAllText(f.CloudPath("save.txt.conflict-evil.meta.json"), "{\"playedTimeMs\": 999999999}");
        f.SignIn();

        var (_, game) = f.Open("save.txt");
        Assert.Equal(TimeSpan.FromMinutes(10), game!.PlayedTime);
        Assert.Equal(Blob(10), f.Read(game).Item2);
        Assert.Empty(RegularFilesHolding(f.Cloud.Folder, secret));
        Assert.Equal(secret, File.ReadAllBytes(outside.File("secret")));
        Assert.Equal(new[] { "secret" }, Directory.GetFileSystemEntries(outside.Dir).Select(p => Path.GetFileName(p)!).ToArray());
    }

    [Fact]
    public void A_resolved_folder_that_is_a_link_is_never_written_into_and_nothing_is_lost()
    {
        if (!SymlinksWork) return;
        using var f = new CloudFolderFixture();
        using var outside = new Outside();
        var garbage = Encoding.UTF8.GetBytes("not a save, but someone's");
        f.WriteVersion("save.txt", garbage, TimeSpan.FromMinutes(1));
        f.WriteVersion("save.txt.conflict-laptop", Blob(2), TimeSpan.FromMinutes(2));
        // The folder for versions set aside is itself a link here, so a file moved into it would
        // land outside the cloud folder.
        File.CreateSymbolicLink(Path.Combine(f.Cloud.Folder, FolderCloudSave.ResolvedFolder), outside.Dir);
        f.SignIn();
        using var log = Log.Capture();

        // Resolving would need to set versions aside: refused, and every version stays where it was.
        Assert.Equal(SavedGameStatus.InternalError, f.Open("save.txt").Item1);
        // The failed Open gave no game to commit to, so one is made by hand to reach the write
        // path.
        var forged = new SavedGame("save.txt", DateTime.Now, TimeSpan.Zero, "");
        // Replacing the unreadable copy would need to keep it aside first: refused too.
        Assert.Equal(SavedGameStatus.InternalError, f.Commit(forged, TimeSpan.FromMinutes(3), Blob(3)).Item1);
        Assert.Contains(log.Texts, t => t.Contains("is a link; nothing is moved into it"));
        Assert.Empty(Directory.GetFileSystemEntries(outside.Dir));
        // Both refusals must leave the two versions in place byte for byte, even the one that is
        // not a save.
        Assert.Equal(garbage, File.ReadAllBytes(f.CloudPath("save.txt")));
        Assert.Equal(Blob(2), File.ReadAllBytes(f.CloudPath("save.txt.conflict-laptop")));
    }

    [Fact]
    public void A_saved_game_over_the_size_limit_is_kept_aside_before_a_write_replaces_it()
    {
        using var f = new CloudFolderFixture();
        Directory.CreateDirectory(f.Cloud.Folder);
        // SetLength makes the file one byte longer than the limit without writing its content, and
        // the inner using closes it before sign in.
        using (var fs = File.Create(f.CloudPath("save.txt"))) fs.SetLength(FolderCloudSave.MaxBlobBytes + 1);
        f.SignIn();
        var (_, game) = f.Open("save.txt");
        Assert.Equal(SavedGameStatus.InternalError, f.Read(game!).Item1);

        Assert.Equal(SavedGameStatus.Success, f.Commit(game!, TimeSpan.FromMinutes(1), Blob(1)).Item1);
        var kept = Directory.GetFiles(Path.Combine(f.Cloud.Folder, FolderCloudSave.ResolvedFolder));
        // There must be exactly one kept file, and its full length shows that it was not cut down
        // to the limit.
        Assert.Equal(FolderCloudSave.MaxBlobBytes + 1, new FileInfo(Assert.Single(kept)).Length);
        Assert.Equal(Blob(1), f.StoredBlob());
    }

    [Fact]
    public void A_relative_cloud_folder_setting_is_inside_the_data_folder_not_the_working_folder()
    {
        var store = new MemorySettingsStore();
        string data = Path.Combine(Path.GetTempPath(), "dusk-data");
        store.SetString(FolderCloudSave.FolderSettingKey, "../x");
        // GetFullPath folds the "..", so "../x" seen from dusk-data becomes x beside it in the
        // temporary folder.
        Assert.Equal(Path.GetFullPath(Path.Combine(data, "..", "x")), FolderCloudSave.ResolveFolder(data, null, store));
        store.SetString(FolderCloudSave.FolderSettingKey, "synced");
        Assert.Equal(Path.Combine(data, "synced"), FolderCloudSave.ResolveFolder(data, null, store));
    }
}
