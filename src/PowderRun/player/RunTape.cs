using PowderRun.Progression;

namespace PowderRun.Player;

/// <summary>
/// Between the ball and a replay: while recording, the steering of each running physics step, the
/// pauses and the revive go onto the record and the ball is sampled after its steps; while playing,
/// the ball steers from the record, the record's events are done at their steps and each sample is
/// compared with the recorded one. Off (no game scene), the steering passes through untouched.
/// </summary>
public static class RunTape
{
    public enum Mode { Off, Record, Play }

    public static Mode mode { get; private set; }
    /// <summary>The run being recorded (kept after its end until the next run starts).</summary>
    public static RunRecord? recording { get; private set; }
    /// <summary>The record being played.</summary>
    public static RunRecord? playing { get; private set; }
    /// <summary>A replay is driving the ball: its runs bank no stars and register no score.</summary>
    public static bool isReplaying => mode == Mode.Play && playing != null;
    /// <summary>The tape is doing a recorded event to the ball (the only pause a replay takes).</summary>
    public static bool playingEvent { get; private set; }

    /// <summary>Called at each end of a recorded run (a revived run ends again later) with its record.</summary>
    public static Action<RunRecord>? recorded;
    /// <summary>Called after a played record's event was done to the ball.</summary>
    public static Action<RunEvent>? eventPlayed;

    static int steerIndex, nextEvent;
    /// <summary>The played run's end, once it broke the way it was recorded to (or otherwise).</summary>
    public static RunResult? playedResult { get; private set; }
    /// <summary>The largest distance between the played ball and the recorded samples so far, metres.</summary>
    public static float maxDeviation { get; private set; }
    public static int samplesCompared { get; private set; }
    /// <summary>The first step whose sample was not exactly the recorded one (−1: none so far).</summary>
    public static int firstDeviationStep { get; private set; } = -1;
    /// <summary>When set, every physics step's ball position of the run is added (tests and checks).</summary>
    public static List<Vector3>? trace;

    public static void record()
    {
        mode = Mode.Record;
        playing = null;
    }

    public static void play(RunRecord r)
    {
        mode = Mode.Play;
        playing = r;
        rewind();
    }

    // back to the record's first step, and nothing compared yet
    static void rewind()
    {
        steerIndex = 0;
        nextEvent = 0;
        playedResult = null;
        maxDeviation = 0f;
        samplesCompared = 0;
        firstDeviationStep = -1;
    }

    public static void off()
    {
        mode = Mode.Off;
        playing = null;
    }

    /// <summary>The steering the ball uses this step: the recorded one, or the live one as it is recorded.</summary>
    public static float steer(float live)
    {
        switch (mode)
        {
            case Mode.Play:
                var p = playing!;
                return steerIndex < p.steering.Count ? RunRecord.steerValue(p.steering[steerIndex++]) : 0f;
            case Mode.Record when recording != null && !recording.finished:
                var code = RunRecord.steerCode(live);
                recording.steering.Add(code);
                return RunRecord.steerValue(code);
            default:
                return live;
        }
    }

    public static void note(SnowBall b, RunEvent e)
    {
        if (mode != Mode.Record || recording == null) return;
        recording.events.Add((b.runSteps, e));
    }

    public static void runStarted(SnowBall b)
    {
        trace?.Clear();
        trace?.Add(b.transform.position);
        if (mode == Mode.Play)
        {
            rewind();
            compare(b, 0);
            return;
        }
        if (mode != Mode.Record) return;
        var r = new RunRecord
        {
            seed = b.worldManager?.worldSeed ?? 0,
            sensitivity = InputManager.hasInstance ? InputManager.instance.sensitivity : InputManager.DEFAULT_SENSITIVITY,
            recordedUnixSeconds = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
        };
        var levels = new byte[SkillManager.skills.Length];
        if (SkillManager.hasInstance)
            for (int i = 0; i < levels.Length; i++) levels[i] = (byte)SkillManager.getSkillLevel(SkillManager.skills[i]);
        r.skillLevels = levels;
        r.samples.Add(new RunSample(b.transform.position, b.size));
        recording = r;
    }

    public static void runEnded(SnowBall b)
    {
        var res = new RunResult(b.meters, b.scoreManager?.starCount ?? 0, b.size, b.runSteps, b.transform.position, b.reviveOnce);
        if (mode == Mode.Play) { playedResult = res; return; }
        if (mode != Mode.Record || recording == null) return;
        recording.result = res;
        recording.finished = true;
        recorded?.Invoke(recording);
        // a revive continues the same record
        recording.finished = false;
    }

    /// <summary>After each physics step of the scene: samples, comparisons and the played events.</summary>
    public static void afterStep(SnowBall b)
    {
        if (!b.runActive) return;
        bool rolling = b.gameState is SnowBall.STATE.START or SnowBall.STATE.PAUSE;
        if (rolling) trace?.Add(b.transform.position);
        int step = b.runSteps;
        if (mode == Mode.Record && recording != null && rolling && step % RunRecord.SAMPLE_EVERY == 0)
        {
            int k = step / RunRecord.SAMPLE_EVERY;
            // a revive starts over at a safe spot: samples stay one per slot
            while (recording.samples.Count < k) recording.samples.Add(recording.samples[^1]);
            if (recording.samples.Count == k) recording.samples.Add(new RunSample(b.transform.position, b.size));
        }
        if (mode != Mode.Play || playing == null) return;
        if (rolling && step % RunRecord.SAMPLE_EVERY == 0) compare(b, step / RunRecord.SAMPLE_EVERY);
        var events = playing.events;
        while (nextEvent < events.Count && events[nextEvent].step <= step)
        {
            var e = events[nextEvent++];
            if (e.step < step) continue;
            // the player acted between two steps, outside of either, and at least a frame after the
            // step before: what that step destroyed (the broken ball's body) is gone
            b.sceneObject.scene.processDestroyQueue();
            bool inStep = Time.inFixedStep;
            Time.inFixedStep = false;
            playingEvent = true;
            try
            {
                switch (e.kind)
                {
                    case RunEvent.Pause: b.pause(); break;
                    case RunEvent.Resume: b.resume(); break;
                    case RunEvent.Revive: b.revive(); break;
                }
            }
            finally { Time.inFixedStep = inStep; playingEvent = false; }
            Log.Line("Replay: " + e.kind + " at step " + step);
            eventPlayed?.Invoke(e.kind);
        }
    }

    static void compare(SnowBall b, int k)
    {
        var p = playing!;
        if (k >= p.samples.Count) return;
        float d = Vector3.Distance(p.samples[k].position, b.transform.position);
        if (d != 0f && firstDeviationStep < 0)
        {
            firstDeviationStep = k * RunRecord.SAMPLE_EVERY;
            Log.Line("Replay leaves its record at step " + firstDeviationStep + ": " + b.transform.position + " against " + p.samples[k].position + " (" + b.gameState + ")");
        }
        if (d > maxDeviation || float.IsNaN(d)) maxDeviation = float.IsNaN(d) ? float.PositiveInfinity : d;
        samplesCompared++;
    }

    /// <summary>Whether the played run has come to its recorded end (its last death, and no event after it).</summary>
    public static bool playFinished(SnowBall b)
        => mode == Mode.Play && playing != null && playedResult != null && b.gameState == SnowBall.STATE.DIE
           && nextEvent >= playing.events.Count;

    internal static void resetForTests()
    {
        off();
        recording = null;
        recorded = null;
        eventPlayed = null;
        trace = null;
    }
}
