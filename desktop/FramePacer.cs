using System.Diagnostics;

namespace Desktop;

/// <summary>
/// Keeps the window at its frame rate by sleeping out what is left of each frame's share of time, instead of
/// the framework's fixed-step loop, which spins for the last two milliseconds of every frame. Frames are due
/// at fixed times, so early and late wake-ups even out; one that falls more than a frame behind starts afresh.
/// </summary>
public sealed class FramePacer(Func<long>? clock = null, Action<int>? sleep = null)
{
    private readonly Func<long> _clock = clock ?? Stopwatch.GetTimestamp;
    private readonly Action<int> _sleep = sleep ?? Thread.Sleep;
    private long _due;

    /// <summary>Ticks of the clock per second (the stopwatch's unless a test clock is given).</summary>
    public long Frequency { get; init; } = Stopwatch.Frequency;

    /// <summary>Returns when the next frame is due, sleeping in whole milliseconds until then.</summary>
    public void WaitForFrame(int framesPerSecond)
    {
        var period = Frequency / Math.Max(1, framesPerSecond);
        var now = _clock();
        if (_due == 0 || now - _due > period)
            _due = now;
        var ms = (int)((_due - now) * 1000 / Frequency);
        if (ms > 0)
            _sleep(ms);
        _due += period;
    }
}
