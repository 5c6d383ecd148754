/*
 * Draws a small scene off-screen and checks both the colour of the centre pixel and the camera's
 * count of real draws. Stage builds the scene: one square in front of one camera that renders into
 * its own texture. The first test applies a chain of changes and expects each to show in the next
 * frame, after which the picture must be kept again. The second covers values that move
 * continuously, a global shader value and the clock, whose redraws are spaced by
 * stillRedrawFrames. Both need a GL context before anything else is created.
 */
using PowderRun.Tests.E2E;

namespace PowderRun.Tests.Platform.Rendering;

/// <summary>
/// A camera keeps its last picture while nothing it shows changes, and draws again on every change:
/// checked by the pixels it leaves and by how often it really drew (the real GL path).
/// </summary>
public sealed class StillPictureTests : EngineTest
{
    const int W = 32, H = 24;
    /// <summary>
    /// Blue is not the expected colour of any visible square below, so seeing it means that the
    /// square was not drawn.
    /// </summary>
    static readonly ColorF BACKGROUND = new(0f, 0f, 1f, 1f);

    static void needGpu() => Assert.True(Graphics.ensureOffscreenContext(), "could not open an off-screen GL context");

    sealed class Stage
    {
        public readonly RenderTexture target = new(W, H);
        public readonly Camera cam;
        public readonly Mesh mesh;
        public readonly MeshRenderer renderer;
        public readonly Material material;

        public Stage(Shader shader)
        {
            cam = new SceneObject("Cam") { tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = BACKGROUND;
            cam.targetTexture = target;
            var c = ColorF.white;
            // The square lies across the z axis at z = 6, and its triangles are wound so that
            // their normals point to −z, back toward a camera at the origin.
            mesh = new Mesh
            {
                vertices = new[] { new Vector3(-2f, -2f, 6f), new Vector3(-2f, 2f, 6f), new Vector3(2f, -2f, 6f), new Vector3(2f, 2f, 6f) },
                colors = new[] { c, c, c, c },
                uv = new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 0f), new Vector2(1f, 1f) },
                triangles = new[] { 0, 1, 2, 2, 1, 3 },
            };
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
            material = new Material(shader) { color = ColorF.white };
            renderer = new SceneObject("Square").AddComponent<MeshRenderer>();
            renderer.mesh = mesh;
            renderer.material = material;
        }

        /// <summary>
        /// Draws exactly one frame before reading, so a change that needed a second frame to appear
        /// would be caught. The pixel is at row 12, column 16, which is index 12 × 32 + 16 = 400.
        /// </summary>
        public ColorF centre()
        {
            Renderer.drawFrame(320, 240);
            return Graphics.readPixels(target)[H / 2 * W + W / 2];
        }

        /// <summary>Frames until the camera keeps its picture again (it may draw twice after it moved).</summary>
        public int framesUntilKept()
        {
            // Returns the number of the first frame that added no draw: 1 if the picture is kept
            // at once, 2 if it was drawn once more. After four drawn frames it gives up with a
            // value that fails any upper limit.
            for (int i = 1; i <= 4; i++)
            {
                int drawn = cam.drawnCount;
                Renderer.drawFrame(320, 240);
                if (cam.drawnCount == drawn) return i;
            }
            return int.MaxValue;
        }
    }

    /// <summary>
    /// Has the same shape as the given mesh and differs only in colour, so the centre pixel alone
    /// tells which of the two was drawn.
    /// </summary>
    static Mesh squareOf(Mesh like, ColorF colour)
    {
        var m = new Mesh { vertices = like.vertices, colors = new[] { colour, colour, colour, colour }, uv = like.uv, triangles = like.triangles };
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// Calling this again with a name already in use replaces that shader's source, which one of
    /// the steps below relies on. The rgb text goes straight into the GLSL and must be three float
    /// literals separated by commas.
    /// </summary>
    static Shader flat(string name, string rgb) => Shader.fromSource(name, null, "out vec4 finalColor;\nvoid main() { finalColor = vec4(" + rgb + ", 1.0); }\n");

    static void assertColour(ColorF expected, ColorF seen, string step)
    {
        // The margin of 0.05 is wide enough for the rounding of 8-bit channels, about 0.004 a
        // step. Alpha is not compared.
        bool near = MathF.Abs(seen.r - expected.r) < 0.05f && MathF.Abs(seen.g - expected.g) < 0.05f && MathF.Abs(seen.b - expected.b) < 0.05f;
        Assert.True(near, step + ": expected " + expected + ", the kept picture shows " + seen);
    }

    [DisplayFact]
    public void AStillPictureIsKeptAndEveryChangeToWhatItShowsDrawsItAgain()
    {
        needGpu();
        var stage = new Stage(Shader.Find("Unlit"));
        var texture = new Texture2D(2, 2);
        var white = new[] { ColorF.white, ColorF.white, ColorF.white, ColorF.white };
        var black = new[] { ColorF.black, ColorF.black, ColorF.black, ColorF.black };
        texture.SetPixels(white);
        texture.Apply();
        var other = new RenderTexture(W, H);
        var red = new ColorF(1f, 0f, 0f, 1f);
        var green = new ColorF(0f, 1f, 0f, 1f);
        var yellow = new ColorF(1f, 1f, 0f, 1f);
        var cyan = new ColorF(0f, 1f, 1f, 1f);

        assertColour(ColorF.white, stage.centre(), "first picture");
        Assert.True(stage.framesUntilKept() <= 2, "a still picture is not kept");
        // Both counters are read only once the picture has settled, so the five frames that follow
        // must add five kept pictures and no draw.
        int drawn = stage.cam.drawnCount;
        int kept = Renderer.keptPictures;
        for (int i = 0; i < 5; i++) Renderer.drawFrame(320, 240);
        Assert.Equal(drawn, stage.cam.drawnCount);
        Assert.Equal(kept + 5, Renderer.keptPictures);
        assertColour(ColorF.white, Graphics.readPixels(stage.target)[H / 2 * W + W / 2], "kept picture");

        // The steps build on each other, so their order matters and each expected colour depends
        // on what earlier steps left behind. Material, vertex and texture colours multiply: yellow
        // (1,1,0) times cyan (0,1,1) gives green (0,1,0), a white texture leaves that as it is and
        // a black one turns it black. From the flat shader on, the colour comes from the shader
        // source alone. Colours edited in place need markChanged.
        var steps = new (string name, Action change, ColorF expected)[]
        {
            ("material colour", () => stage.material.color = yellow, yellow),
            ("mesh colours", () => { for (int i = 0; i < 4; i++) stage.mesh.colors![i] = cyan; stage.mesh.markChanged(); }, green),
            ("texture set", () => stage.material.mainTexture = texture, green),
            ("texture pixels", () => { texture.SetPixels(black); texture.Apply(); }, new ColorF(0f, 0f, 0f, 1f)),
            ("texture pixels again", () => { texture.SetPixels(white); texture.Apply(); }, green),
            ("renderer moved away", () => stage.renderer.transform.position = new Vector3(10f, 0f, 0f), BACKGROUND),
            ("renderer moved back", () => stage.renderer.transform.position = Vector3.Zero, green),
            ("renderer disabled", () => stage.renderer.enabled = false, BACKGROUND),
            ("renderer enabled", () => stage.renderer.enabled = true, green),
            ("another mesh", () => stage.renderer.mesh = squareOf(stage.mesh, red), red),
            ("the mesh back", () => stage.renderer.mesh = stage.mesh, green),
            ("another shader", () => stage.material.shader = flat("Still test flat", "1.0, 0.0, 0.0"), red),
            ("the shader's sources", () => flat("Still test flat", "1.0, 1.0, 0.0"), yellow),
            ("drawn over by a blit", () => Graphics.Blit(other, stage.target), yellow),
            ("camera turned", () => stage.cam.transform.eulerAngles = new Vector3(0f, 60f, 0f), BACKGROUND),
            ("camera turned back", () => stage.cam.transform.eulerAngles = Vector3.Zero, yellow),
            ("layers", () => stage.cam.cullingMask = 0, BACKGROUND),
            ("layers back", () => stage.cam.cullingMask = ~0, yellow),
        };
        foreach (var (name, change, expected) in steps)
        {
            change();
            assertColour(expected, stage.centre(), name);
            // Guards the opposite mistake: a change that keeps the camera drawing for good would
            // still show the right colour.
            Assert.True(stage.framesUntilKept() <= 2, name + ": the picture is not kept again once still");
        }
        stage.target.release();
        other.release();
    }

    [DisplayFact]
    public void LightAndClockRedrawEveryFewFramesAndNothingElseRedrawsAStillPicture()
    {
        needGpu();
        var level = Shader.fromSource("Still test level", null, "out vec4 finalColor;\nuniform float _StillTestLevel;\nvoid main() { finalColor = vec4(_StillTestLevel, 0.0, 0.0, 1.0); }\n");
        var clock = Shader.fromSource("Still test clock", null, "out vec4 finalColor;\nuniform vec4 _Time;\nvoid main() { finalColor = vec4(fract(_Time.y), 0.0, 0.0, 1.0); }\n");
        // Set before the first draw, so that the picture starts from a known level.
        Shader.SetGlobalFloat("_StillTestLevel", 0f);
        var stage = new Stage(level);
        stage.cam.stillRedrawFrames = 3;
        // Two frames let the new picture settle, so the counts below start from a kept one.
        stage.centre();
        stage.centre();

        // Counts how often the camera really drew over the given frames. The change is made before
        // each frame, so that frame can already react to it.
        int draws(int frames, Action? eachFrame = null)
        {
            int before = stage.cam.drawnCount;
            for (int i = 0; i < frames; i++) { eachFrame?.Invoke(); Renderer.drawFrame(320, 240); }
            return stage.cam.drawnCount - before;
        }

        Assert.Equal(0, draws(12));
        // a global that moves every frame (the time of day) is followed every third frame, never later
        float v = 0f;
        // One draw in every three frames gives 12 / 3 = 4. v lives outside the lambda and keeps
        // rising through the later call as well.
        Assert.Equal(4, draws(12, () => Shader.SetGlobalFloat("_StillTestLevel", v += 0.01f)));
        Shader.SetGlobalFloat("_StillTestLevel", 1f);
        int late = 0;
        // Counts the frames until a single jump to 1 becomes visible, which must take no longer
        // than the spacing of three. The limit of five ends the loop if it never does.
        while (Graphics.readPixels(stage.target)[H / 2 * W + W / 2].r < 0.95f && late < 5) { Renderer.drawFrame(320, 240); late++; }
        Assert.InRange(late, 1, 3);
        Assert.Equal(0, draws(12));

        // a shader that reads the clock moves by itself
        stage.material.shader = clock;
        Assert.Equal(4, draws(12));
        // With a spacing of 0 a moving value is followed in every frame, so the clock now causes
        // 12 draws instead of 4.
        stage.cam.stillRedrawFrames = 0;
        Assert.Equal(12, draws(12));
        stage.material.shader = level;
        // This frame takes up the change of shader, so it is not counted below.
        stage.centre();
        // A spacing of 0 does not force draws by itself: with nothing moving, the picture is still
        // kept.
        Assert.Equal(0, draws(12));
        Assert.Equal(12, draws(12, () => Shader.SetGlobalFloat("_StillTestLevel", v += 0.01f)));
        // A negative spacing switches keeping off, so all 12 frames draw although nothing changes.
        stage.cam.stillRedrawFrames = -1;
        Assert.Equal(12, draws(12));
        stage.target.release();
    }
}
