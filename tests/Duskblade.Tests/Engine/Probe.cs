/*
 * Lets engine tests check the order of lifecycle calls. Each Probe writes its label and hook name
 * to a Journal, and probes given the same journal produce one list ordered across components. A
 * test makes a world with TestWorld.Create, attaches probes with AddProbe, steps the world and
 * then reads the journal.
 */
using Duskblade.Engine;
using Duskblade.Engine.Objects;

namespace Duskblade.Tests.Engine;

/// <summary>A shared, ordered record of lifecycle calls: "label.Hook".</summary>
public sealed class Journal
{
    public List<string> Entries { get; } = new();
    public void Add(string entry) => Entries.Add(entry);
    public void Clear() => Entries.Clear();

    /// <summary>The entries of one label, hooks only.</summary>
    public List<string> Of(string label) =>
        Entries.Where(e => e.StartsWith(label + ".", StringComparison.Ordinal)).Select(e => e[(label.Length + 1)..]).ToList();

    /// <summary>
    /// Gives the first occurrence, or -1 when absent; a missing entry therefore sorts before any
    /// real one when two positions are compared.
    /// </summary>
    public int IndexOf(string entry) => Entries.IndexOf(entry);
}

/// <summary>A component that writes every lifecycle call to a journal.</summary>
public class Probe : Component
{
    public Journal Journal = new();
    public string Label = "";
    public Action<Probe>? OnAwake;
    public Action<Probe>? OnStart;
    public Action<Probe>? OnUpdate;

    public int FixedSteps;
    public int Updates;
    public int LateUpdates;

    /// <summary>
    /// The entry is written before the callback runs, so whatever the callback sets off is
    /// journaled after it.
    /// </summary>
    protected internal override void Awake() { Journal.Add(Label + ".Awake"); OnAwake?.Invoke(this); }
    protected internal override void OnEnable() => Journal.Add(Label + ".OnEnable");
    protected internal override void Start() { Journal.Add(Label + ".Start"); OnStart?.Invoke(this); }
    protected internal override void FixedUpdate() { FixedSteps++; Journal.Add(Label + ".FixedUpdate"); }
    protected internal override void Update() { Updates++; Journal.Add(Label + ".Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() { LateUpdates++; Journal.Add(Label + ".LateUpdate"); }
    protected internal override void OnDisable() => Journal.Add(Label + ".OnDisable");
    protected internal override void OnDestroy() => Journal.Add(Label + ".OnDestroy");
}

public static class TestWorld
{
    public static World Create() => new() { ThrowOnComponentError = true };

    /// <summary>Adds a probe writing to <paramref name="journal"/> under <paramref name="label"/>.</summary>
    public static Probe AddProbe(this SceneObject o, Journal journal, string label, Action<Probe>? init = null) =>
        o.AddComponent<Probe>(p =>
        {
            p.Journal = journal;
            p.Label = label;
            // Runs last, so the caller can add callbacks or override the label set above.
            init?.Invoke(p);
        });
}
