using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Levels;
using Duskblade.Game.Player;

namespace Duskblade.Game.Ui;

/// <summary>The two death windows of a location: the heroine's and the one for a lost ally.</summary>
public sealed class BuiltDeathWindows
{
    public required Respawn Heroine { get; init; }
    public required Respawn Friends { get; init; }
}

/// <summary>
/// Builds a location's death windows under its UI root. Each has a revive button (enabled while
/// a video is ready: it fades in and pulses a little), a restart button and a main-menu button.
/// They show without a fade, since game time stands still while they are open.
/// </summary>
public static class DeathWindowBuilder
{
    public const string HeroineWindowName = "Window Death";
    public const string FriendsWindowName = "Window Death " + Respawn.FriendsMarker;

    public static BuiltDeathWindows Build(World world, SceneObject uiRoot)
    {
        using var _ = world.BeginBuild();
        return new BuiltDeathWindows
        {
            Heroine = BuildOne(world, uiRoot, HeroineWindowName, "You have fallen",
                "Watch a short video to get back up where you fell, at full health, or play the location again."),
            Friends = BuildOne(world, uiRoot, FriendsWindowName, "A friend has fallen",
                "Watch a short video to bring your friends back and go on from here, or play the location again."),
        };
    }

    private static Respawn BuildOne(World world, SceneObject uiRoot, string name, string title, string message)
    {
        var built = WindowBuilder.Build(world, uiRoot, new WindowOptions
        {
            Name = name,
            Title = title,
            Message = message,
            Size = new Vector2(760, 360),
            Fading = false,
            IsDepth100 = true,
            Buttons = [new WindowButton("Respawn", "Revive"), new WindowButton("Restart", "Restart"), new WindowButton("Menu", "Menu")],
        });
        var revive = built.Button("Respawn");
        revive.NormalColor = new Rgba(0.2f, 0.55f, 0.3f);
        var alpha = revive.Owner.AddComponent<TweenAlpha>(t => { t.From = 1f; t.To = 0.35f; t.Duration = 0.25f; t.Enabled = false; });
        alpha.Sample(1f); // not ready until a video is
        revive.Owner.AddComponent<TweenScale>(t =>
        {
            t.From = Vector3.One;
            t.To = Vector3.One;
            t.Duration = 0.45f;
            t.Style = UiTweenStyle.PingPong;
        });
        var respawn = built.Object.AddComponent<Respawn>(r => r.buttonRespawn = revive);
        revive.OnClick.AddSceneListener(respawn.OnClickRespawn);
        built.Button("Restart").OnClick.AddSceneListener(() => LevelExit.AskRestart(world));
        built.Button("Menu").OnClick.AddSceneListener(() => LevelExit.AskMainMenu(world));
        return respawn;
    }
}
