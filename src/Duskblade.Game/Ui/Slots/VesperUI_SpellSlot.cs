using System.Collections;
using System.Numerics;
using Duskblade.Engine.Events;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Sequences;
using Duskblade.Engine.Ui;
using Duskblade.Game.Economy;
using Duskblade.Game.Player;
using Duskblade.Game.Services;

namespace Duskblade.Game.Ui;

/// <summary>
/// A buff slot: shows its buff's icon, and a press plays a rewarded video; a video watched to the
/// end starts the buff's countdown (<see cref="VesperUI_SlotCooldown"/>). While the countdown runs
/// or a video is on its way the slot takes no press. Hovering shows the buff's tooltip.
/// <see cref="inputName"/> lets a keyboard key or gamepad button press it.
/// </summary>
public class VesperUI_SpellSlot : VesperUI_IconSlot, IUiPointerHandler
{
    /// <summary>The slot whose assign or unassign listeners are running, else null.</summary>
    public static VesperUI_SpellSlot? current;

    public VesperUI_SlotCooldown? cooldownHandle;
    public UISpellInfo? spellInfo;
    public SceneEvent onAssign = new();
    public SceneEvent onUnassign = new();
    public IRewardedAds? ads;

    /// <summary>Named input (the engine's pressed buttons) that presses this slot, or null.</summary>
    public string? inputName;

    private bool waitingForVideo;

    /// <summary>A video was asked for and the buff has not started yet; false again once a video is closed early.</summary>
    public bool IsWaitingForVideo => waitingForVideo;

    protected override void Start() => OnStart();

    protected virtual void OnStart()
    {
        ads ??= World.FindWithTag(Ads.AdsTag)?.GetComponent<IRewardedAds>();
        cooldownHandle ??= GetComponent<VesperUI_SlotCooldown>() ?? GetComponentInChildren<VesperUI_SlotCooldown>(includeInactive: true);
    }

    protected override void OnDestroy() => Unsubscribe();

    protected override void Update()
    {
        if (inputName != null && World.Input.Pressed.Contains(inputName) && !IsFrozen()) OnClickButton();
    }

    private bool IsFrozen() => HUD.Instance() is { IsFrozen: true } hud && Owner.IsChildOf(hud.Owner);

    public virtual bool IsAssigned() => spellInfo != null;

    /// <summary>Assigns a buff; false (and nothing changed) for a missing record or one whose icon cannot be shown.</summary>
    public virtual bool Assign(UISpellInfo? info)
    {
        if (info == null || !SetIcon(info.Icon)) return false;
        spellInfo = info;
        cooldownHandle ??= GetComponent<VesperUI_SlotCooldown>() ?? GetComponentInChildren<VesperUI_SlotCooldown>(includeInactive: true);
        cooldownHandle?.OnAssignSpell(info);
        ExecuteOnAssign();
        return true;
    }

    /// <summary>Takes the buff of another spell slot (the kit's drag and drop); anything else is refused.</summary>
    public virtual bool Assign(SceneObject? source)
    {
        var other = source?.GetComponent<VesperUI_SpellSlot>();
        return other != null && other != this && Assign(other.spellInfo);
    }

    public virtual void ExecuteOnAssign()
    {
        current = this;
        try { onAssign.Invoke(); }
        finally { current = null; }
    }

    public virtual void Unassign()
    {
        ClearIcon();
        spellInfo = null;
        cooldownHandle?.Interrupt();
        ExecuteOnUnassign();
    }

    public virtual void ExecuteOnUnassign()
    {
        current = this;
        try { onUnassign.Invoke(); }
        finally { current = null; }
    }

    public virtual bool CanSwapWith(SceneObject? target) => target?.GetComponent<VesperUI_SpellSlot>() != null;

    /// <summary>The slot's button: a rewarded video for the buff, unless it runs already.</summary>
    public void OnClickButton()
    {
        if (!IsAssigned() || cooldownHandle == null || cooldownHandle.IsOnCooldown || waitingForVideo) return;
        Log.Info("OnClickBaff");
        if (ads == null || !ads.IsRewardedLoad(true)) return;
        Log.Info("OnClickBaffLoaded");
        ads.ShowRewarded();
        ads.RewardedSuccess += OnRewardedSucceess;
        ads.RewardedFail += OnRewardedFail;
        waitingForVideo = true;
    }

    public void OnRewardedSucceess()
    {
        Unsubscribe();
        if (IsDestroyed) return;
        // Still counted as waiting until the countdown has started, so a second press cannot ask for another video.
        waitingForVideo = true;
        StartSequence(StartBuff());
    }

    public void OnRewardedFail() => Unsubscribe();

    private void Unsubscribe()
    {
        waitingForVideo = false;
        if (ads == null) return;
        ads.RewardedSuccess -= OnRewardedSucceess;
        ads.RewardedFail -= OnRewardedFail;
    }

    private IEnumerator StartBuff()
    {
        yield return WaitEndOfFrame.Instance;
        waitingForVideo = false;
        if (spellInfo == null || cooldownHandle == null) yield break;
        cooldownHandle.StartCooldown(spellInfo.Cooldown, isButtonClick: true);
        GetComponentInChildren<BafTimeLeft>(includeInactive: true)?.OnClickStartBaf();
    }

    void IUiPointerHandler.OnUiHover(bool over) => OnTooltip(over);

    /// <summary>Shows the buff's name, description and attributes beside the slot, or hides the tooltip.</summary>
    public virtual void OnTooltip(bool show)
    {
        var tooltip = VesperUI_Tooltip.Find(World);
        if (tooltip == null) return;
        if (!show || spellInfo == null)
        {
            tooltip.Hide();
            return;
        }
        tooltip.SetTitle(spellInfo.Name);
        tooltip.SetDescription(spellInfo.Description);
        tooltip.ClearAttributes();
        foreach (var line in TooltipAttributes(spellInfo)) tooltip.AddAttribute(line);
        tooltip.PlaceAbove((UIRect?)iconSprite ?? GetComponent<UIRect>());
        tooltip.Show();
    }

    /// <summary>The attribute lines of a buff's tooltip, in the order the tooltip shows them.</summary>
    public static List<string> TooltipAttributes(UISpellInfo info)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        var lines = new List<string>();
        if (info.Flags.HasFlag(UISpellInfo_Flags.Passive))
        {
            lines.Add("Passive");
            return lines;
        }
        if (info.PowerCost > 0f)
            lines.Add(Whole(info.PowerCost) + (info.Flags.HasFlag(UISpellInfo_Flags.PowerCostInPct) ? "%" : "") + " Energy");
        if (info.Range > 0f) lines.Add(info.Range == 1f ? "Melee range" : Whole(info.Range) + " yd range");
        lines.Add(info.CastTime == 0f ? "Instant" : Tenths(info.CastTime) + " sec cast");
        if (info.Cooldown > 0f) lines.Add(Tenths(info.Cooldown) + " sec cooldown");
        return lines;

        string Whole(float v) => Math.Round(v, MidpointRounding.AwayFromZero).ToString("0", c);
        string Tenths(float v) => Math.Round(v, 1, MidpointRounding.AwayFromZero).ToString("0.0", c);
    }
}
