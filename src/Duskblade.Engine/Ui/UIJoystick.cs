using System.Numerics;
using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Ui;

/// <summary>
/// The on-screen stick. Pressing inside its widget and dragging moves the <see cref="Thumb"/>
/// away from the centre; <see cref="Direction"/> is that displacement divided by
/// <see cref="Radius"/>, never longer than 1, with +Y meaning up on the screen (forward).
///
/// The keyboard or gamepad stick of <see cref="Input.InputState.Stick"/> is merged in: while
/// the on-screen stick is held it wins; otherwise the device stick is used (clamped to length 1).
/// While <see cref="IsEnabled"/> is false the direction is zero and presses are ignored.
/// </summary>
public sealed class UIJoystick : Component, IUiPointerHandler
{
    private bool isEnabled = true;
    private bool held;
    private Vector2 touch;

    public UIRect? Thumb { get; set; }

    /// <summary>Reference pixels from the centre at which the direction reaches length 1; half the widget's width when 0.</summary>
    public float Radius { get; set; }

    public bool IsEnabled
    {
        get => isEnabled;
        set
        {
            isEnabled = value;
            if (!value) Reset();
        }
    }

    /// <summary>True while a finger or the mouse holds the on-screen stick.</summary>
    public bool IsHeld => held;

    public Vector2 Direction
    {
        get
        {
            if (!isEnabled || !IsActiveAndEnabled) return Vector2.Zero;
            return held ? touch : ClampLength(World.Input.Stick);
        }
    }

    /// <summary>Lets go of the stick: direction zero, thumb back in the middle.</summary>
    public void Reset()
    {
        held = false;
        touch = Vector2.Zero;
        MoveThumb();
    }

    protected internal override void Awake()
    {
        var w = GetComponent<UiWidget>();
        if (w != null) w.RaycastTarget = true;
    }

    private float EffectiveRadius()
    {
        if (Radius > 0) return Radius;
        var r = GetComponent<UIRect>();
        return r != null && r.Rect.Width > 0 ? r.Rect.Width / 2f : 50f;
    }

    private void Follow(Vector2 point)
    {
        var r = GetComponent<UIRect>();
        if (r == null) return;
        var offset = point - r.Rect.Center;
        touch = ClampLength(new Vector2(offset.X, -offset.Y) / EffectiveRadius());
        MoveThumb();
    }

    private void MoveThumb()
    {
        if (Thumb == null) return;
        Thumb.Position = new Vector2(touch.X, -touch.Y) * (Radius > 0 ? Radius : EffectiveRadius());
    }

    private static Vector2 ClampLength(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return Vector2.Zero;
        float len = v.Length();
        return len > 1f ? v / len : v;
    }

    void IUiPointerHandler.OnUiPress(bool pressed, Vector2 point)
    {
        if (!isEnabled) return;
        if (pressed)
        {
            held = true;
            Follow(point);
        }
        else Reset();
    }

    void IUiPointerHandler.OnUiDrag(Vector2 delta, Vector2 point)
    {
        if (isEnabled && held) Follow(point);
    }

    protected internal override void OnDisable() => Reset();
}
