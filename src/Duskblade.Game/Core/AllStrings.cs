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
    public static string GetGroupedValue(long count) => count.ToString("#,#", CultureInfo.InvariantCulture);

    /// <summary>
    /// The short form: from a thousand on, the whole thousands (millions, billions), ",", the
    /// next digit truncated, and " K" (" M", " B"): 1500 → "1,5 K", 2345678 → "2,3 M". Below a
    /// thousand, negatives included, the plain decimal: 999 → "999", 0 → "0".
    /// </summary>
    public static string GetShortValue(long count)
    {
        if (count >= 1_000_000_000) return Short(count, 1_000_000_000, " B");
        if (count >= 1_000_000) return Short(count, 1_000_000, " M");
        if (count >= 1_000) return Short(count, 1_000, " K");
        return count.ToString(CultureInfo.InvariantCulture);
    }

    private static string Short(long count, long unit, string suffix) =>
        string.Create(CultureInfo.InvariantCulture, $"{count / unit},{count % unit / (unit / 10)}{suffix}");
}
