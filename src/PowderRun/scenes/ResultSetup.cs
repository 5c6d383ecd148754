using PowderRun.Effects;
using PowderRun.Online;
using PowderRun.UI;
using PowderRun.UI.Animation;
using PowderRun.UI.Result;
using PowderRun.UI.Language;
using PowderRun.UI.Shop;

namespace PowderRun.Scenes;

/// <summary>
/// Adds the result screen's behaviour and the screens around a run to the scene being built over the
/// menu canvases: the reveal of the result rows, the histogram, the advertising banner and rewarded
/// video, the leaderboard screen, the resume countdown, the back key, the steering arrow, the flying
/// star icon and the world blur. <see cref="Parts"/> lists what was made so the ball can be wired in.
/// </summary>
public static class ResultSetup
{
    /// <summary>The scene's managers these pieces talk to.</summary>
    public sealed record Managers(Camera mainCamera, CanvasAnimation canvasAnimation, BlurEffect blur, AdManager? adManager, PlayServiceManager? playService);

    public sealed record Parts
    {
        public ResultScreen resultScreen = null!;
        public HistogramView histogramView = null!;
        public ResumeBtn resumeBtn = null!;
        public BackBtnMenu backBtnMenu = null!;
        public ArrowVisual arrowVisual = null!;
        public AdOverlay adOverlay = null!;
        public LeaderboardScreen leaderboard = null!;
        public VideoAd? videoAd;
        /// <summary>The star icon that flies to the counter (instantiate under the in-game canvas root, anchored at its top-right).</summary>
        public ObjectTemplate starImage = null!;

        /// <summary>Hands the ball to every piece that reads it or calls it back.</summary>
        public void connectBall<T>(T ball) where T : IRunOutcome, IResumeTarget, IMenuTarget
        {
            resultScreen.run = ball;
            resumeBtn.ball = ball;
            backBtnMenu.ball = ball;
        }
    }

    /// <summary>The world blur: a second camera, the blur material and the effect, shown on the set's backdrop canvas.</summary>
    public static BlurEffect addBlur(MenuCanvases.Set set, Camera mainCamera)
    {
        var camObject = new SceneObject("BlurCamera");
        var temp = camObject.AddComponent<Camera>();
        temp.depth = mainCamera.depth - 1f;
        temp.enabled = false;
        var renderer = camObject.AddComponent<BlurRenderer>();
        renderer.tempCam = temp;
        renderer.mainCam = mainCamera;
        renderer.blurMat = BlurRenderer.createMaterial();

        var blur = new SceneObject("BlurEffect").AddComponent<BlurEffect>();
        blur.renderer = renderer;
        blur.screenRenderCanvas = set.blurCanvas;
        blur.screenRenderImage = set.blurImage;
        // three pass pairs: the last, widest pair carries the tint
        blur.iteration = 3;
        blur.additiveColor = new ColorF(0.03f, 0.05f, 0.09f, 0f);
        return blur;
    }

    public static Parts build(MenuCanvases.Set set, Managers m)
    {
        var parts = new Parts();
        var die = set.die;

        // the banner takes the bottom strip of the result screen, so the cards move above it
        foreach (var name in new[] { "ResultCard", "HistogramCard" })
        {
            var card = find(die.root.transform, name);
            if (card != null) card.anchoredPosition += new Vector2(0f, 20f);
        }

        var rs = die.root.sceneObject.AddComponent<ResultScreen>();
        rs.rects = die.rects;
        rs.canvasGroups = die.canvasGroups;
        rs.meterText = die.meterText; rs.meterUnitText = die.meterUnitText; rs.starText = die.starText;
        rs.meterPraise = die.meterPraise; rs.goalPraise = die.goalPraise; rs.goalProgress = die.goalProgress; rs.bestScore = die.bestScore;
        rs.verticalLayoutGroup = die.verticalLayoutGroup;
        rs.bestDisplayObjects = die.bestDisplayObjects;
        parts.resultScreen = rs;

        var hv = die.histogram.sceneObject.AddComponent<HistogramView>();
        hv.animationTime = 2f;
        hv.cursor = UiTexture.of(markerTexture());
        hv.highlightColor = MenuStyle.gold;
        hv.barColor = ColorF.fromHex("#A9D3F2");
        hv.axisColor = MenuStyle.inkSoft;
        hv.labelFontSize = 11;
        parts.histogramView = hv;

        if (m.adManager != null)
        {
            var va = die.revive.sceneObject.AddComponent<VideoAd>();
            va.adManager = m.adManager;
            die.revive.onClick.AddListener(va.showRewardedVideo);
            parts.videoAd = va;
        }
        parts.adOverlay = buildAds(m.adManager);
        parts.leaderboard = buildLeaderboard(m.playService);
        if (m.playService != null) set.main.leaderboard.onClick.AddListener(PlayServiceManager.ShowScoreboard);

        var resume = set.pause.resume.sceneObject.AddComponent<ResumeBtn>();
        resume.resumeText = set.pause.resumeText;
        resume.canvasAnimation = m.canvasAnimation;
        resume.blurEffect = m.blur;
        set.pause.resume.onClick.AddListener(resume.doResume);
        parts.resumeBtn = resume;

        var controls = new SceneObject("ResultControls");
        parts.backBtnMenu = controls.AddComponent<BackBtnMenu>();
        parts.backBtnMenu.adOverlay = parts.adOverlay;

        parts.arrowVisual = set.game.steeringArrow.sceneObject.AddComponent<ArrowVisual>();
        parts.starImage = new ObjectTemplate("StarImage", static () =>
        {
            var o = new SceneObject("StarImage");
            var rt = o.AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = Vector2.One;
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = new Vector2(30f, 30f);
            var img = o.AddComponent<Image>();
            img.sprite = Sprite.iconOf(IconKind.Star);
            img.color = MenuStyle.gold;
            img.raycastTarget = false;
            o.AddComponent<StarImageAnimation>().animationTime = 0.6f;
            return o;
        });
        return parts;
    }

    static RectTransform? find(Transform root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var c = root.GetChild(i);
            if (c.sceneObject.name == name) return c.sceneObject.GetComponent<RectTransform>();
        }
        return null;
    }

    /// <summary>An upward-pointing pin for the histogram's marker, white (the image tints it).</summary>
    static Texture2D markerTexture()
    {
        const int size = 32;
        var t = new Texture2D(size, size) { name = "HistogramCursor" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // a triangle with its tip at the top centre, edges softened over a pixel
                float half = (y + 0.5f) / size * (size * 0.5f);
                float d = half - MathF.Abs(x + 0.5f - size * 0.5f);
                t.SetPixel(x, size - 1 - y, new ColorF(1f, 1f, 1f, Mathf.Clamp01(d + 0.5f)));
            }
        t.Apply();
        return t;
    }

    // --- advertising ---

    static AdOverlay buildAds(AdManager? ads)
    {
        var o = new SceneObject("AdOverlay");
        var ov = o.AddComponent<AdOverlay>();
        ov.adManager = ads;

        var bannerCanvas = UiFactory.canvas("BannerCanvas", 60);
        var banner = UiFactory.button("Banner", bannerCanvas, MenuStyle.white, Sprite.rounded(10));
        var bimg = (Image)banner.targetGraphic!;
        bimg.shadowColor = MenuStyle.shadow; bimg.shadowSoftness = 6; bimg.shadowOffset = new Vector2(0, -2);
        bimg.outlineColor = MenuStyle.iceLight; bimg.outlineWidth = 1.5f;
        banner.GetComponent<RectTransform>()!.place(new Vector2(0.5f, 0f), new Vector2(340, 36), new Vector2(0, 5));
        ov.bannerGroup = banner.sceneObject.AddComponent<CanvasGroup>();
        var tag = UiFactory.image("AdTag", banner, MenuStyle.gold, Sprite.pill);
        tag.raycastTarget = false;
        tag.rectTransform.place(new Vector2(0f, 0.5f), new Vector2(30, 16), new Vector2(8, 0));
        label(tag, "AD_TAG", 10, MenuStyle.white, TextAnchor.MiddleCenter, bold: true);
        var icon = UiFactory.icon("Icon", banner, IconKind.Snowball, MenuStyle.iceDeep);
        icon.rectTransform.place(new Vector2(0f, 0.5f), new Vector2(22, 22), new Vector2(44, 0));
        ov.bannerText = UiFactory.text("Text", banner, "", 13, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
        ov.bannerText.rectTransform.stretch(74, 0, 30, 0);
        var go = UiFactory.icon("Go", banner, IconKind.ArrowRight, MenuStyle.ice);
        go.rectTransform.place(new Vector2(1f, 0.5f), new Vector2(16, 16), new Vector2(-10, 0));
        ov.bannerButton = banner;
        ov.bannerKeys = new[] { "AD_BANNER_1", "AD_BANNER_2", "AD_BANNER_3" };

        var videoCanvas = UiFactory.canvas("VideoAdCanvas", 95);
        ov.videoCanvas = videoCanvas.sceneObject;
        var root = UiFactory.rect("Video", videoCanvas);
        ov.videoGroup = root.sceneObject.AddComponent<CanvasGroup>();
        // the backdrop takes every click, so nothing behind the video reacts
        var back = UiFactory.image("Backdrop", root, ColorF.fromHex("#0B1633"));
        back.gradientBottom = ColorF.fromHex("#27427A");
        var stage = UiFactory.rect("Stage", root);
        ov.stage = stage;
        var moon = UiFactory.image("Moon", stage, new ColorF(1f, 0.97f, 0.88f, 0.95f), Sprite.circle);
        moon.raycastTarget = false;
        moon.shadowColor = new ColorF(1f, 0.95f, 0.8f, 0.25f); moon.shadowSoftness = 18; moon.shadowOffset = Vector2.Zero;
        moon.rectTransform.place(new Vector2(0.78f, 0.74f), new Vector2(56, 56), Vector2.Zero);
        var flakes = new List<RectTransform>();
        for (int i = 0; i < 36; i++)
        {
            float s = 2.5f + (i * 7 % 5);
            var f = UiFactory.image("Flake", stage, new ColorF(1f, 1f, 1f, 0.45f + 0.1f * (i % 5)), Sprite.circle);
            f.raycastTarget = false;
            f.rectTransform.place(new Vector2(0.5f, 0.5f), new Vector2(s, s), new Vector2((i * 97 % 800) - 400f, i * 53 % 450));
            flakes.Add(f.rectTransform);
        }
        ov.flakes = flakes.ToArray();
        var far = UiFactory.image("FarHill", stage, ColorF.fromHex("#B8CCE8"), Sprite.circle);
        far.raycastTarget = false;
        far.rectTransform.place(new Vector2(0.3f, 0f), new Vector2(900, 300), new Vector2(0, -140));
        var hill = UiFactory.image("Hill", stage, ColorF.fromHex("#EEF5FD"), Sprite.circle);
        hill.raycastTarget = false;
        hill.rectTransform.place(new Vector2(0.5f, 0f), new Vector2(1300, 330), new Vector2(0, -215));
        var ball = UiFactory.image("Ball", stage, ColorF.white, Sprite.circle);
        ball.raycastTarget = false;
        ball.shadowColor = new ColorF(0.1f, 0.2f, 0.4f, 0.35f); ball.shadowSoftness = 8;
        ball.outlineColor = ColorF.fromHex("#C9DDF3"); ball.outlineWidth = 3f;
        ball.rectTransform.place(new Vector2(0.5f, 0.5f), new Vector2(64, 64), Vector2.Zero);
        var swirl = UiFactory.icon("Swirl", ball, IconKind.Snowball, ColorF.fromHex("#9FC3EA"));
        swirl.rectTransform.stretch(10, 10, 10, 10);
        ov.rollingBall = ball.rectTransform;

        var title = label(root, "TITLE", 52, MenuStyle.white, TextAnchor.MiddleCenter, bold: true);
        title.shadowColor = new ColorF(0f, 0.05f, 0.2f, 0.6f); title.shadowOffset = new Vector2(0, -3);
        title.rectTransform.place(new Vector2(0.5f, 1f), new Vector2(600, 70), new Vector2(0, -92));
        ov.taglineText = UiFactory.text("Tagline", root, "", 22, MenuStyle.iceLight, TextAnchor.MiddleCenter, bold: true);
        ov.taglineText.rectTransform.place(new Vector2(0.5f, 1f), new Vector2(640, 40), new Vector2(0, -160));
        ov.taglineKeys = new[] { "AD_TAGLINE_1", "AD_TAGLINE_2", "AD_TAGLINE_3" };

        var adTag = UiFactory.image("AdTag", root, MenuStyle.gold, Sprite.pill);
        adTag.raycastTarget = false;
        adTag.rectTransform.place(new Vector2(0f, 1f), new Vector2(40, 22), new Vector2(18, -18));
        label(adTag, "AD_TAG", 13, MenuStyle.white, TextAnchor.MiddleCenter, bold: true);

        var pill = UiFactory.image("Countdown", root, MenuStyle.glass, Sprite.pill);
        pill.raycastTarget = false;
        pill.rectTransform.place(new Vector2(1f, 1f), new Vector2(170, 32), new Vector2(-18, -16));
        ov.countdownText = UiFactory.text("Text", pill, "", 15, MenuStyle.white, TextAnchor.MiddleCenter, bold: true);
        var skip = UiFactory.button("SkipButton", root, MenuStyle.white, Sprite.pill);
        var simg = (Image)skip.targetGraphic!;
        simg.shadowColor = MenuStyle.shadow; simg.shadowSoftness = 6;
        skip.GetComponent<RectTransform>()!.place(new Vector2(1f, 1f), new Vector2(120, 36), new Vector2(-18, -58));
        label(skip, "AD_SKIP", 15, MenuStyle.ink, TextAnchor.MiddleCenter, bold: true).rectTransform.stretch(10, 0, 26, 0);
        var skipIcon = UiFactory.icon("Icon", skip, IconKind.ArrowRight, MenuStyle.iceDeep);
        skipIcon.rectTransform.place(new Vector2(1f, 0.5f), new Vector2(14, 14), new Vector2(-14, 0));
        skip.sceneObject.SetActive(false);
        ov.skipButton = skip;

        var track = UiFactory.image("Progress", root, new ColorF(0.1f, 0.2f, 0.4f, 0.22f), Sprite.pill);
        track.raycastTarget = false;
        track.rectTransform.anchorMin = new Vector2(0.1f, 0f); track.rectTransform.anchorMax = new Vector2(0.9f, 0f);
        track.rectTransform.pivot = new Vector2(0.5f, 0f);
        track.rectTransform.sizeDelta = new Vector2(0, 6); track.rectTransform.anchoredPosition = new Vector2(0, 16);
        var fill = UiFactory.image("Fill", track, MenuStyle.gold, Sprite.pill);
        fill.raycastTarget = false;
        fill.rectTransform.anchorMin = Vector2.Zero; fill.rectTransform.anchorMax = new Vector2(0f, 1f); fill.rectTransform.sizeDelta = Vector2.Zero;
        fill.rectTransform.anchoredPosition = Vector2.Zero;
        ov.progressFill = fill.rectTransform;
        return ov;
    }

    // --- leaderboard ---

    static LeaderboardScreen buildLeaderboard(PlayServiceManager? playService)
    {
        var canvas = UiFactory.canvas("LeaderboardCanvas", 80);
        var o = new SceneObject("LeaderboardScreen");
        var ls = o.AddComponent<LeaderboardScreen>();
        ls.playService = playService;
        ls.screen = canvas.sceneObject;
        var backdrop = UiFactory.button("Backdrop", canvas, new ColorF(0.03f, 0.09f, 0.2f, 0.5f), null);
        backdrop.highlightedColor = ColorF.white; backdrop.pressedColor = ColorF.white;
        ls.backdropButton = backdrop;
        var card = UiFactory.image("Card", canvas, MenuStyle.panel, Sprite.rounded(MenuStyle.PANEL_RADIUS));
        card.shadowColor = MenuStyle.shadow; card.shadowSoftness = 12; card.shadowOffset = new Vector2(0, -5);
        card.rectTransform.place(new Vector2(0.5f, 0.5f), new Vector2(420, 380), Vector2.Zero);
        var trophy = UiFactory.icon("Trophy", card, IconKind.Trophy, MenuStyle.gold);
        trophy.rectTransform.place(new Vector2(0f, 1f), new Vector2(30, 30), new Vector2(24, -20));
        var title = label(card, "LEADERBOARD", 24, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
        title.rectTransform.place(new Vector2(0f, 1f), new Vector2(300, 34), new Vector2(62, -18));
        var sub = label(card, "LEADERBOARD_LOCAL", 13, MenuStyle.inkSoft, TextAnchor.MiddleLeft);
        sub.rectTransform.place(new Vector2(0f, 1f), new Vector2(330, 20), new Vector2(62, -50));
        ls.playerText = UiFactory.text("Player", card, "", 13, MenuStyle.iceDeep, TextAnchor.MiddleRight, bold: true);
        ls.playerText.rectTransform.place(new Vector2(1f, 1f), new Vector2(150, 20), new Vector2(-24, -50));
        ls.closeButton = closeButton(card);

        var list = UiFactory.rect("Rows", card);
        list.stretch(24, 20, 24, 82);
        var rows = new LeaderboardScreen.Row[LocalLeaderboard.DEFAULT_CAPACITY];
        for (int i = 0; i < rows.Length; i++)
        {
            var r = UiFactory.image("Row" + i, list, i % 2 == 0 ? new ColorF(0.84f, 0.92f, 0.98f, 0.55f) : ColorF.clear, Sprite.rounded(6));
            r.raycastTarget = false;
            r.rectTransform.anchorMin = new Vector2(0f, 1f); r.rectTransform.anchorMax = new Vector2(1f, 1f);
            r.rectTransform.pivot = new Vector2(0.5f, 1f);
            r.rectTransform.sizeDelta = new Vector2(0, 26); r.rectTransform.anchoredPosition = new Vector2(0, -i * 27.5f);
            var rank = UiFactory.text("Rank", r, "", 15, i < 3 ? MenuStyle.goldDeep : MenuStyle.inkSoft, TextAnchor.MiddleCenter, bold: true);
            rank.rectTransform.anchorMin = new Vector2(0f, 0f); rank.rectTransform.anchorMax = new Vector2(0.14f, 1f); rank.rectTransform.sizeDelta = Vector2.Zero; rank.rectTransform.anchoredPosition = Vector2.Zero;
            var meters = UiFactory.text("Meters", r, "", 16, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
            meters.rectTransform.anchorMin = new Vector2(0.16f, 0f); meters.rectTransform.anchorMax = new Vector2(0.6f, 1f); meters.rectTransform.sizeDelta = Vector2.Zero; meters.rectTransform.anchoredPosition = Vector2.Zero;
            var date = UiFactory.text("Date", r, "", 13, MenuStyle.inkSoft, TextAnchor.MiddleRight);
            date.rectTransform.anchorMin = new Vector2(0.6f, 0f); date.rectTransform.anchorMax = new Vector2(0.97f, 1f); date.rectTransform.sizeDelta = Vector2.Zero; date.rectTransform.anchoredPosition = Vector2.Zero;
            rows[i] = new LeaderboardScreen.Row(r.sceneObject, rank, meters, date);
        }
        ls.rows = rows;
        var empty = label(list, "NO_SCORES", 16, MenuStyle.inkSoft, TextAnchor.MiddleCenter);
        ls.emptyText = empty.sceneObject;
        canvas.sceneObject.SetActive(false);
        return ls;
    }

    static Button closeButton(Component parent)
    {
        var b = UiFactory.button("CloseButton", parent, MenuStyle.white, Sprite.circle);
        var img = (Image)b.targetGraphic!;
        img.outlineColor = MenuStyle.iceLight; img.outlineWidth = 2f;
        b.GetComponent<RectTransform>()!.place(new Vector2(1f, 1f), new Vector2(34, 34), new Vector2(-16, -16));
        var ic = UiFactory.icon("Icon", b, IconKind.Close, MenuStyle.iceDeep);
        ic.rectTransform.stretch(9, 9, 9, 9);
        return b;
    }

    static Text label(Component parent, string key, int size, ColorF color, TextAnchor alignment, bool bold = false)
    {
        var t = UiFactory.text(key, parent, "", size, color, alignment, bold);
        t.sceneObject.AddComponent<LocalizationText>().TEXT = key;
        return t;
    }
}
