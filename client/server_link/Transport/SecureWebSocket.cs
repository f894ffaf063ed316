/*
 * Runs one WebSocket connection from a blocking connect to a single reported close. Connect opens
 * the socket on the caller's thread, starts the writer task, reports the open and only then starts
 * the receive thread, so the open is reported before any message. Send merely queues text in the
 * outbox, and the writer drains it. Close completes the outbox, which lets the writer finish the
 * queue and send the close frame. The connection ends through Finish, which reports the close and
 * disposes the socket after a grace period. The flags and the queued count are shared between
 * threads, hence the volatile and interlocked access.
 */
using System.Buffers;
using System.Net.Security;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Tavrin;

namespace Networking;

/// <summary>
/// <see cref="IWebSocket"/> over <see cref="ClientWebSocket"/>. A receive thread raises the callbacks; every
/// frame leaves through one writer, since the WebSocket allows one send at a time and frames come from the
/// main thread, the ping thread and the receive thread. Frames the peer should not have sent (binary, not
/// UTF-8, larger than <see cref="MaxFrameBytes"/>) are logged and dropped; the connection carries on.
/// </summary>
public sealed class SecureWebSocket : IWebSocket
{
    public const int MaxFrameBytes = 16 * 1024 * 1024;

    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(15);
    /// <summary>
    /// Serves three waits: the cut-off after Close, the limit on sending the close frame, and the
    /// delay before Finish disposes the socket.
    /// </summary>
    private static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(2);
    /// <summary>
    /// Throws on malformed bytes instead of replacing them, which is what lets ReceiveLoop detect
    /// and drop such a frame.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly Uri uri;
    private readonly ClientWebSocket socket = new();
    private readonly Channel<string> outbox = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource stop = new();
    private volatile IWebSocketListener? listener;
    private volatile bool open;
    private int connectTried;
    private int closing;
    private int closeReported;
    /// <summary>
    /// Frames accepted by Send whose socket send has not finished yet; Flush waits for it to reach
    /// 0.
    /// </summary>
    private int queued;

    public SecureWebSocket(string url, RemoteCertificateValidationCallback? validate = null)
    {
        uri = new Uri(url);
        socket.Options.RemoteCertificateValidationCallback = validate ?? ServerTrust.Validate;
        // the Engine.IO pings keep the connection alive and measure it
        socket.Options.KeepAliveInterval = TimeSpan.Zero;
    }

    public IWebSocketListener? Listener
    {
        get => listener;
        set => listener = value;
    }

    public bool IsOpen => open;

    public void Connect()
    {
        // The exchange claims the only attempt. Close claims the same flag, so a Connect that
        // comes after an early Close returns here without touching the socket.
        if (Interlocked.Exchange(ref connectTried, 1) == 1)
        {
            return;
        }

        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
            timeout.CancelAfter(ConnectTimeout);
            socket.ConnectAsync(uri, timeout.Token).GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            var reason = Describe(e);
            Report(l => l.OnError(this, reason));
            Finish(reason);
            return;
        }

        // Close may have been called while ConnectAsync was blocking. The listener then gets a
        // close without ever having been told of an open.
        if (Volatile.Read(ref closing) == 1)
        {
            socket.Abort();
            Finish("closed while connecting");
            return;
        }

        // Set before OnOpen is reported, so that a listener can already send from inside that
        // callback.
        open = true;
        _ = Task.Run(WriteLoopAsync);
        Report(l => l.OnOpen(this));
        new Thread(ReceiveLoop) { IsBackground = true, Name = "socket receive" }.Start();
    }

    public bool Send(string text)
    {
        if (!open || Volatile.Read(ref closing) == 1)
        {
            return false;
        }

        // Counted before the write, because the writer may take the frame and count it down at
        // once, and Flush must not read 0 while the frame waits. If Close completes the outbox in
        // between, TryWrite fails and the count is taken back.
        Interlocked.Increment(ref queued);
        if (outbox.Writer.TryWrite(text))
        {
            return true;
        }

        Interlocked.Decrement(ref queued);
        return false;
    }

    public void Close()
    {
        if (Interlocked.Exchange(ref closing, 1) == 1)
        {
            return;
        }

        // No attempt was made, so no receive thread exists to report the close; it is reported
        // from here.
        if (Interlocked.Exchange(ref connectTried, 1) == 0)
        {
            Finish("closed before connecting");
            return;
        }

        // the writer sends what is queued, then the close frame; a peer that never answers is cut off
        outbox.Writer.TryComplete();
        _ = Task.Delay(CloseGrace).ContinueWith(_ => Abort(), TaskScheduler.Default);
    }

    private void Abort()
    {
        try
        {
            socket.Abort();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Flush(TimeSpan timeout)
    {
        // TickCount64 only moves forward, so a change of the system clock cannot stretch or cut
        // the wait.
        var end = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (Volatile.Read(ref queued) > 0 && open && Environment.TickCount64 < end)
        {
            Thread.Sleep(1);
        }
    }

    private async Task WriteLoopAsync()
    {
        try
        {
            await foreach (var frame in outbox.Reader.ReadAllAsync(stop.Token))
            {
                // Rents for the worst case, so the text is encoded in one go: 10 characters ask
                // for 33 bytes. The pool may hand out more, hence only the first n bytes are sent.
                var buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(frame.Length));
                try
                {
                    var n = Encoding.UTF8.GetBytes(frame, buffer);
                    await socket.SendAsync(buffer.AsMemory(0, n), WebSocketMessageType.Text, true, stop.Token);
                }
                finally
                {
                    ArrayPool<byte>.Shared.Return(buffer);
                    Interlocked.Decrement(ref queued);
                }
            }

            // Reached once the outbox is completed and drained. CloseReceived means the peer
            // closed first, and this frame answers it. CloseOutputAsync only sends, so it does not
            // compete with the receive thread's pending read.
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                using var grace = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
                grace.CancelAfter(CloseGrace);
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "closed by client", grace.Token);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            // a broken connection also ends the receive loop, which reports the close
            Abort();
        }
        finally
        {
            // Frames that never left are not counted down one by one; zeroing the count keeps
            // Flush from waiting for them.
            Volatile.Write(ref queued, 0);
        }
    }

    private void ReceiveLoop()
    {
        var reason = "closed";
        var chunk = new byte[16 * 1024];
        var frame = new ArrayBufferWriter<byte>(16 * 1024);
        try
        {
            while (true)
            {
                frame.Clear();
                var length = 0L;
                ValueWebSocketReceiveResult result;
                do
                {
                    result = socket.ReceiveAsync(chunk.AsMemory(), stop.Token).AsTask().GetAwaiter().GetResult();
                    // Counts every byte even after the frame stops growing. A 20 MB message is
                    // read to its end but stored only up to the limit, so the next read starts at
                    // a new message.
                    length += result.Count;
                    if (length <= MaxFrameBytes)
                    {
                        frame.Write(chunk.AsSpan(0, result.Count));
                    }
                }
                while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

                if (result.MessageType == WebSocketMessageType.Close)
                {
                    reason = socket.CloseStatus + " " + socket.CloseStatusDescription;
                    // Ends the writer's loop, which then answers with its own close frame.
                    outbox.Writer.TryComplete();
                    break;
                }

                if (length > MaxFrameBytes)
                {
                    xDebug.LogError("Socket frame of " + length + " bytes dropped: over " + MaxFrameBytes);
                    continue;
                }

                if (result.MessageType != WebSocketMessageType.Text)
                {
                    xDebug.LogError("Socket binary frame of " + length + " bytes dropped");
                    continue;
                }

                string text;
                try
                {
                    text = StrictUtf8.GetString(frame.WrittenSpan);
                }
                catch (DecoderFallbackException)
                {
                    xDebug.LogError("Socket frame dropped: not UTF-8");
                    continue;
                }

                Report(l => l.OnMessage(this, text));
            }
        }
        catch (Exception e)
        {
            reason = Describe(e);
            // After Close, a failing read is an expected way for the loop to end, so only the
            // close is reported.
            if (Volatile.Read(ref closing) == 0)
            {
                Report(l => l.OnError(this, reason));
            }
        }

        Finish(reason);
    }

    private void Finish(string reason)
    {
        open = false;
        outbox.Writer.TryComplete();
        if (Interlocked.Exchange(ref closeReported, 1) == 0)
        {
            Report(l => l.OnClose(this, reason));
        }

        // The delay leaves the writer time to send its close frame; cancelling first then stops
        // whatever is still running on the token.
        _ = Task.Delay(CloseGrace).ContinueWith(_ =>
        {
            stop.Cancel();
            socket.Dispose();
            stop.Dispose();
        }, TaskScheduler.Default);
    }

    private void Report(Action<IWebSocketListener> callback)
    {
        // Read once, so that detaching the listener from another thread cannot turn it null
        // between the check and the call. An exception from the listener is logged and does not
        // end the receive loop.
        var target = listener;
        if (target is null)
        {
            return;
        }

        try
        {
            callback(target);
        }
        catch (Exception e)
        {
            xDebug.LogException(e);
        }
    }

    private static string Describe(Exception e)
    {
        var text = e.Message;
        // Appends the inner messages, since the outer one often says only that the connection
        // failed.
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
        {
            text += " " + inner.Message;
        }

        return text;
    }
}
