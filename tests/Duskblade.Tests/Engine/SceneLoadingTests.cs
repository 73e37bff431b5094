/*
 * Checks how a World swaps scenes: at once, at the end of a running frame, or in the background
 * through an operation with progress and an activation switch. MenuAndLocation registers two
 * scenes whose builders create probes, and the probes write their lifecycle calls to a Journal
 * that the tests read back in order. The nested DontDestroy component marks its object to survive
 * loads and removes later copies of itself, which several tests rely on for the kept "Services"
 * object. UnloadCounter listens from the system side.
 */
using System.Collections;
using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;

namespace Duskblade.Tests.Engine;

public class SceneLoadingTests
{
    /// <summary>
    /// The "DontDestroy" pattern: the first copy keeps itself across scene loads; a second copy
    /// (made when its scene is loaded again) removes itself as it wakes.
    /// </summary>
    private sealed class DontDestroy : Component
    {
        /// <summary>
        /// A mark put on one instance, to prove later that the survivor is the original with its
        /// state and not a new copy.
        /// </summary>
        public int Visits;
        public bool Started;

        /// <summary>
        /// The search also finds this object, as it bears the same tag, so it is skipped by the
        /// Owner check. When another holder exists, the early return matters: the copy must not
        /// reach Keep after asking for its own destruction.
        /// </summary>
        protected internal override void Awake()
        {
            foreach (var other in World.FindAllWithTag("DontDestroy"))
            {
                if (other != Owner && other.GetComponent<DontDestroy>() != null)
                {
                    World.Destroy(Owner);
                    return;
                }
            }
            World.Keep(Owner);
        }

        protected internal override void Start() => Started = true;
    }

    private static World MenuAndLocation(Journal j) => MenuAndLocation(j, new List<DontDestroy>());

    private static World MenuAndLocation(Journal j, List<DontDestroy> madeServices)
    {
        var world = TestWorld.Create();
        world.Scenes.Register("MainMenu", w =>
        {
            var services = w.CreateObject("Services");
            services.Tag = "DontDestroy";
            // Records every copy that gets built, so a test can still inspect one that destroyed
            // itself and can no longer be found in the world.
            madeServices.Add(services.AddComponent<DontDestroy>());
            w.CreateObject("Menu").AddProbe(j, "menu");
        });
        world.Scenes.Register("1", w =>
        {
            w.CreateObject("Level").AddProbe(j, "level");
            w.CreateObject("Enemy", w.CreateObject("Enemies")).AddProbe(j, "enemy");
        });
        return world;
    }

    [Fact]
    public void Loading_at_once_replaces_the_running_scene_and_kept_objects_survive()
    {
        var j = new Journal();
        var world = MenuAndLocation(j);
        var loaded = new List<string>();
        world.SceneLoaded += loaded.Add;
        Assert.True(world.LoadScene("MainMenu"));
        Assert.Equal("MainMenu", world.ActiveSceneName);
        var kept = world.Find("Services")!;
        var menu = world.Find("Menu")!;
        world.StepFrames(2);

        // Called between steps, the load finishes before it returns, so the asserts that follow
        // need no further frame.
        Assert.True(world.LoadScene("1"));
        Assert.Equal("1", world.ActiveSceneName);
        Assert.True(menu.IsDestroyed);
        Assert.Contains("menu.OnDestroy", j.Entries);
        Assert.Same(kept, world.Find("Services"));
        Assert.False(kept.IsDestroyed);
        Assert.NotNull(world.Find("Enemy"));
        // Loading runs Awake and OnEnable object by object, in creation order. Start is missing
        // here because it waits for the next step.
        Assert.Equal(["level.Awake", "level.OnEnable", "enemy.Awake", "enemy.OnEnable"], j.Entries.Where(e => !e.StartsWith("menu")));
        world.Step(1f / 60f);
        // Entries 0 and 1 are Awake and OnEnable, so index 2 is the first call made by the step.
        Assert.Equal("Start", j.Of("enemy")[2]);
        Assert.Equal(["MainMenu", "1"], loaded);
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_at_its_end()
    {
        var j = new Journal();
        var world = MenuAndLocation(j);
        world.LoadScene("MainMenu");
        world.Step(1f / 60f);
        var menu = world.Find("Menu")!;
        // The request comes from within Update, on the very menu object that the load will
        // destroy.
        menu.AddProbe(j, "asker", p => p.OnUpdate = _ => world.LoadScene("1"));
        world.Step(1f / 60f);
        // Skipping to the asker's Update leaves out the LateUpdate of the earlier step. One found
        // after it shows that the old scene finished its frame before being replaced.
        Assert.Contains("menu.LateUpdate", j.Entries.Skip(j.IndexOf("asker.Update")));
        Assert.True(menu.IsDestroyed);
        Assert.Equal("1", world.ActiveSceneName);
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_an_error_line_and_the_running_scene_stays()
    {
        var j = new Journal();
        var world = MenuAndLocation(j);
        world.LoadScene("MainMenu");
        using var cap = Log.Capture();
        Assert.False(world.LoadScene("41"));
        // The background form reports the refusal by returning null, and it too writes the error
        // line, which makes two in the capture.
        Assert.Null(world.LoadSceneAsync("41"));
        Assert.Equal("MainMenu", world.ActiveSceneName);
        Assert.Equal(2, cap.Count("Scene '41' couldn't be loaded: no such scene"));
    }

    [Fact]
    public void A_background_load_climbs_to_0_9_waits_for_activation_then_reaches_1()
    {
        var j = new Journal();
        var world = MenuAndLocation(j);
        world.LoadScene("MainMenu");
        var menuProbe = world.Find("Menu")!.GetComponent<Probe>()!;
        var op = world.LoadSceneAsync("1")!;
        // Must be cleared before the first step, or the load could go on to activate the scene by
        // itself.
        op.AllowSceneActivation = false;
        Assert.Equal(0f, op.Progress);

        var progress = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            world.Step(1f / 60f);
            progress.Add(op.Progress);
        }
        // A sorted copy equal to the list means that progress never falls back.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.True(progress[0] > 0f);
        Assert.Equal(0.9f, progress[^1], 5);
        Assert.False(op.IsDone);
        Assert.Equal("MainMenu", world.ActiveSceneName);
        // Nothing was stepped before the loop, so one update per step gives exactly 30.
        Assert.Equal(30, menuProbe.Updates); // the old scene runs on while the new one waits

        int completed = 0;
        // Attached while the load is still held back, so the count must go from 0 to 1 in the
        // single step after activation is allowed.
        op.Completed += _ => completed++;
        op.AllowSceneActivation = true;
        world.Step(1f / 60f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.Equal("1", world.ActiveSceneName);
        Assert.NotNull(world.Find("Level"));
        Assert.NotNull(world.Find("Services"));
    }

    [Fact]
    public void A_sequence_on_a_kept_object_can_wait_for_a_background_load()
    {
        var j = new Journal();
        var world = MenuAndLocation(j);
        world.LoadScene("MainMenu");
        // The runner sits on the kept object. On an object of the menu scene it would be destroyed
        // by the load that its own sequence is waiting for.
        var loader = world.Find("Services")!.AddComponent<Runner>();
        IEnumerator Travel()
        {
            var op = world.LoadSceneAsync("1")!;
            // Yielding the operation suspends the sequence until the load is done, so the active
            // scene name read next is already the new one.
            yield return op;
            loader.Marks.Add("arrived in " + world.ActiveSceneName);
        }
        loader.StartSequence(Travel());
        world.StepFrames(10);
        Assert.Contains("arrived in 1", loader.Marks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_copy_of_a_kept_object_removes_itself_when_its_scene_is_loaded_again(bool fromInsideAFrame)
    {
        var j = new Journal();
        var made = new List<DontDestroy>();
        var world = MenuAndLocation(j, made);
        world.LoadScene("MainMenu");
        world.StepFrames(2);
        var original = world.FindWithTag("DontDestroy")!;
        var service = original.GetComponent<DontDestroy>()!;
        service.Visits = 7;

        world.LoadScene("1");
        world.StepFrames(2);
        // The reload is tried by both routes, put off to the end of a frame or carried out at
        // once, because the copy wakes at a different moment in each.
        if (fromInsideAFrame)
        {
            world.Find("Level")!.AddProbe(j, "back", p => p.OnUpdate = _ => world.LoadScene("MainMenu"));
            world.Step(1f / 60f);
        }
        else world.LoadScene("MainMenu");
        world.StepFrames(2);

        Assert.Equal("MainMenu", world.ActiveSceneName);
        // Scene "1" builds no service, so two loads of the menu give exactly two copies: the
        // original and the one that has to go.
        Assert.Equal(2, made.Count);
        Assert.Same(service, made[0]);
        var copy = made[1];
        Assert.True(copy.Owner.IsDestroyed);
        Assert.False(copy.Started); // gone before its first frame
        Assert.Same(original, world.FindWithTag("DontDestroy"));
        Assert.Single(world.FindAllWithTag("DontDestroy"));
        Assert.Equal(7, service.Visits);
        Assert.True(original.IsKept);
        Assert.False(original.IsDestroyed);
    }

    [Fact]
    public void Kept_objects_keep_their_children_and_systems_hear_of_the_unload()
    {
        var j = new Journal();
        var world = MenuAndLocation(j);
        // Added before the first load so that it hears every unload.
        var system = world.AddSystem(new UnloadCounter());
        world.LoadScene("MainMenu");
        var kept = world.Find("Services")!;
        var child = world.CreateObject("Child", kept);
        world.Keep(child); // keeps its root, with a warning
        var loose = world.CreateObject("Loose");
        world.LoadScene("1");
        Assert.False(child.IsDestroyed);
        Assert.True(loose.IsDestroyed);
        // Two loads give two calls: the first load reports an unload as well, although no
        // registered scene was active before it.
        Assert.Equal(2, system.Unloads);
    }

    private sealed class UnloadCounter : WorldSystem
    {
        public int Unloads;
        public override void SceneUnloaded() => Unloads++;
    }
}
