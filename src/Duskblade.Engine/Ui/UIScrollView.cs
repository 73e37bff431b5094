using System.Numerics;
using Duskblade.Engine.Math;

namespace Duskblade.Engine.Ui;

/// <summary>
/// A clipped window onto a larger <see cref="Content"/> (a list of cards). Put it on an object
/// with a <see cref="UIPanel"/>; the panel is made clipping and its rectangle is the viewport
/// (give it a stretched pressable background child so drags on empty parts scroll too).
/// Drags that start on anything inside move the content (and a drag longer than the UI system's
/// click threshold is no click). The view owns the content's <see cref="UIRect.Position"/>: the
/// content is pinned top-left and moved by <see cref="ContentOffset"/>, which stays within the
/// content's overhang. A linked <see cref="ScrollBar"/> follows the view and moves it.
/// </summary>
public sealed class UIScrollView : Objects.Component, IUiScrollHandler
{
    private Vector2 offset;
    private UIScrollBar? scrollBar;
    private bool syncing;

    public UIRect? Content { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; }

    public UIScrollBar? ScrollBar
    {
        get => scrollBar;
        set
        {
            scrollBar?.OnChange.RemoveListener(OnBarChanged);
            scrollBar = value;
            scrollBar?.OnChange.AddListener(OnBarChanged);
            Sync();
        }
    }

    /// <summary>How far the content is scrolled, in reference pixels (right and down are positive).</summary>
    public Vector2 ContentOffset
    {
        get => offset;
        set
        {
            var max = MaxOffset;
            offset = new Vector2(Horizontal ? System.Math.Clamp(value.X, 0, max.X) : 0, Vertical ? System.Math.Clamp(value.Y, 0, max.Y) : 0);
            ApplyOffset();
            Sync();
        }
    }

    /// <summary>The content's size beyond the viewport (0 where it fits).</summary>
    public Vector2 MaxOffset
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var view = ViewRect;
            var c = Content.Rect;
            return new Vector2(MathF.Max(0, c.Width - view.Width), MathF.Max(0, c.Height - view.Height));
        }
    }

    /// <summary>Scroll position 0..1 along the scrolling direction.</summary>
    public float ScrollValue
    {
        get
        {
            var max = MaxOffset;
            return Horizontal ? (max.X > 0 ? offset.X / max.X : 0) : (max.Y > 0 ? offset.Y / max.Y : 0);
        }
        set
        {
            value = MathUtil.Clamp01(value);
            var max = MaxOffset;
            ContentOffset = Horizontal ? new Vector2(value * max.X, 0) : new Vector2(0, value * max.Y);
        }
    }

    private RectF ViewRect => GetComponent<UIPanel>()?.Rect ?? default;

    protected internal override void Awake()
    {
        var panel = GetComponent<UIPanel>();
        if (panel != null) panel.Clipping = true;
        if (Content != null)
        {
            Content.AnchorMin = Vector2.Zero;
            Content.AnchorMax = Vector2.Zero;
            Content.Pivot = Vector2.Zero;
        }
        ApplyOffset();
    }

    protected internal override void Start() => Sync();

    void IUiScrollHandler.OnUiScroll(Vector2 delta) => ContentOffset = offset - delta;

    /// <summary>Scrolls just far enough that <paramref name="rect"/> (reference pixels, as laid out now) lies inside the viewport.</summary>
    public void ScrollIntoView(RectF rect)
    {
        var view = ViewRect;
        var o = offset;
        if (Horizontal)
        {
            if (rect.X < view.X) o.X -= view.X - rect.X;
            else if (rect.Right > view.Right) o.X += rect.Right - view.Right;
        }
        if (Vertical)
        {
            if (rect.Y < view.Y) o.Y -= view.Y - rect.Y;
            else if (rect.Bottom > view.Bottom) o.Y += rect.Bottom - view.Bottom;
        }
        if (o != offset) ContentOffset = o;
    }

    private void ApplyOffset()
    {
        if (Content != null) Content.Position = -offset;
    }

    private void OnBarChanged(float v)
    {
        if (!syncing) ScrollValue = v;
    }

    private void Sync()
    {
        if (scrollBar == null || Content == null || Owner == null) return;
        syncing = true;
        try
        {
            var view = ViewRect;
            var c = Content.Rect;
            float size = Horizontal ? (c.Width > 0 ? view.Width / c.Width : 1) : (c.Height > 0 ? view.Height / c.Height : 1);
            scrollBar.BarSize = size;
            scrollBar.Value = ScrollValue;
        }
        finally { syncing = false; }
    }
}
