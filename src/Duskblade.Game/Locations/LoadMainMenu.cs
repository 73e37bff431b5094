using Duskblade.Engine.Objects;
using Duskblade.Game.Core;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Locations;

/// <summary>
/// Which page of the main menu shows first: the start menu, or the main menu itself when
/// <see cref="LoadMenuValue.isMainMenu"/> says so. It only sets the two windows' start-hidden
/// settings, as it wakes, before the windows start and apply them.
/// </summary>
public sealed class LoadMainMenu : Component
{
    public UIWindow? startMenu;
    public UIWindow? mainMenu;

    protected override void Awake()
    {
        bool main = LoadMenuValue.isMainMenu;
        if (mainMenu != null) mainMenu.startHidden = !main;
        if (startMenu != null) startMenu.startHidden = main;
    }
}

/// <summary>
/// The process-wide flag that opens the menu at its main page. Nothing in the game sets it, so
/// the game always greets the player with the start menu. Kept in the game context, so each
/// test's game has its own.
/// </summary>
public sealed class LoadMenuValue
{
    private bool value;

    public static bool isMainMenu
    {
        get => GameServices.Current.Single(_ => new LoadMenuValue()).value;
        set => GameServices.Current.Single(_ => new LoadMenuValue()).value = value;
    }
}
