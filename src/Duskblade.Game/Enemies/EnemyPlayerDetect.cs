using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;

namespace Duskblade.Game.Enemies;

/// <summary>
/// An enemy's detection sphere: tells its enemy about the heroine or an ally that comes into it.
/// Only entries count; a goal that walks out of the sphere stays the goal.
/// </summary>
public sealed class EnemyPlayerDetect : Component, IReusable
{
    /// <summary>Radius of the sphere, handed over by the enemy at its start.</summary>
    public float radius;
    private EnemyContext? enemy;
    private SphereCollider? sphere;
    private float builtRadius;

    public SphereCollider? Sphere => sphere;

    // The sphere is made with the detector, so an enemy's parts are all there once it has woken.
    protected override void Awake()
    {
        enemy = GetComponentInParent<EnemyContext>(includeInactive: true);
        sphere = Owner.AddComponent<SphereCollider>(s =>
        {
            s.IsTrigger = true;
            s.Radius = radius;
        });
    }

    public void RememberForReuse() => builtRadius = radius;

    public void ResetForReuse() => radius = builtRadius;

    /// <summary>Sets the sphere's radius (now, when the sphere exists; otherwise as the detector wakes).</summary>
    public void ChangeRadius(float newRadius)
    {
        radius = newRadius;
        if (sphere != null) sphere.Radius = newRadius;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (enemy == null || enemy.IsPlayerGoal()) return;
        var o = other.Owner;
        if (o.Layer == Layers.Player || o.Layer == Layers.Ally) enemy.OnGoalDetected.Invoke(o);
    }
}
