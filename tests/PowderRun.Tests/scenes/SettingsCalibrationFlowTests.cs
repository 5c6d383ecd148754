using PowderRun.Calibration;
using PowderRun.Player;
using PowderRun.Scenes;
using PowderRun.UI;
using PowderRun.UI.Animation;

namespace PowderRun.Tests.Scenes;

/// <summary>
/// From the game's main menu through the settings to the calibration and back, with the pointer on
/// the real buttons and sliders, as a player would go.
/// </summary>
public sealed class SettingsCalibrationFlowTests : EngineTest
{
    public SettingsCalibrationFlowTests()
    {
        Engine.options = new GameOptions();
        SceneRegistry.registerAll();
    }

    public override void Dispose()
    {
        Input.simulatePointer(Vector2.Zero, false);
        Engine.options = new GameOptions();
        base.Dispose();
    }

    /// <summary>One frame with the pointer at <paramref name="at"/>: the frame routes it to the UI itself.</summary>
    static void pointer(Vector2 at, bool down)
    {
        Input.simulatePointer(at, down);
        Engine.RunFrame(1f / 60f);
    }

    /// <summary>Presses and releases at <paramref name="fx"/>, <paramref name="fy"/> (0…1) across the element's rectangle on screen.</summary>
    static void click(Component element, float fx = 0.5f, float fy = 0.5f)
    {
        var r = element.GetComponent<RectTransform>()!.screenRect();
        var at = new Vector2(r.xMin + fx * r.width, r.yMin + fy * r.height);
        pointer(at, true);
        pointer(at, false);
    }

    static void until(Func<bool> done, int maxFrames, string what)
    {
        for (int f = 0; f < maxFrames && !done(); f++) frames(1);
        Assert.True(done(), what + " not reached in " + maxFrames + " frames");
    }

    static void settled(ScreenType screen) => until(() => CanvasAnimation.instance.current == screen && CanvasAnimation.instance.animationDone, 240, screen + " shown");

    [Fact]
    public void TheSettingsOpenTheCalibrationWhoseSlidersDriveTheLiveBallAndSaveAndExitKeepsThemAndReturnsToTheGame()
    {
        // a returning player: the tutorial is done, so the hub goes on to the game
        Prefs.SetInt("tutorial", 1);
        SceneManager.loadEmpty(GameScene.NAME, GameScene.build);
        until(() => SnowBall.instance.gameState == SnowBall.STATE.READY, 600, "the ball ready");
        settled(ScreenType.MAIN);
        // the first time, the patch notes are up in front of the menu
        click(Assert.Single(SceneManager.activeScene.findAll<Button>(), b => b.sceneObject.name == "CloseButton" && b.transform.parent!.parent?.sceneObject.name == "PatchNote"));
        click(button("SettingsButton"));
        settled(ScreenType.SETTINGS);
        click(button("ControlsTab"));
        frames(30);
        click(button("CalibrateButton"));
        until(() => SceneManager.activeScene.name == CalibScene.NAME, 10, "the calibration scene");

        // the panel is up over the rolling ball
        var view = SceneManager.activeScene.findFirst<CalibView>()!;
        var ball = SnowBall.instance;
        settled(ScreenType.CALIB_SETTINGS);
        Assert.True(view.opened);
        until(() => ball.gameState == SnowBall.STATE.START && ball.rigid != null, 240, "the ball rolling");

        // sensitivity to nine tenths: the camera slider goes to one tenth, and the ball steers and
        // follows with the new values from its next physics step
        click(view.sensitivitySlider!, 0.9f);
        Assert.Equal(0.9f, view.sensitivitySlider!.value, 1);
        float s = view.sensitivitySlider.value;
        Assert.Equal(1f - s, view.camSmoothSlider!.value, 5);
        frames(3);
        Assert.Equal(40f + 40f * s, ball.defaultXSpeed, 3);
        Assert.Equal(Mathf.Lerp(0.07f, 0.11f, 1f - s), ball.camSmoothDamping, 4);
        Assert.False(Prefs.HasKey(InputManager.SENSITIVITY_KEY));

        // the ball answers the steering keys at the new strength (steering starts half a row down the slope)
        until(() => ball.transform.position.Z > PowderRun.World.Chunk.ACTUAL_SIZE / 2f + 1f, 240, "the ball past the steering line");
        float x0 = ball.transform.position.X;
        Input.simulate(Key.D, true);
        frames(30);
        Input.simulate(Key.D, false);
        Assert.True(ball.transform.position.X > x0 + 0.5f, "steered from " + x0 + " to " + ball.transform.position.X);

        click(button("SaveExitButton"));
        Assert.Equal(s, Prefs.GetFloat(InputManager.SENSITIVITY_KEY), 5);
        Assert.Equal(1f - s, Prefs.GetFloat(InputManager.CAM_SMOOTH_KEY), 5);
        until(() => SceneManager.activeScene.name == HubScene.NAME, 10, "the hub");
        until(() => SceneManager.activeScene.name == GameScene.NAME, 600, "the game again");
        // the game's input reads the stored values back
        until(() => InputManager.hasInstance, 10, "the input manager");
        Assert.Equal(s, InputManager.instance.sensitivity, 5);
    }

    /// <summary>The one button of that name the player can see now.</summary>
    static Button button(string name) => Assert.Single(SceneManager.activeScene.findAll<Button>(), b => b.sceneObject.name == name && b.sceneObject.activeInHierarchy);
}
