namespace Helper;

/// <summary>
/// Time helpers. Device times are counted from 1970-01-01 00:00 in the device's local wall time (so they carry
/// the device's zone offset); server times are true milliseconds since 1970 and are shown as UTC+7 wall time.
/// </summary>
public static class CustomDateTime
{
    public const long ONE_SECOND_MILLITIME = 1000;
    public const long ONE_MINUTE_MILLITIME = 60000;
    public const long ONE_HOUR_MILLITIME = 3600000;
    public const long ONE_DAY_MILLITIME = 86400000;

    private const long UTC7_OFFSET_MILLITIME = 7 * ONE_HOUR_MILLITIME;

    public static readonly DateTime dateTime1970 = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    private static Func<DateTime> _localNow = () => DateTime.Now;

    /// <summary>The device's local date and time; tests replace it to fix "now".</summary>
    internal static Func<DateTime> LocalNow
    {
        get => _localNow;
        set => _localNow = value ?? (() => DateTime.Now);
    }

    /// <summary>Puts the real device clock back (tests).</summary>
    internal static void ResetForTests() => _localNow = () => DateTime.Now;

    public static long CurrentMillitime() => CurrentMillitime(_localNow());

    /// <summary>Milliseconds from 1970 to the given wall time; its time zone is not looked at.</summary>
    public static long CurrentMillitime(DateTime dateTime) =>
        (long)Math.Truncate((dateTime - dateTime1970).TotalMilliseconds);

    public static DateTime GetDateTime(long ms) => dateTime1970.AddMilliseconds((double)ms + UTC7_OFFSET_MILLITIME);

    public static DateTime GetDateTime(double ms) => dateTime1970.AddMilliseconds(ms + UTC7_OFFSET_MILLITIME);

    public static long Today0hMillitime() => CurrentMillitime(_localNow().Date);

    public static long Tomorrow0hMillitime() => Today0hMillitime() + ONE_DAY_MILLITIME;

    public static long Today0hMillitime(long ms) => CurrentMillitime(GetDateTime(ms).Date);

    public static long Tomorrow0hMillitime(long ms) => Today0hMillitime(ms) + ONE_DAY_MILLITIME;

    public static long NextMonthly0hMillitime()
    {
        var now = _localNow();
        var firstOfThisMonth = new DateTime(now.Year, now.Month, 1);
        return CurrentMillitime(firstOfThisMonth.AddMonths(1));
    }

    /// <summary>Monday 00:00 of this week, weeks counted from Sunday, so on a Sunday it is the next day.</summary>
    public static long ThisWeek0hMillitime()
    {
        var today = _localNow().Date;
        return CurrentMillitime(today.AddDays(1 - (int)today.DayOfWeek));
    }

    public static string CustomDateTimeToString() => _localNow().ToString(System.Globalization.CultureInfo.CurrentCulture);
}
