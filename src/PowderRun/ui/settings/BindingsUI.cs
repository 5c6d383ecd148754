using PowderRun.UI.Language;

namespace PowderRun.UI.Settings;

/// <summary>
/// The bindings table on the Controls tab: one cell per key slot and pad button of every action. A click
/// (or confirm on the focused cell) waits for the next key or button and binds it; Escape or a click
/// cancels. The line under the table says what happened: bound, swapped with the action that had it, or
/// refused. "Restore defaults" puts every binding back. The cells are redrawn only when a binding or the
/// language changes.
/// </summary>
public sealed class BindingsUI : Component
{
    /// <summary>One cell of the table: an action's key slot (0, 1) or its pad button (<see cref="Actions.KEY_SLOTS"/>).</summary>
    public sealed class Cell(GameAction action, int slot, Button button, Text text)
    {
        public readonly GameAction action = action;
        public readonly int slot = slot;
        public readonly Button button = button;
        public readonly Text text = text;
    }

    public readonly List<Cell> cells = new();
    public Text? message;

    Cell? waiting;
    int shownBindings = int.MinValue, shownLang = int.MinValue;

    /// <summary>The cell waiting for a key or button, if any.</summary>
    public Cell? capturing => waiting;

    /// <summary>Adds a cell; its button starts a capture.</summary>
    public Cell add(GameAction action, int slot, Button button, Text text)
    {
        var c = new Cell(action, slot, button, text);
        cells.Add(c);
        button.onClick.AddListener(() => capture(c));
        return c;
    }

    public override void OnEnable()
    {
        say("");
        refresh(force: true);
    }

    // leaving the tab or the screen ends a capture that nobody would see
    public override void OnDisable()
    {
        if (waiting != null) Actions.cancelCapture();
    }

    public override void Update() => refresh(force: false);

    /// <summary>Waits for the key or button for <paramref name="c"/>.</summary>
    public void capture(Cell c)
    {
        Actions.beginCapture(c.action, c.slot, r => finished(c, r));
        waiting = c;
        Log.Line("Controls: waiting for " + (c.slot == Actions.KEY_SLOTS ? "a pad button for " + c.action : "a key for " + c.action + " key " + (c.slot + 1)));
        c.text.text = localized(c.slot == Actions.KEY_SLOTS ? "BIND_PRESS_PAD" : "BIND_PRESS_KEY");
        say(localized("BIND_CANCEL"));
    }

    void finished(Cell c, BindResult r)
    {
        if (waiting == c) waiting = null;
        string key = Actions.inputName(r.input);
        say(r.outcome switch
        {
            BindOutcome.Bound => fill("BIND_DONE", key, r),
            BindOutcome.Swapped => fill("BIND_SWAPPED", key, r),
            BindOutcome.Refused when r.input is Key.Escape || r.input is PadButton b && b == Actions.FIXED_BACK_BUTTON => localized("BIND_ESCAPE"),
            BindOutcome.Refused => fill("BIND_REFUSED", key, r),
            _ => "",
        });
        refresh(force: true);
    }

    /// <summary>Every binding back to the defaults.</summary>
    public void restoreDefaults()
    {
        if (waiting != null) Actions.cancelCapture();
        Actions.restoreDefaults();
        say(localized("BIND_RESTORED"));
        refresh(force: true);
    }

    void refresh(bool force)
    {
        int lang = LangManager.hasInstance ? LangManager.instance.currentLang : -1;
        if (!force && shownBindings == Actions.version && shownLang == lang) return;
        shownBindings = Actions.version;
        shownLang = lang;
        foreach (var c in cells)
        {
            if (c == waiting) continue;
            string name = c.slot < Actions.KEY_SLOTS ? Actions.keyName(Actions.key(c.action, c.slot)) : Actions.padName(Actions.padButton(c.action));
            c.text.text = name.Length > 0 ? name : "–";
            // Escape always goes back: its cell is shown but cannot be changed
            c.button.interactable = !(c.slot < Actions.KEY_SLOTS && Actions.key(c.action, c.slot) == Key.Escape);
        }
    }

    void say(string text)
    {
        if (message != null) message.text = text;
    }

    /// <summary>The action's name in the current language.</summary>
    public static string actionName(GameAction a) => localized(actionKey(a));

    /// <summary>The language key of an action's name ("ACTION_STEERLEFT").</summary>
    public static string actionKey(GameAction a) => "ACTION_" + a.ToString().ToUpperInvariant();

    static string fill(string template, string key, BindResult r)
        => localized(template).Replace("{key}", key).Replace("{action}", actionName(r.action)).Replace("{other}", actionName(r.other));

    static string localized(string key) => LangManager.hasInstance ? LangManager.instance.getLocalizedString(key) : key;
}
