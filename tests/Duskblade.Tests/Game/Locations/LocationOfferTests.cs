/*
 * Checks what the player is offered at the end of a location, how interstitials are counted across
 * starts, and how the harder round shows in the HUD. The offer tests build a LocationChainKit,
 * enter a scene by name, raise the level's completion event or call OnClickItem on the offer
 * directly, then read windows, store, time scale and active scene. Opening an offer stops game
 * time, and pressing a button in its window must set it running again. Scene loads take effect
 * only after frames are stepped, so tests step the world before reading the scene name.
 */
using Duskblade.Engine.Logging;
using Duskblade.Game.Core;
using Duskblade.Game.Locations;
using Duskblade.Game.Platform;

namespace Duskblade.Tests.Game.Locations;

/// <summary>
/// The numbers given to LocationChainKit are prices, one per location in chain order. Scene names
/// count from 1 but store ids and list indexes from 0, so scene "2" is id 1 and takes the second
/// price.
/// </summary>
public class LocationOfferTests
{
    [Fact]
    public void Every_third_start_of_a_location_with_a_successor_shows_an_interstitial_and_the_last_location_never_counts()
    {
        using var kit = new LocationChainKit(70, 560, 1890);
        int Counter() => kit.Game.Store.GetInt(SaveKeys.ScenesLoadedWithoutAds);

        kit.Enter("1");
        Assert.Equal(0, Counter()); // counted a second of game time after the start
        kit.World.StepSeconds(1.1f);
        Assert.Equal(1, Counter());
        kit.Enter("2");
        kit.World.StepSeconds(1.1f);
        Assert.Equal(2, Counter());
        Assert.Equal(0, kit.Ads.Shows);

        // Going back to location 1 counts as well: starts are counted, not different locations.
        // This third one shows the ad and puts the counter back to 0.
        kit.Enter("1");
        kit.World.StepSeconds(1.1f);
        Assert.Equal(1, kit.Ads.Shows);
        Assert.Equal(0, Counter());

        kit.Enter("3"); // the last location: no successor, no count
        kit.World.StepSeconds(2f);
        Assert.Equal(0, Counter());
        // The counter reads 1 after this start; had location 3 counted, it would read 2.
        kit.Enter("1");
        kit.World.StepSeconds(1.1f);
        Assert.Equal(1, Counter());
        Assert.Equal(1, kit.Ads.Shows);
    }

    [Fact]
    public void Without_an_interstitial_ready_the_third_start_skips_it_and_the_count_starts_again()
    {
        using var kit = new LocationChainKit(70, 560);
        // Two starts are already on the count, so the next is the third. The 60 second load delay
        // outlasts the 1.1 seconds stepped, which leaves no ad ready.
        kit.Game.Store.SetInt(SaveKeys.ScenesLoadedWithoutAds, 2);
        kit.Ads.LoadDelaySeconds = 60f;
        kit.Enter("1");
        kit.World.StepSeconds(1.1f);
        Assert.Equal(0, kit.Ads.Shows);
        Assert.Equal(0, kit.Game.Store.GetInt(SaveKeys.ScenesLoadedWithoutAds));
    }

    [Fact]
    public void A_free_successor_opens_when_the_level_completes_with_one_event_and_the_end_trigger_then_sends_none()
    {
        using var kit = new LocationChainKit(70, 0, 1890);
        kit.Enter("1");
        // Price 0 alone does not open location 2; it has no stored level until the completion
        // event is raised.
        Assert.False(kit.Store.HasLevel(1));

        kit.Level.OnLevelComplited.Invoke();
        Assert.Equal(1, kit.Store.Level(1));
        Assert.Equal(["select_content content_type=Completed Level 1"], kit.Completions);

        kit.Offer.Offer.OnClickItem();
        Assert.True(kit.Offer.Travel.Window.IsOpen);
        Assert.Equal(0f, kit.World.Time.TimeScale);
        Assert.Single(kit.Completions);

        // Travelling on saves and loads the next location, game time running again.
        LocationChainKit.Press(kit.Offer.Travel, "Ok");
        kit.World.StepFrames(2);
        Assert.Equal("2", kit.World.ActiveSceneName);
        Assert.Equal(1f, kit.World.Time.TimeScale);
        Assert.Single(kit.Completions);
    }

    [Fact]
    public void A_priced_successor_stays_closed_at_completion_and_buying_it_charges_opens_stores_and_loads_it()
    {
        using var kit = new LocationChainKit(70, 500, 1890);
        kit.Game.Store.SetString(SaveKeys.CoinsGold, "600");
        kit.Enter("1");
        kit.Level.OnLevelComplited.Invoke();
        Assert.False(kit.Store.HasLevel(1));
        // With a priced successor the completed event is held back until the purchase, where it is
        // sent once.
        Assert.Empty(kit.Completions);

        kit.Offer.Offer.OnClickItem();
        Assert.True(kit.Offer.Buy.Window.IsOpen);
        Assert.Equal("500", kit.Offer.Price.Text);
        LocationChainKit.Press(kit.Offer.Buy, "Ok");
        kit.World.StepFrames(2);

        Assert.Equal("2", kit.World.ActiveSceneName);
        // 600 coins less the price of 500 leaves 100; the balance is stored as text.
        Assert.Equal("100", kit.Game.Store.GetString(SaveKeys.CoinsGold));
        Assert.Equal(1, kit.Store.Level(1));
        Assert.Equal(["select_content content_type=Completed Level 1"], kit.Completions);
        // A catalogue read afresh (the next start) finds the location open: free to enter.
        var reread = new MyLocationDatabase(kit.Game.Services) { locations = kit.Db.locations.Select(l => l.Clone()).ToList() };
        // Wiping the level in the cloned entry means the unlocked state below can only come from
        // the store.
        reread.locations[1].current_upgrade = -1;
        Assert.True(reread.GetByID(1)!.IsUnlocked);
    }

    [Theory]
    [InlineData("travel")]
    [InlineData("buy")]
    [InlineData("short")]
    public void Declining_or_falling_short_puts_game_time_back_and_she_stays(string answer)
    {
        // Travel needs a free successor, the other two cases one at 500. A balance of 499 is one
        // coin short, while 500 is just enough.
        using var kit = new LocationChainKit(70, answer == "travel" ? 0 : 500, 1890);
        kit.Game.Store.SetString(SaveKeys.CoinsGold, answer == "short" ? "499" : "500");
        kit.Enter("1");
        kit.Offer.Offer.OnClickItem();
        Assert.Equal(0f, kit.World.Time.TimeScale);
        switch (answer)
        {
            case "travel": LocationChainKit.Press(kit.Offer.Travel, "No"); break;
            case "buy": LocationChainKit.Press(kit.Offer.Buy, "No"); break;
            default:
                Assert.False(kit.Offer.Buy.Window.IsOpen);
                Assert.True(kit.Offer.CoinsNotEnough.IsOpen);
                LocationChainKit.Press(kit.Offer.CoinsNotEnough, "Ok");
                break;
        }
        // An accepted offer reaches location 2 within the same two frames, so a load started by
        // mistake would show here.
        kit.World.StepFrames(2);
        Assert.Equal(1f, kit.World.Time.TimeScale);
        Assert.Equal("1", kit.World.ActiveSceneName);
        Assert.Equal(answer == "short" ? "499" : "500", kit.Game.Store.GetString(SaveKeys.CoinsGold));
        // A handler left behind by the declined offer would run again on the next Ok.
        Assert.False(kit.Offer.TravelConfirmation.HasOkSubscribers || kit.Offer.BuyConfirmation.HasOkSubscribers);

        // The offer can be taken after all.
        if (answer == "short") return;
        kit.Offer.Offer.OnClickItem();
        LocationChainKit.Press(answer == "travel" ? kit.Offer.Travel : kit.Offer.Buy, "Ok");
        kit.World.StepFrames(2);
        Assert.Equal("2", kit.World.ActiveSceneName);
    }

    [Theory]
    [InlineData(0, "select_content content_type=Completed Level 1")]
    [InlineData(1, "select_content content_type=Completed Level 1")]
    [InlineData(3, "select_content content_type=Completed Level 1   HARD MODE 3")]
    public void The_level_completed_event_names_the_harder_round(int hard, string expected)
    {
        using var kit = new LocationChainKit(70, 0);
        // For 0 no round is set at all. Rounds 0 and 1 give the plain name, and round 3 adds the
        // suffix.
        if (hard > 0) kit.Db.SetCurrentHardMode(hard);
        kit.Enter("1");
        kit.Level.OnLevelComplited.Invoke();
        Assert.Equal([expected], kit.Completions);
    }

    [Fact]
    public void The_last_location_gives_its_crystal_once_ever_and_shows_the_congratulations_each_time()
    {
        // With two prices, location 2 is the last one, so its offer is the congratulations window.
        using var kit = new LocationChainKit(70, 560);
        kit.Enter("2");
        kit.Offer.Offer.OnClickItem();
        Assert.True(kit.Offer.LastLocation.Window.IsOpen);
        Assert.Equal(1, kit.Game.Store.GetInt(SaveKeys.Crystals));
        Assert.Equal(1, kit.Game.Store.GetInt(SaveKeys.AllLocationsCompleted));
        LocationChainKit.Press(kit.Offer.LastLocation, "Ok");
        Assert.Equal(1f, kit.World.Time.TimeScale);

        // The second visit opens the window again, but the crystal count stays at 1.
        kit.Enter("2");
        kit.Offer.Offer.OnClickItem();
        Assert.True(kit.Offer.LastLocation.Window.IsOpen);
        Assert.Equal(1, kit.Game.Store.GetInt(SaveKeys.Crystals));
        Assert.Empty(kit.Completions);
    }

    [Fact]
    public void A_scene_outside_the_chain_offers_nothing_and_gives_nothing()
    {
        using var kit = new LocationChainKit(70, 560);
        using var log = Log.Capture();
        kit.Enter("elsewhere");
        kit.Offer.Offer.OnClickItem();
        Assert.False(kit.Offer.LastLocation.Window.IsOpen);
        Assert.Equal(1f, kit.World.Time.TimeScale);
        Assert.Equal(0, kit.Game.Store.GetInt(SaveKeys.Crystals));
        // HasKey tells a flag that was never written from one stored as 0, which GetInt alone
        // would not.
        Assert.False(kit.Game.Store.HasKey(SaveKeys.AllLocationsCompleted));
    }

    [Fact]
    public void A_second_touch_while_the_offer_is_up_keeps_the_game_stopped()
    {
        using var kit = new LocationChainKit(70, 0);
        kit.Enter("1");
        kit.Offer.Offer.OnClickItem();
        kit.Offer.Offer.OnClickItem(); // the portal inside the end trigger
        Assert.Equal(0f, kit.World.Time.TimeScale);
        Assert.True(kit.Offer.Travel.Window.IsOpen);
    }
}

/// <summary>
/// The round is stored after the catalogue is filled and before the HUD is built, and the label is
/// read two frames later. Round 1 is the ordinary game and leaves the label empty; from round 2 it
/// shows the number.
/// </summary>
public class RoundInTheHudTests
{
    [Theory]
    [InlineData(1, "")]
    [InlineData(2, "Round 2")]
    [InlineData(5, "Round 5")]
    public void The_hud_shows_the_harder_round_under_way(int round, string expected)
    {
        using var game = new GameFixture();
        new MyLocationDatabase(game.Services).FillLocations();
        game.Store.SetInt(SaveKeys.CurrentHard, round);
        var root = game.World.CreateObject("UI Root");
        var hud = Duskblade.Game.Ui.HudBuilder.Build(game.World, root);
        game.World.StepFrames(2);
        Assert.Equal(expected, hud.RoundLabel.Text);
    }
}
