/*
 * Checks that a world can be stepped while one of its systems adds others, from BeginFrame and
 * again from EndFrame, and that the one added in BeginFrame gets both calls in that same frame.
 */
using Duskblade.Engine;

namespace Duskblade.Tests.Engine;

public class SystemAddedMidFrameTests
{
    private sealed class Counting : WorldSystem
    {
        public int Begins, Ends;
        public override void BeginFrame() => Begins++;
        public override void EndFrame() => Ends++;
    }

    /// <summary>A service answering at the start of a frame adds a system, as a first window focus does.</summary>
    private sealed class AddsOnAnswer : WorldSystem
    {
        public Counting? Added;
        /// <summary>
        /// The ??= keeps it to one newcomer, so the second step calls the same object again and its
        /// Begins reaches 2.
        /// </summary>
        public override void BeginFrame() => Added ??= World.AddSystem(new Counting());
        public override void EndFrame() => World.GetOrAddSystem<LateComer>();
    }

    private sealed class LateComer : WorldSystem;

    [Fact]
    public void A_system_added_while_the_systems_are_stepped_joins_in_the_same_frame_and_nothing_fails()
    {
        var world = new World();
        var answering = world.AddSystem(new AddsOnAnswer());
        world.Step(1 / 60f);
        Assert.Equal((1, 1), (answering.Added!.Begins, answering.Added.Ends));
        Assert.NotNull(world.GetSystem<LateComer>());
        world.Step(1 / 60f);
        Assert.Equal(2, answering.Added.Begins);
    }
}
