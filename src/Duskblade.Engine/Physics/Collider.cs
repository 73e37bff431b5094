using System.Numerics;
using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Physics;

/// <summary>
/// Base of the collision volumes (sphere, box, capsule). A volume takes part in physics while it
/// is enabled and its object is active: it registers with the world's <see cref="PhysicsSystem"/>
/// when enabled and leaves it when disabled or destroyed. Sizes are in the object's local space,
/// so the object's scale applies to them.
/// </summary>
public abstract class Collider : Component, IReusable
{
    private bool builtTrigger;

    internal int slot = -1;
    internal int id; // order of first registration in its world
    internal WorldShape shape;
    internal Rigidbody? body;
    internal PhysicsSystem? system;

    /// <summary>A trigger reports overlaps instead of pushing bodies apart.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The volume's box in world space, from the object's placement now.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshShape();
            return shape.Bounds;
        }
    }

    /// <summary>The body this volume moves with: a <see cref="Rigidbody"/> on its object or an ancestor.</summary>
    public Rigidbody? AttachedRigidbody => Owner.GetComponentInParent<Rigidbody>();

    /// <summary>True while the volume is registered with the physics world.</summary>
    public bool IsRegistered => slot >= 0;

    /// <summary>The point of the volume nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        RefreshShape();
        if (shape.Kind == ShapeKind.Box) return Geometry.ClosestOnBox(shape, point);
        var c = Geometry.ClosestOnSegment(shape.A, shape.B, point);
        var d = point - c;
        float len = d.Length();
        return len <= shape.Radius ? point : c + d / len * shape.Radius;
    }

    internal void RefreshShape() => shape = ComputeShape();

    internal abstract WorldShape ComputeShape();

    /// <summary>
    /// How far from its object's position the volume reaches, however the object is turned: a
    /// query can pass over a volume out of that reach without making its shape.
    /// </summary>
    internal abstract float ReachFromOwner();

    protected internal override void OnEnable() => World.GetOrAddSystem<PhysicsSystem>().Register(this);

    protected internal override void OnDisable() => system?.Unregister(this);

    public virtual void RememberForReuse() => builtTrigger = IsTrigger;

    public virtual void ResetForReuse()
    {
        IsTrigger = builtTrigger;
        shape = default;
        body = null;
        id = 0; // a new life counts as a new volume in the contacts' order
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>A ball of <see cref="Radius"/> around <see cref="Center"/> (local space; the largest scale axis scales the radius).</summary>
public sealed class SphereCollider : Collider
{
    private (Vector3 Center, float Radius) built;

    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    public override void RememberForReuse()
    {
        base.RememberForReuse();
        built = (Center, Radius);
    }

    public override void ResetForReuse()
    {
        base.ResetForReuse();
        (Center, Radius) = built;
    }

    internal override WorldShape ComputeShape()
    {
        var o = Owner;
        return WorldShape.Sphere(o.TransformPoint(Center), MathF.Abs(Radius) * MaxAbs(o.LossyScale));
    }

    internal override float ReachFromOwner()
    {
        var s = Owner.LossyScale;
        return (Center * s).Length() + MathF.Abs(Radius) * MaxAbs(s);
    }
}

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, turned with its object. Negative sizes count as their magnitude.</summary>
public sealed class BoxCollider : Collider
{
    private (Vector3 Center, Vector3 Size) built;

    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    public override void RememberForReuse()
    {
        base.RememberForReuse();
        built = (Center, Size);
    }

    public override void ResetForReuse()
    {
        base.ResetForReuse();
        (Center, Size) = built;
    }

    internal override WorldShape ComputeShape()
    {
        var o = Owner;
        var half = Vector3.Abs(Size * o.LossyScale) * 0.5f;
        return WorldShape.Box(o.TransformPoint(Center), half, o.Rotation);
    }

    internal override float ReachFromOwner()
    {
        var s = Owner.LossyScale;
        return (Center * s).Length() + (Size * s).Length() * 0.5f;
    }
}

/// <summary>
/// A capsule standing along its object's up axis: total <see cref="Height"/> (caps included) and
/// <see cref="Radius"/> around <see cref="Center"/>. A height under twice the radius makes a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private (Vector3 Center, float Radius, float Height) built;

    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;

    public override void RememberForReuse()
    {
        base.RememberForReuse();
        built = (Center, Radius, Height);
    }

    public override void ResetForReuse()
    {
        base.ResetForReuse();
        (Center, Radius, Height) = built;
    }

    internal override WorldShape ComputeShape()
    {
        var o = Owner;
        var s = o.LossyScale;
        float r = MathF.Abs(Radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        float half = MathF.Max(0f, MathF.Abs(Height * s.Y) * 0.5f - r);
        var c = o.TransformPoint(Center);
        var up = o.Up * half;
        return WorldShape.Capsule(c - up, c + up, r);
    }

    internal override float ReachFromOwner()
    {
        var s = Owner.LossyScale;
        float r = MathF.Abs(Radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        return (Center * s).Length() + MathF.Max(0f, MathF.Abs(Height * s.Y) * 0.5f - r) + r;
    }
}
