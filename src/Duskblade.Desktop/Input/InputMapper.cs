using System.Numerics;
using Raylib_cs;
using Duskblade.Engine.Input;
using Duskblade.Game.Platform;

namespace Duskblade.Desktop.Input;

/// <summary>
/// Reads the keyboard, mouse and first gamepad once per frame into the engine's input:
/// WASD (or the player's own keys) or the arrows are the stick, Space, J or left Ctrl attack, Esc is the back key, the mouse
/// is the pointer; a gamepad's left stick moves, A attacks, B goes back and the right stick looks.
/// </summary>
public sealed class InputMapper
{
    private const float DeadZone = 0.2f;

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
        int pressedKey = Raylib.GetKeyPressed();
        if (pressedKey != 0) input.KeyPressed = ((KeyboardKey)pressedKey).ToString();

        float x = Axis(right, KeyboardKey.Right) - Axis(left, KeyboardKey.Left);
        float y = Axis(forward, KeyboardKey.Up) - Axis(backward, KeyboardKey.Down);
        var stick = new Vector2(x, y);
        if (stick.LengthSquared() > 1f) stick = Vector2.Normalize(stick);

        bool attack = Raylib.IsKeyDown(attackKey) || Raylib.IsKeyDown(KeyboardKey.J) || Raylib.IsKeyDown(KeyboardKey.LeftControl);
        bool back = Raylib.IsKeyPressed(KeyboardKey.Escape);
        bool potion = Raylib.IsKeyPressed(potionKey) || Raylib.IsKeyPressed(KeyboardKey.E);
        var look = Vector2.Zero;

        if (Raylib.IsGamepadAvailable(0))
        {
            var pad = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (pad.Length() > DeadZone && pad.Length() > stick.Length()) stick = pad.Length() > 1f ? Vector2.Normalize(pad) : pad;
            var right = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            if (right.Length() > DeadZone) look = right;
            attack |= Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
            back |= Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight);
            potion |= Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceLeft);
        }

        input.Stick = stick;
        input.Look = look;
        input.AttackHeld = attack;
        if (back) input.BackPressed = true;
        if (potion) input.Pressed.Add("Potion");
        ApplyCursor(input);

        input.PointerPosition = Raylib.GetMousePosition();
        input.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerPressed = true;
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerReleased = true;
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
