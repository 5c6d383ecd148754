/*
 * Pins down how the statistics screen writes durations and distances, including NaN and negative
 * input.
 */
using PowderRun.UI;

namespace PowderRun.Tests.UI;

public sealed class StatisticsFormatTests
{
    /// <summary>
    /// Seconds are dropped, not rounded, so 3599 reads 59 min. Beside hours the minutes take two
    /// digits: 7500 s is 2 h and 300 s, hence 05.
    /// </summary>
    [Theory]
    [InlineData(0f, "< 1 min")]
    [InlineData(59.9f, "< 1 min")]
    [InlineData(float.NaN, "< 1 min")]
    [InlineData(60f, "1 min")]
    [InlineData(3599f, "59 min")]
    [InlineData(3600f, "1 h 00 min")]
    [InlineData(7500f, "2 h 05 min")]
    [InlineData(3.6e7f, "10000 h 00 min")]
    public void RollingTimeReadsInHoursAndMinutes(float seconds, string expected)
        => Assert.Equal(expected, StatisticsView.formatDuration(seconds, "h", "min"));

    [Theory]
    [InlineData(0, "0 m")]
    [InlineData(999, "999 m")]
    [InlineData(12345, "12 345 m")]
    [InlineData(-4, "0 m")]
    [InlineData(int.MaxValue, "2 147 483 647 m")]
    public void DistancesKeepTheirThousandsApart(int meters, string expected)
        => Assert.Equal(expected, StatisticsView.formatMeters(meters, "m"));
}
