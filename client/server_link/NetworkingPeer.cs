/*
 * Carries requests, replies and server events over one Engine.IO web socket. Requests wait in a
 * queue until Step passes one to Emit, which numbers it, enters it in the pending table and sends
 * it. Incoming frames are decoded on the socket's thread and listed; Step later matches them to
 * requests or hands them to the receiver set with On. Init must come before Connect, because it
 * makes the socket; after a close a fresh socket is made and Connect must be called again. Socket
 * and worker references change under eventLock, while queue, table, packet list and ping samples
 * have their own locks.
 */
using System.Globalization;
using Platform;
using Tavrin;

namespace Networking;

/// <summary>
/// The client's one connection to the game server. Worker threads open the socket and ping it; the socket's
/// own threads only record what arrives. Replies, events and connection events are handled in the frame
/// step on the main thread. The state is process-wide: one link per process.
/// </summary>
public sealed class NetworkingPeer : Behaviour
{
    /// <summary>
    /// Size of the sliding window behind the ping average; once it is full, the oldest sample
    /// leaves for each new one.
    /// </summary>
    public const int MaxPingSamples = 11;

    /// <summary>
    /// SendOne holds this while Emit takes dicOperationRequestLock, so no other thread may take the
    /// two the other way round.
    /// </summary>
    private static readonly object requestOperationWaitingQueueLock = new();
    private static readonly object dicOperationRequestLock = new();
    private static readonly object responsePacketLstLock = new();
    /// <summary>
    /// Guards the event flags, the change of webSocket and the worker references together, so that
    /// a reported close and the new socket appear as one step.
    /// </summary>
    private static readonly object eventLock = new();

    private static readonly Queue<OperationRequest> requestOperationWaitingQueue = new();
    /// <summary>
    /// Keyed by the RequestId set in Emit. An entry is removed before its request is completed, so
    /// one entry cannot be completed by both a reply and a time-out.
    /// </summary>
    private static readonly Dictionary<int, OperationRequest> dicOperationRequests = new();
    /// <summary>
    /// Scratch list of the time-out scan, reused from frame to frame and touched only under
    /// dicOperationRequestLock.
    /// </summary>
    private static readonly List<int> keyLst = new();
    private static readonly Queue<double> pingLst = new();
    private static readonly SocketEvents events = new();

    /// <summary>
    /// The receiving one of two lists that HandlePackets swaps: the socket's threads add here while
    /// the other is worked through.
    /// </summary>
    private static List<Packet> responsePacketLst = new();
    private static List<Packet> handledPacketLst = new();

    private static NetworkingPeer? instance;
    private static string url = string.Empty;
    /// <summary>
    /// Volatile because worker and socket threads compare it with their own socket without a lock;
    /// a mismatch tells them that their connection was replaced.
    /// </summary>
    private static volatile IWebSocket? webSocket;
    private static volatile string? clientId;
    /// <summary>
    /// Means that the workers should keep a connection up, not that the socket is open;
    /// IsWsConnected tells the latter.
    /// </summary>
    private static volatile bool isConnected;
    /// <summary>
    /// Milliseconds. It paces the connection attempts and is also the polling step of the ping
    /// thread.
    /// </summary>
    private static volatile int reconnectDelay = 2000;
    /// <summary>
    /// Seconds. C# has no volatile double, so the values shared with the ping thread go through
    /// Volatile.Read and Volatile.Write.
    /// </summary>
    private static double pingInterval = 5;
    private static double pingTimeout = 10;
    private static double updateInterval = 1.0 / 12;
    private static volatile int ping = -1;
    private static double pingTime;
    private static volatile bool thPinging;
    private static volatile bool thPong;
    private static Worker? socketThread;
    private static Worker? pingThread;
    /// <summary>
    /// Raised on the socket's threads and cleared by the frame step. A flag holds no count: two
    /// errors before one frame arrive as a single event.
    /// </summary>
    private static bool hasEventOpenWaiting;
    private static bool hasEventCloseWaiting;
    private static bool hasEventErrorWaiting;
    private static Action<OperationEvent>? callback;

    /// <summary>
    /// The next send has to wait until Platform.Time has passed this value; FrameClock plays no
    /// part in the pacing.
    /// </summary>
    private double nextSendTickCount;

    /// <summary>Makes the socket for an address; tests put a fake socket here.</summary>
    public static Func<string, IWebSocket> SocketFactory { get; set; } = DefaultSocket;

    /// <summary>The frame clock (seconds) that time-outs and ping timing read, also from the ping thread.</summary>
    public static Func<double> FrameClock { get; set; } = () => TimeManager.Time;

    /// <summary>The averaged one-way delay in milliseconds; -1 when unknown.</summary>
    public static int Ping => ping;

    /// <summary>The Engine.IO session id of the last handshake.</summary>
    public static string? ClientId => clientId;

    public static bool IsWsConnected => webSocket?.IsOpen == true;

    /// <summary>Requests sent and waiting for a reply or a time-out.</summary>
    public static int PendingCount
    {
        get
        {
            lock (dicOperationRequestLock)
            {
                return dicOperationRequests.Count;
            }
        }
    }

    /// <summary>
    /// Requests still waiting for their turn to be sent; from Emit on, PendingCount covers those
    /// that expect a reply.
    /// </summary>
    public static int QueuedCount
    {
        get
        {
            lock (requestOperationWaitingQueueLock)
            {
                return requestOperationWaitingQueue.Count;
            }
        }
    }

    internal static NetworkingPeer? Instance => instance;

    internal static IWebSocket? CurrentSocket => webSocket;

    internal static double UpdateInterval => updateInterval;

    private static double Clock => FrameClock();

    /// <summary>Stores the address and timings and makes a fresh socket; opens nothing.</summary>
    public static void Init(string url, int reconnectDelay, float pingInterval, float pingTimeout, int sendRate)
    {
        OperationRequest.Transport = Enqueue;
        // Copies the delegate held at this moment, so a FrameClock set after Init changes the
        // time-outs here but not the clock of OperationResponse.
        OperationResponse.FrameClock = FrameClock;
        WireLog.Error = line => xDebug.LogError(line);
        GameManager.ClientIdSource = () => clientId;

        // The address is stored first because ReInitNewSocket passes it to the factory.
        NetworkingPeer.url = url;
        ReInitNewSocket();
        // At least 1 ms, so that the polling loops keep a pause when 0 or a negative delay is
        // given.
        NetworkingPeer.reconnectDelay = Math.Max(1, reconnectDelay);
        Volatile.Write(ref NetworkingPeer.pingInterval, pingInterval);
        Volatile.Write(ref NetworkingPeer.pingTimeout, pingTimeout);
        // A rate of 12 gives about 0.083 s between sends. Rates below 2, zero and negative ones
        // included, give 1 s, which avoids a division by zero and a negative pause.
        updateInterval = 1.0 / (sendRate < 2 ? 1 : sendRate);
    }

    /// <summary>
    /// Returns without waiting for the socket; the outcome arrives as an event in a later frame
    /// step. A call while isConnected is set starts no second pair of workers.
    /// </summary>
    public static void Connect()
    {
        lock (eventLock)
        {
            if (isConnected)
            {
                xDebug.Log("Reconnecting");
                return;
            }

            // Both workers get this one reference and leave their loops when webSocket no longer
            // matches it.
            var socket = webSocket;
            if (socket is null)
            {
                xDebug.LogError("No socket to connect: the link was closed");
                return;
            }

            // Set before the threads start, since their loops end as soon as they read false.
            isConnected = true;
            xDebug.Log("Connecting to WebSocket");
            socketThread = new Worker("socket connect", w => RunConnectThread(w, socket));
            pingThread = new Worker("socket ping", w => RunPingThread(w, socket));
        }
    }

    /// <summary>
    /// Only queues the request. Its number and time-out are set in Emit, so the time spent waiting
    /// here does not count against the time-out.
    /// </summary>
    public static void Enqueue(OperationRequest request)
    {
        lock (requestOperationWaitingQueueLock)
        {
            requestOperationWaitingQueue.Enqueue(request);
        }
    }

    /// <summary>
    /// Holds one receiver: a second call replaces the first, and with null the events are only
    /// logged.
    /// </summary>
    public static void On(Action<OperationEvent>? receiver) => callback = receiver;

    /// <summary>
    /// Drops only what has not been sent; requests in the pending table still wait for a reply or a
    /// time-out.
    /// </summary>
    public static void ClearAllWaitingRequest()
    {
        lock (requestOperationWaitingQueueLock)
        {
            requestOperationWaitingQueue.Clear();
        }
    }

    /// <summary>
    /// The quit sequence: "logout" when signed in, the Socket.IO disconnect and the Engine.IO close, sent at
    /// once; then the socket is dropped and nothing more can be sent until <see cref="Init"/>.
    /// </summary>
    public static void Close()
    {
        lock (eventLock)
        {
            // first, so that no ping slips in after the close packet
            StopWorkers();
        }

        // These packets go through Emit and not the queue, because the queue needs further frames
        // and webSocket is about to be cleared, after which Emit sends nothing.
        if (NetworkingAPI.IsAuthentication)
        {
            Emit(new OperationRequest().SetOperationCode("logout"));
        }

        Emit(new OperationRequest().SetSocketPacketType(SocketPacketType.DISCONNECT));
        Emit(new OperationRequest().SetEnginePacketType(EnginePacketType.CLOSE).SetSocketPacketType(SocketPacketType.UNKNOWN));
        IWebSocket? socket;
        lock (eventLock)
        {
            socket = webSocket;
            webSocket = null;
            if (socket is not null)
            {
                // Detached so that the server's closing of this socket is not reported as a lost
                // connection.
                socket.Listener = null;
            }
        }

        // the server closes the connection on the close packet; the frames only need to leave
        socket?.Flush(TimeSpan.FromSeconds(1));
        lock (pingLst)
        {
            // a pong being handled as the socket was dropped finds it gone and records nothing
            ping = -1;
            pingLst.Clear();
        }

        isConnected = false;
    }

    /// <summary>Detaches the current socket, makes a new one for the address and stops both worker threads.</summary>
    public static void ReInitNewSocket()
    {
        // OnClose calls this while it holds the same lock; a C# lock lets its owner enter again.
        lock (eventLock)
        {
            var old = webSocket;
            if (old is not null)
            {
                // Detached before the close below, so that closing the old socket on purpose
                // raises no close event.
                old.Listener = null;
                // a socket replaced while still up (a scene restart) would otherwise stay connected, unheard
                if (old.IsOpen)
                {
                    old.Close();
                }
            }

            IWebSocket? socket = null;
            try
            {
                socket = SocketFactory(url);
                socket.Listener = events;
            }
            catch (Exception e) when (e is UriFormatException or ArgumentException)
            {
                xDebug.LogError("Socket address " + url + " is not usable: " + e.Message);
            }

            // Null after an unusable address; Connect then logs the lack of a socket and starts no
            // workers.
            webSocket = socket;
            // Clearing the flag lets the next Connect start workers again; nothing here reconnects
            // by itself.
            isConnected = false;
            StopWorkers();
        }
    }

    protected override void OnCreated()
    {
        // The first living instance keeps the role. A later one returns here and stays idle,
        // because the frame, quit and destroy steps compare themselves with instance.
        if (instance is { IsDestroyed: false })
        {
            return;
        }

        // The static state outlives an instance, so a new one starts by dropping the requests,
        // packets and session id left from before.
        instance = this;
        lock (requestOperationWaitingQueueLock)
        {
            requestOperationWaitingQueue.Clear();
        }

        lock (dicOperationRequestLock)
        {
            dicOperationRequests.Clear();
            keyLst.Clear();
        }

        lock (responsePacketLstLock)
        {
            responsePacketLst.Clear();
        }

        clientId = null;
    }

    protected override void OnFrame()
    {
        if (ReferenceEquals(instance, this))
        {
            Step();
        }
    }

    protected override void OnApplicationQuitting()
    {
        if (ReferenceEquals(instance, this))
        {
            Close();
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this))
        {
            // Frees the place, so that the next instance created can take over.
            instance = null;
        }
    }

    /// <summary>The once-a-frame step: one paced send, connection events, received packets, time-outs.</summary>
    internal void Step()
    {
        // Packets are handled before time-outs, so a reply already listed in this frame takes its
        // request out of the table before the request can expire.
        SendOne();
        HandleConnectionEvents();
        HandlePackets();
        HandleTimeOuts();
    }

    private void SendOne()
    {
        lock (requestOperationWaitingQueueLock)
        {
            var now = Platform.Time.TimeSinceStart;
            if (nextSendTickCount < now && requestOperationWaitingQueue.Count > 0)
            {
                var request = requestOperationWaitingQueue.Dequeue();
                // Counted from the actual send, so a long frame is not followed by a burst. With
                // an interval of 0.083 s, a send at 10.000 s makes the next one wait for the first
                // frame after 10.083 s.
                nextSendTickCount = now + updateInterval;
                Emit(request);
            }
        }
    }

    private static void HandleConnectionEvents()
    {
        bool open, close, error;
        lock (eventLock)
        {
            open = hasEventOpenWaiting;
            close = hasEventCloseWaiting;
            error = hasEventErrorWaiting;
            // Read and cleared in one hold of the lock, so a flag raised after it waits for the
            // next frame. The handlers run outside the lock.
            hasEventOpenWaiting = hasEventCloseWaiting = hasEventErrorWaiting = false;
        }

        // The order is fixed: a socket that opened and closed within one frame is reported as open
        // first, then as closed.
        if (open)
        {
            EmitEvent(OperationEvent.OperationEventOpen);
        }

        if (close)
        {
            EmitEvent(OperationEvent.OperationEventClose);
        }

        if (error)
        {
            EmitEvent(OperationEvent.OperationEventError);
        }
    }

    // The list is swapped out under its lock and handled outside it, so that a slow handler never holds up
    // the receive thread (and with it the answers to the server's pings).
    private static void HandlePackets()
    {
        List<Packet> packets;
        lock (responsePacketLstLock)
        {
            if (responsePacketLst.Count == 0)
            {
                return;
            }

            // The list emptied in the last round becomes the receiving one and the filled one is
            // handled here, so the two take turns.
            packets = responsePacketLst;
            responsePacketLst = handledPacketLst;
            handledPacketLst = packets;
        }

        try
        {
            foreach (var packet in packets)
            {
                if (packet.IsTooDeep)
                {
                    // The id is present because OnTooDeep lists only the frames that carry one.
                    FailTooDeepReply(packet.DeepReplyId!.Value);
                    continue;
                }

                // Other packets with JSON, such as an ACK, are listed too and end here.
                if (packet.SocketPacketType != SocketPacketType.EVENT)
                {
                    continue;
                }

                var response = packet.ToResponse();
                if (response is null)
                {
                    xDebug.LogError("Event packet without a readable envelope dropped: " + packet);
                    continue;
                }

                OperationRequest? request;
                lock (dicOperationRequestLock)
                {
                    // A matching id makes the packet a reply. As the entry is removed, a second
                    // packet with the same id finds none and goes on as an event.
                    if (dicOperationRequests.Remove(response.ResponseId, out request))
                    {
                        request.OnReceive(response);
                        xDebug.Log("[RECV] " + response);
                    }
                }

                // No pending request has this id, so it is a server event or a reply whose request
                // has already timed out; both go to the receiver.
                if (request is null)
                {
                    EmitEvent(response);
                }
            }
        }
        finally
        {
            // Cleared even when handling throws, because this list receives again after the next
            // swap and leftovers would be handled twice.
            packets.Clear();
        }
    }

    // An invalid reply goes to the error action without a retry: asking again would bring the same reply.
    private static void FailTooDeepReply(int requestId)
    {
        lock (dicOperationRequestLock)
        {
            // Does nothing when the request has already left the table, for instance by a
            // time-out.
            if (dicOperationRequests.Remove(requestId, out var request))
            {
                var response = OperationResponse.Synthetic(request.OperationCode ?? string.Empty, requestId, Common.ErrorCode.OperationInvalid);
                request.OnReceive(response);
                xDebug.Log("[RECV] " + response);
            }
        }
    }

    private static void HandleTimeOuts()
    {
        lock (dicOperationRequestLock)
        {
            if (dicOperationRequests.Count == 0)
            {
                return;
            }

            var now = Clock;
            keyLst.Clear();
            // The ids are collected first, because completing a request may add to the table, and
            // that would break the enumeration.
            foreach (var (id, request) in dicOperationRequests)
            {
                if (request.TimeOut < now)
                {
                    keyLst.Add(id);
                }
            }

            // taken out before their actions run, so that an action may send (and enter the table) again
            foreach (var id in keyLst)
            {
                if (dicOperationRequests.Remove(id, out var request))
                {
                    request.OnReceive(OperationResponse.Synthetic(request.OperationCode ?? string.Empty, id, Common.ErrorCode.OperationTimeout));
                }
            }

            keyLst.Clear();
        }
    }

    /// <summary>Sends one packet now on the calling thread; message packets are numbered and enter the pending table.</summary>
    internal static void Emit(OperationRequest request)
    {
        // Read once, so that the socket tested is the socket used even if webSocket changes
        // meanwhile.
        var socket = webSocket;
        if (socket is null)
        {
            return;
        }

        // Other engine packets, such as the closing one sent by Close, get no number and no table
        // entry, so nothing waits for an answer to them.
        if (request.EnginePacketType == EnginePacketType.MESSAGE)
        {
            request.SetRequestIdAndVersion();
            request.firstTimer = Clock;
            // The deadline runs from the send itself, so a request that is sent again gets a new
            // one here.
            request.TimeOut = request.firstTimer + OperationRequest.DEFAULT_TIME_OUT;
            lock (dicOperationRequestLock)
            {
                dicOperationRequests[request.RequestId] = request;
            }
        }

        // A failed send leaves the entry in the table. HandleTimeOuts later completes it with
        // OperationTimeout, which SendOperationRequest answers with another attempt while retries
        // remain.
        if (!socket.Send(request.ToEncoder()))
        {
            xDebug.LogWarning("Socket not open; packet lost: " + request);
        }

        xDebug.Log("[SEND] " + request);
    }

    private static void EmitEvent(OperationEvent e)
    {
        xDebug.Log("[EVENT] " + e.ToStringFull());
        var receiver = callback;
        if (receiver is null)
        {
            return;
        }

        try
        {
            receiver(e);
        }
        catch (Exception ex)
        {
            // The exception stops here, so that one failing handler does not keep the remaining
            // packets and time-outs of this frame from being handled.
            xDebug.LogError("Event handler failed: " + e.ToStringFull());
            xDebug.LogException(ex);
        }
    }

    /// <summary>
    /// Its callers hold eventLock. The threads are signalled but not waited for; Worker.Stop waits
    /// only for a send or close in progress.
    /// </summary>
    private static void StopWorkers()
    {
        socketThread?.Stop();
        pingThread?.Stop();
        socketThread = null;
        pingThread = null;
    }

    private static void RunConnectThread(Worker worker, IWebSocket socket)
    {
        try
        {
            // Keeps watch as well as connecting: after each delay it tries again if the socket is
            // not open, until the worker is stopped, isConnected is cleared or the socket is
            // replaced.
            while (!worker.Stopped && isConnected && ReferenceEquals(socket, webSocket))
            {
                if (!socket.IsOpen)
                {
                    socket.Connect();
                }

                if (!worker.Sleep(reconnectDelay))
                {
                    return;
                }
            }
        }
        catch (Exception e)
        {
            xDebug.LogError(e.ToString());
        }
    }

    private static void RunPingThread(Worker worker, IWebSocket socket)
    {
        try
        {
            while (!worker.Stopped && isConnected && ReferenceEquals(socket, webSocket))
            {
                // The connect thread opens the socket; this thread only polls until that has
                // happened.
                while (!socket.IsOpen)
                {
                    if (!worker.Sleep(reconnectDelay))
                    {
                        return;
                    }
                }

                // Both flags are reset before the send, since a quick pong could otherwise have
                // its result wiped.
                thPinging = true;
                thPong = false;
                // stamped before the send: on a fast link the pong can come back before the send returns
                Volatile.Write(ref pingTime, Clock);
                // False has two causes. A stopped worker ends the thread; a failed send goes on to
                // the wait and, without a pong, to the close.
                if (!worker.TrySend(socket, "2"))
                {
                    if (worker.Stopped)
                    {
                        return;
                    }
                }
                else
                {
                    xDebug.Log("[SEND] PING");
                }

                // Polls in steps of reconnectDelay. With 2000 ms, a time-out of 10 s and an
                // interval of 5 s, a pong after 0.1 s is noticed at about 2 s and the next ping
                // leaves at about 7 s; silence ends the wait at about 10 s.
                while (socket.IsOpen && thPinging && Volatile.Read(ref pingTime) + Volatile.Read(ref pingTimeout) > Clock)
                {
                    if (!worker.Sleep(reconnectDelay))
                    {
                        return;
                    }
                }

                // Reached after a pong, a time-out or a socket that went down. CloseSocket clears
                // isConnected, which the outer loop tests after the pause below.
                if (!thPong && !worker.CloseSocket(socket))
                {
                    return;
                }

                if (!worker.Sleep((int)Math.Floor(Volatile.Read(ref pingInterval) * 1000)))
                {
                    return;
                }
            }
        }
        catch (Exception e)
        {
            xDebug.LogError(e.ToString());
        }
    }

    private static void RecordPong(IWebSocket socket)
    {
        if (!thPinging)
        {
            xDebug.Log("[RECV] PONG without a ping");
            return;
        }

        // Half the round trip: a pong 0.08 s after its ping gives 0.04 s. Samples of 0.04 and 0.06
        // average to 0.05 s, reported as 50 ms.
        var sample = (Clock - Volatile.Read(ref pingTime)) * 0.5;
        int average;
        lock (pingLst)
        {
            // Tested under the lock that Close takes to empty the samples, so a pong from a
            // dropped socket cannot add one after that.
            if (!ReferenceEquals(socket, webSocket))
            {
                return;
            }

            if (pingLst.Count >= MaxPingSamples)
            {
                pingLst.Dequeue();
            }

            pingLst.Enqueue(sample);
            average = (int)(pingLst.Average() * 1000);
        }

        ping = average;
        // Set before thPinging is cleared: the ping thread leaves its wait on thPinging and then
        // reads thPong, so the other order could make it close a healthy socket.
        thPong = true;
        thPinging = false;
        xDebug.Log("[RECV] PONG");
        xDebug.Log("Ping: " + average.ToString(CultureInfo.InvariantCulture) + " ms");
    }

    private static IWebSocket DefaultSocket(string address) => new SecureWebSocket(address);

    /// <summary>Every static back to its start-of-run state (tests only); threads stopped, socket dropped.</summary>
    internal static void ResetForTests()
    {
        lock (eventLock)
        {
            StopWorkers();
            if (webSocket is { } socket)
            {
                // Detached first, so that this close raises no event flag in the reset state.
                socket.Listener = null;
                socket.Close();
            }

            webSocket = null;
            hasEventOpenWaiting = hasEventCloseWaiting = hasEventErrorWaiting = false;
        }

        lock (requestOperationWaitingQueueLock)
        {
            requestOperationWaitingQueue.Clear();
        }

        lock (dicOperationRequestLock)
        {
            dicOperationRequests.Clear();
        }

        lock (responsePacketLstLock)
        {
            responsePacketLst.Clear();
        }

        lock (pingLst)
        {
            pingLst.Clear();
        }

        instance = null;
        url = string.Empty;
        clientId = null;
        isConnected = false;
        reconnectDelay = 2000;
        pingInterval = 5;
        pingTimeout = 10;
        updateInterval = 1.0 / 12;
        ping = -1;
        pingTime = 0;
        thPinging = thPong = false;
        callback = null;
        SocketFactory = DefaultSocket;
        FrameClock = () => TimeManager.Time;
    }

    /// <summary>The socket callbacks, on the socket's threads. Only the current socket's reports count.</summary>
    private sealed class SocketEvents : IWebSocketListener
    {
        public void OnOpen(IWebSocket socket)
        {
            xDebug.Log("Socket webSocket OnOpen");
            lock (eventLock)
            {
                if (ReferenceEquals(socket, webSocket))
                {
                    hasEventOpenWaiting = true;
                }
            }
        }

        public void OnClose(IWebSocket socket, string reason)
        {
            xDebug.Log("Socket webSocket OnClose " + reason);
            lock (eventLock)
            {
                if (!ReferenceEquals(socket, webSocket))
                {
                    return;
                }

                // The flag and the new socket are set in one hold of the lock, so when the frame
                // step reports the close, a handler that calls Connect already finds the fresh
                // socket.
                hasEventCloseWaiting = true;
                ReInitNewSocket();
            }
        }

        public void OnError(IWebSocket socket, string message)
        {
            xDebug.Log("Socket webSocket OnError " + message);
            lock (eventLock)
            {
                if (ReferenceEquals(socket, webSocket))
                {
                    hasEventErrorWaiting = true;
                }
            }
        }

        public void OnMessage(IWebSocket socket, string text)
        {
            if (!ReferenceEquals(socket, webSocket))
            {
                return;
            }

            var packet = Packet.Decode(text);
            switch (packet.EnginePacketType)
            {
                case EnginePacketType.OPEN:
                    if (packet.Json is DataObject handshake)
                    {
                        xDebug.Log("[RECV] HandleOpen " + handshake.ToLogJson());
                        clientId = handshake.GetString("sid");
                    }
                    else
                    {
                        xDebug.LogError("Open packet without a handshake: " + packet);
                    }

                    break;
                case EnginePacketType.CLOSE:
                    // The end of the connection is taken from the OnClose callback, so this packet
                    // needs no step of its own.
                    break;
                case EnginePacketType.PING:
                    // Answered on the receiving thread, without waiting for a frame.
                    socket.Send("3");
                    break;
                case EnginePacketType.PONG:
                    RecordPong(socket);
                    break;
                case EnginePacketType.MESSAGE:
                    if (packet.IsTooDeep)
                    {
                        OnTooDeep(packet);
                        break;
                    }

                    if (!packet.HasJson)
                    {
                        break;
                    }

                    if (packet.SocketPacketType == SocketPacketType.ACK)
                    {
                        xDebug.Log("[RECV] ACK " + packet.Id.ToString(CultureInfo.InvariantCulture));
                    }

                    lock (responsePacketLstLock)
                    {
                        responsePacketLst.Add(packet);
                    }

                    break;
                default:
                    xDebug.LogError(packet.ToString());
                    break;
            }
        }
    }

    /// <summary>
    /// A frame nested past the decoder's limit cannot be handled, but it is said so, and a reply among them
    /// ends its request on the frame step at once instead of by a time-out.
    /// </summary>
    private static void OnTooDeep(Packet packet)
    {
        var reply = packet.DeepReplyId is { } id ? ", reply to request " + id.ToString(CultureInfo.InvariantCulture) : string.Empty;
        xDebug.LogError("Frame nested deeper than " + Packet.MaxNesting.ToString(CultureInfo.InvariantCulture) + " levels dropped: " +
            packet.EnginePacketType + " " + packet.SocketPacketType + (packet.DeepEventName is { } name ? " \"" + name + "\"" : string.Empty) + reply);
        // Only a reply has a request waiting for it; other frames end with the log line.
        if (packet.DeepReplyId is not null)
        {
            lock (responsePacketLstLock)
            {
                responsePacketLst.Add(packet);
            }
        }
    }

    /// <summary>
    /// A worker thread that can be stopped from another thread. Its sends and closes happen under its gate,
    /// so once <see cref="Stop"/> returns it touches its socket no more.
    /// </summary>
    private sealed class Worker
    {
        private readonly object gate = new();
        /// <summary>
        /// Never reset, so after Stop each further Sleep returns at once.
        /// </summary>
        private readonly ManualResetEventSlim wake = new(false);
        private volatile bool stopped;

        public Worker(string name, Action<Worker> body)
        {
            // Field initialisers have run by now, so the body finds the gate and the wake event
            // ready. A background thread does not keep the process alive.
            new Thread(() => body(this)) { IsBackground = true, Name = name }.Start();
        }

        public bool Stopped => stopped;

        public void Stop()
        {
            lock (gate)
            {
                // Set before the wake event, so that a Sleep woken by it reads true and reports
                // the stop.
                stopped = true;
            }

            wake.Set();
        }

        /// <summary>False when the worker was stopped meanwhile.</summary>
        public bool Sleep(int milliseconds)
        {
            // Clamped because a wait of -1 means for ever and lower values throw.
            wake.Wait(Math.Max(0, milliseconds));
            return !stopped;
        }

        public bool TrySend(IWebSocket socket, string text)
        {
            lock (gate)
            {
                return !stopped && socket.Send(text);
            }
        }

        /// <summary>The missing-pong close: false when the worker was stopped first.</summary>
        public bool CloseSocket(IWebSocket socket)
        {
            lock (gate)
            {
                if (stopped)
                {
                    return false;
                }

                xDebug.LogError("No pong within the ping time-out; closing the socket");
                socket.Close();
                // Ends the loops of both workers and lets a later Connect start new ones.
                isConnected = false;
                return true;
            }
        }
    }
}
