using PowderRun.Player;
using PowderRun.UI;

namespace PowderRun.Tests.Player;

public sealed class SteeringArrowTests : BallTest
{
    [Theory]
    [InlineData(Key.A, IconKind.ArrowLeft, 1f)]
    [InlineData(Key.D, IconKind.ArrowRight, 1f)]
    [InlineData(Key.Space, IconKind.ArrowRight, 0f)] // nothing that steers: no push, no arrow
    public void the_arrow_points_where_the_ball_is_pushed_with_the_length_of_the_push(Key key, IconKind icon, float length)
    {
        load();
        startRun();
        var arrow = SceneManager.activeScene.findFirst<ArrowVisual>()!;
        Input.simulate(key, true);
        frames(3);
        var img = arrow.sceneObject.GetComponent<Image>()!;
        Input.simulate(key, false);
        Assert.Equal(icon, img.sprite!.icon);
        Assert.Equal(length, arrow.transform.localScale.X, 3);
    }
}
