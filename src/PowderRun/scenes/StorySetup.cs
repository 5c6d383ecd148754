using PowderRun.Player;
using PowderRun.Progression;
using PowderRun.Scenes.Screens;
using PowderRun.UI.Result;

namespace PowderRun.Scenes;

/// <summary>
/// The game scene's record of its runs: the run's story recorder on the ball, the statistics keeper that
/// adds each run to the lifetime figures, and the result screen's story panel fed from both.
/// </summary>
public static class StorySetup
{
    public sealed record Parts(RunStoryRecorder recorder, StatisticsKeeper keeper, RunStoryView view);

    public static Parts build(MenuScreens ui, SnowBall ball, ScoreManager score, AchievementManager achievements)
    {
        var o = new SceneObject("RunStory");
        var recorder = o.AddComponent<RunStoryRecorder>();
        recorder.ball = ball;
        recorder.scoreManager = score;
        var keeper = o.AddComponent<StatisticsKeeper>();
        keeper.recorder = recorder;
        keeper.ball = ball;
        keeper.scoreManager = score;
        keeper.achievements = achievements;
        var view = ui.die.addStory();
        keeper.recorded += () => view.show(recorder.story, keeper.previousBest);
        return new Parts(recorder, keeper, view);
    }
}
