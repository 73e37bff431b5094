/*
 * Runs small worlds at several frame lengths and checks that waits, animation events and tweens
 * bound to the fixed steps land on the same step numbers each time. Private recorder components
 * sit on the objects and note the step number and whether the world was inside a fixed step. A
 * test builds a world, adds the component under test and a recorder, advances the time, then
 * compares the recorder's list with step numbers worked out from a step of 0.02 s. Two tests also
 * set the time scale to zero, to see what becomes of waits and of steps still due.
 */
using System.Collections;
using Duskblade.Engine;
using Duskblade.Engine.Animation;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Sequences;
using Duskblade.Engine.Ui;
using Duskblade.Tests.Engine.Animation;

namespace Duskblade.Tests.Engine;

/// <summary>What runs on the fixed steps happens in the same step whatever the frame rate.</summary>
public class FixedStepTests
{
    public static TheoryData<float> FrameTimes => new() { 1f / 30f, 1f / 60f, 1f / 144f, 0.1f };

    /// <summary>The fixed step the world is in (1 for the first), or the last one run outside a step.</summary>
    internal static int StepOf(World world) => (int)Math.Round(world.Time.FixedTime / world.Time.FixedDeltaTime);

    private sealed class Waiter : Component
    {
        public readonly List<(int Step, bool InFixedStep)> Resumed = new();

        /// <summary>
        /// Start comes before the first fixed step, so the first wait counts from step 0.
        /// </summary>
        protected internal override void Start() => StartSequence(Run());

        private IEnumerator Run()
        {
            yield return new WaitFixedSeconds(0.5f);
            Resumed.Add((StepOf(World), World.Time.InFixedStep));
            yield return new WaitFixedSeconds(0.3f);
            Resumed.Add((StepOf(World), World.Time.InFixedStep));
        }
    }

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void A_wait_in_fixed_seconds_resumes_inside_the_same_fixed_step_at_any_frame_rate(float dt)
    {
        var world = TestWorld.Create();
        var waiter = world.CreateObject("o").AddComponent<Waiter>();
        // One second is about 50 steps, enough to pass both resumes at steps 25 and 40.
        world.StepSeconds(1f, dt);
        // 0.5 s is 25 steps, 0.3 s 15 more, however the 0.02 s add up in floating point.
        Assert.Equal([(25, true), (40, true)], waiter.Resumed);
    }

    [Fact]
    public void A_wait_in_fixed_seconds_stands_still_while_the_game_is_stopped()
    {
        var world = TestWorld.Create();
        var waiter = world.CreateObject("o").AddComponent<Waiter>();
        // About 10 of the 25 steps pass here; the 0.4 s after the stop add about 20, which reaches
        // step 25 but not the second resume at 40.
        world.StepSeconds(0.2f, 1f / 60f);
        world.Time.TimeScale = 0f;
        world.StepSeconds(2f, 1f / 60f);
        Assert.Empty(waiter.Resumed);
        world.Time.TimeScale = 1f;
        world.StepSeconds(0.4f, 1f / 60f);
        Assert.Equal([(25, true)], waiter.Resumed);
    }

    private sealed class Stopper : Component
    {
        public int Steps, StopAt;

        protected internal override void FixedUpdate()
        {
            // Counts before comparing, so a StopAt left at 0 doesn't match the first step, and the
            // stop happens once rather than again on later steps.
            if (++Steps == StopAt) World.Time.TimeScale = 0f;
        }
    }

    [Fact]
    public void A_fixed_step_that_stops_the_game_is_the_frames_last_and_the_steps_still_due_come_when_it_goes_on()
    {
        var world = TestWorld.Create();
        var stopper = world.CreateObject("o").AddComponent<Stopper>(s => s.StopAt = 2);
        world.Step(0.1f); // five steps due
        Assert.Equal(2, stopper.Steps);
        world.StepFrames(3, 0.1f);
        Assert.Equal(2, stopper.Steps);

        world.Time.TimeScale = 1f;
        // A frame of no length adds no time of its own, so the three steps that run are those left
        // over from the 0.1 s frame: 2 + 3 = 5.
        world.Step(0f);
        Assert.Equal(5, stopper.Steps);
    }

    private sealed class HitRecorder : Component
    {
        public readonly List<(int Step, bool InFixedStep)> Hits = new();
        /// <summary>
        /// Reached through the "function" name in the clip's event, so renaming this method means
        /// changing the JSON in the tests too.
        /// </summary>
        public void Hit() => Hits.Add((StepOf(World), World.Time.InFixedStep));
    }

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void A_controller_on_the_fixed_steps_fires_its_events_in_the_same_step_at_any_frame_rate(float dt)
    {
        var graph = AnimationTestKit.OneLayer("[]", """
            [ { "name": "A", "length": 1.0, "loop": true, "events": [ { "time": 0.25, "function": "Hit" } ] } ]
            """);
        var world = TestWorld.Create();
        var o = world.CreateObject("Hero");
        o.AddComponent<AnimationController>(c => { c.Graph = graph; c.UpdateMode = UpdateMode.Fixed; });
        var hits = o.AddComponent<HitRecorder>();
        // Ends before the third event, which would come at 2.25 s.
        world.StepSeconds(1.5f, dt);
        // Step 13 covers clip time 0.24–0.26; step 63 the next loop's 1.24–1.26.
        Assert.Equal([(13, true), (63, true)], hits.Hits);
    }

    [Fact]
    public void A_controller_on_game_time_fires_its_events_in_the_frame_not_in_a_fixed_step()
    {
        var graph = AnimationTestKit.OneLayer("[]", """
            [ { "name": "A", "length": 1.0, "loop": true, "events": [ { "time": 0.25, "function": "Hit" } ] } ]
            """);
        var world = TestWorld.Create();
        var o = world.CreateObject("Hero");
        o.AddComponent<AnimationController>(c => c.Graph = graph);
        var hits = o.AddComponent<HitRecorder>();
        world.StepSeconds(0.5f, 1f / 144f);
        // Single also proves that the event fired once: 0.5 s passes clip time 0.25 but not the
        // next loop's.
        Assert.False(Assert.Single(hits.Hits).InFixedStep);
    }

    private sealed class PlaceRecorder : Component
    {
        public readonly List<(int Step, float X)> Places = new();
        protected internal override void FixedUpdate() => Places.Add((StepOf(World), Owner.LocalPosition.X));
    }

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void A_tween_on_the_fixed_steps_stands_in_the_same_place_in_each_step_at_any_frame_rate(float dt)
    {
        var world = TestWorld.Create();
        var door = world.CreateObject("Door");
        door.AddComponent<TweenPosition>(t =>
        {
            t.From = System.Numerics.Vector3.Zero;
            t.To = System.Numerics.Vector3.UnitX;
            t.Duration = 0.5f;
            t.IgnoreTimeScale = false;
            t.OnFixedSteps = true;
        });
        // Must be added after the tween: components are called in creation order, and a recorder
        // added earlier would read the place left by the step before.
        var places = door.AddComponent<PlaceRecorder>();
        world.StepSeconds(0.7f, dt);

        // 0.04 of the way per step, after the tween's own FixedUpdate; there from step 25 on.
        var first30 = places.Places.Take(30).ToList();
        // The numbers must run 1 to 30 without a gap or a repeat, also when one frame holds five
        // steps.
        Assert.Equal(Enumerable.Range(1, 30).ToList(), first30.Select(p => p.Step).ToList());
        // Step 10 stands at 0.4; from step 25 the Min holds the expected place at 1. The last
        // argument is the number of decimals compared.
        foreach (var (step, x) in first30) Assert.Equal(Math.Min(1f, step * 0.04f), x, 4);
    }
}
