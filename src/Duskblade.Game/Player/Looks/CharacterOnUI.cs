using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Art;

namespace Duskblade.Game.Player;

/// <summary>
/// A character model a menu camera shows: at start it stands at <see cref="percent"/> of the
/// view's width from the left; a click puts the next of its <see cref="textures"/> (suits) on it.
/// </summary>
public sealed class CharacterOnUI : Component
{
    public float percent = 0.285f;
    /// <summary>The figure whose suit the click changes.</summary>
    public FigureRenderer? mat;
    public List<SuitLook> textures = new();
    public int current;

    protected override void Start()
    {
        var camera = GetComponentInParent<Camera>();
        if (camera == null) return;
        var view = camera.Viewport is { } v ? v : new System.Numerics.Vector4(0, 0, 1, 1);
        var screen = camera.ScreenSize;
        float w = view.Z * screen.X, h = view.W * screen.Y;
        if (w <= 0 || h <= 0) return;
        float a = w / h;
        var p = Owner.LocalPosition;
        Owner.LocalPosition = p with { X = percent * 2f * a - a };
    }

    public void _OnClick()
    {
        if (textures.Count == 0) return;
        current = current + 1 >= textures.Count ? 0 : current + 1;
        mat ??= GetComponent<FigureRenderer>();
        if (mat != null) PlayerMenuController.DressSuit(mat, textures[current]);
    }
}
