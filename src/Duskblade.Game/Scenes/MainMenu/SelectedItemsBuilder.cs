/*
 * Builds the column of worn-item rows for the main menu. Build makes a root widget tall enough for
 * the types in Order, then calls Row once per type and collects the SelectedItem components it
 * returns. Row creates the pictures, labels, stars and tweens first and adds the SelectedItem
 * last, handing it references to them. No item name, value or picture is filled in here; that is
 * left to the holder of those references.
 */
using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Economy;
using Duskblade.Game.Ui.Shop;

namespace Duskblade.Game.Scenes.MainMenu;

/// <summary>The main menu's column of worn items, for the menu to place.</summary>
public sealed class SelectedItemsParts
{
    /// <summary>The column (a plain widget 330 wide); move or re-anchor it to place the displays.</summary>
    public required UiWidget Root { get; init; }
    /// <summary>
    /// Displays follow SelectedItemsBuilder.Order, so the display at index 1 is the one for
    /// Order[1], the helmet.
    /// </summary>
    public required IReadOnlyList<SelectedItem> Displays { get; init; }
}

/// <summary>
/// Builds the displays of the worn sword, helmet, pet, suit and hair:
/// <code>
///  ┌────────────────────────────┐
///  │ [pic]  Iron Sword          │
///  │        Damage 18  ★★☆☆☆    │
///  └────────────────────────────┘
/// </code>
/// </summary>
public static class SelectedItemsBuilder
{
    /// <summary>
    /// The position in this list sets a row's place from the top and its index in Displays, and the
    /// count sets the column's height, so a type added here gets its row without other changes.
    /// </summary>
    public static readonly IReadOnlyList<ItemType> Order = [ItemType.Sword, ItemType.Helmet, ItemType.Pet, ItemType.Suit, ItemType.Hair];
    /// <summary>
    /// A row and its gap take 96 + 8 = 104, so the five rows start at 0, 104, 208, 312 and 416.
    /// </summary>
    public const float RowHeight = 96f, RowGap = 8f, Width = 330f;

    public static SelectedItemsParts Build(SceneObject parent)
    {
        var world = parent.World;
        // The build scope lasts until the method returns, so it covers the Row calls as well as
        // the root.
        using var build = world.BeginBuild();
        var rootObject = world.CreateObject("Selected Items", parent);
        var root = rootObject.AddComponent<UiWidget>(w =>
        {
            w.SetAnchor(UiAnchor.Left);
            w.Position = new Vector2(24, 0);
            // There is one gap fewer than there are rows: 5 * 104 - 8 = 512, which is where the
            // last row ends (416 + 96).
            w.Size = new Vector2(Width, Order.Count * (RowHeight + RowGap) - RowGap);
        });
        var displays = new List<SelectedItem>();
        var database = MyItemDatabase.Instance();
        for (int i = 0; i < Order.Count; i++) displays.Add(Row(rootObject, Order[i], i * (RowHeight + RowGap), database));
        return new SelectedItemsParts { Root = root, Displays = displays };
    }

    /// <summary>
    /// The y is the row's offset from the top of the column, already including the gaps above it.
    /// </summary>
    private static SelectedItem Row(SceneObject root, ItemType type, float y, MyItemDatabase database)
    {
        var world = root.World;
        var back = ShopUi.Sprite(root, "Selected " + type, "panel", ShopUi.CardDark, 1);
        back.SetAnchor(UiAnchor.TopLeft);
        back.Position = new Vector2(0, y);
        back.Size = new Vector2(Width, RowHeight);
        var row = back.Owner;
        // Added switched off, so the row keeps its dark colour until something enables the tween
        // through _tweenColor.
        var colour = row.AddComponent<TweenColor>(t =>
        {
            t.From = ShopUi.CardDark;
            t.To = ShopUi.CardOwned;
            t.Duration = 0.3f;
            t.Enabled = false;
        });

        var icon = ShopUi.Picture(row, "Icon");
        icon.SetAnchor(UiAnchor.Left);
        icon.Position = new Vector2(10, 0);
        icon.Size = new Vector2(76, 76);
        var iconFade = ShopUi.Fade(icon, 0.55f, 1f);

        var name = ShopUi.Label(row, "Name", 22, ShopUi.Text, 3, UiTextAlign.Left);
        name.SetAnchor(UiAnchor.TopLeft);
        name.Position = new Vector2(98, 10);
        name.Size = new Vector2(224, 30);
        var description = ShopUi.Label(row, "Property", 20, ShopUi.Dim, 3, UiTextAlign.Left);
        description.SetAnchor(UiAnchor.TopLeft);
        description.Position = new Vector2(98, 48);
        description.Size = new Vector2(90, 28);
        var value = ShopUi.Label(row, "Value", 22, ShopUi.Text, 3, UiTextAlign.Left);
        value.SetAnchor(UiAnchor.TopLeft);
        value.Position = new Vector2(176, 48);
        value.Size = new Vector2(60, 28);

        var stars = world.CreateObject("Stars", row);
        stars.AddComponent<UiWidget>(w =>
        {
            w.SetAnchor(UiAnchor.TopLeft);
            w.Position = new Vector2(236, 52);
            w.Size = new Vector2(90, 18);
        });
        var tweens = new List<TweenAlpha>();
        // The count is shared with the shop cards. Stars 16 wide stand 18 apart, so the fifth ends
        // at 4 * 18 + 16 = 88, inside the holder's 90; a higher StarCount needs a wider holder.
        // The tweens are added in star order, so index 0 is the leftmost star.
        for (int i = 0; i < ShopCardBuilder.StarCount; i++)
        {
            var star = ShopUi.Sprite(stars, "Star " + i, "icon_star", ShopUi.Gold, 3);
            star.SetAnchor(UiAnchor.Left);
            star.Position = new Vector2(i * 18, 0);
            star.Size = new Vector2(16, 16);
            tweens.Add(ShopUi.Fade(star, 0.18f, 1f));
        }
        // One big star with a number, placed at the same x as the row of small stars, so the two
        // would overlap if both were shown.
        var more = world.CreateObject("Stars More", row);
        more.AddComponent<UiWidget>(w =>
        {
            w.SetAnchor(UiAnchor.TopLeft);
            w.Position = new Vector2(236, 48);
            w.Size = new Vector2(80, 26);
        });
        var bigStar = ShopUi.Sprite(more, "Star", "icon_star", ShopUi.Gold, 3);
        bigStar.SetAnchor(UiAnchor.Left);
        bigStar.Size = new Vector2(22, 22);
        var count = ShopUi.Label(more, "Count", 22, ShopUi.Gold, 3, UiTextAlign.Left);
        count.Stretch(28, 0, 0, 0);
        // Starts hidden, so the small stars are the ones seen until the display is told otherwise;
        // it gets both objects.
        more.SetActive(false);

        return row.AddComponent<SelectedItem>(d =>
        {
            d.itemType = type;
            d.database = database;
            d.localizeItemName = name;
            d.localizeMainDescription = description;
            d.labelDescriptionValue = value;
            d.stars = stars;
            d.stars_more = more;
            d.icon = icon;
            // The same picture as icon, so a change made through one field shows through the
            // other.
            d.texture = icon;
            d.starsTween = tweens;
            d.stars_more_count = count;
            d._tweenColor = colour;
            d._tweenAlpha = iconFade;
        });
    }
}
