/*
 * Checks the blur's logic without a GPU, by giving BlurEffect a Recorder in place of a real
 * renderer. The Recorder writes down the calls it gets, and the tests compare that list, the
 * counters and the culling masks after stepping frames. Only blit entries contain a colon, so
 * filtering on it leaves the blur passes alone. Each blur iteration makes two blits, which is
 * where the expected counts of 6 and 8 come from.
 */
using PowderRun.Effects;

namespace PowderRun.Tests.Effects;

public sealed class BlurEffectTests : EngineTest
{
    sealed class Recorder : IBlurRenderer
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// A mixed bit pattern, so that a mask restored as all or nothing would be noticed.
        /// </summary>
        public int mainCullingMask { get; set; } = 0b1011_0111;
        public int tempCullingMask { get; set; } = 0;
        public bool tempEnabled { get; set; }
        public int created, released;
        public readonly Dictionary<string, ColorF> colors = new();
        public void createTargets() => created++;
        public void releaseTargets() => released++;
        public void targetTempCamera(bool toWorldImage) => calls.Add(toWorldImage ? "target" : "untarget");
        public void copyMainCameraToTemp() { }
        public void renderTemp() => calls.Add("render");
        public void setFloat(string property, float value) => calls.Add(property + "=" + value);
        public void setColor(string property, ColorF value) => colors[property] = value;
        /// <summary>
        /// The star reflects the tint in force at the moment of this blit, because setColor keeps
        /// the latest value; a tint set too early or left on would star other passes too.
        /// </summary>
        public void blit(BlurTarget source, BlurTarget destination, int pass) => calls.Add($"{pass}:{source}>{destination}" + (colors.TryGetValue("_MultColor", out var c) && c != ColorF.white ? "*" : ""));
        public UiTexture? shownImage => null;
        /// <summary>
        /// Raising this number tells the effect that the world's images have changed.
        /// </summary>
        public int imagesStamp { get; set; }
    }

    [Fact]
    public void OneFrameOfBlurCreatesAndReleasesTheTargetsOnceAndRestoresTheMask()
    {
        var rec = new Recorder();
        BlurEffect blur = null!;
        var canvas = UiFactory.canvas("Backdrop", -10);
        // Starts inactive, so that finding it active later proves the effect switched it on.
        canvas.sceneObject.SetActive(false);
        scene.buildScope(() => { blur = new SceneObject("Blur").AddComponent<BlurEffect>(); blur.renderer = rec; blur.screenRenderCanvas = canvas; });
        frames(2);
        blur.radius = 1f;
        frames(1);
        Assert.True(blur.blurActivated);
        Assert.True(canvas.sceneObject.activeSelf);
        Assert.Equal(0, rec.mainCullingMask);
        // The main camera's mask has moved to the second camera, leaving the main one with no
        // layers to draw.
        Assert.Equal(0b1011_0111, rec.tempCullingMask);
        Assert.True(rec.tempEnabled);
        Assert.Contains("render", rec.calls);
        // A new radius while the blur is on must reach the shader without creating the targets
        // again.
        blur.radius = 2f;
        frames(3);
        Assert.Equal(1, rec.created);
        Assert.Equal(1, rec.calls.Count(c => c == "render")); // the enabled camera renders by itself afterwards
        Assert.Contains("_Radius=2", rec.calls);
        blur.radius = 0f;
        frames(2);
        Assert.Equal((1, 1), (rec.created, rec.released));
        Assert.Equal(0b1011_0111, rec.mainCullingMask);
        Assert.False(rec.tempEnabled);
        Assert.False(blur.blurActivated);
        Assert.False(canvas.sceneObject.activeSelf);
    }

    /// <summary>
    /// In normal mode (test 0) the first iteration uses passes 0 and 1, the second 2 and 3, and
    /// later ones repeat 4 and 5. With 3 iterations that makes 6 blits, the last one tinted; a
    /// single iteration stops at pass 1 and stays untinted. Test 1 uses only passes 4 and 5, test 7
    /// only 0 and 1, both without tint although a colour is set.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "0:World>Blurred1 1:Blurred1>Blurred2")]
    [InlineData(3, 0, "0:World>Blurred1 1:Blurred1>Blurred2 2:Blurred2>Blurred1 3:Blurred1>Blurred2 4:Blurred2>Blurred1 5:Blurred1>Blurred2*")]
    [InlineData(4, 0, "0:World>Blurred1 1:Blurred1>Blurred2 2:Blurred2>Blurred1 3:Blurred1>Blurred2 4:Blurred2>Blurred1 5:Blurred1>Blurred2 4:Blurred2>Blurred1 5:Blurred1>Blurred2*")]
    [InlineData(2, 1, "4:World>Blurred1 5:Blurred1>Blurred2 4:Blurred2>Blurred1 5:Blurred1>Blurred2")]
    [InlineData(2, 7, "0:World>Blurred1 1:Blurred1>Blurred2 0:Blurred2>Blurred1 1:Blurred1>Blurred2")]
    public void ThePassesRunInOrderAndOnlyTheLastPassOfNormalModeIsTinted(int iteration, int test, string expected)
    {
        var rec = new Recorder();
        BlurEffect blur = null!;
        scene.buildScope(() => { blur = new SceneObject("Blur").AddComponent<BlurEffect>(); blur.renderer = rec; });
        blur.iteration = iteration; blur.test = test; blur.color = new ColorF(0.8f, 0.9f, 1f, 1f); blur.radius = 2.5f;
        frames(2);
        // The blur has already run once by now. Clearing the list and raising the stamp gives
        // exactly one fresh blur to compare; without the new stamp a still world would record no
        // blits.
        rec.calls.Clear();
        rec.imagesStamp++;
        frames(1);
        Assert.Equal(expected, string.Join(' ', rec.calls.Where(c => c.Contains(':'))));
    }

    [Fact]
    public void AStillWorldIsBlurredOnceAndAgainWhenTheWorldOrTheBlurChanges()
    {
        var rec = new Recorder();
        BlurEffect blur = null!;
        scene.buildScope(() => { blur = new SceneObject("Blur").AddComponent<BlurEffect>(); blur.renderer = rec; });
        blur.iteration = 3; blur.radius = 2f;
        frames(2);
        // Returns the blits made in the three frames after a change. One blur at 3 iterations
        // gives 6; blurring again in each frame would give 18.
        int passes(Action change)
        {
            change();
            rec.calls.Clear();
            frames(3);
            return rec.calls.Count(c => c.Contains(':'));
        }
        Assert.Equal(0, passes(() => { }));
        Assert.Equal(6, passes(() => rec.imagesStamp++));
        Assert.Equal(6, passes(() => blur.radius = 3f));
        Assert.Equal(6, passes(() => blur.color = new ColorF(0.5f, 0.5f, 0.5f, 1f)));
        Assert.Equal(6, passes(() => blur.additiveColor = new ColorF(0.1f, 0f, 0f, 0f)));
        Assert.Equal(8, passes(() => blur.iteration = 4));
        Assert.Equal(0, passes(() => { }));
        // switched off and on again, it blurs at once
        blur.radius = 0f;
        // This frame lets the effect see the zero radius and switch off. The radius then returns
        // to its earlier value of 3, so the 8 blits come from switching on, not from a changed
        // setting.
        frames(1);
        Assert.Equal(8, passes(() => blur.radius = 3f));
    }
}
