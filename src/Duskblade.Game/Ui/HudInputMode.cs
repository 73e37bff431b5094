using Duskblade.Engine.Input;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Ui;

/// <summary>
/// Shows the on-screen stick, attack and potion buttons only while the mouse or a touch screen is
/// what the player uses (with keys or a gamepad they would only hide the scene), and, where the
/// scene asks for them, the control hints of the device used last.
/// </summary>
public sealed class HudInputMode : Component
{
    public const string KeyboardHints = "WASD move   ·   Space attack   ·   Q potion   ·   drag the mouse to look";
    public const string GamepadHints = "Left stick move   ·   A attack   ·   X potion   ·   right stick to look";
    public const string PointerHints = "Drag the stick to move   ·   tap the sword to attack   ·   drag to look";

    /// <summary>The panel over the stick and the attack and potion buttons.</summary>
    public UIPanel? controls;
    /// <summary>What stands in for the hidden controls with keys or a gamepad (the potion counter).</summary>
    public SceneObject? withoutControls;
    /// <summary>The hints' object and label; none in scenes without hints.</summary>
    public SceneObject? hints;
    public UILabel? hintsLabel;

    private InputDevice? shown;

    public InputDevice Device => World.Input.LastDevice;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        var device = Device;
        if (shown == device) return;
        shown = device;
        // The panel's alpha also keeps the hidden controls from taking presses.
        if (controls != null) controls.Alpha = device == InputDevice.Pointer ? 1f : 0f;
        withoutControls?.SetActive(device != InputDevice.Pointer);
        if (hintsLabel != null)
            hintsLabel.Text = device switch
            {
                InputDevice.Keyboard => KeyboardHints,
                InputDevice.Gamepad => GamepadHints,
                _ => PointerHints,
            };
    }
}
