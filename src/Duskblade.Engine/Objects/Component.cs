using System.Collections;
using System.Numerics;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Sequences;

namespace Duskblade.Engine.Objects;

/// <summary>
/// Base of every behaviour attached to a <see cref="SceneObject"/>.
///
/// Lifecycle, in order (see <see cref="World"/> for the frame loop):
/// <list type="number">
/// <item><c>Awake</c> once, when the component exists on an object that is active in the hierarchy
/// (for a scene or a spawned template: after the whole batch was built, in creation order);</item>
/// <item><c>OnEnable</c> each time it becomes active and enabled;</item>
/// <item><c>Start</c> once, before its first fixed step or frame update;</item>
/// <item><c>FixedUpdate</c> per physics step, <c>Update</c> per frame, <c>LateUpdate</c> after all updates;</item>
/// <item><c>OnDisable</c> each time it stops being active and enabled;</item>
/// <item><c>OnDestroy</c> once, if it ever woke.</item>
/// </list>
/// Sequences started by a component stop when it is destroyed or its object is deactivated.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool enabledCalled;
    internal bool inBuildBatch;
    internal bool rememberedForReuse;
    internal long serial;
    internal readonly List<TimedSequence> sequences = new(0);

    // Where it stands in the world's lists of frame calls (-1: not there), and whether it asked
    // to be passed over.
    private int fixedAt = -1, updateAt = -1, lateAt = -1;
    internal bool frameCallsPaused;
    internal bool frameCallsOff;

    internal ref int ListIndex(FrameList.Kind kind)
    {
        if (kind == FrameList.Kind.Fixed) return ref fixedAt;
        if (kind == FrameList.Kind.Update) return ref updateAt;
        return ref lateAt;
    }

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner { get; private set; } = null!;

    public World World => Owner.World;
    public bool IsDestroyed { get; internal set; }

    internal void Attach(SceneObject owner) => Owner = owner;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (Owner == null || IsDestroyed) return;
            if (value) World.OnComponentActivated(this);
            else World.OnComponentDeactivated(this);
        }
    }

    /// <summary>Its Start has run (a component that has not started has not loaded its state yet).</summary>
    public bool HasStarted => started;

    /// <summary>
    /// Passes this component over in the world's <c>FixedUpdate</c>, <c>Update</c> and
    /// <c>LateUpdate</c> calls until <see cref="ResumeFrameCalls"/>. For a component whose calls
    /// would do nothing until something starts it again (a burst with no particle alive, an effect
    /// that has run its time): the thousands of such in a crowd then cost next to nothing a frame.
    /// Resumed during a frame, it is called that frame if its turn has not yet come.
    /// </summary>
    protected internal void PauseFrameCalls() => SetFrameCallsPaused(true);

    /// <summary>Undoes <see cref="PauseFrameCalls"/>.</summary>
    protected internal void ResumeFrameCalls() => SetFrameCallsPaused(false);

    /// <summary>It asked to be passed over in the frame calls.</summary>
    public bool FrameCallsPaused => frameCallsPaused;

    private void SetFrameCallsPaused(bool paused)
    {
        if (frameCallsPaused == paused) return;
        frameCallsPaused = paused;
        Owner?.World.RefreshFrameEntries(this);
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Owner != null && Owner.ActiveInHierarchy;

    // Shortcuts the game uses constantly.
    public string Name => Owner.Name;
    public string Tag => Owner.Tag;
    public Vector3 Position { get => Owner.Position; set => Owner.Position = value; }
    public Quaternion Rotation { get => Owner.Rotation; set => Owner.Rotation = value; }

    // ---------------------------------------------------------------- lifecycle hooks

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // Trigger notifications from the physics world, delivered to every component of both objects.
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    // ---------------------------------------------------------------- sequences

    /// <summary>
    /// Starts a routine. It runs at once up to its first wait, then once per frame after the
    /// frame's updates. Returns the handle to stop it with.
    /// </summary>
    public TimedSequence StartSequence(IEnumerator routine)
    {
        if (IsDestroyed) throw new InvalidOperationException($"{GetType().Name} is destroyed");
        if (!Owner.ActiveInHierarchy)
        {
            Logging.Log.Warning($"Sequence not started: '{Owner.Name}' is inactive");
            var dead = new TimedSequence(this, routine);
            dead.Finish();
            return dead;
        }
        var s = new TimedSequence(this, routine);
        sequences.Add(s);
        World.Sequences.Add(s);
        s.StepFirst();
        return s;
    }

    public void StopSequence(TimedSequence? sequence)
    {
        if (sequence == null || sequence.Owner != this) return;
        sequence.Finish();
    }

    public void StopAllSequences()
    {
        for (int i = sequences.Count - 1; i >= 0; i--) sequences[i].Finish();
        sequences.Clear();
    }

    internal void ForgetSequence(TimedSequence s) => sequences.Remove(s);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time (the "invoke later" of scene data).</summary>
    public TimedSequence Invoke(Action action, float seconds) => StartSequence(InvokeLater(action, seconds));

    private static IEnumerator InvokeLater(Action action, float seconds)
    {
        yield return new WaitGameSeconds(seconds);
        action();
    }

    // ---------------------------------------------------------------- lookups

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => Owner.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentsInChildren<T>(includeInactive);

    public override string ToString() => $"{GetType().Name} on {Owner?.Name ?? "(detached)"}";
}
