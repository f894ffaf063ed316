namespace Platform;

public enum StoreProductKind
{
    Consumable,
    NonConsumable,
    Subscription,
}

/// <summary>A product the game sells: the store's id and its kind.</summary>
public sealed record StoreProductDefinition(string Id, StoreProductKind Kind);

/// <summary>What the store tells about a product, in the player's store currency.</summary>
public sealed record StoreProductMetadata(
    string LocalizedTitle,
    string LocalizedDescription,
    string IsoCurrencyCode,
    decimal LocalizedPrice,
    string LocalizedPriceString,
    int CurrencyDecimals);

/// <summary>A store product as the store knows it. <see cref="Receipt"/> is set on a delivery and is a secret: never log it.</summary>
public sealed class StoreProduct(StoreProductDefinition definition, string storeSpecificId, bool availableToPurchase, StoreProductMetadata metadata)
{
    public StoreProductDefinition Definition { get; } = definition;

    public string StoreSpecificId { get; } = storeSpecificId;

    public bool AvailableToPurchase { get; } = availableToPurchase;

    public StoreProductMetadata Metadata { get; } = metadata;

    public string? Receipt { get; internal set; }

    public string? TransactionId { get; internal set; }

    /// <summary>A copy carrying one delivery's receipt, so that two deliveries of one product never share it.</summary>
    internal StoreProduct WithDelivery(string transactionId, string receipt) =>
        new(Definition, StoreSpecificId, AvailableToPurchase, Metadata) { TransactionId = transactionId, Receipt = receipt };
}

/// <summary>The listener's answer to a delivery: done, or keep it until the game confirms it.</summary>
public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}

public enum InitializationFailureReason
{
    PurchasingUnavailable,
    NoProductsAvailable,
    AppNotKnown,
}

public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}

/// <summary>What the store reports to the game. Every call comes on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller);

    void OnInitializeFailed(InitializationFailureReason reason);

    /// <summary>A paid purchase, new or delivered again after a restart; the product carries the receipt.</summary>
    PurchaseProcessingResult ProcessPurchase(StoreProduct product);

    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);

    /// <summary>The purchase waits for approval; it is delivered later, possibly after a restart.</summary>
    void OnPurchaseDeferred(StoreProduct product)
    {
    }
}

/// <summary>The store once initialised: its products and purchases.</summary>
public interface IStoreController
{
    IReadOnlyList<StoreProduct> Products { get; }

    StoreProduct? WithId(string productId);

    void InitiatePurchase(StoreProduct product);

    /// <summary>Finishes a delivery the listener answered with <see cref="PurchaseProcessingResult.Pending"/>.</summary>
    void ConfirmPendingPurchase(StoreProduct product);

    /// <summary>The description of the last failed purchase (the transaction history), if any.</summary>
    string? LastPurchaseFailureDescription { get; }
}

/// <summary>One purchase found in a receipt.</summary>
public sealed record PurchaseReceipt(string ProductId, DateTime PurchaseDate, string TransactionId);

/// <summary>A receipt that is not the store's: forged, altered or for another application.</summary>
public sealed class ReceiptSecurityException(string message) : Exception(message);

/// <summary>Checks a receipt on the device, without the network.</summary>
public interface IReceiptValidator
{
    /// <summary>The purchases of a receipt; throws <see cref="ReceiptSecurityException"/> when it is not valid.</summary>
    IReadOnlyList<PurchaseReceipt> Validate(string receipt);
}

/// <summary>The platform's store purchasing service.</summary>
public interface IStoreService
{
    void Initialize(IReadOnlyList<StoreProductDefinition> products, IStoreListener listener);

    /// <summary>The local validator of this store's receipts for the application.</summary>
    IReceiptValidator CreateValidator(string applicationId);
}
