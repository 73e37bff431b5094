using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Game.Scenes;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Levels;

/// <summary>
/// Where the death window's restart and main-menu buttons lead. Until the game has its scene
/// loader and main menu, both play the running location again: the restart save (her health
/// back to at least 60 %), game time running, the same scene loaded anew.
/// </summary>
public static class LevelExit
{
    public static void Restart(World world)
    {
        world.FindWithTag(UIManager.UiRootTag)?.GetComponent<UIManager>()?.SaveRestart();
        world.Time.TimeScale = 1f;
        Log.Info("Restarting location " + world.ActiveSceneName);
        SceneChange.Load(world, world.ActiveSceneName);
    }
}
