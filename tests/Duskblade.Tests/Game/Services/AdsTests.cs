/*
 * Drives rewarded videos, interstitials and the coin offer through the Ads front end, with
 * SponsoredBreakAds as the SDK beneath it. Build puts the SDK in a world, hangs the wallet and the
 * front end on a tagged UI root and steps once; the tests then move time by hand. A video is ready
 * after 0.5 s, a show uses it up, and the overlay can end it once its 1 s countdown is over.
 * Outcomes reach subscribers at the end of a frame, so tests step frames between closing an
 * overlay and counting coins.
 */
using Duskblade.Engine.Objects;
using Duskblade.Engine.Storage;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Platform;
using Duskblade.Game.Services;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Services;

/// <summary>The advertisement front end over the desktop stand-in, as the coin offer and the other callers use it.</summary>
public class AdsTests
{
    private const float Dt = 1f / 60f;

    private sealed class Scene
    {
        public required GameFixture Game { get; init; }
        public required SponsoredBreakAds Sdk { get; init; }
        public required Ads Ads { get; init; }
        public required CoinsGoldManager Coins { get; init; }
        public UIWindow NotAvailable => Ads.windowAdsNotAvailable!;
    }

    /// <summary>A UI root with the coin wallet and the scene's advertisement front end; videos load after 0.5 s and count down 1 s.</summary>
    private static Scene Build(AdsMode mode = AdsMode.Normal)
    {
        var game = new GameFixture();
        var sdk = game.World.AddSystem(new SponsoredBreakAds(mode) { LoadDelaySeconds = 0.5f, CountdownSeconds = 1f });
        var root = game.World.CreateObject("UI Root");
        // The tag is set before the wallet and the front end are added, so both join an object
        // that can already be found as the UI root.
        root.Tag = UIManager.UiRootTag;
        root.AddComponent<UiRoot>();
        var coins = root.AddComponent<CoinsGoldManager>();
        var ads = AdsBuilder.Build(game.World, root);
        game.World.Step(Dt);
        return new Scene { Game = game, Sdk = sdk, Ads = ads, Coins = coins };
    }

    [Fact]
    public void A_video_loads_a_moment_after_start_and_again_after_each_show()
    {
        var s = Build();
        using var _ = s.Game;
        Assert.True(s.Sdk.IsInitialized);
        Assert.False(s.Ads.IsRewardedLoad(false));
        Assert.False(s.NotAvailable.IsOpen); // asked without the window
        s.Game.World.StepSeconds(0.5f, Dt);
        Assert.True(s.Ads.IsRewardedLoad(false));

        s.Ads.ShowRewarded();
        Assert.False(s.Ads.IsRewardedLoad(false)); // the one loaded is on screen
        s.Sdk.Overlay!.OnClickClose();
        Assert.False(s.Ads.IsRewardedLoad(false));
        // Closing the overlay starts the next load, which takes the full 0.5 s delay again.
        s.Game.World.StepSeconds(0.5f, Dt);
        Assert.True(s.Ads.IsRewardedLoad(false));
    }

    [Fact]
    public void A_watched_break_pays_once_a_closed_early_one_pays_nothing_and_no_handler_stays()
    {
        var s = Build();
        using var _ = s.Game;
        var world = s.Game.World;
        world.StepSeconds(0.5f, Dt);
        // Set explicitly so that the check after the break has a known value for the time scale to
        // return to.
        world.Time.TimeScale = 1f;

        // Closed early: the countdown is still running.
        s.Coins.PlusCoinsAds();
        var overlay = s.Sdk.Overlay!;
        Assert.True(overlay.IsShowing);
        Assert.Equal(0f, world.Time.TimeScale); // the game stands still behind the break
        world.StepSeconds(0.5f, Dt);
        Assert.True(overlay.SecondsLeft > 0f);
        overlay.closeButton!.Press();
        // Two frames give an end-of-frame payment the chance to arrive, so zero coins really means
        // that nothing was paid.
        world.StepFrames(2, Dt);
        Assert.Equal((0L, 0), (s.Coins.GetCoins(), s.Ads.SubscriberCount));
        Assert.Equal(1f, world.Time.TimeScale);

        // Watched to the end: paid at the end of the frame, once.
        world.StepSeconds(0.5f, Dt);
        s.Coins.PlusCoinsAds();
        // The countdown ends although the break holds TimeScale at 0, so it must not depend on
        // scaled game time.
        world.StepSeconds(1.1f, Dt);
        Assert.True(overlay.CountdownOver);
        // The end of the countdown pays nothing by itself; the overlay has to be closed first.
        Assert.Equal(0L, s.Coins.GetCoins());
        overlay.closeButton.Press();
        // The coin offer's handler is gone as soon as the button is pressed, a frame before the
        // coins arrive. That order keeps one show from paying twice.
        Assert.Equal(0, s.Ads.SubscriberCount);
        world.StepFrames(2, Dt);
        // 200 is 200 × 1², the lowest step of the square rule used in the AdsConfirm test, where
        // level 2 gives 200 × 3².
        Assert.Equal(200L, s.Coins.GetCoins());

        // A later video of any origin pays the coin offer nothing more.
        world.StepSeconds(0.5f, Dt);
        // Shown directly and not through PlusCoinsAds, so the wallet has subscribed nothing and
        // the balance must stay at 200.
        s.Ads.ShowRewarded();
        world.StepSeconds(1.1f, Dt);
        s.Sdk.Overlay!.OnClickClose();
        world.StepFrames(2, Dt);
        Assert.Equal(200L, s.Coins.GetCoins());
        // Three shows: the one closed early, the one watched to the end and the direct one.
        Assert.Equal(3, s.Sdk.Shows);
    }

    /// <summary>
    /// Neither mode has a video right after Build: Normal is still inside its 0.5 s delay, and None
    /// doesn't load one at all. Only the check after 2 s tells them apart.
    /// </summary>
    [Theory]
    [InlineData(AdsMode.Normal, true)]
    [InlineData(AdsMode.None, false)]
    public void Tapping_an_offer_with_no_video_shows_the_not_available_window_and_subscribes_nothing(AdsMode mode, bool loadsLater)
    {
        var s = Build(mode);
        using var _ = s.Game;
        s.Coins.PlusCoinsAds();
        Assert.True(s.NotAvailable.IsOpen);
        // A handler left behind here would be paid by some later, unrelated video.
        Assert.Equal((0, 0), (s.Ads.SubscriberCount, s.Sdk.Shows));
        // Stopped by hand, to show that the window's button sets the time scale back to 1.
        // Single() also requires the window to have exactly one button.
        s.Game.World.Time.TimeScale = 0f;
        s.NotAvailable.Owner.GetComponentsInChildren<UIButton>().Single().Press();
        Assert.False(s.NotAvailable.IsOpen);
        Assert.Equal(1f, s.Game.World.Time.TimeScale);
        s.Game.World.StepSeconds(2f, Dt);
        Assert.Equal(loadsLater, s.Ads.IsRewardedLoad(false));
    }

    [Fact]
    public void Instant_videos_complete_at_the_end_of_the_frame_they_were_shown_in_without_an_overlay()
    {
        var s = Build(AdsMode.Instant);
        using var _ = s.Game;
        var world = s.Game.World;
        world.StepSeconds(0.5f, Dt);
        int success = 0;
        s.Ads.RewardedSuccess += () => success++;
        s.Ads.ShowRewarded();
        // Success isn't raised inside ShowRewarded, even without an overlay; callers can rely on
        // it coming with the next step.
        Assert.Equal(0, success);
        world.Step(Dt);
        Assert.Equal(1, success);
        Assert.Null(s.Sdk.Overlay);
        Assert.Equal(1f, world.Time.TimeScale);
    }

    [Fact]
    public void An_interstitial_shows_only_when_loaded_pays_nothing_and_closes_only_after_its_countdown()
    {
        var s = Build();
        using var _ = s.Game;
        var world = s.Game.World;
        // Both rewarded outcomes add to one counter, so either of them raised by an interstitial
        // fails the test.
        int outcomes = 0;
        s.Ads.RewardedSuccess += () => outcomes++;
        s.Ads.RewardedFail += () => outcomes++;

        Ads.ShowInterstitial(); // none loaded yet: nothing
        Assert.Equal(0, s.Sdk.Shows);
        world.StepSeconds(0.5f, Dt);
        Ads.ShowInterstitial();
        var overlay = s.Sdk.Overlay!;
        Assert.Equal(AdType.Interstitial, s.Sdk.Showing);
        Assert.False(overlay.closeButton!.IsEnabled);
        // Called directly to get past the disabled button: the overlay itself refuses to close
        // during an interstitial's countdown, whereas a rewarded one may be closed early.
        overlay.OnClickClose();
        Assert.True(overlay.IsShowing);
        world.StepSeconds(1.1f, Dt);
        overlay.closeButton.Press();
        Assert.False(overlay.IsShowing);
        Assert.Equal(0, outcomes);
        Assert.True(s.Ads.IsRewardedLoad(false)); // the rewarded video was loaded all along
    }

    [Fact]
    public void RunAd_shows_one_video_by_itself_once_one_is_loaded_and_a_destroyed_front_end_is_not_called_back()
    {
        var s = Build();
        using var _ = s.Game;
        var world = s.Game.World;
        var run = world.CreateObject("RunAd").AddComponent<RunAd>();
        world.Step(Dt);
        // The front end and RunAd each register with the SDK as a receiver.
        Assert.Equal(2, s.Sdk.ReceiverCount);
        Assert.False(run.b);
        world.StepSeconds(0.5f, Dt);
        Assert.True(run.b);
        Assert.True(s.Sdk.Overlay!.IsShowing);
        world.StepSeconds(1.1f, Dt);
        s.Sdk.Overlay.OnClickClose();
        // One second is longer than the 0.5 s load delay, so a further video has had time to load.
        // The count stays at 1 because RunAd shows only one.
        world.StepSeconds(1f, Dt);
        Assert.Equal(1, s.Sdk.Shows);

        world.DestroyImmediate(run.Owner);
        world.DestroyImmediate(s.Ads.Owner);
        // Destroying the owners must unregister both receivers, taking the count from 2 to 0;
        // otherwise the SDK would call destroyed components.
        Assert.Equal(0, s.Sdk.ReceiverCount);
    }

    [Fact]
    public void AdsConfirm_prints_the_coin_reward_in_the_short_form()
    {
        using var game = new GameFixture();
        game.Store.SetInt(SaveKeys.Experience, 10 * 2 * 2 * 2 * 2); // level 2: 200 × 3² = 1,800
        var root = game.World.CreateObject("UI Root");
        root.Tag = UIManager.UiRootTag;
        root.AddComponent<CoinsGoldManager>();
        var label = game.World.CreateObject("Reward", root).AddComponent<UILabel>();
        label.Owner.AddComponent<AdsConfirm>();
        game.World.Step(Dt);
        // 1,800 is shortened to thousands with a comma as the decimal sign, hence 1,8 K.
        Assert.Equal("1,8 K", label.Text);
    }

    /// <summary>
    /// With neither an option nor a setting, headless decides: true gives Instant, false gives
    /// Normal. An unknown text such as "sometimes" counts as no setting. In the last row the option
    /// Normal wins over both the stored "none" and headless.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, AdsMode.Instant)]
    [InlineData(null, null, false, AdsMode.Normal)]
    [InlineData(null, "none", false, AdsMode.None)]
    [InlineData(null, "instant", false, AdsMode.Instant)]
    [InlineData(null, "sometimes", false, AdsMode.Normal)]
    [InlineData(AdsMode.Normal, "none", true, AdsMode.Normal)]
    public void The_command_line_comes_before_the_setting_and_the_setting_before_the_default(AdsMode? option, string? stored, bool headless, AdsMode expected)
    {
        var store = new MemorySettingsStore();
        if (stored != null) store.SetString(AdMediation.ModeSetting, stored);
        Assert.Equal(expected, AdMediation.ResolveMode(option, store, headless));
    }
}
