using Duskblade.Engine.Objects;

namespace Duskblade.Game.Player;

/// <summary>
/// The heroine's controller: movement, attacks, health.
/// (Skeleton of the members the enemies use; the player developer completes it.)
/// </summary>
public class PlayerController : Component
{
    public int health;
    public bool isDeath;
    public ExperienceManager expManager = null!;

    public event Action? OnDeath;
    public event Action? OnHealthChanged;
    public event Action? OnTakeEnd;

    /// <summary>The heroine of the running scene, or null.</summary>
    public static PlayerController? Instance() => throw new NotImplementedException("comes with the player controller");

    /// <summary>Damage intake from an enemy's impact, reduced by protection.</summary>
    public void ApplayDamage(int damage) => throw new NotImplementedException("comes with the player controller");

    // Keeps the compiler quiet about events that the full controller raises.
    protected void RaiseAll() { OnDeath?.Invoke(); OnHealthChanged?.Invoke(); OnTakeEnd?.Invoke(); }
}
