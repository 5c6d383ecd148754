namespace PowderRun.UI.Widgets;

/// <summary>A big round steering pad in a bottom corner: dark glass reads over snow and grass alike.</summary>
public static class TouchPad
{
    public static Image create(Component parent, string name, IconKind icon, Vector2 anchor, Vector2 offset)
    {
        var img = UiFactory.image(name, parent, MenuStyle.glass, Sprite.circle);
        img.outlineColor = new ColorF(1, 1, 1, 0.6f); img.outlineWidth = 2.5f;
        img.rectTransform.place(anchor, new Vector2(92, 92), offset);
        var ic = UiFactory.icon("Icon", img, icon, new ColorF(1, 1, 1, 0.85f));
        ic.rectTransform.stretch(26, 26, 26, 26);
        return img;
    }
}
