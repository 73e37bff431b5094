using System.Numerics;
using Duskblade.Engine.Input;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Ui;

/// <summary>
/// Lets the keyboard and a gamepad reach every button and toggle of a screen: the arrows (the
/// pad, a flick of the stick) move a highlight to the nearest pressable thing in that direction,
/// and the confirm key (Enter, Space, A) presses it. It works on the window in front: a
/// confirmation or a not-enough window opened over the screen takes the highlight until it
/// closes. A highlighted card inside a scrolled list is scrolled into view. The highlight shows
/// only while the player uses keys or a gamepad.
/// </summary>
public sealed class KeyboardFocus : Component
{
    /// <summary>The screen this focus serves; it does nothing while the screen is closed.</summary>
    public UIWindow? screen;
    /// <summary>The frame drawn around the highlighted thing (on an object with its own panel).</summary>
    public UISprite? highlight;

    private Component? focused;
    private UIWindow? focusedIn;
    private Component? resume;

    /// <summary>The button or toggle the keys act on now; null before the first key.</summary>
    public Component? Focused => focused;

    /// <summary>Puts the highlight on a button or toggle (a screen opening at a chosen one).</summary>
    public void FocusOn(Component? target)
    {
        focused = target;
        focusedIn = target?.GetComponentInParent<UIWindow>(includeInactive: true);
    }

    protected override void Update()
    {
        var input = World.Input;
        if (screen == null || !screen.IsOpen)
        {
            focused = null;
            focusedIn = null;
            return;
        }
        // The windows and buttons are looked at only when a key asks, so an open screen costs nothing per frame.
        if (input.Navigate == Vector2.Zero && !input.SubmitPressed) return;
        var scope = Scope()!;
        if (scope != focusedIn)
        {
            // A question opening in front starts afresh in it; back on the screen, the keys
            // go on from where they were before it opened.
            if (focusedIn == screen) resume = focused;
            if (focusedIn != null) focused = scope == screen ? resume : null;
            focusedIn = scope;
        }
        var items = Pressables(scope);
        if (focused != null && !items.Contains(focused)) focused = null;
        if (input.Navigate != Vector2.Zero)
        {
            focused = focused == null ? First(items) : Step(items, focused, new Vector2(input.Navigate.X, -input.Navigate.Y)) ?? focused;
            ScrollIntoView(focused);
        }
        else if (focused == null) focused = First(items);
        else Press(focused);
    }

    protected override void LateUpdate()
    {
        if (highlight == null) return;
        bool show = focused != null && !focused.IsDestroyed && focused.IsActiveAndEnabled && World.Input.LastDevice != InputDevice.Pointer
                    && screen is { IsOpen: true } && InFront(focused);
        if (highlight.Owner.ActiveSelf != show) highlight.Owner.SetActive(show);
        if (!show) return;
        var r = RectOf(focused!);
        highlight.SetAnchor(UiAnchor.TopLeft);
        highlight.Position = new Vector2(r.X - 6, r.Y - 6);
        highlight.Size = new Vector2(r.Width + 12, r.Height + 12);
        UiSystem.For(World).BringToFront(highlight.Owner);
    }

    /// <summary>Whether the highlighted thing belongs to the window in front (a question opened by the mouse hides it).</summary>
    private bool InFront(Component c)
    {
        var scope = focusedIn;
        if (scope == null) return false;
        var holder = scope.contentHolder ?? scope.Owner;
        if (!holder.ActiveInHierarchy || !scope.IsOpen) return false;
        for (var o = c.Owner; o != null; o = o.Parent)
            if (o == holder) return true;
        return false;
    }

    /// <summary>The open window the keys act in: the focused one over the screen, else the screen.</summary>
    private UIWindow? Scope()
    {
        if (screen == null || !screen.IsOpen) return null;
        UIWindow? best = null;
        int bestDepth = int.MinValue;
        foreach (var w in UIWindow.GetWindows(World))
        {
            if (!w.IsOpen || w == screen || w.contentHolder is not { ActiveInHierarchy: true }) continue;
            int depth = w.panel?.Depth ?? 0;
            if (depth > bestDepth && (w.panel?.Depth ?? 0) >= (screen.panel?.Depth ?? 0)) { best = w; bestDepth = depth; }
        }
        return best ?? screen;
    }

    private static List<Component> Pressables(UIWindow window)
    {
        var list = new List<Component>();
        var root = window.contentHolder ?? window.Owner;
        foreach (var b in root.GetComponentsInChildren<UIButton>())
            if (b.IsActiveAndEnabled && b.IsEnabled) list.Add(b);
        foreach (var t in root.GetComponentsInChildren<UIToggle>())
            if (t.IsActiveAndEnabled) list.Add(t);
        return list;
    }

    private static RectF RectOf(Component c) => c.GetComponent<UiWidget>()?.Rect ?? default;

    private static Component? First(List<Component> items) =>
        items.OrderBy(c => RectOf(c).Y).ThenBy(c => RectOf(c).X).FirstOrDefault();

    /// <summary>The nearest thing whose centre lies in the direction (screen axes, Y down), the cross distance counting thrice.</summary>
    private static Component? Step(List<Component> items, Component from, Vector2 dir)
    {
        var a = RectOf(from).Center;
        Component? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in items)
        {
            if (c == from) continue;
            var d = RectOf(c).Center - a;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            float score = along + 3f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    private static void ScrollIntoView(Component? c)
    {
        if (c == null) return;
        var view = c.GetComponentInParent<UIScrollView>();
        if (view?.Content == null) return;
        // The whole card the button sits on comes into view, not just the button.
        var item = c.Owner;
        while (item.Parent != null && item.Parent != view.Content.Owner) item = item.Parent;
        var rect = item.Parent == view.Content.Owner ? item.GetComponent<UiWidget>()?.Rect ?? RectOf(c) : RectOf(c);
        view.ScrollIntoView(rect);
    }

    private static void Press(Component c)
    {
        switch (c)
        {
            case UIButton b: b.Press(); break;
            case UIToggle t when !(t.Group != 0 && t.Value): t.Value = !t.Value; break;
        }
    }
}
