using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;

namespace Duskblade.Game.Ui.Shop;

/// <summary>
/// A special offer of the shop: an amount of something for a price, confirmed in a window.
/// The wallets and the potion stock are those of the UI root.
/// </summary>
public abstract class ItemShopVipBase : Component
{
    public int countReceive;
    public UILabel? labelCountReceive;
    public UILabel? labelCost;
    public WindowSelectLocation? windowConfirm;
    /// <summary>The price in the confirmation.</summary>
    public UILabel? labelCoins;
    public UIPicture? confirmPicture;
    /// <summary>The question's text, named after what is bought.</summary>
    public UILabel? confirmName;
    /// <summary>The coin or crystal beside the price in the confirmation.</summary>
    public UISprite? confirmCurrency;
    /// <summary>The offer's own picture (coins, potions, crystals).</summary>
    public UIPicture? picture;
    public string? pictureName;
    /// <summary>Text key of what the offer sells, for the question.</summary>
    public string? nameKey;

    public UIManager? uIManager;
    public CoinsGoldManager? coinsGoldManager;
    public CrystalsManager? crystalsManager;
    public PotionsManager? potionsManager;

    protected bool asking;

    /// <summary>True while the offer listens to its confirmation.</summary>
    public bool IsAsking => asking;

    protected override void Start() => Init();

    protected override void OnDestroy() => StopAsking();

    public virtual void Init()
    {
        if (labelCountReceive != null) labelCountReceive.Text = AllStrings.GetGroupedValue(countReceive);
        if (picture != null) picture.Texture = pictureName;
        var root = World.FindWithTag(UIManager.UiRootTag);
        uIManager = root?.GetComponent<UIManager>();
        coinsGoldManager = root?.GetComponent<CoinsGoldManager>();
        crystalsManager = root?.GetComponent<CrystalsManager>();
        potionsManager = root?.GetComponent<PotionsManager>();
    }

    public virtual void OnClickItem() { }

    /// <summary>Opens the confirmation with the price and listens to its answer (once, however often the offer is pressed).</summary>
    protected void Ask(int price, string currency)
    {
        if (windowConfirm == null) return;
        windowConfirm.GetComponent<UIWindow>()?.ShowAlternative();
        if (labelCoins != null) labelCoins.Text = AllStrings.GetGroupedValue(price);
        if (confirmPicture != null) confirmPicture.Texture = pictureName;
        if (confirmName != null && nameKey != null) SelectItem.SetLocalizeKey(confirmName, nameKey);
        if (confirmCurrency != null) confirmCurrency.Sprite = currency;
        StopAsking();
        windowConfirm.ClickOk += OnClickBuyOk;
        windowConfirm.ClickNo += OnClickBuyNo;
        asking = true;
    }

    protected void StopAsking()
    {
        if (!asking || windowConfirm == null) return;
        windowConfirm.ClickOk -= OnClickBuyOk;
        windowConfirm.ClickNo -= OnClickBuyNo;
        asking = false;
    }

    public virtual void OnClickBuyOk() => StopAsking();

    public void OnClickBuyNo() => StopAsking();
}
