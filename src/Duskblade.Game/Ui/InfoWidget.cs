using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Ui;

/// <summary>The property line under a shop card: its caption names the item's property ("DescriptionDamage"), its value copies the card's.</summary>
public sealed class InfoWidget : Component
{
    public const string DescriptionKeyPrefix = "Description";

    public UILabel? labelDescription;
    public UILabel? labelValue;
    public UIPicture? texture;
    public IShopCard? selectItem;

    protected override void Start()
    {
        selectItem = GetComponentInParent<IShopCard>(includeInactive: true);
        var item = selectItem?.itemInfo;
        if (item != null && labelDescription != null)
            labelDescription.Key = DescriptionKeyPrefix + item.itemProperty;
    }

    /// <summary>Copies the card's value into the widget.</summary>
    public void SetValues()
    {
        var source = selectItem?.labelDescriptionValue;
        if (labelValue != null && source != null) labelValue.Text = source.Text;
    }
}
