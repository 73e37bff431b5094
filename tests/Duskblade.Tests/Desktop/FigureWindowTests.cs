using System.Numerics;
using Raylib_cs;
using Duskblade.Desktop;
using Duskblade.Desktop.Rendering;
using Duskblade.Engine.Math;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Art;
using Duskblade.Tests.Game.Player;

namespace Duskblade.Tests.Desktop;

/// <summary>
/// The figures as the window draws them. Set DUSKBLADE_SHOTS to a folder to keep the frames.
/// </summary>
[Collection(InProcessGameCollection.Name)]
public class FigureWindowTests
{
    private static readonly Rgba Backdrop = new(0.05f, 0.05f, 0.06f);

    [WindowFact]
    public void Her_fall_lays_her_figure_on_the_ground_in_the_window_and_every_speaker_has_a_portrait_of_its_own()
    {
        using var window = new GameWindow("Duskblade figures", 640, 360, vsync: false, sound: false);
        using var rig = new HeroineRig();
        var world = rig.World;
        // Seen from her side against a dark backdrop, lit from above and in front.
        rig.Camera.Position = new Vector3(3.2f, 0.9f, 0f);
        rig.Camera.Rotation = MathUtil.Euler(0f, -90f, 0f);
        rig.Camera.AddComponent<Camera>(c => c.BackgroundColor = Backdrop);
        world.CreateObject("Sun").AddComponent<Light>().Owner.Rotation = MathUtil.Euler(50f, -60f, 0f);
        world.Input.ScreenSize = window.Size;

        // Without the sword reaching ahead of her, her box is her body's.
        rig.Heroine.GetComponent<FigureRenderer>()!.HasSword = false;
        world.StepFrames(3);
        var standing = Figure(Shot(window, world, "standing"));
        Assert.True(standing.Height > standing.Width * 1.5f, $"standing she covers {standing}");

        rig.Stats.pdef = 12;
        rig.Player.health = 5;
        rig.Player.ApplayDamage(20);
        world.StepFrames(8);
        var falling = Figure(Shot(window, world, "falling"));
        world.StepFrames(80);
        var lying = Figure(Shot(window, world, "fallen"));
        Assert.True(lying.Width > lying.Height * 1.5f, $"fallen she covers {lying}");
        Assert.True(falling.Height < standing.Height && falling.Height > lying.Height, $"falling she covers {falling}");
        // Her body is drawn as meshes, a part a draw, each look's meshes made once.
        Assert.InRange(window.Scene.ItemsDrawn, 7, 12);
        Assert.True(window.Scene.FigureLooksGenerated >= FigureLooks.All.Count());

        // Each speaker's portrait is drawn from its own figure in front of its own colour.
        var averages = new List<(string, Vector3)>();
        foreach (var look in FigureLooks.Speakers.Values.Concat(FigureLooks.Zombies))
        {
            Assert.True(window.Portraits.TryGet(FigureLooks.PortraitName(look), out var picture), look.Id);
            var image = Raylib.LoadImageFromTexture(picture);
            try
            {
                var keep = Environment.GetEnvironmentVariable("DUSKBLADE_SHOTS");
                if (!string.IsNullOrEmpty(keep))
                {
                    var copy = Raylib.ImageCopy(image);
                    Raylib.ImageFlipVertical(ref copy);
                    Raylib.ExportImage(copy, Path.Combine(keep, $"duskblade-portrait-{look.Id}.png"));
                    Raylib.UnloadImage(copy);
                }
                // Above the head the portrait's own colour shows (the shoulders may fill the lower corners).
                var corner = RaylibSpace.Color(look.PortraitBack);
                Assert.Contains(corner, new[] { Raylib.GetImageColor(image, 1, 1), Raylib.GetImageColor(image, 1, image.Height - 2) });
                var sum = Vector3.Zero;
                for (int y = 0; y < image.Height; y += 4)
                    for (int x = 0; x < image.Width; x += 4)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        sum += new Vector3(c.R, c.G, c.B);
                    }
                averages.Add((look.Id, sum));
                // The face fills the middle: not the backdrop there.
                Assert.NotEqual(corner, Raylib.GetImageColor(image, image.Width / 2, image.Height / 2));
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        Assert.Equal(averages.Count, averages.Select(a => a.Item2).Distinct().Count());
        Assert.True(window.Portraits.TryGet("Portrait_kaito2", out _));
    }

    private static PngImage Shot(GameWindow window, Duskblade.Engine.World world, string name)
    {
        var keep = Environment.GetEnvironmentVariable("DUSKBLADE_SHOTS");
        var path = Path.Combine(string.IsNullOrEmpty(keep) ? Path.GetTempPath() : keep, $"duskblade-figure-{name}-{Environment.ProcessId}.png");
        try
        {
            window.Draw(world, path);
            return PngImage.Decode(File.ReadAllBytes(path));
        }
        finally
        {
            if (string.IsNullOrEmpty(keep)) File.Delete(path);
        }
    }

    /// <summary>The box of the pixels that are not the backdrop.</summary>
    private static (int Width, int Height) Figure(PngImage image)
    {
        var back = RaylibSpace.Color(Backdrop);
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image[x, y];
                if (Math.Abs(r - back.R) + Math.Abs(g - back.G) + Math.Abs(b - back.B) < 12) continue;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        return maxX < 0 ? (0, 0) : (maxX - minX + 1, maxY - minY + 1);
    }
}
