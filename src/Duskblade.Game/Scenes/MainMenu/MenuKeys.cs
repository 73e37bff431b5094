using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes.MainMenu;

/// <summary>
/// The keys of the main menu. Back closes the window in front (the privacy or rating prompt,
/// the settings, the credits, the buffs, the shop, a confirmation), one window a press; with none
/// open it goes from the main menu back to the start menu, and the two pages are never both
/// closed. Confirm (Enter, Space, a gamepad's A) presses the default button of the window in
/// front (Accept on the privacy prompt, Close on the settings …); with no window open it
/// presses Start on the start menu and Play on the main page.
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
        if (Front() is { } front)
        {
            if (front.GetComponent<SettingsScreen>() is not { HoldsKeys: true }) WindowDefaultButton.Press(front);
            return;
        }
        if (startMenu is { IsOpen: true }) startButton?.Press();
        else if (mainMenu is { IsOpen: true }) playButton?.Press();
    }

    public void OnBack()
    {
        if (Front() is { } front)
        {
            if (front.GetComponent<SettingsScreen>() is { } settings && settings.ConsumeBack()) return;
            front.HideAlternative();
            return;
        }
        if (mainMenu is not { IsOpen: true } || startMenu == null) return;
        mainMenu.HideAlternative();
        startMenu.ShowAlternative();
    }

    /// <summary>The window open over the menu's pages that is drawn in front, or null.</summary>
    public UIWindow? Front() => FrontWindow(this, startMenu, mainMenu);

    /// <summary>
    /// The open window in front (the highest panel depth; a window brought forward last wins a
    /// tie), leaving out the menu's two pages, the loading window and the windows inside another
    /// window (a buff's bar in the buff window), which go with the one they are in.
    /// </summary>
    public static UIWindow? FrontWindow(Component asker, UIWindow? startMenu, UIWindow? mainMenu)
    {
        UIWindow? best = null;
        int bestDepth = int.MinValue;
        int focused = UIWindow.GetFocusedWindow(asker.World);
        foreach (var w in UIWindow.GetWindows(asker.World))
        {
            if (w == startMenu || w == mainMenu || !w.IsOpen || w.Owner.Name == LoadingWindowBuilder.WindowName) continue;
            if (!(w.contentHolder ?? w.Owner).ActiveInHierarchy || w.Owner.Parent?.GetComponentInParent<UIWindow>(includeInactive: true) != null) continue;
            int depth = w.panel?.Depth ?? 0;
            if (depth > bestDepth || (depth == bestDepth && w.WindowId == focused))
            {
                best = w;
                bestDepth = depth;
            }
        }
        return best;
    }
}
