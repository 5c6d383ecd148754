/*
 * Feeds RunFeedback hand-made readings and checks the particles, sounds and gauge flash that
 * follow. build wires the component to small pools, silent looping clips and a gauge; going makes
 * one reading, and ride feeds a series of them at 60 frames a second. Results are read from the
 * pools' alive counts, the sources' volume and play state, and the flash. Several effects depend
 * on earlier readings, such as distance rolled, time in the air or last size, so the order of
 * rides within a test matters.
 */
using PowderRun.Effects;
using PowderRun.Player;

namespace PowderRun.Tests.Player;

/// <summary>The run's feedback fed with what a ball does, without a ball: pools, loops and the gauge's moment.</summary>
public sealed class RunFeedbackTests : EngineTest
{
    RunFeedback feedback = null!;
    AudioSource rolling = null!, wind = null!, ping = null!;
    GaugeFlash flash = null!;

    void build()
    {
        scene.buildScope(() =>
        {
            var camObject = new SceneObject("Camera");
            camObject.transform.position = new Vector3(0f, 8f, -10f);
            var cam = camObject.AddComponent<Camera>();
            var root = new SceneObject("Feedback");
            feedback = root.AddComponent<RunFeedback>();
            feedback.cam = cam;
            // One triangle is enough, since the tests count particles and do not look at them.
            var mesh = new Mesh { name = "flake", vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, triangles = new[] { 0, 1, 2 } };
            var material = new Material(Shader.Find("Unlit"));
            ParticlePool pool(string name, int capacity, float gravity)
            {
                var p = new SceneObject(name).AddComponent<ParticlePool>();
                p.mesh = mesh; p.material = material; p.capacity = capacity; p.gravity = gravity;
                return p;
            }
            feedback.trail = pool("Trail", 160, 0f);
            feedback.snow = pool("Snow", 96, 12f);
            feedback.lines = pool("Lines", 32, 0f);
            // 4800 samples at 48000 Hz last 0.1 s. The ping does not loop, so it can only be seen
            // playing shortly after it starts.
            var clip = AudioClip.fromPcm("tone", new float[4800], 48000);
            AudioSource source(string name, bool loop)
            {
                var s = new SceneObject(name).AddComponent<AudioSource>();
                s.clip = clip; s.loop = loop;
                return s;
            }
            rolling = feedback.rolling = source("Rolling", true);
            wind = feedback.wind = source("Wind", true);
            ping = feedback.gaugePingSfx = source("Ping", false);
            flash = new SceneObject("Gauge").AddComponent<GaugeFlash>();
            feedback.gaugeFlash = flash;
            // Half volume, so a loop that ignores the setting would come out twice as loud as
            // expected.
            feedback.effectsVolume = static () => 0.5f;
        });
        frames(1);
    }

    /// <summary>
    /// Describes a ball of radius 1 over flat ground at height 0, so its centre sits at 1 +
    /// clearance. z stays put unless a test moves it, and speed alone does not change the position.
    /// </summary>
    static RunFeedback.Reading going(float speed, string ground = "Snow", float clearance = 0f, float side = 0f, float size = 2f, float z = 0f)
        => new()
        {
            running = true, forwardSpeed = speed, speedLimit = 30f, sideSpeed = side, radius = 1f, size = size, ground = ground,
            position = new Vector3(0f, 1f + clearance, z), groundPoint = new Vector3(0f, 0f, z), groundNormal = Vector3.UnitY, clearance = clearance,
        };

    /// <summary>Feeds <paramref name="n"/> frames of a ball going at <paramref name="speed"/>, the pools updating in between.</summary>
    void ride(int n, Func<int, RunFeedback.Reading> reading)
    {
        for (int i = 0; i < n; i++)
        {
            // The reading goes in before the frame, so particles emitted by it are already in the
            // pools when they update.
            feedback.feed(reading(i), 1f / 60f);
            frames(1);
        }
    }

    [Theory]
    [InlineData("Snow", 0f, true)]
    [InlineData("Snow", 0.3f, true)]   // rolling over small bumps still presses the snow
    [InlineData("Grass", 0f, false)]
    [InlineData("Ice", 0f, false)]
    [InlineData("", 0f, false)]        // nothing under the ball within reach
    [InlineData("Snow", 2f, false)]    // in the air above snow
    public void TheTrailIsPressedIntoSnowAndNowhereElse(string ground, float clearance, bool trail)
    {
        build();
        // z advances by speed / 60 a frame, so the distance covered agrees with the speed
        // reported.
        ride(30, i => going(20f, ground, clearance, z: i * 20f / 60f));
        Assert.Equal(trail, feedback.trail!.aliveCount > 0);
    }

    [Fact]
    public void TrailMarksFollowTheDistanceRolledAndLastTheirLife()
    {
        build();
        // 1 s at 18 units per second with radius 1: one mark every TRAIL_SPACING units
        ride(60, i => going(18f, z: i * 18f / 60f));
        float expected = 18f / RunFeedback.TRAIL_SPACING;
        // The 15 % margin allows for where the first and last marks fall.
        Assert.InRange(feedback.trail!.aliveCount, expected * 0.85f, expected * 1.15f);
        // onto grass: no new marks, and the old ones are gone once their life is over
        ride((int)(RunFeedback.TRAIL_LIFE * 60f) + 2, i => going(18f, "Grass"));
        Assert.Equal(0, feedback.trail.aliveCount);
    }

    [Fact]
    public void HardTurnsThrowSprayAndGentleOnesDoNot()
    {
        build();
        // 80 % of the threshold throws nothing. The second ride is over it with the opposite sign,
        // so the size of the side speed must count, not its direction.
        ride(30, _ => going(20f, side: RunFeedback.SPRAY_SIDE_SPEED * 0.8f));
        Assert.Equal(0, feedback.snow!.aliveCount);
        ride(30, _ => going(20f, side: -RunFeedback.SPRAY_SIDE_SPEED * 1.5f));
        Assert.True(feedback.snow.aliveCount > 5, "spray flakes " + feedback.snow.aliveCount);
    }

    /// <summary>
    /// Two conditions apply: a lowest speed, and closeness to the limit. 27.75 is 92.5 % of 30 and
    /// gives half strength, while 80 % gives none. A limit of 0 must give 0 and not a division by
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 0f)]     // slow
    [InlineData(20f, 20f, 0f)]     // at the limit but below the lines' lowest speed
    [InlineData(24f, 30f, 0f)]     // 80 % of the limit
    [InlineData(27.75f, 30f, 0.5f)]
    [InlineData(30f, 30f, 1f)]
    [InlineData(100f, 30f, 1f)]    // the boost ride, far over the limit
    [InlineData(40f, 0f, 0f)]      // no limit known
    public void SpeedLinesShowOnlyNearTopSpeed(float speed, float limit, float strength)
        => Assert.Equal(strength, RunFeedback.speedLineStrength(speed, limit), 3);

    [Fact]
    public void RollAndWindFollowTheSpeedAndFallSilentOffTheGroundAndAfterTheRun()
    {
        build();
        // Each ride lasts 1.5 s, so the volumes have time to settle before they are read.
        ride(90, _ => going(10f));
        float slowRoll = rolling.volume, slowWind = wind.volume;
        Assert.True(rolling.isPlaying && slowRoll > 0f);
        ride(90, _ => going(45f));
        Assert.True(rolling.volume > slowRoll * 1.5f, "roll " + slowRoll + " -> " + rolling.volume);
        Assert.True(wind.volume > slowWind + 0.1f, "wind " + slowWind + " -> " + wind.volume);
        Assert.True(rolling.pitch > RunFeedback.rollingPitch(10f));
        // the settings' effects volume scales both
        Assert.Equal(feedback.rollingVolume * 0.5f, rolling.volume, 4);

        // airborne: the roll dies away, the wind keeps blowing
        ride(90, _ => going(45f, clearance: 5f));
        // The source has to stop, not just play on at zero volume.
        Assert.False(rolling.isPlaying);
        Assert.True(wind.isPlaying);

        var over = going(45f);
        // Speed and ground contact stay as in the loud ride, so only the end of the run can
        // silence the loops.
        over.running = false;
        ride(90, _ => over);
        Assert.False(rolling.isPlaying);
        Assert.False(wind.isPlaying);
    }

    [Fact]
    public void LoudnessRisesWithSpeedAndTheWindWaitsForSpeed()
    {
        float lastRoll = 0f, lastWind = 0f;
        for (float v = 0f; v <= 100f; v += 5f)
        {
            float roll = RunFeedback.rollingLoudness(v, true), w = RunFeedback.windLoudness(v);
            // Comparing with the previous step checks that neither curve dips anywhere from 0 to
            // 100, in steps of 5. Off the ground the roll must be 0 at each of those speeds.
            Assert.True(roll >= lastRoll && w >= lastWind, "at " + v);
            Assert.InRange(roll, 0f, 1f);
            Assert.InRange(w, 0f, 1f);
            Assert.Equal(0f, RunFeedback.rollingLoudness(v, false));
            lastRoll = roll; lastWind = w;
        }
        Assert.Equal(0f, RunFeedback.windLoudness(10f));
        Assert.True(RunFeedback.windLoudness(70f) > 0.4f);
    }

    [Fact]
    public void TheGaugeFlashesOnceEachTimeTheBallGrowsPastRockSize()
    {
        build();
        // The flash needs a crossing, so the ball is first seen below rock size. A single frame
        // above it must be enough to start the flash.
        ride(5, _ => going(20f, size: SnowBall.ROCK_THRESHOLD - 0.5f));
        Assert.False(flash.flashing);
        ride(1, _ => going(20f, size: SnowBall.ROCK_THRESHOLD + 0.1f));
        Assert.True(flash.flashing);
        Assert.True(ping.isPlaying);
        // The ball stays above the threshold for longer than the flash lasts, so a flash that
        // restarted on size alone would still be running here.
        ride((int)(GaugeFlash.DURATION * 60f) + 5, _ => going(20f, size: SnowBall.ROCK_THRESHOLD + 1f));
        Assert.False(flash.flashing);
        // shrunk by a smash and grown again: a new flash
        ride(5, _ => going(20f, size: SnowBall.ROCK_THRESHOLD - 3f));
        Assert.False(flash.flashing);
        ride(1, _ => going(20f, size: SnowBall.ROCK_THRESHOLD + 0.2f));
        Assert.True(flash.flashing);
    }

    [Fact]
    public void ALandingAfterAirTimeThrowsAPuffAndAHopDoesNot()
    {
        build();
        // Grass and no side speed rule out spray, so flakes in the snow pool can only come from a
        // landing.
        ride(10, _ => going(20f, "Grass"));
        ride(6, _ => going(20f, "Grass", clearance: 3f));   // 0.1 s: a hop
        ride(1, _ => going(20f, "Grass"));
        Assert.Equal(0, feedback.snow!.aliveCount);
        // 40 frames are about 0.67 s in the air, long enough to count as a real jump.
        ride(40, _ => going(20f, "Grass", clearance: 3f));
        ride(1, _ => going(20f, "Grass"));
        Assert.True(feedback.snow.aliveCount >= 10, "puff flakes " + feedback.snow.aliveCount);
    }

    [Fact]
    public void SteadyPlayWithEveryEffectAllocatesNothing()
    {
        // The cycle is 25 frames in the air and 35 on the ground, with the turn changing side
        // every 60 frames. At 32 against a limit of 30 the speed lines are at full strength.
        build();
        // trail, spray, speed lines and a landing every second, with the pools full and recycling
        RunFeedback.Reading frame(int i) => going(32f, clearance: i % 60 < 25 ? 4f : 0f, side: i % 120 < 60 ? 14f : -14f,
            size: 5f + (i % 200) * 0.01f, z: i * 32f / 60f);
        // The warm-up fills the pools and gets first-use costs out of the way before measuring.
        ride(400, frame);
        // This delegate is itself an allocation, so it is made before the counter is read. Adding
        // 400 carries the ride on where the warm-up ended.
        Func<int, RunFeedback.Reading> later = i => frame(i + 400);
        long before = GC.GetAllocatedBytesForCurrentThread();
        ride(600, later);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // If an effect had not run, zero bytes would prove nothing about it.
        Assert.True(feedback.lines!.aliveCount > 0 && feedback.snow!.aliveCount > 0 && feedback.trail!.aliveCount > 0);
        Assert.Equal(0, allocated);
    }
}
