using Duskblade.Engine.Logging;
using Duskblade.Engine.Storage;
using Duskblade.Game.Core;
using Duskblade.Game.Services;

namespace Duskblade.Game.Economy;

/// <summary>
/// The equipment catalogue, held for the whole process. Creating a database registers it in the
/// game context; <see cref="Instance"/> returns the registered one (an empty one when none was
/// made). Every lookup by id copies the stored level of the item into its record, so the
/// settings store is the authority and the catalogue's own level only serves until a key exists.
/// </summary>
public sealed class MyItemDatabase
{
    /// <summary>Ids the reset and the default selections name; every catalogue must have them.</summary>
    public const int DefaultSwordId = 0, DefaultSuitId = 100, DefaultPetId = 307, DefaultHairId = 400;

    /// <summary>The item a kind falls back to while nothing of that kind was ever chosen; -1 for the helmet (none).</summary>
    public static int DefaultSelection(ItemType type) => type switch
    {
        ItemType.Sword => DefaultSwordId,
        ItemType.Suit => DefaultSuitId,
        ItemType.Pet => DefaultPetId,
        ItemType.Hair => DefaultHairId,
        _ => -1,
    };

    public readonly List<MyItemInfo> items;
    private readonly ISettingsStore store;

    /// <summary>A database over the current game context's store, registered there.</summary>
    public MyItemDatabase(IEnumerable<MyItemInfo>? items = null) : this(GameServices.Current, items) { }

    public MyItemDatabase(GameServices services, IEnumerable<MyItemInfo>? items = null)
    {
        store = services.Store;
        this.items = items?.ToList() ?? new List<MyItemInfo>();
        RefreshAll();
        services.Register(this);
    }

    /// <summary>
    /// Copies every stored level into its record. Done when the catalogue is created, so reads
    /// that do not look items up one by one (the cloud snapshot, the export) see the player's
    /// items whatever scene came first.
    /// </summary>
    public void RefreshAll()
    {
        foreach (var item in items)
        {
            string key = SaveKeys.ItemUpgrade(item.itemType, item.id);
            if (store.HasKey(key)) item.current_upgrade = store.GetInt(key);
        }
    }

    /// <summary>The registered database.</summary>
    public static MyItemDatabase Instance() => GameServices.Current.Single(s => new MyItemDatabase(s));

    /// <summary>Loads data/items.json into a new registered database; <see cref="DataFileException"/> when it is unusable.</summary>
    public static MyItemDatabase Load(string path)
    {
        var records = ItemCatalogue.Load(path); // whole and checked before anything is registered
        return new MyItemDatabase(GameServices.Current, records);
    }

    public MyItemInfo Get(int index) => items[index];

    /// <summary>The first record with the id, its level refreshed from the store; null when there is none.</summary>
    public MyItemInfo? GetByID(int ID)
    {
        foreach (var item in items)
        {
            if (item.id != ID) continue;
            string key = SaveKeys.ItemUpgrade(item.itemType, item.id);
            if (store.HasKey(key)) item.current_upgrade = store.GetInt(key);
            return item;
        }
        return null;
    }

    /// <summary>Scanning from the last record to the first, the id of the first owned record of the kind; -1 when none.</summary>
    public int GetByCanSelected(ItemType itemType)
    {
        for (int i = items.Count - 1; i >= 0; i--)
            if (items[i].itemType == itemType && items[i].current_upgrade >= 0) return items[i].id;
        return -1;
    }

    /// <summary>Stores the record's level under its key.</summary>
    public void Save(MyItemInfo item) => store.SetInt(SaveKeys.ItemUpgrade(item.itemType, item.id), item.current_upgrade);

    /// <summary>Every record's level by id, in catalogue order (the cloud snapshot).</summary>
    public Dictionary<int, int> ToDictionary()
    {
        if (items.Count == 0) throw new InvalidOperationException("MyItemInfo null!");
        var map = new Dictionary<int, int>();
        foreach (var item in items) map[item.id] = item.current_upgrade;
        return map;
    }

    /// <summary>The stored selection of Sword, Suit, Pet and Hair, in that order (-1 none); the helmet is not carried.</summary>
    public Dictionary<ItemType, int> SelectedToDictionary()
    {
        if (items.Count == 0) throw new InvalidOperationException("MyItemInfo null!");
        var map = new Dictionary<ItemType, int>();
        foreach (var type in CloudSelectionKinds) map[type] = SavedState.ReadSelected(store, type);
        return map;
    }

    public static readonly IReadOnlyList<ItemType> CloudSelectionKinds = [ItemType.Sword, ItemType.Suit, ItemType.Pet, ItemType.Hair];

    /// <summary>
    /// Cloud restore: every record takes the saved level for its id, -1 when the saved map lacks
    /// it, and is stored. A record without a map changes nothing (it cannot be told apart from
    /// a broken one, and taking it would drop every item the player owns).
    /// </summary>
    public void LoadFromPlayServices(SaveData lastSave)
    {
        if (lastSave?.dictItems == null)
        {
            Log.Warning("Cloud record without item levels; the items on this device are kept");
            return;
        }
        foreach (var item in items)
        {
            item.current_upgrade = lastSave.dictItems.TryGetValue(item.id, out int level) ? level : -1;
            Save(item);
        }
    }

    /// <summary>Every record not owned, then the starting sword, suit and hair owned at level 0; nothing is stored.</summary>
    public void ClearAllUpgrades()
    {
        foreach (var item in items) item.current_upgrade = -1;
        foreach (int id in new[] { DefaultSwordId, DefaultSuitId, DefaultHairId })
            foreach (var item in items)
                if (item.id == id) item.current_upgrade = 0;
    }

    /// <summary>Removes, for each id in turn, the record <see cref="GetByID"/> finds.</summary>
    public void Remove(IEnumerable<int> ids)
    {
        foreach (int id in ids)
        {
            var item = GetByID(id);
            if (item != null) items.Remove(item);
        }
    }

    /// <summary>Inserts a second entry for the record at <paramref name="index"/>, in front of it.</summary>
    public void AddTo(int index) => items.Insert(index, items[index]);
}
