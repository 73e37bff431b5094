using System.Numerics;
using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Ui;

/// <summary>A rectangle in reference pixels, origin top-left, Y down.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;
    public ClipRect ToClip() => new(X, Y, Width, Height);
}

/// <summary>The nine places a rectangle can be pinned to in its parent, plus stretching over all of it.</summary>
public enum UiAnchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight, Stretch }

/// <summary>
/// Placement of a piece of UI inside its parent's rectangle (the nearest ancestor object with a
/// <see cref="UIRect"/>, else the whole screen in reference pixels).
///
/// Coordinates are reference pixels with the origin at the top-left and Y pointing down; anchors
/// and pivots are fractions of a rectangle (0,0 top-left, 1,1 bottom-right). The anchor points
/// <see cref="AnchorMin"/> and <see cref="AnchorMax"/> mark a span of the parent; the rectangle is
/// that span grown by <see cref="Size"/>, and its <see cref="Pivot"/> sits <see cref="Position"/>
/// away from the pivot's place inside the span. With both anchors at one point, <see cref="Size"/>
/// is simply the size. <see cref="Scale"/> grows the rectangle about its pivot and carries to the
/// children; <see cref="Rotation"/> only turns what is drawn (layout and hit areas stay upright).
/// </summary>
public abstract class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public new Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);
    public new float Rotation { get; set; }
    public Vector2 Scale { get; set; } = Vector2.One;

    public float Width { get => Size.X; set => Size = Size with { X = value }; }
    public float Height { get => Size.Y; set => Size = Size with { Y = value }; }

    /// <summary>Pins the rectangle to one of the nine places (or stretches it); the pivot follows unless told not to.</summary>
    public void SetAnchor(UiAnchor anchor, bool movePivot = true)
    {
        if (anchor == UiAnchor.Stretch)
        {
            AnchorMin = Vector2.Zero;
            AnchorMax = Vector2.One;
            if (movePivot) Pivot = new Vector2(0.5f, 0.5f);
            return;
        }
        int i = (int)anchor;
        var p = new Vector2(i % 3 * 0.5f, i / 3 * 0.5f);
        AnchorMin = p;
        AnchorMax = p;
        if (movePivot) Pivot = p;
    }

    /// <summary>Stretches over the parent, inset by the given margins (left, top, right, bottom).</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Size = new Vector2(-(left + right), -(top + bottom));
        Position = new Vector2((left - right) / 2f, (top - bottom) / 2f);
    }

    /// <summary>The rectangle in reference pixels, from the current layout.</summary>
    public RectF Rect => ComputeRect(out _);

    /// <summary>Scale carried down from the ancestors times the own scale.</summary>
    internal RectF ComputeRect(out Vector2 totalScale)
    {
        RectF parentRect;
        Vector2 parentScale;
        var parentUi = ParentRect();
        if (parentUi != null) parentRect = parentUi.ComputeRect(out parentScale);
        else
        {
            var size = UiSystem.For(World).ReferenceSize;
            parentRect = new RectF(0, 0, size.X, size.Y);
            parentScale = Vector2.One;
        }

        float ax0 = parentRect.X + AnchorMin.X * parentRect.Width;
        float ay0 = parentRect.Y + AnchorMin.Y * parentRect.Height;
        float ax1 = parentRect.X + AnchorMax.X * parentRect.Width;
        float ay1 = parentRect.Y + AnchorMax.Y * parentRect.Height;
        float w = (ax1 - ax0) + Size.X * parentScale.X;
        float h = (ay1 - ay0) + Size.Y * parentScale.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + Position.X * parentScale.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + Position.Y * parentScale.Y;
        w *= Scale.X;
        h *= Scale.Y;
        totalScale = parentScale * Scale;
        return new RectF(px - Pivot.X * w, py - Pivot.Y * h, w, h);
    }

    /// <summary>The nearest enabled <see cref="UIRect"/> on an ancestor object, or null.</summary>
    internal UIRect? ParentRect()
    {
        for (var o = Owner.Parent; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UIRect r && !r.IsDestroyed && r.Enabled) return r;
        }
        return null;
    }

    /// <summary>Drawing rotation: the own rotation plus every ancestor's.</summary>
    internal float TotalRotation()
    {
        float r = Rotation;
        for (var o = Owner.Parent; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UIRect u && !u.IsDestroyed && u.Enabled) { r += u.Rotation; break; }
        }
        return r;
    }
}
