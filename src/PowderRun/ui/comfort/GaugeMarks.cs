namespace PowderRun.UI.Comfort;

/// <summary>
/// Marks on the size gauge where the ball becomes big enough to break rocks and trees, shown while the
/// colour-blind-safe gauge is chosen: where the fill stands then tells as much as its colour.
/// </summary>
public sealed class GaugeMarks : Component
{
    /// <summary>The marks, each a child of the gauge placed at its fraction of the gauge's length.</summary>
    public SceneObject[] marks = Array.Empty<SceneObject>();

    bool shown = true;

    public override void Update()
    {
        bool want = ComfortOptions.safeGauge;
        if (want == shown) return;
        shown = want;
        for (int i = 0; i < marks.Length; i++) marks[i].SetActive(want);
    }
}
