using Duskblade.Engine;

namespace Duskblade.Game.Platform;

/// <summary>
/// What the game asks of the operating system: open a link, put text on the clipboard. The
/// host installs the desktop's own; a world nobody installed it in opens nothing (it logs what
/// it would have opened) and keeps clipboard text in memory.
/// </summary>
public sealed class DesktopOs : WorldSystem
{
    public DesktopOs() : this(new LoggingOpener(), new MemoryClipboard()) { }

    public DesktopOs(IOpener opener, IClipboard clipboard)
    {
        Links = new LinkOpener(opener);
        Clipboard = clipboard;
    }

    public LinkOpener Links { get; private set; }
    public IClipboard Clipboard { get; private set; }

    public static DesktopOs Of(World world) => world.GetOrAddSystem<DesktopOs>();

    /// <summary>Installs the desktop's services in <paramref name="world"/>, replacing any installed before.</summary>
    public static DesktopOs Install(World world, IOpener opener, IClipboard clipboard)
    {
        var os = Of(world);
        os.Links = new LinkOpener(opener);
        os.Clipboard = clipboard;
        return os;
    }
}
