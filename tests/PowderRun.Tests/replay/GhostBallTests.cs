using PowderRun.Player;
using PowderRun.Replay;
using PowderRun.Scenes;
using PowderRun.UI.Settings;

namespace PowderRun.Tests.Replay;

/// <summary>The best run's ghost beside a live run: where it is, the lead on the HUD, and when it is not shown.</summary>
public sealed class GhostBallTests : EngineTest
{
    public GhostBallTests() => Engine.options = new GameOptions { autoplay = true };

    public override void Dispose()
    {
        Engine.options = new GameOptions();
        RunTape.resetForTests();
        base.Dispose();
    }

    /// <summary>A best run straight down the middle: 0.4 m a step for <paramref name="samples"/> samples, then broken.</summary>
    static RunRecord straightRun(int seed, int samples)
    {
        var r = new RunRecord { seed = seed, finished = true };
        for (int k = 0; k < samples; k++)
            r.samples.Add(new RunSample(new Vector3(1.5f, 2f - 0.1f * k, SnowBall.PLACEMENT_POINT.Z + 0.8f * k), 1f + 0.01f * k));
        int steps = (samples - 1) * RunRecord.SAMPLE_EVERY;
        r.result = new RunResult((int)(0.8f * (samples - 1)), 0, 1.5f, steps, r.samples[^1].position, false);
        return r;
    }

    (GhostBall ghost, SnowBall ball, List<int> asked) startRun(Func<int, RunRecord?> best)
    {
        SceneManager.loadEmpty(GameScene.NAME, GameScene.build);
        SceneManager.activeScene.findFirst<RunRecorder>()!.keepFiles = false;
        var ghost = SceneManager.activeScene.findFirst<GhostBall>()!;
        var asked = new List<int>();
        ghost.bestOf = seed => { asked.Add(seed); return best(seed); };
        var ball = SnowBall.instance;
        for (int i = 0; i < 3000 && !(ball.gameState == SnowBall.STATE.START && ball.runSteps > 60); i++) frames(1);
        Assert.Equal(SnowBall.STATE.START, ball.gameState);
        return (ghost, ball, asked);
    }

    [Fact]
    public void TheGhostRollsTheBestRunOnTheRunsClockWithTheLeadOnTheHud()
    {
        RunRecord? best = null;
        var (ghost, ball, asked) = startRun(seed => best ??= straightRun(seed, 2000));
        Assert.Equal(new[] { ball.worldManager!.worldSeed }, asked);
        var gapText = SceneManager.activeScene.findFirst<GhostBall>()!.gapText!;
        for (int check = 0; check < 5; check++)
        {
            frames(7);
            if (ball.gameState != SnowBall.STATE.START) break;
            Assert.True(ghost.visible);
            Assert.True(best!.sampleAt(ball.runSteps, out var expected));
            Assert.Equal(expected.position, ghost.ghostTransform!.position);
            Assert.Equal(expected.size + 0.5f, ghost.ghostTransform.localScale.X, 5);
            float lead = ball.transform.position.Z - expected.position.Z;
            Assert.Equal(lead, ghost.gap, 4);
            Assert.True(gapText.sceneObject.activeInHierarchy);
            Assert.Equal(GhostBall.gapLine("Best run", (int)MathF.Round(lead)), gapText.text);
        }
        // the file is read once a run, not every frame
        Assert.Single(asked);
    }

    [Fact]
    public void AnEndedBestRunWaitsWhereItBrokeUntilThePlayerHasLeftItBehind()
    {
        // a best of 30 samples ends at step 58, a few metres down the slope
        var best = straightRun(0, 30);
        var (ghost, ball, _) = startRun(_ => best);
        Assert.True(ball.runSteps > best.steps);
        var broke = best.samples[^1].position;
        Assert.Equal(ball.transform.position.Z - broke.Z, ghost.gap, 4);
        for (int i = 0; i < 600 && ball.gameState == SnowBall.STATE.START && ghost.gap <= GhostBall.GONE_BEHIND; i++)
        {
            Assert.True(ghost.visible);
            Assert.Equal(broke, ghost.ghostTransform!.position);
            frames(1);
        }
        Assert.True(ghost.gap > GhostBall.GONE_BEHIND, "the lead stayed at " + ghost.gap);
        Assert.False(ghost.visible);
        // the lead stays on the HUD: the player is past the best
        Assert.True(ghost.gapText!.sceneObject.activeInHierarchy);
    }

    [Fact]
    public void NoGhostWithoutABestRunWithTheSettingOffOrWhileAReplayPlays()
    {
        // a world without a best run
        var (ghost, _, asked) = startRun(_ => null);
        frames(10);
        Assert.Single(asked);
        Assert.False(ghost.visible);
        Assert.False(ghost.gapText!.sceneObject.activeInHierarchy);

        // the setting turned off on the settings screen: gone at once, and stored
        var (on, _, _) = startRun(_ => straightRun(0, 2000));
        frames(2);
        Assert.True(on.visible);
        var settings = SettingsManager.instance;
        settings.ghostSetting.control!.set(false);
        settings.apply();
        frames(1);
        Assert.False(on.visible);
        Assert.False(on.gapText!.sceneObject.activeInHierarchy);
        Assert.Equal(0, Prefs.GetInt(SettingsManager.GHOST_KEY));
        settings.ghostSetting.control!.set(true);
        settings.apply();
        frames(1);
        Assert.True(on.visible);

        // a replay shows the run as it was, without a ghost
        var player = SceneManager.activeScene.findFirst<ReplayPlayer>()!;
        var record = new RunRecord { seed = 7 };
        record.samples.Add(new RunSample(SnowBall.PLACEMENT_POINT, SnowBall.START_SIZE));
        for (int i = 0; i < 400; i++) record.steering.Add(0);
        record.result = new RunResult(0, 0, 1f, 400, SnowBall.PLACEMENT_POINT, false);
        record.finished = true;
        player.begin(record);
        frames(120);
        Assert.True(RunTape.isReplaying);
        Assert.False(on.visible);
        Assert.False(on.gapText.sceneObject.activeInHierarchy);
    }
}
