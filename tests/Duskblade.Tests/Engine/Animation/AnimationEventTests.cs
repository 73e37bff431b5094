/*
 * Checks when an AnimationController delivers the events of its clips, and to which components.
 * Each test builds a small graph from JSON through AnimationTestKit, puts it on a character with
 * an EventRecorder, and steps the world by hand; the recorder's Calls then show what fired and how
 * often. The private components in between are receivers with a special trait: an inherited
 * private method, one that throws, one that changes state from inside an event. Where warnings
 * matter, Log.Capture is opened before the steps that could raise them.
 */
using Duskblade.Engine.Animation;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;

namespace Duskblade.Tests.Engine.Animation;

public class AnimationEventTests
{
    // A 1-second loop with an event at its start and one a quarter in.
    private static AnimationGraph Loop() => AnimationTestKit.OneLayer("[]", """
        [ { "name": "A", "length": 1.0, "loop": true,
            "events": [ { "time": 0.0, "function": "LoopStart" }, { "time": 0.25, "function": "Hit" } ] } ]
        """);

    [Theory]
    [InlineData(1f, 1f / 60f, 200)]   // 3.33 loops, many small steps
    [InlineData(2f, 1f / 60f, 200)]   // double speed: 6.67 loops
    [InlineData(1f, 0.3f, 11)]        // coarse steps: 3.3 loops
    [InlineData(7f, 0.3f, 5)]         // each step spans 2.1 loops
    public void A_looping_event_fires_exactly_once_per_loop(float speed, float dt, int frames)
    {
        var (world, controller, rec) = AnimationTestKit.Character(Loop(), speed);
        world.StepFrames(frames, dt);

        // The clip is 1 second long, so normalized time equals clip time and counts on through the
        // loops: 200 steps of 1/60 give 3.33, and 5 steps of 0.3 at speed 7 give 10.5.
        double clipTime = controller.GetCurrentNormalizedTime();
        Assert.Equal(frames * dt * speed, clipTime, 3);
        // Loop k's start is at k, its hit at k + 0.25; both are inside [0, clipTime).
        Assert.Equal((int)Math.Floor(clipTime) + 1, rec.Count("LoopStart"));
        // At 3.33 this expects floor(3.08) + 1 = 4 hits. At 10.5 it expects floor(10.25) + 1 = 11
        // from just five steps, so one step must fire the event once for each loop it crosses.
        Assert.Equal((int)Math.Floor(clipTime - 0.25) + 1, rec.Count("Hit"));
        // State time wraps within the loop while normalized time does not: 3.33 is read here as
        // 0.33.
        Assert.Equal(clipTime - Math.Floor(clipTime), controller.GetCurrentStateTime(), 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void With_small_steps_each_event_fires_in_the_step_that_passes_its_time(float speed)
    {
        const float dt = 1f / 60f;
        var (world, _, rec) = AnimationTestKit.Character(Loop(), speed);
        world.StepFrames(150, dt);

        // The recorder asks the controller for its time inside the callback, and the range below
        // expects that to be the time at the end of the step already.
        var hits = rec.Calls.Where(c => c.Name == "Hit").Select(c => c.NormalizedTime).ToList();
        // 150 steps of 1/60 are 2.5 s: at speed 1 the hits fall at 0.25, 1.25 and 2.25, at speed 2
        // the clip reaches 5.0 and the last falls at 4.25.
        Assert.Equal(speed == 1f ? 3 : 5, hits.Count);
        // The index doubles as the loop number, so this checks the order too. At speed 2 a step
        // covers 0.033, so loop 0's hit must arrive between 0.25 and about 0.283; the 1e-4 allows
        // for float rounding.
        for (int k = 0; k < hits.Count; k++)
        {
            // The step that fired loop k's hit ended at or after k + 0.25, less than one step later.
            Assert.InRange(hits[k], k + 0.25f - 1e-4f, k + 0.25f + dt * speed + 1e-4f);
        }
    }

    [Fact]
    public void Events_of_a_clip_that_does_not_loop_fire_once_including_one_at_its_end()
    {
        var g = AnimationTestKit.OneLayer("[]", """
            [ { "name": "A", "length": 0.5, "events": [ { "time": 0.2, "function": "Hit" }, { "time": 0.5, "function": "Finish" } ] } ]
            """);
        var (world, controller, rec) = AnimationTestKit.Character(g);
        world.StepFrames(120);

        Assert.Equal(1, rec.Count("Hit"));
        Assert.Equal(1, rec.Count("Finish"));
        // State time stops at the clip's length, but normalized time does not: 3.9 lengths of 0.5
        // s are 1.95 s of play, in which Finish must not fire again.
        Assert.Equal(0.5f, controller.GetCurrentStateTime(), 4);
        Assert.True(controller.GetCurrentNormalizedTime() > 3.9f, "time goes on counting past the end");
    }

    [Fact]
    public void Events_reach_methods_with_and_without_an_int_on_every_enabled_component()
    {
        var (world, controller, first) = AnimationTestKit.Character(AnimationGraph.Load(AnimationTestKit.SamplePath));
        // This recorder has no Controller, so it notes -1 as the time; only names and arguments
        // are compared below.
        var second = controller.Owner.AddComponent<EventRecorder>();
        var derived = controller.Owner.AddComponent<DerivedRecorder>();
        var off = controller.Owner.AddComponent<EventRecorder>(r => r.Enabled = false);

        controller.SetFloat("Speed", 1f);
        world.StepFrames(2);
        // Makes sure the footsteps looked for next come from Run and not from another state.
        Assert.Equal("Run", controller.GetCurrentStateName());
        world.StepSeconds(0.7f);   // Run: FootStep(0) at 0.2, FootStep(1) at 0.6

        foreach (var calls in new[] { first.Calls, second.Calls, derived.Calls })
            Assert.Equal([0, 1], calls.Where(c => c.Name == "FootStep").Select(c => c.Arg!.Value));
        Assert.Empty(off.Calls);

        // Hit (a public method without an int) from a clip event that does carry an int.
        var g = AnimationTestKit.OneLayer("[]", """[ { "name": "A", "length": 1, "events": [ { "time": 0.1, "function": "Hit", "int": 5 } ] } ]""");
        var (w2, _, rec2) = AnimationTestKit.Character(g);
        w2.StepFrames(10);
        // The 5 in the event is dropped because Hit takes no argument. The cast gives the bare
        // null a type for the tuple.
        Assert.Equal(("Hit", (int?)null), (rec2.Calls.Single().Name, rec2.Calls.Single().Arg));
    }

    /// <summary>
    /// Declares nothing itself. .NET reflection on a derived type does not list private methods of
    /// its base, so the lookup has to go up through the base types to find FootStep.
    /// </summary>
    private sealed class DerivedRecorder : EventRecorderBase;

    private class EventRecorderBase : Component
    {
        /// <summary>
        /// Has the same tuple type as EventRecorder.Calls, so the test can loop over both kinds in
        /// one array. The time is not tracked here and stays 0.
        /// </summary>
        public readonly List<(string Name, int? Arg, float NormalizedTime)> Calls = new();
        // A private method of a base class still receives the event.
        private void FootStep(int foot) => Calls.Add(("FootStep", foot, 0));
    }

    [Fact]
    public void An_event_at_time_0_of_a_state_fires_on_its_first_step_not_at_entry()
    {
        var g = AnimationTestKit.OneLayer("""[ { "name": "Go", "type": "trigger" } ]""", """
            [ { "name": "A", "length": 1, "loop": true },
              { "name": "B", "length": 1, "events": [ { "time": 0, "function": "Enter" } ] } ]
            """, """[ { "from": "A", "to": "B", "conditions": [ { "parameter": "Go" } ] } ]""");
        var (world, controller, rec) = AnimationTestKit.Character(g);
        world.StepFrames(1);
        controller.SetTrigger("Go");
        // This step only takes the transition and leaves B at time 0; the events of B begin with
        // the step after it.
        world.StepFrames(1);
        Assert.Equal("B", controller.GetCurrentStateName());
        Assert.Equal(0f, controller.GetCurrentStateTime());
        Assert.Equal(0, rec.Count("Enter"));
        world.StepFrames(1);
        Assert.Equal(1, rec.Count("Enter"));
        // B does not loop, so time 0 is never passed again, however long it plays.
        world.StepFrames(100);
        Assert.Equal(1, rec.Count("Enter"));
    }

    [Fact]
    public void An_event_without_a_receiver_warns_once_and_the_clip_plays_on()
    {
        var g = AnimationTestKit.OneLayer("[]", """[ { "name": "A", "length": 0.5, "loop": true, "events": [ { "time": 0.1, "function": "Nobody" } ] } ]""");
        var (world, controller, _) = AnimationTestKit.Character(g);
        using var cap = Log.Capture();
        world.StepFrames(120);
        // In more than 3.9 loops the event comes up four times, at 0.2, 1.2, 2.2 and 3.2 loops,
        // yet a single warning is allowed.
        Assert.Equal(1, cap.Lines.Count(l => l.Kind == LogKind.Warning && l.Text.Contains("'Nobody'")));
        Assert.True(controller.GetCurrentNormalizedTime() > 3.9f);
    }

    [Fact]
    public void An_event_for_a_receiver_that_is_switched_off_or_destroyed_is_dropped_without_a_warning()
    {
        var g = AnimationTestKit.OneLayer("[]", """[ { "name": "A", "length": 0.5, "loop": true, "events": [ { "time": 0.1, "function": "Hit" } ] } ]""");
        // One capture spans all three characters, so a warning from any of them fails the test.
        using var cap = Log.Capture();
        // Many characters whose receiver stopped listening, as zombies do when they fall.
        for (int i = 0; i < 3; i++)
        {
            var (world, _, rec) = AnimationTestKit.Character(g);
            // The receiver must get the event once while it listens, so that the silence
            // afterwards comes from switching it off or destroying it.
            world.StepFrames(10);
            Assert.Equal(1, rec.Count("Hit"));
            if (i == 0) rec.Enabled = false;
            else world.Destroy(rec);
            world.StepFrames(60);
            Assert.Equal(1, rec.Count("Hit"));
        }
        Assert.DoesNotContain(cap.Lines, l => l.Kind == LogKind.Warning);
    }

    [Fact]
    public void A_receiver_that_throws_is_reported_with_the_event_name()
    {
        var g = AnimationTestKit.OneLayer("[]", """[ { "name": "A", "length": 1, "events": [ { "time": 0.1, "function": "Explode" } ] } ]""");
        var (world, controller, _) = AnimationTestKit.Character(g);
        controller.Owner.AddComponent<Exploder>();
        // The kit's world has ThrowOnComponentError set, so the failure leaves StepFrames, wrapped
        // with the event's name and with the thrown exception inside.
        var e = Assert.Throws<Duskblade.Engine.ComponentException>(() => world.StepFrames(10));
        Assert.Contains("animation event Explode", e.Message);
        Assert.IsType<InvalidOperationException>(e.InnerException);
    }

    private sealed class Exploder : Component
    {
        public void Explode() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Playing_another_state_from_an_event_stops_the_old_clip_events_of_that_step()
    {
        var g = AnimationTestKit.OneLayer("[]", """
            [ { "name": "A", "length": 1, "events": [ { "time": 0.1, "function": "Jump" }, { "time": 0.2, "function": "Hit" } ] },
              { "name": "B", "length": 1, "loop": true } ]
            """);
        var (world, controller, rec) = AnimationTestKit.Character(g);
        controller.Owner.AddComponent<Jumper>();
        // One step must pass both 0.1 and 0.2. With small steps A would be left before the step
        // that reaches Hit, and the test would prove nothing.
        world.Step(0.3f);
        Assert.Equal("B", controller.GetCurrentStateName());
        Assert.Equal(0, rec.Count("Hit"));
    }

    private sealed class Jumper : Component
    {
        /// <summary>
        /// Runs while the controller is still delivering A's events, so Play has to cope with being
        /// called from inside a step.
        /// </summary>
        public void Jump() => GetComponent<AnimationController>()!.Play("B");
    }
}

public class AnimationEventAtLeavingTimeTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_end_event_fires_when_a_step_lands_exactly_on_the_exit(bool loop)
    {
        var g = AnimationTestKit.OneLayer("[]", $$"""
            [ { "name": "A", "length": 1, "loop": {{(loop ? "true" : "false")}},
                "events": [ { "time": 0, "function": "LoopStart" }, { "time": 1, "function": "Finish" } ] },
              { "name": "B", "length": 1, "loop": true } ]
            """, """[ { "from": "A", "to": "B", "exitTime": 1 } ]""");
        var (world, c, rec) = AnimationTestKit.Character(g);
        // 0.125 is exact in binary, so eight steps add up to exactly 1.0. There the end event, the
        // exit and, for a loop, the start of the next round all meet; Finish must fire before the
        // move to B.
        world.StepFrames(8, 0.125f);          // lands on 1.0 exactly
        Assert.Equal("B", c.GetCurrentStateName());
        Assert.Equal(1, rec.Count("Finish"));
        Assert.Equal(1, rec.Count("LoopStart")); // the next loop of A never began
        // Ten more steps in B show that nothing of A is delivered late.
        world.StepFrames(10, 0.125f);
        Assert.Equal(1, rec.Count("Finish"));
    }
}
