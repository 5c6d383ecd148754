namespace PowderRun.UI.Widgets;

/// <summary>Placement helpers for the cases <see cref="RectTransform.place"/> does not cover.</summary>
public static class Layout
{
    /// <summary>Anchors at one point of the parent with a pivot of its own.</summary>
    public static RectTransform place(RectTransform rt, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 offset)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
        return rt;
    }

    /// <summary>Spans the parent between two anchor points (pivot in the middle unless given), grown by <paramref name="sizeDelta"/> and moved by <paramref name="offset"/>.</summary>
    public static RectTransform span(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2 offset, Vector2? pivot = null)
    {
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = sizeDelta;
        rt.anchoredPosition = offset;
        return rt;
    }
}
