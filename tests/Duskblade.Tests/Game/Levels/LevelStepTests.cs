/*
 * Runs level steps one at a time in a LevelKit scene and checks what completes each one and what
 * it leaves behind. Most tests put their steps in the level's `scripts` from the `more` callback,
 * so they wake together with the level, then start the list with NextScript and advance the world
 * by hand. Completion is read from a counter on OnLevelComplited or from `current` having moved on
 * to a HeldStep. The last test drives a LevelScripts list instead, which begins without NextScript
 * and reports through OnScriptsComplited.
 */
using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Levels;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Levels;

public class LevelStepTests
{
    [Fact]
    public void A_point_ignores_enemies_and_allies_and_completes_when_the_heroines_layer_enters()
    {
        using var kit = new LevelKit();
        LevelPoint? point = null;
        var level = kit.Build<PlainLevel>(more: (k, l) =>
        {
            point = k.StepObject<LevelPoint>("Point", new Vector3(4, 0, 4));
            l.scripts = [point];
        });
        int done = 0;
        level.OnLevelComplited.AddListener(() => done++);
        kit.Step();
        // Both walkers start well outside the point's volume, so they enter it by moving after the
        // step has been switched on.
        var enemy = kit.Walker("Zombie", new Vector3(-10, 0, 10), Layers.Enemy);
        var ally = kit.Walker("Ally", new Vector3(-10, 0, 10), Layers.Ally);
        level.NextScript();
        Assert.True(point!.Owner.ActiveSelf);

        // The volume is 2 wide around (4, 0, 4), so it spans 3 to 5 in x and z. Both bodies are
        // inside it, and their layer alone keeps `done` at 0.
        enemy.Position = new Vector3(4, 0, 4);
        ally.Position = new Vector3(4.5f, 0, 4);
        kit.Step(3);
        Assert.Equal(0, done);
        Assert.False(point.Owner.IsDestroyed);

        // Anything on her layer counts here (her sword's volume as well as her body).
        kit.Walker("Sword", new Vector3(4, 0, 3.5f), Layers.Player);
        kit.Step(3);
        Assert.Equal(1, done);
        Assert.True(point.Owner.IsDestroyed);
    }

    [Fact]
    public void The_take_step_reacts_only_to_the_heroine_herself_and_ends_with_her_take_animation()
    {
        using var kit = new LevelKit();
        LevelShowAnotherObjects? take = null;
        SceneObject? card = null;
        // The game UI is kept because the test reads the HUD's take button and freeze widget.
        var level = kit.Build<PlainLevel>(gameUI: true, more: (k, l) =>
        {
            card = k.World.CreateObject("Card", new Vector3(3, 1, 6));
            card.AddComponent<TweenRotation>(t => { t.To = new Vector3(0, 360, 0); t.Style = UiTweenStyle.Loop; });
            take = k.StepObject<LevelShowAnotherObjects>("Take Card", new Vector3(3, 0, 4), s => s.card = card);
            l.scripts = [take];
        });
        int done = 0;
        level.OnLevelComplited.AddListener(() => done++);
        kit.Step(2);
        var hud = HUD.Instance()!;
        // Switched on by hand so that finding it off at the end proves the step did it.
        hud.takeButton!.SetActive(true);
        level.NextScript();

        // Another body on her layer (a companion, her sword) does not take the card.
        var stranger = kit.Walker("Stranger", new Vector3(3, 0, 4), Layers.Player);
        // With both the layer and the tag set to "Player", a step that recognised her by either
        // would wrongly react here.
        stranger.Tag = "Player";
        kit.Step(3);
        Assert.False(kit.Heroine.freeze);
        Assert.False(hud.widgetFreeze!.ActiveSelf);

        kit.Heroine.Owner.Position = new Vector3(3, 0, 4);
        kit.Step(3);
        Assert.True(kit.Heroine.freeze);
        Assert.True(hud.widgetFreeze.ActiveSelf);
        // The freeze comes within three frames of contact, but completion has to wait for the take
        // to play out.
        Assert.Equal(0, done);

        kit.Seconds(2.5f);
        Assert.Equal(1, done);
        Assert.False(kit.Heroine.freeze);
        Assert.False(hud.widgetFreeze.ActiveSelf);
        Assert.False(hud.takeButton.ActiveSelf);
        Assert.True(take!.Owner.IsDestroyed);
        // The card now hangs under the object tagged "CardPlace", so it outlives the step object
        // destroyed just above.
        Assert.Same(kit.World.FindWithTag("CardPlace"), card!.Parent);
    }

    [Fact]
    public void Enable_swaps_its_objects_and_goes_and_the_door_step_opens_the_doors_for_good()
    {
        using var kit = new LevelKit();
        var wall = kit.World.CreateObject("Wall");
        var passage = kit.World.CreateObject("Passage");
        passage.SetActive(false);
        LevelEnable? enable = null;
        LevelOpenDoor? openDoor = null;
        SceneObject? leaf = null;
        HeldStep? held = null;
        var level = kit.Build<PlainLevel>(more: (k, l) =>
        {
            var swap = k.World.CreateObject("Swap");
            enable = swap.AddComponent<LevelEnable>(e => { e.objHide = wall; e.objShow = passage; });
            swap.SetActive(false);
            var frame = k.World.CreateObject("Door Frame", new Vector3(0, 0, 5));
            leaf = k.World.CreateObject(SpaceDoorController.LeftDoorName, frame);
            // No right leaf is created, so the controller is told to do without one.
            frame.AddComponent<SpaceDoorController>(d => { d.useRightDoor = false; d.toVectorLeftDoor = new Vector3(-2, 0, 0); });
            openDoor = frame.AddComponent<LevelOpenDoor>();
            held = k.World.CreateObject("Held").AddComponent<HeldStep>();
            l.scripts = [enable, openDoor, held];
        });
        kit.Step();
        level.NextScript();
        // One NextScript call runs through two steps: LevelEnable and LevelOpenDoor each complete
        // as they start, which leaves the third as `current`.
        Assert.Same(held, level.current);
        Assert.False(wall.ActiveSelf);
        Assert.True(passage.ActiveSelf);
        kit.Step();
        Assert.True(enable!.Owner.IsDestroyed);
        Assert.True(openDoor!.IsDestroyed);           // the component goes, the door stays
        Assert.False(openDoor.Owner.IsDestroyed);
        kit.Seconds(1.2f);
        // The leaf starts at local zero, so its end position equals the opening offset.
        Assert.Equal(new Vector3(-2, 0, 0), leaf!.LocalPosition);
    }

    [Fact]
    public void The_tween_step_is_done_when_its_colour_tween_has_played_and_not_before_its_turn()
    {
        using var kit = new LevelKit();
        LevelTween? step = null;
        TweenColor? tween = null;
        var level = kit.Build<PlainLevel>(more: (k, l) =>
        {
            var o = k.World.CreateObject("Glow");
            // Left disabled so that the tween cannot play by itself before the step enables it.
            tween = o.AddComponent<TweenColor>(t => { t.To = Rgba.Black; t.Duration = 0.5f; t.Enabled = false; });
            step = o.AddComponent<LevelTween>();
            l.scripts = [step];
        });
        int done = 0;
        level.OnLevelComplited.AddListener(() => done++);
        kit.Step();
        // A finish heard before the step's turn moves nothing on.
        tween!.OnFinished.Invoke();
        Assert.Equal(0, done);

        level.NextScript();
        Assert.True(tween.Enabled);
        // The tween lasts 0.5 seconds: 0.3 is too early, and 0.3 + 0.4 = 0.7 is past the end.
        kit.Seconds(0.3f);
        Assert.Equal(0, done);
        kit.Seconds(0.4f);
        Assert.Equal(1, done);
        Assert.True(tween.IsDestroyed);
        Assert.False(step!.IsDestroyed);
    }

    [Fact]
    public void The_step_list_switches_its_steps_on_in_turn_and_reports_the_end()
    {
        using var kit = new LevelKit();
        // Both steps start disabled, so an enabled one shows that the list has reached it.
        var a = kit.World.CreateObject("A").AddComponent<HeldStep>(s => s.Enabled = false);
        var b = kit.World.CreateObject("B").AddComponent<HeldStep>(s => s.Enabled = false);
        var list = kit.World.CreateObject("List").AddComponent<LevelScripts>(l => l.scripts = [a, b]);
        int ends = 0;
        list.OnScriptsComplited.AddListener(() => ends++);
        kit.Step();
        Assert.True(a.Enabled);
        Assert.False(b.Enabled);
        Assert.Equal(0, a.inits); // never started through Init

        // The list moves on inside the completion event, so `b` is enabled without another frame.
        a.Finish();
        Assert.True(b.Enabled);
        Assert.Same(b, list.current);
        Assert.Equal(0, ends);
        b.Finish();
        Assert.Equal(1, ends);
    }
}
