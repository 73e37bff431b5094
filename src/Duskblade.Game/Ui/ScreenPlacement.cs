using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Ui;

/// <summary>Where a point of the scene shows on the HUD's 1280×720 reference layout.</summary>
internal static class ScreenPlacement
{
    /// <summary>The reference-pixel place of <paramref name="world"/>; false when it is behind the camera or there is none.</summary>
    public static bool TryProject(World world, Vector3 point, out Vector2 reference)
    {
        reference = default;
        var camera = Camera.Main(world);
        if (camera == null) return false;
        var ui = UiSystem.For(world);
        var screen = camera.WorldToScreen(point, ui.ScreenSize);
        if (screen.Z <= 0.1f) return false;
        reference = ui.ScreenToReference(new Vector2(screen.X, screen.Y));
        return true;
    }

    /// <summary>Lays a widget out to be placed by its <see cref="UIRect.Position"/> in reference pixels: anchored top left, pivot in the middle.</summary>
    public static void MakePinnable(UIRect r, Vector2 size)
    {
        r.SetAnchor(UiAnchor.TopLeft, movePivot: false);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.Size = size;
    }
}
