namespace Duskblade.Game.Core;

/// <summary>Names the game is known by on this device.</summary>
public static class GameInfo
{
    public const string ProductName = "Duskblade";
    public const string Identifier = "com.duskblade.game";
    public const string Version = "0.1.0";
}
