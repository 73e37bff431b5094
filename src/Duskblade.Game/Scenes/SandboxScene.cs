using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;

namespace Duskblade.Game.Scenes;

/// <summary>
/// A small walled arena to try the window with: a heroine walked with the stick, a camera
/// orbiting her, and a companion that keeps close to her.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    /// <summary>Half the width of the walkable floor; the walls stand just outside it.</summary>
    public const float HalfSize = 12f;

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    public static void Build(World world)
    {
        var sun = world.CreateObject("Sun", new Vector3(0, 10, 0));
        sun.LocalEulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>(l => { l.Color = new Rgba(1f, 0.96f, 0.88f); l.Intensity = 1.1f; });

        var floor = world.CreateObject("Floor");
        floor.AddComponent<Renderer>(r =>
        {
            r.Shape = PrimitiveShape.Box;
            r.Size = new Vector3(HalfSize * 2 + 2, 0.2f, HalfSize * 2 + 2);
            r.Offset = new Vector3(0, -0.1f, 0);
            r.Color = new Rgba(0.42f, 0.5f, 0.36f);
        });

        var wallColor = new Material(new Rgba(0.62f, 0.55f, 0.48f)) { Name = "Wall" };
        Wall(world, "Wall North", new Vector3(0, 1, HalfSize + 0.5f), new Vector3(HalfSize * 2 + 2, 2, 1), wallColor);
        Wall(world, "Wall South", new Vector3(0, 1, -HalfSize - 0.5f), new Vector3(HalfSize * 2 + 2, 2, 1), wallColor);
        Wall(world, "Wall East", new Vector3(HalfSize + 0.5f, 1, 0), new Vector3(1, 2, HalfSize * 2), wallColor);
        Wall(world, "Wall West", new Vector3(-HalfSize - 0.5f, 1, 0), new Vector3(1, 2, HalfSize * 2), wallColor);

        // Landmarks that tell left from right at a glance: a red pillar east (+X), a blue one west.
        Pillar(world, "Pillar East", new Vector3(6, 0, 4), new Rgba(0.85f, 0.2f, 0.15f));
        Pillar(world, "Pillar West", new Vector3(-6, 0, 4), new Rgba(0.15f, 0.3f, 0.85f));

        var hero = world.CreateObject("Heroine", new Vector3(0, 0, -2));
        hero.Tag = "Player";
        hero.Layer = Layers.Player;
        hero.AddComponent<FigureRenderer>(f =>
        {
            f.HasSword = true;
            f.Hair = HairStyle.Ponytail;
            f.SuitMaterial.Color = new Rgba(0.62f, 0.16f, 0.22f);
            f.HairMaterial.Color = new Rgba(0.95f, 0.8f, 0.35f);
            f.SwordMaterial.Emission = new Rgba(0.35f, 0.3f, 1f, 0.2f);
        });
        var mover = hero.AddComponent<SandboxMover>();
        hero.AddComponent<ParticleBurst>();

        var companion = world.CreateObject("Companion", new Vector3(2, 0, -4));
        companion.Layer = Layers.Ally;
        companion.AddComponent<FigureRenderer>(f =>
        {
            f.Height = 1.5f;
            f.Hair = HairStyle.Short;
            f.HasHelmet = true;
            f.HelmetShape = PrimitiveShape.Cone;
            f.SuitMaterial.Color = new Rgba(0.2f, 0.55f, 0.3f);
            f.HasPet = true;
        });
        companion.AddComponent<SandboxFollower>(c => c.Target = hero);

        var cam = world.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>(c => c.LayerCullDistances[Layers.Enemy] = 30f);
        cam.AddComponent<SandboxOrbitCamera>(o => o.Target = hero);
        mover.View = cam;
    }

    private static void Wall(World world, string name, Vector3 at, Vector3 size, Material material)
    {
        var o = world.CreateObject(name, at);
        o.AddComponent<Renderer>(r => { r.Size = size; r.SharedMaterial = material; });
    }

    private static void Pillar(World world, string name, Vector3 at, Rgba color)
    {
        var o = world.CreateObject(name, at);
        o.AddComponent<Renderer>(r =>
        {
            r.Shape = PrimitiveShape.Cylinder;
            r.Size = new Vector3(0.8f, 3f, 0.8f);
            r.Offset = new Vector3(0, 1.5f, 0);
            r.Color = color;
        });
    }
}

/// <summary>Walks the heroine with the stick, measured from the camera's facing, and swings on attack.</summary>
public sealed class SandboxMover : Component
{
    private FigureRenderer? figure;
    private float attackLeft;
    private int attackCount;

    public float MoveSpeed { get; set; } = 4f;
    public float TurnSpeed { get; set; } = 720f;
    public SceneObject? View { get; set; }

    protected override void Start() => figure = GetComponent<FigureRenderer>();

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        var input = World.Input;
        var stick = input.Stick;
        if (stick.LengthSquared() > 1f) stick = Vector2.Normalize(stick);

        var forward = View != null ? MathUtil.Flat(View.Forward) : Vector3.UnitZ;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = Vector3.Cross(Vector3.UnitY, forward);
        var move = right * stick.X + forward * stick.Y;

        if (move.LengthSquared() > 1e-4f)
        {
            var p = Owner.Position + move * MoveSpeed * dt;
            float m = SandboxScene.HalfSize - 0.3f;
            Owner.Position = new Vector3(System.Math.Clamp(p.X, -m, m), 0f, System.Math.Clamp(p.Z, -m, m));
            Owner.Rotation = MathUtil.RotateTowards(Owner.Rotation, MathUtil.LookRotation(move), TurnSpeed * dt);
        }

        attackLeft -= dt;
        if (input.AttackHeld && attackLeft <= 0f)
        {
            attackCount++;
            attackLeft = FigurePose.AttackSeconds;
            GetComponent<ParticleBurst>()?.Emit(12, new Rgba(1f, 0.9f, 0.5f), 3f, 0.4f);
        }
        if (figure != null)
        {
            figure.Speed = move.Length() * MoveSpeed;
            bool attacking = attackLeft > 0f;
            figure.StateName = attacking ? (attackCount % 2 == 1 ? "Attack1" : "Attack2") : null;
            figure.StateTime = attacking ? FigurePose.AttackSeconds - attackLeft : null;
        }
    }
}

/// <summary>Keeps a companion a little behind its target, walking when it falls back.</summary>
public sealed class SandboxFollower : Component
{
    public SceneObject? Target { get; set; }
    public float Speed { get; set; } = 3.5f;
    public float KeepDistance { get; set; } = 1.8f;

    protected override void Update()
    {
        var figure = GetComponent<FigureRenderer>();
        if (Target == null) return;
        var to = MathUtil.Flat(Target.Position - Owner.Position);
        float d = to.Length();
        float moved = 0f;
        if (d > KeepDistance)
        {
            var step = MathF.Min(Speed * World.Time.DeltaTime, d - KeepDistance);
            Owner.Position += to / d * step;
            moved = Speed;
        }
        if (d > 1e-3f) Owner.Rotation = MathUtil.RotateTowards(Owner.Rotation, MathUtil.LookRotation(to), 540f * World.Time.DeltaTime);
        if (figure != null) figure.Speed = moved;
    }
}

/// <summary>Orbits its target at a fixed distance; the look input turns the orbit.</summary>
public sealed class SandboxOrbitCamera : Component
{
    public SceneObject? Target { get; set; }
    public float Distance { get; set; } = 6f;
    public float Yaw { get; set; }
    public float Pitch { get; set; } = 22f;
    /// <summary>Degrees per second at full look input.</summary>
    public float LookSpeed { get; set; } = 150f;
    /// <summary>Degrees of turn per pixel of pointer drag.</summary>
    public float DragSpeed { get; set; } = 0.3f;

    private Vector2? dragFrom;

    protected override void LateUpdate()
    {
        if (Target == null) return;
        var input = World.Input;
        float dt = World.Time.UnscaledDeltaTime;
        Yaw += input.Look.X * LookSpeed * dt;
        Pitch -= input.Look.Y * LookSpeed * dt;
        // Dragging the pointer turns the orbit: right turns right, up looks up.
        if (input.PointerHeld)
        {
            if (dragFrom is Vector2 from)
            {
                var d = input.PointerPosition - from;
                Yaw += d.X * DragSpeed;
                Pitch += d.Y * DragSpeed;
            }
            dragFrom = input.PointerPosition;
        }
        else dragFrom = null;
        Pitch = System.Math.Clamp(Pitch, -10f, 60f);
        Owner.Rotation = MathUtil.Euler(Pitch, Yaw, 0);
        var focus = Target.Position + new Vector3(0, 1.3f, 0);
        Owner.Position = focus - Owner.Forward * Distance;
    }
}
