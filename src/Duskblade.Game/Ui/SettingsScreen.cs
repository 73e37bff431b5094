using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Platform;

namespace Duskblade.Game.Ui;

/// <summary>
/// The display, mouse and key settings of the settings window: each button shows its setting
/// and changes it (stored at once through <see cref="DesktopSettings"/> and <see cref="KeyBindings"/>).
/// A key button waits for the next key; Esc gives up, a key another action has is refused with a note.
/// </summary>
public sealed class SettingsScreen : Component
{
    public UILabel? fullscreen, windowSize, vsync, frameCap, invert, antialiasing, note;
    public UISlider? sensitivity;
    public Dictionary<KeyAction, UILabel> keyCaptions = new();

    /// <summary>The action waiting for its new key, or null.</summary>
    public KeyAction? waitingFor;

    // The Esc that gave up a rebinding is still to be released; its release must not close the window.
    private bool escapeGaveUp;
    private long keyTakenFrame = -1;

    /// <summary>
    /// The keys belong to the rebinding: a key is awaited, or one was taken this frame (Space or
    /// Enter bound as a new key is no confirm press for the window as well).
    /// </summary>
    public bool HoldsKeys => waitingFor != null || keyTakenFrame == World.Time.FrameCount;

    private static DesktopSettings Settings => DesktopSettings.Instance();
    private static KeyBindings Keys => KeyBindings.Instance();

    protected override void Start() => Refresh();

    public void ToggleFullscreen() { Settings.Fullscreen = !Settings.Fullscreen; Refresh(); }
    public void ToggleVSync() { Settings.VSync = !Settings.VSync; Refresh(); }
    public void ToggleInvert() { Settings.InvertCamera = !Settings.InvertCamera; Refresh(); }
    public void ToggleAntialiasing() { Settings.Antialiasing = !Settings.Antialiasing; Refresh(); }

    public void NextWindowSize()
    {
        Settings.WindowSizeIndex = (Settings.WindowSizeIndex + 1) % DesktopSettings.WindowSizes.Count;
        Refresh();
    }

    public void NextFrameCap()
    {
        var caps = DesktopSettings.FrameCaps;
        int i = Math.Max(0, caps.ToList().IndexOf(Settings.FrameCap));
        Settings.FrameCap = caps[(i + 1) % caps.Count];
        Refresh();
    }

    public void SetSensitivity(float slider) => Settings.MouseSensitivity = DesktopSettings.SliderToSensitivity(slider);

    public void BeginRebind(KeyAction action)
    {
        waitingFor = action;
        Refresh();
        Say($"Press the new key for {KeyBindings.ActionName(action)} (Esc keeps {Keys[action]})");
    }

    /// <summary>Gives <paramref name="key"/> to the action waiting for one; what happened goes into the note.</summary>
    public RebindResult? Assign(string key)
    {
        if (waitingFor is not { } action) return null;
        waitingFor = null;
        keyTakenFrame = World.Time.FrameCount;
        if (key == "Escape")
        {
            escapeGaveUp = true;
            Say("");
            Refresh();
            return null;
        }
        var result = Keys.Rebind(action, key, out var takenBy);
        Say(result switch
        {
            RebindResult.Bound => $"{KeyBindings.ActionName(action)}: {key}",
            RebindResult.Conflict => $"{key} is already {KeyBindings.ActionName(takenBy!.Value)}: not changed",
            RebindResult.Reserved => $"{key} belongs to the game: not changed",
            _ => $"{key} cannot be bound: not changed",
        });
        Refresh();
        return result;
    }

    /// <summary>
    /// Asked by the menus before the back key closes the window: while a key is awaited the back
    /// key gives up the rebinding instead (a gamepad's B too), and the release of the Esc that
    /// gave one up is not a second back. True when the back key was taken here.
    /// </summary>
    public bool ConsumeBack()
    {
        if (waitingFor != null)
        {
            Assign("Escape");
            escapeGaveUp = false;
            return true;
        }
        if (!escapeGaveUp) return false;
        escapeGaveUp = false;
        return true;
    }

    protected override void LateUpdate()
    {
        // Whoever looks at the back key does so in Update; by now this release has been seen.
        if (World.Input.BackReleased) escapeGaveUp = false;
    }

    public void DefaultKeys()
    {
        waitingFor = null;
        Keys.ResetToDefaults();
        Say("Keys back to their defaults");
        Refresh();
    }

    protected override void Update()
    {
        if (waitingFor == null) return;
        if (GetComponent<UIWindow>() is { IsOpen: false })
        {
            // Closed while waiting: the next key press is the game's again.
            waitingFor = null;
            escapeGaveUp = false;
            Say("");
            Refresh();
            return;
        }
        if (World.Input.KeyPressed is { } key) Assign(key);
    }

    public void Refresh()
    {
        var s = Settings;
        if (fullscreen != null) fullscreen.Text = s.Fullscreen ? "On" : "Off";
        if (windowSize != null) windowSize.Text = DesktopSettings.WindowSizeText(s.WindowSize);
        if (vsync != null) vsync.Text = s.VSync ? "On" : "Off";
        if (frameCap != null) frameCap.Text = DesktopSettings.FrameCapText(s.FrameCap);
        if (invert != null) invert.Text = s.InvertCamera ? "On" : "Off";
        if (antialiasing != null) antialiasing.Text = s.Antialiasing ? "On (next start)" : "Off";
        sensitivity?.Set(DesktopSettings.SensitivityToSlider(s.MouseSensitivity), notify: false);
        foreach (var (action, label) in keyCaptions) label.Text = waitingFor == action ? "..." : Keys[action];
    }

    private void Say(string text)
    {
        if (note != null) note.Text = text;
    }
}
