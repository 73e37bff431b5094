using Duskblade.Engine;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes.Special;

/// <summary>Where the gold mine's and the boss arenas' congratulations send her: the main menu, or the furthest location while there is none.</summary>
public static class SpecialExit
{
    public static void Leave(World world)
    {
        world.FindWithTag(UIManager.UiRootTag)?.GetComponent<UIManager>()?.SaveRestart();
        world.Time.TimeScale = 1f;
        var to = world.Scenes.Contains(UIManager.MainMenuScene) ? UIManager.MainMenuScene : GameStartup.StartScene(world) ?? "1";
        SceneChange.Load(world, to);
    }
}
