/*
 * Covers the moments when a script and not the player moves the heroine: taking a card, a kiss,
 * and the crouch of a stealth level. Each test builds a HeroineRig, starts the action and steps
 * the world to either side of the moment it cares about. Taking and kissing both report their end
 * through OnTakeEnd, which is counted to show that it comes exactly once. The stealth level is set
 * up before the rig finishes building, because its effects are expected at load.
 */
using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;
using Duskblade.Game.Player;

namespace Duskblade.Tests.Game.Player;

public class ScriptedActionTests
{
    /// <summary>
    /// Fifty steps a second; the moments checked below are whole numbers of these steps, for
    /// example 0.8 s is 40.
    /// </summary>
    private const float Frame = 0.02f;

    [Fact]
    public void Taking_a_turning_card_puts_it_in_her_hand_and_ends_with_the_take_end()
    {
        using var rig = new HeroineRig();
        var card = rig.World.CreateObject("Card", new Vector3(2, 1.5f, 2));
        // The turning tween is what sets this card apart from the one in the next test: a card
        // with it goes to her hand, and one without it stays put.
        var spin = card.AddComponent<TweenRotation>(t => { t.To = new Vector3(0, 360, 0); t.Style = UiTweenStyle.Loop; });
        int ends = 0;
        rig.Player.OnTakeEnd += () => ends++;

        rig.Player.TakeCard(card, "Take");
        Assert.True(rig.Player.freeze);
        // The card lies at equal X and Z, so she must face the flat diagonal, with its height left
        // out; a dot product above 0.999 allows about 2.6 degrees.
        Assert.True(Vector3.Dot(rig.Heroine.Forward, Vector3.Normalize(new Vector3(1, 0, 1))) > 0.999f);
        rig.Hold(new Vector2(0, 1));
        rig.World.StepSeconds(1.0f, Frame);
        Assert.Equal(Vector3.Zero, MathUtil.Flat(rig.Heroine.Position)); // the stick does nothing while taking
        Assert.Same(rig.World.FindWithTag("CardPlace"), card.Parent);
        Assert.Equal((Vector3.Zero, Vector3.One), (card.LocalPosition, card.LocalScale));
        Assert.False(spin.Enabled);
        // Two points bracket the end: the card is in her hand by 1.0 s with no end reported, and
        // by 1.8 s the end has come once and she is free.
        Assert.Equal(0, ends);

        rig.World.StepSeconds(0.8f, Frame);
        Assert.Equal(1, ends);
        Assert.False(rig.Player.freeze);
        Assert.True(rig.Player.Sword!.ActiveSelf);
    }

    [Fact]
    public void A_card_without_a_turn_stays_where_it_is_and_the_take_still_ends()
    {
        // The end must come even though nothing was picked up, since whoever waits for OnTakeEnd
        // would otherwise wait for ever.
        using var rig = new HeroineRig();
        var card = rig.World.CreateObject("Card", new Vector3(0, 1, 2));
        int ends = 0;
        rig.Player.OnTakeEnd += () => ends++;
        rig.Player.TakeCard(card, "Take");
        rig.World.StepSeconds(2f, Frame);
        Assert.Null(card.Parent);
        Assert.Equal(new Vector3(0, 1, 2), card.Position);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_take_that_cuts_a_swing_short_lets_her_walk_again_afterwards()
    {
        using var rig = new HeroineRig();
        rig.Player.isAttackPressed = true;
        // A fifth of a second is enough to bring her into the swing, so the take below interrupts
        // a state that has to be undone.
        rig.World.StepSeconds(0.2f, Frame);
        Assert.Equal(StateType.AGRESSIVE, rig.Player.currentState);
        rig.Player.isAttackPressed = false;
        rig.Player.Animator!.SetBool("AttackSplit", false); // released before the next swing was armed
        rig.Player.TakeCard(rig.World.CreateObject("Card", new Vector3(0, 1, 2)), "Take");
        rig.World.StepSeconds(2f, Frame);

        Assert.Equal(StateType.NON_AGRESSIVE, rig.Player.currentState);
        var from = rig.Heroine.Position;
        rig.Hold(new Vector2(0, 1));
        rig.World.StepSeconds(0.5f, Frame);
        // More than two units in half a second means she walks at over four units a second and is
        // not merely drifting.
        Assert.True(Vector3.Distance(from, rig.Heroine.Position) > 2f);
    }

    [Fact]
    public void The_kiss_places_her_on_the_point_after_a_moment_and_ends_with_the_take_end()
    {
        using var rig = new HeroineRig();
        var point = rig.World.CreateObject("KissPoint", new Vector3(3, 0.7f, 4));
        point.Rotation = MathUtil.Euler(0, 90, 0);
        int ends = 0;
        rig.Player.OnTakeEnd += () => ends++;
        rig.Hold(new Vector2(0, 1));
        rig.Player.Kiss(point, "Kiss");
        rig.Hold(Vector2.Zero);

        // The sword is still in her hand at 0.8 s and gone by 1.0 s, so the change to the kiss
        // falls between the two.
        rig.World.StepSeconds(0.8f, Frame);
        Assert.True(rig.Player.Sword!.ActiveSelf);
        rig.World.StepSeconds(0.2f, Frame);
        Assert.False(rig.Player.Sword.ActiveSelf);
        Assert.False(rig.Heroine.GetComponent<FigureRenderer>()!.HasSword);
        Assert.Equal(3f, rig.Heroine.Position.X, 3);
        Assert.Equal(4f, rig.Heroine.Position.Z, 3);
        Assert.Equal(0f, rig.Heroine.Position.Y, 2); // her own height, not the point's
        Assert.True(MathUtil.Angle(point.Rotation, rig.Heroine.Rotation) < 0.5f);
        Assert.Equal("Kiss", rig.Player.Animator!.GetCurrentStateName());

        // About 4.1 s after the start the kiss has ended, and the sword it hid is back.
        rig.World.StepSeconds(3.1f, Frame);
        Assert.Equal(1, ends);
        Assert.True(rig.Player.Sword.ActiveSelf);
    }

    [Fact]
    public void A_stealth_level_crouches_her_at_load_without_sword_pet_or_combat_buttons_under_a_cold_light()
    {
        SceneObject pet = null!, attack = null!, potion = null!;
        Light light = null!;
        // The callback runs inside the rig's constructor, so the locals above are filled before
        // anything reads them, and the stealth flag is set in time for the load.
        using var rig = new HeroineRig(setUp: p =>
        {
            var w = p.World;
            pet = w.CreateObject("Dragon");
            pet.Tag = "Pet";
            attack = w.CreateObject("AttackButton");
            potion = w.CreateObject("PotionButton");
            light = w.CreateObject("Directional Light").AddComponent<Light>();
            p.attackButton = attack;
            p.potionButton = potion;
            p.isSteathMode = true;
        });
        rig.World.Step(Frame);

        Assert.Equal("Crouch_Idle", rig.Player.Animator!.GetCurrentStateName());
        Assert.False(rig.Player.Sword!.ActiveSelf);
        Assert.False(pet.ActiveSelf || attack.ActiveSelf || potion.ActiveSelf);
        Assert.Equal(new Rgba(0.55f, 0.59f, 0.69f, 1f), light.Color);

        rig.World.Input.AttackHeld = true; // no swings from the crouch
        rig.Hold(new Vector2(0, 1));
        rig.World.StepSeconds(0.3f, Frame);
        Assert.Equal("Crouch_Walk", rig.Player.Animator.GetCurrentStateName());
        Assert.Equal(StateType.NON_AGRESSIVE, rig.Player.currentState);
    }
}
