/*
 * Checks which widget a pointer press, release or drag reaches, and what is reported back. Each
 * test builds its own UiTestKit, puts up buttons of 200×100 reference pixels, steps the world once
 * and then sends input. Tap and the Pointer methods write to World.Input and step frames, while
 * Ui.Click and Ui.HitTest take a point and answer at once. Results are read from the click
 * counters returned with the buttons, which add up over a test, so a later assertion includes the
 * earlier clicks.
 */
using System.Numerics;
using Duskblade.Engine.Ui;

namespace Duskblade.Tests.Engine.Ui;

public class HitTestingTests
{
    [Fact]
    public void A_tap_on_a_button_clicks_it_once_through_the_hosts_pointer_input()
    {
        var kit = new UiTestKit();
        var (_, clicks) = kit.Button("ok", new Vector2(640, 360));
        kit.World.Step(1f / 60f);

        kit.Tap(new Vector2(640, 360));
        Assert.Equal(1, clicks());

        kit.Tap(new Vector2(100, 100)); // beside it
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Window_pixels_are_scaled_to_reference_pixels_before_hit_testing()
    {
        var kit = new UiTestKit();
        var (_, clicks) = kit.Button("ok", new Vector2(640, 360));
        // 1920×1080 is 1.5 times the 1280×720 reference size, so window point (960, 540) becomes
        // (640, 360), the centre of the button.
        kit.World.Input.ScreenSize = new Vector2(1920, 1080);
        kit.World.Step(1f / 60f);

        kit.Tap(new Vector2(960, 540));
        Assert.Equal(1, clicks());
        // 790 / 1.5 is about 527, left of the button's edge at 540. Without the scaling, 790 would
        // still miss but (640, 360) is what the first tap would not reach.
        kit.Tap(new Vector2(640 + 150, 360)); // inside in reference pixels, outside once scaled by 1.5
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_release_away_from_the_pressed_button_is_no_click()
    {
        var kit = new UiTestKit();
        var (button, clicks) = kit.Button("ok", new Vector2(640, 360));
        kit.World.Step(1f / 60f);

        kit.PointerDown(new Vector2(640, 360));
        Assert.True(button.IsPressed);
        // PointerUp sets no position of its own, so the release happens at this point, well
        // outside the button's 540 to 740 by 310 to 410.
        kit.PointerMove(new Vector2(1000, 600));
        kit.PointerUp();
        Assert.Equal(0, clicks());
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Nothing_under_a_panel_of_alpha_zero_is_pressed_and_the_panel_blocks_nothing()
    {
        var kit = new UiTestKit();
        var (_, behind) = kit.Button("behind", new Vector2(640, 360));
        // Depth 10 puts this panel above the button behind it, so only its alpha of zero can let
        // the click through.
        var hidden = kit.Panel("hidden window", alpha: 0f, depth: 10);
        var (_, inHidden) = kit.Button("hidden ok", new Vector2(640, 360), hidden);
        kit.World.Step(1f / 60f);

        Assert.NotNull(kit.Ui.Click(new Vector2(640, 360)));
        Assert.Equal(0, inHidden());
        Assert.Equal(1, behind());

        // Any visible alpha brings the panel back into hit testing: now the upper button takes the
        // click and the count behind stays at 1.
        hidden.GetComponent<UIPanel>()!.Alpha = 0.5f;
        kit.Ui.Click(new Vector2(640, 360));
        Assert.Equal(1, inHidden());
        Assert.Equal(1, behind());
    }

    [Fact]
    public void Topmost_wins_by_panel_depth_then_widget_depth_then_creation_order()
    {
        var kit = new UiTestKit();
        var low = kit.Panel("low", depth: 0);
        var high = kit.Panel("high", depth: 1);
        var (_, inHighPanel) = kit.Button("a", new Vector2(640, 360), high, depth: 0);
        // Widget depth 50 loses to depth 0 here because the panels are compared first, 1 against
        // 0.
        var (_, deepInLowPanel) = kit.Button("b", new Vector2(640, 360), low, depth: 50);
        kit.World.Step(1f / 60f);

        kit.Ui.Click(new Vector2(640, 360));
        Assert.Equal((1, 0), (inHighPanel(), deepInLowPanel()));

        // Added after the last step and clicked without another one, so the hit test has to see
        // new widgets straight away.
        var (_, deeper) = kit.Button("c", new Vector2(640, 360), high, depth: 5);
        kit.Ui.Click(new Vector2(640, 360));
        Assert.Equal((1, 1), (inHighPanel(), deeper()));

        // Same panel and same depth as "c", so only creation order is left to decide and the later
        // button wins.
        var (_, later) = kit.Button("d", new Vector2(640, 360), high, depth: 5);
        kit.Ui.Click(new Vector2(640, 360));
        Assert.Equal((1, 1), (deeper(), later()));
    }

    [Fact]
    public void A_disabled_button_is_not_clicked_and_still_covers_what_is_behind_it()
    {
        var kit = new UiTestKit();
        var (_, behind) = kit.Button("behind", new Vector2(640, 360));
        var (front, clicks) = kit.Button("front", new Vector2(640, 360), depth: 1);
        var look = front.GetComponent<UISprite>()!;
        kit.World.Step(1f / 60f);

        front.IsEnabled = false;
        // The colour changes in the setter, with no step in between. The expected value takes the
        // disabled colour but with its alpha replaced by 1.
        Assert.Equal(front.DisabledColor with { A = 1 }, look.Color);
        kit.Tap(new Vector2(640, 360));
        // Both counts stay at zero: the disabled button swallows the tap instead of passing it to
        // the one behind.
        Assert.Equal((0, 0), (clicks(), behind()));

        front.IsEnabled = true;
        kit.Tap(new Vector2(640, 360));
        Assert.Equal((1, 0), (clicks(), behind()));
    }

    [Fact]
    public void Inactive_objects_and_disabled_widgets_are_not_hit()
    {
        var kit = new UiTestKit();
        var (button, clicks) = kit.Button("ok", new Vector2(640, 360));
        kit.World.Step(1f / 60f);

        button.Owner.SetActive(false);
        Assert.Null(kit.Ui.Click(new Vector2(640, 360)));
        button.Owner.SetActive(true);
        // The object is active again, so this null comes from the disabled sprite alone: a button
        // needs an enabled widget to be hit.
        button.GetComponent<UISprite>()!.Enabled = false;
        Assert.Null(kit.Ui.Click(new Vector2(640, 360)));
        Assert.Equal(0, clicks());
    }

    [Fact]
    public void A_drag_that_starts_on_no_widget_is_a_free_drag_and_one_on_a_widget_is_not()
    {
        var kit = new UiTestKit();
        kit.Button("ok", new Vector2(640, 360));
        kit.World.Step(1f / 60f);

        kit.PointerDown(new Vector2(100, 100));
        Assert.False(kit.Ui.PointerOverUi);
        kit.PointerMove(new Vector2(130, 90));
        // Movement since the last frame: 130 - 100 and 90 - 100.
        Assert.Equal(new Vector2(30, -10), kit.Ui.FreeDrag);
        kit.PointerMove(new Vector2(640, 360)); // passing over the button does not stop it
        // Measured from the previous position (130, 90), not from where the press began, which
        // would give (540, 260).
        Assert.Equal(new Vector2(510, 270), kit.Ui.FreeDrag);
        kit.PointerUp();

        kit.PointerDown(new Vector2(640, 360));
        Assert.True(kit.Ui.PointerOverUi);
        // Still inside the button. A press that began on a widget keeps PointerOverUi true and
        // yields no free drag.
        kit.PointerMove(new Vector2(700, 400));
        Assert.Equal(Vector2.Zero, kit.Ui.FreeDrag);
        Assert.True(kit.Ui.PointerOverUi);
        kit.PointerUp();
        kit.World.Step(1f / 60f);
        Assert.Equal(Vector2.Zero, kit.Ui.FreeDrag);
    }

    [Fact]
    public void Event_listener_reports_press_drag_and_click_in_order()
    {
        var kit = new UiTestKit();
        var (button, _) = kit.Button("ok", new Vector2(640, 360));
        var listener = UIEventListener.Get(button.Owner);
        var seen = new List<string>();
        listener.OnPress.AddListener(p => seen.Add(p ? "down" : "up"));
        listener.OnDrag.AddListener(d => seen.Add($"drag {d.X},{d.Y}"));
        listener.OnClick.AddListener(() => seen.Add("click"));
        kit.World.Step(1f / 60f);

        kit.PointerDown(new Vector2(640, 360));
        kit.PointerMove(new Vector2(650, 362));
        kit.PointerUp();
        // The drag is 650 - 640 and 362 - 360. The release is reported before the click it
        // completes.
        Assert.Equal(["down", "drag 10,2", "up", "click"], seen);
    }

    [Fact]
    public void A_press_on_a_child_without_a_handler_goes_to_the_nearest_ancestor_with_one()
    {
        var kit = new UiTestKit();
        var (button, clicks) = kit.Button("ok", new Vector2(640, 360));
        var icon = kit.World.CreateObject("icon", button.Owner);
        // The icon lies over the middle of the button, one depth higher and open to hits, so it is
        // found first although nothing on it handles a press.
        icon.AddComponent<UISprite>(s => { s.Size = new Vector2(40, 40); s.RaycastTarget = true; s.Depth = 1; });
        kit.World.Step(1f / 60f);

        // HitTest returns the widget found, while Click returns the object that handled the press,
        // here the icon's parent.
        Assert.Same(icon.GetComponent<UISprite>(), kit.Ui.HitTest(new Vector2(640, 360)));
        Assert.Same(button.Owner, kit.Ui.Click(new Vector2(640, 360)));
        Assert.Equal(1, clicks());
    }
}
