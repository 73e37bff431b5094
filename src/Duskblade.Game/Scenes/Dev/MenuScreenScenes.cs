using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Game.Core;
using Duskblade.Game.Scenes.Locations;
using Duskblade.Game.Scenes.MainMenu;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes.Dev;

/// <summary>
/// Scenes that show the menus' screens by themselves, to look at them in the window (and take
/// their screenshots): "menu-main" (the main menu at its main page), "menu-loading" (the main
/// menu entering the world at once, so the loading bar fills) and "pause-menu" (location 2 with
/// its pause menu opened a moment after start).
/// </summary>
public static class MenuScreenScenes
{
    public const string MainPage = "menu-main";
    public const string Loading = "menu-loading";
    public const string Pause = "pause-menu";

    /// <summary>Registers the three scenes; call after <see cref="LocationBuilder.RegisterAll"/>.</summary>
    public static void Register(World world)
    {
        world.Scenes.Register(MainPage, w => BuildMainPage(w, enter: false));
        world.Scenes.Register(Loading, w => BuildMainPage(w, enter: true));
        world.Scenes.Register(Pause, BuildPause);
    }

    private static void BuildMainPage(World world, bool enter)
    {
        var menu = MainMenuScene.Build(world);
        world.CreateObject("Opens The Main Page").AddComponent<OpensMainPage>(o => { o.menu = menu; o.enter = enter; });
    }

    private static void BuildPause(World world)
    {
        LocationData data;
        try
        {
            data = LocationFile.Load(LocationFile.PathOf(world.DataDirectory, 2));
        }
        catch (DataFileException e)
        {
            Log.Error("The pause menu scene needs location 2: " + e.Message);
            return;
        }
        var scene = LocationBuilder.Build(world, data);
        scene.Heroine.AddComponent<PausesSoon>(p => p.menu = scene.PauseMenu);
    }

    /// <summary>Shows the main page in place of the start menu, and presses Play when told to.</summary>
    private sealed class OpensMainPage : Component
    {
        public BuiltMainMenu? menu;
        public bool enter;

        protected override void Start()
        {
            if (menu == null) return;
            menu.StartMenu.Hide(true);
            menu.MainMenu.Show(true);
        }

        protected override void Update()
        {
            if (!enter || menu == null || World.Time.FrameCount < 2) return;
            enter = false;
            menu.PlayButton.Press();
        }
    }

    /// <summary>Opens the pause menu half a second of real time after the location starts.</summary>
    private sealed class PausesSoon : Component
    {
        public PauseMenu? menu;
        private float wait = 0.5f;

        protected override void Update()
        {
            if (wait < 0f) return;
            wait -= World.Time.UnscaledDeltaTime;
            if (wait < 0f) menu?.Open();
        }
    }
}
