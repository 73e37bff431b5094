using System.Collections;
using Duskblade.Engine.Sequences;

namespace Duskblade.Game.Enemies;

/// <summary>A five-second stun with circling stars over the head, the goal forgotten; then idle.</summary>
public sealed class EnemyRespawnState(EnemyContext context) : EnemyState(context)
{
    public const float StunSeconds = 5f;
    private static readonly WaitFixedSeconds StunWait = new(StunSeconds);
    private TimedSequence? stun;

    public override void Start()
    {
        if (agent != null) agent.Enabled = false;
        context.StopDetect();
        animator?.SetTrigger("Stun");
        context.goal = null;
        context.stunObject?.SetActive(true);
        // A second stun while stunned starts the five seconds again.
        if (stun != null && !stun.IsDone) context.StopSequence(stun);
        stun = context.StartSequence(Stun());
    }

    public override void ResetForReuse() => stun = null;

    private IEnumerator Stun()
    {
        yield return StunWait;
        context.stunObject?.SetActive(false);
        // An enemy killed while stunned stays dead.
        if (context.Enabled && !context.IsDead) context.TransitionTo(context.idle);
    }
}
