/*
 * Runs the sandbox scene and checks walking, walls, the companion's path, the attack animation and
 * a button on the screen. Load registers and opens the scene in a fresh world for each test, so no
 * state passes between them. The tests then set input or positions directly, step a number of
 * frames and read positions, figure speed and animation state. Input stays as set until a test
 * changes it, which several checks depend on.
 */
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Animation;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;
using Duskblade.Game.Scenes;

namespace Duskblade.Tests.Game.Scenes;

public class SandboxSceneTests
{
    /// <summary>
    /// ThrowOnComponentError is set before the scene is registered, so it covers the loading too.
    /// Two frames run before the tests look anything up.
    /// </summary>
    private static World Load()
    {
        var world = new World { ThrowOnComponentError = true };
        SandboxScene.Register(world);
        world.LoadScene(SandboxScene.Name);
        world.StepFrames(2);
        return world;
    }

    [Fact]
    public void The_stick_walks_the_heroine_relative_to_the_camera_and_the_walls_hold_her_in()
    {
        var world = Load();
        var hero = world.Find("Heroine")!;
        var cam = Camera.Main(world)!.Owner;
        var orbit = cam.GetComponent<SandboxOrbitCamera>()!;
        orbit.Yaw = 90f; // the camera now looks along +X: the stick's "right" is world -Z
        // One frame lets the camera take up the new yaw before the stick is pushed; the start
        // position is read after it.
        world.StepFrames(1);

        var start = hero.Position;
        world.Input.Stick = new Vector2(1, 0);
        world.StepFrames(30);
        var moved = hero.Position - start;
        Assert.True(moved.Z < -1.5f && MathF.Abs(moved.X) < 0.1f, $"moved {moved}");
        Assert.True(hero.GetComponent<FigureRenderer>()!.Speed > 0, "the figure walks while moving");

        // The stick is still held for these 600 frames, far longer than the walk to the edge
        // takes, so the walls have to stop her.
        world.StepFrames(600);
        Assert.InRange(hero.Position.Z, -SandboxScene.HalfSize, SandboxScene.HalfSize);

        world.Input.Stick = Vector2.Zero;
        world.StepFrames(1);
        Assert.Equal(0f, hero.GetComponent<FigureRenderer>()!.Speed);
    }

    [Fact]
    public void The_middle_wall_stops_the_heroine()
    {
        var world = Load();
        var hero = world.Find("Heroine")!;
        world.Input.Stick = new Vector2(0, 1); // straight ahead, north, into the middle wall
        world.StepFrames(180);
        // The upper limit works out at 1.92, short of the wall around z 2.5. The lower one proves
        // that she walked up to it and did not merely stay where she began.
        Assert.InRange(hero.Position.Z, 1.5f, 2.21f - 0.29f);
        Assert.InRange(hero.Position.Y, -0.05f, 0.1f); // standing on the floor, not sunk or thrown up
    }

    [Fact]
    public void The_companion_walks_around_the_wall_to_reach_the_heroine()
    {
        var world = Load();
        var hero = world.Find("Heroine")!;
        var companion = world.Find("Companion")!;
        hero.Position = new Vector3(-2, 0, 6); // behind the middle wall (x -6..2 at z 2.5)
        bool crossedThroughWall = false;
        for (int i = 0; i < 8 * 60; i++)
        {
            world.StepFrames(1);
            var p = companion.Position;
            // Checked on each frame, because the final position cannot tell how it was reached. A
            // companion at (0, 0, 2.6) is inside the wall band and sets the flag; at (3, 0, 2.5)
            // it is passing the wall's end and does not.
            if (p.X > -6f && p.X < 2f && MathF.Abs(p.Z - 2.5f) < 0.3f) crossedThroughWall = true;
        }
        Assert.False(crossedThroughWall, "the companion went through the wall");
        Assert.True(Vector3.Distance(hero.Position, companion.Position) < 2.6f, $"companion at {companion.Position}");
        Assert.True(companion.Position.Z > 3f);
        Assert.Equal(0f, companion.GetComponent<FigureRenderer>()!.Speed, 2);

        var cam = Camera.Main(world)!;
        // The middle of this screen is (640, 360), so the ranges allow 140 pixels sideways and 160
        // up or down. The heroine was moved by hand, so this shows that the camera followed her.
        var onScreen = cam.WorldToScreen(hero.Position + new Vector3(0, 1, 0), new Vector2(1280, 720));
        Assert.InRange(onScreen.X, 500f, 780f);
        Assert.InRange(onScreen.Y, 200f, 520f);
    }

    [Fact]
    public void Holding_attack_plays_the_attack_animation_the_figure_swings_and_the_hud_button_throws_sparks()
    {
        var world = Load();
        var hero = world.Find("Heroine")!;
        var anim = hero.GetComponent<AnimationController>()!;
        Assert.NotNull(anim.Graph);
        world.Input.AttackHeld = true;
        world.StepFrames(20);
        Assert.StartsWith("Attack", anim.GetCurrentStateName());
        Assert.True(hero.GetComponent<FigureRenderer>()!.CurrentPose().RightArmPitch > 60f);
        world.Input.AttackHeld = false;
        // With the key released, 150 frames must be enough for the swing to end and the graph to
        // return to idle.
        world.StepFrames(150);
        Assert.Equal("Idle", anim.GetCurrentStateName());

        var burst = hero.GetComponent<ParticleBurst>()!;
        // Emptied first so that the count below comes from the click alone. No frame is stepped
        // after the click, so no spark has had time to expire.
        burst.Clear();
        var button = world.Find("Sparks Button")!.GetComponent<UISprite>()!;
        // The click goes through the UI system at the button's centre and not to its handler, so
        // another widget lying over it would be returned instead and fail the name check.
        var clicked = UiSystem.For(world).Click(button.Rect.Center);
        Assert.Equal("Sparks Button", clicked?.Name);
        Assert.Equal(60, burst.AliveCount);
    }
}
