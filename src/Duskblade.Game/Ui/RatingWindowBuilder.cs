/*
 * Assembles the rating window inside one build scope and hands back its parts. WindowBuilder makes
 * the frame and the two answer buttons, then the question and the star row are added to its
 * background. The RateGame component goes on the window's own object last, and each button's click
 * is wired to it, so this class keeps no state and decides nothing about the answer.
 */
using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Services;

namespace Duskblade.Game.Ui;

/// <summary>
/// Builds the one-time rating prompt under a UI root: five star buttons (each dims the stars
/// after it through its fade tween), Rate and Not now. <see cref="RateGame"/> decides at start
/// whether it opens.
/// </summary>
public static class RatingWindowBuilder
{
    public const string Name = "Window Rate";
    public const int PanelDepth = 70;
    public const int Stars = 5;
    public const float DimAlpha = 0.25f;

    public static (BuiltWindow Built, RateGame Rate, IReadOnlyList<UIButton> Stars) Build(SceneObject uiRoot)
    {
        var world = uiRoot.World;
        using var _ = world.BeginBuild();
        var built = WindowBuilder.Build(world, uiRoot, new WindowOptions
        {
            Name = Name, Title = "Enjoying Duskblade?", Message = "", Size = new Vector2(720, 400), Fading = false,
            Buttons = [new WindowButton("Rate", "Rate"), new WindowButton("No", "NotNow")],
        });
        built.Panel.Depth = PanelDepth;
        UiParts.Label(world, built.Background.Owner, "Question", "How many stars would you give the game?",
            new Vector2(0, -80), new Vector2(640, 40), 26, UiTextAlign.Center);
        var starRow = world.CreateObject("Stars", built.Background.Owner);
        var buttons = new List<UIButton>();
        for (int i = 0; i < Stars; i++)
        {
            // Centred on index 2, the middle of five: x runs -192, -96, 0, 96, 192, leaving 16
            // between stars 80 wide. Another value of Stars needs another centre here.
            var (button, caption) = UiParts.Button(world, starRow, "Star" + i, "*", new Vector2((i - 2) * 96, 10),
                new Vector2(80, 80), new Rgba(1f, 0.8f, 0.2f), 64);
            caption.Color = new Rgba(0.45f, 0.25f, 0.05f);
            button.Owner.AddComponent<TweenAlpha>(t => { t.From = 1f; t.To = DimAlpha; t.Duration = 0.15f; t.Enabled = false; });
            buttons.Add(button);
        }
        var rate = built.Object.AddComponent<RateGame>();
        for (int i = 0; i < Stars; i++)
        {
            // A copy per pass: the handlers run after the loop, and sharing i they would all send
            // 5 instead of 0 to 4.
            int index = i;
            buttons[i].OnClick.AddSceneListener(() => rate.SetStars(index));
        }
        built.Button("Rate").OnClick.AddSceneListener(rate.Rate);
        built.Button("No").OnClick.AddSceneListener(rate.NoRate);
        return (built, rate, buttons);
    }
}
