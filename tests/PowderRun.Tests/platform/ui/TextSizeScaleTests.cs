namespace PowderRun.Tests.Platform.Ui;

public sealed class TextSizeScaleTests : EngineTest
{
    static Text text(string s, float width, float height, HorizontalWrapMode wrap)
    {
        var t = UiFactory.text("T", UiFactory.canvas("C", 0), s, 20, ColorF.white, TextAnchor.MiddleLeft);
        t.horizontalOverflow = wrap;
        t.rectTransform.anchorMin = t.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        t.rectTransform.sizeDelta = new Vector2(width, height);
        return t;
    }

    [Theory]
    // text, box, wrapping, the drawn size's range at 1.2 ×
    [InlineData("Play", 400f, 60f, HorizontalWrapMode.Wrap, 24f, 24f)]            // room: the full enlargement
    [InlineData("Play", 400f, 25f, HorizontalWrapMode.Wrap, 20f, 21.3f)]          // one line of 20 is 24 high: barely any growth
    [InlineData("Einstellungen", -12f, 40f, HorizontalWrapMode.Overflow, 20f, 23.9f)]   // 12 px to spare: grows only as far as the width allows
    [InlineData("Einstellungen speichern und zurück", 60f, 40f, HorizontalWrapMode.Overflow, 20f, 20f)] // already too wide: kept as it was
    public void EnlargedTextGrowsOnlyAsFarAsItFitsWhereItFittedBefore(string s, float width, float height, HorizontalWrapMode wrap, float min, float max)
    {
        // a negative width is that much room beyond the text's own width
        if (width < 0f) width = MathF.Ceiling(UiFont.defaultFont.measure(s, 20f, false)) - width;
        var t = text(s, width, height, wrap);
        frames(1);
        Assert.Equal(20f, t.drawnSize(width, height));
        Text.sizeScale = 1.2f;
        float size = t.drawnSize(width, height);
        Assert.InRange(size, min, max);
        // whatever it chose, it still fits the room it had
        float baseWidth = t.usedFont.measure(s, 20f, false);
        float drawnWidth = t.usedFont.measure(s, size, false);
        if (wrap == HorizontalWrapMode.Overflow) Assert.True(drawnWidth <= MathF.Max(width, baseWidth) + 0.5f, drawnWidth + " > " + width);
    }

    [Fact]
    public void PreferredSizesFollowTheEnlargementSoLayoutsMakeRoom()
    {
        var t = text("Statistics", 400f, 60f, HorizontalWrapMode.Wrap);
        float w = t.preferredWidth, h = t.preferredHeight;
        Text.sizeScale = 1.2f;
        Assert.InRange(t.preferredWidth, w * 1.15f, w * 1.25f);
        Assert.InRange(t.preferredHeight, h * 1.15f, h * 1.25f);
    }

    [Theory]
    // caption, box width, larger text on: whether it is drawn at its own size
    [InlineData("Menu", 140f, false, true)]
    [InlineData("Главное меню", 90f, false, false)]
    [InlineData("Главное меню", 90f, true, false)]
    public void ACaptionThatShrinksToFitStaysInsideItsBoxInAnyLanguage(string s, float width, bool larger, bool ownSize)
    {
        var t = text(s, width, 40f, HorizontalWrapMode.Overflow);
        t.shrinkToFit = true;
        if (larger) Text.sizeScale = 1.2f;
        float size = t.drawnSize(width, 40f);
        Assert.Equal(ownSize, size >= 20f);
        Assert.True(size >= 20f * Text.MIN_SHRINK);
        Assert.True(t.usedFont.measure(s, size, false) <= width + 0.5f, s + " at " + size + " overflows " + width);
    }
}

