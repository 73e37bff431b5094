using Duskblade.Engine.Logging;
using Duskblade.Game.Locations;
using Duskblade.Game.Ui;
using static Duskblade.Tests.Game.Locations.SceneFlowKit;

namespace Duskblade.Tests.Game.Locations;

public class LoadSceneTests
{
    /// <summary>One frame of the bar, behind the load, near it, at 0.9 and caught up.</summary>
    [Theory]
    [InlineData(0f, 0.5f, 0.1f)]     // far behind: +0.1
    [InlineData(0.35f, 0.5f, 0.45f)]
    [InlineData(0.41f, 0.5f, 0.42f)] // within 0.1: +0.01
    [InlineData(0.85f, 0.9f, 0.86f)]
    [InlineData(0.9f, 0.9f, 0.92f)]  // caught up: +0.02
    [InlineData(0.6f, 0.3f, 0.62f)]  // ahead of the load: +0.02 all the same
    [InlineData(0.95f, 1f, 1.05f)]   // from 0.9 on, behind a finished load: +0.1
    public void The_bar_moves_by_its_step(float bar, float progress, float expected) =>
        Assert.Equal(expected, LoadScene.NextBarValue(bar, progress), 4);

    [Fact]
    public void Behind_a_load_at_half_the_bar_jumps_by_a_tenth_until_within_a_tenth_then_by_a_hundredth()
    {
        var steps = new List<float>();
        float v = 0f;
        for (int i = 0; i < 14; i++)
        {
            float next = LoadScene.NextBarValue(v, 0.5f);
            steps.Add(MathF.Round(next - v, 3));
            v = next;
        }
        Assert.Equal([0.1f, 0.1f, 0.1f, 0.1f, 0.01f, 0.01f, 0.01f, 0.01f, 0.01f, 0.01f, 0.01f, 0.01f, 0.01f, 0.01f], steps);
        Assert.Equal(0.5f, v, 3);
    }

    /// <summary>
    /// The load is held at 0.9 from its first frame. Game time stood still when the load began
    /// (a paused location end); the new scene takes over only once the bar is full, and then
    /// game time runs again.
    /// </summary>
    [Fact]
    public void Held_at_nine_tenths_the_bar_climbs_by_tenths_then_hundredths_then_two_hundredths_and_only_a_full_bar_activates()
    {
        using var game = new GameFixture();
        var world = game.World;
        world.SceneLoadFrames = 1;
        LoadScene? loader = null;
        RegisterYards(world, l => loader ??= l);
        world.LoadScene("Yard");
        var first = loader!;
        first.sceneName = UIManager.MainMenuScene;
        world.Time.TimeScale = 0f;
        string? loaded = null;
        world.SceneLoaded += n => loaded ??= n;

        first.Load();
        Assert.True(first.LoadingWindow!.IsOpen);
        var values = new List<float>();
        float barBeforeActivation = -1f;
        for (int i = 0; i < 200 && loaded == null; i++)
        {
            float before = first.progressBar!.Value;
            world.Step(Dt);
            if (first.progressBar.Value != before) values.Add(first.progressBar.Value);
            if (loaded != null) barBeforeActivation = before;
        }

        Assert.Equal(UIManager.MainMenuScene, loaded);
        // The frame that filled the bar let the scene take over; every frame before it held back.
        Assert.True(barBeforeActivation is > 0.9f and < 1f, $"the bar stood at {barBeforeActivation} before the take-over");
        Assert.Equal(1f, world.Time.TimeScale);
        var steps = values.Zip(values.Skip(1), (a, b) => MathF.Round(b - a, 3)).Prepend(MathF.Round(values[0], 3)).ToList();
        int tenths = steps.TakeWhile(s => s == 0.1f).Count();
        int hundredths = steps.Skip(tenths).TakeWhile(s => s == 0.01f).Count();
        var rest = steps.Skip(tenths + hundredths).ToList();
        Assert.Equal(8, tenths);                    // 0.1 … about 0.8
        Assert.InRange(hundredths, 9, 11);         // … 0.9
        Assert.All(rest.SkipLast(1), s => Assert.Equal(0.02f, s)); // … 1, the last one clamped
        Assert.InRange(rest.Count, 4, 6);
        Assert.Equal(1f, values[^1]);
    }

    [Fact]
    public void An_unknown_scene_leaves_the_player_where_she_is_with_the_window_closed_and_the_loader_ready_again()
    {
        using var game = new GameFixture();
        var world = game.World;
        LoadScene? loader = null;
        RegisterYards(world, l => loader ??= l);
        world.LoadScene("Yard");
        var yard = loader!;
        using var log = Log.Capture();
        yard.sceneName = "Nowhere";
        yard.Load();
        world.StepFrames(30, Dt);

        Assert.Contains(log.Texts, t => t.Contains("Scene 'Nowhere' couldn't be loaded", StringComparison.Ordinal));
        Assert.Equal("Yard", world.ActiveSceneName);
        Assert.False(yard.IsLoading);
        Assert.False(yard.LoadingWindow!.IsOpen);
    }

    /// <summary>
    /// Going to the main menu signs in (here the sign-in at start had failed) and writes nothing;
    /// going anywhere else writes the cloud copy, 0.2 s of real time after the request and before
    /// the new scene exists. A second press while loading asks nothing more.
    /// </summary>
    [Theory]
    [InlineData("MainMenu", 1, 0)]
    [InlineData("Yard", 0, 1)]
    public void The_menu_signs_in_and_writes_nothing_every_other_scene_writes_the_cloud_copy_first(string target, int signIns, int writes)
    {
        using var game = new GameFixture();
        var world = game.World;
        var cloud = new CountingCloud { SignInSucceeds = false };
        var progress = new SnapshotCounter();
        AddPlayServices(world, cloud, progress);
        LoadScene? loader = null;
        RegisterYards(world, l => loader ??= l);
        world.LoadScene("Yard");
        world.StepFrames(2, Dt);
        Assert.Equal(["sign in"], cloud.Calls); // the sign-in at start, refused
        cloud.SignInSucceeds = true;
        if (target != UIManager.MainMenuScene)
        {
            // Signed in by an earlier visit of the menu, so the write can go ahead.
            world.FindWithTag("IAPManager")!.GetComponent<Duskblade.Game.Services.PlayServices>()!.TryAuthenticate();
            cloud.Calls.Clear();
        }
        else cloud.Calls.Clear();

        var yard = loader!;
        yard.sceneName = target;
        int writesWhenLoaded = -1;
        world.SceneLoaded += _ => writesWhenLoaded = progress.Snapshots;
        yard.Load();
        yard.Load();
        world.StepSeconds(0.15f, Dt);
        Assert.Empty(cloud.Calls); // nothing before 0.2 s
        for (int i = 0; i < 200 && writesWhenLoaded < 0; i++) world.Step(Dt);

        Assert.Equal(target, world.ActiveSceneName);
        Assert.Equal(signIns, cloud.Calls.Count(c => c == "sign in"));
        Assert.Equal(writes, progress.Snapshots);
        Assert.Equal(writes, writesWhenLoaded);
        Assert.Equal(writes, cloud.Calls.Count(c => c == "open"));
    }

    [Fact]
    public void Without_a_cloud_save_the_loader_loads_all_the_same()
    {
        using var game = new GameFixture();
        var world = game.World;
        LoadScene? loader = null;
        RegisterYards(world, l => loader ??= l);
        world.LoadScene("Yard");
        string? loaded = null;
        world.SceneLoaded += n => loaded ??= n;
        Assert.True(Duskblade.Game.Scenes.SceneChange.Load(world, UIManager.MainMenuScene));
        for (int i = 0; i < 200 && loaded == null; i++) world.Step(Dt);
        Assert.Equal(UIManager.MainMenuScene, loaded);
    }
}
