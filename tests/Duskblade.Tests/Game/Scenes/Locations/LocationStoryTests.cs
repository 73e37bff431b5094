/*
 * Plays built locations frame by frame at thirty steps a second and checks how their story steps
 * hold, fail or complete a level. StoryOnly loads a location, removes its zombies and hands back
 * the fixture with its scene, which the dialogue and kiss tests then step until the level's
 * completion event arrives. The ally test loads location 2 itself and leaves its fight in place.
 * Listeners on the level and the talker record what happened, so the tests judge the order and
 * number of events as well as the final state.
 */
using Duskblade.Engine;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Logging;
using Duskblade.Game.Levels;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes.Locations;

namespace Duskblade.Tests.Game.Scenes.Locations;

/// <summary>The story parts of the locations as built from their files: talks, allies, the kiss.</summary>
public class LocationStoryTests
{
    private const float Dt = 1f / 30f;

    /// <summary>
    /// Location <paramref name="level"/> with its fight already won: its zombies are gone and the
    /// kill goal is zero, so the steps begin at the first wave tick and only the story is left.
    /// </summary>
    private static (GameFixture Game, LocationScene Scene) StoryOnly(int level, bool autoplay = true)
    {
        // The caller owns this fixture and disposes it through its own using. With autoplay left
        // at true the tests press nothing themselves: stepping the world has to carry the story to
        // its end.
        var game = new GameFixture();
        LocationBuilder.RegisterAll(game.World);
        game.Services.Autoplay = autoplay;
        Assert.True(game.World.LoadScene(level.ToString()));
        var scene = LocationScene.Of(game.World)!;
        foreach (var z in scene.Zombies) game.World.DestroyImmediate(z);
        var attack = Assert.IsType<AttackLevelController>(scene.Level);
        attack.instaZombies = [];
        attack.maxZombie = 0;
        return (game, scene);
    }

    [Fact]
    public void A_dialogue_step_holds_the_level_until_the_talk_has_ended_and_the_level_finishes_after_it()
    {
        var (game, scene) = StoryOnly(1);
        using var _ = game;
        var world = game.World;
        var mira = scene.Talkers["mira"];
        // Relies on the second step of location 1 being the dialogue; reordering that location's
        // steps breaks this lookup.
        var dialogStep = scene.Steps[1].GetComponent<LevelDialog>()!;
        Assert.False(mira.Owner.ActiveInHierarchy); // she comes with her step
        var order = new List<string>();
        mira.OnTalkCompleted.AddListener(() => order.Add("talk"));
        scene.Level.OnLevelComplited.AddListener(() => order.Add("complete"));

        int framesWaiting = 0;
        bool frozeDuringTalk = false;
        // The limit counts frames, 7200 of them or 240 seconds at Dt, and not game time, because
        // the time scale drops to zero during the talk. Running out leaves "complete" out of the
        // list and fails the order check below.
        for (int frame = 0; frame < 30 * 240 && !order.Contains("complete"); frame++)
        {
            world.Step(Dt);
            // While the dialogue is the current step and its talk is unfinished, neither event may
            // have been recorded, which is what proves that the step holds the level.
            if (scene.Level.current == dialogStep && mira.TalksCompleted == 0)
            {
                framesWaiting++;
                Assert.True(mira.Owner.ActiveInHierarchy);
                Assert.Empty(order);
            }
            if (scene.DialogWindow.Controller.IsOpen && world.Time.TimeScale == 0f) frozeDuringTalk = true;
        }

        Assert.Equal(["talk", "complete"], order);
        // More than 30 frames means the step held for over a second, so a step that is passed at
        // once cannot satisfy the checks inside the loop by never reaching them.
        Assert.True(framesWaiting > 30, "the dialogue step never waited");
        Assert.True(frozeDuringTalk);
        Assert.True(dialogStep.IsDestroyed);
        Assert.Equal(1f, world.Time.TimeScale);
    }

    [Fact]
    public void Killing_a_protected_ally_fails_the_attack_level_two_seconds_later_and_not_before()
    {
        using var game = new GameFixture();
        LocationBuilder.RegisterAll(game.World);
        var world = game.World;
        Assert.True(world.LoadScene("2"));
        world.StepFrames(2, Dt);
        var scene = LocationScene.Of(world)!;
        var ally = Assert.Single(scene.Allies);
        int failed = 0;
        scene.Level.OnLevelFailed.AddListener(() => failed++);

        ally.ApplayDamage(1);
        Assert.Equal(Layers.Died, ally.Owner.Layer);
        // The two waits straddle the limit: 1.9 seconds is still short of two, and 0.2 more makes
        // 2.1. The last three seconds show that the failure is raised once and not repeated.
        world.StepSeconds(1.9f, Dt);
        Assert.Equal(0, failed);
        world.StepSeconds(0.2f, Dt);
        Assert.Equal(1, failed);
        world.StepSeconds(3f, Dt);
        Assert.Equal(1, failed);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(36)]
    public void A_kiss_location_plays_its_kiss_scene_and_completes(int level)
    {
        var (game, scene) = StoryOnly(level);
        using var _ = game;
        // Capture starts after the location is loaded, so the error check at the end covers the
        // play and not the building of the scene.
        using var log = Log.Capture();
        var world = game.World;
        // The index found in the data is used on the built steps, so both lists must keep the same
        // order.
        int kissIndex = scene.Data.Steps.FindIndex(s => s.Kind == StepKinds.Kiss);
        var kiss = scene.Steps[kissIndex].GetComponent<LevelKiss>()!;
        Assert.NotNull(kiss.senpai);
        // Taken before the loop because the kiss component is destroyed by the time the hearts are
        // checked.
        var hearts = kiss.heartParticle!;
        int completed = 0;
        scene.Level.OnLevelComplited.AddListener(() => completed++);
        bool kissed = false;
        for (int frame = 0; frame < 30 * 300 && completed == 0; frame++)
        {
            world.Step(Dt);
            // IsKissing is true for part of the run, so it is sampled after each frame and
            // latched.
            kissed |= kiss.IsKissing;
        }

        Assert.Equal(1, completed);
        Assert.True(kissed);
        Assert.Equal(1, hearts.PlayCount);
        Assert.False(hearts.IsPlaying);
        Assert.True(kiss.IsDestroyed);
        Assert.DoesNotContain(log.Lines, l => l.Kind == LogKind.Error);
    }
}
