using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;

namespace Duskblade.Game.Player;

/// <summary>
/// One of the heroine's particle effects (the heal glow, the level-up burst, the buff auras).
/// <see cref="Play"/> is all the game asks of it; what a play looks like (colour, how many
/// particles, how fast, how long) is authored here; the burst on the same object throws the particles and the host draws them.
/// </summary>
public sealed class PlayerParticles : Component
{
    public Rgba color = Rgba.White;
    public int count = 40;
    public float speed = 2.5f;
    public float lifetime = 1.2f;

    /// <summary>How often the effect was played (the host emits a burst each time).</summary>
    public int PlayCount { get; private set; }

    /// <summary>Raised on every play, for whatever draws the burst.</summary>
    public event Action<PlayerParticles>? OnPlay;

    // Room for two plays alive at once, made with the scene: her first level-up or heal in the
    // middle of a fight then throws its particles without growing the burst.
    protected override void Start() => GetComponent<ParticleBurst>()?.Reserve(2 * count);

    public void Play()
    {
        PlayCount++;
        GetComponent<ParticleBurst>()?.Emit(count, color, speed, lifetime);
        OnPlay?.Invoke(this);
    }
}
