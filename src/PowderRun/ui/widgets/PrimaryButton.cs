namespace PowderRun.UI.Widgets;

/// <summary>The ice-blue pill of the main actions, with an optional icon at its left and an optional caption; the menu focus starts on it.</summary>
public static class PrimaryButton
{
    public static Button create(Component parent, string name, string? key, IconKind? icon, Vector2 anchor, Vector2 size, Vector2 offset, ColorF? top = null, ColorF? bottom = null)
    {
        var b = UiFactory.button(name, parent, top ?? MenuStyle.ice, Sprite.pill);
        var img = (Image)b.targetGraphic!;
        img.gradientBottom = bottom ?? MenuStyle.iceDeep;
        img.shadowColor = MenuStyle.shadow; img.shadowSoftness = 8; img.shadowOffset = new Vector2(0, -4);
        b.GetComponent<RectTransform>()!.place(anchor, size, offset);
        // a screen's main action is where the keyboard and pad focus starts
        b.sceneObject.AddComponent<FocusDefault>();
        float iconSize = size.Y * 0.42f;
        if (icon != null)
        {
            var ic = UiFactory.icon("Icon", b, icon.Value, MenuStyle.white);
            ic.rectTransform.place(new Vector2(0, 0.5f), new Vector2(iconSize, iconSize), new Vector2(size.Y * 0.42f, 0));
        }
        if (key != null)
        {
            var t = Label.localized(b, key, (int)MathF.Round(size.Y * 0.36f), MenuStyle.white, TextAnchor.MiddleCenter, bold: true);
            t.shadowColor = new ColorF(0.05f, 0.2f, 0.4f, 0.3f);
            // centred on the whole pill; a long caption keeps clear of the icon
            t.rectTransform.stretch(icon != null ? size.Y * 0.62f : 10, 0, icon != null ? size.Y * 0.62f : 10, 0);
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
            t.shrinkToFit = true;
        }
        return b;
    }
}
