/*
 * Stands in for the web socket: Factory creates an instance and adds it to the static Made list,
 * and Current is the newest one. Connect, Close and Deliver call the listener synchronously, on
 * the caller's thread. Made must be cleared between tests, and Current throws while it is empty.
 */
using System.Collections.Concurrent;
using Networking;

namespace ServerLink.Tests;

/// <summary>A socket that records what is sent and delivers what the test gives it, on the test's thread.</summary>
public sealed class FakeSocket : IWebSocket
{
    public static readonly List<FakeSocket> Made = new();

    public IWebSocketListener? Listener { get; set; }

    /// <summary>
    /// Tests may set this directly, which raises no event; Connect and Close raise one only on a
    /// real change.
    /// </summary>
    public volatile bool Open;

    public bool IsOpen => Open;

    public ConcurrentQueue<string> Sent { get; } = new();

    public static IWebSocket Factory(string url)
    {
        var socket = new FakeSocket();
        lock (Made) Made.Add(socket);
        return socket;
    }

    public static FakeSocket Current
    {
        get
        {
            lock (Made) return Made[^1];
        }
    }

    public void Connect()
    {
        if (Open) return;
        Open = true;
        Listener?.OnOpen(this);
    }

    public bool Send(string text)
    {
        if (!Open) return false;
        Sent.Enqueue(text);
        return true;
    }

    public void Close()
    {
        if (!Open) return;
        Open = false;
        Listener?.OnClose(this, "closed");
    }

    public void Flush(TimeSpan timeout)
    {
    }

    public void Deliver(string text) => Listener?.OnMessage(this, text);

    public string[] SentMessages() => Sent.Where(s => s.StartsWith("42", StringComparison.Ordinal)).ToArray();
}
