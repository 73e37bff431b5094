/*
 * Runs the economy demo scene and checks the purse from both sides: a refused purchase that opens
 * the not-enough-coins window, and coins gained from a button or a watched video. The first test
 * presses buttons through the UI system by position, the second calls the purse and the offer
 * button directly. The scene must be registered before it is loaded, and windows are given time to
 * open or close between actions.
 */
using System.Numerics;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Platform;
using Duskblade.Game.Scenes;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Scenes;

public class EconomyDemoSceneTests
{
    [Fact]
    public void Spending_more_than_the_purse_shows_the_not_enough_window_and_earning_fills_the_counter()
    {
        using var game = new GameFixture();
        var world = game.World;
        EconomyDemoScene.Register(world);
        world.LoadScene(EconomyDemoScene.Name);
        world.StepFrames(3);
        var ui = UiSystem.For(world);

        // Clicks the centre of the button's rectangle through the UI's own hit test, so a button
        // that cannot be reached fails here; the two frames let the click take effect.
        void Press(string button)
        {
            var r = world.Find(button + " Button")!.GetComponent<UISprite>()!.Rect;
            Assert.NotNull(ui.Click(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2)));
            world.StepFrames(2);
        }

        var notEnough = world.Find("Window Not Enough Coins")!.GetComponent<UIWindow>()!;
        Press("Spend 5,000 gold");
        world.StepSeconds(1f);
        Assert.True(notEnough.contentHolder!.ActiveSelf);
        var coins = world.FindWithTag("UIManager")!.GetComponent<CoinsGoldManager>()!;
        // A refused purchase takes nothing, so the purse stays at zero and does not go negative.
        Assert.Equal(0, coins.GetCoins());
        // The price and the advertisement reward each keep their own label.
        Assert.Equal("5,000", notEnough.Owner.FindDeep("Price")!.GetComponent<UILabel>()!.Text);
        Assert.Equal("+" + AllStrings.GetShortValue(coins.coins_ads), notEnough.Owner.GetComponentInChildren<UILabel>(includeInactive: true)!.Text);

        notEnough.HideAlternative();
        // The window gets a second to close before the next press, which depends on what lies
        // under the pointer.
        world.StepSeconds(1f);
        Press("+1,000 gold");
        Assert.Equal(1000, coins.GetCoins());
        // The counter uses the short form, in which 1000 is written with a decimal comma as 1,0 K.
        Assert.Equal("Gold  1,0 K", world.Find("Coins Counter")!.GetComponentInChildren<UILabel>()!.Text);
    }

    [Fact]
    public void The_not_enough_coins_window_offers_a_video_that_pays_the_advertisement_reward()
    {
        using var game = new GameFixture();
        var world = game.World;
        world.AddSystem(new SponsoredBreakAds(AdsMode.Instant) { LoadDelaySeconds = 0.2f });
        EconomyDemoScene.Register(world);
        world.LoadScene(EconomyDemoScene.Name);
        world.StepSeconds(0.5f);
        var coins = world.FindWithTag("UIManager")!.GetComponent<CoinsGoldManager>()!;
        var notEnough = world.Find("Window Not Enough Coins")!;
        var offer = notEnough.GetComponentsInChildren<UIButton>(includeInactive: true).Single(b => b.Owner.Name == "ButtonAds");
        // This call does more than answer: being short of coins also opens the window whose offer
        // is pressed below.
        Assert.False(coins.EnoughCoins(5000));
        world.StepSeconds(1f);
        Assert.Equal("200", offer.Owner.GetComponentInChildren<UILabel>()!.Text);
        offer.Press();
        world.StepFrames(3);
        // The video pays its own reward of 200, not the 5000 that was missing.
        Assert.Equal(200, coins.GetCoins());
        Assert.False(notEnough.GetComponent<UIWindow>()!.IsOpen);
    }
}
