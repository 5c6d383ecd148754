/*
 * Builds two scene objects, one holding the run recorder and statistics keeper, the other the
 * daily run, and joins them to screens that already exist. The keeper reads from the recorder, and
 * its recorded event drives the story panel on the result screen. All wiring happens once in
 * build, so everything in Needs must exist beforehand.
 */
using PowderRun.Online;
using PowderRun.Player;
using PowderRun.Progression;
using PowderRun.Scenes.Screens;
using PowderRun.UI;
using PowderRun.UI.Animation;
using PowderRun.UI.Result;

namespace PowderRun.Scenes;

/// <summary>
/// The game scene's record of its runs and the screens built on it: the run's story recorder and the
/// statistics keeper, the result screen's story panel, the statistics page and its buttons, the daily
/// run and the achievement toast.
/// </summary>
public static class StorySetup
{
    public sealed record Parts(RunStoryRecorder recorder, StatisticsKeeper keeper, RunStoryView view, StatisticsView statistics, DailyRun daily);

    public sealed record Needs(MenuScreens ui, SnowBall ball, ScoreManager score, AchievementManager achievements,
                               CanvasAnimation screens, HistogramView histogram, DailyRanking dailyRanking);

    public static Parts build(Needs n)
    {
        var ui = n.ui;
        var ball = n.ball;
        var o = new SceneObject("RunStory");
        var recorder = o.AddComponent<RunStoryRecorder>();
        recorder.ball = ball;
        recorder.scoreManager = n.score;
        var keeper = o.AddComponent<StatisticsKeeper>();
        keeper.recorder = recorder;
        keeper.ball = ball;
        keeper.scoreManager = n.score;
        keeper.achievements = n.achievements;
        var view = ui.die.addStory();
        // Both values are read when the event fires, not here, so the panel shows what the
        // recorder and keeper hold at that moment.
        keeper.recorded += () => view.show(recorder.story, keeper.previousBest);

        var stats = ui.statistics.view;
        stats.screens = n.screens;
        // The state is tested on each call, so the page follows the ball's current state and opens
        // only while it is READY.
        stats.canOpen = () => ball.gameState == SnowBall.STATE.READY;
        ui.main.statistics.onClick.AddListener(stats.open);
        ui.info.statistics.onClick.AddListener(stats.open);
        ui.statistics.back.onClick.AddListener(stats.back);

        var daily = new SceneObject("DailyRun").AddComponent<DailyRun>();
        daily.ball = ball;
        // Read once here, so the ball's worldManager must be set before build runs; a later change
        // would not reach the daily run.
        daily.world = ball.worldManager;
        daily.screens = n.screens;
        daily.histogram = n.histogram;
        daily.ranking = n.dailyRanking;
        daily.placeLine = ui.die.dailyLine;
        daily.menuLine = ui.main.dailyText;
        ui.main.daily.onClick.AddListener(daily.play);

        ToastPanel.build(n.achievements);
        return new Parts(recorder, keeper, view, stats, daily);
    }
}
