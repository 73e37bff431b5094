using Raylib_cs;

namespace Duskblade.Desktop.Rendering;

/// <summary>
/// What is drawn solid (everything opaque, the outlines and the sky) goes with blending off: its
/// colour would replace what lies under it anyway, and without the blend the GL neither reads
/// the pixel back nor mixes it, on every pixel of the frame.
/// </summary>
internal static class SolidPass
{
    public static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
}
