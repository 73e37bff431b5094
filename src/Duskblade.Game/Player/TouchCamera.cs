using System.Numerics;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Player;

/// <summary>
/// Turns the orbit camera from drags over the free part of the screen (where no widget is) and
/// from a gamepad's right stick. A drag across the whole screen width turns it 300°; dragging
/// up makes it look up.
/// </summary>
public sealed class TouchCamera : Component
{
    public float dragSpeed = 0.01f;
    /// <summary>Degrees of turn per unit of normalised drag.</summary>
    public float restorePosDelay = 3f;
    public CameraNew? cameraNew;
    public Vector2 deltaNorm;
    /// <summary>Pixels of drag per unit: <see cref="dragSpeed"/> of the screen width.</summary>
    public float drag;
    /// <summary>Degrees per second the right stick turns at full tilt.</summary>
    public float lookSpeed = 150f;

    protected override void Start() => drag = PixelsPerUnit();

    private float PixelsPerUnit() => dragSpeed * MathF.Max(1f, World.Input.ScreenSize.X);

    protected override void Update()
    {
        var ui = World.GetSystem<UiSystem>();
        if (ui != null && ui.FreeDrag != Vector2.Zero)
        {
            // The UI reports reference pixels with Y down; the drag is window pixels with Y up.
            var pixels = ui.ReferenceToScreen(ui.FreeDrag);
            OnDrag(PlayerTurn(new Vector2(pixels.X, -pixels.Y)));
        }
        var look = World.Input.Look;
        if (look != Vector2.Zero) look = PlayerTurn(look);
        if (look != Vector2.Zero && cameraNew != null && float.IsFinite(look.X) && float.IsFinite(look.Y))
            cameraNew.deltaNorm += look * lookSpeed * World.Time.UnscaledDeltaTime;
    }

    /// <summary>The player's mouse sensitivity and camera inversion (the desktop settings) applied to a turn.</summary>
    private static Vector2 PlayerTurn(Vector2 turn)
    {
        var settings = Platform.DesktopSettings.Instance();
        turn *= settings.MouseSensitivity;
        return settings.InvertCamera ? turn with { Y = -turn.Y } : turn;
    }

    /// <summary>A drag movement of <paramref name="delta"/> window pixels (+Y up).</summary>
    public void OnDrag(Vector2 delta)
    {
        drag = PixelsPerUnit();
        deltaNorm = delta / drag;
        if (cameraNew != null) cameraNew.deltaNorm = deltaNorm * restorePosDelay;
    }
}
