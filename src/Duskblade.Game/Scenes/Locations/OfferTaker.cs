using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Ui;
using Duskblade.Game.Levels;
using Duskblade.Game.Scenes;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes.Locations;

/// <summary>
/// How the automatic player answers the end-of-location offer: she travels on to an open
/// location, buys a closed one when the gold is there, and when it is not she plays for more —
/// the same location again, or (a stealth location pays nothing) the one before it, which leads
/// back here. After the last location she takes the congratulations and goes to the location
/// map (the main menu, or the map scene in a game without one) to begin the harder round.
/// </summary>
public sealed class OfferTaker
{
    /// <summary>The scene the automatic player opens the map in when the game has no main menu.</summary>
    public const string MapSceneFallback = "map";

    public int Travels { get; private set; }
    public int Purchases { get; private set; }
    /// <summary>Times the gold was short and she went to play for more.</summary>
    public int ShortOfGold { get; private set; }
    public bool LastLocationDone { get; private set; }

    // Set once she has asked for another scene: a window that takes a frame to close must not
    // send her a second time (it used to restart a location twice and count the shortfall twice).
    private bool leaving;

    /// <summary>Answers whatever window of the offer is up; true while one holds her.</summary>
    public bool Answer(World world)
    {
        var scene = LocationScene.Of(world);
        var offer = scene?.Offer;
        if (offer == null || !AnyUp(offer)) return false;
        world.Input.Stick = System.Numerics.Vector2.Zero;
        world.Input.AttackHeld = false;
        if (leaving) return true;
        if (offer.Congrats is { IsOpen: true } congrats)
        {
            Press(congrats, "ButtonOk");
            return true;
        }
        if (offer.Travel.Window.IsOpen)
        {
            Travels++;
            offer.Travel.Button("Ok").Press();
            return true;
        }
        if (offer.Buy.Window.IsOpen)
        {
            Purchases++;
            if (ShopsFirst(world, offer))
            {
                // Between locations she spends what is left on her sword and suit, as a player
                // would, then enters the location she bought from the main menu.
                offer.Buy.Window.HideAlternative();
                if (offer.Offer.BuyWithoutTravelling())
                {
                    Log.Info("Bought the next location; to the main menu to shop first");
                    leaving = true;
                    SceneChange.Load(world, UIManager.MainMenuScene);
                    return true;
                }
            }
            offer.Buy.Button("Ok").Press();
            return true;
        }
        if (offer.CoinsNotEnough.IsOpen)
        {
            Press(offer.CoinsNotEnough, "ButtonOk");
            ShortOfGold++;
            PlayForGold(world, scene!);
            return true;
        }
        if (offer.LastLocation.Window.IsOpen)
        {
            offer.LastLocation.Button("Ok").Press();
            LastLocationDone = true;
            string map = world.Scenes.Contains(UIManager.MainMenuScene) ? UIManager.MainMenuScene : MapSceneFallback;
            if (world.Scenes.Contains(map))
            {
                world.FindWithTag(UIManager.UiRootTag)?.GetComponent<UIManager>()?.Save();
                Log.Info("The chain is done; to the location map for the harder round");
                leaving = true;
                SceneChange.Load(world, map);
            }
            return true;
        }
        return false;
    }

    private static bool ShopsFirst(World world, BuiltLocationOffer offer)
    {
        if (!world.Scenes.Contains(UIManager.MainMenuScene)) return false;
        var coins = world.FindWithTag(UIManager.UiRootTag)?.GetComponent<Economy.CoinsGoldManager>();
        if (coins == null) return false;
        long left = coins.GetCoins() - offer.Offer.cost;
        return left > 0 && MainMenu.AutoShopper.CouldBuySwordOrSuit(left);
    }

    internal static bool AnyUp(BuiltLocationOffer o) =>
        o.Congrats.IsOpen || o.Travel.Window.IsOpen || o.Buy.Window.IsOpen || o.CoinsNotEnough.IsOpen || o.LastLocation.Window.IsOpen;

    private static void Press(UIWindow window, string buttonName) =>
        window.GetComponentsInChildren<UIButton>(includeInactive: true).FirstOrDefault(b => b.Owner.Name == buttonName)?.Press();

    private void PlayForGold(World world, LocationScene scene)
    {
        leaving = true;
        world.Time.TimeScale = 1f;
        if (!scene.Data.IsStealth)
        {
            LevelExit.Restart(world);
            return;
        }
        string before = LocationBuilder.SceneName(scene.Data.Level - 1);
        if (scene.Data.Level <= 1 || !world.Scenes.Contains(before))
        {
            LevelExit.Restart(world);
            return;
        }
        world.FindWithTag(UIManager.UiRootTag)?.GetComponent<UIManager>()?.Save();
        Log.Info($"Short of gold: back to location {before} to earn it");
        SceneChange.Load(world, before);
    }
}
