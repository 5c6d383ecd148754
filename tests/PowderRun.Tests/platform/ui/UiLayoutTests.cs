/*
 * Checks UI layout arithmetic: canvas scaling, anchored rectangles, nested scale, vertical
 * stacking, text measuring and font coverage. Sizes and offsets are set in canvas units with y
 * pointing up, while screenRect answers in window pixels from the top left. At the 1280 × 720
 * window used here the canvas is 800 × 450 units, so expected pixel values are units times 1.6.
 */
namespace PowderRun.Tests.Platform.Ui;

public sealed class UiLayoutTests : EngineTest
{
    /// <summary>
    /// Layout results pass through float multiplication, so they are compared within a tolerance;
    /// pixel checks pass a wider 0.05.
    /// </summary>
    static void near(float expected, float actual, float tol = 0.01f) => Assert.InRange(actual, expected - tol, expected + tol);

    [Theory]
    [InlineData(1280, 720, 800, 450)]
    [InlineData(1920, 1080, 800, 450)]
    [InlineData(1024, 768, 800, 600)]
    [InlineData(2560, 1080, 1066.667f, 450)]
    public void CanvasScalesFromTheReferenceByTheShorterFit(int w, int h, float cw, float ch)
    {
        // The scale is the smaller of w / 800 and h / 450. For 2560 × 1080 that is min(3.2, 2.4) =
        // 2.4, giving 1066.667 × 450; for 1024 × 768 it is 1.28, giving 800 × 600.
        var size = Canvas.canvasSizeFor(w, h);
        near(cw, size.X); near(ch, size.Y);
    }

    // anchors, pivot, size and offset → the element's rectangle in window pixels at 1280 × 720 (scale 1.6)
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100f, 50f, 0f, 0f, 560f, 320f, 160f, 80f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -40f, -20f, 10f, 0f, 48f, 16f, 1216f, 688f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 150f, 54f, -18f, -18f, 1011.2f, 28.8f, 240f, 86.4f)]
    [InlineData(0.5f, 0f, 0.5f, 0f, 0.5f, 0f, 230f, 64f, 0f, 28f, 456f, 572.8f, 368f, 102.4f)]
    public void RectanglesFollowAnchorsPivotAndOffsets(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float sw, float sh, float ox, float oy, float ex, float ey, float ew, float eh)
    {
        var c = UiFactory.canvas("C");
        var rt = UiFactory.rect("E", c);
        rt.anchorMin = new(aminX, aminY); rt.anchorMax = new(amaxX, amaxY); rt.pivot = new(px, py);
        rt.sizeDelta = new(sw, sh); rt.anchoredPosition = new(ox, oy);
        // Third row traced: anchor and pivot at the top right with offset -18 put the right edge
        // at 800 - 18 = 782 and the left at 782 - 150 = 632, so x is 632 * 1.6 = 1011.2 and y is
        // 18 * 1.6 = 28.8. In the second row the anchors span the canvas, so sizeDelta is added to
        // it: 800 - 40 = 760 units, or 1216 px.
        var r = rt.screenRect();
        near(ex, r.x, 0.05f); near(ey, r.y, 0.05f); near(ew, r.width, 0.05f); near(eh, r.height, 0.05f);
    }

    [Fact]
    public void ChildrenAreMeasuredInTheirParentsRectangleIncludingItsScale()
    {
        var c = UiFactory.canvas("C");
        var panel = UiFactory.rect("Panel", c);
        panel.place(new Vector2(0.5f, 0.5f), new Vector2(400, 200), new Vector2(100, 0));
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        var child = UiFactory.rect("Child", panel);
        child.stretch(20, 20, 20, 20);
        // size is in the parent's own units, 400 - 20 - 20 by 200 - 20 - 20, so the panel's scale
        // of 0.5 shows only in screenRect.
        Assert.Equal(new Vector2(360, 160), child.size);
        // centre of the canvas (400, 225) + 100 → 500; half of 360 units wide = 180 → 288 px
        var r = child.screenRect();
        near(500 * 1.6f - 144f, r.x, 0.05f);
        near(288f, r.width, 0.05f);
        near(128f, r.height, 0.05f);
    }

    [Fact]
    public void VerticalLayoutStacksActiveChildrenAndFitsItsHeight()
    {
        var c = UiFactory.canvas("C");
        var box = UiFactory.rect("Box", c);
        box.anchorMin = new(0, 1); box.anchorMax = new(1, 1); box.pivot = new(0.5f, 1);
        // With anchors at both sides the width is 800 - 100 = 700, centred, so the box starts 50
        // units from the left. The height of 0 is for the layout group to replace.
        box.sizeDelta = new(-100, 0);
        var g = box.sceneObject.AddComponent<VerticalLayoutGroup>();
        g.padding = new UiPadding(10, 10, 5, 7);
        g.spacing = 4;
        g.fitHeightToContent = true;
        var rows = new RectTransform[3];
        float[] heights = { 30, 20, 40 };
        for (int i = 0; i < 3; i++)
        {
            rows[i] = UiFactory.rect("R" + i, box);
            rows[i].sceneObject.AddComponent<LayoutElement>().preferredHeight = heights[i];
        }
        // A hidden row must give up both its height and its spacing, which leaves 5 + 30 + 4 + 40
        // + 7 = 86.
        rows[1].sceneObject.SetActive(false);
        // No frame is run in this test, so the layout has to be asked for directly.
        g.layoutNow();
        near(5 + 30 + 4 + 40 + 7, box.size.Y);
        Assert.Equal(new Vector2(680, 30), rows[0].size);
        // top-left anchored: the second visible row starts below the first and the spacing
        var r0 = rows[0].screenRect(); var r2 = rows[2].screenRect();
        // The rows start 34 units apart; adding the top padding of 5 gives the second row's
        // distance from the box's top, 39 units or 62.4 px.
        near((5 + 30 + 4) * 1.6f, r2.y - r0.y + 5 * 1.6f, 0.05f);
        near(10 * 1.6f + 50 * 1.6f, r0.x, 0.05f);
    }

    [Fact]
    public void TextMeasuresWrapsAndReadsBoldMarkup()
    {
        var c = UiFactory.canvas("C");
        var t = UiFactory.text("T", c, "Snow ball rolls", 20, ColorF.white);
        t.rectTransform.place(new Vector2(0.5f, 0.5f), new Vector2(1000, 100), Vector2.Zero);
        var font = UiFont.defaultFont;
        // Summed piece by piece, so the preferred width must equal the plain sum of its parts,
        // rounded up.
        float full = font.measure("Snow", 20) + font.measure(" ", 20) + font.measure("ball", 20) + font.measure(" ", 20) + font.measure("rolls", 20);
        near(MathF.Ceiling(full), t.preferredWidth);
        Assert.Equal(1, t.lineCount);
        near(MathF.Ceiling(20 * 1.2f), t.preferredHeight);

        // One unit more than "Snow ball" needs, so only "rolls" moves to a second line.
        t.rectTransform.sizeDelta = new Vector2(font.measure("Snow ball", 20) + 1, 100);
        Assert.Equal(2, t.lineCount);
        t.text = "Snow\nball\r\nrolls";
        // "\r\n" counts as one break; counted as two, it would give four lines.
        Assert.Equal(3, t.lineCount);

        t.text = "<b>Snow</b>";
        float bold = t.preferredWidth;
        near(MathF.Ceiling(font.measure("Snow", 20, true)), bold);
        Assert.True(bold > font.measure("Snow", 20));
        t.supportRichText = false;
        // With markup off the tags are measured as ordinary characters, so the text gets wider
        // than the bold word.
        Assert.True(t.preferredWidth > bold);
    }

    [Fact]
    public void FontsCoverTheLettersOfEveryOfferedScript()
    {
        // Each of these letters is a single UTF-16 unit, so going through the string by char tests
        // whole characters.
        foreach (var ch in "ÄÖÜßéèçñ¡¿ЖЁщёй«»—…•×€") Assert.True(UiFont.covers(ch), "missing U+" + ((int)ch).ToString("X4"));
        Assert.True(UiFont.defaultFont.measure("Ж", 20) > 0);
    }
}
