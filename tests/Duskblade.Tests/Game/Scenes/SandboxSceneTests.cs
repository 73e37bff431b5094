using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Scenes;

namespace Duskblade.Tests.Game.Scenes;

public class SandboxSceneTests
{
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
        world.StepFrames(1);

        var start = hero.Position;
        world.Input.Stick = new Vector2(1, 0);
        world.StepFrames(30);
        var moved = hero.Position - start;
        Assert.True(moved.Z < -1.5f && MathF.Abs(moved.X) < 0.1f, $"moved {moved}");
        Assert.True(hero.GetComponent<FigureRenderer>()!.Speed > 0, "the figure walks while moving");

        world.StepFrames(600);
        Assert.InRange(hero.Position.Z, -SandboxScene.HalfSize, SandboxScene.HalfSize);

        world.Input.Stick = Vector2.Zero;
        world.StepFrames(1);
        Assert.Equal(0f, hero.GetComponent<FigureRenderer>()!.Speed);
    }

    [Fact]
    public void The_companion_catches_up_and_the_camera_keeps_the_heroine_in_view()
    {
        var world = Load();
        var hero = world.Find("Heroine")!;
        var companion = world.Find("Companion")!;
        world.Input.Stick = new Vector2(0, 1);
        world.StepFrames(90);
        world.Input.Stick = Vector2.Zero;
        world.StepFrames(180);
        float gap = Vector3.Distance(hero.Position, companion.Position);
        Assert.InRange(gap, 1.5f, 2.2f);

        var cam = Camera.Main(world)!;
        var onScreen = cam.WorldToScreen(hero.Position + new Vector3(0, 1, 0), new Vector2(1280, 720));
        Assert.InRange(onScreen.X, 500f, 780f);
        Assert.InRange(onScreen.Y, 200f, 520f);
    }

    [Fact]
    public void Attacking_plays_an_attack_on_the_figure_and_throws_sparks()
    {
        var world = Load();
        var hero = world.Find("Heroine")!;
        world.Input.AttackHeld = true;
        world.StepFrames(3);
        Assert.StartsWith("Attack", hero.GetComponent<FigureRenderer>()!.StateName);
        Assert.True(hero.GetComponent<ParticleBurst>()!.AliveCount > 0);
        world.Input.AttackHeld = false;
        world.StepFrames(60);
        Assert.Null(hero.GetComponent<FigureRenderer>()!.StateName);
    }
}
