/*
 * Renders models and demonstration clips to off-screen textures and judges the pixels read back.
 * The thumbnail tests share redBall as the subject and modelView as the studio with camera,
 * grading material and light, while the clip test draws each demo into its own render texture.
 * Tests that need real pixels are skipped without a display and call needGpu first; one test
 * covers the path without a GL context.
 */
using PowderRun.Assets.Models;
using PowderRun.Tests.E2E;
using PowderRun.UI;
using PowderRun.UI.Shop;
using PowderRun.UI.Demos;

namespace PowderRun.Tests.UI;

/// <summary>The off-screen photographs: skin thumbnails and the skills' demonstration frames.</summary>
public sealed class ModelViewTests : EngineTest
{
    /// <summary>A table of cases that needs an X display, skipped without one like <see cref="DisplayFactAttribute"/>.</summary>
    public sealed class DisplayTheoryAttribute : TheoryAttribute
    {
        public DisplayTheoryAttribute()
        {
            // Skip is set while the attribute is constructed, so the cases are reported as skipped
            // and their bodies, with the GL setup in them, do not run.
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "needs an X display";
        }
    }

    /// <summary>
    /// Fails the test instead of skipping it: with a display present, a context that cannot be
    /// opened is an error.
    /// </summary>
    static void needGpu() => Assert.True(Graphics.ensureOffscreenContext(), "could not open an off-screen GL context");

    /// <summary>
    /// The mesh sits on a child, so a thumbnail must handle a whole hierarchy. The root's name is
    /// what the tests later search for to find a model left behind.
    /// </summary>
    static ObjectTemplate redBall() => new("red ball", () =>
    {
        var root = new SceneObject("Ball");
        var part = new SceneObject("Body");
        part.transform.SetParent(root.transform, false);
        var r = part.AddComponent<MeshRenderer>();
        r.mesh = new ModelKit().frustum(new Vector3(0, -0.45f, 0), new Vector3(0, 0.45f, 0), 0.45f, 0.45f, 16).bake("drum");
        r.material = PropModel.lit("red", ColorF.red);
        return root;
    });

    ModelView modelView()
    {
        ModelView mv = null!;
        scene.buildScope(() =>
        {
            var cam = new SceneObject("Cam").AddComponent<Camera>();
            // The camera starts switched off, and the thumbnail test checks that it is off again
            // after the picture is taken.
            cam.enabled = false;
            cam.clearFlags = CameraClearFlags.SolidColor;
            // The clear colour has zero alpha, which is what leaves the area around the model
            // transparent.
            cam.backgroundColor = ColorF.clear;
            cam.fieldOfView = 55f;
            mv = new SceneObject("ModelView").AddComponent<ModelView>();
            mv.renderCam = cam;
            mv.postProcess = ModelView.gradeMaterial();
            new SceneObject("Sun").AddComponent<Light>().transform.rotation = EulerAngles.toQuaternion(50f, -30f, 0f);
        });
        return mv;
    }

    [DisplayFact]
    public void AThumbnailIsTransparentAroundTheModelAndOpaqueOnItAndLeavesNothingBehind()
    {
        needGpu();
        var mv = modelView();
        // something else on the render layer right by the model must not get into the picture
        var intruder = new SceneObject("Intruder") { layer = ModelView.RENDER_LAYER }.AddComponent<MeshRenderer>();
        intruder.mesh = new ModelKit().box(new Vector3(-0.2f), new Vector3(0.2f)).bake("box");
        intruder.material = PropModel.lit("green", ColorF.green);
        // The box now spans 0.1 to 0.5 in height and -0.45 to -0.05 in x and z, so it overlaps the
        // drum of radius 0.45 and would be hard to miss if it were drawn.
        intruder.transform.position = new Vector3(-0.25f, 0.3f, -0.25f);

        var tex = mv.renderModel(redBall());
        Assert.Equal((256, 256), (tex.width, tex.height));
        foreach (var (x, y) in new[] { (2, 2), (253, 2), (2, 253), (253, 253) })
            Assert.Equal(0f, tex.GetPixel(x, y).a);
        var centre = tex.GetPixel(128, 128);
        Assert.Equal(1f, centre.a);
        // Light and grading change the exact shade, so only a clear lead of red is asked for;
        // green from the box would break the second limit.
        Assert.True(centre.r > 0.3f && centre.g < 0.15f && centre.b < 0.15f, "the model's colour, not the box's: " + centre);
        Assert.True(intruder.enabled, "what was hidden for the picture shows again");
        Assert.False(mv.renderCam!.enabled);
        Assert.Null(mv.renderCam.targetTexture);

        // The model is searched for only after a frame has run, which leaves time for a removal
        // deferred to the end of the frame.
        frames(1);
        Assert.DoesNotContain(scene.rootObjects, o => o.name == "Ball");
        // A second picture must get its own texture, or it would overwrite the one handed out
        // before.
        Assert.NotSame(tex, mv.renderModel(redBall()));
    }

    [Fact]
    public void WithoutAGpuAThumbnailIsAClearPictureAndTheModelIsStillRemoved()
    {
        if (Graphics.available) return; // this process already has a GL context
        var mv = modelView();
        var tex = mv.renderModel(redBall());
        Assert.Equal(0f, tex.GetPixel(128, 128).a);
        frames(1);
        Assert.DoesNotContain(scene.rootObjects, o => o.name == "Ball");
    }

    public static TheoryData<string> clips => new() { "magnet", "starcombo", "boost", "treebreak" };

    /// <summary>
    /// The last arm takes "treebreak" and also any name not listed, so a new entry in clips needs
    /// its own arm here or it would silently test the tree demo again.
    /// </summary>
    static VideoClip clip(string skill) => skill switch
    {
        "magnet" => new MagnetDemo(),
        "starcombo" => new StarComboDemo(),
        "boost" => new BoostDemo(),
        _ => new TreeBreakDemo(),
    };

    [DisplayTheory]
    [MemberData(nameof(clips))]
    public void EverySkillDemonstrationMovesAndLoopsWithoutASeam(string skill)
    {
        needGpu();
        scene.buildScope(() => new SceneObject("Sun").AddComponent<Light>().transform.rotation = EulerAngles.toQuaternion(50f, -30f, 0f));
        var c = clip(skill);
        var rt = new RenderTexture(c.width, c.height);
        c.prepare();
        byte[] at(float t) { c.renderFrame(rt, t); return Graphics.readPixelsRgba(rt); }
        float step = 1f / c.frameRate;
        var first = at(0f);
        // The change over a single frame is the yardstick for the checks that follow, so they need
        // no fixed limit per clip. It must itself be above 0.001, or a still picture would pass as
        // seamless.
        float oneStep = difference(first, at(step));
        Assert.True(oneStep > 0.001f, "the picture moves from frame to frame");
        Assert.True(difference(first, at(c.length * 0.37f)) > oneStep, "the scene changes over the clip");
        // going round the loop is no bigger a change than any other step
        Assert.True(difference(at(c.length - step), first) < 1.6f * oneStep, "the loop has a seam");
        c.release();
        rt.release();
    }

    /// <summary>
    /// Mean absolute difference per byte, scaled to 0..1: equal pictures give 0, and all-black
    /// against all-white in every channel gives 1. Bytes widen to int before the subtraction, so a
    /// negative result does not wrap. Both arrays must have the same length, as the loop follows
    /// the first.
    /// </summary>
    static float difference(byte[] a, byte[] b)
    {
        long d = 0;
        for (int i = 0; i < a.Length; i++) d += Math.Abs(a[i] - b[i]);
        return d / (255f * a.Length);
    }
}
