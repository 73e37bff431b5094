using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Game.Economy;
using Duskblade.Game.Services;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Locations;

/// <summary>
/// The main menu's way into the world: the furthest unlocked location of the chain, kept up to
/// date when a newer cloud copy (perhaps from another machine) arrives. The play button calls
/// <see cref="Enter"/>, which loads that location through the loader on the same object.
/// </summary>
public sealed class EnterWorld : Component
{
    public MyLocationDatabase? dataBase;
    public UIManager? uIManager;
    public MyLocationInfo? locationInfo;
    public ICloudDataLoaded? playServices;

    private readonly CloudListener cloud = new();
    private LoadScene? loader;

    /// <summary>Raised when the location to enter changes (at start and after a cloud load).</summary>
    public event Action? OnTargetChanged;

    protected override void Start()
    {
        uIManager = World.FindWithTag(UIManager.UiRootTag)?.GetComponent<UIManager>();
        dataBase ??= MyLocationDatabase.Instance();
        loader = GetComponent<LoadScene>();
        // The unlock levels held in memory may be older than the store's (another scene opened a
        // location): each record is looked up, which refreshes it, before the furthest is read.
        foreach (var l in dataBase.GetListLocations(LocationType.FarmZone)) dataBase.GetByID(l.id);
        Target(dataBase.GetLastLocation(LocationType.FarmZone));
        playServices = cloud.Subscribe(World, PlayServices_OnDataLoaded);
        if (playServices == null) Log.Warning("EnterWorld: no cloud save in this scene; the furthest location on this device is entered");
    }

    protected override void OnDestroy() => cloud.Unsubscribe();

    public void PlayServices_OnDataLoaded(SaveData save)
    {
        var info = dataBase?.GetByID(save.lastLocatinID);
        if (info == null)
        {
            Log.Warning($"EnterWorld: the cloud's last location {save.lastLocatinID} is not in the catalogue; the entry stays at {locationInfo?.lvl_num}");
            return;
        }
        Target(info);
    }

    private void Target(MyLocationInfo? info)
    {
        if (info == null) return;
        locationInfo = info;
        if (loader != null && info.scene is { Length: > 0 } scene) loader.sceneName = scene;
        OnTargetChanged?.Invoke();
    }

    /// <summary>The play button: into the location.</summary>
    public void Enter() => loader?.Load();
}
