/*
 * Fills a square depth texture as seen from the active light and publishes the matrix and settings
 * for sampling it as shader globals. shadowPass decides whether shadows are live, gets a map from
 * ensureShadowMap and draws the casters through drawRenderer with depth programs. Cameras then
 * read shadowsLive and shadowDepthTex, so the pass has to run before them. It leaves its own
 * framebuffer bound, and each camera binds its target afterwards.
 */
using Rlgl = Raylib_cs.Rlgl;

namespace PowderRun.Platform.Rendering;

/// <summary>The shadow map: a depth-only view from the light around what the main camera looks at.</summary>
internal static unsafe partial class Renderer
{
    // the frame whose shadow map is current
    static int shadowFrame = -1;

    static void shadowPass(Camera? main)
    {
        // Stamped before the early returns, so a frame without shadows also counts as done and
        // renderExplicit does not repeat the pass.
        shadowFrame = frameStamp;
        var light = Light.active;
        shadowsLive = main != null && light != null && light.shadows != LightShadows.None && RenderSettings.shadowsEnabled
                      && light.shadowStrength > 0f && light.shadowDistance > 0f;
        if (!shadowsLive)
        {
            // Overwrites the strength left by an earlier frame that had shadows.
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
        // A shadow distance of 50 gives a box 50 wide, centred 25 ahead of the camera and viewed
        // from 100 back; with far at 200, the focus sits near the middle of the depth range.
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
        // The frame's cameras share this map, so the main camera's layers decide what casts.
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
        // Orthographic depth is linear, so dividing by the range turns world units into map depth:
        // 0.05 over 199.9 is about 0.00025.
        float bias = MathF.Max(light.shadowBias, 0f) / (far - near);
        ShaderGlobals.setMatrix("_ShadowMatrix", shadowViewProjection);
        ShaderGlobals.setVector("_ShadowParams", new Vector4(Math.Clamp(light.shadowStrength, 0f, 1f), softTexel, bias, texel * 1.5f));
    }

    static bool ensureShadowMap(int size)
    {
        if (shadowFbo != 0 && shadowSize == size) return true;
        // Unloading the framebuffer also deletes its attached depth texture.
        if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
        shadowFbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(shadowFbo);
        // The false asks for a texture instead of a renderbuffer, which shaders could not sample.
        shadowDepthTex = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(shadowFbo, shadowDepthTex, Raylib_cs.FramebufferAttachType.Depth, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(shadowFbo);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            Log.Line("Shadow map of " + size + " texels could not be made; shadows are off");
            Rlgl.UnloadFramebuffer(shadowFbo);
            // With the handles at zero, the next shadow pass tries again.
            shadowFbo = shadowDepthTex = 0;
            shadowSize = 0;
            return false;
        }
        shadowSize = size;
        return true;
    }
}
