using Duskblade.Game.Economy;

namespace Duskblade.Game.Services;

/// <summary>
/// The cloud record: a summary of the player's progress. Member names and order are those of
/// the stored blob.
/// </summary>
public sealed class SaveData
{
    /// <summary>Item id → upgrade level (-1 = not owned), in catalogue order.</summary>
    public Dictionary<int, int> dictItems = new();
    /// <summary>Item kind → id of the selected item (-1 = none): Sword, Suit, Pet, Hair.</summary>
    public Dictionary<ItemType, int> dictItemsSelectedByType = new();
    /// <summary>Id of the furthest unlocked FarmZone location.</summary>
    public int lastLocatinID;
    public long coins;
    public int crystals;
    public int potions;
    public int exp;
    public int currentHardMode;

    /// <summary>A copy that shares nothing with this record.</summary>
    public SaveData Copy() => new()
    {
        dictItems = new Dictionary<int, int>(dictItems),
        dictItemsSelectedByType = new Dictionary<ItemType, int>(dictItemsSelectedByType),
        lastLocatinID = lastLocatinID,
        coins = coins,
        crystals = crystals,
        potions = potions,
        exp = exp,
        currentHardMode = currentHardMode,
    };

    internal SaveBlobContent ToContent()
    {
        var c = new SaveBlobContent
        {
            LastLocatinID = lastLocatinID, Coins = coins, Crystals = crystals, Potions = potions,
            Exp = exp, CurrentHardMode = currentHardMode,
        };
        c.Items.AddRange(dictItems);
        foreach (var (k, v) in dictItemsSelectedByType) c.SelectedByType.Add(new((int)k, v));
        return c;
    }

    internal static SaveData FromContent(SaveBlobContent c)
    {
        var s = new SaveData
        {
            lastLocatinID = c.LastLocatinID, coins = c.Coins, crystals = c.Crystals, potions = c.Potions,
            exp = c.Exp, currentHardMode = c.CurrentHardMode,
        };
        // Keys are unique (the reader refuses repeats), so the maps keep the stored order.
        foreach (var (k, v) in c.Items) s.dictItems.Add(k, v);
        foreach (var (k, v) in c.SelectedByType) s.dictItemsSelectedByType.Add((ItemType)k, v);
        return s;
    }
}

/// <summary>
/// What the game's parts need of the cloud-save component on the object tagged "IAPManager":
/// the event raised after a cloud copy has been adopted.
/// </summary>
public interface ICloudDataLoaded
{
    event Action<SaveData>? OnDataLoaded;
}
