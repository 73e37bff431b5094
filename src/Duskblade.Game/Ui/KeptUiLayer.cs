using Duskblade.Engine;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Ui;

/// <summary>
/// A UI root of its own, drawn at <paramref name="depth"/> over every scene's screens and kept
/// across scene loads: where the game's own overlays live (the sponsored break, the store's
/// dialog, the notice that nothing is saved).
/// </summary>
public static class KeptUiLayer
{
    public static SceneObject Create(World world, string name, int depth)
    {
        var root = world.CreateObject(name);
        root.Layer = Layers.Ui;
        root.AddComponent<UiRoot>();
        root.AddComponent<UIPanel>(p => p.Depth = depth);
        world.Keep(root);
        return root;
    }
}
