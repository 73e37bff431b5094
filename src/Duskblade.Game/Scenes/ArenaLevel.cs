using Duskblade.Game.Levels;

namespace Duskblade.Game.Scenes;

/// <summary>
/// The arena's level: its object's name is the level number, which gives the difficulty rate,
/// and at its start it publishes the heroine to the enemies, which start after it. The arena
/// builds its own small HUD and has no script steps.
/// </summary>
public sealed class ArenaLevel : LevelController
{
    public ArenaLevel() => gameUITemplate = null;

    public override void InitPlayer() { }

    public override void RespawnLevel() { }
}
