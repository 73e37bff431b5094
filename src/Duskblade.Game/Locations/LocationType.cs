namespace Duskblade.Game.Locations;

/// <summary>Kind of location. The member names are part of saved keys.</summary>
public enum LocationType : int
{
    None = 0,
    FarmZone = 1,
    GoldMine = 2,
    Bosses = 3,
}
