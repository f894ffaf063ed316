using Networking;

namespace ServerLink.Tests;

[Collection("Global")]
public sealed class PingTests
{
    private double clock;

    [Fact]
    public void Ping_is_half_the_mean_round_trip_over_the_last_eleven_pongs()
    {
        lock (FakeSocket.Made) FakeSocket.Made.Clear();
        using var local = new LinkFixture(socketFactory: FakeSocket.Factory, tune: p =>
        {
            p.pingInterval = 0.001f;
            p.reconnectDelay = 1;
        });
        NetworkingPeer.FrameClock = () => Volatile.Read(ref clock);
        Assert.Equal(-1, NetworkingAPI.Ping);
        NetworkingAPI.Connect();

        double[] roundTrips = [0.1, 0.2, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1];
        var averages = new List<int>();
        foreach (var rtt in roundTrips)
        {
            var socket = FakeSocket.Current;
            local.TickUntil(() => socket.Sent.TryDequeue(out var f) && f == "2", "a ping");
            Volatile.Write(ref clock, clock + rtt);
            socket.Deliver("3");
            averages.Add(NetworkingAPI.Ping);
        }

        Assert.Equal(75, averages[1]);
        // eleven samples at most: the twelfth pong drops the 100 ms sample
        Assert.Equal(422, averages[10]);
        Assert.Equal(463, averages[11]);
    }
}
