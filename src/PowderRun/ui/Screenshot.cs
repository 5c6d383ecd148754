namespace PowderRun.UI;

/// <summary>Hides and shows the UI every three seconds (for taking screenshots of the world).</summary>
public sealed class Screenshot : Component
{
    public float time;
    public CanvasGroup? canvasGroup;
    public bool inv;

    public override void Update()
    {
        if (Time.time - time < 3f) return;
        time = Time.time;
        inv = !inv;
        if (canvasGroup != null) canvasGroup.alpha = inv ? 0f : 1f;
    }
}
