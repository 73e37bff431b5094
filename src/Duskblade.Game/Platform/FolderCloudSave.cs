using System.Globalization;
using System.Text.Json;
using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Storage;
using Duskblade.Engine.Time;
using Duskblade.Game.Core;

namespace Duskblade.Game.Platform;

/// <summary>
/// The desktop stand-in of the account's saved games: a folder plays the cloud, so pointing it
/// at a synced folder carries progress between machines.
///
/// A saved game "save.txt" is the file "save.txt", holding its metadata (played time,
/// description, last modified) and its bytes together (<see cref="SavedGameFile"/>); files of
/// the older layout, bytes alone with "save.txt.meta.json" beside them, are read too. Other
/// versions of it, such as the copies a sync tool makes when two machines wrote at once, are
/// files named "save.txt.conflict-…"; opening the saved game keeps the version with the
/// longest played time and moves the others into the "resolved" subfolder, so they are out of
/// the way but not lost. Every file is replaced atomically by one rename. Links inside the
/// folder are never read or written through, and nothing is written outside it.
///
/// Answers are delivered by this system at the start of a frame once <see cref="AnswerDelaySeconds"/>
/// of real time have passed; file work happens when the answer is delivered.
/// </summary>
public sealed class FolderCloudSave : WorldSystem, ICloudSaveService
{
    public const string ConflictMarker = ".conflict-";
    public const string MetadataSuffix = ".meta.json";
    public const string ResolvedFolder = "resolved";
    /// <summary>Store key of the folder chosen by the player (a platform key, not one of the game's).</summary>
    public static readonly string FolderSettingKey = SaveKeys.Platform("cloud.folder");
    public const long MaxBlobBytes = 16 << 20;

    private readonly List<(double Due, Action Work)> pending = new();
    private readonly IClock clock;

    public FolderCloudSave(string folder, IClock? clock = null)
    {
        Folder = Path.GetFullPath(folder);
        this.clock = clock ?? SystemClock.Instance;
    }

    public string Folder { get; }
    public bool IsSignedIn { get; private set; }

    /// <summary>Real seconds between a request and its answer.</summary>
    public float AnswerDelaySeconds { get; set; } = 0.25f;

    /// <summary>Operations that answer with <see cref="FailureStatus"/> (sign-in: not signed in) without touching the folder.</summary>
    public CloudOperation FailingOperations { get; set; }
    public SavedGameStatus FailureStatus { get; set; } = SavedGameStatus.InternalError;

    /// <summary>Called between writing a temporary file and moving it in place (tests stop writes here).</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public int PendingAnswers => pending.Count;

    /// <summary>
    /// The cloud folder: the command line's --cloud-dir, else the folder stored by the player,
    /// else "cloud" inside the data folder.
    /// </summary>
    public static string ResolveFolder(string dataFolder, string? commandLineFolder, ISettingsStore? store)
    {
        if (!string.IsNullOrWhiteSpace(commandLineFolder)) return Path.GetFullPath(commandLineFolder);
        string stored = store?.GetString(FolderSettingKey) ?? "";
        // A relative setting is the player's folder inside the data folder, wherever the game was started from.
        if (!string.IsNullOrWhiteSpace(stored)) return Path.GetFullPath(Path.Combine(dataFolder, ExpandHome(stored)));
        return Path.GetFullPath(Path.Combine(dataFolder, "cloud"));
    }

    private static string ExpandHome(string path)
    {
        if (path != "~" && !path.StartsWith("~/", StringComparison.Ordinal)) return path;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return path == "~" ? home : Path.Combine(home, path[2..]);
    }

    /// <summary>How old a temporary file must be before sign-in takes it for the remains of a killed write.</summary>
    public static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromMinutes(10);

    public override void BeginFrame()
    {
        if (pending.Count == 0) return;
        double now = World.Time.RealSeconds;
        // Answers queued by the answers themselves wait for a later frame.
        var due = new List<Action>();
        for (int i = 0; i < pending.Count;)
        {
            if (pending[i].Due <= now + 1e-9)
            {
                due.Add(pending[i].Work);
                pending.RemoveAt(i);
            }
            else i++;
        }
        foreach (var work in due)
        {
            try { work(); }
            catch (Exception e) { Log.Error("Cloud save answer failed: " + e); }
        }
    }

    /// <summary>
    /// Delivers every pending answer now, including the ones they lead to (an open answered by a
    /// commit), so a closing game finishes its last write. Bounded: at most <paramref name="rounds"/> passes.
    /// </summary>
    public void CompletePending(int rounds = 8)
    {
        for (int r = 0; r < rounds && pending.Count > 0; r++)
        {
            var due = pending.Select(p => p.Work).ToList();
            pending.Clear();
            foreach (var work in due)
            {
                try { work(); }
                catch (Exception e) { Log.Error("Cloud save answer failed: " + e); }
            }
        }
    }

    private void Later(Action work) =>
        pending.Add(((World?.Time.RealSeconds ?? 0) + Math.Max(0f, AnswerDelaySeconds), work));

    private bool Fails(CloudOperation op) => (FailingOperations & op) != 0;

    // ---------------------------------------------------------------- sign-in

    public void SignIn(Action<bool> answer) => Later(() =>
    {
        bool ok = !Fails(CloudOperation.SignIn) && FolderReachable();
        if (ok) IsSignedIn = true;
        answer(ok);
    });

    private bool FolderReachable()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            RemoveStaleTemporaries();
            string probe = Path.Combine(Folder, "." + Guid.NewGuid().ToString("N") + ".tmp");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"Cloud folder '{Folder}' is not reachable: {e.Message}");
            return false;
        }
    }

    // ---------------------------------------------------------------- open

    public void Open(string name, Action<SavedGameStatus, SavedGame?> answer) => Later(() =>
    {
        if (Fails(CloudOperation.Open)) { answer(FailureStatus, null); return; }
        if (!IsSignedIn) { answer(SavedGameStatus.AuthenticationError, null); return; }
        if (SavedGameName.Problem(name) is { } problem)
        {
            Log.Warning($"Saved game name '{Printable(name)}' refused: {problem}");
            answer(SavedGameStatus.BadInputError, null);
            return;
        }
        try
        {
            answer(SavedGameStatus.Success, OpenResolved(name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Saved game '{name}' could not be opened: {e.Message}");
            answer(SavedGameStatus.InternalError, null);
        }
    });

    /// <summary>One version of a saved game as found in the folder.</summary>
    private sealed record Version(string Path, SavedGame Meta, ArraySegment<byte> Blob, string? Problem)
    {
        /// <summary>Its bytes could be read: not a link, not too large, its head not damaged.</summary>
        public bool Usable => Problem == null;
    }

    /// <summary>The version at <paramref name="path"/>, or null when there is none. Links are never read through.</summary>
    private Version? Load(string path, string name)
    {
        bool link = BlobFile.IsLink(path);
        if (!link && !File.Exists(path)) return null;
        DateTime fileTime = link ? clock.Now : File.GetLastWriteTime(path);
        var absent = new SavedGame(name, fileTime, TimeSpan.Zero, "");
        var bytes = BlobFile.Read(path, MaxBlobBytes, followLinks: false, out var problem);
        if (bytes == null) return new Version(path, absent, ArraySegment<byte>.Empty, problem);
        if (!SavedGameFile.IsPacked(bytes)) return new Version(path, ReadMetadata(path, name, fileTime), bytes, null);
        if (SavedGameFile.TryUnpack(bytes, name, fileTime, out var meta, out var blob, out problem))
            return new Version(path, meta, blob, null);
        return new Version(path, absent, ArraySegment<byte>.Empty, "its head is damaged: " + problem);
    }

    private SavedGame OpenResolved(string name)
    {
        Directory.CreateDirectory(Folder);
        string canonical = Path.Combine(Folder, name);
        var main = Load(canonical, name);
        var conflicts = Directory.EnumerateFileSystemEntries(Folder, name + ConflictMarker + "*")
            .Where(p => !p.EndsWith(MetadataSuffix, StringComparison.Ordinal) && !AtomicFile.IsTemporary(Path.GetFileName(p)))
            .Where(p => BlobFile.IsLink(p) || !Directory.Exists(p))
            .OrderBy(p => p, StringComparer.Ordinal)
            .Select(p => Load(p, name))
            .OfType<Version>()
            .ToList();

        Version? best = main is { Usable: true } ? main : null;
        Version? winner = null;
        foreach (var copy in conflicts)
        {
            if (!copy.Usable)
            {
                Log.Warning($"Saved game version '{Path.GetFileName(copy.Path)}' is not used: {copy.Problem}");
                continue;
            }
            if (best == null || copy.Meta.PlayedTime > best.Meta.PlayedTime)
            {
                best = copy;
                winner = copy;
            }
        }

        SavedGame result;
        if (winner != null)
        {
            Log.Info($"Saved game '{name}': keeping the version '{Path.GetFileName(winner.Path)}' with the longest played time {winner.Meta.PlayedTime}");
            if (main != null) SetAside(canonical);
            AtomicFile.Write(canonical, SavedGameFile.Pack(winner.Meta, winner.Blob), BeforeReplace);
            RemoveSidecar(canonical);
            result = winner.Meta;
        }
        else if (main == null)
        {
            // A new saved game: no bytes yet.
            result = new SavedGame(name, clock.Now, TimeSpan.Zero, "");
            AtomicFile.Write(canonical, SavedGameFile.Pack(result, []), BeforeReplace);
        }
        else
        {
            // An unusable main copy stays as it is: reading it is refused, and the next write
            // keeps it aside before replacing it.
            if (!main.Usable) Log.Warning($"Saved game '{name}' cannot be used: {main.Problem}");
            result = main.Meta;
        }
        foreach (var copy in conflicts) SetAside(copy.Path);
        return result;
    }

    /// <summary>
    /// A file in the folder that is not a readable cloud save (written by something else, damaged,
    /// too large, or a link) is not simply overwritten: it is moved to the resolved folder first,
    /// so whatever it held can still be looked at.
    /// </summary>
    private void KeepUnreadable(string path, string name)
    {
        var version = Load(path, name);
        if (version == null) return;
        string? problem = version.Problem;
        if (problem == null)
        {
            if (version.Blob.Count == 0 || Services.HelpSerialize.TryDecode(version.Blob.ToArray(), out _, out problem)) return;
            problem ??= "not a cloud save";
        }
        Log.Warning($"Saved game '{name}' was unreadable ({problem}); it is kept in '{ResolvedFolder}' before it is replaced");
        // A copy, so a write that then fails still leaves the folder as it was.
        SetAside(path, keepOriginal: true);
    }

    /// <summary>
    /// Moves (or copies) a version and its older metadata file into the resolved folder. A link is
    /// always moved as the link itself: what it points to is never read or copied.
    /// </summary>
    private void SetAside(string copy, bool keepOriginal = false)
    {
        string dir = ResolvedDirectory();
        string stamp = clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = Path.Combine(dir, stamp + "-" + Path.GetFileName(copy));
        for (int n = 1; Exists(target) || Exists(target + MetadataSuffix); n++)
            target = Path.Combine(dir, $"{stamp}-{n}-{Path.GetFileName(copy)}");
        string meta = copy + MetadataSuffix;
        if (keepOriginal && !BlobFile.IsLink(copy))
        {
            File.Copy(copy, target);
            if (File.Exists(meta) && !BlobFile.IsLink(meta)) File.Copy(meta, target + MetadataSuffix);
            return;
        }
        File.Move(copy, target);
        if (Exists(meta)) File.Move(meta, target + MetadataSuffix);
    }

    /// <summary>The resolved folder, made when missing; one that is a link or a file is never written into.</summary>
    private string ResolvedDirectory()
    {
        string dir = Path.Combine(Folder, ResolvedFolder);
        if (BlobFile.IsLink(dir)) throw new IOException($"'{ResolvedFolder}' in the cloud folder is a link; nothing is moved into it");
        if (File.Exists(dir)) throw new IOException($"'{ResolvedFolder}' in the cloud folder is a file, not a folder");
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || BlobFile.IsLink(path);

    /// <summary>The metadata file of the older layout; a packed file carries its own, so it is only in the way.</summary>
    private static void RemoveSidecar(string path)
    {
        string meta = path + MetadataSuffix;
        try
        {
            if (File.Exists(meta) || BlobFile.IsLink(meta)) File.Delete(meta);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Old metadata file '{meta}' could not be removed ({e.Message}); it is ignored");
        }
    }

    /// <summary>Temporary files left by a write that never finished (the game was killed) are removed at sign-in.</summary>
    private void RemoveStaleTemporaries()
    {
        var now = DateTime.UtcNow;
        foreach (var path in Directory.EnumerateFileSystemEntries(Folder))
        {
            bool link = BlobFile.IsLink(path);
            if (!AtomicFile.IsTemporary(Path.GetFileName(path)) || (!link && Directory.Exists(path))) continue;
            try
            {
                if (!link && now - File.GetLastWriteTimeUtc(path) < StaleTemporaryAge) continue;
                File.Delete(path);
                Log.Info($"Removed the unfinished write '{Path.GetFileName(path)}' from the cloud folder");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Unfinished write '{path}' could not be removed: {e.Message}");
            }
        }
    }

    // ---------------------------------------------------------------- read and commit

    public void Read(SavedGame game, Action<SavedGameStatus, byte[]> answer) => Later(() =>
    {
        if (Fails(CloudOperation.Read)) { answer(FailureStatus, []); return; }
        if (!IsSignedIn) { answer(SavedGameStatus.AuthenticationError, []); return; }
        if (SavedGameName.Problem(game.Name) is { } problem)
        {
            Log.Warning($"Saved game name '{Printable(game.Name)}' refused: {problem}");
            answer(SavedGameStatus.BadInputError, []);
            return;
        }
        try
        {
            var version = Load(Path.Combine(Folder, game.Name), game.Name);
            if (version is not { Usable: true })
            {
                Log.Warning($"Saved game '{game.Name}' not read: {version?.Problem ?? "no such file"}");
                answer(SavedGameStatus.InternalError, []);
                return;
            }
            answer(SavedGameStatus.Success, version.Blob.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Saved game '{game.Name}' could not be read: {e.Message}");
            answer(SavedGameStatus.InternalError, []);
        }
    });

    public void Commit(SavedGame game, TimeSpan playedTime, string description, byte[] data, Action<SavedGameStatus, SavedGame?> answer)
    {
        // The bytes are taken now: the caller may reuse its array once the request is made.
        var bytes = data.ToArray();
        Later(() =>
        {
            if (Fails(CloudOperation.Commit)) { answer(FailureStatus, null); return; }
            if (!IsSignedIn) { answer(SavedGameStatus.AuthenticationError, null); return; }
            if (SavedGameName.Problem(game.Name) is { } problem)
            {
                Log.Warning($"Saved game name '{Printable(game.Name)}' refused: {problem}");
                answer(SavedGameStatus.BadInputError, null);
                return;
            }
            try
            {
                Directory.CreateDirectory(Folder);
                string path = Path.Combine(Folder, game.Name);
                var updated = new SavedGame(game.Name, clock.Now, playedTime, description ?? "");
                KeepUnreadable(path, game.Name);
                // Bytes and metadata in one file, replaced by one rename.
                AtomicFile.Write(path, SavedGameFile.Pack(updated, bytes), BeforeReplace);
                RemoveSidecar(path);
                answer(SavedGameStatus.Success, updated);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Saved game '{game.Name}' could not be written: {e.Message}");
                answer(SavedGameStatus.InternalError, null);
            }
        });
    }

    // ---------------------------------------------------------------- metadata of the older layout

    /// <summary>The metadata file beside a version of the older layout; a missing, linked or malformed one counts as absent (played time 0).</summary>
    private static SavedGame ReadMetadata(string blobPath, string name, DateTime fileTime)
    {
        var absent = new SavedGame(name, fileTime, TimeSpan.Zero, "");
        string metaPath = blobPath + MetadataSuffix;
        if (!File.Exists(metaPath) && !BlobFile.IsLink(metaPath)) return absent;
        string? problem;
        try
        {
            var json = BlobFile.Read(metaPath, SavedGameFile.MaxMetadataBytes, followLinks: false, out problem);
            if (json != null && SavedGameFile.TryParseMetadata(json, name, fileTime, out var game, out problem)) return game;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        Log.Warning($"Saved game metadata '{metaPath}' is unreadable ({problem}); treating it as absent");
        return absent;
    }

    private static string Printable(string? name) =>
        name == null ? "" : new string(name.Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
