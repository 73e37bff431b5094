using Duskblade.Engine.Animation;
using Duskblade.Engine.Navigation;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;

namespace Duskblade.Game.Enemies;

/// <summary>
/// One state of an enemy's state machine. Each enemy owns one object per state; the state
/// caches what it drives: the context, the enemy's object, its animation, its navigation agent
/// and the capsule of its body.
/// </summary>
public abstract class EnemyState
{
    protected readonly EnemyContext context;
    protected readonly SceneObject gameObject;
    protected readonly AnimationController? animator;
    protected readonly NavMeshAgent? agent;
    protected readonly CapsuleCollider? capsule;

    protected EnemyState(EnemyContext context)
    {
        this.context = context;
        gameObject = context.Owner;
        animator = gameObject.GetComponent<AnimationController>();
        agent = gameObject.GetComponent<NavMeshAgent>();
        capsule = gameObject.GetComponent<CapsuleCollider>();
    }

    /// <summary>Once per frame while this state is current.</summary>
    public virtual void Update() { }

    /// <summary>When the state is entered.</summary>
    public virtual void Start() { }

    /// <summary>Back as the enemy made it, for the enemy's next life.</summary>
    public virtual void ResetForReuse() { }
}
