using System.Numerics;
using Duskblade.Desktop;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Art;

namespace Duskblade.Tests.Desktop;

/// <summary>
/// The game's frame (nearest first, blending off for what is solid, the shader in the form each
/// draw needs, the kept sky) draws the picture the plain frame draws: a textured floor under a
/// fogged sky, shapes hiding one another, one dissolving, a still pillar (merged, its rounded side
/// apart from its flat ends), a figure far in the fog and two near ones, one dissolving and
/// flashing, one a zombie with glowing eyes (each body posed in one draw, what it holds and its
/// eyes apart, from coarser bodies while small on screen, the whole one close by); with the
/// camera still (the sky copied from what was kept) and in the frame it turns (the sky drawn
/// afresh). Set DUSKBLADE_SHOTS to keep the frames.
/// </summary>
[Collection(InProcessGameCollection.Name)]
public class GameFrameWindowTests
{
    [WindowFact]
    public void The_game_frame_looks_as_the_plain_one_with_the_camera_still_and_turning()
    {
        using var window = new GameWindow("Duskblade frame", 640, 360, vsync: false, sound: false);
        var world = new World();
        world.Scenes.Register("yard", Yard);
        world.LoadScene("yard");
        world.Input.ScreenSize = window.Size;
        world.StepFrames(1);
        Shot(window, world, "first");
        // Moved shapes leave the merge: drawn on their own, nearest first.
        world.Find("Ball")!.Position += new Vector3(0, 0.2f, 0);
        world.Find("Box 1")!.Position += new Vector3(0, 0.1f, 0);
        world.Find("Box 5")!.Position += new Vector3(0, 0.1f, 0);

        // Still: the first frames draw the sky and keep it, the later ones copy it.
        for (int i = 0; i < 3; i++) Shot(window, world, "warm");
        var still = Shot(window, world, "still");
        Assert.Equal(3, window.Scene.FiguresPosed);
        Assert.Equal(3, window.Scene.CoarseFiguresPosed); // all small in this window: coarser bodies
        AssertSame(still, Plain(window, world, "still-plain"));
        var (r, g, b) = still[320, 10];
        var fog = Fog;
        Assert.True(Math.Abs(r - fog.R * 255) + Math.Abs(g - fog.G * 255) + Math.Abs(b - fog.B * 255) > 30, "the sky shows above the horizon");
        Assert.True(Lit(still, 320, 300), "the floor shows");

        // Turned: this frame cannot use the sky kept from the other way.
        var camera = world.Find("Camera")!;
        camera.Rotation = MathUtil.Euler(14f, 35f, 0f);
        var turned = Shot(window, world, "turned");
        AssertSame(turned, Plain(window, world, "turned-plain"));
        Assert.True(Difference(turned, still) > 0.05, "the view turned");
        Shot(window, world, "kept");
        AssertSame(Shot(window, world, "kept-again"), Plain(window, world, "kept-plain"));

        // Without fog and sky the figures' bodies take the plainest posed form.
        world.Destroy(world.Find("Sky")!);
        camera.Rotation = MathUtil.Euler(10f, 0f, 0f);
        world.StepFrames(1);
        var clear = Shot(window, world, "no-fog");
        Assert.Equal(3, window.Scene.FiguresPosed);
        AssertSame(clear, Plain(window, world, "no-fog-plain"));

        // Close by, the zombie fills the frame and keeps its whole body.
        camera.Position = new Vector3(-3.4f, 1.3f, -6.7f);
        camera.Rotation = MathUtil.Euler(8f, 0f, 0f);
        world.StepFrames(1);
        var near = Shot(window, world, "near");
        Assert.True(window.Scene.FiguresPosed > window.Scene.CoarseFiguresPosed, $"{window.Scene.CoarseFiguresPosed} of {window.Scene.FiguresPosed} bodies drawn coarser");
        AssertSame(near, Plain(window, world, "near-plain"));
    }

    private static readonly Rgba Fog = new(0.6f, 0.45f, 0.4f);

    private static void Yard(World w)
    {
        w.CreateObject("Camera", new Vector3(0, 3, -12)).AddComponent<Camera>().Owner.Rotation = MathUtil.Euler(10f, 0f, 0f);
        w.CreateObject("Sun").AddComponent<Light>().Owner.Rotation = MathUtil.Euler(50f, -30f, 0f);
        w.CreateObject("Sky").AddComponent<Atmosphere>(a =>
        {
            a.FogColor = Fog;
            a.SkyZenith = new Rgba(0.3f, 0.4f, 0.8f);
            a.SkyHorizon = new Rgba(0.9f, 0.7f, 0.5f);
            a.CloudCover = 0.6f;
            a.FogStart = 10f;
            a.FogEnd = 40f;
        });
        var ground = new Material(new Rgba(0.5f, 0.55f, 0.4f)) { Texture = SurfaceTextures.Of(SurfaceKind.Grass), TextureScale = 3f };
        w.CreateObject("Floor", new Vector3(0, -0.5f, 10)).AddComponent<Renderer>(r => { r.SharedMaterial = ground; r.Size = new Vector3(40, 1, 40); });
        var look = new Material(new Rgba(0.8f, 0.3f, 0.2f)) { Outline = 0.04f };
        for (int i = 0; i < 8; i++)
        {
            // Rows one behind the other, so near shapes hide parts of far ones.
            var box = w.CreateObject($"Box {i}", new Vector3(-3 + (i % 4) * 2f, 0.75f, (i / 4) * 3f));
            box.AddComponent<Renderer>(r => { r.SharedMaterial = look; r.Size = new Vector3(1.2f, 1.5f, 1f); });
        }
        w.CreateObject("Ball", new Vector3(0.5f, 1f, -2f)).AddComponent<Renderer>(r =>
        {
            r.Shape = PrimitiveShape.Sphere;
            r.SharedMaterial = new Material(new Rgba(0.3f, 0.6f, 0.9f));
        });
        w.CreateObject("Pillar", new Vector3(5.5f, 1.5f, 2f)).AddComponent<Renderer>(r =>
        {
            r.Shape = PrimitiveShape.Cylinder;
            r.SharedMaterial = look;
            r.Size = new Vector3(1f, 3f, 1f);
        });
        w.CreateObject("Walker", new Vector3(-5.5f, 0f, 4f)).AddComponent<FigureRenderer>(f => FigureLooks.Heroine.Apply(f));
        w.CreateObject("Guard", new Vector3(3.2f, 0f, -5f)).AddComponent<FigureRenderer>(f =>
        {
            FigureLooks.Heroine.Apply(f);
            f.SetEffects(0.3f, 0.4f, new Rgba(1f, 0.8f, 0.8f));
        });
        w.CreateObject("Zombie", new Vector3(-3.4f, 0f, -5f)).AddComponent<FigureRenderer>(f => FigureLooks.Zombies.First(z => z.Body!.EyesGlow).Apply(f));
        w.CreateObject("Fading", new Vector3(-2f, 1f, -1f)).AddComponent<Renderer>(r =>
        {
            r.SharedMaterial = new Material(new Rgba(0.9f, 0.9f, 0.3f)) { Dissolve = 0.45f };
        });
    }

    private static bool Lit(PngImage image, int x, int y)
    {
        var (r, g, b) = image[x, y];
        var fog = Fog;
        return Math.Abs(r - fog.R * 255) + Math.Abs(g - fog.G * 255) + Math.Abs(b - fog.B * 255) > 20;
    }

    private static PngImage Plain(GameWindow window, World world, string name) => FrameShots.Plain(window, world, "frame", name);

    private static PngImage Shot(GameWindow window, World world, string name) => FrameShots.Shot(window, world, "frame", name);

    private static double Difference(PngImage a, PngImage b) => FrameShots.Difference(a, b);

    /// <summary>The same picture but for the odd pixel along an edge.</summary>
    private static void AssertSame(PngImage a, PngImage b)
    {
        double d = Difference(a, b);
        Assert.True(d < 0.002, $"{d:P2} of the pixels differ");
    }
}
