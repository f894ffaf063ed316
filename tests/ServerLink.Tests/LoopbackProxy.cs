/*
 * Relays bytes between clients and one server port on loopback. The accept loop, started by the
 * constructor, opens a server socket for each client, records the pair and starts one pump per
 * direction; only the server-to-client pump waits at the gate. Tests close and open that gate, or
 * reset the recorded pairs, while the pumps run, so the list is used under its own lock.
 */
using System.Net;
using System.Net.Sockets;

namespace ServerLink.Tests;

/// <summary>
/// A TCP relay on loopback between the client and a server. It can hold back what the server sends (a slow
/// network) and cut every connection at once (a dropped network), without touching the TLS inside.
/// </summary>
public sealed class LoopbackProxy : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which can be read only after Start.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly int target;
    private readonly List<(Socket Client, Socket Server)> pairs = new();
    private readonly ManualResetEventSlim downstreamOpen = new(true);
    private readonly CancellationTokenSource stop = new();

    public LoopbackProxy(int targetPort)
    {
        target = targetPort;
        listener.Start();
        _ = AcceptLoopAsync();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public string Address => "127.0.0.1:" + Port;

    public int Accepted { get; private set; }

    /// <summary>Holds back the server's bytes until <see cref="ResumeDownstream"/>.</summary>
    public void PauseDownstream() => downstreamOpen.Reset();

    public void ResumeDownstream() => downstreamOpen.Set();

    /// <summary>Resets every relayed connection, both sides.</summary>
    public void DropAll()
    {
        lock (pairs)
        {
            foreach (var (client, server) in pairs)
            {
                Reset(client);
                Reset(server);
            }

            pairs.Clear();
        }
    }

    private static void Reset(Socket socket)
    {
        try
        {
            // Lingering for zero seconds makes Close send a TCP reset, not an orderly end, so the
            // peer sees an abrupt loss.
            socket.LingerState = new LingerOption(true, 0);
            socket.Close();
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task AcceptLoopAsync()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptSocketAsync(stop.Token);
                var server = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                client.NoDelay = true;
                await server.ConnectAsync(IPAddress.Loopback, target, stop.Token);
                // Recorded before its pumps start, so DropAll can reach each pair that carries
                // data.
                lock (pairs) pairs.Add((client, server));
                Accepted++;
                _ = PumpAsync(client, server, null);
                _ = PumpAsync(server, client, downstreamOpen);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task PumpAsync(Socket from, Socket to, ManualResetEventSlim? gate)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                var n = await from.ReceiveAsync(buffer, SocketFlags.None, stop.Token);
                if (n == 0) break;
                // The chunk already read is kept and sent once the gate opens, so a pause delays
                // bytes without losing them. The wait blocks, hence the pool thread.
                if (gate is not null) await Task.Run(() => gate.Wait(stop.Token));
                await to.SendAsync(buffer.AsMemory(0, n), SocketFlags.None, stop.Token);
            }

            // Zero bytes mean the sender has finished. Only the sending half is shut, so the
            // opposite pump can still deliver.
            to.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        // Cancelling also frees a pump held at the gate, since its wait takes this token.
        stop.Cancel();
        listener.Stop();
        DropAll();
        downstreamOpen.Set();
    }
}
