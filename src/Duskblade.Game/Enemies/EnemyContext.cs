using System.Numerics;
using Duskblade.Engine.Animation;
using Duskblade.Engine.Audio;
using Duskblade.Engine.Events;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Navigation;
using Duskblade.Engine.Objects;
using Duskblade.Engine;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Player;

namespace Duskblade.Game.Enemies;

/// <summary>
/// A zombie's or boss's combat values, goal and state machine. The enemy stands idle until its
/// detection sphere reports the heroine or an ally, chases that goal, attacks when close, goes
/// back to idle when the goal has died, and dies when the heroine's hits bring its health to 0,
/// paying gold and experience. The body is a kinematic capsule steered by the navigation agent,
/// so a dying enemy whose capsule is switched off stays where it fell.
/// </summary>
public class EnemyContext : Component, IReusable
{
    public const string DetectorName = "Enemy Player Detect";
    public const string StunTemplate = "StunnedCirclingStars";
    public const float RemoveAfterDeathSeconds = 7f;
    private static readonly Engine.Math.Rgba HitColor = new(0.55f, 0.05f, 0.05f);

    public GoalDetectEvent OnGoalDetected = new();
    public SceneEvent OnAnimationDamageStart = new();
    public SceneEvent OnAnimationDamaged = new();
    public SceneEvent OnAnimationDamageEnd = new();
    public EnemyContextEvent OnDied = new();
    /// <summary>Raised after every hit that counted, before a death it causes (the scene binds the hit flash to it).</summary>
    public SceneEvent OnHitTaken = new();

    public EnemyState idle = null!, run = null!, attack = null!;
    public EnemyDieState die = null!;
    public EnemyRespawnState respawn = null!;

    public float rotationSpeed = 5f;
    public int maxHealth = 100;
    public int health = 100;
    public int pAttack = 20;
    public float aSpeed = 0.7f;
    public float speed = 0.6f;
    public float detectRadius = 3.2f;

    /// <summary>Portrait shown in the heroine's target panel (a sprite name).</summary>
    public string? icon;

    public SceneObject? goal;
    public bool useMixamoAttack = true;
    public int gold = 200;
    public int exp = 100;
    public AudioClip[] audioAttack = [];
    public AudioClip? audioDie;
    public SceneObject? stunObject;
    public SceneObject? head;
    public MeshCombine[] meshCombines = [];

    /// <summary>Set by scene data; after the next step's state update the enemy is stunned and the flag cleared.</summary>
    public bool respawnState;

    private EnemyState? _state;
    private AnimationController? animator;
    private ParticleBurst? _hitParticle;
    public CoinsGoldManager? coinsManager;
    private AudioSource? _audio;
    private EnemyPlayerDetect? _enemyPlayerDetect;
    private SceneObject? detectorObject;
    private bool died;
    private Action<SceneObject>? setGoal;
    private Built built;

    // What the template gave and a life may change (spawners scale health and attack).
    private record struct Built(float RotationSpeed, int MaxHealth, int Health, int PAttack, float ASpeed, float Speed,
        float DetectRadius, string? Icon, bool MixamoAttack, int Gold, int Exp, AudioClip[] AudioAttack, AudioClip? AudioDie,
        SceneObject? Head, MeshCombine[] MeshCombines);

    /// <summary>The heroine's object, shared by every enemy of the world.</summary>
    public SceneObject? player
    {
        get => EnemyShared.Of(World).player;
        set => EnemyShared.Of(World).player = value;
    }

    /// <summary>The heroine's controller, shared by every enemy of the world.</summary>
    public PlayerController? playerController
    {
        get => EnemyShared.Of(World).playerController;
        set => EnemyShared.Of(World).playerController = value;
    }

    /// <summary>Publishes the heroine to the enemies of a world (the level does this before they start).</summary>
    public static void SetPlayer(World world, SceneObject? heroine) => EnemyShared.Of(world).player = heroine;

    public EnemyState? State => _state;
    public AnimationController? Animator => animator;
    public EnemyPlayerDetect? Detector => _enemyPlayerDetect;
    public bool IsDead => died;

    // ================================================================ lifecycle

    protected override void Awake()
    {
        animator = GetComponent<AnimationController>();
        StepAnimationWithPhysics();
        if (animator == null) Log.Warning($"Enemy '{Owner.Name}' has no animation controller; it fights without animation events");
        PickIdleAndWalk();
        _audio = GetComponent<AudioSource>();
        OnGoalDetected.AddListener(setGoal = SetGoal);
        // Her reach and the scene's sounds listen from the moment she first meets this zombie,
        // which is in the fight: the room for them is made here, at the build.
        OnDied.Reserve(8);
        OnHitTaken.Reserve(4);

        detectorObject = World.CreateObject(DetectorName, Owner);
        detectorObject.Layer = Layers.Default;
        _enemyPlayerDetect = detectorObject.AddComponent<EnemyPlayerDetect>();

        idle = new EnemyIdleState(this);
        run = new EnemyRunState(this);
        attack = new EnemyAttackState(this);
        die = new EnemyDieState(this);
        respawn = new EnemyRespawnState(this);

        var anchor = head ?? Owner;
        stunObject = World.Spawn(StunTemplate, parent: anchor);
        stunObject?.SetActive(false);
    }

    private void PickIdleAndWalk()
    {
        var rnd = World.Random;
        animator?.SetFloat("TypeIdle", rnd.Next(0, 3));
        animator?.SetFloat("TypeWalk", rnd.Next(0, 3));
    }

    public void RememberForReuse() => built = new Built(rotationSpeed, maxHealth, health, pAttack, aSpeed, speed,
        detectRadius, icon, useMixamoAttack, gold, exp, audioAttack, audioDie, head, meshCombines);

    /// <summary>
    /// As the template made it and its Awake left it, for its next life: full health, no goal, no
    /// state, alive, nobody else listening; its idle and walk looks are chosen again.
    /// </summary>
    public virtual void ResetForReuse()
    {
        (rotationSpeed, maxHealth, health, pAttack, aSpeed, speed, detectRadius, icon, useMixamoAttack, gold, exp,
            audioAttack, audioDie, head, meshCombines) = built;
        goal = null;
        respawnState = false;
        _state = null;
        died = false;
        coinsManager = null;
        _hitParticle = null;
        RemoveCodeListeners();
        StepAnimationWithPhysics();
        if (setGoal != null) OnGoalDetected.AddListener(setGoal);
        (attack as EnemyAttackState)?.Listen();
        idle?.ResetForReuse();
        run?.ResetForReuse();
        attack?.ResetForReuse();
        die?.ResetForReuse();
        respawn?.ResetForReuse();
        PickIdleAndWalk();
    }

    // Its swings strike on their clip's hit frame: stepped with the physics, a blow lands in the
    // same fixed step at any frame rate.
    private void StepAnimationWithPhysics()
    {
        if (animator != null) animator.UpdateMode = UpdateMode.Fixed;
    }

    protected override void Start()
    {
        InitMaterials();
        playerController = player?.GetComponent<PlayerController>();
        _hitParticle = GetComponentInChildren<ParticleBurst>();
        _enemyPlayerDetect?.ChangeRadius(detectRadius);
        coinsManager = World.FindWithTag("UIManager")?.GetComponent<CoinsGoldManager>();
        TransitionTo(idle);
    }

    protected override void OnEnable() => EnemyShared.Of(World).enemies.Add(this);

    protected override void OnDisable() => EnemyShared.Of(World).enemies.Remove(this);

    // Decided on the fixed steps, like its walking and its swings.
    protected override void FixedUpdate()
    {
        _state?.Update();
        if (respawnState)
        {
            respawnState = false;
            TransitionTo(respawn);
        }
    }

    protected override void OnDestroy() => RemoveCodeListeners();

    // The scene-wired listeners (the template's effects) stay; those added by code go.
    private void RemoveCodeListeners()
    {
        OnGoalDetected.RemoveAllListeners();
        OnAnimationDamageStart.RemoveAllListeners();
        OnAnimationDamaged.RemoveAllListeners();
        OnAnimationDamageEnd.RemoveAllListeners();
        OnDied.RemoveAllListeners();
        OnHitTaken.RemoveAllListeners();
    }

    // ================================================================ states and goal

    public void TransitionTo(EnemyState state)
    {
        _state = state;
        state.Start();
    }

    /// <summary>
    /// The goal, or null. A goal that has died (moved to the layer "Died") or no longer exists is
    /// cleared and sends the enemy back to idle, where detection starts again.
    /// </summary>
    public SceneObject? GetGoal()
    {
        if (goal != null && (goal.IsDestroyed || goal.Layer == Layers.Died))
        {
            goal = null;
            TransitionTo(idle);
            return null;
        }
        return goal;
    }

    public void SetGoal(SceneObject newGoal)
    {
        goal = newGoal;
        if (IsPlayerGoal()) StopDetect();
    }

    public void SetGoalPlayer() => goal = player;

    public bool IsPlayerGoal() => goal != null && goal.CompareTag("Player");

    public void StopDetect() => detectorObject?.SetActive(false);

    public void StartDetect() => detectorObject?.SetActive(true);

    // ================================================================ combat

    /// <summary>One hit of the heroine's current damage; ignored once the enemy is dying or gone.</summary>
    public virtual void ApplayDamage()
    {
        if (IsDestroyed || Owner.IsDestroyed || !Enabled) return;
        int damage = PlayerCharacteristics.Instance().dmage;
        health -= damage;
        _hitParticle?.Emit(14, HitColor, 3f, 0.45f);
        OnHitTaken.Invoke();
        EnemyShared.Of(World).RaiseEnemyHit(this, damage);
        if (health <= 0) Die();
    }

    /// <summary>Death: listeners first, then the die state, then the reward; the body goes 7 s later.</summary>
    public void Die()
    {
        if (died) return;
        died = true;
        OnDied.Invoke(this);
        TransitionTo(die);
        if (coinsManager != null) coinsManager.PlusCoinsMobs(gold);
        else Log.Warning($"Enemy '{Owner.Name}' died with no wallet in the scene (no object tagged \"UIManager\"); its gold is lost");
        var experience = playerController?.expManager;
        if (experience != null) experience.AddExperience(exp);
        else Log.Warning($"Enemy '{Owner.Name}' died with no heroine to take its experience");
        World.Destroy(Owner, RemoveAfterDeathSeconds);
    }

    /// <summary>Health as a fraction of full health, not clamped.</summary>
    public float GetPercentHP() => (float)health / maxHealth;

    /// <summary>A new animation playback speed for idle and running, from their next entry; the chase speed stays.</summary>
    public void ChangeSpeed(float newSpeed) => speed = newSpeed;

    // Animation events of the attack swings.
    public void StartDamage() => OnAnimationDamageStart.Invoke();

    public void DamageAnimation()
    {
        if (audioAttack.Length > 0) _audio?.PlayOneShot(audioAttack[World.Random.Next(0, audioAttack.Length)]);
        OnAnimationDamaged.Invoke();
    }

    public void EndDamage() => OnAnimationDamageEnd.Invoke();

    public void DieAnimation() => _audio?.PlayOneShot(audioDie);

    // ================================================================ looks

    public void InitMaterials()
    {
        foreach (var m in meshCombines) SetRandomMaterial(m.name, m.materials, m.slot);
    }

    /// <summary>Makes one of <paramref name="materials"/>, chosen uniformly, the renderer's shared material (or the figure slot's).</summary>
    public void SetRandomMaterial(RendererBase? renderer, Material[] materials, string? slot = null)
    {
        if (renderer == null || materials.Length == 0) return;
        SetMaterial(renderer, materials[World.Random.Next(0, materials.Length)], slot);
    }

    public void SetMaterial(RendererBase renderer, Material material, string? slot = null)
    {
        if (renderer is FigureRenderer figure && slot != null)
        {
            switch (slot)
            {
                case "Skin": figure.SkinMaterial = material; return;
                case "Legs": figure.LegsMaterial = material; return;
                case "Hair": figure.HairMaterial = material; return;
            }
        }
        renderer.SharedMaterial = material;
    }

    internal float TurnStep => World.Time.DeltaTime * rotationSpeed;
    internal Vector3 Here => Owner.Position;
}
