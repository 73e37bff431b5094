using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Ui;
using Duskblade.Game.Economy;
using Duskblade.Game.Player;
using Duskblade.Game.Ui;
using Duskblade.Game.Ui.Shop;

namespace Duskblade.Game.Scenes.MainMenu;

/// <summary>
/// What the automatic player buys in the main menu before she enters the world: again and
/// again the purchase that raises her damage or protection the most for its price (each
/// weighed by how far it already is), swords and suits first, hair and helmets only when no
/// sword or suit step is affordable; pets give no fighting stat and are left alone. Every
/// purchase goes through the shop's own cards: the card's button, then Ok in its confirmation.
/// </summary>
public static class AutoShopper
{
    private const int MaxPurchases = 200;

    private static readonly ItemType[][] Tiers = [[ItemType.Sword, ItemType.Suit], [ItemType.Hair, ItemType.Helmet]];

    /// <summary>Buys what helps most; returns the number of purchases made.</summary>
    public static int BuyWhatHelpsMost(World world)
    {
        var cards = world.FindObjectsOfType<SelectItem>(includeInactive: true);
        if (cards.Count == 0) return 0;
        foreach (var card in cards) card.Init();
        int bought = 0;
        while (bought < MaxPurchases && Best(cards) is { } card)
        {
            var item = card.itemInfo!;
            int before = item.current_upgrade;
            if (!Buy(card) || item.current_upgrade == before) break;
            Log.Info($"Autoplay bought {item.key_name} (level {item.current_upgrade})");
            bought++;
        }
        return bought;
    }

    /// <summary>
    /// Whether <paramref name="coins"/> buy a sword or suit step that helps (what the menu's
    /// shopping would buy first): the automatic player goes to the shop between locations then.
    /// </summary>
    public static bool CouldBuySwordOrSuit(long coins)
    {
        foreach (var item in MyItemDatabase.Instance().items)
        {
            if (item.itemType is not (ItemType.Sword or ItemType.Suit) || !item.isForCoins) continue;
            if (ValueAfter(item) - WornValue(item.itemType) <= 0) continue;
            if (item.GetCostUpgrade() <= coins) return true;
        }
        return false;
    }

    private static SelectItem? Best(List<SelectItem> cards)
    {
        var stats = PlayerCharacteristics.Instance();
        foreach (var tier in Tiers)
        {
            SelectItem? best = null;
            double bestWorth = 0;
            foreach (var card in cards)
            {
                var item = card.itemInfo;
                if (item == null || !tier.Contains(item.itemType)) continue;
                int price = item.GetCostUpgrade();
                if (!Affordable(card, item, price)) continue;
                int gain = ValueAfter(item) - WornValue(item.itemType);
                if (gain <= 0) continue;
                int stat = Math.Max(1, item.itemType == ItemType.Sword ? stats.GetDamage() : stats.GetPdef());
                double worth = gain / (double)stat / Math.Max(1, price);
                if (worth > bestWorth) { bestWorth = worth; best = card; }
            }
            if (best != null) return best;
        }
        return null;
    }

    private static bool Affordable(SelectItem card, MyItemInfo item, int price) => item.isForCoins
        ? card.coinsGoldManager != null && card.coinsGoldManager.GetCoins() >= price
        : card.crystalsManager != null && card.crystalsManager.GetCrystals() >= price;

    /// <summary>The item's value after one more purchase (which also puts it on).</summary>
    private static int ValueAfter(MyItemInfo item)
    {
        var next = item.Clone();
        next.current_upgrade += item.step_upgrade;
        return next.GetCurrentValue();
    }

    private static int WornValue(ItemType type)
    {
        int id = UIManager.GetSelectedItemId(type.ToString());
        return id < 0 ? 0 : MyItemDatabase.Instance().GetByID(id)?.GetCurrentValue() ?? 0;
    }

    /// <summary>The card's button, then Ok in the confirmation it opened.</summary>
    private static bool Buy(SelectItem card)
    {
        card.OnClickItem();
        if (!card.IsAsking || card.windowBuyUpgrade == null) return false;
        var ok = card.windowBuyUpgrade.Owner.GetComponentsInChildren<UIButton>().FirstOrDefault(b => b.Owner.Name == "ButtonOk");
        if (ok != null && ok.IsActiveAndEnabled) ok.Press();
        else
        {
            card.windowBuyUpgrade.OnClickOk();
            card.windowBuyUpgrade.GetComponent<UIWindow>()?.HideAlternative();
        }
        return true;
    }
}
