using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Audio;

/// <summary>
/// A sound emitter on an object. Playing sends a request to the world's <see cref="AudioSystem"/>,
/// which the host drains and plays. Sound runs in real time: a clip keeps playing (and
/// <see cref="IsPlaying"/> stays true) while game time is stopped, for its length ÷ |pitch|.
/// </summary>
public sealed class AudioSource : Component, IReusable
{
    private float volume = 1f;
    private float pitch = 1f;
    private bool playing;
    private double endsAtRealSeconds;
    private AudioSystem? system;
    [KeptForReuse] private HashSet<string>? warnedGroups;
    private (AudioClip? Clip, float Volume, float Pitch, bool Loop, bool Mute, bool OnAwake, string Group) built;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>0 … 1.</summary>
    public float Volume
    {
        get => volume;
        set { if (float.IsFinite(value)) volume = System.Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Playback rate, −3 … 3; it also changes how long a clip plays.</summary>
    public float Pitch
    {
        get => pitch;
        set { if (float.IsFinite(value)) pitch = System.Math.Clamp(value, -3f, 3f); }
    }

    public bool Loop { get; set; }

    /// <summary>A muted source goes on playing, silently (volume 0 in its requests).</summary>
    public bool Mute { get; set; }

    /// <summary>Play <see cref="Clip"/> each time the source is enabled (first time: at creation).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Mixer group the source plays through; an unknown group plays through "Master".</summary>
    public string OutputGroup { get; set; } = AudioMixer.Master;

    /// <summary>Identifies the source in the host's requests.</summary>
    public int Id { get; private set; }

    /// <summary>
    /// Whether the clip started by <see cref="Play"/> is still sounding: until <see cref="Stop"/>
    /// for a looping clip, otherwise for its length ÷ |pitch| of real time. One-shots do not count.
    /// </summary>
    public bool IsPlaying
    {
        get
        {
            if (!playing) return false;
            if (Loop && Clip is { Length: > 0 }) return true;
            if (Owner == null || World.Time.RealSeconds >= endsAtRealSeconds) playing = false;
            return playing;
        }
    }

    /// <summary>The linear gain the host should apply now: volume × mixer groups, 0 when muted.</summary>
    public float EffectiveVolume => Mute ? 0f : volume * Sound.Mixer.GetLinearVolume(GroupName());

    private AudioSystem Sound => system ??= World.GetOrAddSystem<AudioSystem>();

    protected internal override void Awake() => Id = Sound.NextSourceId();

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        if (playing) Stop();
    }

    public void RememberForReuse() => built = (Clip, volume, pitch, Loop, Mute, PlayOnAwake, OutputGroup);

    /// <summary>As built, silent, and heard by the host as a new source.</summary>
    public void ResetForReuse()
    {
        (Clip, volume, pitch, Loop, Mute, PlayOnAwake, OutputGroup) = built;
        playing = false;
        endsAtRealSeconds = 0;
        Id = Sound.NextSourceId();
    }

    /// <summary>Starts <see cref="Clip"/> from its beginning. Nothing happens without a clip.</summary>
    public void Play()
    {
        var clip = Clip;
        if (clip == null || Owner == null || IsDestroyed) return;
        playing = true;
        endsAtRealSeconds = World.Time.RealSeconds + clip.Length / System.Math.Max(MathF.Abs(pitch), 0.01f);
        Sound.Enqueue(new AudioPlayRequest(AudioRequestKind.Play, Id, clip, EffectiveVolume, pitch, Loop, GroupName(), Owner.Position), this);
    }

    /// <summary>Plays a clip once at <paramref name="volumeScale"/> × the source's volume, over what the source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || Owner == null || IsDestroyed) return;
        float scale = float.IsFinite(volumeScale) ? System.Math.Max(0f, volumeScale) : 1f;
        Sound.Enqueue(new AudioPlayRequest(AudioRequestKind.PlayOneShot, Id, clip, EffectiveVolume * scale, pitch, false, GroupName(), Owner.Position), null);
    }

    /// <summary>Stops the clip started by <see cref="Play"/>.</summary>
    public void Stop()
    {
        bool was = playing;
        playing = false;
        if (!was || Owner == null) return;
        Sound.Enqueue(new AudioPlayRequest(AudioRequestKind.Stop, Id, Clip, 0f, pitch, false, GroupName(), Owner.Position), null);
    }

    private string GroupName()
    {
        if (Sound.Mixer.FindGroup(OutputGroup) != null) return OutputGroup;
        warnedGroups ??= new HashSet<string>(StringComparer.Ordinal);
        if (warnedGroups.Add(OutputGroup ?? ""))
            Log.Warning($"AudioSource on '{Owner?.Name}': no mixer group '{OutputGroup}', playing through {AudioMixer.Master}");
        return AudioMixer.Master;
    }
}
