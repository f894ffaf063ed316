/*
 * Handles the shop's requests by changing an Account in memory and then handing it to the account
 * store. Register binds request names to handlers; each pack handler resolves the account and a
 * configuration row, tests price or waiting time, applies the gain, stores the account and only
 * then builds its reply from the new balances. The chest handlers share OpenChest, which changes
 * the account but leaves storing to its caller. InAppPurchase takes another path: it verifies a
 * receipt, finds the account by the request's UserId and lets CreditReceipt decide whether the
 * credit counts. Refusals return before any balance changes.
 */
using System.Security.Cryptography;
using Common;
using LocalServer.Accounts;
using LocalServer.Game;
using Networking;

namespace LocalServer.Operations;

/// <summary>
/// The shop: gem, coin and chest packs from the configuration's pack tables, bought with xGem or gems or for a
/// watched advertisement (each kind once per its free interval), chest contents drawn with a cryptographic random
/// source, and store purchases ("inAppPurchase") credited once per signed receipt. Every purchase is written in
/// one transaction and answered with absolute balances.
/// </summary>
public sealed class ShopOperations : IOperationModule
{
    public const int Ok = (int)ShopErrorCode.Ok;
    public const int IdInvalid = (int)ShopErrorCode.IdInvalid;
    public const int UserDoesNotEnoughGem = (int)ShopErrorCode.UserDoesNotEnoughGem;
    public const int UserDoesNotEnoughXGem = (int)ShopErrorCode.UserDoesNotEnoughXGem;
    public const int ReceiptInvalid = (int)ShopErrorCode.ReceiptInvalid;
    public const int CanNotReceiveNow = (int)ShopErrorCode.CanNotReceiveNow;

    /// <summary>
    /// Each wait runs from the moment of the claim, not from fixed hours of the day: gems claimed
    /// at 10:00 are available again at 14:00. Missed intervals do not add up.
    /// </summary>
    public static readonly TimeSpan FreeGemInterval = TimeSpan.FromHours(4);
    public static readonly TimeSpan FreeCoinInterval = TimeSpan.FromHours(1);
    public static readonly TimeSpan FreeChestInterval = TimeSpan.FromHours(2);

    /// <summary>
    /// These values are matched against a chest content's "Type" and sent back in the gift's
    /// "Type", so they must agree with the configuration and the client. A type without a case in
    /// OpenChest, such as 4, yields no gift.
    /// </summary>
    private const int CoinGift = 1;
    private const int GemGift = 2;
    private const int ExpGift = 3;
    private const int XGemGift = 0;
    private const int AvatarGift = 5;
    private const int FrameGift = 6;

    public void Register(OperationTable table)
    {
        table.Add("buyGemPack", BuyGemPack);
        table.Add("buyGemPackWatchAds", BuyGemPackWatchAds);
        table.Add("buyCoinPack", BuyCoinPack);
        table.Add("buyCoinPackWatchAds", BuyCoinPackWatchAds);
        table.Add("buyChestPack", BuyChestPack);
        table.Add("buyChestPackWatchAds", BuyChestPackWatchAds);
        table.Add("inAppPurchase", InAppPurchase);
    }

    private static ValueTask<Reply> Done(Reply reply) => ValueTask.FromResult(reply);

    /// <summary>
    /// Null both without a session and when the session's user has no account; the pack handlers
    /// answer either case with IdInvalid.
    /// </summary>
    private static Account? Me(OperationContext context) =>
        context.Connection.Session is { } session ? context.Server.Accounts.FindById(session.UserId) : null;

    /// <summary>A sold row of a pack table by its id; repaired rows and unknown ids are none.</summary>
    public static DataObject? PackRow(ServerState server, string table, int? id)
    {
        // Needed because comparing two null numbers gives true: without it, a request lacking an
        // id would match a row lacking an "Id".
        if (id is null) return null;
        return PackRows(server, table).FirstOrDefault(r => r.GetInt("Id") == id && r.GetBoolean("IsRepair") != true);
    }

    /// <summary>
    /// A missing table, unreadable text or absent "Items" becomes an empty sequence, so callers see
    /// an unknown pack rather than an exception. The table is parsed on each call.
    /// </summary>
    private static IEnumerable<DataObject> PackRows(ServerState server, string table) =>
        server.Config.TryGet(table, out _, out var text) && DataObject.ParseJson(text)?.GetDataObjectList("Items") is { } rows
            ? rows
            : [];

    /// <summary>
    /// A pack's price in one currency; 0 or less when the pack is not sold in it. A price of 0 is a table's
    /// placeholder, not a gift: a pack is free only for a watched advertisement, once per interval.
    /// </summary>
    private static int SoldFor(DataObject? row, string priceKey) => row?.GetInt(priceKey) ?? -1;

    /// <summary>
    /// Builds the balances from the account as it stands at the call, so call it after all changes.
    /// The values are new totals, not differences, and only the currencies passed in are reported.
    /// </summary>
    private static DataObject Currency(params (string Key, long Value)[] values)
    {
        var currency = new DataObject();
        foreach (var (key, value) in values) currency.AddNumber(key, value);
        return currency;
    }

    /// <summary>
    /// Read this after OnWatchedAd, so that the reply shows the progress slot as that call left it.
    /// </summary>
    private static DataObject Quest(Account account) => new DataObject().AddNumber("1", account.DailyQuest[0]);

    // ---- gem packs ----

    private static ValueTask<Reply> BuyGemPack(OperationContext context)
    {
        var account = Me(context);
        var row = PackRow(context.Server, "ShopGemPackConfig", context.Parameters.GetInt("Id"));
        // A missing row and a missing price both come back as -1, so the single price test below
        // refuses them along with 0.
        int price = SoldFor(row, "XGemBuy");
        if (account is null || row is null || price <= 0) return Done(Reply.Result(IdInvalid));
        if (account.XGem < price) return Done(Reply.Result(UserDoesNotEnoughXGem));
        account.XGem -= price;
        account.Gem = AddCapped(account.Gem, row.GetInt("GemReceive") ?? 0);
        context.Server.Accounts.StorePurchase(account);
        return Done(Reply.Ok(new DataObject().AddNumber("e", Ok)
            .Add("UserCurrency", Currency(("XGem", account.XGem), ("Gem", account.Gem)))));
    }

    private static ValueTask<Reply> BuyGemPackWatchAds(OperationContext context)
    {
        var account = Me(context);
        var row = PackRow(context.Server, "ShopGemPackConfig", context.Parameters.GetInt("Id"));
        if (account is null || row is null || row.GetBoolean("CanWatchAds") != true) return Done(Reply.Result(IdInvalid));
        // The stored time is the first allowed moment: a request exactly at TsNextFreeGem passes,
        // one a millisecond earlier is refused.
        if (context.NowMs < account.TsNextFreeGem) return Done(Reply.Result(CanNotReceiveNow));
        account.Gem = AddCapped(account.Gem, row.GetInt("GemReceive") ?? 0);
        // Four hours are 14,400,000 ms, added to the request's time in the same unit.
        account.TsNextFreeGem = context.NowMs + (long)FreeGemInterval.TotalMilliseconds;
        // Runs before StorePurchase so that whatever it changes on the account is stored together
        // with the gems and the new waiting time.
        QuestProgress.OnWatchedAd(context.Server, account, context.NowMs);
        context.Server.Accounts.StorePurchase(account);
        return Done(Reply.Ok(new DataObject().AddNumber("e", Ok)
            .Add("UserCurrency", Currency(("XGem", account.XGem), ("Gem", account.Gem)))
            .AddNumber("TsNextFreeGem", account.TsNextFreeGem)
            .Add("UserDailyQuest", Quest(account))));
    }

    // ---- coin packs ----

    private static ValueTask<Reply> BuyCoinPack(OperationContext context)
    {
        var account = Me(context);
        var row = PackRow(context.Server, "ShopCoinPackConfig", context.Parameters.GetInt("Id"));
        int price = SoldFor(row, "GemBuy");
        if (account is null || row is null || price <= 0) return Done(Reply.Result(IdInvalid));
        if (account.Gem < price) return Done(Reply.Result(UserDoesNotEnoughGem));
        account.Gem -= price;
        // A missing or negative CoinReceive adds nothing, so a bad row cannot take coins away.
        account.Coin += Math.Max(0, row.GetInt("CoinReceive") ?? 0);
        context.Server.Accounts.StorePurchase(account);
        return Done(Reply.Ok(new DataObject().AddNumber("e", Ok)
            .Add("UserCurrency", Currency(("Gem", account.Gem), ("Coin", account.Coin)))));
    }

    private static ValueTask<Reply> BuyCoinPackWatchAds(OperationContext context)
    {
        var account = Me(context);
        var row = PackRow(context.Server, "ShopCoinPackConfig", context.Parameters.GetInt("Id"));
        if (account is null || row is null || row.GetBoolean("CanWatchAds") != true) return Done(Reply.Result(IdInvalid));
        if (context.NowMs < account.TsNextFreeCoin) return Done(Reply.Result(CanNotReceiveNow));
        account.Coin += Math.Max(0, row.GetInt("CoinReceive") ?? 0);
        account.TsNextFreeCoin = context.NowMs + (long)FreeCoinInterval.TotalMilliseconds;
        QuestProgress.OnWatchedAd(context.Server, account, context.NowMs);
        context.Server.Accounts.StorePurchase(account);
        return Done(Reply.Ok(new DataObject().AddNumber("e", Ok)
            .Add("UserCurrency", Currency(("Coin", account.Coin)))
            .AddNumber("TsNextFreeCoin", account.TsNextFreeCoin)
            .Add("UserDailyQuest", Quest(account))));
    }

    // ---- chest packs ----

    private static ValueTask<Reply> BuyChestPack(OperationContext context)
    {
        var account = Me(context);
        var row = PackRow(context.Server, "ShopChestPackConfig", context.Parameters.GetInt("Id"));
        int price = SoldFor(row, "GemBuy");
        if (account is null || row is null || price <= 0) return Done(Reply.Result(IdInvalid));
        if (account.Gem < price) return Done(Reply.Result(UserDoesNotEnoughGem));
        account.Gem -= price;
        // The price is tested and taken before the draw, so gems won from the chest cannot help
        // pay for it. With 100 gems, a price of 30 and a gift of 10, the player ends with 80.
        var gifts = OpenChest(account, row);
        context.Server.Accounts.StorePurchase(account);
        return Done(Reply.Ok(ChestReply(account, gifts)));
    }

    private static ValueTask<Reply> BuyChestPackWatchAds(OperationContext context)
    {
        var account = Me(context);
        var row = PackRow(context.Server, "ShopChestPackConfig", context.Parameters.GetInt("Id"));
        if (account is null || row is null || row.GetBoolean("CanWatchAds") != true) return Done(Reply.Result(IdInvalid));
        if (context.NowMs < account.TsNextFreeChest) return Done(Reply.Result(CanNotReceiveNow));
        // Draw only after the waiting time has been checked, because OpenChest changes the account
        // at once.
        var gifts = OpenChest(account, row);
        account.TsNextFreeChest = context.NowMs + (long)FreeChestInterval.TotalMilliseconds;
        QuestProgress.OnWatchedAd(context.Server, account, context.NowMs);
        context.Server.Accounts.StorePurchase(account);
        return Done(Reply.Ok(ChestReply(account, gifts)
            .AddNumber("TsNextFreeChest", account.TsNextFreeChest)
            .Add("UserDailyQuest", Quest(account))));
    }

    private static DataObject ChestReply(Account account, List<DataObject> gifts) =>
        new DataObject().AddNumber("e", Ok)
            .Add("Gifts", gifts)
            .Add("UserCurrency", Currency(("Coin", account.Coin), ("Gem", account.Gem), ("Exp", account.Exp)));

    /// <summary>
    /// Draws one gift per content of the chest's row and adds it to the account: an amount uniformly in the
    /// content's range, or one item of its list the player does not own yet (none when all are owned).
    /// </summary>
    public static List<DataObject> OpenChest(Account account, DataObject row)
    {
        // Holds only what was really given; it can stay empty, for instance when the row has no
        // "Items" or every listed item is already owned.
        var gifts = new List<DataObject>();
        foreach (var content in row.GetDataObjectList("Items") ?? [])
        {
            // The fallback is -1 because 0 is a real type, XGemGift; a content without a type must
            // not hand out xGem.
            int type = content.GetInt("Type") ?? -1;
            int min = content.GetInt("Min") ?? 0;
            int max = content.GetInt("Max") ?? 0;
            // Accepts reversed bounds, so Min 50 and Max 10 mean 10 to 50. Both the random draw
            // and Enumerable.Range below would throw on a reversed range.
            if (max < min) (min, max) = (max, min);
            switch (type)
            {
                case CoinGift or GemGift or ExpGift or XGemGift:
                    // The upper bound of GetInt32 is exclusive, hence the + 1: 10 to 12 can give
                    // 10, 11 or 12. Equal bounds skip the draw, and a negative result becomes 0.
                    int amount = Math.Max(0, min == max ? min : RandomNumberGenerator.GetInt32(min, max + 1));
                    // Moves on to the next content, so a zero amount is not listed as a gift.
                    if (amount == 0) continue;
                    if (type == CoinGift) account.Coin += amount;
                    else if (type == GemGift) account.Gem = AddCapped(account.Gem, amount);
                    else if (type == ExpGift) account.Exp = AddCapped(account.Exp, amount);
                    else account.XGem = AddCapped(account.XGem, amount);
                    gifts.Add(Gift(type, amount));
                    break;
                case AvatarGift or FrameGift:
                    var owned = type == AvatarGift ? account.AvatarItem : account.FrameItem;
                    // A non-empty "Range" list takes precedence over Min and Max; otherwise the
                    // ids run from min to max inclusive, so 3 and 5 give 3, 4, 5.
                    var range = content.GetIntList("Range") is { Count: > 0 } listed ? listed : Enumerable.Range(min, max - min + 1).ToList();
                    // Distinct keeps a repeated id from raising its chance: a list of 7, 7, 9
                    // gives 7 and 9 equal odds.
                    var candidates = range.Distinct().Where(id => !owned.Contains(id)).ToList();
                    // Nothing is given in place of an item when all are owned. The test also
                    // protects the draw below, since GetInt32 throws on 0.
                    if (candidates.Count == 0) continue;
                    int pick = candidates[RandomNumberGenerator.GetInt32(candidates.Count)];
                    // Recording the item at once also keeps a later content of the same chest from
                    // drawing it again.
                    owned.Add(pick);
                    gifts.Add(Gift(type, pick));
                    break;
            }
        }
        return gifts;
    }

    /// <summary>
    /// "Value" is an amount for currencies and experience, but an item id for avatars and frames.
    /// </summary>
    private static DataObject Gift(int type, int value) => new DataObject().AddNumber("Type", type).AddNumber("Value", value);

    /// <summary>
    /// Adds in long so the sum cannot wrap, then limits it to the int range: 2,147,483,600 plus 100
    /// gives 2,147,483,647. A negative amount counts as 0.
    /// </summary>
    private static int AddCapped(int balance, int amount) => (int)Math.Clamp((long)balance + Math.Max(0, amount), 0, int.MaxValue);

    // ---- store purchases ----

    /// <summary>The gem pack a store product stands for: the first sold, not advertisement, row of its price tier.</summary>
    public static DataObject? GemPackOfProduct(ServerState server, string productId)
    {
        int tier = StoreReceipt.TierOf(productId);
        // A negative tier means the product has no pack, so the table is not searched.
        if (tier < 0) return null;
        return PackRows(server, "ShopGemPackConfig").FirstOrDefault(r =>
            r.GetInt("IAPProductType") == tier && r.GetBoolean("CanWatchAds") != true && r.GetBoolean("IsRepair") != true);
    }

    /// <summary>
    /// Credits a store receipt to the user it names: the first purchase of a pack gives its first-purchase gems.
    /// A receipt credited before is answered as a success that credits nothing, so a client that kept it stops
    /// sending it. The receipt itself never reaches a log line.
    /// </summary>
    private static ValueTask<Reply> InAppPurchase(OperationContext context)
    {
        var server = context.Server;
        var purchase = StoreReceipt.Verify(context.Parameters.GetString("Receipt"), server.StoreKey.Key);
        // A receipt that verifies but names another application is refused like an unverifiable
        // one.
        if (purchase is null || purchase.ApplicationId != StoreReceipt.ApplicationId) return Done(Reply.Result(ReceiptInvalid));
        // The recipient comes from the request, not from the session, so it may differ from the
        // player signed in on this connection; the push below covers that case.
        var userId = context.Parameters.GetString("UserId");
        var account = string.IsNullOrEmpty(userId) ? null : server.Accounts.FindById(userId);
        var pack = GemPackOfProduct(server, purchase.ProductId);
        if (account is null || pack is null) return Done(Reply.Result(IdInvalid));

        int packId = pack.GetInt("Id") ?? 0;
        if (!server.Accounts.IsReceiptCredited(purchase.TransactionId))
        {
            // First purchases are tracked per pack, so each pack id has its own.
            bool first = !account.FtbGem.Contains(packId);
            int bonus = pack.GetInt("FTBGemReceive") ?? 0;
            // The first-purchase amount replaces the normal one rather than adding to it: with
            // GemReceive 100 and FTBGemReceive 200, the first purchase gives 200 and later ones
            // 100. Without a positive bonus, the first also gives 100.
            int gems = first && bonus > 0 ? bonus : pack.GetInt("GemReceive") ?? 0;
            account.Gem = AddCapped(account.Gem, gems);
            // Marked even when the pack has no bonus, and before CreditReceipt, so that the mark
            // goes to the store with the gems.
            if (first) account.FtbGem.Add(packId);
            // The result decides whether this request made the credit; on false, nothing is logged
            // or pushed.
            if (server.Accounts.CreditReceipt(purchase.TransactionId, purchase.ProductId, account, context.NowMs))
            {
                server.Log.LogStore(account.UserId, purchase.ProductId, gems);
                // A player signed in on this connection learns the balance from the reply, so the
                // push goes out only when he is online elsewhere.
                var signedInHere = context.Connection.Session?.UserId == account.UserId;
                if (!signedInHere && Presence.IsOnline(server, account.UserId))
                {
                    Presence.Push(server, account.UserId, "oPIC", new DataObject()
                        .Add("UserCurrency", Currency(("Gem", account.Gem)))
                        .Add("FtbGem", account.FtbGem.ToList()));
                }
            }
        }

        // Looks the account up again because the local object was increased even if CreditReceipt
        // returned false; it serves only as a fallback when the lookup finds nothing.
        var current = server.Accounts.FindById(account.UserId) ?? account;
        return Done(Reply.Ok(new DataObject().AddNumber("e", Ok).Add("UserCurrency", Currency(("Gem", current.Gem)))));
    }
}

/// <summary>Daily-quest progress the shop reports: a watched advertisement, counted as the reward tables say.</summary>
public static class QuestProgress
{
    public static void OnWatchedAd(ServerState server, Account account, long nowMs) => LocalServer.Game.Rewards.RewardProgress.CountAd(server, account, nowMs);
}

internal static class StoreLog
{
    /// <summary>
    /// The arguments fill the placeholders by position, not by name, so their order must follow the
    /// message text: product, gems, user.
    /// </summary>
    public static void LogStore(this Microsoft.Extensions.Logging.ILogger log, string userId, string productId, int gems) =>
        Microsoft.Extensions.Logging.LoggerExtensions.LogInformation(log, "Store purchase of {Product} credited {Gems} gems to {User}",
            productId, gems, userId);
}
