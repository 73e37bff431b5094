/*
 * Loads real location scenes, steps them at 30 frames a second and checks what the HUD shows and
 * which presses it takes. Most tests get a fixture and its scene from Location, hold the fixture
 * in a using variable, change game state or input, step the world and then read the HUD. The steps
 * matter because most HUD parts are expected to follow the state in a later frame, not in the call
 * that changed it. A second class works on files instead: it checks that icon names from the item
 * catalogue and the built HUD lead to SVG files on disk.
 */
using System.Numerics;
using Duskblade.Engine.Input;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;
using Duskblade.Game.Economy;
using Duskblade.Game.Enemies;
using Duskblade.Game.Levels;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes;
using Duskblade.Game.Scenes.Locations;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Ui;

/// <summary>The HUD as the locations build it, in a real location scene.</summary>
public class HudInLocationTests
{
    /// <summary>
    /// Thirty steps make a second, so a loop bound such as 30 * 120 allows 120 seconds of stepping.
    /// </summary>
    private const float Dt = 1f / 30f;

    /// <summary>
    /// The scene name is the level number as text. The fixture is returned undisposed, so each
    /// caller must take ownership of it with a using variable.
    /// </summary>
    private static (GameFixture Game, LocationScene Scene) Location(int level, bool autoplay = false)
    {
        var game = new GameFixture();
        LocationBuilder.RegisterAll(game.World);
        // Set before the load, so the scene is built and started with the flag already in place.
        game.Services.Autoplay = autoplay;
        Assert.True(game.World.LoadScene(level.ToString()));
        return (game, LocationScene.Of(game.World)!);
    }

    /// <summary>A zombie standing <paramref name="ahead"/> metres in front of her (negative: behind), facing her.</summary>
    private static EnemyContext ZombieBy(GameFixture game, LocationScene scene, float ahead, float aside = 0f)
    {
        var her = scene.Heroine;
        // With Forward at (0, 0, 1) this gives (1, 0, 0). The offset subtracts it, so a positive
        // aside lands on her left: ahead -0.5 and aside 1.5 put the zombie at (-1.5, 0, -0.5) from
        // her.
        var right = Vector3.Cross(Vector3.UnitY, her.Forward);
        var at = her.Position + her.Forward * ahead - right * aside;
        var zombie = game.World.Spawn(FightTemplates.Zombie1, at)!;
        return zombie.GetComponent<EnemyContext>()!;
    }

    /// <summary>
    /// Autoplay plays the level while the test records the objective texts. The loop ends at the
    /// first sight of the portal text or after 9000 frames, and the whole recorded sequence is then
    /// compared in order.
    /// </summary>
    [Fact]
    public void The_objective_line_follows_the_level_from_the_fight_through_the_talk_to_the_portal()
    {
        var (game, scene) = Location(1, autoplay: true);
        using var _ = game;
        var world = game.World;
        var objective = scene.Hud.Objective;
        var seen = new List<string>();
        bool arrowAgreed = false;
        for (int frame = 0; frame < 30 * 300 && !seen.Contains(LevelObjective.FindPortal); frame++)
        {
            world.Step(Dt);
            // Only a change from the last text is recorded, so a line that stays up for many
            // frames counts once, while a line that returns later is recorded again. That is how
            // ReachPlace can appear twice in the expected list.
            if (seen.Count == 0 || seen[^1] != objective.Text) seen.Add(objective.Text);
            // While she walks to Mira the arrow turns to the side of the screen Mira is on.
            if (objective.Text == "Talk to Mira" && scene.Hud.Objective.arrow!.Enabled && objective.Target is { } mira)
            {
                var onScreen = Camera.Main(world)!.WorldToScreen(mira);
                // The side is compared only when the depth is positive and Mira is more than 200
                // pixels from the centre column at 640, so a near-central position can't make left
                // and right ambiguous.
                if (onScreen.Z > 0 && MathF.Abs(onScreen.X - 640) > 200)
                {
                    Assert.Equal(onScreen.X > 640, scene.Hud.Objective.arrow.Rotation > 0);
                    arrowAgreed = true;
                }
            }
        }
        var attack = (AttackLevelController)scene.Level;
        // The count runs from 0 up to and including maxZombie, hence the + 1: a maximum of 3 gives
        // four texts, 0/3 to 3/3. Each must be seen in some frame, so two kills counted within one
        // frame would break the match.
        var kills = Enumerable.Range(0, attack.maxZombie + 1).Select(k => $"Defeat the zombies {k}/{attack.maxZombie}");
        Assert.Equal([.. kills, LevelObjective.ReachPlace, "Talk to Mira", LevelObjective.ReachPlace, LevelObjective.FindPortal], seen);
        // The arrow check above sits behind several conditions. Without this flag the test would
        // pass even if they were never met.
        Assert.True(arrowAgreed, "the arrow was never checked against where Mira stands");
        Assert.Equal(scene.Level.portal!.Position, objective.Target);
    }

    /// <summary>
    /// Follows the panel through its states: hidden with nobody near, shown with portrait and full
    /// bar, half full, and hidden again once the zombie has no health.
    /// </summary>
    [Fact]
    public void The_target_panel_shows_the_zombie_she_faces_and_its_health()
    {
        var (game, scene) = Location(2);
        using var _ = game;
        var world = game.World;
        world.StepFrames(3, Dt);
        Assert.False(scene.Hud.TargetPanel.ActiveSelf);

        var zombie = ZombieBy(game, scene, ahead: 2f);
        world.StepFrames(3, Dt);
        Assert.True(scene.Hud.TargetPanel.ActiveInHierarchy);
        Assert.NotNull(zombie.icon);
        Assert.Equal(zombie.icon, scene.Hud.TargetPortrait.Sprite);
        Assert.Equal(1f, scene.Hud.TargetHealth.Value);

        zombie.health = zombie.maxHealth / 2;
        world.StepFrames(2, Dt);
        Assert.Equal(0.5f, scene.Hud.TargetHealth.Value, 2);
        // Health is written directly, without a blow, so the panel has to react to the value
        // itself.
        zombie.health = 0;
        world.StepFrames(2, Dt);
        Assert.False(scene.Hud.TargetPanel.ActiveSelf);
    }

    [Fact]
    public void A_talk_hides_the_whole_hud_under_its_window_and_gives_it_back_after()
    {
        var (game, scene) = Location(1, autoplay: true);
        using var _ = game;
        var world = game.World;
        var ui = UiSystem.For(world);
        var hudObject = scene.Hud.Hud.Owner;
        // Read before the first step, so the press position does not depend on what the talk does
        // to the button.
        var attackCentre = scene.Hud.AttackButton.GetComponent<UIRect>()!.Rect.Center;
        bool talked = false, back = false;
        for (int frame = 0; frame < 30 * 120 && !back; frame++)
        {
            world.Step(Dt);
            if (scene.DialogWindow.Window.ActiveInHierarchy)
            {
                talked = true;
                // Collects the names of widgets that would still be drawn. FinalAlpha is tested as
                // well as the active state, because a widget can stay active and yet be fully
                // transparent.
                var showing = hudObject.GetComponentsInChildren<UiWidget>()
                    .Where(w => w.IsActiveAndEnabled && w.FinalAlpha > 0f).Select(w => w.Owner.Name).ToList();
                Assert.True(showing.Count == 0, "drawn through the talk: " + string.Join(", ", showing));
                // Hitting nothing, or something outside the HUD such as the talk window, is
                // accepted; only a hit on the HUD object or its children fails.
                Assert.False(ui.HitTest(attackCentre)?.Owner.IsChildOf(hudObject) ?? false, "the attack button takes presses under the talk");
            }
            else if (talked && !scene.DialogWindow.Controller.IsTalking) back = true;
        }
        Assert.True(talked, "no talk opened in location 1");
        Assert.True(back);
        Assert.True(scene.Hud.AttackButton.GetComponent<UISprite>()!.FinalAlpha > 0f, "the HUD did not come back after the talk");
    }

    [Theory]
    [InlineData(InputDevice.Pointer, true, HudInputMode.PointerHints)]
    [InlineData(InputDevice.Keyboard, false, HudInputMode.KeyboardHints)]
    [InlineData(InputDevice.Gamepad, false, HudInputMode.GamepadHints)]
    public void The_stick_and_buttons_show_only_for_the_mouse_and_the_first_location_hints_the_device_in_use(InputDevice device, bool controlsShown, string hints)
    {
        var (game, scene) = Location(1);
        using var _ = game;
        var world = game.World;
        // Elder Rowan greets her as the location begins; the talk would hide the HUD.
        world.DestroyImmediate(scene.Talkers["rowan"]);
        world.Input.LastDevice = device;
        world.StepFrames(2, Dt);
        var ui = UiSystem.For(world);
        var stick = scene.Hud.Joystick.GetComponent<UISprite>()!;
        Assert.Equal(controlsShown, stick.FinalAlpha > 0f);
        Assert.Equal(controlsShown, scene.Hud.AttackButton.GetComponent<UISprite>()!.FinalAlpha > 0f);
        // A press must find the stick exactly when the stick is visible. Hitting nothing yields
        // null, which differs from the owner and so counts as not taking the press.
        Assert.Equal(controlsShown, ui.HitTest(stick.Rect.Center)?.Owner == stick.Owner);
        Assert.True(scene.Hud.Hints.ActiveInHierarchy);
        Assert.Equal(hints, scene.Hud.InputMode.hintsLabel!.Text);

        // The host reports another device: the HUD follows in the next frame.
        world.Input.LastDevice = device == InputDevice.Pointer ? InputDevice.Keyboard : InputDevice.Pointer;
        world.StepFrames(1, Dt);
        // Pointer switches to Keyboard and the other two switch to Pointer, so visibility flips in
        // all three cases.
        Assert.Equal(!controlsShown, stick.FinalAlpha > 0f);
    }

    /// <summary>
    /// Hiding the buttons must not switch off their keys. The test drinks by key while the button
    /// is invisible, then returns to the pointer and expects the separate stock label to go.
    /// </summary>
    [Fact]
    public void With_the_buttons_hidden_the_potion_key_still_drinks_a_potion()
    {
        var (game, scene) = Location(2);
        using var _ = game;
        var world = game.World;
        world.Input.LastDevice = InputDevice.Keyboard;
        world.StepFrames(3, Dt);
        Assert.Equal(0f, scene.Hud.PotionButton.GetComponent<UISprite>()!.FinalAlpha);
        // The starting stock is read, not assumed; it only has to be above zero so that one potion
        // can be taken away.
        int potions = scene.Hud.Potions.GetPotions();
        Assert.True(potions > 0);
        // The stock shows top right instead of on the hidden button.
        Assert.True(scene.Hud.PotionsLabel.Owner.ActiveInHierarchy);
        Assert.Equal(potions.ToString(), scene.Hud.PotionsLabel.Text);
        world.Input.Pressed.Add(HUD.PotionInput);
        world.StepFrames(1, Dt);
        Assert.Equal(potions - 1, scene.Hud.Potions.GetPotions());
        Assert.Equal((potions - 1).ToString(), scene.Hud.PotionsLabel.Text);
        world.Input.LastDevice = InputDevice.Pointer;
        world.StepFrames(1, Dt);
        Assert.False(scene.Hud.PotionsLabel.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void Locations_after_the_first_show_no_control_hints()
    {
        var (game, scene) = Location(2);
        using var _ = game;
        game.World.StepFrames(2, Dt);
        Assert.False(scene.Hud.Hints.ActiveInHierarchy);
    }

    [Fact]
    public void A_scene_whose_level_sets_no_objective_shows_no_objective_line()
    {
        using var game = new GameFixture();
        ArenaScene.Register(game.World);
        Assert.True(game.World.LoadScene(ArenaScene.Name));
        game.World.StepFrames(5, Dt);
        // The arena is loaded without the Location helper, so the HUD is looked up in the world by
        // its object name.
        var objective = game.World.Find(HUD.ObjectName)!.GetComponent<LevelObjective>()!;
        Assert.False(objective.line!.ActiveInHierarchy);
    }

    [Fact]
    public void Her_blows_show_their_damage_and_the_hurt_zombies_bar_until_it_falls()
    {
        var (game, scene) = Location(2);
        using var _ = game;
        var world = game.World;
        world.StepFrames(3, Dt);
        var zombie = ZombieBy(game, scene, ahead: 2.5f);
        world.StepFrames(2, Dt);
        Assert.Equal(0, scene.Hud.EnemyBars.Showing); // unhurt: no bar

        // Sets health to exactly three blows. With a damage of 10 that is 30, so the first blow
        // leaves 20 of 30 and the bar at 2/3, and the third one kills.
        zombie.maxHealth = zombie.health = PlayerCharacteristics.Instance().dmage * 3;
        zombie.ApplayDamage();
        world.StepFrames(1, Dt);
        var numbers = scene.Hud.DamageNumbers;
        Assert.Equal(1, numbers.Showing);
        var number = numbers.labels.Single(l => l.Enabled);
        Assert.Equal(PlayerCharacteristics.Instance().dmage.ToString(), number.Text);
        // Projects a point two metres above the zombie's origin. The number must lie within 60
        // pixels of it sideways and less than 40 pixels below it, as screen Y grows downwards.
        var zombieOnScreen = Camera.Main(world)!.WorldToScreen(zombie.Owner.Position + Vector3.UnitY * 2f);
        Assert.InRange(number.Rect.Center.X, zombieOnScreen.X - 60, zombieOnScreen.X + 60);
        Assert.True(number.Rect.Center.Y < zombieOnScreen.Y + 40, "the number shows over the zombie");
        Assert.Equal(1, scene.Hud.EnemyBars.Showing);
        Assert.Equal(2f / 3f, scene.Hud.EnemyBars.fills[0].FillAmount, 2);

        // The cast drops any part of a frame, so two more frames make sure the lifetime has
        // passed. The number is then gone, but the bar stays because the zombie is still hurt.
        world.StepFrames((int)(DamageNumbers.Lifetime / Dt) + 2, Dt);
        Assert.Equal(0, numbers.Showing);
        Assert.Equal(1, scene.Hud.EnemyBars.Showing);
        // Two blows before one step must give two separate numbers. The second of them kills,
        // which removes the bar while the numbers still show.
        zombie.ApplayDamage();
        zombie.ApplayDamage();
        world.StepFrames(1, Dt);
        Assert.True(zombie.IsDead);
        Assert.Equal(0, scene.Hud.EnemyBars.Showing);
        Assert.Equal(2, numbers.Showing);
    }

    [Theory]
    [InlineData(-1.2f, 0f, "edge_bottom")] // behind her back, between her and the camera
    [InlineData(1.2f, 0f, null)]           // in front of her: she sees it coming
    [InlineData(-0.5f, 1.5f, "edge_left")] // behind her on her left
    [InlineData(-0.5f, -1.5f, "edge_right")]
    public void A_blow_from_behind_marks_the_screen_edge_it_came_from(float ahead, float aside, string? edge)
    {
        var (game, scene) = Location(2);
        using var _ = game;
        var world = game.World;
        world.StepFrames(3, Dt);
        var player = scene.Heroine.GetComponent<PlayerController>()!;
        var zombie = ZombieBy(game, scene, ahead, aside);
        int health = player.health;
        // Waits up to ten seconds for the zombie to strike by itself and stops in the frame her
        // health drops, so the mark is read while it is fresh.
        for (int frame = 0; frame < 30 * 10 && player.health == health; frame++) world.Step(Dt);
        Assert.True(player.health < health, "the zombie never hit her");
        // A null edge means that no mark may be shown: Shown is then null and the whole chain
        // yields null.
        Assert.Equal(edge, scene.Hud.HitMark.Shown?.Owner.Name);
        if (edge == null) return;
        // With no further blow the mark fades and goes.
        world.DestroyImmediate(zombie.Owner);
        // The duration in whole frames, plus two to cover the part lost in the cast.
        world.StepFrames((int)(HitFromBehindMark.Duration / Dt) + 2, Dt);
        Assert.Null(scene.Hud.HitMark.Shown);
    }

    [Fact]
    public void A_new_level_flashes_the_screen_and_names_the_level()
    {
        var (game, scene) = Location(2);
        using var _ = game;
        var world = game.World;
        world.StepFrames(3, Dt);
        var experience = ExperienceManager.GetInstance();
        int level = experience.level;
        Assert.False(scene.Hud.LevelUpFlash.Showing);
        // Ten times the current requirement is more than enough for one level and may give
        // several, so the texts below are built from the level actually reached.
        experience.AddExperience(experience.maxExperience * 10);
        Assert.True(experience.level > level);
        world.StepFrames(1, Dt);
        Assert.True(scene.Hud.LevelUpFlash.Showing);
        // The stored level is one lower than the one displayed: a stored 1 is shown as "Level 2!".
        Assert.Equal($"Level {experience.level + 1}!", scene.Hud.LevelUpFlash.label!.Text);
        Assert.Equal((experience.level + 1).ToString(), scene.Hud.LevelLabel.Text);
        world.StepFrames((int)(LevelUpFlash.Duration / Dt) + 2, Dt);
        Assert.False(scene.Hud.LevelUpFlash.Showing);
        Assert.False(scene.Hud.LevelUpFlash.flash!.Enabled);
    }

    [Fact]
    public void The_bars_print_health_and_experience_as_numbers()
    {
        var (game, scene) = Location(2);
        using var _ = game;
        var world = game.World;
        world.StepFrames(3, Dt);
        var player = scene.Heroine.GetComponent<PlayerController>()!;
        int max = PlayerCharacteristics.Instance().maxHealth;
        // No step follows, so the health text must be updated within the call. It is compared with
        // the health she has left, which keeps the test independent of how much of the 50 gets
        // through.
        player.ApplayDamage(50);
        Assert.Equal($"{player.health} / {max}", scene.Hud.HealthNumbers.Text);
        Assert.True(player.health < max);
        var experience = ExperienceManager.GetInstance();
        experience.AddExperience(1);
        Assert.Equal($"{experience.sexp} / {experience.maxExperience}", scene.Hud.ExperienceNumbers.Text);
    }
}

/// <summary>The pictures the game names exist as icon files.</summary>
public class IconFileTests
{
    /// <summary>
    /// Reads from the test's output folder, so the data directory has to be copied there by the
    /// build.
    /// </summary>
    private static string IconFile(string sprite) => Path.Combine(AppContext.BaseDirectory, "data", "icons", sprite + ".svg");

    [Fact]
    public void Every_catalogue_item_has_an_icon_of_its_own_that_exists()
    {
        var items = ItemCatalogue.Load(Path.Combine(AppContext.BaseDirectory, "data", "items.json"));
        // A fixed count: adding or removing a catalogue item means changing this number too.
        Assert.Equal(28, items.Count);
        // Two items sharing an icon name, or two without one, fail here; a single missing name is
        // caught in the loop.
        Assert.Equal(items.Count, items.Select(i => i.Icon).Distinct().Count());
        foreach (var item in items)
        {
            Assert.False(string.IsNullOrEmpty(item.Icon), $"item {item.id} names no icon");
            Assert.True(File.Exists(IconFile(item.Icon!)), $"item {item.id}: no file for its icon {item.Icon}");
            var svg = File.ReadAllText(IconFile(item.Icon!));
            Assert.Contains("<svg", svg);
            Assert.Contains("viewBox", svg);
        }
        // Compares the file contents, so the same picture saved under two names fails as well.
        Assert.Equal(items.Count, items.Select(i => File.ReadAllText(IconFile(i.Icon!))).Distinct().Count());
    }

    [Fact]
    public void Every_icon_the_hud_names_has_a_file()
    {
        using var game = new GameFixture();
        var hud = HudBuilder.Build(game.World, game.World.CreateObject("UI Root"));
        // Inactive objects are included because parts of the HUD start hidden. Sprites without a
        // name are dropped by OfType, and only names starting with "icon_" are expected to have a
        // file.
        var named = hud.Hud.Owner.GetComponentsInChildren<UISprite>(includeInactive: true)
            .Select(s => s.Sprite).OfType<string>().Where(n => n.StartsWith("icon_", StringComparison.Ordinal)).Distinct().ToList();
        // These two known names prove that the search found something; Assert.All would pass on an
        // empty list.
        Assert.Contains("icon_coin", named);
        Assert.Contains("icon_attack", named);
        Assert.All(named, n => Assert.True(File.Exists(IconFile(n)), "no icon file for " + n));
    }
}
