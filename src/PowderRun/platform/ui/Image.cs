/*
 * Draws a single shape from a sprite's kind, a tint and optional effects. paint works in top-left
 * coordinates with y down and layers from back to front: shadow, then fill or icon, then outline.
 * stamp mixes the fields that shape the picture into a fingerprint, and screenExtent bounds the
 * screen area the picture may cover. Both must follow paint when a field or effect is added.
 * hitTest works apart from these, in pivot-relative coordinates.
 */
using Raylib_cs;

namespace PowderRun.Platform.Ui;

/// <summary>
/// A coloured shape: rectangle, rounded rectangle, circle or icon (<see cref="sprite"/>), with an
/// optional soft drop shadow (a pre-blurred nine-slice, see <see cref="ShadowSlices"/>), a vertical gradient and an outline. With no sprite it fills its rectangle.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    /// <summary>When its alpha is above zero, the bottom of the shape blends to this colour.</summary>
    public ColorF gradientBottom = ColorF.clear;
    public ColorF shadowColor = ColorF.clear;
    /// <summary>
    /// In UI units with y up, so the default drops the shadow 3 units below the shape; paint
    /// negates Y for its y-down space.
    /// </summary>
    public Vector2 shadowOffset = new(0f, -3f);
    public float shadowSoftness = 8f;
    public ColorF outlineColor = ColorF.clear;
    public float outlineWidth = 1.5f;

    internal override bool stamp(ref ulong h)
    {
        h = Fingerprint.mix(Fingerprint.mix(Fingerprint.mix(stampBase(h), sprite), gradientBottom), shadowColor);
        h = Fingerprint.mix(Fingerprint.mix(Fingerprint.mix(Fingerprint.mix(h, shadowOffset), shadowSoftness), outlineColor), outlineWidth);
        return true;
    }

    internal override UiRect screenExtent(in UiPaint p)
    {
        // a clear shape without a shadow paints nothing (a fade overlay at rest)
        if (drawColor(p.alpha).a <= 0.002f && shadowColor.a <= 0f) return default;
        // The same margin goes on all four sides, so the larger offset component covers a shadow
        // thrown in any direction. With the defaults and a visible shadow: 2 + 1.5 + 8 + 3 = 14.5
        // units.
        float margin = 2f + outlineWidth;
        if (shadowColor.a > 0f) margin += shadowSoftness + MathF.Max(MathF.Abs(shadowOffset.X), MathF.Abs(shadowOffset.Y));
        return UiPainter.screenBounds(inflate(new UiRect(0, 0, p.width, p.height), margin), p.topLeftToScreen);
    }

    internal override void paint(in UiPaint p)
    {
        var c = drawColor(p.alpha);
        // Must stay the same test as in screenExtent, or something would be painted outside the
        // reported area.
        if (c.a <= 0.002f && shadowColor.a <= 0f) return;
        UiPainter.pushMatrix(p.topLeftToScreen);
        try
        {
            var shape = sprite?.shape ?? SpriteShape.Rect;
            float w = p.width, h = p.height;
            if (shadowColor.a > 0f && shape != SpriteShape.Icon)
            {
                // one pre-blurred nine-slice quad under the shape
                var sc = shadowColor; sc.a *= p.alpha;
                float radius = shape == SpriteShape.Circle ? MathF.Min(w, h) * 0.5f : radiusFor(w, h);
                ShadowSlices.draw(shadowOffset.X, -shadowOffset.Y, w, h, radius, shadowSoftness, UiPainter.toRaylib(sc));
            }
            // Tested again because a visible shadow alone also gets this far. The outline is
            // nested here, so it needs a visible fill.
            if (c.a > 0.002f)
            {
                if (shape == SpriteShape.Icon) IconPainter.paint(sprite!.icon, w, h, c);
                else
                {
                    var g = gradientBottom;
                    // The bottom colour takes the state tint and group opacity itself; at zero
                    // alpha it stays clear, which makes fill choose the plain colour.
                    if (g.a > 0f) { g = g * stateTint; g.a *= p.alpha; }
                    fill(shape, 0, 0, w, h, radiusFor(w, h), c, g);
                    if (outlineColor.a > 0f)
                    {
                        var oc = outlineColor; oc.a *= p.alpha;
                        outline(shape, w, h, radiusFor(w, h), oc);
                    }
                }
            }
        }
        finally { UiPainter.popMatrix(); }
    }

    float radiusFor(float w, float h)
    {
        if (sprite == null || sprite.shape != SpriteShape.RoundedRect) return 0f;
        // Capped at half the shorter side: a radius of 20 in a 60 by 24 shape becomes 12.
        return MathF.Min(sprite.radius, MathF.Min(w, h) * 0.5f);
    }

    static void fill(SpriteShape shape, float x, float y, float w, float h, float radius, ColorF c, ColorF bottom)
    {
        // Also keeps the roundness division below from meeting a zero side.
        if (w <= 0 || h <= 0) return;
        var col = UiPainter.toRaylib(c);
        switch (shape)
        {
            case SpriteShape.Circle:
                // Circles ignore the gradient and fill with the top colour.
                UiPainter.ellipse(x + w * 0.5f, y + h * 0.5f, w * 0.5f, h * 0.5f, col);
                break;
            case SpriteShape.RoundedRect when radius > 0.01f:
                // Raylib takes roundness as a 0 to 1 fraction of half the shorter side: radius 6
                // in 40 by 24 gives 12 / 24 = 0.5.
                if (bottom.a > 0f) UiPainter.roundedGradient(x, y, w, h, radius, col, UiPainter.toRaylib(bottom));
                else Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), MathF.Min(1f, 2f * radius / MathF.Min(w, h)), UiPainter.segmentsFor(radius), col);
                break;
            default:
                // Corners run top-left, bottom-left, bottom-right, top-right.
                if (bottom.a > 0f) Raylib.DrawRectangleGradientEx(new Rectangle(x, y, w, h), col, UiPainter.toRaylib(bottom), UiPainter.toRaylib(bottom), col);
                else Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), col);
                break;
        }
    }

    void outline(SpriteShape shape, float w, float h, float radius, ColorF c)
    {
        var col = UiPainter.toRaylib(c);
        switch (shape)
        {
            case SpriteShape.Circle:
                // The ring grows inward from the edge: 40 by 40 at width 1.5 spans radii 18.5 to
                // 20.
                Raylib.DrawRing(new Vector2(w * 0.5f, h * 0.5f), MathF.Min(w, h) * 0.5f - outlineWidth, MathF.Min(w, h) * 0.5f, 0, 360, 48, col);
                break;
            case SpriteShape.RoundedRect when radius > 0.01f:
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(outlineWidth * 0.5f, outlineWidth * 0.5f, w - outlineWidth, h - outlineWidth),
                    MathF.Min(1f, 2f * radius / MathF.Min(w, h)), UiPainter.segmentsFor(radius), outlineWidth, col);
                break;
            default:
                Raylib.DrawRectangleLinesEx(new Rectangle(0, 0, w, h), outlineWidth, col);
                break;
        }
    }

    public override bool hitTest(Vector2 local)
    {
        var r = rectTransform.rect;
        if (!r.Contains(local)) return false;
        if (sprite?.shape == SpriteShape.Circle)
        {
            // Scaling by the half size turns the ellipse into a unit circle: in 40 by 20, a point
            // (15, 8) from the centre becomes (0.75, 0.8), squared length 1.2025, a miss. Other
            // shapes accept their whole rectangle, corners included.
            var d = (local - r.center) / (r.size * 0.5f);
            return d.LengthSquared() <= 1f;
        }
        return true;
    }
}
