using Raylib_cs;
using Duskblade.Game.Platform;

namespace Duskblade.Desktop;

/// <summary>
/// Keeps the window as the player's display settings say: full screen (borderless), the window
/// size, vertical sync and the frame-rate cap. Applied at start and again whenever a setting
/// changes; F11 and Alt+Enter change the stored full-screen setting, so it is remembered too.
/// </summary>
public sealed class WindowSettings
{
    private readonly DesktopSettings settings;
    private int applied = -1;
    private bool fullscreen;
    private (int, int) size;

    public WindowSettings(DesktopSettings settings) => this.settings = settings;

    /// <summary>The config flags to open the window with.</summary>
    public ConfigFlags StartFlags => settings.VSync ? ConfigFlags.VSyncHint : 0;

    public (int Width, int Height) StartSize => settings.WindowSize;

    public void ToggleFullscreen() => settings.Fullscreen = !settings.Fullscreen;

    /// <summary>Applies what changed since the last call.</summary>
    public void Apply()
    {
        if (applied == settings.Version) return;
        bool first = applied < 0;
        applied = settings.Version;

        if (settings.Fullscreen != fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            fullscreen = settings.Fullscreen;
        }
        var wanted = settings.WindowSize;
        // The window opened at the stored size; later it follows the setting.
        if (!first && !fullscreen && size != wanted) Raylib.SetWindowSize(wanted.Width, wanted.Height);
        size = wanted;

        if (settings.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(settings.FrameCap);
    }
}
