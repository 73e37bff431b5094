/*
 * Checks how the sensitivity and inversion settings change a camera turn. Turn builds a fresh game
 * for each call, applies the settings, feeds one frame of look input through TouchCamera to
 * CameraNew and returns the change in yaw and pitch. The test compares a run with the settings
 * under test against a plain run with the same input.
 */
using System.Numerics;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Platform;
using Duskblade.Game.Player;

namespace Duskblade.Tests.Game.Player;

public class CameraSettingsTests
{
    /// <summary>Turns the camera with the right stick for one frame; returns how far it turned (yaw, pitch).</summary>
    private static Vector2 Turn(float sensitivity, bool invert, Vector2 look)
    {
        using var game = new GameFixture();
        var world = game.World;
        var settings = DesktopSettings.Instance();
        settings.MouseSensitivity = sensitivity;
        settings.InvertCamera = invert;
        world.GetOrAddSystem<PhysicsSystem>();
        var heroine = world.CreateObject("Heroine", new Vector3(0, 1, 0));
        var cam = world.CreateObject("Main Camera");
        cam.AddComponent<Camera>();
        var orbit = cam.AddComponent<CameraNew>(c => c.Target = heroine);
        world.CreateObject("Drag").AddComponent<TouchCamera>(t => t.cameraNew = orbit);
        world.Step(1 / 60f);
        // Pitch starts from 0, and the step after it settles the orbit, so the two readings differ
        // by the one frame with input.
        orbit.Y = 0;
        world.Step(1 / 60f);
        float yaw = orbit.X, pitch = orbit.Y;
        world.Input.Look = look;
        world.Step(1 / 60f);
        return new Vector2(orbit.X - yaw, orbit.Y - pitch);
    }

    [Theory]
    [InlineData(1f, false, 1f, 1f)]
    [InlineData(2f, false, 2f, 2f)]
    [InlineData(0.5f, true, 0.5f, -0.5f)]
    [InlineData(1f, true, 1f, -1f)]
    public void Mouse_sensitivity_scales_a_turn_and_inversion_flips_looking_up_and_down(float sensitivity, bool invert, float yawScale, float pitchScale)
    {
        var plain = Turn(1f, false, new Vector2(0.5f, 0.3f));
        var set = Turn(sensitivity, invert, new Vector2(0.5f, 0.3f));
        // If the plain turn were zero, the scaled comparisons below would hold for a camera that
        // never moves.
        Assert.NotEqual(0f, plain.X);
        Assert.NotEqual(0f, plain.Y);
        Assert.Equal(plain.X * yawScale, set.X, 3);
        Assert.Equal(plain.Y * pitchScale, set.Y, 3);
    }
}
