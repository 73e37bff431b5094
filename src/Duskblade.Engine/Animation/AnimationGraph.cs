using System.Collections.Concurrent;

namespace Duskblade.Engine.Animation;

public enum AnimationParameterType { Trigger, Bool, Float, Int }

/// <summary>A named parameter of a graph with its starting value.</summary>
public sealed class AnimationParameter
{
    internal AnimationParameter(int index, string name, AnimationParameterType type, float defaultFloat, int defaultInt, bool defaultBool)
    {
        Index = index;
        Name = name;
        Type = type;
        DefaultFloat = defaultFloat;
        DefaultInt = defaultInt;
        DefaultBool = defaultBool;
    }

    public int Index { get; }
    public string Name { get; }
    public AnimationParameterType Type { get; }
    public float DefaultFloat { get; }
    public int DefaultInt { get; }
    public bool DefaultBool { get; }
}

/// <summary>A call placed in a clip: at <see cref="Time"/> seconds the method <see cref="Function"/> runs on the character's components.</summary>
public sealed class AnimationClipEvent
{
    internal AnimationClipEvent(double time, string function, int? intArgument)
    {
        Time = time;
        Function = function;
        IntArgument = intArgument;
    }

    /// <summary>Seconds from the start of the clip (0 … clip length).</summary>
    public double Time { get; }
    public string Function { get; }
    public int? IntArgument { get; }
}

public enum AnimationConditionMode
{
    /// <summary>Trigger is set.</summary>
    Set,
    /// <summary>Bool is true.</summary>
    True,
    /// <summary>Bool is false.</summary>
    False,
    /// <summary>Float or int is above the threshold.</summary>
    Greater,
    /// <summary>Float or int is below the threshold.</summary>
    Less,
    /// <summary>Int equals the threshold.</summary>
    Equals,
    /// <summary>Int differs from the threshold.</summary>
    NotEqual,
}

public readonly record struct AnimationCondition(AnimationParameter Parameter, AnimationConditionMode Mode, float Threshold, int IntThreshold);

/// <summary>
/// A move from one state (or from any state) to another when every condition holds and, with an
/// exit time, once the clip has played that far (normalized 0…1; in each loop for looping clips).
/// </summary>
public sealed class AnimationTransition
{
    internal AnimationTransition(AnimationState? from, AnimationState to, AnimationCondition[] conditions, float? exitTime, float duration, bool canTransitionToSelf)
    {
        From = from;
        To = to;
        ConditionArray = conditions;
        ExitTime = exitTime;
        Duration = duration;
        CanTransitionToSelf = canTransitionToSelf;
    }

    /// <summary>The source state; null for an any-state transition.</summary>
    public AnimationState? From { get; }
    public AnimationState To { get; }
    public IReadOnlyList<AnimationCondition> Conditions => ConditionArray;
    public float? ExitTime { get; }

    /// <summary>Authored blend time; the controller switches at once and the host may blend with it.</summary>
    public float Duration { get; }

    /// <summary>Any-state transitions only: whether the transition may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; }

    internal readonly AnimationCondition[] ConditionArray;
}

/// <summary>One state of a layer: a clip with its length, loop flag, speed and events.</summary>
public sealed class AnimationState
{
    internal AnimationState(int index, string name, double length, bool loop, float speed, AnimationParameter? speedParameter, AnimationClipEvent[] events)
    {
        Index = index;
        Name = name;
        Length = length;
        Loop = loop;
        Speed = speed;
        SpeedParameter = speedParameter;
        EventArray = events;
    }

    public int Index { get; }
    public string Name { get; }

    /// <summary>Clip length in seconds at speed 1.</summary>
    public double Length { get; }
    public bool Loop { get; }

    /// <summary>The state's own speed multiplier.</summary>
    public float Speed { get; }

    /// <summary>A float parameter that multiplies the speed, or null.</summary>
    public AnimationParameter? SpeedParameter { get; }

    /// <summary>Clip events, sorted by time (authored order among equal times).</summary>
    public IReadOnlyList<AnimationClipEvent> Events => EventArray;

    /// <summary>Transitions leaving this state, in authored order.</summary>
    public IReadOnlyList<AnimationTransition> Transitions => TransitionArray;

    internal AnimationTransition[] TransitionArray = [];
    internal readonly AnimationClipEvent[] EventArray;

    public override string ToString() => Name;
}

/// <summary>An independent state machine of the graph; all layers share the parameters.</summary>
public sealed class AnimationLayer
{
    internal AnimationLayer(int index, string name, AnimationState[] states, AnimationState defaultState, AnimationTransition[] anyState)
    {
        Index = index;
        Name = name;
        StateArray = states;
        DefaultState = defaultState;
        AnyStateArray = anyState;
    }

    internal readonly AnimationState[] StateArray;
    internal readonly AnimationTransition[] AnyStateArray;

    public int Index { get; }
    public string Name { get; }
    public IReadOnlyList<AnimationState> States => StateArray;
    public AnimationState DefaultState { get; }

    /// <summary>Transitions from any state, checked before the current state's own.</summary>
    public IReadOnlyList<AnimationTransition> AnyStateTransitions => AnyStateArray;

    public AnimationState? FindState(string name)
    {
        foreach (var s in StateArray)
            if (s.Name == name) return s;
        return null;
    }
}

/// <summary>A data file of a graph is broken; the message names the file and the problem.</summary>
public sealed class AnimationGraphException(string sourceName, string problem, Exception? inner = null)
    : Exception($"{sourceName}: {problem}", inner)
{
    public string SourceName { get; } = sourceName;
    public string Problem { get; } = problem;
}

/// <summary>
/// A character's animation state graph, authored as JSON in <c>data/animations/</c>. A graph is
/// immutable once loaded, so one instance is shared by every controller that uses the file.
/// </summary>
public sealed class AnimationGraph
{
    private static readonly ConcurrentDictionary<string, AnimationGraph> Cache = new(StringComparer.Ordinal);

    private readonly Dictionary<string, AnimationParameter> parametersByName;

    internal AnimationGraph(string sourceName, AnimationParameter[] parameters, AnimationLayer[] layers)
    {
        SourceName = sourceName;
        ParameterArray = parameters;
        LayerArray = layers;
        parametersByName = new Dictionary<string, AnimationParameter>(StringComparer.Ordinal);
        foreach (var p in parameters) parametersByName[p.Name] = p;
    }

    internal readonly AnimationParameter[] ParameterArray;
    internal readonly AnimationLayer[] LayerArray;

    /// <summary>The file (or the name given to <see cref="Parse"/>) the graph came from.</summary>
    public string SourceName { get; }
    public IReadOnlyList<AnimationParameter> Parameters => ParameterArray;
    public IReadOnlyList<AnimationLayer> Layers => LayerArray;

    public AnimationParameter? FindParameter(string name) =>
        parametersByName.TryGetValue(name, out var p) ? p : null;

    public int FindLayer(string name)
    {
        for (int i = 0; i < LayerArray.Length; i++)
            if (LayerArray[i].Name == name) return i;
        return -1;
    }

    /// <summary>
    /// Loads a graph file, or returns the copy already loaded from the same path.
    /// Throws <see cref="AnimationGraphException"/> naming the file when it is missing or broken;
    /// a broken file is never half-loaded and never cached.
    /// </summary>
    public static AnimationGraph Load(string path)
    {
        string full = Path.GetFullPath(path);
        if (Cache.TryGetValue(full, out var cached)) return cached;
        string json;
        try
        {
            json = File.ReadAllText(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AnimationGraphException(path, e is FileNotFoundException or DirectoryNotFoundException
                ? "animation graph file not found"
                : "animation graph file could not be read: " + e.Message, e);
        }
        var graph = Parse(json, path);
        return Cache.GetOrAdd(full, graph);
    }

    /// <summary>Reads a graph from JSON text; <paramref name="sourceName"/> names it in errors.</summary>
    public static AnimationGraph Parse(string json, string sourceName) => AnimationGraphReader.Read(json, sourceName);

    /// <summary>Forgets every loaded graph, so the next load reads its file again.</summary>
    public static void ClearCache() => Cache.Clear();
}
