using PowderRun.Progression;
using PowderRun.World;

namespace PowderRun.Player;

/// <summary>
/// Records the ball's run into a <see cref="RunStory"/> at each physics step: distance, size, speed, the
/// biome under the ball and the stars taken, and marks the boost's end, every rock and tree broken, the
/// revive and the death. It only watches the ball (its states and public figures), so the run itself
/// is not changed by it. <see cref="runEnded"/> tells the listeners of each death; after a revive the
/// next death ends the same story again.
/// </summary>
public sealed class RunStoryRecorder : Component
{
    // scene configuration
    public SnowBall? ball;
    public ScoreManager? scoreManager;

    /// <summary>The run being recorded, or the last one once it ended.</summary>
    public readonly RunStory story = new();

    /// <summary>Told at each death: the story, and whether it continues a run already reported (after a revive).</summary>
    public event Action<RunStory, bool>? runEnded;

    /// <summary>Told when a new run starts (before its first step is recorded).</summary>
    public event Action? runStarted;

    /// <summary>A run is being recorded (from its start to its final death).</summary>
    public bool recording { get; private set; }

    SnowBall.STATE lastState = SnowBall.STATE.INIT;
    float lastZ;
    int lastStars;
    bool wasBoosting, deathReported, reportedOnce;

    public override void Start()
    {
        if (ball != null) ball.breakableSmashed += onSmashed;
    }

    public override void OnDestroy()
    {
        if (ball != null) ball.breakableSmashed -= onSmashed;
    }

    void onSmashed(bool rock)
    {
        if (recording && ball != null) story.mark(rock ? RunStory.Mark.Rock : RunStory.Mark.Tree, ball.position.Z);
    }

    public override void FixedUpdate()
    {
        var b = ball;
        if (b == null) return;
        observe(b);
        if (!recording || b.gameState != SnowBall.STATE.START) return;
        float z = b.position.Z;
        float dt = Time.fixedDeltaTime;
        float dz = z - lastZ;
        lastZ = z;
        int stars = scoreManager?.starCount ?? 0;
        int newStars = stars - lastStars;
        lastStars = stars;
        bool boosting = b.isBoosting;
        if (wasBoosting && !boosting) story.mark(RunStory.Mark.Boost, z);
        wasBoosting = boosting;
        story.add(z, dz, dt, b.size, dz / dt, biomeAt(b, z), newStars);
    }

    // a death may come in a frame update (melting) as well as in a physics step
    public override void LateUpdate()
    {
        if (ball != null) observe(ball);
    }

    void observe(SnowBall b)
    {
        var state = b.gameState;
        if (state == lastState) return;
        var was = lastState;
        lastState = state;
        if (state == SnowBall.STATE.START && (was == SnowBall.STATE.READY || was == SnowBall.STATE.INIT)) begin(b);
        else if (state == SnowBall.STATE.DIE && recording && !deathReported) end(b);
        else if (was == SnowBall.STATE.DIE && recording && (state == SnowBall.STATE.START || state == SnowBall.STATE.PAUSE))
        {
            // the revive: the same run goes on from here
            lastZ = b.position.Z;
            story.mark(RunStory.Mark.Revive, lastZ);
            deathReported = false;
        }
        else if (state == SnowBall.STATE.INIT || state == SnowBall.STATE.READY) recording = false;
    }

    void begin(SnowBall b)
    {
        story.reset();
        recording = true;
        deathReported = reportedOnce = false;
        lastZ = b.position.Z;
        lastStars = scoreManager?.starCount ?? 0;
        wasBoosting = b.isBoosting;
        runStarted?.Invoke();
    }

    void end(SnowBall b)
    {
        float z = b.position.Z;
        story.finish(z, b.size, biomeAt(b, z));
        story.mark(RunStory.Mark.Death, z);
        deathReported = true;
        bool continued = reportedOnce;
        reportedOnce = true;
        runEnded?.Invoke(story, continued);
    }

    static int biomeAt(SnowBall b, float z)
    {
        var w = b.worldManager;
        if (w == null || !(z < 0f || w.isSlopeAt(z))) return -1;
        return w.getBiomeAt(z).getId();
    }
}
