/*
 * Kills a run in the real game scene and checks that the revive button, once its delay has passed,
 * leads through the video to a paused, revived run.
 */
using PowderRun.Online;
using PowderRun.Player;

namespace PowderRun.Tests.Player;

public sealed class ReviveByVideoTests : BallTest
{
    [Fact]
    public void TheReviveButtonPlaysTheVideoAndItsRewardRevivesThePausedRun()
    {
        load();
        startRun();
        kill();
        var button = SceneObject.Find("ReviveButton")!.GetComponent<Button>()!;
        frames(60);
        button.click();
        frames(30);
        // within 1.5 s of death the press is ignored
        Assert.Equal(SnowBall.STATE.DIE, ball.gameState);
        frames(60);
        button.click();
        // Six seconds leave time for the video and its reward.
        frames(6 * 60);
        Assert.Equal(SnowBall.STATE.PAUSE, ball.gameState);
        Assert.True(ball.reviveOnce);
    }
}
