using System.Numerics;

namespace Duskblade.Game.Enemies;

/// <summary>Falls: die animations, the death sound, the agent stopped, the body switched off and the enemy's updates with it.</summary>
public sealed class EnemyDieState(EnemyContext context) : EnemyState(context)
{
    public override void Start()
    {
        animator?.SetTrigger("Die");
        animator?.SetTrigger("DieEmo");
        context.DieAnimation();
        if (agent != null && agent.Enabled)
        {
            agent.IsStopped = true;
            agent.Velocity = Vector3.Zero;
        }
        if (capsule != null)
        {
            capsule.IsTrigger = true;
            capsule.Enabled = false;
        }
        context.Enabled = false;
    }
}
