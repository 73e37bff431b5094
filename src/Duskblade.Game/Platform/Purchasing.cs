namespace Duskblade.Game.Platform;

public enum ProductType { Consumable, NonConsumable, Subscription }

public enum InitializationFailureReason { PurchasingUnavailable, NoProductsAvailable, AppNotKnown }

public enum PurchaseFailureReason
{
    PurchasingUnavailable, ExistingPurchasePending, ProductUnavailable, SignatureInvalid,
    UserCancelled, PaymentDeclined, DuplicateTransaction, Unknown,
}

/// <summary>What the game answers for a delivered purchase: delivered (the store forgets it), or not yet.</summary>
public enum PurchaseProcessingResult { Complete, Pending }

public sealed record ProductDefinition(string id, string storeSpecificId, ProductType type);

public sealed record ProductMetadata(string localizedPriceString, string localizedTitle);

/// <summary>A product as the store offers it; a purchase carries its transaction id.</summary>
public sealed record Product(ProductDefinition definition, ProductMetadata metadata, bool availableToPurchase, string? transactionID = null);

public sealed record PurchaseEventArgs(Product purchasedProduct);

public sealed class ProductCollection(IReadOnlyList<Product> all)
{
    public IReadOnlyList<Product> all { get; } = all;
    public Product? WithID(string id) => all.FirstOrDefault(p => string.Equals(p.definition.id, id, StringComparison.Ordinal));
}

/// <summary>The products the game registers before initialising purchasing.</summary>
public sealed class ConfigurationBuilder
{
    private readonly List<(string Id, ProductType Type)> products = new();
    public IReadOnlyList<(string Id, ProductType Type)> Products => products;

    public ConfigurationBuilder AddProduct(string id, ProductType type)
    {
        products.Add((id, type));
        return this;
    }
}

/// <summary>The store once initialised: its products, buying, and confirming a purchase kept pending.</summary>
public interface IStoreController
{
    ProductCollection products { get; }
    void InitiatePurchase(Product product);
    void ConfirmPendingPurchase(Product product);
}

/// <summary>The game's side of the store: the four answers, all delivered on the frame loop.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, object? extensions);
    void OnInitializeFailed(InitializationFailureReason reason);
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchase);
    void OnPurchaseFailed(Product product, PurchaseFailureReason reason);
}

/// <summary>The in-app purchase service.</summary>
public interface IPurchasing
{
    void Initialize(IStoreListener listener, ConfigurationBuilder configuration);
}
