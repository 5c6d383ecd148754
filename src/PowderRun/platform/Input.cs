namespace PowderRun.Platform;

/// <summary>Keys of the keyboard the game reads.</summary>
public enum Key
{
    None, A, D, W, S, Left, Right, Up, Down, Space, Return, Escape, Backspace, Tab, P, R, M, F1, F11, F12, LeftAlt, RightAlt, LeftShift, LeftControl,
}

/// <summary>
/// Input for this frame: keys held and pressed, the mouse as the single touch pointer, the back key and
/// the device acceleration (on the desktop: the mouse's horizontal offset from the window centre, or a
/// gamepad's left stick, in units of gravity). The host fills it before every frame; tests write it
/// through <see cref="simulate"/>. CONTRACT STUB for the polling part.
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

    internal static void resetAll()
    {
        Array.Clear(held); Array.Clear(pressed); Array.Clear(released);
        pointerHeld = pointerPressed = pointerReleased = false;
        wheel = 0f;
        acceleration = new Vector3(0f, 0f, -1f);
    }
}
