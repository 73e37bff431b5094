/*
 * Turns a fixed table of offers into a row of shop cards. Offers walks the table in order, works
 * out the card's x and calls Offer, which picks the icon, texts and component by kind. The last
 * number of a table row means a price for coins and potions but a store index for crystals, so the
 * code checks the kind before it treats 0 as a video. The offers share one confirmation window
 * with its price label, picture and currency sprite, which the caller passes in.
 */
using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Ui;
using Duskblade.Game.Ui.Shop;

namespace Duskblade.Game.Scenes.MainMenu;

/// <summary>
/// The special offers' tab: gold for crystals or for a video, potions for gold or for a video,
/// and the store's five crystal packs.
/// </summary>
internal static class ShopOfferBuilder
{
    /// <summary>
    /// The switches below name Coins and Potions and let anything else fall through to crystals, so
    /// a new kind needs its own arm in them or it would be built as a crystal pack.
    /// </summary>
    private enum Kind { Coins, Potions, Crystals }

    /// <summary>(kind, amount, price or store index): a price of 0 is paid with a video.</summary>
    private static readonly (Kind Kind, int Amount, int Cost)[] Table =
    [
        (Kind.Coins, 0, 0),
        (Kind.Coins, 5_000, 10),
        (Kind.Coins, 40_000, 60),
        (Kind.Potions, 1, 0),
        (Kind.Potions, 3, 600),
        (Kind.Potions, 10, 1_800),
        (Kind.Crystals, 1, 0),
        (Kind.Crystals, 5, 1),
        (Kind.Crystals, 10, 2),
        (Kind.Crystals, 20, 3),
        (Kind.Crystals, 100, 4),
    ];

    /// <summary>
    /// Equals the length of the list that Offers returns, and can be read without building the
    /// cards.
    /// </summary>
    public static int Count => Table.Length;

    public static List<ItemShopVipBase> Offers(SceneObject content, WindowSelectLocation confirm, UILabel price, UIPicture picture, UISprite currency)
    {
        var offers = new List<ItemShopVipBase>();
        for (int i = 0; i < Table.Length; i++)
        {
            var (kind, amount, cost) = Table[i];
            // Cards stand one card width plus one gap apart, so the first is at 0 and there is no
            // gap before it.
            float x = i * (ShopBuilder.CardWidth + ShopBuilder.CardGap);
            offers.Add(Offer(content, kind, amount, cost, x, confirm, price, picture, currency));
        }
        return offers;
    }

    private static ItemShopVipBase Offer(SceneObject content, Kind kind, int amount, int cost, float x,
        WindowSelectLocation confirm, UILabel price, UIPicture confirmPicture, UISprite confirmCurrency)
    {
        string icon = kind switch { Kind.Coins => "icon_coin", Kind.Potions => "icon_potion", _ => "icon_crystal" };
        // Crystals are tested first because their 0 is a store index: (Crystals, 1, 0) becomes
        // "Offer Crystals 1", while (Potions, 1, 0) becomes "Offer Potions For Video" and
        // (Potions, 3, 600) "Offer Potions 3".
        string name = kind == Kind.Crystals ? $"Offer Crystals {amount}" : cost == 0 ? $"Offer {kind} For Video" : $"Offer {kind} {amount}";
        var back = ShopUi.Sprite(content, name, "panel", ShopUi.CardDark, 1);
        back.SetAnchor(UiAnchor.TopLeft);
        back.Position = new Vector2(x, 0);
        back.Size = new Vector2(ShopBuilder.CardWidth, ShopBuilder.CardHeight);
        var card = back.Owner;

        var picture = ShopUi.Top(ShopUi.Picture(card, "Picture"), 30, new Vector2(130, 130));
        var title = ShopUi.Top(ShopUi.Label(card, "Title", 24, ShopUi.Text), 170, new Vector2(236, 30));
        title.Key = kind switch { Kind.Coins => "OfferCoins", Kind.Potions => "OfferPotions", _ => "OfferCrystals" };
        var count = ShopUi.Top(ShopUi.Label(card, "Count", 40, kind == Kind.Potions ? new Rgba(0.5f, 0.9f, 0.45f) : kind == Kind.Coins ? ShopUi.Gold : ShopUi.Crystal), 206, new Vector2(236, 50));

        var costLine = card.World.CreateObject("Cost", card);
        ShopUi.Top(costLine.AddComponent<UiWidget>(), 272, new Vector2(180, 34));
        var costLabel = ShopUi.Label(costLine, "Price", 26, ShopUi.Gold, 3, kind == Kind.Crystals ? UiTextAlign.Center : UiTextAlign.Left);
        // Crystal packs have no currency picture, so their price is centred over the full width;
        // the others keep 40 free at the left for it.
        costLabel.Stretch(kind == Kind.Crystals ? 0 : 40, 0, 0, 0);
        if (kind != Kind.Crystals)
        {
            // Under the price, so it comes and goes with it.
            var cur = ShopUi.Sprite(costLabel.Owner, "Currency", kind == Kind.Coins ? SelectItem.CrystalIcon : SelectItem.CoinIcon, Rgba.White, 3);
            cur.SetAnchor(UiAnchor.Left);
            // Counted from the label, whose left edge is 40 into the line, so the picture runs
            // from 2 to 32 and stops 8 short of the price.
            cur.Position = new Vector2(-38, 0);
            cur.Size = new Vector2(30, 30);
        }
        // Lies at the same height as the price. Coin and potion offers get its object as labelAds,
        // so they can switch it.
        var adsLabel = ShopUi.Top(ShopUi.Label(card, "Ads", 24, new Rgba(0.9f, 0.75f, 1f)), 272, new Vector2(236, 34));
        adsLabel.Key = "WatchVideo";

        // The kind is checked as well as the cost, or the crystal pack with store index 0 would
        // say "Watch".
        var button = ShopUi.Button(card, "Button Buy", cost == 0 && kind != Kind.Crystals ? "Watch" : "Buy", out _, 3);
        var bs = button.GetComponent<UISprite>()!;
        bs.SetAnchor(UiAnchor.Bottom);
        bs.Position = new Vector2(0, -12);
        bs.Size = new Vector2(210, 52);

        // Fields that differ by kind are set here, where the concrete type is known; the shared
        // ones follow through the base class. For crystals the cost is stored as the index.
        ItemShopVipBase offer = kind switch
        {
            Kind.Coins => card.AddComponent<ItemShopVipCoins>(o => { o.cost = cost; o.labelAds = adsLabel.Owner; }),
            Kind.Potions => card.AddComponent<ItemShopVipPotions>(o => { o.cost = cost; o.labelAds = adsLabel.Owner; }),
            _ => card.AddComponent<ItemShopVipCrystals>(o => o.index = cost),
        };
        // The crystal offer gets no reference to this label, so it is hidden here; left on, it
        // would cover the price.
        if (kind == Kind.Crystals) adsLabel.Owner.SetActive(false);
        offer.countReceive = amount;
        offer.labelCountReceive = count;
        offer.labelCost = costLabel;
        offer.windowConfirm = confirm;
        offer.labelCoins = price;
        offer.confirmPicture = confirmPicture;
        offer.confirmCurrency = confirmCurrency;
        offer.picture = picture;
        // No image is loaded here: the offer gets the picture and the icon's name separately.
        offer.pictureName = icon;
        offer.nameKey = title.Key;
        button.OnClick.AddListener(offer.OnClickItem);
        return offer;
    }
}
