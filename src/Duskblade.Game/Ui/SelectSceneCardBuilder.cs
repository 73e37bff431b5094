/*
 * Turns a FixedSceneCard record into a clickable card under a given parent. Build lays out the
 * frame, icon and texts as plain widgets, then adds a SelectScene to the same object and gives it
 * the parts it works with: the price object, the fade tween, the two windows and the scene name. A
 * click on the button goes straight to that component's OnClickItem, so the builder holds no state
 * once it returns.
 */
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Locations;

namespace Duskblade.Game.Ui;

/// <summary>What a fixed-scene card shows and where it leads.</summary>
public sealed record FixedSceneCard(string Name, string Title, string Description, int Cost, string Scene, string Icon)
{
    /// <summary>A localisation key for the description, in place of <see cref="Description"/>.</summary>
    public string? DescriptionKey { get; init; }
}

/// <summary>
/// Builds a <see cref="SelectScene"/> card: a pressable frame with an icon, a title, a
/// description and (for a priced card) the price with a coin. The golden room and the boss
/// arenas use the same card.
/// </summary>
public static class SelectSceneCardBuilder
{
    public static readonly Vector2 CardSize = new(280, 110);
    private static readonly Rgba Gold = new(1f, 0.84f, 0.3f);

    public static SelectScene Build(World world, SceneObject parent, FixedSceneCard card, Vector2 position, UiAnchor anchor,
        WindowBuyLocation? windowBuy, WindowSelectLocation? windowSelect)
    {
        using var _ = world.BeginBuild();
        var o = world.CreateObject("Card " + card.Name, parent);
        var frame = o.AddComponent<UISprite>(s =>
        {
            s.SetAnchor(anchor);
            s.Position = position;
            s.Size = CardSize;
            s.Color = new Rgba(0.22f, 0.16f, 0.28f, 0.95f);
            s.Sprite = "panel";
            s.RaycastTarget = true;
            s.Depth = 1;
        });
        var button = o.AddComponent<UIButton>();
        var fade = o.AddComponent<TweenAlpha>(t => { t.From = 0.75f; t.To = 1f; t.Duration = 0.3f; t.Enabled = false; });
        // The tween is disabled and does not run by itself, so its start is applied by hand: the
        // card first shows at alpha 0.75 instead of full.
        fade.Sample(0f);
        world.CreateObject("Icon", o).AddComponent<UISprite>(s =>
        {
            s.SetAnchor(UiAnchor.Left);
            s.Position = new Vector2(14, 0);
            s.Size = new Vector2(72, 72);
            s.Sprite = card.Icon;
            s.Color = Gold;
            s.Depth = 2;
        });
        world.CreateObject("Title", o).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.TopLeft);
            // The text column starts at 98, 12 past the icon's right edge (14 + 72 = 86). The
            // title ends at 10 + 36 = 46, where the description begins, so a taller title means
            // moving the description too.
            l.Position = new Vector2(98, 10);
            l.Size = new Vector2(190, 36);
            l.FontSize = 28;
            l.Alignment = UiTextAlign.Left;
            l.Color = Gold;
            l.Depth = 2;
            l.Text = card.Title;
        });
        var description = world.CreateObject("Description", o).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.TopLeft);
            l.Position = new Vector2(98, 46);
            l.Size = new Vector2(190, 28);
            l.FontSize = 20;
            l.Alignment = UiTextAlign.Left;
            l.Depth = 2;
            l.Text = card.Description;
        });
        var price = world.CreateObject("Price", o);
        price.AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.BottomLeft);
            l.Position = new Vector2(98, -8);
            l.Size = new Vector2(150, 30);
            l.FontSize = 24;
            l.Alignment = UiTextAlign.Left;
            l.Color = Gold;
            l.Depth = 2;
        });
        world.CreateObject("Coin", price).AddComponent<UISprite>(s =>
        {
            s.SetAnchor(UiAnchor.Right);
            s.Position = new Vector2(8, 0);
            s.Size = new Vector2(26, 26);
            s.Sprite = "icon_coin";
            s.Color = Gold;
            s.Depth = 3;
        });
        // Hidden only after its label and coin are built; the coin is a child, so one switch on
        // this object covers both. No text is set on the label here: the cost goes to SelectScene
        // as a number, together with this object.
        price.SetActive(false);
        var select = o.AddComponent<SelectScene>(c =>
        {
            c.localizeKey = card.DescriptionKey ?? "";
            c.cost = card.Cost;
            // Handed over only when the card has a key. Without one the component gets no
            // description label, and the plain Description written above stays as the card's text.
            c.mainDescriptionLabel = card.DescriptionKey != null ? description : null;
            c.costBuyObject = price;
            c.tweenAlpha = fade;
            c.windowBuy = windowBuy;
            c.windowSelect = windowSelect;
            c.sceneName = card.Scene;
        });
        // The button sits on the card's root and the frame is its target, the one sprite here that
        // is made a raycast target explicitly.
        button.Target = frame;
        button.OnClick.AddSceneListener(select.OnClickItem);
        return select;
    }
}
