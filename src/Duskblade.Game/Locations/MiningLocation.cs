using System.Globalization;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Scenes;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Locations;

/// <summary>
/// The gold mine's item on the location map. It can be used once its cooldown has run out; the
/// time left runs as a clock, and a lock picture and the clock fade away when it opens. Entering
/// the mine (after a confirmation) starts the cooldown again. The next opening time is stored
/// under the key of the item's title in the invariant round-trip form, so neither a restart nor
/// a changed language or region moves it; a stored time further ahead than one cooldown (the
/// device's clock was set back) counts as one cooldown from now.
/// </summary>
public sealed class MiningLocation : Component
{
    public bool isFirstOpened;
    public int reward;
    public float timeNextOpenSec;
    public string sceneName = "";
    public UILabel? labelReward, labelTimeLeft;
    public WindowSelectLocation? windowSelect;
    public UIButton? button;

    public TweenAlpha? _tweenLock, _tweenOpening;
    public string _key = "";
    public DateTime timeNextOpening;
    public float _timeLeft;
    public bool _isOpened;

    public bool IsOpened => _isOpened;

    private DateTime Now => World.Time.Clock.Now;

    protected override void Start()
    {
        if (labelReward != null) labelReward.Text = reward.ToString("#,#", CultureInfo.InvariantCulture);
        _tweenLock = Owner.GetComponentInChildren<TweenAlpha>(includeInactive: true);
        _tweenOpening = labelTimeLeft?.Owner.GetComponentInParent<TweenAlpha>(includeInactive: true);
        if (button != null) button.IsEnabled = false;
        _key = TitleKey(Owner);
        if (_key.Length == 0) Log.Error($"Mining item '{Owner.Name}' has no localised title; its cooldown is not kept");

        var stored = _key.Length > 0 ? World.Settings.GetString(_key) : "";
        if (TryParseTime(stored, out var at))
        {
            timeNextOpening = at;
            _timeLeft = SecondsUntil(timeNextOpening);
            if (_timeLeft > timeNextOpenSec)
            {
                // The clock was set back: the stored opening lies further ahead than any cooldown.
                Log.Warning($"Mining item '{Owner.Name}': the stored opening time lies more than one cooldown ahead; counting one cooldown from now");
                RestartCooldown();
            }
        }
        else if (!isFirstOpened) RestartCooldown();

        if (_timeLeft <= 0f)
        {
            _isOpened = true;
            SetAllActive();
        }
        else ShowTimeLeft();
    }

    /// <summary>The localisation key of the first localised label among the item's children.</summary>
    public static string TitleKey(SceneObject item)
    {
        var localize = item.GetComponentInChildren<UILocalize>(includeInactive: true);
        if (localize != null && localize.Key.Length > 0) return localize.Key;
        foreach (var label in item.GetComponentsInChildren<UILabel>(includeInactive: true))
            if (!string.IsNullOrEmpty(label.Key)) return label.Key;
        return "";
    }

    public static string FormatTime(DateTime at) => at.ToString("o", CultureInfo.InvariantCulture);

    public static bool TryParseTime(string? text, out DateTime at) =>
        DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out at);

    private float SecondsUntil(DateTime at) => (float)(at - Now).TotalSeconds;

    private void RestartCooldown()
    {
        timeNextOpening = Now.AddSeconds(timeNextOpenSec);
        if (_key.Length > 0) World.Settings.SetString(_key, FormatTime(timeNextOpening));
        _timeLeft = timeNextOpenSec;
    }

    public void SetAllActive()
    {
        _tweenLock?.PlayForward();
        _tweenOpening?.PlayForward();
        if (button != null) button.IsEnabled = true;
    }

    protected override void Update()
    {
        if (!_isOpened) GetTimeLeft();
    }

    public void GetTimeLeft()
    {
        _timeLeft = SecondsUntil(timeNextOpening);
        if (_timeLeft <= 0f)
        {
            _isOpened = true;
            SetAllActive();
            return;
        }
        ShowTimeLeft();
    }

    private void ShowTimeLeft()
    {
        if (labelTimeLeft != null) labelTimeLeft.Text = TimeText(_timeLeft);
    }

    /// <summary>Hours, minutes and seconds left, each cut (never rounded up) to two digits or more: 3725.5 → 01:02:05.</summary>
    public static string TimeText(float seconds)
    {
        int h = (int)(seconds / 3600f);
        int m = (int)((seconds - 3600f * h) / 60f);
        int s = (int)(seconds - 3600f * h - 60f * m);
        return string.Create(CultureInfo.InvariantCulture, $"{h:00}:{m:00}:{s:00}");
    }

    public void OnClickItem()
    {
        if (!_isOpened) return;
        if (windowSelect == null)
        {
            OnClickSelectOk();
            return;
        }
        windowSelect.GetComponent<UIWindow>()?.ShowAlternative();
        windowSelect.ClickOk += OnClickSelectOk;
        windowSelect.ClickNo += OnClickSelectNo;
    }

    public void OnClickSelectOk()
    {
        Unsubscribe();
        RestartCooldown();
        _isOpened = false;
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
