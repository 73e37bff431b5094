using Duskblade.Game.Economy;

namespace Duskblade.Game.Services;

/// <summary>The cloud record of the player's progress; member order and names are those of the stored format.</summary>
public sealed class SaveData
{
    public Dictionary<int, int> dictItems = new();
    public Dictionary<ItemType, int> dictItemsSelectedByType = new();
    public int lastLocatinID;
    public long coins;
    public int crystals;
    public int potions;
    public int exp;
    public int currentHardMode;
}

/// <summary>
/// What the game's parts need of the cloud-save component on the object tagged "IAPManager":
/// the event raised after a cloud copy has been adopted.
/// </summary>
public interface ICloudDataLoaded
{
    event Action<SaveData>? OnDataLoaded;
}
