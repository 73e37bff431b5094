using System.Globalization;

namespace Duskblade.Engine.Storage;

/// <summary>
/// What a stored value of another kind than the one asked for reads as. Values reach the store
/// from outside too (an older build, a hand-edited file, a tool), so an integer 5000 read as text
/// is "5000" and the text "5000" read as an integer is 5000. A value that does not convert
/// exactly (text "abc" as a number, 1.5 as a whole number, NULL as text) reads as the zero
/// default; the store first keeps the raw value under <see cref="KeptKey"/> and says so once,
/// so the write that follows never destroys it.
///
/// Raw values are as SQLite holds them: long, double, string, byte[] or null.
/// </summary>
public static class StoredValues
{
    public const string KeptPrefix = "engine.unreadable.";

    /// <summary>The side key of the <paramref name="n"/>th unreadable value kept for <paramref name="key"/> (1 first).</summary>
    public static string KeptKey(string key, int n = 1) =>
        n == 1 ? KeptPrefix + key : string.Create(CultureInfo.InvariantCulture, $"{KeptPrefix}{key}.{n}");

    public static bool TryInt(object? raw, out int value)
    {
        value = 0;
        switch (raw)
        {
            case long l when l is >= int.MinValue and <= int.MaxValue: value = (int)l; return true;
            case double d when d == System.Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue: value = (int)d; return true;
            case string s when int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v): value = v; return true;
            default: return false;
        }
    }

    public static bool TryFloat(object? raw, out float value)
    {
        value = 0f;
        switch (raw)
        {
            case double d when double.IsFinite(d) && System.Math.Abs(d) <= float.MaxValue: value = (float)d; return true;
            case long l when (long)(float)l == l: value = l; return true;
            case string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f): value = f; return true;
            default: return false;
        }
    }

    public static bool TryString(object? raw, out string value)
    {
        value = raw switch
        {
            string s => s,
            long l => l.ToString(CultureInfo.InvariantCulture),
            double d => d.ToString("R", CultureInfo.InvariantCulture),
            _ => "",
        };
        return raw is string or long or double;
    }

    /// <summary>The raw value for a log line: its kind and a short form of it.</summary>
    public static string Describe(object? raw) => raw switch
    {
        null => "NULL",
        long l => "the integer " + l.ToString(CultureInfo.InvariantCulture),
        double d => "the real " + d.ToString("R", CultureInfo.InvariantCulture),
        string s => "the text '" + (s.Length <= 40 ? s : s[..40] + "…") + "'",
        byte[] b => $"a blob of {b.Length} bytes",
        _ => raw.GetType().Name,
    };

    /// <summary>What the reader wanted, for the same line.</summary>
    public static string Wanted(StoredType type) => type switch
    {
        StoredType.Int => "a whole number",
        StoredType.Float => "a number",
        _ => "a text",
    };

    /// <summary>The warning line for an unreadable value that was kept under <paramref name="keptKey"/>.</summary>
    public static string Warning(string key, object? raw, StoredType wanted, string? keptKey) =>
        $"Stored \"{key}\" holds {Describe(raw)}, not {Wanted(wanted)}; it reads as the default" +
        (keptKey != null ? $" and the stored value is kept as \"{keptKey}\"" : " (the stored value could not be kept aside)");
}
