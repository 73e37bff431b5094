/*
 * Assembles the dialogue window as a tree of objects under a given UI root and returns its parts.
 * The root object stays active and carries the controller, while its child window holds what is
 * seen and is left switched off. A press on the window goes through its listener to the
 * controller, which is given the window, the author group, the label and the typewriter.
 */
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Levels;

namespace Duskblade.Game.Ui;

/// <summary>The parts of a built dialogue window.</summary>
public sealed class BuiltDialogWindow
{
    public required DialogWindowController Controller { get; init; }
    public required SceneObject Window { get; init; }
    public required UILabel Phrase { get; init; }
    public required TypewriterEffect Typewriter { get; init; }
    public required UILabel Name { get; init; }
    public required UIPicture Portrait { get; init; }
    public required UIEventListener Press { get; init; }
}

/// <summary>
/// Builds the scene's dialogue window under a UI root, above the HUD and its freeze cover:
/// <code>
/// DialogWindowController (tag "DialogWindowController"; UIPanel, DialogWindowController)
///   Window (hidden; a dim backdrop over the whole screen that takes the presses)
///     Box, Phrase (typed out), Author (Portrait, Name), Next
/// </code>
/// A press anywhere on the screen while the window is open completes the typing or pages on.
/// </summary>
public static class DialogWindowBuilder
{
    /// <summary>Drawing depth of the window's panel: in front of the HUD's covers.</summary>
    public const int PanelDepth = 40;

    /// <summary>
    /// Default typing rate, which a caller can override in Build; at 40 a phrase of 120 characters
    /// takes about 3 seconds.
    /// </summary>
    public const float CharactersPerSecond = 40f;

    private static readonly Rgba Frame = new(0.07f, 0.06f, 0.1f, 0.9f);

    public static BuiltDialogWindow Build(World world, SceneObject uiRoot, float charactersPerSecond = CharactersPerSecond)
    {
        using var _ = world.BeginBuild();
        var root = world.CreateObject("DialogWindowController", uiRoot);
        root.Tag = DialogWindowController.ControllerTag;
        root.AddComponent<UIPanel>(p => p.Depth = PanelDepth);

        var window = world.CreateObject("Window", root);
        // The backdrop is stretched and made a raycast target so that presses land on it across
        // the whole screen, not just on the box.
        window.AddComponent<UiWidget>(w =>
        {
            w.Stretch();
            w.Color = new Rgba(0f, 0f, 0f, 0.25f);
            w.RaycastTarget = true;
        });
        var press = window.AddComponent<UIEventListener>();

        world.CreateObject("Box", window).AddComponent<UISprite>(s =>
        {
            s.SetAnchor(UiAnchor.Bottom);
            // Negative y moves up from the bottom edge: the box covers 24 to 224 above it, and the
            // phrase (48 to 198) lies inside that band.
            s.Position = new Vector2(0, -24);
            s.Size = new Vector2(1080, 200);
            s.Color = Frame;
            s.Sprite = "dialog_box";
            s.Depth = 1;
        });
        var phraseObject = world.CreateObject("Phrase", window);
        var phrase = phraseObject.AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.Bottom);
            // Shifted right to leave room for the portrait: the text spans x -320 to 500, the
            // portrait -520 to -370.
            l.Position = new Vector2(90, -48);
            l.Size = new Vector2(820, 150);
            l.FontSize = 28;
            l.Alignment = UiTextAlign.Left;
            l.Wrap = true;
            l.Color = new Rgba(0.96f, 0.94f, 0.9f);
            l.Depth = 2;
        });
        // Sits on the same object as the label whose text it types.
        var typewriter = phraseObject.AddComponent<TypewriterEffect>(t => t.CharactersPerSecond = charactersPerSecond);

        var author = world.CreateObject("Author", window);
        var portrait = world.CreateObject("Portrait", author).AddComponent<UIPicture>(p =>
        {
            p.SetAnchor(UiAnchor.Bottom);
            p.Position = new Vector2(-445, -60);
            p.Size = new Vector2(150, 150);
            p.Color = Rgba.White;
            p.Depth = 2;
        });
        var name = world.CreateObject("Name", author).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.Bottom);
            // The name starts 232 above the bottom edge, 8 clear of the box's top at 224; a taller
            // box needs this moved too.
            l.Position = new Vector2(-300, -232);
            l.Size = new Vector2(420, 44);
            l.FontSize = 30;
            l.Alignment = UiTextAlign.Left;
            l.Color = new Rgba(1f, 0.8f, 0.35f);
            l.Depth = 2;
        });
        world.CreateObject("Next", window).AddComponent<UISprite>(s =>
        {
            s.SetAnchor(UiAnchor.BottomRight);
            s.Position = new Vector2(-150, -44);
            s.Size = new Vector2(28, 20);
            s.Color = new Rgba(1f, 1f, 1f, 0.7f);
            s.Sprite = "arrow_down";
            s.Depth = 2;
        });

        // Added after the parts, because its fields take references to objects that must already
        // exist.
        var controller = root.AddComponent<DialogWindowController>(c =>
        {
            // Only the group is handed over; Portrait and Name are its children, so switching it
            // off hides both.
            c.authorData = author;
            c._dialogWindow = window;
            c._label = phrase;
            c._typewriterEffect = typewriter;
        });
        press.OnClick.AddSceneListener(controller.OnDialogWindowPressed);
        // Only the child is switched off, so the controller on the root stays active while the
        // window is hidden.
        window.SetActive(false);
        return new BuiltDialogWindow
        {
            Controller = controller,
            Window = window,
            Phrase = phrase,
            Typewriter = typewriter,
            Name = name,
            Portrait = portrait,
            Press = press,
        };
    }
}
