using PowderRun.Player;
using PowderRun.Progression;

namespace PowderRun.Tutorial;

/// <summary>
/// The game's ball serving the tutorial: it rolls off the moment it is ready, grows at a fixed rate,
/// glides to a stop whenever the script shows a message, holds its size outside the size lessons, and
/// never ends the run: a crash is followed, under a white flash, by a respawn at a point chosen from
/// the current lesson. Steering, physics, camera, contacts and stars are the game ball's.
/// </summary>
public sealed class SnowballTutorialNew : SnowBall, ITutorialBall
{
    /// <summary>Growth and melt rate of the tutorial, per second.</summary>
    public const float TUTORIAL_SIZE_DELTA = 1.5f;
    /// <summary>A paused ball runs down to rest over this long.</summary>
    public const float SLOW_STOP = 1f;

    public TutorialManager? tutorial;
    public ObjectTemplate? whiteOverlayFx;
    public bool isPaused;
    public new bool isDead;

    GameTask? slowStop, respawning;
    static readonly WaitSeconds second = new(1f);

    public override float SIZE_DELTA => isPaused || isDead ? 0f : TUTORIAL_SIZE_DELTA;

    int phaseHere => TutorialManager.phaseAt(transform.position.Z);

    /// <summary>Growing and shrinking are taught in lessons 2 to 5 only.</summary>
    protected override bool holdsStartSize()
    {
        int p = phaseHere;
        return p < 2 || p > 5;
    }

    public override void Start()
    {
        base.Start();
        start(); // refused until the ball rests on the course; OnReady starts it then
    }

    public override void OnReady()
    {
        start();
        startCamTransition = 1f;
        tutorial?.DoPhase(0);
    }

    public override void pause()
    {
        skyStop?.Invoke(true);
        StopTask(slowStop);
        slowStop = StartTask(runDown());
        isPaused = true;
    }

    /// <summary>The velocity runs down linearly to rest over one second, then the body is frozen.</summary>
    IEnumerator runDown()
    {
        yield return WaitPhysicsStep.instance;
        var body = rigid;
        if (body == null) yield break;
        float t0 = Time.fixedTime;
        var v0 = body.velocity;
        while (Time.fixedTime < t0 + SLOW_STOP)
        {
            body.velocity = v0 * (1f - (Time.fixedTime - t0) / SLOW_STOP);
            yield return WaitPhysicsStep.instance;
        }
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        body.isKinematic = true;
        slowStop = null;
    }

    public override void resume()
    {
        StopTask(slowStop);
        slowStop = null;
        if (rigid != null)
        {
            // pauses never store the motion, so the ball sets off again from rest
            rigid.velocity = saveVel;
            rigid.angularVelocity = saveAngVel;
            rigid.isKinematic = false;
        }
        skyStop?.Invoke(false);
        isPaused = false;
    }

    /// <summary>A crash: the broken ball, a sound, and a respawn; nothing is scored and no screen changes.</summary>
    public override void die()
    {
        if (gameState != STATE.START || isPaused || isDead) return;
        int p = phaseHere;
        if (p == 0 || p == 7) return; // the welcome and the send-off cannot be failed
        if (cForce != null) cForce.enabled = false;
        if (rigid != null) rigid.isKinematic = true;
        ball?.SetActive(false);
        var skin = SkinManager.hasInstance ? SkinManager.getCurrentSkin() : null;
        if (skin != null)
        {
            crackedBall = skin.dead.Instantiate(transform.position, Quaternion.Identity);
            crackedBall.transform.localScale = transform.localScale;
        }
        crashSfx?.Play();
        isDead = true;
        respawning = StartTask(respawn());
    }

    IEnumerator respawn()
    {
        yield return second;
        whiteOverlayFx?.Instantiate();
        yield return second;

        ball?.SetActive(true);
        if (cForce != null) cForce.enabled = true;
        if (crackedBall != null) { SceneObject.Destroy(crackedBall); crackedBall = null; }
        resetSize();

        int p = phaseHere;
        float target = respawnTarget(p, out bool fullSize);
        if (fullSize) size = MAX_SIZE;
        if (p == 5)
        {
            // past the start of the star lesson, frozen until its message is closed
            RaycastHit hit;
            while (!castDown(target, out hit))
            {
                transform.position = new Vector3(0f, 100f, target);
                resetSize();
                yield return null;
            }
            updateSnowballSize();
            yield return null;
            transform.position = new Vector3(0f, hit.point.Y + getActualRadius(), target);
            skipCameraDamping = true;
            yield return second;
        }
        else
        {
            bool found = castDown(target, out var hit);
            if (!found)
            {
                target = transform.position.Z - 30f;
                found = castDown(target, out hit);
            }
            if (found) transform.position = new Vector3(0f, hit.point.Y + getActualRadius(), target);
            updateSnowballSize();
            skipCameraDamping = true;
            yield return second;
            if (rigid != null) rigid.isKinematic = false;
        }
        isDead = false;
        respawning = null;
    }

    /// <summary>A restarted lesson: any crash or glide cut short, the ball whole and at rest on the course at <paramref name="z"/>.</summary>
    public void restartAt(float z, bool fullSize)
    {
        StopTask(respawning);
        respawning = null;
        StopTask(slowStop);
        slowStop = null;
        if (crackedBall != null) { SceneObject.Destroy(crackedBall); crackedBall = null; }
        ball?.SetActive(true);
        if (cForce != null) cForce.enabled = true;
        isDead = false;
        resetSize();
        if (fullSize) size = MAX_SIZE;
        updateSnowballSize();
        var p = transform.position;
        transform.position = castDown(z, out var hit) ? new Vector3(0f, hit.point.Y + getActualRadius(), z) : new Vector3(0f, p.Y + 2f, z);
        saveVel = saveAngVel = Vector3.Zero;
        if (rigid != null)
        {
            rigid.velocity = Vector3.Zero;
            rigid.angularVelocity = Vector3.Zero;
            rigid.isKinematic = true;
        }
        skipCameraDamping = true;
    }

    /// <summary>
    /// Where a crash in lesson <paramref name="p"/> respawns the ball: that lesson's start, except the
    /// rock lesson (back to the growing lesson's start), the shrinking lesson (its start, at full size)
    /// and the too-small lesson (50 units into the star lesson).
    /// </summary>
    public float respawnTarget(int p, out bool fullSize)
    {
        fullSize = p == 4;
        var script = tutorial;
        float start(int q) => script != null ? script.getPhaseZ(q) : TutorialManager.phaseStartAt(q);
        return p switch
        {
            3 => start(2),
            5 => start(6) + 50f,
            _ => start(Math.Max(p, 0)),
        };
    }

    // A ray exactly down a shared edge of the terrain can slip through; the course's centre line is one.
    const float RAY_NUDGE = 0.013f;

    static bool castDown(float z, out RaycastHit hit) => Physics.Raycast(new Vector3(RAY_NUDGE, 100f, z), -Vector3.UnitY, out hit);
}
