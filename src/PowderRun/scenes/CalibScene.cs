using PowderRun.Assets;
using PowderRun.Biomes;
using PowderRun.Assets.Models.Tutorial;
using PowderRun.Calibration;
using PowderRun.Effects;
using PowderRun.Player;
using PowderRun.Progression;
using PowderRun.Scenes.Screens;
using PowderRun.UI;
using PowderRun.UI.Widgets;
using PowderRun.UI.Animation;
using PowderRun.World;

namespace PowderRun.Scenes;

/// <summary>
/// "Calib_new": a ball that starts by itself and cannot die, the calibration panel over it (its
/// <see cref="ScreenType.CALIB_SETTINGS"/> screen, open from the start) and the run's display as the
/// main screen, whose gear button opens the panel again. <see cref="ball"/> picks which ball rolls.
/// </summary>
public static class CalibScene
{
    public const string NAME = "Calib_new";

    public enum BallKind
    {
        /// <summary>The game's ball in calibration mode, on forest rows with the slope flattened.</summary>
        MainBall,
        /// <summary>The calibration's own ball on its straight track of 64-unit pieces.</summary>
        SimplifiedBall,
    }

    /// <summary>Scene setting: which ball the scene runs.</summary>
    public static BallKind ball = BallKind.MainBall;

    public sealed record Parts
    {
        public MenuScreens set = null!;
        public CanvasAnimation screens = null!;
        public CalibView view = null!;
        public InputManager input = null!;
        public TouchButtonCalib left = null!, right = null!;
        public Button gear = null!;
        public SnowballCalib? calibBall;
        public SnowBall? mainBall;
        public BlurEffect blur = null!;
    }

    public static void build() => buildParts();

    public static Parts buildParts()
    {
        var p = buildUi();
        switch (ball)
        {
            case BallKind.SimplifiedBall:
                p.calibBall = buildSimplifiedBall(p);
                break;
            default:
                p.mainBall = buildMainBall(p);
                break;
        }
        return p;
    }

    static Parts buildUi()
    {
        MenuScreens.addLangManager();
        var sounds = MenuScreens.addSounds();
        // no settings screen here, but the stored volumes, preset and music apply all the same
        SettingsDrivers.addStandalone(sounds);
        var p = new Parts { set = MenuScreens.build(CalibScreen.Variant.Side) };
        var set = p.set;

        // the run's display is the main screen; a gear button takes the pause button's place as the way back to the panel
        var canvases = SceneParts.runDisplayAsMainScreen(set);
        p.gear = UiFactory.button("CalibrateButton", set.game.root, MenuStyle.panel, Sprite.circle);
        p.gear.GetComponent<RectTransform>()!.place(new Vector2(0, 1), new Vector2(46, 46), new Vector2(16, -16));
        var gearIcon = UiFactory.icon("Icon", p.gear, IconKind.Gear, MenuStyle.iceDeep);
        gearIcon.rectTransform.stretch(10, 10, 10, 10);

        // the panel sits at the side so the ball stays in view while the sliders move
        var panel = set.calib;

        var blur = p.blur = new SceneObject("BlurEffect").AddComponent<BlurEffect>();
        p.screens = set.addScreenSwitcher(blur, canvases);
        p.screens.maxBlurRadius = 0.8f;

        var inputObject = new SceneObject("InputManager");
        var leftInput = set.game.leftButton.sceneObject.AddComponent<TouchButton>();
        leftInput.buttonName = "Left";
        var rightInput = set.game.rightButton.sceneObject.AddComponent<TouchButton>();
        rightInput.buttonName = "Right";
        p.input = inputObject.AddComponent<InputManager>();
        p.input.left = leftInput;
        p.input.right = rightInput;
        p.left = set.game.leftButton.sceneObject.AddComponent<TouchButtonCalib>();
        p.left.image = set.game.leftButton;
        p.left.buttonName = "Left";
        p.left.input = leftInput;
        p.right = set.game.rightButton.sceneObject.AddComponent<TouchButtonCalib>();
        p.right.image = set.game.rightButton;
        p.right.buttonName = "Right";
        p.right.input = rightInput;

        // on an object of its own: the panel's canvas is hidden while the panel is closed
        var view = p.view = new SceneObject("CalibView").AddComponent<CalibView>();
        view.sensitivitySlider = panel.sensitivitySlider;
        view.camSmoothSlider = panel.camSmoothSlider;
        panel.sensitivitySlider.onValueChanged.AddListener(_ => view.SensitivityValueChanged());
        panel.touchButton.onClick.AddListener(() => view.SelectControllerType((int)InputManager.ControllerType.TOUCH));
        panel.tiltButton.onClick.AddListener(() => view.SelectControllerType((int)InputManager.ControllerType.TILT));
        panel.restore.onClick.AddListener(view.RestoreDefault);
        panel.saveExit.onClick.AddListener(view.SaveExit);
        panel.close.onClick.AddListener(view.CloseUI);
        p.gear.onClick.AddListener(view.ShowUI);
        // the panel is what the scene is for
        view.openOnStart = true;
        return p;
    }

    /// <summary>The game's ball on the game's world: forest rows only, the slope flattened, and the ball cannot die here.</summary>
    static SnowBall buildMainBall(Parts p)
    {
        var world = WorldSetup.build();
        configureWorld(world);
        var camera = SceneParts.mainCamera(new Vector3(0f, 8f, -12f));
        var sky = SkySetup.build(camera, RenderSettings.sun);
        ResultSetup.attachBlurRenderer(p.blur, p.set, camera);

        var managers = new SceneObject("Managers");
        var skins = managers.AddComponent<SkinManager>();
        skins.skins = SkinCatalog.skins();

        var ball = SceneParts.snowBall<SnowBall>(world, camera);
        configureBall(ball);
        ball.canvasAnimation = p.screens;
        ball.metersText = p.set.game.meterText;
        ball.healthBar = p.set.game.healthBar;
        ball.healthbar = p.set.game.healthbar;
        ball.sky = sky;
        sky.horizonSource = () => ball.horizonY;
        ball.skyStop = v => sky.stop = v;
        p.input.left!.snowball = ball;
        p.input.right!.snowball = ball;
        return ball;
    }

    /// <summary>The calibration's world: forest rows only, no stars, no row steeper than a gradient of −0.4.</summary>
    public static void configureWorld(WorldManager world)
    {
        world.biomeKinds = BiomeKinds.calibration;
        world.steepestSlope = -0.4f;
        world.placeStars = false;
    }

    /// <summary>The calibration's ball: it starts by itself once placed, cannot break and keeps its size; no menu, no skills.</summary>
    public static void configureBall(SnowBall ball)
    {
        ball.startsFromMenu = false;
        ball.pausesOnFocusLoss = false;
        ball.skillsApply = false;
        ball.startsOnPlacement = true;
        ball.canDie = false;
        ball.keepsStartSize = true;
    }

    static SnowballCalib buildSimplifiedBall(Parts p)
    {
        WorldSetup.setUpLight();
        var trackSnow = new Material(Shader.Find("Lit")) { name = "MAT_calib_track" };
        trackSnow.SetColor("_BaseColor", WorldPalette.snow);
        var bank = new Material(Shader.Find("Lit")) { name = "MAT_calib_bank" };
        bank.SetColor("_BaseColor", WorldPalette.snowCap);

        var camObject = new SceneObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
        camObject.transform.position = new Vector3(0f, 8f, -12f);
        var cam = camObject.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = WorldPalette.fog;
        cam.fieldOfView = 60f;
        cam.farClipPlane = 400f;
        SkySetup.build(cam, RenderSettings.sun);
        ResultSetup.attachBlurRenderer(p.blur, p.set, cam);

        var ballObject = new SceneObject("SnowballCalib") { layer = LayerMask.NameToLayer("Ball") };
        ballObject.transform.position = new Vector3(0f, 2f, 0f);
        ballObject.transform.localScale = Vector3.One * 3.5f;
        var model = ballObject.AddComponent<MeshRenderer>();
        model.mesh = SnowballModel.ball();
        model.material = trackSnow;
        ballObject.AddComponent<SphereCollider>().radius = 0.5f;
        var body = ballObject.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.friction = 0.8f;
        var calib = ballObject.AddComponent<SnowballCalib>();
        calib.terrainChunk = CalibTrackModel.piece(trackSnow, bank);
        calib.tree = WorldAssets.instance.spruceTree;
        calib.leftBtn = p.left;
        calib.rightBtn = p.right;
        p.left.snowball = calib;
        p.right.snowball = calib;
        return calib;
    }
}
