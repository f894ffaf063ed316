/*
 * Drives a running server through a socket client and checks what it seeds, credits and stores for
 * friends, chat, news and mail. The first test starts a server twice on one data folder, so the
 * second run has to answer from what the first one saved. The second test uses the shop fixture's
 * server, puts mail straight into its state under the state lock, and compares the replies with
 * the stored account. In both, the balance before a receive is the baseline that the credited
 * gifts are added to.
 */
using System.Collections.Concurrent;
using LocalServer.Accounts;
using LocalServer.Operations;
using Networking;

namespace LocalServer.Tests;

/// <summary>
/// Friendships and mail kept with the accounts: the seeded content of a fresh server, what survives a restart, and
/// mail gifts credited once, a chest opened on the spot.
/// </summary>
public sealed class SocialStoreTests(ShopServer shop) : IClassFixture<ShopServer>
{
    /// <summary>
    /// Builds the body shared by receiveMail and deleteMail. Order and duplicates are kept as
    /// given, which the repeat test needs to send one mail id twice in a single request.
    /// </summary>
    private static DataObject Ids(params string[] ids) => new DataObject().Add("MailIds", ids.ToList());

    /// <summary>
    /// Coin balance from the latest login reply, overwritten by each SignInSeededAsync call. The
    /// first test has to use it before it signs in again.
    /// </summary>
    private static long signedInCoins;

    /// <summary>
    /// Signs in with the password found in the seed file of the data folder, so a server must
    /// already have started on that folder and the file must exist. Single throws when the username
    /// is missing or listed twice. The caller owns the returned client and disposes it.
    /// </summary>
    private static async Task<TestClient> SignInSeededAsync(StandInServer server, string data, string username)
    {
        var seeded = DataObject.ParseJson(File.ReadAllText(Path.Combine(data, SeedAccounts.FileName)))!.GetDataObjectList("Accounts")!;
        var password = seeded.Single(a => a.GetString("Username") == username).GetString("Password")!;
        var client = await TestClient.ConnectAsync(server);
        var login = (await client.RequestAsync("login", Requests.Account(username, password))).ScriptData;
        Assert.Equal(0, login.GetInt("e"));
        // Taken before any mail is received, so it can serve as the baseline for the credited
        // coins.
        signedInCoins = login.GetDataObject("UserCurrency")!.GetLong("Coin")!.Value;
        return client;
    }

    [Fact]
    public async Task A_fresh_server_seeds_every_social_list_once_and_keeps_friends_and_mail_over_a_restart()
    {
        var data = ServerFixture.NewFolder("social-data");
        var config = ServerFixture.NewFolder("social-config");
        File.WriteAllText(Path.Combine(config, "ShopChestPackConfig.json"), ShopServer.ChestPacks);
        // Both starts share these options and so the same data folder. Port 0 leaves the choice of
        // a free port to the system.
        var options = new ServerOptions { Port = 0, DataFolder = data, ConfigFolder = config, PasswordIterations = 1000 };
        try
        {
            // Declared outside the server blocks because the second run checks this mail and this
            // balance against the first.
            string chestMail;
            long coins;
            await using (var server = await ServerFixture.StartAsync(options, new ConcurrentQueue<string>()))
            {
                await using var client = await SignInSeededAsync(server, data, "tester1");
                var friends = (await client.RequestAsync("getFriend")).ScriptData.GetDataObjectList("FriendLst")!;
                // Compares the rows in reply order, so a changed order fails just as a missing
                // friend does.
                Assert.Equal([0, 0, 1, 2], friends.Select(f => f.GetInt("Status")!.Value));

                // Ten are asked for and eight come back, so eight is the full seeded chat and not
                // a list cut off by the limit.
                var chat = (await client.RequestAsync("subscriberWorldChat", new DataObject().AddNumber("Count", 10))).ScriptData.GetDataObjectList("Msgs")!;
                Assert.Equal(8, chat.Count);
                var times = chat.Select(m => m.GetLong("Ts")!.Value).ToList();
                // Holds only when the times strictly increase. For 5, 5, 7 the left side is 5, 7,
                // and for 7, 5 it is 5, 7, so both a tie and a wrong order fail.
                Assert.Equal(times.Order().Distinct(), times);
                var news = (await client.RequestAsync("subscriberNews", new DataObject().AddNumber("Count", 10))).ScriptData.GetDataObjectList("Msgs")!;
                Assert.Equal(Game.SocialSeeds.NewsKeys, news.Select(n => n.GetString("MsgKey")));
                Assert.All(news, n => Assert.Equal(SystemAccount.UserId, n.GetString("UserId")));
                // The sender of the news must also be a user that a client can look up, or its
                // name could not be shown.
                var sender = (await client.RequestAsync("getUserUnit", new DataObject().AddString("UserId", SystemAccount.UserId))).ScriptData;
                Assert.Equal((0, SystemAccount.DisplayName), (sender.GetInt("e"), sender.GetString("DisplayName")));

                var counts = (await client.RequestAsync("getMailNotificationCount")).ScriptData;
                Assert.Equal((4, 4), (counts.GetInt("Total"), counts.GetInt("NotifyCount")));
                var mails = (await client.RequestAsync("subscriberMail", new DataObject().AddNumber("Count", 4))).ScriptData.GetDataObjectList("Mails")!;
                // The first mail carries no gifts and the other three carry two each, so index 1
                // below is the first mail with something to receive.
                Assert.Equal([0, 2, 2, 2], mails.Select(m => m.GetInt("GiftCount")!.Value));
                chestMail = mails[1].GetString("MailId")!;
                var detail = (await client.RequestAsync("getDetailMail", new DataObject().AddString("MailId", chestMail))).ScriptData.GetDataObject("Mail")!;
                Assert.Equal(["{rank}", "{event}"], detail.GetDataObjectList("Replaces")!.Select(r => r.GetString("Key")));

                // the chest is opened on the spot: its contents are credited and listed, the chest itself is not
                var received = (await client.RequestAsync("receiveMail", Ids(chestMail))).ScriptData;
                var gifts = received.GetDataObjectList("Gifts")!;
                Assert.DoesNotContain(gifts, g => g.GetInt("Type") == 4);
                Assert.True(gifts.Count(g => g.GetInt("Type") == 1) >= 2); // the mail's coins and the chest's
                coins = received.GetDataObject("UserCurrency")!.GetLong("Coin")!.Value;
                // Ties the listed gifts to the balance: with 1000 coins at login and coin gifts of
                // 500 and 300, the reply must say 1800. A gift listed but not credited, or
                // credited but not listed, breaks the sum.
                Assert.Equal(signedInCoins + gifts.Where(g => g.GetInt("Type") == 1).Sum(g => g.GetInt("Value")!.Value), coins);
            }

            // The first server was disposed at the end of its block, so this one starts with
            // nothing but the files in the two folders.
            await using (var server = await ServerFixture.StartAsync(options, new ConcurrentQueue<string>()))
            {
                await using var client = await SignInSeededAsync(server, data, "tester1");
                Assert.Equal(4, (await client.RequestAsync("getFriend")).ScriptData.GetDataObjectList("FriendLst")!.Count);
                var mails = (await client.RequestAsync("subscriberMail", new DataObject().AddNumber("Count", 10))).ScriptData.GetDataObjectList("Mails")!;
                Assert.Equal(4, mails.Count); // not seeded twice
                Assert.True(mails.Single(m => m.GetString("MailId") == chestMail).GetBoolean("IsRecv"));
                // Receiving a mail again is not an error: the reply lists no gifts and repeats the
                // balance. Comparing it with the first run's coins also shows that the credit
                // survived the restart.
                var again = (await client.RequestAsync("receiveMail", Ids(chestMail))).ScriptData;
                Assert.Empty(again.GetDataObjectList("Gifts")!);
                Assert.Equal(coins, again.GetDataObject("UserCurrency")!.GetLong("Coin"));
                var chat = (await client.RequestAsync("subscriberWorldChat", new DataObject().AddNumber("Count", 10))).ScriptData.GetDataObjectList("Msgs")!;
                Assert.Equal(8, chat.Count);
            }
        }
        finally
        {
            // Runs after a failed assertion too, so the folders do not pile up.
            ServerFixture.TryDelete(data);
            ServerFixture.TryDelete(config);
        }
    }

    /// <summary>
    /// Covers repeats within one request, repeats across requests, and ids the caller cannot
    /// receive: unknown, deleted or belonging to another player.
    /// </summary>
    [Fact]
    public async Task Gifts_are_credited_once_however_a_receive_repeats_the_mail_and_the_store_agrees_with_the_reply()
    {
        await using var a = await Peer.SignInAsync(shop.Server);
        var now = shop.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        string mailId = "", other = "";
        // One gift of each kind checked below: 700 coins, 7 gems, 70 experience and frame item 2.
        // Different amounts make a mix-up between currencies visible.
        List<DataObject> gifts =
        [
            new DataObject().AddNumber("Type", 1).AddNumber("Value", 700),
            new DataObject().AddNumber("Type", 2).AddNumber("Value", 7),
            new DataObject().AddNumber("Type", 3).AddNumber("Value", 70),
            new DataObject().AddNumber("Type", 6).AddNumber("Value", 2),
        ];
        // The mail is written directly into state that the running server also uses, so the lock
        // is held meanwhile. The finally releases it even when a send throws.
        await shop.State.Lock.WaitAsync();
        try
        {
            mailId = MessageOperations.SendMail(shop.State, a.UserId, SystemAccount.UserId, "t", "c", gifts, now).MailId;
            other = MessageOperations.SendMail(shop.State, a.UserId, SystemAccount.UserId, "t", "c", [], now).MailId;
        }
        finally
        {
            shop.State.Lock.Release();
        }

        // The expected totals are computed from this record after the receive, so the test relies
        // on it keeping its earlier values. If the receive changed it, the gifts would be counted
        // twice in the expectation.
        var before = shop.State.Accounts.FindById(a.UserId)!;
        // The gift mail is named twice and the other mail has no gifts, so four entries in the
        // reply mean that the repeat added nothing.
        var first = (await a.RequestAsync("receiveMail", Ids(mailId, mailId, other))).ScriptData;
        Assert.Equal([1, 2, 3, 6], first.GetDataObjectList("Gifts")!.Select(g => g.GetInt("Type")!.Value));
        var currency = first.GetDataObject("UserCurrency")!;
        var expected = (before.Coin + 700, before.Gem + 7, before.Exp + 70);
        Assert.Equal(expected, (currency.GetLong("Coin")!.Value, currency.GetInt("Gem")!.Value, currency.GetInt("Exp")!.Value));
        var second = (await a.RequestAsync("receiveMail", Ids(mailId))).ScriptData;
        Assert.Empty(second.GetDataObjectList("Gifts")!);
        Assert.Equal(expected.Item1, second.GetDataObject("UserCurrency")!.GetLong("Coin"));
        // Looks the account up again, because the reply alone would not show that the credit
        // reached the store.
        var stored = shop.State.Accounts.FindById(a.UserId)!;
        Assert.Equal((expected, true), ((stored.Coin, stored.Gem, stored.Exp), stored.FrameItem.Contains(2)));

        Assert.Equal(MessageOperations.Invalid, await a.ResultAsync("receiveMail", Ids("no-such-mail")));
        // This mail was accepted in the first request, so the refusal that follows comes from its
        // deletion.
        await a.RequestAsync("deleteMail", Ids(other));
        Assert.Equal(MessageOperations.Invalid, await a.ResultAsync("receiveMail", Ids(other)));
        await using var b = await Peer.SignInAsync(shop.Server);
        Assert.Equal(MessageOperations.Invalid, await b.ResultAsync("receiveMail", Ids(mailId))); // not b's mail
    }
}
