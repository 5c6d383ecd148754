namespace PowderRun.UI;

/// <summary>
/// The last runs as a small bar chart, oldest on the left: every bar's height is its distance against the
/// longest of them, the latest run drawn in gold and the others in ice blue, over a baseline.
/// </summary>
public sealed class RecentRunsChart : MeshGraphic
{
    public ColorF barColor = ColorF.fromHex("#A9D3F2");
    public ColorF latestColor = ColorF.fromHex("#F6B93B");
    public ColorF axisColor = ColorF.fromHex("#5B7592");
    /// <summary>The most bars shown; with fewer runs the bars widen, down to <see cref="minSlots"/> places.</summary>
    public int maxSlots = 50, minSlots = 10;

    int slots = 10;

    int[] runs = Array.Empty<int>();

    /// <summary>The longest distance shown (the top of the scale).</summary>
    public int top { get; private set; }

    public RecentRunsChart() => raycastTarget = false;

    public void show(IReadOnlyList<int> distances)
    {
        runs = new int[Math.Min(distances.Count, maxSlots)];
        slots = Math.Clamp(runs.Length, minSlots, Math.Max(minSlots, maxSlots));
        int skip = distances.Count - runs.Length;
        top = 0;
        for (int i = 0; i < runs.Length; i++)
        {
            runs[i] = Math.Max(0, distances[skip + i]);
            top = Math.Max(top, runs[i]);
        }
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        quad(vh, r.x, r.y - 1.5f, r.width, 1.5f, axisColor);
        if (runs.Length == 0 || top <= 0 || slots <= 0) return;
        float slot = r.width / slots;
        for (int i = 0; i < runs.Length; i++)
        {
            float h = MathF.Max(1.5f, r.height * runs[i] / top);
            quad(vh, r.x + i * slot + slot * 0.15f, r.y, slot * 0.7f, h, i == runs.Length - 1 ? latestColor : barColor);
        }
    }

    static void quad(VertexHelper vh, float x, float y, float w, float h, ColorF color) => vh.addRect(x, y, w, h, Color32.from(color));
}
