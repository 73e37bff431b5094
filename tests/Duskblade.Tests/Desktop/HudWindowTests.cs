namespace Duskblade.Tests.Desktop;

/// <summary>The HUD as the window draws it: icons from their SVGs, not coloured boxes.</summary>
public class HudWindowTests
{
    [WindowFact]
    public void The_hud_draws_its_pictures_as_icon_shapes_in_the_window()
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-hud-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, "hud.png");
            var result = GameProcess.Run(["--scene", "arena", "--frames", "60", "--screenshot", shot, "--data-dir", Path.Combine(dir.FullName, "data")]);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
            var image = PngImage.Decode(File.ReadAllBytes(shot));
            Assert.Equal((1280, 720), (image.Width, image.Height));

            // The coin icon (right of the coin counter) and the level badge (top left) are gold
            // pictures: part of their box is gold, part is the panel or the scene around the shape.
            AssertShape(image, "the coin icon", 1212, 36, 1242, 66);
            AssertShape(image, "the level badge", 26, 26, 102, 102);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static void AssertShape(PngImage image, string what, int x0, int y0, int x1, int y1)
    {
        int gold = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = image[x, y];
                all++;
                if (r > 170 && g > 130 && b < 140 && r > b + 60) gold++;
            }
        double share = (double)gold / all;
        Assert.True(share is > 0.15 and < 0.85, $"{what}: {share:P0} of its box is gold (a box would be all gold, a missing icon none)");
    }
}
