/*
 * Reads the store's catalogue, buys a product and checks the receipt that comes back.
 * FetchCatalogueAsync also stores the public key that the validators read, so it has to succeed
 * once before a receipt can pass. Failures while talking to the server come back as null, whereas
 * a receipt that fails its check throws ReceiptSecurityException.
 */
using System.Security.Cryptography;
using Networking;
using Platform;

/// <summary>
/// The stand-in store's back end, reached over the game's HTTPS client (the stand-in server hosts it): the
/// catalogue with the key that verifies its receipts, and the purchase that answers a signed receipt.
/// </summary>
public sealed class StandInStoreBackend : IStoreBackend
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    private readonly Func<string?> httpsBase;
    /// <summary>
    /// Volatile because it is written after an await that need not resume on the caller's thread,
    /// while validators may read it from another.
    /// </summary>
    private volatile byte[]? publicKey;

    public StandInStoreBackend(Func<string?> httpsBase) => this.httpsBase = httpsBase;

    /// <summary>The store key's public half once the catalogue has been read (SubjectPublicKeyInfo).</summary>
    public byte[]? PublicKey => publicKey;

    /// <summary>
    /// Null means there is no address, the request failed, or the answer or its key could not be
    /// read. A readable answer without products gives an empty list.
    /// </summary>
    public async Task<IReadOnlyList<StoreCatalogueItem>?> FetchCatalogueAsync()
    {
        var root = httpsBase();
        if (root == null) return null;
        var result = await HttpsClient.GetAsync(root + "/store/catalogue", Timeout, 256 * 1024).ConfigureAwait(false);
        if (!result.IsOk || DataObject.ParseJson(result.Text) is not { } body) return null;
        try
        {
            // Decoding comes before the assignment, so text that is not Base64 leaves an earlier
            // key in place.
            publicKey = Convert.FromBase64String(body.GetString("PublicKey") ?? "");
        }
        catch (FormatException)
        {
            return null;
        }
        // Products without an id are dropped. Other gaps are filled: missing texts become empty, a
        // missing price 0 and missing decimals 2.
        return (body.GetDataObjectList("Products") ?? new List<DataObject>())
            .Where(p => !string.IsNullOrEmpty(p.GetString("ProductId")))
            .Select(p => new StoreCatalogueItem(p.GetString("ProductId")!, p.GetString("Title") ?? "", p.GetString("Description") ?? "",
                p.GetString("Currency") ?? "", p.GetLong("Price") ?? 0, p.GetInt("Decimals") ?? 2, Translations(p.GetDataObject("Translations"))))
            .ToList();
    }

    /// <summary>A product's texts by language name ({"Vietnamese": {"Title", "Description"}}); none when the catalogue has none.</summary>
    private static Dictionary<string, StoreProductTexts>? Translations(DataObject? byLanguage)
    {
        if (byLanguage == null) return null;
        var texts = new Dictionary<string, StoreProductTexts>(StringComparer.Ordinal);
        foreach (var language in byLanguage.Keys)
        {
            // A language whose value is not an object is skipped, and the others are kept.
            if (byLanguage.GetDataObject(language) is { } text)
                texts[language] = new StoreProductTexts(text.GetString("Title") ?? "", text.GetString("Description") ?? "");
        }
        return texts;
    }

    public async Task<(string TransactionId, string Receipt)?> PurchaseAsync(string productId)
    {
        var root = httpsBase();
        if (root == null) return null;
        var result = await HttpsClient.PostFormAsync(root + "/store/purchase", [new("ProductId", productId)], Timeout).ConfigureAwait(false);
        if (!result.IsOk || DataObject.ParseJson(result.Text) is not { } body) return null;
        var transaction = body.GetString("TransactionId");
        var receipt = body.GetString("Receipt");
        // A purchase counts only with both parts; a transaction without its receipt is answered as
        // null.
        return transaction == null || receipt == null ? null : (transaction, receipt);
    }

    /// <summary>
    /// The validator keeps the back end rather than a copy of the key, so one created before the
    /// catalogue is read works once the key has arrived.
    /// </summary>
    public IReceiptValidator CreateValidator(string applicationId) => new Validator(this, applicationId);

    /// <summary>Checks a receipt against the store key's public half on the device, without the network.</summary>
    public static IReadOnlyList<PurchaseReceipt> Check(string receipt, byte[]? keyInfo, string applicationId)
    {
        if (keyInfo == null) throw new ReceiptSecurityException("the store's key is not known yet");
        using ECDsa? key = StoreReceipt.PublicKey(keyInfo);
        if (key == null) throw new ReceiptSecurityException("the store's key is not a valid key");
        // The signature is verified first, so the application, product and date used below come
        // from a receipt that the store's key has signed.
        var purchase = StoreReceipt.Verify(receipt, key) ?? throw new ReceiptSecurityException("the signature does not verify");
        if (purchase.ApplicationId != applicationId) throw new ReceiptSecurityException("the receipt is for another application");
        // The purchase date counts milliseconds from the Unix epoch, so 1000 is one second after
        // it, in UTC.
        return [new PurchaseReceipt(purchase.ProductId, DateTimeOffset.FromUnixTimeMilliseconds(purchase.PurchaseDateMs).UtcDateTime, purchase.TransactionId)];
    }

    private sealed class Validator(StandInStoreBackend backend, string applicationId) : IReceiptValidator
    {
        public IReadOnlyList<PurchaseReceipt> Validate(string receipt) => Check(receipt, backend.publicKey, applicationId);
    }
}
