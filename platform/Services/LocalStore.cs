using System.Globalization;
using System.Text.Json;

namespace Platform;

/// <summary>A product's title and description in one language.</summary>
public sealed record StoreProductTexts(string Title, string Description);

/// <summary>A product as the store's back end sells it; the price is in the currency's minor units. <paramref name="Translations"/>
/// holds its texts in further languages, by the language's name ("Vietnamese").</summary>
public sealed record StoreCatalogueItem(string ProductId, string Title, string Description, string Currency, long PriceMinor, int Decimals,
    IReadOnlyDictionary<string, StoreProductTexts>? Translations = null);

/// <summary>The store's back end: its catalogue, the receipts it signs, and the check of its receipts.</summary>
public interface IStoreBackend
{
    /// <summary>The catalogue; none when the back end cannot be reached.</summary>
    Task<IReadOnlyList<StoreCatalogueItem>?> FetchCatalogueAsync();

    /// <summary>Charges a product and answers its transaction and signed receipt; none on failure.</summary>
    Task<(string TransactionId, string Receipt)?> PurchaseAsync(string productId);

    IReceiptValidator CreateValidator(string applicationId);
}

/// <summary>What the stand-in store's purchase sheet does when the player buys.</summary>
public enum StandInPurchaseOutcome
{
    Succeed,
    Fail,
    StayPending,
}

/// <summary>
/// The desktop's stand-in for a platform store. It lists the back end's products with their prices, shows an
/// in-window purchase sheet (buy or cancel, and whether the purchase succeeds, fails or waits for approval), and
/// keeps every charged purchase in its own ledger (protected storage) until the game completes it, so a
/// purchase the game never completed is delivered again at the next initialisation, as a real store does; a
/// purchase that waited for approval is approved then too. Listener calls come on the main thread.
/// </summary>
public sealed class LocalStore : IStoreService, IStoreController
{
    public const string OutcomeVariable = "XIANGQI_STORE_OUTCOME";
    public const string LedgerKey = "standin-store-ledger";

    private readonly IStoreBackend backend;
    private readonly List<StoreProduct> products = new();
    private readonly Dictionary<string, IReadOnlyDictionary<string, StoreProductTexts>> translations = new(StringComparer.Ordinal);
    private IStoreListener? listener;
    private bool purchasing;

    public LocalStore(IStoreBackend backend)
    {
        this.backend = backend;
        Outcome = Environment.GetEnvironmentVariable(OutcomeVariable)?.Trim().ToLowerInvariant() switch
        {
            "fail" => StandInPurchaseOutcome.Fail,
            "pending" => StandInPurchaseOutcome.StayPending,
            _ => StandInPurchaseOutcome.Succeed,
        };
    }

    /// <summary>The outcome the sheet starts with (the player can change it on the sheet).</summary>
    public StandInPurchaseOutcome Outcome { get; set; }

    /// <summary>The sheet's texts by key (store_sheet_buy, store_sheet_cancel, ...); English when none.</summary>
    public Func<string, string?>? Texts { get; set; }

    /// <summary>The player's language by name ("Vietnamese"), as a platform store speaks the device's: the sheet shows
    /// a product's texts in it when the catalogue has them, else the catalogue's own.</summary>
    public Func<string?>? Language { get; set; }

    /// <summary>Tests: after charging, stop before the delivery, as a client killed at that moment would.</summary>
    public bool StopBeforeDelivery { get; set; }

    public bool IsInitialized { get; private set; }

    public IReadOnlyList<StoreProduct> Products => products;

    public string? LastPurchaseFailureDescription { get; private set; }

    public StoreProduct? WithId(string productId) => products.FirstOrDefault(p => p.Definition.Id == productId);

    public IReceiptValidator CreateValidator(string applicationId) => backend.CreateValidator(applicationId);

    public void Initialize(IReadOnlyList<StoreProductDefinition> definitions, IStoreListener storeListener)
    {
        listener = storeListener;
        var wanted = definitions.ToArray();
        Task.Run(async () =>
        {
            IReadOnlyList<StoreCatalogueItem>? catalogue;
            try
            {
                catalogue = await backend.FetchCatalogueAsync().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                EngineLog.Warning("The store's catalogue could not be read: " + e.Message);
                catalogue = null;
            }
            MainThread.Post(() => Initialized(wanted, catalogue));
        });
    }

    private void Initialized(StoreProductDefinition[] definitions, IReadOnlyList<StoreCatalogueItem>? catalogue)
    {
        if (listener == null) return;
        if (catalogue == null)
        {
            listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
            return;
        }
        if (catalogue.Count == 0)
        {
            listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable);
            return;
        }
        products.Clear();
        translations.Clear();
        foreach (var definition in definitions)
        {
            var item = catalogue.FirstOrDefault(c => c.ProductId == definition.Id);
            if (item?.Translations is { } translated) translations[definition.Id] = translated;
            products.Add(item == null
                ? new StoreProduct(definition, definition.Id, false, new StoreProductMetadata("", "", "", 0, "", 0))
                : new StoreProduct(definition, definition.Id, true, MetadataOf(item)));
        }
        IsInitialized = true;
        listener.OnInitialized(this);
        Redeliver();
    }

    private static StoreProductMetadata MetadataOf(StoreCatalogueItem item)
    {
        int decimals = Math.Clamp(item.Decimals, 0, 4);
        decimal price = item.PriceMinor / (decimal)Math.Pow(10, decimals);
        string text = item.Currency + " " + price.ToString("N" + decimals, CultureInfo.InvariantCulture);
        return new StoreProductMetadata(item.Title, item.Description, item.Currency, price, text, decimals);
    }

    // ---- purchases ----

    public void InitiatePurchase(StoreProduct product)
    {
        if (listener == null) return;
        if (purchasing)
        {
            Fail(product, PurchaseFailureReason.ExistingPurchasePending, "Another purchase is under way");
            return;
        }
        if (!product.AvailableToPurchase || !IsInitialized)
        {
            Fail(product, PurchaseFailureReason.ProductUnavailable, "The product is not available");
            return;
        }
        purchasing = true;
        StandInPurchaseSheet.Present(InLanguage(product), Outcome, Text, (buy, outcome) =>
        {
            if (!buy)
            {
                purchasing = false;
                Fail(product, PurchaseFailureReason.UserCancelled, "The purchase was cancelled");
                return;
            }
            Outcome = outcome;
            switch (outcome)
            {
                case StandInPurchaseOutcome.Fail:
                    purchasing = false;
                    Fail(product, PurchaseFailureReason.PaymentDeclined, "The payment was declined");
                    break;
                case StandInPurchaseOutcome.StayPending:
                    purchasing = false;
                    Ledger.Add(new LedgerEntry(product.Definition.Id, null, null));
                    SaveLedger();
                    listener?.OnPurchaseDeferred(product);
                    break;
                default:
                    Charge(product.Definition.Id, () => purchasing = false);
                    break;
            }
        });
    }

    /// <summary>The product as the sheet shows it: its texts in the player's language when the catalogue has them.</summary>
    private StoreProduct InLanguage(StoreProduct product)
    {
        var language = Language?.Invoke();
        if (language == null || !translations.TryGetValue(product.Definition.Id, out var texts) || !texts.TryGetValue(language, out var shown))
            return product;
        var metadata = product.Metadata with { LocalizedTitle = shown.Title, LocalizedDescription = shown.Description };
        return new StoreProduct(product.Definition, product.StoreSpecificId, product.AvailableToPurchase, metadata);
    }

    /// <summary>Takes an open purchase sheet away without an answer and forgets that purchase (tools that only show the sheet).</summary>
    public void AbandonSheet()
    {
        StandInPurchaseSheet.Current?.Dismiss();
        purchasing = false;
    }

    private void Fail(StoreProduct product, PurchaseFailureReason reason, string description)
    {
        LastPurchaseFailureDescription = description;
        listener?.OnPurchaseFailed(product, reason);
    }

    /// <summary>Asks the back end to charge and sign; the purchase goes into the ledger before it is delivered.</summary>
    private void Charge(string productId, Action? whenDone, LedgerEntry? approving = null)
    {
        Task.Run(async () =>
        {
            (string TransactionId, string Receipt)? issued;
            try
            {
                issued = await backend.PurchaseAsync(productId).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                EngineLog.Warning("The store could not complete a purchase: " + e.Message);
                issued = null;
            }
            MainThread.Post(() =>
            {
                whenDone?.Invoke();
                var product = WithId(productId);
                if (issued is not { } charged)
                {
                    if (product != null && approving == null) Fail(product, PurchaseFailureReason.PurchasingUnavailable, "The store could not be reached");
                    return;
                }
                if (approving != null) Ledger.Remove(approving);
                var entry = new LedgerEntry(productId, charged.TransactionId, charged.Receipt);
                Ledger.Add(entry);
                SaveLedger();
                if (!StopBeforeDelivery) Deliver(entry);
            });
        });
    }

    private void Deliver(LedgerEntry entry)
    {
        var product = WithId(entry.ProductId);
        if (product == null || listener == null || entry.TransactionId == null || entry.Receipt == null) return;
        var delivered = product.WithDelivery(entry.TransactionId, entry.Receipt);
        PurchaseProcessingResult result;
        try
        {
            result = listener.ProcessPurchase(delivered);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "A delivered purchase failed in the game; it stays in the store's ledger");
            return;
        }
        if (result == PurchaseProcessingResult.Complete) Finish(entry.TransactionId);
    }

    public void ConfirmPendingPurchase(StoreProduct product)
    {
        if (product.TransactionId != null) Finish(product.TransactionId);
    }

    private void Finish(string transactionId)
    {
        Ledger.RemoveAll(e => e.TransactionId == transactionId);
        SaveLedger();
    }

    /// <summary>Delivers what was charged but never completed, and approves what waited, as a real store does at start.</summary>
    private void Redeliver()
    {
        foreach (var entry in Ledger.ToArray())
        {
            if (entry.TransactionId != null) Deliver(entry);
            else Charge(entry.ProductId, null, approving: entry);
        }
    }

    private string Text(string key) => Texts?.Invoke(key) ?? StandInPurchaseSheet.DefaultText(key);

    // ---- the ledger ----

    private sealed record LedgerEntry(string ProductId, string? TransactionId, string? Receipt);

    private List<LedgerEntry>? ledger;

    private List<LedgerEntry> Ledger => ledger ??= LoadLedger();

    /// <summary>Charged purchases not yet completed, and purchases waiting for approval (tests and tools).</summary>
    public int UnfinishedCount => Ledger.Count;

    private static List<LedgerEntry> LoadLedger()
    {
        var text = ProtectedStorage.Load(LedgerKey);
        if (string.IsNullOrEmpty(text)) return new List<LedgerEntry>();
        try
        {
            return JsonSerializer.Deserialize<List<LedgerEntry>>(text) ?? new List<LedgerEntry>();
        }
        catch (JsonException)
        {
            EngineLog.Warning("The stand-in store's ledger could not be read; it starts empty");
            return new List<LedgerEntry>();
        }
    }

    private void SaveLedger()
    {
        if (!ProtectedStorage.Save(LedgerKey, JsonSerializer.Serialize(Ledger)))
            EngineLog.Warning("The stand-in store's ledger could not be saved");
    }
}
