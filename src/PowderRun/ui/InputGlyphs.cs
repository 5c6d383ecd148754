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

    static readonly string[] keyboardGlyphs = new string[4], padGlyphs = new string[4];
    static int glyphsOf = int.MinValue;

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
    public static string glyph(Glyph g) => glyph(g, gamepad);

    /// <summary>The same for a chosen device (the Controls page lists both).</summary>
    public static string glyph(Glyph g, bool forPad)
    {
        if (glyphsOf != Actions.version) compose();
        return (forPad ? padGlyphs : keyboardGlyphs)[(int)g];
    }

    /// <summary>
    /// The glyphs of the player's bindings (each action's first key, its pad button), rebuilt only when the
    /// bindings change. The pad's steering shows the d-pad arrows while those are the steering buttons.
    /// </summary>
    static void compose()
    {
        keyboardGlyphs[(int)Glyph.Confirm] = keyGlyph(GameAction.Confirm);
        keyboardGlyphs[(int)Glyph.Back] = keyGlyph(GameAction.Back);
        keyboardGlyphs[(int)Glyph.Steer] = keyGlyph(GameAction.SteerLeft) + " " + keyGlyph(GameAction.SteerRight);
        keyboardGlyphs[(int)Glyph.Pause] = keyGlyph(GameAction.Pause);
        padGlyphs[(int)Glyph.Confirm] = padGlyph(GameAction.Confirm);
        padGlyphs[(int)Glyph.Back] = padGlyph(GameAction.Back);
        var left = Actions.padButton(GameAction.SteerLeft);
        var right = Actions.padButton(GameAction.SteerRight);
        padGlyphs[(int)Glyph.Steer] = left == PadButton.DpadLeft && right == PadButton.DpadRight
            ? "(← →)"
            : "(" + padLabel(left) + " " + padLabel(right) + ")";
        padGlyphs[(int)Glyph.Pause] = padGlyph(GameAction.Pause);
        glyphsOf = Actions.version;
    }

    /// <summary>"[key]" for the action's first bound key; "[–]" when it has none.</summary>
    static string keyGlyph(GameAction a)
    {
        for (int s = 0; s < Actions.KEY_SLOTS; s++)
        {
            var k = Actions.key(a, s);
            if (k != Key.None) return "[" + Actions.keyName(k) + "]";
        }
        return "[–]";
    }

    static string padGlyph(GameAction a) => "(" + padLabel(Actions.padButton(a)) + ")";

    static string padLabel(PadButton? b) => b == null ? "–" : Actions.padName(b);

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
