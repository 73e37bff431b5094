namespace Duskblade.Desktop.Audio;

/// <summary>
/// Makes every sound and music loop of the game in code, at load: no sound files ship with it.
/// Each clip is run through a soft limiter and normalised to a peak of −1 dBFS, so nothing clips
/// however loud the raw sum was. Music loops are whole bars whose notes all end inside the loop,
/// so they repeat without a click. Mono, 16-bit at <see cref="Rate"/> samples a second.
/// </summary>
public static class SoundSynth
{
    public const int Rate = 22050;

    /// <summary>The peak every clip is normalised to: −1 dBFS.</summary>
    public const float Peak = 0.891f;

    /// <summary>The names of the clips <see cref="Make"/> knows, effects then music.</summary>
    public static readonly string[] Names =
    [
        "sword_swish", "hit", "heroine_shout_1", "heroine_shout_2", "heroine_shout_3", "heroine_shout_4",
        "zombie_attack_1", "zombie_attack_2", "zombie_die", "potion", "coin", "level_up", "door", "typing",
        "window_open", "window_close", "ui_click", "music_menu", "music_calm", "music_fight",
    ];

    public static bool IsMusic(string name) => name.StartsWith("music_", StringComparison.Ordinal);

    /// <summary>The finished samples (−1 … 1) of a named clip; null for a name it does not know.</summary>
    public static float[]? Make(string name)
    {
        var raw = name switch
        {
            "sword_swish" => Swish(),
            "hit" => Hit(),
            "heroine_shout_1" => Shout(330f, 0.18f),
            "heroine_shout_2" => Shout(370f, 0.16f),
            "heroine_shout_3" => Shout(300f, 0.22f),
            "heroine_shout_4" => Shout(410f, 0.15f),
            "zombie_attack_1" => Groan(88f, 0.7f, 3),
            "zombie_attack_2" => Groan(72f, 0.8f, 5),
            "zombie_die" => Death(),
            "potion" => Potion(),
            "coin" => Coin(),
            "level_up" => LevelUp(),
            "door" => Door(),
            "typing" => Tick(0.025f, 2400f),
            "window_open" => Sweep(420f, 840f, 0.16f),
            "window_close" => Sweep(760f, 380f, 0.16f),
            "ui_click" => Tick(0.045f, 1500f),
            "music_menu" => MenuMusic(),
            "music_calm" => CalmMusic(),
            "music_fight" => FightMusic(),
            _ => null,
        };
        return raw == null ? null : Finish(raw);
    }

    /// <summary>Soft-limits the loudest parts, then scales the clip so its peak is exactly <see cref="Peak"/>.</summary>
    public static float[] Finish(float[] s)
    {
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f || !float.IsFinite(max)) return new float[s.Length];
        // Bring the raw peak to 1, squash it with tanh (peaks round off instead of clipping), renormalise.
        float k = MathF.Tanh(1.5f);
        float peak = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = MathF.Tanh(1.5f * s[i] / max) / k;
            peak = MathF.Max(peak, MathF.Abs(s[i]));
        }
        float gain = Peak / peak;
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
        return s;
    }

    public static short[] ToPcm16(float[] s)
    {
        var pcm = new short[s.Length];
        for (int i = 0; i < s.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(s[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    // ---------------------------------------------------------------- effects

    private static float[] Swish()
    {
        var noise = new Noise(11);
        float low = 0f, band = 0f;
        return Render(0.24f, (t, p) =>
        {
            // Noise through a filter whose cut-off rises and falls with the blade's speed.
            float cut = 0.05f + 0.35f * MathF.Sin(MathF.PI * p);
            low += cut * (noise.Next() - low);
            band += 0.5f * (low - band);
            return (low - band) * Env(p, 0.35f, 1.5f);
        });
    }

    private static float[] Hit()
    {
        var noise = new Noise(5);
        float low = 0f;
        return Render(0.18f, (t, p) =>
        {
            low += 0.3f * (noise.Next() - low);
            float body = MathF.Sin(MathF.Tau * (130f * t - 180f * t * t));
            return (body * 0.9f + low * 0.8f * (1f - p)) * Env(p, 0.02f, 2.5f);
        });
    }

    private static float[] Shout(float pitch, float seconds)
    {
        float phase = 0f, f1 = 0f, f2 = 0f;
        var noise = new Noise((int)pitch);
        return Render(seconds, (t, p) =>
        {
            // A buzz at the voice's pitch, falling a little, through two soft vowel filters.
            phase += pitch * (1.05f - 0.2f * p) / Rate;
            float buzz = 2f * (phase - MathF.Floor(phase)) - 1f + noise.Next() * 0.15f;
            f1 += 0.18f * (buzz - f1);
            f2 += 0.5f * (f1 - f2);
            return (f1 * 1.2f - f2 * 0.6f) * Env(p, 0.12f, 1.4f);
        });
    }

    private static float[] Groan(float pitch, float seconds, int wobbles)
    {
        float phase = 0f, low = 0f;
        var noise = new Noise(wobbles);
        return Render(seconds, (t, p) =>
        {
            float f = pitch * (1f + 0.08f * MathF.Sin(MathF.Tau * wobbles * t)) * (1.1f - 0.25f * p);
            phase += f / Rate;
            float saw = 2f * (phase - MathF.Floor(phase)) - 1f;
            low += 0.12f * (saw + noise.Next() * 0.4f - low);
            return low * Env(p, 0.2f, 1.2f);
        });
    }

    private static float[] Death()
    {
        float phase = 0f, low = 0f;
        var noise = new Noise(3);
        return Render(1.0f, (t, p) =>
        {
            phase += (120f - 70f * p) / Rate;
            float saw = 2f * (phase - MathF.Floor(phase)) - 1f;
            low += (0.15f - 0.1f * p) * (saw + noise.Next() * 0.6f - low);
            return low * Env(p, 0.05f, 1.8f);
        });
    }

    private static float[] Potion()
    {
        // Bubbles: short rising blips, then a bright sparkle as it takes effect.
        return Render(0.6f, (t, p) =>
        {
            float v = 0f;
            for (int b = 0; b < 5; b++)
            {
                float start = b * 0.07f, len = 0.06f;
                float u = (t - start) / len;
                if (u is >= 0f and < 1f) v += MathF.Sin(MathF.Tau * (500f + 900f * u + 90f * b) * t) * MathF.Sin(MathF.PI * u) * 0.6f;
            }
            if (t > 0.36f) v += MathF.Sin(MathF.Tau * 1760f * t) * 0.4f * Env((t - 0.36f) / 0.24f, 0.05f, 2f);
            return v;
        });
    }

    private static float[] Coin() =>
        Render(0.3f, (t, p) =>
        {
            float f = p < 0.28f ? 988f : 1319f;
            float sq = MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * 3f * f * t);
            return sq * Env(p, 0.02f, 1.6f);
        });

    private static float[] LevelUp()
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        return Render(0.9f, (t, p) =>
        {
            float v = 0f;
            for (int n = 0; n < notes.Length; n++)
            {
                float start = n * 0.12f;
                if (t < start) continue;
                float u = (t - start) / (0.9f - start);
                v += Bell(notes[n], t - start) * Env(u, 0.01f, 2f) * 0.5f;
            }
            return v;
        });
    }

    private static float[] Door()
    {
        var noise = new Noise(17);
        float low = 0f;
        return Render(1.0f, (t, p) =>
        {
            // A heavy slab sliding: rumble, scrape, and a thud at the end.
            low += 0.04f * (noise.Next() - low);
            float rumble = low * 3f + MathF.Sin(MathF.Tau * 55f * t) * 0.3f;
            float slide = rumble * MathF.Sin(MathF.PI * Math.Min(p / 0.85f, 1f));
            float thud = p > 0.85f ? MathF.Sin(MathF.Tau * 70f * (t - 0.85f)) * Env((p - 0.85f) / 0.15f, 0.02f, 2f) : 0f;
            return slide + thud;
        });
    }

    private static float[] Tick(float seconds, float freq) =>
        Render(seconds, (t, p) => MathF.Sin(MathF.Tau * freq * t) * (1f - p) * (1f - p));

    private static float[] Sweep(float from, float to, float seconds)
    {
        float phase = 0f;
        return Render(seconds, (t, p) =>
        {
            phase += (from + (to - from) * p) / Rate;
            return MathF.Sin(MathF.Tau * phase) * Env(p, 0.1f, 1.5f);
        });
    }

    // ---------------------------------------------------------------- music

    private static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>A soft pad chord: detuned sines with a slow swell, silent again at the end of its span.</summary>
    private static void Pad(float[] s, float start, float length, int[] notes, float level)
    {
        int a = (int)(start * Rate), n = (int)(length * Rate);
        for (int i = 0; i < n && a + i < s.Length; i++)
        {
            float t = i / (float)Rate, p = i / (float)n;
            float env = MathF.Sin(MathF.PI * p);
            float v = 0f;
            foreach (var note in notes)
            {
                float f = Note(note);
                v += MathF.Sin(MathF.Tau * f * t) + 0.5f * MathF.Sin(MathF.Tau * f * 1.003f * t + 1f);
            }
            s[a + i] += v * env * level / notes.Length;
        }
    }

    /// <summary>A plucked or struck note with a quick attack and an exponential fall.</summary>
    private static void Pluck(float[] s, float start, float length, int note, float level, bool bright = false)
    {
        int a = (int)(start * Rate), n = (int)(length * Rate);
        float f = Note(note);
        for (int i = 0; i < n && a + i < s.Length; i++)
        {
            float t = i / (float)Rate, p = i / (float)n;
            float v = bright ? Bell(f, t) : MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * 2f * f * t);
            s[a + i] += v * Env(p, 0.01f, 3f) * level;
        }
    }

    private static float Bell(float f, float t) =>
        MathF.Sin(MathF.Tau * f * t) + 0.4f * MathF.Sin(MathF.Tau * 2.76f * f * t) * MathF.Exp(-t * 6f);

    /// <summary>The menu: D minor, slow pads under a bell melody, 12 s.</summary>
    private static float[] MenuMusic()
    {
        var s = new float[12 * Rate];
        int[][] chords = [[-7, -4, 0], [-11, -7, -4], [-16, -12, -9], [-14, -9, -5]]; // Dm, Bb, F, C (around A3)
        int[] melody = [5, 8, 12, 10, 8, 5, 3, 5, 0, 3, 5, 7];
        for (int c = 0; c < 4; c++) Pad(s, c * 3f, 3f, chords[c], 0.5f);
        for (int m = 0; m < melody.Length; m++) Pluck(s, m * 1f, 0.95f, melody[m], 0.22f, bright: true);
        return s;
    }

    /// <summary>A location at rest: A minor, pads and a slow arpeggio, 16 s.</summary>
    private static float[] CalmMusic()
    {
        var s = new float[16 * Rate];
        int[][] chords = [[0, 3, 7], [-4, 0, 3], [-9, -5, -2], [-2, 2, 5]]; // Am, F, C, G
        for (int c = 0; c < 4; c++)
        {
            Pad(s, c * 4f, 4f, chords[c].Select(n => n - 12).ToArray(), 0.45f);
            for (int k = 0; k < 8; k++) Pluck(s, c * 4f + k * 0.5f, 0.48f, chords[c][k % 3] + (k >= 3 && k < 6 ? 12 : 0), 0.16f);
        }
        return s;
    }

    /// <summary>A fight: 120 beats a minute in A minor, kick, snare, a driving bass and stabs, 8 s.</summary>
    private static float[] FightMusic()
    {
        var s = new float[8 * Rate];
        var noise = new Noise(23);
        const float beat = 0.5f;
        int[] bass = [-36, -36, -24, -36, -40, -40, -28, -40, -43, -43, -31, -43, -38, -38, -26, -38];
        for (int b = 0; b < 16; b++)
        {
            float at = b * beat;
            // Kick on every beat.
            int a = (int)(at * Rate), n = (int)(0.25f * Rate);
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate, p = i / (float)n;
                s[a + i] += MathF.Sin(MathF.Tau * (110f * t - 120f * t * t)) * Env(p, 0.01f, 3f) * 0.9f;
            }
            // Snare on two and four.
            if (b % 2 == 1)
            {
                int sn = (int)(0.18f * Rate);
                float low = 0f;
                for (int i = 0; i < sn; i++)
                {
                    float p = i / (float)sn;
                    low += 0.6f * (noise.Next() - low);
                    s[a + i] += low * Env(p, 0.01f, 2.5f) * 0.45f;
                }
            }
            // Bass in eighths.
            for (int e = 0; e < 2; e++) Saw(s, at + e * beat / 2f, beat / 2f - 0.02f, bass[b], 0.32f);
            // A stab of the chord at the start of each bar.
            if (b % 4 == 0) Pad(s, at, 0.45f, [bass[b] + 24, bass[b] + 27, bass[b] + 31], 0.5f);
        }
        return s;
    }

    private static void Saw(float[] s, float start, float length, int note, float level)
    {
        int a = (int)(start * Rate), n = (int)(length * Rate);
        float f = Note(note), phase = 0f, low = 0f;
        for (int i = 0; i < n && a + i < s.Length; i++)
        {
            float p = i / (float)n;
            phase += f / Rate;
            float saw = 2f * (phase - MathF.Floor(phase)) - 1f;
            low += 0.2f * (saw - low);
            s[a + i] += low * Env(p, 0.03f, 1.5f) * level;
        }
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>Rises over the first <paramref name="attack"/> of the clip, then falls to silence with the given curve.</summary>
    private static float Env(float p, float attack, float curve)
    {
        if (p <= 0f || p >= 1f) return 0f;
        if (p < attack) return p / attack;
        return MathF.Pow(1f - (p - attack) / (1f - attack), curve);
    }

    private static float[] Render(float seconds, Func<float, float, float> wave)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = wave(i / (float)Rate, i / (float)n);
        return s;
    }

    /// <summary>Repeatable white noise (−1 … 1), so every run sounds the same.</summary>
    private sealed class Noise(int seed)
    {
        private uint state = (uint)seed * 2654435761u + 1u;
        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
