using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Game.Core;
using Duskblade.Game.Enemies;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes;

namespace Duskblade.Bench;

/// <summary>
/// The arena with 100 and with 300 zombies all chasing the heroine, who fights them by herself
/// (the automatic player): detection spheres, navigation, animation, the zombies' swings on her
/// and her swings on them. The zombies are too tough to die and she cannot fall, so the crowd
/// stays as it is and the figures are those of a steady fight. A third run lets them die: her
/// blows kill, the dead dissolve and go, and each one killed is replaced by a fresh zombie at the
/// arena's edge, so deaths, spawns and dissolves all go on through the measured frames.
/// </summary>
public sealed class FightBench : IBenchmark
{
    public string Name => "fight";

    public static (World World, PlayerController Heroine) Build(int zombies, float? halfSize = null)
    {
        var world = new World();
        GameServices.Install(new GameServices(world));
        world.Scenes.Register(ArenaScene.Name, w => ArenaScene.Build(w, new ArenaOptions
        {
            Zombies = zombies, Autoplay = true, HalfSize = halfSize ?? (zombies > 150 ? 30f : 20f),
        }));
        world.LoadScene(ArenaScene.Name);
        world.StepFrames(2);
        var heroine = PlayerController.Instance()!;
        var stats = PlayerCharacteristics.Instance();
        stats.pdef = 1_000_000; // every blow lands but takes nothing
        heroine.health = 1_000_000;
        foreach (var z in EnemyShared.Of(world).enemies)
        {
            z.health = z.maxHealth = int.MaxValue / 2;
            z.SetGoal(heroine.Owner);
        }
        return (world, heroine);
    }

    public void Run(BenchOptions options)
    {
        foreach (int n in new[] { 100, 300 })
        {
            using var quiet = Log.Capture(); // the fight's log lines are not what is measured
            var (world, heroine) = Build(n);
            int hits = 0, blows = 0;
            foreach (var z in EnemyShared.Of(world).enemies)
            {
                z.OnHitTaken.AddListener(() => hits++);
                z.OnAnimationDamaged.AddListener(() => blows++);
            }
            var figures = Harness.MeasureFrames(() => world.Step(1f / 60f), 600, 1200);
            int attacking = 0, running = 0, moving = 0;
            foreach (var z in EnemyShared.Of(world).enemies)
            {
                if (z.State == z.attack) attacking++;
                else if (z.State == z.run) running++;
                if (z.GetComponent<Duskblade.Engine.Navigation.NavMeshAgent>() is { Enabled: true } a && a.Velocity.LengthSquared() > 0.01f) moving++;
            }
            Console.WriteLine($"{n} zombies chasing the heroine: {figures}");
            Console.WriteLine($"  over warm-up and run: {hits} hits on zombies, {blows} zombie swings landing; at the end {attacking} attacking, {running} running ({moving} moving)");
        }
        RunWithDeaths(100, options);
    }

    private static void RunWithDeaths(int n, BenchOptions options)
    {
        var (world, heroine) = Build(n);
        var shared = EnemyShared.Of(world);
        foreach (var z in shared.enemies) z.health = z.maxHealth = 1;
        PlayerCharacteristics.Instance().dmage = 200;
        var rnd = new Random(7);
        int spawned = 0, killedBefore;
        int hits = 0, kills = 0;
        // A kill is replaced by a fresh zombie at the edge in the same frame, sent after her.
        shared.OnEnemyHit += (z, _) =>
        {
            hits++;
            if (z.health > 0) return;
            kills++;
            float a = rnd.NextSingle() * MathF.Tau;
            var at = new System.Numerics.Vector3(MathF.Cos(a) * 17f, 0, MathF.Sin(a) * 17f);
            var fresh = world.Spawn(FightTemplates.Zombies[spawned++ % FightTemplates.Zombies.Length], at);
            if (fresh?.GetComponent<EnemyContext>() is { } e)
            {
                e.health = e.maxHealth = 1;
                e.SetGoal(heroine.Owner);
            }
        };
        void Frame() => world.Step(1f / 60f);
        for (int i = 0; i < 1800; i++) Frame();
        killedBefore = spawned;
        var figures = Harness.MeasureFrames(Frame, 0, 1200);
        Console.WriteLine($"{n} zombies, each killed replaced at the edge: {figures}");
        Console.WriteLine($"  {spawned - killedBefore} killed and replaced in the measured frames ({hits} hits, {kills} kills in all), {shared.enemies.Count} fighting at the end");
        Console.WriteLine($"  pooled copies: {world.Pools.CopiesBuilt} built, {world.Pools.CopiesReused} spawns served from a pool, {world.Pools.WaitingInAll} waiting at the end");
    }
}
