namespace Duskblade.Game.Levels;

/// <summary>
/// What a level needs of an ally it protects: the news that the ally was lost (raised two
/// seconds after the ally's death) and the revival after the heroine herself was revived.
/// The ally controller implements it.
/// </summary>
public interface IAlly
{
    event Action OnAllyDied;
    void Respawn();
}
