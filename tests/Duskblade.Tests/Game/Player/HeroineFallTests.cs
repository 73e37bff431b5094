/*
 * Follows a killing blow and a revival through to the drawn figure: the Die state tips the pose's
 * Lying value from 0 (upright) to 90 (flat) over several frames, and Respawn brings it back to 0.
 */
using Duskblade.Engine.Rendering;
using Duskblade.Game.Art;

namespace Duskblade.Tests.Game.Player;

public class HeroineFallTests
{
    [Fact]
    public void The_killing_blow_lays_her_figure_down_and_the_revival_stands_it_up_again()
    {
        using var rig = new HeroineRig();
        var figure = rig.Heroine.GetComponent<FigureRenderer>()!;
        var animator = rig.Player.Animator!;
        Assert.Same(FigureLooks.Heroine.Body, figure.Body);
        Assert.Equal(0f, figure.CurrentPose().Lying);

        // Protection 12 turns the blow of 20 into a loss of 16 (200 / 12, remainder dropped), so
        // health goes from 5 to -11.
        rig.Stats.pdef = 12;
        rig.Player.health = 5;
        rig.Player.ApplayDamage(20);
        rig.World.StepFrames(5);
        Assert.Equal("Die", animator.GetCurrentStateName(0));
        float partWay = figure.CurrentPose().Lying;
        // Both ends are excluded, so a figure that dropped flat in a single frame would fail here.
        Assert.InRange(partWay, 1f, 89f);
        rig.World.StepFrames(60);
        Assert.Equal(90f, figure.CurrentPose().Lying, 1);
        // Later blows while she lies there change nothing.
        rig.Player.ApplayDamage(20);
        rig.World.StepFrames(5);
        Assert.Equal(90f, figure.CurrentPose().Lying, 1);

        rig.Player.Respawn();
        rig.World.StepFrames(10);
        Assert.NotEqual("Die", animator.GetCurrentStateName(0));
        Assert.Equal(0f, figure.CurrentPose().Lying);
    }
}
