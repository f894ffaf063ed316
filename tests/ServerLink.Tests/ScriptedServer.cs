using System.Collections.Concurrent;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using LocalServer.Tls;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace ServerLink.Tests;

/// <summary>
/// A protocol peer the test scripts frame by frame over real TLS (the stand-in server's own authority):
/// it records every frame the client sends and sends whatever the test asks, well-formed or not.
/// </summary>
public sealed class ScriptedServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly string folder;
    private readonly BlockingCollection<ScriptedConnection> connections = new();
    private readonly ConcurrentBag<ScriptedConnection> all = new();

    private ScriptedServer(WebApplication app, string folder, string caPath)
    {
        this.app = app;
        this.folder = folder;
        CaCertificatePath = caPath;
    }

    public int Port { get; private set; }

    public string Address => "127.0.0.1:" + Port;

    public string CaCertificatePath { get; }

    public static async Task<ScriptedServer> StartAsync()
    {
        var folder = Path.Combine(Path.GetTempPath(), "xq-scripted-" + Guid.NewGuid().ToString("N"));
        var certificates = CertificateStore.LoadOrCreate(folder, TimeProvider.System, _ => { });
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, l => l.UseHttps(certificates.ServerCertificate)));
        var app = builder.Build();
        var server = new ScriptedServer(app, folder, certificates.CaCertificatePath);
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero });
        app.Map("/socket.io/", async (HttpContext http) =>
        {
            using var socket = await http.WebSockets.AcceptWebSocketAsync();
            var connection = new ScriptedConnection(socket);
            server.all.Add(connection);
            server.connections.Add(connection);
            await connection.ReceiveLoopAsync();
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Port = new Uri(address).Port;
        return server;
    }

    /// <summary>The next client connection; it has already been sent the open packet with the given sid.</summary>
    public ScriptedConnection Accept(string sid = "scripted-sid")
    {
        Assert.True(connections.TryTake(out var connection, TimeSpan.FromSeconds(10)), "no client connected");
        connection.SendText("0{\"sid\":\"" + sid + "\",\"upgrades\":[],\"pingInterval\":25000,\"pingTimeout\":20000}");
        return connection;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var connection in all)
        {
            connection.Abort();
        }

        await app.StopAsync();
        await app.DisposeAsync();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}

public sealed class ScriptedConnection(WebSocket socket)
{
    private readonly SemaphoreSlim sendGate = new(1, 1);

    public BlockingCollection<string> Received { get; } = new();

    public bool Closed { get; private set; }

    /// <summary>
    /// Frames from the client other than engine pings that are waiting to be read: what a test ticks the client
    /// for before <see cref="Next"/>, which does not tick (a ping alone must not count as the frame awaited).
    /// </summary>
    public int Pending => Received.ToArray().Count(f => f != "2");

    /// <summary>The next frame from the client that is not a ping (pings are answered here).</summary>
    public string Next(bool answerPings = true)
    {
        while (true)
        {
            Assert.True(Received.TryTake(out var frame, TimeSpan.FromSeconds(10)), "no frame from the client");
            if (answerPings && frame == "2")
            {
                SendText("3");
                continue;
            }

            return frame;
        }
    }

    public void SendText(string text) => Send(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text);

    public void Send(byte[] bytes, WebSocketMessageType type)
    {
        sendGate.Wait();
        try
        {
            socket.SendAsync(bytes, type, true, CancellationToken.None).GetAwaiter().GetResult();
        }
        finally
        {
            sendGate.Release();
        }
    }

    public void Abort() => socket.Abort();

    public void CloseFromServer() =>
        socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None).GetAwaiter().GetResult();

    internal async Task ReceiveLoopAsync()
    {
        var buffer = new byte[1 << 20];
        try
        {
            while (true)
            {
                var length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    result = await socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                    length += result.Count;
                }
                while (!result.EndOfMessage);

                if (result.MessageType == WebSocketMessageType.Close)
                {
                    break;
                }

                Received.Add(Encoding.UTF8.GetString(buffer, 0, length));
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }

        Closed = true;
    }
}
