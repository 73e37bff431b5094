using System.Collections;
using Duskblade.Engine.Events;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Sequences;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Levels;
using Duskblade.Game.Scenes;
using Duskblade.Game.Services;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Locations;

/// <summary>
/// The end-of-location offer, on the object tagged "LevelComplete" of every location. Completing
/// the level opens a free successor; the portal and the end trigger open the offer with the game
/// stopped: travel on to an open location, buy a closed one for its gold behind
/// <see cref="windowBuy"/>, or, after the last location, the congratulations window with its
/// one-time crystal. Declining puts game time back to normal and the heroine stays.
/// Every third start of a location with a successor shows an interstitial.
/// </summary>
public sealed class LocationInScene : Component, ILevelCompleteOffer, ILocationCompletedSource
{
    public const string CongratsWindowName = "Congrats Last Location Window";

    public UIManager? uIManager;
    public CoinsGoldManager? coinsGoldManager;
    public CrystalsManager? crystalsManager;
    /// <summary>The next location (one number further); null after the last one.</summary>
    public MyLocationInfo? locationInfo;
    /// <summary>The running scene's location; null in a scene that is not part of the chain.</summary>
    public MyLocationInfo? currLocationInfo;
    public WindowBuyLocation? windowBuy;
    public UILabel? labelCoins;
    public WindowSelectLocation? windowSelect;
    public MyLocationDatabase? dataBase;
    /// <summary>The scene travelling on loads.</summary>
    public string sceneName = "";

    /// <summary>Raised when the next location is opened or reached, until the shop hint has been shown once.</summary>
    public SceneEvent LocationCompleted { get; } = new();

    private LevelController? level;
    private bool offerUp;
    private bool travelling;

    /// <summary>The next location's price as the offer sees it: nothing once it is open.</summary>
    public int cost => locationInfo?.EffectivePrice ?? 0;

    /// <summary>True from a start in a chain location (the offer logic is live).</summary>
    public bool IsChainLocation => currLocationInfo != null;

    protected override void Start()
    {
        // The offer that led here left the game stopped; a location always begins running.
        World.Time.TimeScale = 1f;
        var ui = World.FindWithTag(UIManager.UiRootTag);
        uIManager = ui?.GetComponent<UIManager>();
        coinsGoldManager ??= ui?.GetComponent<CoinsGoldManager>();
        crystalsManager ??= ui?.GetComponent<CrystalsManager>();
        dataBase ??= uIManager?.databaseLocation ?? MyLocationDatabase.Instance();
        currLocationInfo = dataBase.GetByScene(World.ActiveSceneName);
        if (currLocationInfo == null)
        {
            Log.Warning($"Scene '{World.ActiveSceneName}' is not a location of the chain; it has no way on");
            return;
        }
        level = World.FindWithTag(LevelController.LevelTag)?.GetComponent<LevelController>();
        level?.OnLevelComplited.AddListener(OnLevelCompleted);
        locationInfo = dataBase.GetByLvl(currLocationInfo.lvl_num + 1);
        if (locationInfo == null) return;
        sceneName = locationInfo.scene ?? "";
        StartSequence(CountTowardInterstitial());
    }

    protected override void OnDestroy()
    {
        if (level is { IsDestroyed: false }) level.OnLevelComplited.RemoveListener(OnLevelCompleted);
        Unsubscribe();
    }

    private void OnLevelCompleted() => Sold(false);

    private IEnumerator CountTowardInterstitial()
    {
        yield return new WaitGameSeconds(1f);
        int n = World.Settings.GetInt(SaveKeys.ScenesLoadedWithoutAds) + 1;
        if (n > 2)
        {
            Ads.ShowInterstitial();
            n = 0;
        }
        World.Settings.SetInt(SaveKeys.ScenesLoadedWithoutAds, n);
    }

    /// <summary>
    /// Opens the next location: a free (or already open) one at once, a priced one only when
    /// <paramref name="paid"/>. The level-completed event goes out when it was still closed.
    /// </summary>
    public void Sold(bool paid)
    {
        if (locationInfo == null || currLocationInfo == null || dataBase == null) return;
        if (locationInfo.EffectivePrice > 0 && !paid) return;
        if (!World.Settings.HasKey(SaveKeys.ArrayWasShown)) LocationCompleted.Invoke();
        int h = dataBase.GetCurrentHardMode();
        if (locationInfo.current_upgrade <= 0)
            AnalyticsEvents.LevelCompleted(currLocationInfo.lvl_num, AnalyticsEvents.HardModeText(h));
        locationInfo.current_upgrade = 1;
        World.Settings.SetInt(locationInfo.LevelKey, 1);
    }

    /// <summary>The heroine reached the end of the location (the portal or the end trigger).</summary>
    public void OnClickItem()
    {
        if (currLocationInfo == null)
        {
            Log.Warning("This scene is not a location of the chain; the way on leads nowhere");
            return;
        }
        // On the way (a loading bar may still be filling): the portal is not asked again.
        if (travelling) return;
        // The offer is already up (the game stands still): a second touch (the portal inside the
        // end trigger) would otherwise set the game running behind it.
        if (offerUp && World.Time.TimeScale == 0f) return;
        offerUp = true;
        // Pausing toggles; a game already standing still stays so.
        if (World.Time.TimeScale != 0f)
        {
            if (uIManager != null) uIManager.PausePlayGameTime();
            else World.Time.TimeScale = 0f;
        }

        if (locationInfo == null)
        {
            World.Find(CongratsWindowName)?.GetComponent<UIWindow>()?.ShowAlternative();
            if (World.Settings.GetInt(SaveKeys.AllLocationsCompleted) != 1) crystalsManager?.PlusCrystals(1);
            World.Settings.SetInt(SaveKeys.AllLocationsCompleted, 1);
            Log.Info("The last location is complete");
            return;
        }
        int price = cost;
        if (price <= 0)
        {
            Sold(false);
            Open(windowSelect);
            if (windowSelect != null)
            {
                windowSelect.ClickOk += OnClickSelectOk;
                windowSelect.ClickNo += OnClickSelectNo;
            }
            return;
        }
        if (coinsGoldManager == null || !coinsGoldManager.EnoughCoinsUnfreeze(price))
        {
            // Without a not-enough window nothing could put the game back to normal speed.
            if (coinsGoldManager?.windowNotEnough == null) World.Time.TimeScale = 1f;
            return;
        }
        Open(windowBuy);
        if (labelCoins != null) labelCoins.Text = AllStrings.GetGroupedValue(price);
        if (windowBuy != null)
        {
            windowBuy.ClickOk += OnClickBuyOk;
            windowBuy.ClickNo += OnClickBuyNo;
        }
    }

    private static void Open(ConfirmationWindow? confirmation) =>
        confirmation?.GetComponent<UIWindow>()?.ShowAlternative();

    public void OnClickBuyNo()
    {
        offerUp = false;
        World.Time.TimeScale = 1f;
        if (windowBuy == null) return;
        windowBuy.ClickOk -= OnClickBuyOk;
        windowBuy.ClickNo -= OnClickBuyNo;
    }

    public void OnClickBuyOk()
    {
        OnClickBuyNo();
        int price = cost;
        if (coinsGoldManager == null || !coinsGoldManager.EnoughCoins(price)) return;
        coinsGoldManager.MinusCoins(price);
        Sold(true);
        OnClickSelectOk();
    }

    /// <summary>
    /// Pays for the offered location and opens it without travelling there: the automatic player
    /// does this to shop in the main menu first, whose Play then enters it. False when the gold is
    /// not there (nothing changes).
    /// </summary>
    public bool BuyWithoutTravelling()
    {
        int price = cost;
        if (locationInfo == null || coinsGoldManager == null || !coinsGoldManager.EnoughCoins(price)) return false;
        OnClickBuyNo();
        coinsGoldManager.MinusCoins(price);
        Sold(true);
        uIManager?.Save();
        return true;
    }

    public void OnClickSelectNo()
    {
        offerUp = false;
        World.Time.TimeScale = 1f;
        if (windowSelect == null) return;
        windowSelect.ClickOk -= OnClickSelectOk;
        windowSelect.ClickNo -= OnClickSelectNo;
    }

    /// <summary>Stores the progress and travels on.</summary>
    public void OnClickSelectOk()
    {
        if (travelling) return;
        travelling = true;
        Unsubscribe();
        uIManager?.Save();
        Log.Info($"Travelling on to location {locationInfo?.lvl_num}");
        SceneChange.Load(World, sceneName);
    }

    private void Unsubscribe()
    {
        if (windowSelect != null)
        {
            windowSelect.ClickOk -= OnClickSelectOk;
            windowSelect.ClickNo -= OnClickSelectNo;
        }
        if (windowBuy != null)
        {
            windowBuy.ClickOk -= OnClickBuyOk;
            windowBuy.ClickNo -= OnClickBuyNo;
        }
    }
}
