namespace Duskblade.Game.Economy;

/// <summary>Kind of equipment. The member names are part of saved keys and scene tags.</summary>
public enum ItemType : int
{
    None = 0,
    Sword = 1,
    Helmet = 2,
    Pet = 3,
    Suit = 4,
    Hair = 5,
}

/// <summary>What an item's value means; the member name is the caption's localisation key on the shop card.</summary>
public enum ItemProperty : byte
{
    None = 0,
    Damage = 1,
    Protect = 2,
    Speed = 3,
    Health = 4,
    Hair = 5,
}
