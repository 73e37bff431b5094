using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Game.Locations;
using Duskblade.Game.Scenes;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Levels;

/// <summary>
/// Where the death window's restart and main-menu buttons lead: the scene's confirmed restart
/// and return to the menu. A scene built without them (a test yard) plays the running scene
/// again straight away: the restart save (her health back to at least 60 %), game time running,
/// the same scene loaded anew.
/// </summary>
public static class LevelExit
{
    public static void Restart(World world)
    {
        if (world.FindObjectOfType<SelectRestartScene>() is { } restart)
        {
            restart.Ask();
            return;
        }
        world.FindWithTag(UIManager.UiRootTag)?.GetComponent<UIManager>()?.SaveRestart();
        world.Time.TimeScale = 1f;
        Log.Info("Restarting location " + world.ActiveSceneName);
        SceneChange.Load(world, world.ActiveSceneName);
    }

    public static void MainMenu(World world)
    {
        if (world.FindObjectOfType<SelectMainMenuScene>() is { } toMenu) toMenu.Ask();
        else Restart(world);
    }
}
