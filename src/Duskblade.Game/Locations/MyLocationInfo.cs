using Duskblade.Game.Core;

namespace Duskblade.Game.Locations;

/// <summary>One location of the catalogue. Records belong to their database.</summary>
public sealed class MyLocationInfo
{
    /// <summary>Unique id; ids grow along the chain.</summary>
    public int id;
    /// <summary>Number in its chain, from 1.</summary>
    public int lvl_num;
    /// <summary>Greater than 0: unlocked; 0 or -1: locked.</summary>
    public int current_upgrade;
    /// <summary>Price in gold coins to unlock.</summary>
    public int cost;
    public LocationType locationType;
    /// <summary>Scene loaded to enter the location.</summary>
    public string? scene;

    public bool IsUnlocked => current_upgrade > 0;

    /// <summary>The price the travel screens show: nothing once unlocked.</summary>
    public int EffectivePrice => current_upgrade > 0 ? 0 : cost;

    /// <summary>Store key of the unlock state, e.g. FarmZone_3_current_upgrade.</summary>
    public string LevelKey => LevelKeyOf(locationType, id);

    public static string LevelKeyOf(LocationType type, int id) => SaveKeys.LocationUpgrade(type, id);

    public MyLocationInfo Clone() => (MyLocationInfo)MemberwiseClone();

    public override string ToString() => $"{locationType} {id} (level {lvl_num}, scene {scene})";
}
