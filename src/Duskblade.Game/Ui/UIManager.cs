using System.Collections;
using System.Globalization;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Sequences;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Locations;
using Duskblade.Game.Player;
using Duskblade.Game.Services;

namespace Duskblade.Game.Ui;

/// <summary>
/// The scene's UI root (tagged "UIManager", beside the two wallets and the potion stock). It puts
/// the worn items on the heroine when the scene starts, takes the selections of a newer cloud
/// copy, saves the progress counters every <see cref="timerInSeconds"/> of real time outside
/// the main menu (pauses do not hold the countdown back), forwards the HUD's attack button to
/// the heroine, and pauses and resumes game time for the scene's buttons.
/// </summary>
public sealed class UIManager : Component
{
    public const string UiRootTag = "UIManager";
    public const string MainMenuScene = "MainMenu";

    public HUD? hud;
    public PlayerController? player;
    /// <summary>A playing scene: the loaded items are also put on the heroine's figure.</summary>
    public bool isGame;
    /// <summary>The main menu: no periodic save.</summary>
    public bool isMainMenu;
    public float timerInSeconds = 30f;
    public MyItemDatabase? database;
    /// <summary>The location catalogue, which other screens reach through the UI manager.</summary>
    public MyLocationDatabase? databaseLocation;
    /// <summary>The main-menu displays of the worn items.</summary>
    public List<ISelectedItemDisplay> selectedItemsOnMain = new();
    public TweenAlpha? tweenLoading;

    public int swordID = -1, hairID = -1, suitId = -1, petID = -1;
    public MyItemInfo? swordInfo, hairInfo, suitInfo, petInfo;

    private PlayerCharacteristics _pc = null!;
    public CoinsGoldManager? coinsManager;
    public PotionsManager? potionsManager;
    public float secondsLeft;
    public ICloudDataLoaded? playServices;
    private readonly CloudListener cloud = new();
    private HUD? subscribedHud;
    private bool started;

    protected override void Start()
    {
        _pc = PlayerCharacteristics.Instance();
        ExperienceManager.GetInstance().Load();
        database ??= MyItemDatabase.Instance();
        databaseLocation ??= MyLocationDatabase.Instance();
        player ??= World.FindWithTag("Player")?.GetComponent<PlayerController>();
        hud ??= HUD.Instance();
        if (hud != null)
        {
            subscribedHud = hud;
            hud.OnAttackButtonPress += Hud_OnAttackButtonPress;
            hud.OnAttackButtonRelease += Hud_OnAttackButtonRelease;
        }
        coinsManager = GetComponent<CoinsGoldManager>();
        potionsManager = GetComponent<PotionsManager>();
        StartSequence(LoadCharacter());
        secondsLeft = timerInSeconds;
        playServices = cloud.Subscribe(World, PlayServices_OnDataLoaded);
        started = true;
    }

    protected override void OnDestroy()
    {
        cloud.Unsubscribe();
        if (subscribedHud != null)
        {
            subscribedHud.OnAttackButtonPress -= Hud_OnAttackButtonPress;
            subscribedHud.OnAttackButtonRelease -= Hud_OnAttackButtonRelease;
        }
    }

    private bool InMainMenu => isMainMenu || World.ActiveSceneName == MainMenuScene;

    protected override void Update()
    {
        if (InMainMenu) return;
        // Real time, so a paused game (death window, dialogue, offer) still saves.
        secondsLeft -= World.Time.UnscaledDeltaTime;
        if (secondsLeft > 0f) return;
        Save();
        secondsLeft = timerInSeconds;
    }

    private void Hud_OnAttackButtonPress()
    {
        if (player != null) player.isAttackPressed = true;
    }

    private void Hud_OnAttackButtonRelease()
    {
        if (player != null) player.isAttackPressed = false;
    }

    private IEnumerator LoadCharacter()
    {
        yield return null;
        swordID = SelectedOrDefault(ItemType.Sword);
        hairID = SelectedOrDefault(ItemType.Hair);
        suitId = SelectedOrDefault(ItemType.Suit);
        petID = SelectedOrDefault(ItemType.Pet);
        FetchRecords();
        if (isGame)
        {
            var figure = player?.GetComponent<ICharacterDisplay>();
            if (figure != null)
                foreach (var item in new[] { swordInfo, hairInfo, suitInfo, petInfo })
                    if (item != null) figure.DressItem(item);
        }
        _pc.Init();
    }

    /// <summary>
    /// The stored choice of a kind; with nothing stored (a new player), the kind's starting item,
    /// stored as chosen so the shop and the cloud copy see it too. A starting item she does not
    /// own (the pet, until bought) is not worn.
    /// </summary>
    private int SelectedOrDefault(ItemType type)
    {
        // A stored -1 (a cloud copy that wore nothing of the kind) is a choice too.
        if (GameServices.Current.Store.HasKey(SaveKeys.ItemSelected(type))) return GetSelectedItemId(type.ToString());
        int fallback = MyItemDatabase.DefaultSelection(type);
        var record = fallback < 0 ? null : (database ?? MyItemDatabase.Instance()).GetByID(fallback);
        if (record == null || record.current_upgrade < 0) return -1;
        SelectedItemChange(type.ToString(), fallback);
        return fallback;
    }

    /// <summary>The four records of the selected ids, also put into the stats' slots.</summary>
    private void FetchRecords()
    {
        var db = database ?? MyItemDatabase.Instance();
        swordInfo = db.GetByID(swordID);
        hairInfo = db.GetByID(hairID);
        suitInfo = db.GetByID(suitId);
        petInfo = db.GetByID(petID);
        _pc.swordInfo = swordInfo;
        _pc.hairInfo = hairInfo;
        _pc.suitInfo = suitInfo;
        _pc.petInfo = petInfo;
    }

    /// <summary>Stores coins, potions, health and experience (the periodic save and the save before leaving a scene).</summary>
    public void Save() => Save(isRestart: false);

    /// <summary>As <see cref="Save"/>, with the heroine's restart floor on her health.</summary>
    public void SaveRestart() => Save(isRestart: true);

    /// <summary>
    /// The save when the game closes or goes to the background; false when this UI root has not
    /// started (nothing of it was loaded, so nothing is stored). A fallen heroine is stored with
    /// the restart floor, as the restart would have stored her.
    /// </summary>
    public bool SaveOnLeaving()
    {
        if (!started) return false;
        bool fallen = player is { IsDestroyed: false, isDeath: true };
        if (player is { IsDestroyed: false, HealthLoaded: false })
        {
            // Her health is not read yet: store the rest, leave hers as it is stored.
            coinsManager?.SaveCoins();
            potionsManager?.SavePotions();
            ExperienceManager.GetInstance().Save();
            return true;
        }
        Save(isRestart: fallen);
        return true;
    }

    private void Save(bool isRestart)
    {
        coinsManager?.SaveCoins();
        potionsManager?.SavePotions();
        if (player != null && !player.IsDestroyed)
        {
            player.Save(isRestart);
            (player.expManager ?? ExperienceManager.GetInstance()).Save();
        }
        else ExperienceManager.GetInstance().Save();
    }

    /// <summary>An item chosen: stores its id as the worn one of its kind and updates the main-menu displays of that kind.</summary>
    public void SelectedItemChange(string item_type, int id)
    {
        World.Settings.SetInt(item_type + "_Selected", id);
        foreach (var display in selectedItemsOnMain)
            if (display.itemType.ToString() == item_type) display.SetValues(id);
    }

    /// <summary>The stored id of the worn item of a kind, -1 when none is stored.</summary>
    public static int GetSelectedItemId(string item_type)
    {
        var store = GameServices.Current.Store;
        string key = item_type + "_Selected";
        return store.HasKey(key) ? store.GetInt(key) : -1;
    }

    public void PausePlayGameTime()
    {
        var time = World.Time;
        time.TimeScale = time.TimeScale == 0f ? 1f : 0f;
        Log.Info("timeScale = " + time.TimeScale.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Pauses (after 0.2 s of game time, so the button's own animation can finish) or resumes.</summary>
    public void PausePlay() => StartSequence(PausePlayLater());

    private IEnumerator PausePlayLater()
    {
        if (World.Time.TimeScale != 0f) yield return new WaitGameSeconds(0.2f);
        PausePlayGameTime();
    }

    public void Unfreeze() => World.Time.TimeScale = 1f;

    /// <summary>
    /// A newer cloud copy was adopted: take its worn items and recompute the stats. The heroine's
    /// figure keeps its look until the next scene dresses her.
    /// </summary>
    public void PlayServices_OnDataLoaded(SaveData save)
    {
        var selected = save.dictItemsSelectedByType;
        if (selected == null)
        {
            Log.Warning("Cloud record without worn items; the items worn on this device are kept");
            return;
        }
        swordID = Restored(selected, ItemType.Sword, swordID);
        hairID = Restored(selected, ItemType.Hair, hairID);
        suitId = Restored(selected, ItemType.Suit, suitId);
        petID = Restored(selected, ItemType.Pet, petID);
        SelectedItemChange(nameof(ItemType.Sword), swordID);
        SelectedItemChange(nameof(ItemType.Suit), suitId);
        SelectedItemChange(nameof(ItemType.Hair), hairID);
        SelectedItemChange(nameof(ItemType.Pet), petID);
        FetchRecords();
        _pc.Init();
    }

    private static int Restored(Dictionary<ItemType, int> selected, ItemType type, int current)
    {
        if (selected.TryGetValue(type, out int id)) return id;
        Log.Warning($"Cloud record without a worn {type}; the one worn on this device is kept");
        return current;
    }
}
