using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Locations;
using Duskblade.Game.Scenes;

namespace Duskblade.Game.Ui;

/// <summary>The loaders of a scene and the confirmation they share.</summary>
public sealed class BuiltSceneFlow
{
    public required UIProgressBar ProgressBar { get; init; }
    public required UIWindow LoadingWindow { get; init; }
    /// <summary>The loader the portal and other code travel through (<see cref="SceneChange"/>).</summary>
    public required LoadScene Travel { get; init; }
    public required BuiltWindow Confirmation { get; init; }
    public required WindowSelectLocation Select { get; init; }
    public required SelectMainMenuScene ToMainMenu { get; init; }
    public required SelectRestartScene Restart { get; init; }
}

/// <summary>
/// Builds what a playing scene changes scene with, under its UI root:
/// <code>
/// Window Loading (ProgressBar/Fill)           ← the loading window, in front of everything
/// Window Select Scene (WindowSelectLocation)  ← "are you sure", Ok / No
/// Scene Loader (LoadScene)                    ← travel by code: the portal, the fall restart
/// Select Main Menu (LoadScene → "MainMenu", SelectMainMenuScene)
/// Select Restart (LoadScene → this scene, SelectRestartScene)
/// </code>
/// The loaders sit on objects of their own that stay active, so closing a window never stops a load.
/// </summary>
public static class SceneFlowBuilder
{
    public const string ConfirmationName = "Window Select Scene";

    public static BuiltSceneFlow Build(World world, SceneObject uiRoot)
    {
        using var _ = world.BeginBuild();
        var (confirmation, select) = WindowBuilder.BuildConfirmation<WindowSelectLocation>(world, uiRoot, new WindowOptions
        {
            Name = ConfirmationName,
            Title = "",
            Message = "",
            Size = new Vector2(640, 320),
            Fading = false,
            IsDepth100 = true,
        });
        var bar = LoadingWindowBuilder.Build(world, uiRoot);

        LoadScene Loader(string name, string scene) =>
            world.CreateObject(name, uiRoot).AddComponent<LoadScene>(l => { l.progressBar = bar; l.sceneName = scene; });

        var travel = Loader(SceneChange.LoaderName, "");
        var toMenu = Loader("Select Main Menu", UIManager.MainMenuScene).Owner.AddComponent<SelectMainMenuScene>(s =>
        {
            s.windowSelect = select;
            s.titleLabel = confirmation.Title;
            s.questionLabel = confirmation.Message;
            s.titleKey = "ToMenuTitle";
            s.questionKey = "ToMenuText";
        });
        var restart = Loader("Select Restart", "").Owner.AddComponent<SelectRestartScene>(s =>
        {
            s.windowSelect = select;
            s.titleLabel = confirmation.Title;
            s.questionLabel = confirmation.Message;
            s.titleKey = "RestartTitle";
            s.questionKey = "RestartText";
        });
        return new BuiltSceneFlow
        {
            ProgressBar = bar,
            LoadingWindow = bar.GetComponentInParent<UIWindow>(includeInactive: true)!,
            Travel = travel,
            Confirmation = confirmation,
            Select = select,
            ToMainMenu = toMenu,
            Restart = restart,
        };
    }
}
