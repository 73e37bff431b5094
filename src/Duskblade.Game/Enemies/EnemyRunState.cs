using System.Numerics;
using Duskblade.Engine.Objects;

namespace Duskblade.Game.Enemies;

/// <summary>Chases the goal with the navigation agent and attacks once the path's end is within stopping distance.</summary>
public sealed class EnemyRunState : EnemyState
{
    /// <summary>The chase speed, fixed when the enemy is made: the agent's speed × the enemy's speed.</summary>
    public readonly float speed;
    public SceneObject? goal;
    /// <summary>Share of the chase speed while the goal is someone other than the heroine (the attack level slows the zombies it sends after allies).</summary>
    public float allyPace = 1f;

    /// <summary>
    /// How far the goal may move before the chase asks the agent again: the path's end trails
    /// the goal by no more than this, a small part of any stopping distance, while asking every
    /// frame costs each of the thousands of zombies in a jam a search for the nearest walkable
    /// point.
    /// </summary>
    public const float ReaimDistance = 0.05f;

    private SceneObject? aimedGoal;
    private Vector3 aimedAt;

    public EnemyRunState(EnemyContext context) : base(context)
    {
        speed = (agent?.Speed ?? 0f) * context.speed;
    }

    public override void Start()
    {
        if (animator != null) animator.Speed = context.speed;
        aimedGoal = null;
        if (agent == null) return;
        agent.Enabled = true;
        agent.Speed = speed;
        agent.AngularSpeed = 1000f;
    }

    public override void ResetForReuse()
    {
        goal = null;
        allyPace = 1f;
        aimedGoal = null;
        aimedAt = default;
    }

    public override void Update()
    {
        goal = context.GetGoal();
        if (goal == null || agent == null) return;
        agent.Speed = goal.CompareTag("Player") ? speed : speed * allyPace;
        var target = goal.Position;
        if (goal != aimedGoal || !(agent.HasPath || agent.PathPending) || Vector3.DistanceSquared(target, aimedAt) > ReaimDistance * ReaimDistance)
        {
            aimedGoal = agent.SetDestination(target) ? goal : null;
            aimedAt = target;
        }
        animator?.SetFloat("Speed", agent.Velocity.Length());
        if (!agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance)
            context.TransitionTo(context.attack);
    }
}
