/*
 * Compares where an object stands with where MotionSmoothing draws it, for objects moved in
 * FixedUpdate and shown at other frame rates. Walking builds the common setup: a figure with a
 * renderer, which gets it followed, and a StepWalker that moves it in the fixed steps. The tests
 * then step the world and read DrawnPosition, Placement or the Tracked count.
 */
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;

namespace Duskblade.Tests.Engine;

/// <summary>Things moved on the fixed steps are drawn gliding between their steps at any refresh rate.</summary>
public class MotionSmoothingTests
{
    private sealed class StepWalker : Component
    {
        public float Speed = 3f;
        public Vector3? JumpTo;
        protected internal override void FixedUpdate()
        {
            // A jump is used up by one step and replaces that step's walking, so the object lands
            // exactly on the given place.
            if (JumpTo is { } to) { Owner.Position = to; JumpTo = null; return; }
            // Relies on DeltaTime being the step's length inside FixedUpdate: 3 m/s over 0.02 s
            // gives 0.06 m a step.
            Owner.Position += new Vector3(Speed * World.Time.DeltaTime, 0, 0);
        }
    }

    private static (World World, SceneObject Obj, StepWalker Walker) Walking()
    {
        var world = TestWorld.Create();
        var obj = world.CreateObject("walker");
        obj.AddComponent<FigureRenderer>();
        var walker = obj.AddComponent<StepWalker>();
        // Three frames make 0.0208 s, just past one fixed step, so the walker has moved once
        // before a test begins.
        world.StepFrames(3, 1f / 144f);
        return (world, obj, walker);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void A_walker_on_the_fixed_steps_is_drawn_moving_evenly_every_frame(float dt)
    {
        var (world, obj, _) = Walking();
        var drawn = new List<float>();
        var stepped = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            world.Step(dt);
            drawn.Add(MotionSmoothing.DrawnPosition(world, obj).X);
            stepped.Add(obj.Position.X);
        }
        // Pairs each position with the next one, so 60 frames give 59 moves.
        var drawnMoves = drawn.Zip(drawn.Skip(1), (a, b) => b - a).ToList();
        var steppedMoves = stepped.Zip(stepped.Skip(1), (a, b) => b - a).ToList();
        // The object itself stands still on some frames; drawn, it moves 3 m/s every frame.
        Assert.Contains(steppedMoves, d => d == 0f);
        Assert.All(drawnMoves, d => Assert.Equal(3f * dt, d, 1e-4f));
        // Its whole figure is drawn at the same place, a child of it too.
        var placed = world.GetSystem<MotionSmoothing>()!.Placement(obj);
        Assert.Equal(drawn[^1], placed.Translation.X, 1e-4f);
        var eye = world.CreateObject("eye", new Vector3(0, 1.6f, 0), obj);
        // The eye has no renderer of its own and sits at local X 0, so it must be drawn with its
        // parent's shift.
        Assert.Equal(drawn[^1], MotionSmoothing.DrawnPosition(world, eye).X, 1e-4f);
    }

    [Fact]
    public void A_figure_switched_on_after_another_went_is_drawn_where_it_stands_not_where_the_other_walked()
    {
        var (world, first, _) = Walking();
        world.StepFrames(20, 1f / 144f); // the first has walked: its trail holds places far from the origin
        first.SetActive(false);
        // Close by, so a trail still holding the first one's places would draw it gliding.
        var at = first.Position + new Vector3(0, 0, 0.5f);
        var second = world.CreateObject("second", at);
        second.AddComponent<FigureRenderer>();
        var smoothing = world.GetSystem<MotionSmoothing>()!;
        for (int i = 0; i < 4; i++)
        {
            world.Step(1f / 144f);
            // Exact equality from the first frame on: even a slight pull toward the first figure's
            // trail would fail.
            Assert.Equal(at, MotionSmoothing.DrawnPosition(world, second));
        }
        Assert.Equal(1, smoothing.Tracked);
    }

    [Fact]
    public void A_jump_and_a_move_outside_the_steps_are_drawn_where_the_object_is()
    {
        var (world, obj, walker) = Walking();
        walker.JumpTo = new Vector3(40, 0, 0);
        // Exactly one step long, so the jump happens here; the shorter frame after it contains no
        // step and would show any gliding between the old place and X = 40.
        world.Step(1f / 50f);
        world.Step(1f / 144f);
        Assert.Equal(obj.Position, MotionSmoothing.DrawnPosition(world, obj));

        obj.Position = new Vector3(0, 0, 5);
        // No Step runs after the move, so the drawn place must follow the object at once instead
        // of its last steps.
        Assert.Equal(obj.Position, MotionSmoothing.DrawnPosition(world, obj));
        Assert.Equal(obj.LocalToWorld, world.GetSystem<MotionSmoothing>()!.Placement(obj));
    }

    [Fact]
    public void A_disabled_figure_is_no_longer_followed()
    {
        var (world, obj, _) = Walking();
        var smoothing = world.GetSystem<MotionSmoothing>()!;
        Assert.Equal(1, smoothing.Tracked);
        obj.SetActive(false);
        // The count changes with the switch itself; no frame is stepped in this test after the
        // setup.
        Assert.Equal(0, smoothing.Tracked);
        obj.SetActive(true);
        Assert.Equal(1, smoothing.Tracked);
        world.DestroyImmediate(obj);
        Assert.Equal(0, smoothing.Tracked);
    }
}
