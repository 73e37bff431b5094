namespace Duskblade.Tests.Desktop;

/// <summary>A test that needs a display to open the game's window on; skipped (not passed) without one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: the window test needs a display (run the tests under xvfb-run)";
    }
}
