using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace PowderRun.Platform.Rendering;

/// <summary>
/// Draws the active scene: a shadow pass when the light casts shadows, then every enabled camera by
/// depth into its target or the screen (through a scaled target when the render scale is below 1).
/// It keeps raylib's 2D state intact around the 3D work: the batch is flushed first, and culling, depth
/// test, viewport, framebuffer and texture slot are put back before the UI draws.
/// </summary>
internal static unsafe partial class Renderer
{
    /// <summary>True once a GL context exists (a window was opened). Without it every drawing call is a no-op.</summary>
    public static bool gpuReady { get; private set; }

    const int RL_CULL_FACE_FRONT = 0, RL_CULL_FACE_BACK = 1;
    const int MAIN_TEX_SLOT = 6;

    static readonly List<MeshRenderer> renderers = new();
    static readonly List<Camera> cameraOrder = new();
    static int frameStamp = 1;
    static int globalsFrame = -1;

    static RenderTexture? sceneTarget;
    // the screen's picture at full scale while it stands still, and whether the screen's image holds last frame's picture
    static RenderTexture? keptScreen;
    static bool screenImageValid;
    const int GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9, GL_COLOR_BUFFER_BIT = 0x4000;

    // the binding's declaration of this one lacks its arguments
    [System.Runtime.InteropServices.DllImport("raylib", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>Camera pictures kept from an earlier frame instead of drawn again (for the stats file and tests).</summary>
    public static int keptPictures { get; private set; }
    static uint quadVao, quadVbo;

    // shadow map: a depth-only framebuffer
    static uint shadowFbo, shadowDepthTex;
    static int shadowSize;
    static bool shadowsLive;
    static Matrix4x4 shadowViewProjection;

    // per-pass state
    static GlProgram? currentProgram;
    static bool cullEnabled;

    /// <summary>Draw calls and triangles of the last frame (for the stats file and tests).</summary>
    public static int lastDrawCalls { get; private set; }
    public static int lastTriangles { get; private set; }
    static int drawCalls, triangles;

    /// <summary>Called once the window (and with it the GL context) exists.</summary>
    public static void init()
    {
        if (gpuReady) return;
        gpuReady = true;
        StartupTimes.mark("window");
        SceneManager.sceneLoaded += static _ => GlMesh.freeAll();
    }

    /// <summary>The GL context is about to go: forget every GPU object (the driver frees them with it).</summary>
    public static void shutdown()
    {
        if (!gpuReady) return;
        GlMesh.freeAll();
        PowderRun.Platform.Ui.ShadowSlices.forget(unload: false);
        sceneTarget?.release();
        sceneTarget = null;
        keptScreen?.release();
        keptScreen = null;
        screenImageValid = false;
        forgetComposed();
        if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
        shadowFbo = shadowDepthTex = 0;
        shadowSize = 0;
        if (quadVao != 0) { Rlgl.UnloadVertexArray(quadVao); Rlgl.UnloadVertexBuffer(quadVbo); }
        quadVao = quadVbo = 0;
        GlProgram.forgetAll();
        gpuReady = false;
    }

    public static int scaledSize(int full) => Math.Max(1, (int)MathF.Round(full * RenderSettings.renderScale));

    public static void register(MeshRenderer r)
    {
        if (r.drawSlot >= 0) return;
        r.drawSlot = renderers.Count;
        renderers.Add(r);
    }

    public static void unregister(MeshRenderer r)
    {
        int i = r.drawSlot;
        if (i < 0) return;
        var last = renderers[^1];
        renderers[i] = last;
        last.drawSlot = i;
        renderers.RemoveAt(renderers.Count - 1);
        r.drawSlot = -1;
    }

    public static int registeredRenderers => renderers.Count;

    // ------------------------------------------------------------------ frame

    static readonly List<Camera> noCameras = new();

    /// <summary>
    /// The whole 3D picture of a frame, drawn to the screen of <paramref name="screenW"/> × <paramref name="screenH"/>
    /// pixels. <paramref name="uiSignature"/> is the fingerprint of the canvases drawn over it (when
    /// <paramref name="uiKnown"/>): while it stays the same the screen is kept whole (see
    /// <see cref="showComposed"/>). Returns whether the canvases are to be drawn now; when they are, the
    /// frame ends with <see cref="finishScreen"/>.
    /// </summary>
    public static bool drawFrame(int screenW, int screenH, bool worldHidden = false, ulong uiSignature = 0, bool uiKnown = false)
    {
        if (!gpuReady) return true;
        Rlgl.DrawRenderBatchActive();
        drawCalls = triangles = 0;
        frameStamp++;
        setFrameGlobals();
        // an opaque full-screen picture (a video) hides the world: no camera draws and the screen is cleared
        var main = worldHidden ? null : Camera.main;

        // cameras by depth; insertion sort keeps creation order among equal depths and allocates nothing
        cameraOrder.Clear();
        var list = worldHidden ? noCameras : Camera.enabledList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            int j = cameraOrder.Count;
            cameraOrder.Add(c);
            while (j > 0 && (cameraOrder[j - 1].depth > c.depth || (cameraOrder[j - 1].depth == c.depth && cameraOrder[j - 1].creationOrder > c.creationOrder)))
            {
                cameraOrder[j] = cameraOrder[j - 1];
                j--;
            }
            cameraOrder[j] = c;
        }

        bool scaled = RenderSettings.renderScale < 0.999f;
        int outW = scaled ? scaledSize(screenW) : screenW, outH = scaled ? scaledSize(screenH) : screenH;

        // Which cameras would draw the same picture as last frame: those keep it. The screen's picture
        // is kept only when every camera drawing it keeps its own; it lives in the scaled target, or at
        // full scale in a kept copy that is filled once the picture stops changing (a moving picture
        // goes straight to the screen and pays no copy).
        bool screenStill = true, screenSameAsLast = false;
        int screenCameras = 0;
        for (int i = 0; i < cameraOrder.Count; i++)
        {
            var cam = cameraOrder[i];
            if (!cam.isActiveAndEnabled || cam.hiddenBehindOverlay) continue;
            bool toScreen = cam.targetTexture == null;
            bool same = decideKeep(cam, toScreen ? outW : cam.targetTexture!.width, toScreen ? outH : cam.targetTexture!.height, main);
            if (toScreen)
            {
                screenCameras++;
                screenStill &= cam.keepsPicture;
                screenSameAsLast |= same;
            }
            else if (!cam.keepsPicture)
            {
                // what the cameras after it see of this target changes now, before they are fingerprinted
                cam.targetTexture!.contentVersion++;
                cam.targetVersionDrawn = cam.targetTexture.contentVersion;
            }
        }

        RenderTexture? world = null;
        if (scaled)
        {
            sceneTarget ??= new RenderTexture(outW, outH) { name = "Scaled scene" };
            if (sceneTarget.width != outW || sceneTarget.height != outH) screenImageValid = false;
            sceneTarget.resize(outW, outH);
            world = sceneTarget;
        }
        else if (screenSameAsLast && screenCameras > 0)
        {
            keptScreen ??= new RenderTexture(outW, outH) { name = "Kept screen" };
            if (keptScreen.width != outW || keptScreen.height != outH) screenImageValid = false;
            keptScreen.resize(outW, outH);
            world = keptScreen;
        }
        if (scaled && keptScreen != null) { keptScreen.release(); keptScreen = null; }
        if (!scaled && sceneTarget != null) { sceneTarget.release(); sceneTarget = null; }
        bool keepScreen = screenStill && screenCameras > 0 && world != null && screenImageValid && world.isCreated;
        bool anyDraws = false;
        for (int i = 0; i < cameraOrder.Count && !anyDraws; i++)
        {
            var cam = cameraOrder[i];
            if (cam.isActiveAndEnabled && !cam.hiddenBehindOverlay) anyDraws = cam.targetTexture == null ? !keepScreen : !cam.keepsPicture;
        }
        bool screenKept = showComposed(screenW, screenH, keepScreen, screenCameras == 0, uiSignature, uiKnown);
        uint screenFbo = screenTarget;
        // the shadow map serves only cameras that draw (an explicit render later makes it when it is missing)
        if (anyDraws) shadowPass(main);

        bool screenDrawn = false;
        for (int i = 0; i < cameraOrder.Count; i++)
        {
            var cam = cameraOrder[i];
            if (!cam.isActiveAndEnabled || cam.hiddenBehindOverlay) continue;
            bool toScreen = cam.targetTexture == null;
            if (toScreen ? keepScreen : cam.keepsPicture)
            {
                cam.framesSinceDrawn++;
                keptPictures++;
                if (toScreen) screenDrawn = true;
                continue;
            }
            cam.framesSinceDrawn = 0;
            cam.drawnCount++;
            cam.lightingSignature = cam.pendingLighting;
            if (!toScreen) renderCameraWithPost(cam, cam.targetTexture!.framebuffer, cam.targetTexture.width, cam.targetTexture.height);
            else if (world != null) { renderCameraWithPost(cam, world.framebuffer, world.width, world.height); screenDrawn = true; }
            else { renderCameraWithPost(cam, screenFbo, screenW, screenH); screenDrawn = true; }
        }
        cameraOrder.Clear();
        screenImageValid = world != null && screenDrawn;

        if (screenKept) { }
        else if (world != null && screenDrawn)
        {
            if (world == keptScreen)
            {
                // the same size: a plain copy, which the driver does without a drawing pass
                Rlgl.BindFramebuffer(GL_READ_FRAMEBUFFER, world.framebuffer);
                Rlgl.BindFramebuffer(GL_DRAW_FRAMEBUFFER, screenFbo);
                rlBlitFramebuffer(0, 0, world.width, world.height, 0, 0, screenW, screenH, GL_COLOR_BUFFER_BIT);
                Rlgl.DisableFramebuffer();
                Rlgl.Viewport(0, 0, screenW, screenH);
                drawCalls++;
            }
            else
            {
                bindTarget(screenFbo, screenW, screenH);
                drawPass(null, world, -1);
            }
        }
        else if (!screenDrawn)
        {
            bindTarget(screenFbo, screenW, screenH);
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
        }
        restoreFor2D(screenW, screenH);
        beginCanvases(screenW, screenH);
        lastDrawCalls = drawCalls;
        lastTriangles = triangles;
        StartupTimes.frameDrawn();
        return !screenKept;
    }

    /// <summary><see cref="Camera.Render"/>: one camera now, into its target (or the screen).</summary>
    public static void renderExplicit(Camera cam)
    {
        if (!gpuReady) return;
        Rlgl.DrawRenderBatchActive();
        // light, fog and camera may have changed since the frame began (thumbnails, the blur's camera)
        setFrameGlobals();
        if (shadowFrame != frameStamp) shadowPass(Camera.main);
        if (cam.targetTexture != null) cam.targetTexture.contentVersion++;
        if (cam.targetTexture != null) renderCameraWithPost(cam, cam.targetTexture.framebuffer, cam.targetTexture.width, cam.targetTexture.height);
        else renderCameraWithPost(cam, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        restoreFor2D(RL.GetRenderWidth(), RL.GetRenderHeight());
    }

    static void setFrameGlobals()
    {
        globalsFrame = frameStamp;
        var light = Light.active;
        if (light != null)
        {
            var d = -Vector3.Normalize(light.direction);
            ShaderGlobals.setVector("_LightDir", new Vector4(d, 1f));
            var c = light.color.linear;
            ShaderGlobals.setVector("_LightColor", new Vector4(c.r, c.g, c.b, 1f) * MathF.Max(light.intensity, 0f));
        }
        else
        {
            ShaderGlobals.setVector("_LightDir", new Vector4(0f, 1f, 0f, 0f));
            ShaderGlobals.setVector("_LightColor", Vector4.Zero);
        }
        var sky = RenderSettings.ambientSkyColor.linear.toVector4();
        bool tri = RenderSettings.ambientMode == AmbientMode.Trilight;
        ShaderGlobals.setVector("_AmbientSky", sky);
        ShaderGlobals.setVector("_AmbientEquator", tri ? RenderSettings.ambientEquatorColor.linear.toVector4() : sky);
        ShaderGlobals.setVector("_AmbientGround", tri ? RenderSettings.ambientGroundColor.linear.toVector4() : sky);
        ShaderGlobals.setVector("_FogColor", RenderSettings.fogColor.linear.toVector4());
        float mode = !RenderSettings.fog ? 0f : RenderSettings.fogMode switch { FogMode.Linear => 1f, FogMode.Exponential => 2f, _ => 3f };
        ShaderGlobals.setVector("_FogParams", new Vector4(mode, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity));
        var main = Camera.main;
        ShaderGlobals.setVector("_MainCameraPos", main != null ? new Vector4(main.transform.position, 1f) : Vector4.Zero);
        float t = Time.time;
        ShaderGlobals.setVector("_Time", new Vector4(t / 20f, t, t * 2f, t * 3f));
    }
}
