using Duskblade.Engine;

namespace Duskblade.Game.Scenes.MainMenu;

/// <summary>
/// What the automatic player buys in the main menu before she enters the world: the upgrade
/// that helps most that the gold affords, sword and suit first. The item shop's cards bring the
/// buying; until then the menu has nothing to sell and she enters as she is.
/// </summary>
public static class AutoShopper
{
    /// <summary>Buys what helps most; returns the number of purchases made.</summary>
    public static int BuyWhatHelpsMost(World world) => 0;
}
