/*
 * Checks how experience turns into levels and how level and items turn into the heroine's stats.
 * ExperienceManager and PlayerCharacteristics are reached through shared instances, so each test
 * opens its own GameFixture first and disposes of it at the end. The usual order is to put a total
 * in the fixture's store, call Load to get the level, then call Init on the stats, which read that
 * level. Events and captured log lines show the order in which things happen.
 */
using Duskblade.Engine.Logging;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Player;
using Duskblade.Game.Services;

namespace Duskblade.Tests.Game.Player;

public class ExperienceTests
{
    /// <summary>
    /// A threshold is ten times the level to the fourth power: level 5 gives 10 × 625 = 6250. Level
    /// 121 is the last whose value fits in 32 bits.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 160)]
    [InlineData(5, 6250)]
    [InlineData(10, 100000)]
    [InlineData(12, 207360)]
    [InlineData(121, 2143588810)]
    [InlineData(122, int.MaxValue)] // 10·122⁴ is past the 32-bit range: held at its end
    public void Level_thresholds_follow_the_fourth_power(int level, int threshold)
    {
        using var game = new GameFixture();
        Assert.Equal(threshold, ExperienceManager.GetInstance().CalculateExp(level));
    }

    /// <summary>
    /// The edges matter here: 65610 is 10 × 9⁴, so one point less is still level 8. Totals below
    /// 10, negative ones included, give 0. The largest int gives 121, so the held threshold of
    /// level 122 does not count as reached.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(159, 1)]
    [InlineData(160, 2)]
    [InlineData(65609, 8)]
    [InlineData(65610, 9)]
    [InlineData(-50, 0)]
    [InlineData(int.MaxValue, 121)]
    public void Level_of_a_total_is_the_last_threshold_reached(int total, int level)
    {
        using var game = new GameFixture();
        Assert.Equal(level, ExperienceManager.GetInstance().CalculateLevel(total));
    }

    /// <summary>
    /// sexp and maxExperience are measured within the level. A total of 900 is past 810, the
    /// threshold of level 3, so sexp is 90, and the span up to 2560 is 1750.
    /// </summary>
    [Theory]
    // stored total, level, sexp, maxExperience, progress
    [InlineData(null, 0, 0, 10, 0f)]
    [InlineData(9, 0, 9, 10, 0.9f)]
    [InlineData(10, 1, 0, 150, 0f)]
    [InlineData(900, 3, 90, 1750, 90f / 1750f)]
    public void Loading_a_stored_total(int? stored, int level, int sexp, int max, float progress)
    {
        using var game = new GameFixture();
        // A null row leaves the key out of the store, as in a new game.
        if (stored is int s) game.Store.SetInt(SaveKeys.Experience, s);
        var xp = ExperienceManager.GetInstance();
        int levelUps = 0, changes = 0;
        xp.OnLevelUp += () => levelUps++;
        xp.OnExperienceChanged += () => changes++;
        xp.Load();
        Assert.Equal((level, sexp, max), (xp.level, xp.sexp, xp.maxExperience));
        Assert.Equal(progress, xp.GetExperience(), 5);
        Assert.Equal(0, levelUps); // the first calculation of a process never levels up
        Assert.Equal(1, changes);
    }

    /// <summary>
    /// Halves round to the even number: 12.5 gives 12 and 17.5 gives 18. The buff doubles the
    /// rounded value, so 12 becomes 24 and not 25.
    /// </summary>
    [Theory]
    // multiplier, enemy worth, buff, gained
    [InlineData(1.5f, 100, false, 150)]
    [InlineData(1.5f, 100, true, 300)]
    [InlineData(1.25f, 10, false, 12)]
    [InlineData(1.75f, 10, false, 18)]
    [InlineData(1.25f, 10, true, 24)] // doubled after rounding
    public void A_kill_adds_scaled_rounded_experience(float rate, int worth, bool buff, int gained)
    {
        using var game = new GameFixture();
        game.AddLevel(rate);
        var xp = ExperienceManager.GetInstance();
        xp.Load();
        xp.isBaffExpUsed = buff;
        xp.AddExperience(worth);
        Assert.Equal(gained, xp.experience);
        Assert.False(game.Store.HasKey(SaveKeys.Experience)); // stored only by the UI manager's saves
    }

    [Fact]
    public void A_kill_past_the_32_bit_range_holds_the_total_at_its_end()
    {
        using var game = new GameFixture();
        game.AddLevel(1e6f);
        var xp = ExperienceManager.GetInstance();
        xp.Load();
        xp.isBaffExpUsed = true;
        // The first kill overflows in the multiplication, and the second adds to a total already
        // at its end.
        xp.AddExperience(int.MaxValue);
        xp.AddExperience(int.MaxValue);
        Assert.Equal(int.MaxValue, xp.experience);
        Assert.Equal(121, xp.level);
        // Level 122's threshold is held at the largest int, which still leaves 2147483647 −
        // 2143588810 = 3894837 above level 121, so the progress never divides by zero or a
        // negative span.
        Assert.True(xp.maxExperience > 0);
    }

    [Fact]
    public void One_kill_across_two_levels_raises_one_level_up_while_the_old_level_is_still_held()
    {
        using var game = new GameFixture();
        game.AddLevel(1f);
        // 150 is level 1, and 750 more makes 900, which is level 3, so the kill passes level 2
        // entirely.
        game.Store.SetInt(SaveKeys.Experience, 150);
        var xp = ExperienceManager.GetInstance();
        var stats = PlayerCharacteristics.Instance();
        xp.Load();
        stats.Init();
        var seen = new List<string>();
        xp.OnLevelUp += () => seen.Add($"up at {xp.level}, stats {stats.level}");
        xp.OnExperienceChanged += () => seen.Add($"changed at {xp.level}");
        using var log = Log.Capture();
        xp.AddExperience(750);
        // OnLevelUp comes once and before the new level is set; OnExperienceChanged comes after
        // it. A listener that reads the level during OnLevelUp gets the old one.
        Assert.Equal(["up at 1, stats 1", "changed at 3"], seen);
        Assert.Equal(["MOB EXP: 750 1", "experience 900 1"], log.Texts);
        Assert.Equal((3, 90, 1750), (xp.level, xp.sexp, xp.maxExperience));
        // The stats answered the level-up with the previous level; they follow at the next Init.
        Assert.Equal(1, stats.level);
        // Damage without a sword is 20 plus 2 per level: 22 at level 1, and 26 at level 3 after
        // Init.
        Assert.Equal(22, stats.dmage);
        stats.Init();
        Assert.Equal(26, stats.dmage);
    }

    [Fact]
    public void A_cloud_load_after_the_first_load_raises_a_level_up_and_stores_the_total()
    {
        using var game = new GameFixture();
        var cloud = game.AddCloud();
        game.Store.SetInt(SaveKeys.Experience, 2560);
        var xp = ExperienceManager.GetInstance();
        int levelUps = 0;
        xp.OnLevelUp += () => levelUps++;
        xp.Load();
        xp.Load(); // a second scene start does not subscribe twice
        Assert.Equal((4, 0), (xp.level, levelUps));
        Assert.Equal(1, cloud.ListenerCount);
        // 2560 is level 4 and 6250 is level 5. Unlike a kill, a cloud load writes the total to the
        // store at once.
        cloud.Raise(new SaveData { exp = 6250 });
        Assert.Equal((5, 1), (xp.level, levelUps));
        Assert.Equal(6250, game.Store.GetInt(SaveKeys.Experience));
    }
}

public class PlayerStatsTests
{
    /// <summary>
    /// At upgrade 0 an item counts with its plain starting value, which keeps the expected sums
    /// simple.
    /// </summary>
    private static MyItemInfo Worn(ItemType type, int value, int spd = 0) =>
        new() { itemType = type, value_start = value, value_start_attk_spd = spd, current_upgrade = 0 };

    /// <summary>
    /// Health is 300 plus 30 per level, and damage is 20 plus 2 per level plus the sword.
    /// Protection fits 12 plus 1.2 per level, cut to a whole number, plus suit and hair: level 4
    /// gives 16 + 3 + 2 = 21.
    /// </summary>
    [Theory]
    // level, max health, damage, protection (sword 5, suit 3, hair 2, no helmet, no pet)
    [InlineData(0, 300, 25, 17)]
    [InlineData(1, 330, 27, 18)]
    [InlineData(4, 420, 33, 21)]
    [InlineData(5, 450, 35, 23)]
    [InlineData(10, 600, 45, 29)]
    public void Stats_follow_level_and_items(int level, int health, int damage, int protection)
    {
        using var game = new GameFixture();
        // Storing the exact threshold makes Load arrive at the wanted level, and Load has to run
        // before Init reads it.
        game.Store.SetInt(SaveKeys.Experience, ExperienceManager.GetInstance().CalculateExp(level));
        ExperienceManager.GetInstance().Load();
        var stats = PlayerCharacteristics.Instance();
        stats.swordInfo = Worn(ItemType.Sword, 5);
        stats.suitInfo = Worn(ItemType.Suit, 3);
        stats.hairInfo = Worn(ItemType.Hair, 2);
        using var log = Log.Capture();
        stats.Init();
        Assert.Equal((health, damage, protection, 1f, 0f), (stats.maxHealth, stats.dmage, stats.pdef, stats.atk_spd, stats.healing));
        Assert.Equal($"Dmage: {damage}    Pdef: {protection}    MaxHP: {health}    AtkSpd: 1    Healing: 0", Assert.Single(log.Texts));
    }

    [Fact]
    public void Change_puts_items_in_their_slots_dresses_them_and_recomputes()
    {
        using var game = new GameFixture();
        var stats = PlayerCharacteristics.Instance();
        var dressed = new List<ItemType>();
        stats.characterDisplay = new Display(dressed);
        int changes = 0;
        stats.OnChange += () => changes++;
        stats.Change(Worn(ItemType.Pet, 20, spd: 15));
        stats.Change(Worn(ItemType.Helmet, 4));
        // An item of no kind fills no slot, so its 99 shows up in no stat, yet it is still passed
        // to the display and raises OnChange.
        stats.Change(Worn(ItemType.None, 99));
        // The pet's numbers are percentages: speed 15 gives 1 + 0.15, and value 20 gives 0.2
        // healing.
        Assert.Equal(1.15f, stats.atk_spd, 5);
        Assert.Equal(0.2f, stats.healing, 5);
        Assert.Equal(12 + 4, stats.pdef); // empty sword, suit and hair slots count as 0
        Assert.Equal(20, stats.dmage);
        Assert.Equal([ItemType.Pet, ItemType.Helmet, ItemType.None], dressed);
        Assert.Equal(3, changes);
    }

    [Fact]
    public void Init_drops_buff_changes_and_uses_level_0_before_the_experience_is_loaded()
    {
        using var game = new GameFixture();
        var stats = PlayerCharacteristics.Instance();
        stats.Init();
        stats.SetMaxHealth(999);
        stats.SetPdef(999);
        stats.Init();
        // Init works the stats out afresh from level and items, so both 999s are lost and the
        // level 0 values return.
        Assert.Equal((300, 12), (stats.maxHealth, stats.pdef));
    }

    /// <summary>
    /// Records the type of each item it is asked to dress, in order, in the list the test passes
    /// in.
    /// </summary>
    private sealed class Display(List<ItemType> dressed) : ICharacterDisplay
    {
        public void DressItem(MyItemInfo itemInfo) => dressed.Add(itemInfo.itemType);
    }
}
