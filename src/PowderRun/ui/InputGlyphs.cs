namespace PowderRun.UI;

/// <summary>
/// Which device the player is using, for the key hints: the gamepad from the moment one of its buttons
/// is pressed or a stick pushed, the keyboard and mouse from the moment a key is pressed or the mouse
/// moves or clicks (a pad button that stands for a key, such as B for Escape, counts as the pad). Looked
/// at whenever a hint asks (asking twice in a frame gives the same answer). Also the glyphs each device's
/// hints show.
/// </summary>
public static class InputGlyphs
{
    /// <summary>A stick pushed further than this counts as using the pad.</summary>
    public const float STICK_USE = 0.5f;

    public enum Glyph { Confirm, Back, Steer, Pause }

    static readonly string[] keyboardGlyphs = { "[Enter]", "[Esc]", "[A] [D]", "[P]" };
    static readonly string[] padGlyphs = { "(A)", "(B)", "(← →)", "(Start)" };

    static bool pad;
    static Vector2 lastPointer = new(float.NaN);

    /// <summary>The gamepad is the device in use.</summary>
    public static bool gamepad
    {
        get
        {
            observe();
            return pad;
        }
    }

    /// <summary>The text a hint shows for <paramref name="g"/> on the device in use.</summary>
    public static string glyph(Glyph g) => (gamepad ? padGlyphs : keyboardGlyphs)[(int)g];

    /// <summary>The same for a chosen device (the Controls page lists both).</summary>
    public static string glyph(Glyph g, bool forPad) => (forPad ? padGlyphs : keyboardGlyphs)[(int)g];

    static void observe()
    {
        if (!Input.padConnected)
        {
            pad = false;
            lastPointer = Input.pointerPosition;
            return;
        }
        if (Input.anyPadButtonPressed) { pad = true; lastPointer = Input.pointerPosition; return; }
        if (MathF.Abs(Input.GetPadAxis(PadAxis.LeftX)) > STICK_USE || MathF.Abs(Input.GetPadAxis(PadAxis.LeftY)) > STICK_USE)
        {
            pad = true;
            return;
        }
        bool moved = !float.IsNaN(lastPointer.X) && Input.pointerPosition != lastPointer;
        lastPointer = Input.pointerPosition;
        if (moved || Input.pointerPressed) { pad = false; return; }
        if (Input.anyKeyPressed) pad = false;
    }
}
