/*
 * Accepts WebSocket connections that speak Engine.IO version 4 and runs each until it ends.
 * HandleAsync starts the connection's writer and HandleInboxAsync, then runs ReceiveLoopAsync,
 * which passes decoded packets on through a bounded channel. HandleInboxAsync sends them to
 * HandleFrameAsync, and events go on to DispatchAsync, which runs the operation while holding the
 * server's lock; replies are queued on the connection for the writer. When reading ends, the inbox
 * is completed and drained before the session is detached under the same lock. Shutdown reaches
 * the connections through the open set, the stopping flag and the shuttingDown token.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Threading.Channels;
using Common;
using LocalServer.Operations;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Networking;

namespace LocalServer.Socket;

/// <summary>
/// The socket endpoint: the Engine.IO open packet, the client's pings answered at once, and every
/// event packet handed to its operation. A frame that breaks the protocol closes that connection
/// with a log line and never touches the others.
/// </summary>
/// <remarks>
/// Each connection's frames are handled in arrival order by a loop of their own, apart from the loop that reads
/// the socket: so an operation that waits (a sign-in waiting its turn) holds up that connection's later
/// operations, as order requires, but not the answers to its pings.
/// </remarks>
public sealed class SocketEndpoint(ServerState server)
{
    public const string Path = "/socket.io/";

    /// <summary>
    /// Throws on invalid bytes instead of putting in replacement characters; ReceiveLoopAsync needs
    /// that exception to refuse a frame that is not UTF-8.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);
    /// <summary>
    /// How long HandleAsync waits for the writer to finish, close included, before it cancels the
    /// connection's token.
    /// </summary>
    private static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(10);

    /// <summary>Frames read but not yet handled, per connection; a client that sends faster waits for its socket.</summary>
    private const int InboxLimit = 32;

    /// <summary>How long a client gets to answer the server's close when the server stops.</summary>
    private static readonly TimeSpan ShutdownGrace = TimeSpan.FromSeconds(1);

    private readonly ILogger log = server.Log;
    /// <summary>
    /// Used as a concurrent set, the byte value meaning nothing: connections add and remove
    /// themselves while Shutdown may be going through the keys.
    /// </summary>
    private readonly ConcurrentDictionary<ClientConnection, byte> open = new();
    /// <summary>
    /// Linked into every connection's stop token, so cancelling it ends the pending receives and
    /// signals the writers.
    /// </summary>
    private readonly CancellationTokenSource shuttingDown = new();
    private volatile bool stopping;

    /// <summary>
    /// Closes every socket with "going away", so that clients know the server left rather than the network,
    /// and drops those that have not answered the close within a second. Sockets opened afterwards are
    /// closed at once.
    /// </summary>
    public void Shutdown()
    {
        if (stopping)
        {
            return;
        }

        // Set before the keys are read, while HandleAsync adds its connection before it reads the
        // flag. A socket opened during shutdown is therefore found by this loop, or sees the flag,
        // or both.
        stopping = true;
        shuttingDown.CancelAfter(ShutdownGrace);
        foreach (var connection in open.Keys)
        {
            connection.RequestClose(WebSocketCloseStatus.EndpointUnavailable, "server shutting down");
        }
    }

    /// <summary>
    /// Runs as long as the socket does: the task completes only after the connection has been
    /// drained, closed and detached. Requests that are not Engine.IO 4 WebSocket upgrades get
    /// status 400, as do those with a query value missing.
    /// </summary>
    public async Task HandleAsync(HttpContext http)
    {
        if (http.Request.Query["EIO"] != "4" || http.Request.Query["transport"] != "websocket" ||
            !http.WebSockets.IsWebSocketRequest)
        {
            http.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        using var socket = await http.WebSockets.AcceptWebSocketAsync();
        // Fifteen bytes make exactly 20 base64 characters with no "=" padding, and the two
        // replacements leave only characters that need no escaping in a URL.
        var sid = Convert.ToBase64String(RandomNumberGenerator.GetBytes(15)).Replace('+', '-').Replace('/', '_');
        var connection = new ClientConnection(sid, http.Connection.RemoteIpAddress?.ToString() ?? string.Empty);
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted, shuttingDown.Token);
        // Started but not awaited, so that queued packets go out while this method reads; the
        // finally block waits for it.
        var writer = connection.RunWriterAsync(socket, stop.Token);
        log.LogInformation("Socket {Sid} opened from {Address}", sid, connection.RemoteAddress);
        open[connection] = 0;
        if (stopping)
        {
            connection.RequestClose(WebSocketCloseStatus.EndpointUnavailable, "server shutting down");
        }

        // Queued before the two loops start, so no reply can get ahead of the open packet. The
        // maxPayload announced here is the limit that ReceiveLoopAsync enforces.
        connection.Send(Packet.EncodeOpen(new DataObject()
            .AddString("sid", sid)
            .Add("upgrades", new List<string>())
            .AddNumber("pingInterval", 25000)
            .AddNumber("pingTimeout", 20000)
            .AddNumber("maxPayload", server.Options.MaxFrameBytes)));

        // When 32 packets are waiting, WriteAsync waits too, and the socket is not read, pings
        // included, until the handler takes one. The single reader and writer settings hold
        // because one loop stands at each end.
        var inbox = Channel.CreateBounded<Packet>(new BoundedChannelOptions(InboxLimit) { SingleReader = true, SingleWriter = true });
        var handling = HandleInboxAsync(connection, inbox.Reader);
        try
        {
            await ReceiveLoopAsync(socket, connection, inbox.Writer, stop.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            // A lost network or a cancelled token is an ordinary end and is not rethrown; other
            // exceptions still pass through the cleanup and then leave the method.
            log.LogInformation("Socket {Sid} dropped: {Reason}", sid, e.Message);
        }
        finally
        {
            // what was read before the socket ended is still handled (a logout, say) before the session is let go;
            // an operation waiting on the connection's behalf (a sign-in waiting its turn) stops waiting
            inbox.Writer.TryComplete();
            connection.MarkGone();
            // Ends only once the channel is completed and empty, so completing the writer has to
            // come first or this would wait forever.
            await handling;
            open.TryRemove(connection, out _);
            // Asked for only after the inbox is drained, because HandleInboxAsync drops packets
            // once the connection is closing.
            connection.RequestClose(WebSocketCloseStatus.NormalClosure, string.Empty);
            // WhenAny does not rethrow a failure of the writer, so the cleanup below still runs. A
            // writer that is still busy after the grace period is told to stop by the cancellation
            // that follows.
            await Task.WhenAny(writer, Task.Delay(CloseGrace));
            await stop.CancelAsync();
            // Taken without a cancellation token, so that a stopping server does not skip the
            // detach.
            await server.Lock.WaitAsync();
            try
            {
                // Read before Detach changes the session. If the session already belongs to
                // another connection of the same user, this gives null and the user is not
                // reported as disconnected.
                var away = connection.Session?.Connection == connection ? connection.Session.UserId : null;
                server.Sessions.Detach(connection);
                server.World.Forget(connection);
                if (away is not null)
                {
                    server.Disconnects.Detached(away);
                }
            }
            finally
            {
                server.Lock.Release();
            }

            log.LogInformation("Socket {Sid} closed", sid);
        }
    }

    /// <summary>
    /// Reads whole messages into one reused buffer. It returns on a close frame, a rejected frame
    /// or a closing connection, and throws when the socket fails or the token is cancelled;
    /// HandleAsync cleans up in each case.
    /// </summary>
    private async Task ReceiveLoopAsync(WebSocket socket, ClientConnection connection, ChannelWriter<Packet> inbox, CancellationToken cancel)
    {
        var limit = server.Options.MaxFrameBytes;
        // The one byte beyond the limit shows that a message is too long: with a limit of 100, a
        // length of 101 can only mean an oversized frame. Rent may give a larger array, so the
        // slices below count from the limit and not from the buffer's length.
        var buffer = ArrayPool<byte>.Shared.Rent(limit + 1);
        try
        {
            // Checked between messages only: a close asked for during a pending receive ends the
            // loop once that message is complete or the receive fails.
            while (!connection.IsClosing && socket.State == WebSocketState.Open)
            {
                var length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    // Stops a fragmented message that has filled all limit + 1 bytes, since the
                    // next receive would get an empty slice and make no progress.
                    if (length > limit)
                    {
                        Reject(connection, WebSocketCloseStatus.MessageTooBig, "frame over " + limit + " bytes");
                        return;
                    }

                    result = await socket.ReceiveAsync(buffer.AsMemory(length, limit + 1 - length), cancel);
                    length += result.Count;
                }
                while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

                if (result.MessageType == WebSocketMessageType.Close)
                {
                    return;
                }

                // Catches the message whose last fragment filled the extra byte, because the inner
                // loop then ends before its own check runs again.
                if (length > limit)
                {
                    Reject(connection, WebSocketCloseStatus.MessageTooBig, "frame over " + limit + " bytes");
                    return;
                }

                if (result.MessageType != WebSocketMessageType.Text)
                {
                    Reject(connection, WebSocketCloseStatus.InvalidMessageType, "binary frame");
                    return;
                }

                string text;
                try
                {
                    text = StrictUtf8.GetString(buffer, 0, length);
                }
                catch (DecoderFallbackException)
                {
                    Reject(connection, WebSocketCloseStatus.InvalidPayloadData, "frame is not UTF-8");
                    return;
                }

                var packet = Packet.Decode(text);
                // Answered here and not through the inbox, so a slow operation does not delay it;
                // "3" is the Engine.IO pong.
                if (packet.EnginePacketType == EnginePacketType.PING)
                {
                    SendOrClose(connection, "3");
                    continue;
                }

                await inbox.WriteAsync(packet, cancel);
            }
        }
        finally
        {
            // Queued packets were decoded from strings of their own, so they do not depend on the
            // buffer after it goes back to the pool.
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The connection's frames one after the other; those that come after a close was asked for are dropped.</summary>
    private async Task HandleInboxAsync(ClientConnection connection, ChannelReader<Packet> inbox)
    {
        await foreach (var packet in inbox.ReadAllAsync())
        {
            // Keeps reading instead of leaving the loop, so that a receive loop waiting for room
            // in a full inbox is let go.
            if (connection.IsClosing)
            {
                continue;
            }

            try
            {
                await HandleFrameAsync(connection, packet);
            }
            catch (Exception e)
            {
                // Caught for each packet because HandleAsync awaits this loop in its finally
                // block, where an exception would skip the detach.
                log.LogError(e, "Frame on {Sid} could not be handled", connection.Sid);
                Reject(connection, WebSocketCloseStatus.InternalServerError, "server error");
            }
        }
    }

    private async Task HandleFrameAsync(ClientConnection connection, Packet packet)
    {
        switch (packet.EnginePacketType)
        {
            // These need no answer. PING is missing because ReceiveLoopAsync has already dealt
            // with it.
            case EnginePacketType.PONG:
            case EnginePacketType.NOOP:
            case EnginePacketType.UPGRADE:
                return;
            case EnginePacketType.CLOSE:
                connection.RequestClose(WebSocketCloseStatus.NormalClosure, "closed by client");
                return;
            case EnginePacketType.MESSAGE:
                break;
            default:
                Reject(connection, WebSocketCloseStatus.ProtocolError, "unknown packet");
                return;
        }

        switch (packet.SocketPacketType)
        {
            case SocketPacketType.CONNECT:
                // "4" is the Engine.IO message type and "0" the Socket.IO connect type; the JSON
                // with the sid follows them directly.
                SendOrClose(connection, "40" + new DataObject().AddString("sid", connection.Sid).ToJson());
                return;
            case SocketPacketType.DISCONNECT:
                log.LogDebug("Socket {Sid} sent a disconnect packet", connection.Sid);
                return;
            // An event whose name and envelope cannot be read fails this condition and falls to
            // the default case, which closes the socket.
            case SocketPacketType.EVENT when packet.TryGetEvent(out var name, out var envelope):
                var (reply, context) = await DispatchAsync(connection, name, envelope);
                SendOrClose(connection, reply);
                // The reply is queued first and the lock has been released since the operation
                // ran, so other connections' operations may run in between. The context is null
                // for a refused or failed operation, which then has no follow-up work.
                if (context?.HasAfterReply == true)
                {
                    await RunAfterReplyAsync(context);
                }

                return;
            case SocketPacketType.ACK:
                log.LogDebug("Socket {Sid} sent an acknowledgement {Id}; ignored", connection.Sid, packet.Id);
                return;
            default:
                Reject(connection, WebSocketCloseStatus.ProtocolError, "unreadable message packet");
                return;
        }
    }

    /// <summary>
    /// Takes the lock again for the follow-up work. A failure is only logged, since the reply has
    /// already been handed over and the connection can go on.
    /// </summary>
    private async Task RunAfterReplyAsync(OperationContext context)
    {
        await server.Lock.WaitAsync();
        try
        {
            context.RunAfterReply();
        }
        catch (Exception e)
        {
            log.LogError(e, "Operation {Name} failed after its reply on {Sid}", context.Name, context.Connection.Sid);
        }
        finally
        {
            server.Lock.Release();
        }
    }

    /// <summary>Runs one operation and gives the reply packet (same name, same "i", "ts" in the data) and its context.</summary>
    internal async Task<(string Reply, OperationContext? Context)> DispatchAsync(ClientConnection connection, string name, DataObject envelope)
    {
        // An envelope without "d" gives the operation an empty object, so handlers need no null
        // check.
        var parameters = envelope.GetDataObject("d") ?? new DataObject();
        Reply reply;
        OperationContext? context = null;
        await server.Lock.WaitAsync();
        // Read once the lock is held, so the operation's time does not include the wait for it.
        var now = server.NowMs;
        try
        {
            // Comes before the lookup, so a client that is not signed in gets
            // OperationNotAuthorized even for a name that does not exist.
            if (!connection.IsSignedIn && !OperationTable.OpenBeforeSignIn.Contains(name))
            {
                reply = Reply.Refused(ErrorCode.OperationNotAuthorized);
            }
            else if (!server.Operations.TryGet(name, out var handler))
            {
                reply = Reply.Refused(ErrorCode.OperationInvalidInServer);
            }
            else
            {
                try
                {
                    context = new OperationContext(server, connection, name, parameters, now);
                    reply = await handler(context);
                }
                catch (OperationCanceledException) when (connection.Gone.IsCancellationRequested)
                {
                    // Reached only when the connection's own Gone token was cancelled; any other
                    // cancellation is logged as an error by the next catch.
                    log.LogDebug("Operation {Name} on {Sid} dropped: the socket is gone", name, connection.Sid);
                    reply = Reply.Refused(ErrorCode.OperationInvalidInServer);
                    context = null;
                }
                catch (Exception e)
                {
                    log.LogError(e, "Operation {Name} failed on {Sid}", name, connection.Sid);
                    reply = Reply.Refused(ErrorCode.OperationInvalidInServer);
                    // Discards whatever follow-up the handler had registered before it failed.
                    context = null;
                }
            }
        }
        finally
        {
            server.Lock.Release();
        }

        var data = reply.Data;
        // the clock when the reply leaves: a password check may have waited its turn off the lock meanwhile
        data.AddNumber("ts", Math.Max(now, server.NowMs));
        var answer = new DataObject();
        // Echoed only when the request carried one; an "i" of 0 counts as present.
        if (envelope.GetInt("i") is { } id)
        {
            answer.AddNumber("i", id);
        }

        answer.AddNumber("r", (int)reply.Code).Add("d", data);
        // Checked first so that the two JSON texts are not built when debug logging is off.
        if (log.IsEnabled(LogLevel.Debug))
        {
            log.LogDebug("{Sid} {Name} {Params} -> {Code} {Data}", connection.Sid, name,
                parameters.ToLogJson(name == "gAC"), reply.Code, data.ToLogJson());
        }

        return (Packet.EncodeEvent(name, answer), context);
    }

    /// <summary>
    /// A refused Send on a connection that is not closing is taken as a client that has stopped
    /// reading. On a closing one it is expected and passes silently.
    /// </summary>
    private void SendOrClose(ClientConnection connection, string frame)
    {
        if (!connection.Send(frame) && !connection.IsClosing)
        {
            Reject(connection, WebSocketCloseStatus.PolicyViolation, "client does not read its replies");
        }
    }

    /// <summary>
    /// Only logs and asks for the close, so callers must stop handling the frame themselves.
    /// </summary>
    private void Reject(ClientConnection connection, WebSocketCloseStatus status, string reason)
    {
        log.LogWarning("Closing socket {Sid}: {Reason}", connection.Sid, reason);
        connection.RequestClose(status, reason);
    }
}
