using System.Numerics;

namespace Duskblade.Engine.Input;

/// <summary>The kind of device the player used last.</summary>
public enum InputDevice
{
    /// <summary>The mouse or a touch screen: the on-screen stick and buttons are the controls.</summary>
    Pointer,

    Keyboard,
    Gamepad,
}

/// <summary>
/// What the devices said this frame, fed by the host (or a test) before the frame is stepped.
/// Positions are in window pixels; the UI converts them to its reference resolution.
/// </summary>
public sealed class InputState
{
    /// <summary>Size of the window in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }
    public bool PointerPressed { get; set; }
    public bool PointerReleased { get; set; }

    /// <summary>Keyboard or gamepad stick, length 0..1; fed to the on-screen stick.</summary>
    public Vector2 Stick { get; set; }

    /// <summary>Attack key or button held.</summary>
    public bool AttackHeld { get; set; }

    /// <summary>The back key (Esc on the desktop) went down this frame.</summary>
    public bool BackPressed { get; set; }

    /// <summary>
    /// The confirm key went down this frame (Space or Enter on the desktop, a gamepad's A): it
    /// pages an open dialogue as a press on its window does.
    /// </summary>
    public bool SubmitPressed { get; set; }
    /// <summary>The back key went up this frame (the back key acts on release).</summary>
    public bool BackReleased { get; set; }

    /// <summary>Camera look from a gamepad's right stick, per second.</summary>
    public Vector2 Look { get; set; }

    /// <summary>What the game asks of the mouse cursor: shown (the default) or hidden; the host applies it.</summary>
    public bool CursorVisible { get; set; } = true;

    /// <summary>What the game asks of the mouse cursor: kept inside the window; the host applies it.</summary>
    public bool CursorConfined { get; set; }

    /// <summary>
    /// The device the player used last, as the host saw it. A pointer by default (tests and
    /// headless runs press the on-screen controls); the desktop host starts with the keyboard.
    /// </summary>
    public InputDevice LastDevice { get; set; } = InputDevice.Pointer;

    /// <summary>Named buttons that went down this frame (for example "Potion", or "Buff1" … "Buff4" for the buff slots).</summary>
    public HashSet<string> Pressed { get; } = new(StringComparer.Ordinal);

    /// <summary>Clears what lasts one frame only; held states stay until the host changes them.</summary>
    /// <summary>The name of the keyboard key that went down this frame ("Space", "W"), or null; for rebinding keys.</summary>
    public string? KeyPressed { get; set; }

    public void EndFrame()
    {
        KeyPressed = null;
        PointerPressed = false;
        PointerReleased = false;
        BackPressed = false;
        SubmitPressed = false;
        BackReleased = false;
        Pressed.Clear();
    }
}
