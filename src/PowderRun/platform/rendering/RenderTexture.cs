using RL = Raylib_cs.Raylib;

namespace PowderRun.Platform.Rendering;

/// <summary>
/// An off-screen target: RGBA8 colour plus a depth buffer. Cameras render into it, <see cref="Graphics.Blit"/>
/// writes it, materials and UI images read it. The GPU object is made on first use. Its rows are bottom-up
/// (GL's order): draw it in 2D with a negative source height, or read it with <see cref="Graphics.readPixels"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    Raylib_cs.RenderTexture2D rt;

    public RenderTexture(int width, int height)
    {
        if (width < 1 || height < 1 || width > 16384 || height > 16384) throw new ArgumentException($"render target size {width} × {height} is outside 1 … 16384");
        this.width = width;
        this.height = height;
        name = "RenderTexture";
    }

    /// <summary>True while the GPU object exists.</summary>
    public bool isCreated => rt.Id != 0;

    internal override Raylib_cs.Texture2D rlTexture { get { ensureGpu(); return rt.Texture; } }

    /// <summary>The framebuffer id (0 without a GPU).</summary>
    internal uint framebuffer { get { ensureGpu(); return rt.Id; } }

    internal override uint ensureGpu()
    {
        if (!Renderer.gpuReady) return 0;
        if (rt.Id == 0)
        {
            rt = RL.LoadRenderTexture(width, height);
            if (rt.Id == 0) throw new InvalidOperationException($"could not create a {width} × {height} render target");
            samplerDirty = true;
        }
        applySampler(rt.Texture);
        return rt.Texture.Id;
    }

    public override void release()
    {
        if (rt.Id != 0 && Renderer.gpuReady) RL.UnloadRenderTexture(rt);
        rt = default;
        contentVersion++;
    }

    /// <summary>Changes the size; the contents are lost.</summary>
    public void resize(int w, int h)
    {
        if (w == width && h == height) return;
        if (w < 1 || h < 1 || w > 16384 || h > 16384) throw new ArgumentException($"render target size {w} × {h} is outside 1 … 16384");
        release();
        width = w;
        height = h;
    }
}
