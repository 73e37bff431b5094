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

    /// <summary>An enemy took one of her blows: the enemy and the health it lost (the HUD's damage numbers).</summary>
    public event Action<EnemyContext, int>? OnEnemyHit;

    /// <summary>An enemy's blow landed on her: the attacker and the health she lost (the HUD's hit marks).</summary>
    public event Action<EnemyContext, int>? OnHeroineHit;

    public static EnemyShared Of(World world) => world.GetOrAddSystem<EnemyShared>();

    public void RaiseEnemyHit(EnemyContext enemy, int lost) => OnEnemyHit?.Invoke(enemy, lost);

    public void RaiseHeroineHit(EnemyContext attacker, int lost) => OnHeroineHit?.Invoke(attacker, lost);

    public override void SceneUnloaded()
    {
        // A heroine kept across the load stays published until the next level publishes its own.
        if (player != null && (player.IsDestroyed || !player.IsKept)) player = null;
        if (playerController != null && playerController.IsDestroyed) playerController = null;
    }
}
