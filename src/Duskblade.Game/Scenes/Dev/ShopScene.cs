using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Scenes.MainMenu;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes.Dev;

/// <summary>
/// The item shop on its own, to try and photograph it before it has a menu around it:
/// "shop" opens it at the swords; "shop-helmets", "shop-pets", "shop-suits", "shop-hair" and
/// "shop-offers" at that tab; "shop-confirm" with the question for the first sword the purse
/// pays. A data folder that never held a purse starts with 25,000 gold and 60 crystals to spend.
/// With --autoplay the automatic player does its shopping a moment after the start.
/// </summary>
public static class ShopScene
{
    public const string Name = "shop";
    public const string Confirm = "shop-confirm";
    public static readonly IReadOnlyList<string> TabScenes = ["shop", "shop-helmets", "shop-pets", "shop-suits", "shop-hair", "shop-offers"];
    public const long TryOutCoins = 25_000;
    public const int TryOutCrystals = 60;

    public static void Register(World world)
    {
        for (int i = 0; i < TabScenes.Count; i++)
        {
            int tab = i;
            world.Scenes.Register(TabScenes[i], w => Build(w, tab, askFirst: false));
        }
        world.Scenes.Register(Confirm, w => Build(w, 0, askFirst: true));
    }

    public static ShopParts Build(World world, int tab, bool askFirst)
    {
        if (!world.Settings.HasKey(SaveKeys.CoinsGold)) SavedState.WriteCoins(world.Settings, TryOutCoins);
        if (!world.Settings.HasKey(SaveKeys.Crystals)) world.Settings.SetInt(SaveKeys.Crystals, TryOutCrystals);
        var root = DemoStage.Build(world, new Rgba(0.22f, 0.2f, 0.28f));
        root.Tag = UIManager.UiRootTag;
        var congrats = Notice(world, root, "Window Congrats", "Congratulations!", null);
        var coinsShort = Notice(world, root, "Window Not Enough Coins", null, "NotEnoughCoins");
        var crystalsShort = Notice(world, root, "Window Not Enough Crystals", null, "NotEnoughCrystals");
        root.AddComponent<CoinsGoldManager>(m =>
        {
            m.windowCongrats = congrats.Window;
            m.labelReceived = congrats.Message;
            m.windowNotEnough = coinsShort.Window;
            m.labelNotEnough = Price(coinsShort);
        });
        root.AddComponent<CrystalsManager>(m =>
        {
            m.windowCongrats = congrats.Window;
            m.labelReceived = congrats.Message;
            m.windowNotEnough = crystalsShort.Window;
            m.labelNotEnough = Price(crystalsShort);
        });
        root.AddComponent<PotionsManager>(m =>
        {
            m.windowCongrats = congrats.Window;
            m.labelReceived = congrats.Message;
        });
        root.AddComponent<UIManager>(m => m.isMainMenu = true);
        AdsBuilder.Build(world, root);
        var shop = ShopBuilder.BuildParts(root);
        root.AddComponent<OpensTheShop>(o =>
        {
            o.shop = shop;
            o.tab = tab;
            o.askFirst = askFirst;
            o.autoplay = GameServices.Current.Autoplay;
        });
        return shop;
    }

    private static BuiltWindow Notice(World world, SceneObject root, string name, string? title, string? titleKey)
    {
        var w = WindowBuilder.Build(world, root, new WindowOptions
        {
            Name = name, Title = title, TitleKey = titleKey, Message = "", Fading = false,
            Size = new Vector2(560, 300), Buttons = [new WindowButton("Ok", "Ok")],
        });
        w.Button("Ok").OnClick.AddSceneListener(w.Window.HideAlternative);
        return w;
    }

    /// <summary>The price that could not be paid, on a label of its own (the wallet writes the video's reward into the first one).</summary>
    private static UILabel Price(BuiltWindow w) =>
        w.Body.Owner.World.CreateObject("Price", w.Body.Owner).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.Bottom);
            l.Size = new Vector2(400, 44);
            l.FontSize = 34;
            l.Color = new Rgba(1f, 0.84f, 0.3f);
            l.Depth = 2;
        });

    /// <summary>Opens the shop at its tab once the screen has started; asks or shops as the scene says.</summary>
    private sealed class OpensTheShop : Component
    {
        public ShopParts? shop;
        public int tab;
        public bool askFirst;
        public bool autoplay;
        private float seconds;
        private int stage;

        protected override void Update()
        {
            if (shop == null) return;
            seconds += World.Time.UnscaledDeltaTime;
            switch (stage)
            {
                case 0:
                    shop.Window.ShowAlternative();
                    shop.ShowTab(tab);
                    stage = 1;
                    break;
                case 1 when askFirst && seconds > 0.3f:
                    shop.Cards.FirstOrDefault(c => c.itemInfo is { itemType: ItemType.Sword, current_upgrade: < 0, isForCoins: true })?.OnClickItem();
                    // The keys' highlight waits on Ok, as it would for a player on the keyboard.
                    shop.Focus.FocusOn(shop.Confirmation.Button("Ok"));
                    stage = 2;
                    break;
                case 1 when autoplay && seconds > 1f:
                    AutoShopper.BuyWhatHelpsMost(World);
                    stage = 2;
                    break;
            }
        }
    }
}
