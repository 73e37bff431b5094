using System.Globalization;
using Duskblade.Engine;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Locations;
using Duskblade.Game.Platform;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Locations;

/// <summary>
/// A short chain of locations "1" … "n" whose scenes hold only what the end of a location needs:
/// the UI root with its wallets, the ads, a level that completes when told, and the offer.
/// Prices are the test's; analytics events are recorded; videos are watched at once.
/// </summary>
public sealed class LocationChainKit : IDisposable
{
    public GameFixture Game { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public SponsoredBreakAds Ads { get; }
    public MyLocationDatabase Db { get; }

    /// <param name="costs">The price of each location in chain order; the first is open.</param>
    public LocationChainKit(params int[] costs)
    {
        Game = new GameFixture();
        Game.Services.Analytics = Analytics;
        Ads = World.AddSystem(new SponsoredBreakAds(AdsMode.Instant) { LoadDelaySeconds = 0f });
        Db = new MyLocationDatabase(Game.Services)
        {
            locations = costs.Select((c, i) => new MyLocationInfo
            {
                id = i, lvl_num = i + 1, cost = c, current_upgrade = i == 0 ? 1 : -1,
                locationType = LocationType.FarmZone, scene = Scene(i + 1),
            }).ToList(),
        };
        for (int i = 1; i <= costs.Length; i++) World.Scenes.Register(Scene(i), BuildLocation);
        World.Scenes.Register("elsewhere", BuildLocation);
    }

    public static string Scene(int lvl) => lvl.ToString(CultureInfo.InvariantCulture);

    public World World => Game.World;
    public StoreReads Store => new(Game.Store);

    public BuiltLocationOffer Offer { get; private set; } = null!;
    public TestLevel Level { get; private set; } = null!;

    private void BuildLocation(World world)
    {
        var root = world.CreateObject("UI Root");
        root.Tag = UIManager.UiRootTag;
        root.AddComponent<UiRoot>();
        root.AddComponent<UIManager>();
        root.AddComponent<CoinsGoldManager>();
        root.AddComponent<CrystalsManager>();
        root.AddComponent<PotionsManager>();
        AdsBuilder.Build(world, root);
        var level = world.CreateObject("Level");
        level.Tag = "Level";
        Level = level.AddComponent<TestLevel>(l => l.rate = 3f);
        Offer = LocationOfferBuilder.Build(world, root);
    }

    /// <summary>Enters a location and lets it start.</summary>
    public void Enter(string scene)
    {
        Assert.True(World.LoadScene(scene));
        World.StepFrames(2);
    }

    public CoinsGoldManager Coins => World.FindWithTag(UIManager.UiRootTag)!.GetComponent<CoinsGoldManager>()!;

    public IEnumerable<string> Completions => Analytics.Events.Where(e => e.Contains("Completed Level"));

    public static void Press(BuiltWindow w, string button) => w.Button(button).Press();

    public static void Press(UIWindow w, string button) =>
        w.Owner.GetComponentsInChildren<UIButton>(includeInactive: true).First(b => b.Owner.Name == "Button" + button).Press();

    public void Dispose() => Game.Dispose();
}

/// <summary>Reads of the store by the game's own keys.</summary>
public readonly struct StoreReads(Duskblade.Engine.Storage.MemorySettingsStore store)
{
    public int Level(int id) => store.GetInt(SaveKeys.LocationUpgrade(LocationType.FarmZone, id));
    public bool HasLevel(int id) => store.HasKey(SaveKeys.LocationUpgrade(LocationType.FarmZone, id));
}
