/*
 * Measures what stepping a world costs with no animated fighters and then with 200. The one parsed
 * graph is shared by all the controllers, and its clip events reach the components by method name.
 * Each fighter raises AttackSplit from its Update, the graph moves it from Run to Attack_01, and
 * that clip's first event lowers the flag again. The counters the events feed are summed after the
 * timing and printed beside the figures.
 */
using Duskblade.Engine;
using Duskblade.Engine.Animation;
using Duskblade.Engine.Objects;

namespace Duskblade.Bench;

/// <summary>
/// 200 fighters running and swinging: every controller steps, fires clip events (with and
/// without an int) on two components each, and moves between states on parameters.
/// </summary>
public sealed class AnimationBench : IBenchmark
{
    public string Name => "animation";

    /// <summary>
    /// Event functions are matched to methods by these strings, so a rename must be made in both
    /// places.
    /// </summary>
    private const string Graph = """
        { "parameters": [ { "name": "Speed", "type": "float" }, { "name": "AttackSplit", "type": "bool" }, { "name": "Die", "type": "trigger" } ],
          "layers": [ { "name": "Base", "defaultState": "Run",
            "states": [
              { "name": "Run", "length": 0.5, "loop": true, "speedParameter": "Speed",
                "events": [ { "time": 0.1, "function": "FootStep", "int": 0 }, { "time": 0.35, "function": "FootStep", "int": 1 } ] },
              { "name": "Attack_01", "length": 0.6,
                "events": [ { "time": 0, "function": "StartAttackAnimation" }, { "time": 0.3, "function": "StartDamageAnimation", "int": 1 },
                            { "time": 0.6, "function": "FinishAttackAnimation" } ] },
              { "name": "Die", "length": 1 } ],
            "transitions": [
              { "from": "any", "to": "Die", "conditions": [ { "parameter": "Die" } ] },
              { "from": "Run", "to": "Attack_01", "conditions": [ { "parameter": "AttackSplit", "mode": "true" } ] },
              { "from": "Attack_01", "to": "Run", "exitTime": 1 } ] } ] }
        """;

    private sealed class Fighter : Component
    {
        public AnimationController Animator = null!;
        public int Steps, Swings;
        private int frame;
        protected override void Update()
        {
            Animator.SetFloat("Speed", 1f);
            // Every 30th update, half a second at 60 steps a second, asks for a swing.
            if (++frame % 30 == 0) Animator.SetBool("AttackSplit", true);
        }
        private void FootStep(int foot) => Steps += foot + 1;
        /// <summary>
        /// Without this reset the flag would still be true when Attack_01 exits, and Run would go
        /// straight back into it.
        /// </summary>
        public void StartAttackAnimation() => Animator.SetBool("AttackSplit", false);
        public void StartDamageAnimation(int kind) => Swings += kind;
        public void FinishAttackAnimation() { }
    }

    private sealed class Listener : Component
    {
        public int Heard;
        /// <summary>
        /// Takes no int though the events carry one, while the fighter's FootStep takes it: both
        /// call forms get exercised.
        /// </summary>
        public void FootStep() => Heard++;
    }

    public void Run(BenchOptions options)
    {
        var graph = AnimationGraph.Parse(Graph, "bench");
        // The empty world gives the baseline to subtract from the second figure.
        foreach (int count in new[] { 0, 200 })
        {
            var world = new World();
            for (int i = 0; i < count; i++)
            {
                var o = world.CreateObject("Fighter " + i);
                // Speeds cycle through 1, 1.25 and 1.5, so the fighters' clips do not all run in
                // step.
                var a = o.AddComponent<AnimationController>(c => { c.Graph = graph; c.Speed = 1f + i % 3 * 0.25f; });
                o.AddComponent<Fighter>(f => f.Animator = a);
                o.AddComponent<Listener>();
            }
            var figures = Harness.MeasureFrames(() => world.Step(1f / 60f), options.Warmup, options.Frames);
            // The counters are never reset, so these sums include the warm-up frames.
            int heard = world.FindObjectsOfType<Listener>().Sum(l => l.Heard);
            int swings = world.FindObjectsOfType<Fighter>().Sum(f => f.Swings);
            Console.WriteLine($"  {count,3} animated fighters: {figures}; {heard} footsteps, {swings} swings heard");
        }
    }
}
