using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// CPU time of the calling thread, so a frame's figure leaves out the time the machine gave to other programs.
/// Where the system cannot tell (not Linux, or the call fails) it falls back to the wall clock.
/// </summary>
public static partial class ThreadCpu
{
    private const int ThreadCpuTimeClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>True when <see cref="NowNanoseconds"/> counts the thread's CPU time rather than the wall clock.</summary>
    public static bool Measures => !_unavailable;

    public static long NowNanoseconds()
    {
        if (!_unavailable)
        {
            try
            {
                if (ClockGetTime(ThreadCpuTimeClock, out var t) == 0)
                    return t.Seconds * 1_000_000_000 + t.Nanoseconds;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }
            _unavailable = true;
        }
        return (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));
    }
}
