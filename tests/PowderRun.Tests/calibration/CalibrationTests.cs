/*
 * Runs the calibration scene with either of its two balls and checks the settings panel, the saved
 * preferences, steering, movement and camera. Each test calls load first, which builds the scene
 * and keeps its pieces in parts; the tests then work sliders, buttons or keys and advance time
 * with frames. Panel changes reach the live input only when a frame runs, and reach the
 * preferences only through save-and-exit, so the order of these calls matters.
 */
using PowderRun.Biomes;
using PowderRun.Calibration;
using PowderRun.Player;
using PowderRun.Scenes;
using PowderRun.UI;
using PowderRun.World;

namespace PowderRun.Tests.Calibration;

public class CalibrationTests : EngineTest
{
    /// <summary>
    /// Filled by the builder callback inside load, so it is null until load has run.
    /// </summary>
    CalibScene.Parts parts = null!;

    /// <summary>
    /// Builds the scene with the chosen ball and runs one frame so its components can start. A bare
    /// Hub scene is registered so that save-and-exit has somewhere to go.
    /// </summary>
    void load(CalibScene.BallKind kind = CalibScene.BallKind.SimplifiedBall)
    {
        SceneManager.register("Hub", () => new SceneObject("HubMarker"));
        var before = CalibScene.ball;
        CalibScene.ball = kind;
        // The ball kind is static and must be set while the builder runs; finally puts the old
        // value back even if building throws, so that later tests do not inherit it.
        try { SceneManager.loadEmpty(CalibScene.NAME, () => parts = CalibScene.buildParts()); }
        finally { CalibScene.ball = before; }
        frames(1);
    }

    /// <summary>
    /// With sensitivity s the camera slider is 1 - s, the force 40 + 40s and the limit 24 + 2s; the
    /// smooth time is 0.07 plus 0.04 times the camera slider. For s = 0.8 that gives 0.2, 72, 25.6
    /// and 0.078.
    /// </summary>
    [Theory]
    // sensitivity slider → camera slider, steering force, lateral limit, camera smooth time
    [InlineData(0.8f, 0.2f, 72f, 25.6f, 0.078f)]
    [InlineData(0f, 1f, 40f, 24f, 0.11f)]
    [InlineData(1f, 0f, 80f, 26f, 0.07f)]
    [InlineData(0.5f, 0.5f, 60f, 25f, 0.09f)]
    public void TheSlidersMoveInOppositionAndDriveTheLiveInput(float sensitivity, float camSmooth, float force, float limitX, float smoothTime)
    {
        load();
        var view = parts.view;
        Assert.True(view.opened);
        Assert.Equal(ScreenType.CALIB_SETTINGS, parts.screens.current);
        view.sensitivitySlider!.value = sensitivity == 0.5f ? 0.4f : 0.5f; // make sure the next value is a change
        view.sensitivitySlider.value = sensitivity;
        // The opposite slider follows at once, within the change event, whereas the input values
        // below need a frame first.
        Assert.Equal(camSmooth, view.camSmoothSlider!.value, 5);
        frames(1);
        Assert.Equal(force, InputManager.GetSpeedX(), 4);
        Assert.Equal(limitX, InputManager.GetSpeedLimitX(), 4);
        Assert.Equal(smoothTime, InputManager.GetCamSmoothDamp(), 4);
        // nothing is stored before save-and-exit
        Assert.False(Prefs.HasKey(InputManager.SENSITIVITY_KEY));
    }

    [Fact]
    public void AClosedPanelLeavesTheInputAloneAndOpeningItShowsTheCurrentValues()
    {
        load();
        parts.view.CloseUI();
        Assert.False(parts.view.opened);
        Assert.Equal(ScreenType.MAIN, parts.screens.current);
        parts.view.sensitivitySlider!.value = 0.9f;
        frames(1);
        // The slider was moved to 0.9 while the panel was closed, and the frame since then must
        // not have passed it on.
        Assert.Equal(0.5f, parts.input.sensitivity);
        // These two values do not add up to 1, so reopening has to copy each from the input;
        // deriving one slider from the other would show 0.7 instead of 0.6.
        parts.input.sensitivity = 0.3f;
        parts.input.camSmooth = 0.6f;
        frames(70);
        parts.gear.click();
        Assert.True(parts.view.opened);
        Assert.Equal(0.3f, parts.view.sensitivitySlider.value, 5);
        Assert.Equal(0.6f, parts.view.camSmoothSlider!.value, 5);
    }

    [Fact]
    public void RestoreThenSaveStoresTheDefaultsAndTheControllerTypeAndReturnsToTheHub()
    {
        load();
        var panel = parts.set.calib;
        panel.sensitivitySlider.value = 0.9f;
        panel.tiltButton.click();
        frames(1);
        Assert.Equal(InputManager.ControllerType.TILT, parts.input.type);
        // Restore resets the two sliders but not the controller type, which is why tilt is still
        // expected in the preferences.
        panel.restore.click();
        Assert.Equal(0.5f, panel.sensitivitySlider.value);
        Assert.Equal(0.5f, panel.camSmoothSlider.value);
        frames(1);
        panel.saveExit.click();
        Assert.Equal(0.5f, Prefs.GetFloat(InputManager.SENSITIVITY_KEY));
        Assert.Equal(0.5f, Prefs.GetFloat(InputManager.CAM_SMOOTH_KEY));
        Assert.Equal((int)InputManager.ControllerType.TILT, Prefs.GetInt(InputManager.CONTROLLER_TYPE_KEY));
        // The scene change is complete only after another frame.
        frames(1);
        Assert.Equal("Hub", SceneManager.activeScene.name);
    }

    [Fact]
    public void TheSimplifiedBallIsHeldTo20ForwardOnThreePiecesItsOwnAndTwoAhead()
    {
        load();
        var ball = parts.calibBall!;
        // Steers right for the first 200 frames and left for 100 later on, so the checks on pieces
        // and sideways range cover both directions.
        Input.simulate(Key.D, true);
        float maxForward = 0f;
        for (int f = 0; f < 60 * 25; f++)
        {
            if (f == 200) Input.simulate(Key.D, false);
            if (f == 400) Input.simulate(Key.A, true);
            if (f == 500) Input.simulate(Key.A, false);
            frames(1);
            maxForward = MathF.Max(maxForward, ball.rigid!.velocity.Z);
            var pieces = ball.terrainChunkCreated;
            Assert.Equal(3, pieces.Count);
            // Truncation gives the piece under the ball: at 2.4 piece lengths k is 2, and pieces
            // 2, 3 and 4 must exist. They are sorted first because their order in the list does
            // not matter.
            int k = (int)(ball.transform.position.Z / SnowballCalib.PIECE_LENGTH);
            Assert.Equal(new[] { k, k + 1, k + 2 }, pieces.Select(p => (int)(p.transform.position.Z / SnowballCalib.PIECE_LENGTH)).OrderBy(i => i));
        }
        // clamped every step before the step's own push (10 × 0.02 s) is added
        Assert.InRange(maxForward, 19f, 20.21f);
        // Guards against a ball that stands still, for which the piece checks above would prove
        // little.
        Assert.True(ball.transform.position.Z > 300f, "the ball rolled " + ball.transform.position.Z);
        Assert.InRange(ball.transform.position.X, -24f, 24f);
        Assert.True(ball.transform.position.Y > 0f);
        // each piece carries its six trees along
        Assert.All(ball.terrainChunkCreated, p => Assert.Equal(6, p.transform.childCount - 3));
        Assert.Equal(3, ball.size);
        // the camera follows behind and above
        var cam = ball.cam!.transform.position;
        Assert.InRange(ball.transform.position.Z - cam.Z, 5f, 15f);
        Assert.True(cam.Y > ball.transform.position.Y);
    }

    [Fact]
    public void TheMainBallStartsByItselfOnForestRowsKeepsItsSizeAndCannotDie()
    {
        load(CalibScene.BallKind.MainBall);
        var ball = parts.mainBall!;
        // Waits for the ball to start without any input, for at most 120 frames; the assertion
        // after it turns a timeout into a clear failure.
        for (int f = 0; f < 120 && ball.gameState != SnowBall.STATE.START; f++) frames(1);
        Assert.Equal(SnowBall.STATE.START, ball.gameState);
        Assert.IsType<ForestBiome>(Biome.biomes[0]);
        Assert.Single(Biome.registered);
        frames(600);
        Assert.True(ball.transform.position.Z > 40f, "rolled to " + ball.transform.position.Z);
        // An outside change of size must be undone by the next frame.
        ball.size = 5f;
        frames(1);
        Assert.Equal(3f, ball.size);
        ball.die();
        Assert.Equal(SnowBall.STATE.START, ball.gameState);
        // steering works through the scene's own buttons
        parts.left.OnPointerDown(null!);
        // Holding left gives an axis of -1 and letting go returns it to 0. The handlers are passed
        // null, so they must not read the event.
        Assert.Equal(-1f, InputManager.getAxis());
        parts.left.OnPointerUp(null!);
        Assert.Equal(0f, InputManager.getAxis());
    }

    [Fact]
    public void TheMainBallsCameraStartsBehindTheBallLookingDownTheSlopeWithoutASwing()
    {
        load(CalibScene.BallKind.MainBall);
        var ball = parts.mainBall!;
        for (int f = 0; f < 120 && ball.gameState != SnowBall.STATE.START; f++) frames(1);
        Assert.Equal(SnowBall.STATE.START, ball.gameState);
        var cam = ball.cam!.transform;
        // the scene has no ready viewpoint to swing in from: from the first chase update on, for the
        // length of a swing-in, the camera stays straight behind the ball, level and looking at it
        for (int f = 0; f < 75; f++)
        {
            frames(1);
            // Until the ball has a body and one fixed step has passed, the chase camera has
            // nothing to follow, so those frames are not judged.
            if (ball.rigid == null || Time.fixedTime < Time.fixedDeltaTime) continue;
            var p = ball.transform.position;
            Assert.True(MathF.Abs(cam.position.X - p.X) < 0.5f, "frame " + f + ": camera x " + cam.position.X + ", ball x " + p.X);
            Assert.True(cam.forward.Y < 0f, "frame " + f + ": the camera looks up, forward " + cam.forward);
            // The camera aims 4 units above the ball's centre; a dot product above 0.995 allows it
            // to be off by a little under 6 degrees.
            var look = Vector3.Normalize(p + new Vector3(0f, 4f, 0f) - cam.position);
            Assert.True(Vector3.Dot(look, cam.forward) > 0.995f, "frame " + f + ": forward " + cam.forward + ", ball at " + look);
            // A right vector without any Y means that the camera does not roll.
            Assert.Equal(0f, cam.right.Y, 3);
        }
    }
}
