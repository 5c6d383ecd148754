/*
 * Checks HistogramView, which draws score bins as bars with ticks, labels and a cursor marking the
 * player's run. build puts one on a 300 × 200 panel and lets it read the result field, so a test
 * sets the field and then calls Show. Positions are measured from the panel's centre, which puts
 * the left edge at -150 and the baseline at -100. Bars and cursor are animated over two seconds,
 * so tests that check movement run frames first, 60 to the second.
 */
using PowderRun.Online;
using PowderRun.UI;
using PowderRun.UI.Result;

namespace PowderRun.Tests.UI;

public sealed class HistogramViewTests : EngineTest
{
    const float W = 300f, H = 200f;
    /// <summary>
    /// Read through a lambda, so a test may replace it after build and the next Show sees the new
    /// data; null means no result.
    /// </summary>
    JsonResult? result;
    static readonly ColorF HIGHLIGHT = ColorF.fromBytes(250, 180, 40);

    HistogramView build()
    {
        HistogramView hv = null!;
        scene.buildScope(() =>
        {
            var canvas = UiFactory.canvas("Canvas");
            var panel = UiFactory.rect("Panel", canvas);
            panel.place(new Vector2(0.5f, 0.5f), new Vector2(W, H), Vector2.Zero);
            hv = panel.sceneObject.AddComponent<HistogramView>();
            hv.animationTime = 2f;
            hv.highlightColor = HIGHLIGHT;
            hv.resultSource = () => result;
        });
        frames(1);
        return hv;
    }

    /// <summary>
    /// The counts rise from 1 to n, so the last bin is the peak and bin i reaches (i + 1) / n of
    /// the full height.
    /// </summary>
    static JsonResult bins(int n, int start = 100, int step = 50) => new() { start = start, step = step, data = Enumerable.Range(1, n).Select(i => (float)i).ToArray() };

    /// <summary>
    /// Leaves out objects already marked destroyed, which may still hang under the view.
    /// </summary>
    List<string> children(HistogramView hv) => hv.transform.children.Where(c => !c.sceneObject.destroyed).Select(c => c.sceneObject.name).ToList();

    /// <summary>
    /// The bin is (run - 100) / 50 rounded down: 599 gives 9.98 and so bin 9. The two ends differ
    /// on purpose: a run past the end counts for the last bin, one below the start for none.
    /// </summary>
    [Theory]
    [InlineData(100, 0)]
    [InlineData(149, 0)]
    [InlineData(150, 1)]
    [InlineData(599, 9)]
    [InlineData(1049, 18)]
    [InlineData(1050, 19)]    // the last bin
    [InlineData(99999, 19)]   // past the end: still the last bin
    [InlineData(99, -1)]      // below the first bin: none
    [InlineData(-5, -1)]
    public void OnlyTheBinHoldingTheRunIsHighlighted(int me, int bin)
    {
        result = bins(20);
        var hv = build();
        hv.Show(me);
        Assert.Equal(bin, hv.highlightedBin);
        // With -1 no index matches, so this also proves that every bar stays white.
        for (int i = 0; i < hv.bars.Length; i++)
            Assert.Equal(i == bin ? HIGHLIGHT : ColorF.white, hv.bars[i].GetComponent<Image>()!.color);
    }

    [Fact]
    public void BarsStandOnTheBaselineSizedByTheirShareOfThePeakAndRiseOneAfterAnother()
    {
        result = bins(4, 0, 10);
        var hv = build();
        hv.Show(15);
        Assert.Equal(new[] { "0", "1", "2", "3" }, hv.bars.Select(b => b.name));
        var r = hv.bars.Select(b => b.GetComponent<RectTransform>()!).ToArray();
        // With four bins a bar's share of the width is 75, so bar 2 starts at -150 + 150 = 0; it
        // is 56.25 wide, leaving a gap, and 3/4 × 200 = 150 high.
        Assert.Equal(new Vector2(-W / 2f + 2 * W / 4f, -H / 2f), r[2].anchoredPosition);
        Assert.Equal(new Vector2(0.75f * W / 4f, 3f / 4f * H), r[2].sizeDelta);
        // The pivot at the lower left makes the vertical scale grow the bar upwards from the
        // baseline.
        Assert.Equal(new Vector2(0f, 0f), r[2].pivot);
        Assert.All(r, b => Assert.Equal(0f, b.transform.localScale.Y));
        frames(30); // 0.5 s: bar 0 is half-way (overshooting), bar 3 (starts at 0.75 s) not yet up
        Assert.True(r[0].transform.localScale.Y > 1f);
        Assert.Equal(0f, r[3].transform.localScale.Y);
        // Brings the total to 150 frames or 2.5 s, past the two-second animation, so each
        // overshoot has settled back to 1.
        frames(120);
        Assert.All(r, b => Assert.Equal(1f, b.transform.localScale.Y, 4));
    }

    [Fact]
    public void MoreBinsThanFitMergeIntoWiderBarsWithTheirSumsAndTheRunsBarHighlighted()
    {
        // 300 units hold 100 bars of 3: 450 bins merge by five into 90 bars, a labelled tick every ten bars (50 bins), the end included
        result = new JsonResult { start = 0, step = 10, data = Enumerable.Range(0, 450).Select(static i => i < 5 ? 1f : i == 449 ? 40f : 0.5f).ToArray() };
        var hv = build();
        // A run of 4495 falls in source bin 449, and 449 / 5 puts it in merged bar 89.
        hv.Show(4495);
        Assert.Equal(90, hv.bars.Length);
        Assert.Equal(89, hv.highlightedBin);
        float height(int bar) => hv.bars[bar].GetComponent<RectTransform>()!.sizeDelta.Y;
        // bar 0 sums five 1s, bar 1 five halves, the last four halves and a 40
        Assert.Equal(H, height(89), 3);
        // Heights are shares of the largest sum, 4 × 0.5 + 40 = 42, so bar 0 is about 23.8 high
        // and bar 1 about 11.9.
        Assert.Equal(5f / 42f * H, height(0), 3);
        Assert.Equal(2.5f / 42f * H, height(1), 3);
        var labels = hv.etc.Where(o => o.name == "vertText").Select(o => o.GetComponent<Text>()!.text).ToArray();
        Assert.Equal(new[] { "0 m", "500 m", "1000 m", "1500 m", "2000 m", "2500 m", "3000 m", "3500 m", "4000 m", "4500 m" }, labels);
        // The marker uses the exact distance on the axis of 0 to 4500, not the merged bar's place.
        Assert.Equal(4495f / 4500f, hv.markerFraction, 4);
    }

    /// <summary>
    /// A tick at the end of the axis appears only when the bin count is a multiple of ten: 30 bins
    /// get one at 30, 25 stop at 20. With 25 bins, tick 10 stands at -150 + 120 = -30 and reads 600
    /// m.
    /// </summary>
    [Theory]
    [InlineData(25, new[] { 0, 10, 20 })]
    [InlineData(30, new[] { 0, 10, 20, 30 })]
    [InlineData(9, new[] { 0 })]
    public void TicksAndLabelsHangUnderTheBaselineEveryTenBins(int n, int[] ks)
    {
        result = bins(n, 100, 50);
        var hv = build();
        hv.Show(0);
        var ticks = hv.etc.Where(o => o.name == "vertBar").Select(o => o.GetComponent<RectTransform>()!.anchoredPosition.X).ToArray();
        var labels = hv.etc.Where(o => o.name == "vertText").Select(o => o.GetComponent<Text>()!.text).ToArray();
        Assert.Equal(ks.Select(k => -W / 2f + k * W / n), ticks);
        Assert.Equal(ks.Select(k => (100 + 50 * k) + " m"), labels);
        Assert.Single(hv.etc, o => o.name == "underBar");
        Assert.Single(hv.etc, o => o.name == "cursor");
    }

    /// <summary>
    /// The place is (run - start) / (step × bins) - 0.5 of the width, held within the edges: 500 /
    /// 1000 - 0.5 = 0. On an axis without length a run at the start stays left and one beyond it
    /// goes right.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 10, 500, 0f)]      // half-way along the axis
    [InlineData(0, 100, 10, 1000, 0.5f)]   // at the end
    [InlineData(0, 100, 10, 5000, 0.5f)]   // past the end it stops at the right edge
    [InlineData(0, 0, 10, 0, -0.5f)]       // an axis of no length: no division by zero
    [InlineData(0, 0, 10, 77, 0.5f)]
    [InlineData(-50, 5, 10, 3, 0.5f)]      // an axis ending at zero, the run past it
    public void TheMarkerSlidesToTheRunAndStaysFiniteOnAnAxisWithoutLength(int start, int step, int n, int me, float xOverW)
    {
        result = new JsonResult { start = start, step = step, data = Enumerable.Repeat(1f, n).ToArray() };
        var hv = build();
        hv.Show(me);
        Assert.Equal(-W / 2f, hv.cursorRect!.anchoredPosition.X);
        // 70 frames are about 1.17 s, and the cursor has to arrive within the first second.
        frames(70); // past the first half of the animation
        var p = hv.cursorRect.anchoredPosition;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
        Assert.Equal(xOverW * W, p.X, 3);
        Assert.Equal(-H / 2f, p.Y);
    }

    [Fact]
    public void WithoutDataOnlyTheBaselineShowsAndZeroOrBrokenCountsDrawEmptyBars()
    {
        var hv = build();
        result = null;
        hv.Show(300);
        frames(1);
        Assert.Equal(new[] { "underBar" }, children(hv));
        Assert.Empty(hv.bars);
        // A result whose data was never set must look the same as no result at all.
        result = new JsonResult { start = 0, step = 10 };
        hv.Show(300);
        frames(1);
        Assert.Equal(new[] { "underBar" }, children(hv));
        // All counts are zero, so there is no peak to divide by, and the bars must come out flat.
        result = new JsonResult { start = 0, step = 10, data = new[] { 0f, 0f, 0f } };
        hv.Show(5);
        frames(200);
        Assert.All(hv.bars, b => Assert.Equal(0f, b.GetComponent<RectTransform>()!.sizeDelta.Y));
        // Broken counts are drawn as zero and kept out of the peak, so the 2 is the tallest and
        // fills the whole height.
        result = new JsonResult { start = 0, step = 10, data = new[] { float.NaN, -3f, 2f, float.PositiveInfinity } };
        hv.Show(5);
        Assert.Equal(new[] { 0f, 0f, H, 0f }, hv.bars.Select(b => b.GetComponent<RectTransform>()!.sizeDelta.Y));
    }

    [Fact]
    public void ASecondShowReplacesTheFirstAndHideLeavesNothing()
    {
        result = bins(12);
        var hv = build();
        hv.Show(200);
        frames(1);
        int first = children(hv).Count;
        // Twelve bars, one baseline, two ticks and two labels (at bins 0 and 10) and one cursor
        // make 18.
        Assert.Equal(12 + 1 + 2 + 2 + 1, first);
        hv.Show(300);
        frames(1);
        // The same count after a second Show proves that the first set was removed and not added
        // to.
        Assert.Equal(first, children(hv).Count);
        hv.Hide();
        frames(1);
        Assert.Empty(children(hv));
        Assert.Empty(hv.bars);
        Assert.Empty(hv.etc);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1.0876975f)]   // overshooting on the way
    public void TheEasesStartAtZeroAndEndAtOne(float p, float back)
    {
        // outBack passes 1 on the way and comes back to it, which gives the bars their overshoot;
        // ease is cubic, 0.875 at half-way, and doesn't exceed 1.
        Assert.Equal(back, HistogramView.outBack(p), 4);
        Assert.Equal(1f - MathF.Pow(1f - p, 3f), HistogramView.ease(p), 5);
    }
}
