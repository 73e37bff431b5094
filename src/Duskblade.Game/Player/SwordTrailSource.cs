using System.Numerics;
using Duskblade.Engine.Animation;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;

namespace Duskblade.Game.Player;

/// <summary>
/// Feeds the sword trail while she swings: each frame of an attack state, the blade's base and
/// tip as her figure holds it this frame. The blade is the longest part drawn in the figure's
/// sword material, so the trail follows whatever shape the figure gives the sword. Between
/// swings nothing is added and the trail fades away.
/// </summary>
public sealed class SwordTrailSource : Component
{
    private readonly List<RenderItem> parts = new(64);
    private FigureRenderer? figure;
    private AnimationController? animator;
    private SwordTrail? trail;

    protected override void Start()
    {
        figure = GetComponent<FigureRenderer>();
        animator = GetComponent<AnimationController>();
        trail = GetComponentInChildren<SwordTrail>();
    }

    protected override void LateUpdate()
    {
        if (figure == null || trail == null || animator == null || !figure.HasSword || !figure.IsActiveAndEnabled) return;
        if (!animator.GetCurrentStateName(0).StartsWith("Attack", StringComparison.Ordinal)) return;
        if (BladeOf(figure, parts, out var bladeBase, out var tip)) trail.Add(bladeBase, tip);
    }

    /// <summary>The blade of <paramref name="figure"/> as posed now: the base and the tip of its longest sword part.</summary>
    public static bool BladeOf(FigureRenderer figure, List<RenderItem> scratch, out Vector3 bladeBase, out Vector3 tip)
    {
        scratch.Clear();
        figure.CollectItems(scratch);
        float longest = 0f;
        Matrix4x4 blade = default;
        for (int i = 0; i < scratch.Count; i++)
        {
            if (!ReferenceEquals(scratch[i].Material, figure.SwordMaterial)) continue;
            var w = scratch[i].World;
            float length = new Vector3(w.M31, w.M32, w.M33).Length();
            if (length > longest) { longest = length; blade = w; }
        }
        scratch.Clear();
        bladeBase = Vector3.Transform(new Vector3(0, 0, -0.35f), blade);
        tip = Vector3.Transform(new Vector3(0, 0, 0.5f), blade);
        return longest > 0f;
    }
}
