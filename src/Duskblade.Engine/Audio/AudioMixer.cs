using Duskblade.Engine.Logging;

namespace Duskblade.Engine.Audio;

/// <summary>A group of the mixer: its volume in decibels, and the group it feeds into.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(string name, AudioMixerGroup? parent, string? parameterName)
    {
        Name = name;
        Parent = parent;
        ParameterName = parameterName;
    }

    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>The exposed parameter that sets this group's volume, or null.</summary>
    public string? ParameterName { get; }

    public float VolumeDb { get; internal set; }

    /// <summary>The linear gain of this group and every group above it.</summary>
    public float EffectiveLinearVolume
    {
        get
        {
            float v = 1f;
            for (var g = this; g != null; g = g.Parent) v *= AudioMixer.DbToLinear(g.VolumeDb);
            return v;
        }
    }
}

/// <summary>
/// The sound mixer: named groups in a tree under "Master", each with a volume in decibels set
/// through a named exposed parameter. By default: "Master" ("masterVol"), and under it "Music"
/// ("musicVol") and "Effects" ("effectsVol"), all at 0 dB.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Volumes at or below this are silence.</summary>
    public const float MinDb = -80f;
    public const float MaxDb = 20f;

    public const string Master = "Master";
    public const string Music = "Music";
    public const string Effects = "Effects";

    private readonly Dictionary<string, AudioMixerGroup> groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerGroup> parameters = new(StringComparer.Ordinal);
    private HashSet<string>? warned;

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        AddGroup(Master, null, "masterVol");
        AddGroup(Music, Master, "musicVol");
        AddGroup(Effects, Master, "effectsVol");
    }

    public string Name { get; }
    public AudioMixerGroup MasterGroup => groups[Master];
    public IEnumerable<AudioMixerGroup> Groups => groups.Values;

    /// <summary>Adds a group under <paramref name="parent"/> (Master when null), optionally exposing its volume.</summary>
    public AudioMixerGroup AddGroup(string name, string? parent, string? parameterName)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (groups.ContainsKey(name)) throw new ArgumentException($"mixer group '{name}' exists already", nameof(name));
        if (parameterName != null && parameters.ContainsKey(parameterName))
            throw new ArgumentException($"mixer parameter '{parameterName}' exists already", nameof(parameterName));
        AudioMixerGroup? parentGroup = null;
        if (groups.Count > 0)
        {
            string p = parent ?? Master;
            if (!groups.TryGetValue(p, out parentGroup)) throw new ArgumentException($"no mixer group '{p}'", nameof(parent));
        }
        var g = new AudioMixerGroup(name, parentGroup, parameterName);
        groups[name] = g;
        if (parameterName != null) parameters[parameterName] = g;
        return g;
    }

    public AudioMixerGroup? FindGroup(string? name) =>
        name != null && groups.TryGetValue(name, out var g) ? g : null;

    /// <summary>
    /// Sets an exposed parameter in decibels, clamped to −80 … +20. False (nothing changes) for an
    /// unknown parameter or a value that is not a number.
    /// </summary>
    public bool SetFloat(string name, float decibels)
    {
        if (!parameters.TryGetValue(name, out var g))
        {
            warned ??= new HashSet<string>(StringComparer.Ordinal);
            if (warned.Add(name)) Log.Warning($"Audio mixer '{Name}' has no exposed parameter '{name}'");
            return false;
        }
        if (float.IsNaN(decibels)) return false;
        g.VolumeDb = System.Math.Clamp(decibels, MinDb, MaxDb);
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels; false for an unknown one.</summary>
    public bool GetFloat(string name, out float decibels)
    {
        if (parameters.TryGetValue(name, out var g))
        {
            decibels = g.VolumeDb;
            return true;
        }
        decibels = 0f;
        return false;
    }

    /// <summary>Linear gain of a group including the groups above it; an unknown group plays through Master.</summary>
    public float GetLinearVolume(string? group) => (FindGroup(group) ?? MasterGroup).EffectiveLinearVolume;

    /// <summary>Decibels to a linear gain: 0 dB is 1, −20 dB is 0.1, −80 dB and below are 0.</summary>
    public static float DbToLinear(float decibels)
    {
        if (float.IsNaN(decibels) || decibels <= MinDb) return 0f;
        return MathF.Pow(10f, System.Math.Min(decibels, MaxDb) / 20f);
    }

    /// <summary>A linear gain to decibels; 0 (and anything at or below −80 dB) gives −80.</summary>
    public static float LinearToDb(float linear)
    {
        if (!(linear > 0)) return MinDb;
        return System.Math.Clamp(20f * MathF.Log10(linear), MinDb, MaxDb);
    }
}
