using Common;
using Config;
using Networking;
using Platform;
using Tavrin;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniSingleton;
using Tavrin.MiniSound;

/// <summary>The result of <see cref="IAPManager.BuyProduct"/>.</summary>
public enum IAPBuyState
{
    InstanceNull = 0,
    UnInitialized = 1,
    ProductNull = 2,
    ProductPending = 3,
    ProductNotAvailableToPurchase = 4,
    WaitingAnother = 5,
}

/// <summary>One store product the game sells: its price tier, the store's id and kind.</summary>
public class IAPProductItem
{
    public IAPProductType IAPProductType;
    public string ProductId = "";
    public StoreProductKind ProductType = StoreProductKind.Consumable;
    public string Description = "";
}

/// <summary>
/// Sells the gem packs that cost money through the platform's store: one purchase at a time, each delivered
/// receipt checked on the device and then handed to the server ("inAppPurchase"). A validated receipt is kept,
/// per store transaction, until the server has answered it finally, so no charged purchase is lost to a failed
/// request, a restart or a delivery before sign-in.
/// </summary>
public partial class IAPManager : Singleton<IAPManager>, IStoreListener
{
    public const string DelayReceiptPendingKey = "DelayReceiptPending";

    /// <summary>The single record of the earlier form (a preference); read and taken over when found.</summary>
    public const string DelayReceiptKey = "DelayReceipt";

    /// <summary>The kept receipts by transaction id, in protected storage (a receipt is worth gems).</summary>
    public const string DelayReceiptsKey = "DelayReceipts";

    public IAPProductItem[] iapProductItems = [];

    private Dictionary<IAPProductType, IAPProductItem>? iapProductDic;
    private IReceiptValidator? validator;
    private bool initializing;

    private static bool hasInit;
    private static IStoreController? m_StoreController;
    private static readonly object _lockGetProduct = new();
    private static readonly HashSet<string> inFlight = new(StringComparer.Ordinal);

    /// <summary>Raised on every assignment of <see cref="HasInit"/>, also when the value stays.</summary>
    public static event Action? OnUpdateHasInit;

    public static bool HasInit
    {
        get => hasInit;
        set
        {
            hasInit = value;
            OnUpdateHasInit?.Invoke();
        }
    }

    /// <summary>A purchase is under way (one at a time).</summary>
    public static bool IsBuying;

    public bool isInitialized => m_StoreController != null;

    protected override void OnInit()
    {
        base.OnInit();
        iapProductDic ??= new Dictionary<IAPProductType, IAPProductItem>();
        foreach (var row in iapProductItems) iapProductDic[row.IAPProductType] = row;
    }

    /// <summary>The product table of this client: one consumable per price tier.</summary>
    public static IAPProductItem[] DefaultProducts() =>
        Enum.GetValues<IAPProductType>().Select(type => new IAPProductItem
        {
            IAPProductType = type,
            ProductId = StoreReceipt.ProductIds[(int)type],
            ProductType = StoreProductKind.Consumable,
            Description = "Gems, price tier " + type,
        }).ToArray();

    /// <summary>Starts the store during the loading sequence; later calls do nothing.</summary>
    public static void Init2()
    {
        var manager = Instance;
        if (manager != null && !manager.isInitialized) manager.InitializePurchasing();
    }

    public void InitializePurchasing()
    {
        if (isInitialized || initializing) return;
        var store = PlatformServices.Store;
        if (store == null)
        {
            xDebug.LogError("No store service: purchases are unavailable");
            return;
        }
        initializing = true;
        var definitions = iapProductItems.Select(r => new StoreProductDefinition(r.ProductId, r.ProductType)).ToList();
        validator = store.CreateValidator(StoreReceipt.ApplicationId);
        store.Initialize(definitions, this);
    }

    // ---- store listener ----

    public void OnInitialized(IStoreController controller)
    {
        initializing = false;
        xDebug.Log("OnInitialized: PASS");
        m_StoreController = controller;
        foreach (var product in controller.Products.Where(p => p.AvailableToPurchase))
        {
            var m = product.Metadata;
            xDebug.Log(string.Join(" - ", m.LocalizedTitle, m.LocalizedDescription, m.IsoCurrencyCode, m.LocalizedPrice, m.LocalizedPriceString));
        }
        HasInit = true;
    }

    public void OnInitializeFailed(InitializationFailureReason reason)
    {
        initializing = false;
        xDebug.Log("OnInitializeFailed InitializationFailureReason:" + reason);
    }

    public PurchaseProcessingResult ProcessPurchase(StoreProduct product)
    {
        IsBuying = false;
        var productId = product.Definition.Id;
        var row = iapProductItems.FirstOrDefault(r => string.Equals(r.ProductId, productId, StringComparison.Ordinal));
        if (row == null) return PurchaseProcessingResult.Complete;

        IReadOnlyList<PurchaseReceipt> receipts;
        try
        {
            receipts = (validator ?? throw new ReceiptSecurityException("no validator")).Validate(product.Receipt ?? "");
        }
        catch (ReceiptSecurityException)
        {
            xDebug.Log("Invalid receipt, not unlocking content");
            UIManager.MessageBox(LocalizationManager.GetText(LocalizationConstanceId.message_box_notification_popup_title),
                LocalizationManager.GetText(LocalizationConstanceId.receipt_invalid_failed_title), true, null);
            if (m_StoreController?.LastPurchaseFailureDescription is { } description)
                xDebug.Log("Purchase failure description message: " + description);
            return PurchaseProcessingResult.Complete;
        }
        xDebug.Log("Receipt is valid. Contents:");
        foreach (var receipt in receipts) xDebug.Log(receipt.ProductId + " " + receipt.PurchaseDate.ToString("O") + " " + receipt.TransactionId);

        var transactionId = product.TransactionId ?? receipts.FirstOrDefault()?.TransactionId ?? productId;
        var (userId, packId) = Owner(row);
        var records = LoadRecords();
        records[transactionId] = new DataObject().AddString("UserId", userId).AddNumber("Id", packId).AddString("Receipt", product.Receipt ?? "");
        // the store forgets a completed purchase: keep it ourselves first, or let the store deliver it again
        if (!SaveRecords(records)) return PurchaseProcessingResult.Pending;
        CheckOldReceipt();
        return PurchaseProcessingResult.Complete;
    }

    /// <summary>
    /// Who a delivery belongs to: the pending record of the same product (then dropped), else the signed-in player
    /// (or the next one to sign in) and the gem pack the product sells.
    /// </summary>
    private static (string UserId, int PackId) Owner(IAPProductItem row)
    {
        var pending = DataObject.ParseJson(Preferences.GetString(DelayReceiptPendingKey, ""));
        if (pending?.GetInt("Id") is int pendingId && PackRow(pendingId) is { } pack && pack.IAPProductType == row.IAPProductType)
        {
            Preferences.DeleteKey(DelayReceiptPendingKey);
            Preferences.Save();
            return (pending.GetString("UserId") ?? "", pendingId);
        }
        var sold = GemPacks()?.FirstOrDefault(p => p.IAPProductType == row.IAPProductType && !p.CanWatchAds && !p.IsRepair);
        return (SignedInUserId(), sold?.Id ?? -1);
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason)
    {
        IsBuying = false;
        // the record named this purchase only; a later delivery must not be paired with it
        Preferences.DeleteKey(DelayReceiptPendingKey);
        Preferences.Save();
        xDebug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}", product.StoreSpecificId, reason));
        var text = LocalizationManager.GetText(LocalizationConstanceId.purchase_failed_title)
            .Replace("$detail0", product.StoreSpecificId, StringComparison.Ordinal)
            .Replace("$detail1", reason.ToString(), StringComparison.Ordinal);
        UIManager.MessageBox(LocalizationManager.GetText(LocalizationConstanceId.message_box_error_popup_title), text, true, null);
    }

    /// <summary>A purchase waiting for approval: the shop is free again, and the store delivers it once approved.</summary>
    public void OnPurchaseDeferred(StoreProduct product)
    {
        IsBuying = false;
        xDebug.Log("Purchase of '" + product.StoreSpecificId + "' is waiting for approval");
        UIManager.MessageBanner(LocalizationManager.GetText(EconomyTextKeys.purchase_pending_title));
    }

    // ---- products and purchases ----

    public static StoreProduct? GetProduct(IAPProductType productType)
    {
        lock (_lockGetProduct)
        {
            var manager = Instance;
            if (manager == null || !manager.isInitialized) return null;
            if (manager.iapProductDic == null || !manager.iapProductDic.TryGetValue(productType, out var row) || row == null)
            {
                xDebug.Log("Sản phẩm chưa có product Type");
                return null;
            }
            return m_StoreController!.WithId(row.ProductId);
        }
    }

    public static IAPBuyState BuyProduct(int id, IAPProductType productType)
    {
        if (IsBuying) return IAPBuyState.WaitingAnother;
        var manager = Instance;
        if (manager == null) return Logged(IAPBuyState.InstanceNull, productType);
        if (!manager.isInitialized)
        {
            xDebug.Log("BuyProductID FAIL. Not initialized.");
            return IAPBuyState.UnInitialized;
        }
        if (manager.iapProductDic == null || !manager.iapProductDic.TryGetValue(productType, out var row))
        {
            xDebug.Log("Sản phẩm chưa có product Type");
            return Logged(IAPBuyState.ProductNull, productType);
        }
        var product = m_StoreController!.WithId(row.ProductId);
        const string notFound = "BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase";
        if (product == null)
        {
            xDebug.Log(notFound);
            return Logged(IAPBuyState.ProductNull, productType);
        }
        if (!product.AvailableToPurchase)
        {
            xDebug.Log(notFound);
            return Logged(IAPBuyState.ProductNotAvailableToPurchase, productType);
        }
        xDebug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Purchasing product asychronously: '{0}'", product.Definition.Id));
        Logged(IAPBuyState.ProductPending, productType);
        if (GameManager.IsExists)
        {
            Preferences.SetString(DelayReceiptPendingKey, new DataObject().AddString("UserId", SignedInUserId()).AddNumber("Id", id).ToJson());
            Preferences.Save();
        }
        IsBuying = true;
        m_StoreController.InitiatePurchase(product);
        return IAPBuyState.ProductPending;
    }

    private static IAPBuyState Logged(IAPBuyState state, IAPProductType productType)
    {
        if (GameManager.IsExists)
            FirebaseManager.LogPurchase(0, null, false, productType.ToString(), null, null, Player?.UserId, state.ToString());
        return state;
    }

    // ---- kept receipts ----

    /// <summary>
    /// Sends every kept receipt to the server; a receipt waiting for a player goes with the signed-in player's id.
    /// Only a success and the final refusals (unknown pack, invalid receipt) drop a receipt: a failed request or a
    /// passing refusal keeps it for the next sign-in.
    /// </summary>
    public static void CheckOldReceipt()
    {
        var records = LoadRecords();
        if (records.Count == 0 || !GameManager.IsExists) return;
        bool changed = false;
        foreach (var (transactionId, record) in records.ToArray())
        {
            if (inFlight.Contains(transactionId)) continue;
            var userId = record.GetString("UserId") ?? "";
            if (userId.Length == 0)
            {
                userId = SignedInUserId();
                if (userId.Length == 0) continue; // delivered before sign-in: it belongs to the next player who signs in
                record.AddString("UserId", userId);
                changed = true;
            }
            Send(transactionId, userId, record.GetInt("Id") ?? -1, record.GetString("Receipt") ?? "");
        }
        if (changed) SaveRecords(records);
    }

    private static void Send(string transactionId, string userId, int packId, string receipt)
    {
        inFlight.Add(transactionId);
        var pack = PackRow(packId);
        var player = Player;
        NetworkingAPI.InAppPurchase(userId, receipt, reply =>
        {
            inFlight.Remove(transactionId);
            int e = reply.ScriptData.GetInt("e") ?? 0;
            if (e is (int)ShopErrorCode.Ok or (int)ShopErrorCode.IdInvalid or (int)ShopErrorCode.ReceiptInvalid) Forget(transactionId);
            switch (e)
            {
                case (int)ShopErrorCode.ReceiptInvalid:
                    UIManager.MessageBox(LocalizationManager.GetText(LocalizationConstanceId.message_box_notification_popup_title),
                        LocalizationManager.GetText(LocalizationConstanceId.receipt_invalid_failed_title), true, null);
                    return;
                case (int)ShopErrorCode.IdInvalid:
                    UIManager.MessageBox(LocalizationManager.GetText(LocalizationConstanceId.message_box_notification_popup_title),
                        LocalizationManager.GetText(LocalizationConstanceId.id_invalid_title), true, null);
                    return;
                case not 0:
                    return;
            }
            int gem = reply.ScriptData.GetDataObject("UserCurrency")?.GetInt("Gem") ?? 0;
            if (player != null && player.UserId.Length > 0 && player.UserId == userId)
            {
                SoundManager.PlaySound(SoundConstanceId.IAP5970acd597a33);
                UIManager.ShowPopup(UIPopupConstanceId.UIShopPopup, []);
                if (packId >= 0 && !player.FtbGem.Contains(packId)) player.FtbGem.Add(packId);
                CurrencyEffectManager.SetCurrencyEffect(MainScreenFlyTargets.MainScreen(), MainScreenFlyTargets.Of(UserCurrencyType.Gem),
                    gem - player.UserCurrency.Gem, 0.5f, UserCurrencyType.Gem, () => player.UserCurrency.Gem = gem);
            }
            if (pack != null && GetProduct(pack.IAPProductType) is { } product)
            {
                FirebaseManager.LogPurchase(product.Metadata.LocalizedPrice, product.Metadata.IsoCurrencyCode, true, pack.IAPProductType.ToString(),
                    null, pack.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), Player?.UserId, "");
            }
        }, _ => inFlight.Remove(transactionId));
    }

    private static void Forget(string transactionId)
    {
        var records = LoadRecords();
        if (records.Remove(transactionId)) SaveRecords(records);
    }

    /// <summary>The kept receipts by transaction; an earlier single record is taken over (and then its preference removed).</summary>
    internal static Dictionary<string, DataObject> LoadRecords()
    {
        var records = new Dictionary<string, DataObject>(StringComparer.Ordinal);
        if (DataObject.ParseJson(ProtectedStorage.Load(DelayReceiptsKey)) is { } stored)
        {
            foreach (var key in stored.Keys)
                if (stored.GetDataObject(key) is { } record) records[key] = record;
        }
        if (Preferences.HasKey(DelayReceiptKey))
        {
            if (DataObject.ParseJson(Preferences.GetString(DelayReceiptKey, "")) is { } single && single.GetString("Receipt") is { Length: > 0 } receipt)
            {
                var id = TransactionOf(receipt) ?? DelayReceiptKey;
                records.TryAdd(id, single);
                if (!SaveRecords(records)) return records;
            }
            Preferences.DeleteKey(DelayReceiptKey);
            Preferences.Save();
        }
        return records;
    }

    private static bool SaveRecords(Dictionary<string, DataObject> records)
    {
        if (records.Count == 0)
        {
            ProtectedStorage.Delete(DelayReceiptsKey);
            return true;
        }
        var all = new DataObject();
        foreach (var (key, record) in records) all.Add(key, record);
        return ProtectedStorage.Save(DelayReceiptsKey, all.ToJson());
    }

    private static string? TransactionOf(string receipt) =>
        DataObject.ParseJson(receipt)?.GetString("TransactionID") is { Length: > 0 } id ? id : null;

    private static ApplicationUser? Player => GameManager.IsExists ? GameManager.Instance?.DataCenter?.ApplicationUser : null;

    private static string SignedInUserId() => NetworkingAPI.IsAuthentication ? Player?.UserId ?? "" : "";

    private static List<GemPackItem>? GemPacks() => GameManager.IsExists ? GameManager.Instance?.ConfigGame?.ShopGemPackConfig?.Items : null;

    private static GemPackItem? PackRow(int id) => GameManager.IsExists ? GameManager.Instance?.ConfigGame?.ShopGemPackConfig?.GetItemById(id) : null;

    /// <summary>Test reset of the statics.</summary>
    public static void ResetStatics()
    {
        hasInit = false;
        OnUpdateHasInit = null;
        m_StoreController = null;
        IsBuying = false;
        inFlight.Clear();
    }
}
