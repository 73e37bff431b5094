using Raylib_cs;
using Duskblade.Game.Platform;

namespace Duskblade.Desktop.Platform;

/// <summary>The desktop's clipboard, through the window.</summary>
public sealed class WindowClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
