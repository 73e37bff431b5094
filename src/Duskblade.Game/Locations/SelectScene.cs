using System.Globalization;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Economy;
using Duskblade.Game.Scenes;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Locations;

/// <summary>
/// A card for one fixed scene (the arena, the golden room, a boss arena): free ones travel
/// behind the confirmation, priced ones are paid behind the purchase confirmation at every entry.
/// Nothing is stored: the price is due again each time the scene holding the card starts.
/// </summary>
public sealed class SelectScene : Component
{
    public string localizeKey = "";
    public int cost;
    public UILabel? mainDescriptionLabel;
    public SceneObject? costBuyObject;
    public UILabel? costBuyLabel;
    public UIManager? uIManager;
    public CoinsGoldManager? coinsGoldManager;
    public TweenAlpha? tweenAlpha;
    public WindowBuyLocation? windowBuy;
    public WindowSelectLocation? windowSelect;
    /// <summary>The scene the card's travel loads.</summary>
    public string sceneName = "";

    protected override void Start()
    {
        costBuyLabel ??= costBuyObject?.GetComponentInChildren<UILabel>(includeInactive: true);
        tweenAlpha ??= Owner.GetComponentInChildren<TweenAlpha>(includeInactive: true);
        var ui = World.FindWithTag(UIManager.UiRootTag);
        uIManager = ui?.GetComponent<UIManager>();
        coinsGoldManager ??= ui?.GetComponent<CoinsGoldManager>();
        if (costBuyLabel != null) costBuyLabel.Text = cost.ToString(CultureInfo.InvariantCulture);
        if (mainDescriptionLabel != null) mainDescriptionLabel.Key = localizeKey;
        if (cost <= 0) Sold();
        else costBuyObject?.SetActive(true);
    }

    protected override void OnDestroy() => Unsubscribe();

    public void Sold()
    {
        costBuyObject?.SetActive(false);
        if (tweenAlpha != null) tweenAlpha.PlayForward();
    }

    public void OnClickItem()
    {
        Unsubscribe();
        if (cost <= 0)
        {
            windowSelect?.GetComponent<UIWindow>()?.ShowAlternative();
            if (windowSelect == null) return;
            windowSelect.ClickOk += OnClickSelectOk;
            windowSelect.ClickNo += OnClickSelectNo;
            return;
        }
        if (coinsGoldManager == null || !coinsGoldManager.EnoughCoins(cost)) return;
        windowBuy?.GetComponent<UIWindow>()?.ShowAlternative();
        if (windowBuy == null) return;
        windowBuy.ClickOk += OnClickBuyOk;
        windowBuy.ClickNo += OnClickBuyNo;
    }

    public void OnClickBuyOk()
    {
        OnClickBuyNo();
        // The balance was checked when the card opened the purchase; if it has dropped since,
        // spending refuses and the card does not let her in for nothing.
        if (coinsGoldManager == null || coinsGoldManager.GetCoins() < cost) return;
        coinsGoldManager.MinusCoins(cost);
        Sold();
        SceneChange.Load(World, sceneName);
    }

    public void OnClickBuyNo()
    {
        if (windowBuy == null) return;
        windowBuy.ClickOk -= OnClickBuyOk;
        windowBuy.ClickNo -= OnClickBuyNo;
    }

    public void OnClickSelectOk()
    {
        Unsubscribe();
        SceneChange.Load(World, sceneName);
    }

    public void OnClickSelectNo() => Unsubscribe();

    private void Unsubscribe()
    {
        OnClickBuyNo();
        if (windowSelect == null) return;
        windowSelect.ClickOk -= OnClickSelectOk;
        windowSelect.ClickNo -= OnClickSelectNo;
    }
}
