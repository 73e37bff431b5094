using System.Numerics;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Levels;

/// <summary>
/// One sliding leaf of a space door: it slides between where it stands at its start and
/// <see cref="toVectorPosition"/> in one second of game time.
/// </summary>
public sealed class SpaceDoor : Component
{
    public const float SlideSeconds = 1f;

    /// <summary>The leaf's movement when set up; its open local position from its start on.</summary>
    public Vector3 toVectorPosition;

    private TweenPosition? tween;

    public TweenPosition? Tween => tween;

    protected override void Start() => SetUp();

    private void SetUp()
    {
        if (tween != null) return;
        var closed = Owner.LocalPosition;
        toVectorPosition = closed + toVectorPosition;
        var open = toVectorPosition;
        tween = Owner.AddComponent<TweenPosition>(t =>
        {
            t.From = closed;
            t.To = open;
            t.Duration = SlideSeconds;
            t.IgnoreTimeScale = false;
            t.OnFixedSteps = true; // she is pushed by it: the same place in each step at any frame rate
            t.Enabled = false;
        });
    }

    /// <summary>The movement the leaf opens by (before its start; it is made absolute then).</summary>
    public void SetOpenPosition(Vector3 movement) => toVectorPosition = movement;

    public void Open()
    {
        SetUp();
        tween!.PlayForward();
    }

    public void Close()
    {
        SetUp();
        tween!.PlayReverse();
    }
}
