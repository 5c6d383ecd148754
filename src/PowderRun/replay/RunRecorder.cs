using PowderRun.Player;

namespace PowderRun.Replay;

/// <summary>
/// The game scene's tape deck: records every run of the ball, keeps it in the data directory at each
/// of its ends, and after every physics step hands the ball to the tape (samples while recording,
/// events and comparisons while a replay plays).
/// </summary>
public sealed class RunRecorder : Component
{
    public SnowBall? ball;
    /// <summary>Whether finished runs are written to the replays folder.</summary>
    public bool keepFiles = true;
    /// <summary>The file of the run being recorded (its revive writes it again).</summary>
    public string? currentFile;
    RunRecord? fileOf;

    /// <summary>The last finished record (the result screen's replay).</summary>
    public RunRecord? last { get; private set; }

    public override void Awake()
    {
        RunTape.record();
        RunTape.recorded = onRecorded;
    }

    public override void Start() => StartTask(afterSteps());

    public override void OnDestroy()
    {
        if (RunTape.recorded == onRecorded) RunTape.recorded = null;
        RunTape.off();
    }

    void onRecorded(RunRecord r)
    {
        last = r;
        if (!keepFiles) return;
        if (!ReferenceEquals(fileOf, r)) currentFile = null;
        fileOf = r;
        currentFile = ReplayStore.save(r, currentFile);
        if (currentFile != null) Log.Line("Replay saved: " + currentFile + " (" + r.result + ")");
    }

    IEnumerator afterSteps()
    {
        while (true)
        {
            yield return WaitPhysicsStep.instance;
            if (ball != null && !ball.isDestroyed) RunTape.afterStep(ball);
        }
    }
}
