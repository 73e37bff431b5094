/*
 * Builds an item's shop card and registers the template for the information line placed under it.
 * Card creates the visible parts from top to bottom, uses PriceLine for both the buying and the
 * upgrade price, and gives the references to a SelectItem, which it returns still disabled.
 * RegisterInfoWidget stores a factory in the world's templates; an instance made from it carries
 * an InfoWidget and a small component that calls SetValues at its start. The offsets of the two
 * methods belong together, because the information line has to fit between the card's price and
 * its button.
 */
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Economy;
using Duskblade.Game.Ui;
using Duskblade.Game.Ui.Shop;

namespace Duskblade.Game.Scenes.MainMenu;

/// <summary>
/// One item's card and the information widget the lists put under each card:
/// <code>
///  ┌───────────────[Wear ✓]┐
///  │       picture         │
///  │       Iron Sword      │
///  │  Damage          15   │
///  │  ★ ★ ★ ☆ ☆            │
///  │  [coin] 300  [dmg] +3 │  ← the upgrade price and what it adds (the buying price before)
///  │  [dmg] Adds to …  15  │  ← information widget
///  │      [ Upgrade ]      │
///  └───────────────────────┘
/// </code>
/// </summary>
internal static class ShopCardBuilder
{
    /// <summary>
    /// SelectedItemsBuilder uses this too. The holder on the card grows with the number, but the
    /// one in the menu's column has a fixed width made for five.
    /// </summary>
    public const int StarCount = 5;

    /// <summary>
    /// Only the item's id and type are read here; names, prices and levels are not set. The x is
    /// the card's left offset in the content, and propertyIcon becomes the picture beside the
    /// upgrade's gain.
    /// </summary>
    public static SelectItem Card(SceneObject content, MyItemInfo item, string propertyIcon, float x, MyItemDatabase database)
    {
        var world = content.World;
        var back = ShopUi.Sprite(content, "Card " + item.id, "panel", ShopUi.CardDark, 1);
        back.SetAnchor(UiAnchor.TopLeft);
        back.Position = new Vector2(x, 0);
        back.Size = new Vector2(ShopBuilder.CardWidth, ShopBuilder.CardHeight);
        var card = back.Owner;
        var tweenColor = card.AddComponent<TweenColor>(t =>
        {
            t.From = ShopUi.CardDark;
            t.To = ShopUi.CardOwned;
            t.Duration = 0.3f;
            t.Enabled = false;
        });

        // The offsets given to Top stack the card: picture 18 to 146, name 150 to 180, value 186
        // to 214, stars 240 to 268, price 272 to 304. Making one part taller means moving those
        // below it.
        var picture = ShopUi.Top(ShopUi.Picture(card, "Picture"), 18, new Vector2(128, 128));
        var pictureFade = ShopUi.Fade(picture, 0.55f, 1f);
        var name = ShopUi.Top(ShopUi.Label(card, "Name", 24, ShopUi.Text), 150, new Vector2(236, 30));

        var value = ShopUi.Top(ShopUi.Label(card, "Value", 24, ShopUi.Text, 3, UiTextAlign.Right), 186, new Vector2(210, 28));
        // The caption is a child of the value label and stretched over it. One is aligned left and
        // the other right, so they read as a single line, and the caption moves and hides with the
        // value.
        var property = ShopUi.Label(value.Owner, "Property", 22, ShopUi.Dim, 3, UiTextAlign.Left);
        property.Stretch();
        // Stays null for types other than Pet, and SelectItem receives that null, so code using
        // labelAtkSpd must allow for it.
        UILabel? atkSpd = null;
        if (item.itemType == ItemType.Pet)
        {
            // The line fills the space between value and stars: it starts at 214, where the value
            // ends, and ends at 238, just before the stars at 240.
            var speedCaption = ShopUi.Top(ShopUi.Label(card, "Attack Speed Caption", 20, ShopUi.Dim, 3, UiTextAlign.Left), 214, new Vector2(210, 24));
            speedCaption.Key = "AttackSpeed";
            atkSpd = ShopUi.Top(ShopUi.Label(card, "Attack Speed", 20, ShopUi.Text, 3, UiTextAlign.Right), 214, new Vector2(210, 24));
        }

        var stars = world.CreateObject("Stars", card);
        ShopUi.Top(stars.AddComponent<UiWidget>(), 240, new Vector2(StarCount * 30, 28));
        var tweens = new List<TweenAlpha>();
        for (int i = 0; i < StarCount; i++)
        {
            var star = ShopUi.Sprite(stars, "Star " + i, "icon_star", ShopUi.Gold, 3);
            star.SetAnchor(UiAnchor.Left);
            // A star is 26 wide in a step of 30, and the 1 leaves a small margin at the left: the
            // fifth runs from 121 to 147 in a holder of 150.
            star.Position = new Vector2(i * 30 + 1, 0);
            star.Size = new Vector2(26, 26);
            tweens.Add(ShopUi.Fade(star, 0.18f, 1f));
        }
        // Shares the offset of the star row, so it is switched off below once its children exist;
        // SelectItem gets both objects to choose between.
        var starsMore = world.CreateObject("Stars More", card);
        ShopUi.Top(starsMore.AddComponent<UiWidget>(), 240, new Vector2(90, 28));
        var bigStar = ShopUi.Sprite(starsMore, "Star", "icon_star", ShopUi.Gold, 3);
        bigStar.SetAnchor(UiAnchor.Left);
        bigStar.Size = new Vector2(28, 28);
        var moreCount = ShopUi.Label(starsMore, "Count", 26, ShopUi.Gold, 3, UiTextAlign.Left);
        moreCount.Stretch(36, 0, 0, 0);
        starsMore.SetActive(false);

        // Both PriceLine calls add to this list, the buying line's icon first and the upgrade
        // line's second, so SelectItem can reach the two currency pictures together.
        var currencies = new List<UISprite>();
        var buy = world.CreateObject("Cost Buy", card);
        ShopUi.Top(buy.AddComponent<UiWidget>(), 272, new Vector2(210, 32));
        var buyLabel = PriceLine(buy, currencies);
        // Lies exactly over the buying price, so only one of the two lines can be readable at a
        // time; SelectItem is given both objects.
        var upgrade = world.CreateObject("Cost Upgrade", card);
        ShopUi.Top(upgrade.AddComponent<UiWidget>(), 272, new Vector2(210, 32));
        var upgradeLabel = PriceLine(upgrade, currencies);
        var upgradeValue = ShopUi.Label(upgrade, "Adds", 22, new Rgba(0.6f, 0.95f, 0.55f), 3, UiTextAlign.Right);
        // Covers the whole line and is aligned right, sharing it with the price on the left. The
        // icon below is moved 74 in from the right end to leave room for this number.
        upgradeValue.Stretch(0, 0, 0, 0);
        var addsIcon = ShopUi.Sprite(upgrade, "Adds Icon", propertyIcon, new Rgba(0.6f, 0.95f, 0.55f), 3);
        addsIcon.SetAnchor(UiAnchor.Right);
        addsIcon.Position = new Vector2(-74, 0);
        addsIcon.Size = new Vector2(24, 24);

        var toggleBack = ShopUi.Sprite(card, "Wear", "panel", new Rgba(0.1f, 0.09f, 0.12f, 0.95f), 4);
        toggleBack.SetAnchor(UiAnchor.TopRight);
        toggleBack.Position = new Vector2(-8, 8);
        toggleBack.Size = new Vector2(44, 44);
        var check = ShopUi.Sprite(toggleBack.Owner, "Checkmark", "icon_star", new Rgba(0.6f, 0.95f, 0.55f), 5);
        check.Stretch(6, 6, 6, 6);
        var toggle = toggleBack.Owner.AddComponent<UIToggle>(t =>
        {
            t.Checkmark = check;
            // Cards of one item type share a group number and different types get different ones,
            // so the toggles of swords are never grouped with those of helmets.
            t.Group = 100 + (int)item.itemType;
        });

        var button = ShopUi.Button(card, "Button Buy", "Buy", out var buttonLabel, 3);
        // Relies on ShopUi.Button putting the sprite on the button's own object; without one
        // there, the next line would throw.
        var bs = button.GetComponent<UISprite>()!;
        bs.SetAnchor(UiAnchor.Bottom);
        bs.Position = new Vector2(0, -12);
        bs.Size = new Vector2(210, 52);

        var select = card.AddComponent<SelectItem>(c =>
        {
            c.id = item.id;
            c.database = database;
            c.labelName = name;
            c.texture = picture;
            c.labelDescriptionValue = value;
            c.localizeItemProperty = property;
            c.labelAtkSpd = atkSpd;
            c.costBuyObject = buy;
            c.costUpgradeObject = upgrade;
            c.costBuyLabel = buyLabel;
            c.costUpgradeLabel = upgradeLabel;
            c.labelUpgradeValue = upgradeValue;
            c.currencyIcons = currencies;
            c.button = button;
            c.buttonLabel = buttonLabel;
            c.stars = stars;
            c.stars_more = starsMore;
            c.starsTween = tweens;
            c.stars_more_count = moreCount;
            c.toggle = toggle;
            c.tweenColor = tweenColor;
            c.tweenTexture = pictureFade;
            c.Enabled = false; // the list enables its cards when it starts
        });
        // Added after the SelectItem exists, since the click goes to that very component.
        button.OnClick.AddListener(select.OnClickItem);
        return select;
    }

    /// <summary>The currency picture and the price beside it.</summary>
    private static UILabel PriceLine(SceneObject line, List<UISprite> currencies)
    {
        // The line starts with the coin picture whatever the item costs; the sprite goes into the
        // shared list so that its holder can change it.
        var icon = ShopUi.Sprite(line, "Currency", SelectItem.CoinIcon, Rgba.White, 3);
        icon.SetAnchor(UiAnchor.Left);
        icon.Size = new Vector2(28, 28);
        currencies.Add(icon);
        var label = ShopUi.Label(line, "Price", 24, ShopUi.Gold, 3, UiTextAlign.Left);
        // The inset of 36 clears the icon, which is 28 wide, and leaves a gap of 8.
        label.Stretch(36, 0, 0, 0);
        return label;
    }

    /// <summary>
    /// The "InfoWidget" template: a line that names what the item's property does, with the
    /// list's picture and the card's value. Its content starts inactive; the list switches it on.
    /// </summary>
    public static void RegisterInfoWidget(World world)
    {
        // Makes repeated calls for one world harmless: the first registration stays and later
        // calls do nothing.
        if (world.Templates.Contains(WeaponManager.InfoWidgetTemplate)) return;
        world.Templates.Register(WeaponManager.InfoWidgetTemplate, w =>
        {
            var root = w.CreateObject(WeaponManager.InfoWidgetTemplate);
            root.AddComponent<UiWidget>();
            var inner = w.CreateObject("Info", root);
            // Starts at 306, just under the card's price line, which ends at 272 + 32 = 304.
            ShopUi.Top(inner.AddComponent<UiWidget>(), 306, new Vector2(226, 28));
            var icon = ShopUi.Picture(inner, "Icon", 3);
            icon.SetAnchor(UiAnchor.Left);
            icon.Size = new Vector2(24, 24);
            icon.Color = ShopUi.Dim;
            var description = ShopUi.Label(inner, "Description", 18, ShopUi.Dim, 3, UiTextAlign.Left);
            // The insets keep the text clear of the icon, 24 wide, and of the number at the right
            // end, leaving 226 - 30 - 56 = 140 for the description.
            description.Stretch(30, 0, 56, 0);
            var value = ShopUi.Label(inner, "Value", 20, ShopUi.Text, 3, UiTextAlign.Right);
            value.Stretch();
            var info = root.AddComponent<InfoWidget>(i =>
            {
                i.labelDescription = description;
                i.labelValue = value;
                i.texture = icon;
            });
            root.AddComponent<InfoWidgetRefresh>(r => r.widget = info);
            // Only the inner object is switched off. The root, which holds both components, stays
            // active, so hiding the line does not keep them from starting.
            inner.SetActive(false);
            return root;
        });
    }

    /// <summary>Copies the card's value into the widget once it has found its card (the scene's binding of SetValues).</summary>
    private sealed class InfoWidgetRefresh : Component
    {
        /// <summary>
        /// Set by the template as the component is added, so it is there before Start; if it were
        /// null, Start would do nothing.
        /// </summary>
        public InfoWidget? widget;
        protected override void Start() => widget?.SetValues();
    }
}
