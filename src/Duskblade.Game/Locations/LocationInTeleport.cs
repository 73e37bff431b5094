using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Economy;
using Duskblade.Game.Scenes;
using Duskblade.Game.Services;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Locations;

/// <summary>
/// One tile of the location map. An open location travels behind the confirmation; a closed
/// one shows the lock window: the map never sells a location. Tiles open when their location
/// is reached, and when a newer cloud copy reaches further.
/// </summary>
public sealed class LocationInTeleport : Component
{
    public UILabel? labelLevelNum;
    public UIManager? uIManager;
    public CoinsGoldManager? coinsGoldManager;
    public MyLocationInfo? locationInfo;
    public TweenAlpha? tweenAlpha;
    public WindowSelectLocation? windowSelect;
    public UIWindow? windowLockLocation;
    public ICloudDataLoaded? playServices;
    public MyLocationDatabase? dataBase;
    /// <summary>The scene the tile's travel loads.</summary>
    public string sceneName = "";
    /// <summary>The tile this one hangs below (the one <c>countColumns</c> before it), null in the first row of a page.</summary>
    public LocationInTeleport? tileAbove;

    private readonly CloudListener cloud = new();

    public int cost => locationInfo?.EffectivePrice ?? 0;
    public int id => locationInfo?.id ?? -1;
    public string itemType => (locationInfo?.locationType ?? LocationType.None).ToString();
    public bool canSelected => locationInfo is { current_upgrade: >= 0 };

    protected override void OnDestroy()
    {
        cloud.Unsubscribe();
        Unsubscribe();
    }

    /// <summary>Fills the tile from its location (called by the map when it makes the tile).</summary>
    public void LoadValues()
    {
        var ui = World.FindWithTag(UIManager.UiRootTag);
        uIManager = ui?.GetComponent<UIManager>();
        coinsGoldManager = ui?.GetComponent<CoinsGoldManager>();
        tweenAlpha ??= Owner.GetComponentInChildren<TweenAlpha>(includeInactive: true);
        labelLevelNum ??= Owner.GetComponentInChildren<UILabel>(includeInactive: true);
        if (locationInfo == null) return;
        if (labelLevelNum != null)
        {
            labelLevelNum.Text = locationInfo.lvl_num.ToString(System.Globalization.CultureInfo.InvariantCulture);
            labelLevelNum.Owner.SetActive(false);
        }
        if (World.Settings.HasKey(locationInfo.LevelKey)) locationInfo.current_upgrade = World.Settings.GetInt(locationInfo.LevelKey);
        sceneName = locationInfo.scene ?? "";
        if (locationInfo.current_upgrade > 0) Sold();
        cloud.Unsubscribe();
        playServices = cloud.Subscribe(World, PlayServices_OnDataLoaded);
    }

    /// <summary>The tile's location is open: shown bright with its number, and stored.</summary>
    public void Sold()
    {
        if (locationInfo == null) return;
        locationInfo.current_upgrade = 1;
        if (tweenAlpha != null) tweenAlpha.PlayForward();
        labelLevelNum?.Owner.SetActive(true);
        World.Settings.SetInt(locationInfo.LevelKey, 1);
    }

    public void PlayServices_OnDataLoaded(SaveData save)
    {
        if (save.lastLocatinID >= id) Sold();
    }

    public bool IsAccessible() => locationInfo is { current_upgrade: >= 1 };

    public void OnClickItem()
    {
        if (!IsAccessible())
        {
            windowLockLocation?.ShowAlternative();
            return;
        }
        windowSelect?.GetComponent<UIWindow>()?.ShowAlternative();
        if (windowSelect == null) return;
        Unsubscribe();
        windowSelect.ClickOk += OnClickSelectOk;
        windowSelect.ClickNo += OnClickSelectNo;
    }

    public void OnClickSelectOk()
    {
        Unsubscribe();
        SceneChange.Load(World, sceneName);
    }

    public void OnClickSelectNo() => Unsubscribe();

    private void Unsubscribe()
    {
        if (windowSelect == null) return;
        windowSelect.ClickOk -= OnClickSelectOk;
        windowSelect.ClickNo -= OnClickSelectNo;
    }
}
