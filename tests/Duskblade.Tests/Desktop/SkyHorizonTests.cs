using System.Numerics;
using Duskblade.Desktop.Rendering;

namespace Duskblade.Tests.Desktop;

/// <summary>Where the kept sky's copy may stop: the horizon's lowest point on screen.</summary>
public class SkyHorizonTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    [Theory]
    [InlineData(0f, 0f)]      // level: the horizon across the middle
    [InlineData(10f, 0f)]     // looking down: it rises
    [InlineData(-20f, 0f)]    // looking up: it sinks
    [InlineData(10f, 40f)]    // turned: the yaw changes nothing
    public void A_level_camera_sees_the_horizon_where_its_pitch_puts_it(float down, float yaw)
    {
        float p = down * MathF.PI / 180f, y = yaw * MathF.PI / 180f;
        var forward = new Vector3(MathF.Cos(p) * MathF.Sin(y), -MathF.Sin(p), MathF.Cos(p) * MathF.Cos(y));
        float expected = MathF.Tan(p) / MathF.Tan(30f * MathF.PI / 180f) - 4f / Screen.Y;
        Assert.Equal(expected, SkyCache.Horizon(forward, Vector3.UnitY, 60f, Screen), 3);
    }

    [Fact]
    public void A_tilted_view_stops_at_the_lower_end_of_its_slanted_horizon_and_a_view_straight_down_copies_everything()
    {
        // Rolled a little to one side: the horizon slants, and the copy must reach its lower end.
        var up = Vector3.Normalize(new Vector3(0.2f, 1f, 0f));
        float rolled = SkyCache.Horizon(Vector3.UnitZ, up, 60f, Screen);
        Assert.True(rolled < -0.2f, $"the slanted horizon's low end ({rolled}) is below the middle");
        Assert.Equal(-1f, SkyCache.Horizon(-Vector3.UnitY, Vector3.UnitZ, 60f, Screen));
        // Looking far down, the horizon is above the top of the screen: nothing to copy.
        Assert.Equal(1f, SkyCache.Horizon(Vector3.Normalize(new Vector3(0, -1f, 0.3f)), Vector3.UnitY, 60f, Screen));
    }
}
