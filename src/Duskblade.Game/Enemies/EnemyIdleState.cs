namespace Duskblade.Game.Enemies;

/// <summary>Stands and listens: the detector is on, and any goal starts the chase.</summary>
public sealed class EnemyIdleState(EnemyContext context) : EnemyState(context)
{
    public override void Start()
    {
        if (animator != null)
        {
            animator.SetFloat("Speed", 0f);
            animator.SetBool("Attack", false);
            animator.SetTrigger("Idle");
            animator.Speed = context.speed;
        }
        context.StartDetect();
    }

    public override void Update()
    {
        if (context.GetGoal() != null) context.TransitionTo(context.run);
    }
}
