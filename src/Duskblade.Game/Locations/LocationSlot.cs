using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;

namespace Duskblade.Game.Locations;

/// <summary>A UI slot that shows one location.</summary>
public class LocationSlot : Component
{
    public MyLocationInfo? locationInfo;

    public MyLocationInfo? GetLocationInfo() => locationInfo;

    public bool IsAssigned() => locationInfo != null;

    public bool Assign(MyLocationInfo? info)
    {
        if (info == null) return false;
        locationInfo = info;
        return true;
    }

    /// <summary>Takes the record of another slot (a slot dropped on this one).</summary>
    public bool Assign(object? source)
    {
        Log.Info("2");
        if (source is LocationSlot { locationInfo: { } info }) return Assign(info);
        return false;
    }

    public void Unassign() => locationInfo = null;
}

/// <summary>Fills a slot with a location by id as the scene is built, then removes itself.</summary>
public sealed class Assign_LocationSlot : Component
{
    public LocationSlot? slot;
    public MyLocationDatabase? locationDatabase;
    public int assignItem;

    protected override void Awake()
    {
        slot ??= GetComponent<LocationSlot>();
        if (slot != null && locationDatabase != null) slot.Assign(locationDatabase.GetByID(assignItem));
        World.Destroy(this);
    }
}
