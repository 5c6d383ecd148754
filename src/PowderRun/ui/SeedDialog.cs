using System.Globalization;
using PowderRun.UI.Language;

namespace PowderRun.UI;

/// <summary>
/// "Play a world": a small card to type a world's number in (the seed <c>--seed</c> takes), opened with
/// the current world's number. Digits and a leading minus are typed, Backspace takes the last character
/// back, Return (or Play, the pad's A) goes to that world, Escape (or Cancel, the pad's B, a click beside the
/// card) closes it.
/// The first key typed replaces the number it opened with. A number that is no world (empty, too large)
/// is not taken: the card says so and stays. While it is open <see cref="anyOpen"/> is true, so the
/// menus' own keys stand aside.
/// </summary>
public sealed class SeedDialog : Component
{
    /// <summary>"-2147483648" is the longest world number.</summary>
    public const int MAX_LENGTH = 11;

    // scene configuration
    public SceneObject? screen;
    public Text? field, message;
    public Button? playButton, cancelButton, backdropButton;
    /// <summary>What Play does with the number typed.</summary>
    public Action<int>? play;

    static int openCount;
    bool open, replaceOnType, closeRequested, confirmRequested;
    int openedFrame = -1;
    string typed = "";

    public static bool anyOpen => openCount > 0;
    public bool isOpen => open;
    /// <summary>The characters typed so far.</summary>
    public string text => typed;

    public override void Start()
    {
        playButton?.onClick.AddListener(confirm);
        cancelButton?.onClick.AddListener(close);
        backdropButton?.onClick.AddListener(close);
        if (!open) screen?.SetActive(false);
    }

    public override void OnDestroy() => setOpen(false);

    public void show(int seed)
    {
        typed = seed.ToString(CultureInfo.InvariantCulture);
        replaceOnType = true;
        openedFrame = Time.frameCount;
        closeRequested = confirmRequested = false;
        screen?.SetActive(true);
        setMessage("");
        setOpen(true);
        refresh();
    }

    public void close()
    {
        if (!open) return;
        screen?.SetActive(false);
        setOpen(false);
    }

    /// <summary>The world number in <paramref name="s"/> (digits with an optional leading minus), or null when it is none.</summary>
    public static int? parse(string s)
    {
        if (s.Length == 0 || s.Length > MAX_LENGTH) return null;
        for (int i = 0; i < s.Length; i++)
            if (!(char.IsAsciiDigit(s[i]) || (i == 0 && s[i] == '-'))) return null;
        return int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : null;
    }

    /// <summary>Types one character: a digit, or a minus at the start; anything else, or past the longest number, is ignored.</summary>
    public void type(char c)
    {
        if (replaceOnType) { typed = ""; replaceOnType = false; }
        bool digit = char.IsAsciiDigit(c);
        if (!digit && !(c == '-' && typed.Length == 0)) return;
        if (typed.Length >= MAX_LENGTH) return;
        typed += c;
        setMessage("");
        refresh();
    }

    public void erase()
    {
        replaceOnType = false;
        if (typed.Length > 0) typed = typed[..^1];
        setMessage("");
        refresh();
    }

    public void confirm()
    {
        if (!open) return;
        if (parse(typed) is not int seed)
        {
            setMessage(localized("SEED_BAD"));
            return;
        }
        Log.Line("World chosen: " + seed.ToString(CultureInfo.InvariantCulture));
        close();
        play?.Invoke(seed);
    }

    public override void Update()
    {
        if (!open || Time.frameCount == openedFrame) return;
        // a text field reads the characters typed, not the game's actions
        for (int k = 0; k <= 9; k++)
            if (Input.GetKeyDown(Key.Zero + k)) type((char)('0' + k));
        if (Input.GetKeyDown(Key.Minus)) type('-');
        if (Input.GetKeyDown(Key.Backspace)) { erase(); return; }
        // answered after every update: the dialog counts as open for all of the key's frame
        if (MenuKeys.confirm) confirmRequested = true;
        else if (MenuKeys.back) closeRequested = true;
    }

    public override void LateUpdate()
    {
        if (confirmRequested) confirm();
        else if (closeRequested) close();
        confirmRequested = closeRequested = false;
    }

    void refresh()
    {
        if (field != null) field.text = typed.Length > 0 ? typed : " ";
    }

    void setMessage(string s) { if (message != null) message.text = s; }

    void setOpen(bool value)
    {
        if (value == open) return;
        open = value;
        openCount += value ? 1 : -1;
    }

    static string localized(string key) => LangManager.hasInstance ? LangManager.instance.getLocalizedString(key) : key;
}
