using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Services;

/// <summary>Prints the coins one watched advertisement pays, in the short form, on the label of its own object.</summary>
public sealed class AdsConfirm : Component
{
    public UILabel? label;

    protected override void Start()
    {
        label = GetComponent<UILabel>();
        var coins = World.FindWithTag(UIManager.UiRootTag)?.GetComponent<CoinsGoldManager>();
        if (label != null && coins != null) label.Text = AllStrings.GetShortValue(coins.coins_ads);
    }
}
