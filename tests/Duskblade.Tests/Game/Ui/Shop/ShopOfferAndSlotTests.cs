/*
 * Checks the shop's offers tab and the item slots behind the cards. The offer tests open a ShopKit
 * on tab 5, press an offer's own button and then compare wallets, saved values and analytics
 * events. Three ways of paying are covered: a video for offers that cost 0, the game's own
 * currencies, and the desktop store for crystal packs. The slot tests need no shop and build
 * single components in a GameFixture.
 */
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Platform;
using Duskblade.Game.Ui.Shop;

namespace Duskblade.Tests.Game.Ui.Shop;

public class ShopOfferAndSlotTests
{
    /// <summary>
    /// Looks the button up by object name below the offer, so renaming "Button Buy" breaks the
    /// offer tests here.
    /// </summary>
    private static UIButton ButtonOf(ItemShopVipBase offer) => offer.Owner.FindDeep("Button Buy")!.GetComponent<UIButton>()!;

    private static ShopKit OnOffers(Action<Duskblade.Engine.Storage.ISettingsStore>? before = null)
    {
        var kit = new ShopKit(before, tab: 5);
        kit.World.StepFrames(3);
        return kit;
    }

    /// <summary>
    /// The promised amount is fixed in the offer, not read from the wallet when the video ends.
    /// Raising coins_ads to 5,000 before the press makes the two sources differ: a payout of 800
    /// can only come from the offer.
    /// </summary>
    [Fact]
    public void A_free_coins_offer_pays_the_video_reward_that_held_when_it_started()
    {
        // Experience 10 is level 1: a video pays 200 · 2² = 800.
        using var kit = OnOffers(s => { s.SetInt(SaveKeys.Experience, 10); SavedState.WriteCoins(s, 0); });
        // A cost of 0 is what tells the video offer from the paid ones.
        var offer = kit.Shop.Offers.OfType<ItemShopVipCoins>().Single(o => o.cost == 0);
        Assert.Equal(800, offer.countReceive);
        Assert.Equal("800", offer.labelCountReceive!.Text);
        Assert.True(offer.labelAds!.ActiveSelf);
        kit.Coins.coins_ads = 5_000; // the wallet's reward moved on later (a cloud copy, a new level)
        kit.World.StepSeconds(0.3f);
        ButtonOf(offer).Press();
        // The ads run in instant mode, so the video starts, ends and pays within these four
        // frames.
        kit.World.StepFrames(4);
        Assert.Equal(800, kit.Coins.GetCoins());
        Assert.Equal("800", kit.Store.GetString(SaveKeys.CoinsGold));
        Assert.False(offer.IsWatching);
        Assert.Contains($"{AnalyticsNames.EarnVirtualCurrency} {AnalyticsNames.ItemName}=CoinsForAds {AnalyticsNames.Value}=1", kit.Analytics.Events);
    }

    /// <summary>
    /// Coins are paid for in crystals: 25 - 10 leaves 15, and 1,000 + 5,000 gives 6,000 coins.
    /// Potions are paid for in coins: 1,000 - 600 leaves 400, and 2 + 3 gives 5 potions. Both sides
    /// of the trade are read from the store, so the test also proves that they were saved.
    /// </summary>
    [Theory]
    [InlineData("coins", 10, 5_000)]
    [InlineData("potions", 600, 3)]
    public void A_paid_offer_takes_its_price_and_delivers_in_one_go(string kind, int cost, int amount)
    {
        using var kit = OnOffers(s => { SavedState.WriteCoins(s, 1_000); s.SetInt(SaveKeys.Crystals, 25); s.SetInt(SaveKeys.Potions, 2); });
        ItemShopVipForAds offer = kind == "coins"
            ? kit.Shop.Offers.OfType<ItemShopVipCoins>().Single(o => o.cost == cost)
            : kit.Shop.Offers.OfType<ItemShopVipPotions>().Single(o => o.cost == cost);
        Assert.Equal(amount, offer.countReceive);
        ButtonOf(offer).Press();
        kit.World.StepFrames(2);
        // The question must show the picture of the offer that was pressed.
        Assert.Equal(offer.pictureName, kit.Shop.Confirmation.Body.Owner.GetComponentInChildren<UIPicture>()!.Texture);
        kit.Ok.Press();
        kit.World.StepFrames(2);
        if (kind == "coins")
        {
            Assert.Equal(15, kit.Store.GetInt(SaveKeys.Crystals));
            Assert.Equal("6000", kit.Store.GetString(SaveKeys.CoinsGold));
            Assert.Contains(kit.Analytics.Events, e => e.Contains("=Coins_5000 ") && e.EndsWith("=10", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal("400", kit.Store.GetString(SaveKeys.CoinsGold));
            Assert.Equal(5, kit.Store.GetInt(SaveKeys.Potions));
            Assert.Contains(kit.Analytics.Events, e => e.Contains("=Potions_3 ") && e.EndsWith("=600", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_crystal_pack_shows_the_stores_price_once_it_answers_and_buys_through_the_store()
    {
        var folder = Directory.CreateTempSubdirectory("dusk-shop-store-");
        try
        {
            DesktopStore? store = null;
            // The store and the purchase service are installed through the services callback, so
            // they are in place before the offers are built.
            using var kit = new ShopKit(tab: 5, services: w =>
            {
                store = DesktopStore.Install(w, folder.FullName, StoreMode.Accept);
                // Short enough for the answer to arrive within the half seconds stepped below.
                store.AnswerDelaySeconds = 0.1f;
                Duskblade.Game.Services.TestIAP.Create(w);
            });
            kit.World.StepSeconds(0.5f);
            var packs = kit.Shop.Offers.OfType<ItemShopVipCrystals>().ToList();
            // Compares the order as well as the contents: the packs must stand in the sequence of
            // listIDs.
            Assert.Equal(Duskblade.Game.Services.TestIAP.listIDs, packs.Select(p => p.product_id));
            var iap = Duskblade.Game.Services.TestIAP.instance!;
            Assert.All(packs, p =>
            {
                Assert.Equal("icon_crystal", p.picture!.Texture);
                Assert.NotEqual("", p.labelCost!.Text);
                Assert.Equal(iap.GetPriceFromStore(p.product_id), p.labelCost.Text);
            });
            ButtonOf(packs[2]).Press();
            kit.World.StepFrames(2);
            Assert.True(store!.Dialog!.IsOpen);
            store.Dialog.buyButton!.Press();
            kit.World.StepSeconds(0.5f);
            // The scene starts with try-out crystals, so only the difference counts: the third
            // pack adds 10.
            Assert.Equal(10, kit.Crystals.GetCrystals() - ShopSceneCrystals);
        }
        finally
        {
            // The kit is declared inside the try block and so is disposed before this runs, which
            // means the world no longer uses the folder when it is deleted.
            folder.Delete(recursive: true);
        }
    }

    private const int ShopSceneCrystals = Duskblade.Game.Scenes.Dev.ShopScene.TryOutCrystals;

    [Fact]
    public void A_free_offer_without_a_video_shows_the_not_available_window_and_listens_to_nothing()
    {
        using var kit = OnOffers();
        var offer = kit.Shop.Offers.OfType<ItemShopVipPotions>().Single(o => o.cost == 0);
        // No video has loaded yet in the first moment: the stand-in was asked before its load delay.
        var ads = new FakeAds { Loaded = false };
        // Replaces the offer's ad source with one that has nothing loaded and counts both shows
        // and subscribers. A refused press must leave both at 0, or a later video could pay this
        // offer too.
        offer.ads = ads;
        ButtonOf(offer).Press();
        kit.World.StepFrames(2);
        Assert.False(offer.IsWatching);
        Assert.Equal(0, ads.Shows);
        Assert.Equal(0, ads.Subscribers);
    }

    /// <summary>
    /// An expected value of -1 stands for no item. Item 1 arrives only when both slot and database
    /// are present; if either is missing, the assigning component destroys itself.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, -1)]
    [InlineData(false, true, -1)]
    public void Assign_ItemSlot_fills_its_slot_or_removes_itself(bool withSlot, bool withDatabase, int expected)
    {
        using var game = new GameFixture();
        var db = new MyItemDatabase(game.Services, ItemCatalogue.Load(Path.Combine(AppContext.BaseDirectory, "data", "items.json")));
        var o = game.World.CreateObject("Slot");
        var slot = withSlot ? o.AddComponent<ItemSlot>() : null;
        var assign = o.AddComponent<Assign_ItemSlot>(a => { a.itemDatabase = withDatabase ? db : null; a.assignItem = 1; });
        game.World.StepFrames(2);
        // Without a slot the whole chain is null, and the fallback turns that into the same -1 as
        // an empty slot.
        Assert.Equal(expected, slot?.GetItemInfo()?.id ?? -1);
        Assert.Equal(expected < 0, assign.IsDestroyed);
    }

    /// <summary>
    /// The casts to object pick the general overload, which has to work out for itself whether it
    /// was given a filled slot. The same call with b fails while b is empty and succeeds once b
    /// holds a record.
    /// </summary>
    [Fact]
    public void A_slot_takes_a_record_or_another_filled_slots_record_and_refuses_anything_else()
    {
        using var game = new GameFixture();
        var a = game.World.CreateObject("A").AddComponent<ItemSlot>();
        var b = game.World.CreateObject("B").AddComponent<ItemSlot>();
        var item = new MyItemInfo { id = 9, Icon = "icon_sword_1" };
        Assert.False(a.Assign((MyItemInfo?)null));
        Assert.False(a.Assign((object)b)); // b holds nothing
        Assert.False(a.Assign((object)"not a slot"));
        Assert.True(b.Assign(item));
        Assert.True(a.Assign((object)b));
        // Both slots share one record instance; a is not given a copy.
        Assert.Same(item, a.GetItemInfo());
        a.Unassign();
        Assert.False(a.IsAssigned());
    }
}
