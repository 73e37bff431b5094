/*
 * Runs a SQLite-backed settings store against a real database file and checks what it keeps,
 * converts, moves aside or falls back to. Each test case gets its own folder and a clock that
 * stands still, then opens one or more stores on the same path through Open. Reopening that path,
 * or reading it through a separate plain connection, tells values in the file from values merely
 * held by a store object. Stores and connections are closed inside the tests, before the folder is
 * deleted.
 */
using Duskblade.Engine.Logging;
using Duskblade.Engine.Storage;
using Duskblade.Engine.Time;
using Microsoft.Data.Sqlite;

namespace Duskblade.Tests.Engine.Storage;

/// <summary>A fresh folder per test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Property initialisers run before the constructor body, so Path already has its value when
    /// the directory is created.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "duskblade-test-" + Guid.NewGuid().ToString("N"));
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        // A folder still in use raises an IOException; it is swallowed so that leftover files do
        // not fail a test that passed. Other exceptions still come through.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

public class SqliteSettingsStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// The time stands still, so the suffix of a moved-aside file is known in advance, and two
    /// files moved within one test compete for the same name.
    /// </summary>
    private readonly ManualClock clock = new(new DateTime(2026, 12, 22, 19, 30, 0));

    public void Dispose() => folder.Dispose();

    private string DbPath => folder.File("settings.db");
    private SqliteSettingsStore Open() => new(DbPath, clock);

    /// <summary>
    /// The test appends i, f or s to each key, so the empty entry is stored as "i", "f" and "s".
    /// The quotes, control characters and long key would expose a key that is pasted into SQL or
    /// cut short.
    /// </summary>
    public static TheoryData<string> Keys => new()
    {
        "CoinsGold",
        "it's \"quoted\"; DROP TABLE settings; --",
        "Schwert_Ü_日本語_🗡️",
        "",
        "ItemLevel_Sword_3",
        new string('k', 5000),
        "tab\tnew\nline",
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_type_round_trips_and_survives_reopening_the_file(string key)
    {
        string longText = string.Concat(Enumerable.Repeat("Ω€ 'x' \"y\" ", 20000));
        using (var store = Open())
        {
            store.SetInt(key + "i", int.MinValue);
            store.SetFloat(key + "f", 0.1f);
            store.SetString(key + "s", longText);
            Assert.Equal(int.MinValue, store.GetInt(key + "i"));
            Assert.Equal(0.1f, store.GetFloat(key + "f"));
            Assert.Equal(longText, store.GetString(key + "s"));
        }
        // The first store is disposed by now, so these values come from the file. A null
        // MovedAsidePath says that the existing file was accepted and not replaced by an empty
        // one.
        using (var again = Open())
        {
            Assert.Null(again.MovedAsidePath);
            Assert.Equal(int.MinValue, again.GetInt(key + "i"));
            Assert.Equal(0.1f, again.GetFloat(key + "f"));
            Assert.Equal(longText, again.GetString(key + "s"));
            Assert.True(again.HasKey(key + "i"));
            Assert.False(again.HasKey(key + "missing"));
        }
    }

    /// <summary>
    /// Bits are compared because Equals treats any two NaN values as equal. float.Epsilon is the
    /// smallest positive float, which a conversion that rounds tiny values would turn into zero.
    /// </summary>
    [Theory]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-0.5f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void Floats_come_back_bit_for_bit(float value)
    {
        using (var store = Open()) store.SetFloat("f", value);
        using var again = Open();
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(again.GetFloat("f")));
    }

    [Fact]
    public void A_set_is_in_the_file_when_it_returns()
    {
        using var store = Open();
        store.SetInt("Potions", 3);
        store.SetString("PlayerName", "Ayla");
        // Another connection (as another process would) sees it while the store is still open.
        using var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        // Pooling is off so that disposing the connection really closes the file; a pooled handle
        // could keep the folder from being deleted.
        other.Open();
        using var cmd = other.CreateCommand();
        cmd.CommandText = "SELECT value FROM settings WHERE key = 'Potions'";
        Assert.Equal(3L, cmd.ExecuteScalar());
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    [Fact]
    public void Reading_as_another_type_gives_what_the_value_converts_to_exactly_and_setting_another_type_replaces()
    {
        using var store = Open();
        store.SetInt("Level", 12);
        Assert.Equal((12, 12f, "12"), (store.GetInt("Level"), store.GetFloat("Level", -1f), store.GetString("Level")));

        store.SetString("Level", "twelve");
        Assert.Equal("twelve", store.GetString("Level"));
        using (var cap = Log.Capture())
        {
            Assert.Equal(0, store.GetInt("Level"));
            Assert.Equal(7, store.GetInt("Level", 7));
            Assert.Single(cap.Lines, l => l.Kind == LogKind.Warning && l.Text.Contains("\"Level\" holds the text 'twelve'"));
        }
        // The failed read has also put a copy of the text under the kept key, so the SetFloat
        // below can replace the row without losing it.
        Assert.Equal("twelve", store.GetString(StoredValues.KeptKey("Level")));
        store.SetFloat("Level", 1.5f);
        Assert.Equal(("1.5", 1.5f), (store.GetString("Level"), store.GetFloat("Level")));
        Assert.True(store.HasKey("Level"));

        Assert.Equal(0, store.GetInt("Missing"));
        Assert.Equal(0f, store.GetFloat("Missing"));
        Assert.Equal("", store.GetString("Missing"));
        Assert.Equal(7, store.GetInt("Missing", 7));

        store.DeleteKey("Level");
        Assert.False(store.HasKey("Level"));
        Assert.Equal(0f, store.GetFloat("Level"));
    }

    /// <summary>Rows as another program may leave them: (type code, SQL literal for the value).</summary>
    [Theory]
    [InlineData("CoinsGold", 1, "5000", "5000", 5000, 5000f)]        // coins written as an integer
    [InlineData("experience", 3, "'5000'", "5000", 5000, 5000f)]     // experience as text
    [InlineData("experience", 1, "'5000'", "5000", 5000, 5000f)]     // an integer row holding text
    [InlineData("experience", 2, "5000.0", "5000", 5000, 5000f)]     // a whole real
    [InlineData("health", 2, "12.5", "12.5", null, 12.5f)]
    [InlineData("experience", 1, "NULL", null, null, null)]
    [InlineData("experience", 3, "'lots'", "lots", null, null)]
    [InlineData("experience", 1, "9999999999", "9999999999", null, null)] // past 32 bits, and no float holds it exactly
    [InlineData("experience", 1, "x'00ff'", null, null, null)]        // a blob
    public void A_value_of_another_storage_class_reads_as_its_exact_conversion_or_is_kept_aside(
        string key, int code, string literal, string? asText, int? asInt, float? asFloat)
    {
        // Opening and closing a store once creates the settings table that the raw insert needs.
        using (Open()) { }
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The literal is pasted in as SQL so that a row can hold forms such as NULL or x'00ff'
            // beside any type code; the key goes in as a parameter.
            cmd.CommandText = $"INSERT INTO settings (key, type, value) VALUES ($key, {code}, {literal})";
            cmd.Parameters.AddWithValue("$key", key);
            cmd.ExecuteNonQuery();
        }
        using var store = Open();
        using var cap = Log.Capture();
        // The second pass must answer like the first, which shows that a failed read leaves the
        // original row in place.
        for (int twice = 0; twice < 2; twice++)
        {
            Assert.Equal(asText ?? "", store.GetString(key));
            Assert.Equal(asInt ?? 0, store.GetInt(key));
            Assert.Equal(asFloat ?? 0f, store.GetFloat(key));
        }
        // Counts the types that cannot read the value: 12.5 fails as an integer and gives 1, NULL
        // fails as all three and gives 3. Either way one warning and one kept copy are expected.
        int unreadable = (asText == null ? 1 : 0) + (asInt == null ? 1 : 0) + (asFloat == null ? 1 : 0);
        // One line for a value that cannot be read, however often and as whatever it is read; it names the key.
        Assert.Equal(unreadable > 0 ? 1 : 0, cap.Lines.Count(l => l.Kind == LogKind.Warning));
        Assert.All(cap.Lines, l => Assert.Contains($"\"{key}\"", l.Text));
        Assert.Equal(unreadable > 0, store.HasKey(StoredValues.KeptKey(key)));
        Assert.False(store.HasKey(StoredValues.KeptKey(key, 2)));

        // The game writes its own value over it: the raw one is still there, as it was.
        store.SetInt(key, 1);
        if (unreadable == 0) return;
        using var check = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        check.Open();
        using var same = check.CreateCommand();
        // IS is needed because NULL = NULL gives NULL in SQL, while NULL IS NULL gives 1; with an
        // equals sign the row holding NULL could not pass.
        same.CommandText = $"SELECT type = {code} AND value IS {literal} FROM settings WHERE key = $kept";
        same.Parameters.AddWithValue("$kept", StoredValues.KeptKey(key));
        Assert.Equal(1L, same.ExecuteScalar());
    }

    /// <summary>
    /// The memory store is the reference: after each round all four reads must agree, including
    /// reads across types such as GetInt on a key that holds "v2".
    /// </summary>
    [Fact]
    public void The_store_answers_like_the_memory_store_for_the_same_calls()
    {
        using var sqlite = Open();
        var memory = new MemorySettingsStore();
        var random = new Random(7);
        string[] keys = ["a", "b", "c", "d"];
        for (int i = 0; i < 300; i++)
        {
            // Drawn once per round, outside the inner loop, so that both stores act on the same
            // key.
            string key = keys[random.Next(keys.Length)];
            foreach (var s in new ISettingsStore[] { sqlite, memory })
            {
                switch (i % 5)
                {
                    case 0: s.SetInt(key, i); break;
                    case 1: s.SetFloat(key, i / 7f); break;
                    case 2: s.SetString(key, "v" + i); break;
                    // Deletes fall on rounds 3, 18, 33 and so on, 20 in all. The other rounds
                    // where i % 5 is 3 or 4 change nothing and just compare.
                    case 3 when i % 3 == 0: s.DeleteKey(key); break;
                }
            }
            Assert.Equal(memory.GetInt(key), sqlite.GetInt(key));
            Assert.Equal(memory.GetFloat(key), sqlite.GetFloat(key));
            Assert.Equal(memory.GetString(key), sqlite.GetString(key));
            Assert.Equal(memory.HasKey(key), sqlite.HasKey(key));
        }
    }

    [Fact]
    public void A_file_of_garbage_is_moved_aside_intact_and_a_fresh_store_starts()
    {
        var garbage = new byte[8192];
        new Random(3).NextBytes(garbage);
        File.WriteAllBytes(DbPath, garbage);
        // The log beside the bad file has to move along with it; left behind, it would carry the
        // name SQLite uses for the fresh database's own log.
        File.WriteAllBytes(DbPath + "-wal", [1, 2, 3]);
        using var cap = Log.Capture();
        using var store = Open();

        string aside = DbPath + ".corrupt-20261222-193000";
        Assert.Equal(aside, store.MovedAsidePath);
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(aside + "-wal"));
        Assert.Contains(cap.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("settings.db' is corrupt or not a database"));
        Assert.False(store.IsMemoryOnly);

        store.SetInt("CoinsGold", 150);
        using var again = new SqliteSettingsStore(DbPath, clock);
        Assert.Equal(150, again.GetInt("CoinsGold"));
        Assert.Null(again.MovedAsidePath);
    }

    /// <summary>
    /// The clock does not move between the two opens, so both files ask for the same name. The
    /// first keeps it and the second must get another.
    /// </summary>
    [Fact]
    public void A_second_bad_file_in_the_same_second_does_not_overwrite_the_first()
    {
        File.WriteAllText(DbPath, "first bad file, definitely not a database........................................................");
        using (Open()) { }
        File.WriteAllText(DbPath, "second bad file, definitely not a database.......................................................");
        using var store = Open();
        Assert.StartsWith("first", File.ReadAllText(DbPath + ".corrupt-20261222-193000"));
        Assert.StartsWith("second", File.ReadAllText(store.MovedAsidePath!));
        Assert.NotEqual(DbPath + ".corrupt-20261222-193000", store.MovedAsidePath);
    }

    [Fact]
    public void A_database_damaged_inside_is_moved_aside()
    {
        using (var store = Open())
            for (int i = 0; i < 500; i++) store.SetString("key" + i, new string('x', 200));
        // Fold the log into the main file, then scribble over pages past the header.
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE); PRAGMA journal_mode = DELETE;";
            cmd.ExecuteNonQuery();
        }
        var bytes = File.ReadAllBytes(DbPath);
        // The first 4096 bytes stay as they are, so the file still begins like a database and the
        // damage has to be found further in.
        for (int i = 4096; i < bytes.Length; i += 7) bytes[i] = 0xA5;
        File.WriteAllBytes(DbPath, bytes);

        using var cap = Log.Capture();
        using var fresh = Open();
        Assert.NotNull(fresh.MovedAsidePath);
        Assert.Equal(bytes, File.ReadAllBytes(fresh.MovedAsidePath!));
        Assert.Contains(cap.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("corrupt"));
        fresh.SetInt("after", 1);
        Assert.Equal(1, fresh.GetInt("after"));
    }

    /// <summary>
    /// Both schemas make sound databases: one has no settings table, the other has one with
    /// different columns.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE scores (player TEXT, points INTEGER)")]
    [InlineData("CREATE TABLE settings (name TEXT PRIMARY KEY, data BLOB)")]
    public void A_database_of_another_shape_is_moved_aside_not_changed(string schema)
    {
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = schema;
            cmd.ExecuteNonQuery();
        }
        var before = File.ReadAllBytes(DbPath);
        using var cap = Log.Capture();
        using var store = Open();
        Assert.NotNull(store.MovedAsidePath);
        // Equal bytes mean that the store looked before it wrote: switching the file to
        // write-ahead logging would already change its header.
        Assert.Equal(before, File.ReadAllBytes(store.MovedAsidePath!));
        Assert.Contains(cap.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("moving it aside"));
        store.SetString("s", "fine");
        Assert.Equal("fine", store.GetString("s"));
    }

    [Fact]
    public void A_store_that_cannot_open_any_file_keeps_values_in_memory_and_says_so()
    {
        Directory.CreateDirectory(DbPath); // a folder where the file should be
        using var cap = Log.Capture();
        using var store = Open();
        Assert.True(store.IsMemoryOnly);
        store.SetString("k", "v");
        Assert.Equal("v", store.GetString("k"));
        Assert.Contains(cap.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("kept in memory for this session only"));
    }

    [Fact]
    public async Task A_lock_held_for_a_moment_by_another_program_delays_the_write_instead_of_losing_it()
    {
        using var store = Open();
        store.SetInt("x", 1);
        var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        using (var begin = other.CreateCommand())
        {
            // BEGIN IMMEDIATE takes the write lock at once, without waiting for a first write, so
            // the SetInt below meets a locked file.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }
        // The other program lets go after a moment, on its own thread.
        var release = Task.Run(async () =>
        {
            await Task.Delay(300);
            using var commit = other.CreateCommand();
            commit.CommandText = "COMMIT";
            commit.ExecuteNonQuery();
            other.Dispose();
        });
        using var cap = Log.Capture();
        // Blocks this thread until the commit about 300 ms later, which is why the release runs on
        // another. The empty log shows that such a wait is not reported as trouble.
        store.SetInt("x", 2);
        await release;
        Assert.Empty(cap.Lines);
        using var again = Open();
        Assert.Equal(2, again.GetInt("x"));
    }

    /// <summary>
    /// A null value, unlike a null key, is accepted for writing: it is stored as the empty string
    /// and the key then exists.
    /// </summary>
    [Fact]
    public void A_null_key_is_a_programming_error_for_writes_and_absent_for_reads()
    {
        using var store = Open();
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.False(store.HasKey(null!));
        Assert.Equal(0, store.GetInt(null!));
        store.SetString("s", null!);
        Assert.Equal("", store.GetString("s"));
        Assert.True(store.HasKey("s"));
    }
}
