/*
 * Checks the distribution the server answers with: its bin width, bin count, contents and age. The
 * main test works out the percentile and the bins again from the raw runs and compares them with
 * the answer, while the two table tests call BinPlan directly at its boundaries. The cache tests
 * insert between reads and use pollUntil to wait for a newer answer.
 */
using System.Net;

namespace PowderRun.RankingServer.Tests;

public class ResultTests
{
    /// <summary>
    /// Gives 1, 2, 5, 10, 20, 50 and so on up to 5,000,000. The ascending order matters, because
    /// the distribution test takes the entry before a step as the next finer width.
    /// </summary>
    static readonly int[] roundWidths = Enumerable.Range(0, 7).SelectMany(static k => new[] { 1, 2, 5 }.Select(m => m * (int)Math.Pow(10, k))).ToArray();

    /// <summary>Named sets of runs: the shapes a ranking meets.</summary>
    static int[] runs(string name)
    {
        // The fixed seed gives the same heavy tail in every run, so a failure can be repeated.
        var rng = new Random(7);
        // The heavy tail turns uniform numbers into a Pareto distribution starting at 30, capped
        // at the largest accepted meter. Using 1 - NextDouble() keeps the divisor above zero,
        // since NextDouble can return 0 but never 1.
        return name switch
        {
            "empty" => [],
            "one run" => [152],
            "one run at zero" => [0],
            "many equal runs" => Enumerable.Repeat(500, 300).ToArray(),
            "uniform 0-10000" => Enumerable.Range(0, 10_001).ToArray(),
            "heavy tail" => Enumerable.Range(0, 5000).Select(_ => (int)Math.Min(1_000_000, 30 / Math.Pow(1 - rng.NextDouble(), 1 / 1.1))).ToArray(),
            "short runs and one record" => Enumerable.Range(0, 400).Select(static i => i % 30).Append(1_000_000).ToArray(),
            _ => throw new ArgumentException(name),
        };
    }

    public static TheoryData<RankingDatabase, string> Distributions
    {
        get
        {
            var d = new TheoryData<RankingDatabase, string>();
            foreach (var db in TestServer.Databases)
                foreach (var n in new[] { "empty", "one run", "one run at zero", "many equal runs", "uniform 0-10000", "heavy tail", "short runs and one record" })
                    d.Add(db, n);
            return d;
        }
    }

    [Theory, MemberData(nameof(Distributions))]
    public async Task TheDistributionHasRoundBinsReachingThe99thPercentile(RankingDatabase db, string name)
    {
        var values = runs(name);
        await using var s = await TestServer.StartAsync(db);
        // Writing to the store directly avoids one request per run; the largest set has 10,001.
        await s.store.InsertManyAsync(values, default);
        long before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var r = await s.GetResultAsync();

        // Time is in whole seconds, so one second of slack is allowed on either side.
        Assert.InRange(r.Time, before - 1, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 1);
        Assert.Equal(0, r.Start);
        Assert.Contains(r.Step, roundWidths);
        Assert.InRange(r.Data.Length, BinPlan.MIN_BINS, BinPlan.MAX_BINS);

        var sorted = values.Order().ToArray();
        // Nearest rank: the 1-based position is 99% of the count rounded up, less 1 for the index.
        // For 10,001 runs that is position 9901, index 9900. In the set with one record it gives
        // 29, so the 1,000,000 does not stretch the chart and lands in the last bin.
        int p99 = sorted.Length == 0 ? 0 : sorted[(int)Math.Ceiling(sorted.Length * 99 / 100.0) - 1];
        Assert.True(p99 < (long)r.Step * r.Data.Length, $"99th percentile {p99} lies beyond the chart");
        // The width is the finest round one that reaches the percentile within the bin limit.
        int finer = Array.IndexOf(roundWidths, r.Step) - 1;
        // For a percentile of 152 the step is 5; a width of 2 would need 152 / 2 + 1 = 77 bins,
        // over the limit of 40. A step of 1 has nothing finer and skips the check.
        if (finer >= 0) Assert.True(p99 / roundWidths[finer] + 1 > BinPlan.MAX_BINS, $"width {roundWidths[finer]} would have done");

        // Every run is counted once, in its bin, the last bin holding everything from its lower edge up.
        var expected = new long[r.Data.Length];
        long lastEdge = (long)r.Step * (r.Data.Length - 1);
        foreach (var v in values) expected[v >= lastEdge ? r.Data.Length - 1 : v / r.Step]++;
        Assert.Equal(expected, r.Data);
        Assert.Equal(values.Length, r.Data.Sum());
    }

    /// <summary>
    /// 39 and 40 are the edge: at width 1 they need 40 and 41 bins, so 40 moves up to width 2. That
    /// needs only 21 bins, which is raised to the minimum of 25.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 25)]
    [InlineData(24, 1, 25)]
    [InlineData(39, 1, 40)]
    [InlineData(40, 2, 25)]
    [InlineData(152, 5, 31)]
    [InlineData(500, 20, 26)]
    [InlineData(1000, 50, 25)]
    [InlineData(9900, 500, 25)]
    [InlineData(79_999, 2000, 40)]
    [InlineData(1_000_000, 50_000, 25)]
    public void BinPlanPicksTheFinestRoundWidth(int p99, int step, int bins)
    {
        Assert.Equal(new BinPlan(step, bins), BinPlan.For(p99));
    }

    /// <summary>
    /// Rank 0 is the largest run. The rank is the count less 99% of it rounded up: 101 gives 101 -
    /// 100 = 1, while 99 gives 99 - 99 = 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(99, 0)]
    [InlineData(100, 1)]
    [InlineData(101, 1)]
    [InlineData(200, 2)]
    [InlineData(10_001, 100)]
    public void The99thPercentileIsTakenByNearestRankFromTheTop(long count, long rankFromTop)
    {
        Assert.Equal(rankFromTop, BinPlan.percentileRankFromTop(count));
    }

    [Fact]
    public async Task TheAnswerIsRecomputedOnlyOncePerInterval()
    {
        var clock = new ManualClock();
        await using var s = await TestServer.StartAsync(RankingDatabase.Sqlite, o => { o.CacheInterval = TimeSpan.FromSeconds(10); o.TimeProvider = clock; });
        await s.PostMeterAsync(100);
        var first = await s.GetResultAsync();
        Assert.Equal(1, first.Data.Sum());

        await s.PostMeterAsync(200);
        clock.Advance(TimeSpan.FromSeconds(9.9));
        // 9.9 of the 10 seconds have passed, so the answer must still be the first one, including
        // its time, although a second run is already stored.
        Assert.Equal(first, await s.GetResultAsync(), ResultComparer.instance);

        clock.Advance(TimeSpan.FromSeconds(0.2));
        // The clock is now at 10.1 seconds. Polling allows for the new answer not being ready on
        // the first read.
        var after = await pollUntil(s, r => r.Data.Sum() == 2);
        Assert.True(after.Time >= first.Time + 10, "time is when the answer was computed");
    }

    [Fact]
    public async Task AShortIntervalPicksUpNewRunsOnTheRealClock()
    {
        await using var s = await TestServer.StartAsync(RankingDatabase.Sqlite, o => o.CacheInterval = TimeSpan.FromSeconds(0.2));
        // This read makes the server compute an empty answer first, so the run below can only
        // appear through a recomputation.
        Assert.Equal(0, (await s.GetResultAsync()).Data.Sum());
        await s.PostMeterAsync(42);
        await pollUntil(s, r => r.Data.Sum() == 1);
    }

    [Fact]
    public async Task OtherPathsAndMethodsAreNotServed()
    {
        await using var s = await TestServer.StartAsync(RankingDatabase.Sqlite);
        using (var r = await s.http.GetAsync("insert.php")) Assert.Equal(HttpStatusCode.MethodNotAllowed, r.StatusCode);
        using (var r = await s.http.GetAsync("admin.php")) Assert.Equal(HttpStatusCode.NotFound, r.StatusCode);
        using (var r = await s.http.GetAsync("result.php")) Assert.False(r.Headers.Contains("Server"));
    }

    /// <summary>
    /// Returns the first answer that satisfies the condition. The deadline uses the real clock, so
    /// it also works in tests whose ManualClock stands still.
    /// </summary>
    static async Task<ResultJson> pollUntil(TestServer s, Func<ResultJson, bool> done)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (true)
        {
            var r = await s.GetResultAsync();
            if (done(r)) return r;
            Assert.True(DateTime.UtcNow < deadline, "the distribution did not change in time");
            await Task.Delay(20);
        }
    }

    /// <summary>
    /// Compares Data element by element, because arrays are otherwise equal only when they are the
    /// same object. Hashing by Step is enough, as equal results have equal steps.
    /// </summary>
    sealed class ResultComparer : IEqualityComparer<ResultJson>
    {
        public static readonly ResultComparer instance = new();
        public bool Equals(ResultJson? a, ResultJson? b) => a!.Time == b!.Time && a.Start == b.Start && a.Step == b.Step && a.Data.SequenceEqual(b.Data);
        public int GetHashCode(ResultJson r) => r.Step;
    }
}
