namespace PowderRun.UI.Language;

/// <summary>
/// Picks the language once per scene, loads its file and font, and answers lookups. The language is
/// the one given with --lang, else the stored "lang" key, else the operating system's; a language
/// without a file falls back to English (10). A language file holds alternating key and value lines.
/// </summary>
public sealed class LangManager : Component
{
    static LangManager? _instance;
    public static LangManager instance => _instance ?? throw new InvalidOperationException("LangManager.instance is not set: the scene has no language manager");
    public static bool hasInstance => _instance != null;

    // scene configuration
    public LanguageFont[] fonts = Array.Empty<LanguageFont>();
    public Languages[] texts = Array.Empty<Languages>();

    public int currentLang = LanguageCode.ENGLISH;
    public readonly List<LocalizationText> ltList = new();
    public readonly Dictionary<string, string> translation = new();
    public UiFont? targetFont;

    public override void Awake()
    {
        _instance = this;
        loadLanguage(chosenLanguage());
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>--lang if given, else the stored "lang", else the system's language.</summary>
    public static int chosenLanguage()
    {
        var option = Engine.options.lang;
        if (!string.IsNullOrEmpty(option))
        {
            int code = LanguageCode.fromIso(option);
            if (code != LanguageCode.UNKNOWN) return code;
            Log.Line("Unknown --lang '" + option + "'; using the stored or system language");
        }
        if (Prefs.HasKey("lang"))
        {
            int stored = Prefs.GetInt("lang", LanguageCode.UNKNOWN);
            if (LanguageCode.isKnown(stored)) return stored;
            int system = LanguageCode.system();
            StoredValue.rejected("lang", stored.ToString(System.Globalization.CultureInfo.InvariantCulture), "system language " + system.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return system;
        }
        return LanguageCode.system();
    }

    public void loadLanguage(int lang)
    {
        targetFont = null;
        TextAsset? asset = null;
        for (int i = 0; i < texts.Length; i++) if (texts[i].lang == lang) asset = texts[i].text;
        for (int i = 0; i < fonts.Length; i++) if (fonts[i].lang == lang) targetFont = fonts[i].font;
        if (asset == null)
        {
            for (int i = 0; i < texts.Length; i++) if (texts[i].lang == LanguageCode.ENGLISH) asset = texts[i].text;
            for (int i = 0; i < fonts.Length; i++) if (fonts[i].lang == LanguageCode.ENGLISH) targetFont = fonts[i].font;
            lang = LanguageCode.ENGLISH;
        }
        translation.Clear();
        if (asset != null) read(asset.text, asset.name, translation);
        currentLang = lang;
    }

    /// <summary>
    /// Reads key and value lines in pairs until a key line is missing. Lines end at a line feed, a
    /// carriage return or both. A repeated key keeps its later value; a key without a value line is
    /// dropped. Both are logged with the file and line, since they are mistakes in the file.
    /// </summary>
    public static void read(string text, string fileName, Dictionary<string, string> into)
    {
        using var reader = new StringReader(text);
        int line = 0;
        while (true)
        {
            var key = reader.ReadLine();
            if (key == null) break;
            line++;
            var value = reader.ReadLine();
            if (value == null) { Log.Line(fileName + ":" + line + ": key '" + key + "' has no value line; ignored"); break; }
            line++;
            if (into.ContainsKey(key)) Log.Line(fileName + ":" + (line - 1) + ": key '" + key + "' repeated; the later value is used");
            into[key] = value;
        }
    }

    /// <summary>The text for a key with each backslash-n turned into a line break, or "" when absent.</summary>
    public string getLocalizedString(string key)
        => translation.TryGetValue(key, out var v) ? unescape(v) : "";

    public bool hasKey(string key) => translation.ContainsKey(key);

    static string unescape(string v) => v.Contains("\\n") ? v.Replace("\\n", "\n") : v;

    /// <summary>Loads another language and shows it on every caption of the scene at once.</summary>
    public void switchTo(int lang)
    {
        loadLanguage(lang);
        Log.Line("Language " + currentLang.ToString(System.Globalization.CultureInfo.InvariantCulture) + " chosen");
        SceneManager.activeScene.forEachComponent(static c =>
        {
            if (c is LocalizationText lt) lt.updateText(lt.TEXT);
        });
    }

    public void updateLocalizationText(LocalizationText lt)
    {
        if (lt.textElement == null) lt.setTextElement();
        var el = lt.textElement;
        if (el == null) return;
        el.font = targetFont ?? lt.getDefaultFont();
        el.text = translation.TryGetValue(lt.TEXT, out var v) ? unescape(v) : lt.getDefaultText();
    }
}
