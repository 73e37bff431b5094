/*
 * Builds a test scene from code and holds the three components that run it. Register stores Build
 * under the scene name, and Build makes the heroine before the companion and the camera, because
 * both take her as their target. Control runs in a loop: the orbit camera's facing turns the stick
 * into a direction in SandboxMover.Update, FixedUpdate gives that direction to the rigidbody, and
 * the camera then follows the moved heroine. The follower reads only her position and leaves the
 * walking to its navigation agent.
 */
using System.Numerics;
using Duskblade.Game.Art;
using Duskblade.Engine;
using Duskblade.Engine.Animation;
using Duskblade.Engine.Math;
using Duskblade.Engine.Navigation;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Scenes;

/// <summary>
/// A small walled arena to try the window with: a heroine walked with the stick who cannot pass
/// the walls, a camera orbiting her, a companion that follows her along a navigation path, and a
/// HUD with a label and a button.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    /// <summary>Half the width of the walkable floor; the walls stand just outside it.</summary>
    public const float HalfSize = 12f;

    /// <summary>
    /// Only stores the builder under the name; the objects are made when Build is called.
    /// </summary>
    public static void Register(World world) => world.Scenes.Register(Name, Build);

    public static void Build(World world)
    {
        var sun = world.CreateObject("Sun", new Vector3(0, 10, 0));
        sun.LocalEulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>(l => { l.Color = new Rgba(1f, 0.96f, 0.88f); l.Intensity = 1.1f; });

        // The box is 26 by 26 and 0.2 thick. Lowering its centre by 0.1 puts the top face at y =
        // 0, the height the figures are placed at; the collider repeats the same numbers and must
        // change with them.
        var floor = world.CreateObject("Floor");
        floor.AddComponent<Renderer>(r =>
        {
            r.Shape = PrimitiveShape.Box;
            r.Size = new Vector3(HalfSize * 2 + 2, 0.2f, HalfSize * 2 + 2);
            r.Offset = new Vector3(0, -0.1f, 0);
            r.Color = new Rgba(0.42f, 0.5f, 0.36f);
        });
        floor.AddComponent<BoxCollider>(c => { c.Size = new Vector3(HalfSize * 2 + 2, 0.2f, HalfSize * 2 + 2); c.Center = new Vector3(0, -0.1f, 0); });

        // One material is shared by the walls, so a change to it shows on them all.
        var wallColor = new Material(new Rgba(0.62f, 0.55f, 0.48f)) { Name = "Wall" };
        // Each outer wall is 1 thick and centred 0.5 beyond HalfSize, so its inner face lies
        // exactly at 12. North and south are 26 long and close the corners that the 24 long east
        // and west walls leave open.
        Wall(world, "Wall North", new Vector3(0, 1, HalfSize + 0.5f), new Vector3(HalfSize * 2 + 2, 2, 1), wallColor);
        Wall(world, "Wall South", new Vector3(0, 1, -HalfSize - 0.5f), new Vector3(HalfSize * 2 + 2, 2, 1), wallColor);
        Wall(world, "Wall East", new Vector3(HalfSize + 0.5f, 1, 0), new Vector3(1, 2, HalfSize * 2), wallColor);
        Wall(world, "Wall West", new Vector3(-HalfSize - 0.5f, 1, 0), new Vector3(1, 2, HalfSize * 2), wallColor);

        // Landmarks that tell left from right at a glance: a red pillar east (+X), a blue one west.
        Pillar(world, "Pillar East", new Vector3(6, 0, 4), new Rgba(0.85f, 0.2f, 0.15f));
        Pillar(world, "Pillar West", new Vector3(-6, 0, 4), new Rgba(0.15f, 0.3f, 0.85f));
        // A wall across the middle for the companion to find its way around.
        Wall(world, "Wall Middle", new Vector3(-2, 1, 2.5f), new Vector3(8, 2, 0.6f), wallColor);

        var hero = world.CreateObject("Heroine", new Vector3(0, 0, -2));
        hero.Tag = "Player";
        hero.Layer = Layers.Player;
        hero.AddComponent<FigureRenderer>(f =>
        {
            f.Body = FigureLooks.Heroine.Body;
            f.HasSword = true;
            f.Hair = HairStyle.Ponytail;
            f.SuitMaterial.Color = new Rgba(0.62f, 0.16f, 0.22f);
            f.HairMaterial.Color = new Rgba(0.95f, 0.8f, 0.35f);
            f.SwordMaterial.Emission = new Rgba(0.35f, 0.3f, 1f, 0.2f);
        });
        hero.AddComponent<AnimationController>(a => a.GraphPath = "animations/sample.json");
        // Rotation is frozen so that contacts cannot tip her over; SandboxMover turns the object
        // itself.
        hero.AddComponent<Rigidbody>(b => b.Constraints = RigidbodyConstraints.FreezeRotation);
        // Half of the 1.8 height is 0.9, so this centre puts the bottom of the capsule at her
        // feet, y = 0.
        hero.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
        var mover = hero.AddComponent<SandboxMover>();
        hero.AddComponent<ParticleBurst>();

        var companion = world.CreateObject("Companion", new Vector3(2, 0, -4));
        companion.Layer = Layers.Ally;
        companion.AddComponent<FigureRenderer>(f =>
        {
            f.Body = FigureLooks.Villagers[1].Body;
            f.Height = 1.5f;
            f.Hair = HairStyle.Short;
            f.HasHelmet = true;
            f.HelmetShape = PrimitiveShape.Cone;
            f.SuitMaterial.Color = new Rgba(0.2f, 0.55f, 0.3f);
            f.HasPet = true;
        });
        // The agent halts 1.8 units short of its destination, which is the heroine's own position,
        // so the companion does not walk into her.
        companion.AddComponent<NavMeshAgent>(a => { a.Speed = 3.5f; a.AngularSpeed = 540f; a.StoppingDistance = 1.8f; });
        companion.AddComponent<SandboxFollower>(c => c.Target = hero);

        var cam = world.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>(c => c.LayerCullDistances[Layers.Enemy] = 30f);
        cam.AddComponent<SandboxOrbitCamera>(o => o.Target = hero);
        // Set last because the camera is created after the heroine. Without a view the mover would
        // walk along the world's axes.
        mover.View = cam;

        BuildHud(world, hero);
    }

    /// <summary>
    /// Hint and button hang under one UI root. The heroine is passed in for the button's click
    /// handler.
    /// </summary>
    private static void BuildHud(World world, SceneObject hero)
    {
        var root = world.CreateObject("UI Root");
        root.Layer = Layers.Ui;
        root.AddComponent<UiRoot>();

        var label = world.CreateObject("Hint", root);
        label.AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.TopLeft);
            l.Position = new Vector2(24, 20);
            l.Size = new Vector2(640, 40);
            l.Alignment = UiTextAlign.Left;
            l.FontSize = 26;
            l.Text = "WASD to walk, Space to swing, drag to look";
        });

        var button = world.CreateObject("Sparks Button", root);
        button.AddComponent<UISprite>(sp =>
        {
            sp.SetAnchor(UiAnchor.BottomRight);
            // Offsets from the bottom right corner are negative to move inward, leaving a 24 unit
            // margin.
            sp.Position = new Vector2(-24, -24);
            sp.Size = new Vector2(180, 64);
            sp.Color = new Rgba(0.16f, 0.2f, 0.3f, 0.85f);
            sp.RaycastTarget = true;
        });
        // The burst component is looked up at each click, so a heroine without one simply gives no
        // sparks.
        button.AddComponent<UIButton>().OnClick.AddListener(() =>
            hero.GetComponent<ParticleBurst>()?.Emit(60, new Rgba(0.5f, 0.8f, 1f), 5f, 0.8f));
        var caption = world.CreateObject("Caption", button);
        caption.AddComponent<UILabel>(l => { l.Stretch(); l.FontSize = 26; l.Text = "Sparks"; });
    }

    /// <summary>
    /// The drawn box and its collider take the same size, so what is seen is what blocks. The
    /// position is the box's centre: a wall 2 high needs y = 1 to stand on the floor.
    /// </summary>
    private static void Wall(World world, string name, Vector3 at, Vector3 size, Material material)
    {
        var o = world.CreateObject(name, at);
        o.AddComponent<Renderer>(r => { r.Size = size; r.SharedMaterial = material; });
        o.AddComponent<BoxCollider>(c => c.Size = size);
    }

    /// <summary>
    /// Unlike a wall, a pillar is placed by its foot: the mesh and collider are both raised by 1.5,
    /// half the height of 3. The collider radius of 0.4 is half the drawn width of 0.8.
    /// </summary>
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
        o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 3f; c.Center = new Vector3(0, 1.5f, 0); });
    }
}

/// <summary>
/// Walks the heroine with the stick, measured from the camera's facing (the walls stop her), and
/// swings while attack is held.
/// </summary>
public sealed class SandboxMover : Component
{
    private FigureRenderer? figure;
    private Rigidbody? body;
    private AnimationController? anim;
    /// <summary>
    /// Walking direction on the ground with a length from 0 to 1, written by Update and read by
    /// FixedUpdate.
    /// </summary>
    private Vector3 move;
    /// <summary>
    /// Seconds until another swing may start. It keeps falling below zero while she is idle; only
    /// whether it is above zero matters then.
    /// </summary>
    private float attackLeft;
    /// <summary>
    /// Swings started so far; odd and even counts choose between the two attack poses.
    /// </summary>
    private int attackCount;

    public float MoveSpeed { get; set; } = 4f;
    public float TurnSpeed { get; set; } = 720f;
    public SceneObject? View { get; set; }

    protected override void Start()
    {
        figure = GetComponent<FigureRenderer>();
        body = GetComponent<Rigidbody>();
        anim = GetComponent<AnimationController>();
        // A controller without a loaded graph is treated as absent, which makes Update pose the
        // figure by state name instead.
        if (anim?.Graph == null) anim = null;
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        var input = World.Input;
        var stick = input.Stick;
        // Caps diagonal input: (1, 1) has length 1.41 and becomes about (0.71, 0.71). Shorter
        // input is left alone, so a half-pushed stick walks at half speed.
        if (stick.LengthSquared() > 1f) stick = Vector2.Normalize(stick);

        // The view is flattened so that a camera looking down does not slow her. If almost nothing
        // is left after flattening, world +Z stands in, since normalizing a zero vector gives no
        // usable direction.
        var forward = View != null ? MathUtil.Flat(View.Forward) : Vector3.UnitZ;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        // Up crossed with forward gives right: for forward +Z the result is +X.
        var right = Vector3.Cross(Vector3.UnitY, forward);
        move = right * stick.X + forward * stick.Y;
        // Below a length of 0.01 there is no direction worth facing, so she keeps her last one. At
        // 720 degrees per second a half turn takes a quarter of a second.
        if (move.LengthSquared() > 1e-4f)
            Owner.Rotation = MathUtil.RotateTowards(Owner.Rotation, MathUtil.LookRotation(move), TurnSpeed * dt);
        // Moves the object directly only when there is no rigidbody; otherwise FixedUpdate moves
        // her, and doing both would add the two movements.
        if (body == null) Owner.Position += move * MoveSpeed * dt;

        bool startSwing = false;
        // Time is taken off before the test, so holding attack starts the next swing in the frame
        // the last one runs out.
        attackLeft -= dt;
        if (input.AttackHeld && attackLeft <= 0f)
        {
            attackCount++;
            attackLeft = FigurePose.AttackSeconds;
            startSwing = true;
        }
        if (startSwing) GetComponent<ParticleBurst>()?.Emit(12, new Rgba(1f, 0.9f, 0.5f), 3f, 0.4f);

        float speed = move.Length() * MoveSpeed;
        if (anim != null)
        {
            anim.SetFloat("Speed", speed);
            // The graph follows the held button, not the swing timer, which drives the sparks and
            // the graphless poses.
            anim.SetBool("AttackSplit", input.AttackHeld);
        }
        if (figure != null)
        {
            figure.Speed = speed;
            // State names are used only without a graph. The first swing makes the count 1 and
            // shows Attack1, the second Attack2. StateTime starts at 0, because attackLeft has
            // just been set to the full length, and rises from there.
            bool attacking = attackLeft > 0f && anim == null;
            figure.StateName = attacking ? (attackCount % 2 == 1 ? "Attack1" : "Attack2") : null;
            figure.StateTime = attacking ? FigurePose.AttackSeconds - attackLeft : null;
        }
    }

    protected override void FixedUpdate()
    {
        if (body == null) return;
        // Replaces the horizontal velocity at every step, so she stops as soon as the stick is
        // released and outside pushes do not last. The vertical part is kept so that falling goes
        // on.
        body.Velocity = new Vector3(move.X * MoveSpeed, body.Velocity.Y, move.Z * MoveSpeed);
        // Fallen through the world somehow: back to the middle of the arena.
        if (Owner.Position.Y < -5f) body.MovePosition(new Vector3(0, 0.1f, -2));
    }
}

/// <summary>Keeps a companion close to its target by walking a navigation path to it.</summary>
public sealed class SandboxFollower : Component
{
    public SceneObject? Target { get; set; }

    /// <summary>
    /// The destination is renewed every frame because the target moves. The figure's speed comes
    /// from the agent's actual velocity, so its walk stops when the agent does.
    /// </summary>
    protected override void Update()
    {
        if (Target == null) return;
        var agent = GetComponent<NavMeshAgent>();
        var figure = GetComponent<FigureRenderer>();
        if (agent != null)
        {
            agent.SetDestination(Target.Position);
            if (figure != null) figure.Speed = MathUtil.Flat(agent.Velocity).Length();
        }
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
    /// <summary>Degrees of turn per reference pixel of free drag.</summary>
    public float DragSpeed { get; set; } = 0.3f;

    /// <summary>
    /// Runs in LateUpdate so that the camera is placed after the frame's Update calls. Unscaled
    /// time keeps the look input working when game time is slowed or stopped.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Target == null) return;
        var input = World.Input;
        float dt = World.Time.UnscaledDeltaTime;
        Yaw += input.Look.X * LookSpeed * dt;
        Pitch -= input.Look.Y * LookSpeed * dt;
        // Dragging over free screen (not on a widget) turns the orbit: right turns right.
        var drag = World.GetSystem<UiSystem>()?.FreeDrag ?? Vector2.Zero;
        // Drag is already a distance for this frame, so it is not multiplied by time: 100 pixels
        // turn the orbit by 30 degrees.
        Yaw += drag.X * DragSpeed;
        Pitch += drag.Y * DragSpeed;
        // Clamped after both inputs are added, so input past a limit is not stored up and turning
        // back answers at once.
        Pitch = System.Math.Clamp(Pitch, -10f, 60f);
        // Rotation must be set before position, because Owner.Forward below is read from it. The
        // camera then backs off Distance units from a point 1.3 above the target's origin.
        Owner.Rotation = MathUtil.Euler(Pitch, Yaw, 0);
        var focus = Target.Position + new Vector3(0, 1.3f, 0);
        Owner.Position = focus - Owner.Forward * Distance;
    }
}
