/*
 * Tests both ends of a room invitation: the popup that lists players to invite, and the one that
 * appears when an invitation arrives. Requests are captured by the kit and answered by hand with
 * LobbyKit.Reply, server pushes come in through FacadeKit.Event, and the host's clock drives
 * polling, locks and countdowns. Muted rooms and the room password live in static members, so
 * these tests share the "Global" collection, whose tests xUnit does not run side by side.
 */
using Client.Tests.ServerLink;
using Common;
using Networking;
using Platform;
using Tavrin.MiniPopup;

namespace Client.Tests.Lobby;

[Collection("Global")]
public sealed class InvitationTests : IDisposable
{
    private readonly LobbyKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// The tab number picks the list: 0 for friends, 1 for the lobby, 2 for the search.
    /// </summary>
    private UIInvitePlayerPopup Open(int tab) => kit.ShowPopup<UIInvitePlayerPopup>(UIPopupConstanceId.UIInvitePlayerPopup, tab);

    /// <summary>
    /// Sorts by cell index, so the assertions do not depend on the order in which the list view
    /// keeps its cells.
    /// </summary>
    private static UIInvitePlayerItemController[] Rows(UIInvitePlayerBaseController tab) =>
        tab.listView!.ActiveCells.Cast<UIInvitePlayerItemController>().OrderBy(c => c.CellIndex).ToArray();

    /// <summary>
    /// Fills the friend table directly. Call it before Open, because the friends tab sends its
    /// status requests as it is shown.
    /// </summary>
    private void Friend(string id, FriendStatus status = FriendStatus.Friend) =>
        kit.Data.FriendDic[id] = new FriendItem { UserId = id, FriendStatus = status };

    /// <summary>
    /// A room of -1 means the player is in no room.
    /// </summary>
    private static void Presence(OperationRequest gos, bool online, int room = -1) =>
        LobbyKit.Reply(gos, "{\"IsOnline\":" + (online ? "true" : "false") + ",\"RoomId\":" + room + "}");

    [Fact]
    public void The_friends_tab_waits_for_every_status_then_lists_the_friends_online_and_in_no_room()
    {
        Friend("f1");
        Friend("f2");
        Friend("f3");
        Friend("asked", FriendStatus.SentRequestAndWaitingAccept);
        var popup = Open(0);
        var tab = (UIInvitePlayerFriendController)popup.uiInvitePlayerBaseControllers[0]!;
        var statuses = kit.SentOf("gOS");
        // "asked" is missing here: a request that still waits for acceptance is not a friend, so
        // no status is fetched for it.
        Assert.Equal(["f1", "f2", "f3"], statuses.Select(r => r.scriptData.GetString("FriendId")));
        foreach (var summary in kit.SentOf("getUserUnit")) LobbyKit.Reply(summary, "{\"DisplayName\":\"x\",\"UserAvatar\":{},\"UserCurrency\":{}}");

        // f1 is online and free, so it will be listed; f2 is online but in room 4, so it will be
        // left out.
        Presence(statuses[0], online: true);
        Presence(statuses[1], online: true, room: 4);
        kit.Host.Run(0.3);
        Assert.Empty(tab.tempInvitePlayerItemLst); // still waiting for f3
        LobbyKit.Reply(statuses[2], "{}", r: 1); // a time-out counts as an answer
        kit.Host.Run(0.2);
        Assert.Equal(["f1"], Rows(tab).Select(r => r.Item!.UserId));
        Assert.False(tab.noFriendTransf!.ActiveSelf);

        popup.PressClose();
        // About 2.5 s have passed since the first show, inside the 5 s hold, so the request count
        // must stay at 3.
        kit.Host.Run(2);
        Open(0);
        Assert.Equal(3, kit.SentOf("gOS").Count); // within 5 s: the list shown before
        kit.Host.Run(0.2);
        Assert.Equal(["f1"], Rows(tab).Select(r => r.Item!.UserId));
        Assert.Contains("UIInvitePlayerPopup|Show0|", kit.Events);
    }

    [Fact]
    public void With_no_friends_the_tab_shows_its_note_and_the_next_show_asks_again()
    {
        var popup = Open(0);
        kit.Host.Run(0.2);
        var tab = popup.uiInvitePlayerBaseControllers[0]!;
        Assert.True(tab.noFriendTransf!.ActiveSelf);
        // The 5 s hold has not been started for an empty list; with the gate at 0 nothing keeps
        // the next show from asking.
        Assert.Equal(0, tab.timeOut);
    }

    [Fact]
    public void An_invitation_locks_that_player_for_20_s_in_every_tab()
    {
        var popup = Open(1);
        var lobby = popup.uiInvitePlayerBaseControllers[1]!;
        Assert.Equal("{\"Skip\":0,\"Limit\":5}", kit.LastOf("getLobbyPlayer").scriptData.ToJson());
        LobbyKit.Reply(kit.LastOf("getLobbyPlayer"), "{\"ReturnUserIds\":[\"p1\",\"p2\"]}");
        kit.Host.Tick();
        var row = Rows(lobby)[0];
        // The second press falls inside the lock made by the first, so it adds neither a request
        // nor an event.
        row.PressInvite();
        row.PressInvite();
        Assert.Equal(["{\"FriendId\":\"p1\"}"], kit.SentOf("inviteJoinRoom").Select(r => r.scriptData.ToJson()));
        Assert.Equal(["UIInvitePlayerItemController|PressInvite|"], kit.Events.Where(e => e.Contains("PressInvite")));

        kit.Host.Run(5);
        // The search tab builds its own row for p1, so the lock has to be found by player id and
        // not on the row that was pressed.
        popup.Show(2);
        var search = (UIInvitePlayerFindFriendController)popup.uiInvitePlayerBaseControllers[2]!;
        search.keywordField!.Text = "pla";
        search.PressSearch();
        LobbyKit.Reply(kit.LastOf("findPlayerOnline"), "{\"UserIds\":[\"p1\"]}");
        kit.Host.Tick();
        var again = Rows(search)[0];
        // After 5 of 20 s the remaining share is 15 / 20 = 0.75; the range leaves room for frame
        // steps.
        Assert.InRange(again.LockFill, 0.7f, 0.76f);
        Assert.InRange(again.timeoutImg!.FillAmount, 0.7f, 0.76f);
        again.PressInvite();
        Assert.Single(kit.SentOf("inviteJoinRoom"));

        // 5 + 15.2 = 20.2 s since the invitation, just past the lock, so the same row may invite
        // again.
        kit.Host.Run(15.2);
        again.PressInvite();
        Assert.Equal(2, kit.SentOf("inviteJoinRoom").Count);
    }

    [Fact]
    public void The_lobby_tab_asks_at_once_and_every_5_s_and_a_failure_empties_it()
    {
        var popup = Open(1);
        var lobby = popup.uiInvitePlayerBaseControllers[1]!;
        LobbyKit.Reply(kit.LastOf("getLobbyPlayer"), "{\"ReturnUserIds\":[\"p1\"]}");
        // The first request went out on opening. At 4.9 s it is still the only one, and at 5.2 s
        // the next has followed.
        kit.Host.Run(4.9);
        Assert.Single(kit.SentOf("getLobbyPlayer"));
        kit.Host.Run(0.3);
        Assert.Equal(2, kit.SentOf("getLobbyPlayer").Count);
        // A failed reply removes p1 as well, and the empty list brings up the note.
        LobbyKit.Reply(kit.LastOf("getLobbyPlayer"), "{}", r: 1);
        Assert.Empty(lobby.tempInvitePlayerItemLst);
        Assert.True(lobby.noFriendTransf!.ActiveSelf);
    }

    /// <summary>
    /// The refused keywords have 2 and 19 characters; the accepted one has exactly the minimum of
    /// 3.
    /// </summary>
    [Theory]
    [InlineData("ab", false)]
    [InlineData("abcdefghijklmnopqrs", false)]
    [InlineData("abc", true)]
    public void A_search_takes_3_to_18_characters_as_typed_and_one_every_3_s(string keyword, bool sent)
    {
        var popup = Open(2);
        var search = (UIInvitePlayerFindFriendController)popup.uiInvitePlayerBaseControllers[2]!;
        // Lifts the field's own limit so that all 19 characters reach the check made by the
        // search.
        search.keywordField!.CharacterLimit = 0;
        search.keywordField.Text = keyword;
        search.PressSearch();
        // A valid keyword pressed twice at once still sends one request, because the second press
        // comes within 3 s.
        search.PressSearch();
        Assert.Equal(sent ? 1 : 0, kit.SentOf("findPlayerOnline").Count);
        if (sent) Assert.Equal("{\"KeyWord\":\"abc\",\"Skip\":0,\"Limit\":20}", kit.LastOf("findPlayerOnline").scriptData.ToJson());
        else Assert.Equal("Enter 3 to 18 characters to search", kit.LastBanner);
    }

    /// <summary>
    /// The values come back formatted in the popup: MMR 1250 as "1,250", Coin 5000 as "5K", and
    /// Mode 1 with SpeedMode 1 as "Hidden pieces Fast". RoomId 9 is also the key under which the
    /// room is muted.
    /// </summary>
    private const string Invitation = "{\"DisplayName\":\"Lan\",\"RoomId\":9,\"RoomPass\":\"pw\",\"MMR\":1250,\"CustomProperties\":{\"Coin\":5000,\"Mode\":1,\"SpeedMode\":1}}";

    /// <summary>
    /// Pushes the invitation and returns its popup. Single throws when none or more than one is
    /// open, so each use also checks that exactly one appeared.
    /// </summary>
    private UIInvitePopup Invited()
    {
        FacadeKit.Event("onInviteJoinRoom", Invitation);
        kit.Host.Tick();
        return UIManager.Instance!.PopupStack.OfType<UIInvitePopup>().Single();
    }

    [Fact]
    public void An_invitation_counts_down_10_s_and_closes_itself_without_muting_the_room()
    {
        var popup = Invited();
        Assert.Equal(("Lan", "1,250", "Hidden pieces Fast", "5K", "10s"),
            (popup.displayNameTxt!.Content, popup.mmrTxt!.Content, popup.modeTxt!.Content, popup.wagerTxt!.Content, popup.timerCloseTxt!.Content));
        Assert.Equal([false, true], popup.modeImgs.Select(i => i!.Node.ActiveSelf));
        Assert.Equal(1, popup.uiRankItemAnimatorController!.Id);
        Assert.Contains("Pop-Cap-Double", kit.Played);
        // 10 - 4.1 = 5.9 s are left and read as "6s", so the countdown rounds up.
        kit.Host.Run(4.1);
        Assert.Equal("6s", popup.timerCloseTxt.Content);
        kit.Host.Run(6.3);
        Assert.Empty(kit.PopupStack);
        // The same room may invite again right after the countdown ran out; only an answer by the
        // player mutes it.
        Invited();
        Assert.Single(kit.PopupStack);
    }

    [Fact]
    public void A_declined_room_stays_quiet_for_60_s()
    {
        Invited().PressHide();
        // This invitation arrives 0.5 s after the decline and is dropped. At 59.5 s the stack is
        // still empty; at 60.5 s the 60 s are over and a new invitation shows.
        kit.Host.Run(0.5);
        FacadeKit.Event("onInviteJoinRoom", Invitation);
        kit.Host.Run(59);
        Assert.Empty(kit.PopupStack);
        kit.Host.Run(1);
        FacadeKit.Event("onInviteJoinRoom", Invitation);
        Assert.Single(kit.PopupStack);
    }

    [Fact]
    public void Accepting_watches_the_room_with_the_invitations_password_and_mutes_it()
    {
        Invited().PressOk();
        // The room number arrives as a number but is sent as text, and IsLooker makes the player
        // join as a watcher, which is why the reply lists "me" among the Lookers.
        Assert.Equal("{\"RoomId\":\"9\",\"IsLooker\":true,\"RoomPass\":\"pw\"}", kit.LastOf("joinRoom").scriptData.ToJson());
        LobbyKit.Reply(kit.LastOf("joinRoom"), "{\"e\":0,\"Room\":{\"RoomId\":9,\"RoomPass\":\"pw\",\"Players\":[],\"Lookers\":[{\"PlayerId\":-1,\"UserId\":\"me\"}]}}");
        Assert.Equal(("pw", UIViewConstanceId.UIInroomView), (UIInroomView.ROOM_PASS, kit.TopView));
        Assert.Contains("UIInvitePopup|PressOk|", kit.Events);
        // The dictionary holds the time at which the mute ends, not its length. 59 instead of 60
        // allows for time that passes during the test.
        Assert.True(UIInvitePopup.delayShowDic[9] > Time.TimeSinceStart + 59);
    }

    [Fact]
    public void A_failed_acceptance_shows_the_rooms_error_and_keeps_the_room_muted()
    {
        Invited().PressOk();
        // Code 5 in "e" becomes both the banner text and the "RoomFull" part of the event, and the
        // invitation's password must not stay behind in ROOM_PASS.
        LobbyKit.Reply(kit.LastOf("joinRoom"), "{\"e\":5}");
        Assert.Equal(("This room is full", ""), (kit.LastBanner, UIInroomView.ROOM_PASS));
        Assert.Contains("UIInvitePopup|PressOk|RoomFull", kit.Events);
    }
}
