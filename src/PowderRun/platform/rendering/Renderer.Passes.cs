/*
 * Runs full-screen passes, hands GL state back to raylib's 2D drawing and reads render targets
 * into memory. drawPass draws into whichever framebuffer is already bound, so its callers bind the
 * target first; blit shows the whole sequence of flush, bind, draw and restore. A pass leaves
 * culling and blending off and its own program in currentProgram, so mesh drawing afterwards has
 * to set its state again. For reading back, readPixels converts the bytes that readPixelsRgba
 * fetches.
 */
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace PowderRun.Platform.Rendering;

/// <summary>Full-screen passes, texture binding, the state the 2D drawing expects, and reading targets back.</summary>
internal static unsafe partial class Renderer
{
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
            // Texel size in uv, then size in texels: a 200 by 100 source gives (0.005, 0.01, 200,
            // 100).
            GlProgram.setVector(prog.locMainTexel, new Vector4(1f / source.width, 1f / source.height, source.width, source.height));
            // the next material upload must set its own samplers again
            prog.boundMaterial = null;
        }
        GlProgram.setInt(prog.locPass, pass);
        GlProgram.setFloat(prog.locPassDepth, atFarPlane ? 1f : 0f);
        // At the far plane the test rejects pixels where a mesh has already written a nearer
        // depth.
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

    /// <summary>
    /// Built on first use and kept; shutdown zeroes the handles, so a later context builds it anew.
    /// </summary>
    static void ensureQuad()
    {
        if (quadVao != 0) return;
        // one triangle that covers the whole target: position (clip xy, 0) and uv
        float* data = stackalloc float[] { -1f, -1f, 0f, 0f, 0f, 3f, -1f, 0f, 2f, 0f, -1f, 3f, 0f, 0f, 2f };
        // Two corners lie outside the target. Halfway from x = -1 to x = 3 is the right edge, x =
        // 1, where u is 1, so the visible part spans uv 0 to 1.
        quadVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(quadVao);
        quadVbo = Rlgl.LoadVertexBuffer(data, 15 * sizeof(float), false);
        // A vertex is five floats, 20 bytes, and its uv follows the three position floats at byte
        // 12.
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
        // Fills the globals in for a blit that runs before the first frame; after that, drawFrame
        // sets them with each new stamp.
        if (globalsFrame != frameStamp) setFrameGlobals();
        // The new version tells decideKeep that the target no longer holds what its camera drew,
        // so that camera draws again.
        if (dest != null) { dest.contentVersion++; bindTarget(dest.framebuffer, dest.width, dest.height); }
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
        // Slot 0 is cleared last, after this loop, so that it stays the active one.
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
        // Mesh drawing culls the other side; left that way, raylib's own shapes would vanish.
        Rlgl.SetCullFace(RL_CULL_FACE_BACK);
        // No shader is bound now, and a stale entry would make drawRenderer skip binding its
        // program.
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

    /// <summary>
    /// Gives four bytes per pixel in RGBA order; without a GL context or a texture the array is all
    /// zeros, not null.
    /// </summary>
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
            // Taken after ImageFormat, which can replace the image's buffer.
            byte* src = (byte*)img.Data;
            // Row y from the top is image row Height - 1 - y: with 4 rows, y = 0 reads row 3.
            for (int y = 0; y < h; y++)
                new ReadOnlySpan<byte>(src + (long)(img.Height - 1 - y) * img.Width * 4, w * 4).CopyTo(result.AsSpan(y * rt.width * 4, w * 4));
        }
        finally { RL.UnloadImage(img); }
        return result;
    }
}
