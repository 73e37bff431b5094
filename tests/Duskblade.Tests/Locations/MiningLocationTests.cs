/*
 * Tests the mining item's cooldown: when it is open, what its clock shows and which next opening
 * it stores. Each test of the item builds a Map, whose world takes its time from a manual clock
 * and has already run one frame. Tests of elapsed time then advance the clock and step another
 * frame before they look again. The next opening is kept as text in the settings store, so handing
 * one store to two maps plays a restart.
 */
using System.Globalization;
using Duskblade.Engine;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Storage;
using Duskblade.Engine.Time;
using Duskblade.Game.Locations;
using Duskblade.Game.Scenes.Special;
using Duskblade.Tests.Game;

namespace Duskblade.Tests.Locations;

public class MiningLocationTests
{
    private static readonly DateTime Noon = new(2026, 3, 14, 12, 0, 0, DateTimeKind.Local);

    /// <summary>The map's mining item (cooldown 4 h) in a world on a clock the test moves.</summary>
    private sealed class Map : IDisposable
    {
        public Map(MemorySettingsStore? store = null, DateTime? now = null, bool firstOpened = true)
        {
            Game = new GameFixture(store);
            Clock = new ManualClock(now ?? Noon);
            World.Time.Clock = Clock;
            // Confirming the window loads this scene, so it needs a builder; one object is enough
            // to see which scene became active.
            World.Scenes.Register(SpecialScenes.GoldMineScene, w => w.CreateObject("Mine"));
            var ui = World.CreateObject("UI Root");
            ui.AddComponent<Duskblade.Engine.Ui.UiRoot>();
            Item = MiningLocationBuilder.Build(ui);
            // Set before the first frame, so the item has the flag when that frame runs. The clock
            // is likewise in place before the item is built.
            Item.isFirstOpened = firstOpened;
            World.StepFrames(1);
        }

        public GameFixture Game { get; }
        public World World => Game.World;
        public ManualClock Clock { get; }
        public MiningLocation Item { get; }
        public string Stored => Game.Store.GetString(MiningLocationBuilder.TitleKey);
        public string Clockface => Item.labelTimeLeft!.Text;
        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// The text is under the item's key before the map exists, as if an earlier run had left it
    /// there.
    /// </summary>
    private static MemorySettingsStore StoreWith(string value)
    {
        var store = new MemorySettingsStore();
        store.SetString(MiningLocationBuilder.TitleKey, value);
        return store;
    }

    /// <summary>
    /// Fractions are cut: 3725.5 s is 1 h, 2 min and 5 s. Hours do not wrap at a day and may need
    /// three digits: 363599 = 100 * 3600 + 59 * 60 + 59.
    /// </summary>
    [Theory]
    [InlineData(3725.5f, "01:02:05")]
    [InlineData(59.99f, "00:00:59")]
    [InlineData(14400f, "04:00:00")]
    [InlineData(0.4f, "00:00:00")]
    [InlineData(363599f, "100:59:59")]
    public void The_clock_cuts_hours_minutes_and_seconds_never_rounding_up(float seconds, string text) =>
        Assert.Equal(text, MiningLocation.TimeText(seconds));

    [Fact]
    public void With_nothing_stored_a_first_opened_item_is_open_at_once_and_shows_its_reward_grouped()
    {
        using var map = new Map();
        Assert.True(map.Item.IsOpened);
        Assert.True(map.Item.button!.IsEnabled);
        Assert.Equal("12,500", map.Item.labelReward!.Text);
        Assert.Equal("GoldMine", map.Item._key);
        Assert.Equal("", map.Stored);
    }

    [Fact]
    public void Entering_the_mine_after_the_confirmation_stores_the_next_opening_and_loads_the_mine()
    {
        using var map = new Map();
        map.Item.OnClickItem();
        Assert.True(map.Item.windowSelect!.HasOkSubscribers);
        // Answering No must drop both subscriptions and store nothing; a leftover Ok handler would
        // still be attached when the item is clicked again below.
        map.Item.windowSelect.OnClickNo();
        Assert.False(map.Item.windowSelect.HasOkSubscribers);
        Assert.False(map.Item.windowSelect.HasNoSubscribers);
        Assert.Equal("", map.Stored);

        map.Item.OnClickItem();
        map.Item.windowSelect.OnClickOk();
        map.World.StepFrames(1);
        Assert.Equal(SpecialScenes.GoldMineScene, map.World.ActiveSceneName);
        Assert.True(MiningLocation.TryParseTime(map.Stored, out var next));
        Assert.Equal(Noon.AddHours(4), next);
    }

    [Fact]
    public void The_next_opening_survives_a_restart_in_another_language_and_calendar()
    {
        // The culture stays with the running thread, so it is put back in the finally block;
        // otherwise later code on that thread would format dates the Thai way.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            var store = new MemorySettingsStore();
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // Disposing the first map ends its game, while the store made outside it carries the
            // written time over to the second.
            using (var first = new Map(store, firstOpened: false))
            {
                Assert.False(first.Item.IsOpened);
                Assert.Equal("04:00:00", first.Clockface);
            }
            // Back in a Thai locale (Buddhist calendar, other digits of the year), 90 minutes later.
            CultureInfo.CurrentCulture = new CultureInfo("th-TH");
            // The first map stored 16:00, so at 13:30 there are 2 h 30 min left. Advancing by 2.5
            // h lands exactly on 16:00, which means the item must open at that moment and not only
            // after it.
            using var second = new Map(store, Noon.AddMinutes(90), firstOpened: false);
            Assert.False(second.Item.IsOpened);
            Assert.Equal("02:30:00", second.Clockface);
            second.Clock.Advance(TimeSpan.FromHours(2.5));
            second.World.StepFrames(1);
            Assert.True(second.Item.IsOpened);
            Assert.True(second.Item.button!.IsEnabled);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_stored_text_that_is_no_time_restarts_the_cooldown_or_opens_a_first_opened_item(bool firstOpened, bool open)
    {
        using var map = new Map(StoreWith("14.03.2026 12:00:00 (broken)"), firstOpened: firstOpened);
        Assert.Equal(open, map.Item.IsOpened);
        // The checks below concern a restarted cooldown, which a first opened item does not have.
        if (open) return;
        Assert.Equal("04:00:00", map.Clockface);
        Assert.True(MiningLocation.TryParseTime(map.Stored, out var next));
        Assert.Equal(Noon.AddHours(4), next);
    }

    [Fact]
    public void A_stored_time_in_the_past_opens_the_item_at_the_next_start()
    {
        using var map = new Map(StoreWith(MiningLocation.FormatTime(Noon.AddSeconds(-1))), firstOpened: false);
        Assert.True(map.Item.IsOpened);
    }

    [Fact]
    public void A_clock_set_back_never_keeps_the_mine_shut_longer_than_one_cooldown()
    {
        // Entered at noon on a clock that ran a week ahead; now the clock is right again.
        using var map = new Map(StoreWith(MiningLocation.FormatTime(Noon.AddDays(7).AddHours(4))), firstOpened: false);
        // The stored opening is 7 days and 4 hours away, more than one cooldown allows. It is
        // replaced by now plus 4 hours, 16:00, and that time is written back to the store too.
        Assert.False(map.Item.IsOpened);
        Assert.Equal("04:00:00", map.Clockface);
        Assert.True(MiningLocation.TryParseTime(map.Stored, out var next));
        Assert.Equal(Noon.AddHours(4), next);
        map.Clock.Advance(TimeSpan.FromHours(4));
        map.World.StepFrames(1);
        Assert.True(map.Item.IsOpened);
    }
}
