using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using LocalServer.Accounts;
using Networking;

namespace LocalServer.Socket;

/// <summary>
/// One client's socket. Every frame leaves through one writer loop, because a WebSocket allows one send
/// at a time and replies, pushed events and pongs come from different places.
/// </summary>
public sealed class ClientConnection
{
    private const int OutboxLimit = 4096;

    private readonly Channel<string> outbox = Channel.CreateBounded<string>(
        new BoundedChannelOptions(OutboxLimit) { SingleReader = true, FullMode = BoundedChannelFullMode.DropWrite });

    private readonly CancellationTokenSource gone = new();

    private volatile CloseInfo? closeRequest;

    public ClientConnection(string sid, string remoteAddress)
    {
        Sid = sid;
        RemoteAddress = remoteAddress;
    }

    /// <summary>The Engine.IO session id sent in the open packet.</summary>
    public string Sid { get; }

    public string RemoteAddress { get; }

    /// <summary>The "d" of this connection's "gAC": the device's sign-in credential.</summary>
    public string? DeviceInfo { get; set; }

    /// <summary>The signed-in session; set and cleared only under the server's state lock.</summary>
    public Session? Session { get; internal set; }

    public bool IsSignedIn => Session is not null;

    public bool IsClosing => closeRequest is not null;

    /// <summary>Cancelled once the socket has ended: work on the connection's behalf that can stop, stops.</summary>
    public CancellationToken Gone => gone.Token;

    internal void MarkGone() => gone.Cancel();

    /// <summary>Queues a frame; false when the connection is closing or its outbox is full.</summary>
    public bool Send(string frame) => closeRequest is null && outbox.Writer.TryWrite(frame);

    /// <summary>Pushes a server event (no "i") with the given data.</summary>
    public bool Push(string eventName, DataObject data) =>
        Send(Packet.EncodeEvent(eventName, new DataObject().Add("d", data)));

    /// <summary>Sends what is queued, then closes the socket with the given status.</summary>
    public void RequestClose(WebSocketCloseStatus status, string reason)
    {
        Interlocked.CompareExchange(ref closeRequest, new CloseInfo(status, reason), null);
        outbox.Writer.TryComplete();
    }

    private sealed record CloseInfo(WebSocketCloseStatus Status, string Reason);

    internal async Task RunWriterAsync(WebSocket socket, CancellationToken cancel)
    {
        try
        {
            await foreach (var frame in outbox.Reader.ReadAllAsync(cancel))
            {
                var bytes = Encoding.UTF8.GetBytes(frame);
                await socket.SendAsync(bytes, WebSocketMessageType.Text, true, cancel);
            }

            if (closeRequest is { } close && socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                await socket.CloseOutputAsync(close.Status, close.Reason, cancel);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // the peer went away; the receive loop ends the connection
        }
    }
}
