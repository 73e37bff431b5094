/*
 * Checks the potion stock and the two buff displays as live components in a GameFixture world.
 * Build and Slot create the objects, wire them and step the world once so the components start;
 * the tests then call methods or change label text and look at events, stored values and
 * visibility. The buff displays react during a world step, so each change has to be followed by
 * one before it is checked.
 */
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Services;
using Duskblade.Engine.Ui;

namespace Duskblade.Tests.Game.Economy;

public class PotionsAndBuffTests
{
    private static (PotionsManager Potions, List<string> Events, TestWindow Congrats, UILabel Received) Build(GameFixture game)
    {
        var root = game.World.CreateObject("UI Root");
        var congrats = game.Window("Congrats");
        var received = game.World.CreateObject("Received", congrats.Content).AddComponent<UILabel>();
        var potions = root.AddComponent<PotionsManager>(p => { p.windowCongrats = congrats.Window; p.labelReceived = received; });
        // The handlers are attached before the first step, so the "enabled" raised at startup is
        // recorded too; tests interested only in later events clear the list.
        var events = new List<string>();
        potions.OnPotionsChanged += () => events.Add("changed");
        potions.OnPotionsEnabled += () => events.Add("enabled");
        potions.OnPotionsUsed += () => events.Add("used");
        game.World.Step(1 / 60f);
        return (potions, events, congrats, received);
    }

    /// <summary>
    /// Null means no stored key, which gives the first-run stock of 5. A stored 0 is a real stock
    /// and is not topped up.
    /// </summary>
    [Theory]
    [InlineData(null, 5)]
    [InlineData(0, 0)]
    [InlineData(12, 12)]
    public void The_stock_starts_at_5_on_a_first_run_and_as_stored_after(int? stored, int expected)
    {
        using var game = new GameFixture();
        if (stored is int s) game.Store.SetInt(SaveKeys.Potions, s);
        var (potions, events, _, _) = Build(game);
        Assert.Equal(expected, potions.GetPotions());
        Assert.Equal(["enabled"], events);
    }

    [Fact]
    public void Using_one_potion_announces_the_fall_then_the_heal_and_waits_for_the_next_save()
    {
        using var game = new GameFixture();
        game.Store.SetInt(SaveKeys.Potions, 1);
        var (potions, events, _, _) = Build(game);
        events.Clear();
        potions.MinusOnePotion();
        potions.MinusOnePotion(); // empty: nothing at all
        Assert.Equal(["changed", "used"], events);
        // The stock in memory is already 0 while the store still holds 1; only SavePotions brings
        // them together.
        Assert.Equal((0, 1), (potions.GetPotions(), game.Store.GetInt(SaveKeys.Potions)));
        potions.SavePotions();
        Assert.Equal(0, game.Store.GetInt(SaveKeys.Potions));
    }

    [Fact]
    public void Buying_raises_enabled_not_changed_and_spending_several_is_stored_or_refused()
    {
        using var game = new GameFixture();
        var (potions, events, congrats, received) = Build(game);
        events.Clear();
        potions.PlusPotions(3);
        Assert.Equal(["enabled"], events);
        // The first-run 5 plus 3 makes 8, stored at once without SavePotions. The label shows the
        // amount received, not the new total.
        Assert.Equal((8, 8, 1, "3"), (potions.GetPotions(), game.Store.GetInt(SaveKeys.Potions), congrats.Shown, received.Text));
        // 9 is more than the 8 in stock, so the whole request is refused and nothing is taken.
        potions.MinusPotions(9);
        Assert.Equal(8, potions.GetPotions());
        Assert.False(potions.EnoughPotions(9));
        // Spending several writes to the store immediately, unlike MinusOnePotion.
        potions.MinusPotions(8);
        Assert.Equal((0, 0), (potions.GetPotions(), game.Store.GetInt(SaveKeys.Potions)));
        Assert.Equal(1, congrats.Shown); // spending opens nothing
    }

    [Fact]
    public void A_cloud_load_sets_and_stores_the_stock()
    {
        using var game = new GameFixture();
        var cloud = game.AddCloud();
        var (potions, events, _, _) = Build(game);
        cloud.Raise(new SaveData { potions = 2 });
        Assert.Equal((2, 2), (potions.GetPotions(), game.Store.GetInt(SaveKeys.Potions)));
        // The first "enabled" comes from startup, the second from the cloud load.
        Assert.Equal(["enabled", "enabled"], events);
    }

    private static (BafTimeLeft Slot, UILabel Caption, UILabel Time, Duskblade.Engine.Objects.SceneObject Button) Slot(GameFixture game)
    {
        var slot = game.World.CreateObject("Slot");
        var button = game.World.CreateObject("Use", slot);
        var caption = game.World.CreateObject("Caption", slot).AddComponent<UILabel>();
        var time = game.World.CreateObject("Time", slot).AddComponent<UILabel>();
        // Only the button is handed over. The labels are not assigned, so they must exist under
        // the slot before the component starts.
        var baf = slot.AddComponent<BafTimeLeft>(b => b.buttonUseBaf = button);
        game.World.Step(1 / 60f);
        return (baf, caption, time, button);
    }

    [Fact]
    public void A_buff_slot_shows_its_labels_while_running_and_its_button_once_the_time_reads_minus_1()
    {
        using var game = new GameFixture();
        var (baf, caption, time, button) = Slot(game);
        // Before any buff is started, the button shows and both labels are hidden.
        Assert.Equal((true, false, false), (button.ActiveSelf, caption.Owner.ActiveSelf, time.Owner.ActiveSelf));

        baf.OnClickStartBaf();
        // Each text gets its own step and the slot must still be running afterwards; "-10" catches
        // a check that looks only at the beginning of the text.
        foreach (var text in new[] { "", "12", "-", "-10" }) // only the exact "-1" ends it
        {
            time.Text = text;
            game.World.Step(1 / 60f);
            Assert.Equal((false, true, true, true), (button.ActiveSelf, caption.Owner.ActiveSelf, time.Owner.ActiveSelf, baf.isActiveBaf));
        }

        caption.Owner.SetActive(false); // something hid the caption: the running look comes back
        game.World.Step(1 / 60f);
        Assert.True(caption.Owner.ActiveSelf);

        time.Text = "-1";
        game.World.Step(1 / 60f);
        Assert.Equal((true, false, false, false), (button.ActiveSelf, caption.Owner.ActiveSelf, time.Owner.ActiveSelf, baf.isActiveBaf));
    }

    /// <summary>
    /// The bar counts as empty at 0 and also below it, so a value that overshoots to -0.1 closes
    /// the window as well.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(-0.1f, 1)]
    [InlineData(0.3f, 0)]
    public void The_buff_window_closes_once_the_bar_is_empty(float value, int hides)
    {
        using var game = new GameFixture();
        var window = game.Window("BuffWindow");
        game.World.Step(1 / 60f);
        // The window has to be open before SelectBaf gets its first step, or there would be
        // nothing to close.
        window.Window.Show(instant: true);
        var indicator = game.World.CreateObject("Active", window.Content);
        // SelectBaf is given no reference to the bar, so the bar is put on the same object and
        // added first.
        indicator.AddComponent<UIProgressBar>(b => b.Value = value);
        indicator.AddComponent<SelectBaf>();
        game.World.Step(1 / 60f);
        Assert.Equal(hides, window.Hidden);
        Assert.Equal(hides == 0, window.Window.IsOpen);
    }
}
