/*
 * Checks the exact operation name and JSON that the NetworkingAPI builders send. One theory runs a
 * table of calls and compares the last operation recorded by the kit with the expected text, so
 * key order and value types count as well as values. The remaining tests cover side effects around
 * a request: the loading overlay must stay as it was, and the static unread counters must be read,
 * cleared and refilled at the right moments between sending and reply.
 */
using Networking;

namespace Client.Tests.ServerLink;

/// <summary>What each builder puts on the wire: the name, the keys in order, the defaults left out, the value types.</summary>
[Collection("Global")]
public sealed class OperationBuilderTests : IDisposable
{
    /// <summary>
    /// Records what is sent: Sent holds the operations, Last the newest one, and Reply feeds an
    /// answer back.
    /// </summary>
    private readonly FacadeKit kit = new();

    public OperationBuilderTests()
    {
        // Both statics end up in the "gAC" row, the version as "v" and the device id at the end of
        // "d", so they are fixed here to make the expected text the same on any machine.
        GameManager.DeviceId = "dev";
        GameManager.Version = 7;
    }

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// The result is taken as non-null, so pass only valid JSON.
    /// </summary>
    private static DataObject Obj(string json) => DataObject.ParseJson(json)!;

    /// <summary>
    /// Each row holds a label, the call, the operation name and the JSON. The calls are lambdas
    /// because xUnit reads this property before it constructs the test class, and nothing may be
    /// sent until an instance has its kit. Defaults show by their absence: createRoom with 2
    /// players, 20 lookers, visible and open sends {}, while 100 lookers adds "MaxLooker". Types
    /// differ between builders: room id 12 travels as text in joinRoom, but -1 as a number in
    /// joinOrCreateRoom. A new builder needs a new row.
    /// </summary>
    public static TheoryData<string, Action, string, string> Builders => new()
    {
        { "create with every default", () => NetworkingAPI.CreateRoom(null, "", 2, 20, true, true, null), "createRoom", "{}" },
        { "create as the creation popup does", () => NetworkingAPI.CreateRoom(null, null, 2, 100, true, true, Obj("{\"Coin\":1000,\"Mode\":0,\"SpeedMode\":0}")),
            "createRoom", "{\"MaxLooker\":100,\"CustomProperties\":{\"Coin\":1000,\"Mode\":0,\"SpeedMode\":0}}" },
        { "create with nothing default", () => NetworkingAPI.CreateRoom("n", "p", 1, 5, false, false, null),
            "createRoom", "{\"RoomName\":\"n\",\"RoomPass\":\"p\",\"MaxPlayer\":1,\"MaxLooker\":5,\"IsVisible\":false,\"IsOpen\":false}" },
        { "join: room id as text", () => NetworkingAPI.JoinRoom(12, true, null), "joinRoom", "{\"RoomId\":\"12\",\"IsLooker\":true}" },
        { "join with a password", () => NetworkingAPI.JoinRoom(12, false, "pw"), "joinRoom", "{\"RoomId\":\"12\",\"IsLooker\":false,\"RoomPass\":\"pw\"}" },
        { "quick play: room id as a number", () => NetworkingAPI.JoinOrCreateRoom(-1, null, null, 2, 20, true, true, Obj("{\"Mode\":1}")),
            "joinOrCreateRoom", "{\"RoomId\":-1,\"CustomProperties\":{\"Mode\":1}}" },
        { "room info without properties", () => NetworkingAPI.ChangeRoomInfo("r", null, 2, 20, true, false), "changeRoomInfo", "{\"RoomName\":\"r\",\"IsOpen\":false}" },
        { "list with the defaults", () => NetworkingAPI.GetListRoom(0, 10), "getListRoom", "{}" },
        { "list as the lobby asks", () => NetworkingAPI.GetListRoom(0, 35), "getListRoom", "{\"Limit\":35}" },
        { "list skipping", () => NetworkingAPI.GetListRoom(5, 10), "getListRoom", "{\"Skip\":5}" },
        { "leave", () => NetworkingAPI.LeaveRoom(), "leaveRoom", "{}" },
        { "move", () => NetworkingAPI.Fight(-3, Obj("{\"X\":1,\"Y\":2}")), "fight", "{\"Id\":-3,\"Pos\":{\"X\":1,\"Y\":2}}" },
        { "draw offer", () => NetworkingAPI.WantDraw(false), "wantDraw", "{\"IsForce\":false}" },
        { "kick", () => NetworkingAPI.KickPlayerRoom(1), "kickPlayerRoom", "{\"PlayerId\":1}" },
        { "in-room chat", () => NetworkingAPI.SendRPCRoom(Obj("{\"t\":0,\"m\":\"hi\"}")), "sendRPCRoom", "{\"RPC\":{\"t\":0,\"m\":\"hi\"}}" },
        { "app config: language by name", () => NetworkingAPI.GetAppConfig(39), "gAC", "{\"p\":0,\"v\":7,\"d\":\"0_dev\",\"l\":\"Vietnamese\"}" },
        { "account sign-in: digest only", () => NetworkingAPI.AccountAuthentication("bob", "secret"),
            "login", "{\"Username\":\"bob\",\"Password\":\"5eb65d433a752f20d1da4eb86c784c8a\",\"LoginType\":0}" },
        { "device sign-in: no key", () => NetworkingAPI.DeviceAuthentication(), "login", "{\"LoginType\":1}" },
        { "register: digest only", () => NetworkingAPI.Register("bob", "secret"),
            "register", "{\"Username\":\"bob\",\"Password\":\"5eb65d433a752f20d1da4eb86c784c8a\"}" },
        { "password change: both digests", () => NetworkingAPI.ChangePassword("old", "new"),
            "changePassword", "{\"Password\":\"14aa5149912c046a993d7c83a987a0e9\",\"NewPassword\":\"2217fff2b346444bdfea9ad7ef9d687d\"}" },
        { "recovery: typed and digest", () => NetworkingAPI.ForgotPassword("a@b", "1234", "newpw"), "forgotPassword",
            "{\"Email\":\"a@b\",\"PinCode\":\"1234\",\"NewPassword\":\"newpw\",\"NewPasswordMD5\":\"28a5ff1cc77813ccc7b1f7c631577105\",\"ForgotType\":1}" },
        { "profile", () => NetworkingAPI.GetUserBase("u1", true), "getUserBase", "{\"UserId\":\"u1\",\"GetRankMMR\":true}" },
        { "leaderboard", () => NetworkingAPI.GetLeaderboard(4, 0, 10), "getLeaderboard", "{\"Type\":4,\"Skip\":0,\"Limit\":10}" },
        { "report: Other before Type", () => NetworkingAPI.ReportUser("u1", 2, "spam"), "ReportUser", "{\"UserId\":\"u1\",\"Other\":\"spam\",\"Type\":2}" },
        { "presence", () => NetworkingAPI.GetOnlineStatus("f"), "gOS", "{\"FriendId\":\"f\"}" },
        { "events: both keys always", () => NetworkingAPI.GetEvent(0, 100), "GetEvent", "{\"Skip\":0,\"Limit\":100}" },
        { "delete mail", () => NetworkingAPI.DeleteMail(["a", "b"]), "deleteMail", "{\"MailIds\":[\"a\",\"b\"]}" },
        { "staff command without params", () => NetworkingAPI.AdminToolSocket(37, null), "aT", "{\"Cmd\":37}" },
        { "staff command with params", () => NetworkingAPI.AdminToolSocket(42, Obj("{\"RoomId\":3}")), "aT", "{\"Cmd\":42,\"Params\":{\"RoomId\":3}}" },
        { "buy", () => NetworkingAPI.BuyGemPack(3), "buyGemPack", "{\"Id\":3}" },
    };

    /// <summary>
    /// Each row runs on its own instance and kit, so operations sent by one row cannot be counted
    /// in another.
    /// </summary>
    [Theory]
    [MemberData(nameof(Builders))]
    public void Builder_sends_its_name_and_keys(string what, Action call, string name, string json)
    {
        call();
        // The label is the failure message, because the delegate itself would not tell which row
        // failed. A builder that sends nothing, or sends twice, stops here.
        Assert.True(kit.Sent.Count == 1, what);
        Assert.Equal(name, kit.Last.OperationCode);
        // A text comparison: a moved key, a default written out, or 12 in place of "12" fails the
        // row.
        Assert.Equal(json, kit.Last.scriptData.ToJson());
    }

    [Fact]
    public void The_loading_flag_of_an_operation_leaves_the_loading_overlay_alone()
    {
        // The overlay state is static, so the test sets its own starting point instead of relying
        // on what ran before.
        Tavrin.MiniPopup.UIManager.ShowLoading(false);
        NetworkingAPI.GetListRoom(0, 35);
        NetworkingAPI.CreateRoom(null, null, 2, 20, true, true, null);
        Assert.False(Tavrin.MiniPopup.UIManager.IsShowingLoading);
        kit.Reply("{\"e\":3}");

        // The opposite case: an overlay that is already up must survive both the request and its
        // reply, so neither may hide it.
        Tavrin.MiniPopup.UIManager.ShowLoading(true);
        NetworkingAPI.GetFriend();
        kit.Reply("{\"FriendLst\":[]}");
        Assert.True(Tavrin.MiniPopup.UIManager.IsShowingLoading);
    }

    [Fact]
    public void Subscriptions_send_the_unread_count_capped_for_chat_and_news_and_clear_the_badge_before_the_reply()
    {
        Assert.Equal(10, NotificationManager.WorldChatPingCount); // the first subscription of a run asks for 10
        // 25 lies above the cap of 10 and 3 below it, so chat sends 10 and news sends its real
        // count. Mail gets 25 too, to show that it has no such cap.
        NotificationManager.WorldChatPingCount = 25;
        NotificationManager.NewsPingCount = 3;
        NotificationManager.MailPingCount = 25;

        NetworkingAPI.SubscriberWorldChat();
        Assert.Equal("{\"Count\":10}", kit.Last.scriptData.ToJson());
        // No reply has been given yet, so the clearing belongs to sending. Pings that arrive while
        // the reply is pending then count up from zero.
        Assert.Equal(0, NotificationManager.WorldChatPingCount);
        NetworkingAPI.SubscriberNews();
        Assert.Equal("{\"Count\":3}", kit.Last.scriptData.ToJson());
        NetworkingAPI.SubscriberMail();
        Assert.Equal("{\"Count\":25}", kit.Last.scriptData.ToJson());
        Assert.Equal(0, NotificationManager.MailPingCount);
    }

    [Fact]
    public void Mail_count_clears_both_counters_before_sending_and_a_failed_count_leaves_them_at_zero()
    {
        // Both counters start above zero, otherwise the clearing could not be seen.
        NotificationManager.MailPingCount = 4;
        NotificationManager.MailNotificationCount = 4;
        NetworkingAPI.GetMailNotificationCount();
        Assert.Equal((0, 0), (NotificationManager.MailPingCount, NotificationManager.MailNotificationCount));
        // The failed reply carries totals of 9 on purpose: the error code, not the presence of the
        // keys, decides whether they are used.
        kit.Reply("{\"e\":1,\"Total\":9,\"NotifyCount\":9}");
        Assert.Equal((0, 0), (NotificationManager.MailPingCount, NotificationManager.MailNotificationCount));

        NetworkingAPI.GetMailNotificationCount();
        // "Total" and "NotifyCount" differ, so swapping the two targets would fail the check.
        kit.Reply("{\"e\":0,\"Total\":9,\"NotifyCount\":2}");
        Assert.Equal((9, 2), (NotificationManager.MailPingCount, NotificationManager.MailNotificationCount));
    }
}
