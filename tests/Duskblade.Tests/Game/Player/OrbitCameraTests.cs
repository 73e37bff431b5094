/*
 * Exercises the orbit camera together with the drag component that feeds it, in a small world
 * holding only a heroine, a camera and a touch area. A drag leaves a pending turn on the orbit,
 * and the next world step applies it to yaw X and pitch Y, then places the camera behind the
 * heroine, nearer if a wall is in the way. Tests therefore step the world after each input before
 * reading angles or positions. One test borrows the HUD kit's world to check which pointer presses
 * reach the camera.
 */
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;
using Duskblade.Game.Player;
using Duskblade.Tests.Game.Ui;

namespace Duskblade.Tests.Game.Player;

public class OrbitCameraTests
{
    /// <summary>
    /// Holds a scene of its own unless a world is passed in, as the HUD test does to share one
    /// world between the controls and the orbit.
    /// </summary>
    private sealed class Rig
    {
        public World World { get; }
        public SceneObject Heroine { get; }
        public CameraNew Orbit { get; }
        public TouchCamera Touch { get; }
        public Camera View { get; }

        public Rig(World? world = null, LayerMask? mask = null)
        {
            World = world ?? new World { ThrowOnComponentError = true };
            // The orbit's wall check traces against colliders, so the physics system has to be in
            // the world before the first step.
            World.GetOrAddSystem<PhysicsSystem>();
            Heroine = World.CreateObject("Heroine", new Vector3(0, 1, 0));
            var cam = World.CreateObject("Main Camera");
            View = cam.AddComponent<Camera>();
            Orbit = cam.AddComponent<CameraNew>(c =>
            {
                c.Target = Heroine;
                c.RayTrace = new TraceInfo { CollisionMask = mask ?? LayerMask.Of(Layers.Default) };
            });
            Touch = World.CreateObject("Drag").AddComponent<TouchCamera>(t => t.cameraNew = Orbit);
        }

        /// <summary>The first frame (with its 10° tilt), then the view levelled.</summary>
        public Rig Level()
        {
            // The order matters: the first step sets the pitch to -10, so a zero written before it
            // would be lost. The second step moves the camera to the levelled place, (0, 1, -2)
            // with no wall.
            World.Step(1 / 60f);
            Orbit.Y = 0;
            World.Step(1 / 60f);
            return this;
        }

        public float DistanceFromHeroine => Vector3.Distance(Orbit.Owner.Position, Heroine.Position);

        /// <summary>A wall across the view whose near face is 1 unit behind the heroine.</summary>
        public SceneObject WallBehind()
        {
            // The box is 1 deep and centred at z = -1.5, so it spans -2 to -1, and the heroine
            // stands at z = 0.
            var wall = World.CreateObject("Wall", new Vector3(0, 1, -1.5f));
            wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(10, 10, 1));
            return wall;
        }
    }

    [Fact]
    public void The_first_frame_looks_ten_degrees_down_from_the_full_distance()
    {
        var rig = new Rig();
        rig.World.Step(1 / 60f);
        Assert.Equal((-10f, 50f, 2f), (rig.Orbit.Y, rig.Orbit.angle, rig.Orbit._distance));
        // A forward vector pitched 10 degrees down has a Y of -sin(10°), about -0.174.
        Assert.Equal(-MathF.Sin(10 * MathUtil.Deg2Rad), rig.Orbit.Owner.Forward.Y, 4);
        Assert.Equal(2f, rig.DistanceFromHeroine, 4);
        Assert.True(rig.Orbit.Owner.Position.Y > rig.Heroine.Position.Y, "above her, looking down");
    }

    [Fact]
    public void A_wall_pulls_the_camera_in_at_once_and_a_clear_view_lets_it_ease_back_out()
    {
        var rig = new Rig().Level();
        Assert.Equal(new Vector3(0, 1, -2), rig.Orbit.Owner.Position);

        var wall = rig.WallBehind();
        rig.World.Step(1 / 60f);
        Assert.Equal(0.8f, rig.DistanceFromHeroine, 4); // the contact on the wall plus 0.2 off it
        Assert.Equal(0.8f, rig.Orbit._distance, 4);

        // Removed at once rather than at the end of a frame, so the very next step already sees a
        // clear view.
        rig.World.DestroyImmediate(wall);
        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            rig.World.Step(1 / 60f);
            seen.Add(rig.Orbit._distance);
        }
        // Each step covers a tenth of what is left to the full distance of 2: 0.8 + 0.12 = 0.92,
        // then 0.92 + 0.108 = 1.028, then 1.028 + 0.0972 = 1.1252.
        Assert.Equal(0.92f, seen[0], 4);
        Assert.Equal(1.028f, seen[1], 4);
        Assert.Equal(1.1252f, seen[2], 4);
        Assert.Equal(seen[2], rig.DistanceFromHeroine, 4);
        rig.World.StepFrames(200, 1 / 60f);
        Assert.Equal(2f, rig.Orbit._distance, 3);
    }

    [Fact]
    public void Without_a_collision_mask_the_camera_never_pulls_in()
    {
        // The same wall that pulls the camera in to 0.8 under the default mask is ignored here,
        // because the trace has no layer to hit.
        var rig = new Rig(mask: LayerMask.None).Level();
        rig.WallBehind();
        rig.World.StepFrames(5, 1 / 60f);
        Assert.Equal(2f, rig.DistanceFromHeroine, 4);
    }

    [Fact]
    public void Upward_drags_raise_the_view_and_stop_at_fifty_degrees_and_the_yaw_turns_freely()
    {
        var rig = new Rig().Level();
        for (int i = 0; i < 10; i++)
        {
            rig.Touch.OnDrag(new Vector2(0, 200)); // 200 px of a 1280 px screen: 46.9°
            // A step after each drag is needed for the turns to add up, since a later drag in the
            // same frame replaces the earlier one. Two drags of 46.9° already pass the limit of
            // 50.
            rig.World.Step(1 / 60f);
        }
        Assert.Equal(50f, rig.Orbit.Y);
        Assert.Equal(MathF.Sin(50 * MathUtil.Deg2Rad), rig.Orbit.Owner.Forward.Y, 4);
        for (int i = 0; i < 10; i++)
        {
            rig.Touch.OnDrag(new Vector2(0, -200));
            rig.World.Step(1 / 60f);
        }
        Assert.Equal(-50f, rig.Orbit.Y);

        rig.Touch.OnDrag(new Vector2(1280 * 1.2f, 0)); // 360°: all the way round
        rig.World.Step(1 / 60f);
        // Compared as an angle difference, so a yaw stored as 360 passes just as 0 does.
        Assert.Equal(0f, MathUtil.DeltaAngle(0, rig.Orbit.X), 2);
    }

    [Fact]
    public void On_a_1920_pixel_screen_a_192_pixel_drag_turns_thirty_degrees()
    {
        var rig = new Rig();
        // Set before any drag, because the turn is measured against the screen width: 192 / 1920
        // of 300° is 30°.
        rig.World.Input.ScreenSize = new Vector2(1920, 1080);
        rig.Level();
        rig.Touch.OnDrag(new Vector2(192, 0));
        // The pending turn is already in degrees, before any step has applied it.
        Assert.Equal(30f, rig.Orbit.deltaNorm.X, 4);
        rig.Touch.OnDrag(new Vector2(96, 0)); // drags within one frame: only the last counts
        rig.World.Step(1 / 60f);
        // 96 pixels give 15°. Had the two drags been summed, the yaw would be 45°.
        Assert.Equal(15f, rig.Orbit.X, 3);
    }

    [Fact]
    public void Dragging_the_free_screen_turns_the_camera_but_a_drag_that_starts_on_a_control_does_not()
    {
        using var kit = new HudTestKit().Build();
        var world = kit.Game.World;
        world.Input.ScreenSize = new Vector2(1920, 1080);
        var rig = new Rig(world);
        kit.Hud.TouchCamera.cameraNew = rig.Orbit;
        // Only the HUD's own touch area may drive the orbit here, so that a turn proves the
        // pointer went through the HUD.
        rig.Touch.Enabled = false;
        rig.Level();
        var input = world.Input;

        // Plays a drag as the input system would deliver it, in three frames: press, move while
        // held, release. The move needs a frame of its own, or there would be no travel between
        // two pointer positions to report.
        void Drag(Vector2 from, Vector2 by)
        {
            input.PointerPosition = from;
            input.PointerPressed = input.PointerHeld = true;
            world.Step(1 / 60f);
            input.PointerPosition = from + by;
            world.Step(1 / 60f);
            input.PointerHeld = false;
            input.PointerReleased = true;
            world.Step(1 / 60f);
        }

        Drag(new Vector2(960, 400), new Vector2(192, 0)); // window pixels in the middle of the screen
        Assert.Equal(30f, rig.Orbit.X, 2);
        Drag(new Vector2(960, 400), new Vector2(0, -96)); // up the screen: look up
        // Pitch uses the screen width too: 96 / 1920 of 300° is 15°. Window Y grows downward, so
        // the negative movement raises the view.
        Assert.Equal(15f, rig.Orbit.Y, 2);

        // The factor 1.5 takes the control's rect centre to window pixels on this 1920-wide
        // screen.
        var stick = kit.Hud.Joystick.GetComponent<UIRect>()!.Rect.Center * 1.5f;
        Drag(stick, new Vector2(192, 0));
        // Both angles keep the values left by the two earlier drags, so the drag on the stick
        // added nothing.
        Assert.Equal((30f, 15f), (MathF.Round(rig.Orbit.X, 2), MathF.Round(rig.Orbit.Y, 2)));
    }

    [Fact]
    public void The_right_stick_turns_the_camera_also_while_the_game_is_paused()
    {
        var rig = new Rig().Level();
        rig.World.Time.TimeScale = 0f;
        rig.World.Input.Look = new Vector2(1, 0);
        rig.World.StepFrames(30, 1 / 60f);
        // Thirty frames of 1/60 s make half a second of real time. With the time scale at 0 a turn
        // measured in game time would stay at 0.
        Assert.Equal(rig.Touch.lookSpeed * 0.5f, rig.Orbit.X, 1);
    }

    [Fact]
    public void Enemies_farther_than_thirty_units_are_not_drawn()
    {
        var rig = new Rig();
        // A far plane well beyond 30 shows that the enemy layer has its own limit while the other
        // layers keep the camera's.
        rig.View.Far = 400f;
        rig.World.Step(1 / 60f);
        Assert.Equal(30f, rig.View.DrawDistance(Layers.Enemy));
        Assert.Equal(400f, rig.View.DrawDistance(Layers.Player));
        Assert.Equal(400f, rig.View.DrawDistance(Layers.Default));
    }

    [Fact]
    public void A_switched_off_orbit_leaves_the_camera_where_the_scene_puts_it()
    {
        var rig = new Rig().Level();
        rig.Orbit.Enabled = false;
        rig.Orbit.Owner.Position = new Vector3(5, 5, 5);
        // The drag still reaches the disabled orbit, which must not act on it and move the camera.
        rig.Touch.OnDrag(new Vector2(300, 0));
        rig.World.StepFrames(3, 1 / 60f);
        Assert.Equal(new Vector3(5, 5, 5), rig.Orbit.Owner.Position);
    }

    [Fact]
    public void The_cursor_component_hides_the_cursor_and_keeps_it_in_the_window()
    {
        var world = new World { ThrowOnComponentError = true };
        world.CreateObject("Cursor").AddComponent<CursorLockHide>();
        // Adding the component changes nothing yet; the cursor state switches on the first step.
        Assert.Equal((true, false), (world.Input.CursorVisible, world.Input.CursorConfined));
        world.Step(1 / 60f);
        Assert.Equal((false, true), (world.Input.CursorVisible, world.Input.CursorConfined));
    }
}
