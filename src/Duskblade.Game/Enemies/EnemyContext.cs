using Duskblade.Engine.Objects;
using Duskblade.Game.Core;

namespace Duskblade.Game.Enemies;

/// <summary>
/// A zombie's or boss's combat values, goal and state machine.
/// (Skeleton of the members the heroine's weapon uses; the enemy developer completes it.)
/// </summary>
public class EnemyContext : Component
{
    public EnemyContextEvent OnDied = new();
    public int maxHealth = 100;
    public int health = 100;

    /// <summary>Portrait shown in the heroine's target panel (a sprite name).</summary>
    public string? icon;

    /// <summary>One hit of the heroine's damage.</summary>
    public virtual void ApplayDamage() => throw new NotImplementedException("enemy hits come with the enemy state machine");

    /// <summary>Health as a fraction of full health, not clamped.</summary>
    public float GetPercentHP() => (float)health / maxHealth;
}
