/*
 * Builds round icon buttons by layering a circle graphic, an icon and, in create, an optional
 * caption pill. Both methods place the button in its parent and return it with no click handler
 * attached, so wiring the action is up to the caller.
 */
namespace PowderRun.UI.Widgets;

/// <summary>A white round icon button with an optional caption on a glass pill below it.</summary>
public static class RoundButton
{
    public static Button create(Component parent, string name, IconKind icon, string? captionKey, Vector2 anchor, Vector2 offset, float size = 56)
    {
        var b = UiFactory.button(name, parent, MenuStyle.white, Sprite.circle);
        var img = (Image)b.targetGraphic!;
        img.shadowColor = MenuStyle.shadow; img.shadowSoftness = 7; img.shadowOffset = new Vector2(0, -3);
        b.GetComponent<RectTransform>()!.place(anchor, new Vector2(size, size), offset);
        var ic = UiFactory.icon("Icon", b, icon, MenuStyle.iceDeep);
        // A quarter of the size is inset on each side, so the icon spans half the button: 14 and
        // 28 at the default 56.
        ic.rectTransform.stretch(size * 0.25f, size * 0.25f, size * 0.25f, size * 0.25f);
        if (captionKey != null)
        {
            var pill = UiFactory.image("CaptionPill", b, MenuStyle.glass, Sprite.pill);
            pill.raycastTarget = false;
            // Pivoting at its top centre on the button's bottom edge, the pill hangs 6 units below
            // the circle.
            Layout.place(pill.rectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(size + 16, 18), new Vector2(0, -6));
            var t = Label.localized(pill, captionKey, 11, MenuStyle.white, TextAnchor.MiddleCenter, bold: true);
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
            var fit = pill.sceneObject.AddComponent<FitWidthToText>();
            fit.text = t; fit.padding = 14; fit.minWidth = size;
        }
        return b;
    }

    /// <summary>The small outlined close button in a card's top-right corner.</summary>
    public static Button close(Component parent, float size, Vector2 offset, float inset)
    {
        var b = UiFactory.button("CloseButton", parent, MenuStyle.white, Sprite.circle);
        var img = (Image)b.targetGraphic!;
        img.outlineColor = MenuStyle.iceLight; img.outlineWidth = 2f;
        b.GetComponent<RectTransform>()!.place(new Vector2(1f, 1f), new Vector2(size, size), offset);
        var ic = UiFactory.icon("Icon", b, IconKind.Close, MenuStyle.iceDeep);
        // Unlike create, the inset is absolute: the icon spans size minus twice the inset, so keep
        // it under half the size.
        ic.rectTransform.stretch(inset, inset, inset, inset);
        return b;
    }
}
