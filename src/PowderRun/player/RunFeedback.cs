using PowderRun.Effects;

namespace PowderRun.Player;

/// <summary>
/// What the run shows and sounds for the ball's acts: a pressed trail behind it on snow, spray when it
/// turns hard, speed lines near top speed, debris and a crack when a big ball breaks a rock or a tree,
/// a puff when it lands, a flash of the size gauge when it grows big enough to break rocks, and the roll
/// and the wind, both following the speed. Every flake comes from a fixed pool, so none of it allocates
/// while the run goes on.
/// </summary>
public sealed class RunFeedback : Component
{
    /// <summary>Trail marks are laid this many ball radii apart (and are a little longer, so they join).</summary>
    public const float TRAIL_SPACING = 0.45f;
    public const float TRAIL_LIFE = 1.6f;
    /// <summary>How far a trail mark sinks over its life: from just above the snow to just under it.</summary>
    public const float TRAIL_SINK = 0.12f;
    /// <summary>Sideways speed (units per second) above which a steering ball throws spray.</summary>
    public const float SPRAY_SIDE_SPEED = 9f;
    /// <summary>Speed lines start at this share of the speed limit and are full at the limit; never below <see cref="LINES_MIN_SPEED"/>.</summary>
    public const float LINES_FROM = 0.85f, LINES_MIN_SPEED = 24f;
    /// <summary>A ball whose bottom is this far above the ground (in radii) is in the air; one that was for <see cref="AIR_TIME"/> s lands with a puff.</summary>
    public const float AIR_CLEARANCE = 0.5f, AIR_TIME = 0.3f;

    // scene configuration
    public SnowBall? ball;
    public Camera? cam;
    public ParticlePool? trail, snow, lines, rockDebris, woodDebris;
    public AudioSource? rolling, wind, smashRockSfx, smashTreeSfx, landingSfx, gaugePingSfx;
    public GaugeFlash? gaugeFlash;
    /// <summary>The effects volume (0 … 1) the sounds are played at (the scene hands in the settings' one).</summary>
    public Func<float> effectsVolume = static () => 1f;

    /// <summary>What the effects read from the ball in one frame.</summary>
    public struct Reading
    {
        public bool running;
        public float forwardSpeed, speedLimit, sideSpeed, radius, size;
        /// <summary>The ground's tag under the ball ("" when none is within reach), the point and normal found, the gap to it.</summary>
        public string ground;
        public Vector3 position, groundPoint, groundNormal;
        public float clearance;
    }

    float trailLeft, sprayDue, linesDue, airFor;
    bool wasBig;
    float rollingLevel, windLevel;
    SnowBall? listening;

    /// <summary>The loops' volumes now (before the effects volume), for the display and tests.</summary>
    public float rollingVolume => rollingLevel;
    public float windVolume => windLevel;

    public override void Start() => listen(ball);

    public override void OnDestroy() => listen(null);

    void listen(SnowBall? b)
    {
        if (listening != null) listening.smashed -= onSmashed;
        listening = b;
        if (b != null) b.smashed += onSmashed;
    }

    public override void Update()
    {
        var b = ball;
        if (b == null) return;
        feed(read(b), Time.deltaTime);
    }

    static Reading read(SnowBall b)
    {
        bool running = b.gameState == SnowBall.STATE.START && b.sceneObject.activeInHierarchy;
        var v = running && b.rigid != null && !b.rigid.isKinematic ? b.rigid.velocity : Vector3.Zero;
        return new Reading
        {
            running = running,
            forwardSpeed = running ? b.getZSpeed() : 0f,
            speedLimit = b.getZSpeedLimit(),
            sideSpeed = v.X,
            radius = b.getActualRadius(),
            size = b.size,
            ground = b.groundUnder,
            position = b.transform.position,
            groundPoint = b.groundPoint,
            groundNormal = b.groundNormal,
            clearance = b.groundClearance,
        };
    }

    /// <summary>One frame of the effects for what the ball is doing.</summary>
    public void feed(in Reading r, float dt)
    {
        if (dt <= 0f) return;
        bool onGround = r.running && r.ground.Length > 0 && r.clearance < AIR_CLEARANCE * MathF.Max(r.radius, 0.1f);
        float speed = MathF.Max(0f, r.forwardSpeed);

        if (onGround && r.ground == "Snow") layTrail(r, speed * dt);
        else trailLeft = 0f;
        if (onGround && r.ground != "Grass") throwSpray(r, dt);
        drawSpeedLines(r, speed, dt);
        watchLanding(r, onGround, dt);
        watchGauge(r);
        followSpeed(r, speed, onGround, dt);
    }

    void layTrail(in Reading r, float travelled)
    {
        if (trail == null) return;
        float spacing = TRAIL_SPACING * MathF.Max(r.radius, 0.2f);
        trailLeft -= travelled;
        if (trailLeft > 0f) return;
        // no more than a few marks a frame: a teleport (revive, reset) must not empty the pool at once
        int marks = Math.Min(4, 1 + (int)(-trailLeft / spacing));
        trailLeft += marks * spacing;
        if (trailLeft < 0f) trailLeft = spacing;
        var n = normalOf(r.groundNormal);
        var tilt = fromUp(n);
        float w = 1.1f * r.radius, l = spacing * 1.8f;
        for (int i = 0; i < marks; i++)
        {
            var p = r.groundPoint + n * 0.04f - new Vector3(0f, 0f, i * spacing);
            // a mark does not shrink (that would fray the trail's edges) but sinks into the snow over its life
            trail.emit(p, n * (-TRAIL_SINK / TRAIL_LIFE), new Vector3(w, 0.06f, l), TRAIL_LIFE, tilt);
        }
    }

    void throwSpray(in Reading r, float dt)
    {
        if (snow == null) return;
        float side = MathF.Abs(r.sideSpeed);
        if (side < SPRAY_SIDE_SPEED) { sprayDue = 0f; return; }
        // the harder the turn, the more flakes, thrown off the ball's outer side and up
        float rate = 30f + 6f * (side - SPRAY_SIDE_SPEED);
        sprayDue += rate * dt;
        float outward = -MathF.Sign(r.sideSpeed);
        var n = normalOf(r.groundNormal);
        while (sprayDue >= 1f)
        {
            sprayDue -= 1f;
            var from = r.groundPoint + n * 0.1f + new Vector3(outward * 0.4f * r.radius, 0f, Rand.cosmetic.Range(-0.3f, 0.3f) * r.radius);
            var speed = new Vector3(outward * Rand.cosmetic.Range(2f, 5f) + 0.3f * r.sideSpeed, Rand.cosmetic.Range(3f, 6f),
                0.6f * r.forwardSpeed + Rand.cosmetic.Range(-1f, 1f));
            float s = Rand.cosmetic.Range(0.12f, 0.25f) * MathF.Max(0.6f, r.radius);
            snow.emit(from, speed, new Vector3(s, s, s), Rand.cosmetic.Range(0.5f, 0.8f));
        }
    }

    void drawSpeedLines(in Reading r, float speed, float dt)
    {
        float k = r.running ? speedLineStrength(speed, r.speedLimit) : 0f;
        if (lines == null || cam == null || k <= 0f) { linesDue = 0f; return; }
        linesDue += 45f * k * dt;
        var ct = cam.transform;
        var forward = ct.forward;
        var right = ct.right;
        var up = ct.up;
        while (linesDue >= 1f)
        {
            linesDue -= 1f;
            // around the edge of the view, out of the middle where the ball and the way ahead are
            float a = Rand.cosmetic.Range(0f, MathF.Tau);
            float ring = Rand.cosmetic.Range(5f, 8f);
            var p = ct.position + forward * Rand.cosmetic.Range(10f, 20f) + (right * (MathF.Cos(a) * 1.6f) + up * MathF.Sin(a)) * ring;
            float len = Rand.cosmetic.Range(1.5f, 3f) * (0.5f + 0.5f * k);
            lines.emit(p, -forward * speed * 0.6f, new Vector3(0.05f, 0.05f, len), 0.3f, fromForward(forward));
        }
    }

    void watchLanding(in Reading r, bool onGround, float dt)
    {
        if (!r.running) { airFor = 0f; return; }
        if (!onGround) { airFor += dt; return; }
        if (airFor >= AIR_TIME)
        {
            puff(r);
            if (landingSfx != null)
            {
                landingSfx.volume = effectsVolume() * Mathf.Clamp01(0.35f + airFor);
                landingSfx.Play();
            }
        }
        airFor = 0f;
    }

    void puff(in Reading r)
    {
        if (snow == null) return;
        var n = normalOf(r.groundNormal);
        const int flakes = 16;
        for (int i = 0; i < flakes; i++)
        {
            float a = i * MathF.Tau / flakes + Rand.cosmetic.Range(-0.15f, 0.15f);
            var outward = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var p = r.groundPoint + n * 0.15f + outward * 0.6f * r.radius;
            var v = outward * Rand.cosmetic.Range(3f, 6f) + n * Rand.cosmetic.Range(1.5f, 3.5f) + new Vector3(0f, 0f, 0.5f * r.forwardSpeed);
            float s = Rand.cosmetic.Range(0.2f, 0.35f) * MathF.Max(0.7f, r.radius);
            snow.emit(p, v, new Vector3(s, s, s), Rand.cosmetic.Range(0.5f, 0.9f));
        }
    }

    void watchGauge(in Reading r)
    {
        bool big = r.running && r.size > SnowBall.ROCK_THRESHOLD;
        if (big && !wasBig)
        {
            gaugeFlash?.flash();
            if (gaugePingSfx != null) { gaugePingSfx.volume = effectsVolume(); gaugePingSfx.Play(); }
        }
        wasBig = big;
    }

    void followSpeed(in Reading r, float speed, bool onGround, float dt)
    {
        // eased, so a hop or a change of ground never clicks
        float ease = 1f - MathF.Exp(-dt * 8f);
        rollingLevel += (rollingLoudness(speed, onGround) - rollingLevel) * ease;
        windLevel += (windLoudness(r.running ? speed : 0f) - windLevel) * ease;
        float fx = effectsVolume();
        drive(rolling, rollingLevel * fx, rollingPitch(speed));
        drive(wind, windLevel * fx, windPitch(speed));
    }

    static void drive(AudioSource? s, float volume, float pitch)
    {
        if (s == null) return;
        s.volume = volume;
        s.pitch = pitch;
        if (volume > 0.002f) { if (!s.isPlaying) s.Play(); }
        else if (s.isPlaying) s.Stop();
    }

    /// <summary>How loud the roll is at <paramref name="speed"/>: silent in the air, growing with the speed.</summary>
    public static float rollingLoudness(float speed, bool onGround)
        => onGround ? 0.55f * MathF.Pow(Mathf.Clamp01(speed / 45f), 0.7f) : 0f;

    public static float rollingPitch(float speed) => 0.75f + 0.5f * Mathf.Clamp01(speed / 50f);

    /// <summary>How loud the wind is: nothing below 12 units per second, then rising steeply towards top speeds.</summary>
    public static float windLoudness(float speed)
    {
        float k = Mathf.Clamp01((speed - 12f) / 60f);
        return 0.6f * k * MathF.Sqrt(k);
    }

    public static float windPitch(float speed) => 0.8f + 0.5f * Mathf.Clamp01(speed / 90f);

    /// <summary>How strongly the speed lines show (0 … 1) at <paramref name="speed"/> under the limit <paramref name="limit"/>.</summary>
    public static float speedLineStrength(float speed, float limit)
    {
        if (speed < LINES_MIN_SPEED || limit <= 0f) return 0f;
        return Mathf.Clamp01((speed / limit - LINES_FROM) / (1f - LINES_FROM));
    }

    void onSmashed(bool rock, Vector3 at)
    {
        var b = ball;
        float r = b != null ? b.getActualRadius() : 1f;
        var pool = rock ? rockDebris : woodDebris;
        var carry = b?.rigid != null ? b.rigid.velocity * 0.5f : Vector3.Zero;
        if (pool != null)
        {
            for (int i = 0; i < 22; i++)
            {
                var dir = Rand.cosmetic.insideUnitSphere;
                var v = dir * 9f + new Vector3(0f, Rand.cosmetic.Range(4f, 8f), 0f) + carry;
                float s = Rand.cosmetic.Range(0.25f, 0.7f) * (rock ? 1f : 0.8f) * MathF.Max(0.8f, r * 0.5f);
                var size = rock ? new Vector3(s, s * 0.8f, s) : new Vector3(s * 0.35f, s * 0.35f, s * 1.6f);
                pool.emit(at + dir * r, v, size, Rand.cosmetic.Range(1f, 1.6f));
            }
        }
        if (snow != null)
        {
            for (int i = 0; i < 10; i++)
            {
                var v = Rand.cosmetic.insideUnitSphere * 6f + new Vector3(0f, 4f, 0f) + carry;
                float s = Rand.cosmetic.Range(0.3f, 0.5f) * MathF.Max(0.8f, r * 0.5f);
                snow.emit(at + Rand.cosmetic.insideUnitSphere * r, v, new Vector3(s, s, s), Rand.cosmetic.Range(0.6f, 1f));
            }
        }
        var sfx = rock ? smashRockSfx : smashTreeSfx;
        if (sfx != null) { sfx.volume = effectsVolume(); sfx.Play(); }
    }

    /// <summary>Puts every flake away and silences the loops (a scene change or a new world).</summary>
    public void clear()
    {
        trail?.clear(); snow?.clear(); lines?.clear(); rockDebris?.clear(); woodDebris?.clear();
        rollingLevel = windLevel = 0f;
        drive(rolling, 0f, 1f);
        drive(wind, 0f, 1f);
    }

    static Vector3 normalOf(Vector3 n) => n.LengthSquared() > 1e-6f ? Vector3.Normalize(n) : Vector3.UnitY;

    /// <summary>The turn that takes +y to <paramref name="n"/>.</summary>
    static Quaternion fromUp(Vector3 n)
    {
        var axis = Vector3.Cross(Vector3.UnitY, n);
        float d = n.Y;
        if (axis.LengthSquared() < 1e-10f) return d > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.Normalize(new Quaternion(axis, 1f + d));
    }

    /// <summary>The turn that takes +z to <paramref name="f"/>.</summary>
    static Quaternion fromForward(Vector3 f)
    {
        var axis = Vector3.Cross(Vector3.UnitZ, f);
        float d = f.Z;
        if (axis.LengthSquared() < 1e-10f) return d > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        return Quaternion.Normalize(new Quaternion(axis, 1f + d));
    }
}
