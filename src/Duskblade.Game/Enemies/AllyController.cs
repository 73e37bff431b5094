using System.Collections;
using Duskblade.Engine.Animation;
using Duskblade.Engine.Events;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Sequences;
using Duskblade.Game.Levels;

namespace Duskblade.Game.Enemies;

/// <summary>
/// A frightened character waiting in a location. Zombies hunt her like the heroine and a single
/// blow of any strength kills her: she drops to the layer "Died" (so every zombie lets go of
/// her) and two seconds of game time later <see cref="OnAllyDied"/> tells the level she is lost,
/// unless the heroine's revival brings her back first (<see cref="Respawn"/>). When the level is
/// complete she cheers and the character she carries, if any, offers to talk. The senpai also
/// plays the kiss scene (<see cref="Kiss"/>, <see cref="EndKiss"/>).
/// </summary>
public sealed class AllyController : Component, IAllyTarget, IAlly
{
    /// <summary>Seconds of game time between the death and the news of it.</summary>
    public const float DiedDelay = 2f;

    /// <summary>Seconds of game time between the start of the kiss scene and her kiss.</summary>
    public const float KissDelay = 0.9f;

    /// <summary>Raised two seconds after her death.</summary>
    public SceneEvent OnAllyDied = new();

    private AnimationController? _animator;
    private CapsuleCollider? _capsule;

    /// <summary>The level of the object tagged "Level".</summary>
    public LevelController? levelConrtoller;

    /// <summary>She stands frightened (fear, death animations); when false she rests instead.</summary>
    public bool noRest = true;

    /// <summary>She stays frightened until the level is complete; when false she is happy from the start.</summary>
    public bool needFear = true;

    private TimedSequence? _pendingDied;
    private TimedSequence? _kissing;
    private bool _subscribed;

    /// <summary>True from a blow until her revival.</summary>
    public bool IsDead { get; private set; }

    /// <summary>How often she has cheered (at the level's completion, or at once without fear).</summary>
    public int HappyCount { get; private set; }

    public AnimationController? Animator => _animator;
    public CapsuleCollider? Body => _capsule;

    event Action IAlly.OnAllyDied
    {
        add => OnAllyDied.AddListener(value);
        remove => OnAllyDied.RemoveListener(value);
    }

    protected override void Start()
    {
        _animator = GetComponent<AnimationController>() ?? GetComponentInChildren<AnimationController>();
        _capsule = GetComponent<CapsuleCollider>();
        levelConrtoller ??= World.FindWithTag(LevelController.LevelTag)?.GetComponent<LevelController>();
        if (needFear)
        {
            if (levelConrtoller != null)
            {
                levelConrtoller.OnLevelComplited.AddListener(Happy);
                _subscribed = true;
            }
            else Log.Warning($"Ally '{Owner.Name}' found no level (no object tagged \"{LevelController.LevelTag}\"); she stays frightened");
        }
        else Happy();
        if (!noRest) _animator?.SetTrigger("Rest");
    }

    /// <summary>She cheers; a character she carries offers to talk from now on.</summary>
    public void Happy()
    {
        HappyCount++;
        _animator?.SetFloat("TypeIdle", World.Random.Next(0, 2));
        _animator?.SetTrigger("Happy");
        _animator?.SetTrigger("HappyEmo");
        var npc = GetComponent<NPCController>() ?? GetComponentInChildren<NPCController>(includeInactive: true);
        npc?.OnLevelComplited();
    }

    /// <summary>An enemy's blow: whatever its strength, it kills her.</summary>
    public void ApplayDamage(int damage) => Die();

    public void Die()
    {
        // A second blow on the fallen ally would announce her loss twice.
        if (IsDead) return;
        IsDead = true;
        if (noRest)
        {
            _animator?.SetTrigger("Die");
            _animator?.SetTrigger("DieEmo");
        }
        if (_capsule != null)
        {
            _capsule.IsTrigger = false;
            _capsule.Enabled = false;
        }
        Owner.Layer = Layers.Died;
        StopSequence(_pendingDied);
        _pendingDied = Invoke(Died, DiedDelay);
    }

    /// <summary>The news of her death, two seconds after it.</summary>
    public void Died()
    {
        _pendingDied = null;
        OnAllyDied.Invoke();
    }

    /// <summary>Back on her feet after the heroine's revival; a pending news of her death is called off.</summary>
    public void Respawn()
    {
        if (noRest)
        {
            _animator?.SetTrigger("Fear");
            _animator?.SetTrigger("FearEmo");
        }
        else _animator?.SetTrigger("Rest");
        if (_capsule != null)
        {
            _capsule.IsTrigger = true;
            _capsule.Enabled = true;
        }
        Owner.Layer = Layers.Ally;
        StopSequence(_pendingDied);
        _pendingDied = null;
        IsDead = false;
    }

    /// <summary>The kiss scene: after 0.9 s she kisses, and lets the heroine come close.</summary>
    public void Kiss()
    {
        StopSequence(_kissing);
        _kissing = StartSequence(KissRoutine());
    }

    private IEnumerator KissRoutine()
    {
        yield return new WaitFixedSeconds(KissDelay);
        _animator?.SetTrigger("Kiss");
        if (_capsule != null) _capsule.IsTrigger = true;
        _kissing = null;
    }

    public void EndKiss()
    {
        // A kiss cut short must not start the clip afterwards.
        StopSequence(_kissing);
        _kissing = null;
        if (_capsule != null) _capsule.IsTrigger = false;
    }

    protected override void OnDestroy()
    {
        if (_subscribed && levelConrtoller != null) levelConrtoller.OnLevelComplited.RemoveListener(Happy);
        OnAllyDied.RemoveAllListeners();
    }
}
