namespace PowderRun.UI;

/// <summary>
/// Keeps the banner's line on one line in every language: the "Ad" tag as wide as its word, the icon and
/// the line after it, and the banner as wide as its line needs (from its normal width up to the screen's
/// width less a margin; past that the line's size steps down until it fits).
/// </summary>
public sealed class BannerFit : Component
{
    public RectTransform? banner, adTag, icon;
    public Text? tagText, line;
    public float minWidth = 340f, margin = 24f, tagPadding = 12f, minTagWidth = 30f, right = 30f, spacing = 6f;

    int baseSize = -1;
    string? fittedLine, fittedTag;
    float fittedCanvas = -1f, fittedScale = -1f;

    public override void LateUpdate()
    {
        if (line == null || tagText == null) return;
        // only a new line, tag word, screen width or text size needs a new fit
        float cw = canvasWidth();
        if (ReferenceEquals(fittedLine, line.text) && ReferenceEquals(fittedTag, tagText.text) && fittedCanvas == cw && fittedScale == Text.sizeScale) return;
        fittedLine = line.text; fittedTag = tagText.text; fittedCanvas = cw; fittedScale = Text.sizeScale;
        fit();
    }

    public void fit()
    {
        if (banner == null || adTag == null || icon == null || tagText == null || line == null) return;
        float tagWidth = MathF.Max(minTagWidth, tagText.preferredWidth + tagPadding);
        if (MathF.Abs(adTag.sizeDelta.X - tagWidth) > 0.01f) adTag.sizeDelta = new Vector2(tagWidth, adTag.sizeDelta.Y);
        float iconX = adTag.anchoredPosition.X + tagWidth + spacing;
        icon.anchoredPosition = new Vector2(iconX, icon.anchoredPosition.Y);
        float left = iconX + icon.sizeDelta.X + spacing + 2f;

        if (baseSize < 0) baseSize = line.fontSize;
        line.fontSize = baseSize;
        float widest = MathF.Max(minWidth, canvasWidth() - 2f * margin);
        while (line.fontSize > 9 && left + line.preferredWidth + right > widest) line.fontSize--;
        float width = Math.Clamp(left + line.preferredWidth + right, minWidth, widest);
        if (MathF.Abs(banner.sizeDelta.X - width) > 0.01f) banner.sizeDelta = new Vector2(width, banner.sizeDelta.Y);
        line.rectTransform.offsetMin = new Vector2(left, line.rectTransform.offsetMin.Y);
    }

    internal float canvasWidth()
    {
        if (banner == null) return 1280f;
        var root = banner;
        while (root!.parentRect != null) root = root.parentRect;
        float w = root.rect.width;
        return w > 0f ? w : 1280f;
    }
}
