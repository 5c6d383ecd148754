/*
 * Plays a bot run live, then replays its record at 60, 30 and 144 frames a second and compares the
 * outcome. recordBotRun returns the record and a trace of ball positions; replay resets the
 * engine, builds a new scene and lets ReplayPlayer play the record. Both hand a list to the static
 * RunTape.trace to collect positions, and clear it before returning so that later steps are not
 * added. The test then compares results exactly and positions within 1 cm.
 */
using PowderRun.Dev;
using PowderRun.Player;
using PowderRun.Replay;
using PowderRun.Scenes;
using Xunit.Abstractions;

namespace PowderRun.Tests.Replay;

/// <summary>A recorded run re-run from its record alone, drawn at other frame rates, ends the same way.</summary>
public sealed class ReplayDeterminismTests : EngineTest
{
    readonly ITestOutputHelper output;

    public ReplayDeterminismTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    public override void Dispose()
    {
        // The options and RunTape are static and would otherwise carry over into the next test.
        Engine.options = new GameOptions();
        RunTape.resetForTests();
        base.Dispose();
    }

    /// <summary>One autoplay run at 60 frames a second, recorded; its record and every step's ball position.</summary>
    (RunRecord record, List<Vector3> trace) recordBotRun(int seed)
    {
        Engine.options = new GameOptions { autoplay = true };
        Rand.InitState(seed);
        SceneManager.loadEmpty(GameScene.NAME, GameScene.build);
        var recorder = SceneManager.activeScene.findFirst<RunRecorder>()!;
        recorder.keepFiles = false;
        // the record then holds a revive, a pause and a resume as well as the steering
        SceneManager.activeScene.findFirst<AutoPlay>()!.reviveChance = 1f;
        var trace = new List<Vector3>();
        RunTape.trace = trace;
        for (int i = 0; i < 60 * 60 * 4 && recorder.last == null; i++) frames(1);
        Assert.NotNull(recorder.last);
        var record = recorder.last!;
        // the bot may revive: let the run reach its very end
        var ball = SnowBall.instance;
        for (int i = 0; i < 60 * 60 * 4 && ball.gameState != SnowBall.STATE.INIT; i++) frames(1);
        RunTape.trace = null;
        log.Clear();
        // Written and read back, so the replay gets nothing but what the file format keeps.
        return (ReplayFile.read(ReplayFile.write(record)), trace);
    }

    (RunResult? result, float deviation, List<Vector3> trace) replay(RunRecord record, int fps)
    {
        Engine.resetForTests();
        Engine.rethrowErrors = true;
        Engine.options = new GameOptions();
        // A different seed from the live run's 5: a match then has to come from the record and not
        // from the same random start.
        Rand.InitState(99);
        SceneManager.loadEmpty(GameScene.NAME, GameScene.build);
        var player = SceneManager.activeScene.findFirst<ReplayPlayer>()!;
        SceneManager.activeScene.findFirst<RunRecorder>()!.keepFiles = false;
        frames(3);
        var trace = new List<Vector3>();
        RunTape.trace = trace;
        player.begin(record);
        // Physics runs at 50 steps a second, so this turns steps into frames with 2000 steps (40
        // s) to spare: 1000 recorded steps at 144 fps give 3000 * 144 / 50 = 8640 frames.
        int limit = (record.steps + 2000) * fps / 50;
        // At 30 fps a frame holds one or two physics steps, at 144 often none; the outcome must
        // not depend on that.
        for (int i = 0; i < limit && player.phase != ReplayPlayer.Phase.Finished; i++) frames(1, 1f / fps);
        Assert.Equal(ReplayPlayer.Phase.Finished, player.phase);
        RunTape.trace = null;
        log.Clear();
        return (RunTape.playedResult, RunTape.maxDeviation, trace);
    }

    [Fact]
    public void a_recorded_bot_run_replays_to_the_same_end_at_30_60_and_144_frames_a_second()
    {
        var (record, live) = recordBotRun(5);
        // 500 steps are 10 s; a much shorter run would give drift little time to show.
        Assert.True(record.steps > 500, "the run lasted " + record.steps + " steps");
        output.WriteLine("recorded: " + record.result + ", " + record.steering.Count + " steering steps, " + record.events.Count + " events, "
            + ReplayFile.write(record).Length + " bytes for " + record.seconds.ToString("0.0") + " s");
        List<Vector3>? previous = null;
        foreach (int fps in new[] { 60, 30, 144 })
        {
            var (result, deviation, trace) = replay(record, fps);
            if (previous != null)
            {
                // f stays -1 when the shared steps match exactly; the value is logged and not
                // asserted.
                int m = Math.Min(previous.Count, trace.Count), f = -1;
                for (int i = 0; i < m; i++) if (previous[i] != trace[i]) { f = i; break; }
                output.WriteLine($"{fps} fps against the previous replay: first difference at step {f} of {m}");
            }
            previous = trace;
            float worst = 0f;
            int n = Math.Min(trace.Count, live.Count);
            int first = -1;
            for (int i = 0; i < n; i++)
            {
                float d = Vector3.Distance(trace[i], live[i]);
                if (d > 0f && first < 0) first = i;
                worst = MathF.Max(worst, d);
            }
            if (first >= 0) output.WriteLine($"{fps} fps: first difference at step {first}: {trace[first]} against {live[first]}");
            output.WriteLine($"{fps} fps: {result}; largest distance from the recorded samples {deviation:0.######} m, from the live run's steps {worst:0.######} m over {n} steps");
            Assert.NotNull(result);
            Assert.Equal(record.result.meters, result!.Value.meters);
            Assert.Equal(record.result.stars, result.Value.stars);
            Assert.Equal(record.result.deathRow, result.Value.deathRow);
            Assert.Equal(record.result.deathStep, result.Value.deathStep);
            Assert.Equal(record.result.size, result.Value.size);
            Assert.True(deviation <= 0.01f, fps + " fps: " + deviation + " m from the record");
            // deviation covers the samples in the record, worst the steps of the live trace, so
            // drift between samples shows here.
            Assert.True(worst <= 0.01f, fps + " fps: " + worst + " m from the live run");
        }
    }
}
