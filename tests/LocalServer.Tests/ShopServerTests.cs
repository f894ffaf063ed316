/*
 * Tests buying coin, gem and chest packs, advertisement rewards and store receipts against a
 * server with small pack tables and a clock that moves only on demand. ShopServer writes the
 * tables, starts the server and gives tests access to its accounts under the state lock. A test
 * signs in a player with set balances, sends purchases, and compares the reply with the stored
 * account. Receipts come from the server's own store endpoint or are made by the test to be
 * refused. StoreKeyTests needs no server and works on the key file alone.
 */
using System.Collections.Concurrent;
using System.Net.Http;
using System.Security.Cryptography;
using LocalServer.Accounts;
using LocalServer.Operations;
using Networking;

namespace LocalServer.Tests;

/// <summary>A stand-in server on a manual clock with small pack tables of its own.</summary>
public sealed class ShopServer : IAsyncLifetime
{
    /// <summary>
    /// Packs 0 and 1 share IAPProductType 0, and a receipt for the first product credits pack 1,
    /// not the advertisement pack. Pack 1 gives 120 gems on the first store purchase and 60 later.
    /// Pack 3 is under repair and pack 4 has the price 0, so both must be refused.
    /// </summary>
    public const string GemPacks = """
        {"Version":1,"Items":[
          {"Id":0,"IAPProductType":0,"CanWatchAds":true,"GemReceive":5,"FTBGemReceive":0,"XGemBuy":-1},
          {"Id":1,"IAPProductType":0,"CanWatchAds":false,"GemReceive":60,"FTBGemReceive":120,"XGemBuy":30},
          {"Id":2,"IAPProductType":1,"CanWatchAds":false,"GemReceive":130,"FTBGemReceive":260,"XGemBuy":-1},
          {"Id":3,"IAPProductType":2,"CanWatchAds":false,"GemReceive":350,"FTBGemReceive":700,"XGemBuy":10,"IsRepair":true},
          {"Id":4,"IAPProductType":6,"CanWatchAds":false,"GemReceive":9000,"FTBGemReceive":0,"XGemBuy":0}]}
        """;

    /// <summary>
    /// Only pack 1 can be bought, for 10 gems. The others cover the ways of having no price: -1 on
    /// packs 0 and 2, and no GemBuy at all on pack 3.
    /// </summary>
    public const string CoinPacks = """
        {"Version":1,"Items":[
          {"Id":0,"CanWatchAds":true,"CoinReceive":500,"GemBuy":-1},
          {"Id":1,"CanWatchAds":false,"CoinReceive":5000,"GemBuy":10},
          {"Id":2,"CanWatchAds":false,"CoinReceive":9000,"GemBuy":-1},
          {"Id":3,"CanWatchAds":false,"CoinReceive":100}]}
        """;

    /// <summary>
    /// In chest 1, Type 1 gives coins, 2 gems, 5 an avatar and 6 a frame. Range lists the possible
    /// avatars, while the frame comes from Min to Max, so 1 or 2. The value ranges are small enough
    /// for a test to own every possible item.
    /// </summary>
    public const string ChestPacks = """
        {"Version":1,"Items":[
          {"Id":0,"CanWatchAds":true,"GemBuy":0,"Items":[{"Type":1,"Min":200,"Max":1000},{"Type":3,"Min":10,"Max":30}]},
          {"Id":1,"CanWatchAds":false,"GemBuy":20,"Items":[{"Type":1,"Min":2000,"Max":6000},{"Type":2,"Min":1,"Max":5},
            {"Type":5,"Min":4,"Max":6,"Range":[4,5,6]},{"Type":6,"Min":1,"Max":2}]}]}
        """;

    /// <summary>
    /// Shared by the tests of the class, so an advance in one test is also seen by those that run
    /// later; expected times are therefore worked out from its current time.
    /// </summary>
    public ManualClock Clock { get; } = new();

    public StandInServer Server { get; private set; } = null!;

    /// <summary>
    /// Also used by the request handlers, so account access goes through State.Lock.
    /// </summary>
    public ServerState State => Server.State;

    public ConcurrentQueue<string> Logs { get; } = new();

    private readonly string data = ServerFixture.NewFolder("shop");
    private readonly string config = ServerFixture.NewFolder("shop-config");

    public async Task InitializeAsync()
    {
        // The tables are in place before the start, so the server has them when it loads its
        // configuration.
        File.WriteAllText(Path.Combine(config, "ShopGemPackConfig.json"), GemPacks);
        File.WriteAllText(Path.Combine(config, "ShopCoinPackConfig.json"), CoinPacks);
        File.WriteAllText(Path.Combine(config, "ShopChestPackConfig.json"), ChestPacks);
        Server = await ServerFixture.StartAsync(new ServerOptions
        {
            Port = 0,
            DataFolder = data,
            ConfigFolder = config,
            PasswordIterations = 1000,
            SeedAccounts = false,
            Clock = Clock,
        }, Logs);
    }

    public async Task DisposeAsync()
    {
        // Stopped before the deletes, since it has files open in the data folder.
        await Server.DisposeAsync();
        ServerFixture.TryDelete(data);
        ServerFixture.TryDelete(config);
    }

    /// <summary>Reads or changes an account under the state lock, as a handler would.</summary>
    public async Task<Account> AccountAsync(string userId, Action<Account>? change = null)
    {
        // The change and the Update happen under one hold of the lock, so no request can come
        // between them. An id without an account returns null if no change is given, and would
        // pass null to the change otherwise.
        await State.Lock.WaitAsync();
        try
        {
            var account = State.Accounts.FindById(userId)!;
            if (change != null)
            {
                change(account);
                State.Accounts.Update(account);
            }
            return account;
        }
        finally
        {
            State.Lock.Release();
        }
    }

    /// <summary>Buys a product from the stand-in store's back end over HTTPS; the signed receipt.</summary>
    public async Task<string> BuyFromStoreAsync(string productId)
    {
        using var http = new HttpClient(TestClient.TrustingHandler(Server.CaCertificatePath));
        var answer = await http.PostAsync(Server.BaseUrl.Replace("127.0.0.1", "localhost", StringComparison.Ordinal) + "/store/purchase",
            new FormUrlEncodedContent([new("ProductId", productId)]));
        // Throws on a refused purchase, so an error page is never taken for a receipt.
        answer.EnsureSuccessStatusCode();
        return DataObject.ParseJson(await answer.Content.ReadAsStringAsync())!.GetString("Receipt")!;
    }
}

public sealed class ShopServerTests(ShopServer fixture) : IClassFixture<ShopServer>
{
    private static DataObject Id(int id) => new DataObject().AddNumber("Id", id);

    /// <summary>
    /// Signs in a fresh player and overwrites all three balances, so what a new account starts with
    /// has no bearing on the sums in a test.
    /// </summary>
    private async Task<Peer> PlayerAsync(int gem = 0, int xgem = 0)
    {
        var peer = await Peer.SignInAsync(fixture.Server);
        await fixture.AccountAsync(peer.UserId, a =>
        {
            a.Gem = gem;
            a.XGem = xgem;
            a.Coin = 0;
        });
        return peer;
    }

    /// <summary>
    /// The balance rows stay just one below the price: 9 gems for 10, 29 xGems for 30, 19 gems for
    /// 20. The IdInvalid rows about price hold 50, more than enough, so the balance can't be the
    /// cause of the refusal.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int> Refusals => new()
    {
        // operation, pack, gems, xGem, result, gems left
        { "buyCoinPack", 1, 9, 0, ShopOperations.UserDoesNotEnoughGem, 9 },
        { "buyCoinPack", 2, 50, 0, ShopOperations.IdInvalid, 50 },   // not sold for gems
        { "buyCoinPack", 7, 50, 0, ShopOperations.IdInvalid, 50 },   // no such pack
        { "buyGemPack", 1, 0, 29, ShopOperations.UserDoesNotEnoughXGem, 0 },
        { "buyGemPack", 3, 0, 50, ShopOperations.IdInvalid, 0 },     // under repair
        { "buyChestPack", 1, 19, 0, ShopOperations.UserDoesNotEnoughGem, 19 },
        { "buyCoinPackWatchAds", 1, 0, 0, ShopOperations.IdInvalid, 0 }, // no advertisement for it
        // a price of 0, or none, is not a sale: such a pack would be free without its advertisement
        { "buyGemPack", 4, 0, 50, ShopOperations.IdInvalid, 0 },
        { "buyChestPack", 0, 50, 0, ShopOperations.IdInvalid, 50 },
        { "buyCoinPack", 3, 50, 0, ShopOperations.IdInvalid, 50 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_purchase_the_tables_or_balances_do_not_allow_is_refused_and_changes_nothing(string operation, int pack, int gem, int xgem,
        int result, int gemsLeft)
    {
        await using var peer = await PlayerAsync(gem, xgem);
        Assert.Equal(result, await peer.ResultAsync(operation, Id(pack)));
        var account = await fixture.AccountAsync(peer.UserId);
        // The database must show the balances that PlayerAsync set, including 0 coins: a refusal
        // takes nothing and gives nothing.
        Assert.Equal((gemsLeft, xgem, 0L), (account.Gem, account.XGem, account.Coin));
    }

    [Fact]
    public async Task Paid_packs_answer_absolute_balances_that_the_database_keeps()
    {
        await using var peer = await PlayerAsync(gem: 25, xgem: 40);
        var coins = (await peer.RequestAsync("buyCoinPack", Id(1))).ScriptData;
        Assert.Equal(0, coins.GetInt("e"));
        // 25 gems less the price of 10 leave 15, and the 5000 coins are added to 0. The reply
        // gives the new totals, not the differences.
        Assert.Equal((15, 5000L), (coins.GetDataObject("UserCurrency")!.GetInt("Gem"), coins.GetDataObject("UserCurrency")!.GetLong("Coin")));

        var gems = (await peer.RequestAsync("buyGemPack", Id(1))).ScriptData.GetDataObject("UserCurrency")!;
        // 40 xGems less 30 leave 10, and 15 gems plus 60 make 75. A purchase with xGems pays the
        // normal 60; the first purchase bonus of 120 belongs to store receipts.
        Assert.Equal((10, 75), (gems.GetInt("XGem"), gems.GetInt("Gem")));

        var chest = (await peer.RequestAsync("buyChestPack", Id(1))).ScriptData;
        var currency = chest.GetDataObject("UserCurrency")!;
        // ToDictionary throws on a repeated key, so this also checks that a chest gives each type
        // at most once.
        var gifts = chest.GetDataObjectList("Gifts")!.ToDictionary(g => g.GetInt("Type")!.Value, g => g.GetInt("Value")!.Value);
        Assert.InRange(gifts[1], 2000, 6000);
        Assert.InRange(gifts[2], 1, 5);
        Assert.Contains(gifts[5], new[] { 4, 5, 6 });
        Assert.InRange(gifts[6], 1, 2);
        Assert.Equal(5000 + gifts[1], currency.GetLong("Coin"));
        // The price of 20 comes off the 75 gems and the chest's own gems are added, so 1 to 5 gems
        // in the chest leave 56 to 60.
        Assert.Equal(75 - 20 + gifts[2], currency.GetInt("Gem"));

        // The drawn amounts are random, so the stored account is compared with the reply and not
        // with fixed numbers.
        var stored = await fixture.AccountAsync(peer.UserId);
        Assert.Equal((currency.GetLong("Coin"), currency.GetInt("Gem"), 10), (stored.Coin, stored.Gem, stored.XGem));
        Assert.Contains(gifts[5], stored.AvatarItem);
        Assert.Contains(gifts[6], stored.FrameItem);
    }

    [Fact]
    public async Task A_chest_never_gives_an_item_the_player_owns()
    {
        await using var peer = await PlayerAsync(gem: 200);
        await fixture.AccountAsync(peer.UserId, a =>
        {
            // Of the possible avatars 4, 5 and 6 only 6 is left to win, and both frames are owned.
            // The avatar is thus certain, and the frame gift has to be left out instead of
            // repeated.
            a.AvatarItem = [0, 4, 5];
            a.FrameItem = [0, 1, 2];
        });
        var gifts = (await peer.RequestAsync("buyChestPack", Id(1))).ScriptData.GetDataObjectList("Gifts")!;
        Assert.Equal(6, gifts.Single(g => g.GetInt("Type") == 5).GetInt("Value"));
        Assert.DoesNotContain(gifts, g => g.GetInt("Type") == 6);
    }

    /// <summary>
    /// Coins, chest and gems each come from their own advertisement, and all of them raise one
    /// daily quest counter. The clock stands still until it is advanced, so the refusal and the
    /// later success depend only on the interval.
    /// </summary>
    [Fact]
    public async Task A_watched_advertisement_pays_once_per_interval_and_counts_for_the_daily_quest()
    {
        await using var peer = await PlayerAsync();
        var first = (await peer.RequestAsync("buyCoinPackWatchAds", Id(0))).ScriptData;
        Assert.Equal(500, first.GetDataObject("UserCurrency")!.GetLong("Coin"));
        Assert.Equal(1, first.GetDataObject("UserDailyQuest")!.GetInt("1"));
        var next = first.GetLong("TsNextFreeCoin")!.Value;
        Assert.Equal(fixture.Clock.GetUtcNow().ToUnixTimeMilliseconds() + (long)ShopOperations.FreeCoinInterval.TotalMilliseconds, next);

        // No time has passed since the first reward, so this is too early. The refusal must not
        // count for the quest either, which the next count of 2 shows.
        Assert.Equal(ShopOperations.CanNotReceiveNow, await peer.ResultAsync("buyCoinPackWatchAds", Id(0)));
        // The chest succeeds right after the coins were refused, so each reward waits for its own
        // time.
        var chest = (await peer.RequestAsync("buyChestPackWatchAds", Id(0))).ScriptData;
        Assert.Equal(2, chest.GetDataObject("UserDailyQuest")!.GetInt("1"));
        Assert.True(chest.GetLong("TsNextFreeChest") > 0);
        Assert.Equal(5, (await peer.RequestAsync("buyGemPackWatchAds", Id(0))).ScriptData.GetDataObject("UserCurrency")!.GetInt("Gem"));

        long afterChest = chest.GetDataObject("UserCurrency")!.GetLong("Coin")!.Value;
        // 500 coins from the first advertisement plus 200 to 1000 from the chest.
        Assert.InRange(afterChest, 700, 1500);

        // Advances by exactly the interval: the reward is due again at the end of it, not a moment
        // later.
        fixture.Clock.Advance(ShopOperations.FreeCoinInterval);
        Assert.Equal(afterChest + 500, (await peer.RequestAsync("buyCoinPackWatchAds", Id(0))).ScriptData.GetDataObject("UserCurrency")!.GetLong("Coin"));
        var stored = await fixture.AccountAsync(peer.UserId);
        // The 4 stands for the rewards paid: coins, chest, gems and coins again. The stored list
        // starts at index 0 where the reply uses the key "1".
        Assert.Equal((afterChest + 500, 4), (stored.Coin, stored.DailyQuest[0]));
    }

    [Fact]
    public async Task A_store_receipt_is_credited_once_with_the_first_purchase_bonus_even_before_sign_in()
    {
        await using var peer = await PlayerAsync();
        var receipt = await fixture.BuyFromStoreAsync(StoreReceipt.ProductIds[0]);
        await using var loading = await TestClient.ConnectAsync(fixture.Server); // not signed in, as during loading
        // The receipt request names its account by UserId, which is what lets a connection without
        // a sign-in have a purchase credited.
        var purchase = new DataObject().AddString("UserId", peer.UserId).AddString("Receipt", receipt);

        var first = (await loading.RequestAsync("inAppPurchase", purchase)).ScriptData;
        Assert.Equal((0, 120), (first.GetInt("e"), first.GetDataObject("UserCurrency")!.GetInt("Gem")));
        // Sending the same receipt again, even over another connection, succeeds with the
        // unchanged balance of 120. A client that missed the first answer can thus repeat it
        // without being paid twice.
        var again = (await peer.RequestAsync("inAppPurchase", purchase)).ScriptData;
        Assert.Equal((0, 120), (again.GetInt("e"), again.GetDataObject("UserCurrency")!.GetInt("Gem")));

        var second = new DataObject().AddString("UserId", peer.UserId).AddString("Receipt", await fixture.BuyFromStoreAsync(StoreReceipt.ProductIds[0]));
        // A new receipt for the same product pays the normal 60 on top of 120, since the first
        // purchase bonus is used up.
        Assert.Equal(180, (await peer.RequestAsync("inAppPurchase", second)).ScriptData.GetDataObject("UserCurrency")!.GetInt("Gem"));
        var stored = await fixture.AccountAsync(peer.UserId);
        Assert.Equal(180, stored.Gem);
        // Holds the id of the pack whose bonus is spent, once, although the pack was bought twice.
        Assert.Equal([1], stored.FtbGem);
        // each credited receipt once in the staff's purchase list, by its transaction, never by the receipt
        var listed = await ClockedServer.PeekAsync(fixture.State, st => st.Accounts.Purchases(peer.UserId, 0, 10));
        // Three requests succeeded but only two receipts were credited, so the repeat leaves no
        // entry of its own.
        Assert.Equal(2, listed.Count);
        Assert.All(listed, p => Assert.Equal((0, 1), (p.GetInt("ReturnCode"), p.GetInt("Id"))));
        Assert.All(listed, p => Assert.StartsWith("tx-", p.GetString("Payload"), StringComparison.Ordinal));
        // The first 40 characters are enough to recognise the receipt, and no captured log line
        // may contain them.
        Assert.DoesNotContain(fixture.Logs, line => line.Contains(receipt[..40], StringComparison.Ordinal));
    }

    [Fact]
    public async Task Forged_altered_or_unknown_receipts_credit_nothing()
    {
        await using var peer = await PlayerAsync();
        var genuine = await fixture.BuyFromStoreAsync(StoreReceipt.ProductIds[1]);
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // Complete in form and for a product that is sold, but signed with a key that isn't the
        // store's, so only the signature can give it away.
        var forged = StoreReceipt.Create(new StoreReceipt.Purchase(StoreReceipt.ProductIds[1], "tx-forged", 0, StoreReceipt.ApplicationId), other);
        var payload = DataObject.ParseJson(genuine)!;
        // Gives a genuine receipt another transaction id. If this passed, one purchase could be
        // credited again and again under new ids.
        var altered = new DataObject(payload).AddString("TransactionID", "tx-other").ToJson();
        // Signed with the server's own store key, so it passes the signature check and the refusal
        // has to come from the pack table.
        var unsold = StoreReceipt.Create(new StoreReceipt.Purchase(StoreReceipt.ProductIds[2], "tx-repair", 0, StoreReceipt.ApplicationId),
            fixture.State.StoreKey.Key);

        async Task<int?> Send(string userId, string receipt) =>
            await peer.ResultAsync("inAppPurchase", new DataObject().AddString("UserId", userId).AddString("Receipt", receipt));

        Assert.Equal(ShopOperations.ReceiptInvalid, await Send(peer.UserId, forged));
        Assert.Equal(ShopOperations.ReceiptInvalid, await Send(peer.UserId, altered));
        Assert.Equal(ShopOperations.ReceiptInvalid, await Send(peer.UserId, "not a receipt"));
        Assert.Equal(ShopOperations.IdInvalid, await Send(peer.UserId, unsold)); // its only pack is under repair
        // The receipt is genuine and only the account is unknown. This attempt must not use it up,
        // as the last step still credits it.
        Assert.Equal(ShopOperations.IdInvalid, await Send("no-such-user", genuine));
        Assert.Equal(0, (await fixture.AccountAsync(peer.UserId)).Gem);
        // 260 is the first purchase amount of pack 2, so the refused attempts have spent neither
        // the receipt nor the bonus.
        Assert.Equal(260, (await peer.RequestAsync("inAppPurchase",
            new DataObject().AddString("UserId", peer.UserId).AddString("Receipt", genuine))).ScriptData.GetDataObject("UserCurrency")!.GetInt("Gem"));
    }
}

public sealed class StoreKeyTests
{
    /// <summary>
    /// Calls LoadOrCreate on one folder three times: the first call makes the key, the second reads
    /// it back, and the third meets a damaged file. The owner-only file mode is checked where Unix
    /// modes exist.
    /// </summary>
    [Fact]
    public void The_store_key_is_made_once_for_the_owner_only_and_read_back_the_same()
    {
        var folder = ServerFixture.NewFolder("store-key");
        try
        {
            using var first = LocalServer.Store.StoreKey.LoadOrCreate(folder, _ => { });
            using var again = LocalServer.Store.StoreKey.LoadOrCreate(folder, _ => { });
            Assert.Equal(first.PublicKeyInfo, again.PublicKeyInfo);
            var path = Path.Combine(folder, LocalServer.Store.StoreKey.FileName);
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));

            // A damaged file has to raise an error and not be replaced by a new key, because
            // receipts signed with the old key would then no longer verify.
            File.WriteAllText(path, "damaged");
            Assert.Throws<InvalidDataException>(() => LocalServer.Store.StoreKey.LoadOrCreate(folder, _ => { }));
        }
        finally
        {
            ServerFixture.TryDelete(folder);
        }
    }
}
