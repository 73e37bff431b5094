using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Game.Enemies;

namespace Duskblade.Game.Player;

/// <summary>
/// The heroine's hit volume: a trigger around her that lists the enemies standing inside it.
/// At each swing's hit frame <see cref="Attack"/> strikes every listed enemy once. An enemy is
/// listed once per body volume that entered, so one with two volumes inside is struck twice.
/// </summary>
public sealed class DamageRoundSphere : Component
{
    // Room for a crowd around her from the start: the first time more zombies than ever stand
    // in her reach, neither list grows.
    public readonly List<EnemyContext> enemies = new(64);
    /// <summary>The enemy of the last enter or leave.</summary>
    public EnemyContext? tmp;

    private readonly List<EnemyContext> snapshot = new(64);
    private readonly Action<EnemyContext> enemyDie;

    public DamageRoundSphere() => enemyDie = EnemyDie;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsEnemyBody(other)) return;
        tmp = EnemyOf(other);
        if (tmp == null) return;
        tmp.OnDied.AddListener(enemyDie);
        enemies.Add(tmp);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsEnemyBody(other)) return;
        tmp = EnemyOf(other);
        if (tmp == null) return;
        tmp.OnDied.RemoveListener(enemyDie);
        enemies.Remove(tmp);
    }

    // An enemy's own trigger volumes (its detection sphere) are not its body: counting them
    // would let a swing reach a zombie standing metres away.
    private static bool IsEnemyBody(Collider other) => other.Owner.Layer == Layers.Enemy && !other.IsTrigger;

    // The enemy layer is for enemies only; a volume there without one is left out rather than
    // breaking every later swing.
    private static EnemyContext? EnemyOf(Collider other) =>
        other.Owner.GetComponent<EnemyContext>() ?? other.Owner.GetComponentInParent<EnemyContext>();

    /// <summary>A listed enemy died: one of its entries goes.</summary>
    public void EnemyDie(EnemyContext enemy) => enemies.Remove(enemy);

    /// <summary>Raised for every enemy a hit frame strikes, after its blow (the sparks fly from it).</summary>
    public event Action<EnemyContext>? OnStruck;

    /// <summary>The hit frame: every listed enemy takes one blow; destroyed ones are dropped unstruck.</summary>
    public void Attack()
    {
        snapshot.Clear();
        snapshot.AddRange(enemies);
        foreach (var enemy in snapshot)
        {
            if (enemy.IsDestroyed || enemy.Owner.IsDestroyed)
            {
                enemies.Remove(enemy);
                continue;
            }
            enemy.ApplayDamage();
            OnStruck?.Invoke(enemy);
        }
        snapshot.Clear();
    }
}
