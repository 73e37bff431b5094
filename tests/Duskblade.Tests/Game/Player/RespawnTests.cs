/*
 * Kills the heroine or loses an ally, then checks each way out of the halted game: a watched
 * video, a restart or a return to the menu. Start builds the world and returns a Run, whose
 * properties look up the current scene, heroine and windows on each read. A test that goes through
 * a reload therefore keeps the first heroine or her automatic player in a local. Nothing moves
 * until a test steps the world, and the advertisement system and the windows go on running while
 * the time scale is 0. The checks depend on how the stepped seconds compare with the video's load
 * delay and countdown.
 */
using System.Numerics;
using Duskblade.Engine.Logging;
using Duskblade.Game.Enemies;
using Duskblade.Game.Platform;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes.Locations;

namespace Duskblade.Tests.Game.Player;

/// <summary>The death windows of a location built from its file, over the desktop advertisement stand-in.</summary>
public class RespawnTests
{
    /// <summary>
    /// Thirty steps make one second, so loop limits such as 30 * 12 read as twelve seconds.
    /// </summary>
    private const float Dt = 1f / 30f;

    /// <summary>
    /// Owns the fixture: disposing the run at the end of a test disposes the game with it.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public required GameFixture Game { get; init; }
        public required SponsoredBreakAds Sdk { get; init; }
        /// <summary>
        /// Evaluated on each read and not stored, so it follows the world from one loaded scene to
        /// the next; the heroine and the windows below go through it and do the same.
        /// </summary>
        public LocationScene Scene => LocationScene.Of(Game.World)!;
        public PlayerController Heroine => Scene.Heroine.GetComponent<PlayerController>()!;
        public Respawn HeroineWindow => Scene.DeathWindows.Heroine;
        public Respawn FriendsWindow => Scene.DeathWindows.Friends;
        public void Dispose() => Game.Dispose();
    }

    /// <summary>Location <paramref name="level"/> half a second in; videos load <paramref name="loadDelay"/> real seconds after start and count down 1 s.</summary>
    private static Run Start(int level, AdsMode mode = AdsMode.Normal, float loadDelay = 0.5f, bool autoplay = false)
    {
        var game = new GameFixture();
        // The advertisement system, the locations and the autoplay flag are all in place before
        // LoadScene, so the scene finds them when it is built.
        var sdk = game.World.AddSystem(new SponsoredBreakAds(mode) { LoadDelaySeconds = loadDelay, CountdownSeconds = 1f });
        LocationBuilder.RegisterAll(game.World);
        game.Services.Autoplay = autoplay;
        Assert.True(game.World.LoadScene(level.ToString()));
        // With the default delay of 0.5 s the first video is only just due when this returns,
        // which is why the tests step another 0.6 s before they press the button.
        game.World.StepSeconds(0.5f, Dt);
        return new Run { Game = game, Sdk = sdk };
    }

    [Fact]
    public void The_revive_button_waits_for_a_video_then_enables_fades_in_and_pulses_within_one_frame()
    {
        // Two seconds of loading less the half second spent in Start leaves about 1.5 s, so the
        // button can still be seen disabled after the one-second step below.
        using var run = Start(1, loadDelay: 2f);
        var world = run.Game.World;
        var window = run.HeroineWindow;
        var button = window.buttonRespawn!;
        Assert.False(button.IsEnabled);

        // Far above the largest health used here (360), so a single blow kills her whatever her
        // protection takes off.
        run.Heroine.ApplayDamage(100_000);
        Assert.True(window._windowDeath!.IsOpen && window._windowDeath.IsVisible);
        Assert.Equal(0f, world.Time.TimeScale);
        Assert.False(run.FriendsWindow._windowDeath!.IsOpen);
        world.StepSeconds(1f, Dt);
        Assert.False(button.IsEnabled);
        // A target scale of exactly one means there is no pulse yet; once the button is enabled
        // the target becomes 1.05.
        Assert.Equal(Vector3.One, window._scale!.To);

        while (!run.Sdk.IsLoaded(AdType.RewardedVideo)) world.Step(Dt);
        // The loop ends on the step in which the video becomes ready. The window gets one more
        // step to notice it, and that is the single frame the test's name promises.
        world.Step(Dt);
        Assert.True(button.IsEnabled);
        // The alpha tween runs backwards to show the button: factor 0 is its fully visible end, so
        // fading in means not playing forward.
        Assert.False(window._alpha!.IsPlayingForward);
        Assert.Equal(new Vector3(1.05f), window._scale.To);
        world.StepSeconds(0.5f, Dt);
        Assert.Equal(0f, window._alpha.Factor); // faded back in fully
        Assert.Equal(1f, button.GetComponent<Duskblade.Engine.Ui.UISprite>()!.Alpha);
        Assert.Equal(0f, world.Time.TimeScale);
    }

    [Fact]
    public void A_break_closed_early_leaves_the_window_open_and_time_stopped_and_the_button_works_again()
    {
        using var run = Start(1);
        var world = run.Game.World;
        var window = run.HeroineWindow;
        run.Heroine.ApplayDamage(100_000);
        // Half a second from Start plus 0.6 s makes 1.1 s, past the 0.5 s load delay, so the
        // button is enabled before it is pressed.
        world.StepSeconds(0.6f, Dt);
        window.buttonRespawn!.Press();
        Assert.True(window.IsWaitingForVideo);
        // Only 0.3 s of the 1 s countdown has run when the overlay is closed, so the break does
        // not count as watched and no revival follows.
        world.StepSeconds(0.3f, Dt);
        run.Sdk.Overlay!.closeButton!.Press();
        world.StepFrames(3, Dt);

        Assert.False(window.IsWaitingForVideo);
        Assert.True(window._windowDeath!.IsOpen);
        Assert.True(run.Heroine.isDeath);
        Assert.Equal(0f, world.Time.TimeScale);
        Assert.False(window.buttonRespawn.IsEnabled); // the next video is still loading
        // Closing the break used up the loaded video; 0.6 s covers the 0.5 s the next one needs.
        world.StepSeconds(0.6f, Dt);
        Assert.True(window.buttonRespawn.IsEnabled);
    }

    [Fact]
    public void A_watched_break_with_buff_1_running_revives_her_where_she_fell_with_360_health()
    {
        using var run = Start(1);
        var world = run.Game.World;
        var heroine = run.Heroine;
        // Buff 1 lifts the maximum from 300 to 360, so the health after the revival shows whether
        // the buffed maximum was used.
        heroine.StartBaff(1, isButtonClick: false);
        Assert.Equal(360, PlayerCharacteristics.Instance().maxHealth);
        var fellAt = heroine.Owner.Position;
        heroine.ApplayDamage(100_000);
        world.StepSeconds(0.6f, Dt);
        run.HeroineWindow.buttonRespawn!.Press();
        // Longer than the 1 s countdown, so closing the overlay now earns the reward.
        world.StepSeconds(1.1f, Dt);
        // Capturing starts only after the button press, so the logged line has to come from the
        // reward and not from the click.
        using var log = Log.Capture();
        run.Sdk.Overlay!.closeButton!.Press();
        world.StepFrames(3, Dt);

        Assert.False(heroine.isDeath);
        Assert.Equal(360, heroine.health);
        Assert.Equal(360, run.Game.Store.GetInt("health"));
        Assert.Equal(fellAt, heroine.Owner.Position);
        Assert.False(run.HeroineWindow._windowDeath!.IsOpen);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.Contains("OnClickRespawn()", log.Texts);
        // The window has to give up its subscription once it has been paid, otherwise the outcome
        // of a later video would reach it too.
        Assert.Equal(0, run.Game.World.FindWithTag("Ads")!.GetComponent<global::Duskblade.Game.Services.Ads>()!.SubscriberCount);
    }

    [Fact]
    public void A_lost_ally_opens_the_Friends_window_though_she_lives_and_a_watched_break_brings_everyone_back()
    {
        using var run = Start(2, AdsMode.Instant);
        var world = run.Game.World;
        var ally = Assert.Single(run.Scene.Allies);
        // She is wounded first because full health at the end would otherwise prove nothing about
        // the revival healing her.
        run.Heroine.ApplayDamage(50);
        int hurt = run.Heroine.health;
        Assert.True(hurt < PlayerCharacteristics.Instance().maxHealth);

        ally.ApplayDamage(1);
        // The window does not have to open at once: the loss of the ally is allowed 2.2 s to lead
        // to it.
        world.StepSeconds(2.2f, Dt);
        var friends = run.FriendsWindow;
        Assert.True(friends._windowDeath!.IsOpen);
        Assert.False(run.HeroineWindow._windowDeath!.IsOpen);
        Assert.False(run.Heroine.isDeath);
        Assert.Equal(0f, world.Time.TimeScale);

        world.StepFrames(2, Dt);
        friends.buttonRespawn!.Press();
        world.StepFrames(3, Dt);
        Assert.False(friends._windowDeath.IsOpen);
        Assert.Equal(PlayerCharacteristics.Instance().maxHealth, run.Heroine.health);
        Assert.False(ally.IsDead); // the level put its allies back
        Assert.Equal(1f, world.Time.TimeScale);
        // Three seconds is more than the 2.2 s allowed for the first loss, so a second failure
        // still on its way would have opened the window by now.
        world.StepSeconds(3f, Dt);
        Assert.False(friends._windowDeath.IsOpen); // the lost ally is not lost a second time
    }

    /// <summary>
    /// Restart plays the location again, Menu goes to the main menu; each asks first, and either
    /// way she is stored with the restart floor on her health (60 % of the buff-free 300 at level 0),
    /// never at the 0 she fell with.
    /// </summary>
    [Theory]
    [InlineData("ButtonRestart", "1", "OnClickRestart")]
    [InlineData("ButtonMenu", "MainMenu", null)]
    public void The_other_two_buttons_ask_then_restart_or_go_to_the_menu_with_the_restart_health(string buttonName, string scene, string? logLine)
    {
        // Without videos the revive button offers no way out, which leaves the two buttons under
        // test.
        using var run = Start(1, AdsMode.None);
        var world = run.Game.World;
        // The menu must be registered or the Menu row would have no scene to load.
        Duskblade.Game.Scenes.MainMenu.MainMenuScene.Register(world);
        // Kept in a local because run.Heroine gives the new heroine after a restart, while the
        // check below is about the old one being destroyed.
        var first = run.Heroine;
        first.ApplayDamage(100_000);
        using var log = Log.Capture();
        run.HeroineWindow.GetComponentsInChildren<Duskblade.Engine.Ui.UIButton>().Single(b => b.Owner.Name == buttonName).Press();
        world.StepFrames(5, Dt);
        Assert.False(first.IsDestroyed); // nothing happens before the answer
        Assert.True(run.Scene.SceneFlow.Confirmation.Window.IsOpen);

        string? loaded = null;
        // Only the first scene loaded after the answer is kept, so a later load cannot hide a
        // wrong destination.
        world.SceneLoaded += name => loaded ??= name;
        run.Scene.SceneFlow.Confirmation.Button("Ok").Press();
        // Ends at the first load, or after 200 steps (about 6.7 s), when loaded is still null and
        // the next check fails.
        for (int i = 0; i < 200 && loaded == null; i++) world.Step(Dt);

        Assert.Equal(scene, loaded);
        if (logLine != null) Assert.Contains(logLine, log.Texts);
        Assert.True(first.IsDestroyed);
        Assert.Equal(180, run.Game.Store.GetInt("health"));
        Assert.Equal(1f, world.Time.TimeScale);
    }

    /// <summary>
    /// Each row gives the advertisement mode and the revivals and restarts expected from it. No
    /// main menu is registered here, so without a video the automatic player restarts the location.
    /// </summary>
    [Theory]
    [InlineData(AdsMode.Instant, 1, 0)]
    [InlineData(AdsMode.Normal, 1, 0)]
    [InlineData(AdsMode.None, 0, 1)]
    public void The_automatic_player_revives_when_a_video_is_ready_and_restarts_otherwise(AdsMode mode, int revives, int restarts)
    {
        using var run = Start(1, mode, autoplay: true);
        var world = run.Game.World;
        var first = run.Heroine;
        var player = first.GetComponent<LocationAutoPlayer>()!;
        first.ApplayDamage(100_000);
        // Runs for at most 360 steps, or twelve seconds. Both conditions are needed: a revival
        // clears isDeath, whereas a restart destroys this heroine while she is still dead.
        for (int i = 0; i < 30 * 12 && first.isDeath && !first.IsDestroyed; i++) world.Step(Dt);

        Assert.Equal((revives, restarts), (player.Revives, player.Restarts));
        if (revives == 1) Assert.False(first.isDeath);
        else Assert.True(first.IsDestroyed);
        Assert.Equal(1f, world.Time.TimeScale);
    }

    /// <summary>
    /// In a game with a main menu the automatic player, with no video to revive her, says yes to
    /// going back to the menu, and the menu's own automatic player takes her into the world again.
    /// </summary>
    [Fact]
    public void Without_a_video_the_automatic_player_goes_back_to_the_menu_and_enters_again()
    {
        using var run = Start(1, AdsMode.None, autoplay: true);
        var world = run.Game.World;
        Duskblade.Game.Scenes.GameStartup.LoadCatalogues(world);
        Duskblade.Game.Scenes.MainMenu.MainMenuScene.Register(world);
        // Taken before the death because the counters belong to this heroine's player; the one in
        // the reloaded location starts its own.
        var player = run.Heroine.GetComponent<LocationAutoPlayer>()!;
        var loads = new List<string>();
        // Subscribed after Start has loaded the location, so the list holds only the loads that
        // follow her death: the menu, then location 1 again.
        world.SceneLoaded += loads.Add;
        run.Heroine.ApplayDamage(100_000);
        for (int i = 0; i < 30 * 20 && loads.Count < 2; i++) world.Step(Dt);

        Assert.Equal((0, 0, 1), (player.Revives, player.Restarts, player.MenuReturns));
        Assert.Equal(["MainMenu", "1"], loads);
        Assert.Equal(180, run.Game.Store.GetInt("health"));
    }

    [Fact]
    public void A_destroyed_death_window_leaves_nothing_subscribed()
    {
        using var run = Start(2);
        var world = run.Game.World;
        run.Heroine.ApplayDamage(100_000);
        world.StepSeconds(0.6f, Dt);
        run.HeroineWindow.buttonRespawn!.Press();
        var ads = world.FindWithTag("Ads")!.GetComponent<global::Duskblade.Game.Services.Ads>()!;
        // Checked before the windows go, so that the zero below shows a release and not that
        // nothing was ever subscribed.
        Assert.Equal(2, ads.SubscriberCount);
        // The level has other listeners whose number does not matter here; the two windows
        // together must account for exactly one, for example 3 before and 2 after.
        int failedListeners = run.Scene.Level.OnLevelFailed.ListenerCount;
        world.DestroyImmediate(run.HeroineWindow.Owner);
        world.DestroyImmediate(run.FriendsWindow.Owner);
        Assert.Equal(0, ads.SubscriberCount);
        Assert.Equal(failedListeners - 1, run.Scene.Level.OnLevelFailed.ListenerCount);
    }
}
