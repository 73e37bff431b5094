using Duskblade.Engine.Events;
using Duskblade.Engine.Ui;
using Duskblade.Game.Economy;

namespace Duskblade.Game.Ui;

/// <summary>A main-menu display of the worn item of one kind (the shop's <c>SelectedItem</c>).</summary>
public interface ISelectedItemDisplay
{
    /// <summary>The kind of item the display shows.</summary>
    ItemType itemType { get; }

    /// <summary>Shows the item with this id.</summary>
    void SetValues(int id);
}

/// <summary>What an information widget reads from the shop card it sits under (the shop's <c>SelectItem</c>).</summary>
public interface IShopCard
{
    /// <summary>The card's item record; null until the card has found it.</summary>
    MyItemInfo? itemInfo { get; }

    /// <summary>The label with the item's value.</summary>
    UILabel? labelDescriptionValue { get; }
}

/// <summary>The end-of-location offer's announcement that the next location was unlocked or reached.</summary>
public interface ILocationCompletedSource
{
    SceneEvent LocationCompleted { get; }
}
