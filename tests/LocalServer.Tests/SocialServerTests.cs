/*
 * Exercises the server's social and message operations through scripted peers, without the game
 * client. A test signs in fresh accounts, sends an operation with RequestAsync, or with
 * ResultAsync when the result code is enough, and then awaits the events pushed to either side.
 * What no request can do, such as sending mail, banning or posting news, is done on the server's
 * state inside UnderLock. All tests of the class share one server, so names are made unique and
 * shared lists are searched for the test's own entries.
 */
using LocalServer.Operations;
using Networking;

namespace LocalServer.Tests;

/// <summary>Friends, presence, leaderboards, search, invitations, world chat, news, events and mail between scripted peers.</summary>
public sealed class SocialServerTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private StandInServer Server => fixture.Server;

    /// <summary>
    /// The argument for every operation that names another player by FriendId, such as addFriend,
    /// unFriend, gOS and inviteJoinRoom. It does not require the two to be friends.
    /// </summary>
    private static DataObject Friend(Peer p) => new DataObject().AddString("FriendId", p.UserId);

    /// <summary>
    /// Runs the action while the server can not touch its state. Some actions contain assertions,
    /// and the finally releases the lock when one of them throws, so the other tests on this server
    /// do not hang.
    /// </summary>
    private async Task UnderLock(Action<ServerState> action)
    {
        await Server.State.Lock.WaitAsync();
        try
        {
            action(Server.State);
        }
        finally
        {
            Server.State.Lock.Release();
        }
    }

    [Fact]
    public async Task A_friend_request_and_its_acceptance_are_pushed_to_both_and_unfriending_clears_the_status()
    {
        await using var a = await Peer.SignInAsync(Server);
        await using var b = await Peer.SignInAsync(Server);
        Assert.Equal(0, await a.ResultAsync("addFriend", Friend(b)));
        // Status is seen from the receiver's side: 2 for the one who asked, 1 for the one who was
        // asked, and 0 for both once they are friends.
        Assert.Equal(2, (await a.EventAsync("onFriendUpdate")).GetDataObjectList("FriendLst")![0].GetInt("Status"));
        var asked = (await b.EventAsync("onFriendUpdate")).GetDataObjectList("FriendLst")![0];
        Assert.Equal((a.UserId, 1), (asked.GetString("UserId"), asked.GetInt("Status")));

        // The same operation in the other direction accepts the request, and both sides are told.
        await b.RequestAsync("addFriend", Friend(a));
        Assert.Equal(0, (await a.EventAsync("onFriendUpdate")).GetDataObjectList("FriendLst")![0].GetInt("Status"));
        Assert.Equal(0, (await b.EventAsync("onFriendUpdate")).GetDataObjectList("FriendLst")![0].GetInt("Status"));
        var list = (await b.RequestAsync("getFriend")).ScriptData.GetDataObjectList("FriendLst")!;
        // Both accounts are new, so Single also proves that the request and its acceptance left
        // one entry and not two.
        Assert.Equal((a.UserId, 0), (list.Single().GetString("UserId"), list.Single().GetInt("Status")));

        await a.RequestAsync("unFriend", Friend(b));
        // The end of a friendship is sent as an entry without a Status, because 0 already means
        // friend.
        Assert.False((await b.EventAsync("onFriendUpdate")).GetDataObjectList("FriendLst")![0].ContainsKey("Status"));
        Assert.Empty((await b.RequestAsync("getFriend")).ScriptData.GetDataObjectList("FriendLst")!);
        // Asking yourself is answered as if the player did not exist.
        Assert.Equal(SocialOperations.NotFound, await a.ResultAsync("addFriend", new DataObject().AddString("FriendId", a.UserId)));
    }

    [Fact]
    public async Task Profiles_presence_and_boards_come_from_the_stored_accounts_and_the_rooms()
    {
        // Random, so that the search below can expect exactly one hit on a server shared with
        // other tests.
        var tag = Guid.NewGuid().ToString("N")[..6];
        await using var a = await Peer.SignInAsync(Server, "Ann" + tag);
        await using var b = await Peer.SignInAsync(Server, "Bob" + tag);
        var room = Rooms.IdOf(await a.RequestAsync("createRoom", Rooms.Create()));

        var unit = (await b.RequestAsync("getUserUnit", new DataObject().AddString("UserId", a.UserId))).ScriptData;
        // The values of a new account: online while its connection lasts, and no experience yet.
        Assert.Equal(("Ann" + tag, true, 0), (unit.GetString("DisplayName"), unit.GetBoolean("IsOnline"), unit.GetDataObject("UserCurrency")!.GetInt("Exp")));
        var profile = (await b.RequestAsync("getUserBase", new DataObject().AddString("UserId", a.UserId).Add("GetRankMMR", true))).ScriptData;
        Assert.Equal(room, profile.GetInt("RoomId"));
        Assert.Equal(1000, profile.GetDataObject("UserStatistics")!.GetInt("MMR"));
        // Ranks start at 0 for the best, so 0 is a valid answer. The key is present only because
        // GetRankMMR was set, as the next request shows.
        Assert.True(profile.GetInt("Rank") >= 0);
        Assert.False((await b.RequestAsync("getUserBase", new DataObject().AddString("UserId", a.UserId).Add("GetRankMMR", false))).ScriptData.ContainsKey("Rank"));
        // The two are not friends in this test, and gOS still tells the room.
        Assert.Equal(room, (await b.RequestAsync("gOS", Friend(a))).ScriptData.GetInt("RoomId"));
        Assert.Equal(SocialOperations.NotFound, await b.ResultAsync("getUserUnit", new DataObject().AddString("UserId", "nobody")));

        var board = (await a.RequestAsync("getLeaderboard", new DataObject().AddNumber("Type", 1).AddNumber("Skip", 0).AddNumber("Limit", 100))).ScriptData;
        var scores = board.GetDataObjectList("Results")!.Select(r => r.GetLong("Score")!.Value).ToList();
        // Compares scores and not players, so the order among equal scores is left open.
        Assert.Equal(scores.OrderDescending(), scores);
        Assert.Equal(a.UserId, board.GetDataObject("MyResult")!.GetString("UserId"));
        // The rank is the number of strictly higher scores. With 1200, 1000 and 1000, both players
        // at 1000 have rank 1. This can be counted from the page as long as all higher scores fit
        // in its 100 rows.
        Assert.Equal(scores.Count(s => s > board.GetDataObject("MyResult")!.GetLong("Score")), board.GetInt("Rank"));

        // The keyword is in lower case while the name starts with a capital, so the search must
        // ignore case.
        var found = (await b.RequestAsync("findPlayer", new DataObject().AddString("KeyWord", "ann" + tag).AddNumber("Skip", 0).AddNumber("Limit", 20))).ScriptData;
        Assert.Equal([a.UserId], found.GetStringList("UserIds"));
        // Three characters, enough to pass the length check. Taken as SQL wildcards they would
        // match every name.
        var wild = (await b.RequestAsync("findPlayer", new DataObject().AddString("KeyWord", "%_%").AddNumber("Skip", 0).AddNumber("Limit", 20))).ScriptData;
        Assert.Equal(0, wild.GetInt("e"));
        Assert.Empty(wild.GetStringList("UserIds")!); // the keyword is matched literally
    }

    /// <summary>
    /// Both ends of the range are tested with the length just outside them: 2 and 3, 18 and 19.
    /// Three blanks have a valid length but are refused all the same.
    /// </summary>
    [Theory]
    [InlineData("ab", SocialOperations.Invalid)]
    [InlineData("abcdefghijklmnopqrs", SocialOperations.Invalid)] // 19
    [InlineData("   ", SocialOperations.Invalid)]
    [InlineData("abc", SocialOperations.Ok)]
    [InlineData("abcdefghijklmnopqr", SocialOperations.Ok)] // 18
    public async Task A_search_keyword_is_held_to_the_client_s_3_to_18_characters(string keyword, int expected)
    {
        await using var a = await Peer.SignInAsync(Server);
        var reply = (await a.RequestAsync("findPlayer", new DataObject().AddString("KeyWord", keyword).AddNumber("Skip", 0).AddNumber("Limit", 20))).ScriptData;
        Assert.Equal(expected, reply.GetInt("e"));
        // The list is present even when the keyword is refused, so a reader of the reply needs no
        // separate case for it.
        Assert.NotNull(reply.GetStringList("UserIds"));
    }

    /// <summary>
    /// Covers the length, with 1 and 65 refused and 64 accepted, and the character set, where
    /// Vietnamese letters pass but control characters and symbols do not. Each row signs in a new
    /// account, so the chat cooldown of one can not refuse another.
    /// </summary>
    [Theory]
    [InlineData("hi there", MessageOperations.Ok)]
    [InlineData("Chào cả nhà, chơi cờ không?", MessageOperations.Ok)]
    [InlineData("mail me@home", MessageOperations.Invalid)] // the at sign is outside the allowed set
    [InlineData("two\nlines", MessageOperations.Invalid)]
    [InlineData("tab\there", MessageOperations.Invalid)]
    [InlineData("\u2603 snow", MessageOperations.Invalid)]
    [InlineData("x", MessageOperations.Invalid)]
    [InlineData("0123456789012345678901234567890123456789012345678901234567890123", MessageOperations.Ok)] // 64
    [InlineData("01234567890123456789012345678901234567890123456789012345678901234", MessageOperations.Invalid)] // 65
    public async Task World_chat_text_is_checked_as_the_client_checks_it(string escaped, int expected)
    {
        var text = System.Text.RegularExpressions.Regex.Unescape(escaped);
        await using var a = await Peer.SignInAsync(Server);
        Assert.Equal(expected, await a.ResultAsync("worldChat", new DataObject().AddString("Msg", text)));
    }

    [Fact]
    public async Task A_chat_ban_in_force_is_refused_and_one_that_ran_out_is_not()
    {
        await using var a = await Peer.SignInAsync(Server);
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Sets the flag and the expiry together and stores the account, so that the next chat
        // request sees both.
        Task Ban(long until) => UnderLock(s =>
        {
            var account = s.Accounts.FindById(a.UserId)!;
            account.BanChat = true;
            account.BanChatTsExpire = until;
            s.Accounts.Update(account);
        });

        // One hour ahead, in milliseconds.
        await Ban(now + 3_600_000);
        Assert.Equal(MessageOperations.Banned, await a.ResultAsync("worldChat", new DataObject().AddString("Msg", "let me talk")));
        // BanChat stays true here and only the expiry has passed, so the server must compare the
        // time and not trust the flag alone.
        await Ban(now - 1);
        // Accepted right after the refused line, which shows that a refusal does not start the
        // cooldown.
        Assert.Equal(MessageOperations.Ok, await a.ResultAsync("worldChat", new DataObject().AddString("Msg", "let me talk")));
    }

    [Fact]
    public async Task A_second_world_chat_line_within_the_cooldown_is_refused_and_one_after_it_is_posted()
    {
        await using var a = await Peer.SignInAsync(Server);
        DataObject Line(string text) => new DataObject().AddString("Msg", text);
        Assert.Equal(MessageOperations.Ok, await a.ResultAsync("worldChat", Line("first line")));
        Assert.Equal(MessageOperations.TooSoon, await a.ResultAsync("worldChat", Line("second line")));
        // Moves the time of the last line back by the whole cooldown instead of waiting for it.
        // The entry exists because the first line was accepted.
        await UnderLock(s => s.World.LastWorldChatMs[a.UserId] -= MessageOperations.ChatCooldownMs);
        Assert.Equal(MessageOperations.Ok, await a.ResultAsync("worldChat", Line("third line")));
        // A refused line must not enter the history either, or later subscribers would be sent it.
        await UnderLock(s => Assert.DoesNotContain(s.World.WorldChat, m => m.Text == "second line"));
    }

    [Fact]
    public async Task A_top_message_reaches_everyone_signed_in_with_its_world_chat_flag()
    {
        await using var a = await Peer.SignInAsync(Server);
        // The account has subscribed to nothing, so the message must reach it by being signed in
        // alone. The last argument comes back as IsWC.
        await UnderLock(s => MessageOperations.PostTopMessage(s, "Maintenance at 02:00", true));
        var notice = await a.EventAsync("oMTF");
        Assert.Equal(("Maintenance at 02:00", true), (notice.GetString("Msg"), notice.GetBoolean("IsWC")));
    }

    [Fact]
    public async Task An_invitation_reaches_a_player_in_the_lobby_with_the_inviter_s_room()
    {
        var tag = Guid.NewGuid().ToString("N")[..6];
        await using var a = await Peer.SignInAsync(Server, "Inv" + tag);
        await using var b = await Peer.SignInAsync(Server);
        // Puts b among the players that getLobbyPlayer lists.
        await b.RequestAsync("joinLobby");
        // A stake and a password unlike the defaults, so that the invitation can be seen to carry
        // this room's own values.
        var room = Rooms.IdOf(await a.RequestAsync("createRoom", Rooms.Create(coin: 5000, pass: "pw")));
        var lobby = (await a.RequestAsync("getLobbyPlayer", new DataObject().AddNumber("Skip", 0).AddNumber("Limit", 100))).ScriptData;
        Assert.Contains(b.UserId, lobby.GetStringList("ReturnUserIds")!);

        Assert.Equal(0, await a.ResultAsync("inviteJoinRoom", Friend(b)));
        var invite = await b.EventAsync("onInviteJoinRoom");
        // The password travels with the invitation, so the invited player can enter a locked room.
        // The MMR of 1000 is what a new account starts with.
        Assert.Equal(("Inv" + tag, room, "pw", 5000, 1000), (invite.GetString("DisplayName"), invite.GetInt("RoomId"), invite.GetString("RoomPass"),
            invite.GetDataObject("CustomProperties")!.GetInt("Coin"), invite.GetInt("MMR")));
        Assert.NotEqual(0, await b.ResultAsync("inviteJoinRoom", Friend(a))); // not in a room

        // the client locks an invited player for 20 s; the server holds a second invitation back as well
        Assert.Equal(SocialOperations.TooSoon, await a.ResultAsync("inviteJoinRoom", Friend(b)));
        // The hold applies to the pair and not to the inviter: another player can be invited at
        // once, even one who has not joined the lobby.
        await using var c = await Peer.SignInAsync(Server);
        Assert.Equal(0, await a.ResultAsync("inviteJoinRoom", Friend(c)));
    }

    [Fact]
    public async Task World_chat_and_news_push_to_subscribers_and_ping_everyone_else()
    {
        await using var a = await Peer.SignInAsync(Server);
        await using var b = await Peer.SignInAsync(Server);
        // Only a subscribes, so the same message can be followed as a full push to a and as a bare
        // ping to b.
        await a.RequestAsync("subscriberWorldChat", new DataObject().AddNumber("Count", 10));
        // Too short, so it is refused. It must neither start b's cooldown, since the next line is
        // accepted at once, nor be pushed, since the next line is the first that a receives.
        Assert.Equal(MessageOperations.Invalid, await b.ResultAsync("worldChat", new DataObject().AddString("Msg", "x")));
        Assert.Equal(0, await b.ResultAsync("worldChat", new DataObject().AddString("Msg", "hello all")));
        var pushed = (await a.EventAsync("oWC")).GetDataObjectList("Msgs")!.Single();
        Assert.Equal((b.UserId, "hello all", false), (pushed.GetString("UserId"), pushed.GetString("Msg"), pushed.GetBoolean("IsDel")));
        // The sender gets the ping as well, as it has not subscribed.
        await b.EventAsync("pC");
        // Count 1 replays the latest line. The equal Ts shows that it is the stored message and
        // not a new one.
        var replay = (await b.RequestAsync("subscriberWorldChat", new DataObject().AddNumber("Count", 1))).ScriptData.GetDataObjectList("Msgs")!;
        Assert.Equal(pushed.GetLong("Ts"), replay.Single().GetLong("Ts"));

        // News has a subscription of its own, apart from the one for world chat.
        await a.RequestAsync("subscriberNews", new DataObject().AddNumber("Count", 0));
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        await UnderLock(s =>
        {
            MessageOperations.PostNews(s, "system", "news_key", now);
            MessageOperations.PostEvent(s, "event_key", "https://example.test/e", now);
        });
        Assert.Equal("news_key", (await a.EventAsync("oN")).GetDataObjectList("Msgs")![0].GetString("MsgKey"));
        await b.EventAsync("pN");
        // Events need no subscription: b gets the full entry, link included.
        Assert.Equal("https://example.test/e", (await b.EventAsync("oE")).GetDataObjectList("Msgs")![0].GetString("Link"));
        var events = (await b.RequestAsync("GetEvent", new DataObject().AddNumber("Skip", 0).AddNumber("Limit", 100))).ScriptData;
        Assert.Contains(events.GetDataObjectList("Msgs")!, e => e.GetString("MsgKey") == "event_key");
    }

    [Fact]
    public async Task Mail_is_announced_counted_listed_opened_received_once_and_deleted_by_confirmed_ids()
    {
        await using var a = await Peer.SignInAsync(Server);
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var gift = new List<DataObject> { new DataObject().AddNumber("Type", 1).AddNumber("Value", 250) };
        string first = "", second = "";
        // The mail box is not open yet, so the mail is announced by the ping pM without its
        // content.
        await UnderLock(s => first = MessageOperations.SendMail(s, a.UserId, "system", "mail_title", "mail_body", gift, now).MailId);
        await a.EventAsync("pM");
        var counts = (await a.RequestAsync("getMailNotificationCount")).ScriptData;
        Assert.Equal((1, 1), (counts.GetInt("Total"), counts.GetInt("NotifyCount")));

        // Opens the box and returns headers, which give the number of gifts but not the gifts
        // themselves. From here on new mail arrives in full as oM.
        var headers = (await a.RequestAsync("subscriberMail", new DataObject().AddNumber("Count", 1))).ScriptData.GetDataObjectList("Mails")!;
        Assert.Equal((first, 1, false), (headers.Single().GetString("MailId"), headers.Single().GetInt("GiftCount"), headers.Single().GetBoolean("IsRead")));
        await UnderLock(s => second = MessageOperations.SendMail(s, a.UserId, "system", "t2", "b2", [], now).MailId);
        Assert.Equal(second, (await a.EventAsync("oM")).GetDataObjectList("Mails")![0].GetString("MailId")); // the box is open

        var detail = (await a.RequestAsync("getDetailMail", new DataObject().AddString("MailId", first))).ScriptData.GetDataObject("Mail")!;
        Assert.Equal(("mail_body", 1), (detail.GetString("Content"), detail.GetDataObjectList("Gifts")!.Count));
        var ids = new DataObject().Add("MailIds", new List<string> { first });
        // The balance after the first receive is the reference: the same request again must return
        // it unchanged, where a second credit would add 250.
        var coins = (await a.RequestAsync("receiveMail", ids)).ScriptData.GetDataObject("UserCurrency")!.GetLong("Coin");
        var again = (await a.RequestAsync("receiveMail", ids)).ScriptData;
        Assert.Equal(coins, again.GetDataObject("UserCurrency")!.GetLong("Coin"));
        Assert.Empty(again.GetDataObjectList("Gifts")!);

        // One real id and one that does not exist. The reply names just the mail that was deleted,
        // so a client can remove exactly those.
        var deleted = (await a.RequestAsync("deleteMail", new DataObject().Add("MailIds", new List<string> { second, "unknown" }))).ScriptData;
        Assert.Equal([second], deleted.GetStringList("MailIds"));
        counts = (await a.RequestAsync("getMailNotificationCount")).ScriptData;
        // The first mail is still in the box but has been opened and received, so it counts in
        // Total and no longer in NotifyCount.
        Assert.Equal((1, 0), (counts.GetInt("Total"), counts.GetInt("NotifyCount")));
    }

    [Fact]
    public async Task Signing_in_the_same_account_elsewhere_tells_the_first_connection()
    {
        // Both connections give this same id, which makes them sign in to the same account.
        var device = "0_" + Guid.NewGuid().ToString("N");
        await using var first = await TestClient.ConnectAsync(Server);
        // The device id is passed here and not in the login, so gAC has to come first on each
        // connection.
        await first.RequestAsync("gAC", Requests.Gac(device));
        await first.RequestAsync("login", Requests.Device());
        await using var second = await TestClient.ConnectAsync(Server);
        await second.RequestAsync("gAC", Requests.Gac(device));
        await second.RequestAsync("login", Requests.Device());
        // Takes whichever event comes next, so the notice must be the first one pushed to the old
        // connection.
        Assert.Equal("onOtherPlayerLogin", (await first.NextEventAsync()).OperationCode);
    }
}
