using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Enemies;

namespace Duskblade.Game.Player;

/// <summary>
/// Sparks where her sword lands: at every enemy a swing strikes, a white-hot spray with a wider
/// one in the blade's colour around it, on the enemy's side facing her at sword height. Lives on
/// an object of its own (with the burst) under the heroine.
/// </summary>
public sealed class HitSparks : Component
{
    public DamageRoundSphere? sphere;
    public FigureRenderer? figure;
    public int hotCount = 6;
    public int count = 14;

    private ParticleBurst? burst;

    protected override void Start()
    {
        burst = GetComponent<ParticleBurst>();
        // Room for as many sparks as the burst ever holds, from the start: a swing through a
        // crowd wider than any before then needs no bigger list.
        burst?.Reserve(burst.MaxParticles);
        if (sphere != null) sphere.OnStruck += Strike;
    }

    protected override void OnDestroy()
    {
        if (sphere != null) sphere.OnStruck -= Strike;
    }

    private void Strike(EnemyContext enemy)
    {
        if (burst == null || enemy.IsDestroyed || enemy.Owner.IsDestroyed) return;
        var heroine = Owner.Parent ?? Owner;
        var toward = heroine.Position - enemy.Owner.Position;
        toward.Y = 0;
        toward = toward.LengthSquared() > 1e-6f ? Vector3.Normalize(toward) : Vector3.Zero;
        Owner.Position = enemy.Owner.Position + toward * 0.35f + new Vector3(0, 1.15f, 0);
        var blade = figure?.SwordMaterial.Color ?? new Rgba(0.85f, 0.9f, 1f);
        burst.Emit(hotCount, new Rgba(1f, 0.98f, 0.9f), 5f, 0.18f);
        burst.Emit(count, Rgba.Lerp(blade, new Rgba(1f, 0.85f, 0.4f), 0.35f), 3.5f, 0.35f);
    }
}
