using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes.MainMenu;

/// <summary>
/// The automatic player in the main menu: it answers the prompts that open over the menu (it
/// accepts the privacy policy; on the rating prompt it picks five stars and then says Not now,
/// so no store page opens), goes past the start menu, has a look at the shop (see
/// <see cref="AutoShopper"/>), then presses Play, as a player would. It waits
/// <see cref="waitSeconds"/> of real time in the menu first, so the cloud copy read at start-up
/// has come back and the play button leads to the furthest location of the newest progress; a
/// prompt is answered <see cref="answerSeconds"/> after it opened, long enough to be seen.
/// </summary>
public sealed class MenuAutoPlayer : Component
{
    public float waitSeconds = 2f;
    public float answerSeconds = 0.5f;
    public UIWindow? startMenu;
    public UIWindow? mainMenu;
    public UIButton? startButton;
    public UIButton? playButton;

    private float seconds;
    private float promptSeconds;

    /// <summary>Times she pressed Play (once per visit of the menu).</summary>
    public int Entries { get; private set; }

    /// <summary>Prompts she answered, for tests.</summary>
    public int Answers { get; private set; }

    protected override void Update()
    {
        if (Entries > 0) return;
        seconds += World.Time.UnscaledDeltaTime;
        if (AnswerPrompt()) return;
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

    /// <summary>True while a prompt holds the menu (it is answered once it has been seen for a moment).</summary>
    private bool AnswerPrompt()
    {
        var privacy = Open(PrivacyWindowBuilder.Name);
        var rating = Open(RatingWindowBuilder.Name);
        if (privacy == null && rating == null)
        {
            promptSeconds = 0f;
            return false;
        }
        promptSeconds += World.Time.UnscaledDeltaTime;
        if (promptSeconds < answerSeconds) return true;
        promptSeconds = 0f;
        if (privacy != null) Press(privacy, "ButtonAccept");
        else
        {
            Press(rating!, "Star4");
            Press(rating!, "ButtonNo");
        }
        Answers++;
        return true;
    }

    private UIWindow? Open(string name)
    {
        var w = World.Find(name)?.GetComponent<UIWindow>();
        return w is { IsOpen: true } ? w : null;
    }

    private static void Press(UIWindow window, string button) =>
        window.Owner.FindDeep(button)?.GetComponent<UIButton>()?.Press();
}
