/*
 * Checks the server at the level of frames, packets and HTTPS requests: the handshake, how replies
 * are paired with requests, the sign-in gate, the close status for bad input, certificate
 * validation and the config documents. The tests share the fixture's server, but each socket test
 * opens its own connection, so a socket closed on purpose does not disturb another test. Socket
 * requests carry a number that the reply repeats, and a null from ReceiveTextAsync means that the
 * server has closed the connection.
 */
using System.Net.WebSockets;
using System.Security.Authentication;
using System.Text;
using Common;
using Networking;

namespace LocalServer.Tests;

public class SocketProtocolTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private StandInServer Server => fixture.Server;

    [Fact]
    public async Task Handshake_OpenPacketPingsAndToleratedPackets()
    {
        await using var client = await TestClient.ConnectAsync(Server);
        Assert.False(string.IsNullOrEmpty(client.Sid));

        // A ping packet must be answered with a pong, here "3".
        await client.SendTextAsync("2");
        Assert.Equal("3", await client.ReceiveTextAsync());

        // a numbered disconnect and a pong are tolerated; the socket keeps serving
        await client.SendTextAsync("41[\"\",{\"i\":9}]");
        await client.SendTextAsync("3");
        // An ordinary request after the two packets shows that the socket is still being served.
        var reply = await client.RequestAsync("gAC", Requests.Gac("0_handshake"));
        Assert.Equal(ErrorCode.Ok, reply.ReturnCode);

        // A close packet ends the connection in the normal way. The null has to be read first,
        // since the close status is known only once the close has arrived.
        await client.SendTextAsync("1");
        Assert.Null(await client.ReceiveTextAsync());
        Assert.Equal(WebSocketCloseStatus.NormalClosure, client.CloseStatus);
    }

    /// <summary>
    /// Sends three requests before reading any reply, so the answers must be paired by number and
    /// not by waiting for one at a time.
    /// </summary>
    [Fact]
    public async Task Replies_MatchByNumberUnderTheSameNameAndCarryTs()
    {
        await using var client = await TestClient.ConnectAsync(Server);
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        await client.SendRequestAsync("gAC", 11, Requests.Gac("0_burst"));
        await client.SendRequestAsync("getConfig", 12);
        await client.SendRequestAsync("getListRoom", 13);

        var replies = new[] { await client.ReplyAsync(11), await client.ReplyAsync(12), await client.ReplyAsync(13) };
        Assert.Equal(["gAC", "getConfig", "getListRoom"], replies.Select(r => r.OperationCode));
        // getListRoom is refused because this client has not signed in, yet the refusal still
        // carries its own name, number and time like the other two.
        Assert.Equal([ErrorCode.Ok, ErrorCode.Ok, ErrorCode.OperationNotAuthorized], replies.Select(r => r.ReturnCode));
        // A reply without a time counts as 0, which lies below the range and fails. The upper
        // bound leaves a minute for a slow run.
        Assert.All(replies, r => Assert.InRange(r.ScriptData.GetDouble("ts") ?? 0, before, before + 60_000));
        Assert.Empty(client.Events);

        var gac = replies[0].ScriptData;
        Assert.Equal((0, "", true), (gac.GetInt("e"), gac.GetString("Link"), gac.GetBoolean("GiftCodeEnable")));
        Assert.NotNull(gac.GetDataObject("AssetPackageFull"));
    }

    /// <summary>
    /// The gate comes before the lookup of the operation: while signed out, an unknown name gets
    /// the same refusal as a real one. Once registration has signed the client in, the unknown name
    /// is reported as unserved, and logging out on the same socket closes the gate again.
    /// </summary>
    [Fact]
    public async Task Gate_RefusesUntilSignedInThenUnservedOperationsAnswerThree()
    {
        await using var client = await TestClient.ConnectAsync(Server);
        Assert.Equal(ErrorCode.OperationNotAuthorized, (await client.RequestAsync("getListRoom")).ReturnCode);
        Assert.Equal(ErrorCode.OperationNotAuthorized, (await client.RequestAsync("noSuchOperation")).ReturnCode);

        var name = Requests.UniqueName();
        Assert.Equal(0, (await client.RequestAsync("register", Requests.Register(name, "secret1"))).ScriptData.GetInt("e"));
        var unserved = await client.RequestAsync("noSuchOperation");
        Assert.Equal(ErrorCode.OperationInvalidInServer, unserved.ReturnCode);
        Assert.NotNull(unserved.ScriptData.GetDouble("ts"));

        Assert.Equal(0, (await client.RequestAsync("logout")).ScriptData.GetInt("e"));
        Assert.Equal(ErrorCode.OperationNotAuthorized, (await client.RequestAsync("noSuchOperation")).ReturnCode);
    }

    /// <summary>
    /// Each row pairs a text frame with the close status it must cause: no packet type, an event
    /// without its data object, JSON cut short, and a message packet that ends too early. The last
    /// row is 5002 characters long and must be refused for its size, not for its malformed content.
    /// </summary>
    public static TheoryData<string, WebSocketCloseStatus> BadTextFrames => new()
    {
        { "x", WebSocketCloseStatus.ProtocolError },
        { "42[\"x\"]", WebSocketCloseStatus.ProtocolError },
        { "42[\"x\",{\"i\":1", WebSocketCloseStatus.ProtocolError },
        { "4", WebSocketCloseStatus.ProtocolError },
        { "42" + new string(' ', 5000), WebSocketCloseStatus.MessageTooBig },
    };

    [Theory]
    [MemberData(nameof(BadTextFrames))]
    public async Task MalformedOrOversizedFrames_CloseOnlyThatConnection(string frame, WebSocketCloseStatus status)
    {
        // Connected before the bad frame is sent, so its later reply shows that an already open
        // connection outlives the other one's closing.
        await using var bystander = await TestClient.ConnectAsync(Server);
        await using var client = await TestClient.ConnectAsync(Server);
        await client.SendTextAsync(frame);
        Assert.Null(await client.ReceiveTextAsync());
        Assert.Equal(status, client.CloseStatus);
        // The log line is matched by the socket's own id, because the fixture's log also holds
        // lines from other tests.
        Assert.Contains(fixture.Logs, line => line.Contains("Closing socket " + client.Sid, StringComparison.Ordinal));

        Assert.Equal(ErrorCode.Ok, (await bystander.RequestAsync("gAC", Requests.Gac("0_bystander"))).ReturnCode);
    }

    /// <summary>
    /// Both payloads start with the same two bytes. The first is refused for its frame type, the
    /// second because 0xff can never occur in valid UTF-8.
    /// </summary>
    [Theory]
    [InlineData(WebSocketMessageType.Binary, new byte[] { 0x34, 0x32 }, WebSocketCloseStatus.InvalidMessageType)]
    [InlineData(WebSocketMessageType.Text, new byte[] { 0x34, 0x32, 0xff, 0xfe }, WebSocketCloseStatus.InvalidPayloadData)]
    public async Task BinaryOrBrokenUtf8Frames_CloseTheConnection(WebSocketMessageType type, byte[] bytes, WebSocketCloseStatus status)
    {
        await using var client = await TestClient.ConnectAsync(Server);
        await client.SendAsync(bytes, type);
        Assert.Null(await client.ReceiveTextAsync());
        Assert.Equal(status, client.CloseStatus);
    }

    [Fact]
    public async Task Tls_AClientWithoutTheAuthorityIsRefused()
    {
        // the same validation with only the system roots: the local authority is not among them
        var handler = TestClient.TrustingHandler(caPath: null);
        using var ws = new ClientWebSocket();
        var uri = new Uri($"wss://localhost:{Server.Port}/socket.io/?EIO=4&transport=websocket");
        // The handler is passed through an invoker so that its certificate validation applies to
        // the socket. The outer exception type is left open, since the TLS failure arrives wrapped
        // in others.
        var e = await Assert.ThrowsAnyAsync<Exception>(() => ws.ConnectAsync(uri, new HttpMessageInvoker(handler), CancellationToken.None));
        var chain = new List<Exception>();
        // Walks from the outermost exception to the innermost, so the authentication failure is
        // found at whatever depth it sits.
        for (Exception? x = e; x is not null; x = x.InnerException)
        {
            chain.Add(x);
        }

        Assert.Contains(chain, x => x is AuthenticationException);
    }

    [Fact]
    public async Task Https_HealthAndConfigDocuments()
    {
        using var http = new HttpClient(TestClient.TrustingHandler(Server.CaCertificatePath)) { BaseAddress = new Uri($"https://localhost:{Server.Port}") };
        Assert.Equal("ok", await http.GetStringAsync("/health"));
        Assert.Equal(ServerFixture.AvatarDocument, await http.GetStringAsync("/getConfig?n=AvatarItemConfig"));
        // Covers names without a served document, an encoded path that leads out of the folder
        // ("../accounts"), an empty name and no name. They must be told apart from an error: each
        // answers 404.
        foreach (var missing in new[] { "/getConfig?n=LevelConfig", "/getConfig?n=ConfigGame", "/getConfig?n=..%2Faccounts", "/getConfig?n=", "/getConfig" })
        {
            Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync(missing)).StatusCode);
        }

        // The socket path accepts neither this protocol version with polling nor a plain request:
        // it answers 400.
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, (await http.GetAsync("/socket.io/?EIO=3&transport=polling")).StatusCode);
    }

    /// <summary>
    /// The client sends the version it holds of each table and gets back the names it should fetch.
    /// AvatarItemConfig is sent with the version the server has and is left out, while OtherConfig
    /// at 0 differs and is listed. LevelConfig is left out too, although it is also sent with 0:
    /// the HTTPS test shows that the server has no such document.
    /// </summary>
    [Fact]
    public async Task GetConfig_ListsTheTablesWhoseVersionDiffers()
    {
        await using var client = await TestClient.ConnectAsync(Server);
        var types = new List<DataObject>
        {
            new DataObject().AddString("n", "AvatarItemConfig").AddNumber("v", 3),
            new DataObject().AddString("n", "OtherConfig").AddNumber("v", 0),
            new DataObject().AddString("n", "LevelConfig").AddNumber("v", 0),
        };
        var reply = await client.RequestAsync("getConfig", new DataObject().Add("ConfigTypes", types));
        Assert.Equal(["OtherConfig"], reply.ScriptData.GetStringList("cLst"));
    }
}
