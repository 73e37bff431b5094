/*
 * Start looks up the animation controller and the figure once, and each LateUpdate copies the
 * controller's current values into the figure.
 */
using Duskblade.Engine.Animation;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;

namespace Duskblade.Game.Scenes;

/// <summary>Poses a character's figure from its animation: the current state, its clip time and "Speed".</summary>
public sealed class FigureAnimator : Component
{
    private AnimationController? animator;
    private FigureRenderer? figure;
    private bool hasSpeed;

    protected override void Start()
    {
        animator = GetComponent<AnimationController>();
        figure = GetComponent<FigureRenderer>();
        // Asked only once; without an animator or the parameter it stays false and figure.Speed is
        // never written here.
        hasSpeed = animator?.HasParameter("Speed") ?? false;
    }

    protected override void LateUpdate()
    {
        // With either component missing, nothing is copied.
        if (animator == null || figure == null) return;
        figure.StateName = animator.GetCurrentStateName();
        figure.StateTime = animator.GetCurrentStateTime();
        if (hasSpeed) figure.Speed = animator.GetFloat("Speed");
    }
}
