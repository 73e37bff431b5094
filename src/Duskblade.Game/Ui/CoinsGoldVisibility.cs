using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;

namespace Duskblade.Game.Ui;

/// <summary>The coin counter: grouped ("1,234,567"), "0" for none, or from 1,000 on the short form ("1,5 K") when <see cref="isShortForm"/>.</summary>
public sealed class CoinsGoldVisibility : Component
{
    public bool isShortForm;
    public UILabel? label;
    private CoinsGoldManager? coins;

    protected override void Start()
    {
        label ??= GetComponent<UILabel>();
        coins = World.FindWithTag(UIManager.UiRootTag)?.GetComponent<CoinsGoldManager>();
        if (coins == null) return;
        coins.OnCoinsGoldChanged += CoinsGoldManager_OnCoinsGoldChanged;
        CoinsGoldManager_OnCoinsGoldChanged();
    }

    protected override void OnDestroy()
    {
        if (coins != null) coins.OnCoinsGoldChanged -= CoinsGoldManager_OnCoinsGoldChanged;
    }

    private void CoinsGoldManager_OnCoinsGoldChanged()
    {
        if (label == null || coins == null) return;
        label.Text = Format(coins.GetCoins(), isShortForm);
    }

    public static string Format(long balance, bool shortForm) =>
        shortForm && balance >= 1000 ? AllStrings.GetShortValue(balance) : NumberDisplay.Grouped(balance);
}
