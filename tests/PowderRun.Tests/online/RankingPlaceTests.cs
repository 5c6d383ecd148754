using PowderRun.Online;

namespace PowderRun.Tests.Online;

public sealed class RankingPlaceTests
{
    static JsonResult chart(int start, int step, params float[] data) => new() { start = start, step = step, data = data };

    // ten runs in bins of 100 m: 2 in 0–100, 4 in 100–200, 2 in 200–300, 2 in the open last bin from 300
    static readonly JsonResult ten = chart(0, 100, 2, 4, 2, 2);

    [Theory]
    [InlineData(0, 0)]        // at the bottom edge: better than nobody
    [InlineData(50, 10)]      // halfway through the first bin: half of its two runs
    [InlineData(100, 20)]
    [InlineData(150, 40)]
    [InlineData(299, 79)]     // rounded down, never up
    [InlineData(300, 80)]
    [InlineData(350, 90)]     // the open last bin counts as one step wide
    [InlineData(1_000_000, 100)]
    public void ThePlaceIsTheShareOfShorterRunsWithBinsSpreadEvenly(int meters, int percent)
    {
        Assert.Equal(percent, RankingPlace.percentBelow(ten, meters));
    }

    [Fact]
    public void ThePlayersOwnRunIsNotCountedAgainstThemselves()
    {
        // the player's 150 m is one of the four runs in 100–200
        Assert.Equal(2.0 / 9 + 3.0 / 9 * 0.5, RankingPlace.shareBelow(ten, 150, includesOwnRun: true)!.Value, 9);
        // the only run of the day is the player's: nobody to compare with
        Assert.Null(RankingPlace.shareBelow(chart(0, 100, 0, 1, 0), 150, includesOwnRun: true));
        // a best run alone in the top bin beats everyone else
        Assert.Equal(100, RankingPlace.percentBelow(chart(0, 100, 3, 1), 900, includesOwnRun: true));
    }

    public static TheoryData<string, JsonResult?, int, int?> odd => new()
    {
        { "no result", null, 100, null },
        { "no bins", new JsonResult { step = 100 }, 100, null },
        { "empty bins", chart(0, 100), 100, null },
        { "all zero", chart(0, 100, 0, 0, 0), 100, null },
        { "zero step", chart(0, 0, 1, 1), 100, null },
        { "negative step", chart(0, -5, 1, 1), 100, null },
        { "junk bins count as empty", chart(0, 100, float.NaN, -3, 1, float.PositiveInfinity), 200, 0 },
        { "below a raised start", chart(500, 100, 1, 1), 100, 0 },
        { "shares instead of counts", chart(0, 100, 0.25f, 0.5f, 0.25f), 200, 75 },
        { "a huge step does not overflow", chart(0, int.MaxValue, 1, 1), int.MaxValue, 50 },
    };

    [Theory, MemberData(nameof(odd))]
    public void OddDistributionsGiveNoPlaceOrASaneOne(string why, JsonResult? r, int meters, int? percent)
    {
        Assert.True(percent == RankingPlace.percentBelow(r, meters), why);
    }
}
