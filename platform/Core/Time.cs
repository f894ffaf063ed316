namespace Platform;

/// <summary>The frame clock, in seconds. Advanced once a frame by the host before anything else runs.</summary>
public static class Time
{
    private const double SmoothingWeight = 0.2;

    /// <summary>Scaled seconds since the host started (sum of <see cref="DeltaTime"/>).</summary>
    public static double TimeSinceStart { get; private set; }
    public static double UnscaledTimeSinceStart { get; private set; }
    /// <summary>This frame's delta multiplied by <see cref="TimeScale"/>.</summary>
    public static double DeltaTime { get; private set; }
    public static double UnscaledDeltaTime { get; private set; }
    /// <summary>An exponentially smoothed <see cref="DeltaTime"/>, for motion that should not jitter.</summary>
    public static double SmoothDeltaTime { get; private set; }
    /// <summary>Number of frames started so far (1 during the first frame).</summary>
    public static long FrameCount { get; private set; }

    private static double _timeScale = 1.0;

    public static double TimeScale
    {
        get => _timeScale;
        set
        {
            if (double.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more.");
            _timeScale = value;
        }
    }

    internal static void Advance(double unscaledDelta)
    {
        if (double.IsNaN(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        UnscaledTimeSinceStart += unscaledDelta;
        TimeSinceStart += DeltaTime;
        SmoothDeltaTime = FrameCount == 1 ? DeltaTime : SmoothDeltaTime + (DeltaTime - SmoothDeltaTime) * SmoothingWeight;
    }

    /// <summary>Back to the state before the first frame (tests and a new host).</summary>
    public static void Reset()
    {
        TimeSinceStart = UnscaledTimeSinceStart = DeltaTime = UnscaledDeltaTime = SmoothDeltaTime = 0;
        FrameCount = 0;
        _timeScale = 1.0;
    }
}
