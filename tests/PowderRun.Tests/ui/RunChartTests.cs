using PowderRun.Online;
using PowderRun.UI.Result;

namespace PowderRun.Tests.UI;

/// <summary>What the result screen charts from the ranking result and the run that just ended.</summary>
public sealed class RunChartTests
{
    static JsonResult result(int start, int step, params float[] data) => new() { start = start, step = step, data = data };

    [Theory]
    [InlineData(141, 10, 14)]
    [InlineData(0, 1, 0)]
    [InlineData(7, 1, 7)]
    [InlineData(4321, 500, 8)]
    public void BeforeAnyRankedRunTheChartIsOfThisRunAloneAboutTwoThirdsAlongARoundAxis(int me, int step, int bin)
    {
        // no result yet, and the embedded service's answer while it holds no run (25 empty bins of 1 m)
        foreach (var r in new[] { null, result(0, 1, new float[25]) })
        {
            var c = RunChart.withRun(r, me);
            Assert.Equal(0, c.start);
            Assert.Equal(step, c.step);
            Assert.Equal(RunChart.BINS, c.data!.Length);
            Assert.Equal(1f, c.data.Sum());
            Assert.Equal(1f, c.data[bin]);
            Assert.Equal(bin, HistogramView.binOf(me, c.start, c.step, c.data.Length));
        }
    }

    [Fact]
    public void ARunInsideTheAxisIsCountedInItsBinAndTheResultIsLeftAsItWas()
    {
        var r = result(0, 50, 3, 5, 2, 0, 1);
        var c = RunChart.withRun(r, 120);
        Assert.Equal(new[] { 3f, 5f, 3f, 0f, 1f }, c.data);
        Assert.Equal(50, c.step);
        Assert.Equal(new[] { 3f, 5f, 2f, 0f, 1f }, r.data);
    }

    [Fact]
    public void ARunInTheOpenEndedLastBinWidensTheAxisSoItIsNotDrawnAtTheEnd()
    {
        // two earlier runs of 3 and 25 m: the service's axis ends at 25 m, the new run went 141 m
        var data = new float[26];
        data[3] = 1; data[25] = 1;
        var c = RunChart.withRun(result(0, 1, data), 141);
        Assert.Equal(10, c.step);
        Assert.Equal(RunChart.BINS, c.data!.Length);
        // the earlier runs keep their places (the 25 m run at the old last edge), the new one is two thirds along
        Assert.Equal(1f, c.data[0]);
        Assert.Equal(1f, c.data[2]);
        Assert.Equal(1f, c.data[14]);
        Assert.Equal(3f, c.data.Sum());
    }

    [Fact]
    public void DamagedCountsDrawAsEmptyBins()
    {
        var c = RunChart.withRun(result(0, 10, float.NaN, -4, 2, float.PositiveInfinity, 1), 15);
        Assert.Equal(new[] { 0f, 1f, 2f, 0f, 1f }, c.data);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 5)]
    [InlineData(6, 10)]
    [InlineData(11, 20)]
    [InlineData(2001, 5000)]
    public void BinWidthsAreRound(int atLeast, int step) => Assert.Equal(step, RunChart.roundStep(atLeast));
}
