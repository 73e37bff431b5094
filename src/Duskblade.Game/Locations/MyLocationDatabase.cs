using Duskblade.Engine.Logging;
using Duskblade.Engine.Storage;
using Duskblade.Game.Core;
using Duskblade.Game.Services;

namespace Duskblade.Game.Locations;

/// <summary>
/// The catalogue of locations and their unlock state. Lookups by id, level and scene refresh the
/// record's unlock level from the store; the furthest-location and price queries read the levels
/// held in memory. One database is registered process-wide: the last one created.
/// </summary>
public sealed class MyLocationDatabase
{
    public const string CurrentHardKey = SaveKeys.CurrentHard;

    /// <summary>The records, in catalogue order.</summary>
    public List<MyLocationInfo> locations = new();

    /// <summary>A database over the current game context's store, registered there.</summary>
    public MyLocationDatabase() : this(GameServices.Current) { }

    public MyLocationDatabase(GameServices services)
    {
        Store = services.Store;
        services.Register(this);
    }

    public ISettingsStore Store { get; }

    /// <summary>The registered database; an empty one when none was created.</summary>
    public static MyLocationDatabase Instance() => GameServices.Current.Single(s => new MyLocationDatabase(s));

    /// <summary>Loads the authored catalogue into a new registered database; <see cref="DataFileException"/> when it is unusable.</summary>
    public static MyLocationDatabase Load(string path)
    {
        var records = LocationCatalogue.Load(path); // whole and checked before anything is registered
        var db = new MyLocationDatabase(GameServices.Current) { locations = records };
        db.RefreshAll();
        return db;
    }

    /// <summary>
    /// Copies every stored unlock level into its record. Done when the catalogue is loaded, so the
    /// reads that never consult the store (the furthest location for the cloud snapshot and the
    /// export, prices) see the player's locations whatever scene came first.
    /// </summary>
    public void RefreshAll()
    {
        foreach (var l in locations) Refresh(l);
    }

    // ---------------------------------------------------------------- lookups

    public MyLocationInfo Get(int index) => locations[index];

    public MyLocationInfo? GetByID(int ID) => Refresh(locations.Find(l => l.id == ID));

    public MyLocationInfo? GetByLvl(int lvl) => Refresh(locations.Find(l => l.lvl_num == lvl));

    public MyLocationInfo? GetByScene(string scene) => Refresh(locations.Find(l => string.Equals(l.scene, scene, StringComparison.Ordinal)));

    private MyLocationInfo? Refresh(MyLocationInfo? info)
    {
        if (info == null) return null;
        string key = info.LevelKey;
        if (Store.HasKey(key)) info.current_upgrade = Store.GetInt(key);
        return info;
    }

    public List<MyLocationInfo> GetListLocations(LocationType locationType) =>
        locations.FindAll(l => l.locationType == locationType);

    public MyLocationInfo? GetLastLocation(LocationType locationType)
    {
        for (int i = locations.Count - 1; i >= 0; i--)
            if (locations[i].locationType == locationType && locations[i].current_upgrade > 0) return locations[i];
        return null;
    }

    /// <summary>
    /// Id of the furthest unlocked FarmZone location. A catalogue with none unlocked (which the
    /// game's own writes never produce) answers with the first FarmZone id, or 0.
    /// </summary>
    public int GetLastLocationID()
    {
        var last = GetLastLocation(LocationType.FarmZone);
        if (last != null) return last.id;
        Log.Warning("No FarmZone location is unlocked; the first location counts as the last open one");
        return locations.Find(l => l.locationType == LocationType.FarmZone)?.id ?? 0;
    }

    public int GetCurrentHardMode() => SavedState.ReadCurrentHard(Store);

    public void SetCurrentHardMode(int _currentHard) => Store.SetInt(CurrentHardKey, _currentHard);

    public int FindCostOfLvl(LocationType locationType, int need_lvl)
    {
        var info = FindFromEnd(locationType, need_lvl);
        if (info == null) return -1;
        return info.current_upgrade > 0 ? 0 : info.cost;
    }

    public bool IsAccessibleLvl(LocationType locationType, int need_lvl) =>
        FindFromEnd(locationType, need_lvl) is { current_upgrade: > 0 };

    private MyLocationInfo? FindFromEnd(LocationType type, int lvl)
    {
        for (int i = locations.Count - 1; i >= 0; i--)
            if (locations[i].locationType == type && locations[i].lvl_num == lvl) return locations[i];
        return null;
    }

    // ---------------------------------------------------------------- content and state

    /// <summary>The reference catalogue: 40 FarmZone locations, the first unlocked, cost 70 × level³.</summary>
    public void FillLocations()
    {
        locations = new List<MyLocationInfo>(40);
        for (int i = 0; i < 40; i++)
        {
            int lvl = i + 1;
            locations.Add(new MyLocationInfo
            {
                id = i,
                lvl_num = lvl,
                locationType = LocationType.FarmZone,
                current_upgrade = i == 0 ? 1 : -1,
                cost = (int)(70f * ((float)lvl * lvl * lvl)),
                scene = lvl.ToString(System.Globalization.CultureInfo.InvariantCulture),
            });
        }
    }

    /// <summary>Replaces the catalogue with the authored one; throws <see cref="DataFileException"/> for a broken file, leaving the catalogue as it was.</summary>
    public void LoadCatalogue(string path)
    {
        locations = LocationCatalogue.Load(path);
        RefreshAll();
    }

    /// <summary>Every record's id and unlock level, in order; an empty catalogue fails with "MyLocationInfo null!".</summary>
    public Dictionary<int, int> ToDictionary()
    {
        if (locations.Count == 0) throw new InvalidOperationException("MyLocationInfo null!");
        var map = new Dictionary<int, int>();
        foreach (var l in locations) map[l.id] = l.current_upgrade;
        return map;
    }

    /// <summary>Starting the chain again: every location locked (0) except id 0, each stored.</summary>
    public void ClearAllUpgrades()
    {
        foreach (var l in locations)
        {
            l.current_upgrade = l.id == 0 ? 1 : 0;
            Store.SetInt(l.LevelKey, l.current_upgrade);
        }
    }

    /// <summary>Called when a newer cloud record is adopted, before the restore event.</summary>
    public void LoadFromPlayServices(SaveData lastSave) => AdoptFromCloud(lastSave.lastLocatinID, lastSave.currentHardMode);

    /// <summary>
    /// Adopts the furthest location of a newer cloud record: when it differs from the device's,
    /// every location up to it is unlocked and stored and the hard-mode level is taken over.
    /// </summary>
    public void AdoptFromCloud(int lastLocatinID, int currentHardMode)
    {
        if (lastLocatinID == GetLastLocationID()) return;
        foreach (var l in locations)
        {
            if (l.id > lastLocatinID) continue;
            l.current_upgrade = 1;
            Store.SetInt(l.LevelKey, 1);
        }
        SetCurrentHardMode(currentHardMode);
    }
}
