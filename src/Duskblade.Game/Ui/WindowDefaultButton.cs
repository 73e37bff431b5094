using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Ui;

/// <summary>
/// The button the confirm key (Enter, Space, a gamepad's A) presses while its window is the one
/// in front, so a window can be answered without the mouse: Accept on the privacy prompt, Close
/// on the settings. Sits on the window's object; the screen's key handler looks it up.
/// </summary>
public sealed class WindowDefaultButton : Component
{
    public UIButton? button;

    /// <summary>Presses the default button of <paramref name="window"/>; false when it has none that can be pressed.</summary>
    public static bool Press(UIWindow window)
    {
        if (window.GetComponent<WindowDefaultButton>()?.button is not { IsEnabled: true } b || !b.IsActiveAndEnabled) return false;
        b.Press();
        return true;
    }
}
