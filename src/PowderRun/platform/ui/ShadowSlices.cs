using Raylib_cs;

namespace PowderRun.Platform.Ui;

/// <summary>
/// Soft drop shadows as pre-blurred nine-slice textures: for each (corner radius, softness) pair one
/// small texture holds the shadow of a rounded rectangle, and a shadow of any size is one textured
/// quad stretched from it (corners kept, edges and middle stretched). One layer of fill instead of the
/// several growing copies a shader-less blur would need. Textures are made on first use and kept until
/// the GL context goes.
/// </summary>
internal static unsafe class ShadowSlices
{
    /// <summary>The profile of the old layered shadow: six copies growing to the softness, each fainter.</summary>
    const int LAYERS = 6;
    const int MAX_CACHED = 64;

    struct Slice { public uint id; public int size, border; }

    static readonly Dictionary<int, Slice> cache = new();

    /// <summary>
    /// Draws the shadow of the shape (x, y, w, h) with corner <paramref name="radius"/>, blurred over
    /// <paramref name="softness"/> units, in <paramref name="color"/> (its alpha scales the whole shadow).
    /// Coordinates are those of the current UI matrix.
    /// </summary>
    public static void draw(float x, float y, float w, float h, float radius, float softness, Color color)
    {
        if (w <= 0 || h <= 0 || color.A == 0) return;
        int r = Math.Clamp((int)MathF.Round(radius), 0, 128);
        int s = Math.Clamp((int)MathF.Round(softness), 1, 64);
        var slice = get(r, s);
        if (slice.id == 0) return;
        var tex = new Raylib_cs.Texture2D { Id = slice.id, Width = slice.size, Height = slice.size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        int b = slice.border;
        var info = new NPatchInfo
        {
            Source = new Rectangle(0, 0, slice.size, slice.size),
            Left = b, Top = b, Right = b, Bottom = b,
            Layout = NPatchLayout.NinePatch,
        };
        Raylib.DrawTextureNPatch(tex, info, new Rectangle(x - s, y - s, w + 2 * s, h + 2 * s), Vector2.Zero, 0f, color);
    }

    static Slice get(int r, int s)
    {
        int key = r << 8 | s;
        if (cache.TryGetValue(key, out var slice)) return slice;
        if (!Renderer.gpuReady) return default;
        if (cache.Count >= MAX_CACHED) forget(unload: true);
        slice = make(r, s);
        cache[key] = slice;
        return slice;
    }

    /// <summary>
    /// The texture: a corner of <c>r + s</c> texels each side and one middle texel. Alpha follows the
    /// signed distance d to the rounded rectangle: full inside, and outside the sum of the layers whose
    /// grown outline still covers d (each layer's edge softened over one step, so no bands show).
    /// </summary>
    static Slice make(int r, int s)
    {
        int border = r + s;
        int size = 2 * border + 1;
        var bytes = new byte[size * size * 4];
        float half = size * 0.5f;
        float inner = half - s;               // half extent of the shape itself
        float step = (float)s / LAYERS;
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float qx = MathF.Abs(px + 0.5f - half) - (inner - r);
                float qy = MathF.Abs(py + 0.5f - half) - (inner - r);
                float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
                float d = outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
                float a = 0f;
                for (int i = 1; i <= LAYERS; i++)
                {
                    float weight = 1.6f / LAYERS * (1f - (i - 1) / (float)LAYERS);
                    float grow = step * i;
                    a += weight * Math.Clamp((grow - d) / step + 0.5f, 0f, 1f);
                }
                int o = (py * size + px) * 4;
                bytes[o] = bytes[o + 1] = bytes[o + 2] = 255;
                bytes[o + 3] = (byte)Math.Clamp((int)MathF.Round(MathF.Min(a, 1f) * 255f), 0, 255);
            }
        uint id;
        fixed (byte* p = bytes) id = Rlgl.LoadTexture(p, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id != 0)
        {
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        }
        return new Slice { id = id, size = size, border = border };
    }

    /// <summary>Drops the textures: unloaded while the context lives, merely forgotten when it is going.</summary>
    internal static void forget(bool unload)
    {
        if (unload && Renderer.gpuReady)
            foreach (var s in cache.Values) if (s.id != 0) Rlgl.UnloadTexture(s.id);
        cache.Clear();
    }
}
