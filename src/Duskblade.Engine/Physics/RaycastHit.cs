using System.Numerics;
using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Physics;

/// <summary>What a ray or sphere cast struck.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The object that owns the volume hit.</summary>
    public SceneObject Object => Collider.Owner;

    /// <summary>The body the volume belongs to, if any.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
