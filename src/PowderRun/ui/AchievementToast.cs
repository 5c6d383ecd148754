using System.Globalization;
using PowderRun.Progression;
using PowderRun.UI.Language;

namespace PowderRun.UI;

/// <summary>
/// A toast at the top of the screen for each distance goal earned ("Goal reached: 2000 m"): it slides in,
/// stays <see cref="holdSeconds"/> and slides away; goals earned together follow one another.
/// </summary>
public sealed class AchievementToast : Component
{
    // scene configuration
    public AchievementManager? achievements;
    public SceneObject? panel;
    public RectTransform? panelRect;
    public CanvasGroup? group;
    public Text? text;
    public float slideSeconds = 0.35f, holdSeconds = 3.2f;
    /// <summary>The panel's resting place and how far above it it starts.</summary>
    public float restY = -100f, riseBy = 40f;

    readonly Queue<int> waiting = new();
    float shownAt = -1f;

    /// <summary>The goal on show, or −1.</summary>
    public int showing { get; private set; } = -1;

    public override void Start()
    {
        if (achievements != null) achievements.goalReached += enqueue;
        panel?.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (achievements != null) achievements.goalReached -= enqueue;
    }

    public void enqueue(int goal) => waiting.Enqueue(goal);

    public override void Update()
    {
        if (showing < 0)
        {
            if (waiting.Count == 0) return;
            showing = waiting.Dequeue();
            shownAt = Time.unscaledTime;
            var line = LangManager.hasInstance ? LangManager.instance.getLocalizedString("TOAST_GOAL") : "{} m";
            if (text != null) text.text = line.Replace("{}", showing.ToString(CultureInfo.InvariantCulture));
            panel?.SetActive(true);
        }
        float e = Time.unscaledTime - shownAt;
        float total = 2f * slideSeconds + holdSeconds;
        if (e >= total)
        {
            showing = -1;
            panel?.SetActive(false);
            return;
        }
        // in, hold, out: 0 → 1 → 0
        float k = e < slideSeconds ? e / slideSeconds : e > slideSeconds + holdSeconds ? (total - e) / slideSeconds : 1f;
        float eased = 1f - (1f - k) * (1f - k);
        if (panelRect != null) panelRect.anchoredPosition = new Vector2(0f, restY + (1f - eased) * riseBy);
        if (group != null) group.alpha = eased;
    }
}
