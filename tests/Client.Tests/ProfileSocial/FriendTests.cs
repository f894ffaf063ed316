/*
 * Exercises the friend tab of the social popup against a simulated server: tests put entries in
 * the friend dictionary, press the controls, then check the rows and the requests sent. Friend
 * entries come from an answered getFriend request, names from AnswerUnits and presence from the
 * gOS reply, and each step builds on the one before. UIManager and NetworkingAPI are reached
 * statically, so the class sits in the "Global" xUnit collection, whose tests do not run in
 * parallel with each other.
 */
using Client.Tests.ServerLink;
using Common;
using Networking;
using Platform;
using Tavrin.MiniPopup;

namespace Client.Tests.ProfileSocial;

/// <summary>The friend list and its filter, the search, the requests, and what the rows offer by relation and presence.</summary>
[Collection("Global")]
public sealed class FriendTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, theory rows included, so each
    /// case gets its own kit and Dispose ends it afterwards.
    /// </summary>
    private readonly SocialKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// The popup reads the friend dictionary of the kit, so a test that needs listed friends calls
    /// Friends before this; the search tests can open with none.
    /// </summary>
    private UISocialFriendController Open()
    {
        var popup = kit.Show<UISocialPopup>(UIPopupConstanceId.UISocialPopup);
        popup.PressFriend();
        return popup.uiSocialFriendController!;
    }

    /// <summary>
    /// The request has to go out before it can be answered, hence GetFriend ahead of Answer, and
    /// the tick lets the result reach the panels. A null status leaves the Status field out
    /// altogether: ("fb", null) gives {"UserId":"fb"}, which is how a social network friend
    /// arrives.
    /// </summary>
    private void Friends(params (string Id, int? Status)[] entries)
    {
        var list = string.Join(",", entries.Select(e => $"{{\"UserId\":\"{e.Id}\"" + (e.Status is { } s ? $",\"Status\":{s}" : "") + "}"));
        NetworkingAPI.GetFriend();
        kit.Answer("getFriend", "{\"FriendLst\":[" + list + "]}");
        kit.Tick();
    }

    private static List<T> Rows<T>(RecyclingList list) where T : RecyclingListCell => SocialKit.Rows<T>(list);

    /// <summary>
    /// A missing button throws here rather than counting as hidden, so an unbound reference in the
    /// prefab fails the test.
    /// </summary>
    private static bool Shows(Button? button) => button!.Node.ActiveSelf;

    /// <summary>
    /// The list holds friends only, so "asking" with status 1 is absent from the start. A friend
    /// without a UserUnit has no name to match: "never" drops out under a keyword and comes back
    /// when the keyword is empty.
    /// </summary>
    [Fact]
    public void The_filter_folds_accents_case_and_spaces_and_leaves_out_friends_not_looked_up_yet()
    {
        kit.Names["duc"] = "Đức Anh";
        kit.Names["lan"] = "Lan";
        Friends(("duc", 0), ("asking", 1), ("lan", 0), ("never", 0));
        var panel = Open().uiSocialFriendFriendController!;
        Assert.Equal(["duc", "lan", "never"], panel.tempFriendItemLst.Select(f => f.UserId));
        kit.AnswerUnits();
        // Takes away what AnswerUnits has just filled in, to recreate a friend whose lookup has
        // not come back.
        kit.Data.FriendDic["never"].UserUnit = null;

        panel.keywordField!.Text = "DUC";
        Assert.Equal(["duc"], panel.tempFriendItemLst.Select(f => f.UserId));
        // The keyword spans the gap between the two words of "Đức Anh", so it matches the end of
        // the first and the start of the second, while "Lan" has no such sequence.
        panel.keywordField.Text = "c a";
        Assert.Equal(["duc"], panel.tempFriendItemLst.Select(f => f.UserId));
        panel.keywordField.Text = "";
        Assert.Equal(["duc", "lan", "never"], panel.tempFriendItemLst.Select(f => f.UserId));
        Assert.False(panel.noFriendTransf!.ActiveSelf);
    }

    [Fact]
    public void A_listed_friend_whose_name_changes_is_filtered_again()
    {
        kit.Names["lan"] = "Lan";
        Friends(("lan", 0));
        var panel = Open().uiSocialFriendFriendController!;
        kit.AnswerUnits();
        panel.keywordField!.Text = "la";
        Assert.Equal(["lan"], panel.tempFriendItemLst.Select(f => f.UserId));

        // Nothing touches the keyword or ticks the clock after this line, so the name change by
        // itself has to trigger the filter. "Minh" does not contain "la", which empties the list
        // and brings up the no-friend sign.
        kit.Data.FriendDic["lan"].UserUnit!.DisplayName = "Minh";
        Assert.Empty(panel.tempFriendItemLst);
        Assert.True(panel.noFriendTransf!.ActiveSelf);
    }

    [Fact]
    public void A_search_needs_three_to_eighteen_characters_and_waits_three_seconds_after_one_that_was_sent()
    {
        var find = Open();
        find.PressFindFriend();
        var panel = find.uiSocialFriendFindFriendController!;
        // Setting the text without notification leaves PressSearch as the only trigger. Two
        // characters are one short of the minimum, so the banner appears with its $min and $max
        // filled in and nothing is sent. That refusal does not start the wait either, because
        // "abc" goes out right after it.
        panel.keywordField!.SetTextWithoutNotify("ab");
        panel.PressSearch();
        Assert.Equal(SocialKit.Text("find_friend_character_require_title").Replace("$min", "3").Replace("$max", "18"), SocialKit.Banner());
        Assert.Empty(kit.SentOf("findPlayer"));

        panel.keywordField.SetTextWithoutNotify("abc");
        panel.PressSearch();
        panel.PressSearch();
        Assert.Single(kit.SentOf("findPlayer"));
        var request = kit.SentOf("findPlayer")[0].scriptData!;
        Assert.Equal(("abc", 0, 20), (request.GetString("KeyWord"), request.GetInt("Skip"), request.GetInt("Limit")));
        // The extra tenth of a second carries the clock past the end of the wait, so the check
        // does not depend on the exact boundary.
        kit.Run(UISocialFriendFindFriendController.DelaySeconds + 0.1);
        panel.PressSearch();
        Assert.Equal(2, kit.SentOf("findPlayer").Count);
        // Four presses leave two entries, as many as the requests that went out; a refused press
        // is not logged.
        Assert.Equal(["PressSearch", "PressSearch"], kit.Analytics.Of(UISocialFriendFindFriendController.AnalyticsScreen).Select(e => e.Split('|')[1]));
    }

    [Fact]
    public void A_stranger_found_joins_the_dictionary_as_unknown_and_its_row_offers_the_request()
    {
        Friends(("friend", 0));
        var changes = 0;
        // Subscribed after Friends has loaded the list, so the counter sees only what the search
        // does. It must stay at 0: the stranger enters the dictionary without the update event,
        // and listeners are not told of a friend change that did not happen.
        kit.Data.OnUpdateFriendDic += () => changes++;
        var friends = Open();
        friends.PressFindFriend();
        var panel = friends.uiSocialFriendFindFriendController!;
        panel.keywordField!.SetTextWithoutNotify("someone");
        panel.PressSearch();
        kit.Answer("findPlayer", "{\"UserIds\":[\"stranger\",\"friend\"]}");
        kit.Tick();

        var entry = kit.Data.FriendDic["stranger"];
        Assert.Equal((FriendStatus.Unknown, true), (entry.FriendStatus, entry.CanDelete));
        Assert.Equal(0, changes);
        var rows = Rows<UISocialFriendFindFriendItemController>(panel.list!);
        // The rows keep the order of the reply, and someone who is already a friend is not
        // filtered out of the result.
        Assert.Equal(["stranger", "friend"], rows.Select(r => r.Item!.UserId));
        Assert.True(Shows(rows[0].addFriendBtn));
        rows[0].PressAddFriend();
        Assert.Equal("stranger", kit.SentOf("addFriend").Single().scriptData!.GetString("FriendId"));
    }

    /// <summary>
    /// Status 0 offers unfriending only when the entry can be deleted, 1 offers both answers, 2 the
    /// withdrawal and 3 the request. The value 7 stands for a status the row does not handle and
    /// must leave every friend button hidden.
    /// </summary>
    [Theory]
    [InlineData(0, true, "unFriend")]
    [InlineData(0, false, "")]
    [InlineData(1, true, "acceptFriend denyFriend")]
    [InlineData(2, true, "cancelAddFriend")]
    [InlineData(3, true, "addFriend")]
    [InlineData(7, true, "")]
    public void The_friend_buttons_of_a_search_row_follow_the_relation(int status, bool canDelete, string visible)
    {
        var friends = Open();
        friends.PressFindFriend();
        // Binds the list's own cell directly, without a search reply. It is activated first, and
        // setting Item is what redraws the buttons.
        var row = friends.uiSocialFriendFindFriendController!.cellItem!;
        row.Node.SetActive(true);
        row.Item = new FriendItem { UserId = "p", FriendStatus = (FriendStatus)status, CanDelete = canDelete };

        var shown = new (string Name, Button? Button)[]
        {
            ("addFriend", row.addFriendBtn), ("cancelAddFriend", row.cancelAddFriendBtn), ("acceptFriend", row.acceptFriendBtn),
            ("denyFriend", row.denyFriendBtn), ("unFriend", row.unFriendBtn),
        }.Where(b => Shows(b.Button)).Select(b => b.Name);
        // The names are sorted before joining, so the expected strings in the data rows must be
        // alphabetical, as in "acceptFriend denyFriend".
        Assert.Equal(visible, string.Join(" ", shown.Order()));
    }

    /// <summary>
    /// Only status 1 belongs here: a friend (0) and a request the player sent himself (2) are left
    /// out. Accepting reuses the addFriend operation and denying reuses unFriend, so there is no
    /// separate operation for either answer.
    /// </summary>
    [Fact]
    public void The_requests_panel_lists_the_requests_waiting_for_an_answer_and_the_answers_go_to_the_server()
    {
        Friends(("friend", 0), ("asking", 1), ("asked", 2), ("asking2", 1));
        var friends = Open();
        friends.PressRequestFriend();
        var rows = Rows<UISocialFriendRequestFriendItemController>(friends.uiSocialFriendRequestFriendController!.list!);
        Assert.Equal(["asking", "asking2"], rows.Select(r => r.Item!.UserId));
        Assert.All(rows, r => Assert.True(Shows(r.acceptFriendBtn) && Shows(r.denyFriendBtn)));

        rows[0].PressAcceptFriend();
        rows[1].PressDenyFriend();
        Assert.Equal("asking", kit.SentOf("addFriend").Single().scriptData!.GetString("FriendId"));
        Assert.Equal("asking2", kit.SentOf("unFriend").Single().scriptData!.GetString("FriendId"));

        // the server's word changes the panel
        FacadeKit.Event(EventCode.OnFriendUpdate, "{\"FriendLst\":[{\"UserId\":\"asking\",\"Status\":0}]}");
        kit.Tick();
        // The event named only "asking", now with status 0. That "asking2" is still listed shows
        // that the update is merged into the dictionary and does not replace it.
        Assert.Equal(["asking2"], Rows<UISocialFriendRequestFriendItemController>(friends.uiSocialFriendRequestFriendController.list!).Select(r => r.Item!.UserId));
    }

    [Fact]
    public void Unfriending_asks_first()
    {
        Friends(("friend", 0));
        var friends = Open();
        friends.PressFindFriend();
        var row = friends.uiSocialFriendFindFriendController!.cellItem!;
        row.Node.SetActive(true);
        row.Item = kit.Data.FriendDic["friend"];
        row.PressUnFriend();
        kit.Tick();
        // The press alone must send nothing; the request leaves only after the OK of the message
        // box found on the popup stack below.
        Assert.Empty(kit.SentOf("unFriend"));

        var box = UIManager.Instance!.PopupStack.OfType<UIYesNoMessageBoxPopup>().Single();
        Assert.Equal(SocialKit.Text("unfriend_confirm_title"), box.contentTxt!.Content);
        box.PressOk();
        Assert.Equal("friend", kit.SentOf("unFriend").Single().scriptData!.GetString("FriendId"));
    }

    /// <summary>
    /// A last-seen time of 0 means unknown. Otherwise a minute is added even to a whole number of
    /// them: 2 days, 3 hours and 4 minutes give "2d3h5", and 44 minutes give "0h45". Days are
    /// dropped when there are none, while a zero hour stays.
    /// </summary>
    [Theory]
    [InlineData(0, "not_available_title", null)]
    [InlineData(2 * 86_400_000L + 3 * 3_600_000L + 4 * 60_000L, "last_online_title", "2d3h5")]
    [InlineData(44 * 60_000L, "last_online_title", "0h45")]
    public void An_offline_friend_shows_when_last_seen_rounded_up_to_the_minute(long ago, string key, string? time)
    {
        var seen = ago == 0 ? 0 : SocialKit.Now - ago;
        var text = UISocialFriendFriendItemController.LastSeenText(seen, SocialKit.Now);
        Assert.Equal(time is null ? SocialKit.Text(key) : SocialKit.Text(key).Replace("$time", time), text);
    }

    /// <summary>A friend row bound to a friend whose presence the server has told.</summary>
    private UISocialFriendFriendItemController FriendRow(int roomId, bool online)
    {
        // The order matters: opening the panel binds the row, which asks for presence, and only
        // then is there a gOS request to answer. A roomId of -1 says the friend is in no room.
        Friends(("friend", 0));
        var friends = Open();
        kit.AnswerUnits();
        kit.Answer("gOS", $"{{\"e\":0,\"RoomId\":{roomId},\"IsOnline\":{(online ? "true" : "false")},\"TsLastSeen\":0}}");
        kit.Tick();
        return Rows<UISocialFriendFriendItemController>(friends.uiSocialFriendFriendController!.list!).Single();
    }

    /// <summary>
    /// Inviting needs the player in a game and the friend online and in no room; watching needs the
    /// reverse, a friend in a room and the player outside any. With both in rooms neither is
    /// offered. The last-seen text shows exactly when the online mark does not.
    /// </summary>
    [Theory]
    [InlineData(-1, true, false, "invite:False see:False online:True")]
    [InlineData(-1, true, true, "invite:True see:False online:True")]
    [InlineData(-1, false, true, "invite:False see:False online:False")]
    [InlineData(12, true, false, "invite:False see:True online:True")]
    [InlineData(12, true, true, "invite:False see:False online:True")]
    public void A_friend_row_offers_an_invitation_during_a_game_and_a_seat_among_the_spectators_outside_one(int roomId, bool online,
        bool inGame, string expected)
    {
        if (inGame) SocialKit.JoinRoom();
        var row = FriendRow(roomId, online);
        Assert.Equal(expected, $"invite:{Shows(row.inviteBtn)} see:{Shows(row.seeBtn)} online:{row.isOnlineImg!.ActiveSelf}");
        Assert.Equal(!online, row.tsLastSeenTxt!.Node.ActiveSelf);
    }

    [Fact]
    public void Watching_joins_the_friend_s_room_as_a_spectator()
    {
        var row = FriendRow(12, true);
        row.PressSee();
        var join = kit.SentOf("joinRoom").Single().scriptData!;
        // RoomPass must be absent from the request, not merely empty, when the player watches from
        // the friend row.
        Assert.Equal(("12", true, false), (join.GetString("RoomId"), join.GetBoolean("IsLooker"), join.ContainsKey("RoomPass")));
        Assert.Equal("UISocialFriendFriendItemController|PressSee|", kit.Analytics.Events[^1]);
    }

    /// <summary>
    /// The lock belongs to the player's id, not to the row. After 10 of 20 seconds the ring is half
    /// full in the inviting row, and a search row bound at that moment starts at the same 0.5 and
    /// refuses to send. Another 10.2 seconds bring the total to 20.2, past the end, so the next
    /// press sends the second invitation.
    /// </summary>
    [Fact]
    public void An_invitation_locks_the_player_for_twenty_seconds_in_every_row_that_shows_him()
    {
        SocialKit.JoinRoom();
        var row = FriendRow(-1, true);
        row.PressInvite();
        row.PressInvite();
        Assert.Single(kit.SentOf("inviteJoinRoom"));
        Assert.Equal(1f, row.timeoutImg!.FillAmount);
        kit.Run(10);
        Assert.Equal(0.5f, row.timeoutImg.FillAmount, 1);

        // a row of another list bound later for the same player starts with the rest of the lock
        var friends = UIManager.Instance!.PopupStack.OfType<UISocialPopup>().Single().uiSocialFriendController!;
        friends.PressFindFriend();
        var other = friends.uiSocialFriendFindFriendController!.cellItem!;
        other.Node.SetActive(true);
        other.Item = kit.Data.FriendDic["friend"];
        Assert.Equal(0.5f, other.LockFill, 1);
        other.PressInvite();
        Assert.Single(kit.SentOf("inviteJoinRoom"));
        kit.Run(10.2);
        Assert.Equal(0f, other.timeoutImg!.FillAmount, 2);
        other.PressInvite();
        Assert.Equal(2, kit.SentOf("inviteJoinRoom").Count);
    }

    /// <summary>
    /// An entry that came without a Status is listed among the friends with the network mark, but
    /// cannot be removed here, so the search row must not offer unfriending.
    /// </summary>
    [Fact]
    public void A_social_network_friend_shows_the_mark_and_no_friend_button_in_a_search_row()
    {
        Friends(("fb", null));
        var friends = Open();
        var row = Rows<UISocialFriendFriendItemController>(friends.uiSocialFriendFriendController!.list!).Single();
        Assert.True(row.facebookImg!.ActiveSelf);

        friends.PressFindFriend();
        var search = friends.uiSocialFriendFindFriendController!.cellItem!;
        search.Node.SetActive(true);
        search.Item = kit.Data.FriendDic["fb"];
        Assert.False(Shows(search.unFriendBtn));
    }

    [Fact]
    public void A_presence_reply_that_comes_after_a_search_row_moved_to_another_player_is_ignored_by_it()
    {
        var friends = Open();
        friends.PressFindFriend();
        var row = friends.uiSocialFriendFindFriendController!.cellItem!;
        row.Node.SetActive(true);
        row.Item = new FriendItem { UserId = "first", FriendStatus = FriendStatus.Unknown, CanDelete = true };
        // The request is kept before the row is bound again, since the second binding may ask for
        // presence too and the reply must belong to the first player.
        var firstStatus = kit.SentOf("gOS").Last();
        row.Item = new FriendItem { UserId = "second", FriendStatus = FriendStatus.Unknown, CanDelete = true };
        FacadeKit.Reply(firstStatus, "{\"e\":0,\"RoomId\":-1,\"IsOnline\":true}");
        Assert.False(row.isOnlineImg!.ActiveSelf);
        // The late reply must not be written to the second player's data either. These items were
        // made by hand and may not be in the dictionary, hence the ContainsKey guard.
        Assert.False(kit.Data.FriendDic.ContainsKey("second") && kit.Data.FriendDic["second"].UserUnit?.IsOnline == true);
    }
}
