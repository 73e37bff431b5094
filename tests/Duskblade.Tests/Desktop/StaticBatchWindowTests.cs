using System.Numerics;
using Duskblade.Desktop;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Rendering;
using Duskblade.Tests.Game.Player;

namespace Duskblade.Tests.Desktop;

/// <summary>
/// Still scenery merged into a few meshes draws the same picture as every shape drawn on its
/// own, and a shape that moves or goes leaves the merge at once. Set DUSKBLADE_SHOTS to keep the frames.
/// </summary>
[Collection(InProcessGameCollection.Name)]
public class StaticBatchWindowTests
{
    private static readonly Rgba Backdrop = new(0.05f, 0.05f, 0.06f);

    [WindowFact]
    public void Merged_scenery_looks_as_drawn_shape_by_shape_and_lets_go_of_what_moves_goes_or_leaves_with_its_scene()
    {
        using var window = new GameWindow("Duskblade batching", 640, 360, vsync: false, sound: false);
        var world = new World();
        world.Scenes.Register("yard", Yard);
        world.Scenes.Register("empty", w => w.CreateObject("Camera", new Vector3(0, 4, -10)).AddComponent<Camera>(c => c.BackgroundColor = Backdrop));
        world.LoadScene("yard");
        world.Input.ScreenSize = window.Size;
        world.StepFrames(1);

        var merged = Shot(window, world, "merged");
        Assert.Equal(0, window.Scene.ItemsDrawn);
        Assert.InRange(window.Scene.MergedDrawn, 1, 3); // one look (and patch of ground) for the lot
        Assert.True(Covered(merged) > 0.05, "the boxes show");
        AssertSame(merged, Plain(window, world, "plain"));

        // One moves: drawn on its own from then on, where it now is.
        var mover = world.Find("Box 3")!;
        mover.Position += new Vector3(0, 2.5f, 0);
        var moved = Shot(window, world, "moved");
        Assert.Equal(1, window.Scene.ItemsDrawn);
        AssertSame(moved, Plain(window, world, "moved-plain"));
        Assert.True(Difference(moved, merged) > 0.002, "the moved box shows where it went");

        // One goes: gone from the merged picture too.
        world.DestroyImmediate(world.Find("Box 0")!);
        AssertSame(Shot(window, world, "gone"), Plain(window, world, "gone-plain"));

        // The next scene holds none of this one's meshes.
        Assert.True(window.Scene.MergedHeld > 0);
        world.LoadScene("empty");
        Assert.Equal(0, window.Scene.MergedHeld);
        Shot(window, world, "empty");
        Assert.Equal(0, window.Scene.MergedHeld);
    }

    private static void Yard(World w)
    {
        w.CreateObject("Camera", new Vector3(0, 4, -10)).AddComponent<Camera>(c => c.BackgroundColor = Backdrop).Owner.Rotation = MathUtil.Euler(20f, 0f, 0f);
        w.CreateObject("Sun").AddComponent<Light>().Owner.Rotation = MathUtil.Euler(50f, -30f, 0f);
        var look = new Material(new Rgba(0.8f, 0.3f, 0.2f));
        for (int i = 0; i < 6; i++)
        {
            var box = w.CreateObject($"Box {i}", new Vector3(-5 + i * 2f, 0.5f, 0));
            box.LocalEulerAngles = new Vector3(0, i * 15f, 0);
            box.AddComponent<Renderer>(r => { r.SharedMaterial = look; r.Size = new Vector3(1.2f, 1f + i * 0.2f, 1f); });
        }
        // A fade that ended a hair above zero is no effect: it stays in the merge.
        var traces = w.Find("Box 5")!.GetComponent<Renderer>()!.Material;
        traces.Dissolve = 6e-7f;
        traces.Flash = 1e-6f;
    }

    private static PngImage Plain(GameWindow window, World world, string name) => FrameShots.Plain(window, world, "batch", name);

    private static PngImage Shot(GameWindow window, World world, string name) => FrameShots.Shot(window, world, "batch", name);

    private static double Difference(PngImage a, PngImage b) => FrameShots.Difference(a, b);

    /// <summary>Share of the pixels that are not the backdrop.</summary>
    private static double Covered(PngImage image)
    {
        int n = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image[x, y];
                if (r + g + b > 60) n++;
            }
        return (double)n / (image.Width * image.Height);
    }

    /// <summary>The same picture but for the odd pixel along an edge.</summary>
    private static void AssertSame(PngImage a, PngImage b)
    {
        double d = Difference(a, b);
        Assert.True(d < 0.001, $"{d:P2} of the pixels differ");
    }
}
