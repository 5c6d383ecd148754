using PowderRun.Player;

namespace PowderRun.Tests.Player;

/// <summary>Breaking through a rock or a tree throws its own debris and plays its own sound, not the death's.</summary>
public sealed class SmashFeedbackTests : BallTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABigBallBreakingThroughThrowsDebrisOfWhatItBrokeWithItsOwnSound(bool rock)
    {
        load(stored: () => Prefs.SetInt("item_treebreak", 1));
        startRun();
        var feedback = SceneManager.activeScene.findFirst<RunFeedback>()!;
        ball.size = 9f;
        ball.hitBreakable(rock);
        Assert.Equal(SnowBall.STATE.START, ball.gameState);

        var own = rock ? feedback.rockDebris! : feedback.woodDebris!;
        var other = rock ? feedback.woodDebris! : feedback.rockDebris!;
        Assert.True(own.aliveCount > 10, "debris " + own.aliveCount);
        Assert.Equal(0, other.aliveCount);
        Assert.True((rock ? feedback.smashRockSfx! : feedback.smashTreeSfx!).isPlaying);
        Assert.False((rock ? feedback.smashTreeSfx! : feedback.smashRockSfx!).isPlaying);
        Assert.False(ball.crashSfx!.isPlaying);
        // and it falls away within two seconds
        frames(120);
        Assert.Equal(0, own.aliveCount);
    }
}
