namespace Duskblade.Game.Player;

/// <summary>What the tooltip says of a buff besides its numbers.</summary>
[Flags]
public enum UISpellInfo_Flags
{
    None = 0,
    Passive = 1,
    InstantCast = 2,
    PowerCostInPct = 4,
}

/// <summary>
/// One buff of the catalogue: its id (1 health, 2 protection, 3 attack speed, 4 double
/// experience; also the suffix of its stored end time), the tooltip texts and attributes, the
/// slot's icon sprite and its duration in seconds (<see cref="Cooldown"/>, always above 0).
/// </summary>
public sealed class UISpellInfo
{
    public int ID;
    public string Name = "";
    public string Description = "";
    public string Icon = "";
    public float Cooldown;
    public float Range;
    public float CastTime;
    public float PowerCost;
    public UISpellInfo_Flags Flags;
}
