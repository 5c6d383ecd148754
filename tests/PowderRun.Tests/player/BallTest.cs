using PowderRun.Player;
using PowderRun.Progression;
using PowderRun.Scenes;
using PowderRun.UI;
using PowderRun.UI.Animation;

namespace PowderRun.Tests.Player;

/// <summary>Base of the ball's tests: the real game scene over an in-memory store, driven frame by frame.</summary>
public abstract class BallTest : EngineTest
{
    protected SnowBall ball = null!;

    protected BallTest()
    {
        Engine.options = new GameOptions();
    }

    public override void Dispose()
    {
        Engine.options = new GameOptions();
        base.Dispose();
    }

    /// <summary>Builds the game scene (under <paramref name="name"/>) with the store as <paramref name="stored"/> leaves it.</summary>
    protected void load(string name = GameScene.NAME, Action? stored = null)
    {
        stored?.Invoke();
        SceneManager.loadEmpty(name, GameScene.build);
        ball = SnowBall.instance;
    }

    protected CanvasAnimation screens => CanvasAnimation.instance;

    protected void untilState(SnowBall.STATE state, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && ball.gameState != state; i++) frames(1);
        Assert.Equal(state, ball.gameState);
    }

    /// <summary>A run under way: placed, the start delay over, started from the main screen.</summary>
    protected void startRun()
    {
        untilState(SnowBall.STATE.READY);
        frames(35);
        ball.start();
        Assert.Equal(SnowBall.STATE.START, ball.gameState);
        frames(2);
    }

    /// <summary>Kills the run now, whatever protects it.</summary>
    protected void kill()
    {
        ball.invincibleUntil = 0f;
        ball.die();
        Assert.Equal(SnowBall.STATE.DIE, ball.gameState);
    }

    /// <summary>One press of a key, for exactly one frame (the engine alone keeps key edges until a host clears them).</summary>
    protected static void press(Key k)
    {
        Input.simulate(k, true);
        frames(1);
        Input.beginFrame();
        Input.simulate(k, false);
        Input.beginFrame();
    }

    protected static int storedStars => ScoreManager.getStar();
}
