/*
 * Checks the framing of the talk camera by opening talks across the locations and projecting both
 * figures onto the screen. For each location it finishes any opening talk, then stands the heroine
 * before each active talker, opens that talk and compares the two viewport positions. ReadThrough
 * runs before the first talk and after each one, because all talks of a location share one
 * dialogue window.
 */
using System.Numerics;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Levels;
using Duskblade.Game.Scenes.Locations;
using Xunit.Abstractions;

namespace Duskblade.Tests.Game.Scenes.Locations;

public class LocationTalkCameraTests(ITestOutputHelper output)
{
    private const float Dt = 1f / 30f;

    /// <summary>
    /// Every talk of the first locations, as the game opens it where the heroine stands: once
    /// the camera has glided in, the heroine and the speaker are both on screen, side by side
    /// rather than one behind the other.
    /// </summary>
    [Fact]
    public void The_talk_camera_shows_the_heroine_and_the_speaker_side_by_side()
    {
        using var game = new GameFixture();
        var world = game.World;
        LocationBuilder.RegisterAll(world);
        // Counts the talks really checked. Inactive figures are skipped, so without the final
        // check on this number the test could pass having looked at nothing.
        int checkedTalks = 0;
        for (int level = 1; level <= LocationBuilder.LocationCount; level++)
        {
            world.LoadScene(level.ToString());
            world.StepFrames(2, Dt);
            var scene = LocationScene.Of(world)!;
            var window = world.FindWithTag(DialogWindowController.ControllerTag)!.GetComponent<DialogWindowController>()!;
            var camera = world.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
            ReadThrough(window);
            foreach (var (id, npc) in scene.Talkers)
            {
                // The talk component sits on a child set off from the figure, and the flat
                // direction from figure to child gives the way it faces. With the figure at (0, 0,
                // 0) and the child at (0, 1.5, 2), the direction is (0, 0, 1) and the heroine is
                // put at (0, 0, 1.6).
                var figure = npc.Owner.Parent!;
                if (!figure.ActiveInHierarchy) continue;
                // She walks up to the character: in front of its face, a step short of its viewpoint.
                var face = Vector3.Normalize(new Vector3(npc.Owner.Position.X - figure.Position.X, 0, npc.Owner.Position.Z - figure.Position.Z));
                scene.Heroine.Position = figure.Position + face * 1.6f;
                world.StepFrames(2, Dt);
                npc.OnLevelComplited();
                npc.TryUsualTalk();
                window.OnClickLetter();
                // Opening may take some frames after the click, so up to 200 are stepped, about
                // 6.7 seconds.
                for (int i = 0; i < 200 && !window.IsOpen; i++) world.Step(Dt);
                Assert.True(window.IsOpen);

                // Both are measured 1.2 above their roots, so that the body is judged and not the
                // feet.
                var her = camera.WorldToViewport(scene.Heroine.Position + new Vector3(0, 1.2f, 0));
                var them = camera.WorldToViewport(figure.Position + new Vector3(0, 1.2f, 0));
                output.WriteLine($"{level} {id}: heroine {her}, speaker {them}");
                foreach (var p in new[] { her, them })
                {
                    // Depth is checked first because a point behind the camera can still project
                    // to plausible screen coordinates.
                    Assert.True(p.Z > 0, $"{level} {id}: one of the two is behind the camera");
                    Assert.InRange(p.X, 0.05f, 0.95f);
                    Assert.InRange(p.Y, 0.05f, 0.95f);
                }
                // Viewport X runs from 0 to 1 across the screen, so the gap must exceed a tenth of
                // its width: 0.35 and 0.62 pass, 0.50 and 0.55 do not.
                Assert.True(MathF.Abs(her.X - them.X) > 0.1f, $"{level} {id}: one stands behind the other ({her.X:0.00} and {them.X:0.00} across the screen)");

                ReadThrough(window);
                checkedTalks++;
            }
        }
        output.WriteLine($"{checkedTalks} talks");
        Assert.True(checkedTalks > 10);
    }

    private static void ReadThrough(DialogWindowController window)
    {
        // Ends at once when no talk is running, which makes it usable on locations without an
        // opening. A talk still going after 3000 frames, 100 seconds, fails the assertion.
        for (int i = 0; i < 3000 && window.IsTalking; i++)
        {
            if (window.IsOpen) window.OnDialogWindowPressed();
            window.World.Step(Dt);
        }
        Assert.False(window.IsTalking);
    }
}
