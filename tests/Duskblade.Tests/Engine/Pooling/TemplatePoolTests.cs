/*
 * Pins down how pooled templates recycle object trees: a destroyed copy waits in the world's
 * pools, and the next Spawn of that template returns the same instance, restored to its built
 * state. WorldWithTemplate registers a two-object template whose Counter components log their
 * lifecycle hooks. The tests read that log to tell a parked copy, whose last call is OnDisable,
 * from one really destroyed, whose last call is OnDestroy. Copies whose make-up changed, that hold
 * a component without IReusable, or that meet a scene load must be destroyed instead of reused.
 */
using System.Collections;
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Sequences;

namespace Duskblade.Tests.Engine.Pooling;

public class TemplatePoolTests
{
    private const string Template = "Things/Pooled";
    private const string PlainTemplate = "Things/Plain";

    /// <summary>A reusable probe: counts its hooks, its life's value and its reset.</summary>
    private sealed class Counter : Component, IReusable
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// The template sets 7 on the root, so getting 7 back after reuse shows the built value was
        /// restored and not this initial 5.
        /// </summary>
        public int value = 5;
        private int built;
        public int Resets;
        /// <summary>
        /// Read once, in Awake, so it has to be set in the init callback of AddComponent.
        /// </summary>
        public bool makeChildInAwake;

        protected internal override void Awake()
        {
            Calls.Add("Awake");
            if (!makeChildInAwake) return;
            World.Spawn(PlainTemplate, parent: Owner); // a template of its own, woken before the rest of this Awake
            World.CreateObject("Made in Awake", Owner);
        }

        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
        public void RememberForReuse() => built = value;
        /// <summary>
        /// Relies on RememberForReuse having run earlier; without it, built is still 0 and value
        /// would be lost.
        /// </summary>
        public void ResetForReuse() { value = built; Resets++; }

        /// <summary>
        /// The caller keeps the list, so it can still see whether the sequence advances after the
        /// component's life has ended.
        /// </summary>
        public TimedSequence Tick(List<int> ticks) => StartSequence(Ticking(ticks));

        private static IEnumerator Ticking(List<int> ticks)
        {
            // Has no end of its own, so only the end of the owner's life can stop it, and a
            // sequence that leaked into the next life would keep adding ticks.
            for (int i = 0; ; i++)
            {
                ticks.Add(i);
                yield return null;
            }
        }
    }

    /// <summary>
    /// Lacks IReusable, which is enough to keep the whole tree holding it out of the pool.
    /// </summary>
    private sealed class NotReusable : Component;

    private static World WorldWithTemplate(Action<SceneObject>? extra = null)
    {
        var world = TestWorld.Create();
        world.Templates.Register(Template, w =>
        {
            var root = w.CreateObject("Thing");
            root.Tag = "Thing";
            root.AddComponent<Counter>(c => c.value = 7);
            var part = w.CreateObject("Part", new Vector3(0, 1, 0), root);
            part.AddComponent<Counter>();
            // Runs inside the builder, so its change belongs to the template itself and is present
            // in each copy built, unlike a change made after Spawn.
            extra?.Invoke(root);
            return root;
        }, pooled: true);
        world.Scenes.Register("a", _ => { });
        // Stays empty and unloaded here, ready for the test that switches scenes.
        world.Scenes.Register("b", _ => { });
        world.LoadScene("a");
        return world;
    }

    [Fact]
    public void A_destroyed_copy_waits_in_its_pool_and_comes_back_as_built_with_enable_and_start_but_no_second_awake()
    {
        var world = WorldWithTemplate();
        var thing = world.Spawn(Template, new Vector3(3, 0, 0))!;
        var counter = thing.GetComponent<Counter>()!;
        var part = thing.FindChild("Part")!;
        world.StepFrames(1);
        // A life that changes what the template set.
        counter.value = 99;
        thing.Name = "Renamed";
        thing.Tag = "Other";
        part.LocalPosition = new Vector3(5, 5, 5);
        part.SetActive(false);
        thing.GetComponent<Counter>()!.Enabled = false;

        world.Destroy(thing);
        world.StepFrames(1);
        Assert.True(thing.IsDestroyed);                         // to anyone still holding it
        Assert.Null(world.FindWithTag("Other"));
        Assert.DoesNotContain(thing, world.Roots);
        Assert.Equal(1, world.Pools.Waiting(Template));
        // There is no OnDestroy: a parked copy is only disabled.
        Assert.Equal(["Awake", "OnEnable", "Start", "OnDisable"], counter.Calls);
        Assert.Equal(0, counter.Resets);                        // put back when it is taken again

        var again = world.Spawn(Template, new Vector3(-2, 0, 0))!;
        Assert.Same(thing, again);
        Assert.Equal(1, counter.Resets);
        Assert.Equal(0, world.Pools.Waiting(Template));
        Assert.False(again.IsDestroyed);
        Assert.Equal(1, again.Life);
        Assert.Equal(("Thing", "Thing"), (again.Name, again.Tag));
        Assert.Same(again, world.FindWithTag("Thing"));
        Assert.Equal(new Vector3(-2, 0, 0), again.Position);
        // Child objects are restored too: the part was moved to (5, 5, 5) and switched off in the
        // first life.
        Assert.Equal(new Vector3(0, 1, 0), part.LocalPosition);
        Assert.True(part.ActiveInHierarchy);
        Assert.True(counter.Enabled);
        Assert.Equal(7, counter.value);
        world.StepFrames(1);
        // The second life adds OnEnable and Start, but Awake still appears once.
        Assert.Equal(["Awake", "OnEnable", "Start", "OnDisable", "OnEnable", "Start"], counter.Calls);
        Assert.Equal(1, world.Pools.CopiesBuilt);
        Assert.Equal(1, world.Pools.CopiesReused);
    }

    [Fact]
    public void A_destroy_asked_for_in_one_life_and_a_sequence_running_at_its_end_do_not_reach_the_next()
    {
        var world = WorldWithTemplate();
        var thing = world.Spawn(Template)!;
        var ticks = new List<int>();
        thing.GetComponent<Counter>()!.Tick(ticks);
        world.Destroy(thing, 1f);    // the life ends after a second...
        world.Destroy(thing, 2f);    // ...and a second request, for later, is left over
        world.StepSeconds(1.1f);
        Assert.Equal(1, world.Pools.Waiting(Template));
        // Taken after the first life ended, as the baseline for the check at the end.
        int ticked = ticks.Count;

        var again = world.Spawn(Template)!;
        Assert.Same(thing, again);
        // Runs from 1.1 s to 3.1 s, past the moment the leftover 2 s request would fall due, so a
        // request still tied to this instance would destroy it.
        world.StepSeconds(2f);
        Assert.False(again.IsDestroyed);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal(ticked, ticks.Count);
    }

    /// <summary>
    /// Each row names a change to a live copy and performs it; the name only labels the case, and
    /// the test ignores it.
    /// </summary>
    public static TheoryData<string, Action<World, SceneObject>> Spoilt => new()
    {
        { "a part destroyed", (w, o) => w.DestroyImmediate(o.FindChild("Part")!) },
        { "a component added", (w, o) => o.AddComponent<Counter>() },
        { "an object hung on it", (w, o) => w.CreateObject("Arrow", o) },
        { "a component that cannot be reused", (w, o) => o.FindChild("Part")!.AddComponent<NotReusable>() },
    };

    [Theory]
    [MemberData(nameof(Spoilt))]
    public void A_copy_changed_in_its_life_is_destroyed_as_usual_and_the_next_spawn_builds_anew(string _, Action<World, SceneObject> spoil)
    {
        var world = WorldWithTemplate();
        var thing = world.Spawn(Template)!;
        var counter = thing.GetComponent<Counter>()!;
        world.StepFrames(1);
        spoil(world, thing);
        world.DestroyImmediate(thing);
        Assert.True(thing.IsDestroyed);
        Assert.Equal(0, world.Pools.Waiting(Template));
        // The root's own log ends in OnDestroy even when the change was made to its child.
        Assert.Equal("OnDestroy", counter.Calls[^1]);
        Assert.NotSame(thing, world.Spawn(Template));
    }

    [Fact]
    public void A_template_whose_copies_hold_a_component_that_cannot_be_reused_is_never_pooled()
    {
        // The component comes from the builder, so even an untouched copy cannot be pooled.
        var world = WorldWithTemplate(root => root.AddComponent<NotReusable>());
        var thing = world.Spawn(Template)!;
        world.DestroyImmediate(thing);
        Assert.Equal(0, world.Pools.Waiting(Template));
        Assert.NotSame(thing, world.Spawn(Template));
    }

    [Fact]
    public void A_scene_load_destroys_what_waits_in_the_pools_and_the_copies_still_in_play()
    {
        var world = WorldWithTemplate();
        var waiting = world.Spawn(Template)!;
        var playing = world.Spawn(Template)!;
        var waitingCounter = waiting.GetComponent<Counter>()!;
        var playingCounter = playing.GetComponent<Counter>()!;
        // One copy is now parked and the other still in play, so the scene load below has to deal
        // with both.
        world.DestroyImmediate(waiting);
        Assert.Equal(1, world.Pools.Waiting(Template));

        world.LoadScene("b");
        Assert.Equal(0, world.Pools.WaitingInAll);
        Assert.Equal("OnDestroy", waitingCounter.Calls[^1]);
        Assert.True(playing.IsDestroyed);
        Assert.Equal("OnDestroy", playingCounter.Calls[^1]);
        // The template registration outlives the scene load; only its copies are gone.
        var fresh = world.Spawn(Template)!;
        Assert.NotSame(waiting, fresh);
        Assert.NotSame(playing, fresh);
    }

    [Fact]
    public void A_copy_spawned_while_a_scene_is_built_is_recorded_after_it_woke()
    {
        var world = TestWorld.Create();
        world.Templates.Register(PlainTemplate, w => w.CreateObject("Plain"));
        world.Templates.Register(Template, w =>
        {
            var root = w.CreateObject("Thing");
            // What its Awake makes is part of every life.
            root.AddComponent<Counter>(c => c.makeChildInAwake = true);
            return root;
        }, pooled: true);
        SceneObject? thing = null;
        // Spawning inside the scene builder covers the case where the copy wakes during a load. If
        // its make-up were recorded before Awake, the two children made there would count as later
        // additions, and the copy would be destroyed instead of pooled.
        world.Scenes.Register("a", w => thing = w.Spawn(Template));
        world.LoadScene("a");
        Assert.NotNull(thing!.FindChild("Made in Awake"));
        world.DestroyImmediate(thing);
        Assert.Equal(1, world.Pools.Waiting(Template));
        Assert.Same(thing, world.Spawn(Template));
        // Two children and not four: they survive reuse, and Awake does not run again to make
        // more.
        Assert.Equal(["Plain", "Made in Awake"], thing.Children.Select(c => c.Name));
    }
}
