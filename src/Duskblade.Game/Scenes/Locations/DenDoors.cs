using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Levels;

namespace Duskblade.Game.Scenes.Locations;

/// <summary>
/// A zombie den's space door: two leaves that part for the zombies coming out and stay shut for
/// the heroine, and over the den and its doorway a <see cref="DenDoorKeeper"/> that holds the
/// door open while she is in there, so she can follow a zombie in and always get out.
/// </summary>
public static class DenDoors
{
    /// <summary>Where in its frame's space the passage's middle lies: between the frame's threshold and lintel.</summary>
    public static readonly Vector3 PassageInFrame = new(1.05f, 1.3f, 2f);

    public const float PassageWidth = 3f;
    public const float LeafThickness = 0.3f;

    /// <summary>
    /// How far past the leaves' middle, toward the room, the keeper still counts her as in the den:
    /// short of the leaves' room-side face, so she pressing against the shut door from the room
    /// never opens it, while one on her way out is held for until she is all but through.
    /// </summary>
    public const float KeeperReach = 0.1f;

    /// <summary>Builds the door at the place of <paramref name="d"/>; returns the frame.</summary>
    public static SceneObject Build(World world, string name, ZombieDoorData d, LocationData data, Material material)
    {
        var turn = MathUtil.Euler(0, d.Yaw, 0);
        var frame = world.CreateObject(name, d.Position - Vector3.Transform(PassageInFrame, turn));
        frame.Rotation = turn;
        float half = d.Open.Length == 3 ? d.Open[0] / 2f : PassageWidth / 2f;
        Leaf(world, frame, SpaceDoorController.LeftDoorName, -PassageWidth / 4f, data.WallHeight, material);
        Leaf(world, frame, SpaceDoorController.RightDoorName, PassageWidth / 4f, data.WallHeight, material);
        var door = frame.AddComponent<SpaceDoorController>(c =>
        {
            c.toVectorLeftDoor = new Vector3(-half, 0, 0);
            c.toVectorRightDoor = new Vector3(half, 0, 0);
        });
        var den = data.Rooms.Where(r => r.Name == "Den").OrderBy(r => Vector2.Distance(r.Center, new Vector2(d.At[0], d.At[1]))).FirstOrDefault();
        if (den != null) Keeper(world, name, den, d, data.WallHeight, door);
        return frame;
    }

    /// <summary>
    /// A gate across the way at the step's place: a space door that admits no one, on the step's
    /// object, with the <see cref="LevelOpenDoor"/> step that opens it for good at its turn.
    /// </summary>
    public static LevelOpenDoor BuildGate(World world, SceneObject step, StepData s, LocationData data, Material material)
    {
        var frame = world.CreateObject("Gate", -PassageInFrame, step);
        float half = s.Open is { Length: 3 } open ? open[0] / 2f : PassageWidth / 2f;
        Leaf(world, frame, SpaceDoorController.LeftDoorName, -PassageWidth / 4f, data.WallHeight, material);
        Leaf(world, frame, SpaceDoorController.RightDoorName, PassageWidth / 4f, data.WallHeight, material);
        frame.AddComponent<SpaceDoorController>(c =>
        {
            c.accessLayer = [];
            c.toVectorLeftDoor = new Vector3(-half, 0, 0);
            c.toVectorRightDoor = new Vector3(half, 0, 0);
        });
        return frame.AddComponent<LevelOpenDoor>();
    }

    private static void Leaf(World world, SceneObject frame, string name, float across, float height, Material material)
    {
        var leaf = world.CreateObject(name, new Vector3(PassageInFrame.X + across, PassageInFrame.Y, PassageInFrame.Z), frame);
        leaf.Layer = LocationBuilder.DoorLayer;
        var size = new Vector3(PassageWidth / 2f, height, LeafThickness);
        leaf.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = new Vector3(0, size.Y / 2f, 0); });
        leaf.AddComponent<Renderer>(r => { r.Size = size; r.Offset = new Vector3(0, size.Y / 2f, 0); r.SharedMaterial = material; });
    }

    /// <summary>The keeper's box: the den and the way from it to a little past the leaves.</summary>
    private static void Keeper(World world, string name, RoomData den, ZombieDoorData d, float height, SpaceDoorController door)
    {
        var at = new Vector2(d.At[0], d.At[1]);
        var toRoom = at - den.Center;
        var axis = MathF.Abs(toRoom.X) >= MathF.Abs(toRoom.Y) ? new Vector2(MathF.Sign(toRoom.X), 0) : new Vector2(0, MathF.Sign(toRoom.Y));
        var across = new Vector2(axis.Y, axis.X) * (PassageWidth / 2f);
        var beyond = at + axis * KeeperReach;
        var min = Vector2.Min(Vector2.Min(den.Min, beyond - across), at - across);
        var max = Vector2.Max(Vector2.Max(den.Max, beyond + across), at + across);
        var centre = (min + max) / 2f;
        var keeper = world.CreateObject(name + " Keeper", new Vector3(centre.X, 0, centre.Y));
        keeper.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(max.X - min.X, height, max.Y - min.Y);
            c.Center = new Vector3(0, height / 2f, 0);
        });
        keeper.AddComponent<DenDoorKeeper>(k => k.door = door);
    }
}

/// <summary>Holds its den's door open while the heroine is in the den or its doorway.</summary>
public sealed class DenDoorKeeper : Component
{
    public SpaceDoorController? door;

    /// <summary>Her body is in the box (not the trigger volumes she carries).</summary>
    public bool HeroineInside { get; private set; }

    private static bool IsHerBody(Collider other) => !other.IsTrigger && other.Owner.Layer == Layers.Player;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsHerBody(other) || HeroineInside) return;
        HeroineInside = true;
        door?.Hold(this);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsHerBody(other) || !HeroineInside) return;
        HeroineInside = false;
        door?.Release(this);
    }
}
