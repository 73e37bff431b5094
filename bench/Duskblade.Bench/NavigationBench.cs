/*
 * Times a crowd of agents chasing a circling object, then times a second, identically seeded arena
 * with the agents disabled, so the two figures can be set side by side. BuildArena makes each
 * world, with its walls, target, agents and navigation grid. Run steps that world through
 * Harness.MeasureFrames and samples the queue of waiting path requests after each step. Chaser and
 * Circler supply the load: one re-issues destinations, the other keeps them changing.
 */
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Navigation;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;

namespace Duskblade.Bench;

/// <summary>
/// 200 zombies (capsule, dynamic body, navigation agent) chasing one moving target across a
/// walled 60×60 arena, each re-issuing its destination every frame the way the chase state does.
/// Measures the whole frame: updates, path requests, agent walking and the physics steps.
/// </summary>
public sealed class NavigationBench : IBenchmark
{
    public string Name => "navigation";

    private sealed class Chaser : Component
    {
        public SceneObject Target = null!;
        private NavMeshAgent agent = null!;

        /// <summary>
        /// Looked up once and kept for Update, so a Chaser needs a NavMeshAgent on its own object.
        /// </summary>
        protected override void Start() => agent = GetComponent<NavMeshAgent>()!;
        protected override void Update() => agent.SetDestination(Target.Position);
    }

    private sealed class Circler : Component
    {
        private float angle;
        protected override void Update()
        {
            // A quarter radian per second at radius 20 is 5 units per second, faster than the
            // agents' Speed of 3.5; a lap takes about 25 seconds.
            angle += World.Time.DeltaTime * 0.25f;
            Owner.Position = new Vector3(MathF.Cos(angle) * 20f, 0, MathF.Sin(angle) * 20f);
        }
    }

    public static World BuildArena(int agents)
    {
        var world = new World();
        world.GetOrAddSystem<PhysicsSystem>().Gravity = new Vector3(0, -40, 0);
        using (world.BeginBuild())
        {
            var floor = world.CreateObject("Floor", new Vector3(0, -0.5f, 0));
            floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(60, 1, 60));
            // Centre height 1.5 and size 3 stand each wall on y = 0, which is also the floor's top
            // face.
            void Wall(float x, float z, float sx, float sz)
            {
                var w = world.CreateObject("Wall", new Vector3(x, 1.5f, z));
                w.AddComponent<BoxCollider>(b => b.Size = new Vector3(sx, 3, sz));
            }
            // The outer walls' inner faces lie at 30, the floor's edge, and their length of 62
            // closes the corners.
            Wall(0, 30.5f, 62, 1); Wall(0, -30.5f, 62, 1); Wall(30.5f, 0, 1, 62); Wall(-30.5f, 0, 1, 62);
            Wall(-10, 10, 16, 1); Wall(10, -10, 16, 1); Wall(10, 12, 1, 14); Wall(-12, -8, 1, 14);
            Wall(0, 0, 6, 6); Wall(20, 20, 6, 1); Wall(-20, -20, 1, 6); Wall(22, -22, 8, 1);

            var target = world.CreateObject("Heroine", new Vector3(20, 0, 0));
            target.AddComponent<Circler>();

            // The fixed seed gives both arenas in Run the same starting positions.
            var rnd = new Random(7);
            for (int i = 0; i < agents; i++)
            {
                Vector3 p;
                // Each axis falls within ±28; a point inside the central 8×8 square is drawn
                // again, which keeps zombies out of the 6×6 block there.
                do p = new Vector3(rnd.NextSingle() * 56 - 28, 0, rnd.NextSingle() * 56 - 28);
                while (MathF.Abs(p.X) < 4 && MathF.Abs(p.Z) < 4);
                var z = world.CreateObject("Zombie", p);
                z.Layer = Layers.Enemy;
                z.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0, 0.9f, 0); c.Height = 1.8f; c.Radius = 0.4f; });
                z.AddComponent<Rigidbody>(r => r.Mass = 10);
                z.AddComponent<NavMeshAgent>(a => { a.Speed = 3.5f; a.AngularSpeed = 1000; a.StoppingDistance = 1.5f; });
                z.AddComponent<Chaser>(c => c.Target = target);
            }
            world.GetOrAddSystem<NavigationSystem>().Build(new Bounds(new Vector3(0, 2, 0), new Vector3(31, 3, 31)));
        }
        return world;
    }

    public void Run(BenchOptions options)
    {
        // Ten seconds of warm-up: the crowd forms around the target and every buffer reaches its size.
        const int warmup = 600;
        // At least 3000 frames, 50 seconds of game time, so the target completes about two laps.
        int frames = System.Math.Max(options.Frames, 3000);
        var world = BuildArena(200);
        var nav = world.GetOrAddSystem<NavigationSystem>();
        long pendingSum = 0;
        int maxPending = 0, frame = 0;
        var figures = Harness.MeasureFrames(() =>
        {
            world.Step(1f / 60f);
            // Warm-up steps are left out of the queue figures: frame 601 is the first counted,
            // matching the division by frames below.
            if (++frame <= warmup) return;
            int p = nav.PendingRequests;
            pendingSum += p;
            if (p > maxPending) maxPending = p;
        }, warmup, frames);
        int moving = 0, onGrid = 0;
        foreach (var a in nav.Agents)
        {
            if (a.Velocity != Vector3.Zero) moving++;
            if (a.IsOnNavMesh) onGrid++;
        }
        Console.WriteLine($"200 agents chasing a moving target, 60x60 walled arena ({nav.Grid!.WalkableCount} walkable cells of 0.5, path work budget {nav.MaxPathWorkPerFrame}/frame): {figures}");
        Console.WriteLine($"  requests still waiting after a frame: mean {(double)pendingSum / frames:0.0}, max {maxPending}; at the end {moving} agents moving, {onGrid} on the grid");

        var still = BuildArena(200);
        // Only the agents are disabled; each Chaser still calls SetDestination.
        foreach (var a in still.FindObjectsOfType<NavMeshAgent>()) a.Enabled = false;
        Console.WriteLine($"same arena, agents switched off (physics and updates only): {Harness.MeasureFrames(() => still.Step(1f / 60f), options.Warmup, options.Frames)}");
    }
}
