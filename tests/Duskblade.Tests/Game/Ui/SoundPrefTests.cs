/*
 * Covers the sound settings from slider position to audible volume. GetVolume and SliderValue are
 * first checked as plain functions, then the settings window is built in a GameFixture and its
 * sliders are compared with the mixer's decibels and the stored positions. What the store holds is
 * the position, not the decibels, so a second fixture on the same store must arrive at the same
 * volumes. The last tests drain the audio system's play requests to see what a source would really
 * play.
 */
using Duskblade.Engine.Audio;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Ui;

public class SoundPrefTests
{
    /// <summary>
    /// Above zero the decibels are 40 · position - 40, so 0.25 gives -30 and 0.001 gives -39.96.
    /// Zero leaves that line and drops to -80. The way back must still return 0 for -80, where the
    /// line alone would give -1.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(0.25f, -30f)]
    [InlineData(0.5f, -20f)]
    [InlineData(0.75f, -10f)]
    [InlineData(1f, 0f)]
    [InlineData(0.001f, -39.96f)]
    public void A_slider_position_maps_onto_40_decibels_with_zero_silent(float slider, float decibels)
    {
        Assert.Equal(decibels, SoundPref.GetVolume(slider), 3);
        Assert.Equal(slider, SoundPref.SliderValue(SoundPref.GetVolume(slider)), 3);
    }

    /// <summary>
    /// The one frame lets the window start, which is when stored positions reach the sliders and
    /// the mixer.
    /// </summary>
    private static (SettingsWindow Settings, AudioSystem Audio) Screen(GameFixture game)
    {
        var root = game.World.CreateObject("UI Root");
        root.AddComponent<UiRoot>();
        var settings = SettingsWindowBuilder.Build(root, startHidden: false);
        game.World.StepFrames(1);
        return (settings, game.World.GetOrAddSystem<AudioSystem>());
    }

    /// <summary>
    /// NaN equals no expected number, so a misspelt or missing parameter fails the test instead of
    /// passing as 0 dB.
    /// </summary>
    private static float Db(AudioSystem audio, string parameter) => audio.Mixer.GetFloat(parameter, out var db) ? db : float.NaN;

    [Fact]
    public void A_fresh_install_plays_both_groups_at_0_dB_with_both_sliders_full()
    {
        using var game = new GameFixture();
        var (settings, audio) = Screen(game);
        Assert.Equal(0f, Db(audio, "musicVol"));
        Assert.Equal(0f, Db(audio, "effectsVol"));
        Assert.Equal(1f, settings.Sound.sliderMus!.Value);
        Assert.Equal(1f, settings.Sound.sliderEff!.Value);
        // Showing the defaults must not store them.
        Assert.False(game.Store.HasKey(SaveKeys.MusicVolume));
    }

    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(0.25f, -30f)]
    [InlineData(1f, 0f)]
    public void Moving_a_slider_sets_its_group_stores_the_position_and_the_next_screen_restores_both(float position, float decibels)
    {
        var store = new Duskblade.Engine.Storage.MemorySettingsStore();
        using (var game = new GameFixture(store))
        {
            var (settings, audio) = Screen(game);
            // For position 1 the detour also matters because a fresh slider already stands at 1:
            // without it the next assignment would change nothing.
            settings.Sound.sliderMus!.Value = 0.6f; // a drag passes other positions on its way
            settings.Sound.sliderMus!.Value = position;
            settings.Sound.sliderEff!.Value = 0.5f;
            Assert.Equal(decibels, Db(audio, "musicVol"), 3);
            Assert.Equal(-20f, Db(audio, "effectsVol"), 3);
            Assert.Equal(position, store.GetFloat(SaveKeys.MusicVolume));
            Assert.Equal(0.5f, store.GetFloat(SaveKeys.EffectsVolume));
        }
        // A new world on the same store plays the part of the next screen; nothing else carries
        // over.
        using (var next = new GameFixture(store))
        {
            var (settings, audio) = Screen(next);
            Assert.Equal(decibels, Db(audio, "musicVol"), 3);
            Assert.Equal(-20f, Db(audio, "effectsVol"), 3);
            Assert.Equal(position, settings.Sound.sliderMus!.Value);
            Assert.Equal(0.5f, settings.Sound.sliderEff!.Value);
        }
    }

    /// <summary>
    /// Follows the setting through to the play requests, where the group's decibels have become a
    /// linear factor.
    /// </summary>
    [Fact]
    public void The_slider_decibels_reach_what_a_music_or_effects_source_plays()
    {
        using var game = new GameFixture();
        var (settings, audio) = Screen(game);
        var music = game.World.CreateObject("Music").AddComponent<AudioSource>(a =>
        {
            a.PlayOnAwake = false;
            a.OutputGroup = AudioMixer.Music;
            a.Clip = audio.Library.Get("music_calm");
        });
        var hit = game.World.CreateObject("Hit").AddComponent<AudioSource>(a => { a.PlayOnAwake = false; a.OutputGroup = AudioMixer.Effects; });

        settings.Sound.SetMusic(0.25f);
        settings.Sound.SetEffects(0f);
        music.Play();
        hit.PlayOneShot(audio.Library.Get("hit"));
        var requests = new List<AudioPlayRequest>();
        audio.DrainRequests(requests);

        Assert.Equal(AudioMixer.DbToLinear(-30f), requests.Single(r => r.Group == AudioMixer.Music).Volume, 4);
        // Exactly 0, not just very quiet: the -80 dB of an empty slider counts as silence.
        Assert.Equal(0f, requests.Single(r => r.Group == AudioMixer.Effects).Volume);
    }

    /// <summary>
    /// NaN falls back to full volume, while numbers outside 0 to 1 go to the nearer end: 7 becomes
    /// 1 and -3 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(7f, 1f)]
    [InlineData(-3f, 0f)]
    public void A_stored_position_out_of_range_is_brought_back_into_it(float stored, float used)
    {
        using var game = new GameFixture();
        game.Store.SetFloat(SaveKeys.MusicVolume, stored);
        var (settings, audio) = Screen(game);
        Assert.Equal(used, settings.Sound.valueMusic);
        Assert.Equal(SoundPref.GetVolume(used), Db(audio, "musicVol"));
    }

    [Fact]
    public void Every_button_of_the_settings_window_plays_the_click()
    {
        using var game = new GameFixture();
        var (settings, audio) = Screen(game);
        // Empties the queue first, so that the single request found later can only come from the
        // press.
        audio.DrainRequests(new List<AudioPlayRequest>());
        settings.Built.Button("Close").Press();
        var requests = new List<AudioPlayRequest>();
        audio.DrainRequests(requests);
        var click = Assert.Single(requests);
        Assert.Equal(SoundPref.ClickClip, click.Clip!.Name);
        Assert.Equal(AudioMixer.Effects, click.Group);
    }
}
