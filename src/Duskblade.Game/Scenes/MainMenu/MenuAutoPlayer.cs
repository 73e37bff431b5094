using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes.MainMenu;

/// <summary>
/// The automatic player in the main menu: past the start menu, a look at the shop (see
/// <see cref="AutoShopper"/>), then Play, as a player would. It waits <see cref="waitSeconds"/> of
/// real time in the menu first, so the cloud copy read at start-up has come back and the play
/// button leads to the furthest location of the newest progress.
/// </summary>
public sealed class MenuAutoPlayer : Component
{
    public float waitSeconds = 2f;
    public UIWindow? startMenu;
    public UIWindow? mainMenu;
    public UIButton? startButton;
    public UIButton? playButton;

    private float seconds;

    /// <summary>Times she pressed Play (once per visit of the menu).</summary>
    public int Entries { get; private set; }

    protected override void Update()
    {
        if (Entries > 0) return;
        seconds += World.Time.UnscaledDeltaTime;
        if (startMenu is { IsOpen: true } && startButton != null)
        {
            startButton.Press();
            return;
        }
        if (mainMenu is not { IsOpen: true } || playButton == null || seconds < waitSeconds) return;
        AutoShopper.BuyWhatHelpsMost(World);
        playButton.Press();
        Entries++;
    }
}
