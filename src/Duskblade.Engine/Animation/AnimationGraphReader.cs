/*
 * Deserializes JSON text into private nested objects that mirror the file, then walks them from
 * the top down and builds the runtime graph. AnimationGraph.Parse enters through Read, which hands
 * the parsed tree to Build. Order matters there: parameters come first, then each layer's states,
 * then that layer's transitions, because later parts hold references to the objects made earlier.
 * The first problem found ends the read with an AnimationGraphException that names the source and
 * the place, so no partial graph is returned. Names are matched case-sensitively, and no data is
 * kept between calls.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Duskblade.Engine.Animation;

/// <summary>
/// Turns the JSON form of a graph into an <see cref="AnimationGraph"/>, checking everything first:
/// names that transitions, speeds and conditions refer to must exist and types must fit, so a
/// controller never meets a broken graph while the game runs.
/// </summary>
internal static class AnimationGraphReader
{
    /// <summary>
    /// Reserved word for a transition's 'from'. ReadState refuses a state of this name, so 'from'
    /// can't mean both a state and the any-state case.
    /// </summary>
    public const string AnyState = "any";

    /// <summary>
    /// Comments and trailing commas are accepted, but an unknown key raises a JsonException, which
    /// Read reports as malformed JSON. A misspelt "exittime" therefore fails instead of being
    /// ignored, and a new key in the format needs a property in the matching class below before any
    /// file may use it.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    // ---------------------------------------------------------------- file shape

    private sealed class GraphDto
    {
        /// <summary>
        /// List elements are nullable here and below because a JSON array may hold null entries;
        /// the reading methods refuse these with the entry's index.
        /// </summary>
        [JsonPropertyName("parameters")] public List<ParameterDto?>? Parameters { get; set; }
        [JsonPropertyName("layers")] public List<LayerDto?>? Layers { get; set; }
    }

    private sealed class ParameterDto
    {
        [JsonPropertyName("name")] public string? Name { get; set; }
        [JsonPropertyName("type")] public string? Type { get; set; }
        /// <summary>
        /// Kept as raw JSON because the kind allowed depends on 'type'; ReadParameters checks it
        /// once the type is known.
        /// </summary>
        [JsonPropertyName("default")] public JsonElement? Default { get; set; }
    }

    private sealed class LayerDto
    {
        [JsonPropertyName("name")] public string? Name { get; set; }
        [JsonPropertyName("defaultState")] public string? DefaultState { get; set; }
        [JsonPropertyName("states")] public List<StateDto?>? States { get; set; }
        [JsonPropertyName("transitions")] public List<TransitionDto?>? Transitions { get; set; }
    }

    private sealed class StateDto
    {
        [JsonPropertyName("name")] public string? Name { get; set; }
        /// <summary>
        /// Nullable so that a missing length gets its own message rather than passing as 0.
        /// </summary>
        [JsonPropertyName("length")] public double? Length { get; set; }
        [JsonPropertyName("loop")] public bool Loop { get; set; }
        /// <summary>
        /// Null means 1, whereas an explicit 0 is kept as 0.
        /// </summary>
        [JsonPropertyName("speed")] public float? Speed { get; set; }
        [JsonPropertyName("speedParameter")] public string? SpeedParameter { get; set; }
        [JsonPropertyName("events")] public List<EventDto?>? Events { get; set; }
    }

    private sealed class EventDto
    {
        [JsonPropertyName("time")] public double? Time { get; set; }
        [JsonPropertyName("function")] public string? Function { get; set; }
        /// <summary>
        /// Null and 0 differ: without an int the event receiver prefers the parameterless method,
        /// with 0 it prefers the int overload.
        /// </summary>
        [JsonPropertyName("int")] public int? Int { get; set; }
    }

    private sealed class TransitionDto
    {
        [JsonPropertyName("from")] public string? From { get; set; }
        [JsonPropertyName("to")] public string? To { get; set; }
        [JsonPropertyName("conditions")] public List<ConditionDto?>? Conditions { get; set; }
        /// <summary>
        /// Null means no exit time at all; 0 is a real exit time and by itself is enough to make a
        /// transition valid.
        /// </summary>
        [JsonPropertyName("exitTime")] public float? ExitTime { get; set; }
        [JsonPropertyName("duration")] public float? Duration { get; set; }
        /// <summary>
        /// Accepted and stored for a transition with a named source too, though it only has meaning
        /// for any-state ones.
        /// </summary>
        [JsonPropertyName("canTransitionToSelf")] public bool CanTransitionToSelf { get; set; }
    }

    private sealed class ConditionDto
    {
        [JsonPropertyName("parameter")] public string? Parameter { get; set; }
        [JsonPropertyName("mode")] public string? Mode { get; set; }
        [JsonPropertyName("value")] public JsonElement? Value { get; set; }
    }

    // ---------------------------------------------------------------- reading

    public static AnimationGraph Read(string json, string sourceName)
    {
        GraphDto? dto;
        try
        {
            dto = JsonSerializer.Deserialize<GraphDto>(json, Options);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber.HasValue
                ? $" at line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}"
                : "";
            throw new AnimationGraphException(sourceName, $"malformed JSON{where}: {FirstSentence(e.Message)}", e);
        }
        // The JSON literal null is valid and deserializes to a null object without an exception.
        if (dto == null) throw new AnimationGraphException(sourceName, "the file holds no graph (null)");
        return Build(dto, new Problems(sourceName));
    }

    private static string FirstSentence(string message)
    {
        // System.Text.Json appends "Path: … | LineNumber: … |"; our own position is clearer.
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        // With no " Path:" in the message the index is -1 and the whole text is kept, as it is for
        // an index of 0, which would otherwise leave nothing.
        return cut > 0 ? message[..cut] : message;
    }

    private sealed class Problems(string sourceName)
    {
        public string SourceName { get; } = sourceName;
        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw p.Fail(…)"
        /// inside ?? and switch expressions and the compiler sees that the path ends there.
        /// </summary>
        public AnimationGraphException Fail(string problem) => new(SourceName, problem);
    }

    private static AnimationGraph Build(GraphDto dto, Problems p)
    {
        var parameters = ReadParameters(dto.Parameters, p);
        // ToDictionary would throw an ArgumentException on a repeated name; ReadParameters has
        // already refused duplicates with a proper message.
        var byName = parameters.ToDictionary(x => x.Name, StringComparer.Ordinal);

        if (dto.Layers == null || dto.Layers.Count == 0) throw p.Fail("the graph has no layers");
        var layers = new AnimationLayer[dto.Layers.Count];
        var layerNames = new HashSet<string>(StringComparer.Ordinal);
        for (int li = 0; li < dto.Layers.Count; li++)
        {
            var l = dto.Layers[li] ?? throw p.Fail($"layer {li} is null");
            string lname = string.IsNullOrWhiteSpace(l.Name) ? throw p.Fail($"layer {li} has no name") : l.Name;
            if (!layerNames.Add(lname)) throw p.Fail($"layer '{lname}' is defined twice");
            // The position in the file becomes the layer's Index, so the array slot and Index
            // agree. Parameters and states follow the same rule.
            layers[li] = ReadLayer(li, lname, l, byName, p);
        }
        return new AnimationGraph(p.SourceName, parameters, layers);
    }

    private static AnimationParameter[] ReadParameters(List<ParameterDto?>? list, Problems p)
    {
        // A graph without parameters is valid; any condition or speed parameter that names one
        // then fails as unknown.
        if (list == null) return [];
        var result = new AnimationParameter[list.Count];
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < list.Count; i++)
        {
            var d = list[i] ?? throw p.Fail($"parameter {i} is null");
            string name = string.IsNullOrWhiteSpace(d.Name) ? throw p.Fail($"parameter {i} has no name") : d.Name;
            if (!names.Add(name)) throw p.Fail($"parameter '{name}' is defined twice");
            var type = d.Type switch
            {
                "trigger" => AnimationParameterType.Trigger,
                "bool" => AnimationParameterType.Bool,
                "float" => AnimationParameterType.Float,
                "int" => AnimationParameterType.Int,
                null => throw p.Fail($"parameter '{name}' has no type (trigger, bool, float or int)"),
                _ => throw p.Fail($"parameter '{name}' has unknown type '{d.Type}' (trigger, bool, float or int)"),
            };
            // Only the variable that fits the type can change below. The others stay 0 or false,
            // as does the matching one when the default is absent or null.
            float f = 0; int n = 0; bool b = false;
            if (d.Default is { } def && def.ValueKind != JsonValueKind.Null)
            {
                switch (type)
                {
                    // A trigger may have a default of true, which is stored in DefaultBool like a
                    // bool's.
                    case AnimationParameterType.Bool or AnimationParameterType.Trigger:
                        if (def.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                            throw p.Fail($"parameter '{name}': default must be true or false");
                        b = def.GetBoolean();
                        break;
                    case AnimationParameterType.Float:
                        // The kind is tested first because TryGetSingle throws on anything but a
                        // number. The finite check catches values such as 1e39, which can parse as
                        // infinity.
                        if (def.ValueKind != JsonValueKind.Number || !def.TryGetSingle(out f) || !float.IsFinite(f))
                            throw p.Fail($"parameter '{name}': default must be a number");
                        break;
                    case AnimationParameterType.Int:
                        // TryGetInt32 returns false for a fraction such as 2.5 and for values
                        // beyond the int range such as 3000000000.
                        if (def.ValueKind != JsonValueKind.Number || !def.TryGetInt32(out n))
                            throw p.Fail($"parameter '{name}': default must be a whole number");
                        break;
                }
            }
            result[i] = new AnimationParameter(i, name, type, f, n, b);
        }
        return result;
    }

    private static AnimationLayer ReadLayer(int index, string lname, LayerDto l, Dictionary<string, AnimationParameter> parameters, Problems p)
    {
        if (l.States == null || l.States.Count == 0) throw p.Fail($"layer '{lname}' has no states");
        var states = new AnimationState[l.States.Count];
        var byName = new Dictionary<string, AnimationState>(StringComparer.Ordinal);
        // All states are read before any transition, so a transition may name a state that stands
        // later in the file.
        for (int si = 0; si < l.States.Count; si++)
        {
            var s = l.States[si] ?? throw p.Fail($"layer '{lname}': state {si} is null");
            var st = ReadState(si, lname, s, parameters, p);
            if (!byName.TryAdd(st.Name, st)) throw p.Fail($"layer '{lname}': state '{st.Name}' is defined twice");
            states[si] = st;
        }

        // Without 'defaultState' the first state listed is the default. A failed lookup overwrites
        // this variable with null, but the throw that follows keeps that from being used.
        AnimationState defaultState = states[0];
        if (l.DefaultState != null && !byName.TryGetValue(l.DefaultState, out defaultState!))
            throw p.Fail($"layer '{lname}': default state '{l.DefaultState}' does not exist");

        var any = new List<AnimationTransition>();
        var own = new Dictionary<AnimationState, List<AnimationTransition>>();
        if (l.Transitions != null)
        {
            for (int ti = 0; ti < l.Transitions.Count; ti++)
            {
                var t = l.Transitions[ti] ?? throw p.Fail($"layer '{lname}': transition {ti} is null");
                // Built before the ends are checked, so a missing one shows as "?", for example:
                // layer 'Base', transition 2 (idle -> ?).
                string what = $"layer '{lname}', transition {ti} ({t.From ?? "?"} -> {t.To ?? "?"})";
                AnimationState? from = null;
                if (t.From == null) throw p.Fail($"{what}: no 'from' state (a state name or \"{AnyState}\")");
                // Past this check 'from' is null only for the any-state word; that null later
                // decides which list receives the transition.
                if (t.From != AnyState && !byName.TryGetValue(t.From, out from))
                    throw p.Fail($"{what}: unknown state '{t.From}'");
                if (t.To == null) throw p.Fail($"{what}: no 'to' state");
                if (!byName.TryGetValue(t.To, out var to)) throw p.Fail($"{what}: unknown state '{t.To}'");
                if (t.ExitTime is { } e && (!float.IsFinite(e) || e < 0 || e > 1))
                    throw p.Fail($"{what}: exitTime must be between 0 and 1");
                if (t.Duration is { } du && (!float.IsFinite(du) || du < 0))
                    throw p.Fail($"{what}: duration must be 0 or more");
                var conditions = ReadConditions(t.Conditions, what, parameters, p);
                // An empty condition list counts like a missing one. Such a transition would have
                // nothing to wait for, so it must at least carry an exit time.
                if (conditions.Length == 0 && t.ExitTime == null)
                    throw p.Fail($"{what}: needs at least one condition or an exit time");
                var tr = new AnimationTransition(from, to, conditions, t.ExitTime, t.Duration ?? 0f, t.CanTransitionToSelf);
                if (from == null) any.Add(tr);
                else
                {
                    // The lists fill in file order, which is what gives Transitions its promised
                    // authored order.
                    if (!own.TryGetValue(from, out var list)) own[from] = list = new List<AnimationTransition>();
                    list.Add(tr);
                }
            }
        }
        // States and transitions refer to each other, so the states are created first and get
        // their transitions here, before the layer is returned. A state with none keeps its empty
        // array.
        foreach (var (state, list) in own) state.TransitionArray = list.ToArray();
        return new AnimationLayer(index, lname, states, defaultState, any.ToArray());
    }

    private static AnimationState ReadState(int index, string lname, StateDto s, Dictionary<string, AnimationParameter> parameters, Problems p)
    {
        string name = string.IsNullOrWhiteSpace(s.Name) ? throw p.Fail($"layer '{lname}': state {index} has no name") : s.Name;
        string what = $"layer '{lname}', state '{name}'";
        if (name == AnyState) throw p.Fail($"{what}: \"{AnyState}\" is reserved for any-state transitions");
        if (s.Length is not { } length) throw p.Fail($"{what}: no clip length");
        if (!double.IsFinite(length) || length <= 0) throw p.Fail($"{what}: clip length must be above 0 seconds");
        float speed = s.Speed ?? 1f;
        if (!float.IsFinite(speed) || speed < 0) throw p.Fail($"{what}: speed must be 0 or more");

        AnimationParameter? speedParameter = null;
        if (s.SpeedParameter != null)
        {
            if (!parameters.TryGetValue(s.SpeedParameter, out speedParameter))
                throw p.Fail($"{what}: unknown speed parameter '{s.SpeedParameter}'");
            // An int parameter is refused as well; there is no conversion to float.
            if (speedParameter.Type != AnimationParameterType.Float)
                throw p.Fail($"{what}: speed parameter '{s.SpeedParameter}' is not a float");
        }

        var events = new List<AnimationClipEvent>();
        if (s.Events != null)
        {
            for (int ei = 0; ei < s.Events.Count; ei++)
            {
                var e = s.Events[ei] ?? throw p.Fail($"{what}: event {ei} is null");
                if (string.IsNullOrWhiteSpace(e.Function)) throw p.Fail($"{what}: event {ei} has no function");
                if (e.Time is not { } t) throw p.Fail($"{what}: event '{e.Function}' has no time");
                // Both ends are allowed: in a clip of 1.2 s, events at 0 and 1.2 pass and one at
                // 1.25 fails.
                if (!double.IsFinite(t) || t < 0 || t > length)
                    throw p.Fail($"{what}: event '{e.Function}' at {t} s lies outside the clip (0 … {length} s)");
                events.Add(new AnimationClipEvent(t, e.Function, e.Int));
            }
        }
        // A stable sort keeps authored order among events at the same time.
        var sorted = events.OrderBy(e => e.Time).ToArray();
        return new AnimationState(index, name, length, s.Loop, speed, speedParameter, sorted);
    }

    private static AnimationCondition[] ReadConditions(List<ConditionDto?>? list, string what, Dictionary<string, AnimationParameter> parameters, Problems p)
    {
        if (list == null) return [];
        var result = new AnimationCondition[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i] ?? throw p.Fail($"{what}: condition {i} is null");
            if (c.Parameter == null) throw p.Fail($"{what}: condition {i} names no parameter");
            // The parameter is resolved first because its type decides which modes are legal and
            // whether a 'value' is required.
            if (!parameters.TryGetValue(c.Parameter, out var par)) throw p.Fail($"{what}: unknown parameter '{c.Parameter}'");
            string cw = $"{what}: condition on '{par.Name}'";
            AnimationConditionMode mode;
            switch (par.Type)
            {
                case AnimationParameterType.Trigger:
                    if (c.Mode is not (null or "set")) throw p.Fail($"{cw}: a trigger takes mode \"set\" (or none)");
                    mode = AnimationConditionMode.Set;
                    break;
                case AnimationParameterType.Bool:
                    // The mode is a JSON string: "true" in quotes works, while a bare true already
                    // fails during deserialization. A missing mode ends in the failing arm.
                    mode = c.Mode switch
                    {
                        "true" => AnimationConditionMode.True,
                        "false" => AnimationConditionMode.False,
                        _ => throw p.Fail($"{cw}: a bool takes mode \"true\" or \"false\""),
                    };
                    break;
                case AnimationParameterType.Float:
                    mode = c.Mode switch
                    {
                        "greater" => AnimationConditionMode.Greater,
                        "less" => AnimationConditionMode.Less,
                        _ => throw p.Fail($"{cw}: a float takes mode \"greater\" or \"less\""),
                    };
                    break;
                // Handles Int. A type added to the enum would also land here and be read with the
                // int modes, so it needs its own case.
                default:
                    mode = c.Mode switch
                    {
                        "equals" => AnimationConditionMode.Equals,
                        "notEqual" => AnimationConditionMode.NotEqual,
                        "greater" => AnimationConditionMode.Greater,
                        "less" => AnimationConditionMode.Less,
                        _ => throw p.Fail($"{cw}: an int takes mode \"equals\", \"notEqual\", \"greater\" or \"less\""),
                    };
                    break;
            }
            float threshold = 0; int intThreshold = 0;
            bool numeric = par.Type is AnimationParameterType.Float or AnimationParameterType.Int;
            if (numeric)
            {
                // The pattern refuses a missing value, a null and a quoted number such as "3" in
                // one test.
                if (c.Value is not { ValueKind: JsonValueKind.Number } v) throw p.Fail($"{cw}: needs a numeric 'value'");
                if (par.Type == AnimationParameterType.Int)
                {
                    if (!v.TryGetInt32(out intThreshold)) throw p.Fail($"{cw}: 'value' must be a whole number");
                    // An int condition fills both thresholds, but only IntThreshold is exact:
                    // 16777217 becomes 16777216 as a float. For a float condition IntThreshold
                    // stays 0.
                    threshold = intThreshold;
                }
                else if (!v.TryGetSingle(out threshold) || !float.IsFinite(threshold))
                    throw p.Fail($"{cw}: 'value' must be a finite number");
            }
            else if (c.Value is { } extra && extra.ValueKind != JsonValueKind.Null)
                throw p.Fail($"{cw}: a {par.Type.ToString().ToLowerInvariant()} condition takes no 'value'");
            result[i] = new AnimationCondition(par, mode, threshold, intThreshold);
        }
        return result;
    }
}
