using PowderRun.Player;
using PowderRun.Progression;

namespace PowderRun.Tests.Player;

public sealed class SnowBallCameraTests : BallTest
{
    Transform cam => ball.cam!.transform;

    static void near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + ", was " + actual);

    [Fact]
    public void ReviveSnapsTheCameraOntoItsTargetAndLookAt()
    {
        load();
        startRun();
        frames(200);
        kill();
        frames(10);
        ball.revive();
        near(ball.chaseTarget(), cam.position);
        var look = Vector3.Normalize(ball.transform.position + new Vector3(0f, 4f, 0f) - cam.position);
        Assert.True(Vector3.Dot(look, cam.forward) > 0.99999f);
        Assert.False(ball.skipCameraDamping);
    }

    [Fact]
    public void TheSwingInComesFromTheSideAndTheFastRestartSkipsIt()
    {
        load();
        startRun();
        // half a second into the swing the camera is still well out to the side
        frames(28);
        Assert.True(cam.position.X - ball.transform.position.X > 1f, "camera x " + cam.position.X);
        kill();
        frames(70);
        ball.fastRestart();
        untilState(SnowBall.STATE.START, 300);
        Assert.True(ball.cancelCamTransition);
        // (a frame of 1/60 s does not always hold a physics step)
        frames(2);
        // the first chase update already sits on the chase point, straight behind the ball
        near(ball.chaseTarget(), cam.position, 0.6f);
        Assert.Equal(ball.transform.position.X, cam.position.X, 0);
    }

    [Fact]
    public void TheCameraSmoothsTowardTheChasePointWithTheDefaultSmoothTime()
    {
        load();
        startRun();
        frames(120);
        Assert.Equal(0.09f, ball.camSmoothDamping, 4);
        var before = cam.position;
        var target = ball.chaseTarget();
        // following, but lagging behind a moving target rather than sitting on it
        Assert.True(Vector3.Distance(before, target) < 6f);
        Assert.InRange(ball.horizonY, -1f, 1f);
    }

    [Fact]
    public void ReadyCameraSitsOnTheReadyViewpoint()
    {
        load();
        untilState(SnowBall.STATE.READY);
        frames(2);
        near(ball.camReadyPos!.position, cam.position);
        Assert.True(Quaternion.Dot(ball.camReadyPos.rotation, cam.rotation) > 0.99999f);
    }
}
