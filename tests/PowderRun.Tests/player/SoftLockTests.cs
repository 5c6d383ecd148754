using PowderRun.Player;
using PowderRun.Scenes;
using PowderRun.Tutorial;

namespace PowderRun.Tests.Player;

/// <summary>A ball that stops making headway in a run is freed, and the log says so.</summary>
public sealed class SoftLockTests : BallTest
{
    [Fact]
    public void ABallHeldInPlaceIsPutBackOnThePathWithAGrace()
    {
        load();
        startRun();
        // carried well down the course, then held against nothing
        ball.rigid!.isKinematic = true;
        for (float z = 0f; z < 300f; z += 12f) { ball.transform.position = new Vector3(0f, 30f, z); frames(1); }
        ball.rigid.isKinematic = false;
        var held = ball.getSafeRevivePosition() + new Vector3(-9f, 0f, 0f);
        // whatever stands there cannot end the run while it is held (the grace outlasts this)
        ball.invincibleUntil = ball.runTime + SnowBall.STUCK_SECONDS + 1f;
        int frame = 0;
        for (; frame < 60 * 6 && ball.unstuckCount == 0; frame++)
        {
            ball.rigid.position = held;
            ball.rigid.velocity = Vector3.Zero;
            frames(1);
        }
        Assert.Equal(1, ball.unstuckCount);
        // freed after the stuck time, not before
        Assert.InRange(frame / 60f, SnowBall.STUCK_SECONDS - 0.1f, SnowBall.STUCK_SECONDS + 0.2f);
        var middle = ball.getSafeRevivePosition();
        Assert.True(MathF.Abs(ball.transform.position.X - middle.X) < 1f, "at x " + ball.transform.position.X + ", path middle " + middle.X);
        Assert.True(ball.rigid.velocity.Z > 5f, "rolls on at " + ball.rigid.velocity.Z);
        // the grace is on the run's clock (a replay repeats it), and it ends
        Assert.InRange(ball.invincibleUntil - ball.runTime, SnowBall.UNSTUCK_GRACE - 0.2f, SnowBall.UNSTUCK_GRACE + 0.2f);
        Assert.Contains(log, l => l.StartsWith("Ball made no headway for 4 s at x " + held.X.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(SnowBall.STATE.START, ball.gameState);

        // rolling freely it is left alone
        frames(60 * 6);
        Assert.Equal(1, ball.unstuckCount);
    }

    [Fact]
    public void ABallAtRestOnPurposeIsNotFreed()
    {
        load();
        startRun();
        ball.pause();
        frames(60 * 6);
        ball.resume();
        // at rest behind the pause screen and then kinematic: neither counts as stuck
        ball.rigid!.isKinematic = true;
        frames(60 * 6);
        Assert.Equal(0, ball.unstuckCount);
    }
}

/// <summary>
/// The soft lock found in play: the first lesson of the tutorial (a level course, the ball restarting
/// from rest after the lesson's message), the steering alternating between nothing and left. Pressed
/// against the left fence where its line bends back into the path,
/// the slow ball met bumps of the snow that its forward push alone could not lift it over, and stayed.
/// </summary>
public sealed class TutorialSoftLockTests : EngineTest
{
    [Theory]
    // seed, steering period in frames (alternating nothing and left): courses where the ball stalled
    // against the left fence for 4 s or more (5 is the case found in play), or for 3.5 s (10)
    [InlineData(5, 60)]
    [InlineData(5, 120)]
    [InlineData(2, 60)]
    [InlineData(14, 60)]
    [InlineData(10, 60)]
    [InlineData(8, 60)]
    public void TheBallAlternatingLeftAgainstTheFenceNeverStaysWithoutHeadway(int seed, int period)
    {
        Rand.InitState(seed);
        TutorialScene.Parts p = null!;
        SceneManager.register("Hub", () => new SceneObject("HubMarker"));
        SceneManager.loadEmpty(TutorialScene.NAME, () => p = TutorialScene.buildScene());
        var ball = p.ball!;
        float bestZ = 0f, stuckFor = 0f, longest = 0f;
        int messageFor = 0, freed = 0;
        try
        {
            for (int f = 0; f < 60 * 90; f++)
            {
                Input.simulate(Key.A, f / period % 2 == 1);
                frames(1);
                // the player closes each message after a second
                if (ball.isPaused) { if (++messageFor > 60) { p.script.ShowNext(); messageFor = 0; } stuckFor = 0f; continue; }
                float z = ball.transform.position.Z;
                // a freed ball starts a new measure, as a respawn or real headway does
                if (ball.isDead || ball.unstuckCount != freed || z > bestZ + 2f || z < bestZ - 30f) { bestZ = z; stuckFor = 0f; freed = ball.unstuckCount; continue; }
                stuckFor += 1f / 60f;
                longest = MathF.Max(longest, stuckFor);
            }
        }
        finally { Input.simulate(Key.A, false); Engine.options = new GameOptions(); }
        // a second without headway is a bump taken slowly; the guard never has to step in
        Assert.True(longest <= 1.5f, "no headway for " + longest + " s");
        Assert.Equal(0, ball.unstuckCount);
    }
}
