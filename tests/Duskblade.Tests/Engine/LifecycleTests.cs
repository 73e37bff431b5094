/*
 * Pins down when a world calls its components' hooks: waking, enabling, starting, the three kinds
 * of update, disabling and destroying. Probes write each hook they receive into a shared Journal
 * as "label.Hook", and the tests compare that list, or one label's part of it, with the expected
 * order. Creation, activation and enabling act at once, while Start and the updates need a Step,
 * so many tests assert both before and after stepping. Several clear the journal first, to leave
 * out the hooks of the setup.
 */
using Duskblade.Engine;
using Duskblade.Engine.Objects;

namespace Duskblade.Tests.Engine;

public class LifecycleTests
{
    /// <summary>
    /// At 0.033 s against a step of 0.02 s, a frame holds one or two fixed steps, so tests using it
    /// don't count the FixedUpdate entries.
    /// </summary>
    private static readonly float Frame = 1f / 30f; // long enough for one fixed step per frame at least

    [Fact]
    public void Awake_and_enable_come_at_creation_start_before_the_first_fixed_step_and_frame()
    {
        var world = TestWorld.Create();
        var j = new Journal();
        world.CreateObject("a").AddProbe(j, "a");
        // No Step has run yet, so both hooks came from adding the component.
        Assert.Equal(["Awake", "OnEnable"], j.Of("a"));

        world.Step(Frame);
        var hooks = j.Of("a");
        Assert.Equal("Start", hooks[2]);
        Assert.Equal("FixedUpdate", hooks[3]);
        Assert.Contains("Update", hooks);
        // Compares with the last FixedUpdate because the frame may hold more than one.
        Assert.True(hooks.IndexOf("Update") > hooks.LastIndexOf("FixedUpdate"));
        Assert.Equal("LateUpdate", hooks[^1]);

        world.Step(Frame);
        Assert.Equal(1, j.Of("a").Count(h => h == "Start"));
    }

    [Fact]
    public void Updates_of_a_frame_all_run_before_any_late_update()
    {
        var world = TestWorld.Create();
        var j = new Journal();
        world.CreateObject("a").AddProbe(j, "a");
        world.CreateObject("b").AddProbe(j, "b");
        // Gets Awake, OnEnable and Start out of the way, so that the journal holds a plain frame
        // after Clear.
        world.StepFrames(1);
        j.Clear();
        world.Step(1f / 60f);
        // A frame of 1/60 s is shorter than a fixed step and may or may not contain one, so those
        // entries are dropped.
        var order = j.Entries.Where(e => !e.EndsWith("FixedUpdate")).ToList();
        Assert.Equal(["a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], order);
    }

    [Fact]
    public void Components_are_called_in_the_order_they_were_created()
    {
        var world = TestWorld.Create();
        var j = new Journal();
        var parent = world.CreateObject("p");
        var child = world.CreateObject("c", parent);
        // The child gets its component before its parent does, so an order taken from the
        // hierarchy would put "second" first and fail.
        child.AddProbe(j, "first");
        parent.AddProbe(j, "second");
        world.CreateObject("later").AddProbe(j, "third");
        world.Step(Frame);
        Assert.Equal(["first.Start", "second.Start", "third.Start"], j.Entries.Where(e => e.EndsWith(".Start")));
        // The dot in ".Update" matters: without it, FixedUpdate and LateUpdate entries would match
        // as well.
        Assert.Equal(["first.Update", "second.Update", "third.Update"], j.Entries.Where(e => e.EndsWith(".Update")));
    }

    [Fact]
    public void A_component_added_during_a_frame_starts_before_its_first_update_and_not_in_the_frame_it_was_made()
    {
        var world = TestWorld.Create();
        var j = new Journal();
        var host = world.CreateObject("host");
        Probe? added = null;
        host.AddProbe(j, "spawner", p => p.OnUpdate = self =>
        {
            // The count already includes the running call, so this happens in the second of the
            // two frames stepped below.
            if (self.Updates == 2) added = world.CreateObject("new").AddProbe(j, "new");
        });
        world.StepFrames(2);
        Assert.NotNull(added);
        Assert.Equal(["Awake", "OnEnable"], j.Of("new"));
        // The new component woke in the middle of the update pass, yet that same pass did not
        // reach it.
        Assert.Equal(0, added!.Updates);

        world.Step(Frame);
        var hooks = j.Of("new");
        Assert.Equal(["Awake", "OnEnable", "Start"], hooks.Take(3));
        Assert.Equal(1, added.Updates);
        Assert.True(hooks.IndexOf("Start") < hooks.IndexOf("FixedUpdate"));
    }

    [Fact]
    public void A_component_added_in_a_fixed_step_starts_before_the_next_fixed_step()
    {
        var world = TestWorld.Create();
        var j = new Journal();
        var host = world.CreateObject("host");
        Probe? added = null;
        host.AddComponent<FixedSpawner>(s => s.Make = () => added = host.AddProbe(j, "made"));
        world.Step(0.1f); // five fixed steps in one frame
        Assert.NotNull(added);
        var hooks = j.Of("made");
        // Made in the first of five steps, it starts ahead of the second and so gets four
        // FixedUpdate calls. Unlike a component made during Update, it also joins the Update and
        // LateUpdate of the frame it was made in.
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "FixedUpdate", "FixedUpdate", "FixedUpdate", "Update", "LateUpdate"], hooks);
    }

    private sealed class FixedSpawner : Component
    {
        public Action Make = () => { };
        private bool made;
        protected internal override void FixedUpdate()
        {
            // Lets the first step alone call Make; otherwise each of the frame's five steps would
            // add another probe.
            if (made) return;
            made = true;
            Make();
        }
    }

    [Fact]
    public void A_build_batch_wakes_in_creation_order_once_every_object_exists()
    {
        var world = TestWorld.Create();
        var j = new Journal();
        SceneObject? seenByFirst = null;
        // Waking is held back until this block is disposed, which is why the full order is
        // asserted after it.
        using (world.BeginBuild())
        {
            var a = world.CreateObject("a");
            // Looks up an object created further down in the batch; it can be found because Awake
            // runs after the whole block has been built.
            a.AddProbe(j, "a", p => p.OnAwake = _ => seenByFirst = world.Find("b"));
            Assert.Empty(j.Entries); // nothing wakes while the batch is open
            var b = world.CreateObject("b");
            b.AddProbe(j, "b");
            world.CreateObject("c", b).AddProbe(j, "c");
        }
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable"], j.Entries);
        Assert.NotNull(seenByFirst);
    }

    [Fact]
    public void A_spawned_template_is_awake_when_spawn_returns_and_fields_set_by_its_builder_are_seen_in_awake()
    {
        var world = TestWorld.Create();
        var j = new Journal();
        string? labelSeenInAwake = null;
        world.Templates.Register("Zombies/Zombie1", w =>
        {
            var root = w.CreateObject("Zombie1");
            // The callback runs before Awake, so both the label and this hook are in place by the
            // time the probe wakes.
            root.AddProbe(j, "zombie", p => p.OnAwake = self => labelSeenInAwake = self.Label);
            w.CreateObject("Hand", root).AddProbe(j, "hand");
            return root;
        });
        var copy = world.Spawn("Zombies/Zombie1", new System.Numerics.Vector3(1, 2, 3));
        Assert.NotNull(copy);
        // Checked without a Step in between: Spawn itself has woken the root and its child.
        Assert.Equal(["zombie.Awake", "zombie.OnEnable", "hand.Awake", "hand.OnEnable"], j.Entries);
        Assert.Equal("zombie", labelSeenInAwake);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy!.Position);
    }

    [Fact]
    public void Spawning_an_unknown_template_logs_an_error_and_gives_null()
    {
        var world = TestWorld.Create();
        // Has to be open before Spawn is called, since the assertion reads the error from what was
        // captured.
        using var cap = Duskblade.Engine.Logging.Log.Capture();
        Assert.Null(world.Spawn("Nope"));
        Assert.Contains("Template 'Nope' not found", cap.Texts);
    }

    [Fact]
    public void An_inactive_object_wakes_when_first_activated_and_starts_then()
    {
        var world = TestWorld.Create();
        var j = new Journal();
        var parent = world.CreateObject("parent");
        // Switched off before the child exists, so the child is inactive through its parent
        // although its own flag was not touched.
        parent.SetActive(false);
        var child = world.CreateObject("child", parent);
        var probe = child.AddProbe(j, "child");
        world.StepFrames(3);
        // Three frames pass without even an Awake: waking is put off, not just the updates.
        Assert.Empty(j.Entries);

        parent.SetActive(true);
        // SetActive wakes the child before it returns; Start waits for the next Step.
        Assert.Equal(["Awake", "OnEnable"], j.Of("child"));
        world.Step(Frame);
        Assert.Equal("Start", j.Of("child")[2]);
        // The three frames spent inactive are not made up for.
        Assert.Equal(1, probe.Updates);
    }

    [Fact]
    public void Activating_an_object_inside_a_build_batch_wakes_it_with_the_batch()
    {
        // A scene builder may switch on an object of the kept world that never woke.
        var world = TestWorld.Create();
        var j = new Journal();
        var kept = world.CreateObject("kept");
        kept.SetActive(false);
        // The object is already off, so this probe has not woken when the batch below opens.
        kept.AddProbe(j, "kept");
        world.Keep(kept);
        using (world.BeginBuild())
        {
            world.CreateObject("fresh").AddProbe(j, "fresh");
            kept.SetActive(true);
        }
        // The kept probe was created first but comes last: its place follows from when it was
        // activated within the batch, not from its age.
        Assert.Equal(["fresh.Awake", "fresh.OnEnable", "kept.Awake", "kept.OnEnable"], j.Entries);
    }

    [Fact]
    public void Enable_and_disable_follow_the_active_flag_and_the_enabled_flag()
    {
        var world = TestWorld.Create();
        var j = new Journal();
        var parent = world.CreateObject("parent");
        var child = world.CreateObject("child", parent);
        var probe = child.AddProbe(j, "p");
        world.Step(Frame);
        j.Clear();

        parent.SetActive(false);
        // The child's own flag is still on; losing an active parent is enough to disable its
        // components.
        Assert.Equal(["p.OnDisable"], j.Entries);
        child.SetActive(false); // already inactive in the hierarchy: nothing more
        parent.SetActive(true);  // child still off by itself
        Assert.Equal(["p.OnDisable"], j.Entries);
        // Now the object and its parent are both on, so OnEnable comes here and not at the
        // parent's switch above.
        child.SetActive(true);
        Assert.Equal(["p.OnDisable", "p.OnEnable"], j.Entries);

        j.Clear();
        probe.Enabled = false;
        // Setting the value it already has must not report a second OnDisable.
        probe.Enabled = false;
        Assert.Equal(["p.OnDisable"], j.Entries);
        world.Step(Frame);
        Assert.DoesNotContain("p.Update", j.Entries);
        Assert.DoesNotContain("p.FixedUpdate", j.Entries);
        parent.SetActive(false);
        parent.SetActive(true); // disabled component: no enable with its object
        // Still the one entry from Enabled = false: switching the parent off and on adds nothing
        // for a component that is itself disabled.
        Assert.Equal(["p.OnDisable"], j.Entries);
        probe.Enabled = true;
        Assert.Equal(["p.OnDisable", "p.OnEnable"], j.Entries);
        world.Step(Frame);
        Assert.Contains("p.Update", j.Entries);
        Assert.DoesNotContain("p.Start", j.Entries); // started once, long ago
    }

    [Fact]
    public void A_component_added_disabled_wakes_but_starts_only_once_enabled()
    {
        var world = TestWorld.Create();
        var j = new Journal();
        // Enabled is cleared in the callback, before the component wakes, so the first OnEnable is
        // held back while Awake still comes.
        var probe = world.CreateObject("o").AddProbe(j, "p", p => p.Enabled = false);
        world.StepFrames(2);
        Assert.Equal(["Awake"], j.Of("p"));
        probe.Enabled = true;
        world.Step(Frame);
        Assert.Equal(["Awake", "OnEnable", "Start"], j.Of("p").Take(3));
    }

    [Fact]
    public void Destroying_calls_disable_then_destroy_once_children_included()
    {
        var world = TestWorld.Create();
        var j = new Journal();
        var parent = world.CreateObject("parent");
        parent.AddProbe(j, "parent");
        world.CreateObject("child", parent).AddProbe(j, "child");
        world.Step(Frame);
        j.Clear();

        world.Destroy(parent);
        // A second request in the same frame must not lead to a second pair of hooks.
        world.Destroy(parent);
        Assert.Empty(j.Entries); // at the end of the frame
        world.Step(Frame);
        // The object may still get its updates in the frame that removes it; the "On" prefix keeps
        // those out of the comparison.
        Assert.Equal(["OnDisable", "OnDestroy"], j.Of("parent").Where(h => h.StartsWith("On")));
        Assert.Equal(["OnDisable", "OnDestroy"], j.Of("child").Where(h => h.StartsWith("On")));
        Assert.True(parent.IsDestroyed);
        Assert.DoesNotContain(parent, world.Roots);

        j.Clear();
        world.StepFrames(2);
        Assert.Empty(j.Entries);
    }

    [Fact]
    public void A_component_destroyed_on_its_own_leaves_its_object_and_neighbours_running()
    {
        var world = TestWorld.Create();
        var j = new Journal();
        var o = world.CreateObject("o");
        var gone = o.AddProbe(j, "gone");
        var stays = o.AddProbe(j, "stays");
        world.Step(Frame);
        world.Destroy(gone);
        // Destroy takes effect at the end of this frame, so the journal is cleared after it and
        // the next frame is the one examined.
        world.Step(Frame);
        j.Clear();
        world.Step(Frame);
        Assert.DoesNotContain("gone.Update", j.Entries);
        Assert.Contains("stays.Update", j.Entries);
        // The destroyed probe was added first, so a lookup that still held it would return that
        // one.
        Assert.Same(stays, o.GetComponent<Probe>());
        Assert.False(o.IsDestroyed);
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_frame_goes_on_when_errors_are_not_thrown()
    {
        // A plain World logs a component's exception and goes on, whereas the one from
        // TestWorld.Create lets it through to the caller.
        var world = new World();
        var j = new Journal();
        world.CreateObject("bad").AddProbe(j, "bad", p => p.OnUpdate = _ => throw new InvalidOperationException("boom"));
        var good = world.CreateObject("good").AddProbe(j, "good");
        using var cap = Duskblade.Engine.Logging.Log.Capture();
        world.StepFrames(2);
        // The failing component was created first and is called first, so these two updates came
        // after its exceptions.
        Assert.Equal(2, good.Updates);
        // Two errors for two frames: failing once does not take the component out of later frames.
        Assert.Equal(2, cap.Lines.Count(l => l.Kind == Duskblade.Engine.Logging.LogKind.Error && l.Text.Contains("Probe on 'bad' failed in Update")));
    }

    [Fact]
    public void A_failing_component_fails_the_test_when_errors_are_thrown()
    {
        var world = TestWorld.Create();
        world.CreateObject("bad").AddProbe(new Journal(), "bad", p => p.OnStart = _ => throw new InvalidOperationException("boom"));
        // The component's own exception reaches the test (not logged and swallowed).
        var e = Assert.Throws<InvalidOperationException>(() => world.Step(Frame));
        Assert.Equal("boom", e.Message);
    }
    /// <summary>
    /// Makes the pause and resume calls of a component reachable from a test, and stays a Probe so
    /// that its hooks still reach the journal.
    /// </summary>
    private sealed class Pausable : Probe
    {
        public void Pause() => PauseFrameCalls();
        public void Resume() => ResumeFrameCalls();
    }

    /// <summary>
    /// Journal and label are set in the callback because the component wakes while being added and
    /// its Awake is already recorded.
    /// </summary>
    private static Pausable AddPausable(World world, Journal j, string label) =>
        world.CreateObject(label).AddComponent<Pausable>(p => { p.Journal = j; p.Label = label; });

    /// <summary>
    /// Paused, a component gets no fixed, frame or late calls, also after the lists close up
    /// behind it; resumed during a frame, it is called that frame only where its turn is still to
    /// come, as it would be had it never paused.
    /// </summary>
    [Fact]
    public void A_component_that_pauses_its_frame_calls_is_passed_over_until_it_resumes_in_its_place()
    {
        var world = TestWorld.Create();
        var j = new Journal();
        var first = AddPausable(world, j, "first");
        var gone = world.CreateObject("gone").AddProbe(j, "gone");
        var last = AddPausable(world, j, "last");
        world.Step(Frame);
        first.Pause();
        last.Pause();
        // Leaves a gap between first and last in the call order, so closing it moves last while it
        // is paused.
        world.Destroy(gone.Owner);
        j.Clear();
        world.StepFrames(4);
        Assert.Contains("gone.OnDestroy", j.Entries);
        // Matching on "Update" covers all three kinds of update. The destroyed probe is left out
        // because it may still run in its final frame.
        Assert.DoesNotContain(j.Entries, e => !e.StartsWith("gone.") && e.EndsWith("Update"));
        j.Clear();

        // The first resumes the last from its update: the last's turn is still to come.
        first.Resume();
        first.OnUpdate = _ => last.Resume();
        world.Step(Frame);
        Assert.Contains("first.FixedUpdate", j.Entries);
        // No FixedUpdate here: the frame's fixed steps were over by the time first resumed it from
        // Update.
        Assert.Equal(["Update", "LateUpdate"], j.Of("last"));
        Assert.True(j.IndexOf("last.Update") > j.IndexOf("first.Update"));

        // The last pauses the first from its update: the first's turn has passed, its late one has not.
        first.OnUpdate = null;
        last.OnUpdate = _ => first.Pause();
        world.Step(Frame);
        j.Clear();
        last.OnUpdate = _ => first.Resume();
        // It is already paused by the frame before, and the single Resume during the next frame is
        // enough to undo both: pauses are not counted.
        first.Pause();
        world.Step(Frame);
        Assert.DoesNotContain("first.Update", j.Entries);
        Assert.Contains("first.LateUpdate", j.Entries);
        Assert.False(first.FrameCallsPaused);
    }
}
