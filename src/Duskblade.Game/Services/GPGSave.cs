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
    public int LocalExperience => ExperienceManager.GetInstance().experience;

    public SaveData CreateSave() => GPGSave.Instance().CreateSave();

    public void RestoreDatabases(SaveData save)
    {
        MyItemDatabase.Instance().LoadFromPlayServices(save);
        MyLocationDatabase.Instance().LoadFromPlayServices(save);
    }
}
