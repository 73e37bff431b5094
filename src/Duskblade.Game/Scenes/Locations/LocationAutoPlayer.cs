using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Engine.Navigation;
using Duskblade.Engine.Objects;
using Duskblade.Game.Levels;
using Duskblade.Game.Player;

namespace Duskblade.Game.Scenes.Locations;

/// <summary>
/// Plays a location by itself, beside the <see cref="AutoPlayer"/> that fights: while the fighter
/// has no enemy to go for, this walks the heroine along the navigation grid to whatever the
/// level waits for — the portal once it is open, else the place of the step that is running
/// (for a stealth door, the box behind it). It runs after the fighter each frame and only
/// takes the stick when the fighter has let go of it.
/// </summary>
public sealed class LocationAutoPlayer : Component
{
    public float repathSeconds = 0.3f;

    private AutoPlayer? fighter;
    private PlayerController? heroine;
    private LevelController? level;
    private NavigationSystem? navigation;
    private SceneObject? camera;
    private readonly NavPath path = new();
    private Vector3? goal;
    private float untilRepath;

    /// <summary>Where she is walking to, or null while she fights or waits.</summary>
    public Vector3? Goal => goal;

    protected override void Start()
    {
        fighter = GetComponent<AutoPlayer>();
        heroine = GetComponent<PlayerController>();
        level = World.FindWithTag(LevelController.LevelTag)?.GetComponent<LevelController>();
        navigation = World.GetOrAddSystem<NavigationSystem>();
        camera = World.FindWithTag("MainCamera");
    }

    protected override void Update()
    {
        if (heroine == null || heroine.isDeath || (fighter != null && fighter.Target != null))
        {
            goal = null;
            return;
        }
        var next = CurrentGoal();
        if (next == null)
        {
            goal = null;
            return;
        }
        if (goal is not { } g || Vector3.DistanceSquared(g, next.Value) > 0.01f) untilRepath = 0f;
        goal = next;
        var here = heroine.Owner.Position;
        untilRepath -= World.Time.DeltaTime;
        if (untilRepath <= 0f)
        {
            untilRepath = repathSeconds;
            navigation!.CalculatePath(here, goal.Value, path);
        }
        var corner = goal.Value;
        foreach (var c in path.Corners)
        {
            float dx = c.X - here.X, dz = c.Z - here.Z;
            if (dx * dx + dz * dz > 0.09f) { corner = c; break; }
        }
        var input = World.Input;
        input.AttackHeld = false;
        input.Stick = StickFor(MathUtil.Flat(corner - here));
    }

    private Vector3? CurrentGoal()
    {
        if (level == null || level.IsDestroyed) return null;
        if (level.portal is { IsDestroyed: false } portal) return portal.Position;
        var step = level.current;
        if (step == null || step.IsDestroyed || !step.Owner.ActiveInHierarchy) return null;
        if (step is DoorStealthController door)
        {
            if (door.IsDone) return null;
            var frame = door.Owner.Parent ?? door.Owner;
            return frame.Position + frame.Forward * (LocationBuilder.StealthDoorReactDistance + 1f);
        }
        return step.Owner.Position;
    }

    private Vector2 StickFor(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-8f) return Vector2.Zero;
        direction = Vector3.Normalize(direction);
        if (camera != null && !camera.IsDestroyed)
        {
            var heading = MathUtil.Flat(camera.Forward);
            if (heading.LengthSquared() > 1e-8f)
                direction = Vector3.Transform(direction, Quaternion.Inverse(MathUtil.LookRotation(heading, Vector3.UnitY)));
        }
        return new Vector2(direction.X, direction.Z);
    }
}
