/*
 * Draws one camera into a framebuffer chosen by the caller. Control enters at
 * renderCameraWithPost, which runs renderCamera either straight into the output or into an
 * intermediate target that a full-screen pass then carries over. renderCamera prepares the
 * background, then walks the shared renderer list, opaque meshes before transparent ones, and
 * hands each to drawRenderer, which the shadow pass uses too. currentProgram and cullEnabled cache
 * GL state between those calls, so code that changes the shader or the culling must keep them in
 * step. Frame globals and the shadow map have to be ready before a camera draws.
 */
using Rlgl = Raylib_cs.Rlgl;

namespace PowderRun.Platform.Rendering;

/// <summary>Drawing one camera: its target, background, opaque and transparent meshes, post-processing.</summary>
internal static unsafe partial class Renderer
{
    /// <summary>
    /// Framebuffer 0 is the screen. GL keeps the old viewport when the framebuffer changes, so both
    /// are set together.
    /// </summary>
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
        // Batched drawing lands in whichever framebuffer is bound when it is flushed, so it goes
        // out before the output is bound.
        Rlgl.DrawRenderBatchActive();
        bindTarget(fbo, w, h);
        drawPass(post, own, -1);
        cam.raiseAfterRender();
    }

    static void renderCamera(Camera cam, uint fbo, int w, int h)
    {
        bindTarget(fbo, w, h);
        var view = cam.worldToCameraMatrix;
        // A height of zero falls back to an aspect of 1 instead of dividing by zero.
        var proj = cam.projectionFor(h > 0 ? (float)w / h : 1f);
        // System.Numerics transforms row vectors, so the left factor applies first: world to view,
        // then view to clip.
        var vp = view * proj;
        ShaderGlobals.setVector("_WorldSpaceCameraPos", new Vector4(cam.transform.position, 1f));
        ShaderGlobals.setVector("_ScreenParams", new Vector4(w, h, 1f / w, 1f / h));

        // A clear leaves depth untouched while the depth mask is off, so the mask goes on first.
        Rlgl.EnableDepthMask();
        Material? background = null;
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                var bg = cam.backgroundMaterial ?? RenderSettings.skybox;
                // This also resets the depth that a far-plane background is tested against later.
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
                // ClearScreenBuffers clears colour and depth together; with colour masked, the
                // picture already in the target survives.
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
        // Must match the GL state set above, because drawRenderer only switches culling when a
        // material differs from this value.
        cullEnabled = true;
        currentProgram = null;

        int transparentCount = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mat = r.material;
            // The layer selects one bit of the mask: layer 5 gives 1 << 5 = 32, so a mask of 33
            // shows layers 0 and 5.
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
            // Transparent meshes are still tested against opaque depth but write none, so they do
            // not block one another.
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

    /// <summary>
    /// Out-of-range channels are clamped after rounding: 0.5 gives 127.5 and then 128, while 1.2
    /// gives 306 and then 255.
    /// </summary>
    static byte toByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Draws one renderer with its material's program (or its depth program in the shadow pass).</summary>
    static void drawRenderer(MeshRenderer r, Material mat, in Matrix4x4 vp, bool depthPass)
    {
        var mesh = r.mesh!;
        var model = r.transform.localToWorldMatrix;
        var b = mesh.bounds;
        // Bounds of zero size give nothing to test, so such a mesh skips frustum culling.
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
        // Normals need the inverse transpose, or uneven scaling would tilt them off the surface: a
        // scale of (2, 1, 1) multiplies them by (0.5, 1, 1). A matrix without an inverse, such as
        // one flattened on an axis, falls back to identity.
        if (prog.locNormal >= 0)
            GlProgram.setMatrix(prog.locNormal, Matrix4x4.Invert(model, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity);
        // The shadow pass draws with culling off throughout, so a material must not switch it back
        // on there.
        if (!depthPass)
        {
            bool wantCull = !mat.doubleSided;
            if (wantCull != cullEnabled)
            {
                if (wantCull) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
                cullEnabled = wantCull;
            }
        }
        // Without a colour array, GL feeds the shader this constant attribute value instead.
        if (!gm.hasColor)
        {
            var white = Vector4.One;
            Rlgl.SetVertexAttributeDefault(3, &white, (int)Raylib_cs.ShaderAttributeDataType.Vec4, 4);
        }
        gm.draw();
        drawCalls += gm.parts.Length;
        triangles += mesh.indexCount / 3;
    }
}
