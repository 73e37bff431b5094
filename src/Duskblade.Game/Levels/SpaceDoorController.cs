using System.Numerics;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Enemies;

namespace Duskblade.Game.Levels;

/// <summary>
/// A doorway with up to two sliding leaves (children "Door_Left" and "Door_Right") that opens by
/// itself while an admitted character (by default a zombie) stands in its doorway zone and shuts
/// when the last one has left or died there. A door step can open it for good. At its start the
/// frame gets its threshold and lintel as solid blocks (and, with <see cref="blockPlayer"/>, a
/// block that closes the passage itself), the doorway zone and a body that never moves.
/// Each character counts once, however many of its volumes touch the zone.
/// </summary>
public sealed class SpaceDoorController : Component
{
    public const string LeftDoorName = "Door_Left";
    public const string RightDoorName = "Door_Right";
    public const string BlocksName = "Blocks";

    public bool useLeftDoor = true, useRightDoor = true;
    public bool blockPlayer;
    public bool detectZone = true;
    public Vector3 toVectorLeftDoor, toVectorRightDoor;
    public float offsetMulti = 1f;
    public string[] accessLayer = ["Enemy"];

    public SceneObject? leftDoor, rightDoor;
    public SpaceDoor? left, right;
    public BoxCollider? reactZone;

    /// <summary>Admitted characters in the zone.</summary>
    public int c;

    /// <summary>Opened by a door step: it stays open whoever comes and goes.</summary>
    public bool openedForGood;

    private readonly List<SceneObject> inside = new();
    private readonly HashSet<object> holders = new();
    private bool setUp;

    public bool IsOpen => openedForGood || c > 0 || holders.Count > 0;

    protected override void Start() => SetUp();

    private void SetUp()
    {
        if (setUp) return;
        setUp = true;
        offsetMulti = Owner.Name.Contains("Long", StringComparison.Ordinal) ? 1f : -0.7f;
        var blocks = World.CreateObject(BlocksName, Owner);
        blocks.AddComponent<BoxCollider>(b => { b.Center = new Vector3(-1.5f * offsetMulti, 5.35f, 2f); b.Size = new Vector3(2f, 1.3f, 4f); });
        blocks.AddComponent<BoxCollider>(b => { b.Center = new Vector3(-1.5f * offsetMulti, 0.65f, 2f); b.Size = new Vector3(2f, 1.3f, 4f); });
        if (blockPlayer)
            blocks.AddComponent<BoxCollider>(b => { b.Center = new Vector3(-1.7f * offsetMulti, 3f, 1.5f); b.Size = new Vector3(0.4f, 4f, 2.5f); });
        Owner.Layer = Layers.Default;
        if (useLeftDoor) (leftDoor, left) = Leaf(LeftDoorName, toVectorLeftDoor);
        if (useRightDoor) (rightDoor, right) = Leaf(RightDoorName, toVectorRightDoor);
        if (detectZone) reactZone = Owner.AddComponent<BoxCollider>(b => { b.IsTrigger = true; (b.Center, b.Size) = ZoneOf(); });
        var body = GetComponent<Rigidbody>() ?? Owner.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeAll;
    }

    private (SceneObject?, SpaceDoor?) Leaf(string name, Vector3 movement)
    {
        var leaf = Owner.FindChild(name);
        if (leaf == null) return (null, null);
        var door = leaf.GetComponent<SpaceDoor>() ?? leaf.AddComponent<SpaceDoor>();
        door.SetOpenPosition(movement);
        return (leaf, door);
    }

    /// <summary>
    /// The doorway zone: the leaves' extent across and up, reaching <see cref="ZoneReach"/> out on
    /// both sides, so a zombie opens the door a second's walk before it meets the leaves.
    /// </summary>
    private (Vector3 Centre, Vector3 Size) ZoneOf()
    {
        var b = new Bounds();
        bool any = false;
        foreach (var leaf in new[] { leftDoor, rightDoor })
        {
            var shape = leaf?.GetComponent<Renderer>();
            if (shape == null) continue;
            var local = new Bounds(leaf!.LocalPosition + shape.Offset, shape.Size * 0.5f);
            b = any ? b.Encapsulate(local) : local;
            any = true;
        }
        if (!any) b = new Bounds(new Vector3(-1.5f * offsetMulti, 3f, 2f), new Vector3(1f, 1.7f, 2f));
        var size = b.Size;
        return (b.Center, new Vector3(size.X, size.Y, size.Z + 2f * ZoneReach));
    }

    /// <summary>Metres the doorway zone reaches out from the leaves on each side.</summary>
    public const float ZoneReach = 2.5f;

    public static bool IsZombie(SceneObject o) => o.Layer == Layers.Enemy;

    public bool IsAccessGranted(SceneObject o)
    {
        foreach (var name in accessLayer)
            if (Layers.NameToLayer(name) == o.Layer) return true;
        return false;
    }

    /// <summary>The character a volume belongs to: the enemy it is part of, else its own object.</summary>
    private static SceneObject CharacterOf(Collider other) =>
        other.Owner.GetComponentInParent<EnemyContext>(includeInactive: true)?.Owner ?? other.Owner;

    protected override void OnTriggerEnter(Collider other)
    {
        // Bodies, not the sight spheres and blades characters carry.
        if (other.IsTrigger || !IsAccessGranted(other.Owner)) return;
        var who = CharacterOf(other);
        if (inside.Contains(who)) return;
        if (who.GetComponent<EnemyContext>() is { IsDead: true }) return;
        if (!IsOpen) OpenDoors();
        if (IsZombie(who)) who.GetComponent<EnemyContext>()?.OnDied.AddListener(OnZombieDied);
        inside.Add(who);
        c++;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.IsTrigger || !IsAccessGranted(other.Owner)) return;
        LeaveObject(CharacterOf(other));
    }

    public void OnZombieDied(EnemyContext enemy) => LeaveObject(enemy.Owner);

    public void LeaveObject(SceneObject who)
    {
        // A zombie that died inside has left already; the end of its body's contact is the same leaving.
        if (!inside.Remove(who)) return;
        c--;
        if (IsZombie(who) && !who.IsDestroyed) who.GetComponent<EnemyContext>()?.OnDied.RemoveListener(OnZombieDied);
        if (!IsOpen) CloseDoors();
    }

    /// <summary>
    /// Keeps the door open while <paramref name="holder"/> holds it, whoever the zone counts: a den
    /// holds its door while the heroine is inside, so she is never shut in.
    /// </summary>
    public void Hold(object holder)
    {
        SetUp();
        bool wasOpen = IsOpen;
        if (holders.Add(holder) && !wasOpen) OpenDoors();
    }

    public void Release(object holder)
    {
        if (holders.Remove(holder) && !IsOpen) CloseDoors();
    }

    /// <summary>Opens the door and keeps it open (the door step).</summary>
    public void OpenForGood()
    {
        openedForGood = true;
        OpenDoors();
    }

    public void OpenDoors()
    {
        SetUp();
        left?.Open();
        right?.Open();
    }

    public void CloseDoors()
    {
        SetUp();
        left?.Close();
        right?.Close();
    }

    protected override void OnDestroy()
    {
        foreach (var who in inside)
            if (!who.IsDestroyed) who.GetComponent<EnemyContext>()?.OnDied.RemoveListener(OnZombieDied);
        inside.Clear();
    }
}
