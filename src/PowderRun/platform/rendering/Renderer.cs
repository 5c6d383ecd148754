using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace PowderRun.Platform.Rendering;

/// <summary>
/// Draws the active scene: a shadow pass when the light casts shadows, then every enabled camera by
/// depth into its target or the screen (through a scaled target when the render scale is below 1).
/// It keeps raylib's 2D state intact around the 3D work: the batch is flushed first, and culling, depth
/// test, viewport, framebuffer and texture slot are put back before the UI draws.
/// </summary>
internal static unsafe class Renderer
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

    /// <summary>The whole 3D picture of a frame, drawn to the screen of <paramref name="screenW"/> × <paramref name="screenH"/> pixels.</summary>
    static readonly List<Camera> noCameras = new();

    public static void drawFrame(int screenW, int screenH, bool worldHidden = false)
    {
        if (!gpuReady) return;
        Rlgl.DrawRenderBatchActive();
        drawCalls = triangles = 0;
        frameStamp++;
        setFrameGlobals();
        // an opaque full-screen picture (a video) hides the world: no camera draws and the screen is cleared
        var main = worldHidden ? null : Camera.main;
        shadowPass(main);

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
        RenderTexture? world = null;
        if (scaled)
        {
            int w = scaledSize(screenW), h = scaledSize(screenH);
            sceneTarget ??= new RenderTexture(w, h) { name = "Scaled scene" };
            sceneTarget.resize(w, h);
            world = sceneTarget;
        }
        else if (sceneTarget != null) { sceneTarget.release(); sceneTarget = null; }

        bool screenDrawn = false;
        for (int i = 0; i < cameraOrder.Count; i++)
        {
            var cam = cameraOrder[i];
            if (!cam.isActiveAndEnabled || cam.hiddenBehindOverlay) continue;
            if (cam.targetTexture != null) renderCameraWithPost(cam, cam.targetTexture.framebuffer, cam.targetTexture.width, cam.targetTexture.height);
            else if (world != null) { renderCameraWithPost(cam, world.framebuffer, world.width, world.height); screenDrawn = true; }
            else { renderCameraWithPost(cam, 0, screenW, screenH); screenDrawn = true; }
        }
        cameraOrder.Clear();

        if (world != null && screenDrawn)
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, screenW, screenH);
            drawPass(null, world, -1);
        }
        else if (!screenDrawn)
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, screenW, screenH);
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
        }
        restoreFor2D(screenW, screenH);
        lastDrawCalls = drawCalls;
        lastTriangles = triangles;
        StartupTimes.frameDrawn();
    }

    /// <summary><see cref="Camera.Render"/>: one camera now, into its target (or the screen).</summary>
    public static void renderExplicit(Camera cam)
    {
        if (!gpuReady) return;
        Rlgl.DrawRenderBatchActive();
        // light, fog and camera may have changed since the frame began (thumbnails, the blur's camera)
        setFrameGlobals();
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

    // ------------------------------------------------------------------ cameras

    static void bindTarget(uint fbo, int w, int h)
    {
        if (fbo != 0) Rlgl.EnableFramebuffer(fbo);
        else Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, w, h);
    }

    /// <summary>Renders a camera into its output, through its post-processing material when it has one.</summary>
    static void renderCameraWithPost(Camera cam, uint fbo, int w, int h)
    {
        var post = cam.postProcessMaterial;
        if (post == null)
        {
            renderCamera(cam, fbo, w, h);
            cam.raiseAfterRender();
            return;
        }
        var own = cam.postTarget ??= new RenderTexture(w, h) { name = "Post-processing " + cam.name };
        own.resize(w, h);
        renderCamera(cam, own.framebuffer, w, h);
        Rlgl.DrawRenderBatchActive();
        bindTarget(fbo, w, h);
        drawPass(post, own, -1);
        cam.raiseAfterRender();
    }

    static void renderCamera(Camera cam, uint fbo, int w, int h)
    {
        bindTarget(fbo, w, h);
        var view = cam.worldToCameraMatrix;
        var proj = cam.projectionFor(h > 0 ? (float)w / h : 1f);
        var vp = view * proj;
        ShaderGlobals.setVector("_WorldSpaceCameraPos", new Vector4(cam.transform.position, 1f));
        ShaderGlobals.setVector("_ScreenParams", new Vector4(w, h, 1f / w, 1f / h));

        Rlgl.EnableDepthMask();
        Material? background = null;
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                var bg = cam.backgroundMaterial ?? RenderSettings.skybox;
                clearColor(cam.backgroundColor);
                // A background on the far plane is drawn after the opaque meshes: the depth test then
                // shades only the pixels they left uncovered, the same picture for a fraction of the fill.
                if (bg != null && cam.cullingMask != 0 && GlProgram.forPass(bg.shader).locPassDepth >= 0) background = bg;
                else if (bg != null) drawPass(bg, null, -1);
                break;
            case CameraClearFlags.SolidColor:
                clearColor(cam.backgroundColor);
                break;
            case CameraClearFlags.Depth:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        if (cam.cullingMask == 0) return;

        if (shadowsLive)
        {
            Rlgl.ActiveTextureSlot(GlProgram.SHADOW_SLOT);
            Rlgl.EnableTexture(shadowDepthTex);
        }
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.EnableBackfaceCulling();
        // our meshes are wound clockwise seen from the front, which GL calls the back: keep those
        Rlgl.SetCullFace(RL_CULL_FACE_FRONT);
        cullEnabled = true;
        currentProgram = null;

        int transparentCount = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mat = r.material;
            if (mat == null || r.mesh == null || (cam.cullingMask & (1 << (r.sceneObject.layer & 31))) == 0) continue;
            if (mat.transparent) { transparentCount++; continue; }
            drawRenderer(r, mat, vp, false);
        }
        if (background != null)
        {
            drawPass(background, null, -1, atFarPlane: true);
            // back to the mesh state for the transparent meshes
            Rlgl.EnableDepthTest();
            if (cullEnabled) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
        }
        if (transparentCount > 0)
        {
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                var mat = r.material;
                if (mat == null || !mat.transparent || r.mesh == null || (cam.cullingMask & (1 << (r.sceneObject.layer & 31))) == 0) continue;
                drawRenderer(r, mat, vp, false);
            }
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableVertexArray();
    }

    static void clearColor(ColorF c)
    {
        Rlgl.ClearColor(toByte(c.r), toByte(c.g), toByte(c.b), toByte(c.a));
        Rlgl.ClearScreenBuffers();
    }

    static byte toByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Draws one renderer with its material's program (or its depth program in the shadow pass).</summary>
    static void drawRenderer(MeshRenderer r, Material mat, in Matrix4x4 vp, bool depthPass)
    {
        var mesh = r.mesh!;
        var model = r.transform.localToWorldMatrix;
        var b = mesh.bounds;
        if (b.size != Vector3.Zero)
        {
            RenderMath.worldSphere(b, model, out var center, out float radius);
            // rising terrain sits below its final place until it arrives
            if (mat.shader.terrainVertex) radius += 8f;
            if (!RenderMath.sphereInFrustum(vp, center, radius)) return;
        }
        var gm = GlMesh.ensure(mesh);
        if (gm == null) return;
        var prog = depthPass ? GlProgram.forDepth(mat.shader) : shadowsLive ? GlProgram.forMesh(mat.shader) : GlProgram.forUnshadowedMesh(mat.shader);
        if (prog != currentProgram)
        {
            Rlgl.EnableShader(prog.id);
            currentProgram = prog;
        }
        prog.applyGlobals(frameStamp);
        mat.applyTo(prog);
        GlProgram.setMatrix(prog.locMvp, model * vp);
        GlProgram.setMatrix(prog.locModel, model);
        if (prog.locNormal >= 0)
            GlProgram.setMatrix(prog.locNormal, Matrix4x4.Invert(model, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity);
        if (!depthPass)
        {
            bool wantCull = !mat.doubleSided;
            if (wantCull != cullEnabled)
            {
                if (wantCull) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
                cullEnabled = wantCull;
            }
        }
        if (!gm.hasColor)
        {
            var white = Vector4.One;
            Rlgl.SetVertexAttributeDefault(3, &white, (int)Raylib_cs.ShaderAttributeDataType.Vec4, 4);
        }
        gm.draw();
        drawCalls += gm.parts.Length;
        triangles += mesh.indexCount / 3;
    }

    // ------------------------------------------------------------------ shadows

    static void shadowPass(Camera? main)
    {
        var light = Light.active;
        shadowsLive = main != null && light != null && light.shadows != LightShadows.None && RenderSettings.shadowsEnabled
                      && light.shadowStrength > 0f && light.shadowDistance > 0f;
        if (!shadowsLive)
        {
            ShaderGlobals.setVector("_ShadowParams", Vector4.Zero);
            return;
        }
        int size = Math.Clamp(light!.shadowResolution, 256, 8192);
        if (!ensureShadowMap(size))
        {
            shadowsLive = false;
            ShaderGlobals.setVector("_ShadowParams", Vector4.Zero);
            return;
        }
        var camT = main!.transform;
        var rot = light.transform.rotation;
        var dir = Vector3.Normalize(light.direction);
        float half = light.shadowDistance * 0.5f;
        float range = light.shadowDistance * 2f;
        var focus = camT.position + camT.forward * half;
        var view = RenderMath.view(focus - dir * range, rot);
        // move the view by whole texels only, so shadow edges do not crawl while the camera moves
        float texel = 2f * half / size;
        var f = Vector3.Transform(focus, view);
        float dx = f.X - MathF.Round(f.X / texel) * texel, dy = f.Y - MathF.Round(f.Y / texel) * texel;
        view *= Matrix4x4.CreateTranslation(-dx, -dy, 0f);
        float near = 0.1f, far = range * 2f;
        var proj = RenderMath.orthographic(-half, half, -half, half, near, far);
        shadowViewProjection = view * proj;

        bindTarget(shadowFbo, size, size);
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthTest();
        // open surfaces (terrain, cards) must cast from either side
        Rlgl.DisableBackfaceCulling();
        currentProgram = null;
        int mask = main.cullingMask;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mat = r.material;
            if (!r.castShadows || mat == null || r.mesh == null || mat.transparent || (mask & (1 << (r.sceneObject.layer & 31))) == 0) continue;
            drawRenderer(r, mat, shadowViewProjection, true);
        }
        Rlgl.DisableVertexArray();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableBackfaceCulling();

        float softTexel = light.shadows == LightShadows.Soft ? 1.5f / size : 0f;
        float bias = MathF.Max(light.shadowBias, 0f) / (far - near);
        ShaderGlobals.setMatrix("_ShadowMatrix", shadowViewProjection);
        ShaderGlobals.setVector("_ShadowParams", new Vector4(Math.Clamp(light.shadowStrength, 0f, 1f), softTexel, bias, texel * 1.5f));
    }

    static bool ensureShadowMap(int size)
    {
        if (shadowFbo != 0 && shadowSize == size) return true;
        if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
        shadowFbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(shadowFbo);
        shadowDepthTex = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(shadowFbo, shadowDepthTex, Raylib_cs.FramebufferAttachType.Depth, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(shadowFbo);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            Log.Line("Shadow map of " + size + " texels could not be made; shadows are off");
            Rlgl.UnloadFramebuffer(shadowFbo);
            shadowFbo = shadowDepthTex = 0;
            shadowSize = 0;
            return false;
        }
        shadowSize = size;
        return true;
    }

    // ------------------------------------------------------------------ full-screen passes

    /// <summary>Draws <paramref name="mat"/> (or a plain copy) over the whole bound target, with <paramref name="source"/> as "_MainTex".</summary>
    internal static void drawPass(Material? mat, Texture? source, int pass, bool atFarPlane = false)
    {
        var shader = mat?.shader ?? Shader.Find("Blit");
        var prog = GlProgram.forPass(shader);
        Rlgl.EnableShader(prog.id);
        currentProgram = prog;
        prog.applyGlobals(frameStamp);
        mat?.applyTo(prog);
        if (source != null)
        {
            bindTexture(MAIN_TEX_SLOT, source);
            GlProgram.setInt(prog.locMainTex, MAIN_TEX_SLOT);
            GlProgram.setVector(prog.locMainTexel, new Vector4(1f / source.width, 1f / source.height, source.width, source.height));
            // the next material upload must set its own samplers again
            prog.boundMaterial = null;
        }
        GlProgram.setInt(prog.locPass, pass);
        GlProgram.setFloat(prog.locPassDepth, atFarPlane ? 1f : 0f);
        if (atFarPlane) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        ensureQuad();
        Rlgl.EnableVertexArray(quadVao);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        Rlgl.EnableDepthMask();
        drawCalls++;
    }

    static void ensureQuad()
    {
        if (quadVao != 0) return;
        // one triangle that covers the whole target: position (clip xy, 0) and uv
        float* data = stackalloc float[] { -1f, -1f, 0f, 0f, 0f, 3f, -1f, 0f, 2f, 0f, -1f, 3f, 0f, 0f, 2f };
        quadVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(quadVao);
        quadVbo = Rlgl.LoadVertexBuffer(data, 15 * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, 20, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, 20, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.DisableVertexArray();
    }

    /// <summary><see cref="Graphics.Blit"/>: a full-screen pass into <paramref name="dest"/> (null = the screen).</summary>
    public static void blit(Texture source, RenderTexture? dest, Material? mat, int pass)
    {
        if (!gpuReady) return;
        Rlgl.DrawRenderBatchActive();
        if (globalsFrame != frameStamp) setFrameGlobals();
        if (dest != null) bindTarget(dest.framebuffer, dest.width, dest.height);
        else bindTarget(0, RL.GetRenderWidth(), RL.GetRenderHeight());
        drawPass(mat, source, pass);
        restoreFor2D(RL.GetRenderWidth(), RL.GetRenderHeight());
    }

    internal static void bindTexture(int slot, Texture? t)
    {
        uint id = t?.ensureGpu() ?? 0;
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(id);
    }

    /// <summary>Puts back what raylib's 2D drawing expects.</summary>
    static void restoreFor2D(int screenW, int screenH)
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        for (int s = GlProgram.SHADOW_SLOT; s >= 1; s--)
        {
            Rlgl.ActiveTextureSlot(s);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenW, screenH);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RL_CULL_FACE_BACK);
        currentProgram = null;
    }

    /// <summary>Reads a render target's pixels, top row first.</summary>
    public static ColorF[] readPixels(RenderTexture rt)
    {
        var bytes = readPixelsRgba(rt);
        var result = new ColorF[rt.width * rt.height];
        for (int i = 0; i < result.Length; i++)
            result[i] = new ColorF(bytes[i * 4] / 255f, bytes[i * 4 + 1] / 255f, bytes[i * 4 + 2] / 255f, bytes[i * 4 + 3] / 255f);
        return result;
    }

    public static byte[] readPixelsRgba(RenderTexture rt)
    {
        var result = new byte[rt.width * rt.height * 4];
        if (!gpuReady || rt.ensureGpu() == 0) return result;
        Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromTexture(rt.rlTexture);
        try
        {
            // GL hands rows bottom-up
            RL.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            int w = Math.Min(img.Width, rt.width), h = Math.Min(img.Height, rt.height);
            byte* src = (byte*)img.Data;
            for (int y = 0; y < h; y++)
                new ReadOnlySpan<byte>(src + (long)(img.Height - 1 - y) * img.Width * 4, w * 4).CopyTo(result.AsSpan(y * rt.width * 4, w * 4));
        }
        finally { RL.UnloadImage(img); }
        return result;
    }
}
