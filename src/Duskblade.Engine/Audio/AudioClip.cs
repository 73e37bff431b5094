namespace Duskblade.Engine.Audio;

/// <summary>
/// A sound by name. The engine only knows its name and length; the desktop host owns the samples
/// and plays a clip by its name. A clip nobody registered has length 0 and stays silent.
/// </summary>
public sealed class AudioClip
{
    internal AudioClip(string name) => Name = name;

    public string Name { get; }

    /// <summary>Seconds at pitch 1; 0 for a clip the host did not register.</summary>
    public float Length { get; internal set; }

    /// <summary>Whether the host registered a sound under this name.</summary>
    public bool IsRegistered { get; internal set; }

    public override string ToString() => Name;
}

/// <summary>
/// The clips of a world by name, filled by the host. <see cref="Get"/> hands out one clip object
/// per name, also for names not registered yet, and registering later fills in that same object,
/// so the order in which the host and the scene builders run does not matter.
/// </summary>
public sealed class AudioLibrary
{
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    /// <summary>Registers (or updates) a clip of the given length in seconds.</summary>
    public AudioClip Register(string name, float lengthSeconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var clip = Get(name);
        clip.Length = float.IsFinite(lengthSeconds) && lengthSeconds > 0 ? lengthSeconds : 0f;
        clip.IsRegistered = true;
        return clip;
    }

    /// <summary>The clip of that name; an unknown name gives a silent clip (length 0).</summary>
    public AudioClip Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!clips.TryGetValue(name, out var clip)) clips[name] = clip = new AudioClip(name);
        return clip;
    }

    public bool Contains(string name) => clips.TryGetValue(name, out var c) && c.IsRegistered;

    public IEnumerable<AudioClip> Registered => clips.Values.Where(c => c.IsRegistered);
}
