namespace PowderRun.Platform.Ui;

/// <summary>
/// Stacks the active children top to bottom with <see cref="spacing"/> between them. Each child is
/// anchored to the top-left corner and placed there; with <see cref="childControlHeight"/> its height
/// becomes its preferred height (a <see cref="LayoutElement"/>, a <see cref="Text"/>, a nested group),
/// and with <see cref="childControlWidth"/> and <see cref="childForceExpandWidth"/> it spans the width.
/// <see cref="fitHeightToContent"/> makes the group's own height follow its content (scroll contents).
/// The layout runs after the frame's updates while the group is enabled; positions stay where they
/// were put when it is disabled.
/// </summary>
public sealed class VerticalLayoutGroup : Component
{
    public UiPadding padding;
    public float spacing;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    public bool childControlWidth = true, childControlHeight = true;
    public bool childForceExpandWidth = true;
    public bool fitHeightToContent;

    public override void LateUpdate() => layoutNow();

    /// <summary>Height the content needs: paddings, children and spacing.</summary>
    public float preferredHeight
    {
        get
        {
            float h = padding.top + padding.bottom;
            int n = 0;
            var ch = transform.children;
            for (int i = 0; i < ch.Count; i++)
            {
                var o = ch[i].sceneObject;
                if (!included(o, out var rt)) continue;
                h += childHeight(o, rt!);
                n++;
            }
            return h + MathF.Max(0, n - 1) * spacing;
        }
    }

    static bool included(SceneObject o, out RectTransform? rt)
    {
        rt = null;
        if (!o.activeSelf) return false;
        var le = o.GetComponent<LayoutElement>();
        if (le != null && le.enabled && le.ignoreLayout) return false;
        rt = o.GetComponent<RectTransform>();
        return rt != null;
    }

    float childHeight(SceneObject o, RectTransform rt)
    {
        if (!childControlHeight) return rt.size.Y;
        return preferredHeightOf(o, rt);
    }

    internal static float preferredHeightOf(SceneObject o, RectTransform rt)
    {
        var le = o.GetComponent<LayoutElement>();
        if (le != null && le.enabled && le.preferredHeight >= 0) return le.preferredHeight;
        var group = o.GetComponent<VerticalLayoutGroup>();
        if (group != null && group.enabled) return group.preferredHeight;
        var text = o.GetComponent<Text>();
        if (text != null) return text.preferredHeight;
        return rt.size.Y;
    }

    public void layoutNow()
    {
        var self = GetComponent<RectTransform>();
        if (self == null) return;
        if (fitHeightToContent) self.SetSizeWithCurrentAnchors(1, preferredHeight);
        var size = self.size;
        float innerW = size.X - padding.left - padding.right;
        float contentH = preferredHeight - padding.top - padding.bottom;
        float ax = (int)childAlignment % 3 * 0.5f, ay = (int)childAlignment / 3 * 0.5f;
        float y = padding.top + MathF.Max(0f, size.Y - padding.top - padding.bottom - contentH) * ay;
        var ch = transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var o = ch[i].sceneObject;
            if (!included(o, out var rt)) continue;
            float h = childHeight(o, rt!);
            float w = childControlWidth && childForceExpandWidth ? innerW : rt!.size.X;
            // anchor to the top-left corner so the placement does not depend on the parent's size later
            rt!.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
            rt.sizeDelta = new Vector2(w, h);
            float x = padding.left + (innerW - w) * ax;
            rt.anchoredPosition = new Vector2(x + rt.pivot.X * w, -(y + (1f - rt.pivot.Y) * h));
            y += h + spacing;
        }
    }
}
