using PowderRun.UI;
using PowderRun.UI.Animation;
using PowderRun.UI.Language;
using PowderRun.UI.Sounds;

namespace PowderRun.Scenes.Screens;

/// <summary>
/// Every <see cref="ScreenType"/>'s screen in the current scene (only <c>MAIN</c> active), plus the blur
/// backdrop and the white overlay, laid out for a 16:9 desktop window. Each screen is a class of its own
/// that holds its layout and, where the scene wants it, its wiring. Every visible text is a
/// <see cref="LocalizationText"/> key; build the language manager first.
/// </summary>
public sealed class MenuScreens
{
    /// <summary>One canvas per screen, indexed by <see cref="ScreenType"/>.</summary>
    public readonly Canvas[] canvases = new Canvas[9];
    public readonly Canvas blurCanvas;
    public readonly RawImage blurImage;
    public readonly Canvas overlayCanvas;
    public readonly Image overlay;
    public readonly MainScreen main;
    public readonly GameScreen game;
    public readonly DieScreen die;
    public readonly ShopScreen shop;
    public readonly SettingsScreen settings;
    public readonly InfoScreen info;
    public readonly PauseScreen pause;
    public readonly CalibScreen calib;
    public readonly StatisticsScreen statistics;

    MenuScreens(CalibScreen.Variant calibVariant)
    {
        blurCanvas = UiFactory.canvas("ScreenRenderCanvas", -10);
        blurImage = blurCanvas.sceneObject.AddComponent<RawImage>();
        blurImage.raycastTarget = false;
        blurCanvas.sceneObject.SetActive(false);

        main = new MainScreen(screen(ScreenType.MAIN, "Main"));
        game = new GameScreen(screen(ScreenType.GAME, "Game"));
        die = new DieScreen(screen(ScreenType.DIE, "Die"));
        shop = new ShopScreen(screen(ScreenType.SHOP, "Shop"));
        settings = new SettingsScreen(screen(ScreenType.SETTINGS, "Settings"));
        info = new InfoScreen(screen(ScreenType.INFO, "Info"));
        pause = new PauseScreen(screen(ScreenType.PAUSE, "Pause"));
        calib = new CalibScreen(screen(ScreenType.CALIB_SETTINGS, "CalibSettings"), calibVariant);
        statistics = new StatisticsScreen(screen(ScreenType.STATISTICS, "Statistics"));

        overlayCanvas = UiFactory.canvas("OverlayCanvas", 100);
        overlay = overlayCanvas.sceneObject.AddComponent<Image>();
        overlay.color = new ColorF(1, 1, 1, 0);
        overlay.raycastTarget = false;

        for (int i = 1; i < canvases.Length; i++) canvases[i].sceneObject.SetActive(false);
    }

    /// <summary>Builds every screen; <paramref name="calibVariant"/> picks the layout of the calibration panel.</summary>
    public static MenuScreens build(CalibScreen.Variant calibVariant = CalibScreen.Variant.Panel) => new(calibVariant);

    RectTransform screen(ScreenType type, string name)
    {
        var c = UiFactory.canvas(name + "Canvas");
        canvases[(int)type] = c;
        var root = UiFactory.rect(name, c);
        root.sceneObject.AddComponent<CanvasGroup>();
        return root;
    }

    /// <summary>The shop's behaviour (see <see cref="ShopScreen.wire"/>).</summary>
    public UI.Shop.Shop wireShop() => shop.wire();

    /// <summary>The settings manager bound to the settings screen (see <see cref="SettingsScreen.wire"/>).</summary>
    public UI.Settings.SettingsManager wireSettings(SceneObject? sounds = null) => settings.wire(canvases[(int)ScreenType.SETTINGS], sounds);

    /// <summary>A screen switcher over <paramref name="screens"/> (by default the built canvases).</summary>
    public CanvasAnimation addScreenSwitcher(Effects.BlurEffect? blur, Canvas[]? screens = null)
    {
        var o = new SceneObject("CanvasAnimation");
        var ca = o.AddComponent<CanvasAnimation>();
        ca.canvases = screens ?? canvases;
        ca.overlay = overlay;
        ca.blurEffect = blur;
        ca.blurColor = new ColorF(0.86f, 0.93f, 1f, 1f);
        return ca;
    }

    /// <summary>The language manager with the shipped languages; build it before any localised text.</summary>
    public static LangManager addLangManager()
    {
        var o = new SceneObject("LangManager");
        var lm = o.AddComponent<LangManager>();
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
}
