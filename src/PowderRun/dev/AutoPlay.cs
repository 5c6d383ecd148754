using PowderRun.Progression;
using PowderRun.UI;
using PowderRun.World;
using PowderRun.Player;
using PowderRun.UI.Animation;
using PowderRun.Platform.Rendering;

namespace PowderRun.Dev;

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
        if (shotsTaken == 0 && state == SnowBall.STATE.READY && waited >= menuDwell * 0.8f) { PowderRun.Platform.Rendering.Screenshot.request(stem + "-menu.png"); shotsTaken = 1; }
        else if (shotsTaken == 1 && state == SnowBall.STATE.START && waited >= 12f) { PowderRun.Platform.Rendering.Screenshot.request(stem + "-run.png"); shotsTaken = 2; }
        // the result rows and the histogram have finished revealing a little before the bot leaves
        else if (shotsTaken == 2 && state == SnowBall.STATE.DIE && waited >= resultDwell - 0.3f) { PowderRun.Platform.Rendering.Screenshot.request(stem + "-result.png"); shotsTaken = 3; }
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
    string whereDied(SnowBall b)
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
        // what the ball was touching tells a crash from a fall or a melt
        var touching = new List<Collider>();
        Physics.OverlapSphere(p, b.getActualRadius() + 0.3f, touching, propMask, includeTriggers: true);
        foreach (var c in touching)
        {
            var tag = c.sceneObject.tag;
            if (tag is "Tree" or "Rock" or "Obstacle") { text += ", touching " + tag + " " + c.sceneObject.name; break; }
        }
        // how the plans looked on the way in: whether the crash was seen coming, and from how far
        for (float ago = 0.25f; ago <= 1.01f; ago += 0.25f)
        {
            float before = planCostAgo(ago);
            if (float.IsNaN(before)) continue;
            text += (ago == 0.25f ? ", plan cost " : " ") + ago.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s before " + before.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        }
        return text + ")";
    }

    void leaveResult(SnowBall b)
    {
        if (!reviveTried && !b.reviveOnce && reviveButton != null && Rand.cosmetic.value < reviveChance)
        {
            reviveTried = true;
            Log.Line("AUTOPLAY asks for the revive video");
            reviveButton.click();
            // the video plays for a few seconds; if none was ready, the next look leaves the screen
            since = Time.time + reviveWait - resultDwell;
            acted = false;
            return;
        }
        if (Rand.cosmetic.value < retryChance) { if (retryButton != null) retryButton.click(); else b.fastRestart(); }
        else if (menuButton != null) menuButton.click();
        else b.menu();
    }

    // ---- steering: a short look-ahead over candidate plans ----

    /// <summary>Seconds of travel the bot looks ahead, in steps of <see cref="planStep"/>; the plan may change its aim once, after <see cref="switchTime"/>.</summary>
    public float planHorizon = 1.6f, planStep = 0.05f, switchTime = 0.5f;
    /// <summary>Clearance kept round obstacles beyond the ball's radius, in units.</summary>
    public float clearance = 0.6f;
    /// <summary>
    /// Share of the steering force that turns into sideways acceleration: a rolling ball spends part of
    /// it on spinning up (a solid ball rolling keeps 1 / 1.4 of it), so the bot plans with that share.
    /// </summary>
    public float steerEfficiency = 0.7f;
    const int FIRST_CANDIDATES = 25, SECOND_CANDIDATES = 13;
    const int MAX_OBSTACLES = 256;
    const int MAX_STEPS = 64;
    const int MAX_STEP_OBSTACLES = 4096;

    readonly float[] obMinX = new float[MAX_OBSTACLES], obMaxX = new float[MAX_OBSTACLES];
    readonly float[] obMinZ = new float[MAX_OBSTACLES], obMaxZ = new float[MAX_OBSTACLES];
    readonly bool[] obBreakable = new bool[MAX_OBSTACLES];
    int obstacleCount;
    readonly float[] stepZ = new float[MAX_STEPS], stepLeft = new float[MAX_STEPS], stepRight = new float[MAX_STEPS];
    readonly bool[] stepKnown = new bool[MAX_STEPS], stepFatal = new bool[MAX_STEPS];
    // for each step, the obstacles whose z range it reaches (a slice of stepObstacles)
    readonly int[] stepObFirst = new int[MAX_STEPS], stepObCount = new int[MAX_STEPS];
    readonly int[] stepObstacles = new int[MAX_STEP_OBSTACLES];
    float lastTarget = float.NaN;
    readonly float[] costTimes = new float[64], costValues = new float[64];
    int costNext;

    /// <summary>The plan's cost about <paramref name="secondsAgo"/> seconds back, or NaN when none is kept.</summary>
    float planCostAgo(float secondsAgo)
    {
        float want = Time.time - secondsAgo, best = float.NaN, gap = float.PositiveInfinity;
        for (int i = 0; i < costTimes.Length; i++)
        {
            float d = MathF.Abs(costTimes[i] - want);
            if (costTimes[i] > 0f && d < gap) { gap = d; best = costValues[i]; }
        }
        return gap < 0.1f ? best : float.NaN;
    }
    static readonly int propMask = LayerMask.ALL & ~LayerMask.GetMask("Terrain");

    // the plan being costed
    float simS, simLimit, simReach, simRadius, simGrace, simGround;
    SnowBall? simBall;

    void steer(SnowBall b)
    {
        var world = b.worldManager;
        if (world == null) { release(); return; }
        var p = b.transform.position;
        var v = b.rigid?.velocity ?? Vector3.Zero;
        // lineOffset shifts the whole plan sideways (the tutorial's bot tries another line after a crash)
        float aim = chooseLine(b, world, p, v) + lineOffset;
        // where the ball will be by the time a change of steering takes hold
        float predicted = p.X + v.X * 0.3f;
        float err = aim - predicted;
        Actions.simulate(GameAction.SteerRight, err > deadBand);
        Actions.simulate(GameAction.SteerLeft, err < -deadBand);
    }

    /// <summary>
    /// The x to steer for now. Plans of two aims (one now, another after <see cref="switchTime"/>) are
    /// flown through the same steering the bot uses; the plan that meets no obstacle, stays on the path
    /// and finds the ground the ball needs wins, with the path's middle and the last choice as
    /// tie-breakers so the aim does not flicker.
    /// </summary>
    float chooseLine(SnowBall b, WorldManager world, Vector3 p, Vector3 v)
    {
        float vz = MathF.Max(v.Z, 5f);
        float ahead = MathF.Max(minLookAhead, vz * lookAheadSeconds);
        float middle = pathMiddle(world, p.Z + ahead, p.X);
        int steps = Math.Min(MAX_STEPS, (int)(planHorizon / planStep));
        int switchStep = Math.Clamp((int)(switchTime / planStep), 1, steps);
        float r = b.getActualRadius();

        for (int k = 0; k < steps; k++)
        {
            float z = p.Z + vz * planStep * (k + 1);
            stepZ[k] = z;
            stepKnown[k] = PathBorders.tryGet(world, z, out stepLeft[k], out stepRight[k]);
            stepFatal[k] = stepKnown[k] && world.getBiomeAt(z) is PowderRun.Biomes.IFallHazard;
        }

        // aims spread over the path at the look-ahead point and at the end of the plan
        span(world, p.Z + ahead, p.X, r, out float lo1, out float hi1);
        span(world, stepZ[steps - 1], p.X, r, out float lo2, out float hi2);
        gatherObstacles(b, p, stepZ[steps - 1] - p.Z, r, MathF.Min(lo1, lo2) - r - 2f, MathF.Max(hi1, hi2) + r + 2f);

        simBall = b;
        simS = InputManager.GetSpeedX() * steerEfficiency;
        simLimit = InputManager.GetSpeedLimitX();
        simRadius = r;
        simReach = r + clearance;
        simGrace = b.ignoreRockUntil - Time.time;
        simGround = groundPreference(b);

        float best = middle, bestCost = float.PositiveInfinity;
        for (int c = 0; c < FIRST_CANDIDATES + 2; c++)
        {
            float t1 = c < FIRST_CANDIDATES ? lo1 + (hi1 - lo1) * c / (FIRST_CANDIDATES - 1) : c == FIRST_CANDIDATES ? middle : p.X;
            float x = p.X, vx = v.X;
            float first = fly(t1, 0, switchStep, steps, ref x, ref vx);
            float bias = 0.04f * MathF.Abs(t1 - middle) + (float.IsNaN(lastTarget) ? 0f : 0.08f * MathF.Abs(t1 - lastTarget));
            if (first + bias >= bestCost) continue;
            // the second aim: the same one kept, or one of a spread over the path further on
            float rest = float.PositiveInfinity;
            for (int c2 = 0; c2 <= SECOND_CANDIDATES && rest > 0f; c2++)
            {
                float t2 = c2 < SECOND_CANDIDATES ? lo2 + (hi2 - lo2) * c2 / (SECOND_CANDIDATES - 1) : t1;
                float x2 = x, vx2 = vx;
                float cost = fly(t2, switchStep, steps, steps, ref x2, ref vx2) + 0.02f * MathF.Abs(t2 - middle);
                if (cost < rest) rest = cost;
            }
            float total = first + rest + bias;
            if (total < bestCost) { bestCost = total; best = t1; }
        }
        lastTarget = best;
        // kept for a while: a crash that the plan of half a second before saw clear was misjudged
        costTimes[costNext] = Time.time;
        costValues[costNext] = bestCost;
        costNext = (costNext + 1) % costValues.Length;
        simBall = null;
        return best;
    }

    /// <summary>The path's span at <paramref name="z"/> less the ball's radius, or a stretch round the ball where no path is known.</summary>
    static void span(WorldManager world, float z, float x, float r, out float lo, out float hi)
    {
        lo = x - 25f;
        hi = x + 25f;
        if (!PathBorders.tryGet(world, z, out float l, out float rr)) return;
        lo = MathF.Min(l + r, (l + rr) / 2f);
        hi = MathF.Max(rr - r, (l + rr) / 2f);
    }

    /// <summary>
    /// Flies steps [<paramref name="from"/>, <paramref name="to"/>) of a plan steering for
    /// <paramref name="target"/> and returns their cost: a hit ends the flight and costs the more the
    /// sooner it comes; time off the path and on the wrong ground add up.
    /// </summary>
    float fly(float target, int from, int to, int steps, ref float x, ref float vx)
    {
        float cost = 0f;
        int ground = GROUND_UNKNOWN;
        for (int k = from; k < to; k++)
        {
            // on a frozen pond the ball keeps the way it came in with: steering does nothing there
            if (ground != GROUND_ICE)
            {
                float err = target - (x + vx * 0.3f);
                float axis = err > deadBand ? 1f : err < -deadBand ? -1f : 0f;
                float ax = axis != 0f ? simS * axis : -3f * vx;
                vx = Math.Clamp(vx + ax * planStep, -simLimit, simLimit);
            }
            x += vx * planStep;
            // a hit soon is worse than a hit late: there may be time to find another way later
            float hit = 1000f * (steps - k);
            float t = planStep * (k + 1);
            int first = stepObFirst[k], end = first + stepObCount[k];
            for (int j = first; j < end; j++)
            {
                int i = stepObstacles[j];
                if (x + simReach < obMinX[i] || x - simReach > obMaxX[i]) continue;
                if (obBreakable[i] && t < simGrace) continue;
                return cost + hit;
            }
            if (stepKnown[k])
            {
                float off = MathF.Max(0f, stepLeft[k] - (x - simRadius)) + MathF.Max(0f, x + simRadius - stepRight[k]);
                if (off > 0f)
                {
                    // leaving a ridge or a lake is a fall
                    if (stepFatal[k] && off > simRadius) return cost + hit;
                    cost += 2f * off;
                }
            }
            if (k % 2 == 0 || k == from)
            {
                ground = groundAt(simBall!, x, stepZ[k]);
                // a road's edge or a gap: the ground lies far below where the ball rolls
                if (ground == GROUND_VOID) return cost + hit;
                if (k % 4 == 2)
                {
                    // positive weight: the ball wants snow to grow; negative: it wants grass to shed size
                    if (ground == GROUND_GRASS && simGround > 0f) cost += simGround;
                    else if (ground == GROUND_SNOW && simGround < 0f) cost -= simGround;
                }
            }
        }
        return cost;
    }

    /// <summary>Below this size the bot looks for snow, above <see cref="bigSize"/> for grass: a small ball melts away, a big one is hard to steer between trees.</summary>
    public float smallSize = 2.2f, bigSize = 3.4f;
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

    const int GROUND_UNKNOWN = 0, GROUND_SNOW = 1, GROUND_GRASS = 2, GROUND_OTHER = 3, GROUND_ICE = 4, GROUND_VOID = 5;
    /// <summary>Ground this far below the slope is a gap to fall into, not a surface to roll on.</summary>
    const float VOID_DEPTH = 8f;
    const float GROUND_CELL = 2f;
    const int GROUND_COLUMNS = 96, GROUND_ROWS = 96;
    readonly byte[] groundKind = new byte[GROUND_COLUMNS * GROUND_ROWS];
    readonly int[] groundRowZ = new int[GROUND_ROWS];
    static readonly int terrainMask = LayerMask.GetMask("Terrain");

    int groundAt(SnowBall b, float x, float z)
    {
        int col = (int)MathF.Floor(x / GROUND_CELL) + GROUND_COLUMNS / 2;
        if (col < 0 || col >= GROUND_COLUMNS) return GROUND_OTHER;
        int zi = (int)MathF.Floor(z / GROUND_CELL);
        int row = ((zi % GROUND_ROWS) + GROUND_ROWS) % GROUND_ROWS;
        if (groundRowZ[row] != zi)
        {
            groundRowZ[row] = zi;
            Array.Clear(groundKind, row * GROUND_COLUMNS, GROUND_COLUMNS);
        }
        int slot = row * GROUND_COLUMNS + col;
        if (groundKind[slot] != GROUND_UNKNOWN) return groundKind[slot];
        var world = b.worldManager!;
        if (!world.isSlopeAt(z)) return GROUND_UNKNOWN;
        float cx = (col - GROUND_COLUMNS / 2 + 0.5f) * GROUND_CELL, cz = (zi + 0.5f) * GROUND_CELL;
        float top = b.slopeHeightAt(cz) + 60f;
        if (!Physics.Raycast(new Vector3(cx, top, cz), -Vector3.UnitY, out var hit, 400f, terrainMask)) return GROUND_UNKNOWN;
        var tag = hit.sceneObject.tag;
        byte kind = hit.point.Y < top - 60f - VOID_DEPTH ? (byte)GROUND_VOID
            : tag == "Snow" ? (byte)GROUND_SNOW : tag == "Grass" ? (byte)GROUND_GRASS : tag == "Ice" ? (byte)GROUND_ICE : (byte)GROUND_OTHER;
        groundKind[slot] = kind;
        return kind;
    }

    /// <summary>The dangerous props in the stretch ahead between <paramref name="xMin"/> and <paramref name="xMax"/>, as boxes on the ground plane, sorted into the plan's steps.</summary>
    void gatherObstacles(SnowBall b, Vector3 p, float length, float r, float xMin, float xMax)
    {
        obstacleCount = 0;
        nearby.Clear();
        float radius = MathF.Sqrt(length * length / 4f + (xMax - xMin) * (xMax - xMin) / 4f) + 10f;
        var centre = new Vector3((xMin + xMax) / 2f, b.slopeHeightAt(p.Z + length / 2f), p.Z + length / 2f);
        Physics.OverlapSphere(centre, radius, nearby, propMask, includeTriggers: true);
        bool treeBreak = SkillManager.hasInstance && SkillManager.hasSkill("treebreak");
        for (int i = 0; i < nearby.Count && obstacleCount < MAX_OBSTACLES; i++)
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
            if (mx.Z < p.Z - r || mn.Z > p.Z + length + r || mx.X < xMin || mn.X > xMax) continue;
            // props far below or above the ball's way (a gorge floor, a cliff top) cannot be hit
            float ground = b.slopeHeightAt(Math.Clamp((mn.Z + mx.Z) / 2f, p.Z, p.Z + length));
            if (mx.Y < ground - 30f || mn.Y > ground + 2f * r + 30f) continue;
            obMinX[obstacleCount] = mn.X;
            obMaxX[obstacleCount] = mx.X;
            obMinZ[obstacleCount] = mn.Z;
            obMaxZ[obstacleCount] = mx.Z;
            obBreakable[obstacleCount] = rock || tree;
            obstacleCount++;
        }

        int used = 0;
        float reach = r + clearance;
        for (int k = 0; k < MAX_STEPS; k++)
        {
            stepObFirst[k] = used;
            stepObCount[k] = 0;
            float z = stepZ[k];
            for (int i = 0; i < obstacleCount && used < MAX_STEP_OBSTACLES; i++)
            {
                if (z + reach < obMinZ[i] || z - reach > obMaxZ[i]) continue;
                stepObstacles[used++] = i;
                stepObCount[k]++;
            }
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
        Actions.simulate(GameAction.SteerLeft, false);
        Actions.simulate(GameAction.SteerRight, false);
    }
}
