/*
 * Checks how InputManager turns stored settings, touch buttons, tilt and keys into one steering
 * axis from -1 to 1. Each test fills the store or picks a controller, builds the manager with
 * create, feeds simulated input, and reads the result through the manager's static methods. Prefs
 * must be written before create, because the new manager already holds the stored values when it
 * returns. A Recorder stands in for the ball and logs the messages the buttons send.
 */
using PowderRun.Player;
using static PowderRun.Player.InputManager;

namespace PowderRun.Tests.Player;

public sealed class InputManagerTests : EngineTest
{
    /// <summary>
    /// Keeps the messages in order of arrival, so a test can check their sequence as well as their
    /// number.
    /// </summary>
    sealed class Recorder : ITouchInputReceiver
    {
        public readonly List<string> events = new();
        public void touchInput(string name) => events.Add(name);
    }

    readonly Recorder ball = new();
    TouchButton leftButton = null!, rightButton = null!;

    public InputManagerTests()
    {
        // Input is static and outlives a test, so keys or tilt left by one would steer the next.
        // It is reset before and after.
        Input.resetAll();
    }

    public override void Dispose()
    {
        Input.resetAll();
        base.Dispose();
    }

    InputManager create(ControllerType? stored = null)
    {
        // Without an argument the store is left alone, so a manager can be built on what an
        // earlier Save wrote.
        if (stored.HasValue) Prefs.SetInt("ControllerType", (int)stored.Value);
        InputManager? m = null;
        // Buttons and manager are built in one scope, with the references set before any frame
        // runs.
        scene.buildScope(() =>
        {
            leftButton = new SceneObject("Left").AddComponent<TouchButton>();
            leftButton.buttonName = "Left";
            leftButton.snowball = ball;
            rightButton = new SceneObject("Right").AddComponent<TouchButton>();
            rightButton.buttonName = "Right";
            rightButton.snowball = ball;
            m = new SceneObject("Input").AddComponent<InputManager>();
            m.left = leftButton;
            m.right = rightButton;
        });
        return m!;
    }

    [Fact]
    public void WithNothingStoredTheGameStartsInTouchModeWithTheDefaultTuning()
    {
        var m = create();
        Assert.Equal(ControllerType.TOUCH, m.type);
        // These defaults match a sensitivity and a smoothing of 0.5, the middle of the ranges
        // tested below.
        Assert.Equal(60f, GetSpeedX());
        Assert.Equal(25f, GetSpeedLimitX());
        Assert.Equal(0.09f, GetCamSmoothDamp(), 5);
        Assert.Equal(0f, getAxis());
    }

    [Theory]
    [InlineData(0f, 0f, 40f, 24f, 0.07f)]
    [InlineData(1f, 1f, 80f, 26f, 0.11f)]
    [InlineData(0.25f, 0.75f, 50f, 24.5f, 0.10f)]
    public void TuningValuesComeFromTheStore(float sensitivity, float camSmooth, float speedX, float limitX, float smooth)
    {
        // Sensitivity moves the speed from 40 to 80 and the limit from 24 to 26; smoothing moves
        // the damping from 0.07 to 0.11. For example, 0.25 gives 40 + 0.25 × 40 = 50 and 24 + 0.25
        // × 2 = 24.5.
        Prefs.SetFloat("Sensitivity", sensitivity);
        Prefs.SetFloat("CamSmooth", camSmooth);
        var m = create();
        Assert.Equal(sensitivity, m.sensitivity);
        Assert.Equal(camSmooth, m.camSmooth);
        Assert.Equal(speedX, GetSpeedX(), 4);
        Assert.Equal(limitX, GetSpeedLimitX(), 4);
        Assert.Equal(smooth, GetCamSmoothDamp(), 5);
    }

    [Theory]
    [InlineData(float.NaN, 0.5f)]
    [InlineData(float.PositiveInfinity, 0.5f)]
    [InlineData(7f, 1f)]
    [InlineData(-3f, 0f)]
    public void ADamagedStoredTuningValueIsBroughtBackIntoRange(float stored, float used)
    {
        // Numbers outside 0 to 1 are held at the nearer end, while NaN and infinity have no usable
        // nearest value and fall back to 0.5.
        Prefs.SetFloat("Sensitivity", stored);
        Prefs.SetFloat("CamSmooth", stored);
        var m = create();
        Assert.Equal(used, m.sensitivity);
        Assert.Equal(used, m.camSmooth);
        Assert.True(float.IsFinite(GetSpeedX()));
    }

    [Fact]
    public void SaveStoresWhatTheCalibrationEdited()
    {
        var m = create();
        m.type = ControllerType.TILT;
        m.sensitivity = 0.8f;
        m.camSmooth = 0.1f;
        Assert.False(Prefs.HasKey("Sensitivity")); // live edits are not stored until saved
        m.Save();
        // TILT is stored as the number 1, so renumbering the enum would change the meaning of
        // saved settings.
        Assert.Equal(1, Prefs.GetInt("ControllerType"));
        Assert.Equal(0.8f, Prefs.GetFloat("Sensitivity"));
        Assert.Equal(0.1f, Prefs.GetFloat("CamSmooth"));

        SceneManager.loadEmpty("Again");
        // create builds into the scene field, which has to point at the newly loaded scene and not
        // at the one just left.
        scene = SceneManager.activeScene;
        var again = create();
        Assert.Equal(ControllerType.TILT, again.type);
        Assert.Equal(0.8f, again.sensitivity);
    }

    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(true, false, -1f)]
    [InlineData(false, true, 1f)]
    [InlineData(true, true, -1f)] // left wins
    public void TouchButtonsSteerInTouchMode(bool left, bool right, float axis)
    {
        create(ControllerType.TOUCH);
        leftButton.setPressed(left);
        rightButton.setPressed(right);
        Assert.Equal(axis, getAxis());
    }

    [Fact]
    public void TouchButtonsAreIgnoredInTiltMode()
    {
        create(ControllerType.TILT);
        leftButton.setPressed(true);
        Assert.Equal(0f, getAxis());
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0.5f)]
    [InlineData(-0.1f, -0.5f)]
    [InlineData(0.05f, 0.25f)]
    [InlineData(0.2f, 1f)]
    [InlineData(0.3f, 1f)]
    [InlineData(-0.9f, -1f)]
    [InlineData(float.NaN, 0f)]
    public void TiltSteersLinearlyUpToAFifthOfGravity(float ax, float axis)
    {
        create(ControllerType.TILT);
        // The axis is the sideways acceleration times 5, held to -1 to 1: 0.05 gives 0.25, and 0.3
        // would give 1.5 but stops at 1. NaN counts as no tilt.
        Input.simulateAcceleration(new Vector3(ax, 0f, -1f));
        Assert.Equal(axis, getAxis(), 5);
    }

    [Fact]
    public void TiltIsIgnoredInTouchMode()
    {
        create(ControllerType.TOUCH);
        Input.simulateAcceleration(new Vector3(0.15f, 0f, -1f));
        Assert.Equal(0f, getAxis());
    }

    [Theory]
    [InlineData(ControllerType.TOUCH, Key.A, -1f)]
    [InlineData(ControllerType.TOUCH, Key.D, 1f)]
    [InlineData(ControllerType.TOUCH, Key.Left, -1f)]
    [InlineData(ControllerType.TOUCH, Key.Right, 1f)]
    [InlineData(ControllerType.TILT, Key.A, -1f)]
    [InlineData(ControllerType.TILT, Key.Right, 1f)]
    [InlineData((ControllerType)5, Key.D, 1f)]
    public void KeysOverrideEveryController(ControllerType type, Key key, float axis)
    {
        create(type);
        // the controller points the other way; the key wins
        rightButton.setPressed(axis < 0f);
        leftButton.setPressed(axis > 0f);
        Input.simulateAcceleration(new Vector3(-axis * 0.2f, 0f, -1f));
        Input.simulate(key, true);
        Assert.Equal(axis, getAxis());
    }

    [Fact]
    public void AWithDStillSteersLeft()
    {
        create();
        Input.simulate(Key.A, true);
        Input.simulate(Key.D, true);
        Assert.Equal(-1f, getAxis());
    }

    [Fact]
    public void AnUnknownStoredControllerSteersOnlyByKeys()
    {
        // An unknown type must fall through to no steering, neither failing nor acting as one of
        // the known controllers.
        create((ControllerType)7);
        leftButton.setPressed(true);
        Input.simulateAcceleration(new Vector3(0.2f, 0f, -1f));
        Assert.Equal(0f, getAxis());
    }

    [Fact]
    public void AButtonTellsTheBallDownEachHeldFrameAndUp()
    {
        create();
        // A frame before the press shows that an idle button sends nothing; the frame after the
        // release shows that the held message stops.
        frames(1);
        leftButton.setPressed(true);
        leftButton.setPressed(true); // a repeated report is not a second press
        frames(2);
        leftButton.setPressed(false);
        frames(1);
        Assert.Equal(new[] { "LeftDown", "Left", "Left", "LeftUp" }, ball.events);
        Assert.False(leftButton.isPressed());
    }

    [Fact]
    public void AButtonHiddenWhileHeldLetsGo()
    {
        create();
        rightButton.setPressed(true);
        Assert.Equal(1f, getAxis());
        // A hidden button can get no release from the pointer, so deactivating it has to send the
        // up message itself, or the ball would keep turning.
        rightButton.sceneObject.SetActive(false);
        Assert.False(rightButton.isPressed());
        Assert.Equal(0f, getAxis());
        Assert.Equal("RightUp", ball.events[^1]);
    }

    [Fact]
    public void ASceneWithoutButtonsSteersByKeysAndTilt()
    {
        Prefs.SetInt("ControllerType", 0);
        // left and right stay null here, and reading the axis must cope with that.
        new SceneObject("Input").AddComponent<InputManager>();
        Assert.Equal(0f, getAxis());
        Input.simulate(Key.D, true);
        Assert.Equal(1f, getAxis());
    }
}
