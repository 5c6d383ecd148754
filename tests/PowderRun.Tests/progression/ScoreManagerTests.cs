/*
 * Tests the stored best distance and star balance, the next goal derived from that best, and the
 * star counter of the current run. Best and balance live in Prefs under "score" and "star", and
 * the static methods read them there on every call, so tests can write the store directly. The
 * run's starCount belongs to a ScoreManager component instead and is reached through
 * ScoreManager.instance.
 */
using PowderRun.Progression;

namespace PowderRun.Tests.Progression;

public sealed class ScoreManagerTests : EngineTest
{
    [Theory]
    [InlineData(0, 0, false, 0)]        // a first run of 0 m is not a best
    [InlineData(0, 152, true, 152)]
    [InlineData(500, 500, false, 500)]  // equal is not a new best
    [InlineData(500, 499, false, 500)]
    [InlineData(500, 501, true, 501)]
    public void RegisterScoreStoresOnlyABetterDistance(int best, int run, bool expected, int stored)
    {
        // A best of 0 leaves the key unwritten, so the first row also shows that registering 0
        // meters creates it as 0 and not -1.
        if (best > 0) Prefs.SetInt("score", best);
        Assert.Equal(expected, ScoreManager.registerScore(run));
        Assert.Equal(stored, Prefs.GetInt("score", -1));
        Assert.Equal(stored, ScoreManager.getBestScore());
    }

    [Fact]
    public void ReadsCreateTheKeysWithZero()
    {
        Assert.Equal(0, ScoreManager.getBestScore());
        Assert.Equal(0, ScoreManager.getStar());
        Assert.True(Prefs.HasKey("score"));
        Assert.True(Prefs.HasKey("star"));
    }

    [Fact]
    public void StarsAccumulateInTheStoreAndMayGoNegative()
    {
        ScoreManager.addStar(30);
        ScoreManager.addStar(12);
        Assert.Equal(42, Prefs.GetInt("star"));
        ScoreManager.addStar(-50);
        // 42 - 50 = -8: the balance is not held at zero.
        Assert.Equal(-8, ScoreManager.getStar());
    }

    [Fact]
    public void TheStoreIsTheOnlyTruth()
    {
        ScoreManager.addStar(10);
        // another scene (or the shop) changing the store is seen at once
        Prefs.SetInt("star", 99);
        // Written past ScoreManager, so a cached value would show up as a stale result.
        Prefs.SetInt("score", 1234);
        Assert.Equal(99, ScoreManager.getStar());
        Assert.Equal(1234, ScoreManager.getBestScore());
    }

    [Fact]
    public void AHugeBalanceSaturatesInsteadOfWrapping()
    {
        Prefs.SetInt("star", int.MaxValue - 5);
        // Without saturation this sum would wrap to a large negative balance.
        ScoreManager.addStar(100);
        Assert.Equal(int.MaxValue, ScoreManager.getStar());
    }

    /// <summary>
    /// A best equal to a goal moves on to the next one, and -1 means that no goal is left.
    /// </summary>
    [Theory]
    [InlineData(0, 2000)]
    [InlineData(1999, 2000)]
    [InlineData(2000, 4000)]
    [InlineData(4000, 6000)]
    [InlineData(9999, 10000)]
    [InlineData(10000, -1)]
    [InlineData(25000, -1)]
    public void NextGoalIsTheFirstAboveTheBest(int best, int goal)
    {
        new SceneObject("Achievements").AddComponent<AchievementManager>();
        Prefs.SetInt("score", best);
        Assert.Equal(goal, AchievementManager.getNextGoal());
    }

    [Fact]
    public void TheSceneMayReplaceTheGoals()
    {
        scene.buildScope(() => new SceneObject("Achievements").AddComponent<AchievementManager>().goals = new[] { 100, 300 });
        Prefs.SetInt("score", 150);
        // The best of 150 has passed 100, so 300 is next; the default goals would give 2000.
        Assert.Equal(300, AchievementManager.getNextGoal());
    }

    [Fact]
    public void TheRunCounterIsPublishedWithTheInstance()
    {
        Assert.False(ScoreManager.hasInstance);
        // Reading the instance before a component exists throws, so callers that may run early
        // check hasInstance.
        Assert.Throws<InvalidOperationException>(() => ScoreManager.instance);
        var m = new SceneObject("Score").AddComponent<ScoreManager>();
        m.starCount = 7;
        Assert.Same(m, ScoreManager.instance);
        Assert.Equal(7, ScoreManager.instance.starCount);
    }
}
