using System.Buffers;
using System.Collections.Concurrent;
using System.Net.Security;
using System.Net.WebSockets;
using System.Text;
using Tavrin;

namespace Networking;

/// <summary>
/// <see cref="IWebSocket"/> over <see cref="ClientWebSocket"/>. A receive loop raises the callbacks. Every
/// frame leaves through one queue with one writer at a time, since the WebSocket allows one send at a time and
/// frames come from the main thread, the ping thread and the receive thread: the thread that finds no writer at
/// work writes the queue itself (no hand-over to another thread in the common case), and a send that cannot
/// complete at once finishes in the background, so that no caller waits on a slow network. Frames the peer should not have sent (binary, larger
/// than <see cref="MaxFrameBytes"/>) are logged and dropped; the connection carries on. Text that is not UTF-8
/// fails the connection inside the WebSocket client, as its protocol requires; that ends in a close.
/// </summary>
public sealed class SecureWebSocket : IWebSocket
{
    public const int MaxFrameBytes = 16 * 1024 * 1024;

    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(2);
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly Uri uri;
    private readonly ClientWebSocket socket = new();
    private readonly ConcurrentQueue<string> outbox = new();
    private readonly CancellationTokenSource stop = new();
    private volatile IWebSocketListener? listener;
    private volatile bool open;
    private int connectTried;
    private int closing;
    private int closeReported;
    private int queued;
    private int writing;
    private volatile bool closeAsked;
    private int closeSent;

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

        if (Volatile.Read(ref closing) == 1)
        {
            socket.Abort();
            Finish("closed while connecting");
            return;
        }

        open = true;
        Report(l => l.OnOpen(this));
        // continuations of the receive run where the socket completes them: no extra thread to wake per frame
        _ = Task.Run(ReceiveLoopAsync);
    }

    public bool Send(string text)
    {
        if (!open || Volatile.Read(ref closing) == 1)
        {
            return false;
        }

        Interlocked.Increment(ref queued);
        outbox.Enqueue(text);
        Drain();
        return true;
    }

    public void Close()
    {
        if (Interlocked.Exchange(ref closing, 1) == 1)
        {
            return;
        }

        if (Interlocked.Exchange(ref connectTried, 1) == 0)
        {
            Finish("closed before connecting");
            return;
        }

        // the writer sends what is queued, then the close frame; a peer that never answers is cut off
        closeAsked = true;
        Drain();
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
        var end = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (Volatile.Read(ref queued) > 0 && open && Environment.TickCount64 < end)
        {
            Thread.Sleep(1);
        }
    }

    private bool HasWork => !outbox.IsEmpty || (closeAsked && Volatile.Read(ref closeSent) == 0);

    private void Drain()
    {
        while (Interlocked.CompareExchange(ref writing, 1, 0) == 0)
        {
            if (!WriteQueued(out var pending))
            {
                _ = ContinueAsync(pending);
                return;
            }

            Volatile.Write(ref writing, 0);
            if (!HasWork)
            {
                return;
            }
        }
    }

    // Still the writer: waits for the send that did not complete at once, then writes on.
    private async Task ContinueAsync(ValueTask pending)
    {
        await ObserveAsync(pending);
        while (!WriteQueued(out pending))
        {
            await ObserveAsync(pending);
        }

        Volatile.Write(ref writing, 0);
        if (HasWork)
        {
            Drain();
        }
    }

    /// <summary>Writes what is queued, then the close frame when asked; false with the send that did not complete at once.</summary>
    private bool WriteQueued(out ValueTask pending)
    {
        while (outbox.TryDequeue(out var frame))
        {
            if (socket.State is not (WebSocketState.Open or WebSocketState.CloseReceived))
            {
                Interlocked.Decrement(ref queued);
                continue;
            }

            if (!Completed(SendFrameAsync(frame), out pending))
            {
                return false;
            }
        }

        if (closeAsked && Interlocked.Exchange(ref closeSent, 1) == 0 &&
            socket.State is WebSocketState.Open or WebSocketState.CloseReceived &&
            !Completed(CloseOutputAsync(), out pending))
        {
            return false;
        }

        pending = default;
        return true;
    }

    private bool Completed(ValueTask send, out ValueTask pending)
    {
        pending = send;
        if (!send.IsCompleted)
        {
            return false;
        }

        try
        {
            send.GetAwaiter().GetResult();
        }
        catch (Exception e) when (IsSocketFailure(e))
        {
            // a broken connection also ends the receive loop, which reports the close
            Abort();
        }

        return true;
    }

    private async Task ObserveAsync(ValueTask send)
    {
        try
        {
            await send;
        }
        catch (Exception e) when (IsSocketFailure(e))
        {
            Abort();
        }
    }

    private async ValueTask SendFrameAsync(string frame)
    {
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

    private async ValueTask CloseOutputAsync()
    {
        using var grace = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        grace.CancelAfter(CloseGrace);
        await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "closed by client", grace.Token);
    }

    private static bool IsSocketFailure(Exception e) =>
        e is WebSocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException or IOException;

    private async Task ReceiveLoopAsync()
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
                    result = await socket.ReceiveAsync(chunk.AsMemory(), stop.Token);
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
                    // answer the peer's close once what is queued has left
                    closeAsked = true;
                    Drain();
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
        if (Interlocked.Exchange(ref closeReported, 1) == 0)
        {
            Report(l => l.OnClose(this, reason));
        }

        _ = Task.Delay(CloseGrace).ContinueWith(_ =>
        {
            stop.Cancel();
            socket.Dispose();
            stop.Dispose();
        }, TaskScheduler.Default);
    }

    private void Report(Action<IWebSocketListener> callback)
    {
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
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
        {
            text += " " + inner.Message;
        }

        return text;
    }
}
