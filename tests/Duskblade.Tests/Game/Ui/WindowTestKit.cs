/*
 * Builds a world with a UI root for window tests, makes windows in it through WindowBuilder and
 * records their show and hide events in one shared list, in the order they fire. A test creates a
 * kit, calls Window for each window it needs, moves time on with Step and then reads Events.
 */
using Duskblade.Engine;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Ui;

/// <summary>A world with a UI root, windows built the standard way and a log of their events.</summary>
internal sealed class WindowTestKit
{
    public const float Dt = 0.125f; // exact in binary, so fade ends land on a frame

    public World World { get; } = new() { ThrowOnComponentError = true };
    public SceneObject Root { get; }
    public List<string> Events { get; } = new();

    public WindowTestKit()
    {
        Root = World.CreateObject("UI Root");
        Root.AddComponent<UiRoot>();
    }

    public BuiltWindow Window(string name, int id, bool startHidden = true, bool fading = true, float fade = 0.5f, bool isDepth100 = false)
    {
        var built = WindowBuilder.Build(World, Root, new WindowOptions
        {
            Name = name,
            WindowId = id,
            StartHidden = startHidden,
            Fading = fading,
            FadeDuration = fade,
            IsDepth100 = isDepth100,
            Modal = false,
            Title = name,
            Buttons = [new WindowButton("Ok", "Ok")],
        });
        // The handlers are attached after Build returns, so an event raised during the build is
        // not in the log.
        var w = built.Window;
        w.onShowBegin += () => Events.Add($"{name} show begin");
        w.onShowComplete += () => Events.Add($"{name} show complete");
        w.onHideBegin += () => Events.Add($"{name} hide begin");
        w.onHideComplete += () => Events.Add($"{name} hide complete");
        return built;
    }

    /// <summary>
    /// Each frame lasts Dt, so the default fade spans 0.5 / 0.125 = 4 frames.
    /// </summary>
    public void Step(int frames = 1) => World.StepFrames(frames, Dt);
}
