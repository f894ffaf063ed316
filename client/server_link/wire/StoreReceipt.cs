using System.Security.Cryptography;
using System.Text;

namespace Networking;

/// <summary>
/// The stand-in store's products and receipts, shared by the client's local receipt check and the stand-in
/// server, which signs the receipts with its store key and credits them. A receipt is the JSON object
/// {"Store", "TransactionID", "Payload": base64 of the purchase JSON, "Signature": base64 ECDSA P-256 / SHA-256 of
/// the payload bytes}; the purchase is {"ProductId", "TransactionId", "PurchaseDate" (ms since 1970), "ApplicationId"}.
/// </summary>
public static class StoreReceipt
{
    public const string StoreName = "StandInStore";

    /// <summary>The application the stand-in store sells for.</summary>
    public const string ApplicationId = "xiangqi.desktop";

    /// <summary>Store product id of each price tier (the client's product type), in the tiers' order.</summary>
    public static readonly IReadOnlyList<string> ProductIds =
    [
        "gems.tier.099", "gems.tier.199", "gems.tier.499", "gems.tier.999", "gems.tier.1999", "gems.tier.4999", "gems.tier.9999",
    ];

    /// <summary>Prices of the tiers in US cents.</summary>
    public static readonly IReadOnlyList<long> PriceCents = [99, 199, 499, 999, 1999, 4999, 9999];

    /// <summary>The tier of a product id; -1 for none (ordinal comparison).</summary>
    public static int TierOf(string? productId)
    {
        for (int i = 0; i < ProductIds.Count; i++)
            if (string.Equals(ProductIds[i], productId, StringComparison.Ordinal)) return i;
        return -1;
    }

    public sealed record Purchase(string ProductId, string TransactionId, long PurchaseDateMs, string ApplicationId);

    public static string Create(Purchase purchase, ECDsa key)
    {
        var payload = Encoding.UTF8.GetBytes(new DataObject()
            .AddString("ProductId", purchase.ProductId)
            .AddString("TransactionId", purchase.TransactionId)
            .AddNumber("PurchaseDate", purchase.PurchaseDateMs)
            .AddString("ApplicationId", purchase.ApplicationId)
            .ToJson());
        var signature = key.SignData(payload, HashAlgorithmName.SHA256);
        return new DataObject()
            .AddString("Store", StoreName)
            .AddString("TransactionID", purchase.TransactionId)
            .AddString("Payload", Convert.ToBase64String(payload))
            .AddString("Signature", Convert.ToBase64String(signature))
            .ToJson();
    }

    /// <summary>The purchase of a receipt whose signature the key verifies; none for anything else.</summary>
    public static Purchase? Verify(string? receipt, ECDsa publicKey)
    {
        if (string.IsNullOrEmpty(receipt) || receipt.Length > 8192) return null;
        var outer = DataObject.ParseJson(receipt);
        if (outer?.GetString("Store") != StoreName) return null;
        byte[] payload, signature;
        try
        {
            payload = Convert.FromBase64String(outer.GetString("Payload") ?? "");
            signature = Convert.FromBase64String(outer.GetString("Signature") ?? "");
        }
        catch (FormatException)
        {
            return null;
        }
        bool valid;
        try
        {
            valid = publicKey.VerifyData(payload, signature, HashAlgorithmName.SHA256);
        }
        catch (CryptographicException)
        {
            return null;
        }
        if (!valid) return null;
        var inner = DataObject.ParseJson(payload);
        var product = inner?.GetString("ProductId");
        var transaction = inner?.GetString("TransactionId");
        var application = inner?.GetString("ApplicationId");
        if (inner == null || product == null || string.IsNullOrEmpty(transaction) || application == null) return null;
        // the outer id is only a label; the signed one must agree with it
        if (outer.GetString("TransactionID") != transaction) return null;
        return new Purchase(product, transaction, inner.GetLong("PurchaseDate") ?? 0, application);
    }

    /// <summary>A public key from its SubjectPublicKeyInfo bytes; none when they are not a P-256 key.</summary>
    public static ECDsa? PublicKey(byte[] subjectPublicKeyInfo)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(subjectPublicKeyInfo, out _);
            if (key.KeySize != 256) throw new CryptographicException("not a P-256 key");
            return key;
        }
        catch (CryptographicException)
        {
            key.Dispose();
            return null;
        }
    }
}
