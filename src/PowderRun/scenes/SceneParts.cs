using PowderRun.Scenes.Screens;
using PowderRun.UI;
using PowderRun.Assets;
using PowderRun.Assets.Models;
using PowderRun.UI.Sounds;
using PowderRun.UI.Comfort;
using PowderRun.Player;
using PowderRun.World;
using PowderRun.Effects;

namespace PowderRun.Scenes;

/// <summary>Pieces that the game, tutorial and calibration scenes build the same way.</summary>
public static class SceneParts
{
    /// <summary>The main camera over the world: the valley's haze as background, 60° field of view.</summary>
    public static Camera mainCamera(Vector3? position = null)
    {
        var camObject = new SceneObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
        if (position is Vector3 p) camObject.transform.position = p;
        var camera = camObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = WorldPalette.fog;
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 400f;
        camObject.AddComponent<AntiAliasing>();
        return camera;
    }

    /// <summary>The ball object at the placement point with the game's physics values (see <see cref="GameScene"/>).</summary>
    public static T snowBall<T>(WorldManager world, Camera camera) where T : SnowBall, new()
    {
        var ballObject = new SceneObject("SnowBall") { layer = LayerMask.NameToLayer("Ball"), tag = "Player" };
        // the pieces of a broken ball fly by the frame's explosion and by the cosmetic stream: a revived
        // ball rolls through them, so that they never change its run
        Physics.IgnoreLayerCollision(LayerMask.NameToLayer("Ball"), LayerMask.NameToLayer("Debris"));
        ballObject.transform.position = SnowBall.PLACEMENT_POINT;
        ballObject.AddComponent<SphereCollider>().radius = GameScene.BALL_COLLIDER_RADIUS;
        var ball = ballObject.AddComponent<T>();
        ball.mass = GameScene.BALL_MASS;
        ball.ballFriction = GameScene.BALL_FRICTION;
        ball.ballBounciness = GameScene.BALL_BOUNCINESS;
        ball.ballAngularDrag = GameScene.BALL_ANGULAR_DRAG;
        ball.ballDrag = GameScene.BALL_DRAG;
        ball.cam = camera;
        ball.worldManager = world;
        world.snowball = ball;
        new SceneObject("Ball shadow").AddComponent<BallShadow>().ball = ball;
        return ball;
    }

    /// <summary>
    /// The run's feedback for the ball: its particle pools (trail, snow, speed lines, rock and wood debris),
    /// the roll and wind loops and the one-shot sounds of smashing, landing and the gauge's rock size.
    /// </summary>
    public static RunFeedback runFeedback(SnowBall ball, Camera camera, GameScreen game)
    {
        var root = new SceneObject("Run feedback");
        var feedback = root.AddComponent<RunFeedback>();
        feedback.ball = ball;
        feedback.cam = camera;
        feedback.effectsVolume = static () => SfxManager.sfxVolume();
        feedback.trail = pool(root, "Trail", FlakeModels.box, PropModel.lit("MAT_snow_trail", WorldPalette.snowTrail), 160, 0f, 0f, 1f, 0f);
        feedback.snow = pool(root, "Snow", FlakeModels.chunk, PropModel.lit("MAT_snow_flake", WorldPalette.snow), 96, 12f, 1.5f, 0.4f, 540f);
        var streak = new Material(Shader.Find("Unlit")) { name = "MAT_speed_line", transparent = true };
        streak.color = new ColorF(1f, 1f, 1f, 0.45f);
        feedback.lines = pool(root, "Speed lines", FlakeModels.box, streak, 32, 0f, 0f, 0.6f, 0f);
        feedback.rockDebris = pool(root, "Rock debris", FlakeModels.chunk, PropModel.lit("MAT_rock_debris", WorldPalette.rocks[0]), 32, 16f, 0.8f, 0.6f, 720f);
        feedback.woodDebris = pool(root, "Wood debris", FlakeModels.box, PropModel.lit("MAT_wood_debris", WorldPalette.bark), 32, 16f, 0.8f, 0.6f, 720f);
        feedback.rolling = sound(root, "Rolling", GameSounds.rolling(), true);
        feedback.wind = sound(root, "Wind", GameSounds.wind(), true);
        feedback.smashRockSfx = sound(root, "Smash rock", GameSounds.smashRock(), false);
        feedback.smashTreeSfx = sound(root, "Smash tree", GameSounds.smashTree(), false);
        feedback.landingSfx = sound(root, "Landing", GameSounds.landing(), false);
        feedback.gaugePingSfx = sound(root, "Gauge ping", GameSounds.gaugePing(), false);
        var flash = game.healthBar.sceneObject.AddComponent<GaugeFlash>();
        flash.gauge = game.healthBar.sceneObject.GetComponent<RectTransform>();
        flash.fill = game.healthbar;
        flash.reducedFlashes = static () => ComfortOptions.reducedFlashes;
        feedback.gaugeFlash = flash;
        return feedback;
    }

    static ParticlePool pool(SceneObject root, string name, Mesh mesh, Material material, int capacity, float gravity, float drag, float holdShare, float spin)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(root.transform, false);
        var p = o.AddComponent<ParticlePool>();
        p.mesh = mesh;
        p.material = material;
        p.capacity = capacity;
        p.gravity = gravity;
        p.drag = drag;
        p.holdShare = holdShare;
        p.spin = spin;
        return p;
    }

    static AudioSource sound(SceneObject root, string name, AudioClip clip, bool loop)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(root.transform, false);
        var s = o.AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = loop;
        return s;
    }

    /// <summary>An on-screen steering button: the image takes the pointer and drives a touch button for the ball.</summary>
    public static TouchButton steeringButton(Image image, string name, SnowBall ball)
    {
        var button = image.sceneObject.AddComponent<TouchButton>();
        button.buttonName = name;
        button.snowball = ball;
        image.sceneObject.AddComponent<TouchButtonPointer>().button = button;
        return button;
    }

    /// <summary>Stars get their pickup behaviour on the model child, so they fly to the ball and count.</summary>
    public static void collectableStars(ResourceManager resources)
    {
        var plain = resources.GO_star;
        if (plain == null) return;
        resources.GO_star = new ObjectTemplate("GO_star", () =>
        {
            var star = plain.Instantiate();
            star.transform.GetChild(0).sceneObject.AddComponent<Star>();
            return star;
        });
    }

    /// <summary>
    /// For scenes without a menu (tutorial, calibration): the run's display stands in for the main screen
    /// and its pause button is hidden. Returns the canvases the screen switcher should use.
    /// </summary>
    public static Canvas[] runDisplayAsMainScreen(MenuScreens set)
    {
        var canvases = (Canvas[])set.canvases.Clone();
        canvases[(int)ScreenType.MAIN] = set.canvases[(int)ScreenType.GAME];
        set.canvases[(int)ScreenType.MAIN].sceneObject.SetActive(false);
        set.canvases[(int)ScreenType.GAME].sceneObject.SetActive(true);
        set.game.pause.sceneObject.SetActive(false);
        return canvases;
    }

    /// <summary>Hands the run's display (meters, stars, size gauge, combo) to the ball.</summary>
    public static void connectRunDisplay(SnowBall ball, GameScreen game)
    {
        ball.metersText = game.meterText;
        ball.scoreText = game.scoreText;
        ball.healthBar = game.healthBar;
        ball.healthbar = game.healthbar;
        ball.x2Text = game.x2Text;
        ball.x2Slider = game.x2Slider;
        ball.ingameCanvasRoot = game.ingameCanvasRoot;
        ball.ingameCanvasRect = game.ingameCanvasRoot;
    }
}
