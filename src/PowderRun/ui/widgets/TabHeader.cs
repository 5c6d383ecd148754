namespace PowderRun.UI.Widgets;

/// <summary>
/// A page's tab header: a white caption over the world, flush right, anchored at the top-right corner
/// of the page body (the screen's view lines the headers up from the right edge by their captions).
/// </summary>
public static class TabHeader
{
    public static Button create(Component parent, string name, string key, Vector2 size, float x, bool overflow, out Text text)
    {
        var b = UiFactory.button(name, parent, ColorF.clear, Sprite.rect);
        b.highlightedColor = ColorF.white; b.pressedColor = ColorF.white;
        b.GetComponent<RectTransform>()!.place(new Vector2(1, 1), size, new Vector2(x, 6));
        text = Label.localized(b, key, 20, MenuStyle.white, TextAnchor.MiddleRight, bold: true);
        text.shadowColor = MenuStyle.textShadow;
        if (overflow) text.horizontalOverflow = HorizontalWrapMode.Overflow;
        return b;
    }

    /// <summary>The white line under the chosen header, anchored like the headers (the view sizes and moves it).</summary>
    public static RectTransform underline(Component parent, RectTransform under)
    {
        var line = UiFactory.image("Underline", parent, MenuStyle.white, Sprite.pill);
        line.raycastTarget = false;
        // just below the header: its bottom edge, less the line's own height
        float bottom = under.anchoredPosition.Y - under.pivot.Y * under.sizeDelta.Y;
        return Layout.place(line.rectTransform, under.anchorMin, under.pivot, new Vector2(under.sizeDelta.X, 4),
            new Vector2(under.anchoredPosition.X, bottom - 4 + under.pivot.Y * 4));
    }
}
