using System.Globalization;
using PowderRun.Progression;
using PowderRun.UI.Language;

namespace PowderRun.UI.Result;

/// <summary>
/// The story of the run on the result screen: distance along the x axis; the biome kinds as coloured
/// bands behind the plot; the ball's size (scale 0 … 12) and speed (scale 0 … the run's top speed) as
/// lines; the previous best run's size as a faint line; stars as gold ticks along the bottom; the end of
/// the boost, smashed rocks, broken trees, the revive and the death as marks where they happened. One
/// mesh, rebuilt only when a new story is shown.
/// </summary>
public sealed class RunStoryView : MeshGraphic
{
    // scene configuration
    public ColorF sizeColor = ColorF.fromHex("#2A84D2");
    public ColorF speedColor = ColorF.fromHex("#F08A24");
    public ColorF bestColor = new(0.12f, 0.2f, 0.32f, 0.28f);
    public ColorF starColor = ColorF.fromHex("#F6B93B");
    public ColorF axisColor = ColorF.fromHex("#5B7592");
    public ColorF rockColor = ColorF.fromHex("#4D5966");
    public ColorF treeColor = ColorF.fromHex("#2F8F4E");
    public ColorF boostColor = ColorF.fromHex("#8E5BD6");
    public ColorF reviveColor = ColorF.fromHex("#E59A1C");
    public ColorF deathColor = ColorF.fromHex("#D64545");
    /// <summary>The band colour of each biome id (forest, frozen valley, cliff, desert, ice, temple road, example, force cave).</summary>
    public ColorF[] biomeColors =
    {
        ColorF.fromHex("#BFE3C4"), ColorF.fromHex("#D3E9F7"), ColorF.fromHex("#D9D2C8"), ColorF.fromHex("#F3DFB2"),
        ColorF.fromHex("#C9F0F4"), ColorF.fromHex("#EBC9B5"), ColorF.fromHex("#E2E2E2"), ColorF.fromHex("#DCCBF0"),
    };
    /// <summary>The top of the size scale (the ball's largest size).</summary>
    public float sizeTop = 12f;
    /// <summary>Labels the view fills: the axis's end distance and the speed scale's top.</summary>
    public Text? endLabel, midLabel, speedTopLabel;
    /// <summary>The unit after distances; the current language's when left null.</summary>
    public string? meterUnit;

    RunStory? story;
    RunStory.Line? best;

    /// <summary>The distance the x axis ends at (the longer of the run and the previous best).</summary>
    public float axisEnd { get; private set; }
    /// <summary>The top of the speed scale, units per second.</summary>
    public float speedTop { get; private set; }

    public RunStoryView() => raycastTarget = false;

    /// <summary>Shows <paramref name="run"/> against the previous best run's lines (none when null).</summary>
    public void show(RunStory run, RunStory.Line? previousBest)
    {
        story = run;
        best = previousBest;
        axisEnd = niceEnd(MathF.Max(run.endZ, previousBest?.endZ ?? 0f));
        float top = 0f;
        for (int i = 0; i < run.count; i++) top = MathF.Max(top, run.speed[i]);
        speedTop = niceEnd(MathF.Max(top, 1f));
        var unit = meterUnit ?? (LangManager.hasInstance ? LangManager.instance.getLocalizedString("METER_UNIT") : "m");
        setLabel(endLabel, axisEnd, unit);
        setLabel(midLabel, axisEnd / 2f, unit);
        setLabel(speedTopLabel, speedTop, "m/s");
        SetVerticesDirty();
    }

    static void setLabel(Text? t, float v, string unit)
    {
        if (t != null) t.text = ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture) + " " + unit;
    }

    static readonly float[] niceSteps = { 1f, 1.2f, 1.5f, 2f, 2.5f, 3f, 4f, 5f, 6f, 8f, 10f };

    /// <summary>A round axis end at or above <paramref name="v"/> (1, 1.2, 1.5, 2, 2.5, 3, 4, 5, 6 or 8 times a power of ten; at least 10).</summary>
    public static float niceEnd(float v)
    {
        if (!(v > 10f) || !float.IsFinite(v)) return 10f;
        float p = MathF.Pow(10f, MathF.Floor(MathF.Log10(v)));
        float m = v / p;
        for (int i = 0; i < niceSteps.Length; i++)
            if (m <= niceSteps[i] * 1.0001f) return niceSteps[i] * p;
        return 10f * p;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        float x0 = r.x, y0 = r.y, w = r.width, h = r.height;
        var run = story;
        // baseline and the left axis
        quad(vh, x0, y0 - 1f, w, 1.5f, axisColor);
        quad(vh, x0 - 1f, y0, 1.5f, h, axisColor.withAlpha(0.5f));
        if (run == null || run.count == 0 || !(axisEnd > 0f) || w <= 0f || h <= 0f) return;
        float sx = w / axisEnd;

        // biome bands: one quad per stretch of the same kind
        int from = 0;
        for (int i = 1; i <= run.count; i++)
        {
            if (i < run.count && run.biome[i] == run.biome[from]) continue;
            int kind = run.biome[from];
            float a = from == 0 ? 0f : run.z[from - 1], b = i < run.count ? run.z[i - 1] : run.z[run.count - 1];
            if ((uint)kind < (uint)biomeColors.Length && b > a)
                quad(vh, x0 + clampX(a * sx, w), y0, clampX(b * sx, w) - clampX(a * sx, w), h, biomeColors[kind]);
            from = i;
        }
        // quarter lines of the size scale
        for (int q = 1; q < 4; q++) quad(vh, x0, y0 + h * q / 4f, w, 0.75f, axisColor.withAlpha(0.18f));

        float sy = h / sizeTop;
        if (best != null)
            for (int i = 1; i < best.count; i++)
                segment(vh, x0 + clampX(best.z[i - 1] * sx, w), y0 + best.size[i - 1] * sy, x0 + clampX(best.z[i] * sx, w), y0 + best.size[i] * sy, 2f, bestColor);

        // stars: a tick per sample that took any, taller for more
        for (int i = 0; i < run.count; i++)
        {
            if (run.stars[i] <= 0) continue;
            float th = MathF.Min(4f + 2f * run.stars[i], 14f);
            quad(vh, x0 + clampX(run.z[i] * sx, w) - 1f, y0, 2f, th, starColor);
        }

        float vy = h / speedTop;
        for (int i = 1; i < run.count; i++)
            segment(vh, x0 + clampX(run.z[i - 1] * sx, w), y0 + MathF.Min(run.speed[i - 1], speedTop) * vy,
                    x0 + clampX(run.z[i] * sx, w), y0 + MathF.Min(run.speed[i], speedTop) * vy, 1.6f, speedColor);
        for (int i = 1; i < run.count; i++)
            segment(vh, x0 + clampX(run.z[i - 1] * sx, w), y0 + run.size[i - 1] * sy, x0 + clampX(run.z[i] * sx, w), y0 + run.size[i] * sy, 2.6f, sizeColor);

        for (int i = 0; i < run.markCount; i++)
        {
            float x = x0 + clampX(run.markZ[i] * sx, w);
            switch (run.markKind[i])
            {
                case RunStory.Mark.Boost:
                    for (float y = y0; y < y0 + h; y += 8f) quad(vh, x - 0.75f, y, 1.5f, 4f, boostColor);
                    break;
                case RunStory.Mark.Rock:
                    diamond(vh, x, y0 + h - 6f, 5f, rockColor);
                    break;
                case RunStory.Mark.Tree:
                    triangle(vh, x, y0 + h - 11f, 5.5f, 10f, treeColor);
                    break;
                case RunStory.Mark.Revive:
                    quad(vh, x - 1.25f, y0, 2.5f, h, reviveColor);
                    diamond(vh, x, y0 + h, 5f, reviveColor);
                    break;
                case RunStory.Mark.Death:
                    quad(vh, x - 1.25f, y0, 2.5f, h, deathColor);
                    cross(vh, x, y0 + h, 5.5f, deathColor);
                    break;
            }
        }
    }

    static float clampX(float x, float w) => Math.Clamp(x, 0f, w);

    static Color32 c32(ColorF c) => Color32.from(c);

    static void quad(VertexHelper vh, float x, float y, float w, float h, ColorF color) => vh.addRect(x, y, w, h, c32(color));

    static void segment(VertexHelper vh, float ax, float ay, float bx, float by, float width, ColorF color)
    {
        float dx = bx - ax, dy = by - ay;
        float len = MathF.Sqrt(dx * dx + dy * dy);
        if (len < 1e-4f) return;
        // a little past each end, so that neighbouring segments overlap at the joints
        float ux = dx / len, uy = dy / len;
        float px = -uy * width * 0.5f, py = ux * width * 0.5f;
        float ex = ux * width * 0.3f, ey = uy * width * 0.3f;
        vh.addQuad(new Vector2(ax - ex + px, ay - ey + py), new Vector2(bx + ex + px, by + ey + py),
            new Vector2(bx + ex - px, by + ey - py), new Vector2(ax - ex - px, ay - ey - py), c32(color));
    }

    static void diamond(VertexHelper vh, float x, float y, float r, ColorF color)
    {
        vh.addQuad(new Vector2(x, y - r), new Vector2(x - r, y), new Vector2(x, y + r), new Vector2(x + r, y), c32(color));
    }

    static void triangle(VertexHelper vh, float x, float y, float halfWidth, float height, ColorF color)
    {
        var c = c32(color);
        int i = vh.currentVertCount;
        vh.AddVert(new Vector3(x - halfWidth, y, 0f), c, Vector2.Zero);
        vh.AddVert(new Vector3(x, y + height, 0f), c, Vector2.Zero);
        vh.AddVert(new Vector3(x + halfWidth, y, 0f), c, Vector2.Zero);
        vh.AddTriangle(i, i + 1, i + 2);
    }

    static void cross(VertexHelper vh, float x, float y, float r, ColorF color)
    {
        segment(vh, x - r, y - r, x + r, y + r, 2.4f, color);
        segment(vh, x - r, y + r, x + r, y - r, 2.4f, color);
    }
}
