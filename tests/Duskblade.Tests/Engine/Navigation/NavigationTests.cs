using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Navigation;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Tests.Engine;
using Duskblade.Tests.Engine.Physics;

namespace Duskblade.Tests.Engine.Navigation;

public class NavigationTests
{
    private static readonly Bounds ArenaArea = new(new Vector3(0, 2, 0), new Vector3(10, 3, 10));

    /// <summary>A 20×20 floor with a wall across the middle (x −6..6 at z = 0), and optionally a closed room.</summary>
    private static (World World, NavigationSystem Nav) Arena(bool room = false)
    {
        var world = PhysicsScene.NewWorld(new Vector3(0, -40, 0));
        PhysicsScene.Floor(world, 20);
        PhysicsScene.Wall(world, Vector3.Zero, new Vector3(12, 2, 0.5f));
        if (room)
        {
            // A closed 3×3 room around (7, 7).
            PhysicsScene.Wall(world, new Vector3(7, 0, 5.25f), new Vector3(3.5f, 2, 0.5f));
            PhysicsScene.Wall(world, new Vector3(7, 0, 8.75f), new Vector3(3.5f, 2, 0.5f));
            PhysicsScene.Wall(world, new Vector3(5.25f, 0, 7), new Vector3(0.5f, 2, 3.5f));
            PhysicsScene.Wall(world, new Vector3(8.75f, 0, 7), new Vector3(0.5f, 2, 3.5f));
        }
        var nav = world.GetOrAddSystem<NavigationSystem>();
        nav.Build(ArenaArea, cellSize: 0.5f, agentRadius: 0.4f);
        return (world, nav);
    }

    private static NavMeshAgent Agent(World world, Vector3 at, bool body, float speed = 4f, float stopping = 0.5f)
    {
        var o = body ? PhysicsScene.Character(world, at, "Zombie") : world.CreateObject("Zombie", at);
        return o.AddComponent<NavMeshAgent>(a => { a.Speed = speed; a.StoppingDistance = stopping; a.AngularSpeed = 1000; });
    }

    private static bool InsideWall(Vector3 p) => MathF.Abs(p.X) < 6f && MathF.Abs(p.Z) < 0.25f;

    [Fact]
    public void The_grid_keeps_agents_a_radius_away_from_walls_and_off_wall_tops()
    {
        var (_, nav) = Arena();
        var g = nav.Grid!;
        Assert.Equal(40, g.Width);
        Assert.True(g.IsWalkable(g.CellOf(new Vector3(0, 0, 3))));
        Assert.True(g.IsWalkable(g.CellOf(new Vector3(0, 0, -0.75f))));    // cell middle 0.5 from the face: clear
        Assert.False(g.IsWalkable(g.CellOf(new Vector3(-6.25f, 0, -0.25f)))); // 0.25 from the wall's end: too close
        Assert.True(g.IsWalkable(g.CellOf(new Vector3(-6.75f, 0, -0.25f))));  // 0.75 from it: clear
        Assert.True(g.IsWalkable(g.CellOf(new Vector3(8, 0, 9.9f))));      // no wall at the arena's edge
        Assert.False(nav.IsReachable(new Vector3(0, 0, 3), new Vector3(0, 2, 0))); // the wall's top is out of reach
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a character with a capsule and a body, pushed by physics as it walks
    public void An_agent_walks_around_a_wall_to_a_goal_behind_it_and_reports_its_progress_honestly(bool body)
    {
        var (world, nav) = Arena();
        var agent = Agent(world, new Vector3(0, 0, -5), body);
        world.StepFrames(1);
        var goal = new Vector3(0, 0, 5);

        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.PathPending);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        world.StepFrames(1);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);

        // The smoothed path goes round an end of the wall: a few corners, each in sight of the next.
        var corners = agent.PathCorners.ToList();
        Assert.InRange(corners.Count, 3, 5);
        for (int i = 1; i < corners.Count; i++) Assert.True(nav.Grid!.LineOfSight(corners[i - 1], corners[i]));
        Assert.True(corners.Any(c => MathF.Abs(c.X) >= 6.4f), "a corner clears the wall's end by the agent's radius");
        // No way round is shorter than hugging the wall's end; the grid's corners add a little.
        float around = 2 * MathF.Sqrt(6f * 6f + 4.75f * 4.75f) + 0.5f;
        float polyline = 0;
        for (int i = 1; i < corners.Count; i++) polyline += Vector3.Distance(corners[i - 1], corners[i]);
        Assert.True(agent.RemainingDistance >= around && agent.RemainingDistance <= around + 2f,
            $"remaining {agent.RemainingDistance} for a way round of at least {around}: {string.Join(" ", corners)}");
        // It already walked this frame: what is left runs from where it stands through the later corners.
        float left = Vector3.Distance(agent.Owner.Position, corners[1]) + polyline - Vector3.Distance(corners[0], corners[1]);
        Assert.Equal(left, agent.RemainingDistance, 3);

        float last = agent.RemainingDistance;
        int frames = 0;
        while (agent.RemainingDistance > agent.StoppingDistance && frames < 600)
        {
            world.Step(1f / 60f);
            frames++;
            Assert.False(InsideWall(agent.Owner.Position), $"inside the wall at {agent.Owner.Position}");
            float now = agent.RemainingDistance;
            // Honest: the path left shrinks by about what was walked (speed 4 → 0.067 per frame).
            Assert.True(now <= last + 0.05f, $"remaining distance grew from {last} to {now}");
            last = now;
        }
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance);
        float straight = Vector3.Distance(Flat(agent.Owner.Position), goal);
        Assert.True(straight <= agent.StoppingDistance + 0.2f, $"stopped {straight} from the goal");
        // It took about the path's length at its speed, not a straight line's.
        Assert.InRange(frames / 60f, (polyline - 1f) / 4f, (polyline + 1f) / 4f);
        world.StepFrames(5);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.Owner.Forward.Z > 0.5f, "it turned toward where it walked");
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Notes an agent's place in every fixed step.</summary>
    private sealed class StepTrail : Component
    {
        public NavMeshAgent? Agent;
        public readonly List<(int Step, Vector3 At)> Places = new();
        protected internal override void FixedUpdate() => Places.Add((FixedStepTests.StepOf(World), Agent!.Owner.Position));
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    [InlineData(0.1f)]
    public void On_the_fixed_steps_an_agent_walks_round_the_wall_the_same_way_at_any_frame_rate(float dt)
    {
        List<(int Step, Vector3 At)> Walk(float frame)
        {
            var (world, nav) = Arena();
            nav.StepsOnFixedSteps = true;
            var agent = Agent(world, new Vector3(0, 0, -5), body: true);
            var trail = world.CreateObject("Trail").AddComponent<StepTrail>(t => t.Agent = agent);
            agent.SetDestination(new Vector3(0, 0, 5));
            world.StepSeconds(2f, frame);
            return trail.Places.Take(95).ToList();
        }

        var oneStepAFrame = Walk(0.02f);
        Assert.True(Vector3.Distance(oneStepAFrame[0].At, oneStepAFrame[^1].At) > 4f, "it walked");
        Assert.Equal(oneStepAFrame, Walk(dt));
    }

    [Fact]
    public void An_unreachable_goal_sends_the_agent_to_the_nearest_reachable_point()
    {
        var (world, nav) = Arena(room: true);
        var agent = Agent(world, new Vector3(-5, 0, 5), body: true, speed: 6f, stopping: 0f);
        world.StepFrames(1);
        var insideRoom = new Vector3(7, 0, 7);

        Assert.False(nav.IsReachable(agent.Owner.Position, insideRoom));
        Assert.True(nav.IsReachable(agent.Owner.Position, new Vector3(5, 0, -5)));
        Assert.True(agent.SetDestination(insideRoom));
        world.StepFrames(1);
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);

        world.StepSeconds(5f);
        Assert.True(agent.RemainingDistance <= 0.01f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        var p = agent.Owner.Position;
        // Beside the room, just outside its walls (room walls span 5..9, the agent keeps 0.4 away).
        Assert.InRange(Vector3.Distance(Flat(p), insideRoom), 2f, 3.3f);
        Assert.True(p.X < 5f || p.Z < 5f, "the agent stayed outside the room");

        // A destination far from any walkable cell is refused and asks for nothing.
        agent.ResetPath();
        Assert.False(agent.SetDestination(new Vector3(100, 0, 100)));
        Assert.False(agent.PathPending);
    }

    [Fact]
    public void Many_requests_at_once_are_spread_over_frames_and_pending_agents_say_so()
    {
        var (world, nav) = Arena();
        nav.MaxPathWorkPerFrame = 1500;
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 30; i++) agents.Add(Agent(world, new Vector3(-9 + i * 0.6f, 0, -5 - (i % 3)), body: false));
        world.StepFrames(1);
        foreach (var a in agents) Assert.True(a.SetDestination(new Vector3(2 + (a.Owner.Position.X > 0 ? 1 : 0), 0, 6)));

        world.StepFrames(1);
        int pending = agents.Count(a => a.PathPending);
        Assert.InRange(pending, 1, 29); // some served, some waiting for a later frame
        Assert.All(agents.Where(a => a.PathPending), a => Assert.Equal(float.PositiveInfinity, a.RemainingDistance));
        Assert.All(agents.Where(a => !a.PathPending), a => Assert.True(a.HasPath && float.IsFinite(a.RemainingDistance)));

        world.StepFrames(30);
        Assert.All(agents, a => Assert.False(a.PathPending));
        Assert.Equal(0, nav.PendingRequests);
    }

    [Fact]
    public void Asking_again_nearby_moves_the_end_without_a_new_request_and_disabling_drops_the_path()
    {
        var (world, _) = Arena();
        var agent = Agent(world, new Vector3(-5, 0, -5), body: false, stopping: 0f);
        world.StepFrames(1);
        agent.SetDestination(new Vector3(5.1f, 0, -5.1f));
        world.StepFrames(1);
        agent.SetDestination(new Vector3(5.2f, 0, -5.2f)); // same 0.5 cell
        Assert.False(agent.PathPending);
        Assert.Equal(new Vector3(5.2f, 0, -5.2f), agent.PathCorners[^1]);

        // A chased target that moves a little in plain view: the last leg is re-aimed, no search.
        agent.SetDestination(new Vector3(5.2f, 0, -4.3f));
        Assert.False(agent.PathPending);
        Assert.Equal(new Vector3(5.2f, 0, -4.3f), agent.PathCorners[^1]);
        // Behind the wall: a new search.
        agent.SetDestination(new Vector3(5f, 0, 3f));
        Assert.True(agent.PathPending);
        world.StepFrames(1);
        Assert.True(agent.PathCorners.Count > 2);

        agent.Enabled = false;
        Assert.False(agent.HasPath);
        Assert.False(agent.PathPending);
        Assert.False(agent.SetDestination(Vector3.Zero));
        var before = agent.Owner.Position;
        world.StepFrames(10);
        Assert.Equal(before, agent.Owner.Position);

        agent.Enabled = true;
        Assert.True(agent.Warp(new Vector3(3.2f, 0.5f, 3.2f)));
        Assert.Equal(new Vector3(3.2f, 0, 3.2f), agent.Owner.Position);
        Assert.True(agent.IsOnNavMesh);
    }

    [Fact]
    public void A_grid_requested_while_a_scene_is_built_is_made_once_its_volumes_exist()
    {
        var world = new World { ThrowOnComponentError = true };
        NavigationSystem nav;
        using (world.BeginBuild())
        {
            PhysicsScene.Floor(world, 10);
            nav = world.GetOrAddSystem<NavigationSystem>();
            nav.Build(new Bounds(new Vector3(0, 1, 0), new Vector3(5, 2, 5)));
        }
        Assert.NotNull(nav.Grid);
        Assert.Equal(400, nav.Grid!.WalkableCount);
        Assert.True(nav.SamplePosition(new Vector3(1, 3, 1), 4f, out var p));
        Assert.Equal(0f, p.Y);
        var path = new NavPath();
        Assert.True(nav.CalculatePath(new Vector3(-4, 0, -4), new Vector3(4, 0, 4), path));
        Assert.Equal(2, path.Corners.Count); // open floor: one straight line
    }

    [Fact]
    public void Without_a_build_call_the_first_agent_gets_a_grid_over_the_scenery()
    {
        var world = PhysicsScene.NewWorld(new Vector3(0, -40, 0));
        PhysicsScene.Floor(world, 20);
        PhysicsScene.Wall(world, Vector3.Zero, new Vector3(12, 2, 0.5f));
        var agent = Agent(world, new Vector3(0, 0, -5), body: true);
        Assert.True(agent.SetDestination(new Vector3(0, 0, 5)));
        world.StepSeconds(8f);
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance);
        Assert.True(agent.Owner.Position.Z > 4f);
    }

    /// <summary>
    /// An agent turns as RotateTowards toward LookRotation of its motion would turn it, to the
    /// last digits and with the same sign, on every side: straight ahead and back, either side of
    /// the ±120° where the rotation's conversion changes which part it keeps positive, and a
    /// heading a hair off straight back, where the half angle's cosine is tiny.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(37f)]
    [InlineData(-90f)]
    [InlineData(119.9f)]
    [InlineData(120.1f)]
    [InlineData(-119.9f)]
    [InlineData(-120.1f)]
    [InlineData(179.99f)]
    [InlineData(-179.99f)]
    [InlineData(180f)]
    public void An_agent_turns_toward_its_motion_as_a_look_rotation_would(float headingDegrees)
    {
        float h = headingDegrees * Duskblade.Engine.Math.MathUtil.Deg2Rad;
        var moved = new Vector3(MathF.Sin(h), 0f, MathF.Cos(h)) * 0.07f;
        var look = Duskblade.Engine.Math.MathUtil.LookRotation(moved);
        AssertClose(look, NavMeshAgent.Heading(moved), 1e-6f);
        foreach (float fromDegrees in new[] { 0f, 15f, 100f, -170f })
        {
            var from = Quaternion.CreateFromAxisAngle(Vector3.UnitY, fromDegrees * Duskblade.Engine.Math.MathUtil.Deg2Rad);
            foreach (float reach in new[] { 20f, 5f })
                AssertClose(Duskblade.Engine.Math.MathUtil.RotateTowards(from, look, reach), NavMeshAgent.TurnToward(from, moved, reach), 1e-5f);
        }
    }

    private static void AssertClose(Quaternion expected, Quaternion actual, float tolerance) =>
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Z - actual.Z) <= tolerance && MathF.Abs(expected.W - actual.W) <= tolerance,
            $"expected {expected}, got {actual}");

    /// <summary>
    /// Agents switched off and on again (a zombie's at every swing) are listed once each, after
    /// those that stayed on, and walk to their goal like the rest.
    /// </summary>
    [Fact]
    public void An_agent_switched_off_and_on_is_listed_once_and_walks_on()
    {
        var (world, nav) = Arena();
        var a = Agent(world, new Vector3(-5, 0, -5), body: false, stopping: 0f);
        var b = Agent(world, new Vector3(5, 0, -5), body: false, stopping: 0f);
        world.StepFrames(1);
        for (int i = 0; i < 3; i++)
        {
            a.Enabled = false;
            a.Enabled = true;
        }
        a.Enabled = true; // already on
        Assert.Equal(new[] { b, a }, nav.Agents);
        a.Owner.SetActive(false);
        Assert.Equal(new[] { b }, nav.Agents);
        a.Owner.SetActive(true);
        Assert.True(a.SetDestination(new Vector3(-5, 0, -8)));
        world.StepSeconds(2f);
        Assert.Equal(new[] { b, a }, nav.Agents);
        Assert.True(Vector3.Distance(new Vector3(-5, 0, -8), a.Owner.Position) < 0.05f);
    }
}
