using System.Globalization;
using System.Numerics;
using System.Text;
using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Storage;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Enemies;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes;
using Duskblade.Game.Scenes.Locations;

namespace Duskblade.Bench;

/// <summary>
/// One location played headless on the automatic players at 30, 60 and 144 frames a second with
/// the same seed: how each run ends and in which fixed step she reached the portal. With
/// DUSKBLADE_TRACE=DIR each run also writes one line per fixed step (the heroine's place, health,
/// attack key, animation state, the stick, the solid volumes near her and every enemy's place and
/// health) to DIR/LL-FPS.txt, so two rates can be diffed.
/// Pick locations with DUSKBLADE_FRAMERATE=1,3.
/// </summary>
public sealed class FrameRateBench : IBenchmark
{
    public string Name => "framerate";

    private static readonly int[] Rates = [30, 60, 144];

    public void Run(BenchOptions options)
    {
        var levels = Environment.GetEnvironmentVariable("DUSKBLADE_FRAMERATE") is { Length: > 0 } list
            ? list.Split(',').Select(int.Parse).ToArray()
            : [1, 3];
        string? traceDir = Environment.GetEnvironmentVariable("DUSKBLADE_TRACE");
        foreach (int level in levels)
            foreach (int fps in Rates)
            {
                var world = new World(new MemorySettingsStore()) { Random = new Random(19) };
                GameServices.Install(new GameServices(world) { Autoplay = true });
                using var quiet = Log.Capture();
                GameStartup.LoadCatalogues(world);
                var read = LocationBuilder.RegisterAll(world);
                PlayerKit.For(read, MyItemDatabase.Instance().items, level).WriteTo(world.Settings);
                var trace = traceDir == null ? null : world.AddSystem(new StepTrace());
                var result = LocationRun.Play(world, level, maxFrames: fps * 900, dt: 1f / fps);
                Console.WriteLine($"{fps,3} fps  {result}  portal at step {result.FinishStep}");
                if (trace != null)
                {
                    Directory.CreateDirectory(traceDir!);
                    File.WriteAllText(Path.Combine(traceDir!, $"{level:00}-{fps}.txt"), trace.Text.ToString());
                }
            }
    }

    /// <summary>Writes the state that decides the game in every fixed step, after its FixedUpdate.</summary>
    private sealed class StepTrace : WorldSystem
    {
        public StringBuilder Text { get; } = new();
        private readonly List<EnemyContext> enemies = new();

        public override void FixedStep(float dt)
        {
            var heroine = PlayerController.Instance();
            if (heroine == null) return;
            var p = heroine.Owner.Position;
            var inv = CultureInfo.InvariantCulture;
            var camera = World.FindWithTag("MainCamera")?.Forward ?? Vector3.Zero;
            var stick = World.Input.Stick;
            Text.Append(inv, $"{World.Time.FixedTime / dt:0} {p.X:0.000} {p.Z:0.000} hp {heroine.health} atk {heroine.isAttackPressed}");
            Text.Append(inv, $" {heroine.Animator?.GetCurrentStateName(0)} spd {heroine.Animator?.Speed:0.000} st {heroine.currentState}");
            Text.Append(inv, $" stick {stick.X:0.00},{stick.Y:0.00} cam {camera.X:0.00},{camera.Z:0.00} goal {heroine.GetComponent<LocationAutoPlayer>()?.Goal}");
            // Solid volumes close to her: a door or a body that pushes her shows here first.
            foreach (var c in World.FindObjectsOfType<Duskblade.Engine.Physics.Collider>())
                if (c.Owner != heroine.Owner && c.Enabled && !c.IsTrigger && Vector3.Distance(c.Owner.Position, p) < 2.5f)
                    Text.Append(inv, $" near {c.Owner.Name} {c.Owner.Position.X:0.000} {c.Owner.Position.Z:0.000}");
            World.FindObjectsOfType(enemies);
            foreach (var e in enemies)
                Text.Append(inv, $" | {e.Owner.Name} {e.Owner.Position.X:0.00} {e.Owner.Position.Z:0.00} {e.health}");
            Text.AppendLine();
        }
    }
}
