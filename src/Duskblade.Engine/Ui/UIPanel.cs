using System.Numerics;
using Duskblade.Engine.Math;

namespace Duskblade.Engine.Ui;

/// <summary>
/// A group of widgets sharing one alpha and one drawing depth. Every widget below the panel (up
/// to the next panel down) is drawn at the panel's depth; alphas multiply through nested panels.
/// A panel at alpha 0 is invisible and nothing in it can be pressed. With <see cref="Clipping"/>
/// the panel's rectangle cuts off drawing and presses of what it holds (scroll views).
/// By default a panel stretches over its parent.
/// </summary>
public class UIPanel : UIRect
{
    private float alpha = 1f;

    public UIPanel()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
    }

    public float Alpha { get => alpha; set => alpha = MathUtil.Clamp01(float.IsFinite(value) ? value : 0f); }

    /// <summary>Drawing depth of everything in the panel; higher panels are drawn over lower ones.</summary>
    public int Depth { get; set; }

    public bool Clipping { get; set; }

    /// <summary>The widgets whose nearest panel is this one, active or not, in hierarchy order.</summary>
    public List<UiWidget> GetWidgets()
    {
        var all = Owner.GetComponentsInChildren<UiWidget>(includeInactive: true);
        all.RemoveAll(w => w.Panel != this);
        return all;
    }

    protected internal override void OnEnable() => UiSystem.For(World).RegisterPanel(this);
    protected internal override void OnDisable() => UiSystem.For(World).UnregisterPanel(this);
}
