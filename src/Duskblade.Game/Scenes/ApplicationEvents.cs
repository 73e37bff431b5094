using Duskblade.Engine;
using Duskblade.Game.Core;
using Duskblade.Game.Player;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes;

/// <summary>
/// What the game does when the window loses or gains focus and when it closes: the counters
/// that are otherwise stored only every half minute (coins, potions, health, experience) are
/// stored first, then the cloud copy is written from them. A player who closes the game, or
/// leaves it in the background and never comes back, loses nothing earned.
/// </summary>
public static class ApplicationEvents
{
    public static void Focus(World world, bool focused)
    {
        if (!focused) SaveProgress(world);
        GameStartup.FindPlayServices(world)?.OnApplicationFocus(focused);
    }

    public static void Quit(World world)
    {
        SaveProgress(world);
        GameStartup.FindPlayServices(world)?.OnApplicationQuit();
    }

    /// <summary>
    /// Stores the running scene's counters through its UI root. Without one, only an experience
    /// total this process has loaded is stored: one never read would write 0 over the player's.
    /// </summary>
    public static void SaveProgress(World world)
    {
        var ui = world.FindWithTag(UIManager.UiRootTag)?.GetComponent<UIManager>();
        if (ui is { IsDestroyed: false } && ui.SaveOnLeaving()) return;
        if (GameServices.Current.Find<ExperienceManager>() is { level: not -1 } experience) experience.Save();
    }
}
