using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Game.Player;

namespace Duskblade.Game.Enemies;

/// <summary>
/// Stands, turns toward the goal and swings. The swings come from the animation: its impact
/// strikes the goal when it is near, and the end of a swing either goes on swinging or, with the
/// goal out of reach, goes back to the chase.
/// </summary>
public sealed class EnemyAttackState : EnemyState
{
    /// <summary>How much farther than the stopping distance the goal may stand and still be struck (1 / 0.7).</summary>
    public const float ReachFactor = 0.7f;

    public Vector3 directionToGoal;
    public Quaternion lookRotationToGoal;
    public SceneObject? goal;
    /// <summary>How many swing animations are chosen among.</summary>
    public int typeAttack = 2;

    private readonly Action damaged, endDamage;

    public EnemyAttackState(EnemyContext context) : base(context)
    {
        damaged = Damaged;
        endDamage = EndDamage;
        Listen();
    }

    /// <summary>Listens to the swings' impact and end (again after the enemy's listeners were cleared for a new life).</summary>
    internal void Listen()
    {
        context.OnAnimationDamaged.AddListener(damaged);
        context.OnAnimationDamageEnd.AddListener(endDamage);
    }

    public override void ResetForReuse()
    {
        directionToGoal = Vector3.Zero;
        lookRotationToGoal = default;
        goal = null;
        typeAttack = 2;
    }

    public override void Start()
    {
        if (agent != null) agent.Enabled = false;
        if (animator != null)
        {
            animator.Speed = context.aSpeed;
            animator.SetBool("Attack", true);
        }
        if (context.useMixamoAttack) typeAttack = 3;
    }

    public override void Update()
    {
        goal = context.GetGoal();
        if (goal == null) return;
        var toGoal = goal.Position - gameObject.Position;
        if (toGoal.LengthSquared() < 1e-10f) return;
        directionToGoal = Vector3.Normalize(toGoal);
        directionToGoal.Y = 0f;
        if (directionToGoal.LengthSquared() < 1e-10f) return; // straight above or below: no heading to turn to
        lookRotationToGoal = MathUtil.LookRotation(directionToGoal, Vector3.UnitY);
        gameObject.Rotation = Quaternion.Slerp(gameObject.Rotation, lookRotationToGoal, MathUtil.Clamp01(context.TurnStep));
    }

    /// <summary>Whether the goal stands close enough to be struck: distance × 0.7 under the stopping distance.</summary>
    public bool IsNear(SceneObject target) =>
        Vector3.Distance(gameObject.Position, target.Position) * ReachFactor < (agent?.StoppingDistance ?? 0f);

    private void Damaged()
    {
        var target = context.GetGoal();
        if (target == null || !IsNear(target)) return;
        if (target.Layer == Layers.Player)
        {
            var heroine = target.GetComponent<PlayerController>();
            if (heroine == null) return;
            int before = heroine.health;
            heroine.ApplayDamage(context.pAttack);
            if (heroine.health < before) EnemyShared.Of(context.World).RaiseHeroineHit(context, before - heroine.health);
        }
        else
        {
            target.GetComponent<IAllyTarget>()?.ApplayDamage(context.pAttack);
        }
    }

    private void EndDamage()
    {
        animator?.SetInteger("TypeAttack", context.World.Random.Next(0, typeAttack));
        var target = context.GetGoal();
        if (target == null || IsNear(target)) return;
        animator?.SetBool("Attack", false);
        context.TransitionTo(context.run);
    }
}
