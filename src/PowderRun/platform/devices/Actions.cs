namespace PowderRun.Platform.Devices;

/// <summary>What became of a rebinding.</summary>
public enum BindOutcome
{
    /// <summary>The key or button is the action's now.</summary>
    Bound,
    /// <summary>It was another action's: that action took this one's previous key or button in exchange.</summary>
    Swapped,
    /// <summary>It is another action's and this one had nothing to give in exchange: nothing changed.</summary>
    Refused,
    /// <summary>The capture was cancelled (Escape, a click) or the key was already there: nothing changed.</summary>
    Unchanged,
}

/// <summary>
/// The outcome of a rebinding, the other action it touched and the key or button offered (<see cref="Key"/>
/// or <see cref="PadButton"/>, null when cancelled), for the message beside the table.
/// </summary>
public readonly record struct BindResult(BindOutcome outcome, GameAction action, GameAction other, Enum? input = null);

/// <summary>
/// The game's actions and their bindings: up to <see cref="KEY_SLOTS"/> keys and one pad button each, with
/// defaults below and the player's changes kept in the store (one string per action). The game reads
/// actions only, never keys: <see cref="held"/>, <see cref="pressed"/> (latched: the device layer keeps a
/// press shorter than a frame as one pressed edge) and <see cref="steering"/> (keys and d-pad, or the left
/// stick past its dead zone). A reader that handled a press <see cref="consume"/>s it, so nothing later in
/// the frame acts on the same press (the menu focus takes Return before the main menu's own shortcut).
/// The left stick also moves through the menus as the d-pad does.
/// </summary>
public static class Actions
{
    public const int KEY_SLOTS = 2;
    /// <summary>The store key prefix; the value is "key,key|padButton" by name ("" for an empty slot).</summary>
    public const string STORE_PREFIX = "controls.";
    /// <summary>How far the stick must lean to move the menu focus.</summary>
    public const float STICK_MENU_THRESHOLD = 0.5f;
    /// <summary>The pad's Back (View) button goes back as Escape does, whatever else is bound; it is no other action's.</summary>
    public const PadButton FIXED_BACK_BUTTON = PadButton.Back;

    public static readonly GameAction[] all = Enum.GetValues<GameAction>();
    static readonly int count = all.Length;

    static readonly Key[] keys = new Key[count * KEY_SLOTS];
    static readonly int[] pads = new int[count];
    static readonly bool[] consumed = new bool[count];
    static readonly bool[] simulated = new bool[count];
    static object? loadedFrom;

    /// <summary>Counts every change of the bindings (a rebinding, the defaults restored, another store read), so views redraw only then.</summary>
    public static int version { get; private set; }

    /// <summary>The defaults: two keys and one pad button (-1 none) per action.</summary>
    static (Key a, Key b, int pad) defaults(GameAction a) => a switch
    {
        GameAction.SteerLeft => (Key.A, Key.Left, (int)PadButton.DpadLeft),
        GameAction.SteerRight => (Key.D, Key.Right, (int)PadButton.DpadRight),
        GameAction.Confirm => (Key.Return, Key.Space, (int)PadButton.A),
        GameAction.Back => (Key.Escape, Key.Backspace, (int)PadButton.B),
        GameAction.Pause => (Key.P, Key.None, (int)PadButton.Start),
        GameAction.Fullscreen => (Key.F11, Key.None, -1),
        GameAction.Screenshot => (Key.F12, Key.None, -1),
        GameAction.MenuUp => (Key.Up, Key.W, (int)PadButton.DpadUp),
        GameAction.MenuDown => (Key.Down, Key.S, (int)PadButton.DpadDown),
        GameAction.MenuLeft => (Key.Left, Key.A, (int)PadButton.DpadLeft),
        GameAction.MenuRight => (Key.Right, Key.D, (int)PadButton.DpadRight),
        GameAction.MenuNext => (Key.Tab, Key.None, (int)PadButton.RightBumper),
        GameAction.MenuPrevious => (Key.None, Key.None, (int)PadButton.LeftBumper),
        _ => (Key.None, Key.None, -1),
    };

    public static ActionContext contextOf(GameAction a) => a switch
    {
        GameAction.SteerLeft or GameAction.SteerRight or GameAction.Pause => ActionContext.Play,
        GameAction.Back or GameAction.Fullscreen or GameAction.Screenshot => ActionContext.Everywhere,
        _ => ActionContext.Menu,
    };

    static bool conflict(GameAction a, GameAction b)
    {
        if (a == b) return false;
        var ca = contextOf(a); var cb = contextOf(b);
        return ca == cb || ca == ActionContext.Everywhere || cb == ActionContext.Everywhere;
    }

    // ---- reading ----

    /// <summary>The key in one of an action's slots (<see cref="Key.None"/> when empty).</summary>
    public static Key key(GameAction a, int slot) { ensureLoaded(); return keys[(int)a * KEY_SLOTS + slot]; }

    /// <summary>The action's pad button, or null.</summary>
    public static PadButton? padButton(GameAction a) { ensureLoaded(); return pads[(int)a] < 0 ? null : (PadButton)pads[(int)a]; }

    /// <summary>The action is held: one of its keys or its pad button is down (or, for the menu directions, the stick leans that way).</summary>
    public static bool held(GameAction a)
    {
        ensureLoaded();
        int i = (int)a;
        if (simulated[i]) return true;
        for (int s = 0; s < KEY_SLOTS; s++)
        {
            var k = keys[i * KEY_SLOTS + s];
            if (k != Key.None && Input.GetKey(k)) return true;
        }
        if (pads[i] >= 0 && Input.GetPadButton((PadButton)pads[i])) return true;
        if (a == GameAction.Back && Input.GetPadButton(FIXED_BACK_BUTTON)) return true;
        return stickHeld(a);
    }

    /// <summary>The action was pressed this frame (and nothing has consumed the press yet).</summary>
    public static bool pressed(GameAction a)
    {
        ensureLoaded();
        int i = (int)a;
        if (consumed[i]) return false;
        for (int s = 0; s < KEY_SLOTS; s++)
        {
            var k = keys[i * KEY_SLOTS + s];
            if (k != Key.None && Input.GetKeyDown(k)) return true;
        }
        if (pads[i] >= 0 && Input.GetPadButtonDown((PadButton)pads[i])) return true;
        if (a == GameAction.Back && Input.GetPadButtonDown(FIXED_BACK_BUTTON)) return true;
        return stickPressed(a);
    }

    /// <summary>
    /// Marks this frame's press of the action as handled: <see cref="pressed"/> answers false for the rest of
    /// the frame, and so do its keys' and button's own pressed edges.
    /// </summary>
    public static void consume(GameAction a)
    {
        ensureLoaded();
        int i = (int)a;
        consumed[i] = true;
        for (int s = 0; s < KEY_SLOTS; s++)
        {
            var k = keys[i * KEY_SLOTS + s];
            if (k != Key.None) Input.consumeKey(k);
        }
        if (pads[i] >= 0) Input.consumePadButton((PadButton)pads[i]);
        if (a == GameAction.Back) Input.consumePadButton(FIXED_BACK_BUTTON);
    }

    /// <summary>Holds an action down as the player would (the autoplay bot, tests), whatever it is bound to.</summary>
    public static void simulate(GameAction a, bool down) => simulated[(int)a] = down;

    /// <summary>
    /// The steering value, −1 … 1: the steer keys or d-pad give full steering; otherwise the left stick past
    /// its dead zone, rescaled so that steering starts from zero at the zone's edge.
    /// </summary>
    public static float steering()
    {
        bool left = held(GameAction.SteerLeft), right = held(GameAction.SteerRight);
        // left first: holding both steers left, as the keyboard always has
        if (left) return -1f;
        if (right) return 1f;
        if (!Input.padConnected) return 0f;
        return deadZone(Input.GetPadAxis(PadAxis.LeftX), Input.STICK_DEAD_ZONE);
    }

    /// <summary>A stick axis with its dead zone cut out and the rest stretched back to −1 … 1.</summary>
    public static float deadZone(float v, float zone)
    {
        if (!float.IsFinite(v)) return 0f;
        float m = MathF.Abs(v);
        if (m <= zone) return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (m - zone) / (1f - zone));
    }

    // ---- the stick as menu directions ----

    static readonly bool[] stickNow = new bool[4], stickBefore = new bool[4];

    static int stickIndex(GameAction a) => a switch
    {
        GameAction.MenuUp => 0, GameAction.MenuDown => 1, GameAction.MenuLeft => 2, GameAction.MenuRight => 3, _ => -1,
    };

    static bool stickHeld(GameAction a) { int s = stickIndex(a); return s >= 0 && stickNow[s]; }
    static bool stickPressed(GameAction a) { int s = stickIndex(a); return s >= 0 && stickNow[s] && !stickBefore[s]; }

    // ---- the frame ----

    /// <summary>The engine's frame calls this after the devices were polled: stick directions and any key capture.</summary>
    public static void update()
    {
        ensureLoaded();
        float x = Input.padConnected ? Input.GetPadAxis(PadAxis.LeftX) : 0f, y = Input.padConnected ? Input.GetPadAxis(PadAxis.LeftY) : 0f;
        Array.Copy(stickNow, stickBefore, 4);
        // the stronger lean wins, so a diagonal push moves one way only
        bool vertical = MathF.Abs(y) >= MathF.Abs(x);
        stickNow[0] = vertical && y < -STICK_MENU_THRESHOLD;
        stickNow[1] = vertical && y > STICK_MENU_THRESHOLD;
        stickNow[2] = !vertical && x < -STICK_MENU_THRESHOLD;
        stickNow[3] = !vertical && x > STICK_MENU_THRESHOLD;
        if (capture != null) runCapture();
    }

    /// <summary>The end of the engine's frame (from <see cref="Input.beginFrame"/>): consumed presses are forgotten.</summary>
    internal static void endFrame() => Array.Clear(consumed);

    static int steeredFrame = int.MinValue / 2;

    /// <summary>
    /// A ball is being steered: it read the steering this frame or the last. While it is, left and right
    /// belong to the ball, not to a menu over it (the calibration panel over the rolling ball).
    /// </summary>
    public static bool steeringLive => Time.frameCount - steeredFrame <= 1;

    /// <summary>Called by what steers a ball with <see cref="steering"/>, each time it does.</summary>
    public static void markSteering() => steeredFrame = Time.frameCount;

    // ---- rebinding ----

    static Action<BindResult>? capture;
    static GameAction captureAction;
    static int captureSlot;

    /// <summary>A capture is waiting for the player's key or button (the menus stand still meanwhile).</summary>
    public static bool capturing => capture != null;

    /// <summary>The action and slot being captured (slot <see cref="KEY_SLOTS"/> is the pad button).</summary>
    public static (GameAction action, int slot) captureTarget => (captureAction, captureSlot);

    /// <summary>
    /// Waits for the next key (slots 0 … <see cref="KEY_SLOTS"/>−1) or pad button (slot <see cref="KEY_SLOTS"/>)
    /// and binds it to <paramref name="a"/>; Escape or a click cancels. Every key and button press goes to
    /// the capture until it ends, so the screen behind does not act on it. <paramref name="done"/> hears the outcome.
    /// </summary>
    public static void beginCapture(GameAction a, int slot, Action<BindResult> done)
    {
        if (slot < 0 || slot > KEY_SLOTS) throw new ArgumentOutOfRangeException(nameof(slot));
        cancelCapture();
        captureAction = a;
        captureSlot = slot;
        capture = done;
    }

    /// <summary>Ends a waiting capture without binding anything (the done callback hears <see cref="BindOutcome.Unchanged"/>).</summary>
    public static void cancelCapture()
    {
        var c = capture;
        capture = null;
        c?.Invoke(new BindResult(BindOutcome.Unchanged, captureAction, captureAction));
    }

    static void runCapture()
    {
        var done = capture!;
        if (Input.GetKeyDown(Key.Escape) || Input.pointerPressed)
        {
            Input.consumeAll();
            cancelCapture();
            return;
        }
        BindResult? result = null;
        if (captureSlot < KEY_SLOTS)
        {
            var k = Input.firstPressedKey();
            if (k != Key.None) result = bindKey(captureAction, captureSlot, k);
        }
        else
        {
            int b = Input.firstPressedPadButton();
            if (b >= 0) result = bindPad(captureAction, (PadButton)b);
        }
        Input.consumeAll();
        if (result is not BindResult r) return;
        capture = null;
        done(r);
    }

    /// <summary>
    /// Binds <paramref name="k"/> to a key slot of <paramref name="a"/>. A key another action uses where this
    /// one is read too is swapped: that action takes this slot's previous key; when the slot was empty the
    /// binding is refused. Escape stays the way back out of every screen: it is neither taken from back nor
    /// given to another action (refused, naming <see cref="GameAction.Back"/>).
    /// </summary>
    public static BindResult bindKey(GameAction a, int slot, Key k)
    {
        ensureLoaded();
        if (slot < 0 || slot >= KEY_SLOTS) throw new ArgumentOutOfRangeException(nameof(slot));
        int at = (int)a * KEY_SLOTS + slot;
        var previous = keys[at];
        if (previous == k || k == Key.None) return new BindResult(BindOutcome.Unchanged, a, a, k);
        if (previous == Key.Escape || k == Key.Escape) return new BindResult(BindOutcome.Refused, a, GameAction.Back, k);
        // the action's other slot: the two keys trade places
        for (int s = 0; s < KEY_SLOTS; s++)
            if (s != slot && keys[(int)a * KEY_SLOTS + s] == k)
            {
                keys[(int)a * KEY_SLOTS + s] = previous;
                keys[at] = k;
                store(a);
                return new BindResult(BindOutcome.Bound, a, a, k);
            }
        foreach (var other in all)
        {
            if (!conflict(a, other)) continue;
            for (int s = 0; s < KEY_SLOTS; s++)
            {
                int o = (int)other * KEY_SLOTS + s;
                if (keys[o] != k) continue;
                if (previous == Key.None) return new BindResult(BindOutcome.Refused, a, other, k);
                keys[o] = previous;
                keys[at] = k;
                store(a);
                store(other);
                Log.Line("Controls: " + k + " is " + a + "'s now; " + other + " takes " + previous);
                return new BindResult(BindOutcome.Swapped, a, other, k);
            }
        }
        keys[at] = k;
        store(a);
        Log.Line("Controls: " + a + " key " + (slot + 1) + " is " + k);
        return new BindResult(BindOutcome.Bound, a, a, k);
    }

    /// <summary>
    /// Binds a pad button to <paramref name="a"/>, swapping with (or refused by) another action as <see cref="bindKey"/>
    /// does. The pad's Back button stays back's, as Escape does (refused, naming <see cref="GameAction.Back"/>).
    /// </summary>
    public static BindResult bindPad(GameAction a, PadButton b)
    {
        ensureLoaded();
        int previous = pads[(int)a];
        if (b == FIXED_BACK_BUTTON) return new BindResult(a == GameAction.Back ? BindOutcome.Unchanged : BindOutcome.Refused, a, GameAction.Back, b);
        if (previous == (int)b) return new BindResult(BindOutcome.Unchanged, a, a, b);
        foreach (var other in all)
        {
            if (!conflict(a, other) || pads[(int)other] != (int)b) continue;
            if (previous < 0) return new BindResult(BindOutcome.Refused, a, other, b);
            pads[(int)other] = previous;
            pads[(int)a] = (int)b;
            store(a);
            store(other);
            Log.Line("Controls: pad " + b + " is " + a + "'s now; " + other + " takes " + (PadButton)previous);
            return new BindResult(BindOutcome.Swapped, a, other, b);
        }
        pads[(int)a] = (int)b;
        store(a);
        Log.Line("Controls: " + a + " pad button is " + b);
        return new BindResult(BindOutcome.Bound, a, a, b);
    }

    /// <summary>Every action back to its default keys and button; the stored choices are removed.</summary>
    public static void restoreDefaults()
    {
        foreach (var a in all) Prefs.DeleteKey(STORE_PREFIX + a);
        loadedFrom = null;
        ensureLoaded();
        Log.Line("Controls: the default bindings are restored");
    }

    /// <summary>True while every binding is the default one.</summary>
    public static bool allDefault
    {
        get
        {
            ensureLoaded();
            foreach (var a in all)
            {
                var (k0, k1, p) = defaults(a);
                if (keys[(int)a * KEY_SLOTS] != k0 || keys[(int)a * KEY_SLOTS + 1] != k1 || pads[(int)a] != p) return false;
            }
            return true;
        }
    }

    static void store(GameAction a)
    {
        int i = (int)a;
        var text = keys[i * KEY_SLOTS] + "," + keys[i * KEY_SLOTS + 1] + "|" + (pads[i] < 0 ? "" : ((PadButton)pads[i]).ToString());
        Prefs.SetString(STORE_PREFIX + a, text);
        version++;
    }

    /// <summary>Reads the bindings when the store changed (a new launch, a test's own store); bad stored values keep the defaults.</summary>
    static void ensureLoaded()
    {
        if (ReferenceEquals(loadedFrom, Prefs.store)) return;
        loadedFrom = Prefs.store;
        version++;
        foreach (var a in all)
        {
            int i = (int)a;
            var (k0, k1, p) = defaults(a);
            keys[i * KEY_SLOTS] = k0;
            keys[i * KEY_SLOTS + 1] = k1;
            pads[i] = p;
            var key = STORE_PREFIX + a;
            if (!Prefs.HasKey(key)) continue;
            if (!parse(Prefs.GetString(key, ""), out var s0, out var s1, out int sp))
            {
                Log.Line("Stored controls for " + a + " are not readable; the defaults stay");
                continue;
            }
            keys[i * KEY_SLOTS] = s0;
            keys[i * KEY_SLOTS + 1] = s1;
            pads[i] = sp;
        }
    }

    /// <summary>Reads "key,key|button" by name; "None" or "" is an empty slot. False for anything else.</summary>
    internal static bool parse(string text, out Key k0, out Key k1, out int pad)
    {
        k0 = k1 = Key.None;
        pad = -1;
        var halves = text.Split('|');
        if (halves.Length != 2) return false;
        var ks = halves[0].Split(',');
        if (ks.Length != KEY_SLOTS) return false;
        if (!parseKey(ks[0], out k0) || !parseKey(ks[1], out k1)) return false;
        if (k0 == k1 && k0 != Key.None) return false;
        var b = halves[1].Trim();
        if (b.Length == 0) return true;
        if (!Enum.TryParse<PadButton>(b, false, out var pb) || !Enum.IsDefined(pb) || char.IsDigit(b[0])) return false;
        pad = (int)pb;
        return true;
    }

    static bool parseKey(string s, out Key k)
    {
        s = s.Trim();
        k = Key.None;
        if (s.Length == 0) return true;
        return Enum.TryParse(s, false, out k) && Enum.IsDefined(k) && !char.IsDigit(s[0]);
    }

    /// <summary>Forgets the loaded bindings, presses taken and any capture (a test's fresh start).</summary>
    internal static void reset()
    {
        loadedFrom = null;
        capture = null;
        Array.Clear(consumed);
        Array.Clear(simulated);
        Array.Clear(stickNow);
        Array.Clear(stickBefore);
        steeredFrame = int.MinValue / 2;
    }

    // ---- names for the screens ----

    /// <summary>A key as a keyboard labels it ("" for none).</summary>
    public static string keyName(Key k) => k switch
    {
        Key.None => "",
        Key.Return => "Enter",
        Key.Left => "←", Key.Right => "→", Key.Up => "↑", Key.Down => "↓",
        Key.Escape => "Esc",
        Key.LeftAlt => "Alt", Key.RightAlt => "Alt Gr",
        Key.LeftShift => "Shift", Key.RightShift => "Right Shift",
        Key.LeftControl => "Ctrl", Key.RightControl => "Right Ctrl",
        Key.PageUp => "Page Up", Key.PageDown => "Page Down",
        Key.Zero => "0", Key.One => "1", Key.Two => "2", Key.Three => "3", Key.Four => "4",
        Key.Five => "5", Key.Six => "6", Key.Seven => "7", Key.Eight => "8", Key.Nine => "9",
        Key.Comma => ",", Key.Period => ".", Key.Minus => "-", Key.Equal => "=", Key.Semicolon => ";",
        Key.Apostrophe => "'", Key.Slash => "/", Key.Backslash => "\\", Key.LeftBracket => "[", Key.RightBracket => "]", Key.Grave => "`",
        _ => k.ToString(),
    };

    /// <summary>A key's or a pad button's label ("" for anything else).</summary>
    public static string inputName(Enum? input) => input switch
    {
        Key k => keyName(k),
        PadButton b => padName(b),
        _ => "",
    };

    /// <summary>A pad button as pads label it (Xbox layout names).</summary>
    public static string padName(PadButton? b) => b switch
    {
        null => "",
        PadButton.DpadUp => "D-pad ↑", PadButton.DpadDown => "D-pad ↓", PadButton.DpadLeft => "D-pad ←", PadButton.DpadRight => "D-pad →",
        PadButton.LeftBumper => "LB", PadButton.RightBumper => "RB", PadButton.LeftTrigger => "LT", PadButton.RightTrigger => "RT",
        PadButton.LeftStick => "L3", PadButton.RightStick => "R3",
        _ => b.Value.ToString(),
    };
}
