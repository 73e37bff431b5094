using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Objects;

namespace Duskblade.Game.Ui;

/// <summary>
/// Builds the pause menu of a location under its UI root: a window titled "Paused" with Resume,
/// Restart and Main menu, shown at once (game time stands still while it is open), and its
/// <see cref="PauseMenu"/>, wired to the scene flow's two confirmed changes.
/// </summary>
public static class PauseMenuBuilder
{
    public const string WindowName = "Window Pause";

    public static PauseMenu Build(World world, SceneObject uiRoot, BuiltSceneFlow flow)
    {
        using var _ = world.BeginBuild();
        var built = WindowBuilder.Build(world, uiRoot, new WindowOptions
        {
            Name = WindowName,
            WindowId = PauseMenu.GameMenuWindowID,
            TitleKey = "Paused",
            Message = "",
            Size = new Vector2(760, 300),
            Fading = false,
            Buttons = [new WindowButton("Resume", "Resume"), new WindowButton("Restart", "Restart"), new WindowButton("MainMenu", "MainMenu")],
        });
        var menu = built.Object.AddComponent<PauseMenu>(m =>
        {
            m.window = built.Window;
            m.restart = flow.Restart;
            m.toMainMenu = flow.ToMainMenu;
        });
        built.Button("Resume").OnClick.AddSceneListener(menu.Resume);
        built.Button("Restart").OnClick.AddSceneListener(menu.AskRestart);
        built.Button("MainMenu").OnClick.AddSceneListener(menu.AskMainMenu);
        return menu;
    }
}
