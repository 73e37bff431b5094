using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Game.Locations;

namespace Duskblade.Game.Ui;

/// <summary>
/// The pause menu of a location (the game menu window, id 5): the back key (Esc, a gamepad's
/// Start or B) opens it and stops game time; Resume or the back key again closes it and gives
/// the time back. From it the player restarts the location or goes back to the main menu, each
/// behind its confirmation, where the back key is a no.
/// <para>
/// The back key leaves every other window alone: a death window, a talk or a store dialog hold
/// the game until they are answered, and hiding them would leave it stopped with nothing to
/// press. So the menu opens only while game time runs and no other window is open.
/// </para>
/// </summary>
public sealed class PauseMenu : Component
{
    public const int GameMenuWindowID = 5;

    public UIWindow? window;
    public SelectRestartScene? restart;
    public SelectMainMenuScene? toMainMenu;

    private float timeScaleBefore = 1f;

    public bool IsOpen => window is { IsOpen: true };

    protected override void Start() => window ??= GetComponent<UIWindow>();

    protected override void Update()
    {
        if (World.Input.BackReleased) OnBack();
    }

    public void OnBack()
    {
        if (restart is { IsAsking: true }) restart.Dismiss();
        else if (toMainMenu is { IsAsking: true }) toMainMenu.Dismiss();
        else if (IsOpen) Resume();
        else if (CanPause()) Open();
    }

    /// <summary>Opens the menu and stops game time (nothing happens while it is stopped or another window is open).</summary>
    public void Open()
    {
        if (window == null || IsOpen || !CanPause()) return;
        timeScaleBefore = World.Time.TimeScale;
        World.Time.TimeScale = 0f;
        window.ShowAlternative();
        Log.Info("Paused");
    }

    /// <summary>Closes the menu and lets game time run as before.</summary>
    public void Resume()
    {
        if (window == null || !IsOpen) return;
        window.HideAlternative();
        if (World.Time.TimeScale == 0f) World.Time.TimeScale = timeScaleBefore;
        Log.Info("Resumed");
    }

    public void AskRestart() => restart?.Ask();
    public void AskMainMenu() => toMainMenu?.Ask();

    private bool CanPause()
    {
        if (World.Time.TimeScale == 0f) return false;
        foreach (var w in UIWindow.GetWindows(World))
            if (w != window && w.IsOpen) return false;
        return true;
    }
}
