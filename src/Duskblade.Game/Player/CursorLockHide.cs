using Duskblade.Engine.Objects;

namespace Duskblade.Game.Player;

/// <summary>Hides the mouse cursor when the scene starts and keeps it inside the window every frame.</summary>
public sealed class CursorLockHide : Component
{
    protected override void Start() => World.Input.CursorVisible = false;

    protected override void Update() => World.Input.CursorConfined = true;
}
