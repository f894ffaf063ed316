/*
 * Pins the text CountdownText.Format gives: negative and NaN seconds read as zero, fractions are
 * cut, and 93784 s splits into 86400 + 7384, one day and 02:03:04.
 */
using Tavrin.MiniUI;

namespace Client.Tests.Foundation;

public class UIKitTests
{
    [Theory]
    [InlineData(0, true, "00:00:00")]
    [InlineData(-5, true, "00:00:00")]
    [InlineData(59.9, false, "00:59")]
    [InlineData(3725, false, "01:02:05")]
    [InlineData(86399, true, "23:59:59")]
    [InlineData(86400, true, "1d 00:00:00")]
    [InlineData(93784, false, "1d 02:03:04")]
    [InlineData(double.NaN, true, "00:00:00")]
    public void CountdownsKeepTheirDays(double seconds, bool withHours, string expected) =>
        Assert.Equal(expected, CountdownText.Format(seconds, withHours));
}
