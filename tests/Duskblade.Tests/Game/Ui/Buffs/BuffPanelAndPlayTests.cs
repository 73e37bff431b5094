/*
 * Follows buffs from the places where they are started into play: the buff panel without a
 * heroine, a second game context that shares only the settings store and the clock, an autoplayed
 * location, and the dev scenes. The tests put the advertisement system into the world and load the
 * buff database before they build slots or load a scene. A press then leads through the video to a
 * running cooldown, and the stored end time is what carries a buff from one context to the next.
 */
using Duskblade.Engine.Objects;
using Duskblade.Engine.Storage;
using Duskblade.Engine.Time;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Platform;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes;
using Duskblade.Game.Scenes.Dev;
using Duskblade.Game.Scenes.Locations;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Ui.Buffs;

public class BuffPanelAndPlayTests
{
    /// <summary>
    /// Coarse steps of a quarter second, a value that binary floating point holds exactly, so long
    /// countdowns need few steps and add up without drift.
    /// </summary>
    private const float Dt = 0.25f;

    [Fact]
    public void The_buff_panel_starts_a_buff_without_a_heroine_opens_its_active_window_and_the_window_closes_when_the_bar_empties()
    {
        using var game = new GameFixture();
        var world = game.World;
        var clock = new ManualClock(new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Local));
        world.Time.Clock = clock;
        // In Instant mode the reward comes without anyone closing the video, so the test only has
        // to press and step.
        world.AddSystem(new SponsoredBreakAds(AdsMode.Instant) { LoadDelaySeconds = 0.1f });
        NewUI_SpellDatabase.Load(Path.Combine(world.DataDirectory, BuffCatalogue.FileName), game.Services);
        var root = world.CreateObject("UI Root");
        root.AddComponent<UiRoot>();
        var ads = AdsBuilder.Build(world, root);
        var panel = BuffPanelBuilder.Build(root);
        world.StepFrames(2, Dt);

        Assert.Equal(4, panel.Slots.Count);
        Assert.Equal([1, 2, 3, 4], panel.Slots.Select(s => s.Slot.spellInfo!.ID));
        Assert.All(panel.Slots, s => Assert.True(s.Slot.Owner.IsChildOf(panel.Panel)));
        Assert.All(panel.ActiveWindows, w => Assert.False(w.IsOpen));

        // List positions start at 0 and buff IDs at 1: position 2 is buff 3, which is why its
        // window is number 2 and its key "baff_3".
        var slot = panel.Slots[2];
        while (!ads.IsRewardedLoad(false)) world.Step(Dt);
        // The wait above matters: a press with no video loaded opens the not-available window and
        // starts no buff.
        slot.Button.Press();
        world.StepFrames(6, Dt);
        Assert.True(slot.Cooldown.IsOnCooldown);
        Assert.True(panel.ActiveWindows[2].IsOpen);
        Assert.False(panel.ActiveWindows[0].IsOpen);
        Assert.NotNull(SavedState.ReadMoment(game.Store, "baff_3"));

        // The manual clock is not advanced here, so the bar empties on stepped game time alone.
        // The extra second covers the frames around the start and the end.
        world.StepSeconds(slot.Slot.spellInfo!.Cooldown + 1f, Dt);
        Assert.False(slot.Cooldown.IsOnCooldown);
        Assert.False(panel.ActiveWindows[2].IsOpen);
    }

    [Fact]
    public void A_buff_started_in_the_panel_is_running_in_the_next_location_at_its_remaining_time()
    {
        // Store and clock live outside both fixtures; they are what the second context shares with
        // the first.
        var store = new MemorySettingsStore();
        var clock = new ManualClock(new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Local));
        using (var game = new GameFixture(store))
        {
            game.World.Time.Clock = clock;
            game.World.AddSystem(new SponsoredBreakAds(AdsMode.Instant) { LoadDelaySeconds = 0.1f });
            NewUI_SpellDatabase.Load(Path.Combine(game.World.DataDirectory, BuffCatalogue.FileName), game.Services);
            var root = game.World.CreateObject("UI Root");
            root.AddComponent<UiRoot>();
            var ads = AdsBuilder.Build(game.World, root);
            var panel = BuffPanelBuilder.Build(root);
            while (!ads.IsRewardedLoad(false)) game.World.Step(Dt);
            panel.Slots[0].Button.Press();
            game.World.StepFrames(6, Dt);
            Assert.True(panel.Slots[0].Cooldown.IsOnCooldown);
        }
        // Buff 1 lasts 300 s and the clock stood still while the first world was stepped, so its
        // stored end is 12:05:00. Moving to 12:01:40 leaves 200 s, whatever game time the first
        // world had played.
        clock.Advance(TimeSpan.FromSeconds(100));

        using var next = new GameFixture(store);
        next.World.Time.Clock = clock;
        GameStartup.LoadCatalogues(next.World);
        LocationBuilder.RegisterAll(next.World);
        Assert.True(next.World.LoadScene("1"));
        next.World.StepFrames(6, 1f / 60f);
        var slot = next.World.FindObjectsOfType<VesperUI_SpellSlot>().Single(s => s.spellInfo?.ID == 1);
        Assert.True(slot.cooldownHandle!.IsOnCooldown);
        // The lower bound leaves room for the six frames since loading, 0.1 s at most.
        Assert.InRange(slot.cooldownHandle.Remaining, 199f, 200f);
        // Elder Rowan's greeting holds game time, and the buff with it; let it run on.
        Assert.Equal(0f, next.World.Time.TimeScale);
        Assert.False(slot.cooldownHandle.IsApplied);
        next.World.Time.TimeScale = 1f;
        next.World.StepFrames(4, 1f / 60f);
        Assert.True(slot.cooldownHandle.IsApplied);
        // Applied after the scene's stats were recomputed: the buff is on her maximum.
        var stats = PlayerCharacteristics.Instance();
        // The right side repeats the buff's own arithmetic: 20 % of the base maximum, halves
        // rounded to even, added on top. A base of 300 gives 300 + 60 = 360.
        Assert.Equal(stats.GetMaxHealth() + (int)Math.Round(stats.GetMaxHealth() * 0.2f, MidpointRounding.ToEven), stats.maxHealth);
    }

    [Fact]
    public void On_autoplay_she_starts_buffs_in_the_fights_of_location_1()
    {
        using var game = new GameFixture();
        var world = game.World;
        world.AddSystem(new SponsoredBreakAds(AdsMode.Instant) { LoadDelaySeconds = 0.5f });
        GameStartup.LoadCatalogues(world);
        var read = LocationBuilder.RegisterAll(world);
        // The kit goes into the store, and autoplay is switched on, before the scene is loaded.
        PlayerKit.For(read, MyItemDatabase.Instance().items, 1).WriteTo(game.Store);
        game.Services.Autoplay = true;
        Assert.True(world.LoadScene("1"));
        var auto = LocationScene.Of(world)!.Heroine.GetComponent<LocationAutoPlayer>()!;
        var fighter = LocationScene.Of(world)!.Heroine.GetComponent<AutoPlayer>()!;
        bool fightSeen = false;
        // The loop ends with the fourth buff or after 7,200 frames, which is 120 s of game time.
        for (int frame = 0; frame < 60 * 120 && auto.BuffsUsed < 4; frame++)
        {
            world.Step(1f / 60f);
            // Latched, since the fighter may be between two targets in the frame in which a buff
            // is counted.
            fightSeen |= fighter.Target != null;
            // Never a buff outside a fight: the first comes once she has a zombie to go for.
            if (auto.BuffsUsed > 0) Assert.True(fightSeen);
        }
        Assert.Equal(4, auto.BuffsUsed);
        // A few more frames let the buff counted last take effect before the stats are read.
        world.StepFrames(10, 1f / 60f);
        var slots = world.FindObjectsOfType<VesperUI_SpellSlot>();
        Assert.All(slots, s => Assert.True(s.cooldownHandle!.IsOnCooldown));
        Assert.True(ExperienceManager.GetInstance().isBaffExpUsed);
        // Compared to three decimals. Attack speed is 1 without a buff, so 1.15 means the bonus
        // was added once.
        Assert.Equal(1.15f, PlayerCharacteristics.Instance().atk_spd, 3);
    }

    /// <summary>
    /// Second value: how many of the four slots must be on cooldown after 1.5 s, with nothing
    /// pressed by the test. Videos load in 0.2 s, so there is time for the two starts.
    /// </summary>
    [Theory]
    [InlineData(BuffScenes.Buffs, 2)]
    [InlineData(BuffScenes.BuffPanel, 0)]
    public void The_dev_scenes_build_and_the_buffs_scene_starts_two_buffs_by_itself(string scene, int running)
    {
        using var game = new GameFixture();
        var world = game.World;
        world.AddSystem(new SponsoredBreakAds(AdsMode.Instant) { LoadDelaySeconds = 0.2f });
        GameStartup.LoadCatalogues(world);
        LocationBuilder.RegisterAll(world);
        BuffScenes.Register(world);
        Assert.True(world.LoadScene(scene));
        world.StepSeconds(1.5f, 1f / 60f);
        var slots = world.FindObjectsOfType<VesperUI_SpellSlot>();
        Assert.Equal(4, slots.Count);
        Assert.Equal(running, slots.Count(s => s.cooldownHandle!.IsOnCooldown));
    }
}
