using System.Globalization;
using LocalServer.Operations;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Networking;

namespace LocalServer.Store;

/// <summary>
/// The stand-in store's back end beside the game server: the product catalogue with prices in cents and the
/// key that verifies its receipts, and the purchase that signs a receipt for a product. Nothing is charged:
/// this store is the desktop's stand-in for a platform store.
/// </summary>
public static class StoreEndpoints
{
    public const string CataloguePath = "/store/catalogue";
    public const string PurchasePath = "/store/purchase";

    public static void Map(IEndpointRouteBuilder app, ServerState state)
    {
        app.MapGet(CataloguePath, () => Results.Text(Catalogue(state).ToJson(), "application/json"));
        app.MapPost(PurchasePath, (Func<HttpContext, Task<IResult>>)(http => Purchase(http, state)));
    }

    /// <summary>{"PublicKey": base64 SubjectPublicKeyInfo, "Products": [{"ProductId","Title","Description",
    /// "Translations": {language name: {"Title","Description"}},"Currency","Price","Decimals"}]}, as a store's console lists
    /// a product's texts in each language it sells in.</summary>
    public static DataObject Catalogue(ServerState state)
    {
        var products = new List<DataObject>();
        for (int tier = 0; tier < StoreReceipt.ProductIds.Count; tier++)
        {
            var id = StoreReceipt.ProductIds[tier];
            var pack = ShopOperations.GemPackOfProduct(state, id);
            int gems = pack?.GetInt("GemReceive") ?? 0;
            string amount = gems.ToString("N0", CultureInfo.InvariantCulture);
            products.Add(new DataObject()
                .AddString("ProductId", id)
                .AddString("Title", gems > 0 ? amount + " gems" : "Gems")
                .AddString("Description", "A pack of gems")
                .Add("Translations", new DataObject().Add("Vietnamese", new DataObject()
                    .AddString("Title", gems > 0 ? amount + " kim cương" : "Kim cương")
                    .AddString("Description", "Một gói kim cương")))
                .AddString("Currency", "USD")
                .AddNumber("Price", StoreReceipt.PriceCents[tier])
                .AddNumber("Decimals", 2));
        }

        return new DataObject()
            .AddString("PublicKey", Convert.ToBase64String(state.StoreKey.PublicKeyInfo))
            .Add("Products", products);
    }

    private static async Task<IResult> Purchase(HttpContext http, ServerState state)
    {
        if (!http.Request.HasFormContentType)
        {
            return Results.BadRequest();
        }

        var form = await http.Request.ReadFormAsync();
        var productId = form["ProductId"].ToString();
        if (StoreReceipt.TierOf(productId) < 0)
        {
            return Results.NotFound();
        }

        var transaction = "tx-" + Guid.NewGuid().ToString("N");
        var receipt = StoreReceipt.Create(
            new StoreReceipt.Purchase(productId, transaction, state.NowMs, StoreReceipt.ApplicationId), state.StoreKey.Key);
        return Results.Text(new DataObject().AddString("TransactionId", transaction).AddString("Receipt", receipt).ToJson(), "application/json");
    }
}
