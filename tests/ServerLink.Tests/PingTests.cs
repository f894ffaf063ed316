/*
 * Checks the reported ping and the ping time-out on a fake socket, with a clock that moves only
 * when the test writes it, so the measured times are exact.
 */
using Networking;

namespace ServerLink.Tests;

[Collection("Global")]
public sealed class PingTests
{
    /// <summary>
    /// In seconds. Written and read through Volatile because the peer may read it from another
    /// thread.
    /// </summary>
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
            // Moved only after the ping has left and before its pong is delivered, so the whole
            // step counts as the round trip.
            Volatile.Write(ref clock, clock + rtt);
            socket.Deliver("3");
            averages.Add(NetworkingAPI.Ping);
        }

        // The mean of 100 and 200 ms is 150, and half of it is 75.
        Assert.Equal(75, averages[1]);
        // eleven samples at most: the twelfth pong drops the 100 ms sample
        Assert.Equal(422, averages[10]);
        // The eleventh mean is 9.3 s / 11 = 845.4 ms, half of which is cut to 422; the twelfth is
        // 10.2 s / 11 = 927.2 ms, cut to 463.
        Assert.Equal(463, averages[11]);
    }

    [Fact]
    public void A_ping_without_a_pong_within_the_time_out_closes_the_socket()
    {
        lock (FakeSocket.Made) FakeSocket.Made.Clear();
        using var local = new LinkFixture(socketFactory: FakeSocket.Factory, tune: p => p.reconnectDelay = 1);
        NetworkingPeer.FrameClock = () => Volatile.Read(ref clock);
        Platform.Device.InternetReachableOverride = () => false;
        NetworkingAPI.Connect();
        var socket = FakeSocket.Current;
        local.TickUntil(() => socket.Sent.Contains("2"), "a ping");

        // 9.9 s stays under the 10 s time-out, and the later 0.2 s passes it.
        Volatile.Write(ref clock, clock + 9.9);
        Thread.Sleep(50);
        Assert.True(socket.Open);
        Volatile.Write(ref clock, clock + 0.2);
        local.TickUntil(() => local.Logged("TestClose"), "the close event");

        Assert.False(socket.Open);
        Assert.NotSame(socket, FakeSocket.Current);
        Assert.NotNull(local.ShownBox()); // no internet: the box at once
    }
}
