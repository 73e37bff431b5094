using System.Globalization;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Time;
using Microsoft.Data.Sqlite;

namespace Duskblade.Engine.Storage;

/// <summary>
/// The desktop's settings store: one SQLite file (normally settings.db in the data folder) with one
/// table <c>settings(key TEXT PRIMARY KEY, type INTEGER, value)</c>.
///
/// <list type="bullet">
/// <item>Every set is its own transaction in WAL mode with <c>synchronous=FULL</c>, so the write-ahead
/// log is flushed to the disk before the call returns: a set survives a crash or a power cut.</item>
/// <item>A lock held by another program ("database is locked") is waited out for up to
/// <see cref="BusyTimeoutSeconds"/> rather than losing the write.</item>
/// <item>Type rules are those of <see cref="ISettingsStore"/>: <c>type</c> is the <see cref="StoredType"/>
/// code, setting with another type replaces. Ints are stored as INTEGER, floats as REAL (NaN, which
/// SQLite keeps as NULL, reads back as NaN), strings as TEXT. A value of another kind than the one
/// read (written by an older build or by hand) reads as what it converts to exactly, else as the
/// default, its raw value kept under a side key first (<see cref="StoredValues"/>).</item>
/// <item>A file that is corrupt, not a database, or a database of something else is moved aside next
/// to itself (<c>settings.db.corrupt-yyyyMMdd-HHmmss</c>, with its -wal/-shm), an error line is logged
/// and a fresh store starts. If even a fresh file cannot be opened, the store keeps values in memory
/// for this session and says so. Nothing here throws at the caller except for a null key.</item>
/// </list>
/// All statements are parameterised; keys and values never become SQL text.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    public const string DefaultFileName = "settings.db";
    public const int BusyTimeoutSeconds = 5;

    private const string TableName = "settings";

    private readonly IClock clock;
    private SqliteConnection? connection;
    private SqliteCommand? getCommand;
    private SqliteCommand? setCommand;
    private SqliteCommand? hasCommand;
    private SqliteCommand? deleteCommand;
    private MemorySettingsStore? memoryFallback;
    // A file that can be read but not written: its values are read, this session's writes are
    // kept here over them, and nothing reaches the disk.
    private MemorySettingsStore? sessionLayer;
    private bool toldReadOnly;
    private bool disposed;

    /// <summary>Opens (or creates) the store file at <paramref name="path"/>.</summary>
    public SqliteSettingsStore(string path, IClock? clock = null)
    {
        FilePath = Path.GetFullPath(path);
        this.clock = clock ?? SystemClock.Instance;
        Open();
    }

    /// <summary>Opens the store of a data folder (settings.db inside it).</summary>
    public static SqliteSettingsStore InFolder(string dataFolder, IClock? clock = null) =>
        new(Path.Combine(dataFolder, DefaultFileName), clock);

    public string FilePath { get; }

    /// <summary>Where a bad store file found at start was moved to; null when the file was sound.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>True when the store could not open any file and keeps values in memory only.</summary>
    public bool IsMemoryOnly => memoryFallback != null;

    /// <summary>True when the file (or its folder) can be read but not written: the stored values are read, nothing is saved.</summary>
    public bool IsReadOnly => sessionLayer != null;

    /// <summary>Why nothing this session does is saved; null when every set reaches the disk.</summary>
    public string? CannotSaveReason =>
        IsReadOnly ? "the data folder is read-only"
        : IsMemoryOnly ? "the settings file cannot be opened"
        : null;

    // ================================================================ ISettingsStore

    public int GetInt(string key, int defaultValue = 0)
    {
        if (memoryFallback != null) return memoryFallback.GetInt(key, defaultValue);
        if (sessionLayer != null && sessionLayer.HasKey(key)) return sessionLayer.GetInt(key, defaultValue);
        if (!Read(key, out long code, out var value)) return defaultValue;
        if (StoredValues.TryInt(value, out int v)) return v;
        Unreadable(key, code, value, StoredType.Int);
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (memoryFallback != null) return memoryFallback.GetFloat(key, defaultValue);
        if (sessionLayer != null && sessionLayer.HasKey(key)) return sessionLayer.GetFloat(key, defaultValue);
        if (!Read(key, out long code, out var value)) return defaultValue;
        if (code == (long)StoredType.Float && value is double or null) return value is double d ? (float)d : float.NaN; // NULL is how a NaN is stored
        if (StoredValues.TryFloat(value, out float f)) return f;
        Unreadable(key, code, value, StoredType.Float);
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (memoryFallback != null) return memoryFallback.GetString(key, defaultValue);
        if (sessionLayer != null && sessionLayer.HasKey(key)) return sessionLayer.GetString(key, defaultValue);
        if (!Read(key, out long code, out var value)) return defaultValue;
        if (StoredValues.TryString(value, out string s)) return s;
        Unreadable(key, code, value, StoredType.String);
        return defaultValue;
    }

    public void SetInt(string key, int value) => Write(key, StoredType.Int, (long)value);
    public void SetFloat(string key, float value) => Write(key, StoredType.Float, float.IsNaN(value) ? null : (double)value);
    public void SetString(string key, string value) => Write(key, StoredType.String, value ?? "");

    public bool HasKey(string key)
    {
        if (key == null) return false;
        if (memoryFallback != null) return memoryFallback.HasKey(key);
        if (sessionLayer != null && sessionLayer.HasKey(key)) return true;
        return Run("read", () =>
        {
            hasCommand!.Parameters["$key"].Value = key;
            return hasCommand.ExecuteScalar() != null;
        }, false);
    }

    public void DeleteKey(string key)
    {
        if (key == null) return;
        if (memoryFallback != null) { memoryFallback.DeleteKey(key); return; }
        if (sessionLayer != null) { sessionLayer.DeleteKey(key); return; } // the file keeps its value
        Run("delete", () =>
        {
            deleteCommand!.Parameters["$key"].Value = key;
            deleteCommand.ExecuteNonQuery();
            return true;
        }, false);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Close();
    }

    // ================================================================ reading and writing

    /// <summary>The row of <paramref name="key"/>: its type code and its raw value as SQLite holds it; false when absent.</summary>
    private bool Read(string key, out long code, out object? value)
    {
        object? found = null;
        long foundCode = 0;
        bool ok = key != null && Run("read", () =>
        {
            getCommand!.Parameters["$key"].Value = key;
            using var reader = getCommand.ExecuteReader();
            if (!reader.Read()) return false;
            foundCode = reader.IsDBNull(0) ? 0 : reader.GetInt64(0);
            found = reader.IsDBNull(1) ? null : reader.GetValue(1);
            return true;
        }, false);
        code = foundCode;
        value = found;
        return ok;
    }

    private readonly HashSet<string> reportedUnreadable = new(StringComparer.Ordinal);

    /// <summary>
    /// A value that does not convert to what was asked: kept under a side key (once per value)
    /// and reported in one warning line, before the caller's next write can replace it.
    /// </summary>
    private void Unreadable(string key, long code, object? raw, StoredType wanted)
    {
        string fingerprint = string.Create(CultureInfo.InvariantCulture, $"{key}\u0001{code}\u0001{RawText(raw)}");
        if (!reportedUnreadable.Add(fingerprint)) return;
        Log.Warning(StoredValues.Warning(key, raw, wanted, KeepAside(key, code, raw)));
    }

    private string? KeepAside(string key, long code, object? raw)
    {
        if (sessionLayer != null) return null; // nothing can be written, and nothing will be written over it either
        for (int n = 1; n <= 100; n++)
        {
            string kept = StoredValues.KeptKey(key, n);
            if (Read(kept, out long keptCode, out var keptRaw))
            {
                if (keptCode == code && RawText(keptRaw) == RawText(raw) && (keptRaw?.GetType() == raw?.GetType())) return kept;
                continue;
            }
            bool written = Run("save", () =>
            {
                setCommand!.Parameters["$key"].Value = kept;
                setCommand.Parameters["$type"].Value = code;
                setCommand.Parameters["$value"].Value = raw ?? DBNull.Value;
                setCommand.ExecuteNonQuery();
                return true;
            }, false);
            return written ? kept : null;
        }
        return null;
    }

    private static string RawText(object? raw) => raw switch
    {
        null => "",
        byte[] b => Convert.ToBase64String(b),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        _ => Convert.ToString(raw, CultureInfo.InvariantCulture) ?? "",
    };

    private void Write(string key, StoredType type, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (memoryFallback != null)
        {
            WriteToMemory(memoryFallback, key, type, value);
            return;
        }
        if (sessionLayer != null)
        {
            if (!toldReadOnly) Log.Warning($"Settings store '{FilePath}' is read-only: changes are kept for this session only and nothing is saved");
            toldReadOnly = true;
            WriteToMemory(sessionLayer, key, type, value);
            return;
        }
        Run("save", () =>
        {
            setCommand!.Parameters["$key"].Value = key;
            setCommand.Parameters["$type"].Value = (long)type;
            setCommand.Parameters["$value"].Value = value ?? DBNull.Value;
            setCommand.ExecuteNonQuery();
            return true;
        }, false);
        if (memoryFallback != null) WriteToMemory(memoryFallback, key, type, value); // the file was lost during this write
    }

    private static void WriteToMemory(MemorySettingsStore memory, string key, StoredType type, object? value)
    {
        switch (type)
        {
            case StoredType.Int: memory.SetInt(key, (int)(long)value!); break;
            case StoredType.Float: memory.SetFloat(key, value is double d ? (float)d : float.NaN); break;
            default: memory.SetString(key, (string)value!); break;
        }
    }

    /// <summary>
    /// Runs one statement. A store that turns out corrupt while the game runs is moved aside and
    /// replaced by a fresh one, and the statement is tried once more; any other failure is logged.
    /// </summary>
    private T Run<T>(string what, Func<T> statement, T onFailure)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        for (int attempt = 0; ; attempt++)
        {
            if (memoryFallback != null) return onFailure;
            try
            {
                return statement();
            }
            catch (SqliteException e) when (attempt == 0 && IsCorruption(e))
            {
                Log.Error($"Settings store '{FilePath}' became unreadable ({e.Message}); moving it aside and starting a fresh store");
                Close();
                try
                {
                    MoveAside();
                }
                catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Settings store '{FilePath}' could not be moved aside ({moveError.Message}); settings are kept in memory for this session only");
                    memoryFallback = new MemorySettingsStore();
                    continue;
                }
                Open();
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
            {
                Log.Error($"Settings store '{FilePath}': could not {what}: {e.Message}");
                return onFailure;
            }
        }
    }

    // ================================================================ opening

    private void Open()
    {
        bool fileIsBad = false;
        try
        {
            // Look before SQLite writes anything: opening a file read-write may rewrite or delete
            // its -wal, and the bad file is to be kept as it was.
            string? badReason = CheckHeader() ?? CheckReadOnly();
            fileIsBad = badReason != null;
            if (badReason == null)
            {
                OpenFile(out badReason);
                if (badReason == null) return;
            }
            Log.Error($"Settings store '{FilePath}' is {badReason}; moving it aside and starting a fresh store");
            Close();
            MoveAside();
            OpenFile(out badReason);
            if (badReason == null) return;
            throw new IOException($"a fresh store is {badReason}");
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Close();
            if (!fileIsBad && OpenForReadingOnly(e.Message)) return;
            Log.Error($"Settings store '{FilePath}' cannot be opened ({e.Message}); settings are kept in memory for this session only");
            memoryFallback = new MemorySettingsStore();
        }
    }

    /// <summary>
    /// A sound file that cannot be written (a read-only folder or file): opened for reading, so the
    /// player's progress is there; writes stay in this session. A database in WAL mode whose folder
    /// cannot take its -shm file is read as it is on disk (immutable), which misses changes still
    /// in a -wal file; the line says so.
    /// </summary>
    private bool OpenForReadingOnly(string why)
    {
        if (!File.Exists(FilePath) || new FileInfo(FilePath).Length == 0) return false;
        foreach (bool immutable in new[] { false, true })
        {
            var builder = new SqliteConnectionStringBuilder
            {
                DataSource = immutable ? "file:" + FilePath.Replace("%", "%25").Replace("?", "%3f").Replace("#", "%23") + "?immutable=1" : FilePath,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
                DefaultTimeout = BusyTimeoutSeconds,
            };
            try
            {
                connection = new SqliteConnection(builder.ToString());
                connection.Open();
                if (CheckSchema() != null || Scalar($"SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = '{TableName}'") is not 1L)
                {
                    Close();
                    return false;
                }
                PrepareCommands();
                sessionLayer = new MemorySettingsStore();
                string missed = immutable && File.Exists(FilePath + "-wal") ? "; its last changes, still in the -wal file, cannot be read" : "";
                Log.Warning($"Settings store '{FilePath}' cannot be written ({why}); the stored progress is read, and nothing is saved this session{missed}");
                return true;
            }
            catch (SqliteException)
            {
                Close();
            }
        }
        return false;
    }

    private static readonly byte[] SqliteHeader = "SQLite format 3\0"u8.ToArray();

    /// <summary>Null for a missing or empty file or one that starts like a database; otherwise why not.</summary>
    private string? CheckHeader()
    {
        if (!File.Exists(FilePath)) return null;
        using var f = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (f.Length == 0) return null;
        var head = new byte[SqliteHeader.Length];
        int read = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        return read == head.Length && head.AsSpan().SequenceEqual(SqliteHeader) && f.Length >= 512
            ? null
            : "corrupt or not a database (no SQLite header)";
    }

    /// <summary>
    /// Checks an existing file through a read-only connection, which leaves the file and its -wal
    /// untouched. Null when sound, or when this check cannot tell (the read-write open checks again).
    /// </summary>
    private string? CheckReadOnly()
    {
        if (!File.Exists(FilePath) || new FileInfo(FilePath).Length == 0) return null;
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        };
        try
        {
            connection = new SqliteConnection(builder.ToString());
            connection.Open();
            string check = Convert.ToString(Scalar("PRAGMA quick_check"), CultureInfo.InvariantCulture) ?? "";
            return check != "ok" ? $"corrupt ({check})" : CheckSchema();
        }
        catch (SqliteException e) when (IsCorruption(e))
        {
            return $"corrupt or not a database ({e.Message})";
        }
        catch (SqliteException)
        {
            return null;
        }
        finally
        {
            Close();
        }
    }

    /// <summary>Opens the file and checks it; <paramref name="badReason"/> says why it cannot be used.</summary>
    private void OpenFile(out string? badReason)
    {
        badReason = null;
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // the file must really be closed when we let go of it (moving aside, tests)
            DefaultTimeout = BusyTimeoutSeconds,
        };
        connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Execute($"PRAGMA busy_timeout = {BusyTimeoutSeconds * 1000}");
            string check = Convert.ToString(Scalar("PRAGMA quick_check"), CultureInfo.InvariantCulture) ?? "";
            if (check != "ok")
            {
                badReason = $"corrupt ({check})";
                return;
            }
            string? schemaProblem = CheckSchema();
            if (schemaProblem != null)
            {
                badReason = schemaProblem;
                return;
            }
            string mode = Convert.ToString(Scalar("PRAGMA journal_mode = WAL"), CultureInfo.InvariantCulture) ?? "";
            if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"Settings store '{FilePath}' could not use WAL (journal mode {mode})");
            // FULL: in WAL mode each commit syncs the log before returning, so a set is durable.
            Execute("PRAGMA synchronous = FULL");
            Execute($"CREATE TABLE IF NOT EXISTS {TableName} (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value)");
        }
        catch (SqliteException e) when (IsCorruption(e))
        {
            badReason = $"corrupt or not a database ({e.Message})";
            return;
        }
        PrepareCommands();
    }

    /// <summary>Null when the file is empty or holds our table as we write it; otherwise what is wrong.</summary>
    private string? CheckSchema()
    {
        var tables = new List<string>();
        using (var cmd = connection!.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite_%'";
            using var r = cmd.ExecuteReader();
            while (r.Read()) tables.Add(r.GetString(0));
        }
        if (tables.Count == 0) return null;
        if (!tables.Contains(TableName))
            return $"a database of something else (tables: {string.Join(", ", tables)})";

        var columns = new List<string>();
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM pragma_table_info($table) ORDER BY cid";
            cmd.Parameters.AddWithValue("$table", TableName);
            using var r = cmd.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(0));
        }
        return columns.SequenceEqual(["key", "type", "value"])
            ? null
            : $"a database with an unexpected settings table (columns: {string.Join(", ", columns)})";
    }

    private void PrepareCommands()
    {
        getCommand = Command($"SELECT type, value FROM {TableName} WHERE key = $key", "$key");
        hasCommand = Command($"SELECT 1 FROM {TableName} WHERE key = $key", "$key");
        deleteCommand = Command($"DELETE FROM {TableName} WHERE key = $key", "$key");
        setCommand = Command(
            $"INSERT INTO {TableName} (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value",
            "$key", "$type", "$value");
    }

    private SqliteCommand Command(string sql, params string[] parameters)
    {
        var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        foreach (var p in parameters) cmd.Parameters.Add(new SqliteParameter(p, null));
        return cmd;
    }

    private void Execute(string sql)
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private void Close()
    {
        foreach (var cmd in new[] { getCommand, setCommand, hasCommand, deleteCommand }) cmd?.Dispose();
        getCommand = setCommand = hasCommand = deleteCommand = null;
        connection?.Dispose();
        connection = null;
    }

    private static bool IsCorruption(SqliteException e) =>
        e.SqliteErrorCode is 11 /* SQLITE_CORRUPT */ or 26 /* SQLITE_NOTADB */;

    // ================================================================ moving a bad file aside

    /// <summary>Renames the store file (and its -wal/-shm) to a timestamped name beside it; never deletes.</summary>
    private void MoveAside()
    {
        string stamp = clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{FilePath}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target) || File.Exists(target + "-wal"); n++)
            target = $"{FilePath}.corrupt-{stamp}-{n}";
        if (File.Exists(FilePath)) File.Move(FilePath, target);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(FilePath + suffix)) File.Move(FilePath + suffix, target + suffix);
        MovedAsidePath = target;
        Log.Error($"Settings store: the unreadable file was kept as '{target}'");
    }
}
