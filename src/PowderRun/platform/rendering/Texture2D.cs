/*
 * Keeps the picture as a CPU array of float colours and copies it to the GPU lazily. Pixel writes
 * touch only that array; Apply raises a flag, and the next ensureGpu, called directly or through
 * rlTexture, converts the array to bytes, creates or updates the GPU texture and applies the
 * sampler settings. The array outlives release, so the GPU texture can be rebuilt from it.
 */
using Rlgl = Raylib_cs.Rlgl;

namespace PowderRun.Platform.Rendering;

/// <summary>A texture made from pixels (display colours, RGBA8 on the GPU), uploaded on first use after <see cref="Apply"/>.</summary>
public sealed class Texture2D : Texture
{
    readonly ColorF[] pixels;
    Raylib_cs.Texture2D tex;
    /// <summary>
    /// Starts true so that the first use creates the GPU texture even if Apply was never called.
    /// </summary>
    bool dirty = true;

    public Texture2D(int width, int height)
    {
        // The upper limit also keeps width * height * 4 within an int: 16384 × 16384 × 4 is
        // 1,073,741,824.
        if (width < 1 || height < 1 || width > 16384 || height > 16384) throw new ArgumentException($"texture size {width} × {height} is outside 1 … 16384");
        this.width = width;
        this.height = height;
        pixels = new ColorF[width * height];
    }

    /// <summary>Pixel (x, y), y = 0 at the bottom.</summary>
    public ColorF GetPixel(int x, int y) => pixels[index(x, y)];
    public void SetPixel(int x, int y, ColorF c) => pixels[index(x, y)] = c;

    /// <summary>All pixels, row by row from the bottom (length width × height).</summary>
    public void SetPixels(ReadOnlySpan<ColorF> colors)
    {
        if (colors.Length != pixels.Length) throw new ArgumentException($"{colors.Length} colours for {pixels.Length} pixels");
        colors.CopyTo(pixels);
    }

    public ColorF[] GetPixels() => (ColorF[])pixels.Clone();

    int index(int x, int y)
    {
        // The cast turns a negative coordinate into a huge uint, so one comparison covers both
        // ends.
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {width} × {height}");
        return y * width + x;
    }

    /// <summary>Sends the pixels to the GPU on next use.</summary>
    public void Apply() { dirty = true; contentVersion++; }

    internal override Raylib_cs.Texture2D rlTexture { get { ensureGpu(); return tex; } }

    internal override unsafe uint ensureGpu()
    {
        if (!Renderer.gpuReady) return 0;
        if (dirty)
        {
            var bytes = new byte[pixels.Length * 4];
            for (int i = 0; i < pixels.Length; i++)
            {
                var c = pixels[i];
                bytes[i * 4] = toByte(c.r); bytes[i * 4 + 1] = toByte(c.g); bytes[i * 4 + 2] = toByte(c.b); bytes[i * 4 + 3] = toByte(c.a);
            }
            fixed (byte* p = bytes)
            {
                if (tex.Id == 0)
                {
                    uint id = Rlgl.LoadTexture(p, width, height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1);
                    tex = new Raylib_cs.Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
                    // A new GPU texture has none of our filter or wrap settings, so applySampler
                    // must send them again.
                    samplerDirty = true;
                }
                else Rlgl.UpdateTexture(tex.Id, 0, 0, width, height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, p);
            }
            dirty = false;
        }
        applySampler(tex);
        return tex.Id;
    }

    /// <summary>
    /// Out-of-range colours saturate: 0.5 gives 128, 1.2 gives 306 and is clamped to 255.
    /// </summary>
    static byte toByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override void release()
    {
        if (tex.Id != 0 && Renderer.gpuReady) Rlgl.UnloadTexture(tex.Id);
        tex = default;
        // Forces a full upload when the texture is next used.
        dirty = true;
    }
}
