using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Locations;
using Duskblade.Game.Player;

namespace Duskblade.Game.Services;

/// <summary>
/// Builds the cloud record from the device's saved state: wallet, potion and experience values
/// as last stored, item levels and the furthest location from the catalogues in memory.
/// </summary>
public sealed class GPGSave
{
    private readonly GameServices services;

    /// <summary>The last snapshot.</summary>
    public SaveData save = new();

    private GPGSave(GameServices services) => this.services = services;

    public static GPGSave Instance() => GameServices.Current.Single(s => new GPGSave(s));

    /// <summary>Takes a snapshot, keeps it in <see cref="save"/> and returns a copy.</summary>
    public SaveData CreateSave()
    {
        var store = services.Store;
        var items = services.Single(s => new MyItemDatabase(s));
        var locations = services.Single(s => new MyLocationDatabase(s));
        var snapshot = new SaveData();
        snapshot.coins = SavedState.ReadCoinsForCloud(store);
        snapshot.dictItems = items.ToDictionary();
        snapshot.dictItemsSelectedByType = items.SelectedToDictionary();
        // An empty location catalogue fails here, so no record without locations reaches the cloud.
        _ = locations.ToDictionary();
        snapshot.lastLocatinID = locations.GetLastLocationID();
        snapshot.crystals = store.GetInt(SaveKeys.Crystals);
        snapshot.potions = SavedState.ReadPotionsForCloud(store);
        snapshot.exp = store.GetInt(SaveKeys.Experience);
        snapshot.currentHardMode = locations.GetCurrentHardMode();
        save = snapshot;
        return snapshot.Copy();
    }
}

/// <summary>The game's side of the cloud exchange, over the current game context's singletons.</summary>
public sealed class GameCloudProgress : ICloudProgress
{
    /// <summary>
    /// The stored experience, or the total in memory when that is ahead (gains since the last
    /// save). Memory alone is 0 in a scene that never loaded it, and an older cloud copy would
    /// then win over newer progress on the device.
    /// </summary>
    public int LocalExperience
    {
        get
        {
            var services = GameServices.Current;
            int stored = services.Store.GetInt(SaveKeys.Experience);
            var inMemory = services.Find<ExperienceManager>();
            return inMemory is { level: not -1 } && inMemory.experience > stored ? inMemory.experience : stored;
        }
    }

    public SaveData CreateSave() => GPGSave.Instance().CreateSave();

    public SaveData Checked(SaveData save)
    {
        var services = GameServices.Current;
        return CloudRecordCheck.Checked(save, MyItemDatabase.Instance(), MyLocationDatabase.Instance(), services.Store);
    }

    public void RestoreDatabases(SaveData save)
    {
        MyItemDatabase.Instance().LoadFromPlayServices(save);
        MyLocationDatabase.Instance().LoadFromPlayServices(save);
    }
}
