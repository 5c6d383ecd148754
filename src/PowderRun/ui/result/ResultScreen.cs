using System.Globalization;
using PowderRun.Progression;
using PowderRun.UI.Language;

namespace PowderRun.UI.Result;

/// <summary>
/// Fills in the result screen each time it opens — the run's meters, stars, best score, praise and goal
/// texts, and the chart's title (all players, or this computer's runs) — and reveals its rows one after another (0, 1, 2, 3, 6, 0.75 s apart), each sliding up 30
/// units in 0.25 s and fading in over 0.5 s. On a new best the meters turn gold, the praise line says
/// so and the best-score row stays hidden.
/// </summary>
public sealed class ResultScreen : Component
{
    /// <summary>Time between the starts of two rows' reveals, seconds.</summary>
    public const float ROW_INTERVAL = 0.75f;
    public static readonly ColorF GOLD = ColorF.fromBytes(237, 215, 47, 255);
    static readonly int[] REVEAL_ORDER = { 0, 1, 2, 3, 6 };

    // scene configuration
    public RectTransform[] rects = Array.Empty<RectTransform>();
    public CanvasGroup[] canvasGroups = Array.Empty<CanvasGroup>();
    public Text? meterText, meterUnitText, starText, meterPraise, goalPraise, goalProgress, bestScore;
    public VerticalLayoutGroup? verticalLayoutGroup;
    public SceneObject[] bestDisplayObjects = Array.Empty<SceneObject>();
    /// <summary>Told when the meters of a new best come up (the new-best sound plays).</summary>
    public Action? newBestShown;
    /// <summary>How much the meters of a new best swell as they come up, and over how long.</summary>
    public const float BEST_SWELL = 0.35f, BEST_SWELL_TIME = 0.6f;
    /// <summary>The run that just ended (the ball).</summary>
    public IRunOutcome? run;
    /// <summary>The chart's title, which says whose runs it shows.</summary>
    public LocalizationText? chartTitle;
    /// <summary>The ranking is a shared service (a --ranking-url), not the embedded one that holds this computer's runs only.</summary>
    public Func<bool> sharedRanking = static () => Engine.options.rankingUrl != null;

    public const string CHART_ALL = "HISTOGRAM", CHART_LOCAL = "HISTOGRAM_LOCAL";

    public Vector2[] vecs = Array.Empty<Vector2>();
    public Vector2[] prevPos = Array.Empty<Vector2>();

    /// <summary>True while the rows are being revealed.</summary>
    public bool revealing { get; private set; }

    public static float easeOut(float x) => (2f - x) * x;

    /// <summary>The new best's meters scale <paramref name="t"/> seconds after they start coming up: a swell and back to 1.</summary>
    public static float bestSwell(float t) => t <= 0f || t >= BEST_SWELL_TIME ? 1f : 1f + BEST_SWELL * MathF.Sin(MathF.PI * t / BEST_SWELL_TIME);

    public override void OnEnable()
    {
        // the rows wait unseen for their turn; without this the last reveal's rows flash for a frame
        for (int i = 0; i < canvasGroups.Length; i++) if (canvasGroups[i] != null) canvasGroups[i].alpha = 0f;
        chartTitle?.updateText(sharedRanking() ? CHART_ALL : CHART_LOCAL);
        StartTask(animate());
    }

    public override void OnDisable() => revealing = false;

    public IEnumerator animate()
    {
        revealing = true;
        yield return null;

        float z = run?.forwardDistance ?? 0f;
        bool best = run?.isBest ?? false;
        setText(meterText, ((int)z).ToString(CultureInfo.InvariantCulture));
        setText(starText, (ScoreManager.hasInstance ? ScoreManager.instance.starCount : 0).ToString(CultureInfo.InvariantCulture));
        setText(bestScore, ScoreManager.getBestScore().ToString(CultureInfo.InvariantCulture));
        vecs = new Vector2[rects.Length];
        prevPos = new Vector2[rects.Length];

        var praises = localized("PRAISE").Split(',');
        setText(meterPraise, praises[Rand.cosmetic.Range(0, praises.Length)].Trim());

        int goal = AchievementManager.hasInstance ? AchievementManager.getNextGoal() : -1;
        float ratio = MathF.Floor(z / goal);
        long times = float.IsFinite(ratio) ? (long)ratio : 0;
        setText(goalPraise, localized("KEEPITUP").Replace("{}", times.ToString(CultureInfo.InvariantCulture)));
        setText(goalProgress, ((long)MathF.Floor(z)).ToString(CultureInfo.InvariantCulture) + "/" + goal.ToString(CultureInfo.InvariantCulture));

        setRowActive(4, false);
        setRowActive(5, false);
        for (int i = 0; i < bestDisplayObjects.Length; i++) bestDisplayObjects[i]?.SetActive(true);
        setColor(ColorF.white);
        if (best)
        {
            for (int i = 0; i < bestDisplayObjects.Length; i++) bestDisplayObjects[i]?.SetActive(false);
            setText(meterPraise, localized("NEWBEST"));
            setColor(GOLD);
        }

        for (int i = 0; i <= 6 && i < canvasGroups.Length; i++) if (canvasGroups[i] != null) canvasGroups[i].alpha = 0f;
        if (verticalLayoutGroup != null) verticalLayoutGroup.enabled = true;
        yield return WaitEndOfFrame.instance;
        if (verticalLayoutGroup != null) verticalLayoutGroup.enabled = false;
        for (int i = 0; i <= 6; i++) setRowActive(i, false);

        for (int r = 0; r < REVEAL_ORDER.Length; r++)
        {
            int i = REVEAL_ORDER[r];
            if (i >= rects.Length || rects[i] == null) continue;
            float start = Time.time;
            setRowActive(i, true);
            var rt = rects[i];
            float y = rt.anchoredPosition.Y;
            if (best && i == 2) continue;
            var group = i < canvasGroups.Length ? canvasGroups[i] : null;
            var swell = best && i == 0 ? meterText?.sceneObject.GetComponent<RectTransform>() : null;
            if (swell != null) newBestShown?.Invoke();
            while (true)
            {
                yield return WaitEndOfFrame.instance;
                float e = Time.time - start;
                if (e >= ROW_INTERVAL) break;
                rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y + Mathf.Lerp(-30f, 0f, easeOut(MathF.Min(1f, 4f * e))));
                if (group != null) group.alpha = easeOut(MathF.Min(1f, 2f * e));
                if (swell != null) swell.feedbackScale = bestSwell(e);
            }
            if (swell != null) swell.feedbackScale = 1f;
        }
        revealing = false;
    }

    void setRowActive(int i, bool on)
    {
        if (i < rects.Length && rects[i] != null) rects[i].sceneObject.SetActive(on);
    }

    void setColor(ColorF c)
    {
        if (meterText != null) meterText.color = c;
        if (meterUnitText != null) meterUnitText.color = c;
    }

    static void setText(Text? t, string s) { if (t != null) t.text = s; }

    static string localized(string key) => LangManager.hasInstance ? LangManager.instance.getLocalizedString(key) : "";
}
