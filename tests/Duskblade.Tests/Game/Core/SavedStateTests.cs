/*
 * Pins how saved values are read from and written to a settings store: the defaults for missing
 * keys, the treatment of odd stored values, the text form of coins and moments, and the spelling
 * of the keys. Each storage test works on its own MemorySettingsStore, so no state passes between
 * them. SavedState gives the raw values their meaning, while SaveKeys only builds names.
 */
using Duskblade.Engine.Logging;
using Duskblade.Engine.Storage;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Locations;

namespace Duskblade.Tests.Game.Core;

public class SavedStateTests
{
    [Fact]
    public void A_fresh_install_reads_the_starting_state()
    {
        var s = new MemorySettingsStore();
        Assert.Equal(0, s.GetInt(SaveKeys.Experience));
        Assert.Equal(0L, SavedState.ReadCoins(s));
        Assert.Equal(0, s.GetInt(SaveKeys.Crystals));
        Assert.Equal(5, SavedState.ReadPotions(s));
        // The same missing key reads as 5 for play but as 0 for the cloud, so the two readers are
        // not interchangeable.
        Assert.Equal(0, SavedState.ReadPotionsForCloud(s));
        // The second argument is what a store without a health entry yields.
        Assert.Equal(320, SavedState.ReadHealth(s, 320));
        Assert.Equal(1, SavedState.ReadCurrentHard(s));
        Assert.Equal(-1, SavedState.ReadSelected(s, ItemType.Sword));
        Assert.True(SavedState.ReadHelmetShown(s));
        Assert.Equal(1f, SavedState.ReadVolume(s, SaveKeys.MusicVolume));
        Assert.Equal(1f, SavedState.ReadVolume(s, SaveKeys.EffectsVolume));
        Assert.Null(SavedState.ReadMoment(s, SaveKeys.Buff(2)));
        Assert.Empty(s.Keys); // reading never writes
    }

    /// <summary>
    /// Anything below 1 is raised to 1 on reading; higher levels pass through.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    public void Hard_mode_level_below_1_reads_as_1(int stored, int expected)
    {
        var s = new MemorySettingsStore();
        s.SetInt(SaveKeys.CurrentHard, stored);
        Assert.Equal(expected, SavedState.ReadCurrentHard(s));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Helmet_is_shown_only_for_1(int stored, bool shown)
    {
        var s = new MemorySettingsStore();
        s.SetInt(SaveKeys.HelmetShow, stored);
        Assert.Equal(shown, SavedState.ReadHelmetShown(s));
    }

    /// <summary>
    /// The default of 5 applies only while the key is missing. A stored 0 stays 0, and even -4
    /// comes back without being clamped.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_stored_potion_stock_is_used_unchanged(int stored)
    {
        var s = new MemorySettingsStore();
        s.SetInt(SaveKeys.Potions, stored);
        Assert.Equal(stored, SavedState.ReadPotions(s));
    }

    /// <summary>
    /// Empty text counts as 0 without a warning. Group separators, a leading space, a fraction,
    /// trailing letters and a number beyond 64 bits are refused as a whole: "12abc" gives 0, not
    /// 12.
    /// </summary>
    [Theory]
    [InlineData("123", 123L, false)]
    [InlineData("-42", -42L, false)]
    [InlineData("9223372036854775807", long.MaxValue, false)]
    [InlineData("", 0L, false)]
    [InlineData("12abc", 0L, true)]
    [InlineData("1,000", 0L, true)]
    [InlineData(" 5", 0L, true)]
    [InlineData("1.5", 0L, true)]
    [InlineData("99999999999999999999", 0L, true)]
    public void Coin_text_that_is_not_a_whole_number_reads_as_0_with_one_warning(string stored, long expected, bool warns)
    {
        var s = new MemorySettingsStore();
        s.SetString(SaveKeys.CoinsGold, stored);
        using var log = Log.Capture();
        Assert.Equal(expected, SavedState.ReadCoins(s));
        Assert.Equal(expected, SavedState.ReadCoins(s)); // read again: still one line
        Assert.Equal(warns ? 1 : 0, log.Lines.Count(l => l.Kind == LogKind.Warning));
        // The wallet's next save writes over the text; what the player had is kept beside it.
        SavedState.WriteCoins(s, 10);
        // The unreadable text must survive under the kept key after the overwrite. For readable
        // text nothing is kept, and the lookup gives an empty string.
        Assert.Equal(warns ? stored : "", s.GetString(Duskblade.Engine.Storage.StoredValues.KeptKey(SaveKeys.CoinsGold)));
    }

    /// <summary>
    /// The stored form has no group separators, which the reader would refuse, and both ends of the
    /// 64-bit range must survive the round trip.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(-7L, "-7")]
    [InlineData(long.MinValue, "-9223372036854775808")]
    [InlineData(long.MaxValue, "9223372036854775807")]
    public void Coins_are_stored_in_plain_decimal_and_read_back(long coins, string text)
    {
        var s = new MemorySettingsStore();
        SavedState.WriteCoins(s, coins);
        Assert.Equal(text, s.GetString(SaveKeys.CoinsGold));
        Assert.Equal(coins, SavedState.ReadCoins(s));
    }

    [Fact]
    public void Moments_round_trip_to_the_second_and_unreadable_text_is_no_moment()
    {
        var s = new MemorySettingsStore();
        // The 678 milliseconds are there to be lost: the stored form ends at whole seconds, so the
        // value read back equals the moment without them.
        var moment = new DateTime(2025, 3, 9, 17, 4, 5, 678);
        SavedState.WriteMoment(s, SaveKeys.Buff(2), moment);
        Assert.Equal(new DateTime(2025, 3, 9, 17, 4, 5), SavedState.ReadMoment(s, SaveKeys.Buff(2)));
        s.SetString(SaveKeys.Buff(3), "next tuesday");
        // Text that is no date gives null, the same answer as a missing key, and does not throw.
        Assert.Null(SavedState.ReadMoment(s, SaveKeys.Buff(3)));
    }

    /// <summary>
    /// These spellings are what existing saves are found by, so renaming an enum member or changing
    /// a pattern would orphan stored values.
    /// </summary>
    [Fact]
    public void Keys_built_from_parts_use_the_kind_names_and_plain_decimal()
    {
        Assert.Equal("Sword_3_current_upgrade", SaveKeys.ItemUpgrade(ItemType.Sword, 3));
        Assert.Equal("Hair_-1_current_upgrade", SaveKeys.ItemUpgrade(ItemType.Hair, -1));
        Assert.Equal("FarmZone_5_current_upgrade", SaveKeys.LocationUpgrade(LocationType.FarmZone, 5));
        Assert.Equal("Pet_Selected", SaveKeys.ItemSelected(ItemType.Pet));
        Assert.Equal("baff_2", SaveKeys.Buff(2));
        Assert.Equal("MenuShopScroll_Sword", SaveKeys.ShopScroll(ItemType.Sword));
    }

    [Fact]
    public void Game_keys_never_collide_with_engine_or_platform_keys()
    {
        // Going through the enum values brings a newly added item or location kind into the check
        // by itself; the ids 0 and 1 are only samples.
        var gameKeys = SaveKeys.Fixed.Select(k => k.Key)
            .Concat(Enum.GetValues<ItemType>().SelectMany(t => new[] { SaveKeys.ItemUpgrade(t, 0), SaveKeys.ItemSelected(t), SaveKeys.ShopScroll(t) }))
            .Concat(Enum.GetValues<LocationType>().Select(t => SaveKeys.LocationUpgrade(t, 0)))
            .Append(SaveKeys.Buff(1)).ToList();
        Assert.All(gameKeys, k => Assert.DoesNotContain('.', k));
        Assert.StartsWith(SaveKeys.EnginePrefix, SaveKeys.Engine("x"));
        Assert.StartsWith(SaveKeys.PlatformPrefix, SaveKeys.Platform("cloud.folder"));
        // Two fixed entries with the same key would overwrite each other's value.
        Assert.Equal(SaveKeys.Fixed.Count, SaveKeys.Fixed.Select(k => k.Key).Distinct().Count());
    }
}
