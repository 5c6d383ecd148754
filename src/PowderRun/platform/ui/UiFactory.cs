namespace PowderRun.Platform.Ui;

/// <summary>Shorthands that build UI objects for scene builders: each returns the new element's main component.</summary>
public static class UiFactory
{
    /// <summary>A root canvas covering the window.</summary>
    public static Canvas canvas(string name, int sortingOrder = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty element under <paramref name="parent"/>, filling it.</summary>
    public static RectTransform rect(string name, Transform parent)
    {
        var o = new SceneObject(name);
        var rt = o.AddComponent<RectTransform>();
        o.transform.SetParent(parent, false);
        rt.stretch();
        return rt;
    }

    public static RectTransform rect(string name, Component parent) => rect(name, parent.transform);

    public static Image image(string name, Transform parent, ColorF color, Sprite? sprite = null)
    {
        var rt = rect(name, parent);
        var img = rt.sceneObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    public static Image image(string name, Component parent, ColorF color, Sprite? sprite = null) => image(name, parent.transform, color, sprite);

    /// <summary>An icon that does not take the pointer (it sits on buttons and labels).</summary>
    public static Image icon(string name, Component parent, IconKind kind, ColorF color)
    {
        var img = image(name, parent.transform, color, Sprite.iconOf(kind));
        img.raycastTarget = false;
        return img;
    }

    public static Text text(string name, Component parent, string value, int size, ColorF color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var rt = rect(name, parent.transform);
        var t = rt.sceneObject.AddComponent<Text>();
        t.text = value;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        return t;
    }

    /// <summary>A button whose background is an image of <paramref name="sprite"/>.</summary>
    public static Button button(string name, Component parent, ColorF color, Sprite? sprite)
    {
        var img = image(name, parent.transform, color, sprite);
        var b = img.sceneObject.AddComponent<Button>();
        b.targetGraphic = img;
        return b;
    }

    /// <summary>A slider: a rounded track, a fill and a round handle, all children of the slider's rectangle.</summary>
    public static Slider slider(string name, Component parent, ColorF track, ColorF fill, ColorF handle, float height = 10f)
    {
        var root = rect(name, parent.transform);
        var hit = root.sceneObject.AddComponent<Image>();
        hit.color = ColorF.clear; // the whole row takes the pointer, not only the thin track
        var bg = image("Track", root, track, Sprite.pill);
        bg.rectTransform.anchorMin = new Vector2(0, 0.5f); bg.rectTransform.anchorMax = new Vector2(1, 0.5f);
        bg.rectTransform.sizeDelta = new Vector2(0, height);
        bg.raycastTarget = false;
        var fillArea = rect("Fill Area", bg);
        var f = image("Fill", fillArea, fill, Sprite.pill);
        f.raycastTarget = false;
        f.rectTransform.anchorMin = Vector2.Zero; f.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        f.rectTransform.sizeDelta = Vector2.Zero;
        var slide = rect("Handle Slide Area", bg);
        var h = image("Handle", slide, handle, Sprite.circle);
        h.raycastTarget = false;
        h.shadowColor = new ColorF(0.1f, 0.2f, 0.35f, 0.35f); h.shadowSoftness = 3f; h.shadowOffset = new Vector2(0, -1.5f);
        h.rectTransform.anchorMin = new Vector2(0.5f, 0.5f); h.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        h.rectTransform.sizeDelta = new Vector2(height * 2.4f, height * 2.4f);
        var s = root.sceneObject.AddComponent<Slider>();
        s.fillRect = f.rectTransform;
        s.handleRect = h.rectTransform;
        s.targetGraphic = h;
        s.SetValueWithoutNotify(s.minValue);
        return s;
    }

    /// <summary>A toggle: a rounded box with a check mark that shows while on.</summary>
    public static Toggle toggle(string name, Component parent, ColorF box, ColorF check)
    {
        var img = image(name, parent.transform, box, Sprite.rounded(6));
        var mark = icon("Checkmark", img, IconKind.Check, check);
        mark.rectTransform.stretch(4, 4, 4, 4);
        var t = img.sceneObject.AddComponent<Toggle>();
        t.targetGraphic = img;
        t.graphic = mark;
        t.SetIsOnWithoutNotify(false);
        return t;
    }

    /// <summary>A vertically scrolling view: a clipping viewport and a content that grows with its vertical layout.</summary>
    public static ScrollView scrollView(string name, Component parent, out RectTransform content, out VerticalLayoutGroup layout)
    {
        var root = rect(name, parent.transform);
        var hit = root.sceneObject.AddComponent<Image>();
        hit.color = ColorF.clear;
        var vp = rect("Viewport", root);
        vp.sceneObject.AddComponent<RectMask>();
        content = rect("Content", vp);
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 0);
        content.anchoredPosition = Vector2.Zero;
        layout = content.sceneObject.AddComponent<VerticalLayoutGroup>();
        layout.fitHeightToContent = true;
        var sv = root.sceneObject.AddComponent<ScrollView>();
        sv.viewport = vp;
        sv.content = content;
        return sv;
    }
}
