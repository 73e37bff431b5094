using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Rendering;

/// <summary>A ray from a point along a unit direction.</summary>
public readonly record struct ViewRay(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A perspective camera looking along its object's forward (+Z) with its up (+Y). Screen points
/// are window pixels with the origin at the top left (as the pointer reports them); viewport
/// points are the same as fractions 0..1 of the window. The third coordinate of either is the
/// distance ahead of the camera along its forward.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 500f;

    /// <summary>The camera the game is seen through; the first active one counts.</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>
    /// Where a camera that is not the main one draws its view: x, y, width and height as
    /// fractions of the window from the top left, over the main view and under the UI; null:
    /// such a camera draws nothing.
    /// </summary>
    public Vector4? Viewport { get; set; }

    public Rgba BackgroundColor { get; set; } = new(0.42f, 0.55f, 0.72f);

    /// <summary>
    /// Per layer, the distance beyond which objects of that layer are not drawn; 0 means the
    /// camera's <see cref="Far"/>.
    /// </summary>
    public float[] LayerCullDistances { get; } = new float[32];

    /// <summary>The window size used when none is given: the input's screen size.</summary>
    public Vector2 ScreenSize => World.Input.ScreenSize;

    public float Aspect(Vector2 screen) => screen.Y > 0 ? screen.X / screen.Y : 1f;

    /// <summary>How far objects on <paramref name="layer"/> are drawn.</summary>
    public float DrawDistance(int layer)
    {
        float d = layer is >= 0 and < 32 ? LayerCullDistances[layer] : 0f;
        return d > 0f ? MathF.Min(d, Far) : Far;
    }

    /// <summary>Camera-space point: +X right, +Y up, +Z ahead.</summary>
    public Vector3 WorldToCameraSpace(Vector3 world) =>
        Vector3.Transform(world - Owner.Position, Quaternion.Inverse(Owner.Rotation));

    public Vector3 WorldToScreen(Vector3 world) => WorldToScreen(world, ScreenSize);

    /// <summary>
    /// Where a world point lands in the window (pixels from the top left) and how far ahead of
    /// the camera it is (negative: behind it).
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world, Vector2 screen)
    {
        var c = WorldToCameraSpace(world);
        float tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
        float ndcX = c.X / (z * tan * Aspect(screen));
        float ndcY = c.Y / (z * tan);
        return new Vector3((ndcX + 1f) * 0.5f * screen.X, (1f - ndcY) * 0.5f * screen.Y, c.Z);
    }

    public ViewRay ScreenToWorldRay(Vector2 pixel) => ScreenToWorldRay(pixel, ScreenSize);

    /// <summary>The ray from the camera through a window pixel, starting on the near plane.</summary>
    public ViewRay ScreenToWorldRay(Vector2 pixel, Vector2 screen)
    {
        var dir = CameraDirectionThrough(pixel, screen);
        var worldDir = Vector3.Normalize(Vector3.Transform(dir, Owner.Rotation));
        return new ViewRay(Owner.Position + Vector3.Transform(dir * Near, Owner.Rotation), worldDir);
    }

    /// <summary>The world point at distance <paramref name="screenPoint"/>.Z ahead of the camera under a window pixel.</summary>
    public Vector3 ScreenToWorld(Vector3 screenPoint, Vector2 screen)
    {
        var dir = CameraDirectionThrough(new Vector2(screenPoint.X, screenPoint.Y), screen);
        return Owner.Position + Vector3.Transform(dir * screenPoint.Z, Owner.Rotation);
    }

    /// <summary>The world point at distance <paramref name="viewport"/>.Z ahead under a viewport point (0..1, top left origin).</summary>
    public Vector3 ViewportToWorld(Vector3 viewport)
    {
        var screen = new Vector2(1, 1);
        return ScreenToWorld(viewport, screen);
    }

    public Vector3 WorldToViewport(Vector3 world) => WorldToScreen(world, new Vector2(1, 1));

    /// <summary>True when a sphere is at least partly inside the view volume (and within the far distance).</summary>
    public bool IsVisible(Vector3 center, float radius, Vector2 screen)
    {
        var c = WorldToCameraSpace(center);
        if (c.Z + radius < Near || c.Z - radius > Far) return false;
        float tanY = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float tanX = tanY * Aspect(screen);
        // Distance of the centre outside each side plane, measured along the plane's normal.
        if ((MathF.Abs(c.X) - c.Z * tanX) / MathF.Sqrt(1 + tanX * tanX) > radius) return false;
        if ((MathF.Abs(c.Y) - c.Z * tanY) / MathF.Sqrt(1 + tanY * tanY) > radius) return false;
        return true;
    }

    /// <summary>Direction in camera space (Z = 1) through a pixel.</summary>
    private Vector3 CameraDirectionThrough(Vector2 pixel, Vector2 screen)
    {
        float tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float ndcX = screen.X > 0 ? pixel.X / screen.X * 2f - 1f : 0f;
        float ndcY = screen.Y > 0 ? 1f - pixel.Y / screen.Y * 2f : 0f;
        return new Vector3(ndcX * tan * Aspect(screen), ndcY * tan, 1f);
    }

    /// <summary>The main camera of the world: the first active, enabled one marked main.</summary>
    public static Camera? Main(World world) => world.GetSystem<RenderSystem>()?.MainCamera;

    protected internal override void OnEnable() => World.GetOrAddSystem<RenderSystem>().Register(this);
    protected internal override void OnDisable() => World.GetSystem<RenderSystem>()?.Unregister(this);
}
