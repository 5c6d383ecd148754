using PowderRun.Player;
using PowderRun.UI.Comfort;

namespace PowderRun.Tests.Player;

public sealed class CameraShakeComfortTests : BallTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHitShakesTheCameraOnlyWhileTheShakeIsWanted(bool shake)
    {
        // the player's stored choice, which the scene's settings apply
        load(stored: () => Prefs.SetInt("cameraShake", shake ? 1 : 0));
        startRun();
        Assert.Equal(shake, ComfortOptions.cameraShake);
        ball.size = 9f;
        ball.hitBreakable(true);
        Assert.Equal(1.5f, ball.cameraShakeTime);
        // with the physics held, nothing but the shake moves the camera
        Time.timeScale = 0f;
        var before = ball.cam!.transform.position;
        frames(3);
        float moved = Vector3.Distance(before, ball.cam.transform.position);
        Time.timeScale = 1f;
        if (shake) Assert.True(moved > 0.05f, "the camera moved " + moved);
        else Assert.True(moved < 1e-4f, "the camera moved " + moved);
    }
}
