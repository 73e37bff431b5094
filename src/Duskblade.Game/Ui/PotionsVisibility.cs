using Duskblade.Engine.Objects;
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
    private bool locked, emptying;
    private double lockedUntil, emptyAt;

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
    public bool IsCoolingDown => locked;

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

    // The cooldown is two deadlines this counter's own updates watch, not sequences: a potion
    // drunk in a fight allocates nothing.
    private void StartCooldown()
    {
        // A new cooldown replaces one still running, so the old one cannot free the button early.
        if (potionButton != null) potionButton.IsEnabled = false;
        lockedUntil = World.Time.FixedTime + duration;
        emptyAt = World.Time.GameSeconds + duration;
        locked = emptying = true;
        ShowFill();
    }

    // Counted in fixed steps: the button comes back in the same step at any frame rate.
    protected override void FixedUpdate()
    {
        if (!locked || !World.Time.FixedTimeReached(lockedUntil)) return;
        locked = false;
        if (potionButton != null) potionButton.IsEnabled = true;
    }

    protected override void Update()
    {
        if (emptying) ShowFill();
    }

    private void ShowFill()
    {
        double now = World.Time.GameSeconds;
        if (now < emptyAt)
        {
            if (cooldownSprite != null) cooldownSprite.FillAmount = duration > 0 ? (float)((emptyAt - now) / duration) : 0f;
            return;
        }
        emptying = false;
        if (cooldownSprite != null) cooldownSprite.FillAmount = 0f;
    }

    protected override void OnDisable()
    {
        // A hidden counter (the stealth levels hide the button) ends its cooldown rather than
        // leaving the button locked while nothing counts its time down.
        if (!IsCoolingDown) return;
        locked = emptying = false;
        if (potionButton != null) potionButton.IsEnabled = true;
        if (cooldownSprite != null) cooldownSprite.FillAmount = 0f;
    }
}
