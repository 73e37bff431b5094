using Duskblade.Engine.Objects;

namespace Duskblade.Game.Levels;

/// <summary>A step that shows or hides a set of objects and is done at once.</summary>
public sealed class ActionSetActive : BaseLevelScript
{
    public bool active;
    public SceneObject?[] sceneObjects = [];

    public override void Init()
    {
        foreach (var o in sceneObjects)
            if (o != null && !o.IsDestroyed) o.SetActive(active);
        OnScriptComplited.Invoke();
    }
}
