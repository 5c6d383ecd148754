using PowderRun.Player;
using PowderRun.UI;

namespace PowderRun.Tests.Player;

public sealed class SteeringArrowTests : BallTest
{
    [Theory]
    // key held, stored sensitivity → the arrow drawn and its length (the push over a full default push)
    [InlineData(Key.A, 0.5f, IconKind.ArrowLeft, 1f)]
    [InlineData(Key.D, 0.5f, IconKind.ArrowRight, 1f)]
    [InlineData(Key.Left, 1f, IconKind.ArrowLeft, 80f / 60f)]
    [InlineData(Key.D, 0f, IconKind.ArrowRight, 40f / 60f)]
    [InlineData(Key.Space, 0.5f, IconKind.ArrowRight, 0f)] // nothing that steers: no push, no arrow
    public void TheArrowPointsWhereTheBallIsPushedWithTheLengthOfThePush(Key key, float sensitivity, IconKind icon, float length)
    {
        load(stored: () => Prefs.SetFloat(InputManager.SENSITIVITY_KEY, sensitivity));
        startRun();
        // past the start line, where steering begins
        ball.transform.position += new Vector3(0f, 0f, 20f);
        var arrow = SceneManager.activeScene.findFirst<ArrowVisual>()!;
        var img = arrow.sceneObject.GetComponent<Image>()!;
        Input.simulate(key, true);
        try { frames(3); }
        finally { Input.simulate(key, false); }
        Assert.Equal(icon, img.sprite!.icon);
        Assert.Equal(length, arrow.transform.localScale.X, 3);
        Assert.Equal(1f, arrow.transform.localScale.Y);
    }

    [Fact]
    public void NoArrowBeforeTheSteeringStartsNorBehindThePauseScreen()
    {
        load();
        untilState(SnowBall.STATE.READY);
        frames(35);
        Input.simulate(Key.A, true);
        try
        {
            ball.start();
            frames(3);
            var arrow = SceneManager.activeScene.findFirst<ArrowVisual>()!;
            // on the first half row the keys do not push the ball yet
            Assert.True(ball.transform.position.Z < 12f);
            Assert.Equal(0f, arrow.transform.localScale.X);
            ball.transform.position += new Vector3(0f, 0f, 20f);
            frames(2);
            Assert.Equal(1f, arrow.transform.localScale.X);
            ball.pause();
            frames(2);
            // the pause screen hides the run's display with the arrow; the ball pushes nothing
            Assert.Equal(0f, ball.sidePush);
            Assert.True(!arrow.sceneObject.activeInHierarchy || arrow.transform.localScale.X == 0f);
        }
        finally { Input.simulate(Key.A, false); }
    }
}
