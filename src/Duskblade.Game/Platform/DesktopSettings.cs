using System.Globalization;
using Duskblade.Engine.Storage;
using Duskblade.Game.Core;

namespace Duskblade.Game.Platform;

/// <summary>
/// The settings a desktop player expects besides the volumes: full screen, the window size,
/// vertical sync, a frame-rate cap, mouse sensitivity and camera inversion. Each is stored the
/// moment it changes; a stored value out of range reads as its default. The host applies them to
/// the window (<see cref="Version"/> tells it when something changed).
/// </summary>
public sealed class DesktopSettings
{
    public static readonly string FullscreenKey = SaveKeys.Platform("display.fullscreen");
    public static readonly string WindowSizeKey = SaveKeys.Platform("display.windowSize");
    public static readonly string VSyncKey = SaveKeys.Platform("display.vsync");
    public static readonly string FrameCapKey = SaveKeys.Platform("display.frameCap");
    public static readonly string AntialiasingKey = SaveKeys.Platform("display.antialiasing");
    public static readonly string MouseSensitivityKey = SaveKeys.Platform("input.mouseSensitivity");
    public static readonly string InvertCameraKey = SaveKeys.Platform("input.invertCamera");

    /// <summary>Window sizes offered, the first the default.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (960, 540)];

    /// <summary>Frame-rate caps offered, 0 meaning none; 60 the default.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = [60, 30, 120, 144, 0];

    public const float MinSensitivity = 0.25f;
    public const float MaxSensitivity = 3f;

    private readonly ISettingsStore store;

    public DesktopSettings(ISettingsStore store) => this.store = store;

    public static DesktopSettings Instance() => GameServices.Current.Single(s => new DesktopSettings(s.Store));

    /// <summary>Grows by one with every change, so the host knows when to apply them again.</summary>
    public int Version { get; private set; }

    public bool Fullscreen
    {
        get => store.GetInt(FullscreenKey) == 1;
        set => SetInt(FullscreenKey, value ? 1 : 0);
    }

    /// <summary>Index into <see cref="WindowSizes"/>.</summary>
    public int WindowSizeIndex
    {
        get => InRange(store.GetInt(WindowSizeKey), WindowSizes.Count);
        set => SetInt(WindowSizeKey, InRange(value, WindowSizes.Count));
    }

    public (int Width, int Height) WindowSize => WindowSizes[WindowSizeIndex];

    public bool VSync
    {
        get => !store.HasKey(VSyncKey) || store.GetInt(VSyncKey) == 1;
        set => SetInt(VSyncKey, value ? 1 : 0);
    }

    /// <summary>
    /// Edges smoothed by 4× multisampling, taken when the window opens (the next start). Off by
    /// default: on a modest or software-drawn GPU it costs more than the rest of the frame together.
    /// </summary>
    public bool Antialiasing
    {
        get => store.GetInt(AntialiasingKey) == 1;
        set => SetInt(AntialiasingKey, value ? 1 : 0);
    }

    /// <summary>Frames a second at most; 0 for no cap.</summary>
    public int FrameCap
    {
        get
        {
            int v = store.GetInt(FrameCapKey, -1);
            return store.HasKey(FrameCapKey) && FrameCaps.Contains(v) ? v : FrameCaps[0];
        }
        set => SetInt(FrameCapKey, FrameCaps.Contains(value) ? value : FrameCaps[0]);
    }

    /// <summary>How fast a mouse drag (and the right stick) turns the camera, 1 the game's own pace.</summary>
    public float MouseSensitivity
    {
        get
        {
            if (!store.HasKey(MouseSensitivityKey)) return 1f;
            float v = store.GetFloat(MouseSensitivityKey);
            return float.IsFinite(v) && v >= MinSensitivity && v <= MaxSensitivity ? v : 1f;
        }
        set
        {
            store.SetFloat(MouseSensitivityKey, float.IsFinite(value) ? Math.Clamp(value, MinSensitivity, MaxSensitivity) : 1f);
            Version++;
        }
    }

    /// <summary>Dragging up looks down (and the other way round).</summary>
    public bool InvertCamera
    {
        get => store.GetInt(InvertCameraKey) == 1;
        set => SetInt(InvertCameraKey, value ? 1 : 0);
    }

    /// <summary>Sensitivity as a slider position 0 … 1 and back.</summary>
    public static float SensitivityToSlider(float s) => (s - MinSensitivity) / (MaxSensitivity - MinSensitivity);
    public static float SliderToSensitivity(float v) => MinSensitivity + Math.Clamp(v, 0f, 1f) * (MaxSensitivity - MinSensitivity);

    public static string FrameCapText(int cap) => cap == 0 ? "No cap" : cap.ToString(CultureInfo.InvariantCulture) + " fps";
    public static string WindowSizeText((int Width, int Height) s) => string.Create(CultureInfo.InvariantCulture, $"{s.Width} x {s.Height}");

    private void SetInt(string key, int value)
    {
        store.SetInt(key, value);
        Version++;
    }

    private static int InRange(int i, int count) => i >= 0 && i < count ? i : 0;
}
