using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Game.Levels;

namespace Duskblade.Game.Locations;

/// <summary>The end-of-location trigger: the heroine stepping in opens the offer on the object tagged "LevelComplete".</summary>
public sealed class LocationComplete : Component
{
    public LocationInScene? locationInScene;

    protected override void Start() =>
        locationInScene ??= World.FindWithTag(PortalController.LevelCompleteTag)?.GetComponent<LocationInScene>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag(LevelController.PlayerTag)) return;
        locationInScene?.OnClickItem();
    }
}
