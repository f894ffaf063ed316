/*
 * Exercises the client's transport under delay, load and lost connections, with a LoopbackProxy
 * between it and the server. The client connects to the proxy's address, so a test can hold back
 * replies or cut connections while the server keeps running. Each test calls Start once, with its
 * own tuning where needed, and then drives the client by ticking. Server and proxy are created
 * before each test, and cleanup runs from the client towards the server.
 */
using Common;
using LocalServer;
using Networking;
using Platform;

namespace ServerLink.Tests;

/// <summary>The real transport over TLS against the stand-in server on loopback, the network between them a relay the test controls.</summary>
[Collection("Global")]
public sealed class StandInServerTests : IAsyncLifetime
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "xq-standin-" + Guid.NewGuid().ToString("N"));
    private StandInServer server = null!;
    private LoopbackProxy proxy = null!;
    private LinkFixture? fx;

    public async Task InitializeAsync()
    {
        server = await StandInServer.StartAsync(
            new ServerOptions { Port = 0, DataFolder = folder, PasswordIterations = 1000, SeedAccounts = false },
            logging => { });
        proxy = new LoopbackProxy(server.Port);
    }

    public async Task DisposeAsync()
    {
        // The fixture is created by Start and not during initialization, so it is still null if a
        // test fails before that call.
        fx?.Dispose();
        proxy.Dispose();
        await server.DisposeAsync();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Reachability is forced to true so that the result does not depend on the network of the
    /// machine; loopback works without one.
    /// </summary>
    private LinkFixture Start(Action<Config.GameConnectionParameter>? tune = null, int sendRate = 12)
    {
        fx = new LinkFixture(proxy.Address, server.CaCertificatePath, tune, sendRate: sendRate);
        Device.InternetReachableOverride = () => true;
        return fx;
    }

    /// <summary>
    /// Builds a new request on each call, because a request carries its own number and replies are
    /// matched by it.
    /// </summary>
    private static OperationRequest Gac() =>
        new OperationRequest().SetOperationCode("gAC").SetScriptData("v", 1).SetScriptData("p", 0).SetScriptData("d", GameManager.DeviceInfo);

    [Fact]
    public void Connects_over_tls_signs_in_with_a_raw_login_and_matches_replies_by_number()
    {
        var link = Start();
        link.ConnectAndWait();
        Assert.False(string.IsNullOrEmpty(NetworkingPeer.ClientId));
        Assert.Equal(NetworkingPeer.ClientId, GameManager.ClientId);

        var login = link.SignInWithDevice("device-a");
        Assert.Equal(32, login.ScriptData.GetString("SessionId")!.Length);
        Assert.Equal(OperationRequest.CurrentRequestId, login.ResponseId);
        // "ts" of the reply became the server clock
        var skew = Math.Abs(GameManager.Instance!.DataCenter!.CurrentMillisecond - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        Assert.InRange(skew, 0, 60_000);

        // three requests in flight at once each get their own reply
        var requests = new[] { Gac(), new OperationRequest().SetOperationCode("aT"), Gac() };
        var replies = new OperationResponse?[3];
        for (var i = 0; i < 3; i++)
        {
            // The loop variable is shared by all the callbacks and is 3 by the time they run,
            // which would be past the end of the array; the copy keeps each request's own index.
            var slot = i;
            NetworkingAPI.SendOperationRequest(requests[i], true, r => replies[slot] = r, r => replies[slot] = r, 1);
        }

        link.TickUntil(() => replies.All(r => r != null), "three replies");
        for (var i = 0; i < 3; i++) Assert.Equal(requests[i].RequestId, replies[i]!.ResponseId);
        // signed in, the server passes its gate and says it does not serve the staff command over the socket
        Assert.Equal(ErrorCode.OperationInvalidInServer, replies[1]!.ReturnCode);
        Assert.Equal(0, NetworkingPeer.PendingCount);
    }

    [Fact]
    public void A_reply_held_up_past_its_time_out_fails_the_request_and_then_arrives_as_an_unknown_event()
    {
        var link = Start();
        link.ConnectAndWait();
        link.TickUntil(() => NetworkingAPI.Ping >= 0, "the first pong");

        // Only the direction towards the client is held, so the request still reaches the server
        // and its reply exists, waiting in the proxy.
        proxy.PauseDownstream();
        OperationResponse? error = null;
        var successes = 0;
        NetworkingAPI.SendOperationRequest(Gac(), true, _ => successes++, r => error = r, 1);
        link.Host.Run(10.5);
        Assert.Equal(ErrorCode.OperationTimeout, error?.ReturnCode);

        proxy.ResumeDownstream();
        // The time-out has already given up the request, so the late reply finds nothing to match
        // and is logged as an event the client does not know. The success callback must stay
        // uncalled, or the caller would get two outcomes for one request.
        link.TickUntil(() => link.Logged("Event not exists in client Event: gAC"), "the late reply");
        Assert.Equal(0, successes);
        Assert.True(NetworkingPeer.IsWsConnected);
    }

    [Fact]
    public void A_burst_leaves_one_request_a_frame_and_one_per_send_interval()
    {
        var link = Start();
        link.ConnectAndWait();
        var replies = new List<int>();
        for (var i = 0; i < 5; i++) NetworkingAPI.SendOperationRequest(Gac(), true, r => replies.Add(r.ResponseId), null, 1);

        var leaving = new List<double>();
        // Read before the first tick, so that the departure of the first request is counted as
        // well.
        var queued = NetworkingPeer.QueuedCount;
        // The condition runs on every tick and compares the queue length with the previous one: a
        // drop of 0 or 1 is allowed, and each drop is recorded with its time.
        link.TickUntil(() =>
        {
            var now = NetworkingPeer.QueuedCount;
            Assert.InRange(queued - now, 0, 1);
            if (now < queued) leaving.Add(Time.TimeSinceStart);
            queued = now;
            return replies.Count == 5;
        }, "five replies");

        Assert.Equal(5, leaving.Count);
        // Five departures give four gaps, each at least 1/12 of a second, about 0.083. The tiny
        // allowance covers rounding when times are subtracted.
        Assert.All(leaving.Zip(leaving.Skip(1), (a, b) => b - a), gap => Assert.True(gap >= 1.0 / 12 - 1e-9, "gap " + gap));
        Assert.Equal(replies.OrderBy(id => id), replies);
    }

    [Fact]
    public void Pings_and_pongs_share_the_socket_with_a_burst_of_requests()
    {
        var link = Start(p =>
        {
            p.pingInterval = 0.002f;
            p.reconnectDelay = 1;
        }, sendRate: 10_000);
        link.ConnectAndWait();
        var ok = 0;
        var failed = 0;
        var sent = 0;
        void Burst(int count)
        {
            for (var i = 0; i < count; i++, sent++) NetworkingAPI.SendOperationRequest(Gac(), true, _ => ok++, _ => failed++, 1);
        }

        var pongsBefore = link.CountLogged("[RECV] PONG");
        Burst(300);
        // however the machine schedules the pinging thread, the burst goes on until five pongs came in during it
        link.TickUntil(() =>
        {
            // Ends only when five pongs have come in and no request is outstanding. Until then the
            // load is topped up by 100 whenever fewer than 10 replies are awaited, so the pongs
            // have to arrive among requests.
            if (link.CountLogged("[RECV] PONG") - pongsBefore >= 5) return ok + failed == sent;
            if (sent - ok - failed < 10) Burst(100);
            return false;
        }, "the replies with five pongs among them", seconds: 60);

        Assert.Equal(sent, ok);
        Assert.True(NetworkingAPI.Ping >= 0, "a ping measured"); // how long it is depends on the machine's load
        Assert.False(link.Logged("OnError"));
        Assert.True(NetworkingPeer.IsWsConnected);
    }

    [Fact]
    public void A_dropped_connection_resumes_the_session_with_reconnect()
    {
        var link = Start();
        link.ConnectAndWait();
        link.SignInWithDevice("device-b");
        var firstSession = NetworkingAPI.SessionId;

        proxy.DropAll();
        // Being signed in is not enough as a condition, since it can still be true from before the
        // client notices the drop; a changed session id proves that a new sign-in state was
        // received.
        link.TickUntil(() => NetworkingAPI.IsAuthentication && NetworkingAPI.SessionId != firstSession, "the session to resume");

        // One connection from the start and one after the drop, so the client resumed at the first
        // attempt that reached the proxy.
        Assert.Equal(2, proxy.Accepted);
        Assert.Null(NetworkingAPI.reconnectWating);
        Assert.False(NetworkingAPI.IsNotifyDisconnect);
        Assert.Equal(GameManager.Instance!.DataCenter!.ApplicationUser.UserId, NetworkingAPI.LastUserId);
        // the server knows the new connection as signed in
        var rooms = link.Request(new OperationRequest().SetOperationCode("getListRoom"));
        Assert.Equal(ErrorCode.Ok, rooms.ReturnCode);

        // and a second drop resumes again with the id the first resumption gave
        var secondSession = NetworkingAPI.SessionId;
        proxy.DropAll();
        link.TickUntil(() => NetworkingAPI.IsAuthentication && NetworkingAPI.SessionId != secondSession, "the second resumption");
        Assert.Null(link.ShownBox());
        // the session ids went back and forth in sign-in and "reconnect", never into a log line
        Assert.True(link.Logged("[RECV] ResponseId"));
        foreach (var id in new[] { firstSession, secondSession, NetworkingAPI.SessionId, GameManager.DeviceInfo })
        {
            Assert.DoesNotContain(link.Log, e => e.Message.Contains(id, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_session_id_the_server_does_not_know_is_refused_and_ends_in_the_disconnect_box()
    {
        var link = Start();
        link.ConnectAndWait();
        link.SignInWithDevice("device-c");
        // An id of the usual 32 characters that this server did not hand out, so the reconnect
        // after the drop is turned down.
        NetworkingAPI.SessionId = new string('0', 32);

        proxy.DropAll();
        link.TickUntil(() => link.ShownBox() != null, "the disconnect box");

        Assert.False(NetworkingAPI.IsAuthentication);
        Assert.True(NetworkingAPI.IsNotifyDisconnect);
        Assert.Equal("", NetworkingAPI.LastUserId);
        // The refusal ends the session but not the connection: the socket is open again, and the
        // next request is answered, though as one from a client that is not signed in.
        Assert.True(NetworkingPeer.IsWsConnected);
        var refused = link.Request(new OperationRequest().SetOperationCode("getListRoom"));
        Assert.Equal(ErrorCode.OperationNotAuthorized, refused.ReturnCode);
    }
}
