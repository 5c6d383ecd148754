namespace PowderRun.Platform.Devices;

/// <summary>Keys of the keyboard the game reads.</summary>
public enum Key
{
    None, A, D, W, S, Left, Right, Up, Down, Space, Return, Escape, Backspace, Tab, P, R, M, F1, F11, F12, LeftAlt, RightAlt, LeftShift, LeftControl,
}

/// <summary>
/// Input for this frame: keys held and pressed, the mouse as the single touch pointer, the back key and
/// the device acceleration (on the desktop: the mouse's horizontal offset from the window centre, or a
/// gamepad's left stick, in units of gravity). The host fills it before every frame; tests write it
/// through <see cref="simulate"/>. The window host feeds the devices through the apply* functions, which
/// change only what a device changed, so simulated input (tests, the autoplay bot) is not wiped each frame.
/// </summary>
public static class Input
{
    internal static readonly bool[] held = new bool[Enum.GetValues<Key>().Length];
    internal static readonly bool[] pressed = new bool[held.Length];
    internal static readonly bool[] released = new bool[held.Length];

    public static bool GetKey(Key k) => held[(int)k];
    public static bool GetKeyDown(Key k) => pressed[(int)k];
    public static bool GetKeyUp(Key k) => released[(int)k];

    /// <summary>The back key (Escape) was pressed this frame.</summary>
    public static bool backPressed => pressed[(int)Key.Escape];

    /// <summary>Pointer position in window pixels, y down from the top-left.</summary>
    public static Vector2 pointerPosition { get; internal set; }
    public static bool pointerHeld { get; internal set; }
    public static bool pointerPressed { get; internal set; }
    public static bool pointerReleased { get; internal set; }
    public static float wheel { get; internal set; }

    /// <summary>Device acceleration in units of gravity; x is the tilt to the right.</summary>
    public static Vector3 acceleration { get; internal set; } = new(0f, 0f, -1f);

    /// <summary>Clears the per-frame edges; the window host then writes this frame's state.</summary>
    internal static void beginFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        pointerPressed = pointerReleased = false;
        wheel = 0f;
    }

    /// <summary>Sets a key's state for this frame as a device would (tests, the autoplay bot).</summary>
    public static void simulate(Key k, bool down)
    {
        int i = (int)k;
        if (down && !held[i]) pressed[i] = true;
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
        if (down != deviceHeld[i])
        {
            deviceHeld[i] = down;
            if (down && !held[i]) pressed[i] = true;
            if (!down && held[i]) released[i] = true;
            held[i] = down;
        }
        else if (tapped && !down)
        {
            pressed[i] = true;
            released[i] = true;
        }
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
        applyDeviceKey(Key.Return, down, pressedNow && !down);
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
        fullscreenTogglePressed = false;
    }
}
