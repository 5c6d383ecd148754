/*
 * Tests the real BlurRenderer together with the menu screens and cameras it is wired to. The build
 * method sets up that scene and returns its parts; the tests then switch the blur on and off
 * through its radius and step frames. The first two look at cameras, targets and material values,
 * while the last renders on the GPU and compares pixels of the world image with those of the
 * blurred one. A radius above zero hands the main camera's view to a second camera, and zero must
 * undo all of it.
 */
using PowderRun.Effects;
using PowderRun.Scenes;
using PowderRun.Scenes.Screens;
using PowderRun.Tests.E2E;
using PowderRun.Dev;

namespace PowderRun.Tests.Effects;

public sealed class BlurRendererTests : EngineTest
{
    const int MASK = 0b0110_1101;

    (BlurEffect blur, BlurRenderer r, Camera main, MenuScreens set) build()
    {
        BlurEffect blur = null!;
        Camera main = null!;
        MenuScreens set = null!;
        scene.buildScope(() =>
        {
            MenuScreens.addLangManager();
            main = new SceneObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
            // The mask and the field of view get distinctive values, so that the tests can
            // recognise them on the second camera.
            main.cullingMask = MASK;
            main.fieldOfView = 72f;
            set = MenuScreens.build();
            // Comes last because it needs both the finished menu set and the main camera.
            blur = ResultSetup.addBlur(set, main);
        });
        frames(1);
        // No test sets the renderer; the cast holds the one that addBlur provides to the real
        // class.
        return (blur, (BlurRenderer)blur.renderer!, main, set);
    }

    [Fact]
    public void SwitchingOnHandsTheWorldToTheSecondCameraAndSwitchingOffRestoresTheMaskExactly()
    {
        var (blur, r, main, set) = build();
        Assert.False(r.tempCam!.enabled);
        // The pose changes after the scene is built, so the second camera matches it only if it is
        // copied when the blur switches on or later.
        main.transform.position = new Vector3(1, 2, 3);
        main.transform.rotation = EulerAngles.toQuaternion(20f, 30f, 0f);
        blur.radius = 1f;
        frames(1);
        Assert.True(blur.blurActivated);
        Assert.True(r.hasTargets);
        // the world is drawn at half size for the blur; the main camera's own picture would be hidden under it
        Assert.Equal(((main.pixelWidth + 1) / 2, (main.pixelHeight + 1) / 2), (r.worldImage!.width, r.worldImage.height));
        Assert.Same(r.worldImage, r.tempCam.targetTexture);
        Assert.True(r.tempCam.enabled);
        Assert.True(main.hiddenBehindOverlay);
        Assert.True(main.enabled);
        // The main camera stays enabled with nothing to draw, so that lookups through Camera.main
        // still find it.
        Assert.Same(main, Camera.main);
        Assert.Equal(0, main.cullingMask);
        Assert.Equal(MASK, r.tempCam.cullingMask);
        Assert.Equal(main.transform.position, r.tempCam.transform.position);
        Assert.Equal(72f, r.tempCam.fieldOfView);
        Assert.True(set.blurCanvas.sceneObject.activeSelf);
        Assert.NotNull(set.blurImage.texture);
        Assert.Equal(1f, r.blurMat!.GetFloat("_Radius"));

        // Kept to show that a radius change reuses the same image object instead of allocating
        // another.
        var world = r.worldImage;
        blur.radius = 2.5f;
        frames(2);
        Assert.Same(world, r.worldImage);   // a new radius is only a new "_Radius"
        Assert.Equal(2.5f, r.blurMat.GetFloat("_Radius"));

        blur.radius = 0f;
        frames(1);
        Assert.False(blur.blurActivated);
        Assert.False(r.hasTargets);
        Assert.Equal(MASK, main.cullingMask);
        Assert.False(main.hiddenBehindOverlay);
        Assert.False(r.tempCam.enabled);
        Assert.Null(r.tempCam.targetTexture);
        Assert.False(set.blurCanvas.sceneObject.activeSelf);
        Assert.Null(set.blurImage.texture);
    }

    [Fact]
    public void TheLastPassCarriesTheTint()
    {
        var (blur, r, _, _) = build();
        blur.color = new ColorF(0.5f, 0.6f, 0.7f, 1f);
        blur.radius = 2f;
        frames(1);
        // The tint goes with the closing pass of several iterations, so the default of three is
        // checked first; the material then still holds the colours set for that pass.
        Assert.Equal(3, blur.iteration);
        Assert.Equal(blur.color, r.blurMat!.GetColor("_MultColor"));
        Assert.Equal(blur.additiveColor, r.blurMat.GetColor("_AddtiveColor"));
    }

    [DisplayFact]
    public void OnTheGpuTheBlurredImageSoftensTheWorldAndTheTintDarkensIt()
    {
        Assert.True(Graphics.ensureOffscreenContext());
        var (blur, r, main, _) = build();
        // Replaces the mask from build with all layers, so that the test object is drawn whatever
        // its layer.
        main.cullingMask = ~0;
        main.clearFlags = CameraClearFlags.SolidColor;
        main.backgroundColor = ColorF.black;
        // a white bar across the middle of the view
        var bar = new SceneObject("Bar").AddComponent<MeshRenderer>();
        // The mesh is an icosphere, so the view shows a white ball on black, with its centre on
        // the middle pixel and near-full steps at its edge.
        bar.mesh = PowderRun.Dev.DemoScene.icosphere(1, 1f, ColorF.white);
        bar.material = new Material(Shader.Find("Unlit")) { color = ColorF.white };
        bar.transform.position = new Vector3(0f, 0f, 6f);
        blur.color = new ColorF(0.5f, 0.5f, 0.5f, 1f);
        // A clear additive colour adds nothing, which leaves the half-grey tint as the only change
        // in brightness.
        blur.additiveColor = ColorF.clear;
        blur.radius = 2.5f;
        frames(3);
        var world = Graphics.readPixels(r.worldImage!);
        var blurred = Graphics.readPixels(r.blurredImage!);
        // The two images may differ in size, so each is indexed with its own width and height.
        int w = r.worldImage!.width, h = r.worldImage.height;
        int bw = r.blurredImage!.width, bh = r.blurredImage.height;
        // Finds the largest red step between neighbours in the middle row: a hard edge from black
        // to white gives 1, a ramp over ten pixels about 0.1.
        static float edge(ColorF[] px, int w, int h) { float m = 0f; for (int x = 1; x < w; x++) m = MathF.Max(m, MathF.Abs(px[(h / 2) * w + x].r - px[(h / 2) * w + x - 1].r)); return m; }
        Assert.True(world[(h / 2) * w + w / 2].r > 0.95f, "the world image shows the white ball");
        Assert.True(edge(world, w, h) > 0.9f);
        // the blurred image may be smaller, which makes each of its steps span more of the picture
        Assert.True(edge(blurred, bw, bh) < 0.3f, "blurred edges are soft, sharpest step " + edge(blurred, bw, bh));
        Assert.InRange(blurred[(bh / 2) * bw + bw / 2].r, 0.3f, 0.8f);   // white × a half-grey tint (in linear) reads about 0.73
        // Switching off releases the render targets before the test ends.
        blur.radius = 0f;
        frames(1);
    }
}
