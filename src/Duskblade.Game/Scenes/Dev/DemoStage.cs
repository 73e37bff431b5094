using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Scenes.Dev;

/// <summary>
/// The plain stage of the scenes that show one screen by itself: a camera over a floor of
/// <paramref name="floor"/>'s colour, and the UI root the screen is built under (returned).
/// </summary>
public static class DemoStage
{
    public static SceneObject Build(World world, Rgba floor)
    {
        var camera = world.CreateObject("Main Camera", new Vector3(0, 3, -8));
        camera.AddComponent<Camera>(c => c.IsMain = true);
        camera.LookAt(Vector3.Zero);
        world.CreateObject("Floor", new Vector3(0, -0.5f, 0)).AddComponent<Renderer>(r =>
        {
            r.Size = new Vector3(30, 1, 30);
            r.SharedMaterial = new Material { Color = floor };
        });
        var root = world.CreateObject("UI Root");
        root.Layer = Layers.Ui;
        root.AddComponent<UiRoot>();
        return root;
    }
}
