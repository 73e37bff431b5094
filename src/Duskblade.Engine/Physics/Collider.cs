using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Physics;

/// <summary>Base of the collision volumes (sphere, box, capsule).</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps instead of pushing bodies apart.</summary>
    public bool IsTrigger { get; set; }
}
