using Duskblade.Engine.Objects;

namespace Duskblade.Game.Ui;

/// <summary>
/// A yes/no confirmation: its two buttons call <see cref="OnClickOk"/> and <see cref="OnClickNo"/>,
/// which tell whoever subscribed. Callers subscribe when they open the window (through the
/// <see cref="UIWindow"/> on the same object) and unsubscribe both handlers on either answer; the
/// window is hidden by the buttons' own wiring, not here.
/// </summary>
public abstract class ConfirmationWindow : Component
{
    public event Action? ClickOk;
    public event Action? ClickNo;

    public void OnClickOk() => ClickOk?.Invoke();
    public void OnClickNo() => ClickNo?.Invoke();

    public bool HasOkSubscribers => ClickOk != null;
    public bool HasNoSubscribers => ClickNo != null;
}

/// <summary>Confirms travelling to a location (and every other "are you sure" of the game).</summary>
public sealed class WindowSelectLocation : ConfirmationWindow { }

/// <summary>Confirms buying a location.</summary>
public sealed class WindowBuyLocation : ConfirmationWindow { }
