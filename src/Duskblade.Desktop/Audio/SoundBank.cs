using Raylib_cs;
using Duskblade.Engine.Audio;
using Duskblade.Engine.Logging;

namespace Duskblade.Desktop.Audio;

/// <summary>
/// The game's sounds through raylib when the machine has an audio device; silent otherwise.
/// The short effects are synthesised at start, so the game needs no sound files to make noise.
/// </summary>
public sealed unsafe class SoundBank : IDisposable
{
    private const int Rate = 22050;
    private readonly Dictionary<string, Sound> sounds = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<int, (Sound Sound, bool Loop)> bySource = new();
    private readonly List<AudioPlayRequest> requests = new();
    private readonly HashSet<string> missing = new(StringComparer.Ordinal);
    private readonly List<int> finished = new();

    public SoundBank()
    {
        Raylib.InitAudioDevice();
        Available = Raylib.IsAudioDeviceReady();
        if (!Available)
        {
            Log.Info("No audio device: the game runs silent");
            return;
        }
        Add("swish", Synth(0.18f, (t, p) => Noise() * Env(p, 0.05f) * (0.3f + 0.7f * p) * 0.5f));
        Add("hit", Synth(0.14f, (t, p) => (Noise() * 0.6f + MathF.Sin(t * MathF.Tau * (140f - 80f * p)) * 0.6f) * Env(p, 0.01f) * 0.7f));
        Add("click", Synth(0.04f, (t, p) => MathF.Sin(t * MathF.Tau * 1800f) * (1f - p) * 0.5f));
        Add("coin", Synth(0.28f, (t, p) => Square(t * (p < 0.3f ? 988f : 1319f)) * Env(p, 0.02f) * 0.25f));
        Add("levelup", Synth(0.6f, (t, p) => MathF.Sin(t * MathF.Tau * (440f + 440f * p)) * Env(p, 0.05f) * 0.4f));
    }

    public bool Available { get; }

    public IEnumerable<string> Names => sounds.Keys;

    /// <summary>Plays a named sound at a volume 0..1; an unknown name or no device plays nothing.</summary>
    public bool Play(string name, float volume = 1f, float pitch = 1f)
    {
        if (!Available || !sounds.TryGetValue(name, out var s)) return false;
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(s, pitch > 0 ? pitch : 1f);
        Raylib.PlaySound(s);
        return true;
    }

    /// <summary>
    /// Plays what the world's sound model asked for this frame and keeps looping sources going.
    /// A clip we have no sound for is named once in the log and otherwise stays silent.
    /// </summary>
    public void Update(AudioSystem? audio)
    {
        if (audio == null) return;
        requests.Clear();
        audio.DrainRequests(requests);
        if (!Available) return;
        foreach (var r in requests)
        {
            switch (r.Kind)
            {
                case AudioRequestKind.Stop:
                    if (bySource.Remove(r.SourceId, out var playing)) Raylib.StopSound(playing.Sound);
                    break;
                case AudioRequestKind.Play or AudioRequestKind.PlayOneShot:
                {
                    string name = r.Clip?.Name ?? "";
                    if (!sounds.TryGetValue(name, out var sound))
                    {
                        if (missing.Add(name)) Log.Info($"No sound for the clip '{name}'; it plays silent");
                        break;
                    }
                    if (r.Kind == AudioRequestKind.Play)
                    {
                        if (bySource.Remove(r.SourceId, out var old)) Raylib.StopSound(old.Sound);
                        bySource[r.SourceId] = (sound, r.Loop);
                    }
                    Raylib.SetSoundVolume(sound, Math.Clamp(r.Volume, 0f, 1f));
                    Raylib.SetSoundPitch(sound, r.Pitch > 0 ? r.Pitch : 1f);
                    Raylib.PlaySound(sound);
                    break;
                }
            }
        }
        finished.Clear();
        foreach (var (id, entry) in bySource)
        {
            if (Raylib.IsSoundPlaying(entry.Sound)) continue;
            if (entry.Loop) Raylib.PlaySound(entry.Sound);
            else finished.Add(id);
        }
        foreach (var id in finished) bySource.Remove(id);
    }

    private void Add(string name, short[] samples)
    {
        var data = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        for (int i = 0; i < samples.Length; i++) data[i] = samples[i];
        var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = Rate, SampleSize = 16, Channels = 1, Data = data };
        sounds[name] = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
    }

    private static readonly Random NoiseSource = new(7);
    private static float Noise() => (float)NoiseSource.NextDouble() * 2f - 1f;
    private static float Square(float phase) => phase % 1f < 0.5f ? 1f : -1f;
    /// <summary>A quick rise over <paramref name="attack"/> of the sound, then a fall to silence.</summary>
    private static float Env(float p, float attack) => p < attack ? p / attack : MathF.Pow(1f - (p - attack) / (1f - attack), 2f);

    private static short[] Synth(float seconds, Func<float, float, float> wave)
    {
        int n = (int)(seconds * Rate);
        var s = new short[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            s[i] = (short)(Math.Clamp(wave(t, i / (float)n), -1f, 1f) * short.MaxValue);
        }
        return s;
    }

    public void Dispose()
    {
        if (!Available) return;
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
