using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Ui;

/// <summary>
/// Something of the UI that can be drawn and pressed. A plain <see cref="UiWidget"/> draws
/// nothing and serves as an invisible press area; the drawing kinds derive from it.
///
/// Widgets are drawn by their panel's depth, then their own <see cref="Depth"/>, then in the
/// order they were created (later on top). The colour's alpha is multiplied by the alpha of every
/// <see cref="UIPanel"/> above the widget.
/// </summary>
public class UiWidget : UIRect
{
    private Rgba color = Rgba.White;
    private Action<SceneObject, bool>[] pressListeners = [];

    // Filled by the UI system's layout pass, read by drawing and hit testing.
    internal RectF layoutRect;
    internal float layoutRotation;
    internal float panelAlpha = 1f;
    internal int panelDepth;
    internal ClipRect? layoutClip;
    internal int registryIndex = -1;

    /// <summary>Order among the widgets of one panel; higher is in front.</summary>
    public int Depth { get; set; }

    public Rgba Color { get => color; set => color = value; }

    /// <summary>The widget's own alpha (its colour's alpha), 0..1.</summary>
    public float Alpha
    {
        get => color.A;
        set => color = color with { A = MathUtil.Clamp01(value) };
    }

    /// <summary>Presses land on this widget (it has a touch area). Off by default, on for the pressable kinds.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The nearest enabled panel on this object or an ancestor, or null.</summary>
    public UIPanel? Panel
    {
        get
        {
            for (var o = Owner; o != null; o = o.Parent)
            {
                var p = o.GetComponent<UIPanel>();
                if (p != null && p.Enabled) return p;
            }
            return null;
        }
    }

    /// <summary>Alpha as drawn: own alpha times every panel above.</summary>
    public float FinalAlpha
    {
        get
        {
            UiSystem.ComputePanelChain(this, out float a, out _, out _);
            return color.A * a;
        }
    }

    /// <summary>
    /// Listeners told when this widget itself is pressed (true) and let go (false), with the
    /// widget's object. They hear the press even when the click goes to a handler further up.
    /// </summary>
    public void AddPressListener(Action<SceneObject, bool> listener) => pressListeners = [.. pressListeners, listener];

    public void RemovePressListener(Action<SceneObject, bool> listener)
    {
        int i = Array.LastIndexOf(pressListeners, listener);
        if (i >= 0) pressListeners = [.. pressListeners[..i], .. pressListeners[(i + 1)..]];
    }

    public int PressListenerCount => pressListeners.Length;

    internal void NotifyPress(bool pressed)
    {
        var l = pressListeners;
        for (int i = 0; i < l.Length; i++) l[i](Owner, pressed);
    }

    /// <summary>Adds what this widget draws, using the layout of this frame (see the protected Draw* values).</summary>
    protected internal virtual void AddDrawItems(List<UiDrawItem> into) { }

    protected RectF DrawRect => layoutRect;
    protected float DrawRotation => layoutRotation;
    protected ClipRect? DrawClip => layoutClip;
    protected Rgba DrawColor => color with { A = color.A * panelAlpha };

    protected internal override void OnEnable() => UiSystem.For(World).Register(this);
    protected internal override void OnDisable() => UiSystem.For(World).Unregister(this);
}
