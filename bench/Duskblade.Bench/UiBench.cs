using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Ui;

namespace Duskblade.Bench;

/// <summary>
/// A busy screen: 20 windows of a panel, a background, a title, six buttons with labels and an
/// alpha tween each (≈300 widgets), stepped and collected into the draw list every frame with
/// the pointer moving over them — what the host pays for the UI per frame.
/// </summary>
public sealed class UiBench : IBenchmark
{
    public string Name => "ui";

    public void Run(BenchOptions options)
    {
        var world = new World();
        var ui = UiSystem.For(world);
        var root = world.CreateObject("UI Root");
        root.AddComponent<UiRoot>();
        for (int w = 0; w < 20; w++)
        {
            var win = world.CreateObject($"window {w}", root);
            win.AddComponent<UIPanel>(p => p.Depth = w);
            win.AddComponent<TweenAlpha>(t => { t.Style = UiTweenStyle.PingPong; t.From = 0.5f; t.To = 1f; });
            world.CreateObject("bg", win).AddComponent<UISprite>(s => { s.Size = new Vector2(600, 400); s.Position = new Vector2(w * 10, w * 5); });
            world.CreateObject("title", win).AddComponent<UILabel>(l => { l.Text = "Window " + w; l.Position = new Vector2(0, -170); });
            for (int b = 0; b < 6; b++)
            {
                var button = world.CreateObject($"b{b}", win);
                button.AddComponent<UISprite>(s => { s.Size = new Vector2(160, 50); s.Position = new Vector2(-180 + b % 3 * 180, b / 3 * 70); s.Depth = 1; });
                button.AddComponent<UIButton>();
                world.CreateObject("text", button).AddComponent<UILabel>(l => { l.Text = "Button"; l.Depth = 2; });
            }
        }
        var items = new List<UiDrawItem>(512);
        int frame = 0;
        var figures = Harness.MeasureFrames(() =>
        {
            world.Input.PointerPosition = new Vector2(frame * 7 % 1280, frame * 3 % 720);
            world.Step(1f / 60f);
            ui.CollectDrawList(items);
            frame++;
        }, options.Warmup, options.Frames);
        Console.WriteLine($"  {items.Count} draw items: {figures}");
    }
}
