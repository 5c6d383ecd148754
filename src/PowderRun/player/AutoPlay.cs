using PowderRun.UI;
using PowderRun.World;

namespace PowderRun.Player;

/// <summary>
/// The autoplay bot (--autoplay): it presses start on the main screen, steers toward the middle of the
/// path a little ahead of the ball (swerving round rocks the ball is too small to break), resumes after
/// a pause, and after each death waits on the result screen and leaves it, sometimes for a quick retry,
/// sometimes for the menu, now and then by way of the revive video. It plays through the same keys
/// and buttons as a player and logs every run's meters.
/// </summary>
public sealed class AutoPlay : Component
{
    public SnowBall? ball;
    public CanvasAnimation? screens;
    public Button? startButton, menuButton, retryButton, resumeButton, reviveButton;

    /// <summary>How far ahead the bot aims: this many seconds of travel, at least <see cref="minLookAhead"/> units.</summary>
    public float lookAheadSeconds = 0.45f;
    public float minLookAhead = 9f;
    /// <summary>Steering is held while the aim is this far off, in units.</summary>
    public float deadBand = 0.7f;
    /// <summary>Seconds spent on the main menu and on the result screen before pressing on.</summary>
    public float menuDwell = 1.2f, resultDwell = 3.5f;
    public float retryChance = 0.6f, reviveChance = 0.25f;
    /// <summary>Seconds allowed for the revive video before the bot gives up on it and leaves.</summary>
    public float reviveWait = 8f;

    /// <summary>Sideways shift of the line the bot holds, in units (0: the middle of the path).</summary>
    public float lineOffset;

    public int runs { get; private set; }
    public int deaths { get; private set; }

    SnowBall.STATE last = SnowBall.STATE.INIT;
    float since;
    bool acted, reviveTried;
    readonly List<Collider> nearby = new(16);

    public override void Update()
    {
        var b = ball;
        if (b == null) return;
        var state = b.gameState;
        if (state != last)
        {
            entered(b, state);
            last = state;
            since = Time.time;
            acted = false;
        }
        if (state == SnowBall.STATE.START) steer(b);
        else release();

        float waited = Time.time - since;
        takeShowcaseShots(b, state, waited);
        switch (state)
        {
            case SnowBall.STATE.READY:
                if (!acted && waited >= menuDwell && screens != null && screens.current == ScreenType.MAIN && screens.animationDone)
                {
                    acted = true;
                    if (startButton != null) startButton.click(); else b.start();
                }
                // the start may have been refused (a menu still sliding away): try again shortly
                if (acted && b.gameState == SnowBall.STATE.READY && waited >= menuDwell + 1f) { since = Time.time; acted = false; }
                break;
            case SnowBall.STATE.PAUSE:
                if (!acted && waited >= 0.5f)
                {
                    acted = true;
                    if (resumeButton != null) resumeButton.click(); else b.resume();
                }
                break;
            case SnowBall.STATE.DIE:
                if (!acted && waited >= resultDwell && screens != null && screens.current == ScreenType.DIE && screens.animationDone)
                {
                    acted = true;
                    leaveResult(b);
                }
                break;
        }
    }

    // with --screenshot, the first run also leaves pictures of the menu, the run and the result screen
    // beside the final one (PATH-menu.png, PATH-run.png, PATH-result.png), so a whole run can be checked
    int shotsTaken;

    void takeShowcaseShots(SnowBall b, SnowBall.STATE state, float waited)
    {
        var path = Engine.options.screenshot;
        if (path == null || shotsTaken >= 3) return;
        var stem = Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path));
        if (shotsTaken == 0 && state == SnowBall.STATE.READY && waited >= menuDwell * 0.8f) { PowderRun.Platform.Screenshot.request(stem + "-menu.png"); shotsTaken = 1; }
        else if (shotsTaken == 1 && state == SnowBall.STATE.START && waited >= 12f) { PowderRun.Platform.Screenshot.request(stem + "-run.png"); shotsTaken = 2; }
        // the result rows and the histogram have finished revealing a little before the bot leaves
        else if (shotsTaken == 2 && state == SnowBall.STATE.DIE && waited >= resultDwell - 0.3f) { PowderRun.Platform.Screenshot.request(stem + "-result.png"); shotsTaken = 3; }
    }

    void entered(SnowBall b, SnowBall.STATE state)
    {
        // a fast restart passes READY within one frame; a revive comes back through PAUSE
        if (state == SnowBall.STATE.START && last != SnowBall.STATE.PAUSE) runs++;
        if (state == SnowBall.STATE.DIE)
        {
            deaths++;
            reviveTried = false;
            Log.Line("AUTOPLAY run " + runs + ": " + b.meters + " m" + (b.reviveOnce ? " (after revive)" : "") + " at frame " + Time.frameCount);
        }
    }

    void leaveResult(SnowBall b)
    {
        if (!reviveTried && !b.reviveOnce && reviveButton != null && Rand.value < reviveChance)
        {
            reviveTried = true;
            Log.Line("AUTOPLAY asks for the revive video");
            reviveButton.click();
            // the video plays for a few seconds; if none was ready, the next look leaves the screen
            since = Time.time + reviveWait - resultDwell;
            acted = false;
            return;
        }
        if (Rand.value < retryChance) { if (retryButton != null) retryButton.click(); else b.fastRestart(); }
        else if (menuButton != null) menuButton.click();
        else b.menu();
    }

    void steer(SnowBall b)
    {
        var world = b.worldManager;
        if (world == null) { release(); return; }
        var p = b.transform.position;
        var v = b.rigid?.velocity ?? Vector3.Zero;
        float ahead = MathF.Max(minLookAhead, v.Z * lookAheadSeconds);
        float aim = pathMiddle(world, p.Z + ahead, p.X) + lineOffset;
        aim = dodge(b, p, v, aim);
        // where the ball will be by the time a change of steering takes hold
        float predicted = p.X + v.X * 0.3f;
        float err = aim - predicted;
        Input.simulate(Key.D, err > deadBand);
        Input.simulate(Key.A, err < -deadBand);
    }

    static float pathMiddle(WorldManager world, float z, float fallback)
    {
        float sum = 0f;
        int n = 0;
        // a short stretch averaged, so that one wiggle of a border does not jerk the aim
        for (int k = -1; k <= 1; k++)
        {
            if (!PathBorders.tryGet(world, z + 3f * k, out float l, out float r)) continue;
            sum += (l + r) / 2f;
            n++;
        }
        return n > 0 ? sum / n : fallback;
    }

    /// <summary>Moves the aim beside the first rock or obstacle ahead that the ball could not break.</summary>
    float dodge(SnowBall b, Vector3 p, Vector3 v, float aim)
    {
        float r = b.getActualRadius();
        for (int k = 1; k <= 4; k++)
        {
            float dz = 5f * k;
            float t = v.Z > 1f ? dz / v.Z : 0f;
            var probe = new Vector3(p.X + v.X * t * 0.5f, p.Y, p.Z + dz);
            nearby.Clear();
            Physics.OverlapSphere(probe, r + 1.5f, nearby, LayerMask.ALL, includeTriggers: true);
            for (int i = 0; i < nearby.Count; i++)
            {
                var tag = nearby[i].sceneObject.tag;
                bool danger = tag == "Obstacle" || (tag == "Rock" && b.size <= SnowBall.ROCK_THRESHOLD) || tag == "Tree";
                if (!danger) continue;
                float ox = nearby[i].transform.position.X;
                float side = p.X >= ox ? 1f : -1f;
                if (MathF.Abs(aim - ox) > r + 3f) return aim;
                return ox + side * (r + 3.5f);
            }
        }
        return aim;
    }

    void release()
    {
        if (Input.GetKey(Key.A)) Input.simulate(Key.A, false);
        if (Input.GetKey(Key.D)) Input.simulate(Key.D, false);
    }
}
