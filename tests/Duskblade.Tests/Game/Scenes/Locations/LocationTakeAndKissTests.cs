/*
 * Drives the heroine through the take and kiss steps of built locations and checks her controls,
 * her hand and the fate of the step objects. Load brings a location up and reads any opening talk
 * to its end, Step picks out the wanted kind of step, and Enter starts that step and puts her on
 * its spot. Enter must come after Load, since a talk still running would share the world with the
 * step under test. The tests then advance simulated time and look at the state during and after
 * the step.
 */
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Game.Levels;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes.Locations;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Scenes.Locations;

/// <summary>The take and kiss steps of the built locations, played as the heroine meets them.</summary>
public class LocationTakeAndKissTests
{
    private const float Dt = 1f / 30f;

    /// <summary>
    /// The fixture is returned undisposed, so the caller must dispose it. The scene has run a few
    /// frames and no talk is running when this returns.
    /// </summary>
    private static (GameFixture Game, LocationScene Scene, PlayerController Heroine) Load(int level)
    {
        var game = new GameFixture();
        LocationBuilder.RegisterAll(game.World);
        Assert.True(game.World.LoadScene(level.ToString()));
        game.World.StepFrames(3, Dt);
        var scene = LocationScene.Of(game.World)!;
        // A location may open with a talk; it is read through first.
        var window = game.World.FindWithTag(DialogWindowController.ControllerTag)!.GetComponent<DialogWindowController>()!;
        // The window is pressed only while open, but the world steps on each pass so that it can
        // open, turn its text and close. The limit of 3000 frames is 100 seconds; a talk that
        // outlasts it fails the assertion below.
        for (int i = 0; i < 3000 && window.IsTalking; i++)
        {
            if (window.IsOpen) window.OnDialogWindowPressed();
            game.World.Step(Dt);
        }
        Assert.False(window.IsTalking);
        return (game, scene, scene.Heroine.GetComponent<PlayerController>()!);
    }

    /// <summary>
    /// Steps without a T yield null and are skipped, so the first match in step order wins. A
    /// location with no such step makes First throw.
    /// </summary>
    private static T Step<T>(LocationScene scene) where T : BaseLevelScript =>
        scene.Steps.Select(s => s.GetComponent<T>()).First(s => s != null)!;

    /// <summary>Sends her to a step's spot the way she gets there in play: her body enters its volume.</summary>
    private static void Enter(World world, PlayerController heroine, BaseLevelScript step)
    {
        // The step is initialised by hand instead of waiting for the level to reach it. Her own
        // height is kept, so she moves across the floor only, and three frames give the step time
        // to notice her.
        step.Init();
        var at = step.Owner.Position;
        heroine.Owner.Position = new Vector3(at.X, heroine.Owner.Position.Y, at.Z);
        world.StepFrames(3, Dt);
    }

    [Fact]
    public void A_taken_object_goes_into_her_hand_and_stays_there_when_its_step_is_gone()
    {
        // Finds the first location whose data file contains the quoted word, so the test follows
        // the data when steps move. Location 7 is read from "07.json"; with no match First throws.
        var level = Enumerable.Range(1, LocationBuilder.LocationCount)
            .First(l => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "locations", $"{l:00}.json")).Contains("\"take\""));
        var (game, scene, heroine) = Load(level);
        using var _ = game;
        var take = Step<LevelShowAnotherObjects>(scene);
        var card = take.card!;
        Assert.True(card.IsChildOf(take.Owner), "the object waits at the step's place");

        // On display it turns.
        take.Owner.SetActive(true);
        var before = card.LocalRotation;
        game.World.StepFrames(10, Dt);
        Assert.NotEqual(before, card.LocalRotation);

        Enter(game.World, heroine, take);
        Assert.True(heroine.freeze);
        // Long enough for the whole take: she is frozen just before this wait and must be free
        // again after it.
        game.World.StepSeconds(2.5f, Dt);

        Assert.True(take.Owner.IsDestroyed, "the step is done");
        Assert.False(card.IsDestroyed, "the object went with its step");
        // The object began as a child of the step's owner, which is now destroyed, so it must have
        // been moved to the hand before that. The distance check adds that it sits at the hand
        // itself and not at some offset from it.
        var hand = game.World.FindWithTag("CardPlace")!;
        Assert.Same(hand, card.Parent);
        Assert.True(card.ActiveInHierarchy);
        Assert.True(Vector3.Distance(hand.Position, card.Position) < 1e-3f);
        Assert.False(heroine.freeze);
    }

    [Fact]
    public void During_the_kiss_no_control_moves_her_or_swings_her_sword_and_afterwards_they_do_again()
    {
        var level = Enumerable.Range(1, LocationBuilder.LocationCount)
            .First(l => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "locations", $"{l:00}.json")).Contains("\"kiss\""));
        var (game, scene, heroine) = Load(level);
        using var _ = game;
        var world = game.World;
        var kiss = Step<LevelKiss>(scene);
        Enter(world, heroine, kiss);
        Assert.True(kiss.IsKissing);
        Assert.True(HUD.Instance()!.widgetFreeze!.ActiveSelf);

        // The keyboard's stick and attack key held all through the kiss.
        world.Input.Stick = new Vector2(0, 1);
        // Both inputs stay held across the checks below, so standing still and not swinging must
        // come from the kiss and not from a lack of input.
        world.Input.AttackHeld = true;
        world.StepSeconds(1.5f, Dt);
        // Kept in a local because the kiss is destroyed before the last check, which measures from
        // this same spot.
        var spot = MathUtil.Flat(kiss.point!.Position);
        Assert.True(Vector3.Distance(MathUtil.Flat(heroine.Owner.Position), spot) < 0.05f, "she walked off the kiss spot");
        // A second sample, three seconds into the held input, catches a slow drift or a late
        // release that the first would miss.
        world.StepSeconds(1.5f, Dt);
        Assert.True(Vector3.Distance(MathUtil.Flat(heroine.Owner.Position), spot) < 0.05f, "she walked off the kiss spot");
        Assert.False(heroine.isAttackPressed);
        Assert.Equal(StateType.NON_AGRESSIVE, heroine.currentState);

        // Brings the wait to five seconds since she entered. Either the component or its owner
        // being destroyed counts as the end.
        world.StepSeconds(2f, Dt);
        Assert.True(kiss.IsDestroyed || kiss.Owner.IsDestroyed, "the kiss is over");
        Assert.False(HUD.Instance()!.widgetFreeze!.ActiveSelf);
        // Only the attack is released; the stick is still pushed forward, and that is what must
        // carry her more than one unit away in the next second.
        world.Input.AttackHeld = false;
        // The swing the held key began as the kiss ended plays out first.
        world.StepSeconds(1f, Dt);
        Assert.True(Vector3.Distance(MathUtil.Flat(heroine.Owner.Position), spot) > 1f, "the stick works again after the kiss");
    }
}
