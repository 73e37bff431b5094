using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Ui;

/// <summary>One button of a built window: its object name suffix and its caption's text key.</summary>
public sealed record WindowButton(string Name, string Key);

/// <summary>What a standard window looks like and how it behaves.</summary>
public sealed record WindowOptions
{
    public string Name { get; init; } = "Window";
    public int WindowId { get; init; }
    public string? TitleKey { get; init; }
    public string? Title { get; init; }
    public string? MessageKey { get; init; }
    public string? Message { get; init; }
    public Vector2 Size { get; init; } = new(640, 400);
    public bool StartHidden { get; init; } = true;
    public bool Fading { get; init; } = true;
    public float FadeDuration { get; init; } = 0.5f;
    public bool IsDepth100 { get; init; }

    /// <summary>Darken the screen behind the window and keep presses from reaching it.</summary>
    public bool Modal { get; init; } = true;

    public IReadOnlyList<WindowButton> Buttons { get; init; } = [];
    public Rgba FrameColor { get; init; } = new(0.13f, 0.11f, 0.16f, 0.96f);
    public Rgba ButtonColor { get; init; } = new(0.55f, 0.38f, 0.16f);
}

/// <summary>The parts of a built window, for the screen that fills it.</summary>
public sealed class BuiltWindow
{
    public required SceneObject Object { get; init; }
    public required UIWindow Window { get; init; }
    public required UIPanel Panel { get; init; }

    /// <summary>The content holder: shown and hidden by the window.</summary>
    public required SceneObject Content { get; init; }

    public required UISprite Background { get; init; }

    /// <summary>The first label of the window: the one screens write their value or message into.</summary>
    public required UILabel Message { get; init; }

    public required UILabel Title { get; init; }

    /// <summary>An empty area between the title and the buttons for the screen's own widgets.</summary>
    public required UiWidget Body { get; init; }

    public required IReadOnlyList<UIButton> Buttons { get; init; }

    public UIButton Button(string name) =>
        Buttons.FirstOrDefault(b => b.Owner.Name == "Button" + name)
        ?? throw new ArgumentException($"window '{Object.Name}' has no button '{name}'", nameof(name));
}

/// <summary>
/// Builds the object tree of a standard window:
/// <code>
/// Window (UIPanel, UIWindow)
///   Content                      ← content holder
///     Blocker (UISprite)         ← modal windows only: dims and catches presses behind the frame
///     Background (UISprite)      ← the frame, pressable so presses on it do not fall through
///       Message (UILabel)        ← first label of the window
///       Title (UILabel)
///       Body (UiWidget)          ← room for the screen's own widgets
///       Button{Name} (UISprite, UIButton)
///         Label (UILabel)
/// </code>
/// The components wake together once the tree is complete.
/// </summary>
public static class WindowBuilder
{
    public const float ButtonWidth = 200f;
    public const float ButtonHeight = 64f;

    public static BuiltWindow Build(World world, SceneObject? parent, WindowOptions options)
    {
        using var _ = world.BeginBuild();
        var obj = world.CreateObject(options.Name, parent);
        var panel = obj.AddComponent<UIPanel>();
        var content = world.CreateObject("Content", obj);
        var window = obj.AddComponent<UIWindow>(w =>
        {
            w.WindowId = options.WindowId;
            w.contentHolder = content;
            w.startHidden = options.StartHidden;
            w.fading = options.Fading;
            w.fadeDuration = options.FadeDuration;
            w.isDepth100 = options.IsDepth100;
        });

        if (options.Modal)
            world.CreateObject("Blocker", content).AddComponent<UISprite>(s =>
            {
                s.Stretch();
                s.Color = new Rgba(0, 0, 0, 0.55f);
                s.RaycastTarget = true;
                s.Depth = -1;
            });

        var frame = world.CreateObject("Background", content).AddComponent<UISprite>(s =>
        {
            s.Size = options.Size;
            s.Color = options.FrameColor;
            s.RaycastTarget = true;
        });

        float buttonsBand = options.Buttons.Count > 0 ? ButtonHeight + 32f : 16f;
        var message = world.CreateObject("Message", frame.Owner).AddComponent<UILabel>(l =>
        {
            l.Stretch(32, 80, 32, buttonsBand);
            l.Wrap = true;
            l.FontSize = 26;
            l.Depth = 2;
            if (options.MessageKey != null) l.Key = options.MessageKey;
            else l.Text = options.Message ?? "";
        });
        var title = world.CreateObject("Title", frame.Owner).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.Top);
            l.Position = new Vector2(0, 20);
            l.Size = new Vector2(options.Size.X - 64, 44);
            l.FontSize = 34;
            l.Color = new Rgba(1f, 0.86f, 0.55f);
            l.Depth = 2;
            if (options.TitleKey != null) l.Key = options.TitleKey;
            else l.Text = options.Title ?? "";
        });
        var body = world.CreateObject("Body", frame.Owner).AddComponent<UiWidget>(w => w.Stretch(32, 80, 32, buttonsBand));

        var buttons = new List<UIButton>();
        int n = options.Buttons.Count;
        float gap = 32f;
        float rowWidth = n * ButtonWidth + (n - 1) * gap;
        for (int i = 0; i < n; i++)
        {
            var b = options.Buttons[i];
            var bo = world.CreateObject("Button" + b.Name, frame.Owner);
            float x = -rowWidth / 2f + ButtonWidth / 2f + i * (ButtonWidth + gap);
            bo.AddComponent<UISprite>(s =>
            {
                s.SetAnchor(UiAnchor.Bottom, movePivot: false);
                s.Position = new Vector2(x, -(16f + ButtonHeight / 2f));
                s.Size = new Vector2(ButtonWidth, ButtonHeight);
                s.Color = options.ButtonColor;
                s.Depth = 1;
            });
            buttons.Add(bo.AddComponent<UIButton>());
            world.CreateObject("Label", bo).AddComponent<UILabel>(l =>
            {
                l.Stretch();
                l.FontSize = 26;
                l.Depth = 2;
                l.Key = b.Key;
            });
        }

        return new BuiltWindow
        {
            Object = obj,
            Window = window,
            Panel = panel,
            Content = content,
            Background = frame,
            Message = message,
            Title = title,
            Body = body,
            Buttons = buttons,
        };
    }

    /// <summary>
    /// A confirmation window of kind <typeparamref name="T"/> with an "Ok" and a "No" button: each
    /// calls the matching answer of the confirmation and then hides the window.
    /// </summary>
    public static (BuiltWindow Built, T Confirmation) BuildConfirmation<T>(World world, SceneObject? parent, WindowOptions options)
        where T : ConfirmationWindow, new()
    {
        options = options with { Buttons = [new WindowButton("Ok", "Ok"), new WindowButton("No", "No")] };
        using var _ = world.BeginBuild();
        var built = Build(world, parent, options);
        var confirm = built.Object.AddComponent<T>();
        var ok = built.Button("Ok");
        var no = built.Button("No");
        ok.OnClick.AddSceneListener(confirm.OnClickOk);
        ok.OnClick.AddSceneListener(built.Window.HideAlternative);
        no.OnClick.AddSceneListener(confirm.OnClickNo);
        no.OnClick.AddSceneListener(built.Window.HideAlternative);
        return (built, confirm);
    }
}
