using System.Globalization;
using PowderRun.Online;
using PowderRun.UI.Language;

namespace PowderRun.UI.Result;

/// <summary>
/// The distribution of all players' distances as a bar chart on the result screen: one bar per bin of
/// the ranking result (neighbouring bins merge when more would not fit), the player's bin highlighted, ticks and labels every ten bins under a baseline,
/// and a marker that slides along the baseline to the player's distance. Bars rise one after another
/// with a slight overshoot. Without a ranking result only the baseline shows.
/// </summary>
public sealed class HistogramView : Component
{
    // scene configuration
    public UiFont? font;
    public float animationTime = 2f;
    public float alpha = 1f;
    public UiTexture? cursor;
    public ColorF highlightColor = ColorF.fromBytes(246, 185, 59);
    /// <summary>Colour of the other bars (white on a dark panel).</summary>
    public ColorF barColor = ColorF.white;
    /// <summary>Colour of the baseline, ticks and labels.</summary>
    public ColorF axisColor = ColorF.white;
    public int labelFontSize = 12;
    /// <summary>Where the ranking result comes from; the ranking client's by default.</summary>
    public Func<JsonResult?> resultSource = static () => RegisterMeter.jsonResult;

    // state
    public float animationStart;
    public SceneObject[] bars = Array.Empty<SceneObject>();
    public List<SceneObject> etc = new();
    public RectTransform? cursorRect;
    public int me;
    public int max;
    public RectTransform? parRt;

    RectTransform[] barRects = Array.Empty<RectTransform>();
    float W, H;
    /// <summary>The player's place along the axis, 0 … 1 (0 when the axis has no length and the run is not past it).</summary>
    public float markerFraction { get; private set; }
    /// <summary>The highlighted bar, −1 for none.</summary>
    public int highlightedBin { get; private set; } = -1;

    public static float outBack(float p) => 1f + (p - 1f) * (p - 1f) * (1.70158f + 2.70158f * (p - 1f));
    public static float ease(float t) => 1f - (1f - t) * (1f - t) * (1f - t);

    /// <summary>Rebuilds the chart for a run of <paramref name="me"/> meters and restarts its animation.</summary>
    public void Show(int me)
    {
        this.me = me;
        var result = resultSource();
        var data = result?.data;
        Hide();
        etc = new List<SceneObject>();
        parRt = GetComponent<RectTransform>();
        var size = parRt?.rect.size ?? Vector2.Zero;
        W = size.X; H = size.Y;
        highlightedBin = -1;
        markerFraction = 0f;
        if (result == null || data == null || data.Length == 0)
        {
            // nothing to chart: the baseline alone, no bars, ticks, labels or marker
            etc.Add(baseline().sceneObject);
            animationStart = Time.time;
            return;
        }

        // the axis reads in metres
        string unit = LangManager.hasInstance && LangManager.instance.hasKey("METER_UNIT") ? " " + LangManager.instance.getLocalizedString("METER_UNIT") : " m";
        // never more bars than the chart has room for: neighbouring bins merge into one bar
        int bins = data.Length;
        int group = barGroup(bins, W);
        int n = (bins + group - 1) / group;
        long start = result.start, step = (long)result.step * group;
        max = (int)Math.Clamp(start + (long)result.step * bins, int.MinValue, int.MaxValue);
        var heights = new float[n];
        float peak = 0f;
        for (int i = 0; i < bins; i++) heights[i / group] += barValue(data[i]);
        for (int i = 0; i < n; i++) peak = MathF.Max(peak, heights[i]);

        int bin = binOf(me, start, result.step, bins);
        highlightedBin = bin < 0 ? -1 : bin / group;
        bars = new SceneObject[n];
        barRects = new RectTransform[n];
        float binW = W / n;
        for (int i = 0; i < n; i++)
        {
            float h = peak > 0f && float.IsFinite(heights[i]) ? heights[i] / peak * H : 0f;
            var img = element(i.ToString(CultureInfo.InvariantCulture), i == highlightedBin ? highlightColor : barColor, new Vector2(0f, 0f), new Vector2(-W / 2f + i * binW, -H / 2f), new Vector2(0.75f * binW, h));
            img.transform.localScale = new Vector3(1f, 1f, 0f);
            bars[i] = img.sceneObject;
            barRects[i] = img.rectTransform;
        }
        etc.Add(baseline().sceneObject);
        for (int k = 0; k <= n; k += 10)
        {
            float x = -W / 2f + k * binW;
            etc.Add(element("vertBar", axisColor, new Vector2(0f, 1f), new Vector2(x, -H / 2f), new Vector2(1.5f, 10f)).sceneObject);
            var label = new SceneObject("vertText");
            var lr = label.AddComponent<RectTransform>();
            label.transform.SetParent(transform, false);
            var t = label.AddComponent<Text>();
            t.text = (start + k * step).ToString(CultureInfo.InvariantCulture) + unit;
            t.font = font;
            t.fontSize = labelFontSize;
            t.color = axisColor;
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
            lr.anchorMin = lr.anchorMax = new Vector2(0.5f, 0.5f);
            lr.pivot = new Vector2(0f, 1f);
            lr.sizeDelta = new Vector2(60f, labelFontSize * 1.3f);
            lr.anchoredPosition = new Vector2(k * binW - W / 2f, -H / 2f - 13f);
            etc.Add(label);
        }
        var marker = new SceneObject("cursor");
        var mr = marker.AddComponent<RectTransform>();
        marker.transform.SetParent(transform, false);
        var raw = marker.AddComponent<RawImage>();
        raw.texture = cursor;
        raw.color = highlightColor;
        raw.raycastTarget = false;
        mr.anchorMin = mr.anchorMax = new Vector2(0.5f, 0.5f);
        mr.pivot = new Vector2(0.5f, 1f);
        mr.sizeDelta = new Vector2(10f, 10f);
        mr.anchoredPosition = new Vector2(-W / 2f, -H / 2f);
        cursorRect = mr;
        etc.Add(marker);
        markerFraction = fraction(me, max);
        animationStart = Time.time;
        animate(0f);
    }

    /// <summary>Removes everything the chart created.</summary>
    public void Hide()
    {
        for (int i = 0; i < bars.Length; i++) SceneObject.Destroy(bars[i]);
        for (int i = 0; i < etc.Count; i++) SceneObject.Destroy(etc[i]);
        bars = Array.Empty<SceneObject>();
        barRects = Array.Empty<RectTransform>();
        etc.Clear();
        cursorRect = null;
    }

    public override void Update()
    {
        float e = Time.time - animationStart;
        if (e < animationTime && bars.Length > 0) animate(e);
    }

    void animate(float e)
    {
        float half = animationTime / 2f;
        if (!(half > 0f)) return;
        int n = barRects.Length;
        for (int i = 0; i < n; i++)
        {
            float t = Mathf.Clamp(e - half / n * i, 0f, half) / half;
            barRects[i].transform.localScale = new Vector3(1f, outBack(t), 1f);
        }
        if (cursorRect != null)
        {
            float u = MathF.Min(e / half, 1f);
            cursorRect.anchoredPosition = new Vector2(-W / 2f + W * markerFraction * ease(u), -H / 2f);
        }
    }

    /// <summary>
    /// The run's place along the axis, 0 … 1. An axis of no length (or one that ends at or below zero)
    /// cannot be divided by; a run past its end then sits at the right end, any other at the left.
    /// </summary>
    public static float fraction(int me, int max)
    {
        if (max <= 0) return me > max ? 1f : 0f;
        return Mathf.Clamp01((float)me / max);
    }

    /// <summary>The most bars a chart draws, however many bins the ranking sends.</summary>
    public const int MAX_BARS = 200;
    /// <summary>The narrowest bar slot, in UI units.</summary>
    public const float MIN_BAR_SLOT = 3f;

    /// <summary>How many neighbouring bins share one bar so that at most <see cref="MAX_BARS"/> bars of at least <see cref="MIN_BAR_SLOT"/> fit <paramref name="width"/>.</summary>
    public static int barGroup(int bins, float width)
    {
        int room = float.IsFinite(width) && width > 0f ? (int)MathF.Min(MAX_BARS, MathF.Max(1f, width / MIN_BAR_SLOT)) : MAX_BARS;
        return bins <= room ? 1 : (bins + room - 1) / room;
    }

    /// <summary>The bin holding <paramref name="me"/>; the last bin is open-ended; −1 below the first.</summary>
    public static int binOf(int me, long start, long step, int n)
    {
        if (n <= 0 || me < start) return -1;
        if (me >= start + (n - 1) * step) return n - 1;
        if (step <= 0) return -1;
        // the bins are equally wide: the one holding the run follows by division
        long i = (me - start) / step;
        return i < n - 1 ? (int)i : n - 1;
    }

    // a count the server sent as negative or not a number draws as an empty bin
    static float barValue(float v) => float.IsFinite(v) && v > 0f ? v : 0f;

    Image baseline() => element("underBar", axisColor, new Vector2(0.5f, 0f), new Vector2(0f, -H / 2f), new Vector2(W, 1.5f));

    Image element(string name, ColorF color, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        var rt = o.AddComponent<RectTransform>();
        o.transform.SetParent(transform, false);
        var img = o.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = false;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return img;
    }
}
