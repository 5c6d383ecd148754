namespace PowderRun.UI;

/// <summary>
/// The Info page's controls table, filled from the player's bindings: each row's keys and pad buttons as
/// they are bound now, redrawn when a binding changes.
/// </summary>
public sealed class ControlsHelp : Component
{
    /// <summary>The rows of the table, in order.</summary>
    public enum Row { Steer, Confirm, Back, Pause, Fullscreen, Screenshot }

    public static readonly Row[] rows = Enum.GetValues<Row>();

    /// <summary>Each row's keyboard and gamepad texts, by <see cref="Row"/>.</summary>
    public Text?[] keyboardTexts = new Text?[rows.Length], padTexts = new Text?[rows.Length];

    int shown = int.MinValue;

    public override void OnEnable() => refresh(force: true);

    public override void Update() => refresh(force: false);

    void refresh(bool force)
    {
        if (!force && shown == Actions.version) return;
        shown = Actions.version;
        foreach (var r in rows)
        {
            if (keyboardTexts[(int)r] is Text k) k.text = keyboard(r);
            if (padTexts[(int)r] is Text p) p.text = gamepad(r);
        }
    }

    /// <summary>What a row's keys are now ("A / D,  ← / →" for steering, the keys in order elsewhere).</summary>
    public static string keyboard(Row r) => r switch
    {
        Row.Steer => steerKeys(),
        Row.Confirm => join(keys(GameAction.Confirm), "click"),
        Row.Back => join(keys(GameAction.Back)),
        // in a run, back pauses too
        Row.Pause => join(firstKey(GameAction.Back), keys(GameAction.Pause)),
        // Alt+Enter is the window's own, whatever is bound
        Row.Fullscreen => join(keys(GameAction.Fullscreen), "Alt + Enter"),
        _ => join(keys(GameAction.Screenshot)),
    };

    /// <summary>What a row's pad buttons are now ("–" for none).</summary>
    public static string gamepad(Row r) => r switch
    {
        Row.Steer => pad(GameAction.SteerLeft) + " / " + pad(GameAction.SteerRight),
        Row.Confirm => pad(GameAction.Confirm),
        Row.Back => join(pad(GameAction.Back), Actions.padName(Actions.FIXED_BACK_BUTTON)),
        Row.Pause => join(pad(GameAction.Pause), Actions.padName(Actions.padButton(GameAction.Back))),
        Row.Fullscreen => pad(GameAction.Fullscreen),
        _ => pad(GameAction.Screenshot),
    };

    static string steerKeys()
    {
        var parts = new List<string>();
        for (int s = 0; s < Actions.KEY_SLOTS; s++)
        {
            var l = Actions.key(GameAction.SteerLeft, s);
            var r = Actions.key(GameAction.SteerRight, s);
            if (l == Key.None && r == Key.None) continue;
            parts.Add(keyOrDash(l) + " / " + keyOrDash(r));
        }
        return parts.Count == 0 ? "–" : string.Join(",  ", parts);
    }

    static string keys(GameAction a)
    {
        var parts = new List<string>();
        for (int s = 0; s < Actions.KEY_SLOTS; s++)
        {
            var k = Actions.key(a, s);
            if (k != Key.None) parts.Add(Actions.keyName(k));
        }
        return string.Join(", ", parts);
    }

    static string firstKey(GameAction a) => Actions.keyName(Actions.key(a, 0));

    static string keyOrDash(Key k) => k == Key.None ? "–" : Actions.keyName(k);

    static string pad(GameAction a) => Actions.padButton(a) is PadButton b ? Actions.padName(b) : "–";

    /// <summary>The non-empty parts joined by commas; "–" when all are empty.</summary>
    static string join(params string[] parts)
    {
        var kept = parts.Where(static p => p.Length > 0 && p != "–").ToArray();
        return kept.Length == 0 ? "–" : string.Join(", ", kept);
    }
}
