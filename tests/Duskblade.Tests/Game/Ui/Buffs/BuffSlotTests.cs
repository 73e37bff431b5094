/*
 * Covers one HUD buff slot from press to expiry: video, effect on the heroine, countdown, label,
 * stored end and clean-up, and beside that the tooltip, key input and assigning of buffs. Each
 * test that needs a slot builds its own BuffRig. In Instant mode StartByVideo carries a buff
 * through to its effect; in Normal mode the test closes the break itself, so it can look at the
 * slot while it waits. Play steps the game and the clock together, so the end of a buff can be
 * reached in a few calls.
 */
using System.Globalization;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Storage;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Platform;
using Duskblade.Game.Player;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Ui.Buffs;

public class BuffSlotTests
{
    /// <summary>
    /// Shared with the rig, whose Play method counts its frames in this step.
    /// </summary>
    private const float Dt = BuffRig.Dt;

    /// <summary>
    /// Fractions are cut, not rounded: 59.9 gives "59s". Seconds are shown even at zero ("1m 0s"),
    /// but zero minutes are dropped: 3605 = 3600 + 5 gives "1h 5s". Negative values and NaN read as
    /// "0s", so a label never shows them.
    /// </summary>
    [Theory]
    [InlineData(59.9f, "59s")]
    [InlineData(60f, "1m 0s")]
    [InlineData(3605f, "1h 5s")]
    [InlineData(3725f, "1h 2m 5s")]
    [InlineData(0.4f, "0s")]
    [InlineData(-3f, "0s")]
    [InlineData(float.NaN, "0s")]
    public void The_time_left_reads_hours_minutes_and_seconds_only_as_far_as_needed(float seconds, string text) =>
        Assert.Equal(text, VesperUI_SlotCooldown.GetTimeFormat(seconds));

    [Fact]
    public void A_watched_video_starts_buff_1_on_300_health_at_360_counts_down_in_game_time_and_ends_at_300_with_a_sparkle()
    {
        using var rig = new BuffRig();
        using var log = Log.Capture();
        var slot = rig.Slot(1);
        float duration = slot.Slot.spellInfo!.Cooldown;
        Assert.Equal(300, rig.Stats.maxHealth);
        Assert.True(slot.UseBadge.ActiveSelf);

        rig.StartByVideo(1);
        Assert.Equal(360, rig.Stats.maxHealth);
        Assert.True(slot.Cooldown.IsOnCooldown);
        Assert.False(slot.UseBadge.ActiveSelf);
        Assert.Equal((1, 1), (rig.Particles(1), rig.Analytics.Events.Count));
        // The end is stored as the wall clock's now plus the duration.
        Assert.Equal(BuffRig.Noon.AddSeconds(duration), SavedState.ReadMoment(rig.Store, "baff_1"));
        Assert.Contains("OnClickBaffLoaded", log.Texts);

        // Half of 300 s is 150 s, so cover and bar stand near 0.5. The range allows for the steps
        // between the start and the effect.
        rig.Play(duration / 2f);
        var cover = slot.Cooldown.cooldownSprite!;
        Assert.InRange(cover.FillAmount, 0.49f, 0.51f);
        Assert.InRange(slot.Bar.Value, 0.49f, 0.51f);
        Assert.Equal(VesperUI_SlotCooldown.GetTimeFormat(slot.Cooldown.Remaining), slot.Cooldown.labelTimeLeft!.Text);
        Assert.True(slot.Cooldown.labelTimeLeft.Owner.ActiveSelf);

        // 355 lies above the base maximum of 300 and is only possible under the buff. It makes the
        // end prove that current health is cut down too.
        rig.Heroine.Player.SetHealth(355);
        // Stops one second short to show that the buff still runs; the loop then goes on in single
        // steps and gives up after 2 s.
        rig.Play(duration / 2f - 1f);
        Assert.True(slot.Cooldown.IsOnCooldown);
        for (int i = 0; i < 8 && slot.Cooldown.IsOnCooldown; i++) rig.Play(Dt);
        Assert.False(slot.Cooldown.IsOnCooldown);
        Assert.Equal((300, 300), (rig.Stats.maxHealth, rig.Heroine.Player.health));
        // "-1" is the text that marks a finished countdown; the next step reacts to it by swapping
        // the label for the use badge.
        Assert.Equal(("-1", 0f), (slot.Cooldown.labelTimeLeft.Text, slot.Bar.Value));
        Assert.False(cover.Enabled);
        Assert.NotNull(slot.Slot.Owner.Find(BuffSlotsBuilder.SparkleTemplate));
        rig.World.Step(Dt); // the time-left switch reads "-1" and brings the use badge back
        Assert.True(slot.UseBadge.ActiveSelf);
        Assert.False(slot.Cooldown.labelTimeLeft.Owner.ActiveSelf);
        // The end must be handled once, although more steps follow it.
        Assert.Equal(1, log.Texts.Count(t => t == "player end"));
        Assert.Single(rig.Analytics.Events); // no second event at the end
    }

    /// <summary>
    /// Values in order: a label, the experience gained, whether Stats.Init runs afterwards, and the
    /// maximum health once the buff is over. Ten points are enough for a level, but the maximum
    /// goes from 300 to 330 only after Init.
    /// </summary>
    public static TheoryData<string, int, bool, int> LevelUps => new()
    {
        // experience gained during the buff, stats recomputed after it (an item change), max health during, at the end
        { "no level-up", 0, false, 300 },
        { "level-up, stats not yet recomputed", 10, false, 300 },
        { "level-up, stats recomputed", 10, true, 330 },
    };

    [Theory]
    [MemberData(nameof(LevelUps))]
    public void The_health_buff_ends_at_the_base_maximum_of_the_level_the_stats_hold(string _, int experience, bool recompute, int atEnd)
    {
        using var rig = new BuffRig();
        rig.StartByVideo(1);
        Assert.Equal(360, rig.Stats.maxHealth);
        var xp = ExperienceManager.GetInstance();
        xp.experience += experience;
        xp.Calculate();
        // Init runs while the buff is still active, so the buff's end has to work with the new
        // base, not with the one it started from.
        if (recompute) rig.Stats.Init();
        rig.Play(rig.Slot(1).Slot.spellInfo!.Cooldown + 1f);
        Assert.Equal(atEnd, rig.Stats.maxHealth);
        // GetMaxHealth is the maximum without the buff; equality means that nothing of the bonus
        // is left.
        Assert.Equal(rig.Stats.GetMaxHealth(), rig.Stats.maxHealth);
    }

    [Fact]
    public void A_press_during_the_countdown_or_while_a_video_plays_does_nothing()
    {
        // Normal mode keeps the sponsored break open until it is closed, which gives the test time
        // for a second press.
        using var rig = new BuffRig(mode: AdsMode.Normal);
        var slot = rig.Slot(2);
        while (!rig.Ads.IsRewardedLoad(false)) rig.World.Step(Dt);
        slot.Button.Press();
        Assert.True(slot.Slot.IsWaitingForVideo);
        // Capturing starts after the first press, so only lines from the second one can be found.
        using (var log = Log.Capture())
        {
            slot.Button.Press();
            Assert.DoesNotContain(log.Texts, t => t.StartsWith("OnClickBaff", StringComparison.Ordinal));
        }
        // The break counts down 1 s. Closing it after 1.1 s therefore counts as watched and the
        // buff starts.
        rig.World.StepSeconds(1.1f, Dt);
        rig.Sdk.Overlay!.OnClickClose();
        rig.World.StepFrames(3, Dt);
        Assert.True(slot.Cooldown.IsOnCooldown);
        // Taken with the buff already applied, so a bonus added a second time would show in the
        // comparison at the end.
        int pdef = rig.Stats.pdef;

        // Loading takes 0.1 s. With a video at hand, only the running countdown can be the reason
        // why the presses below do nothing.
        rig.World.StepSeconds(0.5f, Dt); // a new video is ready
        using (var log = Log.Capture())
        {
            slot.Button.Press();
            // The same slot is tried through its named input as well, since keys and gamepad do
            // not go through the button.
            rig.World.Input.Pressed.Add(BuffSlotsBuilder.InputName(2));
            rig.World.Step(Dt);
            Assert.Empty(log.Texts);
        }
        // One show in all, defence unchanged, and no listener still waiting for a reward.
        Assert.Equal((1, pdef, 0), (rig.Sdk.Shows, rig.Stats.pdef, rig.Ads.SubscriberCount));
    }

    [Fact]
    public void A_video_closed_early_starts_nothing_and_leaves_the_slot_usable()
    {
        using var rig = new BuffRig(mode: AdsMode.Normal);
        var slot = rig.Slot(3);
        while (!rig.Ads.IsRewardedLoad(false)) rig.World.Step(Dt);
        slot.Button.Press();
        // Half of the 1 s countdown, so closing now gives no reward.
        rig.World.StepSeconds(0.5f, Dt);
        rig.Sdk.Overlay!.closeButton!.Press();
        rig.World.StepSeconds(1f, Dt);
        Assert.False(slot.Cooldown.IsOnCooldown);
        Assert.False(slot.Slot.IsWaitingForVideo);
        // Attack speed is still 1, the slot has unsubscribed from the ads and no particles were
        // played.
        Assert.Equal((1f, 0, 0), (rig.Stats.atk_spd, rig.Ads.SubscriberCount, rig.Particles(3)));
        Assert.False(rig.Store.HasKey("baff_3"));
        Assert.Empty(rig.Analytics.Events);

        // The second stepped since the close is longer than the 0.1 s load, so a new video is
        // ready for this press.
        slot.Button.Press(); // usable again
        Assert.True(slot.Slot.IsWaitingForVideo);
    }

    [Fact]
    public void With_no_video_ready_a_press_shows_the_not_available_window_and_starts_nothing()
    {
        using var rig = new BuffRig(mode: AdsMode.None);
        rig.Slot(1).Button.Press();
        Assert.True(rig.Ads.windowAdsNotAvailable!.IsOpen);
        Assert.False(rig.Slot(1).Slot.IsWaitingForVideo);
        // No subscriber may stay behind, or a video shown later for something else could start
        // this buff.
        Assert.Equal(0, rig.Ads.SubscriberCount);
    }

    [Fact]
    public void The_countdown_stands_still_while_the_game_is_paused()
    {
        using var rig = new BuffRig();
        rig.StartByVideo(4);
        var cooldown = rig.Slot(4).Cooldown;
        rig.Play(10f);
        float left = cooldown.Remaining;
        string label = cooldown.labelTimeLeft!.Text;
        rig.World.Time.TimeScale = 0f;
        // The clock moves on by 60 s here while game time stands at scale 0. An unchanged
        // remaining time shows that the countdown follows game time, not the clock.
        rig.Play(60f);
        Assert.Equal((left, label), (cooldown.Remaining, cooldown.labelTimeLeft.Text));
        Assert.True(ExperienceManager.GetInstance().isBaffExpUsed);
        rig.World.Time.TimeScale = 1f;
        rig.Play(10f);
        // Compared to two decimals, because the remaining time is a float reduced step by step.
        Assert.Equal(left - 10f, cooldown.Remaining, 2);
    }

    [Fact]
    public void Different_buffs_run_at_the_same_time_each_with_its_own_countdown()
    {
        using var rig = new BuffRig();
        rig.StartByVideo(1);
        rig.Play(30f);
        rig.StartByVideo(2);
        // Base defence is 30, so 34 is 30 plus the 4 from the rounding.
        Assert.Equal((360, 34), (rig.Stats.maxHealth, rig.Stats.pdef)); // 30 × 0.15 = 4.5, halves to even: +4
        // Both buffs last 300 s and the first started 30 s earlier; the 29 leaves a second of
        // slack for the steps around the second start.
        Assert.True(rig.Slot(1).Cooldown.Remaining < rig.Slot(2).Cooldown.Remaining - 29f);
    }

    [Fact]
    public void Keys_and_gamepad_reach_the_slots_through_the_named_inputs_but_not_while_the_hud_is_frozen()
    {
        using var rig = new BuffRig(mode: AdsMode.Normal);
        // The rig's HUD object carries only a panel, so the component with the freeze widget is
        // added here and gets one step before it is used.
        var hud = rig.HudObject.AddComponent<HUD>();
        var freeze = rig.World.CreateObject("Freeze", rig.HudObject);
        hud.widgetFreeze = freeze;
        rig.World.Step(Dt);
        while (!rig.Ads.IsRewardedLoad(false)) rig.World.Step(Dt);

        freeze.SetActive(true);
        rig.World.Input.Pressed.Add("Buff3");
        rig.World.Step(Dt);
        Assert.Equal(0, rig.Sdk.Shows);

        freeze.SetActive(false);
        rig.World.Input.Pressed.Add("Buff3");
        rig.World.Step(Dt);
        // Exactly one show also proves that the press made during the freeze was not kept and
        // carried out later.
        Assert.Equal(1, rig.Sdk.Shows);
        Assert.True(rig.Slot(3).Slot.IsWaitingForVideo);
        Assert.All(new[] { 1, 2, 4 }, id => Assert.False(rig.Slot(id).Slot.IsWaitingForVideo));
    }

    [Fact]
    public void Hovering_a_slot_shows_its_buff_in_the_tooltip_above_it()
    {
        using var rig = new BuffRig();
        var slot = rig.Slot(3);
        var info = slot.Slot.spellInfo!;
        var tooltip = VesperUI_Tooltip.Find(rig.World)!;
        Assert.False(tooltip.IsShown);
        var ui = UiSystem.For(rig.World);
        var icon = slot.Slot.iconSprite!.Rect;
        // Rectangles are in the UI's reference units and the pointer is in screen units, hence the
        // factor ui.Scale.
        rig.World.Input.PointerPosition = icon.Center * ui.Scale;
        rig.World.Step(Dt);
        Assert.True(tooltip.IsShown);
        Assert.Equal((info.Name, info.Description), (tooltip.Title, tooltip.Description));
        Assert.Equal(VesperUI_SpellSlot.TooltipAttributes(info), tooltip.Attributes);
        var card = tooltip.background!.Rect;
        // Y grows downwards, so the card is above the icon when its bottom edge is not greater
        // than the icon's Y. The X checks keep it within the screen's width.
        Assert.True(card.Bottom <= icon.Y && card.X >= 0 && card.Right <= ui.ReferenceSize.X, card.ToString());

        // A point away from the icon, again scaled from reference units; one step must be enough
        // to hide the tooltip.
        rig.World.Input.PointerPosition = new System.Numerics.Vector2(640, 300) * ui.Scale;
        rig.World.Step(Dt);
        Assert.False(tooltip.IsShown);
    }

    /// <summary>
    /// Order: flags, cost, range, cast time, cooldown, expected lines. Passive hides everything
    /// else. InstantCast replaces the cast time, and a cost or range of 0 gives no line.
    /// PowerCostInPct turns the cost into a percentage, with 12.5 shown as 13; a range of 1 reads
    /// as melee, and 1.25 s as "1.3".
    /// </summary>
    public static TheoryData<UISpellInfo_Flags, float, float, float, float, string[]> Attributes => new()
    {
        { UISpellInfo_Flags.Passive, 20, 5, 1.5f, 300, ["Passive"] },
        { UISpellInfo_Flags.InstantCast, 0, 0, 0, 300, ["Instant", "300.0 sec cooldown"] },
        { UISpellInfo_Flags.PowerCostInPct, 12.5f, 1, 1.25f, 180, ["13% Energy", "Melee range", "1.3 sec cast", "180.0 sec cooldown"] },
        { UISpellInfo_Flags.None, 40, 30, 2, 600, ["40 Energy", "30 yd range", "2.0 sec cast", "600.0 sec cooldown"] },
    };

    [Theory]
    [MemberData(nameof(Attributes))]
    public void The_tooltip_attributes_follow_the_flags_cost_range_cast_time_and_duration(UISpellInfo_Flags flags, float cost, float range, float cast, float cooldown, string[] lines)
    {
        var info = new UISpellInfo { ID = 1, Name = "x", Icon = "i", Flags = flags, PowerCost = cost, Range = range, CastTime = cast, Cooldown = cooldown };
        Assert.Equal(lines, VesperUI_SpellSlot.TooltipAttributes(info));
    }

    [Fact]
    public void A_slot_refuses_a_missing_buff_or_one_without_an_icon_and_takes_only_another_spell_slots_buff()
    {
        using var rig = new BuffRig();
        var slot = rig.Slot(1).Slot;
        var before = slot.spellInfo;
        Assert.False(slot.Assign((UISpellInfo?)null));
        Assert.False(slot.Assign(new UISpellInfo { ID = 9, Icon = "", Cooldown = 5 }));
        // The HUD object has no spell slot of its own, so there is no buff to take from it. After
        // all three refusals the slot must still hold its old buff.
        Assert.False(slot.Assign(rig.HudObject));
        Assert.Same(before, slot.spellInfo);

        int assigned = 0;
        VesperUI_SpellSlot? current = null;
        // VesperUI_SpellSlot.current is set only while the listeners run, so it has to be copied
        // inside the callback; after Assign it is null again.
        slot.onAssign.AddListener(() => { assigned++; current = VesperUI_SpellSlot.current; });
        Assert.True(slot.Assign(rig.Slot(2).Slot.Owner));
        Assert.Equal((2, 1), (slot.spellInfo!.ID, assigned));
        Assert.Same(slot, current);
        Assert.Null(VesperUI_SpellSlot.current);
        // The cooldown must get the new buff together with the slot, otherwise it would count down
        // the old one.
        Assert.Same(slot.spellInfo, slot.cooldownHandle!.currentSpellInfo);
        Assert.Equal(slot.spellInfo.Icon, slot.GetIcon());

        slot.Unassign();
        Assert.False(slot.IsAssigned());
        Assert.Null(slot.GetIcon());
        slot.OnClickButton(); // unassigned: nothing to start
        Assert.Equal(0, rig.Ads.SubscriberCount);
    }

    [Fact]
    public void A_buff_whose_duration_is_not_above_zero_never_starts()
    {
        // A list made for this test lets the slots be built with a valid 60 s first; the duration
        // is changed on the assigned buff afterwards.
        var spells = BuffCatalogue.RequiredIds.Select(id => new UISpellInfo { ID = id, Name = "b", Icon = "icon", Cooldown = 60 }).ToList();
        using var rig = new BuffRig(spells: spells);
        var slot = rig.Slot(1);
        slot.Slot.spellInfo!.Cooldown = 0f;
        // The 30 s passed in are above zero, yet nothing may start: the duration in the buff's own
        // data decides. No effect is applied and no end time is stored.
        slot.Cooldown.StartCooldown(30f, isButtonClick: true);
        rig.World.StepFrames(3, Dt);
        Assert.False(slot.Cooldown.IsOnCooldown);
        Assert.Equal(300, rig.Stats.maxHealth);
        Assert.False(rig.Store.HasKey("baff_1"));
    }
}
