using System.Collections;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Sequences;
using Duskblade.Engine.Ui;
using Duskblade.Game.Economy;

namespace Duskblade.Game.Ui;

/// <summary>
/// The potion counter on the potion button: the stock in grouped form ("0" when empty, when the
/// button also fades), the infinity sign from 100 potions on, and after a potion is drunk the
/// button's cooldown: disabled for <see cref="duration"/> seconds of game time while the radial
/// sprite empties.
/// </summary>
public sealed class PotionsVisibility : Component
{
    public const int InfinityFrom = 100;

    public UIButton? potionButton;
    public TweenAlpha? tween;
    public UISprite? cooldownSprite;
    public float duration = 10f;
    public int count;
    public UIPicture? infinityTexture;
    public UILabel? label;

    private PotionsManager? potions;
    private TimedSequence? cooldown, cooldownFill;

    protected override void Start()
    {
        label ??= GetComponent<UILabel>();
        infinityTexture ??= GetComponentInChildren<UIPicture>(includeInactive: true);
        potions = World.FindWithTag(UIManager.UiRootTag)?.GetComponent<PotionsManager>();
        if (potions == null) return;
        potions.OnPotionsChanged += PotionsManager_OnPotionsChanged;
        potions.OnPotionsEnabled += PotionsManager_OnPotionsEnabled;
        Show();
    }

    protected override void OnDestroy()
    {
        if (potions == null) return;
        potions.OnPotionsChanged -= PotionsManager_OnPotionsChanged;
        potions.OnPotionsEnabled -= PotionsManager_OnPotionsEnabled;
    }

    /// <summary>True while the button waits out a cooldown.</summary>
    public bool IsCoolingDown => cooldown is { IsRunning: true };

    private void Show()
    {
        if (potions == null) return;
        count = potions.GetPotions();
        if (count != 0)
        {
            tween?.PlayReverse();
            if (label != null) NumberDisplay.ShowGrouped(label, count);
            bool infinite = count >= InfinityFrom && infinityTexture != null;
            if (infinityTexture != null) infinityTexture.Enabled = infinite;
            if (label != null) label.Enabled = !infinite;
        }
        else
        {
            if (label != null) label.Text = "0";
            tween?.PlayForward();
        }
    }

    private void PotionsManager_OnPotionsEnabled() => Show();

    private void PotionsManager_OnPotionsChanged()
    {
        Show();
        if (count > 0 && label != null && label.IsActiveAndEnabled && tween != null && Owner.ActiveInHierarchy)
            StartCooldown();
    }

    private void StartCooldown()
    {
        // A new cooldown replaces one still running, so the old one cannot free the button early.
        StopSequence(cooldown);
        StopSequence(cooldownFill);
        cooldown = StartSequence(DisableButton());
        cooldownFill = StartSequence(EmptySprite());
    }

    // Counted in fixed steps: the button comes back in the same step at any frame rate.
    private IEnumerator DisableButton()
    {
        if (potionButton != null) potionButton.IsEnabled = false;
        yield return new WaitFixedSeconds(duration);
        if (potionButton != null) potionButton.IsEnabled = true;
    }

    private IEnumerator EmptySprite()
    {
        double end = World.Time.GameSeconds + duration;
        while (World.Time.GameSeconds < end)
        {
            if (cooldownSprite != null) cooldownSprite.FillAmount = duration > 0 ? (float)((end - World.Time.GameSeconds) / duration) : 0f;
            yield return null;
        }
        if (cooldownSprite != null) cooldownSprite.FillAmount = 0f;
    }

    protected override void OnDisable()
    {
        // A hidden counter (the stealth levels hide the button) ends its cooldown rather than
        // leaving the button locked behind a stopped sequence.
        if (!IsCoolingDown) return;
        StopSequence(cooldown);
        StopSequence(cooldownFill);
        if (potionButton != null) potionButton.IsEnabled = true;
        if (cooldownSprite != null) cooldownSprite.FillAmount = 0f;
    }
}
