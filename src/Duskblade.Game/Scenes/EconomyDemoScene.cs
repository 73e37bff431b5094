/*
 * Registers a scene whose builder hangs three wallet managers on one root object and wires them to
 * windows, counters and buttons. The order in Build follows the dependencies: the windows come
 * first because the managers take them as fields, then the managers, then the counters that
 * subscribe to their events, and last the buttons that call them. A click goes to a manager and
 * never writes a counter itself; the counter's text is set by a handler on that manager's change
 * event. The remaining methods are helpers that each build or wire one piece of the screen.
 */
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Services;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes;

/// <summary>
/// A small screen to look at the wallets, the potion stock and their windows in the real
/// window (`--scene economy-demo`): counters for coins, crystals and potions, buttons that earn,
/// spend and drink, and the not-enough and congratulation windows (the not-enough-coins one
/// offers a video for coins), and a crystal pack from the store. It goes once the main menu exists.
/// </summary>
public static class EconomyDemoScene
{
    public const string Name = "economy-demo";

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    private static void Build(World world)
    {
        var root = Dev.DemoStage.Build(world, new Rgba(0.3f, 0.36f, 0.3f));
        root.Tag = "UIManager";

        // This one window serves all three managers below, which also share its message label, so
        // a later message replaces an earlier one.
        var congrats = WindowBuilder.Build(world, root, new WindowOptions
        {
            Name = "Window Congrats", WindowId = 11, Title = "Congratulations!", Message = "",
            Buttons = [new WindowButton("Ok", "Ok")],
        });
        HideOnClick(congrats);
        var coinsShort = WindowBuilder.Build(world, root, new WindowOptions
        {
            Name = "Window Not Enough Coins", WindowId = 12, TitleKey = "NotEnoughCoins", Message = "",
            Buttons = [new WindowButton("Ok", "Ok"), new WindowButton("Ads", "WatchVideo")],
        });
        HideOnClick(coinsShort);
        // Kept in a variable because its clicks are wired in two steps: hiding the window here,
        // and the call to the coin manager further down, once that manager exists.
        var adsButton = coinsShort.Button("Ads");
        adsButton.OnClick.AddListener(() => coinsShort.Window.HideAlternative());
        // The button's caption is the coins one video pays.
        var adsCaption = adsButton.Owner.GetComponentInChildren<UILabel>()!;
        // Key and text are both cleared so that the WatchVideo caption given above does not stay;
        // AdsConfirm then sits on the label's own object.
        adsCaption.Key = null;
        adsCaption.Text = "";
        adsCaption.Owner.AddComponent<AdsConfirm>();
        var crystalsShort = WindowBuilder.Build(world, root, new WindowOptions
        {
            Name = "Window Not Enough Crystals", WindowId = 13, TitleKey = "NotEnoughCrystals", Message = "",
            Buttons = [new WindowButton("Ok", "Ok")],
        });
        HideOnClick(crystalsShort);

        var coins = root.AddComponent<CoinsGoldManager>(m =>
        {
            m.windowCongrats = congrats.Window;
            m.labelReceived = congrats.Message;
            m.windowNotEnough = coinsShort.Window;
            // The price label is created while the manager is being configured, so the short
            // window must already be built.
            m.labelNotEnough = PriceLabel(world, coinsShort);
        });
        var crystals = root.AddComponent<CrystalsManager>(m =>
        {
            m.windowCongrats = congrats.Window;
            m.labelReceived = congrats.Message;
            m.windowNotEnough = crystalsShort.Window;
            m.labelNotEnough = PriceLabel(world, crystalsShort);
        });
        var potions = root.AddComponent<PotionsManager>(m =>
        {
            m.windowCongrats = congrats.Window;
            m.labelReceived = congrats.Message;
        });
        AdsBuilder.Build(world, root);
        // Second listener on the same button: one click both hides the window and asks the coin
        // manager for the video's coins.
        adsButton.OnClick.AddListener(coins.PlusCoinsAds);

        // The counters stack downwards from the top right corner in steps of 56: a panel 48 high
        // and a gap of 8, giving 24, 80 and 136.
        var coinsLabel = Counter(world, root, "Coins", new Vector2(-24, 24), new Rgba(1f, 0.84f, 0.3f), "icon_coin");
        var crystalsLabel = Counter(world, root, "Crystals", new Vector2(-24, 80), new Rgba(0.55f, 0.85f, 1f), "icon_crystal");
        var potionsLabel = Counter(world, root, "Potions", new Vector2(-24, 136), new Rgba(0.5f, 0.9f, 0.45f), "icon_potion");
        // Counter leaves its label without text, so these handlers supply it, reading the
        // manager's current value at each event rather than keeping a count here.
        coins.OnCoinsGoldChanged += () => coinsLabel.Text = "Gold  " + AllStrings.GetShortValue(coins.GetCoins());
        crystals.OnCrystalsChanged += () => crystalsLabel.Text = "Crystals  " + AllStrings.GetShortValue(crystals.GetCrystals());
        // A named local function because two events, a change of stock and the potions being
        // enabled, need the same refresh.
        void ShowPotions() => potionsLabel.Text = "Potions  " + potions.GetPotions();
        potions.OnPotionsChanged += ShowPotions;
        potions.OnPotionsEnabled += ShowPotions;

        // Running offset shared by the Button calls through ref; the first button is the lowest
        // and each further one goes above it.
        float y = -24;
        Button(world, root, "+1,000 gold", ref y, () => coins.PlusCoins(1000));
        // The amount is taken only when the check returns true, so the number must be the same in
        // both calls.
        Button(world, root, "Spend 5,000 gold", ref y, () => { if (coins.EnoughCoins(5000)) coins.MinusCoins(5000); });
        Button(world, root, "+10 crystals", ref y, () => crystals.PlusCrystals(10));
        Button(world, root, "Spend 50 crystals", ref y, () => { if (crystals.EnoughCrystals(50)) crystals.MinusCrystals(50); });
        Button(world, root, "Drink a potion", ref y, () => { if (potions.EnoughPotions(1)) potions.MinusOnePotion(); });
        // Without a store instance the click does nothing.
        Button(world, root, "Buy 10 crystals", ref y, () => TestIAP.instance?.BuyProductID(TestIAP.listIDs[2]));
    }

    /// <summary>
    /// The price that could not be paid, on a label of its own: the coin wallet writes the
    /// advertisement reward into the window's first label (the message).
    /// </summary>
    private static UILabel PriceLabel(World world, BuiltWindow w) =>
        world.CreateObject("Price", w.Body.Owner).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.Bottom);
            l.Position = new Vector2(0, -8);
            l.Size = new Vector2(400, 44);
            l.FontSize = 34;
            l.Color = new Rgba(1f, 0.84f, 0.3f);
            l.Depth = 2;
        });

    /// <summary>
    /// Expects a window built with a button named "Ok", as all three here are.
    /// </summary>
    private static void HideOnClick(BuiltWindow w) => w.Button("Ok").OnClick.AddListener(() => w.Window.HideAlternative());

    private static UILabel Counter(World world, SceneObject root, string name, Vector2 at, Rgba color, string icon)
    {
        var back = world.CreateObject(name + " Counter", root).AddComponent<UISprite>(s =>
        {
            s.SetAnchor(UiAnchor.TopRight);
            s.Position = at;
            s.Size = new Vector2(300, 48);
            s.Color = new Rgba(0.08f, 0.08f, 0.12f, 0.8f);
            s.Sprite = "panel";
        });
        world.CreateObject("Icon", back.Owner).AddComponent<UISprite>(s =>
        {
            s.SetAnchor(UiAnchor.Right);
            s.Position = new Vector2(-10, 0);
            s.Size = new Vector2(34, 34);
            s.Sprite = icon;
            s.Color = color;
            s.Depth = 1;
        });
        return world.CreateObject("Value", back.Owner).AddComponent<UILabel>(l =>
        {
            // The right margin of 56 keeps the number clear of the icon, which takes 10 + 34 = 44
            // from that edge and leaves a gap of 12. The text gets 300 - 16 - 56 = 228 of the
            // panel's width.
            l.Stretch(16, 0, 56, 0);
            l.Alignment = UiTextAlign.Left;
            l.FontSize = 28;
            l.Color = color;
            l.Depth = 1;
        });
    }

    private static void Button(World world, SceneObject root, string caption, ref float y, Action click)
    {
        // A lambda cannot capture a ref parameter, so the current offset is copied for the
        // sprite's setup.
        float at = y;
        var b = world.CreateObject(caption + " Button", root);
        b.AddComponent<UISprite>(s =>
        {
            s.SetAnchor(UiAnchor.BottomLeft);
            s.Position = new Vector2(24, at);
            s.Size = new Vector2(300, 60);
            s.Color = new Rgba(0.55f, 0.38f, 0.16f);
            s.RaycastTarget = true;
        });
        b.AddComponent<UIButton>().OnClick.AddListener(click);
        world.CreateObject("Caption", b).AddComponent<UILabel>(l => { l.Stretch(); l.FontSize = 26; l.Depth = 1; l.Text = caption; });
        // Moves the caller's offset up by the height of 60 plus a gap of 16, so the buttons land
        // at -24, -100, -176 and so on. A change to the height above needs a matching change here.
        y -= 76;
    }
}
