/*
 * Checks the numbers behind the ball's motion: view angle, speed limit, growth, breaking through
 * rocks and trees, the boost ride and plain rolling. Most tests set the ball's size, position or
 * contact flags by hand and call one method with no frame in between, so physics cannot disturb
 * the expected value. The boost and rolling tests step real frames and accept ranges. Effects that
 * last, such as the grace after a smash, are checked by stepping frames to just inside or just
 * past their end.
 */
using PowderRun.Player;
using PowderRun.Progression;

namespace PowderRun.Tests.Player;

public sealed class SnowBallMotionTests : BallTest
{
    /// <summary>
    /// The expected values fit 60 + (limit - 20)² / 10, held at 90. A limit of 30 gives 60 + 10 =
    /// 70, and 40 would give 100 but stops at 90. Since the difference is squared, a limit below 20
    /// widens the view too: 14 gives 60 + 3.6.
    /// </summary>
    [Theory]
    [InlineData(20f, 60f)]
    [InlineData(30f, 70f)]
    [InlineData(37.3f, 89.929f)]
    [InlineData(40f, 90f)]
    [InlineData(14f, 63.6f)]
    public void FieldOfViewWidensWithTheSquareOfTheSpeedLimit(float limit, float fov)
    {
        load();
        Assert.Equal(fov, ball.fieldOfViewFor(limit), 2);
    }

    /// <summary>
    /// On flat ground the values fit 20 times (1.38 - size / 8) while that factor is above 1: size
    /// 2 gives 1.13 and so 22.6. The slope is a gradient whose angle counts: -0.5 is about 0.464
    /// rad, times 23 adds 10.66 to 20.
    /// </summary>
    [Theory]
    [InlineData(4f, 0f, 20f)]
    [InlineData(3f, 0f, 20.1f)]           // below about 3.04 a ball gets more
    [InlineData(0.3f, 0f, 26.85f)]        // up to 34 % more
    [InlineData(2f, 0f, 22.6f)]
    [InlineData(12f, -0.5f, 30.664f)]     // downhill adds 23 per radian of slope
    [InlineData(4f, 0.2f, 15.462f)]       // an uphill stretch lowers it
    public void ForwardSpeedLimitFollowsSlopeAndSize(float size, float slope, float limit)
    {
        load();
        untilState(SnowBall.STATE.READY);
        // far from any row the smoothed gradient is left as it is
        ball.transform.position = new Vector3(0f, 0f, 1e6f);
        ball.size = size;
        ball.globalSlope = slope;
        Assert.Equal(limit, ball.getZSpeedLimit(), 2);
    }

    /// <summary>
    /// The full rate is 0.8 per second, up on snow and down on grass, so half a second at z 200
    /// gives 0.4. At z 50 the rate is only half of that, which gives the same 0.4 for a whole
    /// second.
    /// </summary>
    [Theory]
    [InlineData(0f, true, false, 1f, 0f)]        // nothing changes on the start line
    [InlineData(50f, true, false, 1f, 0.4f)]
    [InlineData(200f, true, false, 0.5f, 0.4f)]
    [InlineData(200f, true, true, 1f, 0.8f)]     // snow wins when both are touched
    [InlineData(200f, false, true, 1f, -0.8f)]
    [InlineData(200f, false, false, 1f, 0f)]
    public void GrowsOnSnowAndMeltsOnGrass(float z, bool snow, bool grass, float seconds, float change)
    {
        load();
        startRun();
        ball.transform.position = new Vector3(0f, 0f, z);
        ball.size = 5f;
        ball.collidedWithSnow = snow;
        ball.collidedWithGrass = grass;
        ball.applyGrowth(seconds);
        Assert.Equal(5f + change, ball.size, 3);
        // The contact flags are used up by the call, so a touch counts once and must be reported
        // again for the next step.
        Assert.False(ball.collidedWithSnow || ball.collidedWithGrass);
        // The drawn scale is the size plus 0.5, so a ball grown to 5.8 has a scale of 6.3.
        Assert.Equal(5f + change + 0.5f, ball.transform.localScale.X, 3);
    }

    [Fact]
    public void GrassMeltsOnlyAfterTheGraceSinceTheLastSnow()
    {
        load();
        startRun();
        ball.transform.position = new Vector3(0f, 0f, 300f);
        ball.size = 5f;
        ball.SIZE_CHANGE_AFTER = 2f;
        // Snow was touched 1 s ago, inside the grace of 2 s, so the grass must not change the
        // size.
        ball.lastCollidedWithSnow = ball.runTime - 1f;
        ball.collidedWithGrass = true;
        ball.applyGrowth(1f);
        Assert.Equal(5f, ball.size);
        ball.lastCollidedWithSnow = ball.runTime - 2f;
        // Set again because the previous call cleared it; without this the ball would keep its
        // size for the wrong reason.
        ball.collidedWithGrass = true;
        ball.applyGrowth(1f);
        Assert.Equal(4.2f, ball.size, 3);
    }

    [Fact]
    public void MeltingAwayEndsTheRun()
    {
        load();
        startRun();
        ball.transform.position = new Vector3(0f, 0f, 300f);
        // One second of melting would take 0.8 and leave -0.3; the size is held at MIN_SIZE
        // instead, and arriving there is the death.
        ball.size = 0.5f;
        ball.collidedWithGrass = true;
        ball.applyGrowth(1f);
        Assert.Equal(SnowBall.MIN_SIZE, ball.size);
        Assert.Equal(SnowBall.STATE.DIE, ball.gameState);
    }

    /// <summary>
    /// Breaking through costs 5 of size: 6.01 leaves 1.01 and 7.5 leaves 2.5. Trees ask for more
    /// than rocks, as 7 still dies with the skill.
    /// </summary>
    [Theory]
    [InlineData(true, false, 6f, true, 6f)]        // exactly 6 is not more than 6
    [InlineData(true, false, 6.01f, false, 1.01f)]
    [InlineData(false, false, 11f, true, 11f)]     // trees kill whatever the size without the skill
    [InlineData(false, true, 7f, true, 7f)]
    [InlineData(false, true, 7.5f, false, 2.5f)]
    public void RocksAndTreesBreakUnderABigEnoughBall(bool rock, bool treeBreak, float size, bool dies, float after)
    {
        load(stored: () => { if (treeBreak) Prefs.SetInt("item_treebreak", 1); });
        startRun();
        ball.size = size;
        ball.hitBreakable(rock);
        Assert.Equal(dies, ball.gameState == SnowBall.STATE.DIE);
        if (!dies)
        {
            Assert.Equal(after, ball.size, 3);
            Assert.Equal(1.3f, ball.cameraShakeFactor);
            Assert.Equal(1.5f, ball.cameraShakeTime);
        }
    }

    [Fact]
    public void AfterBreakingARockTheNextTwoSecondsPassRocksAndTreesButNotObstacles()
    {
        load();
        startRun();
        ball.size = 8f;
        ball.hitBreakable(true);
        Assert.Equal(3f, ball.size, 3);
        // One second, halfway through the grace. At about size 3 the ball is too small for a rock
        // and has no tree skill, so only the grace can let it pass the next two hits.
        frames(60);
        // the ball may have grown or melted a little on the ground meanwhile; the hits must not change it
        float before = ball.size;
        ball.hitBreakable(true);
        ball.hitBreakable(false);
        Assert.Equal(SnowBall.STATE.START, ball.gameState);
        Assert.Equal(before, ball.size, 4);

        var obstacle = new SceneObject("Saw") { tag = "Obstacle" };
        var trigger = obstacle.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // The trigger is handed over directly, so the result does not depend on physics finding
        // the contact.
        ball.OnTriggerEnter(trigger);
        Assert.Equal(SnowBall.STATE.DIE, ball.gameState);
    }

    [Fact]
    public void TheGraceEndsAfterTwoSeconds()
    {
        load();
        startRun();
        ball.size = 8f;
        ball.hitBreakable(true);
        // 125 frames are about 2.08 s, just past the grace, and a ball left at about size 3 cannot
        // break a second rock.
        frames(125);
        ball.hitBreakable(true);
        Assert.Equal(SnowBall.STATE.DIE, ball.gameState);
    }

    [Fact]
    public void TheBoostRidesTheGroundAtTheBoostSpeedThenHandsOverToPhysics()
    {
        load(stored: () => Prefs.SetInt("item_boost", 1));
        startRun();
        float top = 0f;
        int frame = 0;
        for (; frame < 600 && ball.transform.position.Z < 300f; frame++)
        {
            frames(1);
            // Leaves out the first 20 units and the last 5, so the start and the handover are not
            // judged by the rules of the ride.
            if (ball.transform.position.Z > 20f && ball.transform.position.Z < 295f)
            {
                Assert.True(ball.rigid!.isKinematic);
                Assert.Equal(SnowBall.START_SIZE, ball.size);
                // the ride stays on the ground
                Assert.True(Physics.Raycast(ball.transform.position, -Vector3.UnitY, out var hit, 10f, LayerMask.GetMask("Terrain")));
                // The ray starts at the ball's centre, so the distance less the radius is the gap
                // under the ball, negative where it dips into the ground.
                Assert.InRange(hit.distance - ball.getActualRadius(), -0.5f, 1.2f);
            }
            top = MathF.Max(top, ball.getZSpeed());
        }
        Assert.InRange(top, 112f, 114.01f);
        // At 114 units per second, 300 units take about 2.6 s or 158 frames; the range leaves room
        // for speeding up at the start.
        Assert.InRange(frame, 120, 400);
        frames(3);
        Assert.False(ball.rigid!.isKinematic);
        // The boost speed must not carry over: physics takes the ball on at an ordinary rolling
        // speed.
        Assert.InRange(ball.rigid.velocity.Z, 10f, 40f);
        // no death during the boost and 50 units after it
        ball.die();
        Assert.Equal(SnowBall.STATE.START, ball.gameState);
    }

    [Fact]
    public void TheBallRollsDownTheSlopeAndGripsIt()
    {
        // a world whose straight line down from the start stays clear of rocks for the 300 frames
        Rand.InitState(1);
        load();
        startRun();
        var spinAxisSeen = 0;
        float lastRotationChange = 0f;
        var q0 = ball.transform.rotation;
        for (int i = 0; i < 300; i++)
        {
            frames(1);
            var w = ball.rigid!.angularVelocity;
            if (w.X > 1f) spinAxisSeen++;
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // last frame's value is what remains, and less than 0.999 means the ball is turned
            // more than about 5 degrees from where it began.
            lastRotationChange = MathF.Abs(Quaternion.Dot(q0, ball.transform.rotation));
        }
        Assert.True(ball.transform.position.Z > 60f, "z " + ball.transform.position.Z);
        Assert.True(ball.rigid!.velocity.Z > 10f);
        // rolling, not sliding: it spins forward about x most of the time
        Assert.True(spinAxisSeen > 200, "frames spinning forward: " + spinAxisSeen);
        Assert.True(lastRotationChange < 0.999f);
        Assert.Equal(SnowBall.STATE.START, ball.gameState);
    }
}
