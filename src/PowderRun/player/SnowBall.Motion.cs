using PowderRun.UI.Comfort;
using PowderRun.Progression;
using PowderRun.UI;
using PowderRun.World;

namespace PowderRun.Player;

/// <summary>
/// Motion and growth: the forces of each physics step, the speed limits that follow the steepness and
/// the ball's size, growing on snow and melting on grass, the opening boost ride, the contacts that
/// break rocks or end the run, and the falls into gaps.
/// </summary>
public partial class SnowBall
{
    public const float MAX_SIZE = 12f;
    public const float MIN_SIZE = 0.3f;
    public const float ROCK_THRESHOLD = 6f;
    public const float TREE_THRESHOLD = 7f;
    /// <summary>After a rock is broken, further rocks and trees are passed without effect for this long.</summary>
    public const float ROCK_GRACE = 2f;
    /// <summary>A running ball that gains less than <see cref="STUCK_HEADWAY"/> units of distance in this many seconds is stuck.</summary>
    public const float STUCK_SECONDS = 4f;
    public const float STUCK_HEADWAY = 2f;
    /// <summary>A freed ball cannot break for this long.</summary>
    public const float UNSTUCK_GRACE = 2f;
    /// <summary>Below this forward speed a rolling ball is helped on, with up to <see cref="ROLL_ASSIST"/> more forward force at rest.</summary>
    public const float MIN_ROLL_SPEED = 5f;
    public const float ROLL_ASSIST = 40f;

    // Biome kinds whose ground has gaps or melts faster, by their registry ids.
    public const int DESERT_BIOME_ID = 3;
    public const int CLIFF_BIOME_ID = 2;
    public const int ICE_BIOME_ID = 4;

    public float SIZE_CHANGE_AFTER = 0f;
    public float SIZE_UP_ADVENTAGE = 1f;
    public bool collidedWithSnow, collidedWithGrass, collidedWithIce;
    public float lastCollidedWithSnow;
    public Slider? healthBar;
    public Image? healthbar;

    public float defaultSpeedLimit = 20f;
    public float speedPerAngle = 23f;
    public float defaultSpeedLimitMultiplier;
    public float defaultXSpeed = 60f;
    public float defaultSpeedLimitX = 25f;
    public float globalSlope, globalSlopeVel;
    public Vector3 prevVelocity;
    /// <summary>The sideways steering force of the last physics step (negative: to the left); 0 outside a run.</summary>
    public float sidePush;
    public float ignoreRockUntil;
    /// <summary>Told of each rock (true) or tree (false) the ball broke through (the run's story listens).</summary>
    public Action<bool>? breakableSmashed;
    /// <summary>
    /// What the frame's ground probe found under the ball while it runs ("Snow", "Grass", "Ice", …; empty
    /// when nothing is within reach), where, and the gap between the ball and it. The feedback effects read these.
    /// </summary>
    public string groundUnder = "";
    public Vector3 groundPoint, groundNormal = Vector3.UnitY;
    public float groundClearance;
    /// <summary>The same break with the point where it happened (the feedback effects listen; they play its sound).</summary>
    public Action<bool, Vector3>? smashed;

    // headway: the distance reached, how long since it last grew, and the body it was measured on
    float headwayZ, noHeadwayFor;
    Rigidbody? headwayBody;
    /// <summary>How often a stuck ball was freed in this scene (the log says each time).</summary>
    public int unstuckCount;

    /// <summary>The world material's rise-in band, as last set.</summary>
    public float _AnimationStart, _AnimationDuration;


    static readonly int terrainMask = LayerMask.GetMask("Terrain");

    /// <summary>Growth and melt rate per second: nothing at the start line, the full 0.8 from 100 units on.</summary>
    #pragma warning disable IDE1006 // the game's overridable growth rate keeps its upper-case name
    public virtual float SIZE_DELTA => Mathf.Clamp(transform.position.Z / 100f, 0f, 1f) * 0.8f;
    #pragma warning restore IDE1006

    public float getSize() => size;
    public void resetSize() => size = START_SIZE;
    public float getActualRadius() => (size + 0.5f) / 2f;

    /// <summary>Scales the ball (and so its collider) to its size: diameter size + 0.5.</summary>
    public void updateSnowballSize()
    {
        float d = size + 0.5f;
        transform.localScale = new Vector3(d, d, d);
    }

    // ---- ground queries ----

    /// <summary>The slope's base height at <paramref name="z"/>, read the way the ball reads it (truncated remainder, clamped).</summary>
    public float slopeHeightAt(float z)
    {
        var world = worldManager!;
        if (!world.isSlopeAt(z)) return 0f;
        return world.getSlopeAt(z).getHeight(z % Chunk.ACTUAL_SIZE * 0.25f);
    }

    static int biomeIdAt(WorldManager world, float z) => world.isSlopeAt(z) || z < 0f ? world.getBiomeAt(z).getId() : -1;

    protected bool boostOwned => skillsApply && SkillManager.hasInstance && SkillManager.hasSkill("boost");
    protected static float boostDistance => SkillManager.hasInstance ? SkillManager.getSkillData("boost") : 0f;

    /// <summary>The ball is on its opening boost ride.</summary>
    public bool isBoosting => boostOwned && transform.position.Z < boostDistance;

    /// <summary>The forward speed limit at the ball; also advances the smoothed gradient.</summary>
    public float getZSpeedLimit()
    {
        float z = transform.position.Z;
        float a = z - 6f, b = z + 6f;
        var world = worldManager!;
        if (world.isSlopeAt(a) && world.isSlopeAt(b))
        {
            // advanced by the ball's physics step only: a drawn frame or a revive reads it, so the run
            // follows neither the frame rate nor when in a frame the player acted
            if (inBallStep)
            {
                float ha = slopeHeightAt(a), hb = slopeHeightAt(b);
                globalSlope = Mathf.SmoothDamp(globalSlope, (hb - ha) / (b - a), ref globalSlopeVel, 0.15f, Time.FIXED_STEP);
            }
        }
        return (defaultSpeedLimit - MathF.Atan(globalSlope) * speedPerAngle) * MathF.Max(1.38f - 0.125f * size, 1f);
    }

    /// <summary>The forward speed: the body's, or on the boost ride the ride's eased profile.</summary>
    public float getZSpeed()
    {
        if (fixedForwardSpeed) return defaultSpeedLimit;
        if (rigid == null) return 0f;
        if (!rigid.isKinematic) return rigid.velocity.Z;
        float z = transform.position.Z;
        float d = boostDistance;
        int level = SkillManager.hasInstance ? SkillManager.getSkillLevel("boost") : 0;
        float top = defaultSpeedLimit * (5f + 0.7f * level);
        float limit = getZSpeedLimit();
        if (z < 150f) return Mathf.Lerp(20f, top, easeOut(z / 150f));
        if (z < d - 150f) return top;
        return Mathf.Lerp(limit, top, easeOut((d - z) / 150f));
    }

    static float easeOut(float t) => -t * (t - 2f);

    // ---- physics step ----

    public override void FixedUpdate()
    {
        countStep();
        if (gameState != STATE.START) { sidePush = 0f; return; }
        // growth first, from the ground touched in the last step: a run's size follows its steps, not its frames
        growthStep();
        if (gameState != STATE.START || rigid == null) { sidePush = 0f; return; }
        physicsStep();
    }

    bool inBallStep;

    void physicsStep()
    {
        inBallStep = true;
        try { physicsStepBody(); }
        finally { inBallStep = false; }
    }

    void physicsStepBody()
    {
        var rb = rigid!;
        var world = worldManager!;
        float dt = Time.fixedDeltaTime;
        var pos = transform.position;
        float z = pos.Z;
        bool boost = boostOwned;
        float d = boost ? boostDistance : 0f;

        float fz = boost && z < d - 150f ? 50f : 10f;
        float s = InputManager.GetSpeedX();
        defaultXSpeed = s;
        Actions.markSteering();
        float axis = RunTape.steer(InputManager.getAxis());
        float fy = -30f;
        if (boost)
        {
            if (z < d - 150f) fy = -300f;
            else if (z < d) fy = Mathf.Lerp(-30f, -300f, (d - z) / 150f);
        }
        float fx = z / Chunk.ACTUAL_SIZE > 0.5f ? s * axis : 0f;
        sidePush = fx;
        // The forward push alone (a sixth of the side push) cannot lift a slow ball over a bump of the
        // snow on a level stretch, nor off a wall that bends into the path: a ball crawling along the
        // fence stayed there as long as the steering pressed it on. A slow ball is helped on.
        if (!rb.isKinematic && rb.velocity.Z < MIN_ROLL_SPEED)
            fz += ROLL_ASSIST * Mathf.Clamp01((MIN_ROLL_SPEED - rb.velocity.Z) / MIN_ROLL_SPEED);
        rb.AddForce(new Vector3(fx, fy, fz));
        if (MathF.Abs(axis) < 0.25f) rb.AddForce(new Vector3(-3f * rb.velocity.X, 0f, 0f));

        if (!world.isSlopeGenerated(z)) return;

        float zLimit = getZSpeedLimit();
        if (cam != null) cam.fieldOfView = fieldOfViewFor(zLimit);
        float lx = InputManager.GetSpeedLimitX();
        defaultSpeedLimitX = lx;
        if (!rb.isKinematic)
        {
            var v = rb.velocity;
            bool clamp = false;
            if (v.Z > zLimit + defaultSpeedLimitMultiplier) { v.Z = zLimit + defaultSpeedLimitMultiplier; clamp = true; }
            if (MathF.Abs(v.X) > lx) { v.X = MathF.Sign(v.X) * lx; clamp = true; }
            if (clamp) rb.velocity = v;
        }

        int biome = biomeIdAt(world, z);
        defaultSpeedLimitMultiplier = biome == ICE_BIOME_ID ? defaultSpeedLimitMultiplier + dt * 2.2f : 0f;

        float h = slopeHeightAt(z);
        float bottom = pos.Y - getActualRadius();
        if ((biome == CLIFF_BIOME_ID && bottom < h - 10f) || (biome == ICE_BIOME_ID && bottom < h - 2f))
        {
            die();
            if (gameState != STATE.START) return;
        }

        updateCamera();

        if (collidedWithIce)
        {
            // hitting ice never slows the ball
            Log.Debug("Ice Collided!");
            if (!rb.isKinematic) rb.velocity = prevVelocity;
            collidedWithIce = false;
        }
        else prevVelocity = rb.velocity;

        float margin = biome == CLIFF_BIOME_ID ? -1.5f : biome == ICE_BIOME_ID ? -0.3f : float.NaN;
        if (!float.IsNaN(margin) && bottom < h + margin) rb.AddForce(new Vector3(0f, -50f, 0f));

        watchHeadway(rb, z, dt);

        if (!skillsApply) return;

        if (boost && z < d)
        {
            boostRide(rb, pos, dt);
            return;
        }
        if (rb.isKinematic)
        {
            float limit = getZSpeedLimit();
            float r = getActualRadius();
            rb.velocity = new Vector3(0f, 0f, limit);
            rb.angularVelocity = new Vector3(limit / r * 57.29578f * 0.005f, 0f, 0f);
        }
        rb.isKinematic = false;
    }

    /// <summary>
    /// The guard against soft locks: a rolling ball that makes no headway for <see cref="STUCK_SECONDS"/>
    /// is put back in the middle of the path at its distance, rolling on, with a short grace.
    /// A ball at rest on purpose (kinematic: boost ride, tutorial messages, a crash) is not watched.
    /// </summary>
    void watchHeadway(Rigidbody rb, float z, float dt)
    {
        // a new body (start, revive) or one moved far back (a respawn) starts a new measure
        if (rb != headwayBody || rb.isKinematic || z > headwayZ + STUCK_HEADWAY || z < headwayZ - 30f)
        {
            headwayBody = rb;
            headwayZ = z;
            noHeadwayFor = 0f;
            return;
        }
        noHeadwayFor += dt;
        if (noHeadwayFor >= STUCK_SECONDS) freeStuckBall(rb);
    }

    /// <summary>Moves a stuck ball back onto the middle of the path at its distance, rolling forward, unbreakable for a moment.</summary>
    public void freeStuckBall(Rigidbody rb)
    {
        var from = transform.position;
        var to = getSafeRevivePosition();
        unstuckCount++;
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        Log.Line("Ball made no headway for " + STUCK_SECONDS.ToString(ci) + " s at x " + from.X.ToString("0.0", ci) + ", z " + from.Z.ToString("0.0", ci)
            + "; moved back onto the path at x " + to.X.ToString("0.0", ci) + " with " + UNSTUCK_GRACE.ToString(ci) + " s grace");
        rb.position = to;
        transform.position = to;
        rb.velocity = new Vector3(0f, 0f, 0.5f * getZSpeedLimit());
        rb.angularVelocity = Vector3.Zero;
        invincibleUntil = MathF.Max(invincibleUntil, runTime + UNSTUCK_GRACE);
        headwayZ = to.Z;
        noHeadwayFor = 0f;
    }

    /// <summary>The opening boost: a kinematic ride along the ground at the ride's speed.</summary>
    void boostRide(Rigidbody rb, Vector3 pos, float dt)
    {
        rb.isKinematic = true;
        float v = getZSpeed();
        float z2 = pos.Z + v * dt;
        float r = getActualRadius();
        float y = pos.Y;
        if (Physics.Raycast(new Vector3(pos.X, pos.Y + 10f, z2), -Vector3.UnitY, out var hit, 10000f, terrainMask)) y = hit.point.Y + r;
        rb.position = new Vector3(pos.X, y, z2);
        float angle = v / r * 57.29578f * -0.005f;
        rb.rotation = Quaternion.Normalize(transform.rotation * Quaternion.CreateFromAxisAngle(-Vector3.UnitX, angle * Mathf.Deg2Rad));
    }

    /// <summary>The field of view for a forward speed limit: 60° at 20, widening with the square of the excess, at most 90°.</summary>
    public float fieldOfViewFor(float speedLimit)
        => MathF.Min(defaultFov + fovPerSpeed * (speedLimit - defaultSpeedLimit) * (speedLimit - defaultSpeedLimit), maxFov);

    // ---- growth (each physics step) and its display (each frame) ----

    void growthStep()
    {
        groundUnder = "";
        if (Physics.Raycast(transform.position, -Vector3.UnitY, out var hit, size + 2f))
        {
            var t = hit.sceneObject.tag;
            groundUnder = t;
            groundPoint = hit.point;
            groundNormal = hit.normal;
            groundClearance = hit.distance - getActualRadius();
            if (t == "Snow") collidedWithSnow = true;
            else if (t == "Grass") collidedWithGrass = true;
            // a ball rolling fast gets no steady contact report from the ground it rolls on, so the
            // frozen pond is found by the probe as well as by contact
            else if (t == "Ice") collidedWithIce = true;
        }
        growSize(Time.FIXED_STEP);
    }

    /// <summary>
    /// The size change over <paramref name="dt"/> from the ground contacts seen since the last one (snow
    /// wins over grass), then the gauge, the star display and the world's rise-in band.
    /// </summary>
    internal void applyGrowth(float dt)
    {
        growSize(dt);
        if (gameState == STATE.START) updateGrowthDisplay();
    }

    /// <summary>The size change alone (a physics step's part of <see cref="applyGrowth"/>).</summary>
    void growSize(float dt)
    {
        var world = worldManager!;
        var pos = transform.position;
        if (collidedWithSnow) size += SIZE_DELTA * dt * SIZE_UP_ADVENTAGE;
        else if (runTime - lastCollidedWithSnow >= SIZE_CHANGE_AFTER && collidedWithGrass)
        {
            float k = biomeIdAt(world, pos.Z) == DESERT_BIOME_ID ? 2.27f : 1f;
            size -= SIZE_DELTA * dt * k;
        }
        collidedWithSnow = false;
        collidedWithGrass = false;

        if (size > MAX_SIZE) size = MAX_SIZE;
        if (size < MIN_SIZE)
        {
            size = MIN_SIZE;
            die(); // melted away
        }
        if (isBoosting || holdsStartSize()) size = START_SIZE;
        updateSnowballSize();
    }

    /// <summary>The gauge, the star display and the world's rise-in band, once a drawn frame.</summary>
    void updateGrowthDisplay()
    {
        healthBar?.SetValueWithoutNotify(Mathf.Clamp01((size - MIN_SIZE) / (MAX_SIZE - MIN_SIZE)));
        updateStarHud();

        float band = getZSpeed() * 0.8f;
        _AnimationDuration = band;
        _AnimationStart = 60f - band;
        Shader.SetGlobalFloat("_AnimationDuration", _AnimationDuration);
        Shader.SetGlobalFloat("_AnimationStart", _AnimationStart);
    }

    /// <summary>Scenes where the ball keeps its starting size (the calibration; the tutorial ball adds its phases).</summary>
    protected virtual bool holdsStartSize() => keepsStartSize;

    void updateGaugeColour()
    {
        if (healthbar == null) return;
        bool trees = SkillManager.hasInstance && SkillManager.hasSkill("treebreak");
        healthbar.color = ComfortOptions.gauge(trees && size >= TREE_THRESHOLD ? ComfortOptions.GaugeLevel.Tree
            : size >= ROCK_THRESHOLD ? ComfortOptions.GaugeLevel.Rock : ComfortOptions.GaugeLevel.Small);
    }

    // ---- contacts ----

    public override void OnCollisionEnter(Collision collision)
    {
        if (gameState != STATE.START) return;
        var t = collision.tag;
        if (t == "Obstacle") die();
        else if (t == "Jump") rigid?.AddForce(new Vector3(0f, 920f, 0f));
    }

    public override void OnCollisionStay(Collision collision)
    {
        var t = collision.tag;
        if (t == "Snow")
        {
            collidedWithSnow = true;
            lastCollidedWithSnow = runTime;
        }
        else if (t == "Ice") collidedWithIce = true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (gameState != STATE.START) return;
        var t = other.sceneObject.tag;
        if (t == "Obstacle") { die(); return; }
        bool rock = t == "Rock";
        if (!rock && t != "Tree") return;
        hitBreakable(rock);
    }

    /// <summary>A rock or a tree: a big enough ball breaks through it and loses 5 of its size; a smaller one breaks.</summary>
    public void hitBreakable(bool rock)
    {
        if (runTime <= ignoreRockUntil) return;
        bool treeBreak = SkillManager.hasInstance && SkillManager.hasSkill("treebreak");
        if (!rock && !treeBreak) die();
        else if (size > (rock ? ROCK_THRESHOLD : TREE_THRESHOLD))
        {
            cameraShakeFactor = 1.3f;
            cameraShakeTime = 1.5f;
            size -= 5f;
            breakableSmashed?.Invoke(rock);
            if (smashed != null) smashed(rock, transform.position);
            else crashSfx?.Play();
        }
        else die();
        ignoreRockUntil = runTime + ROCK_GRACE;
    }
}
