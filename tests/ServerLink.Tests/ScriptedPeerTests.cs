/*
 * Runs the client's real transport over TLS against a server whose frames each test chooses,
 * covering the quit sequence, unreadable or too deeply nested frames, ended and refused
 * connections, and certificate checks. Many tests begin in Connect, which builds the fixture and
 * completes the handshake; the others build the fixture themselves to choose the address, mode or
 * certificate. The client's frames run only when the test ticks them, while the peer receives on
 * its own, so tests tick first and then read what arrived. A new server is started before each
 * test.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Networking;
using Platform;

namespace ServerLink.Tests;

/// <summary>The real transport against a peer that sends exactly what the test scripts, well-formed or not.</summary>
[Collection("Global")]
public sealed class ScriptedPeerTests : IAsyncLifetime
{
    private ScriptedServer server = null!;
    private LinkFixture? fx;

    public async Task InitializeAsync() => server = await ScriptedServer.StartAsync();

    public async Task DisposeAsync()
    {
        // The client goes first, so it is not left reacting to a server that is shutting down. The
        // fixture is null if the test failed before making one.
        fx?.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// Leaving caPath out uses the server's own authority, while null is passed on to the fixture
    /// as it is.
    /// </summary>
    private (LinkFixture Link, ScriptedConnection Peer) Connect(string? caPath = "")
    {
        fx = new LinkFixture(server.Address, caPath == "" ? server.CaCertificatePath : caPath);
        Device.InternetReachableOverride = () => true;
        NetworkingAPI.Connect();
        // Accept waits without ticking, so the connection has to come up outside the frames. The
        // sid it sends is the client id awaited next.
        var peer = server.Accept("sid-1");
        fx.TickUntil(() => NetworkingPeer.ClientId == "sid-1", "the handshake");
        return (fx, peer);
    }

    [Fact]
    public void The_quit_sequence_sends_logout_disconnect_and_close_then_nothing_more()
    {
        var (link, peer) = Connect();
        NetworkingAPI.IsAuthentication = true;
        NetworkingAPI.SendOperationRequest(new OperationRequest().SetOperationCode("getFriend"), true, null, null, 1);
        // The request waits in the queue until a frame sends it, and peer.Next does not tick.
        link.Tick();
        Assert.Equal("42[\"getFriend\",{\"i\":1}]", peer.Next());

        link.Host.Quit();

        // The number "i" counts on from the request above, so logout carries 2 and the disconnect
        // 3.
        Assert.Equal("42[\"logout\",{\"i\":2}]", peer.Next());
        Assert.Equal("41[\"\",{\"i\":3}]", peer.Next());
        Assert.Equal("1", peer.Next());
        Assert.Equal(-1, NetworkingAPI.Ping);
        Assert.False(NetworkingPeer.IsWsConnected);

        // after the quit a queued request is dropped when it is taken from the queue, with no reply
        var answered = false;
        NetworkingAPI.SendOperationRequest(new OperationRequest().SetOperationCode("getFriend"), true, _ => answered = true, _ => answered = true, 1);
        link.Tick(3);
        link.Host.Run(11);
        Assert.False(answered);
        Assert.Equal(0, NetworkingPeer.QueuedCount);
        // Waits in real time, because a late frame would arrive outside the ticks.
        Assert.False(peer.Received.TryTake(out var extra, TimeSpan.FromMilliseconds(200)), "sent after the quit: " + extra);
    }

    [Fact]
    public void Broken_frames_are_logged_and_dropped_and_the_link_carries_on()
    {
        var (link, peer) = Connect();
        peer.Send(new byte[] { 1, 2, 3 }, WebSocketMessageType.Binary);
        // The filler alone is MaxFrameBytes long, so the text around it takes the frame over the
        // limit.
        peer.Send(Encoding.ASCII.GetBytes("42[\"big\",{\"d\":\"" + new string('x', SecureWebSocket.MaxFrameBytes) + "\"}]"), WebSocketMessageType.Text);
        foreach (var junk in new[]
        {
            "", "x", "9abc", "0not json", "4", "42[", "42[\"noEnvelope\"]", "42[\"notObject\",5]", "42[7,{}]", "44{\"message\":\"bad\"}",
            "435[1]", "40{\"sid\":\"x\"}", "41",
        })
        {
            peer.SendText(junk);
        }

        peer.SendText("2"); // the server's ping is answered from the receive thread
        // The client's own pings may come before the pong, so they are answered and skipped. The
        // "3" then shows that the receive loop got past the junk sent earlier.
        string frame;
        while ((frame = peer.Next(answerPings: false)) == "2") peer.SendText("3");
        Assert.Equal("3", frame);
        // Sent last, so once its log line appears the junk before it has been dealt with.
        peer.SendText("42[\"onSomething\",{\"d\":{\"a\":1}}]");
        link.TickUntil(() => link.Logged("Event not exists in client Event: onSomething"), "the good event after the junk");

        Assert.True(link.Logged("binary frame"));
        Assert.True(link.Logged("over " + SecureWebSocket.MaxFrameBytes));
        Assert.True(link.Logged("[Packet: enginePacketType=UNKNOWN"));
        Assert.True(link.Logged("without a readable envelope"));
        // "435[1]" reads as message 4, acknowledgement 3, id 5 and data [1].
        Assert.True(link.Logged("[RECV] ACK 5"));
        Assert.False(link.Logged("Event not exists in client Event: noEnvelope")); // dropped, never handed to the dispatcher
        Assert.True(NetworkingPeer.IsWsConnected);

        // requests still work afterwards
        NetworkingAPI.SendOperationRequest(new OperationRequest().SetOperationCode("gAC"), true, null, null, 1);
        OperationResponse? reply = null;
        NetworkingAPI.SendOperationRequest(new OperationRequest().SetOperationCode("gAC"), true, r => reply = r, r => reply = r, 1);
        link.TickUntil(() => peer.Pending >= 2, "two requests");
        peer.Next();
        // Ids start at 1 on this link, so the second request is 2, and the reply below is matched
        // by that number.
        Assert.StartsWith("42[\"gAC\",{\"i\":2", peer.Next());
        peer.SendText("42[\"gAC\",{\"i\":2,\"r\":0,\"d\":{\"e\":0}}]");
        link.TickUntil(() => reply != null, "the reply");
        Assert.Equal(0, reply!.ScriptData.GetInt("e"));
    }

    [Fact]
    public void A_frame_nested_past_the_limit_is_logged_and_a_reply_among_them_fails_its_request_at_once()
    {
        var (link, peer) = Connect();
        // The brackets alone are MaxNesting deep; the event array, its envelope and the "d" object
        // around them add three levels.
        var deep = new string('[', Packet.MaxNesting) + new string(']', Packet.MaxNesting);
        peer.SendText("42[\"onSomething\",{\"d\":{\"x\":" + deep + "}}]");
        link.TickUntil(() => link.Logged("levels dropped: MESSAGE EVENT \"onSomething\""), "the deep event's log line");

        OperationResponse? failed = null;
        NetworkingAPI.SendOperationRequest(new OperationRequest().SetOperationCode("gAC"), true,
            _ => Assert.Fail("a deep reply reached the success action"), r => failed = r, 1);
        // Looks at a copy of the received frames without taking any, so the request is still there
        // for Next.
        link.TickUntil(() => peer.Received.ToArray().Any(f => f.StartsWith("42", StringComparison.Ordinal)), "the request");
        var id = System.Text.RegularExpressions.Regex.Match(peer.Next(), "\"i\":(\\d+)").Groups[1].Value;
        // The id stands after the deep part, so the client has to find it beyond the point where
        // the nesting limit is passed.
        peer.SendText("42[\"gAC\",{\"r\":0,\"d\":{\"e\":" + deep + "},\"i\":" + id + "}]");
        link.TickUntil(() => failed != null, "the error action");

        // not the time-out: the request ends the frame its reply arrives, on the error path, with no retry
        Assert.Equal(Common.ErrorCode.OperationInvalid, failed!.ReturnCode);
        Assert.Equal((0, 0), (NetworkingPeer.PendingCount, NetworkingPeer.QueuedCount));
        Assert.True(link.Logged("levels dropped: MESSAGE EVENT \"gAC\", reply to request " + id));
        Assert.False(link.Logged("Event not exists in client Event: onSomething"));
    }

    [Theory]
    [InlineData("close")]
    [InlineData("text that is not UTF-8")] // the WebSocket protocol fails such a connection
    public void A_connection_the_server_ends_leaves_a_fresh_socket_that_the_reconnection_wait_opens(string how)
    {
        var (link, peer) = Connect();
        if (how == "close") peer.CloseFromServer();
        else peer.Send([(byte)'4', (byte)'2', 0xC3, 0x28], WebSocketMessageType.Text);
        link.TickUntil(() => link.Logged("TestClose"), "the close event");
        // The test does not call Connect again, so this second connection comes from the client
        // itself.
        var second = server.Accept("sid-2");
        link.TickUntil(() => NetworkingPeer.ClientId == "sid-2", "the second handshake");
        Assert.NotNull(second);
        // nobody was signed in: the new socket sends nothing, and the wait ends in the box
        link.Host.Run(5.1);
        Assert.NotNull(link.ShownBox());
    }

    [Fact]
    public void A_resumption_whose_every_connect_is_refused_still_ends_in_the_box()
    {
        // Starting and stopping a listener yields a port where nothing listens, so connecting to
        // it is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        fx = new LinkFixture("127.0.0.1:" + port, server.CaCertificatePath);
        Device.InternetReachableOverride = () => true;
        // Set by hand, so the closes are handled as those of a signed-in user although no server
        // was reached.
        NetworkingAPI.IsAuthentication = true;
        NetworkingAPI.LastUserId = "u1";

        // each refusal is a close that starts another try; the wait the first close began still ends in the box
        NetworkingAPI.Connect();
        fx.TickUntil(() => fx.ShownBox() != null, "the disconnect box", seconds: 30);

        Assert.True(fx.CountLogged("Connecting to WebSocket") >= 2, "tries: " + fx.CountLogged("Connecting to WebSocket"));
        Assert.True(NetworkingAPI.IsNotifyDisconnect);

        // once the last try has ended, acknowledged and signed in again, no wait of those tries is left to end
        // the new session
        fx.TickUntil(() => fx.CountLogged("TestClose") == fx.CountLogged("Connecting to WebSocket"), "the last try to end");
        fx.Host.Click(fx.ShownBox()!.buttons[0].Node);
        NetworkingAPI.IsAuthentication = true;
        // Another test sees the reconnection wait end within 5.1 s, so six seconds would bring out
        // a leftover one.
        fx.Host.Run(6);
        Assert.True(NetworkingAPI.IsAuthentication);
        Assert.Null(fx.ShownBox());
    }

    [Fact]
    public void A_server_certificate_from_an_unknown_authority_is_refused()
    {
        // Without the authority's certificate the chain cannot be verified, so the connection
        // closes before a handshake can set the client id.
        fx = new LinkFixture(server.Address, caPath: null);
        NetworkingAPI.Connect();
        fx.TickUntil(() => fx.Logged("TestClose"), "the close event");
        Assert.True(fx.Logged("Server certificate refused: RemoteCertificateChainErrors"));
        Assert.Null(NetworkingPeer.ClientId);
    }

    [Fact]
    public void The_stand_in_authority_is_trusted_in_the_preview_mode_only()
    {
        // The certificate path is set here too, so the refusal comes from the mode and not from a
        // missing path; the null ExtraRoot at the end confirms it.
        fx = new LinkFixture(mode: Config.ServerMode.LiveMode, tune: p =>
        {
            p.serverAddress = "127.0.0.1";
            p.serverPort = server.Port;
            p.caCertificatePath = server.CaCertificatePath;
        });
        NetworkingAPI.Connect();
        fx.TickUntil(() => fx.Logged("TestClose"), "the close event");
        Assert.True(fx.Logged("Server certificate refused: RemoteCertificateChainErrors"));
        Assert.Null(ServerTrust.ExtraRoot);
    }
}
