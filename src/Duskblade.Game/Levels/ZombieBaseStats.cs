using Duskblade.Game.Enemies;

namespace Duskblade.Game.Levels;

/// <summary>
/// A location's own zombie strength: the attack, health and swing speed its zombies start from,
/// whichever template they come from, before the attack level makes them stronger by its rate
/// and the hard-mode round. A value left null keeps the template's.
/// </summary>
public sealed class ZombieBaseStats
{
    public int? pAttack;
    public int? health;
    public float? aSpeed;

    public void ApplyTo(EnemyContext? enemy)
    {
        if (enemy == null) return;
        if (pAttack is { } attack) enemy.pAttack = attack;
        if (health is { } h) enemy.maxHealth = enemy.health = h;
        if (aSpeed is { } speed) enemy.aSpeed = speed;
    }
}
