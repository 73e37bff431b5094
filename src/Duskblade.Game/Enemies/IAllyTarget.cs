namespace Duskblade.Game.Enemies;

/// <summary>
/// A character other than the heroine that enemies may strike (the frightened allies). The
/// ally controller takes an enemy's impact through this.
/// </summary>
public interface IAllyTarget
{
    void ApplayDamage(int damage);
}
