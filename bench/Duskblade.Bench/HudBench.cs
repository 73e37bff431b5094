/*
 * Times one frame of a small world holding the HUD, a heroine object, eight walls and an orbit
 * camera. Everything is built inside one build scope, where the camera is handed to the HUD's
 * touch control once both exist. Each measured frame feeds in rewards and look input, steps the
 * world, then collects the HUD's draw list without drawing it.
 */
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Storage;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Player;
using Duskblade.Game.Ui;

namespace Duskblade.Bench;

/// <summary>
/// The in-game HUD in a fight: coins credited every frame, experience every tenth, a potion
/// drunk now and then, the camera dragged round the heroine between walls, and the draw list
/// collected — what the HUD and the orbit camera cost per frame.
/// </summary>
public sealed class HudBench : IBenchmark
{
    public string Name => "hud";

    public void Run(BenchOptions options)
    {
        var world = new World(new MemorySettingsStore());
        GameServices.Install(new GameServices(world));
        world.GetOrAddSystem<PhysicsSystem>();
        var ui = UiSystem.For(world);
        BuiltHud hud;
        CameraNew orbit;
        using (world.BeginBuild())
        {
            var level = world.CreateObject("1");
            level.Tag = "Level";
            level.AddComponent<BenchLevel>();
            hud = HudBuilder.Build(world, world.CreateObject("UI Root"));
            var hero = world.CreateObject("Heroine", new Vector3(0, 1, 0));
            for (int i = 0; i < 8; i++)
            {
                // Walls stand every 45 degrees on a circle of radius 1.6 round the heroine; i = 2
                // gives x = 1.6, z = 0.
                float a = i * MathF.PI / 4;
                world.CreateObject("Wall", new Vector3(MathF.Sin(a) * 1.6f, 1, MathF.Cos(a) * 1.6f))
                    .AddComponent<BoxCollider>(b => b.Size = new Vector3(0.6f, 3, 0.2f));
            }
            orbit = world.CreateObject("Main Camera").AddComponent<CameraNew>(c =>
            {
                c.Target = hero;
                c.RayTrace = new TraceInfo { CollisionMask = Engine.Objects.LayerMask.Of(0) };
            });
            hud.TouchCamera.cameraNew = orbit;
        }
        // Made once with room for 256 items and reused, so the list itself adds nothing to each
        // frame's allocation count.
        var items = new List<UiDrawItem>(256);
        int frame = 0;
        var figures = Harness.MeasureFrames(() =>
        {
            hud.Coins.PlusCoinsMobs(3);
            if (frame % 10 == 0) ExperienceManager.GetInstance().AddExperience(1);
            // The counter runs through the warm-up too: with 120 warm-up and 600 timed frames, the
            // press at 0 goes untimed and the one at 700 is measured.
            if (frame % 700 == 0) hud.PotionButton.Press();
            // Set before the step so that this frame's step can read it; the vertical part swings
            // through a full cycle in about 628 frames.
            world.Input.Look = new Vector2(1, MathF.Sin(frame * 0.01f));
            world.Step(1f / 60f);
            ui.CollectDrawList(items);
            frame++;
        }, options.Warmup, options.Frames);
        Console.WriteLine($"  {items.Count} draw items, coins {hud.CoinsLabel.Text}: {figures}");
    }

    /// <summary>
    /// A level with no UI template and empty player hooks, so the bench's own objects stand alone.
    /// </summary>
    private sealed class BenchLevel : Duskblade.Game.Levels.LevelController
    {
        public BenchLevel() => gameUITemplate = null;
        public override void InitPlayer() { }
        public override void RespawnLevel() { }
    }
}
