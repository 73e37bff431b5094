using System.Globalization;

namespace Duskblade.Game.Ui;

/// <summary>
/// The texts of numbers a display prints again and again (health, a kill count, a blow's
/// damage), made once and then reused, so a value that comes back prints without a new string.
/// One per display: the cache is not shared between threads.
/// </summary>
public sealed class NumberTexts
{
    private const int SmallCount = 4096;
    private const int MaxKept = 4096;

    private readonly string?[] small = new string?[SmallCount];
    private readonly Dictionary<int, string> large = new();
    private readonly Dictionary<long, string> pairs = new();
    private readonly string separator;

    /// <param name="separator">What stands between the two numbers of a pair ("170 / 300", "3/12").</param>
    public NumberTexts(string separator = " / ") => this.separator = separator;

    public string Of(int value)
    {
        if ((uint)value < SmallCount) return small[value] ??= value.ToString(CultureInfo.InvariantCulture);
        if (large.TryGetValue(value, out var text)) return text;
        if (large.Count >= MaxKept) large.Clear();
        return large[value] = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"a / b", kept for the next time the same pair comes.</summary>
    public string Pair(int a, int b)
    {
        long key = ((long)a << 32) | (uint)b;
        if (pairs.TryGetValue(key, out var text)) return text;
        if (pairs.Count >= MaxKept) pairs.Clear();
        text = string.Concat(Of(a), separator, Of(b));
        pairs[key] = text;
        return text;
    }
}
