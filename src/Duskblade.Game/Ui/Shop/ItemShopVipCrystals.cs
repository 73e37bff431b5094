/*
 * Shows a store product's price, refreshes it when the store reports that it is initialised, and
 * sends a press straight to the store without the base class's confirmation.
 */
using Duskblade.Game.Services;

namespace Duskblade.Game.Ui.Shop;

/// <summary>A crystal pack from the store: its price is the store's, and the store delivers the crystals.</summary>
public sealed class ItemShopVipCrystals : ItemShopVipBase
{
    public int index;
    public string product_id = "";
    private TestIAP? iap;

    public override void Init()
    {
        base.Init();
        // An index outside the list leaves product_id as already set.
        if (index >= 0 && index < TestIAP.listIDs.Count) product_id = TestIAP.listIDs[index];
        iap = TestIAP.instance;
        if (iap != null) iap.Initialized += OnIAPInitialized;
        // Also called directly, because the event may have fired before this subscription.
        OnIAPInitialized();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Uses the remembered instance, the one subscribed to, even if TestIAP.instance has
        // changed.
        if (iap != null) iap.Initialized -= OnIAPInitialized;
    }

    public void OnIAPInitialized()
    {
        if (labelCost != null) labelCost.Text = TestIAP.instance?.GetPriceFromStore(product_id) ?? "";
    }

    public override void OnClickItem() => TestIAP.instance?.BuyProductID(product_id);
}
