/*
 * Checks the base level: its number and rate, the start that places the heroine, the run through
 * its steps, and the portal that leads on. Most tests build a PlainLevel in a LevelKit, step once
 * or more so that its start has run, and then call NextScript themselves, because the base start
 * does not. NextScript begins the next step, or completes the level when none is left; completion
 * creates the portal, and the heroine's contact with it loads the next location or opens the end
 * window.
 */
using System.Numerics;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Enemies;
using Duskblade.Game.Levels;
using Duskblade.Game.Locations;
using Duskblade.Game.Scenes;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Levels;

public class LevelControllerTests
{
    /// <summary>
    /// The rate does not grow in proportion to the level: level 10 gives about 17.85, not ten times
    /// the 3 of level 1. A valid name must also log no error.
    /// </summary>
    [Theory]
    [InlineData("1", 1, 3.0f)]
    [InlineData("2", 2, 4.2974f)]
    [InlineData("3", 3, 5.7372f)]
    [InlineData("5", 5, 8.8986f)]
    [InlineData("10", 10, 17.8489f)]
    [InlineData("20", 20, 38.4113f)]
    public void The_level_number_comes_from_the_object_name_and_gives_the_rate(string name, int level, float rate)
    {
        using var kit = new LevelKit();
        // Capturing starts before the level is built, so messages written during the build are
        // caught too.
        using var log = Log.Capture();
        var l = kit.Build<PlainLevel>(name);
        Assert.Equal(level, l.level);
        Assert.Equal(rate, l.rate, 0.0001f);
        Assert.DoesNotContain(log.Lines, x => x.Kind == LogKind.Error);
    }

    /// <summary>
    /// Only a whole number from 1 up counts. The rows cover text, an empty name, a sign, a
    /// fraction, a leading space, zero and a number too large for an int; each falls back to level
    /// 1 and its rate of 3 instead of failing.
    /// </summary>
    [Theory]
    [InlineData("Level")]
    [InlineData("")]
    [InlineData("-3")]
    [InlineData("1.5")]
    [InlineData(" 4")]
    [InlineData("0")]
    [InlineData("99999999999")]
    public void A_level_not_named_by_its_number_is_reported_and_plays_as_level_one(string name)
    {
        using var kit = new LevelKit();
        using var log = Log.Capture();
        var l = kit.Build<PlainLevel>(name);
        kit.Step(2);
        Assert.Equal(1, l.level);
        Assert.Equal(3f, l.rate);
        Assert.Contains(log.Lines, x => x.Kind == LogKind.Error && x.Text.Contains("not named by its level number"));
    }

    [Fact]
    public void The_start_places_the_heroine_and_pet_in_the_start_room_publishes_her_and_prepares_her_once()
    {
        using var kit = new LevelKit();
        SceneObject? pet = null;
        EnemyContext? zombie = null;
        var level = kit.Build<PlainLevel>("4", start: new Vector3(5, 0, 3), more: (k, _) =>
        {
            pet = k.World.CreateObject("Dragon", new Vector3(-9, 0, -9));
            pet.Tag = "Pet";
            zombie = k.Zombie(new Vector3(8, 0, 8));
        });
        kit.Step();
        // Height is left out of the comparison, so only her place on the floor is checked.
        Assert.Equal(new Vector3(5, 0, 3), kit.Heroine.Owner.Position with { Y = 0 });
        // The pet is put one unit further along z than the heroine, so that the two do not share a
        // spot.
        Assert.Equal(new Vector3(5, 0, 4), pet!.Position);
        Assert.Same(kit.Heroine.Owner, EnemyShared.Of(kit.World).player);
        // The zombie started after the level: it holds the heroine's controller.
        Assert.Same(kit.Heroine, zombie!.playerController);
        Assert.Equal(1, level.preparations);
        Assert.Same(kit.StartRoom, level.FinishRoom); // no finish room: the start room serves
        Assert.Null(level.current);                   // the base start does not begin the steps
    }

    [Fact]
    public void Steps_that_finish_inside_their_start_run_on_to_the_next_within_one_call()
    {
        using var kit = new LevelKit();
        var shown = kit.World.CreateObject("Bridge");
        // Each object begins in the state opposite to what its step sets, so a step that did
        // nothing would be noticed.
        shown.SetActive(false);
        var hidden = kit.World.CreateObject("Wall");
        ActionSetActive? show = null, hide = null;
        HeldStep? held = null;
        var level = kit.Build<PlainLevel>(setUp: l => { }, more: (k, l) =>
        {
            show = k.World.CreateObject("Show").AddComponent<ActionSetActive>(a => { a.active = true; a.sceneObjects = [shown]; });
            // The null entry checks that a gap in the list is passed over and does not stop the
            // step.
            hide = k.World.CreateObject("Hide").AddComponent<ActionSetActive>(a => { a.active = false; a.sceneObjects = [hidden, null]; });
            held = k.World.CreateObject("Held").AddComponent<HeldStep>();
            l.scripts = [show, hide, held];
        });
        int completions = 0;
        level.OnLevelComplited.AddListener(() => completions++);
        kit.Step();

        level.NextScript();
        Assert.True(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
        Assert.Same(held, level.current);
        // The counter is already one past the running step: the held step has index 2, and 3 is
        // where the next call goes on.
        Assert.Equal(3, level.c);
        Assert.Equal(1, held!.inits);
        Assert.Equal(0, completions);

        // Finishing the last step leads back into NextScript, which finds nothing left and
        // completes the level.
        held.Finish();
        Assert.Equal(1, completions);
        Assert.False(show!.IsDestroyed); // a set-active step stays
        // Every further call completes the level again; the level kinds call it once.
        level.NextScript();
        // The level does not guard against being completed twice, so whoever calls NextScript must
        // not call it after the last step has ended.
        Assert.Equal(2, completions);
    }

    [Fact]
    public void A_level_without_steps_completes_at_the_first_call_and_a_missing_step_is_skipped()
    {
        using var kit = new LevelKit();
        var empty = kit.Build<PlainLevel>("1");
        kit.Step();
        int done = 0;
        empty.OnLevelComplited.AddListener(() => done++);
        empty.NextScript();
        Assert.Equal(1, done);

        using var kit2 = new LevelKit();
        using var log = Log.Capture();
        HeldStep? held = null;
        var holey = kit2.Build<PlainLevel>("1", more: (k, l) =>
        {
            held = k.World.CreateObject("Held").AddComponent<HeldStep>();
            // The null stands in place 0, so the single call has to report it and still reach the
            // held step behind it.
            l.scripts = [null, held];
        });
        kit2.Step();
        holey.NextScript();
        Assert.Same(held, holey.current);
        Assert.Contains(log.Lines, x => x.Kind == LogKind.Error && x.Text.Contains("step 0 is missing"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Completion_opens_the_portal_in_the_finish_room_or_else_the_start_room(bool withFinishRoom)
    {
        using var kit = new LevelKit();
        var level = kit.Build<PlainLevel>("2", finish: withFinishRoom ? new Vector3(7, 0, 7) : null);
        // Both listeners draw from one counter. The second notes 2 only if the portal already
        // exists when it runs and the scene listener ran before it; a missing portal leaves -1.
        int sceneListener = 0, order = 0, portalSeenAt = -1;
        level.OnLevelComplited.AddSceneListener(() => sceneListener = ++order);
        kit.Step();
        // Added after the step in which the level registers its portal listener, so it runs behind
        // that one.
        level.OnLevelComplited.AddListener(() => portalSeenAt = level.portal != null ? ++order : -1);
        level.NextScript();

        var portal = level.portal!;
        Assert.Equal(LevelController.PortalTemplate, portal.Name);
        Assert.Same(withFinishRoom ? kit.FinishRoom : kit.StartRoom, portal.Parent);
        Assert.Equal(portal.Parent!.Position, portal.Position);
        Assert.NotNull(portal.GetComponent<PortalController>());
        // Scene-wired listeners first, then the portal (registered at start), then later code listeners.
        Assert.Equal((1, 2), (sceneListener, portalSeenAt));
    }

    [Fact]
    public void The_heroine_in_the_portal_travels_on_to_the_next_location_once()
    {
        using var kit = new LevelKit();
        int loads = 0;
        // The registered scene only counts its loads. Level 2 leads to scene "3", the level number
        // plus one.
        kit.World.Scenes.Register("3", _ => loads++);
        var level = kit.Build<PlainLevel>("2", finish: new Vector3(6, 0, 6));
        kit.Step(2);
        using var log = Log.Capture();
        level.NextScript();
        // Something else on the heroine's layer, not tagged as her, does not use it.
        var other = kit.Walker("Sword", new Vector3(6, 0, 6), Layers.Player);
        // Three frames in the portal are enough for contact, as the heroine's own arrival shows
        // below, so no load here means that the layer alone does not count.
        kit.Step(3);
        Assert.Equal(0, loads);

        kit.Heroine.Owner.Position = new Vector3(6, 0, 6);
        kit.Step(3);
        // She stands in the portal for several frames, yet the journey starts once.
        Assert.Equal(1, loads);
        Assert.Equal("3", kit.World.ActiveSceneName);
        Assert.Contains(log.Lines, x => x.Text == "Portal: travelling on to location 3");
        GC.KeepAlive(other);
    }

    [Fact]
    public void With_the_end_of_location_window_the_portal_opens_it_instead_of_travelling()
    {
        using var kit = new LevelKit();
        int loads = 0;
        kit.World.Scenes.Register("2", _ => loads++);
        Offer? offer = null;
        var level = kit.Build<PlainLevel>("1", finish: new Vector3(6, 0, 6), more: (k, _) =>
        {
            var window = k.World.CreateObject("Level Complete");
            // The portal finds the window by this tag; with it present, the heroine's arrival
            // clicks the offer and scene "2" is not loaded.
            window.Tag = "LevelComplete";
            offer = window.AddComponent<Offer>();
        });
        kit.Step(2);
        level.NextScript();
        kit.Heroine.Owner.Position = new Vector3(6, 0, 6);
        kit.Step(3);
        Assert.Equal(1, offer!.clicks);
        Assert.Equal(0, loads);
    }

    /// <summary>
    /// Stands in for the end window and only counts, so the test sees the portal's call without any
    /// travel that a real offer might start.
    /// </summary>
    private sealed class Offer : Component, ILevelCompleteOffer
    {
        public int clicks;
        public void OnClickItem() => clicks++;
    }

    [Fact]
    public void A_destroyed_level_drops_its_code_listeners()
    {
        using var kit = new LevelKit();
        var level = kit.Build<PlainLevel>("1");
        kit.Step();
        int calls = 0;
        level.OnLevelComplited.AddListener(() => calls++);
        level.OnLevelFailed.AddListener(() => calls++);
        // The level's object is destroyed at once, with no frame between, and its events are then
        // raised by hand to see who still listens.
        kit.World.DestroyImmediate(level.Owner);
        level.OnLevelComplited.Invoke();
        level.OnLevelFailed.Invoke();
        Assert.Equal(0, calls);
        Assert.Null(level.portal); // the portal listener went too
    }

    [Fact]
    public void The_game_ui_is_spawned_below_the_play_with_the_hud_wired_to_the_heroine()
    {
        using var kit = new LevelKit();
        var level = kit.Build<PlainLevel>("1", gameUI: true);
        kit.Step(2);
        var ui = level.gameUI!;
        // The interface sits 999 below the origin, out of the way of the playing field.
        Assert.Equal(new Vector3(0, -999, 0), ui.Position);
        Assert.Same(ui, kit.World.FindWithTag(UIManager.UiRootTag));
        var hud = HUD.Instance()!;
        Assert.Same(ui, hud.Owner.Parent);
        // Same instances, not merely equal ones: the heroine has to read the very joystick and
        // button that the HUD shows.
        Assert.Same(hud.joystick, kit.Heroine.joystick);
        Assert.Same(hud.attackButton, kit.Heroine.attackButton);
    }
}
