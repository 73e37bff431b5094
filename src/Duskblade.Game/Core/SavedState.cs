using System.Globalization;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Storage;
using Duskblade.Game.Economy;

namespace Duskblade.Game.Core;

/// <summary>
/// Reads and writes of saved values whose absent-key rule or text form is more than the store's
/// plain zero default. Every other key of <see cref="SaveKeys"/> is read with the plain reads.
/// A stored value is used as it is: nothing is range-tested on reading.
/// </summary>
public static class SavedState
{
    public const int StartingPotions = 5;

    /// <summary>
    /// Text form of stored moments: local date and time to the whole second, the same on every
    /// device whatever its language.
    /// </summary>
    public const string MomentFormat = "yyyy-MM-dd HH:mm:ss";

    // ---------------------------------------------------------------- coins

    /// <summary>
    /// The coin balance: absent or empty reads as 0; a text that is not a 64-bit decimal integer
    /// reads as 0 with one warning line, the text kept under a side key first, since the next
    /// save stores a proper value over it.
    /// </summary>
    public static long ReadCoins(ISettingsStore store)
    {
        string text = store.GetString(SaveKeys.CoinsGold);
        if (text.Length == 0) return 0;
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long coins)) return coins;
        string? kept = KeepText(store, SaveKeys.CoinsGold, text);
        if (kept != null)
            Log.Warning($"Stored \"{SaveKeys.CoinsGold}\" is not a whole number ('{Shorten(text)}'); the balance reads as 0 (the text is kept as \"{kept}\")");
        return 0;
    }

    /// <summary>
    /// Keeps <paramref name="text"/> under the first free side key of <paramref name="key"/>; the
    /// side key when it was kept just now, null when it was kept before (already reported).
    /// </summary>
    private static string? KeepText(ISettingsStore store, string key, string text)
    {
        for (int n = 1; n <= 100; n++)
        {
            string side = StoredValues.KeptKey(key, n);
            if (!store.HasKey(side))
            {
                store.SetString(side, text);
                return side;
            }
            if (store.GetString(side) == text) return null;
        }
        return null;
    }

    /// <summary>Stores the balance as a plain decimal integer.</summary>
    public static void WriteCoins(ISettingsStore store, long coins) =>
        store.SetString(SaveKeys.CoinsGold, coins.ToString(CultureInfo.InvariantCulture));

    /// <summary>The coin balance for the cloud snapshot: the same rule as the wallet's read.</summary>
    public static long ReadCoinsForCloud(ISettingsStore store) => ReadCoins(store);

    // ---------------------------------------------------------------- potions, hard mode, helmet, volumes

    /// <summary>The potion stock: a stored value as it is (0 and negatives included), 5 when absent.</summary>
    public static int ReadPotions(ISettingsStore store) =>
        store.HasKey(SaveKeys.Potions) ? store.GetInt(SaveKeys.Potions) : StartingPotions;

    /// <summary>Potions for the cloud snapshot: the plain read, 0 when absent.</summary>
    public static int ReadPotionsForCloud(ISettingsStore store) => store.GetInt(SaveKeys.Potions);

    /// <summary>Hard-mode level: the stored value when present and above 0, else 1.</summary>
    public static int ReadCurrentHard(ISettingsStore store)
    {
        if (!store.HasKey(SaveKeys.CurrentHard)) return 1;
        int v = store.GetInt(SaveKeys.CurrentHard);
        return v > 0 ? v : 1;
    }

    /// <summary>Helmet shown: absent or 1; anything else hidden.</summary>
    public static bool ReadHelmetShown(ISettingsStore store) =>
        !store.HasKey(SaveKeys.HelmetShow) || store.GetInt(SaveKeys.HelmetShow) == 1;

    public static void WriteHelmetShown(ISettingsStore store, bool shown) => store.SetInt(SaveKeys.HelmetShow, shown ? 1 : -1);

    /// <summary>A slider value (music or effects): the stored value, or the component default when absent.</summary>
    public static float ReadVolume(ISettingsStore store, string key, float componentDefault = 1f) =>
        store.HasKey(key) ? store.GetFloat(key) : componentDefault;

    /// <summary>Current health: the stored value as it is, or the heroine's maximum when absent.</summary>
    public static int ReadHealth(ISettingsStore store, int maxHealth) =>
        store.HasKey(SaveKeys.Health) ? store.GetInt(SaveKeys.Health) : maxHealth;

    // ---------------------------------------------------------------- items

    /// <summary>Id of the worn item of a kind, -1 when none is stored.</summary>
    public static int ReadSelected(ISettingsStore store, ItemType type)
    {
        string key = SaveKeys.ItemSelected(type);
        return store.HasKey(key) ? store.GetInt(key) : -1;
    }

    public static void WriteSelected(ISettingsStore store, ItemType type, int id) => store.SetInt(SaveKeys.ItemSelected(type), id);

    // ---------------------------------------------------------------- moments

    /// <summary>A stored moment, or null when absent or not readable.</summary>
    public static DateTime? ReadMoment(ISettingsStore store, string key)
    {
        string text = store.GetString(key);
        if (text.Length == 0) return null;
        if (DateTime.TryParseExact(text, MomentFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var moment)) return moment;
        return null;
    }

    /// <summary>Stores a local moment to the whole second.</summary>
    public static void WriteMoment(ISettingsStore store, string key, DateTime localMoment) =>
        store.SetString(key, localMoment.ToString(MomentFormat, CultureInfo.InvariantCulture));

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
