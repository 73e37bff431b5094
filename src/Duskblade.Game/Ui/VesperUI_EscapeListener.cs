using Duskblade.Engine.Objects;

namespace Duskblade.Game.Ui;

/// <summary>
/// The back key of a scene: hides every open window, or, when none is open, toggles the game
/// menu window (id <see cref="GameMenuWindowID"/>) if the scene has one. It acts when the key is
/// released, so the press that opened the menu does not reach what the menu then shows.
/// </summary>
public sealed class VesperUI_EscapeListener : Component
{
    public int GameMenuWindowID = 5;

    protected override void Update()
    {
        if (World.Input.BackReleased) OnBack();
    }

    public void OnBack()
    {
        bool anyOpen = false;
        foreach (var w in UIWindow.GetWindows(World))
        {
            if (!w.IsOpen) continue;
            anyOpen = true;
            w.Hide();
        }
        if (anyOpen) return;
        var menu = UIWindow.GetWindow(World, GameMenuWindowID);
        if (menu == null) return;
        if (menu.IsOpen) menu.Hide();
        else menu.Show();
    }
}
