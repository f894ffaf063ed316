/*
 * Runs the game client's own screens in the test process against a running server and compares
 * what both sides end up with. Clicks and typed text go through client.Host, TickUntil runs client
 * frames until a condition holds, and a scripted Peer acts as the second player. Server state is
 * prepared under its lock through UnderLock. The client lives in static members such as
 * GameManager.Instance and NetworkingAPI, so two of these tests must not run at the same time.
 */
using LocalServer.Accounts;
using LocalServer.Operations;
using Networking;
using Tavrin.MiniPopup;

namespace LocalServer.Tests;

/// <summary>
/// The social screens of the real client over TLS to the stand-in server, pressed by their buttons, with a scripted
/// player on the other side: becoming friends, world chat both ways, an invitation from the friend row, and a mail's
/// gifts received once.
/// </summary>
[Collection("Global")]
public sealed class SocialLinkTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// A new random id for each call, so each test signs in with a device the shared server has not
    /// seen before.
    /// </summary>
    private static string Device() => "cut-" + Guid.NewGuid().ToString("N")[..8];

    /// <summary>A client past its first-run language choice, so that nothing covers the screens under test.</summary>
    private ClientUnderTest Client() => new(fixture.Server, beforeStart: () => UILoadingView.HAD_CHOOSE_LANGUAGE = true);

    /// <summary>
    /// Gives the action exclusive use of the server's state, and releases the lock even if the
    /// action throws, since later requests would otherwise hang. The action must be synchronous: an
    /// async lambda would become async void and run on after the release.
    /// </summary>
    private async Task UnderLock(Action<ServerState> action)
    {
        await fixture.Server.State.Lock.WaitAsync();
        try
        {
            action(fixture.Server.State);
        }
        finally
        {
            fixture.Server.State.Lock.Release();
        }
    }

    /// <summary>
    /// Keeps the cells of the wanted type that are visible, in list order. ActiveCells may hold
    /// cells of other types or under a hidden parent, so callers look a row up by its item and not
    /// by its position among the cells.
    /// </summary>
    private static List<T> Rows<T>(Platform.RecyclingList list) where T : Platform.RecyclingListCell =>
        list.ActiveCells.OfType<T>().Where(c => c.Node.ActiveInHierarchy).OrderBy(c => c.CellIndex).ToList();

    [Fact]
    public async Task Two_players_become_friends_chat_in_the_world_chat_and_one_invites_the_other_from_the_friend_row()
    {
        using var client = Client();
        GameManager.Instance!.ConfigGame!.OnLoadingDone();
        client.SignInWithDevice(Device());
        // Nine characters, which fits the search limit of 3 to 18, and random so that the search
        // does not hit players of other tests.
        var name = "Pal" + Guid.NewGuid().ToString("N")[..6];
        await using var peer = await Peer.SignInAsync(fixture.Server, name);
        var popup = (UISocialPopup)UIManager.ShowPopup(UIPopupConstanceId.UISocialPopup, [])!;
        client.Host.Run(0.5);

        // the client finds the player and asks; the player accepts
        client.Host.Click(popup.friendBtn!.Node);
        var friends = popup.uiSocialFriendController!;
        client.Host.Click(friends.findFriendBtn!.Node);
        var find = friends.uiSocialFriendFindFriendController!;
        find.keywordField!.Focus();
        client.Host.TypeText(name);
        client.Host.Click(find.Node.FindDeep("SearchButton")!);
        client.TickUntil(() => Rows<UISocialFriendFindFriendItemController>(find.list!).Any(r => r.Item!.UserId == peer.UserId), "the search result");
        var found = Rows<UISocialFriendFindFriendItemController>(find.list!).Single(r => r.Item!.UserId == peer.UserId);
        // The row can show up before its name does, because the findPlayer reply lists user ids
        // and no names.
        client.TickUntil(() => found.displayNameTxt!.Content == name, "the player's name");
        client.Host.Click(found.addFriendBtn!.Node);
        client.TickUntil(() => client.Data.FriendDic[peer.UserId].FriendStatus == Common.FriendStatus.SentRequestAndWaitingAccept, "the request sent");
        // The two sides hold different states for one request: the asker has sent it, while the
        // asked player is the one whose acceptance is awaited.
        Assert.Equal(SocialOperations.WaitingAccept, (await peer.EventAsync("onFriendUpdate")).GetDataObjectList("FriendLst")![0].GetInt("Status"));
        // Accepting has no operation of its own. An addFriend sent back to the asker turns the
        // open request into a friendship.
        await peer.RequestAsync("addFriend", new DataObject().AddString("FriendId", client.UserId));
        client.TickUntil(() => client.Data.FriendDic[peer.UserId].FriendStatus == Common.FriendStatus.Friend, "the friendship");
        client.Host.Click(friends.friendBtn!.Node);
        client.TickUntil(() => Rows<UISocialFriendFriendItemController>(friends.uiSocialFriendFriendController!.list!).Any(r => r.Item!.UserId == peer.UserId),
            "the friend in the list");

        // world chat both ways
        await peer.RequestAsync("subscriberWorldChat", new DataObject().AddNumber("Count", 0));
        client.Host.Click(popup.messageBtn!.Node);
        var chat = popup.uiSocialMessageController!.uiSocialMessageWorldChatController!;
        client.Host.Click(chat.chatField!.Node);
        client.Host.TypeText("hello from the window");
        client.Host.Click(chat.Node.FindDeep("Send")!);
        // the message enters the own list only when the server sends it back
        client.TickUntil(() => Rows<UISocialMessageWorldChatItemController>(chat.list!).Any(r => r.Item!.Message == "hello from the window"), "the own message back");
        var heard = (await peer.EventAsync("oWC")).GetDataObjectList("Msgs")!.Single();
        Assert.Equal((client.UserId, "hello from the window"), (heard.GetString("UserId"), heard.GetString("Msg")));
        // The chat cooldown is kept per user, so the peer may post right after the client did.
        await peer.RequestAsync("worldChat", new DataObject().AddString("Msg", "hi back"));
        client.TickUntil(() => Rows<UISocialMessageWorldChatItemController>(chat.list!).Any(r => r.Item!.Message == "hi back" && r.Item.UserId == peer.UserId),
            "the player's message");

        // in a room of its own, the client invites its friend from the friend row
        client.Call(done => NetworkingAPI.CreateRoom(null, null, 2, 20, true, true,
            new DataObject().AddNumber("Coin", 1000).AddNumber("Mode", 0).AddNumber("SpeedMode", 0), done, done), "createRoom");
        // The invitation further down carries this room's id, so the client has to be in the room
        // before it presses the button.
        Assert.True(NetworkingAPI.InRoom);
        client.Host.Click(popup.friendBtn!.Node);
        var row = Rows<UISocialFriendFriendItemController>(friends.uiSocialFriendFriendController!.list!).Single(r => r.Item!.UserId == peer.UserId);
        // The button is not necessarily shown at once after the room is entered, so the frames run
        // until it is.
        client.TickUntil(() => row.inviteBtn!.Node.ActiveInHierarchy, "the invite button");
        client.Host.Click(row.inviteBtn!.Node);
        // the client's link sends while its frames run
        client.TickUntil(() => NetworkingPeer.QueuedCount == 0 && NetworkingPeer.PendingCount == 0, "the invitation to leave", 60);
        var invitation = await peer.EventAsync("onInviteJoinRoom");
        Assert.Equal(NetworkingAPI.Room!.RoomId, invitation.GetInt("RoomId"));
        // The client notes a time still ahead on its own clock for the invited player, which is
        // its lock against inviting the same player again at once.
        Assert.True(UIInvitePlayerItemController.InviteUserTimeOut[peer.UserId] > Platform.Time.TimeSinceStart);
        // The room is held in the static NetworkingAPI, so the test leaves it before it ends.
        client.Call(done => NetworkingAPI.LeaveRoom(done, done), "leaveRoom");
    }

    [Fact]
    public async Task A_mail_s_gifts_received_in_the_mail_box_credit_the_balances_once()
    {
        using var client = Client();
        GameManager.Instance!.ConfigGame!.OnLoadingDone();
        client.SignInWithDevice(Device());
        long coins = 0;
        // The starting balance is read under the same lock that sends the mail, so it is a sound
        // base for the +750 checked later. The gift of type 1 is the one that ends up in Coin.
        await UnderLock(s =>
        {
            coins = s.Accounts.FindById(client.UserId)!.Coin;
            MessageOperations.SendMail(s, client.UserId, SystemAccount.UserId, "mail_welcome_title", "mail_welcome_content",
                [new DataObject().AddNumber("Type", 1).AddNumber("Value", 750), new DataObject().AddNumber("Type", 2).AddNumber("Value", 6)],
                s.NowMs);
        });
        // Call runs the client until the reply has come, so the static count can be checked on the
        // next line.
        client.Call(done => NetworkingAPI.GetMailNotificationCount(done, done), "the mail count");
        Assert.Equal(1, NotificationManager.MailNotificationCount);

        var mail = (UIMailBoxPopup)UIManager.ShowPopup(UIPopupConstanceId.UIMailBoxPopup, [])!;
        var list = mail.uiMailBoxListMailController!;
        client.TickUntil(() => Rows<UIMailBoxItemController>(list.list!).Count == 1, "the mail in the list");
        client.Host.Run(0.3);
        client.Host.Click(Rows<UIMailBoxItemController>(list.list!)[0].Node);
        var detail = mail.uiMailBoxDetailController!;
        // The receive button becoming usable is the sign that the mail's details have arrived.
        client.TickUntil(() => detail.receiveBtn!.Interactable, "the mail's detail");
        // Counts the active gift items, as the list of controllers may be longer than the number
        // of gifts.
        Assert.Equal(2, detail.uiGiftItemControllerLst.Count(c => c.Node.ActiveSelf));
        client.Host.Click(detail.receiveBtn!.Node);
        // A second press before the first reply is awaited. Crediting both would give 1500 coins
        // instead of 750.
        client.Host.Click(detail.receiveBtn.Node);
        client.TickUntil(() => client.Data.MailItemLst[0].IsRecv, "the mail received");
        // Leaves another second of frames, so that a wrongful second credit would have time to
        // show before the balances are compared.
        client.Host.Run(1);

        var user = client.Data.ApplicationUser;
        var stored = fixture.Server.State.Accounts.FindById(client.UserId)!;
        Assert.Equal(coins + 750, stored.Coin);
        // The client's balances must equal the stored ones, so gifts are not added on one side
        // alone.
        Assert.Equal((stored.Coin, stored.Gem), (user.UserCurrency.Coin, user.UserCurrency.Gem));
        Assert.False(detail.receiveBtn.Interactable);
        Assert.Equal(0, NotificationManager.MailNotificationCount);

        // a second receive of the same mail, straight through the facade, gives nothing
        var again = client.Call(done => NetworkingAPI.ReceiveMail([client.Data.MailItemLst[0].MailId!], done, done), "the second receive");
        Assert.Empty(again.ScriptData.GetDataObjectList("Gifts")!);
        Assert.Equal(coins + 750, fixture.Server.State.Accounts.FindById(client.UserId)!.Coin);
    }
}
