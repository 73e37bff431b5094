using System.Numerics;
using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Physics;

/// <summary>Axes a body may not move along or turn about.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons over the next step (mass applies).</summary>
    Force,
    /// <summary>Metres per second² over the next step (mass ignored).</summary>
    Acceleration,
    /// <summary>An instant kick in newton-seconds (mass applies).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}

/// <summary>
/// A body the physics world moves. Dynamic bodies fall under <see cref="PhysicsSystem.Gravity"/>,
/// move by their velocity each physics step and are pushed out of solid volumes; kinematic bodies
/// only move where they are put (<see cref="MovePosition"/>, or their object's placement) and push
/// dynamic ones. The body's place is its object's place; its volumes are the colliders on the
/// object and its children.
/// </summary>
public sealed class Rigidbody : Component, IReusable
{
    internal int slot = -1;
    internal PhysicsSystem? system;
    internal Vector3? pendingPosition;
    internal Quaternion? pendingRotation;
    internal Vector3 accumulatedForce;   // newtons until the next step
    internal Vector3 accumulatedAccel;   // m/s² until the next step
    internal Vector3 prevPosition, stepPosition;
    internal Quaternion prevRotation = Quaternion.Identity, stepRotation = Quaternion.Identity;
    internal int driverCount;

    private float mass = 1f;
    private (bool Kinematic, bool Gravity, RigidbodyConstraints Constraints, float MaxAngular, float Mass) built;

    /// <summary>Metres per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Radians per second about each world axis; capped by <see cref="MaxAngularVelocity"/>.</summary>
    public Vector3 AngularVelocity { get; set; }

    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    public RigidbodyConstraints Constraints { get; set; }

    /// <summary>Greatest turning speed in radians per second.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    /// <summary>Kilograms; shares pushes between two dynamic bodies and scales forces. At least 1e-4.</summary>
    public float Mass
    {
        get => mass;
        set => mass = float.IsFinite(value) && value > 1e-4f ? value : 1e-4f;
    }

    /// <summary>True when the last physics step found the body resting on something below it.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>
    /// True while a navigation agent steers the body's object: the physics step then neither
    /// applies gravity nor moves it by its velocity, but still pushes it out of solid volumes.
    /// </summary>
    public bool IsDriven => driverCount > 0;

    /// <summary>Dynamic, not kinematic.</summary>
    public bool IsDynamic => !IsKinematic;

    /// <summary>Moves the body to <paramref name="position"/> at the next physics step.</summary>
    public void MovePosition(Vector3 position) => pendingPosition = position;

    /// <summary>
    /// Turns the body to <paramref name="rotation"/> at the next physics step. The whole turn is
    /// taken in that step; <see cref="RenderRotation"/> eases it in for drawing.
    /// </summary>
    public void MoveRotation(Quaternion rotation) => pendingRotation = Quaternion.Normalize(rotation);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: accumulatedForce += force; break;
            case ForceMode.Acceleration: accumulatedAccel += force; break;
            case ForceMode.Impulse: Velocity += force / mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    /// <summary>
    /// Where to draw the body this frame: between its places at the last two physics steps, by
    /// how far game time has got into the next step.
    /// </summary>
    public Vector3 RenderPosition => Vector3.Lerp(prevPosition, stepPosition, InterpolationFraction);

    public Quaternion RenderRotation => Quaternion.Slerp(prevRotation, stepRotation, InterpolationFraction);

    private float InterpolationFraction => World.Time.FixedStepFraction;

    protected internal override void OnEnable()
    {
        prevPosition = stepPosition = Owner.Position;
        prevRotation = stepRotation = Owner.Rotation;
        World.GetOrAddSystem<PhysicsSystem>().Register(this);
    }

    protected internal override void OnDisable() => system?.Unregister(this);

    public void RememberForReuse() => built = (IsKinematic, UseGravity, Constraints, MaxAngularVelocity, mass);

    public void ResetForReuse()
    {
        (IsKinematic, UseGravity, Constraints, MaxAngularVelocity, mass) = built;
        Velocity = AngularVelocity = Vector3.Zero;
        pendingPosition = null;
        pendingRotation = null;
        accumulatedForce = accumulatedAccel = Vector3.Zero;
        prevPosition = stepPosition = Vector3.Zero;
        prevRotation = stepRotation = Quaternion.Identity;
        IsGrounded = false;
    }

    internal Vector3 FreezeMask => new(
        (Constraints & RigidbodyConstraints.FreezePositionX) != 0 ? 0 : 1,
        (Constraints & RigidbodyConstraints.FreezePositionY) != 0 ? 0 : 1,
        (Constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? 0 : 1);

    internal Vector3 RotationFreezeMask => new(
        (Constraints & RigidbodyConstraints.FreezeRotationX) != 0 ? 0 : 1,
        (Constraints & RigidbodyConstraints.FreezeRotationY) != 0 ? 0 : 1,
        (Constraints & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0 : 1);

    /// <summary>Pushed by solid volumes: dynamic or steered by an agent.</summary>
    internal bool IsMovable => !IsKinematic || driverCount > 0;
}
