using Duskblade.Engine.Objects;
using Duskblade.Game.Economy;

namespace Duskblade.Game.Player;

/// <summary>Marks a spawned equipment model (sword, helmet or pet) with the item it shows.</summary>
public sealed class ItemModel : Component
{
    public int itemId;
    public ItemType itemType;
    /// <summary>The item's look record (a sword, helmet or pet look).</summary>
    public object? look;
}
