/*
 * Pins down the heroine's health rules: damage against protection, death and revival, healing by
 * potion and pet, saving and loading, and the timed buffs. Most tests build a HeroineRig, whose
 * constructor already steps past the load, then write stats and health directly and call one
 * player method. Writing the health field raises no event, so starting values can be set freely,
 * while the player's own methods announce changes through OnHealthChanged and OnDeath. Tests about
 * loading must instead prepare the store or use the setUp callback, which runs before those first
 * frames.
 */
using Duskblade.Engine.Logging;
using Duskblade.Engine.Storage;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Player;

namespace Duskblade.Tests.Game.Player;

public class PlayerHealthTests
{
    /// <summary>
    /// Collects both events in one list, so their order can be checked too. Health is read when the
    /// event fires, which shows the value listeners would see at that moment.
    /// </summary>
    private static List<string> Record(PlayerController p)
    {
        var events = new List<string>();
        p.OnHealthChanged += () => events.Add("health " + p.health);
        p.OnDeath += () => events.Add("death");
        return events;
    }

    /// <summary>
    /// The loss is a whole-number division: 200 / 12 = 16 leaves 84, 200 / 30 = 6 leaves 94, and
    /// 200 / 201 = 0 leaves 100. Protection of 0 or less is treated as 1, so the full 200 is lost.
    /// </summary>
    [Theory]
    [InlineData(12, 84)]
    [InlineData(30, 94)]
    [InlineData(100, 98)]
    [InlineData(200, 99)]
    [InlineData(201, 100)] // a blow of 20 does nothing through protection above 200
    [InlineData(0, -100)]  // no protection at all counts as 1, never a division by zero
    [InlineData(-5, -100)]
    public void A_blow_of_20_costs_200_divided_by_protection_with_the_remainder_dropped(int pdef, int expected)
    {
        using var rig = new HeroineRig();
        rig.Stats.pdef = pdef;
        rig.Player.health = 100;
        var events = Record(rig.Player);
        rig.Player.ApplayDamage(20);
        Assert.Equal(expected, rig.Player.health);
        // Only the first event is compared, because the rows ending at -100 also kill her and add
        // a death after it.
        Assert.Equal("health " + expected, events[0]);
    }

    [Fact]
    public void A_negative_blow_heals_nothing()
    {
        using var rig = new HeroineRig();
        rig.Player.health = 100;
        rig.Player.ApplayDamage(-20);
        Assert.Equal(100, rig.Player.health);
    }

    [Fact]
    public void The_killing_blow_announces_the_health_then_the_death_once_and_later_blows_are_ignored()
    {
        using var rig = new HeroineRig();
        rig.Stats.pdef = 12;
        rig.Player.health = 5;
        var events = Record(rig.Player);

        rig.Player.ApplayDamage(20);
        rig.Player.ApplayDamage(20);

        // Health is not held at zero: 5 - 16 = -11 is announced and kept. The second blow adds no
        // event and takes nothing.
        Assert.Equal(["health -11", "death"], events);
        Assert.Equal(-11, rig.Player.health);
        Assert.True(rig.Player.isDeath);

        rig.Player.Respawn();
        Assert.False(rig.Player.isDeath);
        Assert.Equal(rig.Stats.maxHealth, rig.Player.health);
        // Revival writes the full health to the store as well, without a separate call to Save.
        Assert.Equal(rig.Stats.maxHealth, rig.Game.Store.GetInt(SaveKeys.Health));
        rig.Player.ApplayDamage(20);
        // The loss of 16 shows that blows count again once the death flag is cleared.
        Assert.Equal(rig.Stats.maxHealth - 16, rig.Player.health);
    }

    /// <summary>
    /// The maximum is 300 here, so 280 + 60 stops at 300, while 100 + 60 gives the whole 160.
    /// </summary>
    [Theory]
    [InlineData(280, 300)]
    [InlineData(100, 160)]
    public void A_potion_heals_60_up_to_the_maximum(int before, int after)
    {
        using var rig = new HeroineRig(potions: true);
        rig.Player.health = before;
        var events = Record(rig.Player);
        // Goes through the potion stock rather than the player, so the link between the two is
        // tested; the stock exists only because the rig was built with potions: true.
        rig.Potions!.MinusOnePotion();
        Assert.Equal(after, rig.Player.health);
        Assert.Equal(["health " + after], events);
    }

    /// <summary>
    /// The share is 0.05 of 360, the buff-free maximum at level 2, which is 18. So 300 becomes 318,
    /// and 350 + 18 is cut to 360. Taken from the buffed 432 it would be 21.6.
    /// </summary>
    [Theory]
    [InlineData(300, 360, 318)]
    [InlineData(350, 360, 360)] // capped at the maximum
    [InlineData(300, 432, 318)] // under the health buff the share is still of the buff-free 360
    public void The_pet_heals_its_share_of_the_buff_free_maximum(int before, int maxHealth, int after)
    {
        using var rig = new HeroineRig();
        rig.Stats.level = 2;
        rig.Stats.maxHealth = maxHealth;
        rig.Stats.healing = 0.05f;
        rig.Player.health = before;
        rig.Player.Heal();
        Assert.Equal(after, rig.Player.health);
        Assert.Equal(1, rig.Player.particleHealing!.PlayCount);
    }

    [Fact]
    public void Without_a_pet_the_heal_does_nothing_not_even_the_glow()
    {
        using var rig = new HeroineRig();
        // A healing share of 0 is how having no pet shows in the stats.
        rig.Stats.healing = 0f;
        rig.Player.health = 100;
        var events = Record(rig.Player);
        rig.Player.Heal();
        Assert.Equal(100, rig.Player.health);
        Assert.Empty(events);
        Assert.Equal(0, rig.Player.particleHealing!.PlayCount);
    }

    /// <summary>
    /// The floor is 60 percent of 300, so 100 is raised to 180 but 250 stays. An ordinary save
    /// keeps the value as it is, even -20.
    /// </summary>
    [Theory]
    [InlineData(true, 100, 180)]
    [InlineData(true, 250, 250)]
    [InlineData(false, 100, 100)]
    [InlineData(false, -20, -20)]
    public void Saving_stores_the_health_and_a_restart_gives_at_least_60_percent(bool isRestart, int before, int stored)
    {
        using var rig = new HeroineRig();
        rig.Player.health = before;
        var events = Record(rig.Player);
        rig.Player.Save(isRestart);
        Assert.Equal(stored, rig.Player.health);
        Assert.Equal(stored, rig.Game.Store.GetInt(SaveKeys.Health));
        Assert.Empty(events); // the restart floor is not announced
    }

    [Theory]
    [InlineData(null, 300)]
    [InlineData(0, 0)]     // loads as 0 without dying: only a blow kills
    [InlineData(120, 120)]
    [InlineData(999, 999)] // taken as it is, even above the maximum
    public void The_stored_health_is_restored_shortly_after_start(int? stored, int expected)
    {
        var store = new MemorySettingsStore();
        // A null row leaves the key unset, and the heroine then starts with her full 300; a stored
        // 0 is a real value and stays 0.
        if (stored is int s) store.SetInt(SaveKeys.Health, s);
        int announced = 0, deaths = 0;
        // The handlers have to be attached in setUp, since the load announces the health during
        // the rig's first frames, before the constructor returns.
        using var rig = new HeroineRig(store, setUp: p =>
        {
            p.OnHealthChanged += () => announced++;
            p.OnDeath += () => deaths++;
        });
        Assert.Equal(expected, rig.Player.health);
        Assert.Equal(1, announced);
        Assert.Equal(0, deaths);
        Assert.False(rig.Player.isDeath);
        Assert.Same(rig.Player, PlayerController.Instance());
    }

    [Fact]
    public void The_load_sets_the_attack_speed_and_takes_the_sword()
    {
        // Set before the load runs, because it is the load that copies the attack speed to the
        // animator.
        using var rig = new HeroineRig(setUp: _ => PlayerCharacteristics.Instance().atk_spd = 1.2f);
        Assert.Equal(1.2f, rig.Player.Animator!.Speed);
        Assert.Same(rig.World.FindWithTag("Sword"), rig.Player.Sword);
    }

    [Fact]
    public void A_level_up_plays_the_level_up_burst_until_the_heroine_is_gone()
    {
        using var rig = new HeroineRig();
        var exp = ExperienceManager.GetInstance(rig.Game.Services);
        exp.Calculate();
        exp.experience = 10;
        exp.Calculate();
        Assert.Equal(1, rig.Player.particleLevelUp!.PlayCount);
        // With the heroine destroyed, further experience must not reach her effect: the count
        // stays at 1, and the shared instance is gone too.
        rig.World.DestroyImmediate(rig.Heroine);
        exp.experience = 160;
        exp.Calculate();
        Assert.Equal(1, rig.Player.particleLevelUp.PlayCount);
        Assert.Null(PlayerController.Instance());
    }

    /// <summary>
    /// Each row holds the buff number, a set-up step, a reader, and the values expected during and
    /// after the buff. Buff 1 adds 20 percent (330 to 396), buffs 2 and 3 add 15 percent (1.2 to
    /// 1.38), and buff 4 only sets a flag. The end values 300, 12 and 1 differ from some starting
    /// ones because the stat is rebuilt from its bases, not restored.
    /// </summary>
    public static TheoryData<int, Action<PlayerCharacteristics>, Func<PlayerCharacteristics, PlayerController, object>, object, object> BuffCases => new()
    {
        { 1, s => s.maxHealth = 330, (s, p) => s.maxHealth, 396, 300 },
        { 2, s => s.pdef = 30, (s, p) => s.pdef, 34, 12 },       // 4.5 halves to even: 4
        { 2, s => s.pdef = 12, (s, p) => s.pdef, 14, 12 },       // 1.8 → 2
        { 3, s => s.atk_spd = 1.2f, (s, p) => MathF.Round(p.Animator!.Speed, 4), 1.38f, 1f },
        { 4, _ => { }, (s, p) => p.expManager.isBaffExpUsed, true, false },
    };

    [Theory]
    [MemberData(nameof(BuffCases))]
    public void A_buff_raises_its_stat_and_its_end_recomputes_it_from_the_bases(
        int baff, Action<PlayerCharacteristics> before, Func<PlayerCharacteristics, PlayerController, object> read, object started, object ended)
    {
        using var rig = new HeroineRig();
        var analytics = new RecordingAnalytics();
        rig.Game.Services.Analytics = analytics;
        before(rig.Stats);
        rig.Player.StartBaff(baff, isButtonClick: true);
        Assert.Equal(started, read(rig.Stats, rig.Player));
        rig.Player.EndBaff(baff);
        Assert.Equal(ended, read(rig.Stats, rig.Player));
        // The one event comes from a start by button click; ending the buff reports nothing.
        Assert.Single(analytics.Events);
    }

    [Fact]
    public void The_health_buff_ends_by_cutting_health_to_the_maximum_and_a_resumed_buff_plays_no_effect()
    {
        using var rig = new HeroineRig();
        var analytics = new RecordingAnalytics();
        rig.Game.Services.Analytics = analytics;
        using var log = Log.Capture();
        rig.Stats.maxHealth = 330;
        rig.Player.health = 200;
        rig.Player.StartBaff(1, isButtonClick: false);
        // Raising the maximum from 330 to 396 leaves the current health at 200.
        Assert.Equal((396, 200), (rig.Stats.maxHealth, rig.Player.health));
        // 390 fits only under the buffed maximum, so the end of the buff has something to cut.
        rig.Player.SetHealth(390);
        rig.Player.EndBaff(1);
        Assert.Equal((300, 300), (rig.Stats.maxHealth, rig.Player.health)); // level 0: 300
        Assert.Equal(0, rig.Player.particleBaff_1!.PlayCount);
        Assert.Empty(analytics.Events);
        Assert.Contains(log.Lines, l => l.Text == "health : 200 MaxHealth: 396");
    }
}
