using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;

namespace Duskblade.Game.Scenes;

/// <summary>A one-off effect: throws its burst when it starts and removes its object when the particles are gone.</summary>
public sealed class EffectBurst : Component, IReusable
{
    public int count = 40;
    public Rgba color = new(0.35f, 0.6f, 0.25f);
    public float speed = 3f;
    public float lifetime = 1f;

    protected override void Awake() => GetComponent<ParticleBurst>()?.Reserve(count);

    protected override void Start()
    {
        GetComponent<ParticleBurst>()?.Emit(count, color, speed, lifetime);
        World.Destroy(Owner, lifetime + 0.1f);
    }

    public void ResetForReuse() { }
}

/// <summary>Turns its object about the vertical axis (the stun stars circling a head).</summary>
public sealed class Spin : Component, IReusable
{
    public float degreesPerSecond = 240f;

    public void ResetForReuse() { }

    protected override void Update() =>
        Owner.LocalRotation = MathUtil.Euler(0, degreesPerSecond * World.Time.DeltaTime, 0) * Owner.LocalRotation;
}
