/*
 * Checks the line BannerNews.compose picks for a turn number. In the cases here 0, 3 and -3 give
 * the daily mountain, 1, 4 and 7 the tips one to three, and 2 and 5 the latest goal, or a tip when
 * there is none.
 */
using PowderRun.Online;

namespace PowderRun.Tests.Online;

public sealed class BannerNewsTests
{
    /// <summary>
    /// Echoes the key in brackets, without a {} for a figure, so the result shows just which text
    /// was chosen.
    /// </summary>
    static string key(string k) => "<" + k + ">";

    [Theory]
    [InlineData(0, null, null, "<BANNER_DAILY_NEW>")]
    [InlineData(0, 812, null, "<BANNER_DAILY>")]
    [InlineData(1, null, null, "<BANNER_TIP_1>")]
    [InlineData(2, null, null, "<BANNER_TIP_2>")]
    [InlineData(2, null, 4000, "<BANNER_ACHIEVEMENT>")]
    [InlineData(4, null, null, "<BANNER_TIP_2>")]
    [InlineData(7, null, null, "<BANNER_TIP_3>")]
    [InlineData(-3, null, null, "<BANNER_DAILY_NEW>")]
    public void TheBannerTakesTurnsWithTheDailyMountainATipAndTheLatestGoal(int n, int? best, int? goal, string expected)
        => Assert.Equal(expected, BannerNews.compose(n, best, goal, key));

    [Fact]
    public void TheFiguresGoIntoTheLine()
    {
        static string en(string k) => k == "BANNER_DAILY" ? "best {} m" : "goal {} m";
        Assert.Equal("best 812 m", BannerNews.compose(3, 812, null, en));
        Assert.Equal("goal 4000 m", BannerNews.compose(5, null, 4000, en));
    }
}
