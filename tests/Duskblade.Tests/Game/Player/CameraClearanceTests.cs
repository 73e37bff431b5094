/*
 * Checks that the orbit camera stays out of the heroine's body when a wall pushes it close, and
 * that whatever blocks the view of her fades. Each test builds a Rig, which holds a small world
 * with her, her eye point, the camera and the fade, then turns the camera or adds walls, figures
 * and props and steps the world at 60 frames a second. Results are read from the camera's position
 * and from the Opacity of the renderers. CameraNew places the camera and CameraOccluderFade
 * changes the opacity, so a fade test depends on where the orbit has put the camera.
 */
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Player;

namespace Duskblade.Tests.Game.Player;

public class CameraClearanceTests
{
    private const float Frame = 1 / 60f;

    /// <summary>Her body (a standing capsule with her figure), her eyes, the orbit camera 6 units out with the fade beside it.</summary>
    private sealed class Rig
    {
        public World World { get; } = new() { ThrowOnComponentError = true };
        public SceneObject Heroine { get; }
        public SceneObject Eye { get; }
        public CameraNew Orbit { get; }
        public CameraOccluderFade Fade { get; }
        public SceneObject Props { get; }

        /// <summary>
        /// With keepOut false the orbit gets no Body, which gives a plain orbit to compare with.
        /// </summary>
        public Rig(bool keepOut = true)
        {
            World.GetOrAddSystem<PhysicsSystem>();
            Heroine = World.CreateObject("Player");
            Heroine.Layer = Layers.Player;
            Heroine.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0, 0.9f, 0); c.Height = 1.8f; c.Radius = 0.4f; });
            Heroine.AddComponent<FigureRenderer>(f => f.Height = 1.75f);
            Eye = World.CreateObject("CameraTarget", new Vector3(0, 1.6f, 0), Heroine);
            Props = World.CreateObject("Scenery");
            var cam = World.CreateObject("Main Camera");
            cam.AddComponent<Camera>();
            Orbit = cam.AddComponent<CameraNew>(c =>
            {
                c.Target = Eye;
                c.Distance = 6f;
                c.RayTrace = new TraceInfo { Thickness = 0.2f, CollisionMask = LayerMask.Of(Layers.Default) };
                if (keepOut) c.Body = Heroine;
            });
            Fade = cam.AddComponent<CameraOccluderFade>(f => { f.Heroine = Heroine; f.Eye = Eye; f.Props = Props; });
            // One frame runs before the rig is handed over, so tests turn the camera and add walls
            // in a world whose components have already been stepped.
            World.Step(Frame);
        }

        public void Turn(float yaw)
        {
            // Yaw goes in through the camera object's rotation, while the pitch is set on the
            // orbit itself.
            Orbit.Owner.LocalRotation = MathUtil.Euler(0, yaw, 0);
            Orbit.Y = -10f;
        }

        /// <summary>A wall whose near face is <paramref name="gap"/> behind her, across the camera's view at this yaw.</summary>
        public void WallBehind(float yaw, float gap)
        {
            // At yaw 0 the camera stands on her -Z side, so turning -Z by the yaw gives the
            // direction from her towards the camera.
            var back = Vector3.Transform(-Vector3.UnitZ, MathUtil.Euler(0, yaw, 0));
            // The box is 1 deep, so its centre lies half a unit beyond the near face: a gap of
            // 0.45 puts it at 0.95. A height of 1.25 stands the 2.5 high wall on the ground.
            var wall = World.CreateObject("Wall", back * (gap + 0.5f) + new Vector3(0, 1.25f, 0));
            wall.Rotation = MathUtil.Euler(0, yaw, 0);
            wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(12, 2.5f, 1));
        }

        /// <summary>True when the camera is inside the column around her capsule that it must keep out of.</summary>
        public bool InsideHer()
        {
            var c = Orbit.Owner.Position;
            float h = new Vector2(c.X - Heroine.Position.X, c.Z - Heroine.Position.Z).Length();
            // The 0.4 and 1.8 repeat the capsule's radius and top from the constructor and must
            // change with them. The millimetre taken off keeps a camera resting exactly on the
            // boundary from counting as inside.
            return h < 0.4f + Orbit.BodyClearance - 1e-3f && c.Y < 1.8f + Orbit.BodyClearance - 1e-3f;
        }

        public FigureRenderer Figure(string name, Vector3 feet) =>
            World.CreateObject(name, feet).AddComponent<FigureRenderer>();
    }

    [Theory]
    [InlineData(0f, 0.45f)]
    [InlineData(90f, 0.5f)]
    [InlineData(200f, 0.6f)]
    [InlineData(315f, 0.8f)]
    public void With_a_wall_right_behind_her_the_camera_rises_over_her_head_instead_of_into_it(float yaw, float gap)
    {
        // The same wall and yaw are first tried without a Body. If that camera stayed outside her,
        // the check below would prove nothing.
        var without = new Rig(keepOut: false);
        without.Turn(yaw);
        without.WallBehind(yaw, gap);
        without.World.StepFrames(3, Frame);
        Assert.True(without.InsideHer(), "the plain orbit goes inside her body here");

        var rig = new Rig();
        rig.Turn(yaw);
        rig.WallBehind(yaw, gap);
        // Every frame of half a second is checked, so a camera that passes through her and comes
        // out again also fails.
        for (int i = 0; i < 30; i++)
        {
            rig.World.Step(Frame);
            Assert.False(rig.InsideHer(), $"frame {i}: the camera at {rig.Orbit.Owner.Position} is inside her");
        }
        // Still in front of the wall and looking the way the orbit looks.
        var back = Vector3.Transform(-Vector3.UnitZ, MathUtil.Euler(0, yaw, 0));
        // The dot product is the camera's distance from her along the back direction, and the
        // wall's near face lies at gap.
        Assert.True(Vector3.Dot(rig.Orbit.Owner.Position - rig.Heroine.Position, back) < gap);
    }

    [Fact]
    public void Far_from_walls_the_orbit_is_untouched_by_her_body()
    {
        var rig = new Rig();
        rig.World.StepFrames(5, Frame);
        Assert.Equal(6f, Vector3.Distance(rig.Orbit.Owner.Position, rig.Eye.Position), 3);
    }

    [Fact]
    public void A_figure_or_prop_between_the_camera_and_her_fades_while_in_the_way_and_one_beside_the_view_does_not()
    {
        var rig = new Rig();
        rig.World.StepFrames(3, Frame);
        var cam = rig.Orbit.Owner.Position;
        // With her at the origin this is half the way to the camera; the barrel below stands at a
        // quarter and the wall piece at three quarters. Figures take X and Z from it and stand on
        // the ground.
        var between = (cam + rig.Heroine.Position) / 2f;
        var blocker = rig.Figure("Zombie", new Vector3(between.X, 0, between.Z));
        var aside = rig.Figure("Ally", new Vector3(between.X + 3f, 0, between.Z));
        // Beside the lens, out of the sight lines, yet near enough to be cut open by the view.
        var atLens = rig.Figure("Boss", new Vector3(cam.X + 0.35f, 0, cam.Z));
        atLens.Height = 2.6f;
        // The barrel is a child of Props, the object the fade was given for scenery; the wall
        // piece is made outside it.
        var barrel = rig.World.CreateObject("Barrel", new Vector3(between.X * 0.5f, 0, between.Z * 0.5f), rig.Props)
            .AddComponent<Renderer>(r => { r.Shape = PrimitiveShape.Cylinder; r.Size = new Vector3(0.6f, 0.9f, 0.6f); r.Offset = new Vector3(0, 0.45f, 0); });
        // A wall piece in the way is the orbit's business, not the fade's.
        var wall = rig.World.CreateObject("Wall Piece", new Vector3(between.X * 1.5f, 1f, between.Z * 1.5f)).AddComponent<Renderer>();

        rig.World.StepSeconds(0.5f, Frame);
        Assert.Equal(rig.Fade.FadedOpacity, blocker.Opacity, 3);
        Assert.Equal(rig.Fade.FadedOpacity, barrel.Opacity, 3);
        Assert.Equal(1f, aside.Opacity);
        Assert.Equal(rig.Fade.FadedOpacity, atLens.Opacity, 3);
        Assert.Equal(1f, wall.Opacity);
        Assert.Equal(1f, rig.Heroine.GetComponent<FigureRenderer>()!.Opacity);

        // Moving one blocker aside must restore that one alone, and fully, while the barrel still
        // in the way stays faded.
        blocker.Owner.Position += new Vector3(4f, 0, 0);
        rig.World.StepSeconds(0.5f, Frame);
        Assert.Equal(1f, blocker.Opacity);
        Assert.Equal(rig.Fade.FadedOpacity, barrel.Opacity, 3);
    }

    [Fact]
    public void Pressed_against_a_wall_with_the_camera_at_her_head_she_fades_and_comes_back_when_it_clears()
    {
        var rig = new Rig();
        rig.Turn(0);
        // Her capsule has a radius of 0.4, so a gap of 0.45 leaves 0.05 between it and the wall,
        // too little for the camera.
        rig.WallBehind(0, 0.45f);
        rig.World.StepSeconds(0.5f, Frame);
        var her = rig.Heroine.GetComponent<FigureRenderer>()!;
        Assert.True(her.Opacity < 0.6f, $"opacity {her.Opacity}");

        rig.World.DestroyImmediate(rig.World.Find("Wall")!);
        // The camera has to travel back out before she can return to full opacity, hence the
        // longer wait.
        rig.World.StepSeconds(2f, Frame);
        Assert.Equal(1f, her.Opacity);
    }
}
