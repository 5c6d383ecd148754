/*
 * Tests the figures kept over all runs: how a run is added, how the totals pass through the store,
 * and which goals a run earns. The totals helper builds the sums of one run, and record adds them;
 * its second argument is the earlier end of the same run, or null for a new run. Tests that call
 * save or write Prefs then read the result back with LifetimeStatistics.load.
 */
using PowderRun.Progression;

namespace PowderRun.Tests.Progression;

public sealed class LifetimeStatisticsTests : EngineTest
{
    /// <summary>
    /// Biomes left out of the list keep their default distance, which record treats as not visited.
    /// </summary>
    static LifetimeStatistics.RunTotals totals(int meters, int stars = 0, int rocks = 0, int revives = 0, float seconds = 0f, params (int kind, float meters)[] biomes)
    {
        var t = new LifetimeStatistics.RunTotals { meters = meters, stars = stars, rocks = rocks, revives = revives, seconds = seconds };
        foreach (var (k, m) in biomes) t.biomeMeters[k] = m;
        return t;
    }

    [Fact]
    public void ARevivedRunCountsOnceWithWhatItAddedAfterTheRevive()
    {
        var s = new LifetimeStatistics();
        s.record(totals(300, stars: 4, seconds: 20f, biomes: (0, 300f)), null);
        var first = totals(800, stars: 6, rocks: 1, seconds: 50f, biomes: new[] { (0, 500f), (2, 300f) });
        s.record(first, null);
        // the revived run ends again further down
        s.record(totals(1300, stars: 9, rocks: 2, revives: 1, seconds: 75f, biomes: new[] { (0, 500f), (2, 600f), (3, 200f) }), first);

        Assert.Equal(2, s.runs);
        Assert.Equal(1600, s.meters);
        Assert.Equal(13, s.starsEarned);
        Assert.Equal(2, s.rocks);
        Assert.Equal(1, s.revives);
        Assert.Equal(95f, s.seconds, 3);
        // The revived run's final distance replaces its earlier 800 instead of adding a third
        // entry.
        Assert.Equal(new[] { 300, 1300 }, s.recent);
        Assert.Equal(2, s.biomeRuns[0]);
        Assert.Equal(500f, s.biomeBest[0]);
        // Two runs crossed biome 0, with 300 and 500 meters, which averages 400.
        Assert.Equal(400f, s.biomeAverage(0));
        Assert.Equal(1, s.biomeRuns[2]);
        Assert.Equal(600f, s.biomeBest[2]);
        // Biome 3 was first reached after the revive and still counts as one run.
        Assert.Equal(1, s.biomeRuns[3]);
        // A biome without runs averages 0 instead of dividing by zero.
        Assert.Equal(0f, s.biomeAverage(5));
    }

    [Fact]
    public void EverythingComesBackFromTheStoreAndOnlyTheLastFiftyRunsAreKept()
    {
        var s = new LifetimeStatistics();
        var story = new RunStory();
        for (int i = 1; i <= 60; i++)
        {
            // One story is reused for all runs, so it must be emptied before each.
            story.reset();
            story.add(1f, 0f, 0.02f, 3f, 20f, 1, 0);
            story.add(i * 10f, i * 10f - 1f, 0.02f, 4f, 20f, 1, 0);
            story.finish(i * 10f, 4f, 1);
            s.record(totals(i * 10, stars: 1, seconds: 1.5f, biomes: (1, i * 10f)), null, story);
        }
        s.starsSpent = 7;
        s.award(2000, new DateOnly(2026, 12, 24));
        // A second award of the same goal must not replace the first day.
        s.award(2000, new DateOnly(2026, 12, 25));
        s.save();

        var back = LifetimeStatistics.load();
        Assert.Equal(60, back.runs);
        Assert.Equal(s.meters, back.meters);
        Assert.Equal(90f, back.seconds, 3);
        Assert.Equal(7, back.starsSpent);
        // Of 60 runs, numbers 11 to 60 remain, oldest first: 110 up to 600 meters.
        Assert.Equal(Enumerable.Range(11, 50).Select(i => i * 10), back.recent);
        Assert.Equal(600f, back.biomeBest[1]);
        Assert.Equal(60, back.biomeRuns[1]);
        Assert.Equal("2026-12-24", back.awardDay(2000));
        Assert.Null(back.awardDay(4000));
        Assert.Equal(600, back.bestStoryMeters);
        Assert.Equal(600f, RunStory.decode(back.bestStory)!.endZ, 1);
    }

    [Fact]
    public void DamagedFiguresInTheStoreReadAsNothingRatherThanNonsense()
    {
        Prefs.SetInt("stats.runs", -5);
        Prefs.SetFloat("stats.seconds", float.NaN);
        Prefs.SetFloat("stats.biome0.best", float.PositiveInfinity);
        // The bad entries are dropped one by one, so 12 and 40 survive around them.
        Prefs.SetString("stats.recent", "12,x,-3,,40");
        // Month 13 is no date and abc has no day, which leaves the award for 4000.
        Prefs.SetString("stats.awards", "2000@2026-13-40,abc,4000@2026-12-01");
        var s = LifetimeStatistics.load();
        Assert.Equal(0, s.runs);
        Assert.Equal(0f, s.seconds);
        Assert.Equal(0f, s.biomeBest[0]);
        Assert.Equal(new[] { 12, 40 }, s.recent);
        Assert.Single(s.awards);
        Assert.Equal("2026-12-01", s.awardDay(4000));
    }

    [Fact]
    public void StarsSpentInTheShopAddUpAndARefusedPurchaseAddsNothing()
    {
        Prefs.SetInt("star", 1000);
        new SceneObject("Skills").AddComponent<SkillManager>();
        Assert.True(SkillManager.acquireSkill("treebreak"));
        Assert.False(SkillManager.acquireSkill("treebreak"));
        Prefs.SetInt("star", 0);
        Assert.False(SkillManager.acquireSkill("magnet"));
        // The first purchase cost 800; the repeated and the unaffordable one left the sum alone.
        Assert.Equal(800, LifetimeStatistics.load().starsSpent);
        LifetimeStatistics.recordSpent(-50);
        Assert.Equal(800, LifetimeStatistics.load().starsSpent);
    }

    [Fact]
    public void CountsSaturateInsteadOfWrapping()
    {
        // Adding 100 to this would pass the largest int and turn negative.
        var s = new LifetimeStatistics { meters = int.MaxValue - 5 };
        s.record(totals(100), null);
        Assert.Equal(int.MaxValue, s.meters);
    }

    /// <summary>
    /// A goal is earned when it lies above the old best and at or below the distance: 1999 to 2000
    /// earns 2000, but 2000 to 2001 earns nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 2500, new[] { 2000 })]
    [InlineData(1999, 2000, new[] { 2000 })]
    [InlineData(2000, 2001, new int[0])]
    [InlineData(1500, 9000, new[] { 2000, 4000, 6000, 8000 })]
    [InlineData(12000, 20000, new int[0])]
    [InlineData(3000, 100, new int[0])]
    public void ARunEarnsTheGoalsBetweenTheOldBestAndItsDistance(int best, int meters, int[] earned)
        => Assert.Equal(earned, AchievementManager.goalsBetween(new[] { 2000, 4000, 6000, 8000, 10000 }, best, meters));
}
