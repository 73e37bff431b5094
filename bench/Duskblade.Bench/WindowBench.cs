using System.Numerics;
using Raylib_cs;
using Duskblade.Desktop;
using Duskblade.Desktop.Rendering;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Art;

namespace Duskblade.Bench;

/// <summary>
/// The window at 1280×720 with 200 walking figures wearing the game's looks: frames per second of
/// the game's own frame (step the world, collect and pose the figures, draw their meshes lit)
/// beside a bare raylib loop that draws the same meshes from matrices worked out beforehand with
/// raylib's default material.
/// </summary>
public sealed unsafe class WindowBench : IBenchmark
{
    public string Name => "window";

    private const int Figures = 200;

    public void Run(BenchOptions options)
    {
        // Software GL draws a few frames a second: fewer frames still give a steady mean.
        options = new BenchOptions(Math.Min(options.Frames, 240), Math.Min(options.Warmup, 30));
        using var window = new GameWindow("Duskblade bench", 1280, 720, vsync: false, sound: false, antialiasing: Environment.GetEnvironmentVariable("DUSKBLADE_MSAA") == "1");
        Console.WriteLine($"  at start: {window.Scene.FigureLooksGenerated} figure colourings generated in {window.Scene.FigureGenerationTime.TotalMilliseconds:0.0} ms, {window.Portraits.Count} portraits");
        var world = BuildWorld();
        world.Input.ScreenSize = window.Size;
        world.Step(1f / 60f);

        var ours = Harness.MeasureFrames(() =>
        {
            world.Step(1f / 60f);
            window.Draw(world);
        }, options.Warmup, options.Frames);
        int items = window.Scene.ItemsDrawn;

        // The same primitives, placed once, drawn by raylib alone.
        var list = new List<RenderItem>();
        world.GetSystem<RenderSystem>()!.Collect(Camera.Main(world)!, window.Size, list);
        var draws = list.Select(i => (Drawn: window.Scene.MeshOf(i), Item: i)).Where(d => d.Drawn != null)
            .Select(d => (d.Drawn!.Value.Mesh, d.Drawn.Value.Transform, Color: RaylibSpace.Color(d.Item.Figure != null ? d.Item.Material.Tint : d.Item.Material.Color)))
            .ToArray();
        var material = Raylib.LoadMaterialDefault();
        var cam = Camera.Main(world)!.Owner;
        var view = new Camera3D(RaylibSpace.Point(cam.Position), RaylibSpace.Point(cam.Position + cam.Forward), RaylibSpace.Point(cam.Up), 60f, CameraProjection.Perspective);
        var bare = Harness.MeasureFrames(() =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.BeginMode3D(view);
            foreach (var d in draws)
            {
                material.Maps[0].Color = d.Color;
                Raylib.DrawMesh(d.Mesh, material, d.Transform);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }, options.Warmup, options.Frames);

        Console.WriteLine($"  {Figures} figures ({window.Scene.FigureLooksGenerated} looks), {items} draws per frame, shader {(window.Scene.IsLit ? "lit" : "fallback (unlit)")}");
        Console.WriteLine($"  ours: {1000 / ours.MeanMs,7:0.0} fps  ({ours})");
        Console.WriteLine($"  bare: {1000 / bare.MeanMs,7:0.0} fps  ({bare})");
        Console.WriteLine($"  ours/bare frame time: {ours.MeanMs / bare.MeanMs:0.00}x (goal: at most 1.2x)");
    }

    private static readonly FigureLook[] Looks = FigureLooks.All.ToArray();

    private static World BuildWorld()
    {
        var world = new World { Random = new Random(3) };
        var sun = world.CreateObject("Sun");
        sun.LocalEulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>();
        world.CreateObject("Floor").AddComponent<Renderer>(r =>
        {
            r.Size = new Vector3(40, 0.2f, 30);
            r.Offset = new Vector3(0, -0.1f, 0);
            r.Color = new Rgba(0.42f, 0.5f, 0.36f);
        });
        for (int i = 0; i < Figures; i++)
        {
            int col = i % 20, row = i / 20;
            var o = world.CreateObject($"Figure {i}", new Vector3((col - 9.5f) * 1.4f, 0, (row - 4.5f) * 2f));
            o.LocalEulerAngles = new Vector3(0, (i * 37) % 360, 0);
            o.AddComponent<FigureRenderer>(f =>
            {
                Looks[i % Looks.Length].Apply(f);
                f.HasSword = i % 2 == 0;
                f.HasHelmet = i % 3 == 0;
                f.Hair = (HairStyle)(i % 4);
                f.Speed = i % 5 == 0 ? 0f : 1f + i % 4;
            });
        }
        var cam = world.CreateObject("Camera", new Vector3(0, 14, -24));
        cam.LocalEulerAngles = new Vector3(32, 0, 0);
        cam.AddComponent<Camera>();
        return world;
    }
}
