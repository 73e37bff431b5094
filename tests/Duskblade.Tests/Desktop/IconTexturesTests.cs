/*
 * Loads icon folders through IconTextures and inspects the results without opening a window. One
 * test draws the shipped icons into small bitmaps and counts pixels by opacity and colour. The
 * other builds a temporary folder with one good and two damaged files, then checks what was loaded
 * and what was logged.
 */
using Duskblade.Desktop.Rendering;
using Duskblade.Engine.Logging;

namespace Duskblade.Tests.Desktop;

/// <summary>The icons as the window's SVG renderer reads them (no window needed: only the drawing into pixels).</summary>
public class IconTexturesTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "data", "icons");

    [Fact]
    public void Every_shipped_icon_reads_and_draws_a_white_shape_on_transparent()
    {
        using var icons = new IconTextures(Folder);
        var names = Directory.GetFiles(Folder, "*.svg").Select(Path.GetFileNameWithoutExtension).ToList();
        // A lower bound, so that an empty or half-copied folder cannot pass the loop below
        // unnoticed.
        Assert.True(names.Count >= 46);
        Assert.Equal(names.Count, icons.Count);
        foreach (var name in names)
        {
            using var bitmap = IconTextures.Draw(icons.Picture(name!)!, 64);
            int covered = 0, coloured = 0;
            for (int y = 0; y < 64; y++)
                for (int x = 0; x < 64; x++)
                {
                    var p = bitmap.GetPixel(x, y);
                    // Pixels at half opacity or less, such as smoothed edges, count neither as
                    // covered nor as coloured.
                    if (p.Alpha > 128) covered++;
                    if (p.Alpha > 128 && (p.Red < 200 || p.Green < 200 || p.Blue < 200)) coloured++;
                }
            // Of 4,096 pixels, 164 to 3,686 may be covered: fewer means next to nothing was drawn,
            // more means a nearly solid square.
            double share = covered / (64.0 * 64.0);
            Assert.True(share is > 0.04 and < 0.9, $"{name}: {share:P0} of the square is covered");
            Assert.True(coloured == 0, $"{name}: {coloured} pixels are not white, so the icon cannot be tinted");
        }
    }

    [Fact]
    public void A_damaged_icon_file_is_left_out_with_a_warning_and_the_rest_still_load()
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-icons-");
        try
        {
            File.Copy(Path.Combine(Folder, "icon_coin.svg"), Path.Combine(dir.FullName, "icon_coin.svg"));
            // The markup stops in the middle of an attribute, so it is not well-formed XML.
            File.WriteAllText(Path.Combine(dir.FullName, "icon_broken.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\"><path d=");
            File.WriteAllBytes(Path.Combine(dir.FullName, "icon_noise.svg"), [0xff, 0x00, 0x13, 0x37]);
            // The capture starts before the icons are loaded, otherwise warnings raised by the
            // constructor would be missed.
            using var log = Log.Capture();
            using var icons = new IconTextures(dir.FullName);
            Assert.True(icons.Contains("icon_coin"));
            Assert.False(icons.Contains("icon_broken"));
            Assert.False(icons.Contains("icon_noise"));
            Assert.Equal(2, log.Lines.Count(l => l.Kind == LogKind.Warning && l.Text.Contains("could not be read")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
