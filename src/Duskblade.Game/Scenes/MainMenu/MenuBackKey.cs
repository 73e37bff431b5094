using Duskblade.Engine.Objects;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes.MainMenu;

/// <summary>
/// The back key in the main menu: it closes the windows open over the menu (the shop, a
/// confirmation); with none open it goes from the main menu back to the start menu. The two
/// pages themselves are never both closed.
/// </summary>
public sealed class MenuBackKey : Component
{
    public UIWindow? startMenu;
    public UIWindow? mainMenu;

    protected override void Update()
    {
        if (World.Input.BackReleased) OnBack();
    }

    public void OnBack()
    {
        bool closed = false;
        foreach (var w in UIWindow.GetWindows(World))
        {
            if (w == startMenu || w == mainMenu || !w.IsOpen || w.Owner.Name == LoadingWindowBuilder.WindowName) continue;
            w.HideAlternative();
            closed = true;
        }
        if (closed || mainMenu is not { IsOpen: true } || startMenu == null) return;
        mainMenu.HideAlternative();
        startMenu.ShowAlternative();
    }
}
