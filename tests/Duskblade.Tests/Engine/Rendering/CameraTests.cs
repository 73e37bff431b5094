/*
 * Checks the camera's projection in both directions: a world point is turned into a pixel, then
 * brought back through the pixel, a ray and the viewport, and offsets must move the right way on
 * screen. MakeCamera places a camera object in a fresh world, and the theory feeds it positions
 * and angles from Points. Every conversion is made for the same 1280 by 720 Screen, since a pixel
 * only has meaning for the size it was computed with.
 */
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;

namespace Duskblade.Tests.Engine.Rendering;

public class CameraTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    private static Camera MakeCamera(World world, Vector3 position, Vector3 euler)
    {
        var o = world.CreateObject("Camera", position);
        o.LocalEulerAngles = euler;
        return o.AddComponent<Camera>();
    }

    public static TheoryData<Vector3, Vector3, Vector3> Points => new()
    {
        { new Vector3(0, 1, -5), new Vector3(10, 0, 0), new Vector3(0, 0, 0) },
        { new Vector3(0, 1, -5), new Vector3(10, 0, 0), new Vector3(2.5f, 1.5f, 3f) },
        { new Vector3(3, 4, 2), new Vector3(25, 130, 5), new Vector3(6f, 1f, 1f) },
        { new Vector3(-7, 2, 9), new Vector3(-15, 270, 0), new Vector3(-12f, 3f, 8f) },
    };

    [Theory, MemberData(nameof(Points))]
    public void A_world_point_comes_back_from_its_screen_position(Vector3 camPos, Vector3 camEuler, Vector3 point)
    {
        var world = new World { ThrowOnComponentError = true };
        var cam = MakeCamera(world, camPos, camEuler);
        var screen = cam.WorldToScreen(point, Screen);
        // Z carries the depth that ScreenToWorld needs to undo the projection, so the round trip
        // is tried for a point with positive depth.
        Assert.True(screen.Z > 0, "the point is ahead of the camera");

        var back = cam.ScreenToWorld(screen, Screen);
        Assert.True(Vector3.Distance(point, back) < 1e-3f, $"{point} -> {screen} -> {back}");

        var ray = cam.ScreenToWorldRay(new Vector2(screen.X, screen.Y), Screen);
        var toPoint = point - ray.Origin;
        // The dot product is the distance along the ray to the spot nearest the point, which holds
        // only while Direction has unit length.
        var closest = ray.GetPoint(Vector3.Dot(toPoint, ray.Direction));
        Assert.True(Vector3.Distance(closest, point) < 1e-3f, "the ray through the pixel passes through the point");

        var viewport = cam.WorldToViewport(point);
        Assert.True(Vector3.Distance(cam.ViewportToWorld(viewport), point) < 1e-3f);
    }

    [Fact]
    public void Right_of_the_camera_is_right_on_screen_and_up_is_up()
    {
        var world = new World { ThrowOnComponentError = true };
        var cam = MakeCamera(world, new Vector3(0, 0, -10), Vector3.Zero);
        var centre = cam.WorldToScreen(Vector3.Zero, Screen);
        // A camera at z = -10 with no rotation looks straight at the origin, so it lands at half
        // the screen: 1280 / 2 and 720 / 2.
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.True(cam.WorldToScreen(new Vector3(2, 0, 0), Screen).X > 700f);
        // Screen Y grows downwards, so a point above the centre line must get a value below 360.
        Assert.True(cam.WorldToScreen(new Vector3(0, 2, 0), Screen).Y < 300f);

        // Turned to look along +X, the world's -Z lies on the camera's right.
        cam.Owner.LocalEulerAngles = new Vector3(0, 90, 0);
        // From x = -10 the origin is again 10 units ahead, so 2 units to the right must pass the
        // same 700 pixel mark as before.
        cam.Owner.Position = new Vector3(-10, 0, 0);
        Assert.True(cam.WorldToScreen(new Vector3(0, 0, -2), Screen).X > 700f);
    }
}
