using System.Numerics;

namespace Duskblade.Engine.Audio;

public enum AudioRequestKind
{
    /// <summary>Start the source's clip, replacing what the source was playing.</summary>
    Play,
    /// <summary>Play a clip once over whatever the source plays.</summary>
    PlayOneShot,
    /// <summary>Stop the source's clip (one-shots already started play out).</summary>
    Stop,
}

/// <summary>
/// One thing the host should do with its sound device. <see cref="Volume"/> is the final linear
/// gain (source volume × one-shot scale × mixer groups; 0 when muted); <see cref="SourceId"/>
/// ties later requests and <see cref="AudioSystem.PlayingSources"/> to the same source.
/// </summary>
public readonly record struct AudioPlayRequest(
    AudioRequestKind Kind,
    int SourceId,
    AudioClip? Clip,
    float Volume,
    float Pitch,
    bool Loop,
    string Group,
    Vector3 Position);
