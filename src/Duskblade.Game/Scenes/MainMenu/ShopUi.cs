/*
 * Creates child objects under a given parent, adds one widget component to each and returns that
 * widget, so a caller can go on setting it up. Sprite, Picture and Label leave size and position
 * alone; Top or the caller supplies those. Button is built from Sprite and Label, while Fade adds
 * a tween to a widget that already exists. Nothing is kept here between calls beyond the shared
 * colours.
 */
using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Scenes.MainMenu;

/// <summary>Small pieces the shop's screens are made of: placed sprites, pictures and labels.</summary>
internal static class ShopUi
{
    public static readonly Rgba Gold = new(1f, 0.84f, 0.3f);
    public static readonly Rgba Crystal = new(0.55f, 0.85f, 1f);
    public static readonly Rgba Text = new(0.95f, 0.92f, 0.85f);
    public static readonly Rgba Dim = new(0.7f, 0.68f, 0.62f);
    public static readonly Rgba CardDark = new(0.16f, 0.14f, 0.2f, 0.96f);
    public static readonly Rgba CardOwned = new(0.24f, 0.2f, 0.3f, 0.98f);
    public static readonly Rgba ButtonColor = new(0.55f, 0.38f, 0.16f);

    /// <summary>A rectangle pinned top-centre of its parent, <paramref name="y"/> below the top.</summary>
    public static T Top<T>(T w, float y, Vector2 size, float x = 0) where T : UIRect
    {
        w.SetAnchor(UiAnchor.Top);
        w.Position = new Vector2(x, y);
        w.Size = size;
        return w;
    }

    public static UISprite Sprite(SceneObject parent, string name, string? sprite, Rgba color, int depth = 1)
    {
        // The parent also supplies the world, so the new object is created in the same world as
        // its parent.
        var s = parent.World.CreateObject(name, parent).AddComponent<UISprite>();
        s.Sprite = sprite;
        s.Color = color;
        s.Depth = depth;
        return s;
    }

    public static UIPicture Picture(SceneObject parent, string name, int depth = 2)
    {
        var p = parent.World.CreateObject(name, parent).AddComponent<UIPicture>();
        p.Depth = depth;
        return p;
    }

    public static UILabel Label(SceneObject parent, string name, float size, Rgba color, int depth = 3, UiTextAlign align = UiTextAlign.Center)
    {
        var l = parent.World.CreateObject(name, parent).AddComponent<UILabel>();
        l.FontSize = size;
        l.Color = color;
        l.Depth = depth;
        l.Alignment = align;
        return l;
    }

    /// <summary>A pressable button with a caption from the text table.</summary>
    public static UIButton Button(SceneObject parent, string name, string key, out UILabel caption, int depth = 2)
    {
        // The caption goes one depth above the button's face: with the default depth of 2 the face
        // is at 2 and the text at 3.
        var s = Sprite(parent, name, "panel", ButtonColor, depth);
        // The button component shares the face sprite's object, so moving or hiding that object
        // takes the caption child with it.
        var b = s.Owner.AddComponent<UIButton>();
        caption = Label(s.Owner, "Label", 24, Text, depth + 1);
        caption.Stretch();
        caption.Key = key;
        return b;
    }

    /// <summary>A fade of the widget between two alphas, at rest until played.</summary>
    public static TweenAlpha Fade(UiWidget target, float from, float to, float duration = 0.25f)
    {
        var t = target.Owner.AddComponent<TweenAlpha>();
        t.From = from;
        t.To = to;
        t.Duration = duration;
        // Disabled until a caller enables it; the alpha is set by hand below because a resting
        // tween cannot be relied on to apply its starting value.
        t.Enabled = false;
        target.Alpha = from;
        return t;
    }
}
