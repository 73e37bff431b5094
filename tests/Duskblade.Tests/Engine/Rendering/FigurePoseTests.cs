/*
 * Checks the procedural poses that FigurePose.Pose computes from a state name, a time in seconds
 * and a speed. Most tests compare joint angles at chosen moments of standing, running, attacking,
 * dying and crouching. Two go further and pass the pose through FigureRenderer.Build, to see where
 * the sword tip and the lying figure's parts really end up in space.
 */
using System.Numerics;
using Duskblade.Engine.Rendering;

namespace Duskblade.Tests.Engine.Rendering;

public class FigurePoseTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("Idle")]
    [InlineData("Run")]
    public void A_figure_at_speed_zero_keeps_its_legs_still(string? state)
    {
        // Uneven times make it unlikely that every sample falls on a moment when a swinging leg
        // happens to pass through 0.
        foreach (float t in new[] { 0f, 0.13f, 0.5f, 1.7f, 9.25f })
        {
            var pose = FigurePose.Pose(state, t, 0f);
            Assert.Equal(0f, pose.LeftLegPitch);
            Assert.Equal(0f, pose.RightLegPitch);
            Assert.Equal(0f, pose.Lying);
        }
    }

    [Fact]
    public void Walking_swings_the_legs_in_opposition_and_faster_speed_swings_wider()
    {
        float slowMax = 0, fastMax = 0;
        for (float t = 0; t < 2f; t += 0.01f)
        {
            var slow = FigurePose.Pose("Run", t, 1f);
            var fast = FigurePose.Pose("Run", t, 5f);
            // Mirrored legs add up to 0 at every sample: with the left at 12, the right must be at
            // -12.
            Assert.Equal(-slow.LeftLegPitch, slow.RightLegPitch, 3);
            // The peaks are compared, not single samples, because the two speeds need not be at
            // the same point of their stride at a given time.
            slowMax = MathF.Max(slowMax, MathF.Abs(slow.LeftLegPitch));
            fastMax = MathF.Max(fastMax, MathF.Abs(fast.LeftLegPitch));
        }
        Assert.True(slowMax > 10f, $"slow stride {slowMax}");
        Assert.True(fastMax > slowMax + 10f, $"fast {fastMax} vs slow {slowMax}");
    }

    [Theory]
    [InlineData("Attack1")]
    [InlineData("Attack2")]
    [InlineData("AttackSplit")]
    public void An_attack_swings_the_sword_arm_up_and_back_down(string state)
    {
        var start = FigurePose.Pose(state, 0f, 0f);
        var windUp = FigurePose.Pose(state, FigurePose.AttackSeconds * 0.35f, 0f);
        // Half an attack length past its end, the arm must have settled and must not start a
        // second swing.
        var end = FigurePose.Pose(state, FigurePose.AttackSeconds * 1.5f, 0f);
        Assert.True(windUp.RightArmPitch > 80f, $"wind-up pitch {windUp.RightArmPitch}");
        Assert.True(MathF.Abs(start.RightArmPitch) < 1f);
        Assert.True(MathF.Abs(end.RightArmPitch) < 1f, $"settled pitch {end.RightArmPitch}");
        // The left arm is not the one doing the swinging.
        Assert.True(MathF.Abs(windUp.LeftArmPitch) < windUp.RightArmPitch / 2);
    }

    [Fact]
    public void The_sword_tip_travels_during_an_attack()
    {
        var figure = new FigureRenderer { HasSword = true };
        Vector3 Tip(FigurePose pose)
        {
            var items = new List<RenderItem>();
            figure.Build(pose, Matrix4x4.Identity, items);
            // The blade is the longest box of the figure; its tip is its local +Z end.
            var blade = items.Where(i => i.Shape == PrimitiveShape.Box && i.Material == figure.SwordMaterial)
                             .OrderByDescending(i => new Vector3(i.World.M31, i.World.M32, i.World.M33).Length()).First();
            // The box is one unit long before scaling and centred on its origin, so z = 0.5 is its
            // end face.
            return Vector3.Transform(new Vector3(0, 0, 0.5f), blade.World);
        }
        var rest = Tip(FigurePose.Pose("Idle", 0f, 0f));
        var raised = Tip(FigurePose.Pose("Attack1", FigurePose.AttackSeconds * 0.35f, 0f));
        Assert.True(raised.Y > 1.9f, $"raised tip {raised}");
        Assert.True(rest.Y < 1.2f, $"resting tip {rest}");
    }

    [Fact]
    public void Dying_ends_lying_on_the_back_and_crouching_lowers_the_hips()
    {
        Assert.Equal(90f, FigurePose.Pose("Die", 5f, 0f).Lying, 3);
        // The fall takes time: a figure that is flat after a tenth of a second would have skipped
        // it.
        Assert.True(FigurePose.Pose("Die", 0.1f, 0f).Lying < 90f);
        Assert.True(FigurePose.Pose("Crounch", 0f, 0f).HipsOffset < -0.1f);

        var figure = new FigureRenderer();
        var items = new List<RenderItem>();
        figure.Build(FigurePose.Pose("Die", 5f, 0f), Matrix4x4.Identity, items);
        // Lying down, nothing of the figure rises far above the floor.
        Assert.All(items, i => Assert.True(i.World.Translation.Y < 0.5f, $"{i.Shape} at {i.World.Translation}"));
    }
}
