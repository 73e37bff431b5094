using Duskblade.Game.Locations;
using Duskblade.Game.Scenes;
using Duskblade.Game.Scenes.MainMenu;
using Duskblade.Game.Services;
using static Duskblade.Tests.Game.Locations.SceneFlowKit;

namespace Duskblade.Tests.Game.Locations;

public class MainMenuEntryTests
{
    /// <summary>
    /// Location 5 (id 4) was opened in an earlier session: the store knows it, the catalogue in
    /// memory does not until the entry refreshes it. A newer cloud copy whose furthest location is
    /// id 7 (reached on another machine) moves the entry there: Play loads location 8's scene.
    /// </summary>
    [Theory]
    [InlineData(null, "5")]
    [InlineData(7, "8")]
    public void Play_enters_the_furthest_location_opened_and_after_a_cloud_load_the_cloud_s_last_location(int? cloudLast, string expectedScene)
    {
        using var game = new GameFixture();
        var world = game.World;
        GameStartup.LoadCatalogues(world);
        game.Store.SetInt("FarmZone_4_current_upgrade", 1);
        foreach (var scene in new[] { "5", "8" }) world.Scenes.Register(scene, _ => { });
        var cloud = game.AddCloud();
        var menu = MainMenuScene.Build(world);
        world.StepFrames(2, Dt);
        Assert.Equal(5, menu.EnterWorld.locationInfo!.lvl_num);
        Assert.Equal("Location 5", menu.PlayLocationLabel.Text);

        if (cloudLast is int last) cloud.Raise(new SaveData { lastLocatinID = last, currentHardMode = 1 });
        menu.StartButton.Press();
        world.StepFrames(2, Dt);
        Assert.True(menu.MainMenu.IsOpen);
        Assert.False(menu.StartMenu.IsOpen);
        string? loaded = null;
        world.SceneLoaded += n => loaded ??= n;
        menu.PlayButton.Press();
        Assert.True(menu.LoadingWindow.IsOpen);
        for (int i = 0; i < 200 && loaded == null; i++) world.Step(Dt);

        Assert.Equal(expectedScene, loaded);
        // The menu's receivers went with it (what stays is the process-wide experience).
        Assert.DoesNotContain(cloud.Listeners, l => l.Target is Duskblade.Engine.Objects.Component { IsDestroyed: true });
        Assert.DoesNotContain(cloud.Listeners, l => l.Target is EnterWorld);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_menu_opens_at_the_start_menu_unless_the_flag_asks_for_the_main_page(bool isMainMenu)
    {
        using var game = new GameFixture();
        var world = game.World;
        GameStartup.LoadCatalogues(world);
        LoadMenuValue.isMainMenu = isMainMenu;
        var menu = MainMenuScene.Build(world);
        world.StepFrames(2, Dt);
        Assert.Equal(!isMainMenu, menu.StartMenu.IsOpen);
        Assert.Equal(isMainMenu, menu.MainMenu.IsOpen);
    }

    /// <summary>The keyboard alone gets through the menu: confirm presses Start, back closes the shop and then the main page, confirm twice more enters the world.</summary>
    [Fact]
    public void The_back_key_closes_the_shop_then_goes_back_to_the_start_menu_and_confirm_goes_on()
    {
        using var game = new GameFixture();
        var world = game.World;
        GameStartup.LoadCatalogues(world);
        world.Scenes.Register("1", _ => { });
        var menu = MainMenuScene.Build(world);
        world.StepFrames(2, Dt);
        world.Input.SubmitPressed = true;
        world.Step(Dt);
        Assert.True(menu.MainMenu.IsOpen);
        menu.ShopButton.Press();
        world.Input.SubmitPressed = true; // Play waits while the shop is open
        world.Step(Dt);
        Assert.False(menu.Loader.IsLoading);
        world.StepFrames(40, Dt);
        Assert.True(menu.Shop.IsOpen);

        world.Input.BackReleased = true;
        world.StepFrames(40, Dt);
        Assert.False(menu.Shop.IsOpen);
        Assert.True(menu.MainMenu.IsOpen);

        world.Input.BackReleased = true;
        world.StepFrames(40, Dt);
        Assert.True(menu.StartMenu.IsOpen);
        Assert.False(menu.MainMenu.IsOpen);

        world.Input.SubmitPressed = true;
        world.StepFrames(40, Dt);
        world.Input.SubmitPressed = true;
        world.Step(Dt);
        Assert.True(menu.Loader.IsLoading);
    }

    /// <summary>The automatic player passes the start menu and presses Play once, entering the furthest location.</summary>
    [Fact]
    public void The_automatic_player_goes_from_the_start_menu_into_the_world()
    {
        using var game = new GameFixture();
        var world = game.World;
        GameStartup.LoadCatalogues(world);
        game.Services.Autoplay = true;
        MainMenuScene.Register(world);
        world.Scenes.Register("1", _ => { });
        world.LoadScene(MainMenuScene.Name);
        var player = world.FindObjectOfType<MenuAutoPlayer>()!;
        var loads = new List<string>();
        world.SceneLoaded += loads.Add;
        world.StepSeconds(6f, Dt);

        Assert.Equal(["1"], loads);
        Assert.Equal(1, player.Entries);
    }
}
