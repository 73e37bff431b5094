/*
 * Checks the heroine's preview as menus show it: the figure, its camera and toggles, and a menu
 * model that changes suits when clicked. The cases build a small world around a GameFixture, let
 * CharacterViewBuilder or the component under test assemble itself, and step frames before reading
 * the figure. Saved choices travel from the settings store to the figure, while later changes
 * travel through PlayerCharacteristics. Cases that use the view builder load the item database
 * first, since the dressed look comes from its items.
 */
using System.Numerics;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Storage;
using Duskblade.Engine.Ui;
using Duskblade.Game.Art;
using Duskblade.Game.Economy;
using Duskblade.Game.Player;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Ui;

public class CharacterViewTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "data", "items.json");

    /// <summary>
    /// Fills a store with one chosen item and its upgrade level per kind, in the key layout the
    /// game reads. The sword entry, for instance, writes Sword_Selected = 3 and
    /// Sword_3_current_upgrade = 5.
    /// </summary>
    private static MemorySettingsStore Chosen()
    {
        var store = new MemorySettingsStore();
        foreach (var (kind, id, level) in new[] { ("Sword", 3, 5), ("Suit", 102, 0), ("Hair", 402, 0), ("Pet", 308, 0), ("Helmet", 200, 0) })
        {
            store.SetInt(kind + "_Selected", id);
            store.SetInt($"{kind}_{id}_current_upgrade", level);
        }
        return store;
    }

    [Fact]
    public void The_view_dresses_her_in_the_chosen_items_and_the_shop_choices_reach_her()
    {
        // The store is handed to the fixture before the view is built, so the choices are in place
        // when the figure is first dressed.
        using var game = new GameFixture(Chosen());
        var db = MyItemDatabase.Load(Shipped);
        var root = game.World.CreateObject("UI Root");
        root.AddComponent<UiRoot>();
        var view = CharacterViewBuilder.Build(game.World, root);
        game.World.StepFrames(2);

        var f = view.Figure;
        Assert.Equal(ItemLooks.Sword(db.GetByID(3)!), f.SwordShape);
        // The emission has to match level 5, the level saved for sword 3, so this fails if the id
        // is read without its own upgrade.
        Assert.Equal(ColorPalette.CalculateColor(5).ToRgba(), f.SwordMaterial.Emission);
        Assert.Equal((SuitPattern.Mail, HairStyle.Bob, HelmetKind.Cap), (f.SuitPattern, f.Hair, f.HelmetLook?.Kind));
        var pet = Assert.Single(game.World.FindWithTag("Pet")!.Children);
        // The pet hangs from the tagged holder with no offset of its own, so the holder alone
        // decides where it stands.
        Assert.Equal((PetKind.Owl, Vector3.Zero), (pet.GetComponent<PetRenderer>()!.Shape!.Kind, pet.LocalPosition));
        Assert.True(view.HelmetToggle!.Value);

        // The shop's purchase goes through the stats, which dress the view's heroine.
        var saber = db.GetByID(2)!;
        // The level is set on the item object in memory and not saved, so Change has to take it
        // from the object it is given. No frame is stepped afterwards: the figure must have
        // changed by the time Change returns.
        saber.current_upgrade = 23;
        PlayerCharacteristics.Instance().Change(saber);
        Assert.Equal(SwordTip.Saber, f.SwordShape!.Tip);
        Assert.Equal(ColorPalette.CalculateColor(23).ToRgba(), f.SwordMaterial.Emission);
        // Exactly one child proves that the old sword was taken away and not left beside the new
        // one.
        Assert.Single(game.World.FindAllWithTag("Sword").Single().Children);

        view.HelmetToggle.Value = false;
        Assert.False(f.WearsHelmet);
        // Switching the helmet off is also saved, as -1, so the choice outlives the view.
        Assert.Equal(-1, game.Store.GetInt("HelmetShow"));
    }

    [Fact]
    public void Her_camera_draws_into_the_frame_and_the_main_camera_never_sees_her_stand()
    {
        using var game = new GameFixture();
        MyItemDatabase.Load(Shipped);
        var main = game.World.CreateObject("Main Camera", new Vector3(0, 2, -6)).AddComponent<Camera>();
        // She looks at the origin, so a stand placed in the ordinary scene near it would show up
        // in this camera.
        main.Owner.LookAt(Vector3.Zero);
        var root = game.World.CreateObject("UI Root");
        root.AddComponent<UiRoot>();
        var frame = game.World.CreateObject("Frame", root).AddComponent<UiWidget>(w =>
        {
            w.SetAnchor(UiAnchor.TopLeft);
            w.Size = new Vector2(320, 360);
            w.Position = new Vector2(640, 180);
        });
        var view = CharacterViewBuilder.Build(game.World, root, frame);
        game.World.StepFrames(2);

        var camera = view.Camera.GetComponent<Camera>()!;
        Assert.False(camera.IsMain);
        var size = UiSystem.For(game.World).ReferenceSize;
        // The viewport is the frame's rectangle as fractions of the UI reference size, in the
        // order x, y, width, height. The expected values divide by the size in use, so the check
        // holds for whatever reference size the UI has.
        Assert.Equal(new Vector4(640 / size.X, 180 / size.Y, 320 / size.X, 360 / size.Y), camera.Viewport);
        // The last argument is the size of the picture drawn into: the 320×360 frame for her
        // camera, the full 1280×720 for the main one.
        Assert.True(RenderSystem.IsVisible(camera, view.Figure, new Vector2(320, 360)));
        Assert.False(RenderSystem.IsVisible(main, view.Figure, new Vector2(1280, 720)));
        Assert.Same(main, Camera.Main(game.World));

        frame.Owner.SetActive(false);
        // The viewport follows the frame when the world steps, so one frame has to pass before it
        // is cleared.
        game.World.StepFrames(1);
        Assert.Null(camera.Viewport);
    }

    [Fact]
    public void With_a_character_toggle_she_shows_only_while_it_is_on()
    {
        using var game = new GameFixture();
        MyItemDatabase.Load(Shipped);
        var root = game.World.CreateObject("UI Root");
        root.AddComponent<UiRoot>();
        var view = CharacterViewBuilder.Build(game.World, root, helmetSwitch: false);
        var toggle = game.World.CreateObject("Show").AddComponent<UIToggle>();
        // The toggle is attached before the first step and starts off, so that step must hide her.
        // Later changes take effect at once, without another step.
        view.Camera.characterToggle = toggle;
        game.World.StepFrames(1);
        Assert.False(view.Character.ActiveSelf);
        toggle.Value = true;
        Assert.True(view.Character.ActiveSelf);
        toggle.Value = false;
        Assert.False(view.Character.ActiveSelf);
    }
}

public class CharacterOnUITests
{
    [Fact]
    public void The_model_stands_at_its_share_of_the_view_and_a_click_puts_the_next_suit_on_wrapping_round()
    {
        using var game = new GameFixture();
        var w = game.World;
        w.Input.ScreenSize = new Vector2(1280, 720);
        // The left half of the 1280×720 screen gives a view of 640×720, which the expected
        // position below is worked out from.
        var camera = w.CreateObject("MenuCamera").AddComponent<Camera>(c => { c.IsMain = false; c.Viewport = new Vector4(0, 0, 0.5f, 1f); });
        var model = w.CreateObject("Model", new Vector3(9, 1, 2), camera.Owner);
        var figure = model.AddComponent<FigureRenderer>();
        // Suits differ just in red and pattern, so either value tells which one is worn.
        SuitLook Suit(float r, SuitPattern p) => new(new Duskblade.Engine.Math.Rgba(r, 0.2f, 0.2f), p, Duskblade.Engine.Math.Rgba.White, GarmentKind.Trousers);
        var ui = model.AddComponent<CharacterOnUI>(c =>
        {
            c.mat = figure;
            c.textures = [Suit(0.1f, SuitPattern.Plain), Suit(0.5f, SuitPattern.Mail), Suit(0.9f, SuitPattern.Plate)];
        });
        w.StepFrames(1);

        // A view 640×720 spans -a … +a with a = 640/720; 28.5 % of it from the left.
        float a = 640f / 720f;
        // With a ≈ 0.889 the x is 0.285 × 1.778 − 0.889 ≈ −0.382. The starting x of 9 is replaced,
        // while y = 1 and z = 2 are kept.
        Assert.Equal(new Vector3(0.285f * 2 * a - a, 1, 2), model.LocalPosition);
        var seen = new List<SuitPattern>();
        // Four clicks on three suits go past the end: the first click moves on from suit 0 to
        // Mail, the third wraps to Plain and the fourth is back at Mail.
        for (int i = 0; i < 4; i++)
        {
            ui._OnClick();
            seen.Add(figure.SuitPattern);
        }
        Assert.Equal([SuitPattern.Mail, SuitPattern.Plate, SuitPattern.Plain, SuitPattern.Mail], seen);
        Assert.Equal(0.5f, figure.SuitMaterial.Color.R);
    }
}

public class NewPlayerCharacterViewTests
{
    [Fact]
    public void A_new_player_sees_her_in_the_starting_sword_suit_and_hair_and_without_the_pet_she_has_not_bought()
    {
        // Nothing is put into the store, so the ids 0, 100 and 400 checked below are the defaults
        // for sword, suit and hair.
        using var game = new GameFixture();
        var db = MyItemDatabase.Load(Path.Combine(AppContext.BaseDirectory, "data", "items.json"));
        var root = game.World.CreateObject("UI Root");
        root.AddComponent<UiRoot>();
        var view = CharacterViewBuilder.Build(game.World, root);
        game.World.StepFrames(1);
        Assert.Equal(ItemLooks.Sword(db.GetByID(0)!), view.Figure.SwordShape);
        Assert.Equal(ItemLooks.Suit(db.GetByID(100)!).Color, view.Figure.SuitMaterial.Color);
        Assert.Equal(ItemLooks.Hair(db.GetByID(400)!).Color, view.Figure.HairMaterial.Color);
        // The holder tagged Pet exists even without a pet; it merely has no children.
        Assert.Empty(game.World.FindWithTag("Pet")!.Children);
        Assert.Null(view.Figure.HelmetLook);
    }
}
