using Common;
using Networking;

namespace Desktop.Catalogue;

/// <summary>
/// Sits between the client's transport and its real socket, so that the catalogue can hand the client frames
/// as if the server had sent them (they take the whole receive path: decoding, reply matching, the event
/// dispatcher) and answer chosen requests itself instead of the server.
/// </summary>
public sealed class LinkTap : IWebSocket
{
    private static readonly object Gate = new();
    private static readonly List<(string Operation, DataObject Data, ErrorCode Code)> cannedReplies = new();
    private static LinkTap? current;

    private readonly IWebSocket inner;
    private readonly Relay relay;
    private IWebSocketListener? listener;

    private LinkTap(IWebSocket inner)
    {
        this.inner = inner;
        relay = new Relay(this);
    }

    /// <summary>The tap around the transport's latest socket; null before the link made one.</summary>
    public static LinkTap? Current
    {
        get
        {
            lock (Gate)
                return current;
        }
    }

    /// <summary>A socket factory for <see cref="NetworkingPeer.SocketFactory"/> that taps every socket <paramref name="make"/> makes.</summary>
    public static Func<string, IWebSocket> Around(Func<string, IWebSocket> make) => url =>
    {
        var tap = new LinkTap(make(url));
        lock (Gate)
            current = tap;
        return tap;
    };

    /// <summary>The next request named <paramref name="operation"/> is answered with this data instead of going out.</summary>
    public static void AnswerNext(string operation, DataObject data, ErrorCode code = ErrorCode.Ok)
    {
        lock (Gate)
            cannedReplies.Add((operation, data, code));
    }

    /// <summary>Forgets every answer not used yet.</summary>
    public static void ClearAnswers()
    {
        lock (Gate)
            cannedReplies.Clear();
    }

    /// <summary>Forgets the tap and the answers (between runs in one process).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            cannedReplies.Clear();
            current = null;
        }
    }

    /// <summary>Hands the client a received text frame. False when the transport has not listened to this socket yet.</summary>
    public bool Receive(string frame)
    {
        var target = listener;
        if (target == null)
            return false;
        target.OnMessage(this, frame);
        return true;
    }

    /// <summary>A server event with its data, as the server frames it: 42["name",{"d":{...}}].</summary>
    public static string EventFrame(string name, DataObject? data) =>
        Packet.EncodeEvent(name, new DataObject().Add("d", data ?? new DataObject()));

    public IWebSocketListener? Listener
    {
        get => listener;
        set
        {
            listener = value;
            inner.Listener = value == null ? null : relay;
        }
    }

    public bool IsOpen => inner.IsOpen;

    public void Connect() => inner.Connect();

    public bool Send(string text)
    {
        if (TakeAnswer(text) is { } reply)
        {
            Receive(reply);
            return true;
        }
        return inner.Send(text);
    }

    public void Close() => inner.Close();

    public void Flush(TimeSpan timeout) => inner.Flush(timeout);

    private static string? TakeAnswer(string text)
    {
        lock (Gate)
        {
            if (cannedReplies.Count == 0)
                return null;
        }
        var packet = Packet.Decode(text);
        if (!packet.TryGetEvent(out var name, out var envelope))
            return null;
        lock (Gate)
        {
            var index = cannedReplies.FindIndex(r => r.Operation == name);
            if (index < 0)
                return null;
            var (_, data, code) = cannedReplies[index];
            cannedReplies.RemoveAt(index);
            var reply = new DataObject().AddNumber("i", envelope.GetInt("i") ?? 0).AddNumber("r", (int)code).Add("d", data);
            return Packet.EncodeEvent(name, reply);
        }
    }

    /// <summary>Passes the real socket's reports on as this tap's, which is the socket the transport knows.</summary>
    private sealed class Relay(LinkTap tap) : IWebSocketListener
    {
        public void OnOpen(IWebSocket socket) => tap.listener?.OnOpen(tap);

        public void OnClose(IWebSocket socket, string reason) => tap.listener?.OnClose(tap, reason);

        public void OnError(IWebSocket socket, string message) => tap.listener?.OnError(tap, message);

        public void OnMessage(IWebSocket socket, string text) => tap.listener?.OnMessage(tap, text);
    }
}
