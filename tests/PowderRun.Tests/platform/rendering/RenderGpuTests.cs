/*
 * Draws small scenes into a 64 × 48 render texture, reads the pixels back and compares a few of
 * them with the expected colour. Every test calls needGpu first, since textures, shaders and
 * meshes need the GL context. Most then build a camera with a target, add meshes through draw,
 * render, and look pixels up with at. Camera.Render draws just that camera, while
 * Renderer.drawFrame runs a whole frame, including the shadow map and the choice whether to draw
 * at all. RenderSettings and shader globals are shared state, so a test sets the values it depends
 * on.
 */
using PowderRun.Scenes;
using PowderRun.Tests.E2E;
using PowderRun.Dev;

namespace PowderRun.Tests.Platform.Rendering;

/// <summary>
/// Pixel checks on the real GL path (a hidden window under the test display): orientation, culling,
/// the terrain shader's colours, fog and rise-in band, lighting, user shaders in background passes and
/// blits, globals, buffer lifetimes and a frame without allocations.
/// </summary>
public sealed class RenderGpuTests : EngineTest
{
    const int W = 64, H = 48;

    /// <summary>
    /// Fails the test with a clear message if no context can be had, instead of letting later GL
    /// calls go wrong.
    /// </summary>
    static void needGpu() => Assert.True(Graphics.ensureOffscreenContext(), "could not open an off-screen GL context");

    /// <summary>
    /// The camera stays at the origin with no rotation and so looks along +z; that is why the tests
    /// place their squares at positive z. The background is a solid colour, so a pixel where
    /// nothing was drawn is recognisable.
    /// </summary>
    static Camera camera(RenderTexture target, ColorF background)
    {
        var cam = new SceneObject("Cam") { tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = background;
        cam.targetTexture = target;
        return cam;
    }

    /// <summary>A square in the plane z = <paramref name="center"/>.Z, wound clockwise as seen from −z (facing the camera) unless flipped.</summary>
    static Mesh square(Vector3 center, float half, ColorF color, bool facingCamera = true)
    {
        // a is bottom left, b top left, c bottom right and d top right as the camera sees them.
        // Going a, b, c is clockwise, and (b − a) × (c − a) points to −z, towards the camera.
        Vector3 a = center + new Vector3(-half, -half, 0), b = center + new Vector3(-half, half, 0), c = center + new Vector3(half, -half, 0), d = center + new Vector3(half, half, 0);
        var m = new Mesh
        {
            vertices = new[] { a, b, c, d },
            colors = new[] { color, color, color, color },
            triangles = facingCamera ? new[] { 0, 1, 2, 2, 1, 3 } : new[] { 0, 2, 1, 2, 3, 1 },
        };
        // The normals follow the winding, so a flipped square also has its normal turned away. Lit
        // surfaces depend on this.
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// The object stays at the origin, so the mesh's vertex positions are world positions unless
    /// the caller moves the returned renderer.
    /// </summary>
    static MeshRenderer draw(Mesh mesh, Material mat, string name = "Thing")
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = mat;
        return r;
    }

    /// <summary>
    /// Row 0 of the pixels is the top of the picture.
    /// </summary>
    static ColorF at(ColorF[] px, int x, int y) => px[y * W + x];

    [DisplayFact]
    public void WorldPlusXIsOnTheRightUpIsUpAndBackFacesAreCulled()
    {
        needGpu();
        var rt = new RenderTexture(W, H);
        var cam = camera(rt, ColorF.black);
        var unlit = Shader.Find("Unlit");
        // The squares differ in material colour and place, so a mirrored or upside-down picture
        // puts the wrong colour at a sampled point. The blue one is wound the other way and must
        // not appear.
        draw(square(new Vector3(2f, 0f, 10f), 1.5f, ColorF.white), new Material(unlit) { color = ColorF.red });
        draw(square(new Vector3(0f, 2.2f, 10f), 1f, ColorF.white), new Material(unlit) { color = ColorF.green });
        draw(square(new Vector3(-2f, 0f, 10f), 1.5f, ColorF.white, facingCamera: false), new Material(unlit) { color = ColorF.blue });
        cam.Render();
        var px = Graphics.readPixels(rt);
        ColorF seen(Vector3 world)
        {
            // Viewport y grows upwards and pixel rows grow downwards, hence 1 − y: a viewport y of
            // 0.75 is row 12 of 48.
            var v = cam.WorldToViewportPoint(world);
            return at(px, (int)(v.X * W), (int)((1f - v.Y) * H));
        }
        // where the camera maths says, and on the side a player expects
        Assert.True(cam.WorldToViewportPoint(new Vector3(2f, 0f, 10f)).X > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0f, 2.2f, 10f)).Y > 0.5f);
        var right = seen(new Vector3(2f, 0f, 10f));
        Assert.True(right.r > 0.95f && right.g < 0.05f, "right of centre should be red, is " + right);
        var top = seen(new Vector3(0f, 2.2f, 10f));
        Assert.True(top.g > 0.95f && top.r < 0.05f, "above the centre should be green, is " + top);
        var left = seen(new Vector3(-2f, 0f, 10f));
        Assert.True(left.b < 0.05f, "the square facing away should be culled, left of centre is " + left);
        Assert.True(at(px, 2, H / 2).r < 0.05f && at(px, W - 3, H / 2).r < 0.05f, "nothing at the edges");
        rt.release();
    }

    [DisplayFact]
    public void TerrainRowShowsItsHalfFloatColourFogAndRiseInBand()
    {
        needGpu();
        // There is no light in this scene, so white ambient alone must bring out the vertex colour
        // unchanged.
        RenderSettings.ambientLight = ColorF.white;
        var rt = new RenderTexture(W, H);
        var cam = camera(rt, ColorF.black);
        var mat = new Material(Shader.Find("Terrain"));
        // The vertices stay at z 10 whatever originZ is; only the origin stored in each vertex
        // changes. That lets the band test move a triangle's origin without moving its place in
        // the picture.
        Mesh row(float originZ)
        {
            // two triangles facing the camera at z = 10, their origin given separately
            var n = -Vector3.UnitZ;
            var o = new Vector3(0f, 0f, originZ);
            var red = new ColorF(1f, 0f, 0f);
            var v = new[]
            {
                new DemoScene.RowVertex(new Vector3(-3, -3, 10), n, red, 1f, o, true), new DemoScene.RowVertex(new Vector3(-3, 3, 10), n, red, 1f, o, true),
                new DemoScene.RowVertex(new Vector3(3, -3, 10), n, red, 1f, o, true), new DemoScene.RowVertex(new Vector3(3, 3, 10), n, red, 1f, o, true),
            };
            var m = new Mesh();
            // The index order is the same as in a square facing the camera, so culling does not
            // remove the row.
            m.setInterleaved<DemoScene.RowVertex>(v, VertexLayout.terrainRow, new ushort[] { 0, 1, 2, 2, 1, 3 });
            m.RecalculateBounds();
            return m;
        }
        var r = draw(row(0f), mat, "Terrain Render 0");
        r.ownsMesh = true;
        cam.Render();
        var c = at(Graphics.readPixels(rt), W / 2, H / 2);
        Assert.True(c.r > 0.95f && c.g < 0.05f && c.b < 0.05f, "vertex colour × white ambient should be red, is " + c);

        // The fog is full from distance 5 and the row is at 10, so none of the red may be left.
        RenderSettings.fog = true;
        RenderSettings.fogColor = ColorF.green;
        RenderSettings.fogStartDistance = 0f;
        RenderSettings.fogEndDistance = 5f;
        cam.Render();
        c = at(Graphics.readPixels(rt), W / 2, H / 2);
        Assert.True(c.g > 0.95f && c.r < 0.05f, "beyond the fog's end only fog shows, got " + c);
        // Fog must be off again, or its green would hide whether the red ground is drawn in the
        // band checks.
        RenderSettings.fog = false;

        // band from 0 to 10 ahead of the camera: ground at its far end has not risen yet, ground short of its start has
        mat.SetFloat("_AnimationStart", 0f);
        mat.SetFloat("_AnimationDuration", 10f);
        // The new row has its origin at z 10, equal to start 0 plus duration 10, which is the far
        // end of the band.
        r.mesh = row(10f);
        cam.Render();
        c = at(Graphics.readPixels(rt), W / 2, H / 2);
        Assert.True(c.r < 0.05f, "a triangle at the band's far end is not drawn yet, got " + c);
        // The origin at 10 is now 1 short of the start, so the same mesh must show fully risen.
        mat.SetFloat("_AnimationStart", 11f);
        cam.Render();
        c = at(Graphics.readPixels(rt), W / 2, H / 2);
        Assert.True(c.r > 0.95f, "a triangle short of the band's start is in place, got " + c);
        rt.release();
    }

    [DisplayFact]
    public void LitSurfacesAreBrightFacingTheLightAndDarkAway()
    {
        needGpu();
        // With black ambient the light is the only source, so a face turned away must be black.
        RenderSettings.ambientLight = ColorF.black;
        var rt = new RenderTexture(W, H);
        var cam = camera(rt, ColorF.black);
        draw(square(new Vector3(0f, 0f, 10f), 5f, ColorF.white), new Material(Shader.Find("Lit")));
        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.shadows = LightShadows.None;
        sun.transform.rotation = Quaternion.Identity;   // shines along +z, onto the square's face
        cam.Render();
        float lit = at(Graphics.readPixels(rt), W / 2, H / 2).r;
        // Half a turn about y makes the light shine along −z, onto the back of the square, whose
        // normal points to −z.
        sun.transform.eulerAngles = new Vector3(0f, 180f, 0f);
        cam.Render();
        float away = at(Graphics.readPixels(rt), W / 2, H / 2).r;
        Assert.True(lit > 0.95f, "facing the light: " + lit);
        Assert.True(away < 0.05f, "facing away, no ambient: " + away);
        light.intensity = 0.5f;
        sun.transform.rotation = Quaternion.Identity;
        cam.Render();
        float half = at(Graphics.readPixels(rt), W / 2, H / 2).r;
        Assert.InRange(half, 0.70f, 0.78f);   // 0.5 linear is 0.735 on screen
        rt.release();
    }

    /// <summary>
    /// The green channel tells an old picture from a new one: the white square has green 1, and
    /// both the red square and the black background have 0. Green that stays high through the
    /// hidden frame therefore proves that the target was neither redrawn nor cleared.
    /// </summary>
    [DisplayFact]
    public void NoCameraDrawsWhileTheWorldIsHiddenBehindACoveringPicture()
    {
        needGpu();
        var rt = new RenderTexture(W, H);
        camera(rt, ColorF.black);
        var mat = new Material(Shader.Find("Unlit")) { color = ColorF.white };
        draw(square(new Vector3(0f, 0f, 6f), 4f, ColorF.white), mat, "Square");
        Renderer.drawFrame(320, 240);
        Assert.True(at(Graphics.readPixels(rt), W / 2, H / 2).g > 0.9f);
        // The colour changes before the hidden frame, so that a camera which did draw would give
        // itself away.
        mat.color = new ColorF(1f, 0f, 0f);
        Renderer.drawFrame(320, 240, worldHidden: true);
        Assert.True(at(Graphics.readPixels(rt), W / 2, H / 2).g > 0.9f, "the camera drew while the world was hidden");
        Renderer.drawFrame(320, 240);
        Assert.True(at(Graphics.readPixels(rt), W / 2, H / 2).g < 0.1f, "the camera draws again once the picture is gone");
        rt.release();
    }

    [DisplayFact]
    public void ShadowsDarkenWhatLiesBehindACaster()
    {
        needGpu();
        RenderSettings.ambientLight = new ColorF(0.2f, 0.2f, 0.2f);
        var rt = new RenderTexture(W, H);
        var cam = camera(rt, ColorF.black);
        // Moved aside so that the blocker does not cover the shadow: the line of sight to (3.5, 0,
        // 12) passes z 8 at x 3.33, and the blocker ends at 2.5.
        cam.transform.position = new Vector3(3f, 0f, 0f);
        var lit = new Material(Shader.Find("Lit"));
        draw(square(new Vector3(0f, 0f, 12f), 6f, ColorF.white), lit, "Wall");
        draw(square(new Vector3(1.5f, 0f, 8f), 1f, ColorF.white), lit, "Blocker");
        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        // At full strength only the ambient light of 0.2 is left in the shadow, which keeps the
        // pixel under the 0.5 limit below.
        light.shadowStrength = 1f;
        light.shadows = LightShadows.Hard;
        // light from behind-left: the blocker's shadow falls on the wall around x = 3.5, in plain view
        var dir = Vector3.Normalize(new Vector3(0.5f, 0f, 1f));
        sun.transform.rotation = Transform.lookRotation(dir, Vector3.UnitY);
        var v = cam.WorldToViewportPoint(new Vector3(3.5f, 0f, 12f));
        int px = (int)(v.X * W), py = (int)((1f - v.Y) * H);
        try
        {
            // The same pixel is read without and with shadows, so the drop can come only from the
            // shadow. The switch is global, and the finally block turns it on again even if an
            // assertion fails.
            RenderSettings.shadowsEnabled = false;
            Renderer.drawFrame(320, 240);
            float open = at(Graphics.readPixels(rt), px, py).r;
            RenderSettings.shadowsEnabled = true;
            Renderer.drawFrame(320, 240);   // the shadow map is made per frame, for the main camera
            float shaded = at(Graphics.readPixels(rt), px, py).r;
            Assert.True(open > 0.9f, "without shadows the wall there is lit: " + open);
            Assert.True(shaded < 0.5f, "with shadows it is dark: " + shaded);
            // the blocker itself, facing the light, stays lit
            var b = cam.WorldToViewportPoint(new Vector3(1.5f, 0f, 8f));
            Assert.True(at(Graphics.readPixels(rt), (int)(b.X * W), (int)((1f - b.Y) * H)).r > 0.9f, "the caster shadows itself");
        }
        finally { RenderSettings.shadowsEnabled = true; }
        rt.release();
    }

    [DisplayFact]
    public void BackgroundPassBlitAndGlobalsRunUserShaders()
    {
        needGpu();
        // Red carries the vertical texture coordinate and green the global value, so one picture
        // checks both orientation and globals.
        var gradient = Shader.fromSource("Test gradient", null, """
            in vec2 fragTexCoord;
            out vec4 finalColor;
            uniform float _TestGain;
            void main() { finalColor = vec4(fragTexCoord.y, _TestGain, 0.0, 1.0); }
            """);
        var invert = Shader.fromSource("Test invert", null, """
            in vec2 fragTexCoord;
            out vec4 finalColor;
            uniform sampler2D _MainTex;
            uniform int _Pass;
            void main() { vec4 c = texture(_MainTex, fragTexCoord); finalColor = _Pass == 3 ? vec4(1.0 - c.rgb, 1.0) : c; }
            """);
        // Set globally and not on the material: the background material must pick it up without a
        // value of its own.
        Shader.SetGlobalFloat("_TestGain", 0.5f);
        var rt = new RenderTexture(W, H);
        var cam = camera(rt, ColorF.black);
        cam.clearFlags = CameraClearFlags.Skybox;
        cam.backgroundMaterial = new Material(gradient);
        cam.Render();
        var px = Graphics.readPixels(rt);
        Assert.True(at(px, W / 2, 0).r > 0.95f, "the top of the picture is v = 1");
        Assert.True(at(px, W / 2, H - 1).r < 0.05f, "the bottom is v = 0");
        Assert.Equal(0.5f, at(px, W / 2, H / 2).g, 1);

        var dest = new RenderTexture(W, H);
        // The pass number reaches the shader as _Pass. The source is red at the top and not at the
        // bottom, so after inverting, the top row must have no red and the bottom row full red.
        Graphics.Blit(rt, dest, new Material(invert), 3);
        var inv = Graphics.readPixels(dest);
        Assert.True(inv[W / 2].r < 0.05f && inv[(H - 1) * W + W / 2].r > 0.95f, "pass 3 inverts");
        Graphics.Blit(rt, dest, new Material(invert), 0);
        Assert.True(Graphics.readPixels(dest)[W / 2].r > 0.95f, "other passes copy");
        // A texture cannot be source and target of the same blit, and this has to be refused with
        // an exception.
        Assert.Throws<ArgumentException>(() => Graphics.Blit(rt, rt));
        rt.release();
        dest.release();
    }

    [DisplayFact]
    public void GpuBuffersGoWithTheirOwnerAndWithTheScene()
    {
        needGpu();
        var rt = new RenderTexture(W, H);
        var cam = camera(rt, ColorF.black);
        // Counts are compared with this starting value, because meshes uploaded earlier may still
        // be alive.
        int baseline = GlMesh.liveCount;
        var owned = draw(square(new Vector3(0f, 0f, 10f), 1f, ColorF.white), new Material(Shader.Find("Unlit")), "Row");
        owned.ownsMesh = true;
        var shared = draw(square(new Vector3(1f, 0f, 10f), 1f, ColorF.white), new Material(Shader.Find("Unlit")), "Prop");
        // Uploading happens on drawing, so the count is taken after a render.
        cam.Render();
        Assert.Equal(baseline + 2, GlMesh.liveCount);
        // The renderer owns its mesh, so destroying the object must free the buffer. The other
        // mesh is not owned and has to survive until its scene is unloaded.
        SceneObject.Destroy(owned.sceneObject);
        frames(1);
        Assert.Equal(baseline + 1, GlMesh.liveCount);
        Assert.Null(owned.mesh!.gpu);
        // loading another scene frees what the old one left uploaded
        SceneManager.loadEmpty("Next");
        // Zero and not the baseline: the scene change releases every uploaded mesh.
        Assert.Equal(0, GlMesh.liveCount);
        Assert.Null(shared.mesh!.gpu);
        rt.release();
    }

    [DisplayFact]
    public void DrawingAFrameAllocatesNothing()
    {
        needGpu();
        var cam = new SceneObject("Cam") { tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 5f, -8f);
        cam.transform.LookAt(new Vector3(0f, 0f, 10f));
        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(50f, -30f, 0f);
        RenderSettings.fog = true;
        var lit = new Material(Shader.Find("Lit"));
        // One mesh is shared by the 20 renderers, which are told apart by their transforms alone.
        var ball = DemoScene.icosphere(1, 1f, ColorF.white);
        for (int i = 0; i < 20; i++) draw(ball, lit).transform.position = new Vector3(i - 10, 0f, 5f + i);
        var terrain = new Material(Shader.Find("Terrain"));
        terrain.SetFloat("_AnimationDuration", 5f);
        var sm = square(new Vector3(0f, 0f, 20f), 10f, ColorF.white);
        draw(sm, terrain);
        // Half scale takes the frame through scaled rendering as well. The setting is global, so
        // the finally block puts it back to 1.
        RenderSettings.renderScale = 0.5f;
        try
        {
            // These frames warm things up, so that one-time work such as uploads and compilation
            // is done before counting starts.
            for (int i = 0; i < 20; i++)
            {
                Shader.SetGlobalFloat("_CameraOffset", -8f);
                Renderer.drawFrame(320, 240);
            }
            // The counter covers this thread only, so work on other threads does not disturb the
            // result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++)
            {
                // a moving camera draws every frame
                cam.transform.position = new Vector3(0f, 5f, -8f - i * 0.01f);
                Shader.SetGlobalFloat("_CameraOffset", -8f - i * 0.01f);
                Renderer.drawFrame(320, 240);
            }
            // Read before the still frames, since those may keep the old picture and not draw the
            // scene.
            int movingDrawCalls = Graphics.lastDrawCalls;
            // a still one keeps its picture or draws it again now and then
            for (int i = 0; i < 10; i++) Renderer.drawFrame(320, 240);
            // The total is taken before any assertion, because building assertion messages would
            // itself allocate.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, allocated);
            // The scene has 20 balls and one terrain square, so at least 21 calls show that the
            // frames without allocations really drew it.
            Assert.True(movingDrawCalls >= 21, "draw calls " + movingDrawCalls);
        }
        finally { RenderSettings.renderScale = 1f; }
    }
}
