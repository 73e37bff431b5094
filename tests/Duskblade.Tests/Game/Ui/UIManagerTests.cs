/*
 * Covers what the UI manager does for a running scene: saving counters, dressing the heroine,
 * taking over a cloud save, pausing time and passing on attack input. A HudTestKit builds the HUD
 * with player, figure and items, and the tests step it and read the store, the stats and the
 * figure. Worn items load on the second frame after the build, so the number of steps before a
 * check matters. Tests that need a later scene build another kit on the same game, which keeps its
 * store.
 */
using Duskblade.Engine.Logging;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Player;
using Duskblade.Game.Services;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Ui;

public class UIManagerTests
{
    /// <summary>Changes that wait for the UI manager's save: a potion drunk, a defeated enemy's gold, experience in memory, health.</summary>
    private static void ChangeUnsavedCounters(HudTestKit kit)
    {
        kit.Hud.Potions.MinusOnePotion();
        kit.Game.AddLevel(1f);
        ExperienceManager.GetInstance().experience = 500;
        kit.Player!.health = 77;
    }

    /// <summary>
    /// Potions and health count as saved once their keys exist, which works because the store
    /// starts without them. Experience is compared with the 500 set in memory, so another stored
    /// value does not pass for the save.
    /// </summary>
    private static (bool Potions, bool Health, bool Experience) Saved(HudTestKit kit) =>
        (kit.Game.Store.HasKey(SaveKeys.Potions), kit.Game.Store.HasKey(SaveKeys.Health), kit.Game.Store.GetInt(SaveKeys.Experience) == 500);

    /// <summary>
    /// The interval is 30 s. Two steps use up 0.5 s, so after 29.25 s a quarter second is left and
    /// nothing is stored; the next 0.25 s triggers the save. The row with time scale 0 must behave
    /// the same, which holds only if the countdown ignores game time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // a paused game (death window, dialogue, offer) still saves on time
    public void Counters_are_saved_every_interval_of_real_time_also_while_the_game_is_paused(float timeScale)
    {
        using var kit = new HudTestKit().Build();
        kit.Step(2); // the heroine has loaded her health; 29.5 s to go
        ChangeUnsavedCounters(kit);
        kit.Game.World.Time.TimeScale = timeScale;

        kit.StepSeconds(29.25f);
        Assert.Equal((false, false, false), Saved(kit));
        kit.StepSeconds(0.25f);
        Assert.Equal((true, true, true), Saved(kit));
        // One potion drunk leaves 4, which is the value the second round starts from.
        Assert.Equal((4, 77), (kit.Game.Store.GetInt(SaveKeys.Potions), kit.Game.Store.GetInt(SaveKeys.Health)));

        // The countdown starts over after each save.
        kit.Hud.Potions.MinusOnePotion();
        // A full interval again: 29.75 s is still too early, and 0.25 s more makes 30.
        kit.StepSeconds(29.75f);
        Assert.Equal(4, kit.Game.Store.GetInt(SaveKeys.Potions));
        kit.StepSeconds(0.25f);
        Assert.Equal(3, kit.Game.Store.GetInt(SaveKeys.Potions));
    }

    /// <summary>
    /// Either sign of a main menu is enough to stop the timer: the flag in a scene with another
    /// name, or the scene name with the flag off. The 120 s stepped would otherwise hold four
    /// saves.
    /// </summary>
    [Theory]
    [InlineData(true, "Arena")]
    [InlineData(false, "MainMenu")]
    public void The_main_menu_never_saves_on_a_timer(bool isMainMenu, string sceneName)
    {
        using var game = new GameFixture();
        HudTestKit? kit = null;
        // The kit is built inside the scene's callback so that the manager belongs to a scene of
        // that name.
        game.World.Scenes.Register(sceneName, _ =>
            kit = new HudTestKit(game).Build(configure: hud => hud.Manager.isMainMenu = isMainMenu));
        game.World.LoadScene(sceneName);
        kit!.Step(2);
        ChangeUnsavedCounters(kit);
        kit.StepSeconds(120f);
        Assert.Equal((false, false, false), Saved(kit));
    }

    [Fact]
    public void Save_and_the_restart_save_store_every_counter_in_one_go()
    {
        using var kit = new HudTestKit().Build();
        kit.Step(2);
        ChangeUnsavedCounters(kit);
        kit.Hud.Manager.Save();
        Assert.Equal((true, true, true), Saved(kit));
        // Health is stored as it stands, at 77; a plain save does not heal.
        Assert.Equal(("0", 77), (kit.Game.Store.GetString(SaveKeys.CoinsGold), kit.Game.Store.GetInt(SaveKeys.Health)));

        // Before a restart the heroine gets at least 60 % of her health back.
        kit.Hud.Manager.SaveRestart();
        // 180 is 60 % of a maximum of 300, so the 77 is raised to it.
        Assert.Equal(180, kit.Game.Store.GetInt(SaveKeys.Health));
    }

    /// <summary>
    /// Three stored choices and a missing one are loaded together. The figure receives the ids in a
    /// fixed order, and the stats add up the bonuses of the same items.
    /// </summary>
    [Fact]
    public void Scene_start_puts_the_worn_items_on_the_heroine_and_into_the_stats()
    {
        using var kit = new HudTestKit();
        var store = kit.Game.Store;
        store.SetInt("Sword_Selected", 1);
        store.SetInt("Suit_Selected", 101);
        store.SetInt("Pet_Selected", 307);
        // no hair stored: she wears the starting hair
        kit.Build();
        var stats = PlayerCharacteristics.Instance();
        int changes = 0;
        // Counts notifications, to show that four items cause a single change event and not one
        // each.
        stats.OnChange += () => changes++;

        kit.Step();
        Assert.Empty(kit.Figure!.Dressed); // the load waits one frame
        kit.Step();

        Assert.Equal([1, 400, 101, 307], kit.Figure.Dressed); // sword, hair, suit, pet order
        var m = kit.Hud.Manager;
        Assert.Equal((1, 400, 101, 307), (m.swordID, m.hairID, m.suitId, m.petID));
        Assert.Equal(400, store.GetInt("Hair_Selected"));
        // Damage is the base 20 plus 40 from sword 1. Defence is the base 12 plus 25 from suit 101
        // and 2 from the hair. The pet brings the attack speed to 1.15.
        Assert.Equal((20 + 40, 12 + 25 + 2, 1.15f), (stats.dmage, stats.pdef, stats.atk_spd));
        Assert.Equal(1, changes);
    }

    /// <summary>
    /// An upgrade of -1 means not owned and 0 means owned without upgrades. The starting sword,
    /// suit and hair are worn in both rows; only the pet depends on this value.
    /// </summary>
    [Theory]
    [InlineData(0, 307)]   // the starting pet owned: she wears it too
    [InlineData(-1, -1)]   // not bought yet: no pet
    public void A_new_player_wears_the_starting_items_she_owns_and_they_are_stored_as_chosen(int petUpgrade, int petWorn)
    {
        using var kit = new HudTestKit();
        var store = kit.Game.Store;
        Assert.Empty(store.Keys);
        kit.Build();
        // Must come between the build and the first step, because the items are loaded one frame
        // later.
        kit.Items.GetByID(307)!.current_upgrade = petUpgrade;
        kit.Step(2);

        var m = kit.Hud.Manager;
        Assert.Equal((0, 400, 100, petWorn), (m.swordID, m.hairID, m.suitId, m.petID));
        var stats = PlayerCharacteristics.Instance();
        Assert.Equal((20 + 10, 12 + 5 + 2), (stats.dmage, stats.pdef));
        Assert.Equal((0, 100, 400), (store.GetInt("Sword_Selected"), store.GetInt("Suit_Selected"), store.GetInt("Hair_Selected")));
        // With no pet to wear, nothing is stored for it, so the key stays absent and does not hold
        // -1.
        Assert.Equal(petWorn >= 0, store.HasKey("Pet_Selected"));
        Assert.Equal(petWorn >= 0 ? 1.15f : 1f, stats.atk_spd);
        // A choice once stored is hers: the next scene does not fall back.
        store.SetInt("Sword_Selected", 1);
        // Another kit on the same game reads the same store. Sword 1 gives 20 + 40 = 60, where a
        // fallback to the starting sword would give 30.
        using var next = new HudTestKit(kit.Game).Build();
        next.Step(2);
        Assert.Equal(60, stats.dmage);
    }

    /// <summary>
    /// Sword 1 still raises damage to 60 when isGame is off; only the figure is skipped.
    /// </summary>
    [Fact]
    public void A_scene_that_is_not_a_playing_scene_loads_the_stats_but_dresses_nobody()
    {
        using var kit = new HudTestKit();
        kit.Game.Store.SetInt("Sword_Selected", 1);
        kit.Build(configure: hud => hud.Manager.isGame = false);
        kit.Step(2);
        Assert.Empty(kit.Figure!.Dressed);
        Assert.Equal(60, PlayerCharacteristics.Instance().dmage);
    }

    /// <summary>
    /// Store, stats and figure are checked apart, because a restore reaches the first two at once
    /// and the figure only through the next scene's load.
    /// </summary>
    [Fact]
    public void A_cloud_restore_changes_the_worn_items_and_the_stats_but_not_the_figure_until_the_next_scene()
    {
        using var kit = new HudTestKit();
        kit.Game.Store.SetInt("Sword_Selected", 0);
        kit.Game.Store.SetInt("Suit_Selected", 100);
        kit.Build(withCloud: true);
        kit.Step(2);
        Assert.Equal([0, 400, 100, 307], kit.Figure!.Dressed); // hair and pet: the starting ones
        var stats = PlayerCharacteristics.Instance();
        // Starting values to compare with: 20 + 10 damage, and 12 + 5 + 2 defence.
        Assert.Equal((30, 19), (stats.dmage, stats.pdef));

        var save = new SaveData
        {
            dictItemsSelectedByType = new() { [ItemType.Sword] = 1, [ItemType.Suit] = 101, [ItemType.Pet] = -1, [ItemType.Hair] = 400 },
        };
        // The restore is handled within this call, so the checks below need no step.
        kit.Cloud!.Raise(save);

        var store = kit.Game.Store;
        Assert.Equal((1, 101, -1, 400), (store.GetInt("Sword_Selected"), store.GetInt("Suit_Selected"), store.GetInt("Pet_Selected"), store.GetInt("Hair_Selected")));
        Assert.Equal((60, 12 + 25 + 2), (stats.dmage, stats.pdef));
        Assert.Same(kit.Items.GetByID(1), stats.swordInfo);
        Assert.Null(stats.petInfo);
        // Gives a late change of clothes the chance to show itself before the figure is checked.
        kit.Step(3);
        Assert.Equal([0, 400, 100, 307], kit.Figure.Dressed); // the figure keeps its look

        // The next scene dresses the heroine in the restored items.
        var next = new HudTestKit(kit.Game);
        kit.Game.World.Scenes.Register("Next", _ => next.Build());
        kit.Game.World.LoadScene("Next");
        next.Step(2);
        // The pet was restored as -1, so three ids are put on and not four.
        Assert.Equal([1, 400, 101], next.Figure!.Dressed);
    }

    /// <summary>
    /// A missing kind differs from a kind stored as -1: the absent sword keeps the local choice and
    /// is named in the log, while -1 for pet and hair is a valid choice of nothing.
    /// </summary>
    [Fact]
    public void A_cloud_record_missing_a_kind_keeps_the_one_worn_on_this_device()
    {
        using var kit = new HudTestKit();
        kit.Game.Store.SetInt("Sword_Selected", 1);
        kit.Build(withCloud: true);
        kit.Step(2);
        using var log = Log.Capture();
        kit.Cloud!.Raise(new SaveData { dictItemsSelectedByType = new() { [ItemType.Suit] = 101, [ItemType.Pet] = -1, [ItemType.Hair] = -1 } });
        Assert.Equal((1, 101), (kit.Game.Store.GetInt("Sword_Selected"), kit.Game.Store.GetInt("Suit_Selected")));
        Assert.Contains(log.Texts, l => l.Contains("worn Sword"));
    }

    [Fact]
    public void Choosing_an_item_stores_it_and_updates_only_the_displays_of_its_kind()
    {
        using var kit = new HudTestKit().Build();
        var sword = new FakeSelectedItem(ItemType.Sword);
        var suit = new FakeSelectedItem(ItemType.Suit);
        kit.Hud.Manager.selectedItemsOnMain.AddRange([sword, suit]);
        kit.Step();

        // Only one frame has passed, so the starting items are not stored yet and the answer is
        // -1.
        Assert.Equal(-1, UIManager.GetSelectedItemId("Sword"));
        kit.Hud.Manager.SelectedItemChange("Sword", 1);
        Assert.Equal(1, UIManager.GetSelectedItemId("Sword"));
        Assert.Equal([1], sword.Shown);
        Assert.Empty(suit.Shown);
    }

    /// <summary>
    /// Collects the log to prove which calls announce a change. PausePlayGameTime switches at once
    /// in both directions, while PausePlay delays the pause but not the resume.
    /// </summary>
    [Fact]
    public void Game_time_is_paused_and_resumed_with_a_log_line_and_the_pause_button_waits_a_moment()
    {
        using var kit = new HudTestKit().Build();
        kit.Step();
        var time = kit.Game.World.Time;
        var m = kit.Hud.Manager;
        using var log = Log.Capture();

        m.PausePlayGameTime();
        m.PausePlayGameTime();
        Assert.Equal(1f, time.TimeScale);

        m.PausePlay(); // running: waits 0.2 s of game time first
        Assert.Equal(1f, time.TimeScale);
        // 11 frames are about 0.18 s, just short of the 0.2 s wait; two more make about 0.22 s.
        kit.Game.World.StepFrames(11, 1 / 60f);
        Assert.Equal(1f, time.TimeScale);
        kit.Game.World.StepFrames(2, 1 / 60f);
        Assert.Equal(0f, time.TimeScale);

        m.PausePlay(); // paused: resumes at once
        Assert.Equal(1f, time.TimeScale);

        time.TimeScale = 0f;
        m.Unfreeze();
        Assert.Equal(1f, time.TimeScale);
        // Two lines come from the first pair of calls and two from PausePlay. Setting the scale
        // directly and calling Unfreeze add none.
        Assert.Equal(["timeScale = 0", "timeScale = 1", "timeScale = 0", "timeScale = 1"],
            log.Texts.Where(l => l.StartsWith("timeScale")).ToList());
    }

    [Fact]
    public void The_attack_button_is_held_from_its_press_to_its_release_and_the_attack_keys_play_it()
    {
        using var kit = new HudTestKit().Build();
        kit.Step();
        var m = kit.Player!;
        kit.Hud.Hud.AttackButtonPress();
        Assert.True(m.isAttackPressed);
        kit.Hud.Hud.AttackButtonRelease();
        Assert.False(m.isAttackPressed);

        // A held key is read from the input while the world steps, so unlike the button calls it
        // takes a frame to show.
        kit.Game.World.Input.AttackHeld = true;
        kit.Step();
        Assert.True(m.isAttackPressed);
        kit.Game.World.Input.AttackHeld = false;
        kit.Step();
        Assert.False(m.isAttackPressed);
    }
}

/// <summary>
/// Keeps the ids it was told to show, in order, so a test can tell one update from several or from
/// none.
/// </summary>
public sealed class FakeSelectedItem(ItemType kind) : ISelectedItemDisplay
{
    public List<int> Shown { get; } = new();
    public ItemType itemType => kind;
    public void SetValues(int id) => Shown.Add(id);
}
