namespace Duskblade.Game.Platform;

/// <summary>The desktop's clipboard; the host hands in the window's, tests and headless runs keep the text.</summary>
public interface IClipboard
{
    void SetText(string text);
}

/// <summary>A clipboard that only remembers the last text (headless runs and tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; private set; }
    public void SetText(string text) => Text = text;
}
