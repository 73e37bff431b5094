using Duskblade.Engine.Math;

namespace Duskblade.Engine.Ui;

/// <summary>What the host draws for one item of the UI draw list.</summary>
public enum UiDrawKind
{
    /// <summary>A solid rectangle in <see cref="UiDrawItem.Color"/>.</summary>
    Rect,

    /// <summary>The named sprite stretched over the rectangle, tinted by the colour.</summary>
    Sprite,

    /// <summary>
    /// A pie of the rectangle (the sprite when named, else solid colour): <see cref="UiDrawItem.Fill"/>
    /// of a full turn, starting at the top (12 o'clock) and sweeping clockwise on screen.
    /// </summary>
    RadialFill,

    /// <summary><see cref="UiDrawItem.Text"/> laid out inside the rectangle.</summary>
    Text,
}

/// <summary>Horizontal placement of a label's text in its rectangle; text is centred vertically.</summary>
public enum UiTextAlign { Left, Center, Right }

/// <summary>
/// A rectangle in reference pixels (origin top-left, Y down). Drawing outside it is cut off;
/// pointer presses outside it do not reach what it clips.
/// </summary>
public readonly record struct ClipRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;

    public bool Contains(float px, float py) => px >= X && px <= Right && py >= Y && py <= Bottom;

    public ClipRect Intersect(ClipRect other)
    {
        float x0 = MathF.Max(X, other.X), y0 = MathF.Max(Y, other.Y);
        float x1 = MathF.Min(Right, other.Right), y1 = MathF.Min(Bottom, other.Bottom);
        return new ClipRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>
/// One thing to draw, in drawing order (back to front) as <see cref="UiSystem.CollectDrawList"/>
/// gives them. Coordinates and sizes are reference pixels (origin top-left, Y down; multiply by
/// <see cref="UiSystem.Scale"/> or use <see cref="UiSystem.ReferenceToScreen"/> for window pixels).
/// <see cref="Rotation"/> is in degrees, clockwise on screen, about the rectangle's centre.
/// <see cref="Color"/> already carries the alpha inherited from the panels. <see cref="FontSize"/>
/// is in reference pixels. <see cref="Text"/> is wrapped at <see cref="Width"/> when the label
/// asks for wrapping (<see cref="Fill"/> is 1 then) and kept on one line otherwise (Fill 0).
/// <see cref="Depth"/> is the widget's own depth, for information: the list is already ordered.
/// <see cref="Text"/> may read a label's own buffer: draw the list before the next frame changes it
/// (<c>Text.ToString()</c> gives a string that keeps).
/// </summary>
public readonly record struct UiDrawItem(
    UiDrawKind Kind,
    float X,
    float Y,
    float Width,
    float Height,
    Rgba Color,
    float Rotation,
    ReadOnlyMemory<char> Text,
    float FontSize,
    UiTextAlign Align,
    string? Sprite,
    float Fill,
    int Depth,
    ClipRect? Clip);
