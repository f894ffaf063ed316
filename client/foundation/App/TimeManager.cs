using Platform;

/// <summary>
/// The frame clock the transport's time-outs and ping read. Seconds are a double: a float clock stops
/// advancing by a 60 Hz delta after a few days, and time-outs would never fire.
/// </summary>
public class TimeManager : Behaviour
{
    private static double time;
    private static double currentMilliseconds;
    private bool setThisFrame;

    /// <summary>Written once a frame on the main thread and read by the ping thread.</summary>
    public static double Time => Volatile.Read(ref time);

    public static long CurrentMilliseconds => (long)Math.Truncate(Volatile.Read(ref currentMilliseconds));

    protected override void OnFirstFrame()
    {
        Volatile.Write(ref time, Platform.Time.TimeSinceStart);
        Volatile.Write(ref currentMilliseconds, Helper.CustomDateTime.CurrentMillitime());
        setThisFrame = true;
    }

    protected override void OnFrame()
    {
        // The first frame only sets the clocks; later frames advance them.
        if (setThisFrame)
        {
            setThisFrame = false;
            return;
        }
        var delta = Platform.Time.DeltaTime;
        Volatile.Write(ref time, time + delta);
        Volatile.Write(ref currentMilliseconds, currentMilliseconds + delta * 1000.0);
    }

    internal static void ResetForTests()
    {
        Volatile.Write(ref time, 0);
        Volatile.Write(ref currentMilliseconds, 0);
    }
}
