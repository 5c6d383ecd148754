/*
 * Lays out the menu and HUD screens in code and hands back their controls; apart from the close
 * button of the what's-new card it binds no clicks. build makes the blur canvas, runs one builder
 * per screen, adds the overlay and then switches off all canvases but the first. Each builder
 * calls screen, which files a new canvas in the Set under its ScreenType, and fills a record of
 * controls with the help of shared helpers for labels, cards, buttons and rows. Positions are
 * fixed numbers that fit together, so a changed size often has to be matched by its neighbours.
 */
using PowderRun.UI;
using PowderRun.UI.Animation;
using PowderRun.UI.Language;
using PowderRun.UI.Sounds;

namespace PowderRun.Scenes;

/// <summary>
/// Builds the canvases of every <see cref="ScreenType"/> in the current scene (only <c>MAIN</c> active),
/// plus the blur backdrop and the white overlay, laid out for a 16:9 desktop window. The controls are
/// returned in <see cref="Set"/> so that the scene builder and later subsystems can wire them.
/// Every visible text is a <see cref="LocalizationText"/> key; build the language manager first.
/// </summary>
public static class MenuCanvases
{
    /// <summary>
    /// Filled in place by build: the null! fields stay null until their builder has run, so use a
    /// Set only once build has returned it. The builders receive the same Set but touch just its
    /// canvases array, through screen; build itself assigns the records they return.
    /// </summary>
    public sealed record Set
    {
        /// <summary>One canvas per screen, indexed by <see cref="ScreenType"/>.</summary>
        public Canvas[] canvases = new Canvas[8];
        public Canvas blurCanvas = null!;
        public RawImage blurImage = null!;
        public Canvas overlayCanvas = null!;
        /// <summary>
        /// The image on overlayCanvas, transparent at first; addScreenSwitcher passes it to the
        /// CanvasAnimation.
        /// </summary>
        public Image overlay = null!;
        public MainScreen main = null!;
        public GameScreen game = null!;
        public DieScreen die = null!;
        public ShopScreen shop = null!;
        public SettingsScreen settings = null!;
        public InfoScreen info = null!;
        public PauseScreen pause = null!;
        public CalibScreen calib = null!;
    }

    /// <summary>
    /// bestText and starText are plain texts that code has to fill with numbers, while title and
    /// hint are looked up by key.
    /// </summary>
    public sealed record MainScreen
    {
        public RectTransform root = null!;
        public Text title = null!, bestText = null!, starText = null!, hint = null!;
        public Button start = null!, shop = null!, settings = null!, info = null!, leaderboard = null!, social = null!;
        public PatchNote patchNote = null!;
        public Button patchNoteClose = null!;
    }

    /// <summary>
    /// healthBar is the slider of the size gauge and healthbar, with a small b, is the fill image
    /// inside it: set the value on the first and the colour on the second.
    /// </summary>
    public sealed record GameScreen
    {
        public RectTransform root = null!;
        public Text meterText = null!, meterUnitText = null!, scoreText = null!;
        public Slider healthBar = null!;
        public Image healthbar = null!;
        /// <summary>
        /// The whole object rather than its Text, so that the combo mark can be switched on and off
        /// together with its animation. It starts inactive.
        /// </summary>
        public SceneObject x2Text = null!;
        public Slider x2Slider = null!;
        public RectTransform starCounter = null!;
        public Button pause = null!;
        public Image leftButton = null!, rightButton = null!;
        public RectTransform steeringArrow = null!;
        /// <summary>Parent of the flying star icons, and the rectangle their start points are measured in.</summary>
        public RectTransform ingameCanvasRoot = null!;
    }

    /// <summary>
    /// rects and canvasGroups share one index, the row number: 0 distance, 1 praise for it, 2 best
    /// score, 3 stars, 4 goal praise, 5 goal progress, 6 buttons. Another row means changing both
    /// array sizes as well as the heights table and the loop bound in buildDie.
    /// </summary>
    public sealed record DieScreen
    {
        public RectTransform root = null!;
        public RectTransform[] rects = new RectTransform[7];
        public CanvasGroup[] canvasGroups = new CanvasGroup[7];
        public Text meterText = null!, meterUnitText = null!, starText = null!, meterPraise = null!, goalPraise = null!, goalProgress = null!, bestScore = null!;
        public VerticalLayoutGroup verticalLayoutGroup = null!;
        /// <summary>
        /// The best-score caption and its number, the two parts of row 2, gathered so that they can
        /// be shown or hidden together.
        /// </summary>
        public SceneObject[] bestDisplayObjects = Array.Empty<SceneObject>();
        public RectTransform histogram = null!;
        public Button menu = null!, retry = null!, revive = null!;
    }

    /// <summary>
    /// The skins tab consists of two cards, skinViewObject and skinViewSelectedObject, which hang
    /// side by side on the page body, while the skills tab is the single skillViewObject. Switching
    /// tabs therefore means toggling three objects.
    /// </summary>
    public sealed record ShopScreen
    {
        public RectTransform root = null!;
        public Button back = null!;
        public Text starText = null!;
        public Button skinsTabButton = null!, skillsTabButton = null!;
        public RectTransform skinsTab = null!, skillsTab = null!, underline = null!;
        public Text skinsTabText = null!, skillsTabText = null!;
        public SceneObject skinViewObject = null!, skinViewSelectedObject = null!, skillViewObject = null!;
        public RectTransform skinGrid = null!;
        public LocalizationText skinTitle = null!;
        public RawImage skinPreview = null!;
        /// <summary>
        /// These three and imageStar lie on the same selectButton and stand for its states:
        /// selectable, already selected, or for sale at a star price. After build the first is
        /// active and the others are not.
        /// </summary>
        public Text textSelect = null!, textSelected = null!, textCost = null!;
        public Image imageStar = null!;
        public Button selectButton = null!;
        public RectTransform skillList = null!;
        /// <summary>
        /// Kept as LocalizationText and not as Text, so that code can change the key and leave the
        /// wording to the language files.
        /// </summary>
        public LocalizationText skillTitle = null!, skillDesc = null!, levelText = null!, descText = null!, naText = null!, btnText = null!;
        public Text costText = null!;
        public Button buyButton = null!;
        public RawImage skillVideo = null!;
    }

    /// <summary>
    /// tabGraphics, tabSounds and tabControls are pages stacked at the same place on one card, so
    /// one at a time should be active. The tab buttons and their texts are separate objects on the
    /// page body.
    /// </summary>
    public sealed record SettingsScreen
    {
        public RectTransform root = null!;
        public Button back = null!;
        public Text tabGraphicsText = null!, tabSoundsText = null!, tabControlsText = null!;
        public Button tabGraphicsButton = null!, tabSoundsButton = null!, tabControlsButton = null!;
        public SceneObject tabGraphics = null!, tabSounds = null!, tabControls = null!;
        public RectTransform underline = null!;
        public Text lowText = null!, mediumText = null!, highText = null!;
        public Button lowButton = null!, mediumButton = null!, highButton = null!;
        /// <summary>
        /// Starts under the medium button, as inputUnderline starts under touch. The builder reads
        /// no stored settings, so both have to be moved to match the real choice.
        /// </summary>
        public RectTransform presetUnderline = null!;
        public Slider renderscale = null!, bgmVolume = null!, sfxVolume = null!;
        public Button shadowSwitch = null!, fpsSwitch = null!;
        public Image shadowSwitchImage = null!, fpsSwitchImage = null!;
        public Text touchText = null!, tiltText = null!;
        public Button touchButton = null!, tiltButton = null!;
        public RectTransform inputUnderline = null!;
        public Button calibrate = null!;
    }

    public sealed record InfoScreen
    {
        public RectTransform root = null!;
        public Button back = null!;
        public ScrollView scroll = null!;
    }

    public sealed record PauseScreen
    {
        public RectTransform root = null!;
        public Button resume = null!;
        public Text resumeText = null!;
    }

    /// <summary>
    /// messageText, continueButton and close hang on the card itself, outside calibControls, so
    /// hiding calibControls leaves them as they are.
    /// </summary>
    public sealed record CalibScreen
    {
        public RectTransform root = null!;
        public Text messageText = null!;
        public Button continueButton = null!;
        /// <summary>Everything of the calibration panel below the message (hidden in the tutorial).</summary>
        public RectTransform calibControls = null!;
        public Slider sensitivitySlider = null!, camSmoothSlider = null!;
        public Button touchButton = null!, tiltButton = null!, restore = null!, saveExit = null!, close = null!;
    }

    /// <summary>The language manager with the shipped languages; build it before any localised text.</summary>
    public static LangManager addLangManager()
    {
        var o = new SceneObject("LangManager");
        var lm = o.AddComponent<LangManager>();
        // Each entry pairs a language code with its text file, so a further language needs both an
        // entry here and a file under lang. The array is assigned after AddComponent, which means
        // the texts are in place once this method has returned and not before.
        lm.texts = new[]
        {
            new Languages(LanguageCode.ENGLISH, TextAsset.fromAssets("lang/en.txt")),
            new Languages(LanguageCode.GERMAN, TextAsset.fromAssets("lang/de.txt")),
            new Languages(LanguageCode.FRENCH, TextAsset.fromAssets("lang/fr.txt")),
            new Languages(LanguageCode.SPANISH, TextAsset.fromAssets("lang/es.txt")),
            new Languages(LanguageCode.RUSSIAN, TextAsset.fromAssets("lang/ru.txt")),
        };
        // one family covers every offered script
        lm.fonts = new[] { new LanguageFont(LanguageCode.ENGLISH, UiFont.defaultFont) };
        return lm;
    }

    /// <summary>The click, success and failure sounds (components on one object).</summary>
    public static SceneObject addSounds()
    {
        // Three AudioSources share this object, so looking one up by type could not tell them
        // apart. The references are therefore handed straight to BtnSfx and SfxManager; a further
        // sound needs the same treatment.
        var o = new SceneObject("Sfx");
        var click = o.AddComponent<AudioSource>();
        click.clip = Assets.UiSounds.click();
        var ok = o.AddComponent<AudioSource>();
        ok.clip = Assets.UiSounds.success();
        var bad = o.AddComponent<AudioSource>();
        bad.clip = Assets.UiSounds.failure();
        var btn = o.AddComponent<BtnSfx>();
        btn.clickSound = click;
        var sfx = o.AddComponent<SfxManager>();
        sfx.success = ok;
        sfx.fail = bad;
        return o;
    }

    /// <summary>
    /// Needs the language manager to exist, since each screen builder creates localised texts. The
    /// screen builders do not use one another's results, so their order is free, but the loop that
    /// switches canvases off has to come after them.
    /// </summary>
    public static Set build()
    {
        var set = new Set();
        // The backdrop is created with -10 and the overlay with 100, while the screens take the
        // default, which puts the blur behind the screens and the overlay in front of them.
        set.blurCanvas = UiFactory.canvas("ScreenRenderCanvas", -10);
        set.blurImage = set.blurCanvas.sceneObject.AddComponent<RawImage>();
        set.blurImage.raycastTarget = false;
        // Off until it is wanted: the RawImage has been given no texture at this point.
        set.blurCanvas.sceneObject.SetActive(false);

        set.main = buildMain(set);
        set.game = buildGame(set);
        set.die = buildDie(set);
        set.shop = buildShop(set);
        set.settings = buildSettings(set);
        set.info = buildInfo(set);
        set.pause = buildPause(set);
        set.calib = buildCalib(set);

        set.overlayCanvas = UiFactory.canvas("OverlayCanvas", 100);
        set.overlay = set.overlayCanvas.sceneObject.AddComponent<Image>();
        // Fully transparent and, with raycastTarget off, deaf to clicks, so the overlay can stay
        // active in front of the screens without blocking their buttons.
        set.overlay.color = new ColorF(1, 1, 1, 0);
        set.overlay.raycastTarget = false;

        // Starts at 1 to leave slot 0, the main screen, active. The loop dereferences slots 1 to
        // 7, so a slot that no builder has filled would throw here.
        for (int i = 1; i < set.canvases.Length; i++) set.canvases[i].sceneObject.SetActive(false);
        return set;
    }

    /// <summary>A screen switcher over the built canvases.</summary>
    public static CanvasAnimation addScreenSwitcher(Set set, Effects.BlurEffect? blur)
    {
        var o = new SceneObject("CanvasAnimation");
        var ca = o.AddComponent<CanvasAnimation>();
        // The same array as in the Set, not a copy: the switcher and the Set see the same
        // canvases.
        ca.canvases = set.canvases;
        ca.overlay = set.overlay;
        ca.blurEffect = blur;
        ca.blurColor = new ColorF(0.86f, 0.93f, 1f, 1f);
        return ca;
    }

    // --- screens ---

    static RectTransform screen(Set set, ScreenType type, string name)
    {
        // A canvas of its own lets a whole screen be switched on or off as one object. The slot is
        // the numeric value of the type, which must lie within the array of 8; a second call for
        // the same type would replace the first canvas in the Set and leave it behind in the
        // scene.
        var c = UiFactory.canvas(name + "Canvas");
        set.canvases[(int)type] = c;
        var root = UiFactory.rect(name, c);
        // Lets the whole screen be faded through one component on its root.
        root.sceneObject.AddComponent<CanvasGroup>();
        return root;
    }

    /// <summary>
    /// The controls are anchored to the edge or corner they belong to, so they keep their distance
    /// from it when the window changes size. screen runs first, in the initializer, because
    /// everything below hangs on the root it returns.
    /// </summary>
    static MainScreen buildMain(Set set)
    {
        var s = new MainScreen { root = screen(set, ScreenType.MAIN, "Main") };
        var r = s.root;
        s.title = label(r, "TITLE", 56, MenuStyle.white, TextAnchor.MiddleCenter, bold: true);
        s.title.shadowColor = MenuStyle.textShadow; s.title.shadowOffset = new Vector2(0, -3);
        s.title.rectTransform.place(new Vector2(0.5f, 1f), new Vector2(640, 76), new Vector2(0, -26));

        var best = card(r, "BestCard", new Vector2(0, 1), new Vector2(188, 54), new Vector2(18, -18), Sprite.pill);
        var trophy = badge(best, IconKind.Trophy, MenuStyle.gold);
        trophy.rectTransform.place(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(7, 0));
        // The caption takes the upper part of the card and the number the lower. The insets run
        // left, bottom, right, top, so in the 54-unit card the caption covers 28 to 48 from below
        // and the number 4 to 30.
        var bestLabel = label(best, "BEST", 12, MenuStyle.inkSoft, TextAnchor.LowerLeft, bold: true);
        bestLabel.rectTransform.stretch(56, 28, 10, 6);
        s.bestText = plain(best, "0 m", 22, MenuStyle.ink, TextAnchor.UpperLeft, bold: true);
        s.bestText.rectTransform.stretch(56, 4, 10, 24);

        var stars = card(r, "StarCard", new Vector2(1, 1), new Vector2(150, 54), new Vector2(-18, -18), Sprite.pill);
        var star = badge(stars, IconKind.Star, MenuStyle.gold);
        star.rectTransform.place(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(7, 0));
        s.starText = plain(stars, "0", 24, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
        s.starText.rectTransform.stretch(56, 0, 12, 0);

        // the hint floats over bright snow, so it sits on a dark glass pill
        var hintPill = UiFactory.image("HintPill", r, MenuStyle.glass, Sprite.pill);
        // The fitter is added before its text exists, because the label needs the pill as its
        // parent; it gets the text further down, once s.hint has been made.
        var hintFit = hintPill.sceneObject.AddComponent<FitWidthToText>();
        hintFit.padding = 40;
        hintPill.raycastTarget = false;
        hintPill.rectTransform.place(new Vector2(0.5f, 0), new Vector2(440, 32), new Vector2(0, 106));
        hintPill.sceneObject.AddComponent<SinWave>();
        s.hint = label(hintPill, "HINT_START", 16, MenuStyle.white, TextAnchor.MiddleCenter);
        // Keeps the caption on one line whatever the present width, so that the pill can be fitted
        // to the text instead of the text wrapping to the pill.
        s.hint.horizontalOverflow = HorizontalWrapMode.Overflow;
        hintFit.text = s.hint;

        s.start = primaryButton(r, "StartButton", "START", IconKind.Play, new Vector2(230, 64));
        s.start.GetComponent<RectTransform>()!.place(new Vector2(0.5f, 0), new Vector2(230, 64), new Vector2(0, 28));

        // The 56-unit circles stand at x 30, 112 and 194, a step of 82, which leaves 26 between
        // them for captions wider than the circle. The pair at the right repeats the step from the
        // other edge.
        s.shop = roundButton(r, "ShopButton", IconKind.Cart, "SHOP", new Vector2(0, 0), new Vector2(30, 30));
        s.settings = roundButton(r, "SettingsButton", IconKind.Gear, "SETTINGS", new Vector2(0, 0), new Vector2(112, 30));
        s.info = roundButton(r, "InfoButton", IconKind.Info, "INFO", new Vector2(0, 0), new Vector2(194, 30));
        s.leaderboard = roundButton(r, "LeaderboardButton", IconKind.Trophy, "LEADERBOARD", new Vector2(1, 0), new Vector2(-112, 30));
        s.social = roundButton(r, "SocialButton", IconKind.Share, "SOCIAL", new Vector2(1, 0), new Vector2(-30, 30));

        // the what's-new card, shown once on the first start
        var note = UiFactory.image("PatchNote", r, new ColorF(0.05f, 0.12f, 0.25f, 0.35f));
        // The note is created after the buttons, so its tinted backdrop and this card are drawn
        // over them.
        var panelImg = card(note.rectTransform, "NoteCard", new Vector2(0.5f, 0.5f), new Vector2(380, 230), Vector2.Zero, Sprite.rounded(MenuStyle.PANEL_RADIUS));
        var noteTitle = label(panelImg, "PATCHNOTE_TITLE", 24, MenuStyle.ink, TextAnchor.MiddleCenter, bold: true);
        noteTitle.rectTransform.place(new Vector2(0.5f, 1), new Vector2(340, 40), new Vector2(0, -14));
        var noteText = label(panelImg, "PATCHNOTE_TEXT", 16, MenuStyle.inkSoft, TextAnchor.UpperLeft);
        noteText.lineSpacing = 1.15f;
        // The text runs between the title, which ends 54 below the card's top, and the close
        // button, which reaches 18 + 44 = 62 above its bottom; the insets of 62 and 74 leave 8 and
        // 12 to spare.
        noteText.rectTransform.stretch(34, 74, 34, 62);
        s.patchNoteClose = primaryButton(panelImg, "CloseButton", "CLOSE", null, new Vector2(150, 44));
        s.patchNoteClose.GetComponent<RectTransform>()!.place(new Vector2(0.5f, 0), new Vector2(150, 44), new Vector2(0, 18));
        s.patchNote = note.sceneObject.AddComponent<PatchNote>();
        var pn = s.patchNote;
        // Bound here because the button concerns this card alone; the clicks of the other buttons
        // are left to the code that receives the Set.
        s.patchNoteClose.onClick.AddListener(() => pn.Close());
        return s;
    }

    static GameScreen buildGame(Set set)
    {
        var s = new GameScreen { root = screen(set, ScreenType.GAME, "Game") };
        var r = s.root;
        // Created first, so that the flying stars are drawn beneath the rest of the HUD.
        s.ingameCanvasRoot = UiFactory.rect("StarIcons", r);

        s.meterText = plain(r, "0", 46, MenuStyle.white, TextAnchor.MiddleRight, bold: true);
        s.meterText.shadowColor = MenuStyle.textShadow; s.meterText.shadowOffset = new Vector2(0, -2.5f);
        s.meterText.rectTransform.place(new Vector2(0.5f, 1), new Vector2(220, 60), new Vector2(-100, -14));
        // Moves the pivot to the top right corner and then sets the position anew, replacing the
        // one from place. The number's right edge now stands 10 right of the centre, so further
        // digits grow to the left, and the unit, whose left edge is at 14, keeps its gap of 4.
        s.meterText.rectTransform.pivot = new Vector2(1f, 1f);
        s.meterText.rectTransform.anchoredPosition = new Vector2(10, -14);
        s.meterUnitText = label(r, "METER_UNIT", 24, MenuStyle.white, TextAnchor.MiddleLeft, bold: true);
        s.meterUnitText.shadowColor = MenuStyle.textShadow;
        s.meterUnitText.rectTransform.place(new Vector2(0.5f, 1), new Vector2(60, 60), new Vector2(0, -16));
        s.meterUnitText.rectTransform.pivot = new Vector2(0f, 1f);
        s.meterUnitText.rectTransform.anchoredPosition = new Vector2(14, -18);

        s.healthBar = hudBar(r, "SizeGauge", out s.healthbar);
        s.healthBar.GetComponent<RectTransform>()!.place(new Vector2(0.5f, 1), new Vector2(180, 12), new Vector2(0, -82));
        // hudBar makes the fill plain white; here it is thinned to alpha 0.7, as the combo bar
        // below is turned gold.
        s.healthbar.color = new ColorF(1, 1, 1, 0.7f);
        var ballIcon = UiFactory.icon("SizeIcon", s.healthBar, IconKind.Snowball, MenuStyle.white);
        // A child of the gauge, so it moves and hides with it. At 20 wide and an offset of -26 it
        // ends 6 short of the bar's left edge.
        ballIcon.rectTransform.place(new Vector2(0, 0.5f), new Vector2(20, 20), new Vector2(-26, 0));

        var counter = card(r, "StarCounter", new Vector2(1, 1), new Vector2(132, 46), new Vector2(-16, -16), Sprite.pill);
        s.starCounter = counter.rectTransform;
        var star = UiFactory.icon("StarIcon", counter, IconKind.Star, MenuStyle.gold);
        star.rectTransform.place(new Vector2(0, 0.5f), new Vector2(30, 30), new Vector2(10, 0));
        s.scoreText = plain(counter, "0", 22, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
        s.scoreText.rectTransform.stretch(48, 0, 10, 0);

        var x2 = label(r, "COMBO_X2", 26, MenuStyle.gold, TextAnchor.MiddleRight, bold: true);
        x2.shadowColor = MenuStyle.textShadow;
        x2.rectTransform.place(new Vector2(1, 1), new Vector2(80, 34), new Vector2(-16, -66));
        x2.sceneObject.AddComponent<TiltAnimation>();
        s.x2Text = x2.sceneObject;
        // Switched off once its components are in place. The time bar below is a separate object
        // and is not hidden along with it.
        s.x2Text.SetActive(false);
        s.x2Slider = hudBar(r, "ComboTime", out var comboFill);
        comboFill.color = MenuStyle.gold;
        // Closes a column at the right edge: the star counter ends 16 + 46 = 62 below the top, the
        // combo mark spans 66 to 100, and this bar starts at 104. A taller counter would push into
        // the other two.
        s.x2Slider.GetComponent<RectTransform>()!.place(new Vector2(1, 1), new Vector2(132, 6), new Vector2(-16, -104));

        s.pause = roundButton(r, "PauseButton", IconKind.Pause, null, new Vector2(0, 1), new Vector2(16, -16), 46);

        s.leftButton = touchButton(r, "LeftButton", IconKind.ArrowLeft, new Vector2(0, 0), new Vector2(24, 24));
        s.rightButton = touchButton(r, "RightButton", IconKind.ArrowRight, new Vector2(1, 0), new Vector2(-24, 24));

        // The style's iceDeep with its alpha replaced by 0.75, so that the snow shows through the
        // arrow.
        var arrow = UiFactory.icon("SteeringArrow", r, IconKind.ArrowRight, new ColorF(MenuStyle.iceDeep.r, MenuStyle.iceDeep.g, MenuStyle.iceDeep.b, 0.75f));
        arrow.rectTransform.place(new Vector2(0.5f, 0), new Vector2(56, 40), new Vector2(0, 34));
        s.steeringArrow = arrow.rectTransform;
        return s;
    }

    /// <summary>
    /// Two cards side by side, the result rows and the histogram. Their centres at -196 and 182 and
    /// their widths of 360 and 330 put the inner edges at -16 and 17, a gap of 33 about the middle
    /// of the screen.
    /// </summary>
    static DieScreen buildDie(Set set)
    {
        var s = new DieScreen { root = screen(set, ScreenType.DIE, "Die") };
        var r = s.root;
        var left = card(r, "ResultCard", new Vector2(0.5f, 0.5f), new Vector2(360, 390), new Vector2(-196, 0), Sprite.rounded(MenuStyle.PANEL_RADIUS));
        var rows = UiFactory.rect("Rows", left);
        rows.stretch(20, 16, 20, 16);
        s.verticalLayoutGroup = rows.sceneObject.AddComponent<VerticalLayoutGroup>();
        s.verticalLayoutGroup.spacing = 6;
        // The group starts disabled and the rows get no positions here, just preferred heights, so
        // the code that shows the result has to enable it before the rows take their places.
        s.verticalLayoutGroup.enabled = false;
        // One height per row, in row order. The loop reads it by the same index as rects and
        // canvasGroups, so a shorter table would throw.
        float[] heights = { 84, 30, 28, 34, 24, 24, 118 };
        for (int i = 0; i < 7; i++)
        {
            var row = UiFactory.rect("Row" + i, rows);
            row.sceneObject.AddComponent<LayoutElement>().preferredHeight = heights[i];
            // A group for each row lets the rows be faded separately.
            s.canvasGroups[i] = row.sceneObject.AddComponent<CanvasGroup>();
            s.rects[i] = row;
        }
        var distLabel = label(s.rects[0], "YOURDIST", 13, MenuStyle.inkSoft, TextAnchor.UpperCenter, bold: true);
        distLabel.rectTransform.stretch(0, 62, 0, 0);
        s.meterText = plain(s.rects[0], "0", 58, MenuStyle.white, TextAnchor.LowerRight, bold: true);
        s.meterText.shadowColor = MenuStyle.textShadow; s.meterText.shadowOffset = new Vector2(0, -2.5f);
        // The number ends at 62 percent of the row and the unit begins at 64, so they meet at a
        // fixed point however many digits there are. About a centred pivot, a height 14 smaller
        // and a shift of 7 down take the whole 14 off the top and leave the bottom edge where it
        // was.
        s.meterText.rectTransform.anchorMin = new Vector2(0, 0); s.meterText.rectTransform.anchorMax = new Vector2(0.62f, 1);
        s.meterText.rectTransform.sizeDelta = new Vector2(0, -14); s.meterText.rectTransform.anchoredPosition = new Vector2(0, -7);
        s.meterUnitText = label(s.rects[0], "METER_UNIT", 28, MenuStyle.white, TextAnchor.LowerLeft, bold: true);
        s.meterUnitText.shadowColor = MenuStyle.textShadow;
        s.meterUnitText.rectTransform.anchorMin = new Vector2(0.64f, 0); s.meterUnitText.rectTransform.anchorMax = new Vector2(1, 1);
        // In the 84-unit row this gives a box from 8 to 70 above the bottom, against 0 to 70 for
        // the number. Both texts are aligned to the lower edge, so the smaller type is lifted by 8
        // towards the level of the big digits.
        s.meterUnitText.rectTransform.sizeDelta = new Vector2(0, -22); s.meterUnitText.rectTransform.anchoredPosition = new Vector2(0, -3);
        // the white meters need a coloured band behind them to read on the white card
        var band = UiFactory.image("MeterBand", s.rects[0], MenuStyle.ice, Sprite.rounded(14));
        band.gradientBottom = MenuStyle.iceDeep;
        band.raycastTarget = false;
        band.rectTransform.stretch(0, 0, 0, 18);
        band.transform.SetParent(s.rects[0].transform, false);
        // The band was created after these two texts and would cover them, so they are made the
        // last children again. The band has to exist before this step.
        moveToFront(s.meterText.sceneObject); moveToFront(s.meterUnitText.sceneObject);

        s.meterPraise = plain(s.rects[1], "", 20, MenuStyle.iceDeep, TextAnchor.MiddleCenter, bold: true);
        var bestLabel = label(s.rects[2], "BESTSCORE", 15, MenuStyle.inkSoft, TextAnchor.MiddleRight);
        // Caption in the left half, number in the right. Each is 6 narrower and shifted by 3 away
        // from the middle, which keeps the outer edges in place and leaves 6 free on either side
        // of the middle.
        bestLabel.rectTransform.anchorMax = new Vector2(0.5f, 1); bestLabel.rectTransform.sizeDelta = new Vector2(-6, 0); bestLabel.rectTransform.anchoredPosition = new Vector2(-3, 0);
        s.bestScore = plain(s.rects[2], "0", 17, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
        s.bestScore.rectTransform.anchorMin = new Vector2(0.5f, 0); s.bestScore.rectTransform.sizeDelta = new Vector2(-6, 0); s.bestScore.rectTransform.anchoredPosition = new Vector2(3, 0);
        s.bestDisplayObjects = new[] { bestLabel.sceneObject, s.bestScore.sceneObject };

        var starIcon = UiFactory.icon("StarIcon", s.rects[3], IconKind.Star, MenuStyle.gold);
        starIcon.rectTransform.place(new Vector2(0.5f, 0.5f), new Vector2(26, 26), new Vector2(-40, 0));
        var starsLabel = label(s.rects[3], "STARSGOT", 14, MenuStyle.inkSoft, TextAnchor.MiddleRight);
        starsLabel.rectTransform.anchorMax = new Vector2(0.5f, 1); starsLabel.rectTransform.sizeDelta = new Vector2(-60, 0); starsLabel.rectTransform.anchoredPosition = new Vector2(-30, 0);
        s.starText = plain(s.rects[3], "0", 20, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
        // 24 narrower and 12 to the left keeps the left edge exactly at the middle of the row. The
        // star covers -53 to -27 from there and the caption ends at -60, so the three stand clear
        // of one another.
        s.starText.rectTransform.anchorMin = new Vector2(0.5f, 0); s.starText.rectTransform.sizeDelta = new Vector2(-24, 0); s.starText.rectTransform.anchoredPosition = new Vector2(-12, 0);

        s.goalPraise = plain(s.rects[4], "", 15, MenuStyle.inkSoft, TextAnchor.MiddleCenter);
        s.goalProgress = plain(s.rects[5], "", 15, MenuStyle.inkSoft, TextAnchor.MiddleCenter);

        s.revive = primaryButton(s.rects[6], "ReviveButton", "REVIVE", IconKind.Video, new Vector2(250, 48), MenuStyle.gold, MenuStyle.goldDeep);
        s.revive.GetComponent<RectTransform>()!.place(new Vector2(0.5f, 1), new Vector2(250, 48), new Vector2(0, -2));
        // Menu and retry share the foot of the row, 4 to 50 from below, and revive covers 2 to 50
        // from above. In a row of 118 that leaves 18 between them.
        s.menu = secondaryButton(s.rects[6], "MenuButton", "MENU", IconKind.Home, new Vector2(0, 0), new Vector2(150, 46), new Vector2(0, 4));
        s.retry = primaryButton(s.rects[6], "RetryButton", "RETRY", IconKind.Retry, new Vector2(150, 46));
        s.retry.GetComponent<RectTransform>()!.place(new Vector2(1, 0), new Vector2(150, 46), new Vector2(0, 4));

        var right = card(r, "HistogramCard", new Vector2(0.5f, 0.5f), new Vector2(330, 390), new Vector2(182, 0), Sprite.rounded(MenuStyle.PANEL_RADIUS));
        var hTitle = label(right, "HISTOGRAM", 18, MenuStyle.ink, TextAnchor.MiddleCenter, bold: true);
        hTitle.rectTransform.place(new Vector2(0.5f, 1), new Vector2(300, 34), new Vector2(0, -14));
        s.histogram = UiFactory.rect("Histogram", right);
        // An empty rectangle for the chart, which other code fills. The inset of 70 at the top
        // clears the title, which ends at 14 + 34 = 48.
        s.histogram.stretch(28, 64, 28, 70);
        return s;
    }

    /// <summary>
    /// Both tabs are built in full and occupy the same area below the tab headers. The skills view
    /// is switched off at the end, so the shop opens on the skins.
    /// </summary>
    static ShopScreen buildShop(Set set)
    {
        var s = new ShopScreen { root = screen(set, ScreenType.SHOP, "Shop") };
        var r = s.root;
        var body = header(r, "SHOP", out s.back, out s.starText);

        s.skinsTabButton = tab(body, "SkinsTab", "SKINS", 0, out s.skinsTabText);
        s.skillsTabButton = tab(body, "SkillsTab", "SKILLS", 1, out s.skillsTabText);
        s.skinsTab = s.skinsTabButton.GetComponent<RectTransform>()!;
        s.skillsTab = s.skillsTabButton.GetComponent<RectTransform>()!;
        // Made after the tabs, because underline reads the geometry of the header it is given.
        s.underline = underline(body, s.skinsTab);

        // skins: a grid on the left, the previewed ball on the right
        var gridCard = card(body, "SkinGridCard", new Vector2(0, 0), new Vector2(430, 300), new Vector2(0, 0), Sprite.rounded(MenuStyle.PANEL_RADIUS));
        s.skinViewObject = gridCard.sceneObject;
        var grid = UiFactory.scrollView("SkinGrid", gridCard, out var gridContent, out var gridLayout);
        grid.GetComponent<RectTransform>()!.stretch(10, 10, 10, 10);
        gridLayout.enabled = false; // the skin view places its cells itself
        // With the layout group off the content gets its height by hand: 280 is the card's 300
        // less 10 at the top and bottom, which just fills the viewport. A grid with more rows
        // needs a greater height before it can scroll.
        gridContent.sizeDelta = new Vector2(0, 280);
        s.skinGrid = gridContent;

        var preview = card(body, "SkinPreviewCard", new Vector2(1, 0), new Vector2(300, 300), new Vector2(0, 0), Sprite.rounded(MenuStyle.PANEL_RADIUS));
        s.skinViewSelectedObject = preview.sceneObject;
        var skinTitle = label(preview, "", 22, MenuStyle.ink, TextAnchor.MiddleCenter, bold: true);
        skinTitle.rectTransform.place(new Vector2(0.5f, 1), new Vector2(280, 34), new Vector2(0, -12));
        s.skinTitle = skinTitle.GetComponent<LocalizationText>()!;
        var well = UiFactory.image("PreviewWell", preview, MenuStyle.iceLight, Sprite.rounded(14));
        well.raycastTarget = false;
        well.rectTransform.place(new Vector2(0.5f, 1), new Vector2(170, 170), new Vector2(0, -50));
        s.skinPreview = UiFactory.rect("Preview", well).sceneObject.AddComponent<RawImage>();
        s.skinPreview.color = ColorF.white;
        s.skinPreview.raycastTarget = false;
        // Made without caption or icon, since the button shows one of several contents that are
        // added by hand below.
        s.selectButton = primaryButton(preview, "SelectButton", null, null, new Vector2(220, 50));
        s.selectButton.GetComponent<RectTransform>()!.place(new Vector2(0.5f, 0), new Vector2(220, 50), new Vector2(0, 18));
        s.textSelect = label(s.selectButton, "SELECT", 18, MenuStyle.white, TextAnchor.MiddleCenter, bold: true);
        s.textSelected = label(s.selectButton, "SELECTED", 18, MenuStyle.white, TextAnchor.MiddleCenter, bold: true);
        s.textSelected.sceneObject.SetActive(false);
        s.imageStar = UiFactory.icon("StarIcon", s.selectButton, IconKind.Star, MenuStyle.gold);
        s.imageStar.rectTransform.place(new Vector2(0.5f, 0.5f), new Vector2(26, 26), new Vector2(-34, 0));
        s.textCost = plain(s.selectButton, "0", 20, MenuStyle.white, TextAnchor.MiddleLeft, bold: true);
        s.textCost.rectTransform.place(new Vector2(0.5f, 0.5f), new Vector2(90, 40), new Vector2(24, 0));
        // The star and the price form one state and are hidden as a pair.
        s.imageStar.sceneObject.SetActive(false); s.textCost.sceneObject.SetActive(false);

        // skills: a list on the left, the chosen skill on the right
        var skills = UiFactory.rect("SkillView", body);
        s.skillViewObject = skills.sceneObject;
        var listCard = card(skills, "SkillListCard", new Vector2(0, 0), new Vector2(250, 300), new Vector2(0, 0), Sprite.rounded(MenuStyle.PANEL_RADIUS));
        var list = UiFactory.scrollView("SkillList", listCard, out var listContent, out var listLayout);
        list.GetComponent<RectTransform>()!.stretch(10, 10, 10, 10);
        // Unlike the skin grid, this list keeps its layout group on: entries added to skillList
        // are stacked by it, 8 apart, and need no positions of their own.
        listLayout.spacing = 8;
        s.skillList = listContent;
        var detail = card(skills, "SkillDetailCard", new Vector2(1, 0), new Vector2(480, 300), new Vector2(0, 0), Sprite.rounded(MenuStyle.PANEL_RADIUS));
        var sTitle = label(detail, "", 22, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
        sTitle.rectTransform.place(new Vector2(0, 1), new Vector2(200, 32), new Vector2(20, -14));
        s.skillTitle = sTitle.GetComponent<LocalizationText>()!;
        var sDesc = label(detail, "", 14, MenuStyle.inkSoft, TextAnchor.UpperLeft);
        sDesc.rectTransform.place(new Vector2(0, 1), new Vector2(230, 90), new Vector2(20, -52));
        s.skillDesc = sDesc.GetComponent<LocalizationText>()!;
        var videoWell = UiFactory.image("VideoWell", detail, MenuStyle.iceLight, Sprite.rounded(12));
        videoWell.raycastTarget = false;
        videoWell.rectTransform.place(new Vector2(1, 1), new Vector2(200, 150), new Vector2(-16, -16));
        s.skillVideo = UiFactory.rect("Video", videoWell).sceneObject.AddComponent<RawImage>();
        s.skillVideo.raycastTarget = false;
        s.levelText = label(detail, "LEVEL", 16, MenuStyle.ink, TextAnchor.MiddleLeft).GetComponent<LocalizationText>()!;
        s.levelText.GetComponent<RectTransform>()!.place(new Vector2(0, 1), new Vector2(230, 26), new Vector2(20, -150));
        s.descText = label(detail, "", 16, MenuStyle.ink, TextAnchor.MiddleLeft).GetComponent<LocalizationText>()!;
        s.descText.GetComponent<RectTransform>()!.place(new Vector2(0, 1), new Vector2(230, 26), new Vector2(20, -178));
        s.naText = label(detail, "NA", 16, MenuStyle.inkSoft, TextAnchor.MiddleLeft).GetComponent<LocalizationText>()!;
        // The same place as levelText, 150 below the top. The two are alternatives and both are
        // active after build, so the shop has to choose between them.
        s.naText.GetComponent<RectTransform>()!.place(new Vector2(0, 1), new Vector2(230, 26), new Vector2(20, -150));
        s.buyButton = primaryButton(detail, "BuyButton", null, null, new Vector2(200, 50));
        s.buyButton.GetComponent<RectTransform>()!.place(new Vector2(1, 0), new Vector2(200, 50), new Vector2(-16, 16));
        s.btnText = label(s.buyButton, "BUY", 18, MenuStyle.white, TextAnchor.MiddleCenter, bold: true).GetComponent<LocalizationText>()!;
        var costPanel = card(detail, "CostPanel", new Vector2(0, 0), new Vector2(130, 44), new Vector2(20, 19), Sprite.pill);
        // card gives its panels a colour and shadow that make them float; this one lies inside
        // another card, so it is tinted and its shadow is made clear.
        costPanel.color = MenuStyle.iceLight; costPanel.shadowColor = ColorF.clear;
        var costStar = UiFactory.icon("StarIcon", costPanel, IconKind.Star, MenuStyle.gold);
        costStar.rectTransform.place(new Vector2(0, 0.5f), new Vector2(28, 28), new Vector2(10, 0));
        s.costText = plain(costPanel, "0", 20, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
        s.costText.rectTransform.place(new Vector2(0, 0.5f), new Vector2(80, 40), new Vector2(44, 0));
        skills.sceneObject.SetActive(false);
        return s;
    }

    static SettingsScreen buildSettings(Set set)
    {
        var s = new SettingsScreen { root = screen(set, ScreenType.SETTINGS, "Settings") };
        var body = header(s.root, "SETTINGS", out s.back, out _);
        // tab headers sit at the right edge; the settings view lays them out from there
        s.tabGraphicsButton = rightTab(body, "GraphicsTab", "GRAPHICS", -290, out s.tabGraphicsText);
        // The offsets count from the right edge of the body. At -20, -155 and -290 they are 135
        // apart, which leaves gaps of 15 between the 120-wide headers.
        s.tabSoundsButton = rightTab(body, "SoundsTab", "SOUNDS", -155, out s.tabSoundsText);
        s.tabControlsButton = rightTab(body, "ControlsTab", "CONTROLS", -20, out s.tabControlsText);
        s.underline = underline(body, s.tabGraphicsButton.GetComponent<RectTransform>()!);

        var pageCard = card(body, "PageCard", new Vector2(0.5f, 0), new Vector2(740, 300), new Vector2(0, 0), Sprite.rounded(MenuStyle.PANEL_RADIUS));
        // The three pages lie exactly on top of one another; sounds and controls are switched off
        // at the end, which leaves graphics in view.
        var g = UiFactory.rect("Graphics", pageCard); g.stretch(30, 20, 30, 20);
        var so = UiFactory.rect("Sounds", pageCard); so.stretch(30, 20, 30, 20);
        var co = UiFactory.rect("Controls", pageCard); co.stretch(30, 20, 30, 20);
        s.tabGraphics = g.sceneObject; s.tabSounds = so.sceneObject; s.tabControls = co.sceneObject;

        settingRow(g, "PRESET", 0);
        // The options begin at x 300, the column that the sliders and switches use too. At 110
        // wide and 120 apart they leave gaps of 10.
        s.lowButton = choice(g, "Low", "LOW", 0, 300, out s.lowText);
        s.mediumButton = choice(g, "Medium", "MEDIUM", 0, 420, out s.mediumText);
        s.highButton = choice(g, "High", "HIGH", 0, 540, out s.highText);
        s.presetUnderline = underline(g, s.mediumButton.GetComponent<RectTransform>()!);
        settingRow(g, "RENDERSCALE", 1);
        s.renderscale = rowSlider(g, 1);
        // rowSlider has already set the value to 1, which is still valid in this narrower range.
        s.renderscale.minValue = 0.5f; s.renderscale.maxValue = 1f;
        settingRow(g, "SHADOWS", 2);
        s.shadowSwitch = rowSwitch(g, 2, out s.shadowSwitchImage);
        settingRow(g, "SHOWFPS", 3);
        s.fpsSwitch = rowSwitch(g, 3, out s.fpsSwitchImage);

        settingRow(so, "MUSIC", 0);
        s.bgmVolume = rowSlider(so, 0);
        settingRow(so, "EFFECTS", 1);
        s.sfxVolume = rowSlider(so, 1);

        settingRow(co, "CONTROLTYPE", 0);
        s.touchButton = choice(co, "Touch", "TOUCH", 0, 300, out s.touchText);
        s.tiltButton = choice(co, "Tilt", "TILT", 0, 440, out s.tiltText);
        s.inputUnderline = underline(co, s.touchButton.GetComponent<RectTransform>()!);
        // Stands where row 1 would be: that row starts at -62, and 16 more gives -78. It has no
        // settingRow, as the button carries its own caption.
        s.calibrate = secondaryButton(co, "CalibrateButton", "CALIBRATE", IconKind.Gear, new Vector2(0, 1), new Vector2(240, 46), new Vector2(300, -78));

        so.sceneObject.SetActive(false);
        co.sceneObject.SetActive(false);
        return s;
    }

    /// <summary>
    /// One scrolling column. The texts get no positions: the layout group stacks them in the order
    /// of creation, so the order of the label calls is the reading order.
    /// </summary>
    static InfoScreen buildInfo(Set set)
    {
        var s = new InfoScreen { root = screen(set, ScreenType.INFO, "Info") };
        var body = header(s.root, "INFO", out s.back, out _);
        // 344 high where the cards of the shop and the settings have 300, as there are no tab
        // headers above it to keep clear of.
        var c = card(body, "InfoCard", new Vector2(0.5f, 0), new Vector2(740, 344), Vector2.Zero, Sprite.rounded(MenuStyle.PANEL_RADIUS));
        s.scroll = UiFactory.scrollView("InfoScroll", c, out var content, out var layout);
        s.scroll.GetComponent<RectTransform>()!.stretch(30, 16, 30, 16);
        layout.spacing = 8;
        layout.padding = new UiPadding(0, 0, 6, 12);
        label(content, "HOWTOPLAY", 22, MenuStyle.ink, TextAnchor.UpperLeft, bold: true);
        var how = label(content, "HOWTOPLAY_TEXT", 16, MenuStyle.inkSoft, TextAnchor.UpperLeft);
        how.lineSpacing = 1.12f;
        label(content, "CREDITS", 22, MenuStyle.ink, TextAnchor.UpperLeft, bold: true);
        var credits = label(content, "CREDITS_TEXT", 16, MenuStyle.inkSoft, TextAnchor.UpperLeft);
        credits.lineSpacing = 1.12f;
        return s;
    }

    static PauseScreen buildPause(Set set)
    {
        var s = new PauseScreen { root = screen(set, ScreenType.PAUSE, "Pause") };
        var title = label(s.root, "PAUSED", 48, MenuStyle.white, TextAnchor.MiddleCenter, bold: true);
        title.shadowColor = MenuStyle.textShadow; title.shadowOffset = new Vector2(0, -3);
        title.rectTransform.place(new Vector2(0.5f, 0.5f), new Vector2(500, 70), new Vector2(0, 70));
        s.resume = primaryButton(s.root, "ResumeButton", null, IconKind.Play, new Vector2(260, 70));
        s.resume.GetComponent<RectTransform>()!.place(new Vector2(0.5f, 0.5f), new Vector2(260, 70), new Vector2(0, -20));
        // Made by hand so that the Set can hold it: the caption can then be changed while the
        // button stays the same.
        s.resumeText = label(s.resume, "RESUME", 24, MenuStyle.white, TextAnchor.MiddleCenter, bold: true);
        s.resumeText.rectTransform.stretch(56, 0, 20, 0);
        return s;
    }

    /// <summary>
    /// The card serves as the full calibration panel and, in the tutorial, as a message with a
    /// continue button. That button starts hidden and covers 92 to 138 below the card's top, where
    /// calibControls begins as well, so show one or the other.
    /// </summary>
    static CalibScreen buildCalib(Set set)
    {
        var s = new CalibScreen { root = screen(set, ScreenType.CALIB_SETTINGS, "CalibSettings") };
        var c = card(s.root, "CalibCard", new Vector2(0.5f, 0.5f), new Vector2(520, 380), Vector2.Zero, Sprite.rounded(MenuStyle.PANEL_RADIUS));
        s.messageText = plain(c, "", 22, MenuStyle.ink, TextAnchor.MiddleCenter, bold: true);
        s.messageText.rectTransform.place(new Vector2(0.5f, 1), new Vector2(470, 70), new Vector2(0, -16));
        s.continueButton = primaryButton(c, "ContinueButton", "OK", null, new Vector2(160, 46));
        s.continueButton.GetComponent<RectTransform>()!.place(new Vector2(0.5f, 1), new Vector2(160, 46), new Vector2(0, -92));
        s.continueButton.sceneObject.SetActive(false);
        s.calibControls = UiFactory.rect("CalibControls", c);
        // The 90 at the top clears the message, which ends 16 + 70 = 86 below the edge of the
        // card.
        s.calibControls.stretch(26, 16, 26, 90);
        var t = s.calibControls;
        var title = label(t, "CALIBRATION", 20, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
        title.rectTransform.place(new Vector2(0, 1), new Vector2(300, 30), new Vector2(0, 0));
        var sens = label(t, "SENSITIVITY", 15, MenuStyle.inkSoft, TextAnchor.MiddleLeft);
        sens.rectTransform.place(new Vector2(0, 1), new Vector2(200, 30), new Vector2(0, -38));
        // Both sliders stand at x 215, past the 200-wide captions. Neither range nor value is set
        // here, so the calibration code has to supply them.
        s.sensitivitySlider = UiFactory.slider("Sensitivity", t, MenuStyle.iceLight, MenuStyle.ice, MenuStyle.white);
        s.sensitivitySlider.GetComponent<RectTransform>()!.place(new Vector2(0, 1), new Vector2(250, 30), new Vector2(215, -38));
        var cam = label(t, "CAMSMOOTH", 15, MenuStyle.inkSoft, TextAnchor.MiddleLeft);
        cam.rectTransform.place(new Vector2(0, 1), new Vector2(200, 30), new Vector2(0, -78));
        s.camSmoothSlider = UiFactory.slider("CamSmooth", t, MenuStyle.iceLight, MenuStyle.ice, MenuStyle.white);
        s.camSmoothSlider.GetComponent<RectTransform>()!.place(new Vector2(0, 1), new Vector2(250, 30), new Vector2(215, -78));
        s.touchButton = secondaryButton(t, "TouchButton", "TOUCH", IconKind.ArrowLeft, new Vector2(0, 1), new Vector2(150, 40), new Vector2(0, -122));
        s.tiltButton = secondaryButton(t, "TiltButton", "TILT", IconKind.Retry, new Vector2(0, 1), new Vector2(150, 40), new Vector2(162, -122));
        // This button and the next are anchored to opposite bottom corners. The insets leave 468
        // of the card's 520 units, and widths of 200 and 230 leave 38 between the two.
        s.restore = secondaryButton(t, "RestoreButton", "RESTORE", null, new Vector2(0, 0), new Vector2(200, 44), new Vector2(0, 0));
        s.saveExit = primaryButton(t, "SaveExitButton", "SAVEEXIT", IconKind.Check, new Vector2(230, 44));
        s.saveExit.GetComponent<RectTransform>()!.place(new Vector2(1, 0), new Vector2(230, 44), new Vector2(0, 0));
        s.close = roundButton(c, "CloseButton", IconKind.Close, null, new Vector2(1, 1), new Vector2(-10, -10), 36);
        return s;
    }

    // --- building blocks ---

    static Text label(Component parent, string key, int size, ColorF color, TextAnchor alignment, bool bold = false)
    {
        // The key doubles as the object's name, which makes a text easy to find in the scene; an
        // empty key gives the name Text instead.
        var t = UiFactory.text(key.Length > 0 ? key : "Text", parent, "", size, color, alignment, bold);
        // Callers rely on this component being there: they fetch it from the returned Text with
        // GetComponent and a null-forgiving mark. The Text itself is created blank and gets its
        // words through the key.
        t.sceneObject.AddComponent<LocalizationText>().TEXT = key;
        return t;
    }

    /// <summary>A text filled in by code (numbers), not looked up.</summary>
    static Text plain(Component parent, string value, int size, ColorF color, TextAnchor alignment, bool bold = false)
        => UiFactory.text("Value", parent, value, size, color, alignment, bold);

    /// <summary>
    /// The shared look of the floating panels: panel colour and a soft shadow 4 below, with the
    /// sprite deciding the shape. The offset is measured from the anchored edge or corner, so at
    /// the top or right it is negative to move inwards.
    /// </summary>
    static Image card(Component parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Sprite sprite)
    {
        var img = UiFactory.image(name, parent, MenuStyle.panel, sprite);
        img.shadowColor = MenuStyle.shadow;
        img.shadowSoftness = 10f;
        img.shadowOffset = new Vector2(0, -4);
        img.rectTransform.place(anchor, size, offset);
        return img;
    }

    /// <summary>
    /// An icon on a pale disc, 8 in from each side, so a 40-unit badge holds a 24-unit icon. The
    /// disc is not placed here; the caller has to give it its size and position.
    /// </summary>
    static Image badge(Component parent, IconKind kind, ColorF color)
    {
        var circle = UiFactory.image("Badge", parent, MenuStyle.iceLight, Sprite.circle);
        circle.raycastTarget = false;
        var icon = UiFactory.icon("Icon", circle, kind, color);
        icon.rectTransform.stretch(8, 8, 8, 8);
        return circle;
    }

    /// <summary>
    /// Icon and caption are scaled from size.Y when the button is made, so a later call of place
    /// should repeat the same size: another height would change the pill but leave its contents at
    /// the old scale. At 230 by 64 the icon is 26.9 square and the type size is 23.04, rounded to
    /// 23.
    /// </summary>
    static Button primaryButton(Component parent, string name, string? key, IconKind? icon, Vector2 size, ColorF? top = null, ColorF? bottom = null)
    {
        var b = UiFactory.button(name, parent, top ?? MenuStyle.ice, Sprite.pill);
        // The cast relies on UiFactory.button using an Image as its target graphic; the gradient
        // and shadow set below belong to that image.
        var img = (Image)b.targetGraphic!;
        // top and bottom fall back separately, so a caller passing only top would see its colour
        // run into iceDeep. The revive button passes both golds for that reason.
        img.gradientBottom = bottom ?? MenuStyle.iceDeep;
        img.shadowColor = MenuStyle.shadow; img.shadowSoftness = 8; img.shadowOffset = new Vector2(0, -4);
        var rt = b.GetComponent<RectTransform>()!;
        // A provisional place in the middle of the parent; the callers then put the button where
        // it belongs.
        rt.place(new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        float iconSize = size.Y * 0.42f;
        if (icon != null)
        {
            var ic = UiFactory.icon("Icon", b, icon.Value, MenuStyle.white);
            ic.rectTransform.place(new Vector2(0, 0.5f), new Vector2(iconSize, iconSize), new Vector2(size.Y * 0.42f, 0));
        }
        // A null key leaves out the caption. The method does not return the label it makes, so
        // callers that need to change the caption later pass null and add their own.
        if (key != null)
        {
            var t = label(b, key, (int)MathF.Round(size.Y * 0.36f), MenuStyle.white, TextAnchor.MiddleCenter, bold: true);
            t.shadowColor = new ColorF(0.05f, 0.2f, 0.4f, 0.3f);
            // centred on the whole pill; a long caption keeps clear of the icon
            t.rectTransform.stretch(icon != null ? size.Y * 0.62f : 10, 0, icon != null ? size.Y * 0.62f : 10, 0);
        }
        return b;
    }

    /// <summary>
    /// Unlike primaryButton it takes an anchor and an offset, so no call of place has to follow,
    /// and its caption is required. Contents scale with the height in the same way: at 46 the icon
    /// is 20.2 square and the type size is 16.56, rounded to 17.
    /// </summary>
    static Button secondaryButton(Component parent, string name, string key, IconKind? icon, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var b = UiFactory.button(name, parent, MenuStyle.white, Sprite.pill);
        var img = (Image)b.targetGraphic!;
        img.outlineColor = MenuStyle.iceLight; img.outlineWidth = 2f;
        img.shadowColor = new ColorF(0.05f, 0.15f, 0.3f, 0.16f); img.shadowSoftness = 6;
        b.GetComponent<RectTransform>()!.place(anchor, size, offset);
        if (icon != null)
        {
            var ic = UiFactory.icon("Icon", b, icon.Value, MenuStyle.iceDeep);
            ic.rectTransform.place(new Vector2(0, 0.5f), new Vector2(size.Y * 0.44f, size.Y * 0.44f), new Vector2(size.Y * 0.4f, 0));
        }
        var t = label(b, key, (int)MathF.Round(size.Y * 0.36f), MenuStyle.ink, TextAnchor.MiddleCenter, bold: true);
        // The larger inset on the icon's side moves the centred caption to the right: at a height
        // of 46 it is 32.2 against 12, which shifts the middle by about 10.
        t.rectTransform.stretch(icon != null ? size.Y * 0.7f : 10, 0, 12, 0);
        return b;
    }

    /// <summary>A white round icon button with an optional caption below it.</summary>
    static Button roundButton(Component parent, string name, IconKind icon, string? captionKey, Vector2 anchor, Vector2 offset, float size = 56)
    {
        var b = UiFactory.button(name, parent, MenuStyle.white, Sprite.circle);
        var img = (Image)b.targetGraphic!;
        img.shadowColor = MenuStyle.shadow; img.shadowSoftness = 7; img.shadowOffset = new Vector2(0, -3);
        var rt = b.GetComponent<RectTransform>()!;
        rt.place(anchor, new Vector2(size, size), offset);
        var ic = UiFactory.icon("Icon", b, icon, MenuStyle.iceDeep);
        // A quarter off each side leaves an icon half the size of the button: 28 at the default
        // 56.
        ic.rectTransform.stretch(size * 0.25f, size * 0.25f, size * 0.25f, size * 0.25f);
        if (captionKey != null)
        {
            var pill = UiFactory.image("CaptionPill", b, MenuStyle.glass, Sprite.pill);
            pill.raycastTarget = false;
            pill.rectTransform.place(new Vector2(0.5f, 0), new Vector2(size + 16, 18), new Vector2(0, -6));
            // With its pivot at the top the pill hangs down from 6 below the button. For a
            // main-screen button at y 30 it spans 24 down to 6 above the edge of the screen; a
            // button placed much lower would push its caption out of the window.
            pill.rectTransform.pivot = new Vector2(0.5f, 1);
            var t = label(pill, captionKey, 11, MenuStyle.white, TextAnchor.MiddleCenter, bold: true);
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
            var fit = pill.sceneObject.AddComponent<FitWidthToText>();
            // The minimum width is the button's own size, so a short caption still gets a pill as
            // wide as the circle.
            fit.text = t; fit.padding = 14; fit.minWidth = size;
        }
        return b;
    }

    /// <summary>
    /// Draws a steering control without giving it any press handling: it returns a bare Image, not
    /// a Button, and the code that receives the Set has to add the behaviour. The disc is 92 across
    /// and the arrow 92 - 2 * 26 = 40.
    /// </summary>
    static Image touchButton(Component parent, string name, IconKind icon, Vector2 anchor, Vector2 offset)
    {
        // dark glass reads over snow and grass alike
        var img = UiFactory.image(name, parent, MenuStyle.glass, Sprite.circle);
        img.outlineColor = new ColorF(1, 1, 1, 0.6f); img.outlineWidth = 2.5f;
        img.rectTransform.place(anchor, new Vector2(92, 92), offset);
        var ic = UiFactory.icon("Icon", img, icon, new ColorF(1, 1, 1, 0.85f));
        ic.rectTransform.stretch(26, 26, 26, 26);
        return img;
    }

    /// <summary>
    /// Turns a slider into a gauge for display: code sets its value, but the player cannot operate
    /// it and its root image ignores clicks. The fill is handed out so that the caller can colour
    /// it.
    /// </summary>
    static Slider hudBar(Component parent, string name, out Image fill)
    {
        var s = UiFactory.slider(name, parent, MenuStyle.hudTrack, ColorF.white, ColorF.clear, 10f);
        s.interactable = false;
        s.GetComponent<Image>()!.raycastTarget = false;
        // Hide the handle first and drop the reference after, since the object is reached through
        // handleRect. With handleRect and targetGraphic cleared, the slider has no handle left to
        // move and no graphic to tint.
        s.handleRect!.sceneObject.SetActive(false);
        s.handleRect = null;
        s.targetGraphic = null;
        fill = s.fillRect!.GetComponent<Image>()!;
        // the track fills the bar's height
        var track = s.fillRect.parentRect!.parentRect!;
        // The track is found two parents above the fill, so this depends on how UiFactory.slider
        // nests its parts. Anchors from 0 to 1 with no size delta stretch it over its parent,
        // which lets a gauge be 6 or 12 units high just by placing it.
        track.anchorMin = Vector2.Zero; track.anchorMax = Vector2.One; track.sizeDelta = Vector2.Zero;
        return s;
    }

    /// <summary>The page body below a title bar with a back button and, where wanted, a star balance.</summary>
    static RectTransform header(RectTransform root, string titleKey, out Button back, out Text starText)
    {
        back = roundButton(root, "BackButton", IconKind.Back, null, new Vector2(0, 1), new Vector2(24, -18), 48);
        var title = label(root, titleKey, 34, MenuStyle.white, TextAnchor.MiddleLeft, bold: true);
        title.shadowColor = MenuStyle.textShadow; title.shadowOffset = new Vector2(0, -2.5f);
        // The back button starts at 24 and is 48 wide, so it ends at 72 and the title follows 16
        // further on.
        title.rectTransform.place(new Vector2(0, 1), new Vector2(400, 50), new Vector2(88, -17));
        var stars = card(root, "StarCard", new Vector2(1, 1), new Vector2(140, 48), new Vector2(-24, -18), Sprite.pill);
        var star = UiFactory.icon("StarIcon", stars, IconKind.Star, MenuStyle.gold);
        star.rectTransform.place(new Vector2(0, 0.5f), new Vector2(30, 30), new Vector2(12, 0));
        starText = plain(stars, "0", 22, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
        starText.rectTransform.stretch(52, 0, 12, 0);
        var body = UiFactory.rect("Body", root);
        // The 84 at the top clears the title row, whose button and card end at 18 + 48 = 66. Tab
        // headers stand 6 above the top of the body, which still leaves 12.
        body.stretch(30, 20, 30, 84);
        return body;
    }

    /// <summary>
    /// Headers are counted from the left: 130 wide at steps of 140, so index 1 starts at 140, after
    /// a gap of 10. The text is handed out separately, so that the page can restyle it to mark the
    /// open tab.
    /// </summary>
    static Button tab(Component parent, string name, string key, int index, out Text text)
    {
        var b = UiFactory.button(name, parent, ColorF.clear, Sprite.rect);
        b.highlightedColor = ColorF.white; b.pressedColor = ColorF.white;
        b.GetComponent<RectTransform>()!.place(new Vector2(0, 1), new Vector2(130, 36), new Vector2(index * 140, 6));
        text = label(b, key, 20, MenuStyle.white, TextAnchor.MiddleLeft, bold: true);
        text.shadowColor = MenuStyle.textShadow;
        return b;
    }

    /// <summary>
    /// The counterpart of tab for headers at the right edge: x is the offset of the header's right
    /// edge from that of the body, so it is negative to move inwards.
    /// </summary>
    static Button rightTab(Component parent, string name, string key, float x, out Text text)
    {
        var b = UiFactory.button(name, parent, ColorF.clear, Sprite.rect);
        b.highlightedColor = ColorF.white; b.pressedColor = ColorF.white;
        var rt = b.GetComponent<RectTransform>()!;
        rt.place(new Vector2(1, 1), new Vector2(120, 36), new Vector2(x, 6));
        text = label(b, key, 20, MenuStyle.white, TextAnchor.MiddleRight, bold: true);
        text.shadowColor = MenuStyle.textShadow;
        return b;
    }

    /// <summary>
    /// Call it after the header has been placed: anchor, pivot, width and position are read once,
    /// and the line does not follow later changes. Both should have the same parent, because the
    /// position is copied in the parent's terms.
    /// </summary>
    static RectTransform underline(Component parent, RectTransform under)
    {
        var line = UiFactory.image("Underline", parent, MenuStyle.white, Sprite.pill);
        line.raycastTarget = false;
        var rt = line.rectTransform;
        rt.anchorMin = rt.anchorMax = under.anchorMin;
        rt.pivot = under.pivot;
        rt.sizeDelta = new Vector2(under.sizeDelta.X, 4);
        // just below the header: its bottom edge, less the line's own height
        float bottom = under.anchoredPosition.Y - under.pivot.Y * under.sizeDelta.Y;
        // The pivot term brings the line's top edge to the header's bottom edge whatever the
        // pivot. A tab at y 6, 36 high, with its pivot at the top has its bottom at 6 - 36 = -30;
        // the line goes to -30 - 4 + 4 = -30 and covers -30 to -34.
        rt.anchoredPosition = new Vector2(under.anchoredPosition.X, bottom - 4 + under.pivot.Y * 4);
        return rt;
    }

    /// <summary>
    /// The caption and the control of a row each multiply this by the row number, which keeps them
    /// level although they are separate children of the page.
    /// </summary>
    const float ROW_HEIGHT = 62f;

    /// <summary>
    /// Adds the caption of a row and no control: that comes from choice, rowSlider or rowSwitch,
    /// called with the same row number. Rows count from 0 at the top of the page.
    /// </summary>
    static void settingRow(RectTransform page, string key, int row)
    {
        var t = label(page, key, 18, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
        t.rectTransform.place(new Vector2(0, 1), new Vector2(280, 40), new Vector2(0, -row * ROW_HEIGHT));
        // The first row has nothing above it to be separated from.
        if (row > 0)
        {
            var sep = UiFactory.image("Separator", page, new ColorF(0.12f, 0.3f, 0.5f, 0.08f));
            sep.raycastTarget = false;
            sep.rectTransform.anchorMin = new Vector2(0, 1); sep.rectTransform.anchorMax = new Vector2(1, 1);
            sep.rectTransform.sizeDelta = new Vector2(0, 1.5f);
            // Halfway between two captions of height 40. For row 1 the caption above ends at -40
            // and the next begins at -62, and the line stands at -62 + 11 = -51.
            sep.rectTransform.anchoredPosition = new Vector2(0, -row * ROW_HEIGHT + 11);
        }
    }

    /// <summary>
    /// One option of several in the same row, told apart by x. The button does not show whether it
    /// is chosen; that is the job of the underline, which is made separately.
    /// </summary>
    static Button choice(RectTransform page, string name, string key, int row, float x, out Text text)
    {
        var b = UiFactory.button(name, page, ColorF.clear, Sprite.rect);
        b.GetComponent<RectTransform>()!.place(new Vector2(0, 1), new Vector2(110, 40), new Vector2(x, -row * ROW_HEIGHT));
        text = label(b, key, 18, MenuStyle.iceDeep, TextAnchor.MiddleLeft, bold: true);
        return b;
    }

    static Slider rowSlider(RectTransform page, int row)
    {
        var s = UiFactory.slider("Slider", page, MenuStyle.iceLight, MenuStyle.ice, MenuStyle.white);
        s.GetComponent<RectTransform>()!.place(new Vector2(0, 1), new Vector2(360, 40), new Vector2(300, -row * ROW_HEIGHT));
        // Set without notifying, so that no listener takes the starting value for a choice by the
        // player. The settings code has to load the stored value over it.
        s.SetValueWithoutNotify(1f);
        return s;
    }

    /// <summary>
    /// Draws a switch but keeps no state: the knob always starts at the left. The pill's image is
    /// handed out so that the settings code can show whether the switch is on.
    /// </summary>
    static Button rowSwitch(RectTransform page, int row, out Image image)
    {
        var b = UiFactory.button("Switch", page, MenuStyle.iceLight, Sprite.pill);
        image = (Image)b.targetGraphic!;
        // 34 high against the caption's 40, so 3 further down centres it on the caption.
        b.GetComponent<RectTransform>()!.place(new Vector2(0, 1), new Vector2(64, 34), new Vector2(300, -row * ROW_HEIGHT - 3));
        var knob = UiFactory.image("Knob", b, MenuStyle.white, Sprite.circle);
        knob.raycastTarget = false;
        knob.shadowColor = MenuStyle.shadow; knob.shadowSoftness = 3;
        // The 28-unit knob has 3 above and below it in the 34-unit pill, and the same 3 at the
        // left. At the other end of the 64-unit pill it would stand at x 33.
        knob.rectTransform.place(new Vector2(0, 0.5f), new Vector2(28, 28), new Vector2(3, 0));
        return b;
    }

    /// <summary>
    /// Later siblings are drawn over earlier ones, and a child that is detached and attached again
    /// becomes the last. The parent has to be read first, as it is null in between; passing false
    /// keeps the local placement.
    /// </summary>
    static void moveToFront(SceneObject o)
    {
        var p = o.transform.parent;
        o.transform.SetParent(null, false);
        o.transform.SetParent(p, false);
    }
}
