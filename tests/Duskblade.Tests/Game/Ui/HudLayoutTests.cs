/*
 * Checks the HUD built on its own by HudTestKit, without a location around it: where the controls
 * sit on a 1280 by 720 screen, what is hidden at the start, how covers fade, and how buttons and
 * keys reach the game. Tests build a kit, step it in quarter seconds and read the HUD parts or the
 * UI hit test. Presses come either through the world's pointer and key input, which needs a step
 * to take effect, or straight from a button's Press.
 */
using System.Numerics;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Ui;

public class HudLayoutTests
{
    private static RectF RectOf(UIRect r) => r.Rect;

    [Fact]
    public void The_controls_sit_where_a_phone_action_game_puts_them()
    {
        using var kit = new HudTestKit().Build();
        // Positions are read after one frame, once the HUD has started.
        kit.Step();
        var hud = kit.Hud;
        var stick = RectOf(hud.Joystick.GetComponent<UIRect>()!);
        var attack = RectOf(hud.AttackButton.GetComponent<UIRect>()!);
        var potion = RectOf(hud.PotionButton.GetComponent<UIRect>()!);
        var health = RectOf(hud.HealthBar.GetComponent<UIRect>()!);
        var experience = RectOf(hud.ExperienceBar.GetComponent<UIRect>()!);
        var level = RectOf(hud.LevelLabel);
        // The label's parent is measured, so the whole counter has to fit on the screen and not
        // just its digits.
        var coins = RectOf(hud.CoinsLabel.Owner.Parent!.GetComponent<UIRect>()!);
        var crystals = RectOf(hud.CrystalsLabel.Owner.Parent!.GetComponent<UIRect>()!);
        var target = RectOf(hud.TargetPanel.GetComponent<UIRect>()!);

        bool Inside(RectF r) => r.X >= 0 && r.Y >= 0 && r.Right <= 1280 && r.Bottom <= 720;
        Assert.All(new[] { stick, attack, potion, health, experience, level, coins, crystals, target }, r => Assert.True(Inside(r), r.ToString()));

        Assert.True(stick.Center.X < 400 && stick.Center.Y > 500, "stick bottom left");
        Assert.True(attack.Center.X > 1000 && attack.Center.Y > 500, "attack bottom right");
        // Comparing the potion's right edge with the attack button's left edge also proves that
        // the two don't overlap.
        Assert.True(potion.Center.X > 800 && potion.Right < attack.X && potion.Center.Y > 500, "potion beside the attack button");
        Assert.True(attack.Width > potion.Width, "the attack button is the big one");
        Assert.True(health.Center.X < 640 && health.Y < 100 && experience.Y > health.Bottom, "health then experience, top left");
        Assert.True(level.Right <= health.X && level.Y < 100, "level left of the bars");
        Assert.True(coins.X > 900 && crystals.Y >= coins.Bottom && coins.Y < 100, "coins then crystals, top right");
        Assert.Equal(640f, target.Center.X, 1);
        Assert.True(target.Y < 100);
        // The panel starts inactive, which is why the lookups below must include inactive
        // children.
        Assert.False(hud.TargetPanel.ActiveSelf);
        Assert.Equal("targetUI", hud.TargetPanel.Name);
        Assert.NotNull(hud.TargetPanel.GetComponentInChildren<UIProgressBar>(includeInactive: true));
        Assert.NotNull(hud.TargetPanel.GetComponentInChildren<UIPicture>(includeInactive: true));

        // The middle of the screen is free: a press there turns the camera instead of pressing a control.
        var ui = UiSystem.For(kit.Game.World);
        Assert.Null(ui.HitTest(new Vector2(640, 400)));
        Assert.Same(hud.Joystick.Owner, ui.HitTest(stick.Center)!.Owner);
        Assert.Same(hud.AttackButton.Owner, ui.HitTest(attack.Center)!.Owner);
    }

    [Fact]
    public void The_hud_starts_with_its_scripted_buttons_and_covers_hidden_and_the_black_cover_lifting()
    {
        using var kit = new HudTestKit().Build();
        var hud = kit.Hud.Hud;
        kit.Step();
        Assert.Equal((false, false, false), (hud.talkButton!.ActiveSelf, hud.takeButton!.ActiveSelf, hud.widgetFreeze!.ActiveSelf));
        Assert.True(hud.attackButton!.ActiveSelf && hud.potionButton!.ActiveSelf);
        var cover = hud.alpha!.GetComponent<UISprite>()!;
        // One step of 0.25 seconds leaves the cover partly faded; after three more, one second in
        // all, it must be fully clear.
        Assert.True(cover.Alpha is > 0f and < 1f);
        kit.Step(3);
        Assert.Equal(0f, cover.Alpha);

        hud.SetFreezeWidget(true);
        Assert.True(hud.widgetFreeze.ActiveSelf);
        Assert.NotNull(UiSystem.For(kit.Game.World).HitTest(new Vector2(640, 400))); // the frozen heroine cannot be steered
        hud.SetFreezeWidget(false);

        var pink = hud.alphaPink!.GetComponent<UISprite>()!;
        // A deliberately different value, so that finding 0.9 afterwards proves SetPinkWidget sets
        // the duration itself.
        hud.alphaPink.Duration = 5f;
        hud.SetPinkWidget(true);
        Assert.Equal(0.9f, hud.alphaPink.Duration);
        // Four steps make one second, just past the 0.9 second fade, so the alpha has reached its
        // end value of 0.55.
        kit.Step(4);
        Assert.Equal(0.55f, pink.Alpha, 3);
        hud.SetPinkWidget(false);
        kit.Step(4);
        Assert.Equal(0f, pink.Alpha);
    }

    [Fact]
    public void The_hud_is_found_by_its_object_name_and_replaced_with_the_next_scene()
    {
        using var game = new GameFixture();
        HudTestKit? kit = null;
        // The scene's build action assigns the captured variable on each load, so after the second
        // load kit holds the new HUD while first still holds the old one. Both kits share one
        // fixture, which the test disposes.
        game.World.Scenes.Register("A", _ => kit = new HudTestKit(game).Build());
        game.World.LoadScene("A");
        var first = HUD.Instance();
        Assert.Same(kit!.Hud.Hud, first);
        Assert.Same(first, HUD.Instance(game.Services));
        game.World.LoadScene("A");
        Assert.NotSame(first, HUD.Instance());
        Assert.Same(kit.Hud.Hud, HUD.Instance());
    }

    /// <summary>
    /// The attack button is driven by pointer input over two frames, and its press must also reach
    /// the wired heroine. The take button starts hidden, so it is activated before being pressed
    /// directly.
    /// </summary>
    [Fact]
    public void The_attack_button_raises_press_and_release_and_the_take_button_its_press()
    {
        using var kit = new HudTestKit().Build();
        kit.Step();
        var events = new List<string>();
        var hud = kit.Hud.Hud;
        hud.OnAttackButtonPress += () => events.Add("attack down");
        hud.OnAttackButtonRelease += () => events.Add("attack up");
        hud.OnTakeButtonPress += () => events.Add("take");
        var input = kit.Game.World.Input;
        var at = kit.Hud.AttackButton.GetComponent<UIRect>()!.Rect.Center;
        input.PointerPosition = at;
        input.PointerPressed = input.PointerHeld = true;
        kit.Step();
        Assert.True(kit.Player!.isAttackPressed);
        input.PointerHeld = false;
        input.PointerReleased = true;
        kit.Step();
        hud.takeButton!.SetActive(true);
        kit.Hud.TakeButton.Press();
        Assert.Equal(["attack down", "attack up", "take"], events);
    }

    [Fact]
    public void The_potion_key_drinks_through_the_button_and_respects_its_cooldown()
    {
        using var kit = new HudTestKit();
        // Saved before Build, so the stock of 4 is there when the HUD starts.
        kit.Game.Store.SetInt(SaveKeys.Potions, 4);
        kit.Build();
        kit.Step();
        kit.Game.World.Input.Pressed.Add(HUD.PotionInput);
        kit.Step();
        // The second press comes one step, 0.25 seconds, after the first and falls within the
        // cooldown, so the stock goes from 4 to 3 and not to 2.
        kit.Game.World.Input.Pressed.Add(HUD.PotionInput);
        kit.Step();
        Assert.Equal(3, kit.Hud.Potions.GetPotions());
    }
}
