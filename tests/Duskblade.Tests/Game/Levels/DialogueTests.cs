/*
 * Checks a talk from the heroine's approach to the return of control: the camera's glide out, the
 * typing and paging, the glide back, and what is restored afterwards. Talking brings an automatic
 * talker to the point where the talk has begun, and GlideIn waits from there until the window is
 * open; tests about the button, visibility or level steps arrange their own start. The window
 * closes before the talk ends, because completion, time scale and orbit camera wait for the glide
 * back. Waits are in real time, since game time may stand still.
 */
using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Game.Levels;
using Xunit;

namespace Duskblade.Tests.Game.Levels;

public sealed class DialogueTests
{
    private static readonly string[] TwoPhrases = ["The dead walk at night.", "Stay close to the lanterns."];

    /// <summary>The heroine steps into an automatic talker's volume; the talk starts at the next physics step.</summary>
    private static (DialogueKit Kit, NPCController Npc) Talking(string[]? phrases = null, bool needStopTime = true)
    {
        // Filled by the callback, which the kit's constructor runs while it builds the world, so
        // it is set before the first step.
        NPCController npc = null!;
        var kit = new DialogueKit(k => npc = k.Talker("Mira", new Vector3(0, 0, 8), phrases ?? TwoPhrases, auto: true, needStopTime: needStopTime));
        kit.Step(4);
        Assert.False(kit.Window.IsTalking);
        // The trigger is centred at (0, 1.5, 6) with radius 3. From the origin she is about 6.2
        // away and outside it; at z = 5 she is about 1.8 away and inside.
        kit.Put(new Vector3(0, 0, 5));
        kit.Step(2);
        Assert.True(kit.Window.IsTalking);
        // The kit passes to the caller undisposed, so each test that calls this holds it in a
        // using.
        return (kit, npc);
    }

    /// <summary>Steps real time until the glide to the speaker has ended and the window shows.</summary>
    private static void GlideIn(DialogueKit kit)
    {
        kit.Seconds(1.125f);
        Assert.True(kit.Window.IsOpen);
        Assert.True(kit.Dialog.Window.ActiveInHierarchy);
    }

    [Fact]
    public void Phrases_are_typed_out_over_real_time_while_the_game_is_frozen()
    {
        var (kit, npc) = Talking();
        using var _ = kit;
        GlideIn(kit);
        var label = kit.Dialog.Phrase;
        Assert.Equal("The dead walk at night.", label.Text);
        Assert.Equal("Mira", kit.Dialog.Name.Text);
        Assert.Equal("Portrait_Mira", kit.Dialog.Portrait.Texture);
        Assert.Equal(0f, kit.World.Time.TimeScale);
        double gameSeconds = kit.World.Time.GameSeconds;

        // 20 letters a second: half a second of real time shows ten more of the 23.
        int opened = label.VisibleCharacters;
        // The glide may end up to a couple of frames before the 18 stepped, and at 1.25 letters a
        // frame a few can already show.
        Assert.InRange(opened, 0, 3);
        kit.Seconds(0.5f);
        int shown = label.VisibleCharacters;
        Assert.InRange(shown - opened, 9, 11);
        Assert.True(kit.Dialog.Typewriter.IsActive);
        // At most about 13 letters show before this, so five more still leave the 23-letter phrase
        // unfinished and the count must rise.
        kit.Seconds(0.25f);
        Assert.True(label.VisibleCharacters > shown);
        kit.Seconds(1f);
        Assert.False(kit.Dialog.Typewriter.IsActive);
        Assert.Equal(label.Text, label.ShownText);
        // Exact equality is meant: with the time scale at 0, no frame may add anything to game
        // time.
        Assert.Equal(gameSeconds, kit.World.Time.GameSeconds);
        Assert.Equal(0, npc.TalksCompleted);
    }

    [Fact]
    public void A_press_completes_the_typing_the_next_pages_on_and_the_last_closes_the_talk_once()
    {
        var (kit, npc) = Talking();
        using var _ = kit;
        int completed = 0;
        // Counted apart from TalksCompleted, so that both the event and the talker's own count are
        // held to one completion.
        npc.OnTalkCompleted.AddListener(() => completed++);
        GlideIn(kit);
        var label = kit.Dialog.Phrase;

        kit.Tap();
        Assert.Equal(0, kit.Window.PhraseIndex);
        Assert.Equal("The dead walk at night.", label.ShownText);
        Assert.False(kit.Dialog.Typewriter.IsActive);

        kit.Tap();
        Assert.Equal(1, kit.Window.PhraseIndex);
        Assert.Equal("Stay close to the lanterns.", label.Text);
        Assert.True(kit.Dialog.Typewriter.IsActive);
        // The tap that pages on lasts two frames, time for only two or three of the 27 letters, so
        // the new phrase must be caught part-way.
        Assert.True(label.ShownText.Length < label.Text.Length);

        kit.Tap(); // whole
        kit.Tap(); // last phrase accepted: the window closes and the camera glides back
        Assert.False(kit.Dialog.Window.ActiveInHierarchy);
        Assert.False(kit.Window.IsOpen);
        // Closing the window is not yet the end: the event and the running clock come only once
        // the camera is back.
        Assert.Equal(0, completed);
        Assert.Equal(0f, kit.World.Time.TimeScale);

        kit.Seconds(1.125f);
        Assert.Equal(1, completed);
        Assert.Equal(1, npc.TalksCompleted);
        Assert.Equal(1f, kit.World.Time.TimeScale);
        Assert.False(kit.Window.IsTalking);
        Assert.True(kit.Orbit.Enabled);
        Assert.False(kit.Hud.Hud.widgetFreeze!.ActiveSelf);

        // The automatic talker said its piece: presses and the heroine's coming back start nothing more.
        kit.Tap();
        // She goes well outside the volume and enters it again, so a fresh contact is made; 3 s
        // then leaves time for a wrongly started talk to show.
        kit.Put(new Vector3(0, 0, -4));
        kit.Step(3);
        kit.Put(new Vector3(0, 0, 5));
        kit.Seconds(3f);
        Assert.Equal(1, completed);
        Assert.False(kit.Window.IsTalking);
    }

    [Fact]
    public void The_camera_reaches_the_viewpoint_with_game_time_stopped_and_glides_back_to_the_heroine()
    {
        var (kit, npc) = Talking();
        using var _ = kit;
        var cam = kit.Camera;
        var view = npc.Owner;
        // The camera position the window keeps from before the glide; it serves below as the start
        // of the way out and the end of the way back.
        var before = kit.Window._playerCamPos;
        Assert.Equal(0f, kit.World.Time.TimeScale);
        Assert.True(kit.Hud.Hud.widgetFreeze!.ActiveSelf);
        double frozenAt = kit.World.Time.GameSeconds;
        float heroineZ = kit.Heroine.Position.Z;

        kit.Seconds(0.5f);
        Assert.False(kit.Orbit.Enabled);
        float halfway = Vector3.Distance(cam.Position, view.Position);
        // At least half a unit from both ends shows that the camera is travelling, neither still
        // waiting nor jumped to the viewpoint.
        Assert.InRange(halfway, 0.5f, Vector3.Distance(before, view.Position) - 0.5f);

        kit.Seconds(0.625f);
        Assert.True(Vector3.Distance(cam.Position, view.Position) < 1e-3f);
        Assert.True(MathUtil.Angle(cam.Rotation, view.Rotation) < 0.5f);
        Assert.Equal(frozenAt, kit.World.Time.GameSeconds);
        Assert.Equal(heroineZ, kit.Heroine.Position.Z);

        // Two taps for each phrase, one to complete its typing and one to accept it; the fourth
        // closes the window and starts the glide back.
        kit.Tap(); kit.Tap(); kit.Tap(); kit.Tap();
        kit.Seconds(0.5f);
        // Only the lower bound matters: the camera must not be back yet.
        Assert.InRange(Vector3.Distance(cam.Position, before), 0.5f, 100f);
        kit.Seconds(0.625f);
        // Back behind the heroine, and following her again.
        Assert.True(kit.Orbit.Enabled);
        Assert.Equal(1f, kit.World.Time.TimeScale);
        kit.Step(2);
        Assert.InRange(Vector3.Distance(cam.Position, kit.Heroine.Position), 1.5f, 2.5f);
        Assert.True(kit.World.Time.GameSeconds > frozenAt);
    }

    [Fact]
    public void Without_stopping_time_the_world_moves_on_during_the_talk()
    {
        var (kit, npc) = Talking(needStopTime: false);
        using var _ = kit;
        double at = kit.World.Time.GameSeconds;
        GlideIn(kit);
        Assert.Equal(1f, kit.World.Time.TimeScale);
        Assert.True(kit.World.Time.GameSeconds > at + 1f);
        // Changed in the middle of the talk to show two things: the glide back still ends within
        // 1.125 s of real time, though game time runs at half speed, and the end of the talk sets
        // the scale to 1 even when the talk itself never stopped time.
        kit.World.Time.TimeScale = 0.5f;
        kit.Tap(); kit.Tap(); kit.Tap(); kit.Tap();
        kit.Seconds(1.125f);
        Assert.Equal(1, npc.TalksCompleted);
        Assert.Equal(1f, kit.World.Time.TimeScale);
    }

    /// <summary>
    /// GetAngle leaves its result in value_from and value_to. Where the two yaws lie more than 180
    /// degrees apart, the larger loses 360: 350 to 10 becomes -10 to 10, a turn of 20 degrees
    /// instead of 340. Exactly 180 apart stays as given.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, -10f, 10f)]
    [InlineData(10f, 350f, 10f, -10f)]
    [InlineData(90f, 120f, 90f, 120f)]
    [InlineData(0f, 180f, 0f, 180f)]
    [InlineData(270f, 0f, -90f, 0f)]
    public void The_turn_takes_the_short_way_round(float from, float to, float expectedFrom, float expectedTo)
    {
        using var kit = new DialogueKit();
        kit.Window.GetAngle(from, to);
        Assert.Equal(expectedFrom, kit.Window.value_from);
        Assert.Equal(expectedTo, kit.Window.value_to);
    }

    [Fact]
    public void A_viewpoint_at_yaw_10_is_reached_from_yaw_350_through_0()
    {
        NPCController npc = null!;
        using var kit = new DialogueKit(k => npc = k.Talker("Mira", new Vector3(0, 0, 8), TwoPhrases, auto: false));
        kit.Step(2);
        npc.Owner.Rotation = MathUtil.Euler(0, 10, 0);
        kit.Camera.Rotation = MathUtil.Euler(0, 350, 0);
        // The orbit camera would otherwise go on following the heroine and overwrite the yaw set
        // just above.
        kit.Orbit.Enabled = false;
        // An ordinary talker is available only after the level is complete, so that is reported
        // first; the talk is then offered and accepted by direct calls, without contact or button.
        npc.OnLevelComplited();
        npc.TryUsualTalk();
        kit.Window.OnClickLetter();
        for (int i = 0; i < 18; i++)
        {
            kit.Step();
            float yaw = MathUtil.ToEuler(kit.Camera.Rotation).Y;
            // Checked on each of the 18 frames, since the end yaw alone would be the same after a
            // turn the long way through 180.
            Assert.True(yaw >= 349.9f || yaw <= 10.1f, $"yaw {yaw}");
        }
        Assert.InRange(MathUtil.ToEuler(kit.Camera.Rotation).Y, 9.9f, 10.1f);
    }

    [Fact]
    public void An_automatic_talker_off_screen_starts_when_it_comes_on_screen()
    {
        NPCController npc = null!;
        // Behind the camera, which looks along +Z.
        using var kit = new DialogueKit(k => npc = k.Talker("Old Tom", new Vector3(0, 0, -9), TwoPhrases, auto: true));
        kit.Step(2);
        // A camera placed by a scene, not following her, looking away from the character.
        kit.Orbit.Enabled = false;
        kit.Camera.SetPositionAndRotation(new Vector3(0, 1.5f, -4f), MathUtil.Euler(0, 0, 0));
        // About 2.9 from the trigger's centre at (0, 1.5, -11), so she is inside its radius of 3
        // and only the camera's direction holds the talk back.
        kit.Put(new Vector3(0, 0, -8.5f));
        kit.Step(6);
        Assert.False(npc.IsNpcVisible());
        Assert.False(kit.Window.IsTalking);

        kit.Camera.Rotation = MathUtil.Euler(0, 180, 0);
        // She has not moved, so the talk must start from the contact she already has, without a
        // new entry.
        kit.Step(3);
        Assert.True(kit.Window.IsTalking);
        Assert.False(npc.HandlesContacts);
    }

    [Fact]
    public void An_ordinary_talker_waits_for_the_level_then_offers_the_talk_button_again_after_each_talk()
    {
        NPCController npc = null!;
        using var kit = new DialogueKit(k => npc = k.Talker("Mira", new Vector3(0, 0, 8), ["Thank you!"]));
        var talkButton = kit.Hud.Hud.talkButton!;
        kit.Step(2);
        kit.Put(new Vector3(0, 0, 5));
        // Ten frames inside the volume offer nothing, because the level is not complete yet.
        kit.Step(10);
        Assert.False(talkButton.ActiveSelf);
        Assert.False(kit.Window.IsTalking);
        Assert.Null(npc.questionSymbol);

        // No child of its own: the question-mark template appears over it.
        npc.OnLevelComplited();
        Assert.NotNull(npc.questionSymbol);
        Assert.Equal(NPCController.QuestionMarkTemplate, npc.questionSymbol!.Name);
        kit.Step(2);
        Assert.True(talkButton.ActiveSelf);

        for (int talk = 1; talk <= 2; talk++)
        {
            // She stays where she is between the rounds, so the second tap works only if the
            // button came back by itself after the first talk.
            kit.TapTalkButton();
            Assert.True(kit.Window.IsTalking);
            Assert.False(npc.questionSymbol.ActiveSelf);
            kit.Seconds(1.125f);
            kit.Tap(); kit.Tap();
            kit.Seconds(1.125f);
            Assert.Equal(talk, npc.TalksCompleted);
            Assert.Equal(1f, kit.World.Time.TimeScale);
        }

        // Walking away hides the offer.
        kit.Put(new Vector3(0, 0, -6));
        kit.Step(3);
        Assert.False(talkButton.ActiveSelf);
    }

    [Fact]
    public void A_character_with_no_phrases_closes_the_window_at_once()
    {
        // An empty array is not null, so Talking passes it on instead of putting in its default
        // phrases.
        var (kit, npc) = Talking(phrases: []);
        using var _ = kit;
        kit.Seconds(1.125f);
        Assert.False(kit.Dialog.Window.ActiveInHierarchy);
        // No tap is made: the window has closed by itself, and this wait is for the camera's way
        // back, after which the talk still counts as completed.
        kit.Seconds(1.125f);
        Assert.Equal(1, npc.TalksCompleted);
        Assert.Equal(1f, kit.World.Time.TimeScale);
    }

    [Fact]
    public void The_dialogue_step_holds_the_level_until_the_talk_has_ended()
    {
        NPCController npc = null!;
        LevelDialog step = null!;
        HeldStep after = null!;
        using var kit = new DialogueKit(k =>
        {
            // The talker starts inactive and carries the step on its own object; beginning the
            // step is what makes it appear, around a heroine already standing in its volume.
            npc = k.Talker("Mira", new Vector3(0, 0, 8), ["Follow the road."], auto: true, active: false);
            step = npc.Owner.AddComponent<LevelDialog>(d => d.dialog = npc);
            after = k.World.CreateObject("After").AddComponent<HeldStep>();
            k.Level.scripts = [step, after];
        });
        kit.Step(2);
        kit.Put(new Vector3(0, 0, 5));
        kit.Step(2);
        kit.Level.NextScript();
        Assert.True(npc.Owner.ActiveSelf);
        Assert.Same(step, kit.Level.current);

        kit.Step(2);
        Assert.True(kit.Window.IsTalking);
        // Shown by hand, so that finding it hidden at the end proves the step puts it away.
        kit.Hud.Hud.talkButton!.SetActive(true);
        kit.Seconds(1.125f);
        kit.Tap(); kit.Tap();
        Assert.Equal(0, after.inits);
        // The window is closed but the camera is still gliding back, and the next step must not
        // begin during that.
        kit.Seconds(0.5f);
        Assert.Equal(0, after.inits);
        Assert.Same(step, kit.Level.current);

        kit.Seconds(0.625f);
        Assert.Equal(1, after.inits);
        Assert.Same(after, kit.Level.current);
        Assert.False(kit.Hud.Hud.talkButton.ActiveSelf);
        kit.Step();
        // The finished step is gone one frame later, yet only as a component: the talker on the
        // same object stays in the scene.
        Assert.True(step.IsDestroyed);
        Assert.False(npc.IsDestroyed);
        Assert.True(npc.Owner.ActiveSelf);
    }
}
