namespace PowderRun.Platform.Devices;

/// <summary>Keys of the keyboard the game reads.</summary>
public enum Key
{
    None, A, D, W, S, Left, Right, Up, Down, Space, Return, Escape, Backspace, Tab, P, R, M, F1, F11, F12, LeftAlt, RightAlt, LeftShift, LeftControl,
    // the rest of a desktop keyboard, so that any of them can be bound to an action (named as the window library names them)
    B, C, E, F, G, H, I, J, K, L, N, O, Q, T, U, V, X, Y, Z,
    Zero, One, Two, Three, Four, Five, Six, Seven, Eight, Nine,
    F2, F3, F4, F5, F6, F7, F8, F9, F10,
    Insert, Delete, Home, End, PageUp, PageDown, RightShift, RightControl,
    Comma, Period, Minus, Equal, Semicolon, Apostrophe, Slash, Backslash, LeftBracket, RightBracket, Grave,
}

/// <summary>Buttons of a gamepad, by position (A is the bottom face button).</summary>
public enum PadButton
{
    A, B, X, Y, DpadUp, DpadDown, DpadLeft, DpadRight, LeftBumper, RightBumper, LeftTrigger, RightTrigger, Back, Guide, Start, LeftStick, RightStick,
}

/// <summary>Axes of a gamepad: sticks from -1 to 1 (y down), triggers from 0 to 1.</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>
/// Input for this frame: keys held and pressed, the mouse as the single touch pointer, the back key and
/// the device acceleration (on the desktop: the mouse's horizontal offset from the window centre, or a
/// gamepad's left stick, in units of gravity) and the first gamepad's buttons and axes. The engine asks the
/// host for the devices' state at the start of every frame and clears the pressed and released edges at its
/// end, so an edge written between frames (a test, the autoplay bot) is seen by exactly one frame; tests write
/// it through <see cref="simulate"/>. The window host feeds the devices through the apply* functions, which
/// change only what a device changed, so simulated input (tests, the autoplay bot) is not wiped each frame.
/// </summary>
public static class Input
{
    internal static readonly bool[] held = new bool[Enum.GetValues<Key>().Length];
    internal static readonly bool[] pressed = new bool[held.Length];

    /// <summary>
    /// Some key / pad button was pressed this frame, whether or not an action has consumed the press since
    /// (which device is in use does not depend on who handled the press).
    /// </summary>
    public static bool anyKeyPressed { get; private set; }
    public static bool anyPadButtonPressed { get; private set; }
    internal static readonly bool[] released = new bool[held.Length];

    public static bool GetKey(Key k) => held[(int)k];
    public static bool GetKeyDown(Key k) => pressed[(int)k];
    public static bool GetKeyUp(Key k) => released[(int)k];

    /// <summary>The back action (Escape or the pad's B by default, see <see cref="Actions"/>) was pressed this frame.</summary>
    public static bool backPressed => Actions.pressed(GameAction.Back);

    /// <summary>Takes a key's pressed edge away for the rest of the frame (an action that used it, see <see cref="Actions.consume"/>).</summary>
    internal static void consumeKey(Key k) => pressed[(int)k] = false;
    internal static void consumePadButton(PadButton b) => padPressed[(int)b] = false;

    /// <summary>The first key pressed this frame (by enum order), or <see cref="Key.None"/>.</summary>
    internal static Key firstPressedKey()
    {
        for (int i = 1; i < pressed.Length; i++) if (pressed[i]) return (Key)i;
        return Key.None;
    }

    /// <summary>The first pad button pressed this frame, or -1.</summary>
    internal static int firstPressedPadButton()
    {
        for (int i = 0; i < padPressed.Length; i++) if (padPressed[i]) return i;
        return -1;
    }

    /// <summary>Takes every key and button edge away for the rest of the frame (a key capture took the press).</summary>
    internal static void consumeAll()
    {
        Array.Clear(pressed);
        Array.Clear(padPressed);
    }

    /// <summary>Pointer position in window pixels, y down from the top-left.</summary>
    public static Vector2 pointerPosition { get; internal set; }
    public static bool pointerHeld { get; internal set; }
    public static bool pointerPressed { get; internal set; }
    public static bool pointerReleased { get; internal set; }
    public static float wheel { get; internal set; }

    /// <summary>Device acceleration in units of gravity; x is the tilt to the right.</summary>
    public static Vector3 acceleration { get; internal set; } = new(0f, 0f, -1f);

    /// <summary>Clears the per-frame edges (the engine calls it when a frame is done with them).</summary>
    internal static void beginFrame()
    {
        Array.Clear(pressed);
        anyKeyPressed = anyPadButtonPressed = false;
        Array.Clear(released);
        Array.Clear(padPressed);
        Array.Clear(padReleased);
        pointerPressed = pointerReleased = false;
        wheel = 0f;
        Actions.endFrame();
    }

    // ---- the gamepad (the first one connected) ----

    internal static readonly bool[] padHeld = new bool[Enum.GetValues<PadButton>().Length];
    internal static readonly bool[] padPressed = new bool[padHeld.Length];
    internal static readonly bool[] padReleased = new bool[padHeld.Length];
    static readonly float[] padAxes = new float[Enum.GetValues<PadAxis>().Length];

    /// <summary>A gamepad is connected (it may come and go while the game runs).</summary>
    public static bool padConnected { get; private set; }
    /// <summary>The connected pad's name as the system reports it ("" when none).</summary>
    public static string padName { get; private set; } = "";

    public static bool GetPadButton(PadButton b) => padHeld[(int)b];
    public static bool GetPadButtonDown(PadButton b) => padPressed[(int)b];
    public static bool GetPadButtonUp(PadButton b) => padReleased[(int)b];
    /// <summary>An axis as the pad reports it (no dead zone applied; 0 when no pad is connected).</summary>
    public static float GetPadAxis(PadAxis a) => padAxes[(int)a];

    /// <summary>
    /// The pad's state as the host polled it. When the pad goes away every held button is released (one
    /// released edge each) and the axes return to rest; a button pressed and let go between two polls
    /// (<paramref name="tapped"/>) still makes one pressed edge.
    /// </summary>
    internal static void applyPad(bool connected, string name, ReadOnlySpan<bool> down, ReadOnlySpan<bool> tapped, ReadOnlySpan<float> axes)
    {
        if (connected != padConnected) Log.Line(connected ? "Gamepad connected: " + name : "Gamepad disconnected: " + padName);
        padConnected = connected;
        padName = connected ? name : "";
        for (int i = 0; i < padHeld.Length; i++)
        {
            bool d = connected && i < down.Length && down[i];
            if (d && !padHeld[i]) padPressed[i] = anyPadButtonPressed = true;
            else if (!d && padHeld[i]) padReleased[i] = true;
            else if (!d && connected && i < tapped.Length && tapped[i]) { padPressed[i] = anyPadButtonPressed = true; padReleased[i] = true; }
            padHeld[i] = d;
        }
        for (int i = 0; i < padAxes.Length; i++)
        {
            float v = connected && i < axes.Length ? axes[i] : 0f;
            padAxes[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
    }

    /// <summary>Sets a pad button for this frame as the pad would (tests, the autoplay bot).</summary>
    public static void simulatePad(PadButton b, bool down)
    {
        int i = (int)b;
        if (down && !padHeld[i]) padPressed[i] = anyPadButtonPressed = true;
        if (!down && padHeld[i]) padReleased[i] = true;
        padHeld[i] = down;
    }

    /// <summary>Sets a key's state for this frame as a device would (tests, the autoplay bot).</summary>
    public static void simulate(Key k, bool down)
    {
        int i = (int)k;
        if (down && !held[i]) pressed[i] = anyKeyPressed = k != Key.None;
        if (!down && held[i]) released[i] = true;
        held[i] = down;
    }

    public static void simulatePointer(Vector2 position, bool down)
    {
        if (down && !pointerHeld) pointerPressed = true;
        if (!down && pointerHeld) pointerReleased = true;
        pointerHeld = down;
        pointerPosition = position;
    }

    public static void simulateAcceleration(Vector3 a) => acceleration = a;

    /// <summary>Sets a pad axis as the pad would (tests); values are clamped to -1 … 1.</summary>
    public static void simulatePadAxis(PadAxis a, float value) => padAxes[(int)a] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    /// <summary>Connects or disconnects a simulated pad (tests): a disconnect releases every button.</summary>
    public static void simulatePadConnected(bool connected, string name = "Test pad")
        => applyPad(connected, name, connected ? padHeld.AsSpan() : ReadOnlySpan<bool>.Empty, ReadOnlySpan<bool>.Empty, connected ? padAxes.AsSpan() : ReadOnlySpan<float>.Empty);

    // ---- device polling (the window host) ----

    /// <summary>What the devices said last frame, so that only changes overwrite simulated state.</summary>
    static readonly bool[] deviceHeld = new bool[held.Length];
    static bool returnSwallowed;
    static Vector2 lastDevicePointer = new(float.NaN);
    static bool devicePointerDown, mouseSeen, padActive;

    /// <summary>Sideways stick travel ignored around the centre (a resting stick drifts).</summary>
    public const float STICK_DEAD_ZONE = 0.15f;

    /// <summary>Alt+Enter was pressed this frame (the host toggles fullscreen; Return is not reported for it).</summary>
    public static bool fullscreenTogglePressed { get; private set; }

    /// <summary>
    /// One key's device state this frame. A change of the held state makes the pressed or released edge;
    /// <paramref name="tapped"/> reports a press and release that both fell between two polls. Keys the
    /// devices did not change keep what <see cref="simulate"/> set.
    /// </summary>
    internal static void applyDeviceKey(Key k, bool down, bool tapped)
    {
        int i = (int)k;
        bool was = deviceHeld[i];
        deviceHeld[i] = down;
        // a press the held state cannot show: the key was down at the last poll and has been pressed again
        // since (let go and pressed, perhaps let go again), or it was pressed and let go between two polls
        bool pressedAgain = tapped && (was || !down);
        if (down == was && !pressedAgain) return;
        if (pressedAgain)
        {
            pressed[i] = anyKeyPressed = true;
            // it was up in between, or is up now
            if (was || !down) released[i] = true;
        }
        else if (down && !held[i]) pressed[i] = anyKeyPressed = true;
        else if (!down && held[i]) released[i] = true;
        held[i] = down;
    }

    /// <summary>
    /// Return with Alt held toggles fullscreen instead: until Return is let go, it is not reported, so the
    /// same press does not also work a button.
    /// </summary>
    internal static void applyReturn(bool down, bool pressedNow, bool altHeld)
    {
        fullscreenTogglePressed = false;
        if (pressedNow && altHeld)
        {
            fullscreenTogglePressed = true;
            returnSwallowed = true;
        }
        if (returnSwallowed)
        {
            if (!down) returnSwallowed = false;
            applyDeviceKey(Key.Return, false, false);
            return;
        }
        applyDeviceKey(Key.Return, down, pressedNow);
    }

    /// <summary>The mouse as the pointer: it overwrites the pointer only when it moved or its button changed.</summary>
    internal static void applyDevicePointer(Vector2 position, bool down, bool wheelDelta, float wheelAmount)
    {
        if (wheelDelta) wheel = wheelAmount;
        if (position != lastDevicePointer || down != devicePointerDown)
        {
            if (!float.IsNaN(lastDevicePointer.X) && position != lastDevicePointer) { mouseSeen = true; padActive = false; }
            lastDevicePointer = position;
            devicePointerDown = down;
            simulatePointer(position, down);
        }
    }

    /// <summary>
    /// Device acceleration on the desktop: the mouse's horizontal offset from the window centre, ±1 g at the
    /// window's edges, or the gamepad's left stick (outside its dead zone). Whichever moved last wins; the
    /// mouse counts only once it has moved, as it reads (0, 0) before its first motion event.
    /// </summary>
    internal static void applyTilt(float mouseX, int windowWidth, bool padAvailable, float stickX)
    {
        float pad = 0f;
        if (padAvailable && MathF.Abs(stickX) > STICK_DEAD_ZONE)
        {
            pad = MathF.Sign(stickX) * (MathF.Abs(stickX) - STICK_DEAD_ZONE) / (1f - STICK_DEAD_ZONE);
            padActive = true;
        }
        else if (!padAvailable) padActive = false;
        float ax;
        if (padActive && padAvailable) ax = pad;
        else if (mouseSeen && windowWidth > 0) ax = Math.Clamp((mouseX - windowWidth * 0.5f) / (windowWidth * 0.5f), -1f, 1f);
        else ax = 0f;
        acceleration = new Vector3(ax, 0f, -MathF.Sqrt(MathF.Max(0f, 1f - ax * ax)));
    }

    internal static void resetAll()
    {
        Array.Clear(held); Array.Clear(pressed); Array.Clear(released);
        pointerHeld = pointerPressed = pointerReleased = false;
        wheel = 0f;
        acceleration = new Vector3(0f, 0f, -1f);
        Array.Clear(deviceHeld);
        returnSwallowed = false;
        lastDevicePointer = new Vector2(float.NaN);
        devicePointerDown = mouseSeen = padActive = false;
        anyKeyPressed = anyPadButtonPressed = false;
        fullscreenTogglePressed = false;
        Array.Clear(padHeld); Array.Clear(padPressed); Array.Clear(padReleased); Array.Clear(padAxes);
        padConnected = false;
        padName = "";
        Actions.reset();
    }
}
