/*
 * Renders the character view into the left half of a real 640×360 window and judges it by the
 * pixels. One test draws the same scene twice, with the sword at upgrade 0 and then at 25, and
 * compares the two pictures point by point. Shot turns a drawn frame into a decoded image, Count
 * tallies the pixels in a range of columns, and Far tells a drawn pixel from a background colour.
 * World frames are stepped after each equipment change and before the shot that should show it.
 */
using System.Numerics;
using Duskblade.Desktop;
using Duskblade.Desktop.Rendering;
using Duskblade.Engine.Math;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;
using Duskblade.Game.Economy;
using Duskblade.Game.Player;
using Duskblade.Game.Ui;
using Duskblade.Tests.Game;

namespace Duskblade.Tests.Desktop;

/// <summary>The menu's character view as the window draws it. Set DUSKBLADE_SHOTS to a folder to keep the frames.</summary>
[Collection(InProcessGameCollection.Name)]
public class CharacterViewWindowTests
{
    private static readonly Rgba Backdrop = new(0.05f, 0.05f, 0.06f);
    /// <summary>
    /// Differs from Backdrop, so a pixel tells whether the view's camera or the main one cleared
    /// it.
    /// </summary>
    private static readonly Rgba ViewBack = new(0.3f, 0.3f, 0.32f);

    [WindowFact]
    public void The_view_draws_her_inside_its_frame_only_and_an_upgraded_sword_glows_in_its_band()
    {
        using var window = new GameWindow("Duskblade character view", 640, 360, vsync: false, sound: false);
        using var game = new GameFixture();
        var world = game.World;
        var db = MyItemDatabase.Load(Path.Combine(AppContext.BaseDirectory, "data", "items.json"));
        world.Input.ScreenSize = window.Size;
        world.CreateObject("Main Camera", new Vector3(0, 2, -6)).AddComponent<Camera>(c => c.BackgroundColor = Backdrop);
        var root = world.CreateObject("UI Root");
        root.AddComponent<UiRoot>();
        // The left half of the screen; the reference is 1280×720.
        var frame = world.CreateObject("Frame", root).AddComponent<UiWidget>(w => { w.SetAnchor(UiAnchor.Left); w.Size = new Vector2(640, 720); });
        var view = CharacterViewBuilder.Build(world, root, frame, helmetSwitch: false, turnSeconds: 0f);
        view.Camera.GetComponent<Camera>()!.BackgroundColor = ViewBack;
        view.Character.LocalEulerAngles = new Vector3(0, 40, 0);
        world.StepFrames(2); // she starts in the starting items
        // Upgrade levels are written to a clone, not to the item the database returned.
        var sword = db.GetByID(3)!.Clone();
        sword.current_upgrade = 0;
        PlayerCharacteristics.Instance().Change(sword);
        world.StepFrames(1);

        var plain = Shot(window, world, "plain");
        // The frame takes 640 of 1280 reference units, so in a picture 640 pixels wide the view
        // ends at column 320.
        int half = plain.Width / 2;
        // Outside the frame only the scene's backdrop: her stand is out of the main camera's reach.
        Assert.Equal(0, Count(plain, half, plain.Width, (r, g, b) => Far(r, g, b, Backdrop)));
        // Inside it, her figure over the view's own backdrop.
        int drawn = Count(plain, 0, half, (r, g, b) => Far(r, g, b, ViewBack) && Far(r, g, b, Backdrop));
        Assert.True(drawn > 2000, $"{drawn} pixels of her in the view");

        sword.current_upgrade = 25; // the red band
        PlayerCharacteristics.Instance().Change(sword);
        world.StepFrames(1);
        var glowing = Shot(window, world, "glowing");
        // Only the blade changes, and it turns from steel-blue towards red.
        int changed = 0;
        long shift = 0;
        for (int y = 0; y < plain.Height; y++)
            for (int x = 0; x < plain.Width; x++)
            {
                var (r0, g0, b0) = plain[x, y];
                var (r1, g1, b1) = glowing[x, y];
                // Differences summing to less than 30 over the three channels are ignored, so they
                // count neither as a change nor towards the shift.
                if (Math.Abs(r1 - r0) + Math.Abs(g1 - g0) + Math.Abs(b1 - b0) < 30) continue;
                Assert.True(x < half, $"a change outside the view at {x},{y}");
                changed++;
                // Adds the pixel's gain of red over blue: from (100, 110, 130) to (160, 100, 90)
                // it goes from -30 to 70, adding 100.
                shift += (r1 - b1) - (r0 - b0);
            }
        Assert.True(changed > 40, $"{changed} pixels changed");
        // The check above rules out division by zero. The division drops the fraction, so an
        // average of 25.9 fails and 26 passes.
        Assert.True(shift / changed > 25, $"the blade's red over blue rose by {shift / changed} on average");
        Assert.True(window.Scene.EquipmentModelsGenerated >= 1);
    }

    private static bool Far(byte r, byte g, byte b, Rgba c)
    {
        // Converted to bytes first, to be on the same scale as the image; channel differences of
        // 4, 4 and 3 sum to 11 and still pass as the background.
        var k = RaylibSpace.Color(c);
        return Math.Abs(r - k.R) + Math.Abs(g - k.G) + Math.Abs(b - k.B) >= 12;
    }

    /// <summary>
    /// Takes fromX in and leaves toX out, so the halves 0 to 320 and 320 to 640 share no column.
    /// </summary>
    private static int Count(PngImage image, int fromX, int toX, Func<byte, byte, byte, bool> test)
    {
        int n = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = fromX; x < toX; x++)
            {
                var (r, g, b) = image[x, y];
                if (test(r, g, b)) n++;
            }
        return n;
    }

    private static PngImage Shot(GameWindow window, Duskblade.Engine.World world, string name)
    {
        var keep = Environment.GetEnvironmentVariable("DUSKBLADE_SHOTS");
        // The process id keeps test runs going on at the same time from writing to the same file.
        var path = Path.Combine(string.IsNullOrEmpty(keep) ? Path.GetTempPath() : keep, $"duskblade-view-{name}-{Environment.ProcessId}.png");
        try
        {
            window.Draw(world, path);
            return PngImage.Decode(File.ReadAllBytes(path));
        }
        finally
        {
            // Runs after decoding, and also when drawing or decoding throws, so a temporary
            // picture is not left behind.
            if (string.IsNullOrEmpty(keep)) File.Delete(path);
        }
    }
}
