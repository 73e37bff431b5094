using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Ui;

/// <summary>
/// Builds the pause menu of a location under its UI root: a window titled "Paused" with Resume,
/// Restart and Main menu, shown at once (game time stands still while it is open), and its
/// <see cref="PauseMenu"/>, wired to the scene flow's two confirmed changes, and the on-screen
/// pause button that opens it as the back key does.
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
        PauseButton(world, uiRoot).OnClick.AddSceneListener(menu.Open);
        built.Button("Resume").OnClick.AddSceneListener(menu.Resume);
        built.Button("Restart").OnClick.AddSceneListener(menu.AskRestart);
        built.Button("MainMenu").OnClick.AddSceneListener(menu.AskMainMenu);
        return menu;
    }

    /// <summary>The on-screen pause button, top right under the HUD's counters (coins, crystals, potions), for a mouse or a finger.</summary>
    private static UIButton PauseButton(World world, SceneObject uiRoot)
    {
        var o = world.CreateObject("PauseButton", uiRoot);
        o.AddComponent<UISprite>(s =>
        {
            s.SetAnchor(UiAnchor.TopRight);
            s.Position = new Vector2(-28, 196);
            s.Size = new Vector2(64, 64);
            s.Color = new Rgba(0.08f, 0.07f, 0.1f, 0.72f);
        });
        var button = o.AddComponent<UIButton>();
        world.CreateObject("Label", o).AddComponent<UILabel>(l => { l.Stretch(); l.FontSize = 30; l.Depth = 1; l.Text = "II"; });
        return button;
    }
}
