using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;

namespace Duskblade.Tests.Engine.Physics;

/// <summary>Small builders for physics scenes: floors, walls and characters.</summary>
internal static class PhysicsScene
{
    public static World NewWorld(Vector3? gravity = null)
    {
        var world = new World { ThrowOnComponentError = true };
        var physics = world.GetOrAddSystem<PhysicsSystem>();
        if (gravity.HasValue) physics.Gravity = gravity.Value;
        return world;
    }

    /// <summary>A floor box whose top is at y = 0.</summary>
    public static SceneObject Floor(World world, float size = 40f)
    {
        var o = world.CreateObject("Floor", new Vector3(0, -0.5f, 0));
        o.AddComponent<BoxCollider>(b => b.Size = new Vector3(size, 1, size));
        return o;
    }

    /// <summary>A box standing on the floor: <paramref name="center"/> is the middle of its footprint.</summary>
    public static SceneObject Wall(World world, Vector3 center, Vector3 size, float yawDegrees = 0f, string name = "Wall")
    {
        var o = world.CreateObject(name, center + new Vector3(0, size.Y / 2, 0));
        o.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        o.AddComponent<BoxCollider>(b => b.Size = size);
        return o;
    }

    /// <summary>A character: its origin at its feet, a 1.8 tall capsule of radius 0.4, and a dynamic body.</summary>
    public static SceneObject Character(World world, Vector3 feet, string name = "Hero", bool body = true)
    {
        var o = world.CreateObject(name, feet);
        o.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0, 0.9f, 0); c.Height = 1.8f; c.Radius = 0.4f; });
        if (body) o.AddComponent<Rigidbody>();
        return o;
    }
}

/// <summary>Writes down every trigger call its object receives.</summary>
internal sealed class TriggerLog : Component
{
    public readonly List<(string Call, string Other, int Step)> Calls = new();
    private int step;

    protected internal override void FixedUpdate() => step++;

    protected internal override void OnTriggerEnter(Collider other) => Calls.Add(("Enter", other.Owner.Name, step));
    protected internal override void OnTriggerStay(Collider other) => Calls.Add(("Stay", other.Owner.Name, step));
    protected internal override void OnTriggerExit(Collider other) => Calls.Add(("Exit", other.Owner.Name, step));

    /// <summary>The calls with runs of Stay folded into one, e.g. "Enter Stay Exit".</summary>
    public string Pattern()
    {
        var parts = new List<string>();
        foreach (var c in Calls)
            if (parts.Count == 0 || parts[^1] != c.Call || c.Call != "Stay") parts.Add(c.Call);
        return string.Join(" ", parts);
    }
}

/// <summary>Sets a body's velocity every physics step, the way the heroine's controller drives her.</summary>
internal sealed class Driver : Component
{
    public Vector3 Velocity;
    public bool KeepVertical = true;

    protected internal override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody>()!;
        rb.Velocity = KeepVertical ? new Vector3(Velocity.X, rb.Velocity.Y, Velocity.Z) : Velocity;
    }
}
