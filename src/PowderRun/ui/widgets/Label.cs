using PowderRun.UI.Language;

namespace PowderRun.UI.Widgets;

/// <summary>The two kinds of text on the menus: a localised caption (looked up by key) and a value filled in by code.</summary>
public static class Label
{
    /// <summary>A caption whose text is the current language's string for <paramref name="key"/>.</summary>
    public static Text localized(Component parent, string key, int size, ColorF color, TextAnchor alignment, bool bold = false, string? name = null)
    {
        var t = UiFactory.text(name ?? (key.Length > 0 ? key : "Text"), parent, "", size, color, alignment, bold);
        t.sceneObject.AddComponent<LocalizationText>().TEXT = key;
        return t;
    }

    /// <summary>A text filled in by code (numbers), not looked up.</summary>
    public static Text plain(Component parent, string value, int size, ColorF color, TextAnchor alignment, bool bold = false)
        => UiFactory.text("Value", parent, value, size, color, alignment, bold);

    /// <summary>White text with the menus' soft dark shadow, for captions over the world.</summary>
    public static Text shadowed(Text t, float offsetY)
    {
        t.shadowColor = MenuStyle.textShadow;
        t.shadowOffset = new Vector2(0, offsetY);
        return t;
    }
}
