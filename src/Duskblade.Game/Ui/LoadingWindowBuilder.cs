using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Ui;

/// <summary>
/// The loading window: a dark screen over everything with "Loading..." and a wide bar. It shows
/// without a fade (game time often stands still when a load begins) and is in front of every
/// other window. Returns the bar, the one every loader of the scene fills.
/// </summary>
public static class LoadingWindowBuilder
{
    public const string WindowName = "Window Loading";
    public static readonly Vector2 BarSize = new(720, 34);

    public static UIProgressBar Build(World world, SceneObject uiRoot)
    {
        using var _ = world.BeginBuild();
        var built = WindowBuilder.Build(world, uiRoot, new WindowOptions
        {
            Name = WindowName,
            TitleKey = "Loading",
            Message = "",
            Size = new Vector2(1280, 720),
            Fading = false,
            IsDepth100 = true,
            FrameColor = new Rgba(0.05f, 0.04f, 0.07f, 1f),
        });
        built.Title.SetAnchor(UiAnchor.Center);
        built.Title.Position = new Vector2(0, -70);
        var back = world.CreateObject("ProgressBar", built.Background.Owner);
        back.AddComponent<UISprite>(s =>
        {
            s.Size = BarSize;
            s.Position = new Vector2(0, 10);
            s.Color = new Rgba(0.16f, 0.14f, 0.2f, 1f);
            s.Depth = 2;
        });
        var fill = world.CreateObject("Fill", back).AddComponent<UISprite>(s =>
        {
            s.Stretch(4, 4, 4, 4);
            s.Color = new Rgba(1f, 0.72f, 0.3f);
            s.Depth = 3;
        });
        return back.AddComponent<UIProgressBar>(b => b.Foreground = fill);
    }
}
