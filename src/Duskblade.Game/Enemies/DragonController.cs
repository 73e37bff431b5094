using System.Collections;
using Duskblade.Engine.Animation;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Navigation;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Sequences;
using Duskblade.Game.Levels;
using Duskblade.Game.Player;

namespace Duskblade.Game.Enemies;

/// <summary>
/// The heroine's pet dragon: it follows her with its navigation agent and every
/// <see cref="timerInSecondsHealing"/> seconds stops to heal her with its "Healing" clip, whose
/// last frame calls <see cref="OnHealingEnd"/>. In a stealth level it never heals (a glowing pet
/// would give her away). It knows nothing of its figure: any look with the animation graph's
/// "Speed" and "Healing" parameters will do.
/// </summary>
public sealed class DragonController : Component
{
    public const string SpeedParameter = "Speed";
    public const string HealingTrigger = "Healing";
    public const float TurnSpeed = 1000f;

    public AnimationController? animator;
    public NavMeshAgent? agent;
    public SceneObject? _player;
    public PlayerController? _playerController;
    public float speed;
    public float timerInSecondsHealing = 20f;
    public bool isHealing;

    /// <summary>How many times it has healed her.</summary>
    public int Heals { get; private set; }

    public bool HealsInThisLevel { get; private set; }

    protected override void Start()
    {
        InitComponents();
        var level = World.FindWithTag(LevelController.LevelTag);
        bool stealth = level?.GetComponent<StealthLevelController>() != null;
        HealsInThisLevel = _playerController != null && !stealth;
        if (HealsInThisLevel) StartSequence(HealEvery());
    }

    public void InitComponents()
    {
        animator ??= GetComponent<AnimationController>();
        agent ??= GetComponent<NavMeshAgent>();
        if (agent != null) agent.AngularSpeed = TurnSpeed;
        _player ??= World.FindWithTag(LevelController.PlayerTag);
        _playerController ??= _player?.GetComponent<PlayerController>();
    }

    private IEnumerator HealEvery()
    {
        while (true)
        {
            yield return new WaitGameSeconds(timerInSecondsHealing);
            HealPlayer();
        }
    }

    public void HealPlayer()
    {
        Log.Info("HealPlayer");
        _playerController?.Heal();
        Heals++;
        OnHealingStart();
    }

    public void OnHealingStart()
    {
        isHealing = true;
        if (animator == null || agent == null) InitComponents();
        if (agent != null) agent.IsStopped = true;
        animator?.SetFloat(SpeedParameter, 0f);
        animator?.SetTrigger(HealingTrigger);
    }

    /// <summary>Called by the event on the healing clip's last frame.</summary>
    public void OnHealingEnd()
    {
        isHealing = false;
        if (agent != null) agent.IsStopped = false;
    }

    protected override void Update()
    {
        if (isHealing || agent == null || _player == null) return;
        speed = agent.Velocity.Length();
        agent.SetDestination(_player.Position);
        animator?.SetFloat(SpeedParameter, IsPathComplete() ? 0f : speed);
    }

    public bool IsPathComplete() =>
        agent != null && !agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance
        && (!agent.HasPath || agent.Velocity.LengthSquared() == 0f);
}
