using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Game.Enemies;
using Duskblade.Game.Player;

namespace Duskblade.Game.Levels;

/// <summary>
/// A level the heroine crouches through at walking pace past zombies that see less far; its
/// steps begin at once. When she is caught and revived, the zombies that were after her are
/// stunned so she can slip away.
/// </summary>
public class StealthLevelController : LevelController
{
    public const int HeroineSpeed = 2;

    public float stealthZombieRadius;
    public float stealthZombieSpeed;
    public SceneObject?[] instaZombies = [];

    public override void InitPlayer()
    {
        var heroine = _player?.GetComponent<PlayerController>();
        if (heroine != null) heroine.isSteathMode = true;
        else Log.Warning($"Stealth level '{Owner.Name}' found no heroine to crouch");
        PlayerCharacteristics.Instance().speed = HeroineSpeed;
    }

    protected override void Start()
    {
        base.Start();
        InitZombies();
        NextScript();
    }

    /// <summary>The listed zombies' detection radius and pace; they take effect for zombies that have not started yet.</summary>
    public void InitZombies()
    {
        foreach (var enemy in Zombies())
        {
            enemy.detectRadius = stealthZombieRadius;
            enemy.speed = stealthZombieSpeed;
        }
    }

    /// <summary>After the heroine's revival: every listed zombie that was chasing her is stunned.</summary>
    public override void RespawnLevel()
    {
        foreach (var enemy in Zombies())
            if (enemy.IsPlayerGoal() && enemy.Owner.ActiveInHierarchy && !enemy.IsDead)
                enemy.TransitionTo(enemy.respawn);
    }

    private IEnumerable<EnemyContext> Zombies()
    {
        foreach (var z in instaZombies)
        {
            var enemy = z == null || z.IsDestroyed ? null : z.GetComponent<EnemyContext>();
            if (enemy == null)
            {
                Log.Error($"Stealth level '{Owner.Name}': a listed zombie is missing or has no enemy context");
                continue;
            }
            yield return enemy;
        }
    }
}
