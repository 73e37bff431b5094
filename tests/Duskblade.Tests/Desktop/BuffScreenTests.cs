namespace Duskblade.Tests.Desktop;

/// <summary>
/// The HUD's buff slots in the real window, under a virtual screen. Run on their own: the other
/// window tests count real-time countdowns, which a second game on the same cores would slow.
/// </summary>
[Collection(Name)]
public class BuffScreenTests
{
    public const string Name = "Buff slots in the window";

    [WindowFact]
    public void Two_started_buffs_show_their_covers_while_the_other_two_offer_a_video()
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-buffs-");
        try
        {
            var shot = Path.Combine(dir.FullName, "buffs.png");
            var result = GameProcess.Run(["--scene", "buffs", "--ads", "instant", "--frames", "300", "--screenshot", shot, "--data-dir", Path.Combine(dir.FullName, "data")]);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
            var image = PngImage.Decode(File.ReadAllBytes(shot));
            // The row of slots, bottom centre: 1 and 2 run (a dark cover, no badge), 3 and 4 idle (bright icon, the gold video badge).
            static bool Gold((byte R, byte G, byte B) c) => c.R > 200 && c.G > 150 && c.B < 110;
            Assert.True(Gold(image[683, 641]), $"slot 3 badge {image[683, 641]}");
            Assert.False(Gold(image[511, 641]), $"slot 1 badge {image[511, 641]}");
            // Slot 3's icon (the yellow runner) shows in full; slot 1's red heart is dimmed by its cover.
            int Count(int x0, int x1, int y0, int y1, Func<(byte R, byte G, byte B), bool> what)
            {
                int n = 0;
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                        if (what(image[x, y])) n++;
                return n;
            }
            int idleIcon = Count(652, 714, 590, 630, c => c.R > 200 && c.G > 170 && c.B < 110);
            int brightHeart = Count(480, 542, 590, 650, c => c.R > 200 && c.G < 100 && c.B < 100);
            Assert.True(idleIcon > 40, $"slot 3 icon: {idleIcon} bright pixels");
            Assert.True(brightHeart < 10, $"slot 1 under its cover: {brightHeart} bright red pixels");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}

[CollectionDefinition(BuffScreenTests.Name, DisableParallelization = true)]
public sealed class BuffScreenCollection;
