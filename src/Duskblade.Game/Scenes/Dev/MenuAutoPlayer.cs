using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes.Dev;

/// <summary>
/// The automatic player in the menu's windows: a step every second of real time on the open
/// window: it accepts the privacy policy, picks five stars on the rating prompt and then answers
/// Not now (so no store page opens), turns the music down a little and closes the settings,
/// pages through the credits and closes them.
/// </summary>
public sealed class MenuAutoPlayer : Component
{
    public float stepSeconds = 1f;
    private float wait;
    private int creditsPages;

    /// <summary>Steps taken, for tests.</summary>
    public int Steps { get; private set; }

    protected override void Update()
    {
        wait += World.Time.UnscaledDeltaTime;
        if (wait < stepSeconds) return;
        wait = 0f;
        if (Open(PrivacyWindowBuilder.Name) is { } privacy) Press(privacy, "ButtonAccept");
        else if (Open(RatingWindowBuilder.Name) is { } rating)
        {
            Press(rating, "Star4");
            Press(rating, "ButtonNo");
        }
        else if (Open(SettingsWindowBuilder.Name) is { } settings)
        {
            if (settings.Owner.FindDeep("Slider Music")?.GetComponent<UISlider>() is { } music) music.Value = 0.8f;
            Press(settings, "ButtonClose");
        }
        else if (Open(CreditsWindowBuilder.Name) is { } credits)
        {
            if (creditsPages++ < 1) Press(credits, "ButtonMore");
            else Press(credits, "ButtonClose");
        }
        else return;
        Steps++;
    }

    private UIWindow? Open(string name)
    {
        var w = World.Find(name)?.GetComponent<UIWindow>();
        return w is { IsOpen: true } ? w : null;
    }

    private static void Press(UIWindow window, string button) =>
        window.Owner.FindDeep(button)?.GetComponent<UIButton>()?.Press();
}
