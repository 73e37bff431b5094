/*
 * Checks delayed and chained destruction in a world, then the order in which scene events call
 * their listeners. The destroy tests schedule a destroy, step the world and look at IsDestroyed on
 * both sides of the due moment; the event tests record calls in a list and compare the sequence.
 * Both halves hold to one rule: a change asked for in the middle of a pass waits for the next one,
 * be it a frame or a raise.
 */
using Duskblade.Engine.Events;

namespace Duskblade.Tests.Engine;

public class DelayedDestroyTests
{
    [Fact]
    public void A_delayed_destroy_waits_game_time_and_stands_still_at_time_scale_zero()
    {
        var world = TestWorld.Create();
        var j = new Journal();
        var effect = world.CreateObject("effect");
        effect.AddProbe(j, "fx");
        world.Destroy(effect, 1f);

        world.StepSeconds(0.5f);
        world.Time.TimeScale = 0;
        // These 5 s add nothing to the countdown, which stays at 0.5 s of the 1 s delay.
        world.StepSeconds(5f);
        Assert.False(effect.IsDestroyed);
        world.Time.TimeScale = 1;
        // 0.5 + 0.45 = 0.95 s is still short of the delay, and the next 0.1 s passes it at 1.05.
        // The margin of 0.05 keeps frame rounding from deciding the result.
        world.StepSeconds(0.45f);
        Assert.False(effect.IsDestroyed);
        world.StepSeconds(0.1f);
        Assert.True(effect.IsDestroyed);
        Assert.Equal(1, j.Of("fx").Count(h => h == "OnDestroy"));
    }

    [Fact]
    public void A_delayed_component_destroy_removes_only_that_component()
    {
        var world = TestWorld.Create();
        var o = world.CreateObject("o");
        var probe = o.AddProbe(new Journal(), "p");
        // A second component as a control: it would go too if the delayed destroy took the whole
        // object.
        var runner = o.AddComponent<Runner>();
        world.Destroy(probe, 0.1f);
        world.StepSeconds(0.2f);
        Assert.True(probe.IsDestroyed);
        Assert.Null(o.GetComponent<Probe>());
        Assert.Same(runner, o.GetComponent<Runner>());
    }

    [Fact]
    public void A_destroy_asked_for_in_on_destroy_happens_the_next_frame()
    {
        var world = TestWorld.Create();
        var a = world.CreateObject("a");
        var b = world.CreateObject("b");
        a.AddComponent<DestroysOnDestroy>(d => d.Other = b);
        // The first step destroys a, whose OnDestroy asks for b; b must outlive that step and go
        // in the second. A chain of destroys thus spreads over frames instead of running on inside
        // one.
        world.Destroy(a);
        world.Step(1f / 60f);
        Assert.True(a.IsDestroyed);
        Assert.False(b.IsDestroyed);
        world.Step(1f / 60f);
        Assert.True(b.IsDestroyed);
    }

    private sealed class DestroysOnDestroy : Duskblade.Engine.Objects.Component
    {
        /// <summary>
        /// Has to be set before the owner is destroyed, because OnDestroy passes it on without a
        /// null check; the test sets it in the AddComponent callback.
        /// </summary>
        public Duskblade.Engine.Objects.SceneObject? Other;
        protected internal override void OnDestroy() => World.Destroy(Other!);
    }
}

public class SceneEventTests
{
    [Fact]
    public void Scene_wired_listeners_run_first_then_code_listeners_in_the_order_added()
    {
        var e = new SceneEvent();
        var calls = new List<string>();
        // The two kinds are added alternately, so a single list in order of adding would give
        // code1, scene1, code2, scene2 and fail.
        e.AddListener(() => calls.Add("code1"));
        e.AddSceneListener(() => calls.Add("scene1"));
        e.AddListener(() => calls.Add("code2"));
        e.AddSceneListener(() => calls.Add("scene2"));
        e.Invoke();
        Assert.Equal(["scene1", "scene2", "code1", "code2"], calls);
    }

    [Fact]
    public void Listeners_added_or_removed_while_raising_take_effect_from_the_next_raise()
    {
        var e = new SceneEvent<int>();
        var calls = new List<string>();
        Action<int> late = n => calls.Add("late" + n);
        Action<int> second = n => calls.Add("second" + n);
        e.AddListener(n =>
        {
            calls.Add("first" + n);
            if (n == 1)
            {
                // Both changes happen before the second listener's turn, yet raise 1 still calls
                // second and leaves out late. Raise 2 shows the changed list.
                e.AddListener(late);
                e.RemoveListener(second);
            }
        });
        e.AddListener(second);
        e.Invoke(1);
        Assert.Equal(["first1", "second1"], calls);
        calls.Clear();
        e.Invoke(2);
        Assert.Equal(["first2", "late2"], calls);
    }

    [Fact]
    public void Listeners_coming_and_going_between_raises_keep_their_order_and_a_clear_while_raising_ends_the_raise_cleanly()
    {
        var e = new SceneEvent<int>();
        var calls = new List<int>();
        var each = new Action<int>[6];
        for (int k = 0; k < each.Length; k++)
        {
            // A for loop has one variable shared by its lambdas; without this copy each listener
            // would record 6, the value after the loop.
            int id = k;
            each[k] = _ => calls.Add(id);
            e.AddListener(each[k]);
        }
        // Removing 2 and 5 leaves 0, 1, 3, 4. Adding 2 again puts it at the end, not back in its
        // old place.
        e.RemoveListener(each[2]);
        e.RemoveListener(each[5]);
        e.AddListener(each[2]);
        e.Invoke(0);
        Assert.Equal([0, 1, 3, 4, 2], calls);

        calls.Clear();
        e.AddListener(_ => e.RemoveAllListeners());
        // Registered a second time, after the listener that clears, so the trailing 0 proves that
        // the raise carries on past the clear.
        e.AddListener(each[0]);
        e.Invoke(0);
        Assert.Equal([0, 1, 3, 4, 2, 0], calls); // the raise that cleared still calls those it started with
        calls.Clear();
        e.Invoke(0);
        Assert.Empty(calls);
        // The event must stay usable after being cleared, with no trace of the old listeners.
        e.AddListener(each[1]);
        e.Invoke(0);
        Assert.Equal([1], calls);
    }

    [Fact]
    public void Removing_takes_one_registration_and_remove_all_keeps_the_scene_wiring()
    {
        var e = new SceneEvent();
        int count = 0, scene = 0;
        // Kept in a variable because removal matches the delegate: the same one is added twice,
        // and one removal leaves one call.
        Action twice = () => count++;
        e.AddSceneListener(() => scene++);
        e.AddListener(twice);
        e.AddListener(twice);
        e.RemoveListener(twice);
        e.Invoke();
        Assert.Equal(1, count);
        e.RemoveListener(() => { }); // not registered: nothing happens
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(1, count);
        Assert.Equal(2, scene);
        // The scene listener survives RemoveAllListeners, which is why scene reached 2, and
        // ListenerCount includes it.
        Assert.Equal(1, e.ListenerCount);
    }
}
