/*
 * Plays out the two sides of the game's audio: music that follows the fight, and sounds for
 * windows and buttons. The music case runs a small arena until a zombie gives chase, then removes
 * the enemies and watches FightMix go from 1 back to 0. The sound case opens a window, presses a
 * button and closes the window, then reads the counts kept by GameSounds. Both check that the
 * sources play through the right mixer group.
 */
using Duskblade.Engine.Audio;
using Duskblade.Engine.Ui;
using Duskblade.Game.Enemies;
using Duskblade.Game.Scenes;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Ui;

public class GameAudioTests
{
    [Fact]
    public void The_fight_music_rises_while_zombies_chase_and_falls_back_once_none_does()
    {
        using var game = new GameFixture();
        var world = game.World;
        world.Scenes.Register(ArenaScene.Name, w => ArenaScene.Build(w, new ArenaOptions { Zombies = 3, Autoplay = true }));
        world.LoadScene(ArenaScene.Name);
        var music = world.CreateObject("Music").AddComponent<MusicDirector>();
        world.StepFrames(2);
        var sources = music.Owner.GetComponentsInChildren<AudioSource>();
        Assert.Equal(2, sources.Count);
        Assert.All(sources, s => Assert.Equal(AudioMixer.Music, s.OutputGroup));
        Assert.All(sources, s => Assert.True(s.Loop));

        float seconds = 0f;
        // How long the zombies need is not fixed, so the world is stepped in quarter seconds until
        // one chases, giving up after 20 s of game time.
        while (!music.Chased && seconds < 20f) { world.StepSeconds(0.25f); seconds += 0.25f; }
        Assert.True(music.Chased, "no zombie chased the heroine in 20 s");
        // The fight music holds longer than it takes to fade in, so it is full by now whatever the zombies did since.
        world.StepSeconds(music.fadeSeconds + 0.1f);
        Assert.Equal(1f, music.FightMix);

        // Every zombie gone: the fight music holds on a moment, then fades out.
        foreach (var e in EnemyShared.Of(world).enemies.ToList()) world.Destroy(e.Owner);
        world.StepFrames(2);
        Assert.False(music.Chased);
        // Hold and fade run one after the other, so both lengths are waited out, with 0.2 s to
        // spare for the size of the steps.
        world.StepSeconds(music.holdSeconds + music.fadeSeconds + 0.2f);
        Assert.Equal(0f, music.FightMix);
        var calm = sources.Single(s => s.Owner.Name == "Calm");
        // As the fight music falls silent the calm source must be back at full volume; the two are
        // mixed against each other.
        Assert.Equal(1f, calm.Volume, 3);
    }

    [Fact]
    public void Windows_opening_and_closing_and_buttons_are_heard_through_the_effects_group()
    {
        using var game = new GameFixture();
        var world = game.World;
        var root = world.CreateObject("UI Root");
        root.AddComponent<UiRoot>();
        var window = game.Window("Window Test");
        // The sounds are in place and have run for two frames before the window opens, so the
        // opening is heard.
        var sounds = world.CreateObject("Sounds").AddComponent<GameSounds>();
        world.StepFrames(2);

        window.Window.Show(true);
        world.StepFrames(1);
        window.Built.Button("Ok").Press();
        window.Window.Hide(true);
        world.StepFrames(1);

        // A sound that was never played counts as 0 here, so a failure shows the wrong count and
        // not a missing key.
        Assert.Equal(1, sounds.Played.GetValueOrDefault(GameSounds.WindowOpen));
        Assert.Equal(1, sounds.Played.GetValueOrDefault(GameSounds.WindowClose));
        Assert.Equal(1, sounds.Played.GetValueOrDefault(GameSounds.Click));
        Assert.Equal(AudioMixer.Effects, sounds.GetComponent<AudioSource>()!.OutputGroup);
    }
}
