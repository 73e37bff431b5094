using Raylib_cs;
using Duskblade.Engine.Audio;
using Duskblade.Engine.Logging;

namespace Duskblade.Desktop.Audio;

/// <summary>
/// The game's sounds through raylib when the machine has an audio device; silent otherwise (one
/// log line says so). Every clip is synthesised at start (<see cref="SoundSynth"/>), so the game
/// needs no sound files to make noise. The volume of a request already holds the mixer groups'
/// decibels; sounds that keep playing (music, loops) follow the sliders every frame.
/// </summary>
public sealed unsafe class SoundBank : IDisposable
{
    /// <summary>Copies of each effect, so the same effect can overlap itself (a crowd of zombies groaning).</summary>
    private const int Voices = 4;

    private readonly Dictionary<string, Sound> sounds = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, (Sound[] Aliases, int Next)> voices = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, float> lengths = new(StringComparer.Ordinal);
    private readonly Dictionary<int, (Sound Sound, bool Loop)> bySource = new();
    private readonly List<AudioPlayRequest> requests = new();
    private readonly HashSet<string> missing = new(StringComparer.Ordinal);
    private readonly List<int> finished = new();
    private AudioLibrary? registeredIn;

    public SoundBank()
    {
        Available = QuietAudioProbe.InitAudioDevice();
        if (!Available)
        {
            Log.Info("No audio device: the game runs silent");
            return;
        }
        foreach (var name in SoundSynth.Names)
        {
            var samples = SoundSynth.Make(name)!;
            Add(name, SoundSynth.ToPcm16(samples));
            lengths[name] = samples.Length / (float)SoundSynth.Rate;
        }
    }

    public bool Available { get; }

    public IEnumerable<string> Names => sounds.Keys;

    /// <summary>Plays a named sound at a volume 0..1; an unknown name or no device plays nothing.</summary>
    public bool Play(string name, float volume = 1f, float pitch = 1f)
    {
        if (!Available || !sounds.ContainsKey(name)) return false;
        var s = Voice(name);
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(s, pitch > 0 ? pitch : 1f);
        Raylib.PlaySound(s);
        return true;
    }

    /// <summary>
    /// Plays what the world's sound model asked for this frame, keeps looping sources going and
    /// their volumes in step with the mixer. A clip we have no sound for is named once in the log
    /// and otherwise stays silent.
    /// </summary>
    public void Update(AudioSystem? audio)
    {
        if (audio == null) return;
        if (registeredIn != audio.Library)
        {
            // The engine learns how long each clip plays, so a source knows when it has finished.
            registeredIn = audio.Library;
            foreach (var (name, seconds) in lengths) audio.Library.Register(name, seconds);
        }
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
                    else
                    {
                        sound = Voice(name);
                    }
                    Raylib.SetSoundVolume(sound, Math.Clamp(r.Volume, 0f, 1f));
                    Raylib.SetSoundPitch(sound, r.Pitch > 0 ? r.Pitch : 1f);
                    Raylib.PlaySound(sound);
                    break;
                }
            }
        }
        var sources = audio.PlayingSources;
        for (int i = 0; i < sources.Count; i++)
            if (bySource.TryGetValue(sources[i].Id, out var entry))
                Raylib.SetSoundVolume(entry.Sound, Math.Clamp(sources[i].EffectiveVolume, 0f, 1f));
        finished.Clear();
        foreach (var (id, entry) in bySource)
        {
            if (Raylib.IsSoundPlaying(entry.Sound)) continue;
            if (entry.Loop) Raylib.PlaySound(entry.Sound);
            else finished.Add(id);
        }
        foreach (var id in finished) bySource.Remove(id);
    }

    /// <summary>The next copy of an effect for a one-shot; music plays from its own sound.</summary>
    private Sound Voice(string name)
    {
        if (!voices.TryGetValue(name, out var v)) return sounds[name];
        var s = v.Aliases[v.Next];
        voices[name] = (v.Aliases, (v.Next + 1) % v.Aliases.Length);
        return s;
    }

    private void Add(string name, short[] samples)
    {
        var data = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        for (int i = 0; i < samples.Length; i++) data[i] = samples[i];
        var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SoundSynth.Rate, SampleSize = 16, Channels = 1, Data = data };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        sounds[name] = sound;
        if (SoundSynth.IsMusic(name)) return;
        var aliases = new Sound[Voices];
        for (int i = 0; i < Voices; i++) aliases[i] = Raylib.LoadSoundAlias(sound);
        voices[name] = (aliases, 0);
    }

    public void Dispose()
    {
        if (!Available) return;
        foreach (var (aliases, _) in voices.Values)
            foreach (var a in aliases) Raylib.UnloadSoundAlias(a);
        voices.Clear();
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
