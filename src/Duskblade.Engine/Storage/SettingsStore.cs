namespace Duskblade.Engine.Storage;

/// <summary>
/// The device's persistent key-value store of 32-bit integers, 32-bit floats and strings.
///
/// Reads of a missing key give the type's zero default (0, 0f, ""). A key holds one value of
/// one type: setting it with another type replaces the old value. Reading it as another type
/// gives what the value converts to exactly (5000 and "5000" are the same), else the default,
/// with the raw value kept under a side key and one warning line (<see cref="StoredValues"/>).
/// <see cref="HasKey"/> answers for a key of any type.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>
    /// Runs <paramref name="writes"/> so that the sets inside reach the store all together or
    /// not at all (a purchase: the coins paid and the item bought). A store in memory has
    /// nothing to tear, so by default the writes simply run.
    /// </summary>
    void WriteTogether(Action writes) => writes();
}

public enum StoredType { Int = 1, Float = 2, String = 3 }

/// <summary>In-memory store for tests and for headless runs that must not touch the disk.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    // Numbers are kept unboxed: the game stores its counters as it plays (the coins at every
    // kill, the progress every half minute), and a boxed value each time would be garbage.
    private readonly record struct Stored(StoredType Type, int Int, float Float, string? Text)
    {
        public object Value => Type switch
        {
            StoredType.Int => Int,
            StoredType.Float => Float,
            _ => Text!,
        };
    }

    private readonly Dictionary<string, Stored> values = new(64, StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Type == StoredType.Int) return v.Int;
        if (StoredValues.TryInt(Raw(v), out int i)) return i;
        Unreadable(key, v, StoredType.Int);
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Type == StoredType.Float) return v.Float;
        if (StoredValues.TryFloat(Raw(v), out float f)) return f;
        Unreadable(key, v, StoredType.Float);
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Type == StoredType.String) return v.Text!;
        if (StoredValues.TryString(Raw(v), out string s)) return s;
        Unreadable(key, v, StoredType.String);
        return defaultValue;
    }

    /// <summary>The value as the file store would hold it (a NaN float is NULL there).</summary>
    private static object? Raw(Stored v) => v.Value switch
    {
        int i => (long)i,
        float f => float.IsNaN(f) ? null : (double)f,
        var other => other,
    };

    private readonly HashSet<(string, StoredType, object)> reportedUnreadable = new();

    private void Unreadable(string key, Stored v, StoredType wanted)
    {
        if (!reportedUnreadable.Add((key, v.Type, v.Value))) return;
        string? kept = null;
        for (int n = 1; n <= 100 && kept == null; n++)
        {
            string candidate = StoredValues.KeptKey(key, n);
            if (!values.TryGetValue(candidate, out var existing)) values[candidate] = v;
            else if (!existing.Equals(v)) continue;
            kept = candidate;
        }
        Logging.Log.Warning(StoredValues.Warning(key, Raw(v), wanted, kept));
    }

    public void SetInt(string key, int value) => values[Check(key)] = new Stored(StoredType.Int, value, 0f, null);
    public void SetFloat(string key, float value) => values[Check(key)] = new Stored(StoredType.Float, 0, value, null);
    public void SetString(string key, string value) => values[Check(key)] = new Stored(StoredType.String, 0, 0f, value ?? "");
    public bool HasKey(string key) => key != null && values.ContainsKey(key);
    public void DeleteKey(string key) { if (key != null) values.Remove(key); }

    public IEnumerable<string> Keys => values.Keys;

    private static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key));
}
