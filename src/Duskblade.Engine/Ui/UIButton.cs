using System.Numerics;
using Duskblade.Engine.Events;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Ui;

/// <summary>
/// A pressable button over the widget on its own object (<see cref="Target"/>, made pressable
/// when the button wakes). The target's colour shows the state: normal, hover, pressed, or the
/// disabled look while <see cref="IsEnabled"/> is false. A disabled button still covers what lies
/// behind it but raises nothing.
/// </summary>
public class UIButton : Component, IUiPointerHandler
{
    private bool isEnabled = true;
    private bool hovered;
    private bool pressed;
    private Rgba? normal;

    public SceneEvent OnClick { get; } = new();

    /// <summary>The widget that is pressed and tinted; the widget on this object when not set.</summary>
    public UiWidget? Target { get; set; }

    public Rgba NormalColor { get => normal ?? Target?.Color ?? Rgba.White; set { normal = value; ApplyLook(); } }
    public Rgba HoverColor { get; set; } = new(0.88f, 0.88f, 0.88f);
    public Rgba PressedColor { get; set; } = new(0.72f, 0.72f, 0.72f);
    public Rgba DisabledColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    public bool IsEnabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value) return;
            isEnabled = value;
            if (!value) pressed = false;
            ApplyLook();
        }
    }

    public bool IsPressed => pressed;

    protected internal override void Awake()
    {
        Target ??= GetComponent<UiWidget>();
        if (Target == null)
        {
            Log.Warning($"UIButton on '{Owner.Name}' has no widget to press");
            return;
        }
        Target.RaycastTarget = true;
        normal ??= Target.Color;
        ApplyLook();
    }

    /// <summary>Presses the button from code, as a click on it would.</summary>
    public void Press()
    {
        if (isEnabled && IsActiveAndEnabled) OnClick.Invoke();
    }

    void IUiPointerHandler.OnUiPress(bool down, Vector2 point)
    {
        pressed = down && isEnabled;
        ApplyLook();
    }

    void IUiPointerHandler.OnUiHover(bool over)
    {
        hovered = over;
        ApplyLook();
    }

    void IUiPointerHandler.OnUiClick()
    {
        if (isEnabled) OnClick.Invoke();
    }

    private void ApplyLook()
    {
        if (Target == null || normal == null) return;
        var look = !isEnabled ? DisabledColor : pressed ? PressedColor : hovered ? HoverColor : normal.Value;
        // The tint keeps the target's own alpha, so alpha tweens and fades are not undone.
        Target.Color = look with { A = Target.Color.A };
    }

    protected internal override void OnDisable()
    {
        pressed = false;
        hovered = false;
        ApplyLook();
    }
}

/// <summary>
/// A button that flips between on and off. <see cref="Checkmark"/> (optional) is shown while on.
/// Toggles with the same non-zero <see cref="Group"/> act as radio buttons.
/// </summary>
public class UIToggle : Component, IUiPointerHandler
{
    private bool value;

    public SceneEvent<bool> OnChange { get; } = new();

    public UiWidget? Checkmark { get; set; }
    public int Group { get; set; }

    public bool Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void Set(bool on, bool notify)
    {
        if (value == on) return;
        value = on;
        if (Checkmark != null) Checkmark.Owner.SetActive(on);
        if (on && Group != 0 && Owner != null)
            foreach (var t in World.FindObjectsOfType<UIToggle>())
                if (t != this && t.Group == Group) t.Set(false, notify);
        if (notify) OnChange.Invoke(on);
    }

    protected internal override void Awake()
    {
        var w = GetComponent<UiWidget>();
        if (w != null) w.RaycastTarget = true;
        if (Checkmark != null) Checkmark.Owner.SetActive(value);
    }

    void IUiPointerHandler.OnUiClick()
    {
        if (Group != 0 && value) return; // a radio button is switched off by another
        Value = !value;
    }
}
