/*
 * Checks the transitions between screens: where the outgoing and incoming panels stand, their
 * alpha, the blur and the full-screen overlay, midway and at the end. build() makes eight plain
 * canvases, indexed by ScreenType, with only the first one active, and hands them to a
 * CanvasAnimation. A test then calls setScreen() and runs a number of frames; at 60 a second, 30
 * frames are half of a 1 s transition. One or more frames beyond the nominal length make sure that
 * the end state has been applied.
 */
using PowderRun.Effects;
using PowderRun.UI;
using PowderRun.UI.Animation;

namespace PowderRun.Tests.UI;

public sealed class CanvasAnimationTests : EngineTest
{
    CanvasAnimation ca = null!;
    BlurEffect blur = null!;
    readonly Canvas[] canvases = new Canvas[8];
    static readonly ColorF tint = new(0.5f, 0.6f, 0.7f, 1f);

    void build(bool noUI = false)
    {
        scene.buildScope(() =>
        {
            for (int i = 0; i < 8; i++)
            {
                canvases[i] = UiFactory.canvas("Canvas" + i);
                // The animation moves and fades this first child, not the canvas itself; root()
                // and group() rely on it being child 0.
                UiFactory.rect("Root", canvases[i]).sceneObject.AddComponent<CanvasGroup>();
                if (i > 0) canvases[i].sceneObject.SetActive(false);
            }
            blur = new SceneObject("Blur").AddComponent<BlurEffect>();
            // Sorted at 100 and transparent to begin with, so it covers the screens only while a
            // transition raises its alpha.
            var overlay = UiFactory.image("Overlay", UiFactory.canvas("OverlayCanvas", 100), new ColorF(1, 1, 1, 0));
            ca = new SceneObject("CA").AddComponent<CanvasAnimation>();
            ca.canvases = canvases;
            ca.blurEffect = blur;
            ca.overlay = overlay;
            ca.blurColor = tint;
            ca.noUIMode = noUI;
        });
    }

    /// <summary>
    /// The enum value is the index into canvases, so the order of ScreenType must match the order
    /// of the array.
    /// </summary>
    RectTransform root(ScreenType t) => canvases[(int)t].transform.GetChild(0).sceneObject.GetComponent<RectTransform>()!;
    CanvasGroup group(ScreenType t) => canvases[(int)t].transform.GetChild(0).sceneObject.GetComponent<CanvasGroup>()!;
    bool shown(ScreenType t) => canvases[(int)t].sceneObject.activeSelf;

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1.075f)]
    [InlineData(0.58f, 1.089f)]
    [InlineData(1f, 1f)]
    public void TheSlideCurveOvershootsAndSettles(float p, float s) => Assert.Equal(s, CanvasAnimation.slideCurve(p), 3);

    [Fact]
    public void ADownSlideAtHalfTimeHasTheIncomingPanelBelowItsRestingPlace()
    {
        build();
        // With the curve value s, the incoming panel stands at 1 - s and the outgoing one at -s.
        // Halfway s is 1.075, so the incoming panel is at -0.075, a little past its resting place
        // at 0. The blur follows plain time instead: 0.5 * 2.5 = 1.25.
        ca.setScreen(ScreenType.SETTINGS, AnimationType.DOWN, 1f);
        frames(30);
        Assert.Equal(1f - 1.075f, root(ScreenType.SETTINGS).anchorMin.Y, 2);
        Assert.Equal(-1.075f, root(ScreenType.MAIN).anchorMin.Y, 2);
        Assert.Equal(0.5f * 2.5f, blur.radius, 2);
        Assert.True(shown(ScreenType.MAIN) && shown(ScreenType.SETTINGS));
    }

    /// <summary>
    /// Positions are anchor values in screen heights: 0 is in place, -1 one screen below, 1 one
    /// screen above.
    /// </summary>
    public static TheoryData<AnimationType, float, float, float, float, float, bool> endStates => new()
    {
        // kind, outgoing y, incoming y, outgoing alpha, incoming alpha, blur radius, tinted
        { AnimationType.NONE, 0, 0, 1, 1, 0, false },
        { AnimationType.DOWN, -1, 0, 1, 1, 2.5f, true },
        { AnimationType.UP, 1, 0, 1, 1, 0, false },
        { AnimationType.ALPHA, 0, 0, 0, 1, 0, false },
        { AnimationType.BLUR_ON, 0, 0, 0, 1, 2.5f, true },
        { AnimationType.BLUR_OFF, 0, 0, 0, 1, 0, false },
        { AnimationType.GOTO_MAIN, 0, 0, 0, 1, 0, false },
    };

    [Theory]
    [MemberData(nameof(endStates))]
    public void EachKindEndsInItsEndStateAndHidesTheOutgoingCanvas(AnimationType kind, float outY, float inY, float outA, float inA, float radius, bool tinted)
    {
        build();
        // These kinds have to clear the blur, so it is switched on first; otherwise a radius of 0
        // at the end would prove nothing.
        if (kind == AnimationType.UP || kind == AnimationType.BLUR_OFF || kind == AnimationType.GOTO_MAIN) { blur.radius = 2.5f; blur.color = tint; }
        if (kind == AnimationType.NONE) blur.radius = 0f;
        ca.setScreen(ScreenType.SHOP, kind, 0.75f);
        // 0.75 s are 45 frames; the 46th is a margin for rounding.
        frames(46);
        Assert.True(ca.animationDone);
        Assert.False(shown(ScreenType.MAIN));
        Assert.True(shown(ScreenType.SHOP));
        Assert.Equal(outY, root(ScreenType.MAIN).anchorMin.Y, 4);
        // Both anchors move together, so the panel keeps its full height while it slides.
        Assert.Equal(outY + 1f, root(ScreenType.MAIN).anchorMax.Y, 4);
        Assert.Equal(inY, root(ScreenType.SHOP).anchorMin.Y, 4);
        Assert.Equal(outA, group(ScreenType.MAIN).alpha, 4);
        Assert.Equal(inA, group(ScreenType.SHOP).alpha, 4);
        Assert.Equal(radius, blur.radius);
        Assert.Equal(tinted ? tint : ColorF.white, blur.color);
        if (kind == AnimationType.GOTO_MAIN) Assert.Equal(ColorF.fromBytes(255, 255, 255, 0), ca.overlay!.color);
    }

    [Fact]
    public void ARequestDuringATransitionSnapsTheRunningOneFirst()
    {
        build();
        ca.setScreen(ScreenType.SETTINGS, AnimationType.DOWN, 0.75f);
        frames(10);
        // Only 10 of 45 frames have run. The checks below come before any further frame, so they
        // see the snap and the start of the UP slide: settings in place at 0, main one screen
        // below at -1.
        ca.setScreen(ScreenType.MAIN, AnimationType.UP, 0.75f);
        // the DOWN slide was finished: its outgoing main screen hidden, then shown again as the new target
        Assert.Equal(ScreenType.SETTINGS, ca.prev);
        Assert.Equal(0f, root(ScreenType.SETTINGS).anchorMin.Y, 4);
        Assert.Equal(-1f, root(ScreenType.MAIN).anchorMin.Y, 4);
        Assert.True(shown(ScreenType.MAIN));
        // The full tint shows that the blur of the cut-short slide was brought to its end as well.
        Assert.Equal(tint, blur.color);
        frames(46);
        Assert.False(shown(ScreenType.SETTINGS));
        Assert.Equal(0f, blur.radius);
        Assert.Equal(ColorF.white, blur.color);
    }

    [Fact]
    public void ARequestForTheCurrentScreenIsIgnoredAndDoesNotFinishTheTransition()
    {
        build();
        ca.setScreen(ScreenType.GAME, AnimationType.ALPHA, 1.5f);
        frames(10);
        float since = ca.animationSince;
        // The different kind and the zero duration do not matter: the target is already the
        // current screen, so the start time stays and the running fade goes on.
        ca.setScreen(ScreenType.GAME, AnimationType.NONE, 0f);
        Assert.False(ca.animationDone);
        Assert.Equal(since, ca.animationSince);
        Assert.True(shown(ScreenType.MAIN));
    }

    [Fact]
    public void ZeroDurationCompletesOnTheNextFrame()
    {
        build();
        ca.setScreen(ScreenType.PAUSE, AnimationType.NONE, 0f);
        // Even at zero duration setScreen() does not hide the outgoing screen itself; that is left
        // to the next frame.
        Assert.True(shown(ScreenType.MAIN));
        frames(1);
        Assert.True(ca.animationDone);
        Assert.False(shown(ScreenType.MAIN));
    }

    [Fact]
    public void TheWhiteFlashSwapsTheScreensUnderFullWhite()
    {
        build();
        blur.radius = 2.5f;
        // Makes the game screen current first, so that main can be the incoming one. NONE leaves
        // the blur set above as it is.
        ca.setScreen(ScreenType.GAME, AnimationType.NONE, 0f);
        frames(1);
        ca.setScreen(ScreenType.MAIN, AnimationType.GOTO_MAIN, 2f);
        frames(30); // 0.5 s: fading in
        // A quarter of the 2 s has passed, and the overlay rises over the first 0.33 of the time:
        // 0.25 / 0.33 is about 0.76.
        Assert.InRange(ca.overlay!.color.a, 0.7f, 0.8f);
        Assert.Equal(1f, group(ScreenType.GAME).alpha);
        Assert.Equal(0f, group(ScreenType.MAIN).alpha);
        Assert.Equal(2.5f, blur.radius);
        frames(30); // 1.0 s: white, swapped, blur cleared
        Assert.Equal(1f, ca.overlay.color.a);
        Assert.Equal(0f, group(ScreenType.GAME).alpha);
        Assert.Equal(1f, group(ScreenType.MAIN).alpha);
        Assert.Equal(0f, blur.radius);
        frames(30); // 1.5 s: fading out
        Assert.InRange(ca.overlay.color.a, 0.7f, 0.8f); // q / 0.33 with q = 0.25
        frames(31);
        Assert.Equal(0f, ca.overlay.color.a);
        Assert.False(shown(ScreenType.GAME));
    }

    [Fact]
    public void WithNoUiModeScreensSwapLogicallyButNoneIsShown()
    {
        build(noUI: true);
        // The current screen and the blur change as usual; only the incoming canvas stays
        // inactive, while the outgoing one is still hidden at the end.
        ca.setScreen(ScreenType.CALIB_SETTINGS, AnimationType.BLUR_ON, 1f);
        Assert.Equal(ScreenType.CALIB_SETTINGS, ca.getCurrentScreen());
        Assert.False(shown(ScreenType.CALIB_SETTINGS));
        frames(61);
        Assert.False(shown(ScreenType.MAIN));
        Assert.False(shown(ScreenType.CALIB_SETTINGS));
        Assert.Equal(2.5f, blur.radius);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheNewWorldCoverIsFullyOpaqueMidwayAndClearAtTheEndWhiteOrSoft(bool soft)
    {
        // Set before the transition starts, since it decides the colour and the ramp of the cover.
        PowderRun.UI.Comfort.ComfortOptions.reducedFlashes = soft;
        build();
        ca.setScreen(ScreenType.SHOP, AnimationType.GOTO_MAIN, 1.2f);
        // 1.2 s are 72 frames, so 6 frames are 0.083 of the way; divided by 0.33 that gives the
        // quarter. After 30 more the time is exactly half over.
        frames(6);                                    // a quarter of the way up: the cover rises
        float rising = ca.overlay!.color.a;
        frames(30);                                   // the middle third: the screens swap unseen
        var middle = ca.overlay.color;
        Assert.Equal(1f, middle.a, 3);
        // The red channel tells the two covers apart: the soft one is dark, the white one is not.
        Assert.Equal(soft, middle.r < 0.5f);
        // the soft cover starts more gently than the white one's straight ramp (a quarter here)
        if (soft) Assert.InRange(rising, 0.1f, 0.2f); else Assert.InRange(rising, 0.22f, 0.29f);
        frames(40);
        Assert.Equal(0f, ca.overlay.color.a, 4);
    }
}
