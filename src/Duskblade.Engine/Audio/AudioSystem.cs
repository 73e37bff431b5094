namespace Duskblade.Engine.Audio;

/// <summary>
/// The world's sound model: its clip library, its mixer, and the play requests of the
/// <see cref="AudioSource"/>s. The host calls <see cref="DrainRequests"/> after each frame and
/// plays what it got. Requests the host never takes (a headless run) are dropped after one more
/// frame, so they do not pile up.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    // Room from the start for a busy frame's sounds (a crowd's swings and cries at once), so the
    // fight does not grow them.
    private readonly List<(AudioPlayRequest Request, long Frame)> requests = new(64);
    private readonly List<AudioSource> playing = new(64);
    private int nextId = 1;

    public AudioLibrary Library { get; } = new();
    public AudioMixer Mixer { get; set; } = new();

    /// <summary>
    /// Sources whose clip (started by Play) is still sounding, for the host to keep their volume in
    /// step with the mixer and mute flags (<see cref="AudioSource.EffectiveVolume"/>).
    /// </summary>
    public IReadOnlyList<AudioSource> PlayingSources => playing;

    public int PendingRequestCount => requests.Count;

    internal int NextSourceId() => nextId++;

    internal void Enqueue(in AudioPlayRequest request, AudioSource? startedSource)
    {
        requests.Add((request, World?.Time.FrameCount ?? 0));
        if (startedSource != null && !playing.Contains(startedSource)) playing.Add(startedSource);
    }

    /// <summary>Moves every pending request, oldest first, into <paramref name="into"/>; returns how many.</summary>
    public int DrainRequests(List<AudioPlayRequest> into)
    {
        int n = requests.Count;
        for (int i = 0; i < n; i++) into.Add(requests[i].Request);
        requests.Clear();
        return n;
    }

    public override void BeginFrame()
    {
        // Time.FrameCount is already this frame's: keep what the last frame (or the time since) asked for.
        long keepFrom = World.Time.FrameCount - 1;
        int write = 0;
        for (int i = 0; i < requests.Count; i++)
            if (requests[i].Frame >= keepFrom) requests[write++] = requests[i];
        requests.RemoveRange(write, requests.Count - write);
    }

    public override void EndFrame()
    {
        for (int i = playing.Count - 1; i >= 0; i--)
            if (!playing[i].IsPlaying || playing[i].IsDestroyed) playing.RemoveAt(i);
    }
}
