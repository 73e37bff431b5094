/*
 * Runs AutoShopper with a given purse and judges it by its effects: the count it returns, the
 * catalogue levels that moved, the store, the spending events and the player's stats. Levels and
 * stats are noted before the run, because the catalogue items are changed in place.
 */
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes.MainMenu;

namespace Duskblade.Tests.Game.Ui.Shop;

public class AutoShopperTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(79, 0)]        // below every step that helps (the short crop's upgrade, the cheapest, costs 80)
    [InlineData(5_000, 1)]
    [InlineData(200_000, 1)]
    public void The_automatic_player_spends_on_swords_and_suits_first_through_the_cards(long coins, int atLeast)
    {
        using var kit = new ShopKit(s => SavedState.WriteCoins(s, coins));
        var stats = PlayerCharacteristics.Instance();
        int damage = stats.GetDamage(), protection = stats.GetPdef();
        var start = kit.Database.items.ToDictionary(i => i.id, i => i.current_upgrade);

        int bought = AutoShopper.BuyWhatHelpsMost(kit.World);

        Assert.True(bought >= atLeast);
        // A minimum of 0 stands for exactly none, so those rows also fail when something is
        // bought.
        if (atLeast == 0) Assert.Equal(0, bought);
        var changed = kit.Database.items.Where(i => i.current_upgrade != start[i.id]).ToList();
        Assert.Equal(bought > 0, changed.Count > 0);
        Assert.DoesNotContain(changed, i => i.itemType == ItemType.Pet);
        // Every purchase went through a card: paid, stored, reported.
        Assert.Equal(kit.Coins.GetCoins().ToString(System.Globalization.CultureInfo.InvariantCulture), kit.Store.GetString(SaveKeys.CoinsGold));
        Assert.All(changed, i => Assert.Equal(i.current_upgrade, kit.Store.GetInt(SaveKeys.ItemUpgrade(i.itemType, i.id))));
        // A starting level below 0 means the item was not owned, so only these first purchases
        // count as spendings; upgrades do not.
        Assert.Equal(changed.Count(i => start[i.id] < 0), kit.SpendEvents);
        if (bought == 0) return;
        Assert.True(stats.GetDamage() + stats.GetPdef() > damage + protection);
        Assert.Contains(changed, i => i.itemType is ItemType.Sword or ItemType.Suit);
        // Nothing that would help is left affordable among the swords and suits.
        foreach (var item in kit.Database.items.Where(i => i.isForCoins && i.itemType is ItemType.Sword or ItemType.Suit))
        {
            int worn = kit.Store.GetInt(SaveKeys.ItemSelected(item.itemType));
            // An owned item that is not worn is passed over, since raising it would leave the
            // stats as they are.
            if (item.current_upgrade >= 0 && item.id != worn) continue;
            // Past the check above, a level of 0 or more means the worn item, which gains from its
            // next level. An unowned item helps only if its starting value beats the worn one's
            // current value.
            bool helps = item.current_upgrade >= 0 || item.value_start > kit.Database.GetByID(worn)!.GetCurrentValue();
            if (helps) Assert.True(item.GetCostUpgrade() > kit.Coins.GetCoins(), $"{item} still affordable with {kit.Coins.GetCoins()}");
        }
    }
}
