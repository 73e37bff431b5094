using Duskblade.Engine;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;

namespace Duskblade.Game.Ui;

/// <summary>
/// The in-game HUD on the object named "HUD": the stick, the attack, potion, talk and take
/// buttons, the freeze cover and the pink overlay of the kiss scenes. The buttons raise the
/// HUD's events; other parts of the game show and hide the buttons and covers.
/// </summary>
public sealed class HUD : Component
{
    public const string ObjectName = "HUD";

    /// <summary>The name of the input button that drinks a potion from the keyboard or a gamepad.</summary>
    public const string PotionInput = "Potion";

    /// <summary>Played backwards when the HUD starts (the black cover of the scene change lifts).</summary>
    public TweenAlpha? alpha;
    public SceneObject? talkButton, takeButton, attackButton, potionButton;
    public UIJoystick? joystick;
    public SceneObject? widgetFreeze;
    public TweenAlpha? alphaPink;

    public event Action? OnAttackButtonPress;
    public event Action? OnAttackButtonRelease;
    public event Action? OnPotionButtonPress;
    public event Action? OnTakeButtonPress;

    private bool attackKeyDown;

    /// <summary>The HUD of the running scene: the cached one while it lives, else the one on the object named "HUD".</summary>
    public static HUD? Instance() => Instance(GameServices.Current);

    public static HUD? Instance(GameServices services)
    {
        var cached = services.Find<HUD>();
        if (cached != null && !cached.IsDestroyed) return cached;
        var found = services.World?.Find(ObjectName)?.GetComponent<HUD>();
        if (found != null) services.Register(found);
        return found;
    }

    protected override void Start()
    {
        alpha?.PlayReverse();
        talkButton?.SetActive(false);
        takeButton?.SetActive(false);
        widgetFreeze?.SetActive(false);
    }

    // The desktop's attack keys and the gamepad's attack button play the on-screen button. Read on
    // the fixed steps, where she swings: a held key then reaches her in the same step at any
    // frame rate (the automatic fighter holds it from the fixed steps too).
    protected override void FixedUpdate()
    {
        bool down = World.Input.AttackHeld && !IsFrozen;
        if (down == attackKeyDown) return;
        attackKeyDown = down;
        if (down) AttackButtonPress();
        else AttackButtonRelease();
    }

    protected override void Update()
    {
        if (World.Input.Pressed.Contains(PotionInput) && !IsFrozen && potionButton is { ActiveInHierarchy: true })
            potionButton.GetComponent<UIButton>()?.Press();
    }

    public void AttackButtonPress() => OnAttackButtonPress?.Invoke();
    public void AttackButtonRelease() => OnAttackButtonRelease?.Invoke();
    public void PotionButtonPress() => OnPotionButtonPress?.Invoke();
    public void TakeButtonPress() => OnTakeButtonPress?.Invoke();

    /// <summary>The freeze cover is up: the heroine takes no orders from any control.</summary>
    public bool IsFrozen => widgetFreeze is { ActiveSelf: true };

    public void SetFreezeWidget(bool enabled)
    {
        widgetFreeze?.SetActive(enabled);
        // On a phone the cover lies over the stick and the buttons; the keyboard and a gamepad
        // reach past it, so the stick is switched off with it (the HUD holds back their keys).
        if (joystick != null) joystick.IsEnabled = !enabled;
    }

    public void SetPinkWidget(bool enabled)
    {
        if (alphaPink == null) return;
        alphaPink.Duration = 0.9f;
        alphaPink.Play(enabled);
    }
}
