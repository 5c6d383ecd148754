namespace PowderRun.UI.Language;

/// <summary>
/// The settings' language picker: the system's language or one of the game's five, each shown in its own
/// language. A pick is stored under "lang" (the system choice removes the key, so the system's language
/// decides again on every launch) and every caption of the scene changes at once.
/// </summary>
public sealed class LanguageChoice : Component
{
    public const string LANG_KEY = "lang";
    /// <summary>The choices in order; <see cref="LanguageCode.UNKNOWN"/> stands for the system's language.</summary>
    public static readonly int[] choices = { LanguageCode.UNKNOWN, LanguageCode.ENGLISH, LanguageCode.GERMAN, LanguageCode.SPANISH, LanguageCode.FRENCH, LanguageCode.RUSSIAN };

    /// <summary>The shown choice's caption.</summary>
    public Text? caption;
    /// <summary>Called after the language changed (the settings screen lays its tab headers out again).</summary>
    public Action? changed;

    public int index { get; private set; }

    public override void OnEnable()
    {
        index = storedIndex();
        show();
    }

    /// <summary>The choice the store holds: a language of the game, else the system's.</summary>
    public static int storedIndex()
    {
        // a language given for this launch is the one in use, so it is the one shown
        int launch = LanguageCode.fromIso(Engine.options.lang);
        if (launch != LanguageCode.UNKNOWN && Array.IndexOf(choices, launch) > 0) return Array.IndexOf(choices, launch);
        if (!Prefs.HasKey(LANG_KEY)) return 0;
        int i = Array.IndexOf(choices, Prefs.GetInt(LANG_KEY, LanguageCode.UNKNOWN));
        return i > 0 ? i : 0;
    }

    /// <summary>Steps to the next (+1) or previous (−1) choice, wrapping around, and applies it.</summary>
    public void step(int by) => select(((index + by) % choices.Length + choices.Length) % choices.Length);

    public void select(int i)
    {
        if (i < 0 || i >= choices.Length) return;
        index = i;
        int code = choices[i];
        if (code == LanguageCode.UNKNOWN) Prefs.DeleteKey(LANG_KEY);
        else Prefs.SetInt(LANG_KEY, code);
        if (LangManager.hasInstance) LangManager.instance.switchTo(code == LanguageCode.UNKNOWN ? LanguageCode.system() : code);
        show();
        changed?.Invoke();
    }

    void show()
    {
        if (caption == null) return;
        int code = choices[index];
        caption.text = code == LanguageCode.UNKNOWN ? systemCaption() : nameOf(code);
    }

    /// <summary>"System" in the current language, with the language it means.</summary>
    static string systemCaption()
    {
        string word = LangManager.hasInstance ? LangManager.instance.getLocalizedString("LANG_SYSTEM") : "";
        if (word.Length == 0) word = "System";
        int sys = LanguageCode.system();
        int shown = Array.IndexOf(choices, sys) > 0 ? sys : LanguageCode.ENGLISH;
        return word + " (" + nameOf(shown) + ")";
    }

    /// <summary>A language's name in that language.</summary>
    public static string nameOf(int code) => code switch
    {
        LanguageCode.GERMAN => "Deutsch",
        LanguageCode.SPANISH => "Español",
        LanguageCode.FRENCH => "Français",
        LanguageCode.RUSSIAN => "Русский",
        _ => "English",
    };
}
