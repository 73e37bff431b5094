using System.Numerics;
using Duskblade.Engine.Objects;
using Duskblade.Game.Services;

namespace Duskblade.Game.Ui;

/// <summary>
/// Builds the privacy prompt under a UI root: it opens by itself at start until the player
/// accepts the policy (<see cref="AcceptPrivacy"/>); Accept stores the answer and closes it,
/// Read the policy opens the policy page.
/// </summary>
public static class PrivacyWindowBuilder
{
    public const string Name = "Window Privacy";
    /// <summary>Above every other window: it is answered first.</summary>
    public const int PanelDepth = 80;
    public const string Text =
        "Duskblade keeps your progress and settings on this computer. Nothing about you leaves it: " +
        "the game has no accounts, no tracking and no advertising identifier. Please read our privacy " +
        "policy and accept it to play.";

    public static (BuiltWindow Built, AcceptPrivacy Privacy) Build(SceneObject uiRoot)
    {
        var world = uiRoot.World;
        using var _ = world.BeginBuild();
        var built = WindowBuilder.Build(world, uiRoot, new WindowOptions
        {
            Name = Name, Title = "Your privacy", Message = Text, Size = new Vector2(760, 420), Fading = false,
            Buttons = [new WindowButton("Accept", "Accept"), new WindowButton("Policy", "ReadPolicy")],
        });
        built.Panel.Depth = PanelDepth;
        var privacy = built.Object.AddComponent<AcceptPrivacy>();
        built.Button("Accept").OnClick.AddSceneListener(privacy.AcceptPrivacyPolicy);
        built.Button("Accept").OnClick.AddSceneListener(built.Window.HideAlternative);
        built.Button("Policy").OnClick.AddSceneListener(privacy.GoToPrivacyPolicy);
        return (built, privacy);
    }
}
