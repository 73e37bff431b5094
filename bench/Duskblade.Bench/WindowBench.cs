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
/// The window at 1280×720 with 200 walking figures wearing the game's looks on a floor: the
/// game's own frame (step the world, collect and pose the figures, draw them lit, merged
/// scenery, detail by size, nearest first, the shader's fitted forms and the kept sky on) beside
/// the same frame drawn plainly (every shape at full detail in a call of its own, in the order
/// collected, with the whole shader), with the same meshes, offsets, passes and UI. The two are timed in alternating blocks after a warm-up (see
/// <see cref="Alternation"/>); DUSKBLADE_BLOCKS sets how many.
/// </summary>
public sealed unsafe class WindowBench : IBenchmark
{
    public string Name => "window";

    private const int Figures = 200;

    public void Run(BenchOptions options)
    {
        int blocks = int.TryParse(Environment.GetEnvironmentVariable("DUSKBLADE_BLOCKS"), out var b) ? b : 6;
        int perBlock = Math.Max(Math.Min(options.Frames, 240) / 4, 10);
        using var window = new GameWindow("Duskblade bench", 1280, 720, vsync: false, sound: false, antialiasing: Environment.GetEnvironmentVariable("DUSKBLADE_MSAA") == "1");
        Console.WriteLine($"  {Alternation.Machine()}; {blocks} blocks of {perBlock} frames a side, alternating");
        Console.WriteLine($"  at start: {window.Scene.FigureLooksGenerated} figure colourings generated in {window.Scene.FigureGenerationTime.TotalMilliseconds:0.0} ms, {window.Portraits.Count} portraits");
        var before = window.Scene.FigureGenerationTime;
        window.Scene.PrepareEquipment(Duskblade.Game.Economy.ItemCatalogue.Load(Path.Combine(AppContext.BaseDirectory, "data", "items.json")));
        Console.WriteLine($"  equipment: {window.Scene.EquipmentModelsGenerated} sword, helmet and pet models generated in {(window.Scene.FigureGenerationTime - before).TotalMilliseconds:0.0} ms");
        var world = BuildWorld();
        world.Input.ScreenSize = window.Size;
        world.Step(1f / 60f);

        int oursDraws = 0, plainDraws = 0;
        var (ours, plain) = Alternation.Run(() => window.Scene.Batching = true, () => window.Scene.Batching = false, () =>
        {
            world.Step(1f / 60f);
            window.Draw(world);
            if (window.Scene.Batching) oursDraws = window.Scene.ItemsDrawn + window.Scene.MergedDrawn - window.Scene.PartsPosed + window.Scene.FiguresPosed;
            else plainDraws = window.Scene.ItemsDrawn;
        }, blocks, perBlock);
        var alloc = Harness.MeasureFrames(() =>
        {
            world.Step(1f / 60f);
            window.Draw(world);
        }, 10, perBlock);

        Console.WriteLine($"  {Figures} figures ({window.Scene.FigureLooksGenerated} looks), shader {(window.Scene.IsLit ? "lit" : "fallback (unlit)")}");
        Console.WriteLine($"  ours  ({oursDraws,4} draws): {ours}  (min / median / max of block means); {alloc.BytesPerFrame:0.#} B allocated/frame");
        Console.WriteLine($"  plain ({plainDraws,4} draws): {plain}");
        Console.WriteLine($"  ours/plain (medians): {ours.Median / plain.Median:0.00}x");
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
