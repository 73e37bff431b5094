/*
 * Checks the shop's cards, their lists and the menu's worn-item displays through ShopKit, whose
 * store a test may seed before use. A purchase runs from a press on a card's button to the shared
 * confirmation question and its Ok, after which card, catalogue, purse, store and analytics must
 * agree. An item's level is -1 while it is not owned, 0 once bought, and higher after upgrades.
 * Frames are stepped after presses so that windows and cards can catch up before they are read.
 */
using System.Globalization;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Platform;
using Duskblade.Game.Ui.Shop;

namespace Duskblade.Tests.Game.Ui.Shop;

public class ShopCardTests
{
    /// <summary>
    /// This stores the level only; a test that needs the item worn must store the selection as
    /// well.
    /// </summary>
    private static void Owns(Duskblade.Engine.Storage.ISettingsStore s, ItemType type, int id, int level) =>
        s.SetInt(SaveKeys.ItemUpgrade(type, id), level);

    /// <summary>
    /// Level n lights n + 1 stars, as level 0 is already an owned item: level 3 lights four and
    /// level 4 all five. From level 5 the stars are hidden and the number n + 1 is written instead,
    /// so 5 reads "6".
    /// </summary>
    [Theory]
    [InlineData(-1, 0, false, "")]
    [InlineData(0, 1, false, "")]
    [InlineData(3, 4, false, "")]
    [InlineData(4, 5, false, "")]
    [InlineData(5, 0, true, "6")]
    [InlineData(11, 0, true, "12")]
    public void Stars_light_one_per_level_up_to_five_then_give_way_to_the_count(int level, int lit, bool more, string count)
    {
        using var kit = new ShopKit(s =>
        {
            // For level -1 nothing is stored, which leaves the sword unowned.
            if (level >= 0) Owns(s, ItemType.Sword, 1, level);
            if (level >= 0) s.SetInt(SaveKeys.ItemSelected(ItemType.Sword), 1);
        });
        var card = kit.ShownCard(1);
        Assert.Equal(5, card.starsTween.Count);
        Assert.Equal(!more, card.stars!.ActiveSelf);
        Assert.Equal(more, card.stars_more!.ActiveSelf);
        if (!more) Assert.Equal(lit, ShopStars.Lit(card.starsTween));
        else Assert.Equal(count, card.stars_more_count!.Text);

        // The worn-item display draws the same level the same way.
        if (level < 0) return;
        // The display shows the worn sword, and sword 1 was made the worn one only for levels from
        // 0 up, hence the return before this.
        var display = kit.Display(ItemType.Sword);
        Assert.Equal(!more, display.stars!.ActiveSelf);
        if (!more) Assert.Equal(lit, ShopStars.Lit(display.starsTween));
        else Assert.Equal(count, display.stars_more_count!.Text);
    }

    [Theory]
    [InlineData(307, "3%", "+ 1%", "5%")]   // pets heal and speed up in percent
    [InlineData(1, "15", "+ 3", null)]
    [InlineData(101, "8", "+ 2", null)]
    [InlineData(402, "6", "+ 2", null)]
    public void A_card_shows_its_value_and_what_an_upgrade_adds_with_percent_only_for_pets(int id, string value, string adds, string? speed)
    {
        using var kit = new ShopKit();
        var card = kit.ShownCard(id);
        var item = kit.Database.GetByID(id)!;
        Assert.Equal(value, card.labelDescriptionValue!.Text);
        Assert.Equal(adds, card.labelUpgradeValue!.Text);
        // A null in the speed column is met by a card without a speed label, as the ?. then yields
        // null.
        Assert.Equal(speed, card.labelAtkSpd?.Text);
        // Every card shows its own item's picture, and the price it asks.
        Assert.Equal(item.Icon, card.texture!.Texture);
        // The item is not owned yet, so the card asks the starting price and shows the buy block
        // instead of the upgrade block.
        Assert.Equal(AllStrings.GetShortValue(item.cost_start), card.costBuyLabel!.Text);
        Assert.True(card.costBuyObject!.ActiveSelf);
        Assert.False(card.costUpgradeObject!.ActiveSelf);
        Assert.Equal(item.isForCoins ? SelectItem.CoinIcon : SelectItem.CrystalIcon, card.currencyIcons[0].Sprite);
    }

    [Fact]
    public void Every_item_has_a_card_with_a_picture_of_its_own()
    {
        using var kit = new ShopKit();
        // Each of the five item tabs is shown before the cards are counted against the whole
        // catalogue.
        for (int tab = 0; tab < 5; tab++) { kit.Shop.ShowTab(tab); kit.World.StepFrames(2); }
        Assert.Equal(kit.Database.items.Count, kit.Shop.Cards.Count);
        var pictures = kit.Shop.Cards.Select(c => c.texture!.Texture).ToList();
        Assert.All(pictures, p => Assert.True(File.Exists(Path.Combine(kit.World.DataDirectory, "icons", p + ".svg")), p));
        // Equal counts after Distinct mean that no two items share a picture.
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
    }

    /// <summary>
    /// Between the two rows the card gains 5 and the display 10 for the same two levels, so the two
    /// texts come from different sums and must not be expected to match.
    /// </summary>
    [Theory]
    [InlineData(1, "35", "40")]   // level 1: the card divides by the step, the display multiplies
    [InlineData(2, "40", "50")]   // level 3
    public void An_item_bought_at_step_two_shows_one_value_on_its_card_and_another_on_the_menu(int purchases, string onCard, string onDisplay)
    {
        using var kit = new ShopKit(s => SavedState.WriteCoins(s, 100_000));
        var card = kit.ShownCard(2);
        for (int i = 0; i < purchases; i++) kit.Buy(card);
        // Each purchase adds 2 to a level that starts at -1, so one purchase gives 1 and two give
        // 3.
        Assert.Equal(purchases * 2 - 1, kit.Database.GetByID(2)!.current_upgrade);
        Assert.Equal(onCard, card.labelDescriptionValue!.Text);
        Assert.Equal(2, UIManagerWorn(kit, ItemType.Sword));
        Assert.Equal(onDisplay, kit.Display(ItemType.Sword).labelDescriptionValue!.Text);
        Assert.Equal("icon_sword_2", kit.Display(ItemType.Sword).icon!.Texture);
    }

    /// <summary>
    /// The default of -9 keeps a missing selection from passing for a real item id.
    /// </summary>
    private static int UIManagerWorn(ShopKit kit, ItemType type) => kit.Store.GetInt(SaveKeys.ItemSelected(type), -9);

    /// <summary>
    /// Three purchases of sword 1 cost 1,500 + 300 + 600 = 2,400 gold, and of sword 4 150 + 20 + 20
    /// = 190 crystals.
    /// </summary>
    [Theory]
    [InlineData(1, true)]    // gold: 1,500 to buy, 300 and 600 to upgrade
    [InlineData(4, false)]   // crystals: 150 to buy, 20 for every upgrade
    public void Only_the_first_purchase_reports_a_spending_and_each_step_charges_its_price_once(int id, bool coins)
    {
        using var kit = new ShopKit(s => { SavedState.WriteCoins(s, 10_000); s.SetInt(SaveKeys.Crystals, 500); });
        var item = kit.Database.GetByID(id)!;
        var card = kit.ShownCard(id);
        long Purse() => coins ? kit.Coins.GetCoins() : kit.Crystals.GetCrystals();
        long start = Purse();
        var prices = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // The price depends on the current level, so it has to be read before the purchase
            // raises it.
            prices.Add(item.GetCostUpgrade());
            // Pressing the card twice before answering must not make one Ok pay twice.
            card.button!.Press();
            kit.Buy(card);
        }
        // Three purchases take the level from -1 through 0 and 1 to 2.
        Assert.Equal(2, item.current_upgrade);
        Assert.Equal(start - prices.Sum(), Purse());
        Assert.Equal(1, kit.SpendEvents);
        // The event carries the first price, the one paid to own the item, and not the sum of the
        // three.
        string expected = $"{AnalyticsNames.SpendVirtualCurrency} {AnalyticsNames.ItemName}={id} {item.key_name} {AnalyticsNames.Value}={prices[0]}";
        Assert.Contains(expected, kit.Analytics.Events);
        // What was bought is worn, stored, and drawn as owned.
        Assert.Equal(id, kit.Store.GetInt(SaveKeys.ItemSelected(ItemType.Sword)));
        Assert.Equal(2, kit.Store.GetInt(SaveKeys.ItemUpgrade(ItemType.Sword, id)));
        Assert.True(card.toggle!.Value);
        Assert.True(card.isAllActive);
        Assert.Equal(AllStrings.GetGroupedValue(item.GetCostUpgrade()), card.costUpgradeLabel!.Text);
    }

    [Theory]
    [InlineData("card")]
    [InlineData("coins offer")]
    [InlineData("potions offer")]
    public void A_declined_question_changes_nothing_leaves_no_handler_and_the_next_press_asks_again(string what)
    {
        using var kit = new ShopKit();
        Duskblade.Engine.Ui.UIButton button;
        // Cards and offers share no lookup here, so each branch supplies its button and a delegate
        // that reads the live state; the steps below are then the same for both.
        Func<bool> asking;
        if (what == "card")
        {
            var card = kit.ShownCard(1);
            button = card.button!;
            asking = () => card.IsAsking;
        }
        else
        {
            kit.Shop.ShowTab(5);
            kit.World.StepFrames(3);
            // The price filter picks an offer that costs something.
            var offer = kit.Shop.Offers.First(o => (what == "coins offer" ? o is ItemShopVipCoins : o is ItemShopVipPotions) && ((ItemShopVipForAds)o).cost > 0);
            button = offer.Owner.FindDeep("Button Buy")!.GetComponent<Duskblade.Engine.Ui.UIButton>()!;
            asking = () => offer.IsAsking;
        }
        string before = Snapshot(kit);
        int events = kit.Analytics.Events.Count;

        button.Press();
        kit.World.StepFrames(2);
        Assert.True(asking());
        kit.No.Press();
        kit.World.StepFrames(2);
        Assert.False(asking());
        // The question is shared by cards and offers, so a handler left behind would also run when
        // a later question is answered.
        Assert.False(kit.Shop.Confirm.HasOkSubscribers);
        Assert.False(kit.Shop.Confirm.HasNoSubscribers);
        Assert.False(kit.Shop.Confirmation.Window.IsOpen);
        Assert.Equal(before, Snapshot(kit));
        Assert.Equal(events, kit.Analytics.Events.Count);

        // A second press must open the question again, which shows that the refusal did not leave
        // the button stuck.
        button.Press();
        kit.World.StepFrames(2);
        Assert.True(kit.Shop.Confirmation.Window.IsOpen);
        Assert.True(asking());
    }

    /// <summary>
    /// Purses are taken both from memory and from the store, together with every item's level, so
    /// one string comparison catches a change in any of them.
    /// </summary>
    private static string Snapshot(ShopKit kit) => string.Join(";",
        kit.Coins.GetCoins(), kit.Crystals.GetCrystals(), kit.Potions.GetPotions(),
        kit.Store.GetString(SaveKeys.CoinsGold), kit.Store.GetInt(SaveKeys.Crystals), kit.Store.GetInt(SaveKeys.Potions),
        string.Join(",", kit.Database.items.Select(i => i.current_upgrade)));

    [Fact]
    public void An_upgrade_the_purse_cannot_pay_when_ok_comes_gives_nothing()
    {
        // 2,000 coins cover the price of 1,500 when the question opens, but the 1,000 left at Ok
        // do not, so the purse has to be checked again at that moment.
        using var kit = new ShopKit(s => SavedState.WriteCoins(s, 2_000));
        var card = kit.ShownCard(1);
        card.button!.Press();
        kit.World.StepFrames(2);
        kit.Coins.MinusCoins(1_000); // spent elsewhere while the question was open
        kit.Ok.Press();
        kit.World.StepFrames(2);
        Assert.Equal(-1, kit.Database.GetByID(1)!.current_upgrade);
        Assert.Equal(1_000, kit.Coins.GetCoins());
        Assert.Equal(0, kit.SpendEvents);
    }

    /// <summary>
    /// The stored value is (place + 1) / 8 for the eight swords, so place 1 gives 0.25 and the last
    /// gives 1. The first card is the exception and stores 0, not 1/8.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 2f / 8)]
    [InlineData(2, 3f / 8)]
    [InlineData(7, 8f / 8)]
    public void Hiding_a_list_stores_the_worn_cards_place_as_its_scroll_position(int index, float expected)
    {
        int id = index; // the swords are ids 0 … 7 in catalogue order
        using var kit = new ShopKit(s =>
        {
            s.SetInt(SaveKeys.ItemUpgrade(ItemType.Sword, id), 0);
            s.SetInt(SaveKeys.ItemSelected(ItemType.Sword), id);
        });
        Assert.True(kit.Card(id).toggle!.Value, "the worn card is marked");
        // Showing another tab hides the sword list, and it is the hiding that writes the position
        // to the store.
        kit.Shop.ShowTab(3);
        kit.World.StepFrames(2);
        Assert.Equal(expected, kit.Store.GetFloat(SaveKeys.ShopScroll(ItemType.Sword)), 4);
        // Back on the tab after a restart of the screen, the list starts where it was left.
        kit.Shop.ShowTab(0);
        kit.World.StepFrames(2);
        Assert.Equal(expected, kit.Shop.Lists[0].scrollValue, 4);
    }

    [Fact]
    public void A_cloud_copy_with_other_levels_redraws_the_cards_and_adds_no_second_info_widget()
    {
        using var kit = new ShopKit();
        var card = kit.ShownCard(1);
        var list = kit.Shop.Lists[0];
        // The count is noted first, because the number of later redraws is part of what is tested.
        int setups = list.Setups;
        Assert.Equal("Buy", card.buttonLabel!.Key);
        var levels = kit.Database.ToDictionary();
        foreach (var c in list.cards) levels[c.id] = 4;
        var save = new Duskblade.Game.Services.SaveData { dictItems = levels };
        // The catalogue takes the levels first, then every card hears of the load.
        kit.Database.LoadFromPlayServices(save);
        // Every card is told of the load, as the catalogue does not do it for them in this test.
        foreach (var c in list.cards) c.PlayServices_OnDataLoaded(save);
        kit.World.StepFrames(2);
        // All the cards of the list hear of the load, yet the list may be set up just once more,
        // not once per card.
        Assert.Equal(setups + 1, list.Setups);
        Assert.Equal("Upgrade", card.buttonLabel!.Key);
        // At level 4 the sword's value is its starting 15 plus four upgrades of 3, which makes 27.
        Assert.Equal((15 + 4 * 3).ToString(CultureInfo.InvariantCulture), card.labelDescriptionValue!.Text);
        Assert.Equal(5, ShopStars.Lit(card.starsTween));
        // A redraw has to reuse or replace the info widget; adding one each time would stack a
        // second under the card.
        Assert.All(list.cards, c => Assert.Single(c.Owner.Children, o => o.Name == WeaponManager.InfoWidgetTemplate));
    }

    [Theory]
    [InlineData(0, false)]   // eight swords overflow the view: the bar stays
    [InlineData(2, true)]    // four pets fit: the bar fades away
    public void A_list_whose_cards_all_fit_fades_its_scroll_bar(int tab, bool fades)
    {
        using var kit = new ShopKit(tab: tab);
        // The fade takes time, so the alpha is read only after 0.6 seconds.
        kit.World.StepSeconds(0.6f);
        var bar = kit.Shop.Lists[tab].scrollBar!;
        // A bar size near 1 means the view shows the whole list; above 0.98 counts as fitting.
        Assert.Equal(fades, bar.BarSize > 0.98f);
        Assert.All(bar.Owner.GetComponentsInChildren<Duskblade.Engine.Ui.UISprite>(), s => Assert.Equal(fades ? 0f : 1f, s.Alpha, 3));
    }

    [Theory]
    [InlineData(ItemType.Suit, 100, "3")]
    [InlineData(ItemType.Sword, 0, "5")]
    [InlineData(ItemType.Hair, 400, "1")]
    public void A_menu_display_with_nothing_chosen_shows_and_stores_the_kinds_starting_item(ItemType type, int id, string value)
    {
        using var kit = new ShopKit();
        var display = kit.Display(type);
        Assert.Equal(id, display.itemInfo!.id);
        // The display does more than draw: with no selection stored, it writes its starting item
        // as the worn one.
        Assert.Equal(id, kit.Store.GetInt(SaveKeys.ItemSelected(type)));
        Assert.Equal(kit.Database.GetByID(id)!.Icon, display.icon!.Texture);
        Assert.Equal(value, display.labelDescriptionValue!.Text);
    }

    [Fact]
    public void Wearing_another_owned_item_with_its_toggle_changes_the_menu_display_and_the_stats()
    {
        // Sword 1 is owned but not selected, so its toggle starts off and the click has something
        // to change.
        using var kit = new ShopKit(s => s.SetInt(SaveKeys.ItemUpgrade(ItemType.Sword, 1), 0));
        var iron = kit.ShownCard(1);
        Assert.False(iron.toggle!.Value);
        kit.Click(iron.toggle.GetComponent<Duskblade.Engine.Ui.UISprite>()!);
        Assert.Equal(1, kit.Store.GetInt(SaveKeys.ItemSelected(ItemType.Sword)));
        Assert.Equal("icon_sword_1", kit.Display(ItemType.Sword).icon!.Texture);
        Assert.False(kit.Card(0).toggle!.Value, "one sword is worn at a time");
        // At level 0 the sword adds its starting value of 15 to the base damage.
        Assert.Equal(Duskblade.Game.Player.PlayerCharacteristics.Instance().baseDmage + 15, Duskblade.Game.Player.PlayerCharacteristics.Instance().GetDamage());
    }
}
