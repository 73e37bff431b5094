using System.Numerics;
using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Ui;

/// <summary>
/// The UI of a world: scaling of the reference layout to the window, hit testing of the pointer,
/// and the draw list the host paints each frame.
///
/// Pointer input is read from <see cref="World.Input"/> at the start of each frame, before any
/// component updates: a press goes to the topmost pressable widget under the pointer (highest
/// panel depth, then widget depth, then the later created), and is delivered to the
/// <see cref="IUiPointerHandler"/> components of that widget's object, or of its nearest ancestor
/// that has any. A release over the same target is a click. A widget is pressable when it is
/// active and enabled, has <see cref="UiWidget.RaycastTarget"/>, lies inside the clipping of its
/// panels and no panel above it has alpha 0. A press on no widget starts a free drag
/// (<see cref="FreeDrag"/>), which the camera uses.
/// </summary>
public sealed class UiSystem : WorldSystem
{
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    private readonly List<UiWidget> widgets = new();
    private readonly List<UiWidget> ordered = new();
    private readonly List<UIPanel> panels = new();
    private readonly List<UiRoot> roots = new();
    private Localization? localization;

    private bool pressActive;
    private bool freeDragActive;
    private SceneObject? pressTarget;
    private UiWidget? pressWidget;
    private IUiScrollHandler? scrollTarget;
    private SceneObject? hoverTarget;
    private Vector2 lastPointer;
    private float dragDistance;

    private static readonly Comparison<UiWidget> DrawOrder = (a, b) =>
    {
        int c = a.panelDepth.CompareTo(b.panelDepth);
        if (c != 0) return c;
        c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : a.serial.CompareTo(b.serial);
    };

    public static UiSystem For(World world) => world.GetOrAddSystem<UiSystem>();

    // ================================================================ scaling

    public UiScaleMode ScaleMode
    {
        get
        {
            foreach (var r in roots)
                if (r.IsActiveAndEnabled) return r.ScaleMode;
            return DefaultScaleMode;
        }
    }

    /// <summary>Used when no <see cref="UiRoot"/> is enabled.</summary>
    public UiScaleMode DefaultScaleMode { get; set; } = UiScaleMode.Expand;

    public Vector2 ScreenSize
    {
        get
        {
            var s = World.Input.ScreenSize;
            return new Vector2(MathF.Max(1, s.X), MathF.Max(1, s.Y));
        }
    }

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale
    {
        get
        {
            var s = ScreenSize;
            return ScaleMode == UiScaleMode.MatchHeight
                ? s.Y / ReferenceResolution.Y
                : MathF.Min(s.X / ReferenceResolution.X, s.Y / ReferenceResolution.Y);
        }
    }

    /// <summary>The window's size in reference pixels (1280×720 for a 16:9 window).</summary>
    public Vector2 ReferenceSize => ScreenSize / Scale;

    public Vector2 ReferenceToScreen(Vector2 reference) => reference * Scale;
    public Vector2 ScreenToReference(Vector2 screen) => screen / Scale;

    // ================================================================ localisation

    /// <summary>The text table, loaded from the data folder's strings.en.json on first use.</summary>
    public Localization Localization
    {
        get => localization ??= Localization.Load(Path.Combine(World.DataDirectory, Localization.DefaultFileName));
        set => localization = value;
    }

    // ================================================================ registry

    internal void Register(UiWidget w)
    {
        if (w.registryIndex >= 0) return;
        w.registryIndex = widgets.Count;
        widgets.Add(w);
    }

    internal void Unregister(UiWidget w)
    {
        int i = w.registryIndex;
        if (i < 0) return;
        int last = widgets.Count - 1;
        widgets[i] = widgets[last];
        widgets[i].registryIndex = i;
        widgets.RemoveAt(last);
        w.registryIndex = -1;
    }

    internal void RegisterPanel(UIPanel p) { if (!panels.Contains(p)) panels.Add(p); }
    internal void UnregisterPanel(UIPanel p) => panels.Remove(p);
    internal void RegisterRoot(UiRoot r) { if (!roots.Contains(r)) roots.Add(r); }
    internal void UnregisterRoot(UiRoot r) => roots.Remove(r);

    /// <summary>Active, enabled panels.</summary>
    public IReadOnlyList<UIPanel> Panels => panels;

    /// <summary>
    /// Puts every panel of <paramref name="obj"/> (its own and its descendants', or the nearest
    /// one above it when it holds none) in front of all other panels and of the widgets that are
    /// in no panel, keeping their order among themselves.
    /// </summary>
    public void BringToFront(SceneObject obj)
    {
        var mine = obj.GetComponentsInChildren<UIPanel>(includeInactive: true);
        if (mine.Count == 0)
        {
            var up = obj.GetComponentInParent<UIPanel>(includeInactive: true);
            if (up == null) return;
            mine.Add(up);
        }
        // Widgets outside any panel are drawn at depth 0, so the front is at least 1.
        int maxOther = 0;
        foreach (var p in panels)
            if (!mine.Contains(p)) maxOther = System.Math.Max(maxOther, p.Depth);
        int minMine = int.MaxValue;
        foreach (var p in mine) minMine = System.Math.Min(minMine, p.Depth);
        if (minMine > maxOther) return;
        int shift = maxOther + 1 - minMine;
        foreach (var p in mine) p.Depth += shift;
    }

    // ================================================================ layout

    /// <summary>Alpha product, depth of the nearest panel, and clipping of the panels above a widget.</summary>
    internal static void ComputePanelChain(UiWidget w, out float alpha, out int depth, out ClipRect? clip)
    {
        alpha = 1f;
        depth = 0;
        clip = null;
        bool first = true;
        for (var o = w.Owner; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not UIPanel p || p.IsDestroyed || !p.Enabled) continue;
                alpha *= p.Alpha;
                if (first) { depth = p.Depth; first = false; }
                if (p.Clipping)
                {
                    var r = p.Rect.ToClip();
                    clip = clip.HasValue ? clip.Value.Intersect(r) : r;
                }
                break;
            }
        }
    }

    /// <summary>Lays out every live widget and sorts them into drawing order.</summary>
    private void Prepare()
    {
        ordered.Clear();
        for (int i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            if (w.IsDestroyed || !w.IsActiveAndEnabled) continue;
            ComputePanelChain(w, out w.panelAlpha, out w.panelDepth, out w.layoutClip);
            w.layoutRect = w.ComputeRect(out _);
            w.layoutRotation = w.TotalRotation();
            ordered.Add(w);
        }
        ordered.Sort(DrawOrder);
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with what to draw this frame, back to front.
    /// Widgets whose final alpha is 0 are left out.
    /// </summary>
    public void CollectDrawList(List<UiDrawItem> into)
    {
        into.Clear();
        Prepare();
        for (int i = 0; i < ordered.Count; i++)
        {
            var w = ordered[i];
            if (w.panelAlpha * w.Color.A <= 0f) continue;
            w.AddDrawItems(into);
        }
    }

    // ================================================================ hit testing

    /// <summary>The topmost pressable widget at a point in reference pixels, or null.</summary>
    public UiWidget? HitTest(Vector2 point)
    {
        Prepare();
        return HitTestPrepared(point);
    }

    private UiWidget? HitTestPrepared(Vector2 point)
    {
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            var w = ordered[i];
            if (!w.RaycastTarget || w.panelAlpha <= 0f) continue;
            if (w.layoutClip is { } c && !c.Contains(point.X, point.Y)) continue;
            if (w.layoutRect.Contains(point)) return w;
        }
        return null;
    }

    /// <summary>True while the pointer is over a pressable widget or a press that began on one goes on.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>Pointer movement this frame, in reference pixels, of a drag that began on no widget.</summary>
    public Vector2 FreeDrag { get; private set; }

    /// <summary>Reference pixels one notch of the mouse wheel scrolls a list.</summary>
    public const float WheelStep = 90f;

    /// <summary>Movement (reference pixels) after which a press that scrolled a list is no longer a click.</summary>
    public float ClickDragThreshold { get; set; } = 10f;

    public override void BeginFrame()
    {
        FreeDrag = Vector2.Zero;
        var input = World.Input;
        var p = ScreenToReference(input.PointerPosition);
        Prepare();
        if (input.PointerPressed)
        {
            if (pressActive) Release(p);
            Press(p);
        }
        else if (pressActive) Move(p);
        if (input.PointerReleased && pressActive) Release(p);
        else if (pressActive && !input.PointerHeld && !input.PointerPressed) Release(p); // the host lost the release
        if (!pressActive) SetHover(Target(HitTestPrepared(p)));
        if (input.ScrollWheel != 0f && HitTestPrepared(p) is { } under) ScrollTarget(under)?.OnUiWheel(input.ScrollWheel);
        PointerOverUi = (pressActive && !freeDragActive) || HitTestPrepared(p) != null;
    }

    /// <summary>
    /// Presses and releases at a point in reference pixels at once, as a tap would; returns the
    /// object that received the click, or null.
    /// </summary>
    public SceneObject? Click(Vector2 referencePoint)
    {
        Prepare();
        if (pressActive) Release(lastPointer);
        Press(referencePoint);
        var target = pressTarget;
        bool clicked = Release(referencePoint);
        return clicked ? target : null;
    }

    private static SceneObject? Target(UiWidget? hit)
    {
        for (var o = hit?.Owner; o != null; o = o.Parent)
            if (HasHandler(o)) return o;
        return null;
    }

    private static bool HasHandler(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IUiPointerHandler && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    private static IUiScrollHandler? ScrollTarget(UiWidget hit)
    {
        for (var o = hit.Owner; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IUiScrollHandler s && comps[i].IsActiveAndEnabled) return s;
        }
        return null;
    }

    private void Press(Vector2 p)
    {
        pressActive = true;
        lastPointer = p;
        dragDistance = 0;
        var hit = HitTestPrepared(p);
        if (hit == null)
        {
            freeDragActive = true;
            pressTarget = null;
            pressWidget = null;
            scrollTarget = null;
            return;
        }
        freeDragActive = false;
        pressWidget = hit;
        pressTarget = Target(hit);
        scrollTarget = ScrollTarget(hit);
        SetHover(pressTarget);
        hit.NotifyPress(true);
        if (pressTarget != null) Deliver(pressTarget, h => h.OnUiPress(true, p));
    }

    private void Move(Vector2 p)
    {
        var delta = p - lastPointer;
        if (delta == Vector2.Zero) return;
        lastPointer = p;
        dragDistance += delta.Length();
        if (freeDragActive)
        {
            FreeDrag += delta;
            return;
        }
        if (pressTarget != null && !pressTarget.IsDestroyed) Deliver(pressTarget, h => h.OnUiDrag(delta, p));
        scrollTarget?.OnUiScroll(delta);
    }

    /// <summary>Ends the press; true when it was a click on its target.</summary>
    private bool Release(Vector2 p)
    {
        Move(p);
        var target = pressTarget;
        var widget = pressWidget;
        bool scrolled = scrollTarget != null && dragDistance > ClickDragThreshold;
        pressActive = false;
        freeDragActive = false;
        pressTarget = null;
        pressWidget = null;
        scrollTarget = null;
        if (widget != null && !widget.IsDestroyed) widget.NotifyPress(false);
        if (target == null || target.IsDestroyed) return false;
        Deliver(target, h => h.OnUiPress(false, p));
        if (scrolled) return false;
        Prepare();
        if (Target(HitTestPrepared(p)) != target) return false;
        Deliver(target, static h => h.OnUiClick());
        return true;
    }

    private void SetHover(SceneObject? target)
    {
        if (target == hoverTarget) return;
        var old = hoverTarget;
        hoverTarget = target;
        if (old != null && !old.IsDestroyed) Deliver(old, static h => h.OnUiHover(false));
        if (target != null) Deliver(target, static h => h.OnUiHover(true));
    }

    private static void Deliver(SceneObject target, Action<IUiPointerHandler> call)
    {
        var comps = target.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
            if (comps[i] is IUiPointerHandler h && comps[i].IsActiveAndEnabled) call(h);
    }

    public override void SceneUnloaded()
    {
        pressActive = false;
        freeDragActive = false;
        pressTarget = null;
        pressWidget = null;
        scrollTarget = null;
        hoverTarget = null;
    }
}
