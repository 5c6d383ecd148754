/*
 * Plays runs in the loaded game scene and compares what was recorded with the ball's own figures.
 * The tests lean on the BallTest base to load the scene, step it by frames and end a run, then
 * read the results back through LifetimeStatistics, DailyBest and components looked up by object
 * name. A death is followed by a couple of frames before the records are read. The lookups
 * therefore depend on the names of the scene's objects, and the expected values on the ball still
 * holding the meters of the run just ended.
 */
using PowderRun.Player;
using PowderRun.Progression;
using PowderRun.UI;
using PowderRun.UI.Result;
using PowderRun.World;

namespace PowderRun.Tests.Player;

/// <summary>The game scene's record of its runs: the story, the statistics, the statistics page and the daily run.</summary>
public sealed class RunRecordsTests : BallTest
{
    /// <summary>
    /// A missing object and an object without the component end in the same exception, so a renamed
    /// scene object fails here by name and not later as a null reference.
    /// </summary>
    static T find<T>(string objectName) where T : Component
        => SceneObject.Find(objectName)?.GetComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " on " + objectName);

    static float recorderSeconds() => find<RunStoryRecorder>("RunStory").story.seconds;

    [Fact]
    public void ADeathAddsTheRunOnceAndARevivedRunAddsOnlyWhatCameAfter()
    {
        load();
        startRun();
        // the unsteered ball may break on its own before this
        frames(400);
        kill();
        frames(2);
        int firstMeters = ball.meters;
        var stats = LifetimeStatistics.load();
        Assert.Equal(1, stats.runs);
        Assert.Equal(firstMeters, stats.meters);
        // 400 frames of 1/60 s are about 6.67 s, hence the upper bound; the low one allows for a
        // ball that broke early.
        Assert.InRange(stats.seconds, 1f, 6.7f);
        Assert.Equal(recorderSeconds(), stats.seconds, 3);
        Assert.Equal(new[] { firstMeters }, stats.recent);
        Assert.True(stats.biomeRuns.Sum() > 0);
        var view = find<RunStoryView>("Story");
        Assert.True(view.axisEnd >= firstMeters);
        var recorder = find<RunStoryRecorder>("RunStory");
        Assert.True(recorder.story.count > 10);
        // The entries in use end at markCount, so the newest mark sits at markCount - 1.
        Assert.Equal(RunStory.Mark.Death, recorder.story.markKind[recorder.story.markCount - 1]);

        ball.revive();
        frames(2);
        ball.resume();
        // Four seconds, which outlasts the 3 s of protection that a resume grants.
        frames(240);
        kill();
        frames(2);
        stats = LifetimeStatistics.load();
        Assert.Equal(1, stats.runs);
        Assert.Equal(1, stats.revives);
        // The total must equal the distance of the whole run: dying at 120 m and, once revived, at
        // 200 m has to give 200, not 320.
        Assert.Equal(ball.meters, stats.meters);
        Assert.Equal(new[] { ball.meters }, stats.recent);
        Assert.Contains(RunStory.Mark.Revive, recorder.story.markKind.Take(recorder.story.markCount));
    }

    [Fact]
    public void TheStatisticsPageOpensFromTheMenuAndTheBackKeyReturnsWithoutQuitting()
    {
        load();
        untilState(SnowBall.STATE.READY);
        frames(35);
        find<Button>("StatisticsButton").click();
        frames(60);
        Assert.Equal(ScreenType.STATISTICS, screens.current);
        press(Key.Escape);
        frames(60);
        Assert.Equal(ScreenType.MAIN, screens.current);
        Assert.False(Engine.quitRequested);

        // The same page opened from the info screen has to lead back there, so the way back
        // depends on where it was opened.
        ball.info();
        frames(60);
        Assert.Equal(ScreenType.INFO, screens.current);
        find<Button>("StatisticsButton").click();
        frames(60);
        Assert.Equal(ScreenType.STATISTICS, screens.current);
        find<Button>("BackButton").click();
        frames(60);
        Assert.Equal(ScreenType.INFO, screens.current);
    }

    [Fact]
    public void TheDailyRunBuildsTodaysMountainRetryStaysOnItAndTheMenuLeavesIt()
    {
        load();
        var daily = find<DailyRun>("DailyRun");
        var day = new DateOnly(2026, 12, 24);
        // The clock is replaced before play, so the seed and the best are checked against a fixed
        // date, whatever day the test runs on.
        daily.utcNow = () => new DateTime(2026, 12, 24, 15, 0, 0, DateTimeKind.Utc);
        untilState(SnowBall.STATE.READY);
        frames(35);
        int menuSeed = WorldManager.instance.worldSeed;
        daily.play();
        untilState(SnowBall.STATE.START, 300);
        Assert.Equal(DailySeed.of(day), WorldManager.instance.worldSeed);
        Assert.NotEqual(menuSeed, WorldManager.instance.worldSeed);
        Assert.True(daily.active);

        frames(120);
        kill();
        frames(2);
        Assert.Equal(ball.meters, DailyBest.of(day));
        frames(120);
        ball.fastRestart();
        untilState(SnowBall.STATE.START, 300);
        Assert.Equal(DailySeed.of(day), WorldManager.instance.worldSeed);

        // Half as many frames as the first run, so this one should end with fewer meters.
        frames(60);
        kill();
        frames(120);
        ball.menu();
        untilState(SnowBall.STATE.READY, 300);
        Assert.False(daily.active);
        Assert.NotEqual(DailySeed.of(day), WorldManager.instance.worldSeed);
        // the shorter second run did not lower the day's best
        Assert.True(DailyBest.of(day) >= ball.meters);
    }
}
