using System.Net.Http;
using System.Net.Security;
using System.Net.WebSockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Networking;

namespace LocalServer.Tests;

/// <summary>
/// A scripted protocol peer over a real TLS WebSocket. It trusts the server's own authority through
/// the standard chain validation with a custom root; validation is never switched off.
/// </summary>
public sealed class TestClient : IAsyncDisposable
{
    // Only separates "late" from "never": a password check at a high iteration count on a loaded machine takes
    // well over ten seconds.
    private static readonly TimeSpan ReceiveTimeout = TimeSpan.FromSeconds(60);

    private readonly ClientWebSocket socket = new();
    private readonly HttpMessageInvoker invoker;
    private int nextId = 100;

    private TestClient(HttpMessageInvoker invoker) => this.invoker = invoker;

    public string Sid { get; private set; } = string.Empty;

    /// <summary>Frames that arrived while a reply was awaited (events, late replies).</summary>
    public List<OperationResponse> Events { get; } = [];

    /// <summary>Every text frame received, in order, for tests that inspect all of them.</summary>
    public List<string> Received { get; } = [];

    public WebSocketState State => socket.State;

    public WebSocketCloseStatus? CloseStatus => socket.CloseStatus;

    public static SocketsHttpHandler TrustingHandler(string? caPath)
    {
        var handler = new SocketsHttpHandler();
        if (caPath is not null)
        {
            var policy = new X509ChainPolicy
            {
                TrustMode = X509ChainTrustMode.CustomRootTrust,
                RevocationMode = X509RevocationMode.NoCheck, // a local authority publishes no revocation list
            };
            policy.CustomTrustStore.Add(X509CertificateLoader.LoadCertificateFromFile(caPath));
            handler.SslOptions = new SslClientAuthenticationOptions { CertificateChainPolicy = policy };
        }

        return handler;
    }

    public static Task<TestClient> ConnectAsync(StandInServer server, string host = "localhost", string? caPath = null) =>
        ConnectAsync(server.Port, caPath ?? server.CaCertificatePath, host);

    public static async Task<TestClient> ConnectAsync(int port, string caPath, string host = "localhost")
    {
        var client = new TestClient(new HttpMessageInvoker(TrustingHandler(caPath)));
        var uri = new Uri($"wss://{host}:{port}/socket.io/?EIO=4&transport=websocket");
        await client.socket.ConnectAsync(uri, client.invoker, CancellationToken.None);
        var open = await client.ReceiveTextAsync() ?? throw new InvalidOperationException("no open packet");
        Assert.StartsWith("0", open);
        client.Sid = DataObject.ParseJson(open[1..])!.GetString("sid")!;
        return client;
    }

    public Task SendTextAsync(string text) => SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text);

    public Task SendAsync(byte[] bytes, WebSocketMessageType type) =>
        socket.SendAsync(bytes, type, true, CancellationToken.None);

    /// <summary>The next text frame; null when the server closed the socket.</summary>
    public async Task<string?> ReceiveTextAsync()
    {
        using var timeout = new CancellationTokenSource(ReceiveTimeout);
        var buffer = new byte[256 * 1024];
        var length = 0;
        WebSocketReceiveResult result;
        do
        {
            result = await socket.ReceiveAsync(new ArraySegment<byte>(buffer, length, buffer.Length - length), timeout.Token);
            length += result.Count;
        }
        while (!result.EndOfMessage);

        if (result.MessageType == WebSocketMessageType.Close)
        {
            return null;
        }

        var text = Encoding.UTF8.GetString(buffer, 0, length);
        Received.Add(text);
        return text;
    }

    /// <summary>Sends the request as the client writes it and waits for the reply with its number.</summary>
    public async Task<OperationResponse> RequestAsync(string name, DataObject? parameters = null)
    {
        var id = ++nextId;
        await SendRequestAsync(name, id, parameters);
        return await ReplyAsync(id);
    }

    public Task SendRequestAsync(string name, int id, DataObject? parameters = null) =>
        SendTextAsync(new OperationRequest { OperationCode = name, RequestId = id, scriptData = parameters ?? new DataObject() }.ToEncoder());

    public async Task<OperationResponse> ReplyAsync(int id)
    {
        while (true)
        {
            var frame = await ReceiveTextAsync() ?? throw new InvalidOperationException("socket closed while waiting for reply " + id);
            var response = Packet.Decode(frame).ToResponse();
            if (response is null)
            {
                continue;
            }

            if (response.ResponseId == id)
            {
                return response;
            }

            Events.Add(response);
        }
    }

    public async Task<OperationResponse> NextEventAsync()
    {
        if (Events.Count > 0)
        {
            var first = Events[0];
            Events.RemoveAt(0);
            return first;
        }

        var frame = await ReceiveTextAsync() ?? throw new InvalidOperationException("socket closed");
        return Packet.Decode(frame).ToResponse()!;
    }

    public void Abort() => socket.Abort();

    public async ValueTask DisposeAsync()
    {
        socket.Abort();
        socket.Dispose();
        invoker.Dispose();
        await Task.CompletedTask;
    }
}
