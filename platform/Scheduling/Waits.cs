namespace Platform;

/// <summary>Yielded by a coroutine: resume once this many seconds of scaled (game) time have passed.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(double seconds) => Seconds = seconds;
    public double Seconds { get; }
}

/// <summary>Yielded by a coroutine: resume once this many real seconds have passed, whatever the time scale.</summary>
public sealed class WaitSecondsUnscaled
{
    public WaitSecondsUnscaled(double seconds) => Seconds = seconds;
    public double Seconds { get; }
}

/// <summary>Yielded by a coroutine: resume on the first frame the condition holds (checked once a frame).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));
    public Func<bool> Condition { get; }
}

/// <summary>Yielded by a coroutine: resume on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));
    public Func<bool> Condition { get; }
}
