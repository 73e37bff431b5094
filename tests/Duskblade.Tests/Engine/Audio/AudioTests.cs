/*
 * Exercises the decibel mixer on its own, then audio sources in a world, seen from the side of a
 * host that collects play and stop requests. The source tests build their world through NewWorld,
 * start or stop sounds on components, step frames, and then check IsPlaying or the requests that
 * Drain returns. Draining empties the queue, and stepping frames also drops old requests, so where
 * a test places its steps and drains decides what it can see.
 */
using Duskblade.Engine;
using Duskblade.Engine.Audio;
using Duskblade.Engine.Logging;

namespace Duskblade.Tests.Engine.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Gain is 10^(dB/20), so −20 gives 0.1 and −6.0206 gives 0.5. At −80 that formula would give
    /// 0.0001, which four decimals still show, so the row demands a cut to true zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    public void Decibels_convert_to_linear_gain_and_back(float db, float linear)
    {
        Assert.Equal(linear, AudioMixer.DbToLinear(db), 4);
        // Zero has no finite logarithm, so the way back from silence lands on MinDb, and −120 does
        // not return as −120.
        if (linear > 0) Assert.Equal(db, AudioMixer.LinearToDb(linear), 3);
        else Assert.Equal(AudioMixer.MinDb, AudioMixer.LinearToDb(linear));
    }

    [Fact]
    public void Exposed_parameters_set_their_group_and_everything_under_it()
    {
        var mixer = new AudioMixer();
        Assert.True(mixer.GetFloat("musicVol", out float fresh));
        Assert.Equal(0f, fresh);

        Assert.True(mixer.SetFloat("musicVol", -20f));
        Assert.Equal(0.1f, mixer.GetLinearVolume("Music"), 5);
        Assert.Equal(1f, mixer.GetLinearVolume("Effects"), 5);

        // Gains multiply down the tree: Music becomes 0.1 × 0.5 = 0.05, while Effects, still at 0
        // dB itself, becomes 0.5.
        Assert.True(mixer.SetFloat("masterVol", -6.0206f));
        Assert.Equal(0.05f, mixer.GetLinearVolume("Music"), 4);
        Assert.Equal(0.5f, mixer.GetLinearVolume("Effects"), 4);

        // A value below the floor is accepted and stored as MinDb; it is not refused like an
        // unknown name.
        Assert.True(mixer.SetFloat("effectsVol", -500f));
        Assert.True(mixer.GetFloat("effectsVol", out float clamped));
        Assert.Equal(AudioMixer.MinDb, clamped);
        Assert.Equal(0f, mixer.GetLinearVolume("Effects"));
    }

    [Fact]
    public void An_unknown_parameter_is_refused_with_one_warning_and_NaN_changes_nothing()
    {
        var mixer = new AudioMixer();
        using var cap = Log.Capture();
        // Three calls use the unknown name, yet one warning is expected in all, so a misspelt
        // parameter set every frame cannot flood the log.
        Assert.False(mixer.SetFloat("musicVolume", -10f));
        Assert.False(mixer.SetFloat("musicVolume", -10f));
        Assert.False(mixer.GetFloat("musicVolume", out _));
        Assert.Equal(1, cap.Lines.Count(l => l.Kind == LogKind.Warning && l.Text.Contains("'musicVolume'")));

        mixer.SetFloat("musicVol", -30f);
        Assert.False(mixer.SetFloat("musicVol", float.NaN));
        Assert.True(mixer.GetFloat("musicVol", out float kept));
        Assert.Equal(-30f, kept);
    }
}

public class AudioSourceTests
{
    /// <summary>
    /// Register takes the length in seconds: swish is short enough to run out within a few steps,
    /// while theme outlasts the steps taken here.
    /// </summary>
    private static (World World, AudioSystem Audio) NewWorld()
    {
        var world = new World { ThrowOnComponentError = true };
        var audio = world.GetOrAddSystem<AudioSystem>();
        audio.Library.Register("swish", 0.5f);
        audio.Library.Register("theme", 30f);
        return (world, audio);
    }

    private static List<AudioPlayRequest> Drain(AudioSystem audio)
    {
        var list = new List<AudioPlayRequest>();
        audio.DrainRequests(list);
        return list;
    }

    [Fact]
    public void Play_one_shot_and_stop_reach_the_host_in_order_with_the_mixed_volume()
    {
        var (world, audio) = NewWorld();
        audio.Mixer.SetFloat("musicVol", -20f);
        // PlayOnAwake keeps its default here, so the source queues its own Play as it is added.
        // The callback runs before that, which is why the request already carries the clip, loop,
        // volume and group.
        var music = world.CreateObject("Music").AddComponent<AudioSource>(s =>
        {
            s.Clip = audio.Library.Get("theme");
            s.Loop = true;
            s.Volume = 0.5f;
            s.OutputGroup = AudioMixer.Music;
        });
        var sword = world.CreateObject("SwordSound").AddComponent<AudioSource>(s => { s.PlayOnAwake = false; s.OutputGroup = AudioMixer.Effects; s.Pitch = 1.5f; });

        // The Play request must survive this step to come out ahead of the two queued after it.
        world.StepFrames(1);
        sword.PlayOneShot(audio.Library.Get("swish"), 0.8f);
        music.Stop();

        var got = Drain(audio);
        Assert.Equal([AudioRequestKind.Play, AudioRequestKind.PlayOneShot, AudioRequestKind.Stop], got.Select(r => r.Kind));
        Assert.Equal("theme", got[0].Clip!.Name);
        Assert.Equal(0.05f, got[0].Volume, 5);   // 0.5 × −20 dB
        Assert.True(got[0].Loop);
        Assert.Equal("Music", got[0].Group);
        // 0.8 from the call × source volume 1 × Effects at 0 dB.
        Assert.Equal(0.8f, got[1].Volume, 5);
        Assert.Equal(1.5f, got[1].Pitch);
        Assert.Equal(sword.Id, got[1].SourceId);
        Assert.Equal(music.Id, got[2].SourceId);
        Assert.NotEqual(music.Id, sword.Id);
        Assert.Empty(Drain(audio));
    }

    [Fact]
    public void Requests_the_host_never_drains_are_dropped_after_the_next_frame()
    {
        var (world, audio) = NewWorld();
        var src = world.CreateObject("a").AddComponent<AudioSource>(s => s.PlayOnAwake = false);
        src.PlayOneShot(audio.Library.Get("swish"));
        world.StepFrames(1);
        Assert.Equal(1, audio.PendingRequestCount);   // still there for a host draining after this frame
        world.StepFrames(1);
        Assert.Equal(0, audio.PendingRequestCount);
        // Without the dropping, this loop would leave 100 requests behind; a host that never
        // drains must not make the queue grow.
        for (int i = 0; i < 100; i++) { src.PlayOneShot(audio.Library.Get("swish")); world.StepFrames(1); }
        Assert.True(audio.PendingRequestCount <= 2);
    }

    [Fact]
    public void IsPlaying_follows_the_clip_length_in_real_time_even_with_game_time_stopped()
    {
        var (world, audio) = NewWorld();
        var src = world.CreateObject("a").AddComponent<AudioSource>(s => { s.PlayOnAwake = false; s.Clip = audio.Library.Get("swish"); });
        // Playback has to run on unscaled time: the 0.5 s clip is still going after 20 × 0.02 =
        // 0.4 s and over after 26 × 0.02 = 0.52 s, with game time frozen throughout.
        world.Time.TimeScale = 0f;
        src.Play();
        world.StepFrames(20, 0.02f);          // 0.4 s real
        Assert.True(src.IsPlaying);
        Assert.Contains(src, audio.PlayingSources);
        world.StepFrames(6, 0.02f);           // 0.52 s
        Assert.False(src.IsPlaying);
        Assert.DoesNotContain(src, audio.PlayingSources);

        src.Pitch = 2f;                        // twice as fast: 0.25 s
        src.Play();
        // 14 × 0.02 = 0.28 s, just past the 0.5 / 2 = 0.25 s that the clip lasts at double pitch.
        world.StepFrames(14, 0.02f);
        Assert.False(src.IsPlaying);

        src.Loop = true;
        src.Play();
        world.StepSeconds(5f);
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void A_clip_the_host_never_registered_is_silent_and_registering_later_fills_it_in()
    {
        var (world, audio) = NewWorld();
        // Asking for an unknown name gives an unregistered clip, not null. Register later fills in
        // that same instance, so a source already holding it can play without being assigned
        // again.
        var early = audio.Library.Get("shout_1");
        Assert.False(early.IsRegistered);
        var src = world.CreateObject("a").AddComponent<AudioSource>(s => { s.PlayOnAwake = false; s.Clip = early; });
        src.Play();
        Assert.False(src.IsPlaying);

        var later = audio.Library.Register("shout_1", 1.2f);
        Assert.Same(early, later);
        src.Play();
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_mute_and_disabling_behave_like_a_sound_source()
    {
        var (world, audio) = NewWorld();
        // Mute brings the volume to 0 but does not hold back playback: the source counts as
        // playing and the host still gets its Play.
        var src = world.CreateObject("a").AddComponent<AudioSource>(s => { s.Clip = audio.Library.Get("theme"); s.Mute = true; });
        Assert.True(src.IsPlaying);
        var started = Assert.Single(Drain(audio));
        Assert.Equal(AudioRequestKind.Play, started.Kind);
        Assert.Equal(0f, started.Volume);
        src.Mute = false;
        Assert.Equal(1f, src.EffectiveVolume);

        // Deactivating the owner stops the sound at once, with no frame stepped. The earlier Drain
        // took the Play, so the Stop is alone in the queue.
        src.Owner.SetActive(false);
        Assert.False(src.IsPlaying);
        Assert.Equal(AudioRequestKind.Stop, Assert.Single(Drain(audio)).Kind);

        using var cap = Log.Capture();
        // An unknown group must not lose the sound: it falls back to Master and leaves a warning.
        // The capture is opened first so that the warning is caught.
        src.OutputGroup = "Voices";
        src.Owner.SetActive(true);            // plays again on enable, through Master
        var again = Assert.Single(Drain(audio));
        Assert.Equal("Master", again.Group);
        Assert.Contains(cap.Lines, l => l.Kind == LogKind.Warning && l.Text.Contains("'Voices'"));
    }
}
