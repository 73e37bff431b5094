using System.Numerics;
using Raylib_cs;
using Duskblade.Engine.Rendering;
using RlCamera = Raylib_cs.Camera3D;

namespace Duskblade.Desktop.Rendering;

/// <summary>
/// The views of the cameras that are not the main one but have a viewport (the menu's character
/// view): each is drawn into a texture of its own, in a soft front light, and laid over the main
/// view in its place, under the UI. A view's texture is made again only when its size changes.
/// </summary>
internal sealed class CharacterViews : IDisposable
{
    private readonly Dictionary<Camera, RenderTexture2D> targets = new();
    private readonly List<RenderItem> items = new(512);
    private readonly List<Camera> stale = new();

    public void Draw(SceneRenderer renderer, RenderSystem system, Vector2 screen)
    {
        var cameras = system.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.IsMain || !camera.IsActiveAndEnabled || camera.Viewport is not { } v) continue;
            int w = (int)(v.Z * screen.X), h = (int)(v.W * screen.Y);
            if (w < 2 || h < 2) continue;
            if (!targets.TryGetValue(camera, out var target) || target.Texture.Width != w || target.Texture.Height != h)
            {
                if (targets.ContainsKey(camera)) Raylib.UnloadRenderTexture(target);
                target = Raylib.LoadRenderTexture(w, h);
                targets[camera] = target;
            }
            items.Clear();
            system.Collect(camera, new Vector2(w, h), items);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(RaylibSpace.Color(camera.BackgroundColor));
            var o = camera.Owner;
            renderer.DrawStill(items, new RlCamera
            {
                Position = RaylibSpace.Point(o.Position),
                Target = RaylibSpace.Point(o.Position + o.Forward),
                Up = RaylibSpace.Point(o.Up),
                FovY = camera.FieldOfView,
                Projection = CameraProjection.Perspective,
            });
            Raylib.EndTextureMode();
            // Render textures are stored upside down.
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(v.X * screen.X, v.Y * screen.Y, w, h),
                Vector2.Zero, 0f, Color.White);
        }
        foreach (var camera in targets.Keys)
            if (camera.IsDestroyed) stale.Add(camera);
        foreach (var camera in stale)
        {
            Raylib.UnloadRenderTexture(targets[camera]);
            targets.Remove(camera);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var t in targets.Values) Raylib.UnloadRenderTexture(t);
        targets.Clear();
    }
}
