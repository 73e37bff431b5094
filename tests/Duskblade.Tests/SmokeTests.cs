/*
 * Steps a world three frames and checks that an attached component's Update ran exactly three
 * times.
 */
using Duskblade.Engine;
using Duskblade.Engine.Objects;

namespace Duskblade.Tests;

public class SmokeTests
{
    private sealed class Counter : Component
    {
        /// <summary>
        /// Starts at zero, so a skipped frame leaves 2 and a doubled one 4.
        /// </summary>
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void A_component_updates_once_per_frame()
    {
        var world = new World { ThrowOnComponentError = true };
        var c = world.CreateObject("a").AddComponent<Counter>();
        world.StepFrames(3);
        Assert.Equal(3, c.Updates);
    }
}
