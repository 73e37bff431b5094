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
    private (bool, long)? shownKey;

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
        long balance = coins.GetCoins();
        // Coins come in with every kill; the short form changes only at its tenths, so the text
        // is made again only when what it shows changes.
        var key = ShownKey(balance, isShortForm);
        if (key == shownKey) return;
        shownKey = key;
        Span<char> chars = stackalloc char[NumberDisplay.MaxLength];
        label.SetText(chars[..Write(balance, isShortForm, chars)]);
    }

    /// <summary>Equal for two balances exactly when they print the same.</summary>
    public static (bool Short, long Value) ShownKey(long balance, bool shortForm)
    {
        if (!shortForm || balance < 1000) return (false, balance);
        long unit = balance >= 1_000_000_000 ? 1_000_000_000 : balance >= 1_000_000 ? 1_000_000 : 1_000;
        // The tenths shown, in thousandths: 12,345 and 12,399 both show "12,3 K".
        return (true, balance / (unit / 10) * (unit / 10));
    }

    public static string Format(long balance, bool shortForm) =>
        shortForm && balance >= 1000 ? AllStrings.GetShortValue(balance) : NumberDisplay.Grouped(balance);

    /// <summary><see cref="Format"/>'s text written into <paramref name="into"/>; gives its length.</summary>
    public static int Write(long balance, bool shortForm, Span<char> into) =>
        shortForm && balance >= 1000 ? AllStrings.WriteShortValue(balance, into) : NumberDisplay.WriteGrouped(balance, into);
}
