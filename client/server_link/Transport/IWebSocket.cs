namespace Networking;

/// <summary>What a socket reports, on its own threads.</summary>
public interface IWebSocketListener
{
    void OnOpen(IWebSocket socket);

    void OnClose(IWebSocket socket, string reason);

    void OnError(IWebSocket socket, string message);

    void OnMessage(IWebSocket socket, string text);
}

/// <summary>
/// The transport's view of one secure WebSocket: one connection attempt, text frames both ways, an open
/// state. Sends from any thread leave in order through one writer; a send while not open is lost.
/// </summary>
public interface IWebSocket
{
    /// <summary>Receives the callbacks; null detaches them (nothing is reported afterwards).</summary>
    IWebSocketListener? Listener { get; set; }

    bool IsOpen { get; }

    /// <summary>Blocks until open or failed. Only the first call tries; a failure is reported as error and close.</summary>
    void Connect();

    /// <summary>Queues one text frame; false when the socket is not open (the frame is dropped).</summary>
    bool Send(string text);

    /// <summary>Starts closing; the close is reported once it is done.</summary>
    void Close();

    /// <summary>Gives the queued frames up to <paramref name="timeout"/> to leave; the connection stays up for the peer to close.</summary>
    void Flush(TimeSpan timeout);
}
