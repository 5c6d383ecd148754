/*
 * Builds the advertising objects in code and hands their references to one AdOverlay, which is
 * returned to run them. The banner and the video sit on separate canvases, so each has its own
 * drawing order and its own CanvasGroup. Texts that change are created empty and accompanied by
 * language keys or delegates, while fixed labels are localized on creation. No click listeners are
 * added here; the overlay receives the buttons instead.
 */
using PowderRun.UI.Language;
using PowderRun.Online;
using PowderRun.UI;
using PowderRun.UI.Widgets;

namespace PowderRun.Scenes.Screens;

/// <summary>The advertising: the banner below the result screen and the full-screen rewarded video with its countdown and skip button.</summary>
public static class AdScreens
{
    /// <summary>
    /// A null manager is accepted and passed on unchanged, and the whole display is built either
    /// way.
    /// </summary>
    public static AdOverlay build(AdManager? ads)
    {
        var o = new SceneObject("AdOverlay");
        var ov = o.AddComponent<AdOverlay>();
        ov.adManager = ads;

        // Order 60 keeps the banner under the video canvas, which uses 95; keep that relation if
        // either number changes.
        var bannerCanvas = UiFactory.canvas("BannerCanvas", 60);
        var banner = UiFactory.button("Banner", bannerCanvas, MenuStyle.white, Sprite.rounded(10));
        // The cast relies on UiFactory.button using an Image as its target graphic; the skip
        // button below depends on the same thing.
        var bimg = (Image)banner.targetGraphic!;
        bimg.shadowColor = MenuStyle.shadow; bimg.shadowSoftness = 6; bimg.shadowOffset = new Vector2(0, -2);
        bimg.outlineColor = MenuStyle.iceLight; bimg.outlineWidth = 1.5f;
        banner.GetComponent<RectTransform>()!.place(new Vector2(0.5f, 0f), new Vector2(340, 36), new Vector2(0, 5));
        ov.bannerGroup = banner.sceneObject.AddComponent<CanvasGroup>();
        var tag = UiFactory.image("AdTag", banner, MenuStyle.gold, Sprite.pill);
        // The tag lies on top of the button, so it must ignore the pointer or it would swallow
        // clicks meant for the banner.
        tag.raycastTarget = false;
        tag.rectTransform.place(new Vector2(0f, 0.5f), new Vector2(30, 16), new Vector2(8, 0));
        var tagText = Label.localized(tag, "AD_TAG", 10, MenuStyle.white, TextAnchor.MiddleCenter, bold: true);
        // A translation wider than the 30-unit pill runs past its edge on one line instead of
        // wrapping out of its 16-unit height.
        tagText.horizontalOverflow = HorizontalWrapMode.Overflow;
        var icon = UiFactory.icon("Icon", banner, IconKind.Snowball, MenuStyle.iceDeep);
        icon.rectTransform.place(new Vector2(0f, 0.5f), new Vector2(22, 22), new Vector2(44, 0));
        ov.bannerText = UiFactory.text("Text", banner, "", 13, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
        // The left inset of 74 clears the icon, which spans 44 to 66, and the right inset of 30
        // clears the arrow, which takes 10 to 26 from that edge.
        ov.bannerText.rectTransform.stretch(74, 0, 30, 0);
        var go = UiFactory.icon("Go", banner, IconKind.ArrowRight, MenuStyle.ice);
        go.rectTransform.place(new Vector2(1f, 0.5f), new Vector2(16, 16), new Vector2(-10, 0));
        ov.bannerButton = banner;
        // Gets the tag, icon and line together because their positions depend on each other: a
        // wider tag would otherwise run into the icon.
        var fit = banner.sceneObject.AddComponent<BannerFit>();
        fit.banner = banner.GetComponent<RectTransform>(); fit.adTag = tag.rectTransform; fit.icon = icon.rectTransform;
        fit.tagText = tagText; fit.line = ov.bannerText;
        ov.bannerKeys = new[] { "AD_BANNER_1", "AD_BANNER_2", "AD_BANNER_3" };
        // Language and UTC time are looked up on every call, so a language switch or a new day is
        // picked up. Without a LangManager the key itself is returned, which keeps the line usable
        // in a scene that has none.
        ov.bannerNews = static n => BannerNews.line(n, static k => LangManager.hasInstance ? LangManager.instance.getLocalizedString(k) : k, DateTime.UtcNow);
        ov.bannerNewsVersion = static () => BannerNews.version;

        var videoCanvas = UiFactory.canvas("VideoAdCanvas", 95);
        ov.videoCanvas = videoCanvas.sceneObject;
        // Everything in the video hangs under this one root, so its CanvasGroup fades or blocks
        // the picture, texts and buttons together.
        var root = UiFactory.rect("Video", videoCanvas);
        ov.videoGroup = root.sceneObject.AddComponent<CanvasGroup>();
        // the backdrop takes every click, so nothing behind the video reacts
        var back = UiFactory.image("Backdrop", root, ColorF.fromHex("#0B1633"));
        back.gradientBottom = ColorF.fromHex("#27427A");
        // Holds the moving picture apart from the texts and buttons, which are children of root
        // and created later, so they draw over it.
        var stage = UiFactory.rect("Stage", root);
        ov.stage = stage;
        var moon = UiFactory.image("Moon", stage, new ColorF(1f, 0.97f, 0.88f, 0.95f), Sprite.circle);
        moon.raycastTarget = false;
        // With no offset the soft, pale shadow spreads evenly round the disc and reads as a glow.
        moon.shadowColor = new ColorF(1f, 0.95f, 0.8f, 0.25f); moon.shadowSoftness = 18; moon.shadowOffset = Vector2.Zero;
        moon.rectTransform.place(new Vector2(0.78f, 0.74f), new Vector2(56, 56), Vector2.Zero);
        var flakes = new List<RectTransform>();
        // The remainders scatter the flakes without a random source, so the pattern is the same on
        // every build. Sizes run from 2.5 to 6.5, opacity from 0.45 to 0.85, x from -400 to 399
        // and y from 0 to 449. Flake 1, for example, is 4.5 wide at opacity 0.55, placed at (-303,
        // 53).
        for (int i = 0; i < 36; i++)
        {
            float s = 2.5f + (i * 7 % 5);
            var f = UiFactory.image("Flake", stage, new ColorF(1f, 1f, 1f, 0.45f + 0.1f * (i % 5)), Sprite.circle);
            f.raycastTarget = false;
            f.rectTransform.place(new Vector2(0.5f, 0.5f), new Vector2(s, s), new Vector2((i * 97 % 800) - 400f, i * 53 % 450));
            flakes.Add(f.rectTransform);
        }
        ov.flakes = flakes.ToArray();
        // The hills are large ellipses sunk below the bottom edge, so only their caps show: this
        // one rises to 160 units, the nearer one to 115. Creation order matters, as the nearer
        // hill must cover this one and the ball must come after both.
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
        // Being a child of the ball, the swirl moves and turns with it, which makes the rolling
        // visible on a plain white disc.
        var swirl = UiFactory.icon("Swirl", ball, IconKind.Snowball, ColorF.fromHex("#9FC3EA"));
        swirl.rectTransform.stretch(10, 10, 10, 10);
        ov.rollingBall = ball.rectTransform;

        var title = Label.localized(root, "TITLE", 52, MenuStyle.white, TextAnchor.MiddleCenter, bold: true);
        title.shadowColor = new ColorF(0f, 0.05f, 0.2f, 0.6f); title.shadowOffset = new Vector2(0, -3);
        title.rectTransform.place(new Vector2(0.5f, 1f), new Vector2(600, 70), new Vector2(0, -92));
        ov.taglineText = UiFactory.text("Tagline", root, "", 22, MenuStyle.iceLight, TextAnchor.MiddleCenter, bold: true);
        ov.taglineText.rectTransform.place(new Vector2(0.5f, 1f), new Vector2(640, 40), new Vector2(0, -160));
        ov.taglineKeys = new[] { "AD_TAGLINE_1", "AD_TAGLINE_2", "AD_TAGLINE_3" };

        var adTag = UiFactory.image("AdTag", root, MenuStyle.gold, Sprite.pill);
        adTag.raycastTarget = false;
        adTag.rectTransform.place(new Vector2(0f, 1f), new Vector2(40, 22), new Vector2(18, -18));
        var videoTag = Label.localized(adTag, "AD_TAG", 13, MenuStyle.white, TextAnchor.MiddleCenter, bold: true);
        videoTag.horizontalOverflow = HorizontalWrapMode.Overflow;
        // Translations differ in length, so the pill is fitted to its text; the minimum of 40
        // matches the width it is placed with.
        var videoTagFit = adTag.sceneObject.AddComponent<FitWidthToText>();
        videoTagFit.text = videoTag; videoTagFit.padding = 18f; videoTagFit.minWidth = 40f;

        var pill = UiFactory.image("Countdown", root, MenuStyle.glass, Sprite.pill);
        pill.raycastTarget = false;
        pill.rectTransform.place(new Vector2(1f, 1f), new Vector2(170, 32), new Vector2(-18, -16));
        ov.countdownText = UiFactory.text("Text", pill, "", 15, MenuStyle.white, TextAnchor.MiddleCenter, bold: true);
        var skip = UiFactory.button("SkipButton", root, MenuStyle.white, Sprite.pill);
        var simg = (Image)skip.targetGraphic!;
        simg.shadowColor = MenuStyle.shadow; simg.shadowSoftness = 6;
        // Sits 10 units below the countdown pill, which ends 48 units from the top, so both can be
        // shown at once.
        skip.GetComponent<RectTransform>()!.place(new Vector2(1f, 1f), new Vector2(120, 36), new Vector2(-18, -58));
        Label.localized(skip, "AD_SKIP", 15, MenuStyle.ink, TextAnchor.MiddleCenter, bold: true).rectTransform.stretch(10, 0, 26, 0);
        var skipIcon = UiFactory.icon("Icon", skip, IconKind.ArrowRight, MenuStyle.iceDeep);
        skipIcon.rectTransform.place(new Vector2(1f, 0.5f), new Vector2(14, 14), new Vector2(-14, 0));
        // Starts inactive, so it can be neither seen nor clicked until something activates it.
        skip.sceneObject.SetActive(false);
        ov.skipButton = skip;

        var track = UiFactory.image("Progress", root, new ColorF(0.1f, 0.2f, 0.4f, 0.22f), Sprite.pill);
        track.raycastTarget = false;
        Layout.span(track.rectTransform, new Vector2(0.1f, 0f), new Vector2(0.9f, 0f), new Vector2(0, 6), new Vector2(0, 16), new Vector2(0.5f, 0f));
        var fill = UiFactory.image("Fill", track, MenuStyle.gold, Sprite.pill);
        fill.raycastTarget = false;
        // Both anchors start at x 0 with no extra size, so the bar is empty but as tall as its
        // track. Raising the right anchor to 0.5 would fill half the track at any screen width.
        Layout.span(fill.rectTransform, Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
        ov.progressFill = fill.rectTransform;
        return ov;
    }
}
