using RL = Raylib_cs.Raylib;

namespace PowderRun.Platform.Rendering;

public enum FilterMode { Point, Bilinear }
public enum TextureWrapMode { Clamp, Repeat }

/// <summary>
/// An image on the GPU: a <see cref="Texture2D"/> made from pixels or a <see cref="RenderTexture"/> drawn
/// into. The GPU object is made on first use, so textures can be created headless. Rows run bottom-up
/// (y = 0 and v = 0 at the bottom), as GL samples them.
/// </summary>
public abstract class Texture
{
    public string name = "Texture";
    public int width { get; protected set; }
    public int height { get; protected set; }

    FilterMode _filter = FilterMode.Bilinear;
    TextureWrapMode _wrap = TextureWrapMode.Clamp;
    protected bool samplerDirty = true;

    public FilterMode filterMode { get => _filter; set { if (_filter != value) { _filter = value; samplerDirty = true; contentVersion++; } } }
    public TextureWrapMode wrapMode { get => _wrap; set { if (_wrap != value) { _wrap = value; samplerDirty = true; contentVersion++; } } }

    /// <summary>
    /// Moves whenever what the texture shows may have changed (new pixels, drawn into, resized, filter
    /// or wrap changed), so a camera that keeps its picture knows the picture is out of date.
    /// </summary>
    internal int contentVersion;

    /// <summary>The raylib texture (id 0 while it does not exist on the GPU). UI drawing uses it.</summary>
    internal abstract Raylib_cs.Texture2D rlTexture { get; }

    /// <summary>Makes sure the GPU object exists and is current; returns its id, 0 without a GPU.</summary>
    internal abstract uint ensureGpu();

    /// <summary>Frees the GPU object; it is made again when next used.</summary>
    public abstract void release();

    protected void applySampler(Raylib_cs.Texture2D t)
    {
        if (!samplerDirty || t.Id == 0) return;
        RL.SetTextureFilter(t, _filter == FilterMode.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureWrap(t, _wrap == TextureWrapMode.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        samplerDirty = false;
    }
}
