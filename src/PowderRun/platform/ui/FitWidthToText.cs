namespace PowderRun.Platform.Ui;

/// <summary>Keeps its element as wide as a text's preferred width plus a padding (captions on pills, badges).</summary>
public sealed class FitWidthToText : Component
{
    public Text? text;
    public float padding = 12f;
    public float minWidth;

    public override void LateUpdate()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null || text == null) return;
        float w = MathF.Max(minWidth, text.preferredWidth + padding);
        if (MathF.Abs(rt.size.X - w) > 0.01f) rt.SetSizeWithCurrentAnchors(0, w);
    }
}
