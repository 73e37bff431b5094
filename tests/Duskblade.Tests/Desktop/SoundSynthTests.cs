/*
 * Checks the samples SoundSynth makes for the game's clips. GameClips gathers the names from the
 * game's own lists, so a clip added to one of those is tested without touching this class. Each
 * clip goes through Make and ToPcm16 and is measured for peak and loudness, while the music loops
 * are also checked for length and a quiet seam. The last test feeds Finish hand-made buffers.
 */
using Duskblade.Desktop.Audio;
using Duskblade.Game.Scenes.Templates;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Desktop;

public class SoundSynthTests
{
    /// <summary>Every clip the game's scenes and templates ask the host for.</summary>
    public static TheoryData<string> GameClips()
    {
        var names = new TheoryData<string>();
        string[] asked =
        [
            HeroineTemplate.SwishClip, .. HeroineTemplate.ShoutClips, "zombie_attack_1", "zombie_attack_2", "zombie_die",
            .. GameSounds.Clips, MusicDirector.MenuClip, MusicDirector.CalmClip, MusicDirector.FightClip,
        ];
        // A name may stand in more than one list; Distinct keeps it to one test case.
        foreach (var n in asked.Distinct()) names.Add(n);
        return names;
    }

    [Theory]
    [MemberData(nameof(GameClips))]
    public void Every_clip_the_game_plays_is_made_audible_and_never_clips(string name)
    {
        Assert.Contains(name, SoundSynth.Names);
        var s = SoundSynth.Make(name)!;
        Assert.NotEmpty(s);
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        float peak = s.Max(MathF.Abs);
        // The peak is checked from both sides: a clip quieter than the target fails just as a
        // louder one does.
        Assert.InRange(peak, SoundSynth.Peak - 0.001f, SoundSynth.Peak + 0.001f);
        var pcm = SoundSynth.ToPcm16(s);
        Assert.DoesNotContain(pcm, v => v == short.MaxValue || v == short.MinValue);
        // Loud enough to hear: not a lone spike over silence.
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        Assert.True(rms > 0.05, $"{name}: rms {rms:0.000}");
    }

    [Theory]
    [InlineData("music_menu", 12f)]
    [InlineData("music_calm", 16f)]
    [InlineData("music_fight", 8f)]
    public void Music_loops_are_whole_bars_whose_seam_is_silent_so_the_repeat_does_not_click(string name, float seconds)
    {
        var s = SoundSynth.Make(name)!;
        Assert.Equal((int)(seconds * SoundSynth.Rate), s.Length);
        // Every note has ended by the last sample and none has begun at the first: no step at the seam.
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name}: seam at {s[^1]:0.000} -> {s[0]:0.000}");
        int tail = SoundSynth.Rate / 100; // the last 10 ms fade out
        Assert.True(s[^tail..].Max(MathF.Abs) < 0.2f, $"{name}: still loud in its last 10 ms");
    }

    [Fact]
    public void The_limiter_brings_any_sum_down_to_the_peak_and_keeps_silence_silent()
    {
        // The wave swings to about 25, far beyond full scale, so Finish has to scale it down.
        var loud = Enumerable.Range(0, 1000).Select(i => MathF.Sin(i * 0.1f) * 25f).ToArray();
        Assert.Equal(SoundSynth.Peak, SoundSynth.Finish(loud).Max(MathF.Abs), 3);
        Assert.All(SoundSynth.Finish(new float[100]), v => Assert.Equal(0f, v));
        // One NaN silences the whole buffer, including the valid 1 beside it.
        Assert.All(SoundSynth.Finish([float.NaN, 1f]), v => Assert.Equal(0f, v));
        // An unknown name yields null rather than an exception.
        Assert.Null(SoundSynth.Make("no_such_clip"));
    }
}
