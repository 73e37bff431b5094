using Duskblade.Engine;
using Duskblade.Engine.Animation;
using Duskblade.Engine.Objects;

namespace Duskblade.Tests.Engine.Animation;

/// <summary>Records the animation events that reach it, with the clip time they arrived at.</summary>
internal sealed class EventRecorder : Component
{
    public readonly List<(string Name, int? Arg, float NormalizedTime)> Calls = new();
    public AnimationController? Controller;

    private void Note(string name, int? arg) =>
        Calls.Add((name, arg, Controller?.GetCurrentNormalizedTime() ?? -1));

    public int Count(string name) => Calls.Count(c => c.Name == name);

    // Receivers of several shapes: public, private, with and without an int.
    public void Hit() => Note(nameof(Hit), null);
    private void LoopStart() => Note(nameof(LoopStart), null);
    public void Finish() => Note(nameof(Finish), null);
    public void Enter() => Note(nameof(Enter), null);
    private void FootStep(int foot) => Note(nameof(FootStep), foot);
    public void StartAttackAnimation()
    {
        Note(nameof(StartAttackAnimation), null);
        Controller?.SetBool("AttackSplit", false);
    }
    public void StartDamageAnimation(int damageType) => Note(nameof(StartDamageAnimation), damageType);
    public void FinishDamageAnimation() => Note(nameof(FinishDamageAnimation), null);
    public void FinishAttackAnimation() => Note(nameof(FinishAttackAnimation), null);
}

internal static class AnimationTestKit
{
    public static string SamplePath => Path.Combine(AppContext.BaseDirectory, "data", "animations", "sample.json");

    /// <summary>A world with one character: a controller on <paramref name="graph"/> and a recorder.</summary>
    public static (World World, AnimationController Controller, EventRecorder Recorder) Character(AnimationGraph graph, float speed = 1f)
    {
        var world = new World { ThrowOnComponentError = true };
        var obj = world.CreateObject("Hero");
        var controller = obj.AddComponent<AnimationController>(c => { c.Graph = graph; c.Speed = speed; });
        var recorder = obj.AddComponent<EventRecorder>(r => r.Controller = controller);
        return (world, controller, recorder);
    }

    /// <summary>One layer named "Base" with the given states and transitions (JSON arrays).</summary>
    public static AnimationGraph OneLayer(string parameters, string states, string transitions = "[]", string defaultState = "A") =>
        AnimationGraph.Parse($$"""
            { "parameters": {{parameters}},
              "layers": [ { "name": "Base", "defaultState": "{{defaultState}}",
                            "states": {{states}}, "transitions": {{transitions}} } ] }
            """, "test-graph");
}
