using System.Numerics;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;

namespace Duskblade.Engine.Navigation;

/// <summary>
/// The navigation of a <see cref="World"/>: the walkable grid and the agents on it (get it with
/// <c>world.GetOrAddSystem&lt;NavigationSystem&gt;()</c>).
///
/// The grid is built from the physics world (<see cref="Build"/>): every solid volume without a
/// <see cref="Rigidbody"/> on <see cref="BuildMask"/> is scenery. A cell is walkable when a
/// downward probe from the top of the area finds a surface in it, and an agent (a capsule of the
/// grid's radius and height, lifted by the step height) standing at the cell's middle on that
/// surface touches no scenery. The top of a wall is thus a surface too, but one the agents
/// cannot step up to. Bodies (the characters, doors on kinematic bodies) are not part of the grid;
/// call <see cref="Rebuild"/> when scenery changes.
///
/// Each frame, before the physics steps: queued path requests are served, oldest first, until
/// <see cref="MaxPathWorkPerFrame"/> is spent (at least one per frame), then every agent walks its
/// path by the frame's game time. A request made during a frame is therefore served at the start
/// of the next one, and stays pending longer only when many agents ask at once.
/// With <see cref="StepsOnFixedSteps"/> the same happens at the start of every fixed step instead,
/// by the fixed step: agents then walk alike at any frame rate.
/// </summary>
public sealed class NavigationSystem : WorldSystem
{
    private readonly List<NavMeshAgent> agents = new();
    private readonly List<NavMeshAgent> requests = new();
    private readonly List<WorldShape> scenery = new();
    private int head;
    private PathFinder? finder;
    private bool dirty;
    private BuildSettings settings;

    private readonly record struct BuildSettings(Bounds Area, float CellSize, float AgentRadius, float AgentHeight, float StepHeight);

    /// <summary>The grid agents walk on; null until built.</summary>
    public NavGrid? Grid
    {
        get
        {
            EnsureGrid();
            return grid;
        }
    }

    private NavGrid? grid;

    /// <summary>Layers whose volumes count as scenery when the grid is built.</summary>
    public LayerMask BuildMask { get; set; } = LayerMask.Everything;

    /// <summary>Requests are served and agents walk at the start of each fixed step rather than of each frame.</summary>
    public bool StepsOnFixedSteps { get; set; }

    /// <summary>Search effort per frame, or per fixed step (cells settled plus cells crossed by sight lines), for path requests.</summary>
    public int MaxPathWorkPerFrame { get; set; } = 20000;

    /// <summary>How far from a requested destination the nearest walkable point is looked for.</summary>
    public float SampleDistance { get; set; } = 4f;

    /// <summary>Path requests waiting to be served.</summary>
    public int PendingRequests
    {
        get
        {
            int n = 0;
            for (int i = head; i < requests.Count; i++)
                if (requests[i].requestQueued) n++;
            return n;
        }
    }

    public IReadOnlyList<NavMeshAgent> Agents => agents;

    /// <summary>
    /// Builds the grid over <paramref name="area"/> (probing down from its top) with square cells of
    /// <paramref name="cellSize"/>, for agents of <paramref name="agentRadius"/> and
    /// <paramref name="agentHeight"/> that can step up <paramref name="stepHeight"/>. Called while a
    /// scene is being built, the grid is made once its volumes exist (at the next frame or query).
    /// </summary>
    public void Build(Bounds area, float cellSize = 0.5f, float agentRadius = 0.4f, float agentHeight = 1.8f, float stepHeight = 0.4f)
    {
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "cells need a positive size");
        settings = new BuildSettings(area, cellSize, MathF.Max(0f, agentRadius), MathF.Max(agentHeight, 2 * agentRadius), MathF.Max(0f, stepHeight));
        dirty = true;
        EnsureGrid();
    }

    /// <summary>Builds the grid again with the last settings (after scenery moved).</summary>
    public void Rebuild()
    {
        if (settings.CellSize <= 0) return;
        dirty = true;
        EnsureGrid();
    }

    /// <summary>
    /// When no grid was asked for, the first agent that needs one gets a grid over all the scenery
    /// with the default settings (see <see cref="Build"/>). On by default.
    /// </summary>
    public bool AutoBuild { get; set; } = true;

    private bool autoTried;

    private void EnsureGrid()
    {
        if (World.IsBuilding) return;
        if (grid == null && !dirty && settings.CellSize <= 0 && AutoBuild && !autoTried && agents.Count > 0)
        {
            autoTried = true;
            if (SceneryBounds() is { } area) Build(area);
            return;
        }
        if (!dirty) return;
        dirty = false;
        Bake();
    }

    private Bounds? SceneryBounds()
    {
        var physics = World.GetOrAddSystem<PhysicsSystem>();
        physics.SyncTransforms();
        Bounds? all = null;
        foreach (var c in physics.Colliders)
            if (!c.IsTrigger && c.body == null && BuildMask.Contains(c.Owner.Layer))
                all = all is { } b ? b.Encapsulate(c.shape.Bounds) : c.shape.Bounds;
        return all;
    }

    private void Bake()
    {
        var s = settings;
        var physics = World.GetOrAddSystem<PhysicsSystem>();
        physics.SyncTransforms();
        scenery.Clear();
        foreach (var c in physics.Colliders)
            if (!c.IsTrigger && c.body == null && BuildMask.Contains(c.Owner.Layer)) scenery.Add(c.shape);

        int width = System.Math.Max(1, (int)MathF.Ceiling(s.Area.Size.X / s.CellSize));
        int depth = System.Math.Max(1, (int)MathF.Ceiling(s.Area.Size.Z / s.CellSize));
        var min = s.Area.Min;
        float top = s.Area.Max.Y;
        var g = new NavGrid(new Vector2(min.X, min.Z), width, depth, s.CellSize, s.AgentRadius, s.AgentHeight, s.StepHeight);
        float lowest = float.PositiveInfinity, highest = float.NegativeInfinity;
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int cell = z * width + x;
                float px = min.X + (x + 0.5f) * s.CellSize, pz = min.Z + (z + 0.5f) * s.CellSize;
                float surface = float.NegativeInfinity;
                var probe = new Vector3(px, top, pz);
                for (int i = 0; i < scenery.Count; i++)
                {
                    var b = scenery[i].Bounds;
                    if (px < b.Min.X || px > b.Max.X || pz < b.Min.Z || pz > b.Max.Z || b.Min.Y > top) continue;
                    var shape = scenery[i];
                    if (Geometry.Cast(shape, probe, -Vector3.UnitY, 0f, out _, out var point, out _) && point.Y > surface)
                        surface = point.Y;
                }
                if (float.IsNegativeInfinity(surface)) continue;
                g.heights[cell] = surface;
                float r = s.AgentRadius;
                float lo = surface + s.StepHeight + r;
                float hi = MathF.Max(lo, surface + s.AgentHeight - r);
                var body = WorldShape.Capsule(new Vector3(px, lo, pz), new Vector3(px, hi, pz), r);
                bool blocked = false;
                for (int i = 0; i < scenery.Count && !blocked; i++)
                    blocked = Geometry.Overlaps(body, scenery[i]);
                if (blocked) continue;
                g.walkable[cell] = true;
                lowest = MathF.Min(lowest, surface);
                highest = MathF.Max(highest, surface);
            }
        g.LabelRegions();
        g.Area = float.IsFinite(lowest)
            ? Bounds.FromMinMax(new Vector3(min.X, lowest, min.Z), new Vector3(min.X + width * s.CellSize, highest, min.Z + depth * s.CellSize))
            : s.Area;
        grid = g;
        finder = new PathFinder(g);
        if (g.WalkableCount == 0) Log.Warning($"Navigation grid over {s.Area} has no walkable cell");
        // Paths on the old grid are stale: ask again for every destination.
        foreach (var a in agents) a.OnGridRebuilt();
    }

    // ================================================================ agents

    // A chasing zombie's agent is switched off and on at every swing, thousands of times a
    // minute in a jam: the agent says whether it is listed, and leaving searches by reference,
    // so neither walks the list asking each agent whether it equals this one. The list keeps
    // its order (agents walk, and ask for paths, in the order they came).
    internal void Register(NavMeshAgent a)
    {
        if (a.registeredWith == this) return;
        a.registeredWith = this;
        agents.Add(a);
    }

    internal void Unregister(NavMeshAgent a)
    {
        if (a.registeredWith != this) return;
        a.registeredWith = null;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(agents);
        for (int i = span.Length - 1; i >= 0; i--)
            if (ReferenceEquals(span[i], a))
            {
                agents.RemoveAt(i);
                return;
            }
    }

    internal void Enqueue(NavMeshAgent a) => requests.Add(a);

    public override void BeginFrame()
    {
        EnsureGrid();
        if (!StepsOnFixedSteps) Walk(World.Time.FrameDeltaTime);
    }

    public override void BeginFixedStep(float dt)
    {
        if (StepsOnFixedSteps) Walk(dt);
    }

    private void Walk(float dt)
    {
        ServeRequests();
        if (grid == null || dt <= 0) return;
        for (int i = 0; i < agents.Count; i++) agents[i].Move(grid, dt);
    }

    public override void SceneUnloaded()
    {
        // Kept agents stay registered; the next scene builds its own grid.
        grid = null;
        finder = null;
        dirty = false;
        settings = default;
        autoTried = false;
        requests.Clear();
        head = 0;
        foreach (var a in agents) a.ResetPath();
    }

    private void ServeRequests()
    {
        if (grid == null || finder == null)
        {
            return;
        }
        finder.Work = 0;
        int served = 0;
        while (head < requests.Count && (served == 0 || finder.Work < MaxPathWorkPerFrame))
        {
            var a = requests[head++];
            if (!a.requestQueued) continue;
            a.requestQueued = false;
            if (!a.IsActiveAndEnabled) continue;
            bool share = finder.HasFlood(a.requestGoalCell) || AnotherWaitsFor(a.requestGoalCell);
            a.ComputePath(grid, finder, share);
            served++;
        }
        if (head >= requests.Count)
        {
            requests.Clear();
            head = 0;
        }
        else if (head > 256)
        {
            requests.RemoveRange(0, head);
            head = 0;
        }
    }

    private bool AnotherWaitsFor(int goalCell)
    {
        for (int i = head; i < requests.Count; i++)
        {
            var r = requests[i];
            if (r.requestQueued && r.requestGoalCell == goalCell) return true;
        }
        return false;
    }

    // ================================================================ queries

    /// <summary>The walkable point nearest to <paramref name="point"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 nearest)
    {
        nearest = point;
        var g = Grid;
        return g != null && g.SamplePosition(point, maxDistance, out nearest, out _);
    }

    /// <summary>
    /// Computes a path now (no per-frame budget). False when there is no grid or either end is
    /// farther than <see cref="SampleDistance"/> from a walkable cell; an unreachable destination
    /// gives a <see cref="NavPathStatus.Partial"/> path to the nearest reachable point and true.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        var g = Grid;
        if (g == null || finder == null) return false;
        if (!g.SamplePosition(from, SampleDistance, out var start, out int sc)) return false;
        if (!g.SamplePosition(to, SampleDistance, out var end, out int gc)) return false;
        finder.Find(start, sc, end, gc, path, useFlood: false);
        return true;
    }

    /// <summary>
    /// As <see cref="CalculatePath"/>, for many routes to one destination: the search grows from
    /// the destination and is kept, so each later route to it reads off what is already known.
    /// </summary>
    public bool CalculatePathTo(Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        var g = Grid;
        if (g == null || finder == null) return false;
        if (!g.SamplePosition(from, SampleDistance, out var start, out int sc)) return false;
        if (!g.SamplePosition(to, SampleDistance, out var end, out int gc)) return false;
        finder.Find(start, sc, end, gc, path, useFlood: true);
        return true;
    }

    /// <summary>True when an agent can walk from one point to the other (each within a cell's reach of the grid).</summary>
    public bool IsReachable(Vector3 from, Vector3 to)
    {
        var g = Grid;
        if (g == null) return false;
        float reach = g.CellSize + g.AgentRadius;
        return g.SamplePosition(from, reach, out _, out int a)
            && g.SamplePosition(to, reach, out _, out int b)
            && g.SameRegion(a, b);
    }
}
