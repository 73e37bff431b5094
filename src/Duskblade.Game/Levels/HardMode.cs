using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Locations;
using Duskblade.Game.Scenes;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Levels;

/// <summary>
/// The harder round, on a button of the location map. Until the last location is done the
/// button does its own action; afterwards it offers the next round behind a confirmation:
/// every location closes again but the first, the round number rises and the scene reloads.
/// Attack-level zombies grow with the round (2 × round − 1 times the attack and health).
/// </summary>
public sealed class HardMode : Component
{
    public UIButton? button;
    public TweenAlpha? tween;
    public UIManager? uIManager;
    /// <summary>The button's own action while no harder round is on offer.</summary>
    public Action? eventDelegate;
    public WindowSelectLocation? windowSelect;
    /// <summary>The scene reloaded for the new round; the running one when empty.</summary>
    public string sceneName = "";

    /// <summary>True while the button offers the harder round.</summary>
    public bool IsOffering { get; private set; }

    private MyLocationDatabase Database => uIManager?.databaseLocation ?? MyLocationDatabase.Instance();

    protected override void Start()
    {
        button ??= Owner.GetComponentInChildren<UIButton>(includeInactive: true);
        tween ??= GetComponent<TweenAlpha>();
        uIManager = World.FindWithTag(UIManager.UiRootTag)?.GetComponent<UIManager>();
        Log.Info("HARD MODE " + Database.GetCurrentHardMode().ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (World.Settings.GetInt(SaveKeys.AllLocationsCompleted) != 1)
        {
            if (eventDelegate != null) button?.OnClick.AddListener(eventDelegate);
            return;
        }
        tween?.PlayReverse();
        button?.OnClick.AddListener(SetHardMode);
        IsOffering = true;
    }

    protected override void OnDestroy() => OnClickSelectNo();

    public void SetHardMode()
    {
        windowSelect?.GetComponent<UIWindow>()?.ShowAlternative();
        if (windowSelect == null) return;
        OnClickSelectNo();
        windowSelect.ClickOk += OnClickSelectOk;
        windowSelect.ClickNo += OnClickSelectNo;
    }

    public void OnClickSelectOk()
    {
        OnClickSelectNo();
        var db = Database;
        db.ClearAllUpgrades();
        db.SetCurrentHardMode(db.GetCurrentHardMode() + 1);
        tween?.PlayForward();
        if (button != null)
        {
            button.OnClick.RemoveAllListeners();
            if (eventDelegate != null) button.OnClick.AddListener(eventDelegate);
        }
        IsOffering = false;
        World.Settings.SetInt(SaveKeys.AllLocationsCompleted, 0);
        Log.Info("HARD MODE " + db.GetCurrentHardMode().ToString(System.Globalization.CultureInfo.InvariantCulture) + " begins");
        SceneChange.Load(World, sceneName.Length > 0 ? sceneName : World.ActiveSceneName);
    }

    public void OnClickSelectNo()
    {
        if (windowSelect == null) return;
        windowSelect.ClickOk -= OnClickSelectOk;
        windowSelect.ClickNo -= OnClickSelectNo;
    }
}
