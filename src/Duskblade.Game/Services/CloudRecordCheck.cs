using System.Globalization;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Storage;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Locations;

namespace Duskblade.Game.Services;

/// <summary>
/// A cloud record comes from outside (another device, a synced folder anyone can write): before
/// it is weighed and adopted, values no player can have are mended, each with a warning line.
/// Balances, potions and experience below 0 count as 0, a hard-mode level below 1 as 1, an item
/// level below -1 as not owned; a worn item the catalogue does not have (or of another kind) is
/// not worn, the device's own choice stays; a furthest location past the chain's end is its last
/// location, and one the chain does not have leaves the device's locations as they are.
/// </summary>
public static class CloudRecordCheck
{
    public static SaveData Checked(SaveData record, MyItemDatabase items, MyLocationDatabase locations, ISettingsStore store)
    {
        var save = new SaveData
        {
            dictItems = record.dictItems == null ? null! : new Dictionary<int, int>(record.dictItems),
            dictItemsSelectedByType = record.dictItemsSelectedByType == null ? null! : new Dictionary<ItemType, int>(record.dictItemsSelectedByType),
            lastLocatinID = record.lastLocatinID,
            coins = AtLeast("coins", record.coins, 0),
            crystals = (int)AtLeast("crystals", record.crystals, 0),
            potions = (int)AtLeast("potions", record.potions, 0),
            exp = (int)AtLeast("exp", record.exp, 0),
            currentHardMode = (int)AtLeast("currentHardMode", record.currentHardMode, 1),
        };
        if (save.dictItems != null) CheckLevels(save.dictItems);
        if (save.dictItemsSelectedByType != null) CheckWorn(save.dictItemsSelectedByType, items, store);
        save.lastLocatinID = CheckLastLocation(save.lastLocatinID, locations);
        return save;
    }

    private static long AtLeast(string member, long value, long least)
    {
        if (value >= least) return value;
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Cloud record: {member} {value} cannot be; taken as {least}"));
        return least;
    }

    private static void CheckLevels(Dictionary<int, int> levels)
    {
        var bad = levels.Where(p => p.Value < -1).Select(p => p.Key).ToList();
        if (bad.Count == 0) return;
        foreach (int id in bad) levels[id] = -1;
        Log.Warning($"Cloud record: item levels below -1 for ids {string.Join(", ", bad)}; taken as not owned");
    }

    private static void CheckWorn(Dictionary<ItemType, int> worn, MyItemDatabase items, ISettingsStore store)
    {
        foreach (var (type, id) in worn.ToList())
        {
            if (id == -1 || items.items.Exists(i => i.id == id && i.itemType == type)) continue;
            int own = SavedState.ReadSelected(store, type);
            worn[type] = own;
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Cloud record: worn {type} {id} is no {type} of this game; the one worn here ({own}) stays"));
        }
    }

    private static int CheckLastLocation(int id, MyLocationDatabase locations)
    {
        var chain = locations.GetListLocations(LocationType.FarmZone);
        if (chain.Count == 0 || chain.Exists(l => l.id == id)) return id;
        int last = chain.Max(l => l.id);
        int mended = id > last ? last : locations.GetLastLocationID();
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Cloud record: furthest location {id} is not in the chain; taken as {mended}"));
        return mended;
    }
}
