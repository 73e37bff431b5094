using System.Numerics;
using Raylib_cs;
using Duskblade.Engine.Input;
using Duskblade.Game.Platform;

namespace Duskblade.Desktop.Input;

/// <summary>
/// Reads the keyboard, mouse and first gamepad once per frame into the engine's input:
/// WASD (or the player's own keys) or the arrows are the stick, Space, J or left Ctrl attack, Esc is the back key, the mouse
/// is the pointer; a gamepad's left stick moves, A attacks, B (and Start) go back and the right stick looks.
/// Space, Enter and A also confirm (they page a dialogue).
/// </summary>
public sealed class InputMapper
{
    private const float DeadZone = 0.2f;

    /// <summary>
    /// False while the automatic player steers: it sets the stick and attack itself, and the
    /// devices at rest would put them back to nothing every frame.
    /// </summary>
    public bool SteersHeroine { get; set; } = true;
    /// <summary>How far a gamepad stick must go to count as the player picking up the gamepad (a resting stick drifts).</summary>
    private const float PickUpTilt = 0.5f;

    // A desktop player starts on the keyboard; the on-screen controls appear once the mouse moves.
    private InputDevice lastDevice = InputDevice.Keyboard;
    private Vector2 lastMouse = new(float.NaN);
    private bool anyKeyWentDown;

    private readonly KeyBindings? bindings;
    private int bindingsVersion = -1;
    private KeyboardKey forward = KeyboardKey.W, backward = KeyboardKey.S, left = KeyboardKey.A, right = KeyboardKey.D,
        attackKey = KeyboardKey.Space, potionKey = KeyboardKey.Q;

    public InputMapper(KeyBindings? bindings = null) => this.bindings = bindings;

    /// <summary>Reads the player's keys again when they changed.</summary>
    private void ReadBindings()
    {
        if (bindings == null || bindings.Version == bindingsVersion) return;
        bindingsVersion = bindings.Version;
        forward = Key(KeyAction.MoveForward, KeyboardKey.W);
        backward = Key(KeyAction.MoveBack, KeyboardKey.S);
        left = Key(KeyAction.MoveLeft, KeyboardKey.A);
        right = Key(KeyAction.MoveRight, KeyboardKey.D);
        attackKey = Key(KeyAction.Attack, KeyboardKey.Space);
        potionKey = Key(KeyAction.Potion, KeyboardKey.Q);
    }

    private KeyboardKey Key(KeyAction action, KeyboardKey fallback) =>
        Enum.TryParse<KeyboardKey>(bindings![action], out var k) ? k : fallback;

    public void Read(InputState input)
    {
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        ReadBindings();

        float x = Axis(right, KeyboardKey.Right) - Axis(left, KeyboardKey.Left);
        float y = Axis(forward, KeyboardKey.Up) - Axis(backward, KeyboardKey.Down);
        var stick = new Vector2(x, y);
        if (stick.LengthSquared() > 1f) stick = Vector2.Normalize(stick);

        bool attack = Raylib.IsKeyDown(attackKey) || Raylib.IsKeyDown(KeyboardKey.J) || Raylib.IsKeyDown(KeyboardKey.LeftControl);
        bool back = Raylib.IsKeyPressed(KeyboardKey.Escape);
        bool backUp = Raylib.IsKeyReleased(KeyboardKey.Escape);
        bool potion = Raylib.IsKeyPressed(potionKey) || Raylib.IsKeyPressed(KeyboardKey.E);
        bool submit = ReadKeyQueue(input);
        var look = Vector2.Zero;

        if (Raylib.IsGamepadAvailable(0))
        {
            var pad = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (pad.Length() > DeadZone && pad.Length() > stick.Length()) stick = pad.Length() > 1f ? Vector2.Normalize(pad) : pad;
            var right = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            if (right.Length() > DeadZone) look = right;
            attack |= Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
            // B goes back; Start acts as the same key, so it opens and closes the pause menu.
            back |= Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight) || Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight);
            backUp |= Raylib.IsGamepadButtonReleased(0, GamepadButton.RightFaceRight) || Raylib.IsGamepadButtonReleased(0, GamepadButton.MiddleRight);
            potion |= Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceLeft);
            submit |= Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown);
        }

        if (SteersHeroine)
        {
            input.Stick = stick;
            input.AttackHeld = attack;
        }
        input.Look = look;
        if (back) input.BackPressed = true;
        if (backUp) input.BackReleased = true;
        if (potion) input.Pressed.Add("Potion");
        ReadBuffKeys(input);
        if (submit) input.SubmitPressed = true;
        ApplyCursor(input);

        input.LastDevice = LastDevice();
        input.PointerPosition = Raylib.GetMousePosition();
        input.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerPressed = true;
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerReleased = true;
    }

    /// <summary>
    /// Space or Enter went down since the last frame. Read from the window's queue of pressed
    /// keys, which keeps a tap that was down and up again between two frames (the key's state
    /// alone shows nothing of it). Alt+Enter is the fullscreen key, not a confirm. The first key of
    /// the frame is also handed on by name (a key being bound in the settings).
    /// </summary>
    private bool ReadKeyQueue(InputState input)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool submit = false;
        anyKeyWentDown = false;
        for (int key = (int)Raylib.GetKeyPressed(); key != 0; key = (int)Raylib.GetKeyPressed())
        {
            if (!anyKeyWentDown) input.KeyPressed = ((KeyboardKey)key).ToString();
            anyKeyWentDown = true;
            if (key == (int)KeyboardKey.Space) submit = true;
            else if ((key == (int)KeyboardKey.Enter || key == (int)KeyboardKey.KpEnter) && !alt) submit = true;
        }
        return submit;
    }

    /// <summary>What the player touched last: a key, the mouse (moved or pressed) or touch, or the gamepad.</summary>
    private InputDevice LastDevice()
    {
        // The first position the window hears of is where the cursor already was, not a movement.
        var mouse = Raylib.GetMousePosition();
        bool mouseMoved = !float.IsNaN(lastMouse.X) && lastMouse != Vector2.Zero && Vector2.DistanceSquared(mouse, lastMouse) > 4f;
        lastMouse = mouse;
        // The key queue was drained when the confirm keys were read this frame.
        if (anyKeyWentDown) lastDevice = InputDevice.Keyboard;
        else if (mouseMoved || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.GetTouchPointCount() > 0) lastDevice = InputDevice.Pointer;
        else if (Raylib.IsGamepadAvailable(0) && (AnyGamepadButtonPressed() ||
                 MathF.Abs(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX)) > PickUpTilt ||
                 MathF.Abs(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)) > PickUpTilt))
            lastDevice = InputDevice.Gamepad;
        return lastDevice;
    }

    private static bool AnyGamepadButtonPressed()
    {
        for (int b = (int)GamepadButton.LeftFaceUp; b <= (int)GamepadButton.RightThumb; b++)
            if (Raylib.IsGamepadButtonPressed(0, (GamepadButton)b)) return true;
        return false;
    }

    private static readonly KeyboardKey[] BuffKeys = [KeyboardKey.One, KeyboardKey.Two, KeyboardKey.Three, KeyboardKey.Four];
    private static readonly KeyboardKey[] BuffKeypadKeys = [KeyboardKey.Kp1, KeyboardKey.Kp2, KeyboardKey.Kp3, KeyboardKey.Kp4];
    private static readonly GamepadButton[] BuffPadButtons = [GamepadButton.LeftFaceUp, GamepadButton.LeftFaceRight, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft];
    private static readonly string[] BuffInputs = ["Buff1", "Buff2", "Buff3", "Buff4"];

    /// <summary>Keys 1–4 (and the keypad's) and the gamepad's d-pad (up, right, down, left) press the buff slots.</summary>
    private static void ReadBuffKeys(InputState input)
    {
        bool pad = Raylib.IsGamepadAvailable(0);
        for (int i = 0; i < BuffInputs.Length; i++)
            if (Raylib.IsKeyPressed(BuffKeys[i]) || Raylib.IsKeyPressed(BuffKeypadKeys[i]) || (pad && Raylib.IsGamepadButtonPressed(0, BuffPadButtons[i])))
                input.Pressed.Add(BuffInputs[i]);
    }

    private bool cursorHidden;

    /// <summary>Shows or hides the mouse cursor as the game asks (desktop builds hide it during play).</summary>
    private void ApplyCursor(InputState input)
    {
        bool hide = !input.CursorVisible;
        if (hide == cursorHidden) return;
        cursorHidden = hide;
        if (hide) Raylib.HideCursor();
        else Raylib.ShowCursor();
    }

    /// <summary>True once when F11 or Alt+Enter went down this frame.</summary>
    public static bool FullscreenToggled() =>
        Raylib.IsKeyPressed(KeyboardKey.F11) ||
        (Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)));

    private static float Axis(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b) ? 1f : 0f;
}
