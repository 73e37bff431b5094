using System.Globalization;
using Duskblade.Engine.Logging;
using Duskblade.Game.Enemies;
using Duskblade.Game.Levels;

namespace Duskblade.Game.Scenes;

/// <summary>
/// The arena's stand-in for a location's level: its object's name is the level number, which
/// gives the difficulty rate (number^1.2 + 2), and at its start it publishes the heroine to the
/// enemies, which start after it.
/// </summary>
public sealed class ArenaLevel : LevelController
{
    public int level;

    protected override void Awake()
    {
        if (!int.TryParse(Owner.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out level))
        {
            Log.Warning($"Level object '{Owner.Name}' is not named by a level number; playing it as level 1");
            level = 1;
        }
        rate = MathF.Pow(level, 1.2f) + 2f;
    }

    protected override void Start()
    {
        var heroine = World.FindWithTag("Player");
        if (heroine == null) Log.Warning("The arena has no heroine (no object tagged \"Player\")");
        EnemyContext.SetPlayer(World, heroine);
    }
}
