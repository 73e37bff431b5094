using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Game.Core;

namespace Duskblade.Game.Platform;

/// <summary>How the stand-in store answers a purchase.</summary>
public enum StoreMode
{
    /// <summary>The purchase dialog's Buy pays.</summary>
    Accept,

    /// <summary>Buy is answered with a declined payment.</summary>
    Decline,

    /// <summary>Initialisation fails: purchasing is unavailable.</summary>
    Unavailable,
}

/// <summary>
/// The desktop stand-in of the in-app purchase store. It sells the products of its price list
/// (<see cref="StoreCatalogue"/>) that the game registers; initialisation is answered on the
/// frame loop <see cref="AnswerDelaySeconds"/> of real time later. Buying opens the purchase
/// dialog (<see cref="StoreDialog"/>): Cancel fails the purchase as cancelled by the user; Buy
/// takes the "payment", writes the purchase to the store's pending file under a fresh
/// transaction id, and a moment later reports it to the game. A purchase stays pending until the
/// game answers that it is delivered (at once, or later through
/// <see cref="ConfirmPendingPurchase"/>), and every purchase still pending is reported again
/// after the next initialisation, as real stores do, so a purchase paid for just before the game
/// was killed reaches the player at the next start. The game recognises the transaction ids it
/// has already delivered.
/// </summary>
public sealed class DesktopStore : WorldSystem, IPurchasing, IStoreController
{
    public const string PendingFileName = "pending-purchases.json";

    private readonly IReadOnlyList<StoreProduct> catalogue;
    private readonly PendingPurchasesFile pendingFile;
    private readonly List<(double Due, Action Work)> answers = new();
    private readonly HashSet<string> reportedThisRun = new(StringComparer.Ordinal);
    private IStoreListener? listener;
    private StoreDialog? dialog;
    private ProductCollection collection = new([]);

    public DesktopStore(IReadOnlyList<StoreProduct> catalogue, string pendingFilePath, StoreMode mode = StoreMode.Accept)
    {
        this.catalogue = catalogue;
        pendingFile = new PendingPurchasesFile(pendingFilePath);
        Mode = mode;
    }

    public StoreMode Mode { get; }

    /// <summary>Real seconds from a request to its answer (initialisation, a paid purchase reported).</summary>
    public float AnswerDelaySeconds { get; set; } = 0.3f;

    public bool IsInitialized { get; private set; }

    public ProductCollection products => collection;

    public IReadOnlyList<PendingPurchase> Pending => pendingFile.Pending;

    /// <summary>The purchase dialog, once a first purchase has been started in this run.</summary>
    public StoreDialog? Dialog => dialog;

    /// <summary>Adds the stand-in to the world: its price list from the world's data folder, its pending purchases in the player's data folder.</summary>
    public static DesktopStore Install(World world, string dataFolder, StoreMode mode)
    {
        IReadOnlyList<StoreProduct> list;
        try
        {
            list = StoreCatalogue.Load(Path.Combine(world.DataDirectory, StoreCatalogue.FileName));
        }
        catch (DataFileException e)
        {
            Log.Error("The store has nothing to sell: " + e.Message);
            list = [];
        }
        return world.AddSystem(new DesktopStore(list, Path.Combine(dataFolder, "store", PendingFileName), mode));
    }

    public static bool TryParseMode(string? text, out StoreMode mode)
    {
        switch (text)
        {
            case "accept": mode = StoreMode.Accept; return true;
            case "decline": mode = StoreMode.Decline; return true;
            case "unavailable": mode = StoreMode.Unavailable; return true;
            default: mode = StoreMode.Accept; return false;
        }
    }

    public void Initialize(IStoreListener listener, ConfigurationBuilder configuration)
    {
        this.listener = listener;
        Later(() =>
        {
            if (Mode == StoreMode.Unavailable)
            {
                listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
                return;
            }
            var offered = new List<Product>();
            foreach (var (id, type) in configuration.Products)
            {
                var p = catalogue.FirstOrDefault(c => c.Id == id);
                if (p != null) offered.Add(new Product(new ProductDefinition(id, id, type), new ProductMetadata(p.Price, p.Title), true));
            }
            if (offered.Count == 0)
            {
                listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable);
                return;
            }
            collection = new ProductCollection(offered);
            IsInitialized = true;
            listener.OnInitialized(this, null);
            foreach (var pending in pendingFile.Pending.ToArray()) Report(pending);
        });
    }

    public void InitiatePurchase(Product product)
    {
        if (listener == null || !IsInitialized) return;
        if (dialog is { IsOpen: true })
        {
            listener.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending);
            return;
        }
        dialog ??= StoreDialog.Build(World, this);
        dialog.Open(product);
    }

    /// <summary>The dialog's Buy: a declined payment, or the purchase written down and reported shortly.</summary>
    public void Buy(Product product)
    {
        if (listener == null) return;
        if (Mode == StoreMode.Decline)
        {
            listener.OnPurchaseFailed(product, PurchaseFailureReason.PaymentDeclined);
            return;
        }
        var purchase = new PendingPurchase("DESKTOP." + Guid.NewGuid().ToString("N"), product.definition.id);
        pendingFile.Add(purchase);
        Log.Info($"Store: paid for '{purchase.ProductId}' (transaction {purchase.TransactionId})");
        Later(() => Report(purchase));
    }

    /// <summary>The dialog's Cancel.</summary>
    public void Cancel(Product product) => listener?.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled);

    public void ConfirmPendingPurchase(Product product)
    {
        if (product.transactionID != null && pendingFile.Remove(product.transactionID))
            Log.Info($"Store: transaction {product.transactionID} delivered");
    }

    private void Report(PendingPurchase purchase)
    {
        if (listener == null || !reportedThisRun.Add(purchase.TransactionId)) return;
        var known = collection.WithID(purchase.ProductId);
        var product = known != null
            ? known with { transactionID = purchase.TransactionId }
            : new Product(new ProductDefinition(purchase.ProductId, purchase.ProductId, ProductType.Consumable), new ProductMetadata("", ""), false, purchase.TransactionId);
        if (listener.ProcessPurchase(new PurchaseEventArgs(product)) == PurchaseProcessingResult.Complete)
            ConfirmPendingPurchase(product);
    }

    public override void BeginFrame()
    {
        if (answers.Count == 0) return;
        double now = World.Time.RealSeconds;
        var due = new List<Action>();
        for (int i = 0; i < answers.Count;)
        {
            if (answers[i].Due <= now + 1e-9) { due.Add(answers[i].Work); answers.RemoveAt(i); }
            else i++;
        }
        foreach (var work in due)
        {
            try { work(); }
            catch (Exception e) { Log.Error("A store answer failed: " + e); }
        }
    }

    private void Later(Action work) => answers.Add(((World?.Time.RealSeconds ?? 0) + Math.Max(0f, AnswerDelaySeconds), work));
}
