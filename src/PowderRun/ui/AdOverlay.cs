using System.Globalization;
using PowderRun.Online;
using PowderRun.UI.Language;

namespace PowderRun.UI;

/// <summary>
/// Draws what our advertising client shows: the banner at the bottom of the result screen while it is
/// shown and loaded, and the rewarded "video" over everything, with a countdown to the reward and a skip
/// button once skipping is allowed. The video is the last seconds of the run that just broke, cut from
/// its record (<see cref="clipSource"/>): slowed down, the crash marked and held at the end; without a
/// record it is our animated house ad. Watching to the end raises the reward and then the close;
/// skipping only closes. While the video plays it takes the pointer and the back key (Escape skips once
/// allowed).
/// </summary>
public sealed class AdOverlay : Component
{
    // scene configuration
    public AdManager? adManager;
    public CanvasGroup? bannerGroup;
    public Text? bannerText;
    public Button? bannerButton;
    /// <summary>The banner lines, one per loaded ad in turn (language keys).</summary>
    public string[] bannerKeys = Array.Empty<string>();
    /// <summary>Our own news for the banner, by the number of the ad loaded (0 for the first); the keys above when unset.</summary>
    public Func<int, string>? bannerNews;
    /// <summary>Moves when the news changed, so that the line on show is written again (with <see cref="bannerNews"/>).</summary>
    public Func<int>? bannerNewsVersion;
    int shownNewsVersion;
    public SceneObject? videoCanvas;
    Canvas? videoCanvasComponent;
    public CanvasGroup? videoGroup;
    public Text? countdownText;
    public Button? skipButton;
    public RectTransform? progressFill;
    /// <summary>The animated content: a ball rolling across the stage, falling flakes, a line of text that changes.</summary>
    public RectTransform? stage, rollingBall;
    public RectTransform[] flakes = Array.Empty<RectTransform>();
    public Text? taglineText;
    public string[] taglineKeys = Array.Empty<string>();
    public float bannerFadeSeconds = 0.25f;
    /// <summary>The run's last seconds, asked for as each video starts (null: the house ad plays).</summary>
    public Func<float, ReplayClip?>? clipSource;
    public ReplayClipView? clipView;
    /// <summary>The house ad's animated stage (hidden while a clip plays), the clip's caption and its crash label.</summary>
    public SceneObject? houseStage;
    public Text? clipCaption, crashLabel, clipMeters;
    /// <summary>The clip plays at this fraction of the run's speed and stays on the crash for the video's last seconds.</summary>
    public float clipSlow = 0.5f, clipHoldSeconds = 1.2f;
    /// <summary>The clip of the video on show, or null.</summary>
    public ReplayClip? clip { get; private set; }
    int shownClipMeters = -1;

    int shownCount = -1, shownBanner = -1, shownTagline = -1;
    Vector2[] flakeStart = Array.Empty<Vector2>();

    RewardBasedVideoAd? video => adManager?.video;

    /// <summary>The video overlay is up (it owns the pointer and the back key).</summary>
    public bool isVideoShowing => video?.state == RewardBasedVideoAd.State.PLAYING;

    public override void Start()
    {
        bannerButton?.onClick.AddListener(onBannerClick);
        skipButton?.onClick.AddListener(onSkip);
        flakeStart = new Vector2[flakes.Length];
        for (int i = 0; i < flakes.Length; i++) flakeStart[i] = flakes[i].anchoredPosition;
        if (videoCanvas != null) videoCanvas.SetActive(false);
        if (bannerGroup != null) { bannerGroup.alpha = 0f; bannerGroup.sceneObject.SetActive(false); }
    }

    void onBannerClick() => adManager?.banner?.click();

    void onSkip() => video?.skip();

    public override void Update()
    {
        updateBanner();
        updateVideo();
    }

    void updateBanner()
    {
        var b = adManager?.banner;
        bool want = b != null && b.isVisible && b.isLoaded && !isVideoShowing;
        if (bannerGroup == null) return;
        var o = bannerGroup.sceneObject;
        if (want && !o.activeSelf)
        {
            o.SetActive(true);
            bannerGroup.alpha = 0f;
            // news may have changed since the banner last showed (a daily best, a goal)
            shownBanner = -1;
        }
        if (want)
        {
            bannerGroup.alpha = bannerFadeSeconds > 0f ? MathF.Min(1f, bannerGroup.alpha + Time.unscaledDeltaTime / bannerFadeSeconds) : 1f;
            // each fresh ad the client loads shows the next of our lines
            if (bannerNewsVersion != null && bannerNewsVersion() != shownNewsVersion)
            {
                shownNewsVersion = bannerNewsVersion();
                shownBanner = -1;
            }
            int pick = bannerNews != null ? Math.Max(0, b!.loadCount - 1)
                : bannerKeys.Length > 0 ? (b!.loadCount - 1 + bannerKeys.Length) % bannerKeys.Length : -1;
            if (pick != shownBanner && bannerText != null && pick >= 0)
            {
                shownBanner = pick;
                bannerText.text = bannerNews != null ? bannerNews(pick) : localized(bannerKeys[pick]);
            }
        }
        else if (o.activeSelf) o.SetActive(false);
    }

    void updateVideo()
    {
        var v = video;
        bool playing = v != null && v.state == RewardBasedVideoAd.State.PLAYING;
        if (videoCanvas == null) return;
        if (playing != videoCanvas.activeSelf)
        {
            videoCanvas.SetActive(playing);
            shownCount = -1; shownTagline = -1;
            if (playing) startClip(v!);
            else { clip = null; clipView?.show(null, 0f); }
        }
        if (!playing) return;
        if (Input.backPressed && v!.canSkip) { v.skip(); videoCanvas.SetActive(false); return; }

        float e = v!.elapsed, len = MathF.Max(v.duration, 1e-3f);
        float shown = MathF.Min(1f, e / 0.25f);
        if (videoGroup != null) videoGroup.alpha = shown;
        // once faded in, the opaque video hides the result screen and the world: they need not be drawn
        var canvas = videoCanvasComponent ??= videoCanvas.GetComponent<Canvas>();
        if (canvas != null) canvas.coversScreen = shown >= 1f;
        int left = (int)MathF.Ceiling(v.remainingSeconds);
        if (left != shownCount && countdownText != null)
        {
            shownCount = left;
            countdownText.text = localized("AD_REWARD_IN").Replace("{}", left.ToString(CultureInfo.InvariantCulture));
        }
        if (skipButton != null && skipButton.sceneObject.activeSelf != v.canSkip) skipButton.sceneObject.SetActive(v.canSkip);
        if (progressFill != null) progressFill.anchorMax = new Vector2(Mathf.Clamp01(e / len), 1f);
        if (clip != null) animateClip(clip, e, len);
        else animateStage(e, len);
    }

    void startClip(RewardBasedVideoAd v)
    {
        float len = MathF.Max(v.duration, 1e-3f);
        clip = clipSource?.Invoke(MathF.Max(0f, len - clipHoldSeconds) * clipSlow);
        bool has = clip != null;
        houseStage?.SetActive(!has);
        taglineText?.sceneObject.SetActive(!has);
        clipView?.sceneObject.SetActive(has);
        clipCaption?.sceneObject.SetActive(has);
        clipMeters?.sceneObject.SetActive(has);
        crashLabel?.sceneObject.SetActive(false);
        shownClipMeters = -1;
        if (has && clipCaption != null)
            clipCaption.text = localized("AD_CLIP_TITLE") + " \u00B7 " + localized("AD_CLIP_SLOW").Replace("{}", clipSlow.ToString("0.##", CultureInfo.InvariantCulture));
    }

    void animateClip(ReplayClip c, float e, float len)
    {
        float t = ReplayClip.runTime(e, len, clipSlow, clipHoldSeconds, c.seconds);
        clipView?.show(c, t);
        bool crashed = t >= c.seconds;
        if (crashLabel != null)
        {
            if (crashed != crashLabel.sceneObject.activeSelf)
            {
                crashLabel.sceneObject.SetActive(crashed);
                if (crashed) crashLabel.text = localized("AD_CLIP_CRASH");
            }
            if (crashed && clipView?.crashPoint is Vector2 at)
                crashLabel.rectTransform.anchoredPosition = at + new Vector2(0f, 38f);
        }
        if (clipMeters != null)
        {
            var (p, _, _) = c.at(t);
            int m = Math.Max(0, c.crashMeters - (int)MathF.Round(c.positions[^1].Z - p.Z));
            if (m != shownClipMeters)
            {
                shownClipMeters = m;
                clipMeters.text = m.ToString(CultureInfo.InvariantCulture) + " " + localized("METER_UNIT");
            }
        }
    }

    void animateStage(float e, float len)
    {
        var size = stage?.rect.size ?? new Vector2(800f, 450f);
        if (rollingBall != null)
        {
            // the ball rolls across, bobbing over the bumps, and grows as it gathers snow
            float u = Mathf.Clamp01(e / len);
            float x = Mathf.LerpUnclamped(-0.42f, 0.42f, u) * size.X;
            float y = -0.18f * size.Y + 10f * MathF.Abs(MathF.Sin(e * 5f));
            rollingBall.anchoredPosition = new Vector2(x, y);
            float k = 0.7f + 0.6f * u;
            rollingBall.transform.localScale = new Vector3(k, k, 1f);
            rollingBall.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -e * 6f);
        }
        for (int i = 0; i < flakes.Length; i++)
        {
            var p0 = flakeStart[i];
            float fall = (e * (40f + 9f * (i % 5)) + p0.Y) % size.Y;
            flakes[i].anchoredPosition = new Vector2(p0.X + 12f * MathF.Sin(e * 1.7f + i), size.Y * 0.5f - fall);
        }
        if (taglineText != null && taglineKeys.Length > 0)
        {
            int pick = Math.Min((int)(e / len * taglineKeys.Length), taglineKeys.Length - 1);
            if (pick != shownTagline)
            {
                shownTagline = pick;
                taglineText.text = localized(taglineKeys[pick]);
            }
        }
    }

    static string localized(string key) => LangManager.hasInstance ? LangManager.instance.getLocalizedString(key) : key;
}
