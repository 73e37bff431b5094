using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Rendering;

/// <summary>One particle of a burst, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Rgba Color;
    public float Age;
    public float Lifetime;
    public float Size;

    /// <summary>The colour as drawn: fading out over the particle's life.</summary>
    public readonly Rgba CurrentColor => Color.WithAlpha(Color.A * (1f - MathUtil.Clamp01(Age / Lifetime)));
}

/// <summary>
/// Bursts of small particles (sparks, blood, coins' glitter) thrown out from the object. The
/// particles move in game time under <see cref="Gravity"/> and vanish at the end of their life;
/// the host draws whatever is alive.
/// </summary>
public sealed class ParticleBurst : Component, IReusable
{
    private readonly List<Particle> particles = new();

    public Vector3 Gravity { get; set; } = new(0, -6f, 0);
    public float ParticleSize { get; set; } = 0.08f;
    /// <summary>Most particles alive at once; a burst beyond it is cut short.</summary>
    public int MaxParticles { get; set; } = 2000;

    /// <summary>
    /// The random numbers the burst scatters its particles with; null uses the world's. A burst
    /// that is only a look (sparks) takes its own, so showing it changes nothing in the play.
    /// </summary>
    public Random? Random { get; set; }

    public IReadOnlyList<Particle> Particles => particles;
    public int AliveCount => particles.Count;

    /// <summary>
    /// Throws <paramref name="count"/> particles out in random directions (upper half favoured)
    /// at up to <paramref name="speed"/> units per second, each living <paramref name="lifetime"/> seconds.
    /// </summary>
    public void Emit(int count, Rgba color, float speed, float lifetime)
    {
        if (count <= 0 || lifetime <= 0 || !float.IsFinite(lifetime)) return;
        var rnd = Random ?? World.Random;
        var origin = Owner.Position;
        int room = System.Math.Max(0, MaxParticles - particles.Count);
        for (int i = 0; i < System.Math.Min(count, room); i++)
        {
            // A random direction on the unit sphere, tipped upwards.
            float z = (float)rnd.NextDouble() * 2f - 1f;
            float a = (float)rnd.NextDouble() * MathF.Tau;
            float rr = MathF.Sqrt(1f - z * z);
            var dir = new Vector3(rr * MathF.Cos(a), MathF.Abs(z) * 0.8f + 0.2f, rr * MathF.Sin(a));
            dir = Vector3.Normalize(dir);
            float s = speed * (0.4f + 0.6f * (float)rnd.NextDouble());
            particles.Add(new Particle
            {
                Position = origin,
                Velocity = dir * s,
                Color = color,
                Lifetime = lifetime * (0.7f + 0.3f * (float)rnd.NextDouble()),
                Size = ParticleSize,
            });
        }
        if (particles.Count > 0) ResumeFrameCalls();
    }

    public void Clear() => particles.Clear();

    /// <summary>Makes room for <paramref name="count"/> particles alive at once (up to <see cref="MaxParticles"/>) before they are thrown.</summary>
    public void Reserve(int count)
    {
        int room = System.Math.Min(count, MaxParticles);
        if (particles.Capacity < room) particles.Capacity = room;
    }

    public void ResetForReuse()
    {
        particles.Clear();
        // As a fresh burst: called until its first frame finds nothing alive.
        ResumeFrameCalls();
    }

    protected internal override void Update()
    {
        float dt = World.Time.DeltaTime;
        // With nothing alive there is nothing to move until the next burst.
        if (particles.Count == 0)
        {
            PauseFrameCalls();
            return;
        }
        if (dt <= 0) return;
        int write = 0;
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            particles[write++] = p;
        }
        particles.RemoveRange(write, particles.Count - write);
    }

    // Room for a burst or two from the start, so a zombie's first blow in a fight makes no garbage.
    protected internal override void Awake()
    {
        if (particles.Capacity == 0) particles.Capacity = System.Math.Min(System.Math.Max(MaxParticles, 0), 32);
    }

    protected internal override void OnEnable() => World.GetOrAddSystem<RenderSystem>().Register(this);
    protected internal override void OnDisable() => World.GetSystem<RenderSystem>()?.Unregister(this);
}
