using Duskblade.Engine.Math;

namespace Duskblade.Engine.Ui;

/// <summary>How a sprite shows a part of itself.</summary>
public enum UiFillMethod
{
    /// <summary>From the left edge (or the right with <see cref="UISprite.FillInvert"/>).</summary>
    Horizontal,

    /// <summary>From the bottom edge (or the top with <see cref="UISprite.FillInvert"/>).</summary>
    Vertical,

    /// <summary>A pie starting at the top and going clockwise (cooldowns).</summary>
    Radial360,
}

/// <summary>
/// A named sprite, or a solid rectangle of its colour when <see cref="Sprite"/> is null. With
/// <see cref="FillAmount"/> below 1 only a part is drawn, as <see cref="FillMethod"/> says.
/// </summary>
public class UISprite : UiWidget
{
    private float fill = 1f;

    public string? Sprite { get; set; }

    /// <summary>0..1; values outside are clamped (and NaN reads as 0).</summary>
    public float FillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    public UiFillMethod FillMethod { get; set; } = UiFillMethod.Horizontal;

    /// <summary>Fill a bar from the opposite edge (right or top).</summary>
    public bool FillInvert { get; set; }

    protected internal override void AddDrawItems(List<UiDrawItem> into)
    {
        if (fill <= 0f) return;
        var r = DrawRect;
        var kind = Sprite == null ? UiDrawKind.Rect : UiDrawKind.Sprite;
        if (fill < 1f)
        {
            switch (FillMethod)
            {
                case UiFillMethod.Radial360:
                    into.Add(new UiDrawItem(UiDrawKind.RadialFill, r.X, r.Y, r.Width, r.Height, DrawColor, DrawRotation,
                        null, 0, UiTextAlign.Center, Sprite, fill, Depth, DrawClip));
                    return;
                case UiFillMethod.Horizontal:
                    float w = r.Width * fill;
                    r = FillInvert ? r with { X = r.Right - w, Width = w } : r with { Width = w };
                    break;
                case UiFillMethod.Vertical:
                    float h = r.Height * fill;
                    r = FillInvert ? r with { Height = h } : r with { Y = r.Bottom - h, Height = h };
                    break;
            }
        }
        into.Add(new UiDrawItem(kind, r.X, r.Y, r.Width, r.Height, DrawColor, DrawRotation,
            null, 0, UiTextAlign.Center, Sprite, fill, Depth, DrawClip));
    }
}

/// <summary>A picture (a whole texture, such as an item icon or a portrait) drawn like a sprite.</summary>
public class UIPicture : UISprite
{
    public string? Texture { get => Sprite; set => Sprite = value; }
}
