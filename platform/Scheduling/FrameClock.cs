namespace Platform;

/// <summary>The clocks the scheduler waits on: scaled and unscaled seconds and the frame number.</summary>
public interface IFrameClock
{
    double Time { get; }
    double UnscaledTime { get; }
    long Frame { get; }
}

/// <summary>A clock advanced by hand: for tests, and for running the scheduler without an engine host.</summary>
public sealed class ManualFrameClock : IFrameClock
{
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public long Frame { get; private set; }

    /// <summary>Starts a new frame.</summary>
    public void Advance(double deltaTime, double unscaledDeltaTime)
    {
        Time += deltaTime;
        UnscaledTime += unscaledDeltaTime;
        Frame++;
    }
}
