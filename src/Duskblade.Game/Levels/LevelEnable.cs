using Duskblade.Engine.Objects;

namespace Duskblade.Game.Levels;

/// <summary>A step that swaps one object for another (a wall for an open passage) and is done at once.</summary>
public sealed class LevelEnable : BaseLevelScript
{
    public SceneObject? objHide;
    public SceneObject? objShow;

    public override void Init()
    {
        Owner.SetActive(true);
        Do();
    }

    public void Do()
    {
        objHide?.SetActive(false);
        objShow?.SetActive(true);
        OnScriptComplited.Invoke();
        World.Destroy(Owner);
    }
}
