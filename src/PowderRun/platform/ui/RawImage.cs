using Raylib_cs;

namespace PowderRun.Platform.Ui;

/// <summary>Shows a texture stretched over its rectangle (a render target, a thumbnail), tinted by its colour.</summary>
public sealed class RawImage : Graphic
{
    public UiTexture? texture;
    /// <summary>The part of the texture shown, in 0 … 1 texture coordinates (y up from the image's bottom).</summary>
    public UiRect uvRect = new(0, 0, 1, 1);

    internal override bool stamp(ref ulong h)
    {
        var t = texture;
        h = Fingerprint.mix(Fingerprint.mix(Fingerprint.mix(stampBase(h), uvRect.min), uvRect.max), t);
        if (t == null) return true;
        // a texture shown by id alone may be drawn into behind our back
        if (t.contentVersion is not int version) return false;
        h = Fingerprint.mix(Fingerprint.mix(Fingerprint.mix(Fingerprint.mix(h, t.glId), t.width), t.height), version);
        return true;
    }

    internal override UiRect screenExtent(in UiPaint p) => drawColor(p.alpha).a <= 0.002f ? default : base.screenExtent(p);

    internal override void paint(in UiPaint p)
    {
        var c = drawColor(p.alpha);
        if (c.a <= 0.002f) return;
        UiPainter.pushMatrix(p.topLeftToScreen);
        try
        {
            var col = UiPainter.toRaylib(c);
            var t = texture;
            if (t == null || t.glId == 0) { Raylib.DrawRectangleRec(new Rectangle(0, 0, p.width, p.height), col); return; }
            var tex = new Raylib_cs.Texture2D { Id = t.glId, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            float tw = t.width, th = t.height;
            // source rectangles are in pixels from the top row; a bottom-up image is read with a negative height
            var src = t.bottomUp
                ? new Rectangle(uvRect.x * tw, uvRect.yMin * th, uvRect.width * tw, -uvRect.height * th)
                : new Rectangle(uvRect.x * tw, (1f - uvRect.yMax) * th, uvRect.width * tw, uvRect.height * th);
            Raylib.DrawTexturePro(tex, src, new Rectangle(0, 0, p.width, p.height), Vector2.Zero, 0f, col);
        }
        finally { UiPainter.popMatrix(); }
    }
}
