/*
 * Drives a joystick, a slider, toggles and a scroll view with simulated pointer input and checks
 * the values they report and how their parts move. A test builds its widgets under the kit's root,
 * steps the world once and then sends positions in reference pixels on a 1280 by 720 screen.
 * Screen y grows downwards while the joystick's y grows upwards, so the sign flips between them.
 */
using System.Numerics;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;

namespace Duskblade.Tests.Engine.Ui;

public class ControlTests
{
    private static (UiTestKit, UIJoystick) Stick()
    {
        var kit = new UiTestKit();
        var o = kit.World.CreateObject("stick", kit.Root);
        // The sprite sits 50 pixels in from the left and bottom edges, so its centre is at x 50 +
        // 100 = 150 and y 720 - 50 - 100 = 570.
        o.AddComponent<UISprite>(s => { s.SetAnchor(UiAnchor.BottomLeft); s.Position = new Vector2(50, -50); s.Size = new Vector2(200, 200); });
        var thumb = kit.World.CreateObject("thumb", o).AddComponent<UISprite>(s => s.Size = new Vector2(60, 60));
        var stick = o.AddComponent<UIJoystick>(j => j.Thumb = thumb);
        kit.World.Step(1f / 60f);
        return (kit, stick);
    }

    // The stick's centre is at (150, 570) in reference pixels; its radius is 100.
    [Theory]
    [InlineData(200, 570, 0.5f, 0f)]
    [InlineData(150, 470, 0f, 1f)]       // up on screen is +Y
    [InlineData(150, 1000, 0f, -1f)]     // far below: clamped to length 1
    [InlineData(1000, 0, 0.8305f, 0.5570f)]
    public void Dragging_the_stick_gives_a_direction_no_longer_than_one(float x, float y, float dx, float dy)
    {
        var (kit, stick) = Stick();
        kit.PointerDown(new Vector2(150, 570));
        Assert.Equal(Vector2.Zero, stick.Direction);
        kit.PointerMove(new Vector2(x, y));
        // Within the radius the offset is divided by 100, so 50 pixels give 0.5. Beyond it just
        // the direction counts: (1000, 0) is 850 right and 570 up, a length of about 1023, which
        // gives 0.8305 and 0.5570.
        Assert.Equal(dx, stick.Direction.X, 3);
        Assert.Equal(dy, stick.Direction.Y, 3);
        Assert.True(stick.Direction.Length() <= 1.0001f);
        // The thumb moves in screen pixels, so y is negated: a direction of (0, 1) puts it at (0,
        // -100).
        Assert.Equal(new Vector2(dx, -dy) * 100, stick.Thumb!.Position, new ApproxVector(0.5f));

        kit.PointerUp();
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, stick.Thumb.Position);
    }

    private sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a constant
        /// ensures.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void The_keyboard_stick_is_used_when_the_screen_stick_is_not_held_and_loses_to_it()
    {
        var (kit, stick) = Stick();
        kit.World.Input.Stick = new Vector2(3, 4);
        // The keyboard vector (3, 4) has length 5 and is scaled down to length 1.
        Assert.Equal(new Vector2(0.6f, 0.8f), stick.Direction);

        kit.PointerDown(new Vector2(150, 570));
        kit.PointerMove(new Vector2(100, 570));
        Assert.Equal(new Vector2(-0.5f, 0), stick.Direction);

        // Reset drops the hold without a pointer release, and the keyboard value shows through
        // again. Disabling the stick silences that one too.
        stick.Reset();
        Assert.False(stick.IsHeld);
        Assert.Equal(new Vector2(0.6f, 0.8f), stick.Direction);

        stick.IsEnabled = false;
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void A_slider_follows_the_press_and_the_drag_and_reports_changes()
    {
        var kit = new UiTestKit();
        var o = kit.World.CreateObject("volume", kit.Root);
        o.AddComponent<UISprite>(s => s.Size = new Vector2(400, 40)); // spans x 440..840
        var fill = kit.World.CreateObject("fill", o).AddComponent<UISprite>(s => s.Stretch());
        var slider = o.AddComponent<UISlider>(s => s.Foreground = fill);
        var seen = new List<float>();
        slider.OnChange.AddListener(seen.Add);
        kit.World.Step(1f / 60f);

        kit.PointerDown(new Vector2(540, 360));
        kit.PointerMove(new Vector2(2000, 360));
        kit.PointerUp();
        // The press gives (540 - 440) / 400 = 0.25 and the drag past the right end is held at 1.
        // The release adds no third report.
        Assert.Equal([0.25f, 1f], seen);
        Assert.Equal(1f, fill.FillAmount);

        slider.Value = -3f;
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_radio_toggles_switch_each_other_off()
    {
        var kit = new UiTestKit();
        UIToggle Make(string name, Vector2 at)
        {
            var o = kit.World.CreateObject(name, kit.Root);
            o.AddComponent<UISprite>(s => { s.SetAnchor(UiAnchor.TopLeft, false); s.Position = at; });
            return o.AddComponent<UIToggle>(t => t.Group = 1);
        }
        var a = Make("a", new Vector2(100, 100));
        var b = Make("b", new Vector2(300, 100));
        var changes = new List<string>();
        a.OnChange.AddListener(v => changes.Add($"a {v}"));
        b.OnChange.AddListener(v => changes.Add($"b {v}"));
        kit.World.Step(1f / 60f);

        kit.Ui.Click(new Vector2(100, 100));
        kit.Ui.Click(new Vector2(300, 100));
        kit.Ui.Click(new Vector2(300, 100)); // a radio button stays on
        // Within a group the old toggle reports off before the new one reports on; the third click
        // changes nothing and reports nothing.
        Assert.Equal(["a True", "a False", "b True"], changes);
    }

    /// <summary>
    /// Eight cards, 270 apart, fill a content 2160 wide, twice the viewport's 1080, so the scroll
    /// range is 1080 pixels. The returned functions give each card's click count.
    /// </summary>
    private static (UiTestKit, UIScrollView, UIScrollBar, List<Func<int>>) CardList()
    {
        var kit = new UiTestKit();
        var view = kit.Panel("shop list");
        view.GetComponent<UIPanel>()!.Stretch(100, 200, 100, 200); // viewport 1080×320 at (100, 200)
        kit.World.CreateObject("bg", view).AddComponent<UISprite>(s => { s.Stretch(); s.RaycastTarget = true; s.Alpha = 0; });
        var content = kit.World.CreateObject("cards", view).AddComponent<UiWidget>(w => w.Size = new Vector2(2160, 320));
        var clicks = new List<Func<int>>();
        for (int i = 0; i < 8; i++)
        {
            var (_, c) = kit.Button($"card {i}", new Vector2(135 + 270 * i, 160), content.Owner, depth: 1);
            clicks.Add(c);
        }
        var barObj = kit.World.CreateObject("bar", kit.Root);
        barObj.AddComponent<UISprite>(s => { s.SetAnchor(UiAnchor.Bottom); s.Size = new Vector2(1080, 20); });
        var bar = barObj.AddComponent<UIScrollBar>();
        var sv = view.AddComponent<UIScrollView>(s => { s.Content = content; });
        sv.ScrollBar = bar;
        kit.World.Step(1f / 60f);
        return (kit, sv, bar, clicks);
    }

    [Fact]
    public void A_scroll_view_drags_its_cards_within_bounds_and_a_drag_is_no_click()
    {
        var (kit, view, bar, clicks) = CardList();
        Assert.Equal(0.5f, bar.BarSize);
        // Card 0 sits at x 100..300 of the screen (plus its centring): press it and drag left.
        kit.PointerDown(new Vector2(235, 360));
        kit.PointerMove(new Vector2(35, 360));
        kit.PointerUp();
        // Dragging 200 pixels to the left gives a positive offset of 200. The bar shows it as a
        // share of the 1080 pixel range, not of the content's width.
        Assert.Equal(new Vector2(200, 0), view.ContentOffset);
        Assert.Equal(0, clicks[0]());
        Assert.Equal(200f / 1080f, bar.Value, 4);

        kit.PointerDown(new Vector2(600, 360)); // on empty background far right of nothing
        // Asks for 3600 pixels more, but the offset stops at the range's end, 1080.
        kit.PointerMove(new Vector2(-3000, 360));
        kit.PointerUp();
        Assert.Equal(new Vector2(1080, 0), view.ContentOffset);
        Assert.Equal(1f, bar.Value);

        // The link works both ways: setting the bar moves the content.
        bar.Value = 0f;
        Assert.Equal(Vector2.Zero, view.ContentOffset);
    }

    [Fact]
    public void Cards_scrolled_out_of_the_viewport_are_clipped_away_from_presses()
    {
        var (kit, view, _, clicks) = CardList();
        // Card 4 lies at content x 1080..1280 → screen 1180+ : outside the viewport (100..1180).
        Assert.Null(kit.Ui.Click(new Vector2(1100 + 135, 360)));
        Assert.Equal(0, clicks[4]());

        // Full scroll shifts the content left by 1080, which brings card 4's centre from x 1315 to
        // 235, inside the viewport.
        view.ScrollValue = 1f;
        Assert.NotNull(kit.Ui.Click(new Vector2(100 + 1080 + 135 - 1080, 360)));
        Assert.Equal(1, clicks[4]());
    }
}
