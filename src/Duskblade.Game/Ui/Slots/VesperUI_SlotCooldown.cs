using System.Collections;
using System.Globalization;
using System.Text;
using Duskblade.Engine.Events;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Sequences;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Levels;
using Duskblade.Game.Player;

namespace Duskblade.Game.Ui;

/// <summary>
/// The countdown of a buff slot. Starting it applies the buff to the heroine a moment later
/// and stores the wall-clock end, so the next scene or the next start of the game picks the
/// buff up again with the time it has left. While it runs, a radial cover over the icon, the
/// seconds on it, the bar and the time-left text show what is left of the buff's full duration;
/// the countdown runs in game time, so it stands still while the game is paused. At the end the
/// buff is taken off, the time-left text reads "-1" (the slot's <see cref="BafTimeLeft"/> then
/// shows the use button again) and a sparkle plays over the slot.
/// </summary>
public sealed class VesperUI_SlotCooldown : Component
{
    /// <summary>Game seconds between the start and the buff reaching the heroine.</summary>
    public const float ApplyDelaySeconds = 0.02f;

    public UISprite? cooldownSprite;
    public UILabel? cooldownLabel;
    /// <summary>Template spawned over the slot when a countdown completes, or null.</summary>
    public string? sparkleTemplate;
    public UISpellInfo? currentSpellInfo;
    public UIProgressBar? activeBafSlider;
    public BafTimeLeft? bafTimeLeft;
    public UILabel? labelTimeLeft;
    public DateTime timeEndBaff;

    /// <summary>Raised when a countdown starts (a watched video or a resumed buff).</summary>
    public SceneEvent onCooldownStart = new();

    private TimedSequence? routine;
    private bool applied;

    public bool IsOnCooldown { get; private set; }

    /// <summary>Game seconds left of the running countdown; 0 when none runs.</summary>
    public float Remaining { get; private set; }

    public void OnAssignSpell(UISpellInfo? info) => currentSpellInfo = info;

    private DateTime Now => World.Time.Clock.Now;

    /// <summary>
    /// At scene start, after the buff was assigned: a stored end still ahead resumes the buff
    /// with its remaining time, without effect or analytics. A stored end that cannot be read,
    /// lies in the past or lies further ahead than the buff lasts (the clock was turned back)
    /// never gives more than the buff's duration.
    /// </summary>
    public void Init()
    {
        bafTimeLeft = GetComponentInChildren<BafTimeLeft>(includeInactive: true) ?? GetComponentInParent<BafTimeLeft>(includeInactive: true);
        var info = currentSpellInfo;
        if (info == null || IsOnCooldown) return;
        if (!Resume(info)) ForgetEndedExperienceBuff(info);
    }

    private bool Resume(UISpellInfo info)
    {
        string key = SaveKeys.Buff(info.ID);
        string text = World.Settings.GetString(key);
        if (text.Length == 0) return false;
        if (SavedState.ReadMoment(World.Settings, key) is not DateTime end)
        {
            Log.Warning($"Stored \"{key}\" is not a moment ('{(text.Length > 40 ? text[..40] + "…" : text)}'); the buff is not resumed");
            return false;
        }
        timeEndBaff = end;
        double remaining = (end - Now).TotalSeconds;
        if (!(remaining > 0)) return false;
        if (remaining > info.Cooldown)
        {
            // The clock was set back since the buff started: it gets its full duration, once.
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Stored \"{key}\" lies {remaining:0} s ahead, more than the buff lasts; it resumes with {info.Cooldown:0} s"));
            remaining = info.Cooldown;
            timeEndBaff = Now.AddSeconds(remaining);
            SavedState.WriteMoment(World.Settings, key, timeEndBaff);
        }
        StartCooldown((float)remaining, isButtonClick: false);
        return true;
    }

    /// <summary>
    /// Double experience lives in the process, not the scene: one whose end passed while no
    /// countdown ran (between scenes) would otherwise never be switched off.
    /// </summary>
    private static void ForgetEndedExperienceBuff(UISpellInfo info)
    {
        if (info.ID == 4) ExperienceManager.GetInstance().isBaffExpUsed = false;
    }

    /// <summary>Starts a countdown of <paramref name="duration"/> seconds for the assigned buff.</summary>
    public void StartCooldown(float duration, bool isButtonClick)
    {
        var info = currentSpellInfo;
        if (cooldownSprite == null || info == null || !(info.Cooldown > 0f)) return;
        if (IsOnCooldown || !(duration > 0f) || !float.IsFinite(duration)) return;
        duration = MathF.Min(duration, info.Cooldown);
        cooldownSprite.Enabled = true;
        cooldownSprite.FillAmount = 1f;
        if (cooldownLabel != null)
        {
            cooldownLabel.Enabled = true;
            cooldownLabel.Text = WholeSeconds(duration);
        }
        IsOnCooldown = true;
        Remaining = duration;
        shownTimeLeft = -1;
        shownSeconds = -1;
        // The bar shows what is left from the start, before the buff reaches the heroine.
        activeBafSlider?.Set(duration / info.Cooldown, notify: true);
        if (isButtonClick)
        {
            timeEndBaff = Now.AddSeconds(duration);
            SavedState.WriteMoment(World.Settings, SaveKeys.Buff(info.ID), timeEndBaff);
        }
        routine = StartSequence(Countdown(info, duration, isButtonClick));
        onCooldownStart.Invoke();
    }

    private IEnumerator Countdown(UISpellInfo info, float duration, bool isButtonClick)
    {
        long startFrame = World.Time.FrameCount;
        yield return new WaitGameSeconds(ApplyDelaySeconds);
        // A scene's stats are recomputed one frame after it starts, which resets the buffed
        // values; a long first frame must not let the buff in before that.
        while (World.Time.FrameCount < startFrame + 2) yield return null;
        float full = info.Cooldown;
        bafTimeLeft?.OnClickStartBaf();
        Log.Info("player start");
        Heroine()?.StartBaff(info.ID, isButtonClick);
        applied = true;
        // Measured against the full duration, so a resumed buff's bars start part-way down.
        double start = World.Time.GameSeconds - (full - duration);
        while (World.Time.GameSeconds < start + full)
        {
            Show((float)(start + full - World.Time.GameSeconds), full);
            yield return null;
        }
        Log.Info("player end");
        applied = false;
        Heroine()?.EndBaff(info.ID);
        Remaining = 0f;
        activeBafSlider?.Set(0f, notify: true);
        if (labelTimeLeft != null) labelTimeLeft.Text = BafTimeLeft.EndedText;
        routine = null;
        Finish(withSparkle: true);
    }

    private void Show(float remaining, float full)
    {
        Remaining = remaining;
        if (cooldownSprite != null)
        {
            float fraction = remaining / full;
            cooldownSprite.FillAmount = fraction;
            activeBafSlider?.Set(fraction, notify: true);
            // The texts change once a second; they are only rebuilt then.
            long whole = (long)remaining;
            if (labelTimeLeft != null && (whole != shownTimeLeft || labelTimeLeft.Text == BafTimeLeft.EndedText))
            {
                shownTimeLeft = whole;
                labelTimeLeft.Text = GetTimeFormat(remaining);
            }
        }
        double rounded = Math.Round(remaining, MidpointRounding.AwayFromZero);
        if (cooldownLabel != null && rounded != shownSeconds)
        {
            shownSeconds = rounded;
            cooldownLabel.Text = WholeSeconds(remaining);
        }
    }

    private long shownTimeLeft = -1;
    private double shownSeconds = -1;

    /// <summary>Stops a running countdown without ending the buff (the slot was emptied).</summary>
    public void Interrupt()
    {
        if (!IsOnCooldown) return;
        StopSequence(routine);
        routine = null;
        Remaining = 0f;
        Finish(withSparkle: false);
    }

    /// <summary>The buff was applied to the heroine and has not ended yet.</summary>
    public bool IsApplied => applied;

    private void Finish(bool withSparkle)
    {
        IsOnCooldown = false;
        if (cooldownSprite != null) cooldownSprite.Enabled = false;
        if (cooldownLabel != null) cooldownLabel.Enabled = false;
        if (!withSparkle || string.IsNullOrEmpty(sparkleTemplate) || !World.Templates.Contains(sparkleTemplate)) return;
        var sparkle = World.Spawn(sparkleTemplate, parent: Owner);
        var sprite = sparkle?.GetComponent<UISprite>();
        if (sprite != null && cooldownSprite != null) sprite.Depth = cooldownSprite.Depth + 1;
    }

    private PlayerController? Heroine() => World.FindWithTag(LevelController.PlayerTag)?.GetComponent<PlayerController>();

    private static string WholeSeconds(float seconds) =>
        Math.Round(seconds, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>Time as the slot shows it: "1h 2m 5s", "1m 0s", "59s" (whole seconds, hours and minutes only when there are any).</summary>
    public static string GetTimeFormat(float sec)
    {
        long s = float.IsFinite(sec) && sec > 0f ? (long)MathF.Min(sec, int.MaxValue) : 0;
        var text = new StringBuilder(12);
        if (s >= 3600) text.Append(s / 3600).Append("h ");
        s %= 3600;
        if (s >= 60) text.Append(s / 60).Append("m ");
        text.Append(s % 60).Append('s');
        return text.ToString();
    }
}
