using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Locations;
using Duskblade.Game.Platform;
using Duskblade.Game.Scenes;
using Duskblade.Game.Scenes.MainMenu;
using Duskblade.Game.Services;
using Duskblade.Game.Ui;
using Duskblade.Tests.Game.Platform;
using static Duskblade.Tests.Game.Locations.SceneFlowKit;

namespace Duskblade.Tests.Game.Locations;

/// <summary>The windows the main menu opens: settings, buffs, credits, the prompts, and the keys over them.</summary>
public class MainMenuWindowsTests
{
    /// <summary>
    /// Which prompt opens over the menu: the privacy prompt until it is accepted, and only then,
    /// once location 3 is open and no answer was given before, the rating prompt.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, true, false)]
    [InlineData(false, true, 0, true, false)]   // location 3 open, but the policy not accepted yet: no rating
    [InlineData(true, false, 0, false, false)]
    [InlineData(true, true, 0, false, true)]
    [InlineData(true, true, -1, false, false)]  // answered before: never again
    public void The_privacy_prompt_gates_the_rating_prompt_in_the_main_menu(bool accepted, bool thirdOpen, int isNeedRate, bool privacyShown, bool ratingShown)
    {
        using var game = new GameFixture();
        var world = game.World;
        GameStartup.LoadCatalogues(world);
        if (accepted) game.Store.SetInt(SaveKeys.Privacy, 1);
        if (thirdOpen) game.Store.SetInt(SaveKeys.LocationUpgrade(LocationType.FarmZone, 2), 1);
        if (isNeedRate != 0) game.Store.SetInt(SaveKeys.IsNeedRate, isNeedRate);
        LoadMenuValue.isMainMenu = true;
        var menu = MainMenuScene.Build(world);
        world.StepFrames(3, Dt);

        Assert.Equal(privacyShown, menu.Windows.Privacy!.Window.IsOpen);
        Assert.Equal(ratingShown, menu.Windows.Rating!.Window.IsOpen);
        var front = world.FindObjectOfType<MenuKeys>()!.Front();
        if (privacyShown) Assert.Same(menu.Windows.Privacy.Window, front);
        else if (ratingShown) Assert.Same(menu.Windows.Rating.Window, front);
        else Assert.Null(front);
        // A prompt is drawn over the page it opened on, and stays in front when a page comes forward.
        if (front == null) return;
        Assert.True(front.panel!.Depth > menu.MainMenu.panel!.Depth);
        menu.StartMenu.ShowAlternative();
        world.Step(Dt);
        Assert.True(front.panel.Depth > menu.StartMenu.panel!.Depth);
    }

    /// <summary>
    /// A fresh data folder: the automatic player accepts the privacy prompt (it shows over the
    /// start menu, and Start waits behind it), then goes on into the world.
    /// </summary>
    [Fact]
    public void At_the_first_start_the_automatic_player_accepts_the_privacy_prompt_and_enters_the_world()
    {
        using var game = new GameFixture();
        var world = game.World;
        GameStartup.LoadCatalogues(world);
        game.Services.Autoplay = true;
        MainMenuScene.Register(world);
        world.Scenes.Register("1", _ => { });
        var loads = new List<string>();
        world.SceneLoaded += loads.Add;
        world.LoadScene(MainMenuScene.Name);
        var privacy = world.Find(PrivacyWindowBuilder.Name)!.GetComponent<UIWindow>()!;
        var start = world.Find("Window Start Menu")!.GetComponent<UIWindow>()!;
        world.StepFrames(5, Dt);
        Assert.True(privacy.IsOpen);
        Assert.True(start.IsOpen); // not pressed past the question
        Assert.False(AcceptPrivacy.IsAccepted);

        world.StepSeconds(6f, Dt);
        Assert.True(AcceptPrivacy.IsAccepted);
        Assert.Equal(["MainMenu", "1"], loads);
    }

    /// <summary>Back to the menu with location 3 open: the automatic player answers the rating prompt (five stars, then Not now: no store page) and enters.</summary>
    [Fact]
    public void The_automatic_player_answers_the_rating_prompt_without_opening_the_store()
    {
        using var game = new GameFixture();
        var world = game.World;
        GameStartup.LoadCatalogues(world);
        game.Services.Autoplay = true;
        game.Store.SetInt(SaveKeys.Privacy, 1);
        game.Store.SetInt(SaveKeys.LocationUpgrade(LocationType.FarmZone, 2), 1);
        var opener = new RecordingOpener();
        DesktopOs.Install(world, opener, new MemoryClipboard());
        LoadMenuValue.isMainMenu = true;
        foreach (var n in new[] { "1", "2", "3" }) world.Scenes.Register(n, _ => { });
        var menu = MainMenuScene.Build(world, autoplay: true);
        var player = world.FindObjectOfType<MenuAutoPlayer>()!;
        world.StepFrames(3, Dt);
        Assert.True(menu.Windows.Rating!.Window.IsOpen);

        world.StepSeconds(3f, Dt);
        Assert.False(menu.Windows.Rating.Window.IsOpen);
        Assert.Equal(-1, game.Store.GetInt(SaveKeys.IsNeedRate));
        Assert.Equal(1, player.Answers);
        Assert.Empty(opener.Started);
        Assert.Equal(1, player.Entries);
    }

    /// <summary>
    /// Back closes the window in front, one a press: the credits opened over the settings go
    /// first, then the settings, then the main page goes back to the start menu. Confirm presses
    /// the front window's default button and never Play behind it.
    /// </summary>
    [Fact]
    public void Back_closes_the_window_in_front_first_and_confirm_answers_it()
    {
        using var game = new GameFixture();
        var world = game.World;
        GameStartup.LoadCatalogues(world);
        game.Store.SetInt(SaveKeys.Privacy, 1);
        LoadMenuValue.isMainMenu = true;
        var menu = MainMenuScene.Build(world);
        world.StepFrames(3, Dt);
        void Back() { world.Input.BackReleased = true; world.Step(Dt); }
        void Confirm() { world.Input.SubmitPressed = true; world.Step(Dt); }
        var keys = world.FindObjectOfType<MenuKeys>()!;

        menu.SettingsButton.Press();
        menu.Windows.CreditsButton.Press();
        world.Step(Dt);
        Assert.Same(menu.Windows.Credits.Window, keys.Front());
        var pages = menu.Windows.Credits.Object.GetComponent<CreditsPages>()!;
        Confirm(); // More
        Assert.Equal(1 % pages.PageCount, pages.page);
        Assert.True(menu.Windows.Credits.Window.IsOpen);

        Back();
        Assert.False(menu.Windows.Credits.Window.IsOpen);
        Assert.True(menu.Windows.Settings.Window.IsOpen);
        Assert.Same(menu.Windows.Settings.Window, keys.Front());
        Confirm(); // Close, not Play
        Assert.False(menu.Windows.Settings.Window.IsOpen);
        Assert.False(menu.Loader.IsLoading);

        menu.Windows.Settings.Window.ShowAlternative();
        Back();
        Assert.False(menu.Windows.Settings.Window.IsOpen);
        Assert.True(menu.MainMenu.IsOpen);
        Back();
        Assert.True(menu.StartMenu.IsOpen);
        Assert.False(menu.MainMenu.IsOpen);
    }

    /// <summary>Esc while the settings wait for a new key keeps the old key and the window; a gamepad's back (no key) does the same; the next back closes it.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Back_while_a_key_is_awaited_gives_up_the_rebinding_and_keeps_the_settings_open(bool keyboard)
    {
        using var game = new GameFixture();
        var world = game.World;
        GameStartup.LoadCatalogues(world);
        game.Store.SetInt(SaveKeys.Privacy, 1);
        LoadMenuValue.isMainMenu = true;
        var menu = MainMenuScene.Build(world);
        world.StepFrames(3, Dt);
        var settings = menu.Windows.Settings;
        menu.SettingsButton.Press();
        settings.Screen.BeginRebind(KeyAction.Attack);
        world.Step(Dt);

        if (keyboard)
        {
            world.Input.KeyPressed = "Escape"; // the press gives up the rebinding…
            world.Input.BackPressed = true;
            world.Step(Dt);
            world.Step(Dt);
        }
        world.Input.BackReleased = true; // …and its release is not a second back
        world.Step(Dt);
        Assert.True(settings.Window.IsOpen);
        Assert.Null(settings.Screen.waitingFor);
        Assert.Equal("Space", KeyBindings.Instance()[KeyAction.Attack]);

        world.Input.BackReleased = true;
        world.Step(Dt);
        Assert.False(settings.Window.IsOpen);
        Assert.True(menu.MainMenu.IsOpen);
    }

    /// <summary>Space or Enter pressed as the new key of an action is taken by the rebinding, not as confirm (which would close the window).</summary>
    [Theory]
    [InlineData("Space")]
    [InlineData("Enter")]
    public void A_confirm_key_pressed_as_the_new_key_leaves_the_settings_open(string key)
    {
        using var game = new GameFixture();
        var world = game.World;
        GameStartup.LoadCatalogues(world);
        game.Store.SetInt(SaveKeys.Privacy, 1);
        LoadMenuValue.isMainMenu = true;
        var menu = MainMenuScene.Build(world);
        world.StepFrames(3, Dt);
        var settings = menu.Windows.Settings;
        menu.SettingsButton.Press();
        settings.Screen.BeginRebind(KeyAction.Potion);
        world.Step(Dt);

        world.Input.KeyPressed = key;
        world.Input.SubmitPressed = true;
        world.Step(Dt);
        Assert.Null(settings.Screen.waitingFor);
        Assert.True(settings.Window.IsOpen);
        Assert.False(menu.Loader.IsLoading);
    }

    /// <summary>
    /// Buffs opens the buff panel's window with its four slots; Rate us opens the store page and
    /// the rating prompt never comes; Share copies the text and says so; Support opens the mail.
    /// </summary>
    [Fact]
    public void The_menu_buttons_reach_the_buffs_the_store_page_share_and_the_support_mail()
    {
        using var game = new GameFixture();
        var world = game.World;
        GameStartup.LoadCatalogues(world);
        game.Store.SetInt(SaveKeys.Privacy, 1);
        var opener = new RecordingOpener();
        var clipboard = new MemoryClipboard();
        DesktopOs.Install(world, opener, clipboard);
        LoadMenuValue.isMainMenu = true;
        var menu = MainMenuScene.Build(world);
        world.StepFrames(3, Dt);

        Assert.True(menu.BuffsButton.IsEnabled);
        menu.BuffsButton.Press();
        world.Step(Dt);
        Assert.True(menu.Windows.Buffs.IsOpen);
        Assert.Equal(4, menu.Windows.BuffPanel.Slots.Count);
        Assert.All(menu.Windows.BuffPanel.Slots, s => Assert.True(s.Slot.Owner.ActiveInHierarchy));
        // A running buff's bar is a window inside the buff window: back closes the buff window, not the bar.
        menu.Windows.BuffPanel.Slots[0].Cooldown.StartCooldown(60f, isButtonClick: false);
        world.StepFrames(3, Dt);
        Assert.True(menu.Windows.BuffPanel.ActiveWindows[0].IsOpen);
        Assert.Same(menu.Windows.Buffs, world.FindObjectOfType<MenuKeys>()!.Front());
        world.Input.BackReleased = true;
        world.Step(Dt);
        Assert.False(menu.Windows.Buffs.IsOpen);
        Assert.True(menu.MainMenu.IsOpen);
        Assert.Null(world.FindObjectOfType<MenuKeys>()!.Front()); // the bar inside the closed window does not hold the menu

        menu.RatingButton.Press();
        Assert.Equal(-1, game.Store.GetInt(SaveKeys.IsNeedRate));
        Assert.Contains(opener.Links, l => l.StartsWith("https://", StringComparison.Ordinal));

        menu.Windows.ShareButton.Press();
        world.Step(Dt);
        Assert.Equal(menu.Windows.Share.message, clipboard.Text);
        Assert.Equal(NativeTextShare.CopiedNote, menu.Windows.ShareNote.Text);

        menu.Windows.SupportButton.Press();
        Assert.StartsWith("mailto:", opener.Links.Last(), StringComparison.Ordinal);
    }
}
