/*
 * Assembles the complete settings window in one pass and returns the parts callers need. Build
 * lets WindowBuilder make the frame and bottom buttons, lays labels and controls over it in two
 * columns, adds SoundPref and SettingsScreen holding references to those controls, and finally
 * connects the control events to their methods. That order is required: the components are
 * configured with finished controls, and the listeners need the finished components. No window is
 * remembered between calls, so the caller keeps the returned SettingsWindow.
 */
using System.Numerics;
using Duskblade.Engine.Audio;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Platform;

namespace Duskblade.Game.Ui;

/// <summary>The parts of a built settings window, for the menus that open it and for tests.</summary>
public sealed class SettingsWindow
{
    public required BuiltWindow Built { get; init; }
    /// <summary>
    /// Sits on the window's own object; both volume sliders and the click sound of the buttons go
    /// through it.
    /// </summary>
    public required SoundPref Sound { get; init; }
    public required SettingsScreen Screen { get; init; }
    public UIWindow Window => Built.Window;
}

/// <summary>
/// Builds the settings window under a UI root: the music and effects sliders (with their
/// <see cref="SoundPref"/>), the display and mouse settings, and the key bindings with their
/// rebinding buttons; Close and Default keys at the bottom. The main menu and the pause menu call
/// <see cref="Build"/> once and show <see cref="SettingsWindow.Window"/> from their Settings button.
/// </summary>
public static class SettingsWindowBuilder
{
    public const string Name = "Window Settings";
    /// <summary>Above the HUD, the dialogue and the menus that open it.</summary>
    public const int PanelDepth = 60;
    /// <summary>
    /// The positions in Build are fixed numbers chosen within this area, not derived from it, so a
    /// change here means moving the rows and columns by hand.
    /// </summary>
    public static readonly Vector2 Size = new(1160, 660);

    /// <summary>
    /// The root supplies both the world and the parent object. Nothing here looks for an earlier
    /// settings window, so a second call builds another one.
    /// </summary>
    public static SettingsWindow Build(SceneObject uiRoot, bool startHidden = true)
    {
        var world = uiRoot.World;
        // Disposed when the method returns, so everything below, listeners included, happens
        // inside this one build scope.
        using var _ = world.BeginBuild();
        var built = WindowBuilder.Build(world, uiRoot, new WindowOptions
        {
            Name = Name, Title = "Settings", Message = "", Size = Size, StartHidden = startHidden,
            Fading = false, // menus stop game time; a fade would stand still with it
            Buttons = [new WindowButton("Close", "Close"), new WindowButton("Keys", "DefaultKeys")],
        });
        built.Panel.Depth = PanelDepth;
        var frame = built.Background.Owner;
        // One audio source serves every button: it is handed to SoundPref as audioClick.
        // PlayOnAwake is off so that it sounds only when asked to.
        var click = world.CreateObject("Click", built.Object).AddComponent<AudioSource>(a =>
        {
            a.PlayOnAwake = false;
            a.OutputGroup = AudioMixer.Effects;
            a.Clip = world.GetOrAddSystem<AudioSystem>().Library.Get(SoundPref.ClickClip);
        });

        float leftLabel = -410, leftControl = -130, top = -230, row = 50;
        UiParts.Label(world, frame, "Heading Sound", "Sound and display", new Vector2(-300, top - 10), new Vector2(480, 36), 28, UiTextAlign.Left)
            .Color = new Engine.Math.Rgba(1f, 0.86f, 0.55f);
        // Row i lies one step below the heading line, so row 0 is at -230 + 50 * 1 = -180 and row
        // 8 at -230 + 50 * 9 = 220. L and C share the formula, which keeps a label level with its
        // control.
        Vector2 L(int i) => new(leftLabel, top + row * (i + 1));
        Vector2 C(int i) => new(leftControl, top + row * (i + 1));
        var labelSize = new Vector2(260, 40);
        var controlSize = new Vector2(240, 42);

        UiParts.Label(world, frame, "Label Music", "Music", L(0), labelSize);
        var music = UiParts.Slider(world, frame, "Slider Music", C(0), 240);
        UiParts.Label(world, frame, "Label Effects", "Effects", L(1), labelSize);
        var effects = UiParts.Slider(world, frame, "Slider Effects", C(1), 240);
        UiParts.Label(world, frame, "Label Fullscreen", "Full screen", L(2), labelSize);
        // The setting buttons are created with empty captions; the caption labels are passed to
        // SettingsScreen further down.
        var fullscreen = UiParts.Button(world, frame, "Button Fullscreen", "", C(2), controlSize);
        UiParts.Label(world, frame, "Label WindowSize", "Window size", L(3), labelSize);
        var windowSize = UiParts.Button(world, frame, "Button WindowSize", "", C(3), controlSize);
        UiParts.Label(world, frame, "Label VSync", "Vertical sync", L(4), labelSize);
        var vsync = UiParts.Button(world, frame, "Button VSync", "", C(4), controlSize);
        UiParts.Label(world, frame, "Label FrameCap", "Frame-rate cap", L(5), labelSize);
        var frameCap = UiParts.Button(world, frame, "Button FrameCap", "", C(5), controlSize);
        UiParts.Label(world, frame, "Label Sensitivity", "Mouse sensitivity", L(6), labelSize);
        var sensitivity = UiParts.Slider(world, frame, "Slider Sensitivity", C(6), 240);
        UiParts.Label(world, frame, "Label Invert", "Invert camera", L(7), labelSize);
        var invert = UiParts.Button(world, frame, "Button Invert", "", C(7), controlSize);
        UiParts.Label(world, frame, "Label Antialiasing", "Smooth edges", L(8), labelSize);
        var antialiasing = UiParts.Button(world, frame, "Button Antialiasing", "", C(8), controlSize);

        // The right column reuses top and row, so key row k is level with setting row k on the
        // left.
        float rightLabel = 200, rightControl = 430;
        UiParts.Label(world, frame, "Heading Keys", "Keys (click, then press a key)", new Vector2(300, top - 10), new Vector2(480, 36), 28)
            .Color = new Engine.Math.Rgba(1f, 0.86f, 0.55f);
        var keyButtons = new Dictionary<KeyAction, (UIButton Button, UILabel Caption)>();
        int k = 0;
        // Rows come from the enum itself, so a new KeyAction gets its label and button without a
        // change here, but it also pushes the fixed-keys text one row further.
        foreach (var action in Enum.GetValues<KeyAction>())
        {
            UiParts.Label(world, frame, "Label Key " + action, KeyBindings.ActionName(action), new Vector2(rightLabel, top + row * (k + 1)), labelSize);
            keyButtons[action] = UiParts.Button(world, frame, "Button Key " + action, "", new Vector2(rightControl, top + row * (k + 1)), new Vector2(180, 42));
            k++;
        }
        // After the loop k equals the number of actions, which puts this text in the row after the
        // last key. With six actions it would be at -230 + 50 * 7 = 120.
        UiParts.Label(world, frame, "Label Fixed Keys", "Also: arrows move, J / left Ctrl attack, E drinks, Esc goes back",
            new Vector2(300, top + row * (k + 1)), new Vector2(480, 60), 20).Wrap = true;
        var note = UiParts.Label(world, frame, "Label Note", "", new Vector2(0, 196), new Vector2(1060, 36), 22, UiTextAlign.Center);
        note.Color = new Engine.Math.Rgba(1f, 0.8f, 0.6f);

        var pref = built.Object.AddComponent<SoundPref>(p =>
        {
            p.sliderMus = music;
            p.sliderEff = effects;
            p.audioClick = click;
        });
        music.OnChange.AddSceneListener(pref.SetMusic);
        effects.OnChange.AddSceneListener(pref.SetEffects);

        var screen = built.Object.AddComponent<SettingsScreen>(s =>
        {
            s.fullscreen = fullscreen.Caption;
            s.windowSize = windowSize.Caption;
            s.vsync = vsync.Caption;
            s.frameCap = frameCap.Caption;
            s.sensitivity = sensitivity;
            s.invert = invert.Caption;
            s.antialiasing = antialiasing.Caption;
            // Keeps only the captions, under the same KeyAction, so the screen can reach the label
            // of a binding without knowing its button.
            s.keyCaptions = keyButtons.ToDictionary(p => p.Key, p => p.Value.Caption);
            s.note = note;
        });
        fullscreen.Button.OnClick.AddSceneListener(screen.ToggleFullscreen);
        windowSize.Button.OnClick.AddSceneListener(screen.NextWindowSize);
        vsync.Button.OnClick.AddSceneListener(screen.ToggleVSync);
        frameCap.Button.OnClick.AddSceneListener(screen.NextFrameCap);
        invert.Button.OnClick.AddSceneListener(screen.ToggleInvert);
        antialiasing.Button.OnClick.AddSceneListener(screen.ToggleAntialiasing);
        sensitivity.OnChange.AddSceneListener(screen.SetSensitivity);
        // The loop variables are new in each round, so every handler keeps its own action and
        // rebinds the key of its own row.
        foreach (var (action, b) in keyButtons) b.Button.OnClick.AddSceneListener(() => screen.BeginRebind(action));
        built.Button("Close").OnClick.AddSceneListener(built.Window.HideAlternative);
        // "Keys" is the first argument given to WindowButton above, not the "DefaultKeys" caption
        // argument; the two names must stay in step.
        built.Button("Keys").OnClick.AddSceneListener(screen.DefaultKeys);

        // Runs last so that it finds the setting, key and bottom buttons alike; a button added
        // after this loop would stay silent. Inactive ones are included because the window may
        // have been built hidden. The sliders are not searched for and get no click.
        foreach (var button in built.Object.GetComponentsInChildren<UIButton>(includeInactive: true))
            button.OnClick.AddSceneListener(pref.PlaySoundClick);
        return new SettingsWindow { Built = built, Sound = pref, Screen = screen };
    }
}
