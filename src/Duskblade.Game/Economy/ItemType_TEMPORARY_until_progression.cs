namespace Duskblade.Game.Economy;

// Stand-in until the item catalogue lands; delete this file when it does.
public enum ItemType { None = 0, Sword = 1, Helmet = 2, Pet = 3, Suit = 4, Hair = 5 }
