/*
 * Checks that, at send rates 0 and 1, two requests queued together leave about one second apart.
 * It ticks at most 120 frames over a fake socket and notes the time whenever another message has
 * gone out.
 */
using Networking;
using Platform;

namespace ServerLink.Tests;

/// <summary>The frame step's pacing of queued requests, over a fake socket.</summary>
[Collection("Global")]
public sealed class PacingTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_send_rate_below_two_spaces_queued_requests_one_second_apart(int sendRate)
    {
        lock (FakeSocket.Made) FakeSocket.Made.Clear();
        using var slow = new LinkFixture(socketFactory: FakeSocket.Factory, sendRate: sendRate);
        FakeSocket.Current.Open = true;
        NetworkingAPI.SendOperationRequest(new OperationRequest().SetOperationCode("gAC"), true, null, null, 1);
        NetworkingAPI.SendOperationRequest(new OperationRequest().SetOperationCode("gAC"), true, null, null, 1);

        var left = new List<double>();
        for (var frame = 0; frame < 120 && left.Count < 2; frame++)
        {
            slow.Tick();
            if (FakeSocket.Current.SentMessages().Length > left.Count) left.Add(Time.TimeSinceStart);
        }

        Assert.Equal(2, left.Count);
        // Sending happens on a frame, so the gap may overshoot by up to two frames of 1/60 s,
        // about 1.033 s in all.
        Assert.InRange(left[1] - left[0], 1.0, 1.0 + 2.0 / 60);
    }
}
