using System.Collections;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Sequences;
using Duskblade.Game.Core;
using Duskblade.Game.Services;

namespace Duskblade.Game.Ui.Shop;

/// <summary>
/// An offer that is paid for (<see cref="cost"/> above 0) or, at cost 0, earned by watching a
/// rewarded video to the end. Paying and delivering are one write of the settings store.
/// </summary>
public abstract class ItemShopVipForAds : ItemShopVipBase
{
    public int cost;
    public SceneObject? labelAds;
    public IRewardedAds? ads;
    private bool watching;

    /// <summary>True while the offer waits for a video's outcome.</summary>
    public bool IsWatching => watching;

    public override void Init()
    {
        base.Init();
        if (cost > 0)
        {
            labelAds?.SetActive(false);
            labelCost?.Owner.SetActive(true);
            ShowPrice();
        }
        else
        {
            labelAds?.SetActive(true);
            labelCost?.Owner.SetActive(false);
            AtCostZero();
            ads = World.FindWithTag(Ads.AdsTag)?.GetComponent<IRewardedAds>();
        }
    }

    /// <summary>Writes the price and the amount as the offer shows them.</summary>
    protected abstract void ShowPrice();

    /// <summary>What a video pays is settled when the offer starts.</summary>
    protected abstract void AtCostZero();

    /// <summary>The picture of what the offer is paid with.</summary>
    protected abstract string Currency { get; }
    protected abstract bool Enough(int price);
    protected abstract bool CanPay(int price);
    protected abstract void Pay(int price);
    protected abstract void Deliver();
    /// <summary>"Coins_" or "Potions_": the purchase event's name before the amount.</summary>
    protected abstract string PurchaseName { get; }
    /// <summary>"CoinsForAds" or "PotionsForAds".</summary>
    protected abstract string AdsName { get; }

    public override void OnClickItem()
    {
        if (cost != 0)
        {
            if (Enough(cost)) Ask(cost, Currency);
            return;
        }
        if (ads == null)
        {
            Log.Warning($"Offer '{Owner.Name}': no advertisements in this scene");
            return;
        }
        if (!ads.IsRewardedLoad(true)) return;
        ads.ShowRewarded();
        StopWatching();
        ads.RewardedSuccess += OnRewardedSucceess;
        ads.RewardedFail += OnRewardedFail;
        watching = true;
    }

    public override void OnClickBuyOk()
    {
        StopAsking();
        if (!CanPay(cost))
        {
            Enough(cost);
            return;
        }
        World.Settings.WriteTogether(() =>
        {
            Pay(cost);
            Deliver();
        });
        AnalyticsEvents.BuyItem(PurchaseName + countReceive.ToString(System.Globalization.CultureInfo.InvariantCulture), cost);
    }

    public void OnRewardedFail() => StopWatching();

    public void OnRewardedSucceess()
    {
        StopWatching();
        if (IsDestroyed) return;
        StartSequence(DeliverAtEndOfFrame());
    }

    private IEnumerator DeliverAtEndOfFrame()
    {
        yield return WaitEndOfFrame.Instance;
        Deliver();
        AnalyticsEvents.UseAds(AdsName);
    }

    private void StopWatching()
    {
        if (!watching || ads == null) return;
        ads.RewardedSuccess -= OnRewardedSucceess;
        ads.RewardedFail -= OnRewardedFail;
        watching = false;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopWatching();
    }
}

/// <summary>Gold coins for crystals, or for a watched video (the wallet's video reward when the offer started).</summary>
public sealed class ItemShopVipCoins : ItemShopVipForAds
{
    protected override void ShowPrice()
    {
        if (labelCost != null) labelCost.Text = AllStrings.GetGroupedValue(cost);
        if (labelCountReceive != null) labelCountReceive.Text = AllStrings.GetShortValue(countReceive);
    }

    protected override void AtCostZero()
    {
        if (coinsGoldManager != null) countReceive = GameMath.ClampToInt(coinsGoldManager.coins_ads);
        if (labelCountReceive != null) labelCountReceive.Text = AllStrings.GetShortValue(countReceive);
    }

    protected override string Currency => SelectItem.CrystalIcon;
    protected override bool Enough(int price) => crystalsManager?.EnoughCrystals(price) ?? false;
    protected override bool CanPay(int price) => crystalsManager != null && crystalsManager.GetCrystals() >= price;
    protected override void Pay(int price) => crystalsManager!.MinusCrystals(price);
    protected override void Deliver() => coinsGoldManager?.PlusCoins(countReceive);
    protected override string PurchaseName => "Coins_";
    protected override string AdsName => "CoinsForAds";
}

/// <summary>Potions for gold coins, or for a watched video.</summary>
public sealed class ItemShopVipPotions : ItemShopVipForAds
{
    protected override void ShowPrice()
    {
        if (labelCost != null) labelCost.Text = AllStrings.GetShortValue(cost);
    }

    protected override void AtCostZero() { }

    protected override string Currency => SelectItem.CoinIcon;
    protected override bool Enough(int price) => coinsGoldManager?.EnoughCoins(price) ?? false;
    protected override bool CanPay(int price) => coinsGoldManager != null && coinsGoldManager.GetCoins() >= price;
    protected override void Pay(int price) => coinsGoldManager!.MinusCoins(price);
    protected override void Deliver() => potionsManager?.PlusPotions(countReceive);
    protected override string PurchaseName => "Potions_";
    protected override string AdsName => "PotionsForAds";
}
