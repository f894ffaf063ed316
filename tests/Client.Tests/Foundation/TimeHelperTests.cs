/*
 * Checks the conversions between dates and Unix milliseconds and the midnight helpers built on
 * them. Tests replace the LocalNow delegate with a fixed time and compare each helper with
 * CurrentMillitime of the expected date.
 */
using Helper;

namespace Client.Tests.Foundation;

[Collection("Global")]
public sealed class TimeHelperTests : IDisposable
{
    /// <summary>
    /// LocalNow is static, so a fixed time would otherwise carry over into later tests.
    /// </summary>
    public void Dispose() => CustomDateTime.ResetForTests();

    [Fact]
    public void Server_times_are_shown_at_utc_plus_seven()
    {
        Assert.Equal(new DateTime(1970, 1, 1, 7, 0, 0), CustomDateTime.GetDateTime(0L));
        // 1615705200000 is 07:00 UTC and is shown as 14:00. The opposite call below takes 07:00
        // and applies no shift, so the two methods are not inverses.
        Assert.Equal(new DateTime(2021, 3, 14, 14, 0, 0), CustomDateTime.GetDateTime(1615705200000L));
        Assert.Equal(1615705200000L, CustomDateTime.CurrentMillitime(new DateTime(2021, 3, 14, 7, 0, 0)));
    }

    /// <summary>
    /// Weeks run from Sunday to Saturday and the result is the Monday inside that week. Sunday 3
    /// January therefore gives the 4th, a time still ahead, not 28 December.
    /// </summary>
    [Theory]
    [InlineData("2026-12-28 15:30", "2026-12-28")] // Monday: today
    [InlineData("2026-12-31 01:00", "2026-12-28")] // Thursday
    [InlineData("2027-01-03 23:59", "2027-01-04")] // Sunday: the next day
    public void This_week_starts_on_monday_counting_weeks_from_sunday(string now, string expected)
    {
        CustomDateTime.LocalNow = () => DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(CustomDateTime.CurrentMillitime(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture)),
            CustomDateTime.ThisWeek0hMillitime());
    }

    [Fact]
    public void Local_midnights_and_next_month()
    {
        // A date late in December makes the next month roll over into January of the following
        // year.
        CustomDateTime.LocalNow = () => new DateTime(2026, 12, 27, 13, 45, 10);
        Assert.Equal(CustomDateTime.CurrentMillitime(new DateTime(2026, 12, 27)), CustomDateTime.Today0hMillitime());
        Assert.Equal(CustomDateTime.CurrentMillitime(new DateTime(2026, 12, 28)), CustomDateTime.Tomorrow0hMillitime());
        Assert.Equal(CustomDateTime.CurrentMillitime(new DateTime(2027, 1, 1)), CustomDateTime.NextMonthly0hMillitime());
        // 2021-03-13 23:00 UTC is already the 14th at UTC+7
        Assert.Equal(CustomDateTime.CurrentMillitime(new DateTime(2021, 3, 14)), CustomDateTime.Today0hMillitime(1615676400000L));
    }
}
