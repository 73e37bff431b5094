/*
 * Compares the sky of two locations in real screenshots. Shot runs the game once for a level and
 * decodes the picture, Sky averages a band of it, and the test sets limits on brightness and tint.
 */
namespace Duskblade.Tests.Desktop;

public class LocationLookWindowTests
{
    /// <summary>The mean colour of a band across the top middle of the frame, where the sky is.</summary>
    private static (double R, double G, double B) Sky(PngImage image)
    {
        // Every second pixel in both directions is read: 20 rows of 100 make 2,000 samples, enough
        // to even out small details.
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = 40; y < 80; y += 2)
            for (int x = 540; x < 740; x += 2)
            {
                var (pr, pg, pb) = image[x, y];
                r += pr; g += pg; b += pb; n++;
            }
        return (r / n, g / n, b / n);
    }

    private static PngImage Shot(DirectoryInfo dir, int level)
    {
        var shot = Path.Combine(dir.FullName, $"location-{level}.png");
        // The seed and frame count are fixed so that runs are comparable, and a data folder per
        // level keeps one run's progress out of the next.
        var result = GameProcess.Run(["--scene", level.ToString(), "--frames", "20", "--seed", "3", "--screenshot", shot,
            "--data-dir", Path.Combine(dir.FullName, $"data-{level}")]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        return PngImage.Decode(File.ReadAllBytes(shot));
    }

    [WindowFact]
    public void The_first_chapter_opens_under_a_bright_morning_sky_and_the_last_under_a_violet_night()
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-looks-");
        try
        {
            var morning = Sky(Shot(dir, 1));
            var night = Sky(Shot(dir, 33));
            // The weights add up to 1, so brightness stays on the 0 to 255 scale of the channels.
            double Luma((double R, double G, double B) c) => 0.3 * c.R + 0.59 * c.G + 0.11 * c.B;
            Assert.True(Luma(morning) > 150 && morning.B >= morning.R, $"morning sky {morning}");
            Assert.True(Luma(night) < 90 && night.B > night.G, $"night sky {night}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
