using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Animation;

/// <summary>Which clock steps a controller.</summary>
public enum UpdateMode
{
    /// <summary>Game time: stands still while the time scale is 0.</summary>
    Normal,
    /// <summary>Real time: keeps playing while the game is paused (menus, windows).</summary>
    UnscaledTime,
    /// <summary>
    /// Game time in the fixed steps, after the physics: for characters whose clip events decide
    /// the fight (a swing's hit frame), so they come in the same step at any frame rate.
    /// </summary>
    Fixed,
}

/// <summary>
/// A character's animation state machine, driven by the parameters of its <see cref="Graph"/>.
///
/// Each frame the <see cref="AnimationSystem"/> steps every enabled controller once, after the
/// frame's updates and sequences (a <see cref="UpdateMode.Fixed"/> one instead once per fixed step):
/// <list type="number">
/// <item>every layer's clip time advances by the frame time × <see cref="Speed"/> × the state's
/// speed (× its speed parameter), and the clip events whose time was passed fire, in order;</item>
/// <item>then each layer checks its any-state transitions, then its current state's, in authored
/// order; the first whose conditions all hold (and whose exit time has come) moves the layer to
/// its target, which starts at time 0. At most one transition per layer per step;</item>
/// <item>triggers used by a transition that fired are cleared after all layers were checked, so one
/// trigger can move several layers in the same step. A trigger no transition uses stays set.</item>
/// </list>
///
/// Clip events: an event at time t fires when the step's clip interval [from, to) contains t —
/// for looping clips t + k × length for every loop k, so a step spanning several loops fires the
/// event once per loop it passed. An event at time 0 therefore fires at the start of every loop,
/// including the first step after a state was entered (not at the moment of entering); an event at
/// the clip's full length fires when a loop ends (a non-looping clip: when it reaches its end).
/// An event exactly at the time where a transition leaves the state fires before the layer moves.
/// The method of that name is called on every enabled component of the controller's object.
///
/// A step with no elapsed time (time scale 0 for <see cref="UpdateMode.Normal"/>) changes nothing:
/// no time, no events, no transitions.
/// </summary>
public sealed class AnimationController : Component, IReusable
{
    private AnimationGraph? graph;
    private float speed = 1f;
    private float[] floats = [];
    private int[] ints = [];
    private bool[] bools = [];
    private bool[] consumed = [];
    private LayerPlayback[] layers = [];
    [KeptForReuse] private HashSet<string>? warned;
    [KeptForReuse] private int version;
    private (float Speed, UpdateMode Mode) built;
    internal int systemIndex = -1;
    internal AnimationSystem? system;

    private struct LayerPlayback
    {
        public AnimationState State;
        /// <summary>Clip seconds since the state was entered (loops not wrapped).</summary>
        public double Time;
        /// <summary>The clip interval of the last step, for exit times.</summary>
        public double StepFrom, StepTo;
    }

    /// <summary>Graph file to load at creation when no graph was given, relative to the world's data folder.</summary>
    public string? GraphPath { get; set; }

    /// <summary>The graph; setting it restarts every layer at its default state with default parameters.</summary>
    public AnimationGraph? Graph
    {
        get => graph;
        set
        {
            graph = value;
            ReserveHeard(value);
            ResetToDefaults();
        }
    }

    // Made with room for every event the graph holds when the graph is set, at load: a
    // character's first swing in the fight then adds to it without growing it.
    private void ReserveHeard(AnimationGraph? g)
    {
        if (g == null) return;
        int events = 0;
        foreach (var layer in g.LayerArray)
            foreach (var state in layer.StateArray) events += state.EventArray.Length;
        if (events == 0) return;
        if (heard == null) heard = new HashSet<string>(events, StringComparer.Ordinal);
        else heard.EnsureCapacity(heard.Count + events);
    }

    /// <summary>Playback speed of every layer (1 = as authored); negative values play as 0.</summary>
    public float Speed
    {
        get => speed;
        set { if (float.IsFinite(value)) speed = value; }
    }

    public UpdateMode UpdateMode { get; set; } = UpdateMode.Normal;

    /// <summary>Raised with (layer, state name) whenever a layer enters a state, also through <see cref="Play"/>.</summary>
    public event Action<int, string>? OnStateEntered;

    public int LayerCount => layers.Length;

    // ================================================================ lifecycle

    protected internal override void Awake()
    {
        if (graph != null || string.IsNullOrEmpty(GraphPath)) return;
        string path = Path.IsPathRooted(GraphPath) ? GraphPath : Path.Combine(World.DataDirectory, GraphPath);
        try
        {
            Graph = AnimationGraph.Load(path);
        }
        catch (AnimationGraphException e)
        {
            Log.Error($"Animation graph for '{Owner.Name}' not loaded: {e.Message}");
        }
    }

    protected internal override void OnEnable()
    {
        World.GetOrAddSystem<AnimationSystem>().Register(this);
        ResolveReceivers();
    }

    [KeptForReuse] private bool receiversResolved;

    // Which method each of the graph's events calls on each of the character's components is
    // found by reflection once per process and kept; asked here, when the character first wakes
    // (at the load, or a pooled copy's prewarm), its first swing in the fight finds them kept.
    private void ResolveReceivers()
    {
        if (receiversResolved || graph == null) return;
        receiversResolved = true;
        var components = Owner.Components;
        foreach (var layer in graph.LayerArray)
            foreach (var state in layer.StateArray)
                foreach (var e in state.EventArray)
                    for (int i = 0; i < components.Count; i++)
                        AnimationEventReceiver.For(components[i].GetType(), e.Function);
    }

    protected internal override void OnDisable() => system?.Unregister(this);

    public void RememberForReuse() => built = (speed, UpdateMode);

    /// <summary>Every layer back at its default state with default parameters, in the arrays it has, and nobody listening.</summary>
    public void ResetForReuse()
    {
        (speed, UpdateMode) = built;
        OnStateEntered = null;
        var g = graph;
        if (g == null) return;
        version++;
        foreach (var p in g.ParameterArray)
        {
            floats[p.Index] = p.DefaultFloat;
            ints[p.Index] = p.DefaultInt;
            bools[p.Index] = p.DefaultBool;
            consumed[p.Index] = false;
        }
        for (int i = 0; i < layers.Length; i++)
            layers[i] = new LayerPlayback { State = g.LayerArray[i].DefaultState };
    }

    private void ResetToDefaults()
    {
        version++;
        var g = graph;
        if (g == null)
        {
            floats = []; ints = []; bools = []; consumed = []; layers = [];
            return;
        }
        int n = g.ParameterArray.Length;
        floats = new float[n];
        ints = new int[n];
        bools = new bool[n];
        consumed = new bool[n];
        foreach (var p in g.ParameterArray)
        {
            floats[p.Index] = p.DefaultFloat;
            ints[p.Index] = p.DefaultInt;
            bools[p.Index] = p.DefaultBool;
        }
        layers = new LayerPlayback[g.LayerArray.Length];
        for (int i = 0; i < layers.Length; i++) Enter(i, g.LayerArray[i].DefaultState, 0);
    }

    // ================================================================ parameters

    public void SetTrigger(string name) { if (Param(name, AnimationParameterType.Trigger) is { } i) bools[i] = true; }
    public void ResetTrigger(string name) { if (Param(name, AnimationParameterType.Trigger) is { } i) bools[i] = false; }
    public void SetBool(string name, bool value) { if (Param(name, AnimationParameterType.Bool) is { } i) bools[i] = value; }
    public void SetFloat(string name, float value) { if (Param(name, AnimationParameterType.Float) is { } i && float.IsFinite(value)) floats[i] = value; }
    public void SetInteger(string name, int value) { if (Param(name, AnimationParameterType.Int) is { } i) ints[i] = value; }

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name) =>
        Param(name, AnimationParameterType.Bool, alsoTrigger: true) is { } i && bools[i];

    public float GetFloat(string name) => Param(name, AnimationParameterType.Float) is { } i ? floats[i] : 0f;
    public int GetInteger(string name) => Param(name, AnimationParameterType.Int) is { } i ? ints[i] : 0;

    /// <summary>Whether the graph has a parameter of that name (never warns).</summary>
    public bool HasParameter(string name) => graph?.FindParameter(name) != null;

    private int? Param(string name, AnimationParameterType type, bool alsoTrigger = false)
    {
        var p = graph?.FindParameter(name);
        if (p == null)
        {
            WarnOnce(name, $"AnimationController on '{Owner?.Name}': parameter '{name}' does not exist");
            return null;
        }
        if (p.Type != type && !(alsoTrigger && p.Type == AnimationParameterType.Trigger))
        {
            WarnOnce(name, $"AnimationController on '{Owner?.Name}': parameter '{name}' is a {p.Type.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}");
            return null;
        }
        return p.Index;
    }

    /// <summary>Event names that have reached a receiver on this character at least once.</summary>
    [KeptForReuse] private HashSet<string>? heard;

    private void WarnOnce(string key, string text)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(key)) Log.Warning(text);
    }

    // ================================================================ state queries

    /// <summary>The name of the layer's current state; "" without a graph or for a layer that does not exist.</summary>
    public string GetCurrentStateName(int layer = 0) => ValidLayer(layer) ? layers[layer].State.Name : "";

    public bool IsInState(string name, int layer = 0) => ValidLayer(layer) && layers[layer].State.Name == name;

    /// <summary>The current state of a layer (its clip length and loop flag), or null.</summary>
    public AnimationState? GetCurrentState(int layer = 0) => ValidLayer(layer) ? layers[layer].State : null;

    /// <summary>
    /// Seconds into the current clip: within the current loop for a looping clip; for a clip that
    /// does not loop, held at its length once it has played through.
    /// </summary>
    public float GetCurrentStateTime(int layer = 0)
    {
        if (!ValidLayer(layer)) return 0f;
        ref var l = ref layers[layer];
        double len = l.State.Length;
        return (float)(l.State.Loop ? l.Time - System.Math.Floor(l.Time / len) * len : System.Math.Min(l.Time, len));
    }

    /// <summary>
    /// Clip time over clip length with loops counted: 1.5 is half way through the second loop. A
    /// clip that does not loop goes on counting past 1 while it holds its last pose.
    /// </summary>
    public float GetCurrentNormalizedTime(int layer = 0)
    {
        if (!ValidLayer(layer)) return 0f;
        ref var l = ref layers[layer];
        return (float)(l.Time / l.State.Length);
    }

    /// <summary>How fast the layer's normalized time runs now, per second of the controller's clock.</summary>
    public float GetCurrentNormalizedRate(int layer = 0)
    {
        if (!ValidLayer(layer) || graph == null) return 0f;
        var state = layers[layer].State;
        double rate = System.Math.Max(0f, speed) * state.Speed;
        if (state.SpeedParameter is { } sp) rate *= floats[sp.Index];
        return rate > 0 && state.Length > 0 ? (float)(rate / state.Length) : 0f;
    }

    private bool ValidLayer(int layer) => (uint)layer < (uint)layers.Length;

    /// <summary>Moves a layer straight to a state, at a normalized time (0 by default). Unknown names warn and change nothing.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (!ValidLayer(layer))
        {
            Log.Warning($"AnimationController on '{Owner?.Name}': no layer {layer} to play '{stateName}' on");
            return;
        }
        var state = graph!.LayerArray[layer].FindState(stateName);
        if (state == null)
        {
            Log.Warning($"AnimationController on '{Owner?.Name}': layer '{graph.LayerArray[layer].Name}' has no state '{stateName}'");
            return;
        }
        Enter(layer, state, float.IsFinite(normalizedTime) ? System.Math.Max(0, normalizedTime) * state.Length : 0);
    }

    private void Enter(int layer, AnimationState state, double time)
    {
        version++;
        layers[layer] = new LayerPlayback { State = state, Time = time, StepFrom = time, StepTo = time };
        OnStateEntered?.Invoke(layer, state.Name);
    }

    // ================================================================ stepping

    /// <summary>Advances the controller by <paramref name="dt"/> seconds of its clock (see the class notes).</summary>
    internal void Step(float dt)
    {
        var g = graph;
        if (g == null || !(dt > 0) || IsDestroyed) return;
        double playback = System.Math.Max(0f, speed);

        for (int li = 0; li < layers.Length; li++)
        {
            var state = layers[li].State;
            double rate = playback * state.Speed;
            if (state.SpeedParameter is { } sp) rate *= floats[sp.Index];
            if (!(rate > 0)) rate = 0;
            double from = layers[li].Time;
            double to = from + dt * rate;
            layers[li].Time = to;
            layers[li].StepFrom = from;
            layers[li].StepTo = to;
            if (state.EventArray.Length > 0 && to > from)
            {
                FireEvents(state, from, to);
                // An event may have swapped the graph, played another state or removed us.
                if (graph != g || IsDestroyed || !Enabled) return;
            }
        }

        bool anyConsumed = false;
        for (int li = 0; li < layers.Length; li++)
        {
            var t = FindTransition(g.LayerArray[li], ref layers[li]);
            if (t == null) continue;
            foreach (var c in t.ConditionArray)
                if (c.Mode == AnimationConditionMode.Set) { consumed[c.Parameter.Index] = true; anyConsumed = true; }
            int before = version;
            FireEventsAtLeavingTime(layers[li]);
            if (graph != g || IsDestroyed || !Enabled) return;
            if (version != before) continue; // an event already moved the layer
            Enter(li, t.To, 0);
            if (graph != g) return;
        }
        if (anyConsumed)
        {
            for (int i = 0; i < consumed.Length; i++)
            {
                if (!consumed[i]) continue;
                consumed[i] = false;
                bools[i] = false;
            }
        }
    }

    private void FireEvents(AnimationState state, double from, double to)
    {
        int startVersion = version;
        var events = state.EventArray;
        if (!state.Loop)
        {
            foreach (var e in events)
            {
                if (e.Time < from || e.Time >= to) continue;
                Dispatch(e);
                if (version != startVersion || IsDestroyed) return;
            }
            return;
        }
        double len = state.Length;
        double firstLoop = System.Math.Floor(from / len);
        double lastLoop = System.Math.Floor(to / len);
        for (double k = firstLoop; k <= lastLoop; k++)
        {
            double loopStart = k * len;
            foreach (var e in events)
            {
                double at = loopStart + e.Time;
                if (at < from || at >= to) continue;
                Dispatch(e);
                if (version != startVersion || IsDestroyed) return;
            }
        }
    }

    /// <summary>
    /// A step's interval leaves out its end, so an event placed exactly where the step stopped
    /// would fire in the next step; when a transition leaves the state there, fire it now, or an
    /// end-of-swing event at the clip's end would be lost whenever a step lands on it exactly.
    /// </summary>
    private void FireEventsAtLeavingTime(in LayerPlayback playback)
    {
        var state = playback.State;
        double at = playback.StepTo;
        if (state.EventArray.Length == 0 || !(at > playback.StepFrom)) return;
        if (state.Loop)
        {
            double len = state.Length;
            at -= System.Math.Floor(at / len) * len;
            if (at == 0) at = len; // the end of the loop just played, not the start of the next
        }
        int startVersion = version;
        foreach (var e in state.EventArray)
        {
            if (e.Time != at) continue;
            Dispatch(e);
            if (version != startVersion || IsDestroyed) return;
        }
    }

    private void Dispatch(AnimationClipEvent e)
    {
        var components = Owner.Components;
        // A receiver switched off or gone (a zombie that just fell) still counts as one: its
        // clip plays on after it stopped listening, which is no fault of the data.
        bool hasReceiver = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var receiver = AnimationEventReceiver.For(c.GetType(), e.Function);
            if (receiver.IsEmpty) continue;
            hasReceiver = true;
            if (c.IsDestroyed || !c.Enabled) continue;
            try
            {
                receiver.Invoke(c, e);
            }
            catch (Exception ex)
            {
                World.ReportComponentError(c, "animation event " + e.Function, ex);
            }
        }
        if (hasReceiver) (heard ??= new HashSet<string>(StringComparer.Ordinal)).Add(e.Function);
        else if (heard == null || !heard.Contains(e.Function))
            WarnOnce("event:" + e.Function, $"Animation event '{e.Function}' on '{Owner.Name}' has no receiver");
    }

    private AnimationTransition? FindTransition(AnimationLayer layer, ref LayerPlayback playback)
    {
        foreach (var t in layer.AnyStateArray)
        {
            if (t.To == playback.State && !t.CanTransitionToSelf) continue;
            if (CanTake(t, ref playback)) return t;
        }
        foreach (var t in playback.State.TransitionArray)
            if (CanTake(t, ref playback)) return t;
        return null;
    }

    private bool CanTake(AnimationTransition t, ref LayerPlayback playback)
    {
        if (t.ExitTime is { } exit && !ExitTimeReached(exit, playback.State, playback.StepFrom, playback.StepTo)) return false;
        foreach (var c in t.ConditionArray)
            if (!Holds(c)) return false;
        return true;
    }

    /// <summary>
    /// A clip that does not loop has reached its exit time once its normalized time is at or past it.
    /// A looping clip is past it for the rest of each loop once that loop has reached it, and a step
    /// that crossed the point of any loop counts too (so an exit time of 1 means "at the end of a loop").
    /// </summary>
    internal static bool ExitTimeReached(float exit, AnimationState state, double from, double to)
    {
        double n1 = to / state.Length;
        if (!state.Loop) return n1 >= exit;
        double n0 = from / state.Length;
        if (n1 - System.Math.Floor(n1) >= exit) return true;
        return System.Math.Floor(n1 - exit) > System.Math.Floor(n0 - exit);
    }

    private bool Holds(in AnimationCondition c)
    {
        int i = c.Parameter.Index;
        return c.Mode switch
        {
            AnimationConditionMode.Set or AnimationConditionMode.True => bools[i],
            AnimationConditionMode.False => !bools[i],
            AnimationConditionMode.Greater => c.Parameter.Type == AnimationParameterType.Int ? ints[i] > c.IntThreshold : floats[i] > c.Threshold,
            AnimationConditionMode.Less => c.Parameter.Type == AnimationParameterType.Int ? ints[i] < c.IntThreshold : floats[i] < c.Threshold,
            AnimationConditionMode.Equals => ints[i] == c.IntThreshold,
            AnimationConditionMode.NotEqual => ints[i] != c.IntThreshold,
            _ => false,
        };
    }
}
