using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Economy;
using Duskblade.Game.Ui;
using Duskblade.Game.Ui.Shop;

namespace Duskblade.Game.Scenes.MainMenu;

/// <summary>What the shop window is made of, for the screens and tests that drive it.</summary>
public sealed class ShopParts
{
    public required UIWindow Window { get; init; }
    public required UIButton Back { get; init; }
    /// <summary>The tab buttons, in order: the five kinds of item, then the offers.</summary>
    public required IReadOnlyList<UIButton> Tabs { get; init; }
    public required IReadOnlyList<SceneObject> Pages { get; init; }
    public required IReadOnlyList<WeaponManager> Lists { get; init; }
    public required IReadOnlyList<SelectItem> Cards { get; init; }
    public required IReadOnlyList<ItemShopVipBase> Offers { get; init; }
    public required BuiltWindow Confirmation { get; init; }
    public required WindowSelectLocation Confirm { get; init; }
    public required KeyboardFocus Focus { get; init; }

    /// <summary>Shows one tab's page and hides the others.</summary>
    public required Action<int> ShowTab { get; init; }
}

/// <summary>
/// The item shop window of the main menu:
/// <code>
///  Shop                                           [coin] 12,400  [crystal] 30  [potion] 5
///  [Swords] [Helmets] [Pets] [Suits] [Hair] [Offers]
///  ┌──────────┐┌──────────┐┌──────────┐┌──────────┐
///  │ picture  ││          ││          ││          │ ← a list of cards, scrolled by dragging,
///  │ name     ││          ││          ││          │   the mouse wheel or the arrow keys
///  │ value    ││   …      ││   …      ││   …      │
///  │ ★★★☆☆   ││          ││          ││          │
///  │ price    ││          ││          ││          │
///  │ [Upgrade]││          ││          ││          │
///  └──────────┘└──────────┘└──────────┘└──────────┘
///  ════════════ scroll bar ═══════
///                        [Back]
/// </code>
/// One tab per kind of item (its own <see cref="WeaponManager"/>), one for the special offers.
/// The purchase confirmation sits beside the window under the UI root, so it opens in front.
/// </summary>
public static class ShopBuilder
{
    public const string WindowName = "Window Shop";
    public const string ConfirmationName = "Window Buy Item";

    public static readonly IReadOnlyList<(ItemType Type, string Key, string Icon)> Kinds =
    [
        (ItemType.Sword, "ShopSwords", "icon_buff_damage"),
        (ItemType.Helmet, "ShopHelmets", "icon_buff_protect"),
        (ItemType.Pet, "ShopPets", "icon_buff_health"),
        (ItemType.Suit, "ShopSuits", "icon_buff_protect"),
        (ItemType.Hair, "ShopHair", "icon_buff_protect"),
    ];

    public const float CardWidth = 250f, CardHeight = 404f, CardGap = 18f;

    /// <summary>The main menu's displays of the worn items (see <see cref="SelectedItemsBuilder"/>), for the menu to place.</summary>
    public static SelectedItemsParts BuildSelectedItems(SceneObject parent) => SelectedItemsBuilder.Build(parent);

    /// <summary>Builds the shop window (hidden) under the UI root.</summary>
    public static UIWindow Build(SceneObject uiRoot) => BuildParts(uiRoot).Window;

    public static ShopParts BuildParts(SceneObject uiRoot)
    {
        var world = uiRoot.World;
        using var build = world.BeginBuild();
        ShopCardBuilder.RegisterInfoWidget(world);
        var built = WindowBuilder.Build(world, uiRoot, new WindowOptions
        {
            Name = WindowName,
            TitleKey = "Shop",
            Message = "",
            Size = new Vector2(1240, 700),
            Buttons = [new WindowButton("Back", "Back")],
        });
        var back = built.Button("Back");
        back.OnClick.AddSceneListener(built.Window.HideAlternative);
        built.Title.SetAnchor(UiAnchor.TopLeft);
        built.Title.Position = new Vector2(40, 18);
        built.Title.Size = new Vector2(300, 44);
        built.Title.Alignment = UiTextAlign.Left;
        Purse(built.Background.Owner);

        var (confirmation, confirm) = BuildConfirmation(world, uiRoot);
        var picture = confirmation.Body.Owner.GetComponentInChildren<UIPicture>()!;
        var price = confirmation.Body.Owner.FindDeep("Price")!.GetComponent<UILabel>()!;
        var currency = confirmation.Body.Owner.FindDeep("Currency")!.GetComponent<UISprite>()!;

        var body = built.Body.Owner;
        var tabs = new List<UIButton>();
        var pages = new List<SceneObject>();
        var lists = new List<WeaponManager>();
        var cards = new List<SelectItem>();
        var offers = new List<ItemShopVipBase>();
        var database = MyItemDatabase.Instance();
        var tabCaptions = Kinds.Select(k => k.Key).Append("ShopOffers").ToList();
        for (int i = 0; i < tabCaptions.Count; i++)
        {
            var tab = ShopUi.Button(body, "Tab " + tabCaptions[i], tabCaptions[i], out _);
            tab.GetComponent<UISprite>()!.SetAnchor(UiAnchor.TopLeft);
            tab.GetComponent<UISprite>()!.Position = new Vector2(i * 190f, 0);
            tab.GetComponent<UISprite>()!.Size = new Vector2(178, 50);
            tabs.Add(tab);
        }

        for (int k = 0; k < Kinds.Count; k++)
        {
            var (type, key, icon) = Kinds[k];
            var items = database.items.Where(it => it.itemType == type).ToList();
            var (page, content) = Page(body, key, items.Count);
            var list = content.AddComponent<WeaponManager>(m =>
            {
                m.icon = icon;
                m.listType = type;
                m.scrollView = page.GetComponentInChildren<UIScrollView>(includeInactive: true);
                m.scrollBar = page.GetComponentInChildren<UIScrollBar>(includeInactive: true);
                m.scrollBarFade = m.scrollBar?.Owner.GetComponentsInChildren<TweenAlpha>(includeInactive: true).ToList() ?? new();
            });
            for (int i = 0; i < items.Count; i++)
            {
                var card = ShopCardBuilder.Card(content, items[i], icon, i * (CardWidth + CardGap), database);
                card.windowBuyUpgrade = confirm;
                card.labelCoins = price;
                card.confirmPicture = picture;
                card.confirmCurrency = currency;
                card.confirmName = confirmation.Message;
                cards.Add(card);
            }
            pages.Add(page);
            lists.Add(list);
        }

        var (offersPage, offersContent) = Page(body, "ShopOffers", ShopOfferBuilder.Count);
        offers.AddRange(ShopOfferBuilder.Offers(offersContent, confirm, price, picture, currency));
        foreach (var offer in offers) offer.confirmName = confirmation.Message;
        pages.Add(offersPage);

        void ShowTab(int index)
        {
            for (int i = 0; i < pages.Count; i++)
            {
                pages[i].SetActive(i == index);
                tabs[i].NormalColor = i == index ? new Rgba(0.78f, 0.55f, 0.22f) : ShopUi.ButtonColor;
            }
        }
        for (int i = 0; i < tabs.Count; i++)
        {
            int at = i;
            tabs[i].OnClick.AddListener(() => ShowTab(at));
        }
        ShowTab(0);

        var focus = Focus(world, uiRoot, built.Window);
        return new ShopParts
        {
            Window = built.Window, Back = back, Tabs = tabs, Pages = pages, Lists = lists, Cards = cards,
            Offers = offers, Confirmation = confirmation, Confirm = confirm, Focus = focus, ShowTab = ShowTab,
        };
    }

    /// <summary>A page of the window: a clipped, draggable strip of cards with its scroll bar.</summary>
    private static (SceneObject Page, SceneObject Content) Page(SceneObject body, string name, int cardCount)
    {
        var world = body.World;
        var page = world.CreateObject("Page " + name, body);
        page.AddComponent<UiWidget>(w => w.Stretch(0, 64, 0, 0));
        var viewObject = world.CreateObject("Scroll View", page);
        viewObject.AddComponent<UIPanel>(p => p.Stretch(0, 0, 0, 30));
        // A pressable backdrop, so a drag that starts between the cards scrolls too.
        ShopUi.Sprite(viewObject, "Backdrop", null, new Rgba(0, 0, 0, 0.18f), 0).Stretch();
        viewObject.GetComponentInChildren<UISprite>()!.RaycastTarget = true;
        var content = world.CreateObject("Content", viewObject);
        var contentRect = content.AddComponent<UiWidget>(w =>
        {
            w.Size = new Vector2(Math.Max(1, cardCount * (CardWidth + CardGap) - CardGap), CardHeight);
        });
        var view = viewObject.AddComponent<UIScrollView>(v => v.Content = contentRect);

        var track = ShopUi.Sprite(page, "Scroll Bar", "panel", new Rgba(0.1f, 0.09f, 0.12f, 0.9f), 1);
        track.SetAnchor(UiAnchor.Bottom);
        track.Position = new Vector2(0, -4);
        track.Size = new Vector2(900, 16);
        var thumb = ShopUi.Sprite(track.Owner, "Thumb", "panel", ShopUi.Gold, 2);
        thumb.Size = new Vector2(140, 16);
        var bar = track.Owner.AddComponent<UIScrollBar>(b => b.Thumb = thumb);
        // With every card in view the bar has nothing to do and fades out.
        ShopUi.Fade(track, 1f, 0f, 0.3f);
        ShopUi.Fade(thumb, 1f, 0f, 0.3f);
        view.ScrollBar = bar;
        return (page, content);
    }

    /// <summary>Coins, crystals and potions in the window's top right corner.</summary>
    private static void Purse(SceneObject frame)
    {
        var items = new (string Icon, Rgba Colour, Action<UILabel> Bind)[]
        {
            ("icon_coin", ShopUi.Gold, l => l.Owner.AddComponent<CoinsGoldVisibility>(v => v.label = l)),
            ("icon_crystal", ShopUi.Crystal, l => l.Owner.AddComponent<CrystalsVisibility>(v => v.label = l)),
            ("icon_potion", new Rgba(0.5f, 0.9f, 0.45f), l => l.Owner.AddComponent<PotionsCountVisibility>(v => v.label = l)),
        };
        for (int i = 0; i < items.Length; i++)
        {
            var (icon, colour, bind) = items[i];
            float x = -40 - (items.Length - 1 - i) * 190f;
            var pic = ShopUi.Sprite(frame, "Purse " + icon, icon, colour, 2);
            pic.SetAnchor(UiAnchor.TopRight);
            pic.Position = new Vector2(x - 140, 22);
            pic.Size = new Vector2(36, 36);
            var label = ShopUi.Label(frame, "Purse Value " + icon, 28, colour, 3, UiTextAlign.Left);
            label.SetAnchor(UiAnchor.TopRight);
            label.Position = new Vector2(x, 20);
            label.Size = new Vector2(130, 40);
            bind(label);
        }
    }

    /// <summary>The purchase question: the item's picture and the price, Ok or No.</summary>
    private static (BuiltWindow, WindowSelectLocation) BuildConfirmation(World world, SceneObject uiRoot)
    {
        var (built, confirm) = WindowBuilder.BuildConfirmation<WindowSelectLocation>(world, uiRoot, new WindowOptions
        {
            Name = ConfirmationName,
            TitleKey = "BuyConfirmTitle",
            MessageKey = "BuyConfirmText",
            Size = new Vector2(560, 420),
            Fading = false,
        });
        built.Message.Stretch(32, 70, 32, 250);
        var body = built.Body.Owner;
        ShopUi.Top(ShopUi.Picture(body, "Picture"), 60, new Vector2(120, 120));
        ShopUi.Top(ShopUi.Sprite(body, "Currency", SelectItem.CoinIcon, Rgba.White, 2), 196, new Vector2(40, 40), -70);
        ShopUi.Top(ShopUi.Label(body, "Price", 36, ShopUi.Gold, 3, UiTextAlign.Left), 192, new Vector2(220, 48), 60);
        return (built, confirm);
    }

    /// <summary>The keyboard and gamepad highlight over the shop (and over its questions).</summary>
    private static KeyboardFocus Focus(World world, SceneObject uiRoot, UIWindow shop)
    {
        var o = world.CreateObject("Shop Focus", uiRoot);
        o.AddComponent<UIPanel>(p => p.Stretch());
        var frameObject = world.CreateObject("Highlight", o);
        var frame = frameObject.AddComponent<UISprite>(s =>
        {
            s.Sprite = "frame";
            s.Color = new Rgba(1f, 0.86f, 0.4f, 0.95f);
            s.Depth = 50;
        });
        frameObject.SetActive(false);
        return o.AddComponent<KeyboardFocus>(f =>
        {
            f.screen = shop;
            f.highlight = frame;
        });
    }
}
