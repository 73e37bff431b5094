/*
 * Covers the life of a UIWindow: numbering, starting state, showing and hiding with or without a
 * fade, and focus. WindowTestKit supplies a world, windows with panel and content, and a list that
 * records begin and complete events as text. Time moves only through Step, at 0.125 s a frame, and
 * the usual fade lasts four frames, so the alphas compare exactly. Ids and focus belong to a
 * world, which is why UIWindow's static lookups take one.
 */
using System.Numerics;
using Duskblade.Engine.Ui;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Ui;

public class UIWindowTests
{
    /// <summary>
    /// A taken id is replaced by the highest one in use plus one, so gaps are not filled: with 7
    /// and 3 present, a second 3 becomes 8 although 4 is free.
    /// </summary>
    [Fact]
    public void Windows_made_with_a_taken_id_get_the_next_unused_one_and_are_found_by_id()
    {
        var kit = new WindowTestKit();
        Assert.Equal(0, UIWindow.NextUnusedID(kit.World));
        var seven = kit.Window("seven", 7);
        var first = kit.Window("first", 3);
        var second = kit.Window("second", 3);

        Assert.Equal((7, 3, 8), (seven.Window.WindowId, first.Window.WindowId, second.Window.WindowId));
        Assert.Equal(9, UIWindow.NextUnusedID(kit.World));
        Assert.Same(second.Window, UIWindow.GetWindow(kit.World, 8));
        Assert.Null(UIWindow.GetWindow(kit.World, 4));

        kit.Step();
        second.Object.SetActive(false);
        Assert.Same(second.Window, UIWindow.GetWindow(kit.World, 8)); // inactive windows are listed too
        Assert.Equal(3, UIWindow.GetWindows(kit.World).Count);

        UIWindow.FocusWindow(kit.World, 42); // no such window: nothing happens
        // -1 means that no window has the focus, and asking for an unknown id leaves it that way.
        Assert.Equal(-1, UIWindow.GetFocusedWindow(kit.World));
    }

    /// <summary>
    /// Alpha, content and open state must agree from the first frame. The event list stays empty,
    /// so listeners do not mistake the starting state for a show or hide.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, false, false)]
    [InlineData(false, 1f, true, true)]
    public void Start_sets_the_starting_state_without_events(bool startHidden, float alpha, bool contentActive, bool open)
    {
        var kit = new WindowTestKit();
        var w = kit.Window("w", 1, startHidden);
        kit.Step();
        Assert.Equal((alpha, contentActive, open), (w.Panel.Alpha, w.Content.ActiveSelf, w.Window.IsOpen));
        Assert.Equal(startHidden ? false : true, w.Window.IsVisible);
        Assert.Empty(kit.Events);
    }

    /// <summary>
    /// Visibility is read from the panel's alpha. With no panel there is nothing to fade, so the
    /// window counts as visible even while closed, and Show still has to activate the content.
    /// </summary>
    [Fact]
    public void A_window_without_a_panel_is_always_visible()
    {
        var kit = new WindowTestKit();
        var o = kit.World.CreateObject("bare", kit.Root);
        var content = kit.World.CreateObject("content", o);
        var w = o.AddComponent<UIWindow>(x => x.contentHolder = content);
        kit.Step();
        Assert.False(w.IsOpen);
        Assert.True(w.IsVisible);
        w.Show();
        kit.Step(10);
        Assert.True(content.ActiveSelf);
    }

    /// <summary>
    /// Either reason alone skips the fade. The begin event is then left out, and the complete event
    /// is raised inside the call, before any frame is stepped.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void An_instant_show_or_one_without_fading_completes_at_once(bool instant, bool fading)
    {
        var kit = new WindowTestKit();
        var w = kit.Window("w", 1, fading: fading);
        kit.Step();
        w.Window.Show(instant);
        Assert.Equal(["w show complete"], kit.Events);
        Assert.Equal((1f, true, true), (w.Panel.Alpha, w.Content.ActiveSelf, w.Window.IsOpen));

        w.Window.Hide(instant);
        Assert.Equal(["w show complete", "w hide complete"], kit.Events);
        Assert.Equal((0f, false, false), (w.Panel.Alpha, w.Content.ActiveSelf, w.Window.IsOpen));
    }

    [Fact]
    public void A_faded_show_rises_linearly_over_the_fade_and_then_completes()
    {
        var kit = new WindowTestKit();
        var w = kit.Window("w", 1);
        kit.Step();
        w.Window.ShowAlternative();
        Assert.Equal(["w show begin"], kit.Events);
        Assert.True(w.Window.IsOpen);
        Assert.True(w.Content.ActiveSelf);
        // The call itself only opens the window and starts the fade; the alpha first moves in the
        // next step.
        Assert.Equal(0f, w.Panel.Alpha);

        var alphas = new List<float>();
        for (int i = 0; i < 4; i++) { kit.Step(); alphas.Add(w.Panel.Alpha); }
        // Four frames of 0.125 s fill the 0.5 s fade, so each adds a quarter.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], alphas);
        Assert.Equal(["w show begin", "w show complete"], kit.Events);

        w.Window.Show(); // already open: no event
        Assert.Equal(2, kit.Events.Count);
    }

    /// <summary>
    /// IsOpen turns false at once, but the content stays active until the alpha reaches 0, as it
    /// would otherwise vanish in the middle of the fade.
    /// </summary>
    [Fact]
    public void A_faded_hide_reaches_zero_after_the_fade_then_completes_and_deactivates_the_content()
    {
        var kit = new WindowTestKit();
        var w = kit.Window("w", 1, startHidden: false);
        kit.Step();
        w.Window.HideAlternative();
        Assert.False(w.Window.IsOpen);
        Assert.True(w.Window.IsVisible); // fading out is still visible
        Assert.Equal(["w hide begin"], kit.Events);
        kit.Step(3);
        // Three of the four frames have passed, leaving 1 - 3 · 0.25.
        Assert.Equal(0.25f, w.Panel.Alpha);
        Assert.True(w.Content.ActiveSelf);
        kit.Step();
        Assert.Equal((0f, false), (w.Panel.Alpha, w.Content.ActiveSelf));
        Assert.Equal(["w hide begin", "w hide complete"], kit.Events);

        w.Window.Hide(); // a hide of a closed window does nothing
        Assert.Equal(2, kit.Events.Count);
    }

    /// <summary>
    /// At alpha 0.25 a fade-out is already far along its line, with no time left. It therefore
    /// finishes inside the Hide call.
    /// </summary>
    [Fact]
    public void A_hide_while_fading_in_at_a_quarter_is_hidden_in_its_first_step()
    {
        var kit = new WindowTestKit();
        var w = kit.Window("w", 1);
        kit.Step();
        w.Window.Show();
        kit.Step();
        Assert.Equal(0.25f, w.Panel.Alpha);
        w.Window.Hide();
        // The complete event comes before the begin event because the fade ends while it is being
        // started, ahead of the begin notice.
        Assert.Equal(["w show begin", "w hide complete", "w hide begin"], kit.Events);
        Assert.Equal((0f, false, false), (w.Panel.Alpha, w.Content.ActiveSelf, w.Window.IsOpen));
        kit.Step(8);
        Assert.Equal(3, kit.Events.Count); // the stopped fade-in never completes
    }

    /// <summary>
    /// With a 1 s fade a frame changes the alpha by 0.125: two closing frames leave 0.75 and six
    /// leave 0.25. The expected lists show where the new fade-in goes from there.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 1f })]                       // at 0.75 the fade-in has no time left: done at once
    [InlineData(6, new[] { 0.375f, 0.5f, 0.625f, 1f })] // at 0.25 it continues the line, then jumps to 1
    public void A_show_while_closing_continues_the_line_from_the_current_alpha(int closingFrames, float[] alphas)
    {
        var kit = new WindowTestKit();
        var w = kit.Window("w", 1, startHidden: false, fade: 1f);
        kit.Step();
        w.Window.Hide();
        kit.Step(closingFrames);
        float a0 = 1f - closingFrames * WindowTestKit.Dt;
        Assert.Equal(a0, w.Panel.Alpha);
        w.Window.Show();
        var seen = new List<float>();
        // A single expected value means that the show finishes within the call, so it is read
        // without stepping.
        if (alphas.Length == 1) seen.Add(w.Panel.Alpha);
        else for (int i = 0; i < alphas.Length; i++) { kit.Step(); seen.Add(w.Panel.Alpha); }
        Assert.Equal(alphas, seen);
        // Each once, and the interrupted hide never completes.
        Assert.Equal(new[] { "w hide begin", "w show begin", "w show complete" }.Order(), kit.Events.Order());
    }

    /// <summary>
    /// Guards against a leftover fade: if the first show still counted as running, the second one
    /// might be ignored or its fade stopped.
    /// </summary>
    [Fact]
    public void Showing_and_hiding_in_one_frame_leaves_a_window_that_can_be_shown_again()
    {
        var kit = new WindowTestKit();
        var w = kit.Window("w", 1);
        kit.Step();
        w.Window.Show();
        w.Window.Hide();
        kit.Step();
        w.Window.Show();
        kit.Step(4);
        Assert.Equal((1f, true, true), (w.Panel.Alpha, w.Content.ActiveSelf, w.Window.IsOpen));
    }

    /// <summary>
    /// One frame brings the alpha to 0.25, twenty frames at time scale 0 add nothing, and three
    /// more finish the fade. A window opened while the game is paused therefore does not fade in
    /// until time runs again.
    /// </summary>
    [Fact]
    public void Fades_run_on_game_time_and_stand_still_while_it_is_stopped()
    {
        var kit = new WindowTestKit();
        var w = kit.Window("w", 1);
        kit.Step();
        w.Window.Show();
        kit.Step();
        kit.World.Time.TimeScale = 0f;
        kit.Step(20);
        Assert.Equal(0.25f, w.Panel.Alpha);
        Assert.Equal(["w show begin"], kit.Events);
        kit.World.Time.TimeScale = 1f;
        kit.Step(3);
        Assert.Equal(1f, w.Panel.Alpha);
        Assert.Equal(["w show begin", "w show complete"], kit.Events);
    }

    /// <summary>
    /// The depth is set before the window checks whether it may open, so it reaches 100 even when
    /// the show is refused.
    /// </summary>
    [Fact]
    public void Inactive_or_disabled_windows_ignore_show_and_hide_but_take_depth_100()
    {
        var kit = new WindowTestKit();
        var w = kit.Window("w", 1, isDepth100: true);
        kit.Step();
        w.Object.SetActive(false);
        w.Window.Show();
        Assert.Equal((100, false), (w.Panel.Depth, w.Window.IsOpen));

        w.Object.SetActive(true);
        // Put back to 0, so the second check proves that the disabled window raises the depth
        // again.
        w.Panel.Depth = 0;
        w.Window.Enabled = false;
        w.Window.Show();
        Assert.Equal((100, false), (w.Panel.Depth, w.Window.IsOpen));
        Assert.Empty(kit.Events);
    }

    /// <summary>
    /// Focus and depth move together. The hit test proves the effect on input: at a point both
    /// windows cover, the press goes to the one with the greater depth.
    /// </summary>
    [Fact]
    public void The_shown_window_takes_the_focus_and_comes_to_the_front()
    {
        var kit = new WindowTestKit();
        var a = kit.Window("a", 1);
        var b = kit.Window("b", 2);
        kit.Step();
        a.Window.Show(true);
        b.Window.Show(true);
        Assert.Equal(2, UIWindow.GetFocusedWindow(kit.World));
        Assert.Equal((false, true), (a.Window.isFocused, b.Window.isFocused));
        Assert.True(b.Panel.Depth > a.Panel.Depth);

        // Both frames overlap in the middle: the one in front gets the press.
        var ui = UiSystem.For(kit.World);
        Assert.True(ui.HitTest(new Vector2(640, 360))!.Owner.IsChildOf(b.Object));

        UIWindow.FocusWindow(kit.World, 1);
        Assert.Equal(1, UIWindow.GetFocusedWindow(kit.World));
        Assert.Equal((true, false), (a.Window.isFocused, b.Window.isFocused));
        Assert.True(a.Panel.Depth > b.Panel.Depth);
        Assert.True(ui.HitTest(new Vector2(640, 360))!.Owner.IsChildOf(a.Object));
    }

    /// <summary>
    /// A press can move the focus only while the handlers are attached. The test therefore clicks
    /// the same spot three times: before they exist, with them, and after they are removed.
    /// </summary>
    [Fact]
    public void Pressing_a_window_focuses_it_once_the_handlers_are_attached_after_one_second()
    {
        var kit = new WindowTestKit();
        var back = kit.Window("back", 1);
        // At 1000 wide around x = 640 it reaches from 140 to 1140, so a click at x = 160 meets
        // only this window.
        back.Background.Size = new Vector2(1000, 600); // sticks out around the front window
        var front = kit.Window("front", 2);
        kit.Step();
        back.Window.Show(true);
        front.Window.Show(true);
        var ui = UiSystem.For(kit.World);

        ui.Click(new Vector2(160, 360)); // before the handlers exist
        Assert.Equal(2, UIWindow.GetFocusedWindow(kit.World));
        Assert.False(back.Window.HookedEvents);

        // Eight frames of 0.125 s.
        kit.Step(8); // one second of game time
        Assert.True(back.Window.HookedEvents);
        ui.Click(new Vector2(160, 360));
        Assert.Equal(1, UIWindow.GetFocusedWindow(kit.World));
        Assert.True(back.Panel.Depth > front.Panel.Depth);

        back.Window.HookFocusEvents(false);
        ui.Click(new Vector2(640, 360)); // on the back window's frame, now in front
        // Moves the focus away first; otherwise the click that follows could not show whether the
        // back window still reacts.
        UIWindow.FocusWindow(kit.World, 2);
        ui.Click(new Vector2(160, 360));
        Assert.Equal(2, UIWindow.GetFocusedWindow(kit.World));
    }

    /// <summary>
    /// Closing does not hand the focus on, so GetFocusedWindow can name a window that is closed.
    /// </summary>
    [Fact]
    public void Hiding_keeps_the_focus_and_toggle_opens_and_closes()
    {
        var kit = new WindowTestKit();
        var w = kit.Window("w", 4, fading: false);
        kit.Step();
        w.Window.Toggle();
        Assert.True(w.Window.IsOpen);
        w.Window.Toggle();
        Assert.False(w.Window.IsOpen);
        Assert.True(w.Window.isFocused);
        Assert.Equal(4, UIWindow.GetFocusedWindow(kit.World));
    }

    /// <summary>
    /// The window is created hidden, and its start would normally set alpha 0 and inactive content.
    /// An earlier Show has to win over that.
    /// </summary>
    [Fact]
    public void A_show_asked_for_before_the_window_starts_is_not_undone_by_its_start()
    {
        var kit = new WindowTestKit();
        var w = kit.Window("w", 1, fading: false);
        w.Window.Show();
        kit.Step();
        Assert.Equal((true, 1f, true), (w.Window.IsOpen, w.Panel.Alpha, w.Content.ActiveSelf));
    }

    /// <summary>
    /// Inside a batch the windows come to life together when it ends, so the ids are read only
    /// after the block. Creation order still decides who keeps the 3, and the later window gets 7 +
    /// 1 = 8.
    /// </summary>
    [Fact]
    public void In_one_build_batch_the_window_created_second_with_a_taken_id_is_the_one_renumbered()
    {
        var kit = new WindowTestKit();
        BuiltWindow first, second;
        using (kit.World.BeginBuild())
        {
            kit.Window("seven", 7);
            first = kit.Window("first", 3);
            second = kit.Window("second", 3);
        }
        Assert.Equal((3, 8), (first.Window.WindowId, second.Window.WindowId));
        Assert.Same(first.Window, UIWindow.GetWindow(kit.World, 3));
    }

    /// <summary>
    /// The second world accepts id 3 unchanged although the first one uses it, and focusing there
    /// leaves this one at -1. Ids or focus kept in shared static state would fail here.
    /// </summary>
    [Fact]
    public void Windows_of_two_worlds_do_not_share_ids_or_focus()
    {
        var one = new WindowTestKit();
        var two = new WindowTestKit();
        one.Window("a", 3);
        var b = two.Window("b", 3);
        Assert.Equal(3, b.Window.WindowId);
        one.Step();
        two.Step();
        UIWindow.FocusWindow(one.World, 3);
        Assert.Equal((3, -1), (UIWindow.GetFocusedWindow(one.World), UIWindow.GetFocusedWindow(two.World)));
    }
}
