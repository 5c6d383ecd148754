/*
 * Turns an icon kind into filled shapes drawn at once through UiPainter and Raylib. paint first
 * stores the box's centre, half its shorter side and the converted colour in static fields; P, L
 * and the shape helpers then read these, so a helper is only meaningful during a paint call and
 * two calls must not overlap. Coordinates count from the box's top-left corner, and placing that
 * box on the screen is left to the caller.
 */
using Raylib_cs;

namespace PowderRun.Platform.Ui;

/// <summary>
/// Draws the game's icons as vector shapes in a w × h box (y down), centred and kept square. Shapes
/// are laid out on a −1 … 1 grid that maps onto the shorter side.
/// </summary>
internal static class IconPainter
{
    static float cx, cy, half;
    static Color col;

    /// <summary>
    /// Maps a grid point to the box: in an 80 × 40 box the centre is (40, 20) and half is 20, so
    /// P(-0.42, -0.62) lands on (31.6, 7.6). L scales a length the same way but adds no centre, so
    /// it suits sizes and offsets, not positions.
    /// </summary>
    static Vector2 P(float x, float y) => new(cx + x * half, cy + y * half);
    static float L(float v) => v * half;

    public static void paint(IconKind kind, float w, float h, ColorF c)
    {
        cx = w * 0.5f; cy = h * 0.5f; half = MathF.Min(w, h) * 0.5f;
        col = UiPainter.toRaylib(c);
        // There is no default case, so a kind added to IconKind draws nothing until it gets a case
        // here.
        switch (kind)
        {
            case IconKind.Play: tri(P(-0.42f, -0.62f), P(-0.42f, 0.62f), P(0.66f, 0f)); break;
            case IconKind.Pause: box(-0.5f, -0.6f, 0.32f, 1.2f, 0.08f); box(0.18f, -0.6f, 0.32f, 1.2f, 0.08f); break;
            case IconKind.Gear: gear(); break;
            case IconKind.Star: star(0f, 0.04f, 0.95f, 0.42f); break;
            case IconKind.Cart: cart(); break;
            case IconKind.Info:
                UiPainter.ellipse(cx, cy + L(-0.55f), L(0.15f), L(0.15f), col);
                box(-0.12f, -0.25f, 0.24f, 0.87f, 0.06f);
                break;
            case IconKind.Trophy: trophy(); break;
            case IconKind.Share:
                line(P(0.45f, -0.5f), P(-0.42f, 0f), 0.13f); line(P(-0.42f, 0f), P(0.45f, 0.5f), 0.13f);
                dot(0.45f, -0.5f, 0.22f); dot(-0.42f, 0f, 0.22f); dot(0.45f, 0.5f, 0.22f);
                break;
            case IconKind.ArrowRight: arrow(1, 0); break;
            case IconKind.ArrowLeft: arrow(-1, 0); break;
            case IconKind.ArrowUp: arrow(0, -1); break;
            case IconKind.ArrowDown: arrow(0, 1); break;
            case IconKind.Back:
                line(P(0.28f, -0.6f), P(-0.3f, 0f), 0.2f); line(P(-0.3f, 0f), P(0.28f, 0.6f), 0.2f);
                dot(-0.3f, 0f, 0.1f);
                break;
            case IconKind.Close:
                line(P(-0.5f, -0.5f), P(0.5f, 0.5f), 0.2f); line(P(-0.5f, 0.5f), P(0.5f, -0.5f), 0.2f);
                break;
            // The two strokes end square and would leave a notch at the bend; a dot of radius 0.1,
            // half their thickness, rounds it off. Back does the same at its point.
            case IconKind.Check:
                line(P(-0.6f, 0.02f), P(-0.18f, 0.45f), 0.2f); line(P(-0.18f, 0.45f), P(0.62f, -0.45f), 0.2f);
                dot(-0.18f, 0.45f, 0.1f);
                break;
            case IconKind.Snowball: snowball(c); break;
            case IconKind.Home:
                tri(P(0f, -0.75f), P(-0.8f, -0.05f), P(0.8f, -0.05f));
                box(-0.55f, -0.1f, 1.1f, 0.8f, 0f);
                break;
            case IconKind.Retry:
                // Angles are in degrees, clockwise from the right because y points down, so this
                // arc leaves 80 degrees open at the top.
                Raylib.DrawRing(P(0, 0), L(0.42f), L(0.64f), -60f, 220f, 32, col);
                var a = -60f * MathF.PI / 180f;
                // 0.53 is midway between the ring's radii 0.42 and 0.64, so the arrowhead's
                // corners are spread around the middle of the band where the arc starts.
                var tip = P(MathF.Cos(a) * 0.53f, MathF.Sin(a) * 0.53f);
                tri(tip + new Vector2(L(-0.32f), L(-0.05f)), tip + new Vector2(L(0.26f), L(-0.26f)), tip + new Vector2(L(0.12f), L(0.36f)));
                break;
            case IconKind.Video:
                box(-0.8f, -0.45f, 1.05f, 0.9f, 0.15f);
                tri(P(0.3f, 0f), P(0.85f, -0.45f), P(0.85f, 0.45f));
                break;
            case IconKind.Sound:
                box(-0.8f, -0.25f, 0.35f, 0.5f, 0f);
                // One trapezoid split along its diagonal; the arcs below are centred on its wide
                // edge and open to the right.
                tri(P(-0.5f, -0.25f), P(-0.05f, -0.65f), P(-0.05f, 0.65f)); tri(P(-0.5f, -0.25f), P(-0.05f, 0.65f), P(-0.5f, 0.25f));
                Raylib.DrawRing(P(-0.05f, 0), L(0.3f), L(0.42f), -50f, 50f, 16, col);
                Raylib.DrawRing(P(-0.05f, 0), L(0.6f), L(0.72f), -50f, 50f, 20, col);
                break;
            case IconKind.Music:
                UiPainter.ellipse(cx + L(-0.3f), cy + L(0.48f), L(0.26f), L(0.2f), col);
                box(-0.1f, -0.7f, 0.13f, 1.2f, 0f);
                tri(P(0.03f, -0.7f), P(0.55f, -0.35f), P(0.03f, -0.25f));
                break;
            case IconKind.Bolt:
                tri(P(0.2f, -0.85f), P(-0.5f, 0.12f), P(0.05f, 0.12f));
                tri(P(-0.05f, -0.12f), P(0.5f, -0.12f), P(-0.2f, 0.85f));
                tri(P(0.2f, -0.85f), P(0.05f, 0.12f), P(0.05f, -0.12f));
                tri(P(-0.05f, -0.12f), P(0.05f, 0.12f), P(0.05f, -0.12f));
                break;
            // The bars share a baseline: top plus height comes to 0.72 in each, so a change to one
            // number needs the other adjusted too.
            case IconKind.Chart:
                box(-0.74f, 0.1f, 0.36f, 0.62f, 0.06f);
                box(-0.18f, -0.3f, 0.36f, 1.02f, 0.06f);
                box(0.38f, -0.72f, 0.36f, 1.44f, 0.06f);
                break;
            case IconKind.Calendar:
                box(-0.46f, -0.86f, 0.16f, 0.34f, 0.05f);
                box(0.3f, -0.86f, 0.16f, 0.34f, 0.05f);
                box(-0.76f, -0.62f, 1.52f, 0.36f, 0.08f);
                // Columns step by 0.54 and are 0.44 wide, so the third ends at -0.76 + 1.08 + 0.44
                // = 0.76, flush with the header bar above.
                for (int gy = 0; gy < 2; gy++)
                    for (int gx = 0; gx < 3; gx++)
                        box(-0.76f + gx * 0.54f, -0.12f + gy * 0.46f, 0.44f, 0.36f, 0.05f);
                break;
        }
    }

    static void tri(Vector2 a, Vector2 b, Vector2 c) => UiPainter.triangle(a, b, c, col);
    static void line(Vector2 a, Vector2 b, float thick) => Raylib.DrawLineEx(a, b, L(thick), col);
    static void dot(float x, float y, float r) => UiPainter.ellipse(cx + L(x), cy + L(y), L(r), L(r), col);

    static void box(float x, float y, float w, float h, float r)
    {
        var rect = new Rectangle(cx + L(x), cy + L(y), L(w), L(h));
        if (r <= 0f) Raylib.DrawRectangleRec(rect, col);
        else Raylib.DrawRectangleRounded(rect, MathF.Min(1f, 2f * L(r) / MathF.Min(rect.Width, rect.Height)), 6, col);
    }

    /// <summary>
    /// Ten triangles fan out from the centre in 36 degree steps, their rim points alternating
    /// between the outer and inner radius. Starting at -90 degrees puts the first point at the top.
    /// </summary>
    static void star(float x, float y, float outer, float inner)
    {
        var c = P(x, y);
        for (int i = 0; i < 10; i++)
        {
            float a0 = (-90f + i * 36f) * MathF.PI / 180f, a1 = (-90f + (i + 1) * 36f) * MathF.PI / 180f;
            float r0 = i % 2 == 0 ? outer : inner, r1 = i % 2 == 0 ? inner : outer;
            tri(c, c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * L(r0), c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * L(r1));
        }
    }

    static void gear()
    {
        var c = P(0, 0);
        Raylib.DrawRing(c, L(0.3f), L(0.66f), 0, 360, 32, col);
        for (int i = 0; i < 8; i++)
        {
            float tw = L(0.3f), th = L(0.3f);
            // The rectangle turns about the origin given here, which sits on the gear's centre.
            // Each tooth thus spans 0.6 to 0.9 from the centre and overlaps the ring, which ends
            // at 0.66, leaving no gap.
            Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, tw, th), new Vector2(tw * 0.5f, L(0.9f)), i * 45f, col);
        }
    }

    static void cart()
    {
        tri(P(-0.62f, -0.45f), P(0.78f, -0.45f), P(0.6f, 0.18f));
        tri(P(-0.62f, -0.45f), P(0.6f, 0.18f), P(-0.42f, 0.18f));
        line(P(-0.95f, -0.68f), P(-0.7f, -0.68f), 0.12f);
        line(P(-0.72f, -0.72f), P(-0.44f, 0.3f), 0.12f);
        line(P(-0.44f, 0.3f), P(0.58f, 0.3f), 0.12f);
        dot(-0.32f, 0.6f, 0.15f); dot(0.45f, 0.6f, 0.15f);
    }

    static void trophy()
    {
        var c = P(0, -0.25f);
        box(-0.52f, -0.72f, 1.04f, 0.48f, 0f);
        // The half disc from 0 to 180 degrees is the lower half, since y points down; it rounds
        // off the cup under the box, whose bottom edge reaches just past the disc's centre.
        Raylib.DrawCircleSector(c, L(0.52f), 0f, 180f, 24, col);
        Raylib.DrawRing(P(-0.55f, -0.4f), L(0.14f), L(0.25f), 90f, 270f, 16, col);
        Raylib.DrawRing(P(0.55f, -0.4f), L(0.14f), L(0.25f), -90f, 90f, 16, col);
        box(-0.1f, 0.2f, 0.2f, 0.36f, 0f);
        box(-0.42f, 0.52f, 0.84f, 0.2f, 0.05f);
    }

    /// <summary>
    /// Takes the unconverted colour because the flecks are derived from it: blue is dimmed least,
    /// which gives them a cool tint, and the opacity is kept so they fade with the ball.
    /// </summary>
    static void snowball(ColorF c)
    {
        UiPainter.ellipse(cx, cy, L(0.92f), L(0.92f), col);
        // darker flecks make the turn visible
        var fleck = UiPainter.toRaylib(new ColorF(c.r * 0.72f, c.g * 0.82f, c.b * 0.95f, c.a));
        for (int i = 0; i < 3; i++)
        {
            float a = i * 120f * MathF.PI / 180f;
            UiPainter.ellipse(cx + MathF.Cos(a) * L(0.5f), cy + MathF.Sin(a) * L(0.5f), L(0.16f), L(0.16f), fleck);
        }
        UiPainter.ellipse(cx, cy, L(0.12f), L(0.12f), fleck);
    }

    /// <summary>
    /// The direction must be a unit step along one axis, or the arrow changes size. The shape is
    /// laid out once, pointing along that step: for (0, -1) the tip rotated(0.75, 0) becomes P(0,
    /// -0.75), straight up.
    /// </summary>
    static void arrow(int dx, int dy)
    {
        Vector2 rotated(float along, float across) => P(along * dx - across * dy, along * dy + across * dx);
        var a = rotated(-0.7f, -0.16f); var b = rotated(0.1f, -0.16f); var d = rotated(0.1f, 0.16f); var e = rotated(-0.7f, 0.16f);
        tri(a, b, d); tri(a, d, e);
        // The head starts at 0 while the shaft runs on to 0.1, so the two overlap and no seam
        // shows.
        tri(rotated(0.0f, -0.58f), rotated(0.0f, 0.58f), rotated(0.75f, 0f));
    }
}
