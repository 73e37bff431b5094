using System.Collections;
using System.Globalization;
using System.Numerics;
using Duskblade.Engine.Animation;
using Duskblade.Engine.Audio;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Math;
using Duskblade.Engine.Navigation;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Sequences;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Services;

namespace Duskblade.Game.Player;

/// <summary>Whether a sword swing is running.</summary>
public enum StateType
{
    AGRESSIVE = 0,
    NON_AGRESSIVE = 1,
}

/// <summary>
/// The heroine: stick movement relative to the camera, the sword chain while attack is held,
/// her health (damage through protection, potions, the pet's heal, death and revival, the stored
/// value) and the scripted actions of the levels (taking an object, the kiss, the crouch).
///
/// One heroine per scene, reached through <see cref="Instance"/>. She registers with the game
/// context when she wakes, so every test's own context sees its own heroine.
/// </summary>
public class PlayerController : Component
{
    /// <summary>The animation states of the sword chain, in order.</summary>
    public static readonly string[] AttackStates = ["Attack_01", "Attack_02", "Attack_03", "Attack_04", "Attack_05"];

    public const string AttackSplitParameter = "AttackSplit";
    public const string SpeedParameter = "Speed";

    // ---------------------------------------------------------------- scene-set

    /// <summary>Dead zone of the stick, as a fraction of full deflection.</summary>
    public float minimumSpeed = 0.1f;
    /// <summary>The on-screen stick. Its direction is the knob's own (x right, y up), taken as it is.</summary>
    public UIJoystick? joystick;
    /// <summary>The camera whose facing is "forward"; the object tagged "MainCamera" when left empty.</summary>
    public SceneObject? mainCamera;
    public DamageRoundSphere? damageSphere;
    /// <summary>Voice shouts; one of the first four is chosen per hit.</summary>
    public AudioClip?[] clips = [];
    public PlayerParticles? particleHealing, particleLevelUp, particleBaff_1, particleBaff_2, particleBaff_3, particleBaff_4;

    /// <summary>
    /// The HUD's attack and potion buttons, hidden in stealth levels. The scene hands them over
    /// (the HUD does, once it exists); either may be missing.
    /// </summary>
    public SceneObject? attackButton, potionButton;

    // ---------------------------------------------------------------- running state

    public int health;
    public StateType currentState = StateType.NON_AGRESSIVE;
    /// <summary>The attack button is held (the UI's attack button, or the keyboard through <see cref="PlayerInputBridge"/>).</summary>
    public bool isAttackPressed;
    public ExperienceManager expManager = null!;
    public bool isDeath;
    /// <summary>The level is a stealth level; set before the load sequence ends.</summary>
    public bool isSteathMode;
    /// <summary>A take action runs; the physics step does nothing.</summary>
    public bool freeze;
    /// <summary>The object being taken.</summary>
    public SceneObject? card;

    internal Vector2 _direction;
    internal Vector3 _movement;
    internal Vector3 _nextPossition;
    internal Vector3 _rotationPos;
    internal float _currentSpeed;
    internal readonly int _kDamage = 10;

    private AudioSource? _audioSource;
    private AudioSource? _audioSourceSword;
    private PlayerCharacteristics _playerCharacteristics = null!;
    private Rigidbody? _rigidbody;
    private AnimationController? _animator;
    private PotionsManager? _potions;
    private SceneObject? _sword;
    private GameServices? _services;

    /// <summary>
    /// Deceleration on the floor while the stick does not drive her (during a swing): the
    /// physics world has no friction of its own, so without it a swing started at a run would
    /// glide on at full speed.
    /// </summary>
    public float groundFriction = 24f;

    public event Action? OnDeath;
    public event Action? OnHealthChanged;
    public event Action? OnTakeEnd;

    // ---------------------------------------------------------------- singleton

    /// <summary>The heroine of the running scene, or null when there is none.</summary>
    public static PlayerController? Instance() => Instance(GameServices.Current);

    public static PlayerController? Instance(GameServices services)
    {
        var p = services.Find<PlayerController>();
        return p == null || p.IsDestroyed ? null : p;
    }

    public AnimationController? Animator => _animator;
    public Rigidbody? Body => _rigidbody;
    public SceneObject? Sword => _sword;

    // ---------------------------------------------------------------- start-up

    protected override void Awake()
    {
        _services = GameServices.Current;
        _services.Register(this);
        expManager = ExperienceManager.GetInstance(_services);
        World.GetOrAddSystem<PhysicsSystem>().Gravity = new Vector3(0f, -40f, 0f);
        // Her world plays on the fixed steps: the zombies walk, and her swings land, in the same
        // step whatever the frame rate, so a fight goes the same at 30 and at 144 frames a second.
        World.GetOrAddSystem<NavigationSystem>().StepsOnFixedSteps = true;
        if (GetComponent<AnimationController>() is { } animator) animator.UpdateMode = UpdateMode.Fixed;
    }

    protected override void Start()
    {
        _playerCharacteristics = PlayerCharacteristics.Instance(_services!);
        _rigidbody = GetComponent<Rigidbody>();
        _animator = GetComponent<AnimationController>();
        _audioSource = GetComponent<AudioSource>();
        _audioSourceSword = Owner.FindDeep("SwordSound")?.GetComponent<AudioSource>();
        if (_rigidbody != null)
        {
            _rigidbody.MaxAngularVelocity = 1000f;
            _rigidbody.Mass = 10f;
        }
        else Log.Warning($"PlayerController on '{Owner.Name}' has no rigid body; she cannot move");
        currentState = StateType.NON_AGRESSIVE;
        if (_animator != null) _animator.OnStateEntered += OnAnimationStateEntered;
        mainCamera ??= World.FindWithTag("MainCamera");

        _potions = World.FindWithTag("UIManager")?.GetComponent<PotionsManager>();
        if (_potions != null) _potions.OnPotionsUsed += OnPotionsUsed;
        expManager.OnLevelUp += OnLevelUp;

        StartSequence(Load());
    }

    private IEnumerator Load()
    {
        // Real time, not game time: a talk that stops the game in the scene's first frame would
        // otherwise keep her at 0 health (an empty bar, and 0 stored by the next save) until it ends.
        yield return new WaitRealSeconds(0.01f);
        // A stored value is taken as it is, even above the maximum or at 0 (no death on loading).
        health = SavedState.ReadHealth(World.Settings, _playerCharacteristics.maxHealth);
        HealthLoaded = true;
        OnHealthChanged?.Invoke();
        if (_animator != null) _animator.Speed = _playerCharacteristics.atk_spd;
        _sword = World.FindWithTag("Sword");
        if (isSteathMode) SetStealthMode();
    }

    protected override void OnDestroy()
    {
        if (_potions != null) _potions.OnPotionsUsed -= OnPotionsUsed;
        expManager.OnLevelUp -= OnLevelUp;
        if (_animator != null) _animator.OnStateEntered -= OnAnimationStateEntered;
    }

    // A take, a kiss or the crouch can cut a swing short before its last frame; without this
    // she would stay in the attack, unable to move, until her next swing ended.
    private void OnAnimationStateEntered(int layer, string state)
    {
        if (layer != 0 || currentState != StateType.AGRESSIVE) return;
        if (Array.IndexOf(AttackStates, state) < 0) FinishAttackAnimation();
    }

    // ---------------------------------------------------------------- physics step

    protected override void FixedUpdate()
    {
        if (freeze) return;
        Movement();
        if (isAttackPressed && _animator != null && !_animator.GetBool(AttackSplitParameter)) Attack();
        if (currentState == StateType.NON_AGRESSIVE && !_isAttackAnimation) Turn();
    }

    private void Movement()
    {
        // The stick gives the knob's own direction (x right, y up), so it is used as it comes:
        // turning it round here would send her away from where the knob points.
        _direction = joystick != null ? joystick.Direction : Vector2.Zero;
        _currentSpeed = _direction.Length();
        if (!(_currentSpeed >= minimumSpeed)) _currentSpeed = 0f;

        var rb = _rigidbody;
        if (rb != null)
        {
            bool still = _currentSpeed == 0f && currentState == StateType.NON_AGRESSIVE;
            // A kinematic body is moved by nothing; dropping its velocity keeps an old run from
            // coming back the moment she turns dynamic again for a swing.
            if (still && !rb.IsKinematic) rb.Velocity = Vector3.Zero;
            rb.IsKinematic = still;
        }

        if (currentState == StateType.NON_AGRESSIVE)
        {
            _movement = Vector3.Transform(new Vector3(_direction.X, 0f, _direction.Y), CameraFacing());
            var position = Owner.Position;
            float dt = World.Time.FixedDeltaTime;
            _nextPossition = position + _movement * _playerCharacteristics.speed * _currentSpeed * dt;
            _rotationPos = position + _movement;
            if (_currentSpeed >= minimumSpeed && !_isAttackAnimation && rb != null)
            {
                var v = Owner.TransformDirection(Vector3.UnitZ * (_currentSpeed * _playerCharacteristics.speed));
                rb.Velocity = new Vector3(v.X, rb.Velocity.Y, v.Z);
            }
        }
        else if (rb != null && rb.IsGrounded) ApplyGroundFriction(rb);

        _animator?.SetFloat(SpeedParameter, _currentSpeed);
    }

    private void ApplyGroundFriction(Rigidbody rb)
    {
        var v = rb.Velocity;
        var flat = MathUtil.MoveTowards(new Vector3(v.X, 0f, v.Z), Vector3.Zero, groundFriction * World.Time.FixedDeltaTime);
        rb.Velocity = new Vector3(flat.X, v.Y, flat.Z);
    }

    /// <summary>The orientation looking along the camera's forward with world up as up (its tilt included).</summary>
    private Quaternion CameraFacing()
    {
        if (mainCamera == null || mainCamera.IsDestroyed) return Quaternion.Identity;
        return MathUtil.LookRotation(mainCamera.Forward, Vector3.UnitY);
    }

    private void Turn()
    {
        if (_currentSpeed == 0f || _rigidbody == null) return;
        var target = _currentSpeed > minimumSpeed ? _nextPossition : _rotationPos;
        var d = target - Owner.Position;
        d.Y = 0f;
        if (d == Vector3.Zero) return;
        _rigidbody.MoveRotation(MathUtil.LookRotation(d, Vector3.UnitY));
    }

    // ---------------------------------------------------------------- attack

    public void Attack() => _animator?.SetBool(AttackSplitParameter, true);

    /// <summary>True while layer 0 plays one of the five swings.</summary>
    public bool _isAttackAnimation
    {
        get
        {
            if (_animator == null) return false;
            var state = _animator.GetCurrentStateName(0);
            foreach (var name in AttackStates)
                if (state == name) return true;
            return false;
        }
    }

    // Animation events of the swing clips.

    public void StartAttackAnimation()
    {
        currentState = StateType.AGRESSIVE;
        _animator?.SetBool(AttackSplitParameter, false);
    }

    public void FinishAttackAnimation() => currentState = StateType.NON_AGRESSIVE;

    /// <summary>The hit frame: a shout, the swish, and every enemy inside the damage sphere is struck.</summary>
    public void StartDamageAnimation(int damageType)
    {
        int choices = Math.Min(4, clips.Length);
        if (choices > 0)
        {
            var shout = clips[World.Random.Next(choices)];
            if (shout != null && _audioSource != null) _audioSource.PlayOneShot(shout);
        }
        _audioSourceSword?.Play();
        damageSphere?.Attack();
    }

    public void FinishDamageAnimation() { }

    // ---------------------------------------------------------------- health

    /// <summary>Health as a fraction of the maximum (the health bar); not clamped.</summary>
    public float GetHealth()
    {
        int max = _playerCharacteristics?.maxHealth ?? 0;
        return max == 0 ? 0f : (float)health / max;
    }

    public void SetHealth(int h)
    {
        health = Math.Min(h, Stats.maxHealth);
        OnHealthChanged?.Invoke();
    }

    /// <summary>
    /// An enemy's blow: loses attack × 10 ÷ protection (whole numbers, remainder dropped). Health
    /// may go below 0; death is raised once, then further blows are ignored.
    /// </summary>
    public void ApplayDamage(int damage)
    {
        if (isDeath) return;
        health = GameMath.AddClamped(health, -DamageTaken(damage, Stats.pdef));
        OnHealthChanged?.Invoke();
        if (health <= 0)
        {
            OnDeath?.Invoke();
            isDeath = true;
            // She falls where she stands; the revival stands her up again.
            _animator?.SetTrigger("Die");
        }
    }

    /// <summary>
    /// Health lost to a blow of <paramref name="damage"/> through protection <paramref name="pdef"/>.
    /// Protection below 1 counts as 1 (a blow never divides by zero), and a blow never heals.
    /// </summary>
    public int DamageTaken(int damage, int pdef)
    {
        if (damage <= 0) return 0;
        return GameMath.MulDiv(damage, _kDamage, Math.Max(1, pdef));
    }

    /// <summary>One potion drunk: 60 health, up to the maximum.</summary>
    public void OnPotionsUsed() => SetHealth(GameMath.AddClamped(health, 60));

    /// <summary>The pet's heal: its share of the buff-free maximum, up to the current maximum.</summary>
    public void Heal()
    {
        var stats = Stats;
        if (stats.healing == 0f) return;
        particleHealing?.Play();
        health = GameMath.AddClamped(health, GameMath.TruncateToInt(stats.healing * BaseMaxHealth(stats)));
        SetHealth(health);
    }

    public void Respawn()
    {
        if (isDeath) _animator?.SetTrigger("Respawn");
        isDeath = false;
        health = Stats.maxHealth;
        OnHealthChanged?.Invoke();
        Save(false);
    }

    /// <summary>Her stored health has been read (0.01 s after the scene starts); before that there is nothing of hers to store.</summary>
    public bool HealthLoaded { get; private set; }

    /// <summary>
    /// Stores the health. Before a restart she gets at least 60 % of her buff-free maximum
    /// (without raising <see cref="OnHealthChanged"/>).
    /// </summary>
    public void Save(bool isRestart)
    {
        if (isRestart) health = Math.Max(health, GameMath.TruncateToInt(0.6f * BaseMaxHealth(Stats)));
        World.Settings.SetInt(SaveKeys.Health, health);
    }

    private static int BaseMaxHealth(PlayerCharacteristics s) => s.baseHP + GameMath.MulDiv(s.baseHP, s.level, 10);

    private PlayerCharacteristics Stats => _playerCharacteristics ??= PlayerCharacteristics.Instance(_services ?? GameServices.Current);

    public void OnLevelUp() => particleLevelUp?.Play();

    // ---------------------------------------------------------------- buffs

    /// <summary>Applies a buff (1 health, 2 protection, 3 attack speed, 4 double experience); other ids do nothing.</summary>
    public void StartBaff(int baff, bool isButtonClick)
    {
        var s = Stats;
        switch (baff)
        {
            case 1:
                s.maxHealth = GameMath.AddClamped(s.maxHealth, GameMath.RoundToInt(s.maxHealth * 0.2f));
                LogHealth();
                OnHealthChanged?.Invoke();
                break;
            case 2:
                s.pdef = GameMath.AddClamped(s.pdef, GameMath.RoundToInt(s.pdef * 0.15f));
                LogPdef();
                break;
            case 3:
                s.atk_spd *= 1.15f;
                ApplyAttackSpeed();
                break;
            case 4:
                expManager.isBaffExpUsed = true;
                break;
            default:
                return;
        }
        if (!isButtonClick) return;
        var particle = baff switch { 1 => particleBaff_1, 2 => particleBaff_2, 3 => particleBaff_3, _ => particleBaff_4 };
        particle?.Play();
        AnalyticsEvents.UseAds(baff switch
        {
            1 => "Baff_1 MaxHp",
            2 => "Baff_2 Pdef",
            3 => "Baff_3 AtkSpd",
            _ => "Baff_4 Exp",
        });
    }

    /// <summary>Ends a buff by recomputing the stat from its base values.</summary>
    public void EndBaff(int baff)
    {
        var s = Stats;
        switch (baff)
        {
            case 1:
                s.maxHealth = s.GetMaxHealth();
                if (health > s.maxHealth) health = s.maxHealth;
                LogHealth();
                OnHealthChanged?.Invoke();
                break;
            case 2:
                s.pdef = s.GetPdef();
                LogPdef();
                break;
            case 3:
                s.atk_spd = s.GetAtkSpd();
                ApplyAttackSpeed();
                break;
            case 4:
                expManager.isBaffExpUsed = false;
                break;
        }
    }

    private void LogHealth() =>
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"health : {health} MaxHealth: {Stats.maxHealth}"));

    private void LogPdef() => Log.Info(string.Create(CultureInfo.InvariantCulture, $"pdef : {Stats.pdef}"));

    private void ApplyAttackSpeed()
    {
        if (_animator != null) _animator.Speed = Stats.atk_spd;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"_animator.speed : {_animator?.Speed ?? Stats.atk_spd}"));
    }

    // ---------------------------------------------------------------- scripted actions

    /// <summary>Stops the stick (level events): it reads nothing until <see cref="UnFreeze"/>.</summary>
    public void Freeze()
    {
        if (joystick != null) joystick.IsEnabled = false;
        _direction = Vector2.Zero;
    }

    public void UnFreeze()
    {
        if (joystick != null) joystick.IsEnabled = true;
    }

    /// <summary>Name of the scene's sun, a sibling of the heroine, which a stealth level cools.</summary>
    public const string LightName = "Directional Light";

    /// <summary>The crouching posture of a stealth level: no sword, no pet, no attack or potion button.</summary>
    public void SetStealthMode()
    {
        _animator?.SetTrigger("Crounch");
        ShowSword(false);
        World.FindWithTag("Pet")?.SetActive(false);
        attackButton?.SetActive(false);
        potionButton?.SetActive(false);
        var parent = Owner.Parent;
        var lightObject = parent != null ? parent.FindChild(LightName) : FindRoot(LightName);
        var light = lightObject?.GetComponent<Light>();
        if (light != null) light.Color = new Rgba(0.55f, 0.59f, 0.69f, 1f);
    }

    private SceneObject? FindRoot(string name)
    {
        foreach (var r in World.Roots)
            if (r.Name == name && !r.IsDestroyed) return r;
        return null;
    }

    /// <summary>Shows or hides the sword in hand, on her figure too.</summary>
    private void ShowSword(bool shown)
    {
        _sword?.SetActive(shown);
        var figure = GetComponent<FigureRenderer>();
        if (figure != null && _sword != null) figure.HasSword = shown;
    }

    /// <summary>Takes an object in hand: she stops, faces it and plays the take clip named by <paramref name="trigger"/>.</summary>
    public void TakeCard(SceneObject card, string trigger)
    {
        freeze = true;
        this.card = card;
        StopHorizontalMotion();
        var p = Owner.Position;
        var c = card.Position;
        var look = new Vector3(c.X - p.X, 0f, c.Z - p.Z);
        if (look != Vector3.Zero) Owner.Rotation = MathUtil.LookRotation(look, Vector3.UnitY);
        _animator?.SetTrigger(trigger);
    }

    // Frozen, the physics step no longer steers her; with no friction in the physics world a
    // run would carry on through the take clip.
    private void StopHorizontalMotion()
    {
        if (_rigidbody == null) return;
        var v = _rigidbody.Velocity;
        _rigidbody.Velocity = new Vector3(0f, v.Y, 0f);
    }

    /// <summary>Animation event: a card that turns on display (a rotation tween) goes into her hand.</summary>
    public void TakeToHand()
    {
        if (card == null || card.IsDestroyed) return;
        var tween = card.GetComponent<TweenRotation>();
        if (tween == null) return;
        tween.Enabled = false;
        var hand = World.FindWithTag("CardPlace");
        if (hand == null)
        {
            Log.Warning($"'{card.Name}' can't be taken in hand: no object tagged CardPlace");
            return;
        }
        card.SetParent(hand, keepWorld: false);
        card.LocalPosition = Vector3.Zero;
        card.LocalRotation = Quaternion.Identity;
        card.LocalScale = Vector3.One;
    }

    /// <summary>Animation event at the end of a take or kiss clip.</summary>
    public void EndTake()
    {
        freeze = false;
        ShowSword(true);
        OnTakeEnd?.Invoke();
    }

    /// <summary>The kiss scene: after 0.9 s she stands on the point, turned as it is, and plays the clip of <paramref name="trigger"/>.</summary>
    public void Kiss(SceneObject point, string trigger)
    {
        joystick?.Reset();
        StartSequence(KissRoutine(point, trigger));
    }

    private IEnumerator KissRoutine(SceneObject point, string trigger)
    {
        yield return new WaitFixedSeconds(0.9f);
        ShowSword(false);
        var p = point.Position;
        StopHorizontalMotion();
        Owner.Position = new Vector3(p.X, Owner.Position.Y, p.Z);
        Owner.Rotation = point.Rotation;
        _animator?.SetTrigger(trigger);
    }
}
