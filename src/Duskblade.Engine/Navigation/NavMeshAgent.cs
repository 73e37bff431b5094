using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;

namespace Duskblade.Engine.Navigation;

/// <summary>
/// Walks its object along paths on the world's <see cref="NavGrid"/>.
///
/// <see cref="SetDestination"/> queues a path request that the <see cref="NavigationSystem"/>
/// serves at the start of the next frame (later when many agents ask at once): until then
/// <see cref="PathPending"/> is true and the agent keeps following its old path, if any. Asking
/// again for a destination in the same cell as the current one just moves the path's end, with
/// no new search. An unreachable destination gives a <see cref="NavPathStatus.Partial"/> path to
/// the reachable point nearest to it, and the agent goes there.
///
/// The agent moves its object once per frame, before the physics steps, by the frame's game time:
/// along the path at <see cref="Speed"/>, standing on the grid's surface (plus <see cref="BaseOffset"/>),
/// turning toward its motion at <see cref="AngularSpeed"/>, and stopping when the rest of the path is
/// no longer than <see cref="StoppingDistance"/>. A <see cref="Rigidbody"/> on the object is steered,
/// not simulated, while the agent is enabled (no gravity, no velocity integration), but physics
/// still pushes it out of walls and other characters; the agent walks on from wherever it was pushed.
/// Disabling the agent drops its path.
/// </summary>
public sealed class NavMeshAgent : Component, IReusable
{
    private readonly NavPath path = new();
    private NavigationSystem? system;
    private Rigidbody? steered;
    private int cornerIndex;
    private int pathGoalCell = -1;
    private int lastCell = -1;
    private Vector3 destination;
    private Vector3 velocity;
    private Vector3 plannedEnd;

    internal NavigationSystem? registeredWith; // the navigation whose agents list holds it
    internal bool requestQueued;
    internal int requestGoalCell = -1;
    internal Vector3 requestTarget;
    private (float Speed, float Angular, float Acceleration, float Stopping, float BaseOffset, bool Rotate, bool Stopped) built;

    /// <summary>Top walking speed in units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Turning speed toward the direction of motion, in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>Units per second² to reach <see cref="Speed"/>; infinite (the default) means at once.</summary>
    public float Acceleration { get; set; } = float.PositiveInfinity;

    /// <summary>The agent stops when the rest of its path is at most this long.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>How far inside <see cref="StoppingDistance"/> the agent comes to rest.</summary>
    public const float ArrivalSlack = 1e-3f;

    /// <summary>Height of the object's origin above the surface it walks on.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Whether the agent turns its object toward its motion.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>While true the agent stands still but keeps its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>How the agent moved in its last frame (horizontal, units per second). Settable, e.g. to zero it at once.</summary>
    public Vector3 Velocity { get => velocity; set => velocity = value; }

    /// <summary>Where the agent is heading (the walkable point found for the last request); setting it calls <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>True from a path request until it is served.</summary>
    public bool PathPending => requestQueued;

    public bool HasPath => path.Status != NavPathStatus.Invalid && path.Corners.Count > 0;

    public NavPathStatus PathStatus => path.Status;

    /// <summary>The corners of the current path, from where it started to its end.</summary>
    public IReadOnlyList<Vector3> PathCorners => path.Corners;

    /// <summary>The corner the agent is walking toward (its own position without a path).</summary>
    public Vector3 SteeringTarget => HasPath && cornerIndex < path.Corners.Count ? path.Corners[cornerIndex] : Owner.Position;

    /// <summary>
    /// Length of the path still to walk, from the agent along the corners to the path's end (for a
    /// partial path, its end is the nearest reachable point). Infinity while a request is pending;
    /// 0 with no path and nothing pending.
    /// </summary>
    public float RemainingDistance => requestQueued ? float.PositiveInfinity : Remaining(Feet);

    /// <summary>True when the agent stands on a walkable cell of the grid.</summary>
    public bool IsOnNavMesh
    {
        get
        {
            var g = system?.Grid;
            if (g == null || !IsActiveAndEnabled) return false;
            var feet = Feet;
            int c = g.CellOf(feet);
            return c >= 0 && g.IsWalkable(c) && MathF.Abs(g.HeightAt(c) - feet.Y) <= g.AgentHeight * 0.5f;
        }
    }

    private Vector3 Feet => Owner.Position - new Vector3(0, BaseOffset, 0);

    /// <summary>
    /// Asks for a path to <paramref name="target"/>. False (and nothing asked) when the agent is
    /// disabled, there is no grid, or no walkable point lies within the navigation's
    /// <see cref="NavigationSystem.SampleDistance"/> of the target.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || system == null) return false;
        var g = system.Grid;
        if (g == null || !g.SamplePosition(target, system.SampleDistance, out var snapped, out int cell)) return false;
        destination = snapped;
        if (requestQueued && cell == requestGoalCell)
        {
            requestTarget = snapped;
            return true;
        }
        if (!requestQueued && HasPath && cell == pathGoalCell)
        {
            // Same goal cell: move the end of the path, no new search.
            if (path.Status == NavPathStatus.Complete) path.Corners[^1] = snapped;
            return true;
        }
        if (!requestQueued && HasPath && path.Status == NavPathStatus.Complete && CanStretchTo(g, snapped))
        {
            path.Corners[^1] = snapped;
            pathGoalCell = cell;
            return true;
        }
        requestTarget = snapped;
        requestGoalCell = cell;
        if (!requestQueued)
        {
            requestQueued = true;
            system.Enqueue(this);
        }
        return true;
    }

    /// <summary>Drops the path and any pending request; the agent stands still.</summary>
    public void ResetPath()
    {
        path.Clear();
        requestQueued = false;
        requestGoalCell = pathGoalCell = -1;
        cornerIndex = 0;
        velocity = Vector3.Zero;
    }

    /// <summary>Moves the agent at once to the walkable point nearest <paramref name="position"/>, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        var g = system?.Grid;
        if (g == null || !g.SamplePosition(position, system!.SampleDistance, out var p, out _)) return false;
        ResetPath();
        Owner.Position = p + new Vector3(0, BaseOffset, 0);
        lastCell = g.CellOf(p);
        return true;
    }

    /// <summary>Computes a path from the agent to <paramref name="target"/> now, without following it.</summary>
    public bool CalculatePath(Vector3 target, NavPath result) =>
        system != null ? system.CalculatePath(Feet, target, result) : false;

    // ---------------------------------------------------------------- lifecycle

    protected internal override void OnEnable()
    {
        system = World.GetOrAddSystem<NavigationSystem>();
        system.Register(this);
        lastCell = -1;
        Steer(GetComponent<Rigidbody>());
    }

    protected internal override void OnDisable()
    {
        ResetPath();
        system?.Unregister(this);
        Steer(null);
    }

    public void RememberForReuse() =>
        built = (Speed, AngularSpeed, Acceleration, StoppingDistance, BaseOffset, UpdateRotation, IsStopped);

    public void ResetForReuse()
    {
        (Speed, AngularSpeed, Acceleration, StoppingDistance, BaseOffset, UpdateRotation, IsStopped) = built;
        ResetPath();
        destination = plannedEnd = requestTarget = Vector3.Zero;
        lastCell = -1;
    }

    private void Steer(Rigidbody? body)
    {
        if (steered == body) return;
        if (steered != null) steered.driverCount--;
        steered = body;
        if (body != null) body.driverCount++;
    }

    internal void OnGridRebuilt()
    {
        bool had = HasPath || requestQueued;
        var target = requestQueued ? requestTarget : destination;
        ResetPath();
        if (had) SetDestination(target);
    }

    // ---------------------------------------------------------------- paths and walking

    /// <summary>
    /// A destination that moved a little (a chased target) can keep the path: its last leg is
    /// re-aimed when the way from the last corner to the new end is clear and the end has not
    /// drifted far from where the path was planned to, compared with the way still to go.
    /// </summary>
    private bool CanStretchTo(NavGrid g, Vector3 end)
    {
        var c = path.Corners;
        float drift = FlatDistance(end, plannedEnd);
        if (drift > MathF.Max(2f * g.CellSize, 0.25f * Remaining(Feet))) return false;
        var from = cornerIndex >= c.Count - 1 ? Feet : c[^2];
        return g.LineOfSight(from, end);
    }

    internal void ComputePath(NavGrid g, PathFinder finder, bool share)
    {
        var feet = Feet;
        if (!g.SamplePosition(feet, system!.SampleDistance, out var start, out int startCell))
        {
            path.Clear();
            pathGoalCell = -1;
            return;
        }
        finder.Find(start, startCell, requestTarget, requestGoalCell, path, share);
        pathGoalCell = requestGoalCell;
        plannedEnd = requestTarget;
        float dx = feet.X - start.X, dz = feet.Z - start.Z;
        cornerIndex = dx * dx + dz * dz > 0.0025f ? 0 : 1;
        lastCell = startCell;
    }

    private float Remaining(Vector3 feet)
    {
        if (!HasPath) return 0f;
        var c = path.Corners;
        if (cornerIndex >= c.Count) return 0f;
        float len = Vector3.Distance(feet, c[cornerIndex]);
        for (int i = cornerIndex + 1; i < c.Count; i++) len += Vector3.Distance(c[i - 1], c[i]);
        return len;
    }

    internal void Move(NavGrid g, float dt)
    {
        if (steered == null || steered.IsDestroyed)
        {
            var rb = GetComponent<Rigidbody>();
            if (rb != steered) Steer(rb);
        }
        if (!HasPath || IsStopped)
        {
            velocity = Vector3.Zero;
            return;
        }
        var corners = path.Corners;
        var start = Feet;
        var p = start;
        // Corners already reached (pushes can carry the agent onto one).
        while (cornerIndex < corners.Count - 1 && FlatDistance(p, corners[cornerIndex]) < 1e-3f) cornerIndex++;

        float remaining = Remaining(p);
        float left = remaining - StoppingDistance;
        if (left <= 1e-4f)
        {
            velocity = Vector3.Zero;
            return;
        }
        float speed = Speed;
        if (!float.IsPositiveInfinity(Acceleration))
        {
            float now = new Vector2(velocity.X, velocity.Z).Length();
            speed = MathUtil.MoveTowards(now, Speed, MathF.Max(0f, Acceleration) * dt);
        }
        // A hair past the stopping distance, so that on arrival the rest of the path reads as no
        // longer than it despite rounding (whoever waits for the arrival compares the two).
        float budget = MathF.Min(MathF.Max(0f, speed) * dt, left + ArrivalSlack);
        while (budget > 0 && cornerIndex < corners.Count)
        {
            var target = corners[cornerIndex];
            float d = FlatDistance(p, target);
            if (d <= budget)
            {
                p = new Vector3(target.X, p.Y, target.Z);
                budget -= d;
                if (cornerIndex == corners.Count - 1) break;
                cornerIndex++;
            }
            else
            {
                var dir = new Vector3(target.X - p.X, 0, target.Z - p.Z) / d;
                p += dir * budget;
                budget = 0;
            }
        }
        int cell = g.CellOf(p);
        if (cell >= 0 && g.IsWalkable(cell)) p.Y = g.HeightAt(cell);
        var moved = new Vector3(p.X - start.X, 0, p.Z - start.Z);
        velocity = moved / dt;
        Owner.Position = p + new Vector3(0, BaseOffset, 0);

        if (UpdateRotation && moved.LengthSquared() > 1e-10f)
            Owner.Rotation = TurnToward(Owner.Rotation, moved, AngularSpeed * dt);

        // Pushed off the straight line to the next corner: ask for a fresh path from here.
        if (cell != lastCell)
        {
            lastCell = cell;
            if (!requestQueued && cornerIndex < corners.Count && !g.LineOfSight(p, corners[cornerIndex]))
            {
                requestQueued = true;
                requestTarget = destination;
                requestGoalCell = pathGoalCell;
                system!.Enqueue(this);
            }
        }
    }

    /// <summary>
    /// <see cref="MathUtil.RotateTowards"/> of <paramref name="from"/> toward the heading of the
    /// level <paramref name="moved"/>, worked out for a turn about the vertical alone: every agent
    /// turns every step, and in a jam nearly every turn is within the step's reach, which a
    /// comparison of cosines tells without the angle itself.
    /// </summary>
    internal static Quaternion TurnToward(Quaternion from, Vector3 moved, float maxDegrees)
    {
        var to = Heading(moved);
        // |cos| of half the angle between the two; the quaternions are unit.
        float cosHalf = MathF.Min(MathF.Abs(Quaternion.Dot(from, to)), 1f);
        if (cosHalf > 0.999999f) return to;
        if (maxDegrees != cachedTurn)
        {
            cachedTurn = maxDegrees;
            cachedCosHalfTurn = MathF.Cos(maxDegrees * 0.5f * MathUtil.Deg2Rad);
        }
        if (cosHalf >= cachedCosHalfTurn) return to;
        float angle = 2f * MathF.Acos(cosHalf) * MathUtil.Rad2Deg;
        return angle < 1e-4f ? to : Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    [ThreadStatic] private static float cachedTurn;
    [ThreadStatic] private static float cachedCosHalfTurn;

    /// <summary>
    /// The turn about the vertical that faces +Z along the level <paramref name="moved"/>, as
    /// <see cref="MathUtil.LookRotation(Vector3)"/> gives it, sign included: with the heading's
    /// sine and cosine (x, z), sin θ = 2·s·c, 1 + cos θ = 2·c² and 1 − cos θ = 2·s², so (x, 1 + z)
    /// and (1 − z, x) both point along (s, c) of the half angle; each is taken where it loses no
    /// digits. No matrix, no trigonometry.
    /// </summary>
    internal static Quaternion Heading(Vector3 moved)
    {
        float len = MathF.Sqrt(moved.X * moved.X + moved.Z * moved.Z);
        float x = moved.X / len, z = moved.Z / len;
        float s, c;
        if (z >= 0f) { s = x; c = 1f + z; }
        else
        {
            s = 1f - z;
            c = x;
            // The matrix conversion keeps the real part positive while the heading is within
            // 120° of +Z, and the vertical part beyond.
            if (z > -0.5f && x < 0f) { s = -s; c = -c; }
        }
        float n = MathF.Sqrt(s * s + c * c);
        return new Quaternion(0f, s / n, 0f, c / n);
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
