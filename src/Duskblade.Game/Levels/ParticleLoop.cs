using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;

namespace Duskblade.Game.Levels;

/// <summary>
/// A particle effect that keeps throwing particles from its object between <see cref="Play"/> and
/// <see cref="Stop"/> (the hearts of the kiss scene), through the burst on the same object.
/// </summary>
public sealed class ParticleLoop : Component
{
    public Rgba color = new(1f, 0.35f, 0.55f);
    /// <summary>Particles per second while playing.</summary>
    public float rate = 24f;
    public float speed = 1.2f;
    public float lifetime = 1.4f;

    private float _owed;

    public bool IsPlaying { get; private set; }

    /// <summary>How often the effect was started.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (!IsPlaying) PlayCount++;
        IsPlaying = true;
    }

    public void Stop()
    {
        IsPlaying = false;
        _owed = 0f;
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        _owed += rate * World.Time.DeltaTime;
        int n = (int)_owed;
        if (n <= 0) return;
        _owed -= n;
        GetComponent<ParticleBurst>()?.Emit(n, color, speed, lifetime);
    }
}
