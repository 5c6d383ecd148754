using PowderRun.Player;
using PowderRun.Progression;

namespace PowderRun.Replay;

/// <summary>
/// Plays a record in the game scene: the world of its seed is built afresh, the record's sensitivity
/// and skill levels stand in for the player's, the ball starts at once and steers from the record.
/// <see cref="seek"/> starts over and runs the steps up to the wanted one without drawing them.
/// <see cref="stop"/> gives the player's settings back.
/// </summary>
public sealed class ReplayPlayer : Component
{
    public enum Phase { Idle, Starting, Seeking, Playing, Finished }

    /// <summary>Steps run per frame while seeking (the seek stays responsive on long runs).</summary>
    public const int SEEK_STEPS_PER_FRAME = 600;
    /// <summary>A replay that has not ended this many steps after its recorded end has gone astray: it stops there.</summary>
    public const int OVERRUN_STEPS = 250;

    public SnowBall? ball;
    public RunRecord? record { get; private set; }
    public Phase phase { get; private set; }
    /// <summary>Called once the replay has reached its end.</summary>
    public Action? finished;

    int seekTarget;
    float playerSensitivity;
    bool overriding;

    /// <summary>The step the replay stands at.</summary>
    public int step => ball == null || phase is Phase.Idle or Phase.Starting ? 0 : phase == Phase.Seeking ? seekTarget : ball.runSteps;
    public bool isActive => phase != Phase.Idle;

    public void begin(RunRecord r) => beginAt(r, 0);

    /// <summary>Starts the record over and runs it to <paramref name="target"/> steps (clamped to the record).</summary>
    public void seek(int target)
    {
        if (record == null) return;
        beginAt(record, Math.Clamp(target, 0, record.steps));
    }

    void beginAt(RunRecord r, int target)
    {
        var b = ball!;
        record = r;
        if (!overriding)
        {
            playerSensitivity = InputManager.hasInstance ? InputManager.instance.sensitivity : InputManager.DEFAULT_SENSITIVITY;
            overriding = true;
        }
        if (InputManager.hasInstance) InputManager.instance.sensitivity = r.sensitivity;
        SkillManager.levelsInForce = r.skillLevels.Length == SkillManager.skills.Length ? r.skillLevels : new byte[SkillManager.skills.Length];
        RunTape.play(r);
        b.restartOn(r.seed);
        b.fastRestartFlag = true;
        seekTarget = target;
        phase = Phase.Starting;
        Log.Line("Replay of world " + r.seed + " from step " + target + " (recorded: " + r.result + ")");
    }

    public override void Update()
    {
        var b = ball;
        if (b == null || record == null) return;
        switch (phase)
        {
            case Phase.Starting:
                if (b.gameState != SnowBall.STATE.START) break;
                phase = seekTarget > 0 ? Phase.Seeking : Phase.Playing;
                break;
            case Phase.Seeking:
                int left = seekTarget - b.runSteps;
                if (left > 0) Engine.runSteps(Math.Min(left, SEEK_STEPS_PER_FRAME));
                if (b.runSteps >= seekTarget || RunTape.playFinished(b)) phase = Phase.Playing;
                break;
            case Phase.Playing:
                if (RunTape.playFinished(b) || b.runSteps > record.steps + OVERRUN_STEPS)
                {
                    phase = Phase.Finished;
                    Log.Line("Replay ended: " + (RunTape.playedResult?.ToString() ?? "no end") + "; largest distance from the record "
                        + RunTape.maxDeviation.ToString("0.######", System.Globalization.CultureInfo.InvariantCulture) + " m over " + RunTape.samplesCompared + " samples");
                    finished?.Invoke();
                }
                break;
        }
    }

    /// <summary>Whether the played run ended as recorded: distance, stars, size and the step it broke.</summary>
    public static bool matches(RunRecord r, RunResult? played)
        => played is RunResult p && p.meters == r.result.meters && p.stars == r.result.stars && p.size == r.result.size
           && p.deathStep == r.result.deathStep && p.deathRow == r.result.deathRow && p.revived == r.result.revived;

    /// <summary>Ends the replay: the player's settings back, the tape recording again.</summary>
    public void stop()
    {
        if (overriding && InputManager.hasInstance) InputManager.instance.sensitivity = playerSensitivity;
        overriding = false;
        SkillManager.levelsInForce = null;
        if (phase != Phase.Idle) RunTape.record();
        phase = Phase.Idle;
    }

    public override void OnDestroy()
    {
        if (overriding || phase != Phase.Idle) stop();
    }
}
