using System.Globalization;
using Duskblade.Game.Economy;
using Duskblade.Game.Locations;

namespace Duskblade.Game.Core;

/// <summary>Stored type of a saved key.</summary>
public enum SavedType { Int, Float, String, Moment }

/// <summary>One fixed key of the saved state: its name, stored type and what a read gives when it is absent.</summary>
public sealed record SavedKey(string Key, SavedType Type, string WhenAbsent);

/// <summary>
/// Every key the game keeps in the device's settings store, in one place. Reads with a default
/// other than the store's zero default, and the coin and moment texts, are in <see cref="SavedState"/>.
///
/// The store is shared with the engine and with our stand-ins of the phone's services (cloud,
/// store, ads). Their keys always start with <see cref="EnginePrefix"/> or
/// <see cref="PlatformPrefix"/>; no key of the game contains a '.', so the two sets can never
/// collide. Build their keys with <see cref="Engine"/> and <see cref="Platform"/>.
/// </summary>
public static class SaveKeys
{
    public const string EnginePrefix = "engine.";
    public const string PlatformPrefix = "platform.";

    /// <summary>A key of the engine's own (UI kit state and the like).</summary>
    public static string Engine(string name) => EnginePrefix + name;

    /// <summary>A key of a desktop stand-in of a phone service ("platform.cloud.folder").</summary>
    public static string Platform(string name) => PlatformPrefix + name;

    // ---------------------------------------------------------------- fixed keys

    /// <summary>int, absent 0: total experience points.</summary>
    public const string Experience = "experience";
    /// <summary>string, absent or empty 0: the 64-bit coin balance in plain decimal.</summary>
    public const string CoinsGold = "CoinsGold";
    /// <summary>int, absent 0: crystal balance.</summary>
    public const string Crystals = "Crystals";
    /// <summary>int, absent 5 for the potion stock, 0 for the cloud snapshot.</summary>
    public const string Potions = "Potions";
    /// <summary>int, absent: the heroine's maximum health.</summary>
    public const string Health = "health";
    /// <summary>int, absent (or 0 or less) 1: hard-mode level, 1 is the normal game.</summary>
    public const string CurrentHard = "CurrentHard";
    /// <summary>int, absent 0: 1 once the end of the last location was reached.</summary>
    public const string AllLocationsCompleted = "AllLocationsCompleted";
    /// <summary>int, absent shown: 1 shown, anything else hidden.</summary>
    public const string HelmetShow = "HelmetShow";
    /// <summary>float, absent 1.0: music slider.</summary>
    public const string MusicVolume = "musicVol";
    /// <summary>float, absent 1.0: sound-effects slider.</summary>
    public const string EffectsVolume = "effectsVol";
    /// <summary>int, absent 0: 1 once the privacy policy was accepted.</summary>
    public const string Privacy = "privacy";
    /// <summary>int, absent 0: -1 never shows the rating prompt again.</summary>
    public const string IsNeedRate = "isNeedRate";
    /// <summary>int, only presence counts: the arrow to the shop was shown.</summary>
    public const string ArrayWasShown = "ArrayWasShown";
    /// <summary>int, absent 0: location starts since the last interstitial, 0 to 2.</summary>
    public const string ScenesLoadedWithoutAds = "ScenesLoadedWithoutAds";

    // ---------------------------------------------------------------- keys built from parts

    /// <summary>int, absent: the catalogue's own level. "Sword_3_current_upgrade"; -1 not owned.</summary>
    public static string ItemUpgrade(ItemType type, int id) => string.Create(CultureInfo.InvariantCulture, $"{type}_{id}_current_upgrade");

    /// <summary>int, absent: the location catalogue's own value. "FarmZone_5_current_upgrade"; 1 open.</summary>
    public static string LocationUpgrade(LocationType type, int id) => string.Create(CultureInfo.InvariantCulture, $"{type}_{id}_current_upgrade");

    /// <summary>int, absent -1 (no selection): id of the worn item of that kind. "Sword_Selected".</summary>
    public static string ItemSelected(ItemType type) => type + "_Selected";

    /// <summary>moment, absent or unreadable: no running buff. "baff_2".</summary>
    public static string Buff(int slotId) => string.Create(CultureInfo.InvariantCulture, $"baff_{slotId}");

    /// <summary>float, absent 0.0: scroll position of one shop list. "MenuShopScroll_Sword".</summary>
    public static string ShopScroll(ItemType type, string menuName = "Menu") => menuName + "ShopScroll_" + type;

    /// <summary>
    /// moment: when a mining location opens again. Its key is the localisation key of the
    /// location's caption, as the scene sets it; no rule builds it.
    /// </summary>
    public static string MiningReopen(string captionKey) => captionKey;

    /// <summary>The fixed keys with their types and absent-key rules.</summary>
    public static readonly IReadOnlyList<SavedKey> Fixed =
    [
        new(Experience, SavedType.Int, "0"),
        new(CoinsGold, SavedType.String, "empty, counts as 0"),
        new(Crystals, SavedType.Int, "0"),
        new(Potions, SavedType.Int, "5 for the potion stock; 0 for the cloud snapshot"),
        new(Health, SavedType.Int, "the heroine's maximum health"),
        new(CurrentHard, SavedType.Int, "1; a stored value of 0 or less also reads as 1"),
        new(AllLocationsCompleted, SavedType.Int, "0"),
        new(HelmetShow, SavedType.Int, "shown; any stored value other than 1 reads as hidden"),
        new(MusicVolume, SavedType.Float, "1.0"),
        new(EffectsVolume, SavedType.Float, "1.0"),
        new(Privacy, SavedType.Int, "0"),
        new(IsNeedRate, SavedType.Int, "0"),
        new(ArrayWasShown, SavedType.Int, "absent; only presence is tested"),
        new(ScenesLoadedWithoutAds, SavedType.Int, "0"),
    ];
}
