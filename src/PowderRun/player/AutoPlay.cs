using PowderRun.Progression;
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
        else
        {
            release();
            forgetPlan();
        }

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
            Log.Line("AUTOPLAY run " + runs + ": " + b.meters + " m" + (b.reviveOnce ? " (after revive)" : "") + " at frame " + Time.frameCount
                + " " + whereDied(b));
        }
    }

    /// <summary>Where the run ended, to tell falls, melting and collisions apart in a soak log.</summary>
    static string whereDied(SnowBall b)
    {
        var world = b.worldManager;
        var p = b.transform.position;
        if (world == null) return "";
        var text = "(x " + p.X.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)
            + ", " + (p.Y - b.getActualRadius() - b.slopeHeightAt(p.Z)).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " above the slope"
            + ", size " + b.size.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        if (world.isSlopeAt(p.Z)) text += ", " + world.getBiomeAt(p.Z).GetType().Name;
        if (PathBorders.tryGet(world, p.Z, out float l, out float r))
            text += ", path " + l.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + ".." + r.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        return text + ")";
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

    // ---- steering: a short look-ahead over candidate lines ----

    /// <summary>Seconds of travel the bot looks ahead, in steps of <see cref="planStep"/>.</summary>
    public float planHorizon = 1.3f, planStep = 0.05f;
    /// <summary>Clearance kept round obstacles beyond the ball's radius, in units.</summary>
    public float clearance = 0.7f;
    /// <summary>
    /// Share of the steering force that turns into sideways acceleration: a rolling ball spends part of
    /// it on spinning up, so the bot plans with less than the raw force.
    /// </summary>
    public float steerEfficiency = 0.7f;
    const int candidateCount = 29;
    const int maxObstacles = 64;
    const int maxSteps = 64;

    readonly float[] obMinX = new float[maxObstacles], obMaxX = new float[maxObstacles];
    readonly float[] obMinZ = new float[maxObstacles], obMaxZ = new float[maxObstacles];
    readonly bool[] obBreakable = new bool[maxObstacles];
    int obstacleCount;
    readonly float[] stepZ = new float[maxSteps], stepLeft = new float[maxSteps], stepRight = new float[maxSteps];
    readonly bool[] stepKnown = new bool[maxSteps], stepFatal = new bool[maxSteps];
    float lastTarget = float.NaN;
    static readonly int propMask = LayerMask.ALL & ~LayerMask.GetMask("Terrain");

    void steer(SnowBall b)
    {
        var world = b.worldManager;
        if (world == null) { release(); return; }
        var p = b.transform.position;
        var v = b.rigid?.velocity ?? Vector3.Zero;
        float aim = chooseLine(b, world, p, v);
        // where the ball will be by the time a change of steering takes hold
        float predicted = p.X + v.X * 0.3f;
        float err = aim - predicted;
        Input.simulate(Key.D, err > deadBand);
        Input.simulate(Key.A, err < -deadBand);
    }

    /// <summary>
    /// The x to steer for: each candidate line across the path ahead is flown through the same steering
    /// the bot uses, and the one that meets no obstacle and stays on the path longest wins, with the
    /// path's middle and the last choice as tie-breakers so the aim does not flicker.
    /// </summary>
    float chooseLine(SnowBall b, WorldManager world, Vector3 p, Vector3 v)
    {
        float vz = MathF.Max(v.Z, 5f);
        float ahead = MathF.Max(minLookAhead, vz * lookAheadSeconds);
        float middle = pathMiddle(world, p.Z + ahead, p.X);
        int steps = Math.Min(maxSteps, (int)(planHorizon / planStep));
        float r = b.getActualRadius();

        for (int k = 0; k < steps; k++)
        {
            float z = p.Z + vz * planStep * (k + 1);
            stepZ[k] = z;
            stepKnown[k] = PathBorders.tryGet(world, z, out stepLeft[k], out stepRight[k]);
            stepFatal[k] = stepKnown[k] && world.getBiomeAt(z) is PowderRun.Biomes.IFallHazard;
        }
        gatherObstacles(b, p, vz * planHorizon, r);

        // candidates spread over the path at the look-ahead point, plus the middle and the current line
        float lo = p.X - 25f, hi = p.X + 25f;
        if (PathBorders.tryGet(world, p.Z + ahead, out float l, out float rr))
        {
            lo = MathF.Min(l + r, (l + rr) / 2f);
            hi = MathF.Max(rr - r, (l + rr) / 2f);
        }
        float best = middle, bestCost = float.PositiveInfinity;
        for (int c = 0; c < candidateCount + 2; c++)
        {
            float target = c < candidateCount ? lo + (hi - lo) * c / (candidateCount - 1) : c == candidateCount ? middle : p.X;
            float cost = lineCost(b, p, v, target, steps, r);
            cost += 0.04f * MathF.Abs(target - middle);
            if (!float.IsNaN(lastTarget)) cost += 0.08f * MathF.Abs(target - lastTarget);
            if (cost < bestCost) { bestCost = cost; best = target; }
        }
        lastTarget = best;
        return best;
    }

    /// <summary>How bad a line is: an early hit costs most, then time spent off the path.</summary>
    float lineCost(SnowBall b, Vector3 p, Vector3 v, float target, int steps, float r)
    {
        float s = InputManager.GetSpeedX() * steerEfficiency;
        float lx = InputManager.GetSpeedLimitX();
        float x = p.X, vx = v.X;
        float reach = r + clearance;
        float graceLeft = b.ignoreRockUntil - Time.time;
        float cost = 0f;
        float groundWeight = groundPreference(b);
        for (int k = 0; k < steps; k++)
        {
            float t = planStep * (k + 1);
            float err = target - (x + vx * 0.3f);
            float axis = err > deadBand ? 1f : err < -deadBand ? -1f : 0f;
            float ax = axis != 0f ? s * axis : -3f * vx;
            vx = Math.Clamp(vx + ax * planStep, -lx, lx);
            x += vx * planStep;
            float z = stepZ[k];
            // a hit soon is worse than a hit late: there may be time to find another way later
            float weight = 1000f * (steps - k);
            for (int i = 0; i < obstacleCount; i++)
            {
                if (z + reach < obMinZ[i] || z - reach > obMaxZ[i]) continue;
                if (x + reach < obMinX[i] || x - reach > obMaxX[i]) continue;
                if (obBreakable[i] && t < graceLeft) continue;
                return cost + weight;
            }
            if (groundWeight != 0f && k % 3 == 2)
            {
                int g = groundAt(b, x, z);
                // positive weight: the ball wants snow to grow; negative: it wants grass to shed size
                if (g == GROUND_GRASS && groundWeight > 0f) cost += groundWeight;
                else if (g == GROUND_SNOW && groundWeight < 0f) cost -= groundWeight;
            }
            if (stepKnown[k])
            {
                float off = MathF.Max(0f, stepLeft[k] - (x - r)) + MathF.Max(0f, x + r - stepRight[k]);
                if (off > 0f)
                {
                    // leaving a ridge or a lake is a fall
                    if (stepFatal[k] && off > r) return cost + weight;
                    cost += 2f * off;
                }
            }
        }
        return cost;
    }

    /// <summary>Below this size the bot looks for snow, above <see cref="bigSize"/> for grass: a small ball melts away, a big one is hard to steer between trees.</summary>
    public float smallSize = 2.6f, bigSize = 4.8f;
    /// <summary>What looking for the right ground is worth per sample point, at most.</summary>
    public float groundWeightMax = 4f;

    /// <summary>A new run has new ground: nothing seen before holds.</summary>
    void forgetPlan()
    {
        lastTarget = float.NaN;
        Array.Fill(groundRowZ, int.MinValue);
    }

    float groundPreference(SnowBall b)
    {
        var world = b.worldManager!;
        float z = b.transform.position.Z;
        // sand melts faster than grass, so keep a thicker ball there
        bool desert = world.isSlopeAt(z) && world.getBiomeAt(z).getId() == SnowBall.DESERT_BIOME_ID;
        float low = desert ? smallSize + 1.5f : smallSize;
        if (b.size < low) return groundWeightMax * MathF.Min(1f, (low - b.size) / 1.2f + 0.25f);
        if (b.size > bigSize) return -groundWeightMax * MathF.Min(1f, (b.size - bigSize) / 2f + 0.25f) * 0.5f;
        return 0f;
    }

    // ---- what the ground is made of, cached on a 2-unit grid along the way ahead ----

    const int GROUND_UNKNOWN = 0, GROUND_SNOW = 1, GROUND_GRASS = 2, GROUND_OTHER = 3;
    const float groundCell = 2f;
    const int groundColumns = 96, groundRows = 96;
    readonly byte[] groundKind = new byte[groundColumns * groundRows];
    readonly int[] groundRowZ = new int[groundRows];
    static readonly int terrainMask = LayerMask.GetMask("Terrain");

    int groundAt(SnowBall b, float x, float z)
    {
        int col = (int)MathF.Floor(x / groundCell) + groundColumns / 2;
        if (col < 0 || col >= groundColumns) return GROUND_OTHER;
        int zi = (int)MathF.Floor(z / groundCell);
        int row = ((zi % groundRows) + groundRows) % groundRows;
        if (groundRowZ[row] != zi)
        {
            groundRowZ[row] = zi;
            Array.Clear(groundKind, row * groundColumns, groundColumns);
        }
        int slot = row * groundColumns + col;
        if (groundKind[slot] != GROUND_UNKNOWN) return groundKind[slot];
        var world = b.worldManager!;
        if (!world.isSlopeAt(z)) return GROUND_UNKNOWN;
        float cx = (col - groundColumns / 2 + 0.5f) * groundCell, cz = (zi + 0.5f) * groundCell;
        float top = b.slopeHeightAt(cz) + 60f;
        if (!Physics.Raycast(new Vector3(cx, top, cz), -Vector3.UnitY, out var hit, 400f, terrainMask)) return GROUND_UNKNOWN;
        var tag = hit.sceneObject.tag;
        byte kind = tag == "Snow" ? (byte)GROUND_SNOW : tag == "Grass" ? (byte)GROUND_GRASS : (byte)GROUND_OTHER;
        groundKind[slot] = kind;
        return kind;
    }

    /// <summary>The dangerous props in the stretch ahead, as boxes on the ground plane.</summary>
    void gatherObstacles(SnowBall b, Vector3 p, float length, float r)
    {
        obstacleCount = 0;
        nearby.Clear();
        float radius = length / 2f + 30f;
        Physics.OverlapSphere(new Vector3(p.X, p.Y - length * 0.25f, p.Z + length / 2f), radius, nearby, propMask, includeTriggers: true);
        bool treeBreak = SkillManager.hasInstance && SkillManager.hasSkill("treebreak");
        for (int i = 0; i < nearby.Count && obstacleCount < maxObstacles; i++)
        {
            var tag = nearby[i].sceneObject.tag;
            bool rock = tag == "Rock", tree = tag == "Tree";
            bool danger = tag == "Obstacle"
                || (rock && b.size <= SnowBall.ROCK_THRESHOLD)
                || (tree && !(treeBreak && b.size > SnowBall.TREE_THRESHOLD));
            if (!danger) continue;
            var bounds = nearby[i].bounds;
            var mn = bounds.min;
            var mx = bounds.max;
            if (mx.Z < p.Z - r) continue;
            // props far below or above the ball's way (a gorge floor, a cliff top) cannot be hit
            if (mx.Y < p.Y - r - length || mn.Y > p.Y + r + 2f) continue;
            obMinX[obstacleCount] = mn.X;
            obMaxX[obstacleCount] = mx.X;
            obMinZ[obstacleCount] = mn.Z;
            obMaxZ[obstacleCount] = mx.Z;
            obBreakable[obstacleCount] = rock || tree;
            obstacleCount++;
        }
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

    void release()
    {
        if (Input.GetKey(Key.A)) Input.simulate(Key.A, false);
        if (Input.GetKey(Key.D)) Input.simulate(Key.D, false);
    }
}
