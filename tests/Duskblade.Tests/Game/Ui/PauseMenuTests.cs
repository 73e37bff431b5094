/*
 * Drives the pause menu of location 2 through the back key and button presses and checks game
 * time, windows, scene loads and saves. Start loads the location and lets it run for half a
 * second; Back then feeds one back key release through one frame. World steps go on while the game
 * is paused, so the tests can step a paused world and see that nothing in it moves.
 */
using Duskblade.Engine.Logging;
using Duskblade.Game.Locations;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes.Locations;
using Duskblade.Game.Scenes.MainMenu;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Ui;

/// <summary>The pause menu and the confirmed scene changes of a location built from its file (location 2 opens without a talk).</summary>
public class PauseMenuTests
{
    private const float Dt = 1f / 30f;

    private static (GameFixture Game, LocationScene Scene) Start()
    {
        var game = new GameFixture();
        LocationBuilder.RegisterAll(game.World);
        // The main menu is registered as well, because the pause menu offers a way to it.
        MainMenuScene.Register(game.World);
        Assert.True(game.World.LoadScene("2"));
        game.World.StepSeconds(0.5f, Dt);
        return (game, LocationScene.Of(game.World)!);
    }

    private static void Back(GameFixture game)
    {
        game.World.Input.BackReleased = true;
        game.World.Step(Dt);
    }

    [Theory]
    [InlineData("back key")]
    [InlineData("Resume")]
    public void The_back_key_opens_the_pause_menu_which_stops_game_time_until_it_is_closed(string closeWith)
    {
        var (game, scene) = Start();
        using var _ = game;
        var world = game.World;
        Back(game);
        Assert.True(scene.PauseMenu.IsOpen);
        Assert.Equal(0f, world.Time.TimeScale);
        double gameTime = world.Time.GameSeconds;
        var at = scene.Heroine.Position;
        // The stick is pushed forward during the pause, so an unchanged position shows that she is
        // really held and not just idle.
        world.Input.Stick = new System.Numerics.Vector2(0, 1);
        world.StepSeconds(1f, Dt);
        Assert.Equal(gameTime, world.Time.GameSeconds);
        Assert.Equal(at, scene.Heroine.Position);

        if (closeWith == "Resume") scene.PauseMenu.window!.GetComponentsInChildren<Duskblade.Engine.Ui.UIButton>().Single(b => b.Owner.Name == "ButtonResume").Press();
        else Back(game);
        // One more step after closing, so that game time can move past the value noted during the
        // pause.
        world.Step(Dt);
        Assert.False(scene.PauseMenu.IsOpen);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.True(world.Time.GameSeconds > gameTime);
    }

    [Fact]
    public void The_back_key_leaves_an_open_death_window_alone()
    {
        var (game, scene) = Start();
        using var _ = game;
        // Far more than her health, so this one blow is certain to open the death window.
        scene.Heroine.GetComponent<PlayerController>()!.ApplayDamage(100_000);
        game.World.Step(Dt);
        // Pressed twice: neither press may close the death window, and no pause menu may be open
        // at the end.
        Back(game);
        Back(game);
        Assert.True(scene.DeathWindows.Heroine._windowDeath!.IsOpen);
        Assert.False(scene.PauseMenu.IsOpen);
        Assert.Equal(0f, game.World.Time.TimeScale);
    }

    /// <summary>No, or the back key, closes the question: the location plays on as it was, nothing is stored or loaded, and nobody is left listening to the window.</summary>
    [Theory]
    [InlineData("restart", "No")]
    [InlineData("menu", "No")]
    [InlineData("restart", "back key")]
    [InlineData("menu", "back key")]
    public void A_declined_confirmation_changes_nothing_and_leaves_no_handler(string question, string answer)
    {
        var (game, scene) = Start();
        using var _ = game;
        var world = game.World;
        var flow = scene.SceneFlow;
        using var log = Log.Capture();
        Back(game);
        var pause = scene.PauseMenu;
        if (question == "restart") pause.AskRestart();
        else pause.AskMainMenu();
        Assert.True(flow.Confirmation.Window.IsOpen);
        // Asking subscribes to both answers of the shared window. This confirms there are handlers
        // to remove, so the later check that none are left means something.
        Assert.True(flow.Select.HasOkSubscribers && flow.Select.HasNoSubscribers);

        if (answer == "No") flow.Confirmation.Button("No").Press();
        else Back(game);
        // A full second of steps gives a delayed load or save time to show up before the checks.
        world.StepSeconds(1f, Dt);

        Assert.False(flow.Confirmation.Window.IsOpen);
        Assert.False(flow.Select.HasOkSubscribers || flow.Select.HasNoSubscribers);
        Assert.True(pause.IsOpen); // back at the pause menu
        Assert.Same(scene, LocationScene.Of(world));
        Assert.Equal("2", world.ActiveSceneName);
        Assert.False(flow.Restart.loadScene!.IsLoading || flow.ToMainMenu.loadScene!.IsLoading || flow.Travel.IsLoading);
        Assert.DoesNotContain(log.Texts, t => t is "OnClickRestart" or "Leaving for the main menu");
        // The restart save writes "health", so a missing key shows that declining stored nothing.
        Assert.False(game.Store.HasKey("health"));
    }

    /// <summary>
    /// Restart from the pause menu reloads the running scene by name with the restart save (her
    /// hurt health lifted to 60 % of the buff-free 300); the menu question shares the window and
    /// is not answered with it.
    /// </summary>
    [Fact]
    public void Restart_reloads_the_running_scene_with_the_restart_save()
    {
        var (game, scene) = Start();
        using var _ = game;
        var world = game.World;
        // Leaves her 50 of 300, below the restart minimum of 60 %, so the saved health must be 180
        // and not 50.
        scene.Heroine.GetComponent<PlayerController>()!.ApplayDamage(250);
        using var log = Log.Capture();
        Back(game);
        scene.PauseMenu.AskRestart();
        var loads = new List<string>();
        // Subscribed after the first load, so the list holds only loads caused by the restart.
        world.SceneLoaded += loads.Add;
        scene.SceneFlow.Confirmation.Button("Ok").Press();
        // The load may take several frames; the loop allows 200 and stops at the first one
        // reported.
        for (int i = 0; i < 200 && loads.Count == 0; i++) world.Step(Dt);

        Assert.Equal(["2"], loads);
        Assert.Contains("OnClickRestart", log.Texts);
        Assert.DoesNotContain("Leaving for the main menu", log.Texts);
        Assert.Equal(180, game.Store.GetInt("health"));
        // The pause had set the time scale to 0, and the reloaded scene must not inherit that.
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.NotSame(scene, LocationScene.Of(world));
    }
}
