using System.Runtime.InteropServices;

namespace Duskblade.Desktop.Rendering;

/// <summary>
/// Hands the GL what the frame has drawn so far, so a software GL (llvmpipe) rasterises the
/// scene on its own threads while the game's thread goes on with the UI: it bins triangles as
/// they come and rasterises only at a flush, which otherwise comes at the swap, the game's thread
/// idle until the pixels are done. The game's frame flushes twice: after the merged scenery, which
/// it draws first, and after the whole scene (a flush more, each a scene of its own to llvmpipe,
/// measured slower).
/// The picture is the same; on other GLs a flush is cheap.
/// </summary>
internal static partial class EarlyFlush
{
    private static bool available = OperatingSystem.IsLinux();

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();

    public static void Now()
    {
        if (!available) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        try { glFlush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { available = false; }
    }
}
