using System.Numerics;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Game.Levels;

namespace Duskblade.Game.Locations;

/// <summary>
/// The end-of-location trigger: the heroine stepping in opens the offer on the object tagged
/// "LevelComplete". After an answer she has to step well clear of it before it offers again, so
/// a heroine lingering on its edge is not asked over and over.
/// </summary>
public sealed class LocationComplete : Component
{
    /// <summary>How far past the trigger's edge she goes before it offers again.</summary>
    public const float RearmMargin = 1f;

    public LocationInScene? locationInScene;
    private SceneObject? heroine;
    private bool waitingForLeave;

    protected override void Start() =>
        locationInScene ??= World.FindWithTag(PortalController.LevelCompleteTag)?.GetComponent<LocationInScene>();

    protected override void OnTriggerEnter(Collider other)
    {
        // Her body only: the swing spheres she carries come and go with every blow.
        if (other.IsTrigger || !other.Owner.CompareTag(LevelController.PlayerTag) || waitingForLeave) return;
        heroine = other.Owner;
        waitingForLeave = true;
        locationInScene?.OnClickItem();
    }

    protected override void Update()
    {
        if (!waitingForLeave || heroine == null || heroine.IsDestroyed) return;
        float radius = GetComponent<SphereCollider>()?.Radius ?? 0f;
        var d = heroine.Position - Owner.Position;
        d.Y = 0f;
        if (d.Length() > radius + RearmMargin) waitingForLeave = false;
    }
}
