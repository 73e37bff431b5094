/*
 * Drives a cloud save kept in a plain folder, using a temporary directory, a manual clock and a
 * world whose stepped frames deliver the answers. The fixture turns each callback request into a
 * direct call: it starts the request, steps the world for one second, then returns what the
 * callback stored or throws if nothing came. A test signs in first, because opening is refused
 * before that, then opens a name to get the handle that reading and committing take. Conflicts,
 * foreign blobs and bad metadata are planted on disk behind the service's back. Outcomes are
 * checked through the returned statuses, the captured log and the files left in the folder.
 */
using System.Text;
using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Storage;
using Duskblade.Engine.Time;
using Duskblade.Game.Platform;

namespace Duskblade.Tests.Platform;

/// <summary>A temporary cloud folder with a world that delivers the service's answers.</summary>
internal sealed class CloudFolderFixture : IDisposable
{
    /// <summary>
    /// The delay has to stay below the one second that Settle steps, or the request helpers throw
    /// for want of an answer.
    /// </summary>
    public CloudFolderFixture(float delay = 0.25f)
    {
        // A new GUID per fixture keeps tests that run at the same time out of each other's
        // directory.
        Root = Path.Combine(Path.GetTempPath(), "duskblade-cloud-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        // The world and the service share this clock, so a commit's LastModified can be compared
        // exactly with Clock.Now.
        Clock = new ManualClock(new DateTime(2024, 5, 1, 12, 0, 0));
        World = new World { ThrowOnComponentError = true };
        World.Time.Clock = Clock;
        // The service gets a child of Root rather than Root itself, so a file that escaped the
        // cloud folder would show up beside it.
        Cloud = World.AddSystem(new FolderCloudSave(Path.Combine(Root, "cloud"), Clock) { AnswerDelaySeconds = delay });
    }

    public string Root { get; }
    public ManualClock Clock { get; }
    public World World { get; }
    public FolderCloudSave Cloud { get; }
    public string CloudPath(string name) => Path.Combine(Cloud.Folder, name);

    /// <summary>The blob of a version in the folder, whichever layout it was written in.</summary>
    public byte[] StoredBlob(string name = "save.txt")
    {
        // A packed file is unwrapped and a bare one returned as it is, so callers compare plain
        // blob bytes in both cases. A packed file that cannot be unpacked fails the test with the
        // reason given by TryUnpack.
        var file = File.ReadAllBytes(CloudPath(name));
        if (!SavedGameFile.IsPacked(file)) return file;
        Assert.True(SavedGameFile.TryUnpack(file, name, DateTime.Now, out _, out var blob, out var problem), problem);
        return blob.ToArray();
    }

    public void Settle() => World.StepSeconds(1f);

    public bool SignIn()
    {
        // The result is nullable so that "no answer yet" stays distinct from a sign-in that was
        // answered with false.
        bool? result = null;
        Cloud.SignIn(ok => result = ok);
        Settle();
        return result ?? throw new InvalidOperationException("no sign-in answer");
    }

    public (SavedGameStatus, SavedGame?) Open(string name)
    {
        (SavedGameStatus, SavedGame?)? result = null;
        // The callback only fills the local variable; the frames stepped by Settle give it the
        // chance to run before the result is inspected.
        Cloud.Open(name, (s, g) => result = (s, g));
        Settle();
        return result ?? throw new InvalidOperationException("no open answer");
    }

    public (SavedGameStatus, byte[]) Read(SavedGame game)
    {
        (SavedGameStatus, byte[])? result = null;
        Cloud.Read(game, (s, b) => result = (s, b));
        Settle();
        return result ?? throw new InvalidOperationException("no read answer");
    }

    /// <summary>
    /// The description is fixed here, and the read-back test expects this same text after
    /// reopening.
    /// </summary>
    public (SavedGameStatus, SavedGame?) Commit(SavedGame game, TimeSpan played, byte[] data)
    {
        (SavedGameStatus, SavedGame?)? result = null;
        Cloud.Commit(game, played, "Saved game at now", data, (s, g) => result = (s, g));
        Settle();
        return result ?? throw new InvalidOperationException("no commit answer");
    }

    /// <summary>
    /// Writes a version directly to disk, without sign-in or commit, so a test can set up a state
    /// left by another device. Passing null for both the played time and the raw metadata leaves
    /// the version with no metadata file.
    /// </summary>
    public void WriteVersion(string fileName, byte[] data, TimeSpan? played, string? rawMeta = null)
    {
        Directory.CreateDirectory(Cloud.Folder);
        File.WriteAllBytes(CloudPath(fileName), data);
        // Raw metadata wins over the played time and is written untouched, which lets malformed
        // text through. Otherwise ten minutes become a playedTimeMs of 600000. The lastModified
        // value is the same for each version written this way, so it cannot decide a conflict
        // between them.
        if (rawMeta != null) File.WriteAllText(CloudPath(fileName) + FolderCloudSave.MetadataSuffix, rawMeta);
        else if (played is { } p)
            File.WriteAllText(CloudPath(fileName) + FolderCloudSave.MetadataSuffix,
                $"{{\"playedTimeMs\": {(long)p.TotalMilliseconds}, \"description\": \"{fileName}\", \"lastModified\": \"2024-04-01T10:00:00\"}}");
    }

    public void Dispose()
    {
        // An IOException leaves the directory behind rather than failing a finished test; other
        // exceptions still surface.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

public class FolderCloudSaveTests
{
    [Fact]
    public void Answers_arrive_on_the_frame_loop_after_the_delay()
    {
        using var f = new CloudFolderFixture(delay: 0.5f);
        bool? signedIn = null;
        f.Cloud.SignIn(ok => signedIn = ok);
        // With a delay of 0.5 seconds, 0.4 is too early for the answer, and the further 0.2 brings
        // the total to 0.6.
        f.World.StepSeconds(0.4f);
        Assert.Null(signedIn);
        f.World.StepSeconds(0.2f);
        Assert.True(signedIn);
        Assert.True(f.Cloud.IsSignedIn);
    }

    [Fact]
    public void Sign_in_fails_with_a_log_line_when_the_folder_cannot_be_reached()
    {
        using var f = new CloudFolderFixture();
        // A regular file where the folder's parent should be: the folder can never be created.
        string blocker = Path.Combine(f.Root, "blocker");
        File.WriteAllText(blocker, "x");
        // A second world and service are needed because the fixture's own folder can be reached;
        // the fixture lends only its directory and cleanup. With a delay of zero, two frames are
        // enough for the answer.
        var world = new World { ThrowOnComponentError = true };
        var cloud = world.AddSystem(new FolderCloudSave(Path.Combine(blocker, "cloud")) { AnswerDelaySeconds = 0 });
        using var cap = Log.Capture();
        bool? result = null;
        cloud.SignIn(ok => result = ok);
        world.StepFrames(2);
        Assert.False(result);
        Assert.False(cloud.IsSignedIn);
        Assert.Contains(cap.Texts, t => t.StartsWith("Cloud folder '") && t.Contains("is not reachable"));
    }

    [Fact]
    public void Open_creates_an_empty_saved_game_and_commits_are_read_back_with_their_metadata()
    {
        using var f = new CloudFolderFixture();
        Assert.True(f.SignIn());
        var (status, game) = f.Open("save.txt");
        Assert.Equal(SavedGameStatus.Success, status);
        Assert.Equal(TimeSpan.Zero, game!.PlayedTime);
        // A name that was never stored opens successfully with no played time and no bytes, so
        // callers must expect an empty blob on first use.
        Assert.Empty(f.Read(game).Item2);

        var blob = Encoding.UTF8.GetBytes("blob one");
        // Moving the clock between open and commit shows that LastModified is taken at the commit
        // and not carried over from the open.
        f.Clock.Advance(TimeSpan.FromMinutes(3));
        var (cs, committed) = f.Commit(game, TimeSpan.FromMinutes(42), blob);
        Assert.Equal(SavedGameStatus.Success, cs);
        Assert.Equal(f.Clock.Now, committed!.LastModified);

        var (_, reopened) = f.Open("save.txt");
        Assert.Equal(TimeSpan.FromMinutes(42), reopened!.PlayedTime);
        Assert.Equal("Saved game at now", reopened.Description);
        Assert.Equal(f.Clock.Now, reopened.LastModified);
        Assert.Equal(blob, f.Read(reopened).Item2);
        // A commit may not leave a temporary file behind in the folder.
        Assert.Empty(Directory.GetFiles(f.Cloud.Folder, "*.tmp"));
    }

    [Fact]
    public void An_unreadable_blob_is_kept_aside_before_a_commit_replaces_it_and_a_readable_one_is_not()
    {
        using var f = new CloudFolderFixture();
        Assert.True(f.SignIn());
        var garbage = Encoding.UTF8.GetBytes("written by some other program");
        // The metadata is valid here, so what makes this version unreadable is the blob alone.
        f.WriteVersion("save.txt", garbage, TimeSpan.FromMinutes(1));
        var (_, game) = f.Open("save.txt");
        var good = Duskblade.Game.Services.HelpSerialize.ObjectToByteArray(new Duskblade.Game.Services.SaveData());
        using var log = Log.Capture();

        Assert.Equal(SavedGameStatus.Success, f.Commit(game!, TimeSpan.FromMinutes(2), good).Item1);
        // The pattern accepts any prefix before the name, and it leaves out metadata files because
        // they end in .meta.json.
        var kept = Directory.GetFiles(Path.Combine(f.Cloud.Folder, FolderCloudSave.ResolvedFolder), "*save.txt");
        Assert.Equal(garbage, File.ReadAllBytes(Assert.Single(kept)));
        Assert.Contains(log.Texts, t => t.Contains("was unreadable"));

        // Replacing a readable save keeps nothing extra.
        Assert.Equal(SavedGameStatus.Success, f.Commit(game!, TimeSpan.FromMinutes(3), good).Item1);
        Assert.Single(Directory.GetFiles(Path.Combine(f.Cloud.Folder, FolderCloudSave.ResolvedFolder), "*save.txt"));
        Assert.Equal(good, f.StoredBlob());
    }

    [Fact]
    public void Conflicting_versions_resolve_to_the_longest_played_time_and_the_others_are_set_aside()
    {
        using var f = new CloudFolderFixture();
        // The winner is neither the main file nor the last one written: 10, 30 and 20 minutes make
        // the laptop copy win, so its bytes 2, 2, 2 must be read back.
        f.WriteVersion("save.txt", [1, 1, 1], TimeSpan.FromMinutes(10));
        f.WriteVersion("save.txt.conflict-laptop", [2, 2, 2], TimeSpan.FromMinutes(30));
        f.WriteVersion("save.txt.conflict-desk", [3, 3, 3], TimeSpan.FromMinutes(20));
        f.SignIn();
        var (_, game) = f.Open("save.txt");
        Assert.Equal(TimeSpan.FromMinutes(30), game!.PlayedTime);
        Assert.Equal(new byte[] { 2, 2, 2 }, f.Read(game).Item2);

        // Only the winner is left in play; every other version (the old main copy too) is kept aside.
        Assert.Equal(new[] { "save.txt" }, Directory.GetFiles(f.Cloud.Folder).Select(p => Path.GetFileName(p)!).ToArray());
        // The first byte identifies each version. The expected 1, 2, 3 includes the winner, so its
        // conflict copy is kept aside as well as the two losers.
        var aside = Directory.GetFiles(Path.Combine(f.Cloud.Folder, FolderCloudSave.ResolvedFolder))
            .Where(p => !p.EndsWith(".meta.json")).Select(File.ReadAllBytes).Select(b => b[0]).Order().ToArray();
        Assert.Equal(new byte[] { 1, 2, 3 }, aside);

        // A second open sees no conflict any more.
        var (_, again) = f.Open("save.txt");
        Assert.Equal(TimeSpan.FromMinutes(30), again!.PlayedTime);
    }

    /// <summary>
    /// Each case breaks another requirement: the text must be JSON, the played time a number, the
    /// top level an object, the time not negative, and the time present at all.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"playedTimeMs\": \"long\"}")]
    [InlineData("[1,2]")]
    [InlineData("{\"playedTimeMs\": -5}")]
    [InlineData("{\"description\": \"no time\"}")]
    public void A_malformed_metadata_file_counts_as_absent_with_a_log_line(string meta)
    {
        using var f = new CloudFolderFixture();
        f.WriteVersion("save.txt", [1], TimeSpan.FromMinutes(1));
        // Only the conflict copy has broken metadata. Without a usable time it loses to the main
        // copy's one minute, so byte 1 is read and not 9, and the open itself still succeeds.
        f.WriteVersion("save.txt.conflict-x", [9], null, rawMeta: meta);
        f.SignIn();
        using var cap = Log.Capture();
        var (status, game) = f.Open("save.txt");
        Assert.Equal(SavedGameStatus.Success, status);
        Assert.Equal(TimeSpan.FromMinutes(1), game!.PlayedTime);
        Assert.Equal(new byte[] { 1 }, f.Read(game).Item2);
        Assert.Contains(cap.Texts, t => t.Contains("save.txt.conflict-x.meta.json") && t.EndsWith("treating it as absent"));
    }

    /// <summary>
    /// The cases cover parent steps, both kinds of slash, an absolute path, a control character, an
    /// empty name and a leading dot. The last two are names the service uses for its own conflict
    /// copies and metadata, so a game stored under one would be mistaken for them.
    /// </summary>
    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/etc/passwd")]
    [InlineData("bad\nname")]
    [InlineData("")]
    [InlineData(".hidden")]
    [InlineData("save.txt.conflict-1")]
    [InlineData("save.txt.meta.json")]
    public void Names_that_could_leave_the_folder_are_refused(string name)
    {
        using var f = new CloudFolderFixture();
        f.SignIn();
        using var cap = Log.Capture();
        var (status, game) = f.Open(name);
        Assert.Equal(SavedGameStatus.BadInputError, status);
        Assert.Null(game);
        // A handle built by hand never went through Open, so Commit and Read have to check the
        // name for themselves.
        var forged = new SavedGame(name, DateTime.Now, TimeSpan.Zero, "");
        Assert.Equal(SavedGameStatus.BadInputError, f.Commit(forged, TimeSpan.FromSeconds(1), [1, 2]).Item1);
        Assert.Equal(SavedGameStatus.BadInputError, f.Read(forged).Item1);
        Assert.Contains(cap.Texts, t => t.StartsWith("Saved game name '") && t.Contains("refused"));
        // The cloud folder is the only entry in Root and is empty, so a refused name has left
        // nothing outside it or inside it.
        Assert.Equal(new[] { "cloud" }, Directory.GetFileSystemEntries(f.Root).Select(p => Path.GetFileName(p)!).ToArray());
        Assert.Empty(Directory.GetFileSystemEntries(f.Cloud.Folder));
    }

    [Theory]
    [InlineData(CloudOperation.Open)]
    [InlineData(CloudOperation.Read)]
    [InlineData(CloudOperation.Commit)]
    public void Each_operation_can_be_made_to_fail(CloudOperation op)
    {
        using var f = new CloudFolderFixture();
        f.SignIn();
        var (_, game) = f.Open("save.txt");
        // Byte 7 is stored while all operations still work, giving the later failed commit
        // something to preserve.
        f.Commit(game!, TimeSpan.FromMinutes(1), [7]);
        f.Cloud.FailingOperations = op;
        f.Cloud.FailureStatus = SavedGameStatus.TimeoutError;

        Assert.Equal(op == CloudOperation.Open ? SavedGameStatus.TimeoutError : SavedGameStatus.Success, f.Open("save.txt").Item1);
        // The read uses the handle opened before the failure was switched on, so the Open case
        // does not stop the read and commit checks.
        Assert.Equal(op == CloudOperation.Read ? SavedGameStatus.TimeoutError : SavedGameStatus.Success, f.Read(game!).Item1);
        Assert.Equal(op == CloudOperation.Commit ? SavedGameStatus.TimeoutError : SavedGameStatus.Success, f.Commit(game!, TimeSpan.FromMinutes(2), [8]).Item1);
        // A failed commit leaves the earlier bytes.
        f.Cloud.FailingOperations = CloudOperation.None;
        Assert.Equal(op == CloudOperation.Commit ? new byte[] { 7 } : new byte[] { 8 }, f.Read(game!).Item2);
    }

    [Fact]
    public void Sign_in_can_be_made_to_fail_and_nothing_else_works_until_it_succeeds()
    {
        using var f = new CloudFolderFixture();
        f.Cloud.FailingOperations = CloudOperation.SignIn;
        Assert.False(f.SignIn());
        // A failed sign-in leaves the service signed out, so Open answers with an authentication
        // error. The same instance can sign in later, once the failure is lifted.
        Assert.Equal(SavedGameStatus.AuthenticationError, f.Open("save.txt").Item1);
        f.Cloud.FailingOperations = CloudOperation.None;
        Assert.True(f.SignIn());
        Assert.Equal(SavedGameStatus.Success, f.Open("save.txt").Item1);
    }

    [Fact]
    public void A_write_stopped_half_way_leaves_the_previous_blob_whole()
    {
        using var f = new CloudFolderFixture();
        f.SignIn();
        var (_, game) = f.Open("save.txt");
        // The old blob cycles through the byte values (index 256 wraps to 0) and the new one is
        // 9000 zeros, so a partial overwrite would show in both length and content.
        var old = Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray();
        f.Commit(game!, TimeSpan.FromMinutes(5), old);

        // The hook throws during the commit. The service must catch the exception, log its message
        // and answer InternalError, not let it escape into the frame loop.
        f.Cloud.BeforeReplace = _ => throw new IOException("power lost");
        using var cap = Log.Capture();
        var (status, _) = f.Commit(game!, TimeSpan.FromMinutes(6), new byte[9000]);
        Assert.Equal(SavedGameStatus.InternalError, status);
        Assert.Contains(cap.Texts, t => t.Contains("could not be written: power lost"));

        f.Cloud.BeforeReplace = null;
        // Played time and bytes must both be the earlier ones; new metadata over an old blob would
        // be as wrong as a half-written blob.
        var (_, reopened) = f.Open("save.txt");
        Assert.Equal(TimeSpan.FromMinutes(5), reopened!.PlayedTime);
        Assert.Equal(old, f.Read(reopened).Item2);
        Assert.Empty(Directory.GetFiles(f.Cloud.Folder, "*.tmp"));
    }

    [Fact]
    public void The_folder_comes_from_the_command_line_then_the_stored_setting_then_the_data_folder()
    {
        var store = new MemorySettingsStore();
        string data = Path.Combine(Path.GetTempPath(), "dusk-data");
        Assert.Equal(Path.Combine(data, "cloud"), FolderCloudSave.ResolveFolder(data, null, store));
        store.SetString(FolderCloudSave.FolderSettingKey, "/synced/duskblade");
        // An empty command-line value counts as not given and falls through to the stored setting.
        Assert.Equal("/synced/duskblade", FolderCloudSave.ResolveFolder(data, "", store));
        // The setting is still stored here, so this shows the command line winning over it.
        Assert.Equal("/mnt/other", FolderCloudSave.ResolveFolder(data, "/mnt/other", store));
    }
}
