using System.Globalization;

namespace Duskblade.Game.Core;

/// <summary>App-wide texts and links, and the two number forms every counter and price label prints.</summary>
public static class AllStrings
{
    /// <summary>The game's package id.</summary>
    public static readonly string appPackageName = GameInfo.Identifier;

    /// <summary>The store application's page of the game (no desktop has that application: opening it fails).</summary>
    public static readonly string google_play = "market://details?id=" + appPackageName;

    /// <summary>The store's web page of the game.</summary>
    public static readonly string http_app = BuildSettings.StoreWebAddress + appPackageName;

    /// <summary>The first part of the text the share button shares.</summary>
    public static readonly string textShare = GameInfo.ProductName + "\n\n";

    public static readonly string privacyPolicy = BuildSettings.PrivacyPolicyUrl;

    /// <summary>
    /// The grouped form "#,#": decimal with "," between groups of three digits, a leading minus
    /// for negatives, and an empty text for zero. Screens that must show a zero print the plain
    /// decimal instead.
    /// </summary>
    /// <summary>Thousands grouped with ",": 1234567 → "1,234,567" (and 0 → "", as the format gives).</summary>
    public const string GroupedFormat = "#,#";

    public static string GetGroupedValue(long count) => count.ToString(GroupedFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// The short form: from a thousand on, the whole thousands (millions, billions), ",", the
    /// next digit truncated, and " K" (" M", " B"): 1500 → "1,5 K", 2345678 → "2,3 M". Below a
    /// thousand, negatives included, the plain decimal: 999 → "999", 0 → "0".
    /// </summary>
    public static string GetShortValue(long count)
    {
        Span<char> chars = stackalloc char[ShortValueLength];
        return new string(chars[..WriteShortValue(count, chars)]);
    }

    /// <summary>Room enough for any short form (a long's digits and sign, the tenth and the unit).</summary>
    public const int ShortValueLength = 32;

    /// <summary>Writes the short form of <see cref="GetShortValue"/> into <paramref name="into"/> (at least <see cref="ShortValueLength"/> long); gives its length.</summary>
    public static int WriteShortValue(long count, Span<char> into)
    {
        if (count >= 1_000_000_000) return Short(count, 1_000_000_000, " B", into);
        if (count >= 1_000_000) return Short(count, 1_000_000, " M", into);
        if (count >= 1_000) return Short(count, 1_000, " K", into);
        count.TryFormat(into, out int written, default, CultureInfo.InvariantCulture);
        return written;
    }

    // Written piece by piece: the interpolated write into a span was seen allocating for its numbers.
    private static int Short(long count, long unit, string suffix, Span<char> into)
    {
        (count / unit).TryFormat(into, out int written, default, CultureInfo.InvariantCulture);
        into[written++] = ',';
        (count % unit / (unit / 10)).TryFormat(into[written..], out int tenth, default, CultureInfo.InvariantCulture);
        written += tenth;
        suffix.CopyTo(into[written..]);
        return written + suffix.Length;
    }
}
