using Duskblade.Engine;
using Duskblade.Engine.Objects;
using Duskblade.Game.Player;

namespace Duskblade.Game.Enemies;

/// <summary>
/// What every enemy of a world shares: the heroine's object, published by the level before the
/// enemies start, and her controller, refreshed at every enemy's start. Kept per world so that
/// two worlds (two tests, a benchmark beside a test) never see each other's heroine.
/// </summary>
public sealed class EnemyShared : WorldSystem
{
    public SceneObject? player;
    public PlayerController? playerController;

    /// <summary>The enemies that can fight now (enabled, not dying), in the order they became able to.</summary>
    public readonly List<EnemyContext> enemies = new();

    public static EnemyShared Of(World world) => world.GetOrAddSystem<EnemyShared>();

    public override void SceneUnloaded()
    {
        // A heroine kept across the load stays published until the next level publishes its own.
        if (player != null && (player.IsDestroyed || !player.IsKept)) player = null;
        if (playerController != null && playerController.IsDestroyed) playerController = null;
    }
}
