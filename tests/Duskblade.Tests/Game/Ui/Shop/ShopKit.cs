/*
 * Opens the shop scene in a private world, so a test can press its buttons and read wallets, saved
 * values and analytics. The constructor's order matters: the store is seeded first, the services
 * come into scope before the scene loads, and the selected-item displays are added once the scene
 * has a UI root. ShownCard, Buy and Click then act on that one world and step it afterwards, so
 * the test reads a settled state. Dispose ends the services scope that the constructor opened.
 */
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Storage;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Platform;
using Duskblade.Game.Scenes.Dev;
using Duskblade.Game.Scenes.MainMenu;
using Duskblade.Game.Ui;
using Duskblade.Game.Ui.Shop;

namespace Duskblade.Tests.Game.Ui.Shop;

/// <summary>The shop scene in a world of its own, opened and started, with recorded analytics.</summary>
public sealed class ShopKit : IDisposable
{
    private readonly IDisposable scope;

    public ShopKit(Action<ISettingsStore>? before = null, ISettingsStore? store = null, int tab = 0, Action<World>? services = null)
    {
        Store = store ?? new MemorySettingsStore();
        // Seeding comes before the world exists, so whatever reads the store while the scene
        // starts already finds these values.
        before?.Invoke(Store);
        World = new World(Store) { ThrowOnComponentError = true };
        Services = new GameServices(World) { Analytics = Analytics };
        scope = GameServices.Use(Services);
        World.AddSystem(new SponsoredBreakAds(AdsMode.Instant) { LoadDelaySeconds = 0.1f });
        Database = MyItemDatabase.Load(Path.Combine(World.DataDirectory, "items.json"));
        // Extra systems go in before the scene is built, because its parts may look for them as
        // they start.
        services?.Invoke(World);
        World.Scenes.Register("shop-test", w => parts = ShopScene.Build(w, tab, askFirst: false));
        World.LoadScene("shop-test");
        World.StepSeconds(0.5f);
        // The displays hang under the UI root, which exists only after the scene has loaded.
        Displays = SelectedItemsBuilder.Build(World.FindWithTag(UIManager.UiRootTag)!);
        World.StepFrames(3);
    }

    /// <summary>
    /// Filled by the scene's build callback, not by the constructor itself.
    /// </summary>
    private ShopParts? parts;
    public ShopParts Shop => parts!;
    public SelectedItemsParts Displays { get; }
    public ISettingsStore Store { get; }
    public World World { get; }
    public GameServices Services { get; }
    public MyItemDatabase Database { get; }
    public RecordingAnalytics Analytics { get; } = new();

    public CoinsGoldManager Coins => World.FindWithTag(UIManager.UiRootTag)!.GetComponent<CoinsGoldManager>()!;
    public CrystalsManager Crystals => World.FindWithTag(UIManager.UiRootTag)!.GetComponent<CrystalsManager>()!;
    public PotionsManager Potions => World.FindWithTag(UIManager.UiRootTag)!.GetComponent<PotionsManager>()!;

    public SelectItem Card(int id) => Shop.Cards.Single(c => c.id == id);

    /// <summary>Shows the card's tab, so the card has started and drawn itself.</summary>
    public SelectItem ShownCard(int id)
    {
        var card = Card(id);
        // A tab's number is the position of its item type in ShopBuilder.Kinds, so the third kind
        // is tab 2.
        int tab = ShopBuilder.Kinds.Select(k => k.Type).ToList().IndexOf(Database.GetByID(id)!.itemType);
        Shop.ShowTab(tab);
        World.StepFrames(3);
        return card;
    }

    public SelectedItem Display(ItemType type) => Displays.Displays.Single(d => d.itemType == type);

    public UIButton Ok => Shop.Confirmation.Button("Ok");
    public UIButton No => Shop.Confirmation.Button("No");

    /// <summary>Presses the card's button and answers the question.</summary>
    public void Buy(SelectItem card, bool yes = true)
    {
        card.button!.Press();
        World.StepFrames(2);
        // Checked before answering, so a card that opened no question fails here and not at some
        // later balance.
        Assert.True(Shop.Confirmation.Window.IsOpen, "the purchase question opens");
        (yes ? Ok : No).Press();
        World.StepFrames(2);
    }

    public void Click(UiWidget w)
    {
        var r = w.Rect;
        UiSystem.For(World).Click(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        World.StepFrames(2);
    }

    /// <summary>
    /// The space after the name keeps out events whose longer names merely begin the same way.
    /// </summary>
    public int SpendEvents => Analytics.Events.Count(e => e.StartsWith(AnalyticsNames.SpendVirtualCurrency + " ", StringComparison.Ordinal));

    public void Dispose() => scope.Dispose();
}
