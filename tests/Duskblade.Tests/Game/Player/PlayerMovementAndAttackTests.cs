using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Game.Player;

namespace Duskblade.Tests.Game.Player;

public class PlayerMovementAndAttackTests
{
    private const float Frame = 0.02f; // one physics step per frame

    [Fact]
    public void A_stick_inside_the_dead_zone_leaves_her_standing_still_and_unturned()
    {
        using var rig = new HeroineRig();
        rig.TurnCamera(90);
        var start = rig.Heroine.Position;
        rig.Hold(new Vector2(0, 0.05f));
        rig.World.StepFrames(10, Frame);

        Assert.Equal(0f, rig.Player._currentSpeed);
        Assert.Equal(0f, rig.Player.Animator!.GetFloat("Speed"));
        Assert.True(rig.Player.Body!.IsKinematic);
        Assert.Equal(start, rig.Heroine.Position);
        Assert.True(MathUtil.Angle(Quaternion.Identity, rig.Heroine.Rotation) < 0.01f);
        Assert.Equal("Idle", rig.Player.Animator.GetCurrentStateName());
    }

    [Fact]
    public void A_stick_exactly_at_the_dead_zone_moves_her_slowly_turning_toward_the_near_target()
    {
        using var rig = new HeroineRig();
        rig.TurnCamera(90); // the camera looks along +X
        rig.Hold(new Vector2(0, 0.1f));
        var start = rig.Heroine.Position;
        rig.World.Step(Frame);

        var p = rig.Player;
        Assert.Equal(0.1f, p._currentSpeed);
        Assert.False(p.Body!.IsKinematic);
        // The turn target lies along the movement, and so does the next position.
        var toTurnTarget = p._rotationPos - start;
        var toNext = p._nextPossition - start;
        Assert.True(Vector3.Dot(Vector3.Normalize(MathUtil.Flat(toTurnTarget)), Vector3.UnitX) > 0.999f);
        Assert.True(Vector3.Dot(Vector3.Normalize(MathUtil.Flat(toNext)), Vector3.UnitX) > 0.999f);

        rig.World.StepFrames(3, Frame);
        Assert.True(Vector3.Dot(rig.Heroine.Forward, Vector3.UnitX) > 0.999f);
        var v = p.Body.Velocity;
        Assert.Equal(0.7f, new Vector2(v.X, v.Z).Length(), 3); // 0.1 of her speed 7
        Assert.True(v.X > 0.69f);
        Assert.Equal(0.1f, p.Animator!.GetFloat("Speed"));
    }

    public static TheoryData<float, float, float, float, float, float> CameraCases => new()
    {
        // camera yaw, camera pitch, stick x, stick y, expected direction x, z
        { 0, 30, 0, 1, 0, 1 },
        { 90, 30, 0, 1, 1, 0 },    // turned 90°: the stick's up runs along the camera's forward
        { 90, 0, 1, 0, 0, -1 },    // and its right along the camera's right
        { 180, 45, 1, 0, -1, 0 },
        { 270, 60, 0, -1, 1, 0 },  // down on the stick: toward the camera
    };

    [Theory]
    [MemberData(nameof(CameraCases))]
    public void The_stick_moves_her_relative_to_the_camera(float yaw, float pitch, float sx, float sy, float ex, float ez)
    {
        using var rig = new HeroineRig();
        rig.TurnCamera(yaw, pitch);
        rig.Hold(new Vector2(sx, sy));
        rig.World.StepFrames(3, Frame); // she turns in the first steps
        var from = rig.Heroine.Position;
        rig.World.StepFrames(25, Frame);
        var moved = MathUtil.Flat(rig.Heroine.Position - from);

        var expected = new Vector3(ex, 0, ez);
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), expected) > 0.995f, $"moved {moved}");
        Assert.Equal(7f * 25 * Frame, moved.Length(), 1); // full deflection: speed 7 units a second
        Assert.True(Vector3.Dot(rig.Heroine.Forward, expected) > 0.995f);
        Assert.Equal(0f, rig.Heroine.Position.Y, 2); // stays on the floor
    }

    [Fact]
    public void Holding_attack_chains_the_five_swings_without_a_gap_and_releasing_ends_the_chain()
    {
        using var rig = new HeroineRig();
        var p = rig.Player;
        var animator = p.Animator!;
        var entered = new List<(string State, double At)>();
        animator.OnStateEntered += (layer, state) => entered.Add((state, rig.World.Time.GameSeconds));
        var dummy = rig.Enemy(rig.Heroine.Position + new Vector3(0, 0, 1.2f), health: 100000);
        rig.World.Step(Frame);

        rig.World.Input.AttackHeld = true;
        bool wasCleared = false;
        for (int i = 0; i < 150; i++)
        {
            rig.World.Step(Frame);
            bool split = animator.GetBool("AttackSplit");
            if (p._isAttackAnimation)
            {
                // Cleared by a swing's start, set again by the very next physics step.
                Assert.False(wasCleared && !split, $"AttackSplit stayed cleared at frame {i}");
                wasCleared = !split;
            }
        }
        int hits = dummy.hitsTaken;

        string[] chain = ["Attack_01", "Attack_02", "Attack_03", "Attack_04", "Attack_05", "Attack_01"];
        Assert.Equal(chain, entered.Take(6).Select(e => e.State).ToArray());
        float[] lengths = [0.55f, 0.6f, 0.5f, 0.65f, 0.8f];
        for (int k = 0; k < 5; k++)
            Assert.InRange(entered[k + 1].At - entered[k].At, 0.7 * lengths[k] - 0.001, 0.7 * lengths[k] + Frame + 0.001);
        Assert.Equal(StateType.AGRESSIVE, p.currentState);
        // One blow per swing whose hit frame has passed.
        Assert.InRange(hits, entered.Count(e => e.State.StartsWith("Attack_0")) - 1, entered.Count(e => e.State.StartsWith("Attack_0")));

        rig.World.Input.AttackHeld = false;
        rig.World.StepFrames(60, Frame);
        Assert.Equal("Idle", animator.GetCurrentStateName());
        Assert.Equal(StateType.NON_AGRESSIVE, p.currentState);
        Assert.False(animator.GetBool("AttackSplit"));
    }

    [Fact]
    public void During_a_swing_the_stick_neither_moves_nor_turns_her_and_a_running_start_does_not_glide_on()
    {
        using var rig = new HeroineRig();
        rig.Hold(new Vector2(0, 1));
        rig.World.StepFrames(20, Frame); // running along +Z
        rig.Player.isAttackPressed = true;
        rig.World.StepFrames(2, Frame);
        Assert.Equal(StateType.AGRESSIVE, rig.Player.currentState);
        rig.TurnCamera(90);              // the stick now asks for +X
        var from = rig.Heroine.Position;
        rig.World.StepFrames(15, Frame);

        Assert.True(Vector3.Dot(rig.Heroine.Forward, Vector3.UnitZ) > 0.999f);
        var slide = MathUtil.Flat(rig.Heroine.Position - from);
        // She keeps some of her run, slowing on the floor: 7 units a second would carry her 2.1.
        Assert.True(MathF.Abs(slide.X) < 1e-4f && slide.Z > 0 && slide.Z < 1.2f, $"slid {slide}");
        Assert.False(rig.Player.Body!.IsKinematic);
    }

    [Fact]
    public void Frozen_the_stick_is_ignored_until_unfrozen()
    {
        using var rig = new HeroineRig();
        rig.Player.Freeze();
        rig.Hold(new Vector2(0, 1));
        rig.World.StepFrames(10, Frame);
        Assert.Equal(0f, rig.Heroine.Position.Z, 3);
        rig.Player.UnFreeze();
        rig.World.StepFrames(10, Frame);
        Assert.True(rig.Heroine.Position.Z > 0.5f);
    }
}
