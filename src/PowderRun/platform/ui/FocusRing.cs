/*
 * Frames the control that FocusNavigator reports as focused, reading its screen rectangle anew on
 * each call. paint sizes three nested bands in window pixels, and outline builds each from
 * triangles sent straight to rlgl. The bands go from the outside in, so where two overlap the
 * later one is on top.
 */
using Raylib_cs;

namespace PowderRun.Platform.Ui;

/// <summary>
/// Draws the ring around the focused control (<see cref="FocusNavigator"/>) over every canvas: a soft gold
/// halo and a white line, rounded to the control's shape, breathing slightly so the eye finds it.
/// </summary>
internal static class FocusRing
{
    public static ColorF color = new(1f, 0.78f, 0.22f, 1f);
    public static ColorF inner = ColorF.white;
    const float GAP = 4f, WIDTH = 3f;

    internal static void paint()
    {
        if (!FocusNavigator.ringVisible) return;
        var s = FocusNavigator.focused;
        if (s == null || s.isDestroyed || !s.isActiveAndEnabled) return;
        var rt = s.GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.screenRect();
        if (r.width <= 0f || r.height <= 0f) return;
        float scale = rt.rootCanvas?.scaleFactor ?? 1f;
        float gap = GAP * scale, width = WIDTH * scale;
        // The sine moves pulse between 0.5 and 1 about every 1.26 seconds, so the halo's opacity
        // runs from 0.225 to 0.45 while the other two bands hold steady.
        float pulse = 0.75f + 0.25f * MathF.Sin(Time.unscaledTime * 5f);
        float x = r.xMin - gap, y = r.yMin - gap, w = r.width + 2f * gap, h = r.height + 2f * gap;
        // A 92 × 40 control at scale 1 gives a 100 × 48 frame and radius 24, a full pill; bigger
        // frames stop at 30 units.
        float radius = MathF.Min(MathF.Min(w, h) * 0.5f, 30f * scale);
        var halo = new ColorF(color.r, color.g, color.b, 0.45f * pulse);
        // Growing the radius by the same width as the box keeps the corners concentric; the extra
        // 0.6 of thickness runs under the gold band painted next.
        outline(x - width, y - width, w + 2f * width, h + 2f * width, radius + width, width * 1.6f, UiPainter.toRaylib(halo));
        outline(x, y, w, h, radius, width, UiPainter.toRaylib(new ColorF(color.r, color.g, color.b, 1f)));
        outline(x + width, y + width, w - 2f * width, h - 2f * width, MathF.Max(0f, radius - width), MathF.Max(1f, width * 0.5f), UiPainter.toRaylib(inner));
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>A rounded rectangle's outline of <paramref name="thickness"/> pixels, drawn inward from its edge.</summary>
    static void outline(float x, float y, float w, float h, float radius, float thickness, Color col)
    {
        if (w <= 0f || h <= 0f) return;
        radius = MathF.Min(radius, MathF.Min(w, h) * 0.5f);
        // Stops at zero, so the band is never thicker than the radius.
        float inR = MathF.Max(0f, radius - thickness);
        int seg = UiPainter.segmentsFor(radius);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Vector2 po = default, pi = default;
        bool first = true;
        // Corners run clockwise from the top right. The last point pair carries over to the next
        // corner, so that corner's first quad is the straight side between them.
        for (int corner = 0; corner < 4; corner++)
        {
            float cx = corner is 0 or 1 ? x + w - radius : x + radius;
            float cy = corner is 1 or 2 ? y + h - radius : y + radius;
            float start = corner switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
            for (int i = 0; i <= seg; i++)
            {
                float a = (start + 90f * i / seg) * MathF.PI / 180f;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var o = new Vector2(cx, cy) + dir * radius;
                var n = new Vector2(cx, cy) + dir * inR;
                if (!first) quad(po, o, n, pi);
                po = o; pi = n; first = false;
            }
        }
        // close the loop at the top edge
        quad(po, new Vector2(x + w - radius, y), new Vector2(x + w - radius, y + (radius - inR)), pi);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        v(a); v(b); v(c);
        v(a); v(c); v(d);
    }

    /// <summary>
    /// rlgl stores the current texture coordinate with each vertex, so it must be set first.
    /// </summary>
    static void v(Vector2 p) { Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(p.X, p.Y); }
}
