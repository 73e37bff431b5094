using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Game.Locations;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Levels;

/// <summary>
/// Where the death window's restart and main-menu buttons lead: the scene's confirmed restart
/// and return to the menu. A scene built without them (a test yard) plays the running scene
/// again straight away: the restart save (her health back to at least 60 %), then the load.
/// </summary>
public static class LevelExit
{
    public static void Restart(World world)
    {
        var restart = world.FindObjectOfType<SelectRestartScene>();
        if (restart != null) restart.Ask();
        else RestartNow(world);
    }

    public static void MainMenu(World world)
    {
        var toMenu = world.FindObjectOfType<SelectMainMenuScene>();
        if (toMenu != null) toMenu.Ask();
        else RestartNow(world);
    }

    private static void RestartNow(World world)
    {
        world.FindWithTag(UIManager.UiRootTag)?.GetComponent<UIManager>()?.SaveRestart();
        world.Time.TimeScale = 1f;
        Log.Info("Restarting location " + world.ActiveSceneName);
        SceneTravel.Go(world, world.ActiveSceneName);
    }
}
