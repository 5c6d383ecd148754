namespace PowderRun.UI.Language;

/// <summary>Small helpers the menus share for measuring and dimming their captions.</summary>
public static class UiText
{
    /// <summary>
    /// The caption's width in its current language. A caption that has not been shown yet still holds its
    /// old text (a parent is enabled before its children), so its key is looked up first.
    /// </summary>
    public static float preferredWidth(Text? t)
    {
        if (t == null) return 0f;
        var lt = t.GetComponent<LocalizationText>();
        if (lt != null && lt.TEXT.Length > 0 && LangManager.hasInstance && LangManager.instance.hasKey(lt.TEXT))
            t.text = LangManager.instance.getLocalizedString(lt.TEXT);
        return t.preferredWidth;
    }

    /// <summary>The caption's colour at full (active) or 0.4 (inactive) opacity.</summary>
    public static void setActiveLook(Text? t, bool active)
    {
        if (t == null) return;
        var c = t.color;
        t.color = new ColorF(c.r, c.g, c.b, active ? 1f : 0.4f);
    }

    /// <summary>Moves a header's underline under it: same x, the caption's width, its own y and height kept.</summary>
    public static void underline(RectTransform? line, RectTransform? header, Text? caption)
    {
        if (line == null || header == null) return;
        line.anchoredPosition = new Vector2(header.anchoredPosition.X, line.anchoredPosition.Y);
        line.SetSizeWithCurrentAnchors(0, preferredWidth(caption));
    }
}
