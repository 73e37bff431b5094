using System.Collections;
using System.Numerics;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Sequences;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Levels;

/// <summary>
/// A stealth level's door, run as a level step: its turn opens it; when the heroine has passed
/// into the reaction box beyond it, it closes behind her and the step is done once it is shut.
/// </summary>
public sealed class DoorStealthController : BaseLevelScript
{
    /// <summary>A separate trigger box past the door that tells the door the heroine went through.</summary>
    public ReactCollider? reactCollider;

    /// <summary>Open position; its x is taken relative to the door's closed x.</summary>
    public Vector3 toVectorPosition;

    /// <summary>Seconds the door takes to slide.</summary>
    public float duration = 1f;

    private TweenPosition? tween;
    private Rigidbody? body;
    private bool setUp, opened, passed;

    public TweenPosition? Tween => tween;

    /// <summary>True once the door has shut behind the heroine and the step is done.</summary>
    public bool IsDone { get; private set; }

    protected override void Start() => SetUp();

    private void SetUp()
    {
        if (setUp) return;
        setUp = true;
        var closed = Owner.LocalPosition;
        var open = new Vector3(toVectorPosition.X + closed.X, toVectorPosition.Y, toVectorPosition.Z);
        body = GetComponent<Rigidbody>() ?? Owner.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ;
        tween = Owner.AddComponent<TweenPosition>(t =>
        {
            t.From = closed;
            t.To = open;
            t.Duration = duration;
            t.IgnoreTimeScale = false;
            t.OnFixedSteps = true; // she is pushed by it: the same place in each step at any frame rate
            t.Enabled = false;
        });
        if (reactCollider != null) reactCollider.OnReactTriggerEnter?.AddListener(OnColliderInBox);
        else Log.Error($"Stealth door '{Owner.Name}' has no reaction box; it will never close");
    }

    public override void Init() => Open();

    public void Open()
    {
        SetUp();
        opened = true;
        tween?.PlayForward();
    }

    public void OnColliderInBox(Collider other)
    {
        // Only after its turn has opened it: a heroine in the box earlier must not move the level on.
        // Her body, not the trigger volumes she carries: her damage sphere reaches three metres
        // ahead and would close the door in her face before she is through.
        if (!opened || passed || other.Owner.Layer != Layers.Player || other.IsTrigger) return;
        passed = true;
        if (reactCollider != null) World.Destroy(reactCollider.Owner);
        StartSequence(Close());
    }

    public IEnumerator Close()
    {
        tween?.PlayReverse();
        yield return new WaitFixedSeconds(duration);
        IsDone = true;
        OnScriptComplited.Invoke();
    }
}
