/*
 * Exercises confirmation windows, the modal blocking of clicks and the back key, using windows
 * built in a WindowTestKit world. Clicks go through UiSystem at screen positions, so they pass the
 * same hit test as a player's press, while the back key is simulated through input flags followed
 * by a frame. Windows are made without fading, so the tests can read IsOpen right after an action.
 * The kit's event list shows which windows finished opening or closing.
 */
using System.Numerics;
using Duskblade.Engine.Ui;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Ui;

public class ConfirmationAndBackKeyTests
{
    /// <summary>
    /// Builds a confirmation of the given type, lets it start for a frame and opens it, so callers
    /// begin with a visible window whose buttons can be clicked.
    /// </summary>
    private static (WindowTestKit, BuiltWindow, T) Confirmation<T>() where T : ConfirmationWindow, new()
    {
        var kit = new WindowTestKit();
        var (built, confirm) = WindowBuilder.BuildConfirmation<T>(kit.World, kit.Root, new WindowOptions
        {
            Name = "Confirm",
            WindowId = 10,
            TitleKey = "SelectLocationTitle",
            MessageKey = "SelectLocationText",
            Fading = false,
        });
        kit.Step();
        built.Window.ShowAlternative();
        return (kit, built, confirm);
    }

    /// <summary>
    /// Gives the middle of the button's sprite as a click position. The button needs a UISprite on
    /// the same object.
    /// </summary>
    private static Vector2 CenterOf(UIButton b) => b.GetComponent<UISprite>()!.Rect.Center;

    [Fact]
    public void Each_button_reports_its_answer_once_and_hides_the_window()
    {
        var (kit, built, confirm) = Confirmation<WindowSelectLocation>();
        var answers = new List<string>();
        void Ok() => answers.Add("ok");
        void No() => answers.Add("no");
        confirm.ClickOk += Ok;
        confirm.ClickNo += No;

        var ui = UiSystem.For(kit.World);
        ui.Click(CenterOf(built.Button("Ok")));
        Assert.Equal(["ok"], answers);
        Assert.False(built.Window.IsOpen);

        // The first answer hid the window, so it has to be opened again before its other button
        // can be hit.
        built.Window.ShowAlternative();
        ui.Click(CenterOf(built.Button("No")));
        Assert.Equal(["ok", "no"], answers);
        Assert.False(built.Window.IsOpen);

        // Named local functions are used because removing a handler needs an equal delegate; a
        // second, identical lambda would not match the first.
        confirm.ClickOk -= Ok;
        confirm.ClickNo -= No;
        Assert.False(confirm.HasOkSubscribers || confirm.HasNoSubscribers);
    }

    [Fact]
    public void A_button_pressed_while_nobody_listens_raises_nothing_and_still_hides()
    {
        var (kit, built, confirm) = Confirmation<WindowBuyLocation>();
        UiSystem.For(kit.World).Click(CenterOf(built.Button("Ok")));
        // The Ok click has already hidden the window, so the No answer is called directly. With no
        // handler attached it must not throw.
        confirm.OnClickNo();
        Assert.False(built.Window.IsOpen);
    }

    [Fact]
    public void The_built_window_has_its_message_as_first_label_and_localised_captions()
    {
        var (_, built, _) = Confirmation<WindowSelectLocation>();
        // Searching for the first label below the window must find the message and not the title
        // or a button caption, so the order in which the builder creates them matters.
        Assert.Same(built.Message, built.Object.GetComponentInChildren<UILabel>());
        Assert.Equal("Travel to this location?", built.Message.Text);
        Assert.Equal("Travel", built.Title.Text);
        Assert.Equal("OK", built.Button("Ok").GetComponentInChildren<UILabel>()!.Text);
        Assert.Same(built.Content, built.Window.contentHolder);
        Assert.Throws<ArgumentException>(() => built.Button("Maybe"));
    }

    [Fact]
    public void A_modal_window_keeps_presses_from_reaching_what_is_behind_it()
    {
        var kit = new WindowTestKit();
        var hud = kit.World.CreateObject("hud button", kit.Root);
        // The button covers the top left 100×100, so a click at (50, 50) lands in its middle.
        hud.AddComponent<UISprite>(s => { s.SetAnchor(UiAnchor.TopLeft); s.Size = new Vector2(100, 100); });
        int hudClicks = 0;
        hud.AddComponent<UIButton>().OnClick.AddListener(() => hudClicks++);
        var built = WindowBuilder.Build(kit.World, kit.Root, new WindowOptions { Name = "modal", Fading = false });
        kit.Step();
        var ui = UiSystem.For(kit.World);

        ui.Click(new Vector2(50, 50));
        // This first click proves that the button can be reached while the modal window is closed;
        // without it the unchanged count below would prove nothing.
        Assert.Equal(1, hudClicks);
        built.Window.Show();
        ui.Click(new Vector2(50, 50));
        Assert.Equal(1, hudClicks);
    }

    /// <summary>
    /// Sets up the escape listener with a shop (id 1), a confirmation (id 2) and, on request, a
    /// menu (id 5). Without the menu the returned value is null in spite of its type, so that
    /// caller must ignore it.
    /// </summary>
    private static (WindowTestKit, BuiltWindow Menu) Scene(bool withMenu)
    {
        var kit = new WindowTestKit();
        kit.World.CreateObject("escape").AddComponent<VesperUI_EscapeListener>();
        var menu = withMenu ? kit.Window("menu", 5, fading: false) : null;
        kit.Window("shop", 1, fading: false);
        kit.Window("confirm", 2, fading: false);
        kit.Step();
        return (kit, menu!);
    }

    /// <summary>
    /// Presses and releases in separate frames, because the listener acts on the release.
    /// </summary>
    private static void PressBack(WindowTestKit kit)
    {
        kit.World.Input.BackPressed = true;
        kit.Step();
        kit.World.Input.BackReleased = true;
        kit.Step();
    }

    [Fact]
    public void The_back_key_acts_when_it_is_released_not_when_it_goes_down()
    {
        var (kit, menu) = Scene(withMenu: true);
        var shop = UIWindow.GetWindow(kit.World, 1)!;
        shop.Show();
        kit.World.Input.BackPressed = true;
        // Holding the key for three frames must not close anything.
        kit.Step(3);
        Assert.True(shop.IsOpen);
        kit.World.Input.BackReleased = true;
        kit.Step();
        Assert.False(shop.IsOpen);
        // The release that closes a window must not go on to open the menu as well.
        Assert.False(menu.Window.IsOpen);
    }

    [Fact]
    public void The_back_key_hides_every_open_window_and_leaves_the_menu_alone()
    {
        var (kit, menu) = Scene(withMenu: true);
        UIWindow.GetWindow(kit.World, 1)!.Show();
        UIWindow.GetWindow(kit.World, 2)!.Show();

        PressBack(kit);
        // One press closes both windows together. With nothing left open the next press opens the
        // menu, and the one after that closes it.
        Assert.All(UIWindow.GetWindows(kit.World), w => Assert.False(w.IsOpen));
        Assert.DoesNotContain("menu show complete", kit.Events);

        PressBack(kit);
        Assert.True(menu.Window.IsOpen);
        PressBack(kit);
        Assert.False(menu.Window.IsOpen);
    }

    [Fact]
    public void The_back_key_with_no_window_open_and_no_menu_does_nothing()
    {
        var (kit, _) = Scene(withMenu: false);
        PressBack(kit);
        Assert.Empty(kit.Events);
    }
}
