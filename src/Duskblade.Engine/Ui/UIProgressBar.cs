using System.Numerics;
using Duskblade.Engine.Events;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Ui;

/// <summary>
/// A bar showing a value 0..1 through the fill of its <see cref="Foreground"/> sprite (and, when
/// set, the place of a <see cref="Thumb"/> along it). <see cref="OnChange"/> is raised when the
/// value changes.
/// </summary>
public class UIProgressBar : Component
{
    private float value;

    public SceneEvent<float> OnChange { get; } = new();

    public UISprite? Foreground { get; set; }
    public UIRect? Thumb { get; set; }

    /// <summary>Vertical bars run bottom (0) to top (1); horizontal ones left to right.</summary>
    public bool Vertical { get; set; }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void Set(float v, bool notify)
    {
        v = float.IsNaN(v) ? 0f : MathUtil.Clamp01(v);
        if (v == value) { Apply(); return; }
        value = v;
        Apply();
        if (notify) OnChange.Invoke(v);
    }

    protected internal override void Awake() => Apply();

    protected virtual void Apply()
    {
        if (Foreground != null)
        {
            Foreground.FillMethod = Vertical ? UiFillMethod.Vertical : UiFillMethod.Horizontal;
            Foreground.FillAmount = value;
        }
        if (Thumb != null)
        {
            var a = Vertical ? new Vector2(0.5f, 1f - value) : new Vector2(value, 0.5f);
            Thumb.AnchorMin = a;
            Thumb.AnchorMax = a;
            Thumb.Position = Vector2.Zero;
        }
    }
}

/// <summary>A progress bar the player sets by pressing and dragging along it (the widget on its object).</summary>
public class UISlider : UIProgressBar, IUiPointerHandler
{
    protected internal override void Awake()
    {
        var w = GetComponent<UiWidget>();
        if (w != null) w.RaycastTarget = true;
        base.Awake();
    }

    /// <summary>The value a point (reference pixels) over the bar stands for.</summary>
    public float ValueAt(Vector2 point)
    {
        var w = GetComponent<UIRect>();
        if (w == null) return Value;
        var r = w.Rect;
        float v = Vertical
            ? (r.Height <= 0 ? 0 : (r.Bottom - point.Y) / r.Height)
            : (r.Width <= 0 ? 0 : (point.X - r.X) / r.Width);
        return MathUtil.Clamp01(v);
    }

    void IUiPointerHandler.OnUiPress(bool pressed, Vector2 point)
    {
        if (pressed) Value = ValueAt(point);
    }

    void IUiPointerHandler.OnUiDrag(Vector2 delta, Vector2 point) => Value = ValueAt(point);
}

/// <summary>
/// The bar of a scroll view: <see cref="Value"/> is the scroll position 0..1 and
/// <see cref="BarSize"/> the visible part of the content (1 when everything fits).
/// </summary>
public class UIScrollBar : UISlider
{
    private float barSize = 1f;

    public float BarSize
    {
        get => barSize;
        set { barSize = float.IsNaN(value) ? 1f : MathUtil.Clamp01(value); Apply(); }
    }
}
