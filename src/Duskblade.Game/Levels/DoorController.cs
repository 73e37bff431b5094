using System.Numerics;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;
using Duskblade.Game.Enemies;

namespace Duskblade.Game.Levels;

/// <summary>
/// A door zombies open: it slides open while at least one zombie stands in the box in front of
/// it and shuts when the last has left. Each zombie counts once, however many of its volumes
/// touch the box, and a zombie that dies in the box is counted out once (its death and the end
/// of its body's contact are the same leaving).
/// </summary>
public sealed class DoorController : Component
{
    public static readonly Vector3 ZoneSize = new(2.3f, 2f, 0.8f);
    public const float ZoneCenterZ = -0.3f;
    public const float SlideSeconds = 1f;

    /// <summary>Open position; its x is taken relative to the door's closed x.</summary>
    public Vector3 toVectorPosition;

    public bool open;
    public int countZombies;

    private TweenPosition? tween;
    private BoxCollider? zone;
    private Rigidbody? body;
    private readonly List<object> inside = new();

    public BoxCollider? Zone => zone;

    protected override void Start()
    {
        var closed = Owner.LocalPosition;
        var openAt = new Vector3(toVectorPosition.X + closed.X, toVectorPosition.Y, toVectorPosition.Z);
        body = GetComponent<Rigidbody>() ?? Owner.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ;
        // The box keeps the centre the door's shape gives it across and up, and reaches out in front.
        var shape = GetComponent<Renderer>();
        var centre = shape != null ? shape.Offset : new Vector3(0f, ZoneSize.Y * 0.5f, 0f);
        zone = Owner.AddComponent<BoxCollider>(b =>
        {
            b.IsTrigger = true;
            b.Center = new Vector3(centre.X, centre.Y, ZoneCenterZ);
            b.Size = ZoneSize;
        });
        tween = Owner.AddComponent<TweenPosition>(t =>
        {
            t.From = closed;
            t.To = openAt;
            t.Duration = SlideSeconds;
            t.IgnoreTimeScale = false;
            t.OnFixedSteps = true; // she is pushed by it: the same place in each step at any frame rate
            t.Enabled = false;
        });
    }

    public static bool IsZombie(Collider other) => other.Owner.Layer == Layers.Enemy;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsZombie(other)) return;
        var enemy = other.Owner.GetComponentInParent<EnemyContext>(includeInactive: true);
        object who = (object?)enemy ?? other.Owner;
        if (inside.Contains(who)) return;
        inside.Add(who);
        enemy?.OnDied.AddListener(OnZombieDied);
        countZombies++;
        if (!open) OpenDoor();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsZombie(other)) return;
        var enemy = other.Owner.GetComponentInParent<EnemyContext>(includeInactive: true);
        Leave((object?)enemy ?? other.Owner);
    }

    private void OnZombieDied(EnemyContext enemy) => Leave(enemy);

    private void Leave(object who)
    {
        if (!inside.Remove(who)) return;
        if (who is EnemyContext enemy) enemy.OnDied.RemoveListener(OnZombieDied);
        int before = countZombies;
        countZombies--;
        if (before == 1 && open) CloseDoor();
    }

    public void OpenDoor()
    {
        open = true;
        tween?.PlayForward();
    }

    public void CloseDoor()
    {
        open = false;
        tween?.PlayReverse();
    }

    protected override void OnDestroy()
    {
        foreach (var who in inside)
            if (who is EnemyContext enemy && !enemy.IsDestroyed) enemy.OnDied.RemoveListener(OnZombieDied);
        inside.Clear();
    }
}
