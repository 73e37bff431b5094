/*
 * Assembles, under one UI root, the windows of the end-of-location offer and the component that
 * drives them. Build creates the confirmations first, then settles which wallet windows to use,
 * and finally hands the references to a LocationInScene. The wallet state is shared through the
 * CoinsGoldManager and CrystalsManager on the UI root: windows and labels already set there are
 * kept, and only gaps are filled. LocationMapBuilder calls the same two wallet-window methods, so
 * a change to them shows in the map too. BuildEndTrigger is a separate step that needs the finish
 * room and the level controller.
 */
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Ui;
using Duskblade.Game.Economy;
using Duskblade.Game.Levels;
using Duskblade.Game.Locations;

namespace Duskblade.Game.Ui;

/// <summary>The windows of the end-of-location offer and the offer itself.</summary>
public sealed class BuiltLocationOffer
{
    public required LocationInScene Offer { get; init; }
    public required BuiltWindow Travel { get; init; }
    public required WindowSelectLocation TravelConfirmation { get; init; }
    public required BuiltWindow Buy { get; init; }
    public required WindowBuyLocation BuyConfirmation { get; init; }
    /// <summary>
    /// Sits inside the purchase window. Build leaves its text unset and passes it to the offer as
    /// labelCoins.
    /// </summary>
    public required UILabel Price { get; init; }
    public required BuiltWindow LastLocation { get; init; }
    /// <summary>The wallet's windows: built here when the scene has none of its own.</summary>
    public required UIWindow CoinsNotEnough { get; init; }
    /// <summary>
    /// When the two managers already hold different windows, this is the one of the coins manager.
    /// </summary>
    public required UIWindow Congrats { get; init; }
}

/// <summary>
/// Builds a location's end-of-location offer under its UI root: the travel and purchase
/// confirmations, the last location's congratulations, the wallet's not-enough and
/// congratulations windows when the scene has none yet, and the offer on an object tagged
/// "LevelComplete". The windows show without a fade: game time stands still while they are up.
/// </summary>
public static class LocationOfferBuilder
{
    public const string OfferObjectName = "Location Complete";

    /// <summary>Radius of the end trigger around the finish room's middle (wider than the portal's).</summary>
    public const float EndTriggerRadius = 3f;

    private static readonly Rgba Gold = new(1f, 0.84f, 0.3f);

    /// <summary>
    /// The order matters: the price label hangs under the purchase window's body, and the offer
    /// takes references to everything made before it, so it comes last.
    /// </summary>
    public static BuiltLocationOffer Build(World world, SceneObject uiRoot)
    {
        using var _ = world.BeginBuild();
        var (travel, select) = WindowBuilder.BuildConfirmation<WindowSelectLocation>(world, uiRoot, new WindowOptions
        {
            Name = "Window Travel On", TitleKey = "SelectLocationTitle", Message = "The way on is open. Travel on to the next location?",
            Size = new Vector2(640, 340), Fading = false, IsDepth100 = true,
        });
        var (buy, buyConfirm) = WindowBuilder.BuildConfirmation<WindowBuyLocation>(world, uiRoot, new WindowOptions
        {
            Name = "Window Buy Location", TitleKey = "BuyLocationTitle", Message = "Open the next location for",
            Size = new Vector2(640, 360), Fading = false, IsDepth100 = true,
        });
        var price = world.CreateObject("Price", buy.Body.Owner).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.Bottom);
            l.Position = new Vector2(0, -8);
            l.Size = new Vector2(400, 48);
            l.FontSize = 38;
            l.Color = Gold;
            l.Depth = 2;
        });
        world.CreateObject("Coin", price.Owner).AddComponent<UISprite>(s =>
        {
            s.SetAnchor(UiAnchor.Right);
            s.Position = new Vector2(-40, 0);
            s.Size = new Vector2(40, 40);
            s.Sprite = "icon_coin";
            s.Color = Gold;
            s.Depth = 3;
        });

        // The offer gets no reference to this window. What ties the two together here is the name
        // constant taken from LocationInScene, so the window must keep that name.
        var last = WindowBuilder.Build(world, uiRoot, new WindowOptions
        {
            Name = LocationInScene.CongratsWindowName, Title = "Congratulations!",
            Message = "You have finished the last location. A crystal is yours for the journey, and the map now offers a harder round.",
            Size = new Vector2(700, 380), Fading = false, IsDepth100 = true,
            Buttons = [new WindowButton("Ok", "Ok")],
        });
        last.Button("Ok").OnClick.AddSceneListener(last.Window.HideAlternative);
        // Closing the window also lets game time run again. The scale is set to exactly 1, not to
        // whatever it was before.
        last.Button("Ok").OnClick.AddSceneListener(() => world.Time.TimeScale = 1f);

        // Reuses a manager already on the root, so that windows and labels set up by the scene or
        // by another builder are found instead of a second wallet being added.
        var coins = uiRoot.GetComponent<CoinsGoldManager>() ?? uiRoot.AddComponent<CoinsGoldManager>();
        var crystals = uiRoot.GetComponent<CrystalsManager>() ?? uiRoot.AddComponent<CrystalsManager>();
        // The coins manager's window wins, then the crystals manager's, and a new one is built
        // only when both are null. If only crystals has one, coins takes it over on the next line;
        // if each has its own, both keep theirs.
        var congrats = coins.windowCongrats ?? crystals.windowCongrats ?? BuildCongrats(world, uiRoot, coins, crystals);
        coins.windowCongrats ??= congrats;
        crystals.windowCongrats ??= congrats;
        // No assignment back is needed, as BuildNotEnoughCoins stores its window in the manager
        // itself.
        var notEnough = coins.windowNotEnough ?? BuildNotEnoughCoins(world, uiRoot, coins);

        var offerObject = world.CreateObject(OfferObjectName, uiRoot);
        offerObject.Tag = PortalController.LevelCompleteTag;
        var offer = offerObject.AddComponent<LocationInScene>(o =>
        {
            o.windowSelect = select;
            o.windowBuy = buyConfirm;
            o.labelCoins = price;
            o.coinsGoldManager = coins;
            o.crystalsManager = crystals;
        });
        return new BuiltLocationOffer
        {
            Offer = offer, Travel = travel, TravelConfirmation = select, Buy = buy, BuyConfirmation = buyConfirm,
            Price = price, LastLocation = last, CoinsNotEnough = notEnough, Congrats = congrats,
        };
    }

    /// <summary>
    /// The end trigger in the finish room, stored switched off: the level's completion switches
    /// it on, so walking through the room earlier opens no offer.
    /// </summary>
    public static LocationComplete BuildEndTrigger(World world, SceneObject finishRoom, LevelController level)
    {
        var o = world.CreateObject("Level End", finishRoom);
        // With its centre 1 above the object's origin, the sphere of radius 3 reaches from -2 to 4
        // in local height. At the origin's own height it is about 2.83 wide on each side, the root
        // of 9 - 1.
        o.AddComponent<SphereCollider>(c => { c.Radius = EndTriggerRadius; c.IsTrigger = true; c.Center = new Vector3(0, 1f, 0); });
        var end = o.AddComponent<LocationComplete>();
        o.SetActive(false);
        // The listener hangs on the level, not on the trigger, so it can wake an inactive object.
        // The check covers a trigger destroyed before the level completes.
        level.OnLevelComplited.AddSceneListener(() => { if (!o.IsDestroyed) o.SetActive(true); });
        return end;
    }

    /// <summary>
    /// Fills only the managers' label fields. The window is returned, and Build stores it in
    /// whichever manager lacks one.
    /// </summary>
    internal static UIWindow BuildCongrats(World world, SceneObject uiRoot, CoinsGoldManager coins, CrystalsManager crystals)
    {
        var w = WindowBuilder.Build(world, uiRoot, new WindowOptions
        {
            Name = "Window Congrats", Title = "Congratulations!", Message = "", Fading = false, IsDepth100 = true,
            Size = new Vector2(520, 300), Buttons = [new WindowButton("Ok", "Ok")],
        });
        w.Button("Ok").OnClick.AddSceneListener(w.Window.HideAlternative);
        w.Message.FontSize = 44;
        w.Message.Color = Gold;
        // With neither label set beforehand, both managers share this one message label, which
        // starts empty.
        coins.labelReceived ??= w.Message;
        crystals.labelReceived ??= w.Message;
        return w.Window;
    }

    internal static UIWindow BuildNotEnoughCoins(World world, SceneObject uiRoot, CoinsGoldManager coins)
    {
        var w = WindowBuilder.Build(world, uiRoot, new WindowOptions
        {
            Name = "Window Not Enough Coins", TitleKey = "NotEnoughCoins", Message = "", Fading = false, IsDepth100 = true,
            Size = new Vector2(600, 340), Buttons = [new WindowButton("Ok", "Ok"), new WindowButton("Ads", "Ok")],
        });
        w.Button("Ok").OnClick.AddSceneListener(w.Window.HideAlternative);
        var ads = w.Button("Ads");
        ads.OnClick.AddSceneListener(w.Window.HideAlternative);
        ads.OnClick.AddSceneListener(coins.PlusCoinsAds);
        // The wallet writes the video's reward into the window's first label (the message); the
        // button says what it is for.
        var caption = ads.Owner.GetComponentInChildren<UILabel>(includeInactive: true)!;
        // The button was created with the caption "Ok". Dropping the key leaves the literal text
        // below as the caption's only source.
        caption.Key = null;
        caption.Text = "Watch a video";
        var priceLabel = world.CreateObject("Price", w.Body.Owner).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.Bottom);
            l.Position = new Vector2(0, -8);
            l.Size = new Vector2(400, 44);
            l.FontSize = 34;
            l.Color = Gold;
            l.Depth = 2;
        });
        // Overwrites without a check, so callers test windowNotEnough for null first. The label is
        // different: one that is already set stays in use, and the new price label is then not
        // handed to the manager.
        coins.windowNotEnough = w.Window;
        coins.labelNotEnough ??= priceLabel;
        return w.Window;
    }
}
