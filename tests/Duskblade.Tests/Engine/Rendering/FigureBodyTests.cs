/*
 * Checks how a FigureBody changes what a figure draws and how it stands. FigurePose.Pose turns a
 * state name, a time and a speed into joint angles, WithPosture bends those angles to suit a body,
 * and FigureRenderer.Build turns a pose into render items, one per body part. The tests look at
 * these steps one at a time, then run an AnimationController and a FigureRenderer on the same
 * object to see the posture arrive through CurrentPose. The two static bodies, one plain and one
 * with a hunch, a limp, raised arms and glowing eyes, are the shared inputs.
 */
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Animation;
using Duskblade.Engine.Rendering;

namespace Duskblade.Tests.Engine.Rendering;

public class FigureBodyTests
{
    private static readonly FigureBody Upright = new();
    /// <summary>
    /// The expected values below repeat these numbers by hand (25 for the hunch, 0.6 for the limp),
    /// so a change here must be carried over to those asserts.
    /// </summary>
    private static readonly FigureBody Shambler = new() { Hunch = 25f, ArmsReach = 70f, Limp = 0.6f, EyesGlow = true };

    private static List<RenderItem> Parts(FigureRenderer f, in FigurePose pose)
    {
        var items = new List<RenderItem>();
        // Built at the identity matrix, so each item's World translation can be read directly as a
        // height above the figure's own floor.
        f.Build(pose, Matrix4x4.Identity, items);
        return items;
    }

    [Fact]
    public void A_figure_with_a_body_hands_over_one_item_per_part_placed_by_its_joints()
    {
        var f = new FigureRenderer { Body = Upright, HasSword = true };
        var standing = Parts(f, FigurePose.Standing);
        Assert.All(standing, i => Assert.Same(f, i.Figure));
        // Effects reach every part through the suit material; the sword glows with its own.
        Assert.All(standing, i => Assert.Same(i.Part == FigurePart.Sword ? f.SwordMaterial : f.SuitMaterial, i.Material));
        // Order() sorts by the enum's numeric value, so the expected list has to follow the order
        // of FigurePart. A missing or doubled part fails the comparison too.
        Assert.Equal(
            [FigurePart.Hips, FigurePart.Torso, FigurePart.Head, FigurePart.LeftArm, FigurePart.RightArm, FigurePart.LeftLeg, FigurePart.RightLeg, FigurePart.Sword],
            standing.Select(i => i.Part).Order());
        // Glowing eyes are their own part; no sword, no sword part.
        var zombie = Parts(new FigureRenderer { Body = Shambler }, FigurePose.Standing).Select(i => i.Part).ToList();
        Assert.Contains(FigurePart.Eyes, zombie);
        Assert.DoesNotContain(FigurePart.Sword, zombie);

        // The head stands at the figure's height, and scales with it; the feet hang to the floor.
        Vector3 At(List<RenderItem> items, FigurePart p) => items.Single(i => i.Part == p).World.Translation;
        float headY = At(standing, FigurePart.Head).Y;
        Assert.InRange(headY, 1.55f, 1.75f);
        // Half of the 1.8 that is put back below, so the head must come down to exactly half its
        // height. Parts reads Height at build time, and the same renderer serves both sizes.
        f.Height = 0.9f;
        Assert.Equal(headY / 2f, At(Parts(f, FigurePose.Standing), FigurePart.Head).Y, 3);

        // A swing moves the sword arm and the sword with it; lying flat brings the head to the floor.
        f.Height = 1.8f;
        // 35% into the attack the sword arm is raised. The speed is 0, so the left leg must keep
        // the very same matrix as in the standing pose.
        var swing = Parts(f, FigurePose.Pose("Attack_01", FigurePose.AttackSeconds * 0.35f, 0f));
        Assert.NotEqual(standing.Single(i => i.Part == FigurePart.Sword).World, swing.Single(i => i.Part == FigurePart.Sword).World);
        Assert.Equal(standing.Single(i => i.Part == FigurePart.LeftLeg).World, swing.Single(i => i.Part == FigurePart.LeftLeg).World);
        // Twice the fall time, so the fall is over and the final lying pose is what gets measured.
        var lying = Parts(f, FigurePose.Pose("Die", FigurePose.FallSeconds * 2f, 0f));
        Assert.InRange(At(lying, FigurePart.Head).Y, 0f, 0.4f);
    }

    [Fact]
    public void A_hunched_limping_body_carries_every_pose_its_own_way_until_it_lies_down()
    {
        // Sampling two seconds of walking covers the legs in forward and backward swing, so the
        // posture must hold whatever sign the leg angles have.
        for (float t = 0; t < 2f; t += 0.1f)
        {
            var walk = FigurePose.Pose("Walk", t, 2f);
            var zombie = walk.WithPosture(Shambler, swinging: false);
            var friend = walk.WithPosture(Upright, swinging: false);
            // A body with default values must return the pose exactly as it came, or every
            // ordinary figure would be altered by the posture step.
            Assert.Equal(walk, friend);
            Assert.Equal(walk.BodyPitch + 25f, zombie.BodyPitch, 3);
            // A larger head pitch hangs the head, so a smaller one lifts it back against the
            // hunch.
            Assert.True(zombie.HeadPitch < walk.HeadPitch);
            // Arms held out ahead; the dragged leg swings less.
            Assert.True(zombie.LeftArmPitch > 40f && zombie.RightArmPitch > 40f, $"arms at {zombie.LeftArmPitch}/{zombie.RightArmPitch}");
            // With a limp of 0.6 the right leg keeps 1 - 0.36 = 0.64 of its swing and is then
            // shifted by -4.8. A pitch of 20 becomes 12.8 - 4.8 = 8, and one of -20 becomes -17.6.
            // The left leg is left exactly alone.
            Assert.Equal(walk.RightLegPitch * (1f - 0.6f * 0.6f) - 8f * 0.6f, zombie.RightLegPitch, 3);
            Assert.Equal(walk.LeftLegPitch, zombie.LeftLegPitch);
        }
        // A swing keeps its arm; lying flat straightens the back.
        var swing = FigurePose.Pose("Attack_01", 0.3f, 0f);
        // With swinging set, the right arm must not be pulled to the held-out position, or the
        // blow would not show on a body with ArmsReach.
        Assert.Equal(swing.RightArmPitch, swing.WithPosture(Shambler, swinging: true).RightArmPitch);
        var dead = FigurePose.Pose("Die", 5f, 0f);
        // Five seconds in, the figure lies flat. Adding the 25 of hunch here would bend the corpse
        // off the floor, so the pitch must come through unchanged.
        Assert.Equal(dead.BodyPitch, dead.WithPosture(Shambler, swinging: false).BodyPitch);
        // A robe shortens the stride.
        var stride = FigurePose.Pose("Walk", 0.2f, 3f);
        // The test needs a moment when the leg is off centre, because with a pitch of 0 the strict
        // comparison could not hold.
        Assert.True(MathF.Abs(stride.WithPosture(new FigureBody { Garment = GarmentKind.Robe }, false).LeftLegPitch) < MathF.Abs(stride.LeftLegPitch) * 0.5f);
    }

    [Theory]
    [InlineData("Fear_Idle")]
    [InlineData("Cheer_01")]
    [InlineData("Stun")]
    [InlineData("Rest_Crouch")]
    [InlineData("Kiss")]
    [InlineData("Take")]
    public void Resting_frightened_cheering_and_dazed_characters_each_hold_their_own_pose(string state)
    {
        var idle = FigurePose.Pose("Idle", 0.4f, 0f);
        var pose = FigurePose.Pose(state, 0.4f, 0f);
        // A state name without a pose of its own that came out as the idle pose would be caught
        // here, before the checks made per state.
        Assert.NotEqual(idle, pose);
        Assert.Equal(0f, pose.Lying);
        switch (state)
        {
            case "Fear_Idle": Assert.True(pose.LeftArmPitch > 90f && pose.HipsOffset < 0f); break; // hands up to the head, knees bent
            case "Cheer_01": Assert.True(pose.LeftArmPitch > 150f && pose.RightArmPitch > 150f); break; // both arms overhead
            case "Stun": Assert.True(pose.HeadPitch > 15f); break; // head hanging
            case "Rest_Crouch": Assert.True(pose.HipsOffset > -0.05f && pose.BodyPitch < 10f); break; // at ease, not the stealth crouch
            case "Kiss": Assert.True(pose.BodyPitch > 0f && pose.LeftArmPitch > 20f); break; // leaning in, arms open
            case "Take": // bent down towards the object, then upright again holding it
                // Take changes over time, so the shared sample at 0.4 s is not enough: the bend is
                // read at 0.7 s, the upright hold with the right arm raised at 1.6 s.
                Assert.True(FigurePose.Pose(state, 0.7f, 0f).BodyPitch > 40f);
                Assert.True(FigurePose.Pose(state, 1.6f, 0f).BodyPitch < 1f && FigurePose.Pose(state, 1.6f, 0f).RightArmPitch > 60f);
                break;
        }
        // A frightened character that runs, runs.
        Assert.NotEqual(0f, FigurePose.Pose("Fear_Idle", 0.2f, 3f).LeftLegPitch);
    }

    [Fact]
    public void The_animation_graph_poses_a_bodied_figure_with_its_posture()
    {
        var world = new World();
        var o = world.CreateObject("Zombie");
        // Die can be entered from any state and waits on a trigger. It does not loop and has no
        // way out, so once entered it stays the current state.
        var graph = AnimationGraphReader.Read("""
            { "parameters": [ { "name": "Speed", "type": "float" }, { "name": "Die", "type": "trigger" } ],
              "layers": [ { "name": "Base", "states": [ { "name": "Walk", "length": 1, "loop": true }, { "name": "Die", "length": 1.4, "loop": false } ],
                            "transitions": [ { "from": "any", "to": "Die", "conditions": [ { "parameter": "Die" } ] } ] } ] }
            """, "test graph");
        var anim = o.AddComponent<AnimationController>(a => a.Graph = graph);
        var figure = o.AddComponent<FigureRenderer>(f => f.Body = Shambler);
        anim.SetFloat("Speed", 2f);
        world.StepFrames(5);
        // The hunch alone gives 25, and the walk may add its own lean, hence a lower bound instead
        // of an exact value.
        Assert.True(figure.CurrentPose().BodyPitch >= 25f);
        anim.SetTrigger("Die");
        // Enough frames for the trigger to be taken and the fall to finish, so that Lying has
        // reached its full 90.
        world.StepFrames(60);
        Assert.Equal("Die", anim.GetCurrentStateName(0));
        Assert.Equal(90f, figure.CurrentPose().Lying, 1);
    }
}
