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
/// A saved game "save.txt" is the file "save.txt" (its bytes) with "save.txt.meta.json" beside
/// it (played time, description, last modified). Other versions of it, such as the copies a
/// sync tool makes when two machines wrote at once, are files named "save.txt.conflict-…"
/// (each with its own metadata file); opening the saved game keeps the version with the
/// longest played time and moves the others into the "resolved" subfolder, so they are out of
/// the way but not lost. Every file is replaced atomically.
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
        if (!string.IsNullOrWhiteSpace(stored)) return Path.GetFullPath(stored);
        return Path.GetFullPath(Path.Combine(dataFolder, "cloud"));
    }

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

    private SavedGame OpenResolved(string name)
    {
        Directory.CreateDirectory(Folder);
        string canonical = Path.Combine(Folder, name);
        var conflicts = Directory.EnumerateFiles(Folder, name + ConflictMarker + "*")
            .Where(p => !p.EndsWith(MetadataSuffix, StringComparison.Ordinal) && !AtomicFile.IsTemporary(Path.GetFileName(p)))
            .OrderBy(p => p, StringComparer.Ordinal)
            .ToList();

        if (!File.Exists(canonical) && conflicts.Count == 0)
        {
            // A new saved game: no bytes yet.
            var created = new SavedGame(name, clock.Now, TimeSpan.Zero, "");
            AtomicFile.Write(canonical, [], BeforeReplace);
            WriteMetadata(canonical, created);
            return created;
        }

        SavedGame? best = File.Exists(canonical) ? ReadMetadata(canonical, name) : null;
        string? winner = null;
        foreach (var copy in conflicts)
        {
            var meta = ReadMetadata(copy, name);
            if (best == null || meta.PlayedTime > best.PlayedTime)
            {
                best = meta;
                winner = copy;
            }
        }

        if (winner != null)
        {
            Log.Info($"Saved game '{name}': keeping the version '{Path.GetFileName(winner)}' with the longest played time {best!.PlayedTime}");
            if (File.Exists(canonical)) SetAside(canonical, keepOriginal: true);
            AtomicFile.Write(canonical, File.ReadAllBytes(winner), BeforeReplace);
            WriteMetadata(canonical, best);
        }
        foreach (var copy in conflicts) SetAside(copy);
        return best!;
    }

    /// <summary>
    /// A blob in the folder that is not a readable cloud save (written by something else, or
    /// damaged) is not simply overwritten: a copy goes to the resolved folder first, so whatever
    /// it held can still be looked at.
    /// </summary>
    private void KeepUnreadable(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length == 0 || info.Length > MaxBlobBytes) return;
        if (Services.HelpSerialize.TryDecode(File.ReadAllBytes(path), out _, out var problem)) return;
        Log.Warning($"Saved game '{info.Name}' was unreadable ({problem}); a copy is kept in '{ResolvedFolder}' before it is replaced");
        SetAside(path, keepOriginal: true);
    }

    private void SetAside(string copy, bool keepOriginal = false)
    {
        string dir = Path.Combine(Folder, ResolvedFolder);
        Directory.CreateDirectory(dir);
        string stamp = clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = Path.Combine(dir, stamp + "-" + Path.GetFileName(copy));
        for (int n = 1; File.Exists(target); n++)
            target = Path.Combine(dir, $"{stamp}-{n}-{Path.GetFileName(copy)}");
        string meta = copy + MetadataSuffix;
        if (keepOriginal)
        {
            File.Copy(copy, target);
            if (File.Exists(meta)) File.Copy(meta, target + MetadataSuffix, overwrite: true);
            return;
        }
        File.Move(copy, target);
        if (File.Exists(meta)) File.Move(meta, target + MetadataSuffix, overwrite: true);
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
            var path = Path.Combine(Folder, game.Name);
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxBlobBytes)
            {
                Log.Warning($"Saved game '{game.Name}' is {info.Length} bytes, more than a saved game can be; not read");
                answer(SavedGameStatus.InternalError, []);
                return;
            }
            answer(SavedGameStatus.Success, File.ReadAllBytes(path));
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
                KeepUnreadable(path);
                AtomicFile.Write(path, bytes, BeforeReplace);
                WriteMetadata(path, updated);
                answer(SavedGameStatus.Success, updated);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Saved game '{game.Name}' could not be written: {e.Message}");
                answer(SavedGameStatus.InternalError, null);
            }
        });
    }

    // ---------------------------------------------------------------- metadata

    private void WriteMetadata(string blobPath, SavedGame game)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("playedTimeMs", (long)game.PlayedTime.TotalMilliseconds);
            w.WriteString("description", game.Description);
            w.WriteString("lastModified", game.LastModified.ToString("o", CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        AtomicFile.Write(blobPath + MetadataSuffix, ms.ToArray(), BeforeReplace);
    }

    /// <summary>The version's metadata; a missing or malformed metadata file counts as absent (played time 0).</summary>
    private SavedGame ReadMetadata(string blobPath, string name)
    {
        DateTime fileTime = File.Exists(blobPath) ? File.GetLastWriteTime(blobPath) : clock.Now;
        var absent = new SavedGame(name, fileTime, TimeSpan.Zero, "");
        string metaPath = blobPath + MetadataSuffix;
        if (!File.Exists(metaPath)) return absent;
        try
        {
            var info = new FileInfo(metaPath);
            if (info.Length > 64 * 1024) throw new FormatException("the file is too large");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(metaPath));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            long ms = root.GetProperty("playedTimeMs").GetInt64();
            if (ms < 0 || ms > (long)TimeSpan.MaxValue.TotalMilliseconds / 2) throw new FormatException("played time out of range");
            string description = root.TryGetProperty("description", out var d) && d.ValueKind == JsonValueKind.String ? d.GetString()! : "";
            DateTime modified = fileTime;
            if (root.TryGetProperty("lastModified", out var m) && m.ValueKind == JsonValueKind.String &&
                DateTime.TryParse(m.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var parsed))
                modified = parsed;
            return new SavedGame(name, modified, TimeSpan.FromMilliseconds(ms), description);
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Saved game metadata '{metaPath}' is unreadable ({e.Message}); treating it as absent");
            return absent;
        }
    }

    private static string Printable(string? name) =>
        name == null ? "" : new string(name.Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
