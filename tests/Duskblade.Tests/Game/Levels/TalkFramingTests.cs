/*
 * Checks the choice of camera for a conversation: TalkFraming.Shows judges whether a viewpoint has
 * both figures in view, and TalkFraming.Frame keeps a given viewpoint or returns another. The
 * tests build viewpoints by hand, and a replacement from Frame goes back through Shows, so the two
 * must agree. The second test adds a physics world with one wall in it.
 */
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Game.Levels;

namespace Duskblade.Tests.Game.Levels;

public class TalkFramingTests
{
    private const float Fov = 60f, Aspect = 16f / 9f;
    private static readonly TalkFigure Heroine = new(new Vector3(0, 0, 0), 1.7f);
    private static readonly TalkFigure Speaker = new(new Vector3(0, 0, 2), 1.7f);

    /// <summary>The speaker's own viewpoint: in front of its face (toward her), looking back at it.</summary>
    private static (Vector3, Quaternion) FaceView() =>
        (new Vector3(0, 1.6f, 1.2f), MathUtil.LookRotation(new Vector3(0, 0, 1), Vector3.UnitY));

    [Fact]
    public void A_viewpoint_with_her_behind_it_is_replaced_by_one_that_shows_both_and_a_good_one_is_kept()
    {
        // The camera stands at z = 1.2 facing +Z, so the speaker at z = 2 is 0.8 ahead of it and
        // the heroine at z = 0 is 1.2 behind it.
        var face = FaceView();
        Assert.False(TalkFraming.Shows(face.Item1, face.Item2, Heroine, Speaker, Fov, Aspect));
        var framed = TalkFraming.Frame(Heroine, Speaker, face, Fov, Aspect);
        Assert.True(TalkFraming.Shows(framed.Position, framed.Rotation, Heroine, Speaker, Fov, Aspect));

        // From the side, both in view: kept as it is.
        var side = (new Vector3(4, 1.6f, 1), MathUtil.LookRotation(new Vector3(-1, 0, 0), Vector3.UnitY));
        Assert.Equal(side, TalkFraming.Frame(Heroine, Speaker, side, Fov, Aspect));
        // Straight along the line of the two: one hides the other.
        var behindHer = (new Vector3(0, 1.6f, -3), MathUtil.LookRotation(new Vector3(0, 0, 1), Vector3.UnitY));
        Assert.False(TalkFraming.Shows(behindHer.Item1, behindHer.Item2, Heroine, Speaker, Fov, Aspect));
    }

    [Fact]
    public void A_wall_on_the_viewpoint_side_sends_the_camera_to_the_other_side()
    {
        var world = new World();
        var wall = world.CreateObject("Wall", new Vector3(1.2f, 1.5f, 1f));
        // Centred at x = 1.2, the box spans x 1.0 to 1.4, y 0 to 3 and z -3 to 5, so it runs well
        // past both figures on the +X side.
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.4f, 3f, 8f));
        var physics = world.GetOrAddSystem<PhysicsSystem>();
        world.StepFrames(1);
        var walls = LayerMask.Of(Layers.Default);
        // A viewpoint on the +X side, where the wall stands.
        var preferred = (new Vector3(0.5f, 1.6f, 1.2f), MathUtil.LookRotation(new Vector3(0, 0, 1), Vector3.UnitY));

        var framed = TalkFraming.Frame(Heroine, Speaker, preferred, Fov, Aspect, physics, walls);
        Assert.True(framed.Position.X < 0, $"the camera stands behind the wall at {framed.Position}");
        Assert.True(TalkFraming.Shows(framed.Position, framed.Rotation, Heroine, Speaker, Fov, Aspect, physics, walls));
    }
}
