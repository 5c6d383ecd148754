using PowderRun.UI.Language;

namespace PowderRun.UI;

/// <summary>
/// A key hint on the <see cref="Text"/> of its object: the current language's string for
/// <see cref="key"/> with {confirm}, {back}, {steer} and {pause} replaced by the glyphs of the device in
/// use, as the player bound them (see <see cref="InputGlyphs"/>). It is rebuilt only when the device, the
/// language or a binding changes.
/// </summary>
public sealed class KeyHint : Component
{
    public string key = "";

    Text? text;
    int shownLang = -1;
    bool shownPad;
    string shownKey = "";
    int shownBindings = int.MinValue;

    public override void OnEnable() => refresh(force: true);

    public override void Update() => refresh(force: false);

    void refresh(bool force)
    {
        text ??= GetComponent<Text>();
        if (text == null) return;
        bool pad = InputGlyphs.gamepad;
        int lang = LangManager.hasInstance ? LangManager.instance.currentLang : -1;
        if (!force && pad == shownPad && lang == shownLang && key == shownKey && Actions.version == shownBindings) return;
        shownBindings = Actions.version;
        shownPad = pad;
        shownLang = lang;
        shownKey = key;
        text.text = compose(LangManager.hasInstance ? LangManager.instance.getLocalizedString(key) : key, pad);
    }

    /// <summary>A hint template with its glyphs filled in for the keyboard or (<paramref name="pad"/>) the gamepad.</summary>
    public static string compose(string template, bool pad)
        => template
            .Replace("{confirm}", InputGlyphs.glyph(InputGlyphs.Glyph.Confirm, pad))
            .Replace("{back}", InputGlyphs.glyph(InputGlyphs.Glyph.Back, pad))
            .Replace("{steer}", InputGlyphs.glyph(InputGlyphs.Glyph.Steer, pad))
            .Replace("{pause}", InputGlyphs.glyph(InputGlyphs.Glyph.Pause, pad));
}
