namespace PowderRun.UI.Widgets;

/// <summary>A white outlined pill for the quieter actions, with an optional icon and a caption.</summary>
public static class SecondaryButton
{
    public static Button create(Component parent, string name, string key, IconKind? icon, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var b = UiFactory.button(name, parent, MenuStyle.white, Sprite.pill);
        var img = (Image)b.targetGraphic!;
        img.outlineColor = MenuStyle.iceLight; img.outlineWidth = 2f;
        img.shadowColor = new ColorF(0.05f, 0.15f, 0.3f, 0.16f); img.shadowSoftness = 6;
        b.GetComponent<RectTransform>()!.place(anchor, size, offset);
        if (icon != null)
        {
            var ic = UiFactory.icon("Icon", b, icon.Value, MenuStyle.iceDeep);
            ic.rectTransform.place(new Vector2(0, 0.5f), new Vector2(size.Y * 0.44f, size.Y * 0.44f), new Vector2(size.Y * 0.4f, 0));
        }
        var t = Label.localized(b, key, (int)MathF.Round(size.Y * 0.36f), MenuStyle.ink, TextAnchor.MiddleCenter, bold: true);
        // clear of the icon by a few pixels, so a caption that fills its room never touches it
        t.rectTransform.stretch(icon != null ? size.Y * 0.8f : 10, 0, 12, 0);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.shrinkToFit = true;
        return b;
    }
}
