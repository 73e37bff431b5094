/*
 * Covers the heads-up display and a few widgets near it: coin and crystal counters, level and
 * health bars, the potion button, the stat screen, the shop card information and the arrow to the
 * shop. Most HUD cases write saved values first, then build a HudTestKit and step it, because the
 * widgets take their starting values from the store. After that they change a wallet, the
 * experience or the player and read the label, bar or button that should follow. The widgets
 * outside the HUD are put together by hand in a GameFixture world.
 */
using System.Globalization;
using System.Numerics;
using Duskblade.Engine.Events;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Player;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Ui;

public class HudDisplayTests
{
    /// <summary>
    /// The short form starts at 1000 and uses a comma before its single decimal: 2345678 becomes
    /// 2,3 M. In the long form commas group thousands, and a negative balance is grouped even when
    /// the short form is on.
    /// </summary>
    [Theory]
    [InlineData(999L, true, "999")]
    [InlineData(1000L, true, "1,0 K")]
    [InlineData(1500L, true, "1,5 K")]
    [InlineData(2345678L, true, "2,3 M")]
    [InlineData(0L, true, "0")]
    [InlineData(0L, false, "0")]
    [InlineData(1234567L, false, "1,234,567")]
    [InlineData(-1234L, true, "-1,234")]
    public void The_coin_counter_prints_zero_grouped_and_short_forms(long balance, bool shortForm, string shown)
    {
        using var kit = new HudTestKit();
        // The balance is saved before the HUD is built, so this checks the first text shown and
        // not an update.
        SavedState.WriteCoins(kit.Game.Store, balance);
        kit.Build(configure: hud => hud.CoinsLabel.Owner.GetComponent<CoinsGoldVisibility>()!.isShortForm = shortForm);
        kit.Step();
        Assert.Equal(shown, kit.Hud.CoinsLabel.Text);
    }

    /// <summary>
    /// The values sit on both sides of the limits where the format changes. long.MinValue is there
    /// because its positive counterpart does not fit in a long, so code that simply negates it
    /// would overflow.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(7L)]
    [InlineData(-1L)]
    [InlineData(999L)]
    [InlineData(1000L)]
    [InlineData(12_345L)]
    [InlineData(999_999_999L)]
    [InlineData(1_000_000_000L)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    public void The_coin_counter_writes_into_its_characters_what_it_would_print(long balance)
    {
        // The longest text is long.MinValue with grouping: a sign, 19 digits and 6 commas make 26
        // characters, which fits in 32.
        Span<char> chars = stackalloc char[32];
        foreach (bool shortForm in new[] { false, true })
            Assert.Equal(CoinsGoldVisibility.Format(balance, shortForm),
                new string(chars[..CoinsGoldVisibility.Write(balance, shortForm, chars)]));
    }

    [Fact]
    public void The_counters_follow_their_wallets()
    {
        using var kit = new HudTestKit().Build();
        kit.Step();
        Assert.Equal(("0", "0"), (kit.Hud.CoinsLabel.Text, kit.Hud.CrystalsLabel.Text));
        // No frame is stepped between a change and the check, so the labels must follow the
        // wallet's own notification. Crystals have no short form: 1500 reads 1,500, while 1000
        // coins read 1,0 K.
        kit.Hud.Coins.PlusCoins(999);
        kit.Hud.Crystals.PlusCrystals(1500);
        Assert.Equal(("999", "1,500"), (kit.Hud.CoinsLabel.Text, kit.Hud.CrystalsLabel.Text));
        kit.Hud.Coins.PlusCoins(1);
        kit.Hud.Crystals.MinusCrystals(1500);
        Assert.Equal(("1,0 K", "0"), (kit.Hud.CoinsLabel.Text, kit.Hud.CrystalsLabel.Text));
    }

    [Theory]
    [InlineData(2, "Level 3!")]
    [InlineData(11, "Level 12!")]
    public void Reaching_a_level_flashes_its_number_counted_from_one(int reached, string shown)
    {
        using var kit = new HudTestKit();
        var xp = ExperienceManager.GetInstance();
        // Starts one point short of the level, so that adding a single point crosses into it.
        kit.Game.Store.SetInt(SaveKeys.Experience, xp.CalculateExp(reached) - 1);
        kit.Build();
        kit.Step();
        // Experience loaded from the save must not set off the flash; it belongs to levels gained
        // during play.
        Assert.False(kit.Hud.LevelUpFlash.Showing);
        xp.AddExperience(1);
        kit.Step();
        Assert.Equal((true, shown), (kit.Hud.LevelUpFlash.Showing, kit.Hud.LevelUpFlash.label!.Text));
    }

    [Fact]
    public void The_level_label_counts_from_one_and_the_bar_shows_the_progress_inside_the_level()
    {
        using var kit = new HudTestKit();
        kit.Game.Store.SetInt(SaveKeys.Experience, 85); // level 1 runs from 10 to 160
        kit.Build();
        kit.Step();
        Assert.Equal("2", kit.Hud.LevelLabel.Text);
        // 85 points are 75 into a level that is 150 long, so the bar stands at half.
        Assert.Equal(0.5f, kit.Hud.ExperienceBar.Value, 4);

        // With nothing saved the label starts at 1 and the bar is empty, which also rules out a
        // division by an empty level.
        var fresh = new HudTestKit();
        fresh.Build();
        using (fresh) { fresh.Step(); Assert.Equal(("1", 0f), (fresh.Hud.LevelLabel.Text, fresh.Hud.ExperienceBar.Value)); }
    }

    [Fact]
    public void The_health_bar_follows_the_heroine()
    {
        using var kit = new HudTestKit().Build();
        kit.Step(2); // she loads her health just after the scene starts
        Assert.Equal(1f, kit.Hud.HealthBar.Value);
        kit.Player!.ApplayDamage(20); // protection 12 + the starting suit and hair 7: 10 lost of 300
        Assert.Equal(290f / 300f, kit.Hud.HealthBar.Value, 4);
        // 150 of 300 is half; setting the health directly must move the bar just as damage does.
        kit.Player.SetHealth(150);
        Assert.Equal(0.5f, kit.Hud.HealthBar.Value, 4);
    }

    [Fact]
    public void A_stealth_level_hides_the_attack_and_potion_buttons_of_the_hud()
    {
        using var kit = new HudTestKit().Build();
        // The mode is set before the first step, so the HUD finds it when it starts.
        kit.Player!.isSteathMode = true;
        kit.Step(2);
        Assert.Equal((false, false), (kit.Hud.Hud.attackButton!.ActiveSelf, kit.Hud.Hud.potionButton!.ActiveSelf));
        Assert.True(kit.Hud.Joystick.Owner.ActiveSelf);
    }

    [Fact]
    public void A_destroyed_experience_bar_stops_listening()
    {
        using var kit = new HudTestKit().Build();
        kit.Step();
        // The UI is removed at once and not at the end of a frame, so the load below raises its
        // event with the bar already gone. The label keeps the text it had.
        kit.Game.World.DestroyImmediate(kit.UiRoot);
        ExperienceManager.GetInstance().Load(); // must not reach the destroyed label
        Assert.Equal("1", kit.Hud.LevelLabel.Text);
    }

    /// <summary>
    /// Builds a HUD with the given number of potions already saved. The caller owns the kit and
    /// must dispose it.
    /// </summary>
    private static HudTestKit Potions(int stock)
    {
        var kit = new HudTestKit();
        kit.Game.Store.SetInt(SaveKeys.Potions, stock);
        kit.Build();
        kit.Step(4); // past the button's fade
        return kit;
    }

    private static (string Text, bool LabelOn, bool InfinityOn) Counter(HudTestKit kit)
    {
        var v = kit.Hud.PotionCounter;
        return (v.label!.Text, v.label.Enabled, v.infinityTexture!.Enabled);
    }

    /// <summary>
    /// 99 and 100 mark the switch from number to infinity sign. The label's text is still written
    /// when the sign replaces it, and the button fades just at zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0", true, false, true)]
    [InlineData(3, "3", true, false, false)]
    [InlineData(1234, "1,234", false, true, false)]
    [InlineData(100, "100", false, true, false)]
    [InlineData(99, "99", true, false, false)]
    public void The_potion_counter_shows_the_stock_the_infinity_sign_from_100_and_fades_the_button_when_empty(
        int stock, string text, bool labelOn, bool infinityOn, bool faded)
    {
        using var kit = Potions(stock);
        Assert.Equal((text, labelOn, infinityOn), Counter(kit));
        var button = kit.Hud.PotionButton.Owner.GetComponent<UISprite>()!;
        Assert.Equal(faded ? 0.4f : 1f, button.Alpha, 3);
    }

    [Fact]
    public void Drinking_a_potion_locks_the_button_for_ten_seconds_of_game_time_while_the_cooldown_empties()
    {
        using var kit = Potions(3);
        var button = kit.Hud.PotionButton;
        var sprite = kit.Hud.PotionCounter.cooldownSprite!;
        int drunk = 0, pressed = 0;
        // Two events are counted apart: one for potions used, the other for presses of the button.
        kit.Hud.Potions.OnPotionsUsed += () => drunk++;
        kit.Hud.Hud.OnPotionButtonPress += () => pressed++;

        button.Press();
        // The press has its full effect at once: a potion is gone, the label reads 2 and the
        // button is locked, without a frame in between.
        Assert.Equal((1, 1, "2", false), (drunk, pressed, kit.Hud.PotionCounter.label!.Text, button.IsEnabled));
        button.Press(); // locked
        Assert.Equal(1, drunk);

        kit.StepSeconds(5f);
        // Half of the ten seconds has passed, so half of the cooldown picture is left.
        Assert.Equal(0.5f, sprite.FillAmount, 2);
        kit.Game.World.Time.TimeScale = 0f; // a pause holds the cooldown
        kit.StepSeconds(20f);
        // The fill is rounded because comparing tuples allows no tolerance.
        Assert.Equal((false, 0.5f), (button.IsEnabled, MathF.Round(sprite.FillAmount, 2)));
        kit.Game.World.Time.TimeScale = 1f;
        // Together with the 5 s before the pause this makes 9.75 s, still short of the ten; the
        // last quarter second frees the button.
        kit.StepSeconds(4.75f);
        Assert.False(button.IsEnabled);
        kit.StepSeconds(0.25f);
        Assert.Equal((true, 0f), (button.IsEnabled, sprite.FillAmount));
    }

    [Fact]
    public void With_100_potions_or_more_drinking_starts_no_cooldown_and_the_last_potion_leaves_the_button_free()
    {
        using var many = Potions(101);
        // Drinking from 101 leaves 100, which still counts as unlimited, so the button stays free.
        many.Hud.PotionButton.Press();
        Assert.Equal((true, "100"), (many.Hud.PotionButton.IsEnabled, many.Hud.PotionCounter.label!.Text));

        using var last = Potions(1);
        last.Hud.PotionButton.Press();
        // With no stock left there is nothing to wait for: the button stays enabled, and fades
        // over the next frames to show that it is empty.
        Assert.Equal(("0", true), (last.Hud.PotionCounter.label!.Text, last.Hud.PotionButton.IsEnabled));
        last.Step(4);
        Assert.Equal(0.4f, last.Hud.PotionButton.Owner.GetComponent<UISprite>()!.Alpha, 3);
    }

    [Fact]
    public void Buying_potions_shows_the_new_stock_without_a_cooldown()
    {
        using var kit = Potions(0);
        // Stock rising from 0 must bring the button back to full brightness, but a rise is not a
        // drink and so starts no cooldown.
        kit.Hud.Potions.PlusPotions(3);
        kit.Step(4);
        Assert.Equal(("3", true), (kit.Hud.PotionCounter.label!.Text, kit.Hud.PotionButton.IsEnabled));
        Assert.Equal(1f, kit.Hud.PotionButton.Owner.GetComponent<UISprite>()!.Alpha, 3);
    }

    [Fact]
    public void Hiding_the_potion_button_in_a_cooldown_frees_it_for_when_it_is_shown_again()
    {
        using var kit = Potions(3);
        kit.Hud.PotionButton.Press();
        // No frame is stepped here, so switching the object off and on has to end the cooldown by
        // itself. Otherwise the button would come back locked.
        kit.Hud.PotionButton.Owner.SetActive(false);
        kit.Hud.PotionButton.Owner.SetActive(true);
        Assert.True(kit.Hud.PotionButton.IsEnabled);
        Assert.Equal(0f, kit.Hud.PotionCounter.cooldownSprite!.FillAmount);
    }

    [Fact]
    public void The_stat_screen_prints_whole_numbers_and_percentages()
    {
        var culture = CultureInfo.CurrentCulture;
        // The expected texts use a point for decimals, so the culture is fixed for the test and
        // put back in the finally block, where a failed check cannot skip it.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var game = new GameFixture();
            var labels = Enumerable.Range(0, 5).Select(i => game.World.CreateObject("Value" + i).AddComponent<UILabel>()).ToList();
            game.World.CreateObject("Stats").AddComponent<CharacteristicsVisibility>(c => c.labelValues = labels);
            game.World.Step(0.1f);
            var stats = PlayerCharacteristics.Instance();
            // The pet and sword are replaced with items of known values, and Init then works the
            // stats out again and tells the screen. An attack speed bonus of 15 reads 115%, and a
            // pet value of 5 reads 5%.
            stats.petInfo = new MyItemInfo { itemType = ItemType.Pet, value_start = 5, value_start_attk_spd = 15 };
            stats.swordInfo = new MyItemInfo { itemType = ItemType.Sword, value_start = 33 };
            stats.Init();
            Assert.Equal(["300", "53", "12", "115%", "5%"], labels.Select(l => l.Text));
            stats.petInfo = new MyItemInfo { itemType = ItemType.Pet, value_start = 2, value_start_attk_spd = 0 };
            stats.Init();
            Assert.Equal(["100%", "2%"], labels.Skip(3).Select(l => l.Text));
            // Percent takes a fraction, so 0.025 is 2.5%. The decimal is kept here, whereas whole
            // percentages print without one.
            Assert.Equal("2.5%", CharacteristicsVisibility.Percent(0.025f));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void The_information_widget_names_its_cards_property_and_copies_its_value()
    {
        using var game = new GameFixture();
        var card = game.World.CreateObject("Card");
        var value = game.World.CreateObject("Value", card).AddComponent<UILabel>(l => l.Text = "1,250");
        card.AddComponent<FakeShopCard>(c => { c.Item = new MyItemInfo { itemProperty = ItemProperty.Damage }; c.Value = value; });
        // The widget's object sits two levels below the card, so it has to search further up than
        // its direct parent.
        var holder = game.World.CreateObject("Info", game.World.CreateObject("Row", card));
        var caption = game.World.CreateObject("Caption", holder).AddComponent<UILabel>();
        var shown = game.World.CreateObject("Shown", holder).AddComponent<UILabel>();
        var info = holder.AddComponent<InfoWidget>(w => { w.labelDescription = caption; w.labelValue = shown; });
        game.World.Step(0.1f);
        // The first step sets the caption's text key, made of Description and the name of the
        // property. The value is copied when SetValues is called.
        Assert.Equal("DescriptionDamage", caption.Key);
        info.SetValues();
        Assert.Equal("1,250", shown.Text);
    }

    [Fact]
    public void The_arrow_to_the_shop_slides_out_once_per_installation()
    {
        // Adds a fresh offer and arrow to the same world and store, so a second call acts like a
        // later visit with the same save.
        using var game = new GameFixture();
        (FakeLocationOffer Offer, ArrowToShop Arrow, SceneObject Child, UIRect Rect) Scene()
        {
            var offer = game.World.CreateObject("Offer");
            // The arrow finds the offer by this tag, so the tag is set before the arrow is created
            // and started.
            offer.Tag = ArrowToShop.LevelCompleteTag;
            var o = offer.AddComponent<FakeLocationOffer>();
            var arrowObject = game.World.CreateObject("Arrow");
            var rect = arrowObject.AddComponent<UISprite>(s => s.Position = new Vector2(400, 20));
            // The tween starts switched off, so nothing moves until the arrow turns it on.
            arrowObject.AddComponent<TweenPosition>(t => { t.Enabled = false; t.Duration = 0.5f; });
            var child = game.World.CreateObject("Pointer", arrowObject);
            child.SetActive(false);
            var arrow = arrowObject.AddComponent<ArrowToShop>();
            return (o, arrow, child, rect);
        }

        var first = Scene();
        game.World.Step(0.1f);
        Assert.Equal(1, first.Offer.LocationCompleted.ListenerCount);
        first.Offer.LocationCompleted.Invoke();
        // Ten frames of 0.1 s make one second, twice the tween's length, so the slide has
        // finished: x went from 400 to 250 and y stayed at 20.
        game.World.StepFrames(10, 0.1f);
        Assert.True(game.Store.HasKey(SaveKeys.ArrayWasShown));
        Assert.True(first.Child.ActiveSelf);
        Assert.Equal(new Vector2(250, 20), first.Rect.Position);
        first.Arrow.HideArrow();
        Assert.False(first.Child.ActiveSelf);

        var later = Scene();
        game.World.Step(0.1f);
        // The saved key is enough to keep the later arrow from listening at all.
        Assert.Equal(0, later.Offer.LocationCompleted.ListenerCount);
    }
}

/// <summary>
/// Stands in for a shop card: tests set the fields, and the widget reads them through the
/// interface. Either may be null.
/// </summary>
public sealed class FakeShopCard : Component, IShopCard
{
    public MyItemInfo? Item;
    public UILabel? Value;
    public MyItemInfo? itemInfo => Item;
    public UILabel? labelDescriptionValue => Value;
}

public sealed class FakeLocationOffer : Component, ILocationCompletedSource
{
    /// <summary>
    /// Created once with the component, so listeners added by the arrow stay on the same event that
    /// the test invokes and counts.
    /// </summary>
    public SceneEvent LocationCompleted { get; } = new();
}
