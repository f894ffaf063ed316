/*
 * Checks the session state the client holds after UILoadingView's static handlers are given
 * replies built by hand. A test passes a response to a handler, or has FakeSocket deliver a raw
 * frame, and then reads NetworkingAPI, the player model, the visible views and the frames that
 * were sent. Much of this state is static and outlives a test, so the class joins the Global
 * collection, whose tests xUnit does not run in parallel with one another, and each test builds a
 * new LinkFixture. Tests tick the fixture before they look at sent frames or at the effect of a
 * delivered one.
 */
using Common;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Popup;

namespace ServerLink.Tests;

/// <summary>The session operations over a fake socket: what a sign-in, a room entry and a logout leave behind.</summary>
[Collection("Global")]
public sealed class SessionTests : IDisposable
{
    private readonly LinkFixture fx;

    public SessionTests()
    {
        // The list of made sockets is static, so it is emptied under its lock before the fixture
        // exists; clearing it afterwards would also drop a socket the fixture had already made.
        lock (FakeSocket.Made) FakeSocket.Made.Clear();
        // A send rate of 1000 brings the interval between requests down to a millisecond, so a
        // handful of ticks is enough to empty the queue.
        fx = new LinkFixture(socketFactory: FakeSocket.Factory, sendRate: 1000);
        FakeSocket.Current.Open = true;
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Looked up through GameManager on each use, so a test reads the model that is current at that
    /// moment rather than one kept from before a sign-in or logout.
    /// </summary>
    private static ApplicationUser User => GameManager.Instance!.DataCenter!.ApplicationUser;

    /// <summary>
    /// Wraps the data the way a successful reply arrives, with "r" 0 outside and the payload under
    /// "d". A failure given through "e" inside the payload is therefore still a successful
    /// operation, and it is the handler that must tell them apart.
    /// </summary>
    private static OperationResponse Response(string name, DataObject data)
    {
        var response = new OperationResponse();
        response.SetOperationResponse(name, new DataObject().AddNumber("r", 0).Add("d", data));
        return response;
    }

    /// <summary>
    /// A complete sign-in payload in which nearly every number is different, so a value read into
    /// the wrong field shows up in the assertions. The role is added last and only when it is not
    /// null, which lets a test send a reply without "UserRole". Each call parses a new object, so a
    /// test can remove or replace keys without touching another reply.
    /// </summary>
    public static DataObject SignInReply(int? role = 100) => DataObject.ParseJson("""
        {"e":0,"UserId":"u-1","SessionId":"s-1","Username":"alice","TsLastSeen":1700000000123,
         "UserCurrency":{"XGem":1,"Coin":5000000000,"Gem":3,"Exp":4},
         "UserStatistics":{"MMR":1500,"DailyMMR":1400,"WinClassic":5,"LoseClassic":6,"ByClassic":7,"WinHide":8,"LoseHide":9,"ByHide":10},
         "UserAvatar":{"AvatarType":0,"Value":"2"},"UserFrame":1,"DisplayName":"Alice","Fullname":"Alice A",
         "UserExternal":{"DeviceId":"dev","FacebookId":"fb","GoogleId":"g","AppleUserId":"ap"},
         "UserBan":{"Chat":{"IsBan":true,"TsExpire":99}},"UserEmail":{"IsConfirm":true,"Value":"a@example.org"},
         "TsBirthday":11,"TsCreate":12,"IPAddressCreate":"10.0.0.1","AvatarItem":[3,3,1],"FrameItem":[0,2,2],
         "TsNextSpin":21,"TsNextFreeCoin2":22,"TsNextFreeCoin3":23,"TsNextFreeCoin":24,"TsNextFreeGem":25,"TsNextFreeChest":26,
         "UserWeeklyReward":{"RewardId":3,"TsNextReward":31},
         "UserDailyQuest":{"1":1,"2":2,"3":3,"4":4,"TsNextReset":41,"Dones":[{"Id":0},{"Id":2}]},
         "UserAchievement":{"0":5,"1":6,"2":7,"3":8,"Dones":[{"Id":1,"ChildId":2}]},"FtbGem":[4]}
        """)!.Also(d => { if (role is { } r) d.AddNumber("UserRole", r); });

    /// <summary>
    /// Requests wait in a queue and leave over several frames, so eight ticks run first; a staff
    /// sign-in queues five requests. The result holds all frames since the socket was made, not
    /// just new ones, which is why a test can call this twice and still find the first frame at
    /// index 0.
    /// </summary>
    private string[] Sent()
    {
        fx.Tick(8);
        return FakeSocket.Current.SentMessages();
    }

    /// <summary>
    /// A view that GetView does not find counts as not shown, so a negative check passes both for a
    /// hidden view and for one that is absent.
    /// </summary>
    private static bool Shown(string view) => UIManager.GetView(view) is { } v && v.Node.ActiveSelf;

    [Fact]
    public void A_sign_in_reply_is_applied_field_by_field_and_opens_the_main_screen()
    {
        UILoadingView.CheckLoginResponse(Response("login", SignInReply()));

        var u = User;
        Assert.True(NetworkingAPI.IsAuthentication);
        Assert.Equal(("u-1", "s-1", 3), (NetworkingAPI.LastUserId, NetworkingAPI.SessionId, NetworkingAPI.DisconnectRemain));
        Assert.Equal(("u-1", "alice", 1700000000123L, UserRoleType.User), (u.UserId, u.Username, u.TsLastSeen, u.UserRole));
        // Five billion coins exceed the int maximum of 2,147,483,647, so this value survives only
        // if the balance is read and stored as 64 bits.
        Assert.Equal((1, 5000000000L, 3, 4), (u.UserCurrency.XGem, u.UserCurrency.Coin, u.UserCurrency.Gem, u.UserCurrency.Exp));
        var s = u.UserStatistics;
        Assert.Equal([1500, 1400, 5, 6, 7, 8, 9, 10], new[] { s.MMR, s.DailyMMR, s.WinClassic, s.LoseClassic, s.ByClassic, s.WinHide, s.LoseHide, s.ByHide });
        Assert.Equal((UserAvatarType.Basic, "2", 1), (u.UserAvatar.AvatarType, u.UserAvatar.Value, u.UserFrame.Value));
        Assert.Equal(("Alice", "Alice A"), (u.DisplayName, u.Fullname));
        Assert.Equal(("dev", "fb", "g", "ap"), (u.UserExternal.DeviceId, u.UserExternal.FacebookId, u.UserExternal.GoogleId, u.UserExternal.AppleUserId));
        Assert.Equal((true, 99L), (u.UserBan.BanChat.IsBan, u.UserBan.BanChat.TsExpire));
        Assert.Equal((true, "a@example.org"), (u.UserEmail.IsConfirm, u.UserEmail.Value));
        Assert.Equal((11L, 12L, "10.0.0.1"), (u.TsBirthday, u.TsCreate, u.IPAddressCreate));
        // Owned items behave as a set that keeps the order of first appearance: [3,3,1] becomes
        // [3,1], and below [0,2,2] becomes [0,2].
        Assert.Equal([3, 1], u.AvatarItem);
        Assert.Equal([0, 2], u.FrameItem);
        Assert.Equal([21L, 22, 23, 24, 25, 26], new[] { u.TsNextSpin, u.TsNextFreeCoin2, u.TsNextFreeCoin3, u.TsNextFreeCoin, u.TsNextFreeGem, u.TsNextFreeChest });
        Assert.Equal((3, 31L), (u.UserWeeklyReward.RewardId, u.UserWeeklyReward.TsNextReward));
        var q = u.UserDailyQuest;
        Assert.Equal((1, 2, 3, 4, 41L), (q._1, q._2, q._3, q._4, q.TsNextReset));
        Assert.Equal([0, 2], q.Dones.Select(d => d.Id));
        var a = u.UserAchievement;
        Assert.Equal((5, 6, 7, 8), (a._0, a._1, a._2, a._3));
        Assert.Equal((1, 2), (a.Dones.Single().Id, a.Dones.Single().ChildId));
        Assert.Equal([4], u.FtbGem);

        Assert.True(Shown(UIViewConstanceId.UIMainScreenView));
        Assert.False(Shown(UIViewConstanceId.UIInroomView));
        // A frame starts with 42[" which is four characters, so the operation name runs from index
        // 4 to the next quote; 42["getConfig",... gives getConfig.
        var names = Sent().Select(f => f[4..f.IndexOf('"', 4)]).ToArray();
        Assert.Equal(["getConfig", "getFriend", "getMailNotificationCount", "GetEvent"], names);
        Assert.Contains("\"Skip\":0,\"Limit\":100", Sent().Single(f => f.Contains("GetEvent")));
    }

    [Fact]
    public void A_reply_without_a_required_part_is_read_as_empty_so_nothing_of_the_previous_account_stays()
    {
        // The first, full reply leaves 5,000,000,000 coins and two avatar items behind. Without it
        // the zero and the empty list checked below would prove nothing, as a new model could hold
        // them already.
        UILoadingView.CheckLoginResponse(Response("login", SignInReply()));
        var reply = SignInReply();
        reply.Remove("UserCurrency");
        reply.Remove("AvatarItem");
        UILoadingView.CheckLoginResponse(Response("login", reply));
        Assert.Equal(0L, User.UserCurrency.Coin);
        Assert.Empty(User.AvatarItem);
        Assert.True(fx.Logged("Sign-in reply without \"UserCurrency\""));
    }

    /// <summary>
    /// The boundary lies between 3 and 4: role 3 and the values below it, including the negative
    /// one, trigger a "gAP" request, while 4 and a missing role do not.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(0, true)]
    [InlineData(-1, true)]
    [InlineData(4, false)]
    [InlineData(null, false)] // absent: 101
    public void Only_staff_roles_ask_for_their_permissions(int? role, bool asks)
    {
        UILoadingView.CheckLoginResponse(Response("login", SignInReply(role)));
        // The frames are filtered by name and counted exactly, so a second permission request from
        // the same sign-in would fail the test as well.
        var gap = Sent().Where(f => f.StartsWith("42[\"gAP\"", StringComparison.Ordinal)).ToArray();
        Assert.Equal(asks ? 1 : 0, gap.Length);
        if (asks)
        {
            Assert.Contains("\"UserId\":\"u-1\"", gap[0]);
            // asked before the rest of the sign-in goes out
            Assert.StartsWith("42[\"gAP\"", Sent()[0]);
        }
        if (role == null) Assert.Equal(UserRoleType.UserNonActivate, User.UserRole);
    }

    /// <summary>
    /// Each row holds the payload, the codes expected afterwards and the number of change events.
    /// "F" true grants all codes from 0 to 43 and overrides "P", so the 5 listed there makes no
    /// difference. Without "F" the list is taken from "P" with duplicates dropped, and 99 is kept
    /// although it lies outside that range. An empty "P" still replaces the earlier list and raises
    /// the event.
    /// </summary>
    public static TheoryData<string, int[]?, int> PermissionReplies => new()
    {
        { "{\"e\":0,\"F\":true,\"P\":[5]}", Enumerable.Range(0, 44).ToArray(), 1 },
        { "{\"e\":0,\"P\":[5,5,7,99]}", [5, 7, 99], 1 },
        { "{\"e\":0,\"P\":[]}", [], 1 },
        { "{\"e\":2,\"P\":[5]}", null, 0 }, // untouched, no event
    };

    [Theory]
    [MemberData(nameof(PermissionReplies))]
    public void The_permission_reply_fills_the_list(string data, int[]? expected, int events)
    {
        UILoadingView.CheckLoginResponse(Response("login", SignInReply(3)));
        // Added after the sign-in, because a sign-in can itself empty the list. The entry makes
        // the outcomes distinguishable: it disappears when a reply replaces the list and stays
        // when the reply is ignored.
        UIAdminToolPopupBase.AdminPermissionsLst.Add(AdminToolCmd.GetBan); // stands for an earlier fill of this session
        int raised = 0;
        UIAdminToolPopupBase.OnChangeAdminPermission += () => raised++;
        // Replies are matched to requests by number, so the test needs the one this request was
        // sent with. A staff sign-in sends "gAP" first, and the number is the text between the
        // fixed prefix and the next comma: 42["gAP",{"i":17,... gives 17.
        int id = int.Parse(Sent()[0][("42[\"gAP\",{\"i\":".Length)..].Split(',')[0]);

        FakeSocket.Current.Deliver("42[\"gAP\",{\"i\":" + id + ",\"r\":0,\"d\":" + data + "}]");
        fx.Tick();

        Assert.Equal(events, raised);
        // A null expectation means the list must still hold exactly the entry added by hand.
        Assert.Equal(expected ?? [(int)AdminToolCmd.GetBan], UIAdminToolPopupBase.AdminPermissionsLst.Select(c => (int)c));
    }

    [Fact]
    public void A_refused_permission_request_empties_the_list()
    {
        UILoadingView.CheckLoginResponse(Response("login", SignInReply(3)));
        UIAdminToolPopupBase.AdminPermissionsLst.Add(AdminToolCmd.GetBan);
        int raised = 0;
        UIAdminToolPopupBase.OnChangeAdminPermission += () => raised++;
        int id = int.Parse(Sent()[0][("42[\"gAP\",{\"i\":".Length)..].Split(',')[0]);
        // Here the operation itself fails with "r" 3, which takes the error path: the list is
        // emptied and the event raised. That differs from "r" 0 with "e" 2 in the payload, which
        // leaves the list as it was.
        FakeSocket.Current.Deliver("42[\"gAP\",{\"i\":" + id + ",\"r\":3,\"d\":{}}]");
        fx.Tick();
        Assert.Empty(UIAdminToolPopupBase.AdminPermissionsLst);
        Assert.Equal(1, raised);
    }

    /// <summary>
    /// The late reply is tried after both ways a session can end, a logout and a sign-in as someone
    /// else. For the second it comes once as a full grant and once as a refusal, since a refusal
    /// would otherwise empty the new account's list.
    /// </summary>
    [Theory]
    [InlineData("logout", "r\":0,\"d\":{\"e\":0,\"F\":true}")]
    [InlineData("sign-in", "r\":0,\"d\":{\"e\":0,\"F\":true}")]
    [InlineData("sign-in", "r\":3,\"d\":{}")]
    public void A_permission_reply_that_arrives_after_its_session_ended_changes_nothing(string ending, string reply)
    {
        UILoadingView.CheckLoginResponse(Response("login", SignInReply(3)));
        int id = int.Parse(Sent()[0][("42[\"gAP\",{\"i\":".Length)..].Split(',')[0]);
        if (ending == "logout")
        {
            UILoadingView.LogoutSuccess();
        }
        else
        {
            // The new session is a staff one too, so its role would allow grants; only the fact
            // that the request belongs to the earlier session can rule the reply out.
            var other = SignInReply(3);
            other.AddString("UserId", "u-2").AddString("SessionId", "s-2");
            UILoadingView.CheckLoginResponse(Response("login", other));
            UIAdminToolPopupBase.AdminPermissionsLst.Add(AdminToolCmd.GetBan); // stands for the new session's own grant
        }
        // The snapshot and the subscription come after the session change, because that change may
        // alter the list and raise the event itself. From here on only the late reply can cause a
        // difference.
        var before = UIAdminToolPopupBase.AdminPermissionsLst.ToArray();
        int raised = 0;
        UIAdminToolPopupBase.OnChangeAdminPermission += () => raised++;

        FakeSocket.Current.Deliver("42[\"gAP\",{\"i\":" + id + ",\"" + reply + "}]");
        fx.Tick();

        Assert.Equal(before, UIAdminToolPopupBase.AdminPermissionsLst);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void Grants_of_a_staff_account_do_not_survive_a_sign_in_as_a_player()
    {
        // The codes are placed straight into the static list, so no earlier staff sign-in is
        // needed. Role 100 asks for no permissions, which means no reply would ever overwrite
        // them; the sign-in has to clear them itself and announce it once.
        UIAdminToolPopupBase.AdminPermissionsLst.AddRange([AdminToolCmd.DestroyRoom, AdminToolCmd.EditNews]);
        int raised = 0;
        UIAdminToolPopupBase.OnChangeAdminPermission += () => raised++;

        UILoadingView.CheckLoginResponse(Response("login", SignInReply(100)));

        Assert.Empty(UIAdminToolPopupBase.AdminPermissionsLst);
        Assert.False(UIAdminToolPopupBase.HasPermission(AdminToolCmd.DestroyRoom));
        Assert.Equal(1, raised);
    }

    [Fact]
    public void An_old_room_that_is_refused_opens_the_main_screen()
    {
        var reply = SignInReply();
        // The old room carries a name and nothing else, which is not enough to enter it. The
        // sign-in as a whole still succeeds and falls back to the main screen instead of leaving
        // the player without one.
        reply.Add("OldRoom", new DataObject().AddString("RoomName", "broken"));
        UILoadingView.CheckLoginResponse(Response("login", reply));
        Assert.True(Shown(UIViewConstanceId.UIMainScreenView));
        Assert.False(Shown(UIViewConstanceId.UIInroomView));
    }

    /// <summary>
    /// Pairs the "e" code of a failed sign-in with the text its message box shows; null means that
    /// no box opens and the general error banner appears instead.
    /// </summary>
    public static TheoryData<int, string?> LoginFailures => new()
    {
        { 1, LocalizationConstanceId.user_does_not_exits_failed_title },
        { 2, LocalizationConstanceId.facebook_login_failed_title },
        { 3, LocalizationConstanceId.username_exist_failed_title },
        { 4, LocalizationConstanceId.user_had_banned_failed_title },
        { 5, null },
        { -1, null },
    };

    [Theory]
    [MemberData(nameof(LoginFailures))]
    public void A_failed_sign_in_shows_its_box_or_the_error_banner_and_changes_nothing(int e, string? boxContent)
    {
        // Set beforehand so that the check below shows the failed sign-in resetting it. The user
        // id "x" in the reply is there for the same reason: it must not reach the player model.
        NetworkingAPI.IsNotifyDisconnect = true;
        UILoadingView.CheckLoginResponse(Response("login", new DataObject().AddNumber("e", e).AddString("UserId", "x")));

        Assert.False(NetworkingAPI.IsAuthentication);
        Assert.False(NetworkingAPI.IsNotifyDisconnect);
        Assert.Equal(string.Empty, User.UserId);
        var box = fx.ShownBox() as UIMessageBoxPopup;
        if (boxContent != null)
        {
            Assert.NotNull(box);
            Assert.Equal(LocalizationManager.GetText(boxContent), box!.contentTxt!.Content);
            Assert.Equal(LocalizationManager.GetText(LocalizationConstanceId.message_box_notification_popup_title), box.titleNameTxt!.Content);
        }
        else
        {
            Assert.Null(box);
            Assert.Equal(LocalizationManager.GetText(LocalizationConstanceId.error_title), Banner());
        }
        Assert.Empty(Sent());
    }

    /// <summary>
    /// Gives null while no banner is showing, so one helper serves both to compare the text and to
    /// check for silence.
    /// </summary>
    private static string? Banner() => UIManager.Instance!.uiMessageFloatController is { IsShowing: true } banner ? banner.msgTxt!.Content : null;

    [Theory]
    [InlineData(2, LocalizationConstanceId.error_title)]
    [InlineData(3, LocalizationConstanceId.room_not_exist_failed_title)]
    [InlineData(4, LocalizationConstanceId.room_password_not_correct_failed_title)]
    [InlineData(5, LocalizationConstanceId.room_full_failed_title)]
    [InlineData(6, LocalizationConstanceId.room_not_exist_failed_title)]
    [InlineData(7, LocalizationConstanceId.error_title)]
    [InlineData(10, LocalizationConstanceId.user_not_enought_coin_to_join_room_failed_title)]
    [InlineData(100, LocalizationConstanceId.error_title)]
    [InlineData(101, LocalizationConstanceId.error_title)]
    [InlineData(1, LocalizationConstanceId.user_inroom_failed_title)] // without "Room"
    public void A_failed_room_entry_shows_its_banner(int e, string key)
    {
        UILoadingView.CheckRoomResponse(Response("joinRoom", new DataObject().AddNumber("e", e)));
        Assert.Equal(LocalizationManager.GetText(key), Banner());
        Assert.False(Shown(UIViewConstanceId.UIInroomView));
    }

    [Fact]
    public void A_room_entry_opens_the_room_screen_and_a_refused_rejoin_stays_silent()
    {
        // Code 1 with a "Room" object that cannot be entered neither opens the room screen nor
        // shows a banner, whereas the same code without "Room" shows one. This step must come
        // first, since the entry after it leaves the room screen open.
        UILoadingView.CheckRoomResponse(Response("joinRoom", new DataObject().AddNumber("e", 1).Add("Room", new DataObject())));
        Assert.False(Shown(UIViewConstanceId.UIInroomView));
        Assert.Null(Banner());

        UILoadingView.CheckRoomResponse(Response("joinRoom", new DataObject().AddNumber("e", 0)));
        Assert.True(Shown(UIViewConstanceId.UIInroomView));
    }

    [Fact]
    public void Logout_leaves_nothing_of_the_account_behind()
    {
        UILoadingView.CheckLoginResponse(Response("login", SignInReply(3)));
        var center = GameManager.Instance!.DataCenter!;
        center.MailItemLst.Add(new MailUnitItem());
        center.FriendDic["f"] = new FriendItem { UserId = "f" };
        UIAdminToolPopupBase.AdminPermissionsLst.Add(AdminToolCmd.GetCCU);
        int mailEvents = 0, friendEvents = 0, permissionEvents = 0, roleEvents = 0;
        center.OnUpdateMailItem += () => mailEvents++;
        center.OnUpdateFriendDic += () => friendEvents++;
        // Subscribed on the model object of the signed-in account, so the count of one also shows
        // that logout raises the event on that object.
        User.OnUpdateUserRole += () => roleEvents++;
        UIAdminToolPopupBase.OnChangeAdminPermission += () => permissionEvents++;

        UILoadingView.CheckLogoutResponse(Response("logout", new DataObject().AddNumber("e", 2)));
        Assert.True(NetworkingAPI.IsAuthentication); // "e" 2 does nothing

        // A null response counts as a completed logout, so the client clears its state even
        // without an answer from the server.
        UILoadingView.CheckLogoutResponse(null);

        Assert.False(NetworkingAPI.IsAuthentication);
        Assert.Equal((string.Empty, string.Empty), (NetworkingAPI.LastUserId, NetworkingAPI.SessionId));
        Assert.Null(NetworkingAPI.Room);
        Assert.Equal((string.Empty, UserRoleType.UserNonActivate), (User.UserId, User.UserRole));
        Assert.Empty(center.MailItemLst);
        Assert.Empty(center.FriendDic);
        Assert.Empty(UIAdminToolPopupBase.AdminPermissionsLst);
        // Each listener must hear of the change exactly once; zero would leave its screen stale,
        // and two would mean the state is cleared twice.
        Assert.Equal((1, 1, 1, 1), (mailEvents, friendEvents, permissionEvents, roleEvents));
        Assert.True(Shown(UIViewConstanceId.UILoadingView));
        Assert.False(Shown(UIViewConstanceId.UIMainScreenView));
    }

    /// <summary>
    /// No sign-in has taken place, so both calls end without invoking the success or the error
    /// action, even after several ticks. A caller that waits for one of them would wait forever.
    /// </summary>
    [Fact]
    public void A_staff_call_without_a_session_calls_neither_action()
    {
        bool called = false;
        NetworkingAPI.AdminToolHttps(AdminToolCmd.GetCCU, null, _ => called = true, _ => called = true);
        NetworkingAPI.AdminControlHttps(AdminControlCmd.GetServerStorage, null, _ => called = true, _ => called = true);
        fx.Tick(5);
        Assert.False(called);
    }

    [Fact]
    public void The_server_log_query_sends_the_staff_key_only_when_one_is_set_locally()
    {
        // ServerLogParams leaves out null texts and zero numbers, so only the limit of 50 remains
        // and no "k" appears. In the second case it is the limit of 0 that is missing.
        Assert.Equal("?l=50&", NetworkingAPI.AdminControlQuery(NetworkingAPI.ServerLogParams(null, 0, 50, null)));
        GameManager.Instance!.ConfigGame!.getServerLogKey = "0123456789abcdef0123456789abcdef";
        Assert.Equal("?k=0123456789abcdef0123456789abcdef&n=main&s=5&f=a%20b&",
            NetworkingAPI.AdminControlQuery(NetworkingAPI.ServerLogParams("main", 5, 0, "a b")));
    }

    [Fact]
    public void A_staff_query_keeps_its_order_ends_in_an_ampersand_and_encodes_values()
    {
        // An explicit zero is written out here, so skipping zeros is the work of ServerLogParams
        // and not of the query builder.
        Assert.Equal("?s=0&l=50&", NetworkingAPI.AdminControlQuery(new DataObject().AddNumber("s", 0).AddNumber("l", 50)));
        // The inner ampersand must become %26, or it would end the value and start a new
        // parameter. A null object gives an empty string without even the question mark.
        Assert.Equal("?f=a%20b%26c&", NetworkingAPI.AdminControlQuery(new DataObject().AddString("f", "a b&c")));
        Assert.Equal(string.Empty, NetworkingAPI.AdminControlQuery(null));
    }
}

internal static class DataObjectTestExtensions
{
    /// <summary>
    /// Applies the change to the object itself and hands the same one back, so a step with a
    /// condition fits into a single expression.
    /// </summary>
    public static DataObject Also(this DataObject d, Action<DataObject> change)
    {
        change(d);
        return d;
    }
}
