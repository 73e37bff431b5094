namespace Duskblade.Engine.Storage;

/// <summary>
/// The device's persistent key-value store of 32-bit integers, 32-bit floats and strings.
///
/// Reads of a missing key give the type's zero default (0, 0f, ""). A key holds one value of
/// one type: setting it with another type replaces the old value, and reading it as another type
/// than it holds gives that type's zero default, as the phone's store does when the stored type
/// does not match. <see cref="HasKey"/> answers for a key of any type.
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
}

public enum StoredType { Int = 1, Float = 2, String = 3 }

/// <summary>In-memory store for tests and for headless runs that must not touch the disk.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, (StoredType Type, object Value)> values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Type == StoredType.Int ? (int)v.Value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Type == StoredType.Float ? (float)v.Value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Type == StoredType.String ? (string)v.Value : defaultValue;

    public void SetInt(string key, int value) => values[Check(key)] = (StoredType.Int, value);
    public void SetFloat(string key, float value) => values[Check(key)] = (StoredType.Float, value);
    public void SetString(string key, string value) => values[Check(key)] = (StoredType.String, value ?? "");
    public bool HasKey(string key) => key != null && values.ContainsKey(key);
    public void DeleteKey(string key) { if (key != null) values.Remove(key); }

    public IEnumerable<string> Keys => values.Keys;

    private static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key));
}
