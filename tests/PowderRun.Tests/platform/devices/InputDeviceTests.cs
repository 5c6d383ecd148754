namespace PowderRun.Tests.Platform.Devices;

/// <summary>How the window host's device polling feeds <see cref="Input"/>.</summary>
public sealed class InputDeviceTests : EngineTest
{
    public InputDeviceTests() => Input.resetAll();

    public override void Dispose()
    {
        Input.resetAll();
        base.Dispose();
    }

    static void poll(Action devices)
    {
        Input.beginFrame();
        devices();
    }

    [Fact]
    public void PadButtonsHaveEdgesAndAPadThatGoesAwayReleasesWhatItHeld()
    {
        var down = new bool[Enum.GetValues<PadButton>().Length];
        var tapped = new bool[down.Length];
        var axes = new float[Enum.GetValues<PadAxis>().Length];
        down[(int)PadButton.A] = true;
        axes[(int)PadAxis.LeftX] = 0.5f;
        axes[(int)PadAxis.RightY] = float.NaN;
        axes[(int)PadAxis.LeftTrigger] = 3f;
        poll(() => Input.applyPad(true, "Test pad", down, tapped, axes));
        Assert.True(Input.padConnected);
        Assert.Equal("Test pad", Input.padName);
        Assert.True(Input.GetPadButtonDown(PadButton.A) && Input.GetPadButton(PadButton.A));
        Assert.Equal(0.5f, Input.GetPadAxis(PadAxis.LeftX));
        Assert.Equal(0f, Input.GetPadAxis(PadAxis.RightY));
        Assert.Equal(1f, Input.GetPadAxis(PadAxis.LeftTrigger));
        Assert.Contains(log, l => l == "Gamepad connected: Test pad");

        // B pressed and let go between two polls still makes one press
        tapped[(int)PadButton.B] = true;
        poll(() => Input.applyPad(true, "Test pad", down, tapped, axes));
        Assert.False(Input.GetPadButtonDown(PadButton.A));
        Assert.True(Input.GetPadButtonDown(PadButton.B) && Input.GetPadButtonUp(PadButton.B) && !Input.GetPadButton(PadButton.B));
        tapped[(int)PadButton.B] = false;

        // unplugged while A is held: A is released once, the axes rest, then nothing more happens
        poll(() => Input.applyPad(false, "", down, tapped, axes));
        Assert.False(Input.padConnected);
        Assert.True(Input.GetPadButtonUp(PadButton.A));
        Assert.False(Input.GetPadButton(PadButton.A));
        Assert.Equal(0f, Input.GetPadAxis(PadAxis.LeftX));
        Assert.Contains(log, l => l == "Gamepad disconnected: Test pad");
        poll(() => Input.applyPad(false, "", down, tapped, axes));
        Assert.False(Input.GetPadButtonUp(PadButton.A));

        // plugged in again with A held: a new press
        poll(() => Input.applyPad(true, "Test pad", down, tapped, axes));
        Assert.True(Input.GetPadButtonDown(PadButton.A));
    }

    [Fact]
    public void KeyEdgesLastOneFrameAndATapBetweenPollsStillCounts()
    {
        poll(() => Input.applyDeviceKey(Key.D, true, true));
        Assert.True(Input.GetKeyDown(Key.D) && Input.GetKey(Key.D));
        poll(() => Input.applyDeviceKey(Key.D, true, false));
        Assert.False(Input.GetKeyDown(Key.D));
        Assert.True(Input.GetKey(Key.D));
        poll(() => Input.applyDeviceKey(Key.D, false, false));
        Assert.True(Input.GetKeyUp(Key.D));
        Assert.False(Input.GetKey(Key.D));

        // pressed and let go within one frame: both edges, never held
        poll(() => Input.applyDeviceKey(Key.Space, false, true));
        Assert.True(Input.GetKeyDown(Key.Space) && Input.GetKeyUp(Key.Space));
        Assert.False(Input.GetKey(Key.Space));
    }

    [Theory]
    // held at the last poll, then let go, pressed and let go again before the next one (a slow frame)
    [InlineData(false)]
    // held at the last poll, let go and pressed again: down at both polls
    [InlineData(true)]
    public void ASecondPressWhileTheFirstWasStillSeenHeldIsNotLost(bool downAtNextPoll)
    {
        poll(() => Input.applyDeviceKey(Key.Escape, true, true));
        Assert.True(Input.GetKeyDown(Key.Escape));
        poll(() => Input.applyDeviceKey(Key.Escape, downAtNextPoll, true));
        Assert.True(Input.GetKeyDown(Key.Escape), "the second press was lost");
        Assert.True(Input.GetKeyUp(Key.Escape));
        Assert.Equal(downAtNextPoll, Input.GetKey(Key.Escape));
        // held on without a new press: no more edges
        poll(() => Input.applyDeviceKey(Key.Escape, downAtNextPoll, false));
        Assert.False(Input.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void SimulatedKeysSurviveDevicePollsThatChangeNothing()
    {
        // the autoplay bot holds A; the keyboard, untouched, must not cancel it every frame
        Input.simulate(Key.A, true);
        poll(() => Input.applyDeviceKey(Key.A, false, false));
        Assert.True(Input.GetKey(Key.A));
        poll(() => Input.applyDeviceKey(Key.A, true, true));   // the player presses it too
        poll(() => Input.applyDeviceKey(Key.A, false, false)); // and lets go
        Assert.False(Input.GetKey(Key.A));
        Assert.True(Input.GetKeyUp(Key.A));
    }

    [Fact]
    public void AltEnterTogglesFullscreenAndIsNeverAReturnPress()
    {
        poll(() => Input.applyReturn(true, true, altHeld: true));
        Assert.True(Input.fullscreenTogglePressed);
        Assert.False(Input.GetKeyDown(Key.Return));
        Assert.False(Input.GetKey(Key.Return));
        // Alt let go first, Return still down: still swallowed until Return is released
        poll(() => Input.applyReturn(true, false, altHeld: false));
        Assert.False(Input.fullscreenTogglePressed);
        Assert.False(Input.GetKey(Key.Return));
        poll(() => Input.applyReturn(false, false, altHeld: false));
        Assert.False(Input.GetKeyUp(Key.Return));
        // a plain Return afterwards works
        poll(() => Input.applyReturn(true, true, altHeld: false));
        Assert.True(Input.GetKeyDown(Key.Return));
        Assert.False(Input.fullscreenTogglePressed);
    }

    [Theory]
    [InlineData(640f, 0f)]     // centre of a 1280-wide window: level
    [InlineData(1280f, 1f)]    // right edge: 1 g to the right
    [InlineData(0f, -1f)]      // left edge
    [InlineData(800f, 0.25f)]
    [InlineData(5000f, 1f)]    // outside the window: clamped
    public void MouseOffsetFromTheCentreIsTheTilt(float mouseX, float expected)
    {
        poll(() => Input.applyDevicePointer(new Vector2(10f, 10f), false, false, 0f));
        poll(() => Input.applyDevicePointer(new Vector2(mouseX, 300f), false, false, 0f));
        Input.applyTilt(mouseX, 1280, false, 0f);
        Assert.Equal(expected, Input.acceleration.X, 4);
        Assert.Equal(1f, Input.acceleration.Length(), 4);
    }

    [Fact]
    public void TiltIsLevelUntilTheMouseMovesAndTheStickWinsWhenUsed()
    {
        // raylib reads (0, 0) before the first motion event: that must not tilt fully left
        poll(() => Input.applyDevicePointer(Vector2.Zero, false, false, 0f));
        Input.applyTilt(0f, 1280, false, 0f);
        Assert.Equal(0f, Input.acceleration.X);

        Input.applyTilt(0f, 1280, true, 0.1f);   // inside the dead zone
        Assert.Equal(0f, Input.acceleration.X);
        Input.applyTilt(0f, 1280, true, -1f);
        Assert.Equal(-1f, Input.acceleration.X, 4);
        Input.applyTilt(0f, 1280, true, 0.575f); // halfway through the live range
        Assert.Equal(0.5f, Input.acceleration.X, 3);

        // the mouse moves: it steers again
        poll(() => Input.applyDevicePointer(new Vector2(960f, 10f), false, false, 0f));
        Input.applyTilt(960f, 1280, true, 0f);
        Assert.Equal(0.5f, Input.acceleration.X, 4);
    }

    [Fact]
    public void PointerFollowsTheMouseButtonWithEdges()
    {
        poll(() => Input.applyDevicePointer(new Vector2(100f, 50f), true, true, 2f));
        Assert.True(Input.pointerPressed && Input.pointerHeld);
        Assert.Equal(new Vector2(100f, 50f), Input.pointerPosition);
        Assert.Equal(2f, Input.wheel);
        poll(() => Input.applyDevicePointer(new Vector2(100f, 50f), false, false, 0f));
        Assert.True(Input.pointerReleased);
        Assert.Equal(0f, Input.wheel);
    }
}
