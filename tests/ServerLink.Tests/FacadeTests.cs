/*
 * Exercises requests, replies, time-outs, disconnect boxes and reconnection through NetworkingAPI,
 * with FakeSocket as the wire and a settable clock for request time-outs. A test queues a request,
 * ticks the fixture so that it leaves, then either delivers a frame built by Reply or calls
 * AdvanceClock to expire it; a further tick runs the resulting actions. Request numbers start at 1
 * in each test, which is why replies can name them literally. Two kinds of time are in play: the
 * clock field governs request time-outs, while the reconnect wait follows the host's frames.
 */
using Common;
using Networking;
using Platform;
using Tavrin.MiniPopup;

namespace ServerLink.Tests;

/// <summary>The facade and the transport's frame step over a fake socket, with the frame clock in the test's hands.</summary>
[Collection("Global")]
public sealed class FacadeTests : IDisposable
{
    private readonly LinkFixture fx;
    private readonly RecordingAnalytics analytics = new();
    /// <summary>
    /// Seconds reported to the transport as its frame clock. It moves only in AdvanceClock, and the
    /// Volatile access lets a reader on another thread see the new value.
    /// </summary>
    private double clock;

    public FacadeTests()
    {
        lock (FakeSocket.Made) FakeSocket.Made.Clear();
        fx = new LinkFixture(socketFactory: FakeSocket.Factory, sendRate: 1000);
        // From here on, ticks alone cannot expire a request, however long the test takes to run.
        NetworkingPeer.FrameClock = () => Volatile.Read(ref clock);
        PlatformServices.Analytics = analytics;
        // Setting the field raises no OnOpen, so tests start with a usable socket and without the
        // work that an open event triggers.
        Socket.Open = true;
    }

    private static FakeSocket Socket => FakeSocket.Current;

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The tick is part of the step: expiry is noticed only when the transport runs a frame with
    /// the new time. Tests pass 10.5 to get just beyond the 10 s time-out.
    /// </summary>
    private void AdvanceClock(double seconds)
    {
        Volatile.Write(ref clock, clock + seconds);
        fx.Tick();
    }

    /// <summary>
    /// Builds a server frame by hand. Reply("getFriend", 1, 0, "{}") gives
    /// 42["getFriend",{"i":1,"r":0,"d":{}}], where i is the request number, r the return code with
    /// 0 for success, and d the raw data.
    /// </summary>
    private static string Reply(string name, int id, int r, string data) =>
        "42[\"" + name + "\",{\"i\":" + id + ",\"r\":" + r + ",\"d\":" + data + "}]";

    [Fact]
    public void Before_sign_in_only_the_session_operations_leave_and_the_rest_are_refused_at_once()
    {
        // The order matters, because the sent frames are compared with this array as a sequence.
        string[] open = ["logout", "forgotPassword", "register", "login", "inAppPurchase", "getConfig", "gAC", "reconnect"];
        foreach (var name in open)
        {
            NetworkingAPI.SendOperationRequest(new OperationRequest().SetOperationCode(name), true, null, _ => Assert.Fail(name + " refused"), 1);
        }

        OperationResponse? refused = null;
        var success = false;
        NetworkingAPI.SendOperationRequest(new OperationRequest().SetOperationCode("getListRoom").SetScriptData("Limit", 35), true,
            _ => success = true, r => refused = r, 1);

        // Checked before any tick: the refusal reaches the error action inside the
        // SendOperationRequest call itself. It has number 1 although eight requests were queued
        // before it, so queueing alone uses up no number.
        Assert.NotNull(refused);
        Assert.False(success);
        Assert.Equal(ErrorCode.OperationNotAuthorized, refused!.ReturnCode);
        Assert.Equal("getListRoom", refused.OperationCode);
        Assert.Equal(1, refused.ResponseId); // numbered, though it never leaves
        Assert.Equal(open.Length, NetworkingPeer.QueuedCount);

        // Gives the queue one tick for each of its eight requests and two to spare.
        fx.Tick(open.Length + 2);
        // The name starts at index 4, after the four characters 42[" and runs to the next quote,
        // so 42["login",... yields login.
        Assert.Equal(open, Socket.SentMessages().Select(f => f[4..f.IndexOf('"', 4)]));
        Assert.DoesNotContain(Socket.SentMessages(), f => f.Contains("getListRoom"));
    }

    [Fact]
    public void A_success_reply_sets_the_server_clock_from_ts_before_its_action_and_an_error_reply_does_not()
    {
        NetworkingAPI.IsAuthentication = true;
        var data = GameManager.Instance!.DataCenter!;
        long seen = 0;
        // The success action copies the server clock while it runs, so the value in seen shows
        // whether ts was applied before the action or after it.
        NetworkingAPI.SendOperationRequest(new OperationRequest().SetOperationCode("getFriend"), true,
            _ => seen = data.CurrentMillisecond, null, 1);
        OperationResponse? error = null;
        // Two tries are allowed here, so a third frame would appear if return code 3 were treated
        // as worth a resend.
        NetworkingAPI.SendOperationRequest(new OperationRequest().SetOperationCode("getFriend"), true,
            null, r => error = r, 2);
        fx.Tick(3);
        Assert.Equal(2, Socket.SentMessages().Length);

        Socket.Deliver(Reply("getFriend", 1, 0, "{\"e\":0,\"ts\":1700000000000}"));
        // Carries a later ts than the success reply. If error replies moved the clock, the check
        // on CurrentMillisecond would read 1800000000000.
        Socket.Deliver(Reply("getFriend", 2, 3, "{\"ts\":1800000000000}"));
        fx.Tick();

        Assert.Equal(1_700_000_000_000, seen);
        Assert.Equal(1_700_000_000_000, data.CurrentMillisecond);
        Assert.Equal(ErrorCode.OperationInvalidInServer, error!.ReturnCode);
        fx.Tick(3);
        Assert.Equal(2, Socket.SentMessages().Length); // code 3 is not sent again
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void A_time_out_is_sent_again_while_retries_remain_then_reaches_the_error_action(int retryTime, int sends)
    {
        NetworkingAPI.IsAuthentication = true;
        OperationResponse? error = null;
        NetworkingAPI.SendOperationRequest(new OperationRequest().SetOperationCode("getFriend"), true, null, r => error = r, retryTime);

        // Each round sends with two ticks and then passes the 10 s limit. With retryTime 1 the
        // error arrives in the first round after one send; with 2 the first time-out causes a
        // resend and the second round ends it. The cap of four rounds makes a lost time-out fail
        // the test instead of looping forever.
        for (var i = 0; i < 4 && error == null; i++)
        {
            fx.Tick(2);
            AdvanceClock(10.5);
        }

        Assert.Equal(ErrorCode.OperationTimeout, error!.ReturnCode);
        var sent = Socket.SentMessages();
        Assert.Equal(sends, sent.Length);
        // a resend is numbered anew
        Assert.Equal(sent.Length, sent.Distinct().Count());
        Assert.Equal(0, NetworkingPeer.PendingCount);
    }

    [Fact]
    public void A_request_sent_while_the_socket_is_down_is_lost_on_the_wire_and_ends_by_time_out()
    {
        NetworkingAPI.IsAuthentication = true;
        Socket.Open = false;
        OperationResponse? error = null;
        NetworkingAPI.SendOperationRequest(new OperationRequest().SetOperationCode("getFriend"), true, null, r => error = r, 1);
        fx.Tick(2);

        // The request counts as pending even though the socket refused the frame, and that is what
        // lets the time-out end it later.
        Assert.Equal(1, NetworkingPeer.PendingCount);
        Assert.True(fx.Logged("Socket not open; packet lost"));
        AdvanceClock(10.5);
        Assert.Equal(ErrorCode.OperationTimeout, error?.ReturnCode);
    }

    [Fact]
    public void A_reply_after_its_time_out_reaches_the_dispatcher_as_an_unknown_event()
    {
        NetworkingAPI.IsAuthentication = true;
        var calls = 0;
        // Both actions raise the same counter, so a value of 1 means exactly one of them ran,
        // once.
        NetworkingAPI.SendOperationRequest(new OperationRequest().SetOperationCode("getFriend"), true, _ => calls++, _ => calls++, 1);
        fx.Tick();
        AdvanceClock(10.5);
        Assert.Equal(1, calls);

        // Number 1 is no longer pending after the time-out, so the frame is handled as a server
        // event called getFriend, for which the client has no handler.
        Socket.Deliver(Reply("getFriend", 1, 0, "{\"e\":0}"));
        fx.Tick();

        Assert.Equal(1, calls);
        Assert.True(fx.Logged("Event not exists in client Event: getFriend"));
    }

    [Fact]
    public void Acknowledging_the_disconnect_box_lowers_the_allowance_and_reports_it()
    {
        NetworkingAPI.IsAuthentication = true;
        NetworkingAPI.LastUserId = "u1";
        NetworkingAPI.ShowDisconnect();
        NetworkingAPI.ShowDisconnect(); // one box at a time
        fx.Tick();

        Assert.False(NetworkingAPI.IsAuthentication);
        Assert.Equal("", NetworkingAPI.LastUserId);
        Assert.Single(fx.Host.Scene.Root.GetBehavioursInChildren<Tavrin.MiniPopup.Popup.UIMessageBoxPopupBase>(false));
        PressAgree();
        Assert.False(NetworkingAPI.IsNotifyDisconnect);
        Assert.Null(fx.ShownBox());

        NetworkingAPI.ShowDisconnect();
        fx.Tick();
        PressAgree();

        Assert.Equal(1, NetworkingAPI.DisconnectRemain);
        // Each acknowledgement lowers the allowance by one and reports the value after lowering,
        // so going from 3 through 2 to 1 yields the events 2 and 1.
        Assert.Equal([2, 1], analytics.Events.Where(e => e.Name == "Disconnect").Select(e => (int)e.Parameters.Single(p => p.Name == "Remain").Value!));
    }

    [Fact]
    public void The_other_device_box_forgets_the_sign_in_method_shows_first_and_reports_nothing()
    {
        UILoadingView.LAST_LOGIN_TYPE = (int)UILoadingView.LoginType.Account;
        NetworkingAPI.IsAuthentication = true;
        NetworkingAPI.ShowOtherPlayerLoginDisconnect();
        // Signed in again on purpose, so that the check below shows ShowDisconnect clearing the
        // session even while another box is up.
        NetworkingAPI.IsAuthentication = true;
        NetworkingAPI.ShowDisconnect(); // clears the session, shows no second box
        fx.Tick();

        Assert.Equal(0, UILoadingView.LAST_LOGIN_TYPE);
        Assert.False(NetworkingAPI.IsAuthentication);
        Assert.Contains(fx.Log, e => e.Message == "ShowDisconnect");
        PressAgree();

        // Acknowledging this box leaves the allowance at its maximum, unlike the plain disconnect
        // box.
        Assert.Equal(NetworkingAPI.MAX_DISCONNECT, NetworkingAPI.DisconnectRemain);
        Assert.DoesNotContain(analytics.Events, e => e.Name == "Disconnect");
        Assert.Null(fx.ShownBox());
    }

    [Fact]
    public void A_close_waits_for_a_reconnect_while_no_box_shows_and_the_first_open_sends_nothing()
    {
        Device.InternetReachableOverride = () => true;
        Socket.Open = false;
        // The socket was set to closed first because FakeSocket.Connect returns without an event
        // when it is already open.
        NetworkingAPI.Connect();
        fx.TickUntil(() => fx.Logged("TestOpen"), "the open event");
        fx.Tick(3);
        // Only "2" frames may have left; any request would be a "42" frame. This test stores no
        // user or session id to resume with.
        Assert.DoesNotContain(Socket.Sent, f => f != "2");

        // a close while the box shows starts no reconnection
        NetworkingAPI.ShowDisconnect();
        var first = Socket;
        first.Close();
        fx.Tick();
        Assert.Null(NetworkingAPI.reconnectWating);
        // The close handling puts a fresh socket in place of the closed one even when no
        // reconnection is started.
        Assert.NotSame(first, Socket);
        PressAgree();

        // a close with no box starts the wait, which connects the fresh socket and shows the box after 5 s
        var second = Socket;
        // Close does nothing on a socket that is not open, so without this line no close event
        // would be raised.
        second.Open = true;
        second.Close();
        fx.Tick();
        Assert.NotNull(NetworkingAPI.reconnectWating);
        fx.TickUntil(() => FakeSocket.Current.Open, "the new socket to open");
        Assert.Null(fx.ShownBox());
        // Just over the 5 s wait, counted in host frames; the clock field plays no part here.
        fx.Host.Run(5.1);
        Assert.NotNull(fx.ShownBox());
    }

    [Fact]
    public void Connection_events_flagged_in_one_frame_are_handed_over_open_close_error()
    {
        var socket = Socket;
        // reported in another order on the socket's threads, all before the next frame
        socket.Listener!.OnError(socket, "boom");
        socket.Listener!.OnOpen(socket);
        socket.Listener!.OnClose(socket, "gone");
        fx.Tick();

        Assert.Equal(["open", "close", "error"], fx.Log.Select(e => e.Message)
            .Where(m => m.StartsWith("[EVENT] Event: ", StringComparison.Ordinal))
            .Select(m => m["[EVENT] Event: ".Length..m.IndexOf(' ', "[EVENT] Event: ".Length)]));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_socket_resumes_with_the_user_and_session_id_and_an_old_room_reopens_the_room_screen(bool withOldRoom)
    {
        NetworkingAPI.SessionId = "s1";
        NetworkingAPI.LastUserId = "u1";
        GameManager.Instance!.DataCenter!.ApplicationUser.UserId = "u1";
        UIManager.ShowView(UIViewConstanceId.UIMainScreenView, null);
        // Raised by hand because the constructor has already opened the socket, so Connect would
        // return at once. The ids above must be stored by now, since this event makes the client
        // send "reconnect" with them.
        Socket.Listener!.OnOpen(Socket);
        fx.Tick(2);

        // The stored user id is cleared when the resume starts and comes back only with the
        // success reply.
        Assert.Equal("", NetworkingAPI.LastUserId);
        var sent = Assert.Single(Socket.SentMessages());
        // Reads the outgoing frame with the decoder for incoming ones, which gives access to its
        // name and fields without comparing JSON text.
        var request = Packet.Decode(sent).ToResponse()!;
        Assert.Equal(("reconnect", "u1", "s1"), (request.OperationCode, request.ScriptData.GetString("UserId"), request.ScriptData.GetString("SessionId")));

        var reply = "{\"e\":0,\"SessionId\":\"s2\"" + (withOldRoom
            ? ",\"OldRoom\":{\"RoomId\":\"7\",\"RoomName\":\"r\",\"MaxPlayer\":2,\"MaxLooker\":20,\"Players\":[{\"PlayerId\":0,\"UserId\":\"u1\",\"IsReady\":false,\"CustomProperties\":{}}],\"Lookers\":[]}"
            : "") + "}";
        Socket.Deliver(Reply("reconnect", 1, 0, reply));
        fx.Tick();

        Assert.True(NetworkingAPI.IsAuthentication);
        Assert.Equal(("s2", "u1"), (NetworkingAPI.SessionId, NetworkingAPI.LastUserId));
        // Exactly one of the two screens may be active: the room when the reply has an OldRoom,
        // otherwise the main screen that was already showing.
        Assert.Equal(withOldRoom, Shown(UIViewConstanceId.UIInroomView));
        Assert.Equal(!withOldRoom, Shown(UIViewConstanceId.UIMainScreenView));
        Assert.Equal(withOldRoom ? "u1" : null, NetworkingAPI.LocalPlayer?.UserId);
    }

    /// <summary>
    /// A view that was never created counts as not shown.
    /// </summary>
    private static bool Shown(string view) => UIManager.GetView(view) is { } v && v.Node.ActiveSelf;

    /// <summary>
    /// Needs a box on screen and fails the test otherwise. The tick after the click lets the box
    /// close before the caller checks the result.
    /// </summary>
    private void PressAgree()
    {
        var box = fx.ShownBox();
        Assert.NotNull(box);
        fx.Host.Click(box!.buttons[0].Node);
        fx.Tick();
    }

    /// <summary>
    /// Keeps logged events in order for the tests to inspect; the dependency check finishes at once
    /// and user ids are ignored.
    /// </summary>
    private sealed class RecordingAnalytics : IAnalyticsService
    {
        public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = new();

        public bool CollectionEnabled { get; set; } = true;

        public void CheckDependencies(Action<string?> done) => done(null);

        public void LogEvent(string name, params AnalyticsParameter[] parameters) => Events.Add((name, parameters));

        public void SetUserId(string userId)
        {
        }
    }
}
