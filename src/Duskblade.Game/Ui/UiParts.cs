/*
 * Builds labels, buttons and sliders in code, each on a new object under the caller's parent.
 * Position and size go to the widget on that object, while child objects carry a button's caption
 * or a slider's fill and thumb. The methods keep no state between calls and attach no handlers, so
 * callers wire behaviour through the returned components. Depths are fixed here: 1 for
 * backgrounds, 2 for text and fill, 3 for the thumb.
 */
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Ui;

/// <summary>Small widgets the settings, prompt and credits windows are made of: labels, buttons and sliders placed from the parent's centre.</summary>
public static class UiParts
{
    public static readonly Rgba ButtonColor = new(0.55f, 0.38f, 0.16f);
    public static readonly Rgba TrackColor = new(0.25f, 0.22f, 0.3f);
    public static readonly Rgba FillColor = new(0.95f, 0.72f, 0.3f);

    public static UILabel Label(World world, SceneObject parent, string name, string text, Vector2 position, Vector2 size,
        float fontSize = 24, UiTextAlign align = UiTextAlign.Left) =>
        world.CreateObject(name, parent).AddComponent<UILabel>(l =>
        {
            l.Position = position;
            l.Size = size;
            l.FontSize = fontSize;
            l.Alignment = align;
            l.Depth = 2;
            l.Text = text;
        });

    /// <summary>A coloured button with a caption (the label is the button object's first child).</summary>
    public static (UIButton Button, UILabel Caption) Button(World world, SceneObject parent, string name, string text,
        Vector2 position, Vector2 size, Rgba? color = null, float fontSize = 24)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<UISprite>(s =>
        {
            s.Position = position;
            s.Size = size;
            // The default is applied here because a C# optional parameter needs a compile-time
            // constant, which a constructed colour is not; null therefore means ButtonColor.
            s.Color = color ?? ButtonColor;
            s.Depth = 1;
        });
        var button = o.AddComponent<UIButton>();
        // Returned beside the button so callers can change the text later without searching the
        // children.
        var caption = world.CreateObject("Label", o).AddComponent<UILabel>(l =>
        {
            l.Stretch();
            l.FontSize = fontSize;
            l.Depth = 2;
            l.Text = text;
        });
        return (button, caption);
    }

    /// <summary>A horizontal slider: a track, its fill and a thumb.</summary>
    public static UISlider Slider(World world, SceneObject parent, string name, Vector2 position, float width)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<UISprite>(s =>
        {
            s.Position = position;
            s.Size = new Vector2(width, 18);
            s.Color = TrackColor;
            s.Depth = 1;
        });
        // Only the colour and depth are set apart from the stretch; the fill takes no size from
        // the width argument.
        var fill = world.CreateObject("Fill", o).AddComponent<UISprite>(s =>
        {
            s.Stretch();
            s.Color = FillColor;
            s.Depth = 2;
        });
        var thumb = world.CreateObject("Thumb", o).AddComponent<UISprite>(s =>
        {
            s.Size = new Vector2(16, 34);
            s.Color = new Rgba(1f, 0.95f, 0.85f);
            s.Depth = 3;
        });
        // Added last because the slider needs references to both finished child sprites. No value
        // is set here, so the caller supplies the starting position.
        return o.AddComponent<UISlider>(s =>
        {
            s.Foreground = fill;
            s.Thumb = thumb;
        });
    }
}
