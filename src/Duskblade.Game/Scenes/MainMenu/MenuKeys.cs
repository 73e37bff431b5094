using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes.MainMenu;

/// <summary>
/// The keys of the main menu. Back closes the windows open over the menu (the shop, a
/// confirmation); with none open it goes from the main menu back to the start menu, and the two
/// pages are never both closed. Confirm (Enter, Space, a gamepad's A) presses Start on the start
/// menu and Play on the main page when nothing is open over it.
/// </summary>
public sealed class MenuKeys : Component
{
    public UIWindow? startMenu;
    public UIWindow? mainMenu;
    public UIButton? startButton;
    public UIButton? playButton;

    protected override void Update()
    {
        if (World.Input.BackReleased) OnBack();
        else if (World.Input.SubmitPressed) OnSubmit();
    }

    public void OnSubmit()
    {
        if (startMenu is { IsOpen: true }) startButton?.Press();
        else if (mainMenu is { IsOpen: true } && !AnyOpenOverTheMenu()) playButton?.Press();
    }

    private bool AnyOpenOverTheMenu()
    {
        foreach (var w in UIWindow.GetWindows(World))
            if (w != startMenu && w != mainMenu && w.IsOpen) return true;
        return false;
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
