/*
 * Lets one star icon fly in a real game canvas and compares its place and size with the
 * animation's curve. The icon template comes from the result screen setup and is instantiated
 * under the canvas root; frames then move it until it removes itself.
 */
using PowderRun.Scenes;
using PowderRun.Scenes.Screens;
using PowderRun.UI;
using PowderRun.UI.Shop;

namespace PowderRun.Tests.UI;

public sealed class StarImageAnimationTests : EngineTest
{
    [Fact]
    public void AStarIconFliesToTheCounterShrinkingAndIsGoneAfterItsTime()
    {
        ObjectTemplate icon = null!;
        RectTransform root = null!;
        scene.buildScope(() =>
        {
            MenuScreens.addLangManager();
            var cam = new SceneObject("Cam").AddComponent<Camera>();
            var set = MenuScreens.build();
            var blur = ResultSetup.addBlur(set, cam);
            icon = ResultSetup.build(set, new ResultSetup.Managers(cam, set.addScreenSwitcher(blur), blur, null, null)).starImage;
            root = set.game.ingameCanvasRoot;
            set.canvases[(int)ScreenType.GAME].sceneObject.SetActive(true);
        });
        var o = SceneObject.Instantiate(icon, root.transform);
        var rt = o.GetComponent<RectTransform>()!;
        var p0 = new Vector2(-500f, -300f);
        rt.anchoredPosition = p0;
        frames(1);
        var anim = o.GetComponent<StarImageAnimation>()!;
        // The start point is taken on the first frame, so the position has to be set before that.
        Assert.Equal(p0, anim.initPos);
        frames(18); // 0.3 s of 0.6: u = 0.5, s = 0.25
        float u = (Time.time - anim.startTime) / 0.6f;
        Assert.Equal(StarImageAnimation.bezier(p0, u * u).X, rt.anchoredPosition.X, 2);
        // At u = 0.5 the eased value is 0.25, so the scale is 1.5 - 0.75 × 0.25 = 1.3125.
        Assert.Equal(Mathf.Lerp(1.5f, 0.75f, u * u), o.transform.localScale.X, 3);
        Assert.Equal(new Vector2(-30f, -30f), StarImageAnimation.bezier(p0, 1f));
        // 38 frames since the start make about 0.63 s, just past the 0.6 s of the flight.
        frames(20);
        Assert.True(o.destroyed);
    }
}
