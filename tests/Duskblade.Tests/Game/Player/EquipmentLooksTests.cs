/*
 * Checks how items change the heroine's appearance: the sword colour for an upgrade level, the
 * look of each shipped item, and what her figure shows once items are chosen. The palette and
 * ItemLooks are called directly, while the dressing tests build a HeroineRig and pass items to
 * Stats.Change or put the choice in the settings store before the rig is built. They then read the
 * FigureRenderer and the objects under the sword and pet places. The last two classes cover
 * binding a garment to bones and dressing in stealth mode.
 */
using System.Numerics;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Storage;
using Duskblade.Engine.Ui;
using Duskblade.Game.Art;
using Duskblade.Game.Economy;
using Duskblade.Game.Player;

namespace Duskblade.Tests.Game.Player;

public class EquipmentLooksTests
{
    /// <summary>
    /// The item list is read from the test's output folder, so the tests check the data that ships
    /// there.
    /// </summary>
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "data", "items.json");

    /// <summary>
    /// The rows sit on the edges of the colour bands, where level 10 ends one blend and level 11 is
    /// a tenth into the next. Level 0 and below give clear black.
    /// </summary>
    [Theory]
    [InlineData(-3, 0x000000, 0)]
    [InlineData(0, 0x000000, 0)]
    [InlineData(1, 0x264673, 5)]      // 10 % of the way from 284E63 to 1600FF
    [InlineData(5, 0x1F27B1, 25)]     // halfway, alpha 0.1 (just under 25.5 in single precision)
    [InlineData(10, 0x1600FF, 51)]    // the band's end, alpha 0.2
    [InlineData(11, 0x522496, 51)]    // 10 % of the way from 45288A to C700FF
    [InlineData(20, 0xC700FF, 51)]
    [InlineData(50, 0x37B1CD, 51)]
    [InlineData(51, 0x37B1CD, 51)]    // beyond the last band its end colour stays
    [InlineData(60, 0x37B1CD, 51)]
    public void The_sword_colour_follows_the_upgrade_band(int star, int rgb, int alpha)
    {
        var c = ColorPalette.CalculateColor(star);
        // ToColor supplies red, green and blue, and the expected alpha then replaces its own.
        Assert.Equal(ColorPalette.ToColor(rgb) with { a = (byte)alpha }, c);
    }

    /// <summary>
    /// Each level adds 0.02, so level 9 gives 0.18; from level 10 on it stays at 0.2.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(5, 0.1f)]
    [InlineData(9, 0.18f)]
    [InlineData(10, 0.2f)]
    [InlineData(60, 0.2f)]
    public void The_glow_strengthens_over_the_first_ten_levels(int star, float alpha) =>
        Assert.Equal(alpha, ColorPalette.CalculateAlfa(star), 5);

    [Fact]
    public void Every_item_has_a_look_of_its_own_and_dearer_swords_are_bigger()
    {
        var items = ItemCatalogue.Load(Shipped);
        var looks = items.Select(ItemLooks.Of).ToList();
        // Distinct drops looks that compare equal, so the counts match only when no two items
        // share one.
        Assert.Equal(items.Count, looks.Distinct().Count());
        // The shape counts below, 4 helmets, 4 pets, 6 suits, 6 hair styles and 8 swords, add up
        // to these 28 items, so no shape repeats within a kind. Adding an item to the data means
        // updating these numbers.
        Assert.Equal(28, items.Count);
        // Within a kind even the shapes differ, not only the colours.
        Assert.Equal(4, items.Where(i => i.itemType == ItemType.Helmet).Select(i => ItemLooks.Helmet(i).Kind).Distinct().Count());
        Assert.Equal(4, items.Where(i => i.itemType == ItemType.Pet).Select(i => ItemLooks.Pet(i).Kind).Distinct().Count());
        Assert.Equal(6, items.Where(i => i.itemType == ItemType.Suit).Select(i => ItemLooks.Suit(i).Pattern).Distinct().Count());
        Assert.Equal(6, items.Where(i => i.itemType == ItemType.Hair).Select(i => ItemLooks.Hair(i).Style).Distinct().Count());
        Assert.Contains(items, i => i.itemType == ItemType.Pet && ItemLooks.Pet(i).Kind == PetKind.Drake);

        // Sorted from the cheapest up, so each sword can be compared with the one just before it.
        // The comparisons are strict, and two swords of equal length would fail.
        var swords = items.Where(i => i.itemType == ItemType.Sword).OrderBy(ItemLooks.Worth).Select(ItemLooks.Sword).ToList();
        Assert.Equal(8, swords.Count);
        for (int i = 1; i < swords.Count; i++)
        {
            Assert.True(swords[i].BladeLength > swords[i - 1].BladeLength, $"sword {i} is not longer than the cheaper one");
            Assert.True(swords[i].GuardWidth > swords[i - 1].GuardWidth, $"sword {i} has no broader guard");
        }
        Assert.True(swords[^1].BladeWidth > swords[0].BladeWidth * 1.5f);
    }

    [Fact]
    public void Choosing_a_new_sword_replaces_the_old_model_and_tints_it_for_its_level()
    {
        using var rig = new HeroineRig();
        var db = MyItemDatabase.Load(Shipped);
        var rusty = db.GetByID(0)!;
        var moon = db.GetByID(3)!;
        // The level is set on the item itself before it is chosen, because the tint is worked out
        // from the item passed to Change.
        moon.current_upgrade = 12;
        var figure = rig.Heroine.GetComponent<FigureRenderer>()!;
        var point = rig.World.FindWithTag("Sword")!;

        rig.Stats.Change(rusty);
        rig.Stats.Change(moon);
        // The same sword is chosen twice, so a Change that adds a model without removing the last
        // one would leave several under the point.
        rig.Stats.Change(moon);
        rig.World.StepFrames(1);

        var model = Assert.Single(point.Children);
        Assert.Equal(3, model.GetComponent<ItemModel>()!.itemId);
        // Old hit colliders must go with their models; a second one would remain after the swap.
        Assert.Single(rig.Heroine.GetComponentsInChildren<HitCollider>());
        Assert.Equal(ItemLooks.Sword(moon), figure.SwordShape);
        Assert.Equal(ColorPalette.CalculateColor(12).ToRgba(), figure.SwordMaterial.Emission);
        // The 20 is her own damage at level 0, on top of the sword's value at its current upgrade.
        Assert.Equal(moon.GetCurrentValue() + 20, rig.Stats.dmage);

        rig.Stats.Change(rusty);
        // No frame is stepped after Change here, so the old model has to be gone by the time the
        // call returns.
        Assert.Equal(0, Assert.Single(point.Children).GetComponent<ItemModel>()!.itemId);
        Assert.Equal(Duskblade.Engine.Math.Rgba.Clear, figure.SwordMaterial.Emission); // level 0 does not glow
    }

    [Fact]
    public void Suit_hair_and_pet_chosen_through_the_stats_reach_her_figure()
    {
        using var rig = new HeroineRig();
        var db = MyItemDatabase.Load(Shipped);
        var figure = rig.Heroine.GetComponent<FigureRenderer>()!;
        var plate = db.GetByID(104)!;
        var mane = db.GetByID(405)!;
        var drake = db.GetByID(310)!;

        rig.Stats.Change(plate);
        rig.Stats.Change(mane);
        rig.Stats.Change(drake);

        var suit = ItemLooks.Suit(plate);
        // Colour, pattern and accent are compared as one tuple, so a suit that passes on just some
        // of them fails.
        Assert.Equal((suit.Color, SuitPattern.Plate, suit.Accent), (figure.SuitMaterial.Color, figure.SuitPattern, figure.SuitAccent));
        Assert.Equal((HairStyle.Mane, ItemLooks.Hair(mane).Color), (figure.Hair, figure.HairMaterial.Color));

        var place = rig.World.FindWithTag("Pet")!;
        var pet = Assert.Single(place.Children);
        Assert.Equal(Vector3.Zero, pet.LocalPosition); // it starts exactly at its place
        Assert.Equal(PetKind.Drake, pet.GetComponent<PetRenderer>()!.Shape!.Kind);

        // The place trails her: a while after she moves away it is beside her again.
        rig.Heroine.Position += new Vector3(4, 0, 0);
        rig.World.StepFrames(1);
        var follow = place.GetComponent<PetFollow>()!;
        // The place must lag behind first and arrive later. Without this check, a pet that jumps
        // straight to its spot would pass too.
        Assert.True(Vector3.Distance(place.Position, follow.Spot) > 1f);
        rig.World.StepFrames(200);
        Assert.True(Vector3.Distance(place.Position, follow.Spot) < 0.05f);
    }

    [Fact]
    public void The_robe_gives_her_a_robe_and_a_plain_suit_takes_it_off_again()
    {
        using var rig = new HeroineRig();
        var db = MyItemDatabase.Load(Shipped);
        var figure = rig.Heroine.GetComponent<FigureRenderer>()!;
        rig.Stats.Change(db.GetByID(103)!);
        Assert.Equal(GarmentKind.Robe, figure.Body!.Garment);
        // The second suit shows that the garment is set again on each change and the robe does not
        // linger.
        rig.Stats.Change(db.GetByID(100)!);
        Assert.Equal(GarmentKind.Trousers, figure.Body!.Garment);
    }

    [Fact]
    public void Hiding_the_helmet_is_stored_and_the_switch_starts_off_after_a_restart()
    {
        // Both rigs share this store, and nothing else carries over between them, which stands for
        // a restart of the game.
        var store = new MemorySettingsStore();
        // Builds the menu switch and steps one frame, so that HelmetVisible has brought the toggle
        // in line with the store before the caller reads it.
        UIToggle Menu(HeroineRig rig)
        {
            var o = rig.World.CreateObject("HelmetToggle");
            var toggle = o.AddComponent<UIToggle>();
            o.AddComponent<HelmetVisible>();
            rig.World.StepFrames(1);
            return toggle;
        }

        using (var rig = new HeroineRig(store))
        {
            var toggle = Menu(rig);
            Assert.True(toggle.Value); // nothing stored: shown
            var db = MyItemDatabase.Load(Shipped);
            rig.Stats.Change(db.GetByID(202)!);
            var figure = rig.Heroine.GetComponent<FigureRenderer>()!;
            Assert.True(figure.WearsHelmet);
            toggle.Value = false;
            // The choice is stored as soon as the toggle changes: -1 for hidden, 1 for shown. A
            // missing key counts as shown.
            Assert.Equal(-1, store.GetInt("HelmetShow"));
            Assert.False(figure.WearsHelmet);
            Assert.NotNull(figure.HelmetLook); // still worn, only not shown
        }

        using (var rig = new HeroineRig(store))
        {
            var toggle = Menu(rig);
            Assert.False(toggle.Value);
            var db = MyItemDatabase.Load(Shipped);
            // Putting on a helmet while the switch is off must not bring it into view.
            rig.Stats.Change(db.GetByID(202)!);
            var figure = rig.Heroine.GetComponent<FigureRenderer>()!;
            Assert.False(figure.WearsHelmet);
            toggle.Value = true;
            Assert.Equal(1, store.GetInt("HelmetShow"));
            Assert.True(figure.WearsHelmet);
        }
    }

    [Fact]
    public void In_a_location_without_the_switch_she_wears_the_chosen_helmet_as_last_stored()
    {
        // The choice is stored before the rig exists, because she is dressed from the store while
        // it is set up. The callback loads the items so that id 201 can be found. With no toggle
        // in this world, the stored -1 has to take effect through the dressing alone.
        var store = new MemorySettingsStore();
        store.SetInt("HelmetShow", -1);
        store.SetInt("Helmet_Selected", 201);
        store.SetInt("Helmet_201_current_upgrade", 0);
        using var rig = new HeroineRig(store, setUp: _ => MyItemDatabase.Load(Shipped));
        var figure = rig.Heroine.GetComponent<FigureRenderer>()!;
        Assert.Equal(HelmetKind.Helm, figure.HelmetLook?.Kind);
        Assert.False(figure.WearsHelmet);
    }
}

/// <summary>
/// Checks that AddSkinMesh finds a garment's bones by their paths below the object named
/// "generate".
/// </summary>
public class AddSkinMeshTests
{
    [Fact]
    public void A_garment_binds_to_the_bones_under_generate_in_its_own_order_and_names_the_missing_ones()
    {
        using var game = new GameFixture();
        var w = game.World;
        var generate = w.CreateObject("generate");
        var hips = w.CreateObject("Hips", generate);
        var spine = w.CreateObject("Spine", hips);
        var garment = w.CreateObject("Cape");
        // The bones are listed out of tree order and one of them, Hips/Tail, does not exist.
        garment.AddComponent<AddSkinMesh>(a => a.newSkin = new SkinDescription("cape", ["Hips/Spine", "Hips/Tail", "Hips"], "Hips"));
        using var log = Duskblade.Engine.Logging.Log.Capture();
        w.StepFrames(1);

        var binding = garment.GetComponent<SkinBinding>()!;
        // A missing bone keeps its slot as null, so Hips stays at index 2 and the list still
        // matches the skin's own order.
        Assert.Equal(new SceneObject?[] { spine, null, hips }, binding.bones);
        Assert.Same(hips, binding.rootBone);
        Assert.Equal(["generate/Hips/Tail"], log.Texts);
    }
}

/// <summary>
/// Checks that in stealth mode the saved items are still put on, with the sword and the pet kept
/// out of sight.
/// </summary>
public class StealthDressingTests
{
    [Fact]
    public void Sneaking_she_wears_her_items_but_the_sword_stays_away_and_the_pet_behind()
    {
        var store = new MemorySettingsStore();
        // Writes the two keys for each kind, for example Sword_Selected = 2 and
        // Sword_2_current_upgrade = 3.
        foreach (var (kind, id) in new[] { ("Sword", 2), ("Pet", 309), ("Suit", 101), ("Hair", 401) })
        {
            store.SetInt(kind + "_Selected", id);
            store.SetInt($"{kind}_{id}_current_upgrade", 3);
        }
        // Stealth mode, the items and the UI manager are set up in the callback, so they are in
        // place when she is dressed.
        using var rig = new HeroineRig(store, setUp: p =>
        {
            p.isSteathMode = true;
            MyItemDatabase.Load(Path.Combine(AppContext.BaseDirectory, "data", "items.json"));
            var ui = p.World.CreateObject("UI Root");
            ui.Tag = "UIManager";
            ui.AddComponent<Duskblade.Game.Ui.UIManager>(m => m.isGame = true);
        });
        rig.World.StepFrames(2);
        var figure = rig.Heroine.GetComponent<FigureRenderer>()!;
        // The sword's shape is known to the figure although HasSword is false, so it was chosen
        // and merely not carried.
        Assert.Equal(SwordTip.Saber, figure.SwordShape?.Tip);
        Assert.False(figure.HasSword);
        Assert.Equal(SuitPattern.Laced, figure.SuitPattern);
        Assert.Equal(HairStyle.Braid, figure.Hair);
        // The pet's place is switched off, so the search has to include inactive objects.
        var place = Assert.Single(rig.World.FindObjectsOfType<PetFollow>(includeInactive: true)).Owner;
        Assert.False(place.ActiveSelf);
        Assert.Single(place.Children); // worn, only left behind
    }
}
