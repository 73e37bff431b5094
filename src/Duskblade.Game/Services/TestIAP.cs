using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Platform;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Services;

/// <summary>
/// Sells the five crystal packs. One component for the whole run: the first one created stays
/// and survives scene loads, a later copy removes itself. It registers the packs with the store
/// when it is created, starts purchases, answers the offer cards' price questions, and credits
/// the crystals of every purchase the store reports to the crystal wallet of the running scene.
///
/// Each purchase is credited exactly once: the transaction ids delivered are recorded
/// (<see cref="PurchaseLedger"/>), and a purchase reported while the scene has no crystal wallet
/// (between scenes, or a scene without a UI root) stays pending at the store until a wallet is
/// there, then is delivered and confirmed.
/// </summary>
public sealed class TestIAP : Component, IStoreListener
{
    public const string ObjectName = "TestIAP";

    /// <summary>The product ids; an offer card refers to its pack by the index here.</summary>
    public static readonly IReadOnlyList<string> listIDs =
    [
        "com.corvelworks.harrowdale.1crystal",
        "com.corvelworks.harrowdale.5crystals",
        "com.corvelworks.harrowdale.10crystals",
        "com.corvelworks.harrowdale.20crystals",
        "com.corvelworks.harrowdale.100crystals",
    ];

    private static readonly int[] Counts = [1, 5, 10, 20, 100];

    /// <summary>The one live component of the game, or null.</summary>
    public static TestIAP? instance
    {
        get => GameServices.Current.Find<State>()?.Instance;
        private set => GameServices.Current.Single(_ => new State()).Instance = value;
    }

    /// <summary>The store, once initialised.</summary>
    public static IStoreController? iStoreController
    {
        get => GameServices.Current.Find<State>()?.Controller;
        private set => GameServices.Current.Single(_ => new State()).Controller = value;
    }

    private sealed class State
    {
        public TestIAP? Instance;
        public IStoreController? Controller;
    }

    public event Action? Initialized;

    /// <summary>The store; the running game's when not set.</summary>
    public IPurchasing? purchasing;

    private readonly List<Product> waitingForWallet = new();
    private PurchaseLedger ledger = null!;

    internal PurchaseLedger Ledger => ledger;

    /// <summary>Purchases reported while no crystal wallet was there.</summary>
    public int WaitingForWallet => waitingForWallet.Count;

    /// <summary>Creates the component on a kept object of its own (a second one removes itself).</summary>
    public static TestIAP Create(World world)
    {
        using var _ = world.BeginBuild();
        return world.CreateObject(ObjectName).AddComponent<TestIAP>();
    }

    protected override void Awake()
    {
        if (!Init()) return;
        ledger = new PurchaseLedger(World.Settings);
        ledger.Recover();
        var builder = new ConfigurationBuilder();
        foreach (var id in listIDs) builder.AddProduct(id, ProductType.Consumable);
        purchasing ??= World.GetSystem<DesktopStore>();
        if (purchasing == null) Log.Warning("No store in this game; crystal packs cannot be bought");
        else purchasing.Initialize(this, builder);
    }

    /// <summary>Singleton handling; false for a copy that removes itself (the first one has registered the products).</summary>
    public bool Init()
    {
        var first = instance;
        bool mine = first == null || first.IsDestroyed;
        if (mine) instance = this;
        else World.Destroy(Owner);
        World.Keep(Owner);
        return mine;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public bool IsInitialized() => iStoreController != null;

    public void BuyProductID(string productId)
    {
        if (!IsInitialized())
        {
            Log.Info("BuyProductID FAIL. Not initialized.");
            return;
        }
        var product = iStoreController!.products.WithID(productId);
        if (product == null || !product.availableToPurchase)
        {
            Log.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return;
        }
        Log.Info($"Purchasing product asychronously: '{productId}'");
        iStoreController.InitiatePurchase(product);
    }

    /// <summary>The store's localised price of a product; empty before initialisation or for a product the store does not have.</summary>
    public string GetPriceFromStore(string id) =>
        iStoreController?.products.WithID(id)?.metadata.localizedPriceString ?? "";

    public void OnInitialized(IStoreController controller, object? extensions)
    {
        Log.Info("OnInitialized: PASS");
        iStoreController = controller;
        Initialized?.Invoke();
    }

    public void OnInitializeFailed(InitializationFailureReason reason) =>
        Log.Info("OnInitializeFailed InitializationFailureReason:" + reason);

    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchase)
    {
        var product = purchase.purchasedProduct;
        string id = product.definition.id;
        int index = -1;
        for (int i = 0; i < listIDs.Count && index < 0; i++)
            if (string.Equals(id, listIDs[i], StringComparison.Ordinal)) index = i;
        if (index < 0)
        {
            Log.Info($"ProcessPurchase: FAIL. Unrecognized product: '{id}'");
            return PurchaseProcessingResult.Complete;
        }
        if (product.transactionID != null && ledger.IsDelivered(product.transactionID))
        {
            Log.Info($"ProcessPurchase: transaction {product.transactionID} of '{id}' was delivered before; nothing more to add");
            return PurchaseProcessingResult.Complete;
        }
        var wallet = Wallet();
        if (wallet == null)
        {
            Log.Info($"ProcessPurchase: no crystal wallet in this scene; '{id}' waits for one");
            if (!waitingForWallet.Contains(product)) waitingForWallet.Add(product);
            return PurchaseProcessingResult.Pending;
        }
        Deliver(product, Counts[index], wallet);
        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason reason) =>
        Log.Info($"OnPurchaseFailed: FAIL. Product: '{product.definition.storeSpecificId}', PurchaseFailureReason: {reason}");

    protected override void Update()
    {
        if (waitingForWallet.Count == 0) return;
        var wallet = Wallet();
        if (wallet == null) return;
        foreach (var product in waitingForWallet.ToArray())
        {
            waitingForWallet.Remove(product);
            if (ProcessPurchase(new PurchaseEventArgs(product)) == PurchaseProcessingResult.Complete)
                iStoreController?.ConfirmPendingPurchase(product);
        }
    }

    private void Deliver(Product product, int count, CrystalsManager wallet)
    {
        Log.Info($"ProcessPurchase: PASS. Product: '{product.definition.id}'");
        if (product.transactionID == null)
        {
            wallet.PlusCrystals(count);
            return;
        }
        ledger.Deliver(product.transactionID, GameMath.AddClamped(wallet.GetCrystals(), count), () => wallet.PlusCrystals(count));
    }

    /// <summary>The running scene's crystal wallet, once it has loaded its balance.</summary>
    private CrystalsManager? Wallet()
    {
        var wallet = World.FindWithTag(UIManager.UiRootTag)?.GetComponent<CrystalsManager>();
        return wallet is { HasStarted: true, IsActiveAndEnabled: true } ? wallet : null;
    }
}
