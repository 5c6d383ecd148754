using PowderRun.Assets;
using PowderRun.Biomes;
using PowderRun.Effects;
using PowderRun.Player;
using PowderRun.Progression;
using PowderRun.Tutorial;
using PowderRun.Scenes.Screens;
using PowderRun.UI;
using PowderRun.World;
using PowderRun.UI.Animation;
using PowderRun.Dev;

namespace PowderRun.Scenes;

/// <summary>
/// "Tutorial_new": the tutorial forest, the tutorial ball, the script with its message panel (the
/// scene's <see cref="ScreenType.CALIB_SETTINGS"/> screen) over the run's display (its
/// <see cref="ScreenType.MAIN"/> screen), the closing white and the respawn flash.
/// </summary>
public static class TutorialScene
{
    public const string NAME = "Tutorial_new";

    public static void build() => buildScene();

    /// <summary>The whole scene; returns its parts with the ball set in <see cref="Parts.ball"/>.</summary>
    public static Parts buildScene()
    {
        var world = WorldSetup.build();
        configureWorld(world);
        var resources = SceneObject.Find("ResourceManager")!.GetComponent<ResourceManager>()!;
        SceneParts.collectableStars(resources);
        var camera = SceneParts.mainCamera(new Vector3(0f, 8f, -12f));
        var sky = SkySetup.build(camera, RenderSettings.sun);

        var p = buildUi();
        var ui = p.set;
        // the messages pause over the blurred world, as the pause screen does in the game
        ResultSetup.attachBlurRenderer(p.blur, ui, camera);
        var managers = new SceneObject("Managers");
        var input = managers.AddComponent<InputManager>();
        var score = managers.AddComponent<ScoreManager>();
        var skins = managers.AddComponent<SkinManager>();
        skins.skins = SkinCatalog.skins();

        var crash = new SceneObject("CrashSfx").AddComponent<AudioSource>();
        crash.clip = GameSounds.crash();

        var ball = SceneParts.snowBall<SnowballTutorialNew>(world, camera);
        configureBall(ball);
        ball.scoreManager = score;
        ball.canvasAnimation = p.screens;
        ball.crashSfx = crash;
        SceneParts.connectRunDisplay(ball, ui.game);
        SceneParts.runFeedback(ball, camera, ui.game);
        ball.tutorial = p.script;
        ball.whiteOverlayFx = p.whiteOverlayFx;
        ball.sky = sky;
        sky.horizonSource = () => ball.horizonY;
        ball.skyStop = v => sky.stop = v;
        p.script.snowball = ball;
        p.ball = ball;

        input.left = SceneParts.steeringButton(ui.game.leftButton, "Left", ball);
        input.right = SceneParts.steeringButton(ui.game.rightButton, "Right", ball);

        if (Engine.options.autoplay)
        {
            // the game's bot steers; the tutorial's taps past the messages
            var bot = new SceneObject("AutoPlay").AddComponent<AutoPlay>();
            bot.ball = ball;
            bot.screens = p.screens;
            p.script.GetComponent<TutorialAutoplay>()!.steering = bot;
        }
        return p;
    }

    /// <summary>
    /// The tutorial's world: its own forest only, no stars beside the game's forest trees, and the rows
    /// kept four view distances behind the ball (a respawn puts it back up the slope).
    /// </summary>
    public static void configureWorld(WorldManager world)
    {
        world.biomeKinds = BiomeKinds.tutorial;
        world.keepRowsBehind = 4 * world.yViewDistance;
        world.placeStars = false;
    }

    /// <summary>The tutorial's ball: the script starts and stops it, no skills, a steady forward speed.</summary>
    public static void configureBall(SnowBall ball)
    {
        ball.startsFromMenu = false;
        ball.pausesOnFocusLoss = false;
        ball.skillsApply = false;
        ball.fixedForwardSpeed = true;
    }

    /// <summary>The tutorial's screens and script, without the ball (tests drive them with a stand-in).</summary>
    public sealed record Parts
    {
        public MenuScreens set = null!;
        public CanvasAnimation screens = null!;
        public BlurEffect blur = null!;
        public TutorialManager script = null!;
        public ObjectTemplate whiteOverlayFx = null!;
        public SnowballTutorialNew? ball;
        public TutorialPause pause = null!;
    }

    /// <summary>The tutorial's pause (Escape, P, the pad's Start, a lost focus) on its own card.</summary>
    static TutorialPause addPause(TutorialManager script)
    {
        var screen = new TutorialPauseScreen();
        var pause = new SceneObject("TutorialPause").AddComponent<TutorialPause>();
        pause.screen = screen.screen;
        pause.resumeButton = screen.resume;
        pause.restartButton = screen.restartLesson;
        pause.skipButton = screen.skip;
        pause.script = script;
        return pause;
    }

    /// <summary>
    /// Language, sounds, the canvases (the run's display standing in for the main screen, the message
    /// panel cut down to its message), the screen switcher and the script.
    /// </summary>
    public static Parts buildUi()
    {
        MenuScreens.addLangManager();
        var sounds = MenuScreens.addSounds();
        // no settings screen here, but the stored volumes, preset and music apply all the same
        SettingsDrivers.addStandalone(sounds);
        var p = new Parts { set = MenuScreens.build(CalibScreen.Variant.Message) };
        var set = p.set;

        // while the tutorial rolls, the run's display is the main screen; no pausing a lesson: the script owns the pauses
        var canvases = SceneParts.runDisplayAsMainScreen(set);

        // the message panel, cut down to its message and OK button
        var panel = set.calib;

        // the blurred picture needs the blur's renderer, which the scene attaches once it has a camera
        p.blur = new SceneObject("BlurEffect").AddComponent<BlurEffect>();
        p.screens = set.addScreenSwitcher(p.blur, canvases);

        p.script = new SceneObject("TutorialManager").AddComponent<TutorialManager>();
        p.script.text = panel.messageText;
        p.script.whiteFx = whiteCover("WhiteFx", -5, 1.5f, 1f, 3f);
        var script = p.script;
        panel.continueButton.onClick.AddListener(() => script.ShowNext());
        p.script.sceneObject.AddComponent<MessageTapInput>().script = p.script;
        p.pause = addPause(p.script);
        var bot = p.script.sceneObject.AddComponent<TutorialAutoplay>();
        bot.script = p.script;
        bot.enabled = Engine.options.autoplay;

        p.whiteOverlayFx = whiteCover("WhiteOverlayFx", 50, 0.5f, 1f, 2f);
        return p;
    }

    /// <summary>
    /// A full-screen white cover on its own canvas (drawn at <paramref name="sortingOrder"/>), fading in
    /// over <paramref name="fadeIn"/> and out over the last <paramref name="fadeOut"/> seconds of its
    /// <paramref name="lifetime"/>.
    /// </summary>
    public static ObjectTemplate whiteCover(string name, int sortingOrder, float fadeIn, float fadeOut, float lifetime)
        => new(name, () =>
        {
            var canvas = UiFactory.canvas(name, sortingOrder);
            var img = canvas.sceneObject.AddComponent<Image>();
            img.color = new ColorF(1f, 1f, 1f, 0f);
            img.raycastTarget = false;
            var life = canvas.sceneObject.AddComponent<SelfDestroy>();
            life.time = lifetime;
            var fade = canvas.sceneObject.AddComponent<WhiteFade>();
            fade.image = img;
            fade.fadeIn = fadeIn;
            fade.fadeOut = fadeOut;
            return canvas.sceneObject;
        });
}
