namespace Duskblade.Tests.Desktop;

/// <summary>
/// Window tests that run on their own, after the others: several window tests time real seconds
/// (a video's countdown), and one more game drawing beside them on a busy machine slows them past it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowAloneCollection
{
    public const string Name = "Window tests run alone";
}

/// <summary>The shop as the window draws it: every card shows its own item's picture.</summary>
[Collection(WindowAloneCollection.Name)]
public class ShopWindowTests
{
    [WindowFact]
    public void The_sword_cards_show_four_different_pictures_drawn_from_their_icons()
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-shop-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, "shop.png");
            var result = GameProcess.Run(["--scene", "shop", "--frames", "60", "--screenshot", shot, "--data-dir", Path.Combine(dir.FullName, "data")]);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
            var image = PngImage.Decode(File.ReadAllBytes(shot));
            Assert.Equal((1280, 720), (image.Width, image.Height));

            // The pictures sit 128 px square near the top of each card (cards 268 px apart).
            var masks = new List<bool[]>();
            for (int card = 0; card < 4; card++)
            {
                int x0 = 113 + card * 268, y0 = 172;
                var mask = new bool[128 * 128];
                for (int y = 0; y < 128; y++)
                    for (int x = 0; x < 128; x++)
                    {
                        var (r, g, b) = image[x0 + x, y0 + y];
                        mask[y * 128 + x] = r + g + b > 330;
                    }
                double share = mask.Count(m => m) / (double)mask.Length;
                Assert.True(share is > 0.04 and < 0.7, $"card {card}: {share:P0} of the picture is light (a box would be all, a missing icon none)");
                masks.Add(mask);
            }
            for (int a = 0; a < masks.Count; a++)
                for (int b = a + 1; b < masks.Count; b++)
                {
                    int differ = masks[a].Zip(masks[b]).Count(p => p.First != p.Second);
                    Assert.True(differ > 400, $"cards {a} and {b} show nearly the same picture ({differ} pixels differ)");
                }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
