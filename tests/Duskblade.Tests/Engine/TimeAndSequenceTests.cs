/*
 * Checks how a world turns frame lengths into game time, real time and fixed steps, and how it
 * runs iterator routines as sequences alongside. The tests step a world by hand with chosen frame
 * lengths and then read counters or a list of marks, so results follow from frame arithmetic and
 * not from the machine's speed. Within a frame, sequences run before late updates, and routines
 * waiting for the end of the frame resume after them; several expected lists depend on that order.
 */
using System.Collections;
using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Sequences;
using Duskblade.Engine.Time;

namespace Duskblade.Tests.Engine;

/// <summary>A bare component to own sequences; records what the routines report.</summary>
public sealed class Runner : Component
{
    public readonly List<string> Marks = new();
    public int LateUpdates;
    /// <summary>
    /// Writes into the list that routines also mark, so one list shows whether a routine ran before
    /// or after the late update.
    /// </summary>
    protected internal override void LateUpdate() { LateUpdates++; Marks.Add("late"); }
}

public class GameTimeTests
{
    /// <summary>
    /// At one step per 0.02 game seconds, 50 frames give 50 steps, and 100 more at scale 0 give
    /// none. The last 10 frames at scale 2 cover 0.4 game seconds, which adds 20 steps and makes
    /// 70.
    /// </summary>
    [Fact]
    public void Fixed_steps_are_a_fiftieth_of_game_time_and_stop_at_time_scale_zero()
    {
        var world = TestWorld.Create();
        var probe = world.CreateObject("o").AddProbe(new Journal(), "p");
        world.StepFrames(50, 0.02f);
        Assert.Equal(50, probe.FixedSteps);

        world.Time.TimeScale = 0;
        world.StepFrames(100, 0.02f);
        Assert.Equal(50, probe.FixedSteps);
        Assert.Equal(150, probe.Updates); // frames go on
        Assert.Equal(1.0, world.Time.GameSeconds, 6);
        Assert.Equal(3.0, world.Time.RealSeconds, 4);
        Assert.Equal(0f, world.Time.FrameDeltaTime);
        Assert.Equal(0.02f, world.Time.UnscaledDeltaTime);

        world.Time.TimeScale = 2;
        world.StepFrames(10, 0.02f);
        Assert.Equal(70, probe.FixedSteps);
    }

    /// <summary>
    /// One real second should give scale / 0.02 steps: 50 at full speed, 25 at half. One fewer is
    /// accepted because summed float frame lengths may end just short of the last step.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 50)]   // 60 frames a second: some frames have no step
    [InlineData(0.1f, 1f, 50)]       // slow frames: several steps each
    [InlineData(1f / 144f, 0.5f, 25)] // fast frames at half speed
    public void Fixed_steps_follow_game_time_at_any_frame_rate(float dt, float scale, int expectedPerSecond)
    {
        var world = TestWorld.Create();
        world.Time.TimeScale = scale;
        var probe = world.CreateObject("o").AddProbe(new Journal(), "p");
        world.StepSeconds(1f, dt);
        Assert.InRange(probe.FixedSteps, expectedPerSecond - 1, expectedPerSecond);
    }

    /// <summary>
    /// DeltaTime depends on the phase that asks: a 0.05 frame has room for two fixed steps that see
    /// 0.02, while Update in the same frame sees 0.05.
    /// </summary>
    [Fact]
    public void Inside_a_fixed_step_delta_time_is_the_fixed_step()
    {
        var world = TestWorld.Create();
        var seen = world.CreateObject("o").AddComponent<DeltaWatcher>();
        world.Step(0.05f);
        Assert.Equal(0.02f, seen.InFixed);
        Assert.Equal(0.05f, seen.InUpdate, 5);
    }

    private sealed class DeltaWatcher : Component
    {
        public float InFixed, InUpdate;
        protected internal override void FixedUpdate() => InFixed = World.Time.DeltaTime;
        protected internal override void Update() => InUpdate = World.Time.DeltaTime;
    }

    /// <summary>
    /// The bad scale reads back as 0, so it acts as a pause instead of carrying NaN or infinity
    /// into the time sums.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_time_scale_that_is_not_a_positive_number_stops_game_time(float scale)
    {
        var world = TestWorld.Create();
        world.Time.TimeScale = scale;
        Assert.Equal(0f, world.Time.TimeScale);
        world.StepFrames(10);
        Assert.Equal(0.0, world.Time.GameSeconds);
    }

    /// <summary>
    /// Without the cap, a frame of 5 seconds would owe 250 fixed steps at once.
    /// </summary>
    [Fact]
    public void A_long_frame_advances_game_time_by_at_most_the_maximum_but_real_time_in_full()
    {
        var world = TestWorld.Create();
        world.Step(5f);
        Assert.Equal(5.0, world.Time.RealSeconds, 5);
        Assert.Equal(world.Time.MaximumDeltaTime, (float)world.Time.GameSeconds, 5);
    }

    [Fact]
    public void The_local_clock_can_be_moved_by_a_test()
    {
        var world = TestWorld.Create();
        var clock = new ManualClock(new DateTime(2026, 12, 22, 19, 30, 0, DateTimeKind.Local));
        world.Time.Clock = clock;
        // 25 hours on from 19:30 passes midnight and lands at 20:30 the next day. DateTime
        // equality ignores the Kind, so the expected value need not be marked as local.
        clock.Advance(TimeSpan.FromHours(25));
        Assert.Equal(new DateTime(2026, 12, 23, 20, 30, 0), world.Time.Clock.Now);
    }
}

public class SequenceTests
{
    private static (World World, Runner Runner) Setup()
    {
        var world = TestWorld.Create();
        var runner = world.CreateObject("runner").AddComponent<Runner>();
        return (world, runner);
    }

    /// <summary>
    /// Marks before each wait and once at the end. The part up to the first yield runs when the
    /// sequence starts, so finishing takes count further resumptions; with count 1, IsDone tells
    /// when the single wait ended.
    /// </summary>
    private static IEnumerator Steps(List<string> marks, object? wait, int count = 3)
    {
        for (int i = 0; i < count; i++)
        {
            marks.Add("step" + i);
            yield return wait;
        }
        marks.Add("done");
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_then_once_per_frame_after_the_updates()
    {
        var (world, runner) = Setup();
        var s = runner.StartSequence(Steps(runner.Marks, null));
        Assert.Equal(["step0"], runner.Marks);
        world.Step(1f / 60f);
        Assert.Equal(["step0", "step1", "late"], runner.Marks); // sequences run before late updates
        world.StepFrames(2);
        // The full list is step0, step1, late, step2, late, done, late, so "done" is next to last.
        Assert.Equal("done", runner.Marks[^2]);
        Assert.True(s.IsDone);
        Assert.Equal(0, world.Sequences.Count);
    }

    [Fact]
    public void A_routine_started_during_an_update_resumes_the_next_frame_not_the_same_one()
    {
        var world = TestWorld.Create();
        var marks = new List<string>();
        var host = world.CreateObject("host");
        host.AddProbe(new Journal(), "p", p => p.OnUpdate = self =>
        {
            // Starts a routine in the first update only. It marks step0 inside that update, and
            // its null wait then holds until the next frame.
            if (self.Updates == 1) self.StartSequence(Steps(marks, null));
        });
        world.Step(1f / 60f);
        Assert.Equal(["step0"], marks);
        world.Step(1f / 60f);
        Assert.Equal(["step0", "step1"], marks);
    }

    /// <summary>
    /// Both waits ask for 0.5 seconds. One real second at scale 0 ends the real wait and adds
    /// nothing to the game wait; after that 0.45 game seconds fall short and 0.55 are enough.
    /// </summary>
    [Fact]
    public void Game_second_waits_stand_still_at_time_scale_zero_and_real_second_waits_go_on()
    {
        var (world, runner) = Setup();
        var game = runner.StartSequence(Steps(runner.Marks, new WaitGameSeconds(0.5f), 1));
        var real = runner.StartSequence(Steps(new List<string>(), new WaitRealSeconds(0.5f), 1));
        world.Time.TimeScale = 0;
        world.StepSeconds(1f);
        Assert.True(real.IsDone);
        Assert.False(game.IsDone);

        world.Time.TimeScale = 1;
        world.StepSeconds(0.45f);
        Assert.False(game.IsDone);
        world.StepSeconds(0.1f);
        Assert.True(game.IsDone);
    }

    /// <summary>
    /// At half speed 1.9 real seconds are 0.95 game seconds, short of 1, and 2.1 are 1.05, past it.
    /// The margins keep frame rounding out of the result.
    /// </summary>
    [Fact]
    public void A_game_second_wait_counts_scaled_time()
    {
        var (world, runner) = Setup();
        world.Time.TimeScale = 0.5f;
        var s = runner.StartSequence(Steps(runner.Marks, new WaitGameSeconds(1f), 1));
        world.StepSeconds(1.9f);
        Assert.False(s.IsDone);
        world.StepSeconds(0.2f);
        Assert.True(s.IsDone);
    }

    [Fact]
    public void An_end_of_frame_wait_resumes_after_the_late_updates_of_the_same_frame()
    {
        var (world, runner) = Setup();
        world.Step(1f / 60f);
        runner.Marks.Clear();
        runner.StartSequence(Steps(runner.Marks, WaitEndOfFrame.Instance, 2));
        world.Step(1f / 60f);
        Assert.Equal(["step0", "late", "step1"], runner.Marks);
        world.Step(1f / 60f);
        Assert.Equal(["step0", "late", "step1", "late", "done"], runner.Marks);
    }

    [Fact]
    public void Condition_waits_resume_on_the_first_frame_the_condition_allows()
    {
        var (world, runner) = Setup();
        bool open = false;
        // The two waits mirror each other over one captured flag: WaitUntil holds while it is
        // false, WaitWhile holds while its negation is true, so both end on the same frame.
        var until = runner.StartSequence(Steps(new List<string>(), new WaitUntil(() => open), 1));
        var whileClosed = runner.StartSequence(Steps(new List<string>(), new WaitWhile(() => !open), 1));
        world.StepFrames(5);
        Assert.False(until.IsDone);
        Assert.False(whileClosed.IsDone);
        open = true;
        world.Step(1f / 60f);
        Assert.True(until.IsDone);
        Assert.True(whileClosed.IsDone);
    }

    [Fact]
    public void An_operation_wait_resumes_when_the_operation_is_done_including_another_sequence()
    {
        var (world, runner) = Setup();
        var flag = new AsyncFlag();
        var onFlag = runner.StartSequence(Steps(new List<string>(), flag, 1));
        var inner = runner.StartSequence(Steps(new List<string>(), new WaitGameSeconds(0.2f), 1));
        // Yields the handle of a sequence that already runs by itself, so this one merely waits
        // for it to be done. Yielding an IEnumerator, as the next test does, runs it as part of
        // the yielding routine.
        var onInner = runner.StartSequence(Steps(new List<string>(), inner, 1));
        world.StepSeconds(0.1f);
        Assert.False(onFlag.IsDone);
        Assert.False(onInner.IsDone);
        flag.IsDone = true;
        world.StepSeconds(0.2f);
        Assert.True(onFlag.IsDone);
        Assert.True(inner.IsDone);
        Assert.True(onInner.IsDone);
    }

    [Fact]
    public void A_yielded_routine_runs_as_a_sub_routine_to_its_end_before_the_outer_one_goes_on()
    {
        var (world, runner) = Setup();
        var marks = runner.Marks;
        IEnumerator Inner(string name)
        {
            marks.Add(name + ".a");
            yield return null;
            marks.Add(name + ".b");
        }
        IEnumerator Outer()
        {
            marks.Add("outer.start");
            yield return Inner("one");
            marks.Add("outer.mid");
            yield return Inner("two");
            marks.Add("outer.end");
        }
        var s = runner.StartSequence(Outer());
        // Each inner routine waits once, so three frames are enough for the whole chain. Late
        // marks fall in between and are filtered out before comparing.
        world.StepFrames(3);
        Assert.Equal(["outer.start", "one.a", "one.b", "outer.mid", "two.a", "two.b", "outer.end"], marks.Where(m => m != "late"));
        Assert.True(s.IsDone);
    }

    [Fact]
    public void Sequences_stop_when_their_component_is_destroyed_or_disabled_only_with_its_object()
    {
        var world = TestWorld.Create();
        var parent = world.CreateObject("parent");
        var obj = world.CreateObject("obj", parent);
        var runner = obj.AddComponent<Runner>();
        var counts = new int[3];
        IEnumerator Count(int slot)
        {
            while (true)
            {
                counts[slot]++;
                yield return null;
            }
        }
        var s0 = runner.StartSequence(Count(0));
        world.StepFrames(2);
        // One count at the start plus one for each of two frames; the two frames while disabled
        // then bring it to 5.
        Assert.Equal(3, counts[0]);

        // A disabled component keeps its sequences; a deactivated object stops them for good.
        runner.Enabled = false;
        world.StepFrames(2);
        Assert.Equal(5, counts[0]);
        runner.Enabled = true;
        // Deactivating the parent reaches obj as well: s0 is done at once, without a step, and
        // activating the parent again does not revive it.
        parent.SetActive(false);
        Assert.True(s0.IsDone);
        parent.SetActive(true);
        world.StepFrames(2);
        Assert.Equal(5, counts[0]);

        var s1 = runner.StartSequence(Count(1));
        var s2 = runner.StartSequence(Count(2));
        runner.StopSequence(s1);
        world.StepFrames(2);
        Assert.Equal(1, counts[1]);
        Assert.Equal(3, counts[2]);
        // Destruction does not stop the sequence at once: it still runs in the next frame, taking
        // counts[2] from 3 to 4, and is done when that step returns.
        world.Destroy(obj);
        world.Step(1f / 60f);
        Assert.True(s2.IsDone);
        world.StepFrames(3);
        Assert.Equal(4, counts[2]);
        Assert.Equal(0, world.Sequences.Count);
    }

    /// <summary>
    /// The caller still gets a handle, one that is already done. Even the part before the first
    /// yield is skipped, hence the empty marks.
    /// </summary>
    [Fact]
    public void Starting_a_sequence_on_an_inactive_object_logs_a_warning_and_never_runs_it()
    {
        var world = TestWorld.Create();
        var o = world.CreateObject("o");
        var runner = o.AddComponent<Runner>();
        o.SetActive(false);
        using var cap = Log.Capture();
        var s = runner.StartSequence(Steps(runner.Marks, null));
        Assert.True(s.IsDone);
        Assert.Empty(runner.Marks);
        Assert.Contains(cap.Lines, l => l.Kind == LogKind.Warning && l.Text.Contains("'o' is inactive"));
    }

    [Fact]
    public void A_routine_can_stop_itself_and_the_others_of_its_component()
    {
        var (world, runner) = Setup();
        // 100 waits cannot run out in three frames, so IsDone has to come from StopAllSequences.
        var other = runner.StartSequence(Steps(new List<string>(), null, 100));
        IEnumerator StopAll()
        {
            yield return null;
            runner.StopAllSequences();
            runner.Marks.Add("after stop"); // runs to the next yield, then never again
            yield return null;
            runner.Marks.Add("never");
        }
        var self = runner.StartSequence(StopAll());
        world.StepFrames(3);
        Assert.True(other.IsDone);
        Assert.True(self.IsDone);
        Assert.DoesNotContain("never", runner.Marks);
    }

    [Fact]
    public void Invoke_calls_back_after_game_seconds()
    {
        var (world, runner) = Setup();
        int called = 0;
        runner.Invoke(() => called++, 0.5f);
        world.StepSeconds(0.45f);
        Assert.Equal(0, called);
        world.StepSeconds(0.1f);
        // The callback is due by 0.55 game seconds; the extra second shows that it does not
        // repeat.
        world.StepSeconds(1f);
        Assert.Equal(1, called);
    }

    [Fact]
    public void A_failing_routine_or_condition_is_logged_stopped_and_the_frame_goes_on()
    {
        var world = new World();
        var runner = world.CreateObject("r").AddComponent<Runner>();
        // Throws after a first wait, so the exception arises while the world steps and not inside
        // StartSequence.
        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        int checks = 0;
        var broken = runner.StartSequence(Throws());
        // The condition answers false on its first check and throws on the second, so it fails
        // while being polled.
        var badCondition = runner.StartSequence(Steps(new List<string>(), new WaitUntil(() => ++checks > 1 ? throw new InvalidOperationException("condition broke") : false), 1));
        using var cap = Log.Capture();
        world.StepFrames(3);
        Assert.True(broken.IsDone);
        Assert.True(badCondition.IsDone);
        Assert.Equal(3, runner.LateUpdates);
        Assert.Contains(cap.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("routine broke"));
        Assert.Contains(cap.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("condition broke"));
    }
}
