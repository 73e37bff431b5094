using System.Numerics;
using Duskblade.Engine.Objects;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes.MainMenu;

/// <summary>
/// The item shop window of the main menu. For now an empty window with its title and a Back
/// button: the shop's tabs and cards come in their own change, behind this same call.
/// </summary>
public static class ShopBuilder
{
    public const string WindowName = "Window Shop";

    public static UIWindow Build(SceneObject uiRoot)
    {
        var world = uiRoot.World;
        var built = WindowBuilder.Build(world, uiRoot, new WindowOptions
        {
            Name = WindowName,
            TitleKey = "Shop",
            Message = "",
            Size = new Vector2(1100, 620),
            Buttons = [new WindowButton("Back", "Back")],
        });
        built.Button("Back").OnClick.AddSceneListener(built.Window.HideAlternative);
        return built.Window;
    }
}
