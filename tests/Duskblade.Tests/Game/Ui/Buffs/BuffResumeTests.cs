/*
 * Checks how a running buff is restored from the end time kept as text under "baff_" plus its ID.
 * Most tests prepare a settings store, either by playing a first BuffRig or by writing the text
 * directly, and then build a rig on that store with a chosen wall-clock time. What is left is the
 * stored end minus the clock, limited to the buff's duration; after that the countdown runs on
 * game time. Rig.Play moves both times together, while World.Step moves game time only.
 */
using System.Globalization;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Storage;
using Duskblade.Game.Core;
using Duskblade.Game.Player;

namespace Duskblade.Tests.Game.Ui.Buffs;

/// <summary>A buff's stored end time carried over a scene change or a restart of the game.</summary>
public class BuffResumeTests
{
    /// <summary>
    /// Quarter-second steps, so the loops of four steps below are one second of game time with the
    /// clock standing still.
    /// </summary>
    private const float Dt = BuffRig.Dt;

    [Fact]
    public void A_600_s_buff_left_after_100_s_and_restarted_200_s_later_resumes_with_300_s_at_half_without_effect_or_analytics_and_ends_at_its_stored_time()
    {
        var store = new MemorySettingsStore();
        DateTime storedEnd;
        using (var first = new BuffRig(store))
        {
            first.StartByVideo(4);
            Assert.Equal(600f, first.Slot(4).Slot.spellInfo!.Cooldown);
            // StartByVideo leaves the clock at noon, so the end is stored as 12:10:00; these 100 s
            // then move the clock to 12:01:40.
            first.Play(100f);
            storedEnd = SavedState.ReadMoment(store, "baff_4")!.Value;
        }

        // A new game context: nothing of the first run's singletons is left.
        using var rig = new BuffRig(store, now: BuffRig.Noon.AddSeconds(300));
        var slot = rig.Slot(4);
        for (int i = 0; i < 4; i++) rig.World.Step(Dt);
        Assert.True(slot.Cooldown.IsApplied);
        Assert.True(ExperienceManager.GetInstance().isBaffExpUsed);
        // At 12:05:00 there are 300 of 600 s left, a fill of 0.5. The first steps take about a
        // second off, roughly 299 / 600 = 0.498, hence a range that ends at 0.5.
        Assert.InRange(slot.Cooldown.cooldownSprite!.FillAmount, 0.49f, 0.5f);
        Assert.InRange(slot.Bar.Value, 0.49f, 0.5f);
        Assert.Equal((0, 0), (rig.Particles(4), rig.Analytics.Events.Count));
        Assert.Equal(storedEnd, SavedState.ReadMoment(rig.Store, "baff_4")); // resuming writes nothing

        // The first steps ran without the clock, so game time is about a second ahead of it. After
        // 298 s a little of the buff is still left; the next 3 s use it up.
        rig.Play(300f - 2f);
        Assert.True(slot.Cooldown.IsOnCooldown);
        rig.Play(3f);
        Assert.False(slot.Cooldown.IsOnCooldown);
        Assert.False(ExperienceManager.GetInstance().isBaffExpUsed);
        // The clock reads 12:05:00 plus 301 s, which is 12:10:01, one second after the stored end.
        Assert.True(rig.Clock.Now >= storedEnd && rig.Clock.Now <= storedEnd.AddSeconds(3));
    }

    /// <summary>
    /// Only the form "yyyy-MM-dd HH:mm:ss" is accepted here: the US, German and round-trip rows
    /// also name 12:01:40 and still start nothing. Year 2569 is taken as it stands, far in the
    /// future, and so is cut to the full 300 s like the other distant ends.
    /// </summary>
    public static TheoryData<string, string, float?> StoredEnds => new()
    {
        // what is stored, how it reads, the seconds the buff resumes with (null: nothing starts); now is 12:00:00, buff 1 lasts 300 s
        { "100 s ahead", "2026-12-23 12:01:40", 100f },
        { "exactly the duration ahead", "2026-12-23 12:05:00", 300f },
        { "in the past", "2026-12-23 11:59:59", null },
        { "exactly now", "2026-12-23 12:00:00", null },
        { "empty", "", null },
        { "not a moment", "soon", null },
        { "US form", "12/23/2026 12:01:40 PM", null },
        { "German form", "23.12.2026 12:01:40", null },
        { "round-trip form with an offset", "2026-12-23T12:01:40.0000000+01:00", null },
        { "Thai Buddhist year", "2569-12-23 12:01:40", 300f },
        { "a day ahead: the clock was turned back", "2026-12-24 12:00:00", 300f },
        { "the last moment there is", "9999-12-31 23:59:59", 300f },
        { "the first moment there is", "0001-01-01 00:00:00", null },
    };

    [Theory]
    [MemberData(nameof(StoredEnds))]
    public void A_stored_end_resumes_only_when_it_reads_as_a_moment_ahead_and_never_for_longer_than_the_buff_lasts(string _, string stored, float? resumesWith)
    {
        var store = new MemorySettingsStore();
        // Written before the rig exists, because the rig's constructor builds the slots and
        // already takes one step.
        store.SetString("baff_1", stored);
        using var log = Log.Capture();
        using var rig = new BuffRig(store);
        var cooldown = rig.Slot(1).Cooldown;
        for (int i = 0; i < 4; i++) rig.World.Step(Dt);
        if (resumesWith is not float seconds)
        {
            Assert.False(cooldown.IsOnCooldown);
            Assert.Equal(300, rig.Stats.maxHealth);
            Assert.Equal(stored, store.GetString("baff_1")); // never deleted or rewritten
            return;
        }
        Assert.True(cooldown.IsOnCooldown);
        Assert.Equal(360, rig.Stats.maxHealth);
        // For 100 s stored the range is 98.9 to 100: four steps of 0.25 s and 0.1 s of tolerance.
        Assert.InRange(cooldown.Remaining, seconds - 4 * Dt - 0.1f, seconds);
        // A clock turned back leaves at most one duration stored, so the next start gives no more either.
        var end = SavedState.ReadMoment(store, "baff_1")!.Value;
        // An end of "9999-12-31 23:59:59" has to be replaced in the store by 12:05:00 at the
        // latest, whereas a refused text above stays as it was.
        Assert.True(end <= BuffRig.Noon.AddSeconds(300), end.ToString("O", CultureInfo.InvariantCulture));
        Assert.DoesNotContain(log.Lines, l => l.Kind == LogKind.Error);
    }

    [Fact]
    public void Double_experience_whose_end_passed_between_scenes_is_switched_off_when_the_next_scene_starts()
    {
        var store = new MemorySettingsStore();
        store.SetString("baff_4", "2026-12-23 11:59:00");
        using var rig = new BuffRig(store);
        var xp = ExperienceManager.GetInstance();
        xp.isBaffExpUsed = true; // left on by a countdown that stopped with its scene
        // Calling Init directly repeats what a slot does when its scene starts. The end lies a
        // minute before the clock's noon, so the flag must be cleared, not just left alone.
        rig.Slot(4).Cooldown.Init();
        Assert.False(xp.isBaffExpUsed);

        store.SetString("baff_4", "2026-12-23 12:03:00");
        xp.isBaffExpUsed = false;
        rig.Slot(4).Cooldown.Init();
        // Now the end is three minutes ahead. The flag was set to false first, so a true here can
        // only come from the resumed buff.
        rig.World.StepFrames(4, Dt);
        Assert.True(xp.isBaffExpUsed);
    }

    /// <summary>
    /// The cultures differ in calendar or date pattern: Thai counts Buddhist years, Saudi Arabic
    /// and Persian use their own calendars, German writes day.month.year. Text formatted with any
    /// of them would not match the expected one.
    /// </summary>
    [Theory]
    [InlineData("th-TH")]
    [InlineData("ar-SA")]
    [InlineData("de-DE")]
    [InlineData("fa-IR")]
    public void An_end_stored_while_the_device_uses_another_language_reads_back_the_same_under_any_language(string culture)
    {
        var store = new MemorySettingsStore();
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            using (var first = new BuffRig(store))
                first.StartByVideo(2);
            Assert.Equal("2026-12-23 12:05:00", store.GetString("baff_2"));
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            using var rig = new BuffRig(store, now: BuffRig.Noon.AddSeconds(60));
            for (int i = 0; i < 4; i++) rig.World.Step(Dt);
            Assert.True(rig.Slot(2).Cooldown.IsOnCooldown);
            // Stored end 12:05:00 minus 12:01:00 is 240 s, less up to one second for the four
            // steps.
            Assert.InRange(rig.Slot(2).Cooldown.Remaining, 239f, 240f);
        }
        finally
        {
            // The culture outlives the test method on its thread, so it is put back even when a
            // check fails.
            CultureInfo.CurrentCulture = saved;
        }
    }
}
