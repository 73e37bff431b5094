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
/// menu entering the world at once, so the loading bar fills), "menu-buffs" (the main page with
/// its buff window open), "pause-menu" (location 2 with its pause menu opened a moment after
/// start) and "pause-settings" (the same with the settings window opened from it).
/// </summary>
public static class MenuScreenScenes
{
    public const string MainPage = "menu-main";
    public const string Loading = "menu-loading";
    public const string Pause = "pause-menu";
    public const string MenuBuffs = "menu-buffs";
    public const string PauseSettings = "pause-settings";

    /// <summary>Registers the three scenes; call after <see cref="LocationBuilder.RegisterAll"/>.</summary>
    public static void Register(World world)
    {
        world.Scenes.Register(MainPage, w => BuildMainPage(w, enter: false));
        world.Scenes.Register(Loading, w => BuildMainPage(w, enter: true));
        world.Scenes.Register(Pause, w => BuildPause(w, settings: false));
        world.Scenes.Register(MenuBuffs, w => BuildMainPage(w, enter: false, buffs: true));
        world.Scenes.Register(PauseSettings, w => BuildPause(w, settings: true));
    }

    private static void BuildMainPage(World world, bool enter, bool buffs = false)
    {
        var menu = MainMenuScene.Build(world);
        world.CreateObject("Opens The Main Page").AddComponent<OpensMainPage>(o => { o.menu = menu; o.enter = enter; o.buffs = buffs; });
    }

    private static void BuildPause(World world, bool settings)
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
        scene.Heroine.AddComponent<PausesSoon>(p => { p.menu = scene.PauseMenu; p.settings = settings; });
    }

    /// <summary>Shows the main page in place of the start menu, and presses Play when told to.</summary>
    private sealed class OpensMainPage : Component
    {
        public BuiltMainMenu? menu;
        public bool enter;
        public bool buffs;

        protected override void Start()
        {
            if (menu == null) return;
            menu.StartMenu.Hide(true);
            menu.MainMenu.Show(true);
            if (buffs) menu.BuffsButton.Press();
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
        public bool settings;
        private float wait = 0.5f;

        protected override void Update()
        {
            if (wait < 0f) return;
            wait -= World.Time.UnscaledDeltaTime;
            if (wait >= 0f) return;
            menu?.Open();
            if (settings) menu?.OpenSettings();
        }
    }
}
