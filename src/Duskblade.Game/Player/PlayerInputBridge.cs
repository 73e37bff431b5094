using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Player;

/// <summary>
/// Hands the desktop's attack key to the heroine (<see cref="PlayerController.isAttackPressed"/>)
/// and gives her the scene's stick when her scene left it empty. The UI manager takes the
/// attack button over when the HUD exists; this bridge then goes.
/// </summary>
public sealed class PlayerInputBridge : Component
{
    public PlayerController? player;
    private bool wasHeld;

    protected override void Start()
    {
        player ??= GetComponent<PlayerController>() ?? PlayerController.Instance();
        if (player != null && player.joystick == null) player.joystick = World.FindObjectOfType<UIJoystick>();
    }

    // On the fixed steps, where she swings: the same step at any frame rate.
    protected override void FixedUpdate()
    {
        if (player == null) return;
        bool held = World.Input.AttackHeld;
        // Only changes are passed on, so a button that sets the flag itself is not overridden every frame.
        if (held != wasHeld) player.isAttackPressed = held;
        wasHeld = held;
    }
}
