using System.Numerics;
using Duskblade.Engine.Objects;

namespace Duskblade.Game.Player;

/// <summary>
/// The pet's place (the object tagged "Pet" that the pet model is spawned under): it trails the
/// heroine, easing after a spot at her side as she moves and turning the way it goes,
/// then settles facing where she faces. It stands still while game time does, and jumps to her
/// when she is put somewhere far (a respawn, a level start).
/// </summary>
public sealed class PetFollow : Component
{
    public SceneObject? target;
    /// <summary>The spot it keeps, in her own frame (right, up, forward): at her side, out of the way of the camera behind her.</summary>
    public Vector3 offset = new(-1.3f, 0f, 0.1f);
    /// <summary>How quickly the pet closes the distance (per second).</summary>
    public float followRate = 3.5f;
    public float turnRate = 6f;
    /// <summary>Further than this from its spot, the pet is put there at once.</summary>
    public float jumpDistance = 8f;

    /// <summary>The spot beside her it is heading for.</summary>
    public Vector3 Spot => target == null ? Owner.Position : target.Position + Vector3.Transform(offset, target.Rotation);

    protected override void LateUpdate()
    {
        if (target == null || target.IsDestroyed) return;
        var spot = Spot;
        var position = Owner.Position;
        if (Vector3.Distance(position, spot) > jumpDistance)
        {
            Owner.SetPositionAndRotation(spot, target.Rotation);
            return;
        }
        float dt = World.Time.DeltaTime;
        var next = Vector3.Lerp(position, spot, 1f - MathF.Exp(-followRate * dt));
        var step = next - position;
        step.Y = 0;
        var facing = step.LengthSquared() > 1e-6f
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(step.X, step.Z))
            : target.Rotation;
        Owner.SetPositionAndRotation(next, Quaternion.Slerp(Owner.Rotation, facing, 1f - MathF.Exp(-turnRate * dt)));
    }
}
