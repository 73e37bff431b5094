using Duskblade.Engine.Objects;

namespace Duskblade.Game.Levels;

/// <summary>
/// The level logic of a location scene, on the object tagged "Level". So far only the
/// location's difficulty multiplier <see cref="rate"/> is here, which scales enemy rewards and
/// experience; the start room, portal and script steps join it with the level kinds.
/// </summary>
public abstract class LevelController : Component
{
    /// <summary>Difficulty multiplier of the location.</summary>
    public float rate = 1f;
}
