/*
 * Checks how AnimationGraph turns JSON into layers, states, parameters and events, and how it
 * refuses input it cannot use. Parse takes the text and a name for messages; Load takes a path and
 * hands out a cached graph when the same file is asked for again. Most broken graphs are made from
 * the constant Good by a text replacement, so each of those has one known fault. The last tests
 * write files into a temporary folder, deleted in a finally block, to cover failed loads and a
 * controller that finds its graph through the world's data folder.
 */
using Duskblade.Engine;
using Duskblade.Engine.Animation;
using Duskblade.Engine.Logging;

namespace Duskblade.Tests.Engine.Animation;

public class AnimationGraphLoadingTests
{
    /// <summary>
    /// The replacements in BrokenGraphs match this text to the letter. Replace returns the text
    /// unchanged when it finds nothing, so after a change of spacing or names here a case would
    /// parse a valid graph and fail for want of an exception.
    /// </summary>
    private const string Good = """
        { "parameters": [ { "name": "Go", "type": "trigger" }, { "name": "Speed", "type": "float", "default": 0.5 } ],
          "layers": [ { "name": "Base", "defaultState": "A",
            "states": [ { "name": "A", "length": 1, "loop": true }, { "name": "B", "length": 2 } ],
            "transitions": [ { "from": "A", "to": "B", "conditions": [ { "parameter": "Go" } ] } ] } ] }
        """;

    [Fact]
    public void The_sample_graph_loads_with_its_layers_states_parameters_and_sorted_events()
    {
        var g = AnimationGraph.Load(AnimationTestKit.SamplePath);

        Assert.Equal(["Base", "Face"], g.Layers.Select(l => l.Name));
        var layer = g.Layers[0];
        Assert.Equal("Idle", layer.DefaultState.Name);
        // The name is spelled this way in the sample data; a lookup needs the exact spelling and
        // gives null for a name it does not find.
        Assert.Equal(AnimationParameterType.Trigger, g.FindParameter("Crounch")!.Type);
        Assert.Equal(AnimationParameterType.Int, g.FindParameter("TypeAttack")!.Type);
        Assert.Null(g.FindParameter("Nope"));

        var attack = layer.FindState("Attack_01")!;
        Assert.False(attack.Loop);
        Assert.Equal(1.0, attack.Length);
        Assert.Equal(["StartAttackAnimation", "StartDamageAnimation", "FinishDamageAnimation", "FinishAttackAnimation"],
            attack.Events.Select(e => e.Function));
        // An event without an int holds null, which keeps it apart from one that passes 0.
        Assert.Equal(1, attack.Events[1].IntArgument);
        Assert.Null(attack.Events[0].IntArgument);

        // Single also fails if the state had two transitions to Attack_02.
        var toSecond = attack.Transitions.Single(t => t.To.Name == "Attack_02");
        Assert.Equal(0.8f, toSecond.ExitTime);
        Assert.Equal(AnimationConditionMode.True, toSecond.Conditions[0].Mode);
        // Transitions from "any" are kept on the layer, not copied into the states.
        Assert.Single(layer.AnyStateTransitions);
        Assert.Equal("Die", layer.AnyStateTransitions[0].To.Name);
    }

    [Fact]
    public void Loading_the_same_path_twice_gives_the_cached_graph()
    {
        var a = AnimationGraph.Load(AnimationTestKit.SamplePath);
        // The extra "." makes a different string for the same file, so the same instance comes
        // back only if the path is normalised before the cache is searched.
        var b = AnimationGraph.Load(Path.Combine(Path.GetDirectoryName(AnimationTestKit.SamplePath)!, ".", "sample.json"));
        Assert.Same(a, b);
    }

    [Fact]
    public void Events_are_sorted_by_time_keeping_authored_order_among_equals()
    {
        // "Late" is written first, so the order in the file is not already right. "First" and
        // "Second" share time 0.1 and may not swap, which an unstable sort such as List.Sort does
        // not promise.
        var g = AnimationTestKit.OneLayer("[]", """
            [ { "name": "A", "length": 1, "events": [
                { "time": 0.5, "function": "Late" }, { "time": 0.1, "function": "First" }, { "time": 0.1, "function": "Second" } ] } ]
            """);
        Assert.Equal(["First", "Second", "Late"], g.Layers[0].States[0].Events.Select(e => e.Function));
    }

    /// <summary>
    /// Pairs of a graph and a part of the message it must give. The closing quote in the pattern
    /// for state "B" matters: without it the layer name "Base" would be changed as well. The
    /// misspelled "lenght" must be refused by name, not passed over as an unknown key.
    /// </summary>
    public static TheoryData<string, string> BrokenGraphs => new()
    {
        { "{ \"layers\": [ { \"name\": \"Base\", ", "malformed JSON at line" },
        { Good.Replace("\"to\": \"B\"", "\"to\": \"Rn\""), "unknown state 'Rn'" },
        { Good.Replace("\"from\": \"A\"", "\"from\": \"Q\""), "unknown state 'Q'" },
        { Good.Replace("\"defaultState\": \"A\"", "\"defaultState\": \"Z\""), "default state 'Z' does not exist" },
        { Good.Replace("{ \"parameter\": \"Go\" }", "{ \"parameter\": \"Went\" }"), "unknown parameter 'Went'" },
        { Good.Replace("{ \"parameter\": \"Go\" }", "{ \"parameter\": \"Speed\", \"mode\": \"equals\", \"value\": 1 }"), "a float takes mode" },
        { Good.Replace("{ \"parameter\": \"Go\" }", "{ \"parameter\": \"Speed\", \"mode\": \"greater\" }"), "needs a numeric 'value'" },
        { Good.Replace("\"conditions\": [ { \"parameter\": \"Go\" } ]", "\"conditions\": []"), "needs at least one condition or an exit time" },
        { Good.Replace("\"conditions\"", "\"exitTime\": 1.5, \"conditions\""), "exitTime must be between 0 and 1" },
        { Good.Replace("\"length\": 2", "\"length\": 0"), "clip length must be above 0" },
        { Good.Replace("\"length\": 2", "\"lenght\": 2"), "lenght" },
        { Good.Replace("\"length\": 2 }", "\"length\": 2, \"events\": [ { \"time\": 3, \"function\": \"X\" } ] }"), "outside the clip" },
        { Good.Replace("\"name\": \"B\"", "\"name\": \"A\""), "state 'A' is defined twice" },
        { Good.Replace("\"type\": \"trigger\"", "\"type\": \"vector\""), "unknown type 'vector'" },
        { Good.Replace("\"default\": 0.5", "\"default\": true"), "default must be a number" },
        { "{ \"parameters\": [] }", "the graph has no layers" },
        { "null", "holds no graph" },
    };

    [Theory]
    [MemberData(nameof(BrokenGraphs))]
    public void A_broken_graph_is_refused_with_the_file_and_the_problem(string json, string problem)
    {
        // No file is read here; "zombie.json" is just the label that must come back in SourceName
        // and at the front of the message.
        var e = Assert.Throws<AnimationGraphException>(() => AnimationGraph.Parse(json, "zombie.json"));
        Assert.Equal("zombie.json", e.SourceName);
        Assert.StartsWith("zombie.json: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_broken_file_is_not_cached_and_a_fixed_one_loads_afterwards()
    {
        string dir = Directory.CreateTempSubdirectory("duskblade-anim").FullName;
        try
        {
            string path = Path.Combine(dir, "broken.json");
            // The text stays well-formed JSON, so the failure comes from checking the graph and
            // not from the JSON reader.
            File.WriteAllText(path, Good.Replace("\"to\": \"B\"", "\"to\": \"Nowhere\""));
            var e = Assert.Throws<AnimationGraphException>(() => AnimationGraph.Load(path));
            Assert.Contains("broken.json", e.Message);
            Assert.Contains("unknown state 'Nowhere'", e.Message);

            // The same path is used again on purpose: had the failed load left anything in the
            // cache, the repaired file would not be seen.
            File.WriteAllText(path, Good);
            Assert.Equal("A", AnimationGraph.Load(path).Layers[0].DefaultState.Name);

            // A missing file gives the same exception type as a broken one, so a caller has one
            // type to catch.
            var missing = Assert.Throws<AnimationGraphException>(() => AnimationGraph.Load(Path.Combine(dir, "gone.json")));
            Assert.Contains("gone.json", missing.Message);
            Assert.Contains("not found", missing.Message);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_controller_loads_its_graph_path_from_the_data_folder_or_logs_why_not()
    {
        string dir = Directory.CreateTempSubdirectory("duskblade-anim").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "animations"));
            File.WriteAllText(Path.Combine(dir, "animations", "bad.json"), "{ \"layers\": [ ");
            File.WriteAllText(Path.Combine(dir, "animations", "good.json"), Good);
            // With ThrowOnComponentError set, an exception escaping from the controller would end
            // the test, so the broken graph has to be handled by logging.
            var world = new World { ThrowOnComponentError = true, DataDirectory = dir };

            // Opened before the components are added, so the error is caught whether the graph is
            // loaded on adding or at the first step.
            using var cap = Log.Capture();
            var good = world.CreateObject("good").AddComponent<AnimationController>(c => c.GraphPath = "animations/good.json");
            var bad = world.CreateObject("bad").AddComponent<AnimationController>(c => c.GraphPath = "animations/bad.json");
            world.StepFrames(3);

            Assert.Equal("A", good.GetCurrentStateName());
            // 0.5 is the default declared in Good, read without anyone setting it.
            Assert.Equal(0.5f, good.GetFloat("Speed"));
            Assert.Null(bad.Graph);
            // A controller without a graph answers with an empty name and does not throw.
            Assert.Equal("", bad.GetCurrentStateName());
            // Three steps have run, so a single error also shows that the load is not reported
            // anew in each one.
            var error = Assert.Single(cap.Lines, l => l.Kind == LogKind.Error);
            Assert.Contains("'bad'", error.Text);
            Assert.Contains("bad.json", error.Text);
            Assert.Contains("malformed JSON", error.Text);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
