using System.Numerics;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Levels;

/// <summary>
/// A doorway with a left leaf (child "Door_Left") and a right leaf (child "Door_Right") that slide
/// open by their movement over one second of game time. So far only the level's door step opens
/// it; the doorway zone that lets zombies through comes with the space doors themselves.
/// </summary>
public sealed class SpaceDoorController : Component
{
    public const string LeftDoorName = "Door_Left";
    public const string RightDoorName = "Door_Right";

    public bool useLeftDoor = true, useRightDoor = true;
    public Vector3 toVectorLeftDoor, toVectorRightDoor;

    private TweenPosition? left, right;
    private bool setUp;

    protected override void Start() => SetUp();

    private void SetUp()
    {
        if (setUp) return;
        setUp = true;
        if (useLeftDoor) left = Slide(Owner.FindChild(LeftDoorName), toVectorLeftDoor);
        if (useRightDoor) right = Slide(Owner.FindChild(RightDoorName), toVectorRightDoor);
    }

    private static TweenPosition? Slide(SceneObject? leaf, Vector3 movement)
    {
        if (leaf == null) return null;
        var from = leaf.LocalPosition;
        return leaf.AddComponent<TweenPosition>(t =>
        {
            t.From = from;
            t.To = from + movement;
            t.Duration = 1f;
            t.IgnoreTimeScale = false;
            t.Enabled = false;
        });
    }

    public void OpenDoors()
    {
        SetUp();
        left?.PlayForward();
        right?.PlayForward();
    }

    public void CloseDoors()
    {
        SetUp();
        left?.PlayReverse();
        right?.PlayReverse();
    }
}
