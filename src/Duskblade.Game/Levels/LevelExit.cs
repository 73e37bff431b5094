using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Game.Scenes;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Levels;

/// <summary>
/// Where the death window's restart and main-menu buttons lead: <see cref="AskRestart"/> and
/// <see cref="AskMainMenu"/> put the scene's confirmed restart or return to the menu to the
/// player. <see cref="Restart"/> plays the running location again at once: the restart save (her
/// health back to at least 60 %), game time running, the same scene loaded anew; it is also what
/// the two questions fall back on in a scene built without them (a test yard).
/// </summary>
public static class LevelExit
{
    public static void AskRestart(World world)
    {
        if (world.FindObjectOfType<Locations.SelectRestartScene>() is { } restart) restart.Ask();
        else Restart(world);
    }

    public static void AskMainMenu(World world)
    {
        if (world.FindObjectOfType<Locations.SelectMainMenuScene>() is { } toMenu) toMenu.Ask();
        else Restart(world);
    }

    public static void Restart(World world)
    {
        world.FindWithTag(UIManager.UiRootTag)?.GetComponent<UIManager>()?.SaveRestart();
        world.Time.TimeScale = 1f;
        Log.Info("Restarting location " + world.ActiveSceneName);
        SceneChange.Load(world, world.ActiveSceneName);
    }
}
