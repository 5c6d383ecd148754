namespace PowderRun.UI.Widgets;

/// <summary>A white panel with a soft shadow: the menus' basic surface.</summary>
public static class Card
{
    public static Image create(Component parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Sprite sprite)
    {
        var img = UiFactory.image(name, parent, MenuStyle.panel, sprite);
        img.shadowColor = MenuStyle.shadow;
        img.shadowSoftness = 10f;
        img.shadowOffset = new Vector2(0, -4);
        img.rectTransform.place(anchor, size, offset);
        return img;
    }

    /// <summary>
    /// The dimmed backdrop filling <paramref name="canvas"/> behind a card: a button, so a click beside the card
    /// is the backdrop's (closing what it asks), shown without a press effect.
    /// </summary>
    public static Button backdrop(Component canvas)
    {
        var b = UiFactory.button("Backdrop", canvas, MenuStyle.backdrop, null);
        b.highlightedColor = ColorF.white; b.pressedColor = ColorF.white;
        b.pressedScale = 1f;
        return b;
    }

    /// <summary>A card with the rounded corners of the menus' large panels.</summary>
    public static Image panel(Component parent, string name, Vector2 anchor, Vector2 size, Vector2 offset)
        => create(parent, name, anchor, size, offset, Sprite.rounded(MenuStyle.PANEL_RADIUS));

    /// <summary>An icon on a light circle (the badges of the menu's cards).</summary>
    public static Image badge(Component parent, IconKind kind, ColorF color, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var circle = UiFactory.image("Badge", parent, MenuStyle.iceLight, Sprite.circle);
        circle.raycastTarget = false;
        circle.rectTransform.place(anchor, size, offset);
        var icon = UiFactory.icon("Icon", circle, kind, color);
        icon.rectTransform.stretch(8, 8, 8, 8);
        return circle;
    }
}
