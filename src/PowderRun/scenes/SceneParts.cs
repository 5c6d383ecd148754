using PowderRun.Scenes.Screens;
using PowderRun.UI;
using PowderRun.Assets;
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
