using Duskblade.Engine.Events;
using Duskblade.Engine.Objects;

namespace Duskblade.Game.Levels;

/// <summary>
/// One step of a level's script: the level starts it with <see cref="Init"/> when its turn comes
/// and moves on when the step raises <see cref="OnScriptComplited"/>. A step that finishes inside
/// its own <see cref="Init"/> lets the next one start within the same call.
/// </summary>
public abstract class BaseLevelScript : Component
{
    public SceneEvent OnScriptComplited = new();

    /// <summary>Starts the step; a plain step has nothing to do.</summary>
    public virtual void Init() { }

    protected override void OnDestroy() => OnScriptComplited.RemoveAllListeners();
}
