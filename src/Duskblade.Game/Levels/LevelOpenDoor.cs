using Duskblade.Engine.Logging;

namespace Duskblade.Game.Levels;

/// <summary>A step that opens the space doors of its own object for good and is done at once.</summary>
public sealed class LevelOpenDoor : BaseLevelScript
{
    public override void Init()
    {
        var doors = GetComponent<SpaceDoorController>();
        if (doors != null) doors.OpenForGood();
        else Log.Error($"Door step '{Owner.Name}' has no space door to open");
        OnScriptComplited.Invoke();
        World.Destroy(this);
    }
}
