namespace PowderRun.UI;

/// <summary>
/// A line for the player at the top of the screen (a replay file that was refused, say): it fades in,
/// stays <see cref="holdSeconds"/> and fades out, over every screen; the game goes on under it. A longer
/// line is drawn smaller (its text shrinks to fit) rather than on a second line.
/// </summary>
public sealed class NoticeLine : Component
{
    // scene configuration
    public SceneObject? panel;
    public CanvasGroup? group;
    public Text? text;
    public float fadeSeconds = 0.3f, holdSeconds = 6f;

    float shownAt = -1f;

    /// <summary>The line on show, or null.</summary>
    public string? showing { get; private set; }

    public override void Start()
    {
        if (showing == null) panel?.SetActive(false);
    }

    public void show(string line)
    {
        showing = line;
        shownAt = Time.unscaledTime;
        panel?.SetActive(true);
        if (text != null) text.text = line;
    }

    public override void Update()
    {
        if (showing == null) return;
        float e = Time.unscaledTime - shownAt;
        float total = 2f * fadeSeconds + holdSeconds;
        if (e >= total)
        {
            showing = null;
            panel?.SetActive(false);
            return;
        }
        float k = e < fadeSeconds ? e / fadeSeconds : e > fadeSeconds + holdSeconds ? (total - e) / fadeSeconds : 1f;
        if (group != null) group.alpha = Mathf.Clamp01(k);
    }
}
